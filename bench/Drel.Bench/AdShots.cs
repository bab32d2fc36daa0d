/*
 * Takes four screenshots by booting the desktop game once per picture and driving it from a
 * scripted component. Run hands Shot a file name and a set-up action; Shot boots a host on its own
 * data folder, and after boot the action adds a Shooter with the wanted Stop. Shooter then plays
 * one of two coroutines: three card sales, or the end of a day followed by the rewarded card. The
 * chosen coroutine asks the world to quit at the moment to be pictured, which lets host.Run
 * return.
 */
using System.Collections;
using System.Numerics;
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// Pictures of adverts at their moments in a real window, on a day after the first: the
/// interstitial card after the third card payment, and the rewarded card asked for to double the
/// end-of-day reward. Run under a display or xvfb-run.
/// </summary>
static class AdShots
{
    /// <summary>
    /// Uses the non-short-circuiting &amp;=, so a failed shot doesn't keep the later ones from
    /// being taken. The result is a process-style code: 0 when the four hosts returned 0, otherwise
    /// 1.
    /// </summary>
    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var ok = Shot(Path.Combine(outDir, "ads-interstitial-payment.png"), w => Script(w).Stop = Stop.Payment);
        // The summary with its doubling button, the rewarded card it opens, the doubled reward paid.
        ok &= Shot(Path.Combine(outDir, "ads-rewarded-endday-summary.png"), w => Script(w).Stop = Stop.Summary);
        ok &= Shot(Path.Combine(outDir, "ads-rewarded-endday.png"), w => Script(w).Stop = Stop.Rewarded);
        ok &= Shot(Path.Combine(outDir, "ads-rewarded-endday-paid.png"), w => Script(w).Stop = Stop.Paid);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns the new component so that the caller can set Stop on it. That assignment must land
    /// before Start runs, because Start picks its coroutine from Stop.
    /// </summary>
    static Shooter Script(World w) => new SceneObject("Shot script", world: w).AddComponent<Shooter>();

    enum Stop { Payment, Summary, Rewarded, Paid }

    static bool Shot(string file, Action<World> setUp)
    {
        // The process id and the picture's name make the folder distinct, so one shot's saves
        // don't leak into the next or into a parallel run.
        var data = Path.Combine(Path.GetTempPath(), "drel-adshots-" + Environment.ProcessId + "-" + Path.GetFileNameWithoutExtension(file));
        string[] args = ["--data-dir", data, "--scene", "shop", "--frames", "6000", "--seed", "3", "--screenshot", file];
        var host = new DesktopHost(CommandLine.Parse(args), afterBoot: setUp);
        var code = host.Run();
        // A folder that can't be removed because of an IOException is left behind; it doesn't turn
        // a good picture into a failure.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return code == 0;
    }

    sealed class Shooter : Component
    {
        public Stop Stop;

        /// <summary>
        /// Only Payment needs the sales script. Summary, Rewarded and Paid share the other one and
        /// leave it at different points.
        /// </summary>
        protected override void Start() => StartCoroutine(Stop == Stop.Payment ? ThreePayments() : DoubledEndOfDay());

        static IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) yield return null;
        }

        static HouseAdScreen? Screen(World w) => w.FindObjectOfType<HouseAdScreen>(true);

        IEnumerator ThreePayments()
        {
            yield return Frames(5);
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.OtherData.TutorialIndex = 20;
            // Moves past the first day, since the advert is wanted on a later one; the tutorial is
            // switched off just above for the same sale to run freely.
            data.dailyData.PassedDay = 2;
            IngameTimeCounter.Instance?.SetTimeOfDay(11, 0);
            var register = World.FindObjectOfType<CashRegister>()!;
            (string product, float price)[] basket = [("Rolled Oats", 1.5f), ("Whole Milk", 0.8f)];
            foreach (var (product, price) in basket) data.ShopData.SetCachedPriceOf(product, price);
            for (var payment = 1; payment <= 3; payment++)
            {
                var npc = ShotCustomer.SendToCounter(World, basket, ModePayement.MasterCard);
                if (!register.IsLocked) register.TakeRegister();
                var flags = register.BOOL!;
                // Waits until the register is held and has the whole basket, two items here,
                // before scanning begins.
                yield return new WaitUntil(() => register.IsLocked && flags.IsBusyWithItems && register.TotalItemScane == basket.Length);
                // Goes through a copy, so the loop holds even if scanning changes the customer's
                // own list.
                foreach (var item in npc.Items.ToList())
                {
                    if (register.ScanItem(item)) item.HideHighlight();
                    yield return new WaitForSeconds(0.5f);
                }
                yield return new WaitUntil(() => flags.IsCheckingMethode);
                register.PayAction();
                yield return new WaitForSeconds(2.2f);
                var card = register.bankingPaymentController!;
                // Drops the first character of the displayed total and presses one key for each
                // character left, so the amount typed follows what the screen shows.
                foreach (var ch in card.totalText!.Text[1..]) card.OnClick_Value(ch.ToString());
                yield return Frames(10);
                card.OnClick_Oke();
                // The camera back and the customer on its way before the next one comes up.
                if (payment < 3) yield return new WaitForSeconds(3f);
            }
            var screen = Screen(World);
            yield return new WaitUntil(() => screen is { CardOpen: true });
            yield return new WaitForSecondsRealtime(0.6f);
            World.RequestQuit();
        }

        IEnumerator DoubledEndOfDay()
        {
            yield return Frames(5);
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.OtherData.TutorialIndex = 20;
            data.dailyData.PassedDay = 3;
            // Gives the day some sales, customers and revenue, so the summary has figures to show
            // without playing them out.
            data.dailyData.AddDailyItem("Cola", 6);
            data.dailyData.CustomerAmount = 4;
            data.dailyData.Revenue = 31.2f;
            IngameTimeCounter.Instance!.SetTimeOfDay(21, 59);
            yield return new WaitForSecondsRealtime(2f);
            var panel = World.FindObjectOfType<EndDayPanel>(true)!;
            // Presses the button again every half second until the panel is active, as a press
            // that comes too early may have no effect. The null-conditional chain lets the loop
            // run on while the controller or button isn't there.
            while (!panel.SceneObject.ActiveSelf)
            {
                DrelController.Instance?.LinkerController?.EndDayBtn?.OnClick.Invoke();
                yield return new WaitForSecondsRealtime(0.5f);
            }
            yield return new WaitForSecondsRealtime(1.5f);
            // The summary picture ends here, before the doubling button is pressed.
            if (Stop == Stop.Summary)
            {
                World.RequestQuit();
                yield break;
            }
            var screen = Screen(World);
            // The rewarded advert may still be loading after the start.
            yield return new WaitUntil(() => AdsController.Instance?.IsRewardReady == true);
            panel.claimX2Btn!.OnClick.Invoke();
            yield return new WaitUntil(() => screen is { CardOpen: true });
            yield return new WaitForSecondsRealtime(1.2f);
            // Rewarded skips this block and is pictured with the card open; Paid stays on through
            // the closing.
            if (Stop == Stop.Paid)
            {
                // The count runs out, the card closes, the fade into the next morning ends.
                yield return new WaitForSecondsRealtime(4.5f);
                screen!.OnClick_Close();
                yield return new WaitForSecondsRealtime(4f);
            }
            World.RequestQuit();
        }
    }
}
