using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The customer spawner: creates customers on the street, keeps the list of those that exist,
/// restores the saved ones before the first new one, and removes them when they leave or the
/// day is over. Customers come from one object pool per skin.
/// </summary>
public sealed partial class DrelNPC : Component, ICustomerSpawner
{
    // Set by the scene.
    public SceneObject[] PointSpawn = [];
    public SceneObject[] TargetWayPoint = [];
    public SceneObject? npcTutorialSpawnPoint;
    public SceneObject? LookAtIdle;
    public SceneObject? PayingZone;
    public Template[] LISTNPC = [];

    public List<NPC> npcSpawnedList = new();
    public int totalNPCSpawned;
    public int LimitCharacter = 20;
    public float timeToSpawn;
    public float maxTimeNoCustomer;
    public string shopEmptyString = "COMBACK LATER SHOP IS EMPTY!";
    public string shopFullyString = "STORE ITS FULLED COMBACK LATER";
    public string shopIsClosedString = "COMBACK LATER SHOP IS CLOSED!";

    WaitForSeconds? spawnWait;
    ObjectPool[] pools = [];
    Transform? poolRoot;
    DrelController? controller;
    NPCDataRuntime? records;
    List<DrelShelf> shelves = new();

    /// <summary>Every shelf unit in the scene, kept by the units themselves (no search per step).</summary>
    internal List<DrelShelf> Shelves => shelves;
    internal DrelController? Controller => controller != null && !controller.IsDestroyed ? controller : controller = DrelController.Instance;
    internal NPCDataRuntime? Records => records ??= DataRuntimeManager.Instance?.npcRuntimeData;
    internal ShopDataRuntime? ShopRecord => DataRuntimeManager.Instance?.ShopData;

    /// <summary>Raised when a customer is removed for good.</summary>
    public event Action<NPC>? Removed;

    /// <summary>Raised with each notice a customer gives (turn-aways and price refusals).</summary>
    public event Action<NPC, string>? Spoke;

    internal void RaiseSpoke(NPC npc, string text) => Spoke?.Invoke(npc, text);

    protected override void Awake()
    {
        shelves = DrelShelf.InWorld(World);
        poolRoot = new SceneObject("Customer pool", Transform).Transform;
        pools = new ObjectPool[LISTNPC.Length];
        for (var i = 0; i < LISTNPC.Length; i++) pools[i] = new ObjectPool(World, LISTNPC[i], poolRoot);
    }

    protected override void Start()
    {
        controller = DrelController.Instance;
        if (controller != null) controller.drelNPC = this;
        timeToSpawn = NpcAI.Instance?.GetNpcSpawnTime() ?? 0;
        spawnWait = new WaitForSeconds(timeToSpawn);
        PreInitNPC();
        StartCoroutine(MaxTimeNoCustomer_ie());
        StartCoroutine(NPCSpawn_ie());
    }

    /// <summary>
    /// Whether a customer with draw <paramref name="r"/> (0 .. 9) is willing to come in at a rate
    /// given as a fraction: the rate counts in whole steps of ten percent.
    /// </summary>
    public static bool Admits(float rate, int r) => rate * 10 > r;

    /// <summary>Number of customers inside the shop.</summary>
    public int GetNPCInShopQuantity()
    {
        var n = 0;
        for (var i = 0; i < npcSpawnedList.Count; i++)
            if (npcSpawnedList[i].GoInShop) n++;
        return n;
    }

    /// <summary>Puts every saved customer back, before any new one comes.</summary>
    public void PreInitNPC()
    {
        var saved = Records?.nPCDatas;
        if (saved == null || LISTNPC.Length == 0) return;
        // A copy: a damaged record may be dropped while we walk the list.
        foreach (var record in saved.ToArray())
        {
            if (record.skinID < 0 || record.skinID >= LISTNPC.Length)
            {
                var skin = World.Random.Next(LISTNPC.Length);
                World.Log.Warning($"Saved customer {record.uniqueID} has skin {record.skinID}, which does not exist; it gets skin {skin}");
                record.skinID = skin;
            }
            if (string.IsNullOrEmpty(record.uniqueID))
            {
                World.Log.Warning("A saved customer has no id; it is dropped");
                saved.Remove(record);
                continue;
            }
            var o = pools[record.skinID].Get(parent: poolRoot);
            o.SetActive(false);
            var npc = o.GetComponent<NPC>() ?? o.AddComponent<NPC>();
            npc.ManagerNPC = this;
            npc.PayingZone = PayingZone;
            npc.GetAllComponent();
            npc.InitNPCData(record);
            o.SetActive(true);
            totalNPCSpawned++;
            npcSpawnedList.Add(npc);
        }
    }

    IEnumerator MaxTimeNoCustomer_ie()
    {
        while (true)
        {
            maxTimeNoCustomer += World.Time.DeltaTime;
            yield return null;
        }
    }

