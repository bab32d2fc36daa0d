using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>Customers sent to the queue with a chosen basket, and the player's moves at the counter.</summary>
public static class CheckoutSteps
{
    public static readonly Vector3 RegisterFeet = new(5.9f, 0.02f, 9.3f), RegisterAim = new(5.9f, 1.2f, 7.95f);

    public static CashRegister Register(this ShopFixture f) => f.Scene.Register.GetComponent<CashRegister>()!;

    public static CashPositionIndex Queue(this ShopFixture f) => f.Scene.Spawner.PayingZone!.GetComponent<CashPositionIndex>()!;

    /// <summary>A shop where no customer comes by itself.</summary>
    public static ShopFixture Quiet(string? dataPath = null, bool keepData = false) =>
        CustomerSteps.Shop(spawnTime: 100000, rate: 0, maxItems: 3, dataPath: dataPath, keepData: keepData);

    /// <summary>A customer with these items (product, price) in its basket, on its way to the queue.</summary>
    public static DrelNPC.NPC SendCustomer(this ShopFixture f, ModePayement mode, params (string product, float price)[] basket)
    {
        foreach (var (product, price) in basket) f.ShopData.SetCachedPriceOf(product, price);
        var npc = f.Spawner().SpawnNPCTutorial()!;
        npc.Mode = (int)mode;
        for (var i = 0; i < basket.Length; i++)
        {
            var so = f.Shop.GetItemSO(basket[i].product)!;
            var item = f.World.Instantiate(so.OBJ!);
            item.Transform.SetParent(npc.BasketSlots[i], false);
            var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
            info.ItemName = so.NameItem;
            info.Priceitem = f.Shop.GetCurrentPrice(so.NameItem);
            npc.Items.Add(info);
        }
        npc.StartCoroutine(npc.GoToPose());
        return npc;
    }

    public static bool Arrives(this ShopFixture f, DrelNPC.NPC npc, float seconds = 60) => f.RunUntil(() => npc.IsArrivedCashier, seconds);

    /// <summary>Aims at the register and taps it; the player is at the counter a second later.</summary>
    public static void TakeRegister(this ShopFixture f)
    {
        f.StandAndAim(RegisterFeet, RegisterAim);
        f.Step();
        f.Tap();
        f.Seconds(1.2f);
    }

    /// <summary>Waits until the served customer's items lie on the counter, ready to scan.</summary>
    public static bool ItemsLaidOut(this ShopFixture f, float seconds = 15) =>
        f.RunUntil(() => f.Flags.IsBusyWithItems && f.Register().TotalItemScane == (f.Register().Served?.Items.Count ?? -1), seconds);

    /// <summary>Aims at an item on the counter and taps it, then lets its flight end.</summary>
    public static void ScanByTap(this ShopFixture f, ItemInfo item)
    {
        f.AimAt(item.Transform.Position);
        f.Tap();
        f.Seconds(1.5f);
    }

    /// <summary>Sends a customer, takes the register, scans everything by taps and taps what it holds out.</summary>
    public static DrelNPC.NPC ServeToPayment(this ShopFixture f, ModePayement mode, params (string, float)[] basket)
    {
        var npc = f.SendCustomer(mode, basket);
        Assert.True(f.Arrives(npc));
        if (!f.Register().IsLocked) f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.TapPayment(npc);
        return npc;
    }

    /// <summary>The notice line's text, or "" when it is hidden.</summary>
    public static string Notice(this ShopFixture f) =>
        f.Shop.textNotify is { } t && t.SceneObject.ActiveInHierarchy ? t.Text : "";

    /// <summary>Aims at what the served customer holds out and taps it.</summary>
    public static void TapPayment(this ShopFixture f, DrelNPC.NPC npc)
    {
        var prop = npc.Mode == (int)ModePayement.Cash ? npc.CashHandy! : npc.Bankcard!;
        f.AimAt(prop.Transform.Position);
        f.Tap();
        f.Step(2);
    }

    public static void Press(this ShopFixture f, Key key)
    {
        f.Input.PressKey(key);
        f.Step(2);
    }

    /// <summary>Counts out <paramref name="cents"/> with the till's keys, largest first.</summary>
    public static void CountOut(this ShopFixture f, int cents)
    {
        var till = PaymentScreensTill;
        for (var i = till.Length - 1; i >= 0; i--)
        {
            var c = (int)Math.Round(till[i].value * 100);
            while (cents >= c)
            {
                f.Press(till[i].key);
                cents -= c;
            }
        }
    }

    static (float value, string label, Key key)[] PaymentScreensTill => PaymentScreens.Till;

    /// <summary>Keys in a text on the card keypad ("$" is already there).</summary>
    public static void KeyIn(this ShopFixture f, string text)
    {
        foreach (var ch in text)
            f.Press(ch == '.' ? Key.Period : Key.Digit0 + (ch - '0'));
    }

    public static bool Played(this ShopFixture f, Func<DrelAudioManager, AudioClip?> clip)
    {
        var audio = f.Scene.Manager.audioManager!;
        var c = clip(audio);
        return audio.audioSource!.Voices.Any(v => v.Clip == c);
    }
}
