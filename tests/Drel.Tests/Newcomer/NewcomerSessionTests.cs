/*
 * Plays one long session from the splash to the second morning through a NewcomerRig, then replays
 * its recording in a second rig and expects the same day summary. Play holds the script: a stage
 * waits with Until for what the screen shows, asserts it and marks the frame, while the static
 * helpers do the repeated jobs such as serving, stocking or closing an advert. The stages depend
 * on their order, since each starts from where the last one left the player, the hands and the
 * open panels. Serve adds its sales to a list that Play later compares with the summary's totals.
 * Game state is read through singletons, which exist only once the game has created them.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;
using Drel.Tests.Shop;
using Drel.Tests.Tutorial;

namespace Drel.Tests.Newcomer;

/// <summary>
/// A new player's first half hour, played by input alone: the splash, the start button, the shop's
/// name, the welcome and the lesson, the whole tutorial, the order on the laptop, the delivery
/// carried in and stocked, customers served by cash and by card, the end of the day, its reward and
/// the morning of day 2. Each stage asserts what the screen shows and is marked by its frame, so
/// tools/newcomer-shots.sh can replay the session in a window and take its pictures.
/// </summary>
public sealed class NewcomerSessionTests
{
    /// <summary>
    /// Shared by the recorded session and its replay: the recording supplies only input and frame
    /// times, so both worlds must start from the same seed to reach the same day.
    /// </summary>
    const int Seed = 1;

    /// <summary>
    /// These three are looked up again at every use instead of being kept, so a change of scene
    /// can't leave the test holding an old instance. Used before there is an instance, they fail
    /// with a null reference.
    /// </summary>
    static DataRuntimeManager Data => DataRuntimeManager.Instance!;
    static DrelController Controller => DrelController.Instance!;
    static TutorialAllGamePlay Panel => TutorialAllGamePlay.Instance!;

    /// <summary>
    /// Inactive objects are included so that a panel can be fetched before it opens or read after
    /// it has closed. The result is not checked here, so a missing component fails at its first
    /// use.
    /// </summary>
    static T One<T>(NewcomerRig r) where T : Component => r.World.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Null counts as not shown, so a wait can poll an object that may not be there yet.
    /// </summary>
    static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };
    static bool Shown(UIButton? b) => b != null && b.IsShown();

    /// <summary>The tutorial panel shows step <paramref name="step"/>'s text.</summary>
    static void AtStep(NewcomerRig r, int step, float within = 10)
    {
        // Both parts are needed, because a hidden panel may still hold a text.
        r.Until(() => Panel.IsShown && Panel.ShownText == TutorialSteps.Texts[step], within, "the tutorial text of step " + step);
        // Arrows are matched to steps by idTut. A step with no arrow, or with one that has no
        // indicator, is checked by its text alone.
        var arrow = r.World.FindObjectsOfType<ObjectTut>(includeInactive: true).FirstOrDefault(t => t.idTut == step);
        if (arrow?.indicator != null)
        {
            Assert.True(arrow.indicator.ActiveInHierarchy, "the arrow of step " + step);
            // A newcomer looks for the arrow: a little below its top, so its tip shows too.
            r.LookAt(arrow.indicator.Transform.Position - new Vector3(0, 0.25f, 0));
        }
        // The mark is taken after the view has turned to the arrow, so a replay to that frame
        // shows the panel and the arrow together.
        r.Mark("tutorial-" + step);
    }

    /// <summary>
    /// Expects a freshly booted rig on the splash scene, and ends with the HUD on "Day 1". A step
    /// that doesn't happen in its time fails the test through Until, with the name of what was
    /// awaited.
    /// </summary>
    static void Play(NewcomerRig r)
    {
        // ---- before the shop ----
        r.Until(() => r.Scene == "splash", 1, "the splash");
        r.Seconds(1);
        r.Mark("splash");
        r.Until(() => r.Scene == "start", 5, "the start screen", NewcomerRig.Wait);
        // Single also asserts that exactly one active button has this name.
        var start = r.World.FindObjectsOfType<UIButton>().Single(b => b.Name == "StartButton");
        r.Until(() => Shown(start), 1, "the start button");
        Assert.Equal("START", start.Label!.Text);
        r.Mark("start");
        r.Click(start);
        r.Until(() => r.Scene == "loading", 2, "the loading bar");
        r.Seconds(1);
        Assert.StartsWith("Loading ", One<ProgressBar>(r).text!.Text);
        r.Mark("loading");
        r.Until(() => r.Scene == "shop", 15, "the shop");
        var login = One<LoginPanel>(r);
        r.Until(() => Shown(login.SceneObject), 2, "the name panel");
        Assert.Equal("Drel Mart", login.fieldValue!.Text);
        // The field already holds "Drel Mart". The shop's name is later compared with the typed
        // words alone, so typing has to replace the default and not add to it.
        r.Input.Type("Newcomer Corner");
        r.Step();
        r.Mark("name");
        r.Press(Key.Enter);
        r.Until(() => !Shown(login.SceneObject), 1, "the name taken");
        Assert.Equal("Newcomer Corner", Controller.NameStore!.Text);

        var welcome = One<WelcomePanel>(r).SceneObject;
        r.Until(() => Shown(welcome), 2, "the welcome");
        r.Mark("welcome");
        r.Press(Key.Enter);
        r.Until(() => !Shown(welcome), 1, "the welcome closed");

        // ---- the movement lesson ----
        var lesson = One<TutorialVSController>(r);
        // The lesson has two hints in a fixed order: turning the view brings up the walk hint, and
        // walking clears it. Turning to the box and then walking to it answers both, and leaves
        // the player near the box for step 0.
        r.Until(() => lesson.rotate!.ActiveSelf, 2, "the look hint");
        r.Mark("lesson-look");
        // Single holds because the shop has just one box at this point; later stages find theirs
        // through Delivered.
        var box = r.World.FindObjectsOfType<DrelBox>().Single();
        var b = box.Transform.Position;
        r.LookAt(b);
        r.Until(() => lesson.move!.ActiveSelf, 3, "the walk hint");
        r.Mark("lesson-walk");
        // Stops 2.2 short of the box on its low-z side, so the player ends facing it and not on
        // top of it.
        r.Do(r.Hands.WalkTo(b.X, b.Z - 2.2f));
        r.Until(() => !lesson.move!.ActiveSelf, 3, "the lesson done");

        // ---- the tutorial ----
        AtStep(r, 0);
        r.Do(r.Walker.PickUp(box));
        Assert.True(r.Flags.IsHoldingBox);
        AtStep(r, 1);

        var group = r.World.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #1").Shelfs.Single(g => g.Name == "Group 1-0");
        // The box's whole content fits this one group: the box must end at 0 and the group at 8.
        // The group is kept, as its price tag is used two steps on.
        r.Do(r.Walker.FillGroup(group, box));
        Assert.Equal(0, box.CountItems);
        Assert.Equal(8, group.TotalItems);
        AtStep(r, 2);

        ThrowHeldBox(r);
        // ThrowHeldBox waits only for the hands to be empty and a moment more; that the box itself
        // is gone is checked here.
        Assert.True(box.IsDestroyed);
        AtStep(r, 3);

        SetPrice(r, group);
        AtStep(r, 4);

        OpenSign(r);
        Assert.False(Data.ShopData.IsClose);
        AtStep(r, 5);

        var register = One<CashRegister>(r);
        // Waits on a spot near the register without taking it. Serve takes it once the customer
        // has arrived.
        r.Walk(5.9f, 9.3f);
        r.Until(() => AtRegister(r) != null, 120, "the tutorial customer at the register", NewcomerRig.Wait);
        var sales = new List<(int cents, int items)>();
        // The mark "tutorial-5" does two jobs: it names the "-counter" and "-bill" frames and
        // switches on the checks of the panel's words inside Serve.
        var first = Serve(r, register, sales, _ => "tutorial-5");
        // Kept for the set of payment kinds seen, so the day's loop doesn't mark this kind a
        // second time.
        var mode = (ModePayement)first.Mode;
        // Serve returns with the player still locked to the register, so it has to be left before
        // walking to the laptop.
        r.Press(Key.Tab);
        r.Until(() => !r.Flags.IsLocked, 3, "the register left");
        AtStep(r, 6);

        // ---- the order on the laptop, led by the ring ----
        r.Walk(TutorialSteps.Laptop.feet.X, TutorialSteps.Laptop.feet.Z);
        r.LookAt(TutorialSteps.Laptop.aim);
        r.Until(() => Shown(r.Linker.BtnInteract), 1, "the laptop offered");
        r.Tap();
        var laptop = One<ShopUIManager>(r);
        r.Until(() => laptop.IsOpen, 2, "the laptop open");
        var store = (StorePanel)laptop.mainPanelList[0];
        var entry = store.shoes[0];
        // The ring must lead from plus to basket to pay. Each RingOn waits for the ring to reach
        // the named button, and ClickRing then taps wherever the ring is, so a ring drawn in the
        // wrong place fails the test.
        RingOn(r, entry._plus!);
        AtStep(r, 7);
        ClickRing(r);
        RingOn(r, entry._baseketBtn!);
        ClickRing(r);
        RingOn(r, store.OrderBtn!);
        // The basket holds one box of the first product at its box price.
        Assert.Equal("1", store.TotalItems!.Text);
        Assert.Equal("$10", store.TotalPrice!.PlainText);
        // The words go with the ring: on the pay button they already say to press it.
        Assert.Equal(8, Data.OtherData.TutorialIndex);
        // AtStep can't be used here: the index is 8 while the panel shows text 9, and AtStep would
        // wait for text 8.
        r.Until(() => Panel.IsShown && Panel.ShownText == TutorialSteps.Texts[9], 2, "the words of the pay button");
        r.Mark("tutorial-8");
        var cash = Data.ShopData.Cash;
        ClickRing(r);
        // Cash is a floating-point amount, so only a drop of more than half a cent counts as the
        // payment.
        r.Until(() => Data.ShopData.Cash < cash - 0.005f, 2, "the order paid");
        // The words are the same as before paying, so it is the end of IsOnTutorial below that
        // shows the tutorial is over.
        r.Until(() => Panel.ShownText == TutorialSteps.Texts[9], 2, "the last tutorial words");
        r.Mark("tutorial-9");
        Assert.False(Data.OtherData.IsOnTutorial);

        r.Press(Key.Escape);
        r.Until(() => !laptop.IsOpen, 2, "the laptop closed");

        // ---- the first order comes at once: carried in and stocked ----
        r.Until(() => Delivered(r) != null, 5, "the tutorial's order at the door", NewcomerRig.Wait);
        r.Mark("delivered");
        Stock(r, Delivered(r)!);
        r.Mark("stocked");
        r.Until(() => !Panel.IsShown, 10, "the tutorial panel gone", NewcomerRig.Wait);

        // ---- an order of one's own: the basket, the pay button, the countdown ----
        r.Walk(TutorialSteps.Laptop.feet.X, TutorialSteps.Laptop.feet.Z);
        r.LookAt(TutorialSteps.Laptop.aim);
        r.Until(() => Shown(r.Linker.BtnInteract), 1, "the laptop offered");
        r.Tap();
        // The laptop may open before its store page is up, so the entry's own button is awaited as
        // well.
        r.Until(() => laptop.IsOpen && Shown(entry._plus!.SceneObject), 3, "the store page");
        r.Seconds(1);
        r.Click(entry._plus!);
        r.Click(entry._baseketBtn!);
        // One box again and not two: the first order's payment has emptied the basket.
        Assert.Equal("1", store.TotalItems!.Text);
        Assert.Equal("$10", store.TotalPrice!.PlainText);
        r.Mark("basket");
        cash = Data.ShopData.Cash;
        r.Click(store.OrderBtn!);
        r.Until(() => Data.ShopData.Cash < cash - 0.005f, 2, "the order paid");
        // The wait above ends at the first drop in cash; this pins the drop to the $10 the basket
        // showed.
        Assert.Equal(cash - 10, Data.ShopData.Cash, 2);
        // The HUD's text is awaited apart from the cash itself, as it may catch up later.
        r.Until(() => Controller.CashValue!.Text == Utils.ConvertToStr(cash - 10), 2, "the order's price off the HUD's cash");
        r.Press(Key.Escape);
        r.Until(() => !laptop.IsOpen, 2, "the laptop closed");
        var delivery = One<DeliveryPanel>(r);
        r.Until(() => Shown(delivery.mainPanel), 2, "the delivery countdown");
        Assert.Matches(@"\d", delivery.timeText!.Text);
        r.Mark("delivery-countdown");
        r.Until(() => Delivered(r) != null, 60, "the order at the door", NewcomerRig.Wait);
        Assert.False(Shown(delivery.mainPanel));
        r.Mark("delivered-2");
        Stock(r, Delivered(r)!);
        r.Mark("stocked-2");

        // ---- the day: the delivery put out, customers served, gifts claimed ----
        var modes = new HashSet<ModePayement> { mode };
        // A round closes an advert, claims a gift, serves a customer or lets one frame pass, in
        // that order of preference. The guard keeps a day that never ends from hanging the run.
        for (var guard = 0; guard < 20000 && !Controller.IsEndDay; guard++)
        {
            if (CloseAdvert(r, "advert")) continue;
            if (ClaimGift(r)) continue;
            var npc = AtRegister(r);
            if (npc != null)
            {
                // Add is true only the first time a kind is seen, so later customers who pay the
                // same way are served without marks.
                Serve(r, register, sales, m => modes.Add(m) ? (m == ModePayement.Cash ? "cash" : "card") : null);
                continue;
            }
            r.Step(NewcomerRig.Wait);
        }
        Assert.Contains(ModePayement.Cash, modes);
        Assert.Contains(ModePayement.MasterCard, modes);

        // ---- the end of the day ----
        r.Do(r.Walker.GoTo(3.5f, 9.3f));
        r.Until(() => Shown(r.Linker.EndDayBtn), 5, "the end-of-day button");
        Assert.True(Panel.IsShown);
        // The tutorial's panel is used again for this hint, told apart by its title.
        Assert.Equal("There will be no customer come at night", Panel.ShownText);
        Assert.Equal("Hint", Panel.tutorialTitle!.Text);
        r.Mark("day-end-offered");
        // Customers still inside are served before the day is ended, so their sales are in the
        // list too. The register is left after each one, which frees the player for what follows.
        for (var i = 0; i < 4000 && Controller.GetNPCInShopQuantity() > 0; i++)
        {
            var npc = AtRegister(r);
            if (npc != null) { Serve(r, register, sales, _ => null); r.Press(Key.Tab); }
            else r.Step(NewcomerRig.Wait);
        }
        var summary = One<EndDayPanel>(r);
        // A gift that came due while the player was at the register opens now: claimed first.
        for (var i = 0; i < 10 && (ClaimGift(r) || CloseAdvert(r, "end-day-advert-first")); i++) { }
        r.Press(Key.N);
        // The day's end may bring an advert first; the summary follows it.
        for (var i = 0; i < 20 && !Shown(summary.SceneObject); i++)
            if (!CloseAdvert(r, "end-day-advert-first")) r.Step(NewcomerRig.Wait);
        r.Until(() => Shown(summary.SceneObject), 2, "the day summary");
        var daily = Data.dailyData;
        // Compared letter for letter with the game's own spelling. Days count from 0, so the first
        // one played is day 0.
        Assert.Equal("DAY 0 SUMARY", summary.dayTxt!.Text);
        // What the summary says is what the player did at the register.
        Assert.True(sales.Count >= 2);
        Assert.Equal(sales.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), summary.totalCustomersTxt!.Text);
        Assert.Equal(sales.Sum(x => x.items).ToString(System.Globalization.CultureInfo.InvariantCulture), summary.totalSaleShoesTxt!.Text);
        // The sales are added up in whole cents and formatted only at the end, so no rounding
        // error can creep in between the two totals.
        Assert.Equal("+$" + Money.Fixed(sales.Sum(x => x.cents)), summary.totalRevenuesTxt!.Text);
        Assert.Equal("x500", summary.moneyRwdTxt!.Text);
        Assert.Equal("x5", summary.energyRwdTxt!.Text);
        Assert.Equal("Day 0", One<DisplayTime>(r).dayText!.Text);
        r.Seconds(1.5f);
        r.Mark("summary");
        var before = Data.ShopData.Cash;
        r.Click(summary.claimBtn!);
        // The claim takes effect when PassedDay moves from 0 to 1. An advert may stand in between
        // and is closed on the way.
        for (var i = 0; i < 400 && daily.PassedDay == 0; i++)
            if (!CloseAdvert(r, "end-day-advert")) r.Step(NewcomerRig.Wait);
        Assert.Equal(1, Data.dailyData.PassedDay);
        // An exact difference: the reward must be the only change to the cash since the claim.
        Assert.Equal(before + 500, Data.ShopData.Cash, 2);
        r.Until(() => Controller.CashValue!.Text == Utils.ConvertToStr(Data.ShopData.Cash), 5, "the reward on the HUD's cash", NewcomerRig.Wait);

        // ---- the morning of the second day (the first is day 0) ----
        var hud = One<DisplayTime>(r);
        r.Until(() => hud.dayText!.Text == "Day 1", 5, "the next day on the HUD", NewcomerRig.Wait);
        r.Seconds(3.5f, NewcomerRig.Wait);
        for (var i = 0; i < 20 && CloseAdvert(r, "second-day-advert"); i++) { }
        // Checked again after the adverts, together with the clock, which must still be in the
        // hour that starts at 06:00.
        Assert.Equal("Day 1", hud.dayText!.Text);
        Assert.StartsWith("06:", hud.timeText!.Text);
        r.Mark("second-day");
        // The morning's online gift, claimed with its key if it has come up.
        ClaimGift(r);
    }

    /// <summary>
    /// Needs a box in the hands. Stands 1.4 from the bin on its low-x side and aims 0.45 above the
    /// bin's origin.
    /// </summary>
    static void ThrowHeldBox(NewcomerRig r)
    {
        var bin = r.World.FindObjectsOfType<BinController>().First();
        var aim = bin.Transform.Position + new Vector3(0, 0.45f, 0);
        r.Walk(aim.X - 1.4f, aim.Z);
        r.LookAt(aim);
        // The button has to be usable as well as visible; a visible button alone doesn't mean the
        // throw is allowed.
        r.Until(() => Shown(r.Linker.DropBtn) && r.Linker.DropBtn!.Interactable, 1, "the throw offered over the bin");
        r.Press(Key.G);
        r.Until(() => !r.Flags.IsHoldingBox, 1, "the box thrown");
        r.Seconds(1.6f, NewcomerRig.Wait);
    }

    static void SetPrice(NewcomerRig r, TriggerShelf group)
    {
        // The first price tag stands for the whole group. The player stops 1.35 in front of it on
        // the low-z side.
        var tag = group.Prices[0].Transform.Position;
        r.Walk(tag.X, tag.Z - 1.35f);
        r.LookAt(tag);
        r.Until(() => Shown(r.Linker.ChangePriceBtn), 1, "the price change offered at the tag");
        r.Tap();
        var editor = One<PriceChangeUI>(r);
        r.Until(() => Shown(editor.SceneObject), 1, "the price editor");
        // Up to the market price shown in the editor.
        Assert.True(Money.TryParseCents(editor.markerPriceTxt!.Text.TrimStart('$'), out var market));
        // Presses the key while ten cents more would still not pass the market price, counting in
        // rounded cents. With a market price of $1.25 and a start of $0.95, it goes to $1.05,
        // $1.15 and $1.25, then stops, as $1.35 is too much.
        for (var i = 0; i < 200 && (int)MathF.Round(editor.currentPrice * 100) + 10 <= market; i++) r.Press(Key.Equals);
        r.Mark("price-editor");
        r.Press(Key.Enter);
        r.Until(() => !Shown(editor.SceneObject), 1, "the price set");
    }

    static void OpenSign(NewcomerRig r)
    {
        var sign = One<OpeningTag>(r);
        r.Walk(TutorialSteps.Sign.feet.X, TutorialSteps.Sign.feet.Z);
        r.LookAt(TutorialSteps.Sign.aim);
        // The target is compared with the sign itself, since the interact button could be offered
        // for something else nearby.
        r.Until(() => r.Player.CurrentTarget == sign.SceneObject && Shown(r.Linker.BtnInteract), 1, "the sign under the crosshair");
        r.Tap();
        r.Seconds(0.5f);
    }

    /// <summary>Picks the box up, fills shelves from it and throws the empty box away.</summary>
    static void Stock(NewcomerRig r, DrelBox box)
    {
        // The hands must be empty on entry, and they are empty again on return.
        r.Do(r.Walker.PickUp(box));
        Assert.True(r.Flags.IsHoldingBox, "the delivered box picked up");
        for (var i = 0; i < 6 && box.CountItems > 0; i++)
        {
            // Looked up anew in each round, because the group filled last may now be full. A group
            // qualifies with a free slot and either no items or the same item as the box, so kinds
            // aren't mixed.
            var group = r.World.FindObjectsOfType<DrelShelf>().SelectMany(s => s.Shelfs)
                .FirstOrDefault(g => g.SlotsMenu.Length > 0 && g.GetEmptySlot() >= 0 && (g.TotalItems == 0 || g.triggerShelfDataRuntime?.ItemName == box.ItemName));
            Assert.NotNull(group);
            r.Do(r.Walker.FillGroup(group, box));
        }
        Assert.Equal(0, box.CountItems);
        ThrowHeldBox(r);
    }

    /// <summary>
    /// Takes the register, scans each item, takes the money or card held out and pays: the change
    /// counted out from the till, or the amount keyed on the card terminal. Marks the bill as shown.
    /// </summary>
    static DrelNPC.NPC Serve(NewcomerRig r, CashRegister register, List<(int cents, int items)> sales, Func<ModePayement, string?> markOf)
    {
        // Skipped when the player is already there, so customers can be served one after another
        // without leaving the register.
        if (!r.Flags.IsLocked) r.Do(r.Walker.TakeRegister(register));
        Assert.True(r.Flags.IsLocked, "at the register");
        // Nothing has been scanned yet: here the counter has to equal the customer's full item
        // count, which tells that the last item has been laid down.
        r.Until(() => register.Served is { } s && r.Flags.IsBusyWithItems && register.TotalItemScane == s.Items.Count, 15, "the items on the counter", NewcomerRig.Wait);
        var npc = register.Served!;
        // Called exactly once per customer, because the day's callback changes its set when asked.
        var mark = markOf((ModePayement)npc.Mode);
        if (mark != null) r.Mark(mark + "-counter");
        // The tutorial's customer: the panel says what the register wants at each turn.
        var guided = mark == "tutorial-5";
        // Does nothing for customers other than the tutorial's.
        void Says(string words) { if (guided) r.Until(() => Panel.IsShown && Panel.ShownText == words, 1, "the register's words: " + words); }
        Says("Click each item on the counter to scan it");
        // Walks a copy, so a change to the customer's own list during scanning can't break the
        // loop.
        foreach (var item in npc.Items.ToList())
            for (var tries = 0; tries < 4 && OnCounter(register, item); tries++)
            {
                r.LookAt(item.Transform.Position + new Vector3(0, 0.03f * tries, 0));
                r.Tap();
                r.Until(() => !OnCounter(register, item) || item.IsDestroyed, 1.5f, "the item scanned");
            }
        var mode = (ModePayement)npc.Mode;
        var cash = mode == ModePayement.Cash;
        r.Until(() => r.Flags.IsCheckingMethode, 5, "the payment held out", NewcomerRig.Wait);
        Says("Click the card or the cash the customer holds out");
        var prop = cash ? npc.CashHandy! : npc.Bankcard!;
        var cashScreen = register.cashPaymentController!;
        var cardScreen = register.bankingPaymentController!;
        // A click may miss what the customer holds out, so up to three are tried, and none is made
        // once either screen is open.
        for (var tries = 0; tries < 3 && !cashScreen.IsShown && !cardScreen.IsShown; tries++)
        {
            r.LookAt(prop.Transform.Position);
            r.Tap();
        }
        // The bill on screen is the register's total (written "$4.9" or "$4.90").
        static int Cents(string? text) => Money.TryParseCents(text?.TrimStart('$'), out var c) ? c : -1;
        if (cash)
        {
            r.Until(() => cashScreen.IsShown, 1, "the cash screen");
            Says("Count out the change, then press Enter");
            Assert.StartsWith("$", cashScreen.totalText!.Text);
            Assert.Equal(register.TotalCents, Cents(cashScreen.totalText.Text));
            var change = cashScreen.ChangeCents;
            Assert.Equal(Money.Fixed(change), cashScreen.changeText!.Text);
            // Works from the till's last entry back to its first, pressing a value's key while it
            // still fits in the change left, in whole cents. If the values came as 5, 1 and 0.50,
            // a change of 650 would press each key once.
            foreach (var (value, _, key) in PaymentScreens.Till.Reverse())
                for (var c = (int)Math.Round(value * 100); change >= c; change -= c) r.Press(key);
            Assert.Equal(cashScreen.changeText.Text, cashScreen.givingText!.Text);
        }
        else
        {
            r.Until(() => cardScreen.IsShown, 1, "the card screen");
            Says("Key in the bill's amount, then press Enter");
            Assert.Equal(register.TotalCents, Cents(cardScreen.totalText!.Text));
            r.Seconds(2.1f);
            // For "$4.90" this presses 4, period, 9 and 0. The digit keys follow each other in the
            // enum, so the character's distance from '0' picks the key.
            foreach (var ch in cardScreen.totalText!.Text.TrimStart('$'))
                r.Press(ch == '.' ? Key.Period : Key.Digit0 + (ch - '0'));
            Assert.Equal(cardScreen.totalText.Text, cardScreen.currentText!.Text);
        }
        if (mark != null) r.Mark(mark + "-bill");
        // Noted while the bill is still open, before Enter ends the sale.
        sales.Add((register.TotalCents, npc.Items.Count));
        r.Press(Key.Enter);
        r.Until(() => npc.FinishShopping, 3, "the sale done");
        Says("Leave the register once the customer has paid");
        r.Seconds(2.5f, NewcomerRig.Wait);
        return npc;
    }

    /// <summary>A delivered box, open to be picked up.</summary>
    static DrelBox? Delivered(NewcomerRig r) =>
        r.World.FindObjectsOfType<DrelBox>().FirstOrDefault(x => x.CountItems > 0 && !x.BoxInUse && x.GetComponent<Collider>() is not { Enabled: false });

    /// <summary>
    /// Gives null when nobody is waiting to pay, so callers use it as a poll. A customer who has
    /// paid no longer counts, even while still standing there.
    /// </summary>
    static DrelNPC.NPC? AtRegister(NewcomerRig r) =>
        r.World.FindObjectsOfType<DrelNPC.NPC>().FirstOrDefault(n => n.IsArrivedCashier && !n.FinishShopping);

    /// <summary>
    /// An item is on the counter while its parent is one of the register's slots. Destruction is
    /// tested first, so a destroyed item's transform isn't touched.
    /// </summary>
    static bool OnCounter(CashRegister register, ItemInfo item) =>
        !item.IsDestroyed && Array.IndexOf(register.Slots, item.Transform.Parent) >= 0;

    static TutUI Ring(NewcomerRig r) => r.World.FindObjectOfType<TutorialController>()!.tuiUI!;

    static void RingOn(NewcomerRig r, UIButton button)
    {
        var ui = Ring(r);
        // The target is compared too, so a ring still standing on the previous button isn't taken
        // for this one.
        r.Until(() => ui.IsShown && ui.targetButton == button && ui.focus!.SceneObject.ActiveInHierarchy, 5, "the ring on " + button.Name);
        r.Seconds(0.4f);
    }

    static void ClickRing(NewcomerRig r)
    {
        // Taps the centre of the ring on screen and not the button, as a player who follows the
        // ring would.
        var at = Ring(r).focus!.ScreenRect.Center;
        r.Input.Tap(at.X, at.Y);
        r.Step(NewcomerRig.Act, 3);
    }

    /// <summary>Closes an advert card once it can be closed; true while one is up.</summary>
    static bool CloseAdvert(NewcomerRig r, string mark)
    {
        var ad = r.World.FindObjectOfType<HouseAdScreen>();
        if (ad is not { CardOpen: true }) return false;
        // Lets go of the walking and looking axes, so no movement carries on during the wait for
        // the close button.
        r.Input.SetAxis("Vertical", 0).SetAxis("Horizontal", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        r.Until(() => ad.CanClose, 15, "the advert's close button", NewcomerRig.Wait);
        // Only the first advert under a name is marked; a later one would overwrite the frame.
        if (!r.Marks.ContainsKey(mark)) r.Mark(mark);
        r.Click(ad.close);
        r.Until(() => !ad.CardOpen, 1, "the advert closed");
        return true;
    }

    /// <summary>Claims an online gift whose panel is up with Enter.</summary>
    static bool Fade() => Controller.UIController?.fade is { SceneObject.ActiveInHierarchy: true };

    static bool ClaimGift(NewcomerRig r)
    {
        var gifts = OnlineRewardUI.Instance;
        var other = Data.OtherData;
        // The index is checked against the list before it is used. A panel that is up without a
        // claimable gift gives false, and nothing is pressed.
        if (gifts?.mainPanel is not { ActiveInHierarchy: true } || other.CurRewardIdx < 0 || other.CurRewardIdx >= other.OnlineRewardStateData.Count
            || !other.OnlineRewardStateData[other.CurRewardIdx].canClaim) return false;
        // This leaves the register, so the next Serve has to take it again.
        if (r.Flags.IsLocked) { r.Press(Key.Tab); r.Seconds(1.2f, NewcomerRig.Wait); }
        if (!r.Marks.ContainsKey("gift")) r.Mark("gift");
        var energy = Data.ShopData.Energy;
        var cash = Data.ShopData.Cash;
        // A gift may pay in either currency, so a rise in one of them is enough.
        bool Paid() => Data.ShopData.Cash > cash || Data.ShopData.Energy > energy;
        // The coins fly to the HUD before they count; a press while the panel still comes in takes nothing, so again.
        for (var i = 0; i < 5 && !Paid(); i++)
        {
            r.Press(Key.Enter);
            // Gives a press up to 1.5 s to pay before the next, and stops as soon as it has, so a
            // paid gift isn't pressed again.
            for (var t = 0f; t < 1.5f && !Paid(); t += NewcomerRig.Wait) r.Step(NewcomerRig.Wait);
        }
        Assert.True(Paid(), "the gift paid: " + Data.OtherData.CurRewardIdx + " " + (Fade() ? "fading" : ""));
        r.Seconds(1);
        r.Mark("gift-claimed");
        // The panel may close by itself after the claim, so Escape is pressed only if it is still
        // open.
        if (gifts.mainPanel.ActiveInHierarchy) r.Press(Key.Escape);
        r.Until(() => !gifts.mainPanel.ActiveInHierarchy, 2, "the gift panel closed");
        return true;
    }

    [Fact]
    public void A_newcomer_plays_by_input_alone_from_the_splash_to_the_morning_of_day_2()
    {
        var root = ShopFixture.NewDataPath();
        var recording = Path.Combine(root, "newcomer.rec");
        try
        {
            // The folder must exist before the rig starts, as the recorder writes into it.
            Directory.CreateDirectory(root);
            Dictionary<string, int> marks;
            string summaryRevenue;
            // The session and the replay get separate data folders, so the replay starts as a new
            // player too and not from the first run's saves.
            using (var r = new NewcomerRig(Path.Combine(root, "play"), Seed, recording))
            {
                Play(r);
                // Finished before the file is copied by Keep or loaded for the replay, so both
                // read a complete recording.
                r.Recorder!.Finish();
                marks = r.Marks;
                summaryRevenue = One<EndDayPanel>(r).totalRevenuesTxt!.Text;
                // The pictures of each stage are taken from this session (tools/newcomer-shots.sh).
                var keep = Environment.GetEnvironmentVariable("DREL_NEWCOMER_SESSION");
                // Kept only when the variable names a folder; a normal run leaves nothing behind.
                if (!string.IsNullOrEmpty(keep)) r.Keep(keep, recording);
            }
            // The recording alone plays the same day: the replay reaches the same summary at the same frame.
            var replay = InputReplay.Load(recording);
            using (var p = new NewcomerRig(Path.Combine(root, "replay"), Seed, replay: replay))
            {
                while (p.Frames < marks["summary"]) p.Step(replay.NextDeltaTime);
                // By now the replay has run the recorded frame times up to the frame marked
                // "summary", so the panel must be open without any script driving it.
                var summary = One<EndDayPanel>(p);
                Assert.True(summary.SceneObject.ActiveInHierarchy);
                Assert.Equal("DAY 0 SUMARY", summary.dayTxt!.Text);
                // The first text was read after the panel had been claimed, this one while it is
                // open, so the two match only if the text stays as it was.
                Assert.Equal(summaryRevenue, summary.totalRevenuesTxt!.Text);
            }
        }
        finally
        {
            // A file still in use must not fail the test or hide its real error.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
