using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>Using the laptop as the player does: walk up, tap it, press the pages' buttons.</summary>
public static class LaptopSteps
{
    public static readonly (Vector3 feet, Vector3 aim) Desk = (new(-5.6f, 0, 9.6f), new(-5.6f, 0.95f, 11f));

    public static ShopUIManager OpenLaptop(this ShopFixture f)
    {
        f.StandAndAim(Desk.feet, Desk.aim);
        f.Tap();
        // The entries appear one after another.
        f.Seconds(1.5f);
        return f.Scene.ShopUI;
    }

    public static StorePanel Store(this ShopFixture f) => (StorePanel)f.Scene.ShopUI.mainPanelList[0];
    public static ManagePanel Manage(this ShopFixture f) => (ManagePanel)f.Scene.ShopUI.mainPanelList[1];

    public static ItemStatusControl Entry(this ShopFixture f, string product) =>
        f.Store().shoes.Concat(f.Store().shelfs).Single(e => e.Record!.NameItem == product);

    public static void Press(this ShopFixture f, UIButton? b)
    {
        Assert.True(b!.Press(), $"'{b.Name}' could not be pressed");
        f.Step();
    }

    /// <summary>The delivery boxes of <paramref name="product"/> made after the new game's own box.</summary>
    public static List<DrelBox> Ordered(this ShopFixture f, string product) =>
        f.World.FindObjectsOfType<DrelBox>(includeInactive: true)
            .Where(b => b.ItemName == product && b.Name != "Interactive Box #1").OrderBy(b => b.Name).ToList();

    public static bool Open(DrelBox box) =>
        box.RenderObject!.ActiveSelf && box.GetComponent<Collider>()!.Enabled && !box.GetComponent<Rigidbody>()!.IsKinematic;
}
