/*
 * Plays the shop's checkout by script and has the host save a picture at a chosen stage. Run goes
 * through the stops, and Shot starts a separate game for each one, with its own data directory. A
 * Script component is added after boot; its coroutine sends a customer to the counter, acts as the
 * player up to its stop and then asks the world to quit. The stages depend on each other, so the
 * coroutine waits on the register's state before it goes on.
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
/// hired cashier's sale; then the bill of $4.60 on the card keypad with a refused amount, change
/// refused and change given beyond what was due, the receipt off the hand held out, and (with
/// <c>--wait-for-click</c>) a real click beside an item and beside the card, which take them.
/// Run under a display or xvfb-run.
/// </summary>
static class CheckoutShots
{
    /// <summary>
    /// The order matters: Play compares with &gt;= CardRefused to pick the basket, so a new stop
    /// has to go on the side whose bill it needs.
    /// </summary>
    enum Stop { Slots, Receipt, Cash, Card, Staff, CardRefused, ChangeShort, ChangeOver, ReceiptOffHand, ClickBesideItem, ClickBesideCard }

    /// <summary>
    /// Comes to $4.55, so the "4.5" typed at the Card stop is an amount still being entered.
    /// </summary>
    static readonly (string product, float price)[] Basket = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f)];
    // A bill of $4.60, whose short form is "4.6".
    static readonly (string product, float price)[] RoundBasket = [("Rolled Oats", 1.5f), ("Golden Honey", 2.3f), ("Whole Milk", 0.8f)];

    /// <summary>
    /// Returns 0 when each host run ended with 0, otherwise 1. The &amp;= operator evaluates its
    /// right side even when ok is already false, so a failed shot does not keep the later ones from
    /// being taken.
    /// </summary>
    public static int Run(string outDir, bool clicks = false)
    {
        Directory.CreateDirectory(outDir);
        var ok = true;
        var stops = clicks
            ? new[] { (Stop.ClickBesideItem, "checkout-10-click-beside-item.png"), (Stop.ClickBesideCard, "checkout-11-click-beside-card.png") }
            : new[]
            {
                (Stop.Slots, "checkout-1-items-on-slots.png"), (Stop.Receipt, "checkout-2-receipt.png"), (Stop.Cash, "checkout-3-cash-screen.png"),
                (Stop.Card, "checkout-4-card-keypad.png"), (Stop.Staff, "checkout-5-hired-cashier.png"), (Stop.CardRefused, "checkout-6-card-refused.png"),
                (Stop.ChangeShort, "checkout-7-change-short.png"), (Stop.ChangeOver, "checkout-8-change-over.png"), (Stop.ReceiptOffHand, "checkout-9-receipt-off-hand.png"),
            };
        foreach (var (stop, name) in stops)
            ok &= Shot(Path.Combine(outDir, name), w => new SceneObject("Shot script", world: w).AddComponent<Script>().Stop = stop);
        return ok ? 0 : 1;
    }

    static bool Shot(string file, Action<World> setUp)
    {
        // The process id and the picture's name keep the shots, and benches running side by side,
        // out of each other's saved data.
        var data = Path.Combine(Path.GetTempPath(), "drel-checkoutshots-" + Environment.ProcessId + "-" + Path.GetFileNameWithoutExtension(file));
        var host = new DesktopHost(CommandLine.Parse(["--data-dir", data, "--scene", "shop", "--frames", "3000", "--seed", "3", "--screenshot", file]), afterBoot: setUp);
        var code = host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return code == 0;
    }

    sealed class Script : Component
    {
        /// <summary>Turns the player's view so that <paramref name="target"/> is drawn <paramref name="offset"/> pixels from the crosshair.</summary>
        IEnumerator AimBeside(SceneObject target, Vector2 offset)
        {
            // The offset is in pixels, x to the right and y down. To draw the target right of the
            // crosshair the view turns left, and to draw it lower the view turns up, hence the
            // opposite signs below.
            var cam = World.FindObjectOfType<DrelCharacter>()!.CameraTransform!;
            var eye = cam.SceneObject.GetComponent<Camera>()!;
            // The focal length in pixels turns an offset into a shift at the target's distance.
            // With a height of 720 and a 60 degree view it is about 624, so 60 pixels at distance
            // 2 is a shift of 60 / 624 * 2, about 0.19 units.
            var focal = World.Screen.Height / 2f / MathF.Tan(eye.FieldOfView * MathUtil.Deg2Rad / 2);
            var centre = target.GetComponent<Collider>() is { Enabled: true } c ? c.Bounds.Center : target.Transform.Position;
            var aim = offset;
            for (var round = 0; round < 6; round++)
            {
                // Looks straight at the target first, so that Right and Up belong to the centred
                // view and not to the last round's turned one.
                cam.LookAt(centre);
                var dist = Vector3.Distance(cam.Position, centre);
                cam.LookAt(centre - cam.Right * (aim.X / focal * dist) + cam.Up * (aim.Y / focal * dist));
                var drawn = eye.WorldToScreenPoint(centre);
                // Adds what is still missing to the next aim: if 60 pixels were asked for and the
                // target is drawn 57 from the centre, the aim grows by 3. The rounds run within
                // one frame, and the yield after them lets the final view be drawn.
                aim += offset + new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f) - new Vector2(drawn.X, drawn.Y);
            }
            yield return null;
        }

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
            var basket = Stop >= Stop.CardRefused ? RoundBasket : Basket;
            foreach (var (product, price) in basket) data.ShopData.SetCachedPriceOf(product, price);
            var card = Stop is Stop.Card or Stop.CardRefused or Stop.ClickBesideCard;
            var npc = ShotCustomer.SendToCounter(World, basket, card ? ModePayement.MasterCard : ModePayement.Cash);
            // The player does not take the register here. The hired cashier makes the sale while
            // the player stands aside and watches, and the picture waits for the cashier's notice.
            if (Stop == Stop.Staff)
            {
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
            // The total is already 3 before this script has scanned anything. The number has to
            // match the length of the basket, or the wait does not end.
            yield return new WaitUntil(() => register.IsLocked && flags.IsBusyWithItems && register.TotalItemScane == 3);
            if (Stop == Stop.Slots)
            {
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            if (Stop == Stop.ClickBesideItem)
            {
                // The crosshair 60 px above the middle item; the click comes from outside (xdotool).
                var item = npc.Items[1];
                yield return AimBeside(item.SceneObject, new Vector2(0, 60));
                World.Log.Info("WAITING FOR A CLICK beside " + item.ItemName);
                // Waits at most 1200 frames for the item to leave the counter slots. Its parent is
                // tested for null first, because an item that has been taken may have none.
                for (var i = 0; i < 1200 && item.Transform.Parent != null && register.Slots.Contains(item.Transform.Parent); i++) yield return null;
                World.Log.Info(register.Slots.Contains(item.Transform.Parent!) ? "NOT SCANNED " + item.ItemName : "SCANNED " + item.ItemName + " by a click 60 px beside it");
                yield return Frames(10);
                World.RequestQuit();
                yield break;
            }
            // Loops over a copy, so scanning may change the customer's own list without breaking
            // the enumeration.
            foreach (var item in npc.Items.ToList())
            {
                if (register.ScanItem(item)) item.HideHighlight();
                yield return new WaitForSeconds(0.5f);
            }
            yield return new WaitUntil(() => flags.IsCheckingMethode);
            if (Stop == Stop.Receipt)
            {
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            // Follows the mode the customer holds: the cash in hand or the bank card.
            var prop = npc.Mode == (int)ModePayement.Cash ? npc.CashHandy! : npc.Bankcard!;
            if (Stop == Stop.ReceiptOffHand)
            {
                // Looked round until the hand is where the receipt stood.
                yield return new WaitForSeconds(1f);
                var r = register.ReceiptPanel!.GetComponent<RectTransform>()!.ScreenRect;
                // The offset from the screen's centre to the receipt's centre, so that the hand is
                // drawn where the receipt's panel would stand.
                yield return AimBeside(prop, r.Center - new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
                yield return Frames(20);
                World.RequestQuit();
                yield break;
            }
            if (Stop == Stop.ClickBesideCard)
            {
                yield return new WaitForSeconds(1f);
                yield return AimBeside(prop, new Vector2(-70, 0));
                World.Log.Info("WAITING FOR A CLICK beside the card");
                // The click has to come from outside, so the loop gives up after 1200 frames and
                // the log line tells which way it ended.
                for (var i = 0; i < 1200 && !register.IsPaying; i++) yield return null;
                World.Log.Info(register.IsPaying ? "PAYMENT STARTED by a click 70 px beside the card" : "PAYMENT NOT STARTED");
                yield return new WaitForSeconds(2.2f);
                World.RequestQuit();
                yield break;
            }
            register.PayAction();
            yield return new WaitForSeconds(2.2f);
            if (Stop == Stop.Cash)
            {
                var cash = register.cashPaymentController!;
                // Counted in whole cents, so that no float remainder is left over. The
                // denominations are taken from the end of the array, each as often as it fits:
                // with 145 left, a 100 is clicked once and 45 goes on to the next. The change is
                // not submitted, so the picture shows it counted out.
                var left = cash.ChangeCents;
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
            else if (Stop == Stop.ChangeShort || Stop == Stop.ChangeOver)
            {
                var cash = register.cashPaymentController!;
                // Short by a cent (or, with nothing due, nothing at all), or a dollar over.
                var left = Stop == Stop.ChangeShort ? Math.Max(0, cash.ChangeCents - 1) : cash.ChangeCents + 100;
                // With 45 cents due this counts out 44 for the short shot and 145 for the other.
                // With nothing due the short shot skips the loop and submits an empty count.
                for (var i = CashRules.Denominations.Length - 1; i >= 0 && left > 0; i--)
                {
                    var c = Money.Cents(CashRules.Denominations[i]);
                    while (left >= c)
                    {
                        cash.OnClick_Value(CashRules.Denominations[i]);
                        left -= c;
                        yield return Frames(3);
                    }
                }
                if (Stop == Stop.ChangeShort && cash.ChangeCents == 0) World.Log.Info("nothing was due: the short change shot shows nothing refused");
                cash.OnClick_Submit();
            }
            else
            {
                // The Card and CardRefused stops come here. Both type 4.5 key by key, and
                // CardRefused also submits it, ten cents under its $4.60 bill.
                var keypad = register.bankingPaymentController!;
                foreach (var ch in "4.5") keypad.OnClick_Value(ch.ToString());
                if (Stop == Stop.CardRefused) keypad.OnClick_Oke();
            }
            // The notice line shows for 1.4 s: taken while it is up.
            if (Stop is Stop.CardRefused or Stop.ChangeShort or Stop.ChangeOver) yield return new WaitForSeconds(0.6f);
            else yield return Frames(30);
            World.RequestQuit();
        }
    }
}
