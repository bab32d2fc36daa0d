using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A placed piece of furniture: it keeps its own saved record (pose and slot groups), refills its
/// slots from it, and shows a placement ghost while the player moves it.
/// </summary>
public sealed class DrelReference : Component
{
    public DrelController? Controller;
    /// <summary>Template of this piece's placement ghost.</summary>
    public Template? Interactable;
    public Transform? MovingGhost;
    public Vector3 RotationTo;
    public Vector3 Velocity;
    /// <summary>The ghost stands on a free spot; placing is allowed.</summary>
    public bool IsTranscripted = true;
    public MeshRenderer[] Renders = [];
    public Vector3 PositionMe, RotationMe;
    public string IDIInformation = "";
    public string ItemName = "";
    /// <summary>Catalogue icon; the piece keeps a saved record only once this is set.</summary>
    public Sprite? IconItem;
    public float TimeToCheck = 0.2f;
    public bool IsAdded;
    public int CountItems, IsUsed;

    ShelfDataRuntime? record;

    public ShelfDataRuntime? shelfData => record;

    /// <summary>The ghost's fixed height above the floor.</summary>
    public const float GhostHeight = 0.2420732f;

    DrelController? Shop => Controller != null && !Controller.IsDestroyed ? Controller : DrelController.Instance;

    protected override void Awake() => Controller = DrelController.Instance;

    protected override void Start()
    {
        if (GetComponent<NavObstacle>() != null) return;
        // Customers walk round furniture.
        var box = GetComponentInChildren<BoxCollider>(includeInactive: true);
        var obstacle = AddComponent<NavObstacle>();
        if (box != null)
        {
            obstacle.Size = box.Size;
            obstacle.Center = box.SceneObject == SceneObject ? box.Center : Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
        }
        obstacle.Carving = true;
    }

    protected override void Update()
    {
        if (MovingGhost == null) RotationTo = new Vector3(0, Transform.EulerAngles.Y, 0);
    }

    protected override void LateUpdate()
    {
        if (TimeToCheck > 0)
        {
            TimeToCheck -= World.Time.DeltaTime;
            return;
        }
        if (IconItem == null) return;
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        if (!IsAdded)
        {
            Register(shop);
            return;
        }
        if (record == null || MovingGhost != null) return;
        var pos = Transform.Position;
        var euler = Transform.EulerAngles;
        if (Vector3.DistanceSquared(pos, PositionMe) < 1e-10f && Vector3.DistanceSquared(euler, RotationMe) < 1e-10f) return;
        shop.UpdateShelf(record, 0, pos, euler);
        PositionMe = pos;
        RotationMe = euler;
    }

    /// <summary>Registers a rebuilt piece and refills its slots now, without the placing wait.</summary>
    public void RegisterNow()
    {
        if (IsAdded || IconItem == null) return;
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop != null) Register(shop);
    }

    void Register(ShopDataRuntime shop)
    {
        record = shop.AddShelf(new ShelfDataRuntime(Name, 0, Transform.Position, Transform.EulerAngles));
        var unit = GetComponent<DrelShelf>();
        if (unit != null)
        {
            var groups = record.GetAllTriggerShelf();
            if (groups.Count != unit.Shelfs.Length)
            {
                if (groups.Count > 0)
                    World.Log.Warning($"'{Name}' was saved with {groups.Count} slot groups but has {unit.Shelfs.Length}; its saved stock is dropped");
                record.GenerateTriggerShelf(unit.Shelfs.Length);
            }
            for (var i = 0; i < unit.Shelfs.Length; i++)
                unit.Shelfs[i]?.LoadShelfData(groups[i]);
        }
        PositionMe = Transform.Position;
        RotationMe = Transform.EulerAngles;
        IsAdded = true;
    }

    /// <summary>Creates the ghost (first call) or moves it to <paramref name="POS"/> and checks its spot.</summary>
    public void SetPositionGhost(Vector3 POS, int Action)
    {
        if (MovingGhost == null || MovingGhost.SceneObject.IsDestroyed)
        {
            if (Interactable == null) return;
            var g = World.Instantiate(Interactable, Transform.Position, MathUtil.FromEuler(RotationTo));
            g.Transform.LocalScale = Vector3.One;
            Renders = g.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
            // The ghost tints its own materials, never the shared ones.
            foreach (var r in Renders)
                if (r.Material != null) r.Material = r.Material.Clone();
            MovingGhost = g.Transform;
            return;
        }
        var ghost = MovingGhost.SceneObject;
        ghost.SetActive(true);
        SceneObject.SetActive(false);
        MovingGhost.Position = new Vector3(POS.X, GhostHeight, POS.Z);
        MovingGhost.Rotation = MathUtil.FromEuler(RotationTo);
        var col = ghost.GetComponentInChildren<Collider>(includeInactive: true);
        if (col == null) return;
        col.Enabled = true;
        if (col is BoxCollider bc) bc.Center = new Vector3(bc.Center.X, 0, bc.Center.Z);

        var bounds = col.Bounds;
        World.Physics.OverlapBox(bounds.Center, bounds.Extents, Quaternion.Identity, overlaps);
        var blocked = IsBlocked(overlaps, MovingGhost);
        if (IsTranscripted && blocked)
        {
            Tint(Shop?.WrongColor ?? new Color(1, 0, 0, 0.5f));
            Shop?.LinkerController?.PlaceBtn.SetInteractable(false);
            IsTranscripted = false;
        }
        else if (!IsTranscripted && !blocked)
        {
            Tint(Shop?.NormalColor ?? new Color(0, 1, 1, 0.5f));
            Shop?.LinkerController?.PlaceBtn.SetInteractable(true);
            IsTranscripted = true;
        }
    }

    // The ghost's spot is tested every frame; the overlaps go into one reused list.
    readonly List<Collider> overlaps = new();

    /// <summary>
    /// Whether the ghost may not stand where it overlaps these colliders: on a door, a wall, the
    /// road, the dumpster's zone or a box destroyer, or inside anything solid but the ground and
    /// the player (other furniture, the counters, the desk, boxes), where no customer could reach it.
    /// </summary>
    public static bool IsBlocked(List<Collider> overlaps, Transform? ghost)
    {
        foreach (var c in overlaps)
        {
            var o = c.SceneObject;
            if (ghost != null && (o.Transform == ghost || o.Transform.IsChildOf(ghost))) continue;
            if (ObjectKinds.BlocksFurniture(o.Name)) return true;
            if (c.IsTrigger || c is CharacterController || o.Name == ObjectKinds.Ground) continue;
            return true;
        }
        return false;
    }

    void Tint(Color c)
    {
        foreach (var r in Renders)
            if (r.Material != null) r.Material.Color = c;
    }

    /// <summary>Puts the piece where its ghost stands.</summary>
    public void DropIt()
    {
        World.Log.Debug("DropIt");
        if (MovingGhost == null || MovingGhost.SceneObject.IsDestroyed) return;
        MovingGhost.SetParent(null, true);
        Transform.Position = MovingGhost.Position;
        Transform.Rotation = MovingGhost.Rotation;
        SceneObject.SetActive(true);
        DrelManager.Instance?.audioManager?.PlayBigBoxDropAudio(Transform.Position);
        World.Destroy(MovingGhost.SceneObject);
        MovingGhost = null;
        Renders = [];
        IsTranscripted = true;
    }
}
