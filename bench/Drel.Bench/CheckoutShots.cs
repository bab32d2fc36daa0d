/*
 * Takes five pictures of one checkout sale, each from a fresh boot that is stopped at a different
 * stage. Run pairs each Stop with a file name, and Shot boots the shop on a temporary data folder
 * with a Script component added after boot. Script sends one customer to the counter and carries
 * the sale forward step by step, asking the world to quit when it reaches its Stop. The hired
 * cashier's picture branches off early, because there the player doesn't work the register.
 */
using System.Collections;
using System.Numerics;
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// Pictures of the checkout in a real window: a customer's three items on the counter slots, the
/// receipt with the cash held out, the cash screen with change counted, the card keypad and a
/// hired cashier's sale.
/// Run under a display or xvfb-run.
/// </summary>
static class CheckoutShots
{
    enum Stop { Slots, Receipt, Cash, Card, Staff }

    /// <summary>
    /// Three products, which the item count in Play must match; together they cost 4.55, which the
    /// keypad stage relies on.
    /// </summary>
    static readonly (string product, float price)[] Basket = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f)];

    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var ok = true;
        // Each lambda captures its own stop, and Stop must be set before the component's Start
        // begins to play. With &=, a failed shot still lets the rest be taken.
        foreach (var (stop, name) in new[] { (Stop.Slots, "checkout-1-items-on-slots.png"), (Stop.Receipt, "checkout-2-receipt.png"), (Stop.Cash, "checkout-3-cash-screen.png"), (Stop.Card, "checkout-4-card-keypad.png"), (Stop.Staff, "checkout-5-hired-cashier.png") })
            ok &= Shot(Path.Combine(outDir, name), w => new SceneObject("Shot script", world: w).AddComponent<Script>().Stop = stop);
        return ok ? 0 : 1;
    }

    static bool Shot(string file, Action<World> setUp)
    {
        // A folder for each process and picture, so each sale begins without the saves of another.
        var data = Path.Combine(Path.GetTempPath(), "drel-checkoutshots-" + Environment.ProcessId + "-" + Path.GetFileNameWithoutExtension(file));
        var host = new DesktopHost(CommandLine.Parse(["--data-dir", data, "--scene", "shop", "--frames", "3000", "--seed", "3", "--screenshot", file]), afterBoot: setUp);
        var code = host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return code == 0;
    }

    sealed class Script : Component
    {
        public Stop Stop;

        protected override void Start() => StartCoroutine(Play());

        IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) yield return null;
        }

        IEnumerator Play()
        {
            yield return Frames(5);
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.OtherData.TutorialIndex = 20;
            IngameTimeCounter.Instance?.SetTimeOfDay(11, 0);
            var register = World.FindObjectOfType<CashRegister>()!;
            // Sets the prices before the customer is sent, so the sale runs on known amounts.
            foreach (var (product, price) in Basket) data.ShopData.SetCachedPriceOf(product, price);
            // Only the keypad picture needs a card; the other stages use a cash customer.
            var npc = ShotCustomer.SendToCounter(World, Basket, Stop == Stop.Card ? ModePayement.MasterCard : ModePayement.Cash);
            if (Stop == Stop.Staff)
            {
                // The staffed sale leaves the register untaken and moves the player aside to
                // watch. The first staff notice is the sign that the cashier has done something
                // worth showing.
                register.HasStaff = true;
                var player = World.FindObjectOfType<DrelCharacter>()!;
                player.Transform.Position = new Vector3(2.2f, 0.02f, 4.2f);
                player.CameraTransform!.LookAt(new Vector3(4.9f, 1.1f, 7.8f));
                yield return new WaitUntil(() => register.LastStaffNotice != null);
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            register.TakeRegister();
            var flags = register.BOOL!;
            // Scanning must wait until the register is held and all three items have been counted
            // in.
            yield return new WaitUntil(() => register.IsLocked && flags.IsBusyWithItems && register.TotalItemScane == 3);
            if (Stop == Stop.Slots)
            {
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            // Works on a copy, as scanning may change the customer's list. The highlight is hidden
            // only for an item the register accepted.
            foreach (var item in npc.Items.ToList())
            {
                if (register.ScanItem(item)) item.HideHighlight();
                yield return new WaitForSeconds(0.5f);
            }
            // Scanning is over once the register is checking the payment method. The receipt
            // picture is taken here, before PayAction moves on to the cash or card screen.
            yield return new WaitUntil(() => flags.IsCheckingMethode);
            if (Stop == Stop.Receipt)
            {
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            register.PayAction();
            // Gives the move to the payment screen time to finish before keys are pressed.
            yield return new WaitForSeconds(2.2f);
            if (Stop == Stop.Cash)
            {
                var cash = register.cashPaymentController!;
                // Reads the change due once and counts it down here, so the loop doesn't depend on
                // how the screen updates its own figures.
                var left = cash.ChangeCents;
                // Pays out greedily from the end of the denominations, which takes the largest
                // first if they are in ascending order. Working in whole cents keeps rounding
                // errors from leaving a remainder. The few frames after each press let the screen
                // catch up.
                for (var i = CashRules.Denominations.Length - 1; i >= 0 && left > 0; i--)
                {
                    var c = Money.Cents(CashRules.Denominations[i]);
                    while (left >= c && left - c >= 0)
                    {
                        cash.OnClick_Value(CashRules.Denominations[i]);
                        left -= c;
                        yield return Frames(6);
                    }
                }
            }
            else
            {
                var card = register.bankingPaymentController!;
                // Types only the first three keys of 4.55 and doesn't confirm, so the picture
                // shows the keypad in the middle of an entry.
                foreach (var ch in "4.5") card.OnClick_Value(ch.ToString());
            }
            yield return Frames(30);
            World.RequestQuit();
        }
    }
}
