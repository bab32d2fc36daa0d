using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A swinging door. The shop's main door (first child "CloseStatus") also closes and opens the
/// shop: a tap flips the shop's state, and the door stands open while the shop is, shut while it
/// is closed (it still opens for the player, or a customer inside, passing through).
/// </summary>
public sealed class Door : ObjectBase
{
    public const float SwingTime = 0.7f;

    /// <summary>
    /// How near the doorway the player makes the shut main door stand open, in metres, and how fast
    /// it turns then: open before a player running at it from inside meets its swing.
    /// </summary>
    public const float PassRadius = 6f, PoseSwingTime = 0.4f;

    public bool opened;
    /// <summary>The player's tap listener is installed for this door.</summary>
    public bool IsInisilized;
    public float TargetRotation;

    Action<SceneObject?, float>? tapListener;

    // The main door's two poses, and which one it stands in (or swings to).
    Quaternion openPose, shutPose;
    bool followsShop, poseOpen;
    Vector3 doorway;
    DrelCharacter? player;
    int nextLookUp;

    /// <summary>The player's tap on this door: it swings the other way on every tap; the main door flips the shop instead.</summary>
    public Action<SceneObject?, float> TapListener => tapListener ??= (o, _) =>
    {
        if (o != SceneObject || IsDestroyed) return;
        if (followsShop)
        {
            FlipShop();
            return;
        }
        StartCoroutine(LoadingDoor(opened));
        opened = !opened;
    };

    /// <summary>True while a swing is running.</summary>
    public bool IsSwinging { get; private set; }

    /// <summary>The main door's pose: true while it stands open (or swings open).</summary>
    public bool StandsOpen => poseOpen;

    protected override void Start()
    {
        var lower = Name.ToLowerInvariant();
        TargetRotation = lower.Contains('+') ? 90f : -90f;
        if (Name == "DoorOpener") TargetRotation = 180f;
        if (!IsMainDoor) return;
        // The scene builds it standing open; shut is one swing back.
        openPose = Transform.LocalRotation;
        var euler = Transform.LocalEulerAngles;
        euler.Y -= TargetRotation;
        shutPose = MathUtil.FromEuler(euler);
        var centre = GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
        var local = Transform.LocalPosition + Vector3.Transform(centre, shutPose);
        doorway = Transform.Parent != null ? Transform.Parent.TransformPoint(local) : local;
        followsShop = true;
        poseOpen = WantsOpen();
        opened = poseOpen;
        Transform.LocalRotation = poseOpen ? openPose : shutPose;
    }

    protected override void Update()
    {
        if (!followsShop || IsSwinging) return;
        var want = WantsOpen();
        if (want == poseOpen) return;
        poseOpen = want;
        opened = want;
        PlaySound(want ? "openDoorSound" : "doorCloseSound");
        StartCoroutine(Swing(want ? openPose : shutPose, PoseSwingTime));
    }

    bool WantsOpen()
    {
        if (DataRuntimeManager.Instance?.ShopData is not { IsClose: true }) return true;
        // Closed, but someone has to get through: the player, or a customer still inside.
        // Looked up again at most once a second while there is none (a scene without a player).
        if ((player == null || player.IsDestroyed) && World.Time.FrameCount >= nextLookUp)
        {
            player = World.FindObjectOfType<DrelCharacter>();
            nextLookUp = World.Time.FrameCount + 60;
        }
        if (player != null && NavGrid.FlatDistance(player.Transform.Position, doorway) < PassRadius) return true;
        return DrelController.Instance?.GetNPCInShopQuantity() > 0;
    }

    void FlipShop()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        shop.IsClose = !shop.IsClose;
        PlaySound("Crafting Metallic item 5");
        // At the tutorial's open-the-shop step the door does what the sign does: the step is met
        // (a newcomer who opened the shop by the door would otherwise close it again at the sign).
        if (!shop.IsClose) DrelCharacter.ShopOpenedAtItsStep();
    }

    /// <summary>True for the shop's main door, whose swing closes (or opens) the shop.</summary>
    public bool IsMainDoor => Transform.ChildCount > 0 && Transform.GetChild(0).Name == ObjectKinds.CloseStatus;

    public IEnumerator LoadingDoor(bool Status)
    {
        var euler = Transform.LocalEulerAngles;
        euler.Y += Status ? TargetRotation : -TargetRotation;
        var end = MathUtil.FromEuler(euler);

        if (IsMainDoor)
        {
            PlaySound("Crafting Metallic item 5");
            var shop = DataRuntimeManager.Instance?.ShopData;
            if (shop != null) shop.IsClose = !Status;
            // Its pose follows the shop's state from here.
            if (followsShop) yield break;
        }
        else PlaySound(Status ? "openDoorSound" : "doorCloseSound");

        var swing = Swing(end, SwingTime);
        while (swing.MoveNext()) yield return swing.Current;
    }

    IEnumerator Swing(Quaternion end, float seconds)
    {
        IsSwinging = true;
        var start = Transform.LocalRotation;
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            Transform.LocalRotation = Quaternion.Slerp(start, end, elapsed / seconds);
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        Transform.LocalRotation = end;
        IsSwinging = false;
    }

    void PlaySound(string objectName) => World.Find(objectName)?.GetComponent<AudioSource>()?.Play();
}
