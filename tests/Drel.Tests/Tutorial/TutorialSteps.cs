/*
 * Drives the shop scene through a ShopFixture the way a player would, and reads back what the
 * tutorial shows. The extension methods fall into two groups. Some look up the panel, pointers and
 * focus ring afresh on each call, while others send input and then run game time so the scene can
 * react. The action methods build on the scene's current state, so they must be called in play
 * order: stock steps, the sign, a customer, then the laptop.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.Customers;
using Drel.Tests.DayCycle;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>The player's tutorial actions in the shop scene, and what a step looks like on screen.</summary>
public static class TutorialSteps
{
    /// <summary>
    /// World positions: feet on the floor at y 0, and the point the view is turned to from there.
    /// If the sign or laptop moves in the scene, these must move with it.
    /// </summary>
    public static readonly (Vector3 feet, Vector3 aim) Sign = (new(1.15f, 0, -3f), new(1.15f, 1.55f, -0.14f));
    public static readonly (Vector3 feet, Vector3 aim) Laptop = (new(-5.6f, 0, 9.6f), new(-5.6f, 0.95f, 11f));

    /// <summary>The texts a player reads, step by step.</summary>
    public static readonly string[] Texts =
    [
        "Pickup the box infront of the store",
        "Place the products into the shelf",
        "Throw an empty box into the trash can",
        "Click to the pricetag to change price of product",
        "Click to the badge in the door to open shop",
        "Click the checkout to serve the customer",
        "Use your laptop to order more products",
        "Adjust number products you want to order",
        "Add them to online shopping basket",
        "Press buy and wait to get it",
        "You can use energy to speed up time to get items",
    ];

    public static TutorialAllGamePlay Panel(this ShopFixture f) => f.Scene.Tutorial;

    /// <summary>
    /// The search leaves out inactive objects, and the null-forgiving mark only silences the
    /// compiler, so a missing controller shows up as a null reference at the caller.
    /// </summary>
    public static TutorialVSController Lesson(this ShopFixture f) => f.World.FindObjectOfType<TutorialVSController>()!;

    public static string Shown(this ShopFixture f) => f.Panel().ShownText;

    public static bool PanelUp(this ShopFixture f) => f.Panel().TutorialExplain!.ActiveInHierarchy;

    /// <summary>The world pointers, by their step.</summary>
    public static Dictionary<int, ObjectTut> Pointers(this ShopFixture f) =>
        f.World.FindObjectsOfType<ObjectTut>(includeInactive: true).ToDictionary(p => p.idTut);

    /// <summary>The steps whose arrow shows now.</summary>
    public static int[] ArrowsShown(this ShopFixture f) =>
        f.Pointers().Where(p => p.Value.indicator!.ActiveInHierarchy).Select(p => p.Key).Order().ToArray();

    /// <summary>Looks, waits, walks, waits: the movement lesson of a first play.</summary>
    public static void DoMovementLesson(this ShopFixture f)
    {
        // Each axis is held for one frame and then set back to 0, since scripted input would
        // otherwise go on turning or walking through the wait that follows.
        f.Input.SetAxis("RotationX", 2);
        f.Step();
        f.Input.SetAxis("RotationX", 0);
        f.Seconds(1.2f);
        f.Input.SetAxis("Vertical", 0.2f);
        f.Step();
        f.Input.SetAxis("Vertical", 0);
        f.Seconds(1.2f);
    }

    public static void TapSign(this ShopFixture f)
    {
        f.StandAndAim(Sign.feet, Sign.aim);
        // One frame runs between aiming and tapping, so the tap is handled with the new aim
        // already in place.
        f.Step();
        f.Tap();
    }

    public static void TapLaptop(this ShopFixture f)
    {
        f.StandAndAim(Laptop.feet, Laptop.aim);
        f.Step();
        f.Tap();
    }

    /// <summary>Steps 0 to 3 as a player does them: pick up, fill the front group, bin the box, raise the price.</summary>
    public static void PlayStockSteps(this ShopFixture f, int upTo)
    {
        var box = f.StartBox();
        if (upTo >= 1) f.PickUp(box);
        if (upTo >= 2)
        {
            f.AimAtGroup(f.FrontGroup());
            // One press of F per product for eight products; the second that follows gives the
            // items time to settle on the shelf.
            for (var i = 0; i < 8; i++) f.PressKey(Key.F);
            f.Seconds(1f);
        }
        if (upTo >= 3)
        {
            f.AimAtBin();
            f.PressKey(Key.G);
            f.Seconds(1.5f);
        }
        if (upTo >= 4)
        {
            f.AimAtTag(f.FrontGroup());
            f.Tap();
            // Each press of Equals raises the typed price a little, and Enter confirms it, so the
            // new price counts only after the last key.
            for (var i = 0; i < 21; i++) f.PressKey(Key.Equals);
            f.PressKey(Key.Enter);
        }
    }

    /// <summary>Serves <paramref name="npc"/> at the register as a player does and leaves the counter.</summary>
    public static void ServeAndLeave(this ShopFixture f, DrelNPC.NPC npc)
    {
        Assert.True(f.Arrives(npc, 120), "the customer reached the register");
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        // ToList takes a snapshot, so the loop survives if scanning changes the customer's item
        // list.
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.Seconds(2);
        f.TapPayment(npc);
        var register = f.Register();
        if (npc.Mode == (int)ModePayement.Cash)
        {
            var screen = register.cashPaymentController!;
            // The change is read from the register's own screen rather than worked out here, so
            // the count matches what the player is asked for.
            Assert.True(Money.TryParseCents(screen.changeText!.Text, out var change));
            f.CountOut(change);
        }
        else
        {
            f.Seconds(2.1f);
            // The card terminal takes bare digits, so the leading dollar sign is cut: "$12.50" is
            // keyed in as "12.50".
            f.KeyIn(register.bankingPaymentController!.totalText!.Text.TrimStart('$'));
        }
        CheckoutSteps.Press(f, Key.Enter);
        // The sale must be finished before Tab leaves the counter; the waits around it let the
        // closing animations run.
        Assert.True(npc.FinishShopping, "the sale is done");
        f.Seconds(2.5f);
        CheckoutSteps.Press(f, Key.Tab);
        f.Seconds(0.8f);
    }

    public static TutUI Focus(this ShopFixture f) => f.World.FindObjectOfType<TutorialController>()!.tuiUI!;

    /// <summary>Waits for the focus ring to stand on <paramref name="button"/>, then clicks the ring.</summary>
    public static void ClickThroughRing(this ShopFixture f, UIButton button)
    {
        var ui = f.Focus();
        // Waits up to 5 seconds for three things at once: the ring is shown, it targets this
        // button, and its object is active. Checking the target matters because the ring may still
        // stand on the previous button.
        Assert.True(f.RunUntil(() => ui.IsShown && ui.targetButton == button && ui.focus!.SceneObject.ActiveInHierarchy, 5), "the ring is on " + button.Name);
        f.Seconds(0.4f);
        // The centre is read after the short wait, when the ring has had time to come to rest; an
        // earlier reading could put the tap beside the button.
        var at = ui.focus!.ScreenRect.Center;
        f.Input.Tap(at.X, at.Y);
        f.Step(3);
    }

    public static float ClockTime(this ShopFixture f) => f.Daily().Time;
}