    IEnumerator NPCSpawn_ie()
    {
        while (true)
        {
            var shop = Controller;
            if ((shop != null && shop.IsEndDay) || totalNPCSpawned >= LimitCharacter || LISTNPC.Length == 0 || PointSpawn.Length == 0)
            {
                yield return null;
                continue;
            }
            var ai = NpcAI.Instance;
            var forced = maxTimeNoCustomer >= (ai?.GetMaxNoCustomerTime() ?? 0);
            if (forced) maxTimeNoCustomer = 0;

            var start = PointSpawn[World.Random.Next(PointSpawn.Length)];
            var target = TargetWayPoint.Length > 0 ? TargetWayPoint[World.Random.Next(TargetWayPoint.Length)] : start;
            var npc = Take(out var skin);
            npc.Target = target.Transform.Position;
            Place(npc, start);
            npc.CanGoInShop = forced || Admits(ai?.GetGoInStoreRate() ?? 0, World.Random.Next(10));
            npc.skinID = skin;
            npc.uniqueID = NewId();
            npc.minItemWillBuy = World.Random.Next(1, Math.Max(1, ai?.GetMaxItemCanBuy() ?? 0) + 1);
            npc.SceneObject.SetActive(true);
            RedrawWishList(npc);

            var interval = ai?.GetNpcSpawnTime() ?? 0;
            if (timeToSpawn != interval)
            {
                timeToSpawn = interval;
                spawnWait = new WaitForSeconds(timeToSpawn);
            }
            npc.GetAllComponent();
            npc.InitNPCData(null);
            Register(npc);
            yield return spawnWait;
        }
    }

    /// <summary>The one scripted customer of the tutorial: always comes in, never judges a price.</summary>
    public NPC? SpawnNPCTutorial()
    {
        if (LISTNPC.Length == 0 || PointSpawn.Length == 0) return null;
        var start = PointSpawn[World.Random.Next(PointSpawn.Length)];
        var npc = Take(out var skin);
        npc.Target = npcTutorialSpawnPoint?.Transform.Position ?? start.Transform.Position;
        Place(npc, start);
        npc.CanGoInShop = true;
        npc.CheckpriceOnce = true;
        npc.skinID = skin;
        npc.uniqueID = NewId();
        npc.SceneObject.SetActive(true);
        npc.minItemWillBuy = World.Random.Next(1, Math.Max(1, NpcAI.Instance?.GetMaxItemCanBuy() ?? 0) + 1);
        RedrawWishList(npc);
        npc.GetAllComponent();
        npc.InitNPCData(null);
        npc.Agent?.Warp(npc.Target);
        if (npc.Agent != null) npc.Agent.Speed = 4;
        Register(npc);
        return npc;
    }

    void ICustomerSpawner.SpawnNPCTutorial() => SpawnNPCTutorial();

    NPC Take(out int skin)
    {
        skin = World.Random.Next(LISTNPC.Length);
        var o = pools[skin].Get(parent: poolRoot);
        o.SetActive(false);
        return o.GetComponent<NPC>() ?? o.AddComponent<NPC>();
    }

    void Place(NPC npc, SceneObject start)
    {
        // The exit is the last street point that is not the start.
        var exit = start;
        for (var i = PointSpawn.Length - 1; i >= 0; i--)
            if (PointSpawn[i] != start) { exit = PointSpawn[i]; break; }
        npc.StartPosition = start.Transform.Position;
        npc.EndPosition = exit.Transform.Position;
        npc.LookAtWindow = LookAtIdle?.Transform.Position ?? Vector3.Zero;
        npc.PayingZone = PayingZone;
        npc.ManagerNPC = this;
    }

    void RedrawWishList(NPC npc)
    {
        var total = Controller?.TotalItems ?? 0;
        if (total < npc.minItemWillBuy) npc.minItemWillBuy = World.Random.Next(1, Math.Max(1, total) + 1);
    }

    void Register(NPC npc)
    {
        var list = Records;
        if (list != null && !list.IsContain(npc.uniqueID))
        {
            var data = new NPCData();
            npc.UpdateNPCDataRuntime(data);
            data.TimeFixed = npc.WaitingTime;
            list.AddNPCData(data);
        }
        totalNPCSpawned++;
        npcSpawnedList.Add(npc);
    }

    /// <summary>A GUID in its 36-character lower-case text form, from the world's seeded random numbers.</summary>
    string NewId()
    {
        Span<byte> b = stackalloc byte[16];
        World.Random.NextBytes(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40); // version 4
        b[8] = (byte)((b[8] & 0x3F) | 0x80); // variant
        return new Guid(b).ToString("D");
    }

    /// <summary>Removes one customer for good.</summary>
    public void DeleteNPC(NPC npc)
    {
        if (!npcSpawnedList.Remove(npc)) return;
        totalNPCSpawned--;
        Records?.RemoveNPCData(npc.uniqueID);
        npc.ResetData();
        Release(npc);
        Removed?.Invoke(npc);
    }

    /// <summary>Removes every customer (a new day starts).</summary>
    public void DestroyAllNPC()
    {
        foreach (var npc in npcSpawnedList.ToArray())
        {
            Records?.RemoveNPCData(npc.uniqueID);
            npc.ResetData();
            Release(npc);
        }
        totalNPCSpawned = 0;
        npcSpawnedList.Clear();
    }

    void Release(NPC npc)
    {
        foreach (var pool in pools)
            if (pool.Contains(npc.SceneObject)) { pool.Release(npc.SceneObject); return; }
    }
}
