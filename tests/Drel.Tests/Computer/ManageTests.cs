/*
 * Checks the three sub-tabs of the manage page and, at the end, the bank page and the reopening of
 * the laptop. Most tests set level, cash or energy on the shop data, open the page through
 * OpenManage and press the entry's button, then compare the notice, the balance and what the entry
 * shows. The data is usually set before opening, because entries take their look from it when they
 * are built. Tests of the hired cashier replace the clock with a manual one, as that hire runs on
 * clock time and not on frames.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>The manage page: licences, expansions in order, and the services paid with energy.</summary>
public class ManageTests
{
    /// <summary>
    /// Single makes the test fail if the licence has no entry or more than one.
    /// </summary>
    static LicenseUI Licence(ShopFixture f, string name) =>
        f.Manage().licenseList.Select(o => o.GetComponent<LicenseUI>()!).Single(l => l.licenseSO!.NameLicense == name);

    /// <summary>
    /// RefID counts from 0 in buying order, so expansion n can be bought when ExpandedLevel is n.
    /// </summary>
    static ShopExpandUI Expansion(ShopFixture f, int refId) =>
        f.Manage().growthList.Select(o => o.GetComponent<ShopExpandUI>()!).Single(e => e.so!.RefID == refId);

    /// <summary>
    /// Tab 0 holds the licences, 1 the expansions and 2 the services. The page opens on tab 0, so
    /// only the others are pressed. The second at the end lets the entries appear.
    /// </summary>
    static ShopUIManager OpenManage(ShopFixture f, int tab)
    {
        var ui = f.OpenLaptop();
        f.Press(ui.sideBtns[1]);
        if (tab > 0) f.Press(f.Manage().btns[tab]);
        f.Seconds(1);
        return ui;
    }

    /// <summary>
    /// The licence asks for level 3 and 300 in cash. The second row has plenty of cash and still
    /// gets the level notice, so the level is looked at first. 299 is one short and 300 is just
    /// enough.
    /// </summary>
    [Theory]
    // level, cash, notice, bought
    [InlineData(2, 100f, "NOT ENOUGH STORE LEVEL", false)]
    [InlineData(2, 5000f, "NOT ENOUGH STORE LEVEL", false)]
    [InlineData(3, 299f, "NOT ENOUGH MONEY", false)]
    [InlineData(3, 300f, "", true)]
    public void A_licence_needs_its_level_before_its_price(int level, float cash, string notice, bool bought)
    {
        using var f = new ShopFixture();
        f.ShopData.Level = level;
        f.ShopData.Cash = cash;
        // Cleared first, so that an empty notice afterwards means the purchase wrote none.
        f.Shop.textNotify!.Text = "";
        OpenManage(f, 0);
        var dairy = Licence(f, "Fresh Dairy");
        Assert.True(dairy.purchaseBtn!.ActiveSelf);
        f.Press(dairy.purchaseBtn.GetComponent<UIButton>());
        Assert.Equal(notice, f.Shop.textNotify.Text);
        Assert.Equal(bought, f.ShopData.IsUnlockedLicense("Fresh Dairy"));
        Assert.Equal(bought ? cash - 300 : cash, f.ShopData.Cash);
        Assert.Equal(bought, dairy.owned!.ActiveSelf);
        Assert.Equal(!bought, dairy.purchaseBtn.ActiveSelf);
        if (bought) Assert.Equal("", dairy.requireTxt!.Text);
    }

    [Fact]
    public void A_bought_licence_unlocks_its_products_the_next_time_the_ordering_list_shows()
    {
        using var f = new ShopFixture();
        f.ShopData.Level = 3;
        f.ShopData.Cash = 1000;
        var ui = OpenManage(f, 0);
        f.Press(Licence(f, "Fresh Dairy").purchaseBtn!.GetComponent<UIButton>());
        // Going back to the ordering page refreshes its entries, and that is where the new licence
        // takes effect.
        f.Press(ui.sideBtns[0]);
        f.Seconds(1.5f);
        var milk = f.Entry("Whole Milk");
        Assert.False(milk.levelLock!.ActiveSelf);
        Assert.True(milk._plus!.SceneObject.ActiveSelf);
        f.Press(milk._plus);
        f.Press(milk._baseketBtn);
        // The unlocked product can really be ordered: one unit put in the basket makes one line.
        Assert.Single(f.Store().ModesData);
    }

    [Fact]
    public void A_licence_entry_shows_its_products()
    {
        using var f = new ShopFixture();
        OpenManage(f, 0);
        var dairy = Licence(f, "Fresh Dairy");
        // Only icons that are visible count, since an entry may hold more icons than its licence
        // has products.
        var shown = dairy.shoeIcons.Count(i => i.SceneObject.ActiveInHierarchy);
        Assert.Equal(f.Scene.Computer.AllItems().Count(p => p.License?.NameLicense == "Fresh Dairy"), shown);
        // Without this the comparison above would also pass with no products and no icons.
        Assert.True(shown > 0);
    }

    // Built below its level the requirement is red, at or above it green; the words show without the tags.
    [Theory]
    [InlineData(1, "<color=red>Required Store Level: 3</color>", "red")]
    [InlineData(2, "<color=red>Required Store Level: 3</color>", "red")]
    [InlineData(3, "<color=green>Required Store Level: 3</color>", "green")]
    [InlineData(7, "<color=green>Required Store Level: 3</color>", "green")]
    public void A_licence_requirement_is_red_below_its_level_and_green_from_it(int level, string text, string colour)
    {
        using var f = new ShopFixture();
        // Set before the page opens, as the colour is chosen when the entry is built.
        f.ShopData.Level = level;
        OpenManage(f, 0);
        var label = Licence(f, "Fresh Dairy").requireTxt!;
        Assert.Equal(text, label.Text);
        // The tags must be read as markup: a single span is left, with the bare words and the
        // colour.
        var span = Assert.Single(RichText.Parse(label.Text, label.Color));
        Assert.Equal("Required Store Level: 3", span.Text);
        Assert.True(RichText.TryParseColor(colour, out var c));
        Assert.Equal(c, span.Color);
    }

    [Fact]
    public void A_licence_entry_keeps_its_red_requirement_after_the_level_is_reached_until_it_is_bought()
    {
        using var f = new ShopFixture();
        f.ShopData.Level = 1;
        var ui = OpenManage(f, 0);
        // Raised after the entry was built, so its text still speaks of level 1 when the laptop is
        // opened again.
        f.ShopData.Level = 3;
        f.Press(ui.closeBtn);
        // The screens slide away before the laptop is tapped again.
        f.Seconds(0.6f);
        OpenManage(f, 0);
        var dairy = Licence(f, "Fresh Dairy");
        Assert.Equal("<color=red>Required Store Level: 3</color>", dairy.requireTxt!.Text);
        // The purchase goes by the current level and cash, not by the red text, and only the
        // purchase clears it.
        f.ShopData.Cash = 1000;
        f.Press(dairy.purchaseBtn!.GetComponent<UIButton>());
        Assert.Equal("", dairy.requireTxt.Text);
    }

    [Fact]
    public void Expansions_are_bought_in_order_and_each_opens_its_own_area()
    {
        using var f = new ShopFixture();
        var blockers = f.Scene.ExpansionBlockers;
        Assert.Equal(3, blockers.Length);
        Assert.Equal(3, f.Manage().ExpandSO.Length);
        // Enough for all three, which cost 11500 together, so a refusal can only come from the
        // order.
        f.ShopData.Level = 20;
        f.ShopData.Cash = 20000;
        OpenManage(f, 1);
        f.Shop.textNotify!.Text = "";

        f.Press(Expansion(f, 1).buyBtn!.GetComponent<UIButton>());
        Assert.Equal("CONDITIONS NOT MET", f.Shop.textNotify.Text);
        Assert.Equal(0, f.ShopData.ExpandedLevel);
        Assert.Equal(20000, f.ShopData.Cash);

        // Before each round the expansions below id are open and the rest still blocked. With id
        // 1, the press raises ExpandedLevel from 1 to 2, removes blocker 1 and lights room 2, as
        // rooms are numbered one higher than expansions.
        for (var id = 0; id < 3; id++)
        {
            Assert.All(blockers.Skip(id), b => Assert.True(b.ActiveSelf));
            f.Press(Expansion(f, id).buyBtn!.GetComponent<UIButton>());
            Assert.Equal(id + 1, f.ShopData.ExpandedLevel);
            Assert.False(blockers[id].ActiveSelf);
            Assert.True(Expansion(f, id).owned!.ActiveSelf);
            // The room's light follows the new level only once a frame has run.
            f.Step();
            var light = f.World.FindObjectsOfType<LightingRoom>().Single(l => l.roomID == id + 1);
            Assert.True(light.mlight!.Enabled);
        }
        Assert.Equal(20000 - 1000 - 3000 - 7500, f.ShopData.Cash);
    }

    // An owned expansion keeps its buy control on the screen; a press on it is refused whatever the cash.
    [Theory]
    [InlineData(0, 1, 20000f)]
    [InlineData(0, 3, 20000f)]
    [InlineData(1, 2, 0f)]
    [InlineData(2, 3, 50000f)]
    public void Pressing_buy_on_an_owned_expansion_says_the_conditions_are_not_met(int refId, int expanded, float cash)
    {
        using var f = new ShopFixture();
        f.ShopData.Level = 20;
        f.ShopData.Cash = cash;
        // Set before opening so that the entry is built as owned. An expansion is owned when its
        // RefID is below this number.
        f.ShopData.ExpandedLevel = expanded;
        OpenManage(f, 1);
        f.Shop.textNotify!.Text = "";
        var entry = Expansion(f, refId);
        Assert.True(entry.owned!.ActiveSelf);
        Assert.True(entry.buyBtn!.ActiveInHierarchy);
        // Pressed where it shows, as the player clicks it.
        var at = entry.buyBtn.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Input.Tap(at.X, at.Y);
        f.Step(2);
        Assert.Equal("CONDITIONS NOT MET", f.Shop.textNotify.Text);
        Assert.Equal(expanded, f.ShopData.ExpandedLevel);
        Assert.Equal(cash, f.ShopData.Cash);
    }

    [Fact]
    public void An_expansion_below_its_level_shows_its_requirement_until_the_one_before_is_bought()
    {
        using var f = new ShopFixture();
        // Level 8 is all the second expansion asks of the store, so what keeps its requirement
        // showing is the missing first expansion.
        f.ShopData.Level = 8;
        f.ShopData.Cash = 500;
        OpenManage(f, 1);
        var second = Expansion(f, 1);
        Assert.True(second.requireTxt!.SceneObject.ActiveSelf);
        Assert.Equal("Required Store Level: 8 And Shop Expand Level: 1", second.requireTxt.Text);
        f.Press(Expansion(f, 0).buyBtn!.GetComponent<UIButton>());
        Assert.Equal("NOT ENOUGH MONEY", f.Shop.textNotify!.Text);
        f.ShopData.Cash = 1000;
        f.Press(Expansion(f, 0).buyBtn!.GetComponent<UIButton>());
        // The purchase of the first refreshes the second entry at once, without the page being
        // opened again.
        Assert.False(second.requireTxt.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Exactly 50 is enough. With 49 the hire is refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(50, 0, "")]
    [InlineData(49, 49, "NOT ENOUGHT ENERGY!")]
    public void Hiring_a_cashier_takes_fifty_energy(int energy, int left, string notice)
    {
        using var f = new ShopFixture();
        f.ShopData.Energy = energy;
        f.Shop.textNotify!.Text = "";
        var ui = OpenManage(f, 2);
        f.Press(ui.hireStaffBtn);
        Assert.Equal(left, f.ShopData.Energy);
        Assert.Equal(notice, f.Shop.textNotify.Text);
        // An empty notice stands for a successful hire here. The shop data, the register and,
        // after a step, the cashier's figure must all agree with it.
        Assert.Equal(notice == "", f.ShopData.HasStaff);
        var register = f.World.FindObjectOfType<CashRegister>()!;
        Assert.Equal(notice == "", register.HasStaff);
        f.Step();
        Assert.Equal(notice == "", register._anim!.SceneObject.ActiveSelf);
        if (notice == "") Assert.Equal("15:00", ui.staffTimeLeftBtn!.Text);
    }

    [Fact]
    public void The_cashier_leaves_when_the_fifteen_minutes_of_real_time_are_over()
    {
        // Advancing this clock moves the end of the hire nearer, and the short runs of the game
        // after each advance only give it frames in which to notice.
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0));
        using var f = new ShopFixture(clock: clock);
        f.ShopData.Energy = 60;
        var ui = OpenManage(f, 2);
        f.Press(ui.hireStaffBtn);
        Assert.False(ui.hireStaffBtn!.Interactable);
        Assert.True(ui.staffTimeLeftBtn!.SceneObject.ActiveSelf);
        Assert.False(ui.staffPurchaseBtn!.SceneObject.ActiveSelf);

        clock.Advance(TimeSpan.FromMinutes(14));
        f.Seconds(1.1f);
        Assert.Equal("01:00", ui.staffTimeLeftBtn.Text);
        Assert.True(f.ShopData.HasStaff);

        // The countdown runs on with the laptop closed.
        f.Press(ui.closeBtn);
        // One second past the end, so the check does not hang on the exact moment.
        clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1));
        f.Seconds(1.1f);
        Assert.False(f.ShopData.HasStaff);
        Assert.False(f.World.FindObjectOfType<CashRegister>()!.HasStaff);
        Assert.Equal("00:00", ui.staffTimeLeftBtn.Text);
        Assert.True(ui.hireStaffBtn.Interactable);
    }

    /// <summary>
    /// A hire at 10:00 ends at 10:15. If the clock goes from 10:05 back to 9:05, that end would be
    /// 70 minutes away, so it is pulled in to 15 minutes from the new time. With no setting back,
    /// the 10 minutes left stay as they are.
    /// </summary>
    [Theory]
    // hours the device clock goes back after the hire (a restart, say), minutes the cashier then stays
    [InlineData(24.0, 15)]
    [InlineData(1.0, 15)]
    [InlineData(0.0, 10)]
    public void A_hire_never_lasts_longer_than_its_fifteen_minutes_however_the_clock_is_set_back(double backHours, int staysMinutes)
    {
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0));
        using var f = new ShopFixture(clock: clock);
        f.ShopData.Energy = 60;
        var ui = OpenManage(f, 2);
        f.Press(ui.hireStaffBtn);
        clock.Advance(TimeSpan.FromMinutes(5));
        f.Seconds(1.1f);
        clock.Advance(-TimeSpan.FromHours(backHours));
        f.Seconds(1.1f);
        Assert.True(f.ShopData.HasStaff);
        Assert.InRange((f.ShopData.TimeToResetStaff - clock.Now).TotalMinutes, staysMinutes - 0.1, 15);

        // Three seconds before the end the cashier is still there, and the five added next carry
        // the clock two past it.
        clock.Advance(TimeSpan.FromMinutes(staysMinutes) - TimeSpan.FromSeconds(3));
        f.Seconds(1.1f);
        Assert.True(f.ShopData.HasStaff);
        clock.Advance(TimeSpan.FromSeconds(5));
        f.Seconds(1.1f);
        Assert.False(f.ShopData.HasStaff);
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded: 61.9 gives 01:01. 3725 seconds are 1 hour, 2
    /// minutes and 5 seconds, and the hour is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(900f, "15:00")]
    [InlineData(61.9f, "01:01")]
    [InlineData(3725f, "02:05")]
    public void Time_left_is_written_in_minutes_and_seconds_without_hours(float seconds, string text)
    {
        Assert.Equal(text, ShopUIManager.FormatTime(seconds));
    }

    [Fact]
    public void Removing_empty_boxes_trashes_the_three_empty_ones_for_twenty_energy_and_keeps_the_full_ones()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.ShopData.Energy = 25;
        f.Shop.SpawnNotification([], [OrderingTests.Line(f, "Penne Pasta", 5)]);
        // Ends the shop-wide wait, so the five boxes arrive within the next second.
        f.ShopData.TotalDeliveryTimes = 0;
        f.Seconds(1);
        var boxes = f.Ordered("Penne Pasta");
        // A box keeps its goods both as a list and as a count, so both are emptied along with the
        // objects themselves.
        foreach (var b in boxes.Take(3))
        {
            foreach (var item in b.Items) item.Destroy();
            b.Items.Clear();
            b.CountItems = 0;
        }
        // The new game's own box of oats is full too.
        var ui = OpenManage(f, 2);
        f.Press(ui.removeBoxesBtn);
        Assert.Equal(5, f.ShopData.Energy);
        Assert.Equal("3 EMPTY BOXES HAVE BEEN REMOVED!", f.Shop.textNotify!.Text);
        // The energy and the notice change at the press, while the boxes are given time to go
        // before they are counted.
        f.Seconds(3);
        var left = f.Ordered("Penne Pasta");
        Assert.Equal(2, left.Count);
        Assert.All(left, b => Assert.Equal(8, b.Items.Count));

        // With 5 energy left the notice is about energy although no box is empty, so energy is
        // looked at first. With 20 the lack of empty boxes is reported and nothing is charged.
        f.Press(ui.removeBoxesBtn);
        Assert.Equal("NOT ENOUGHT ENERGY!", f.Shop.textNotify.Text);
        f.ShopData.Energy = 20;
        f.Press(ui.removeBoxesBtn);
        Assert.Equal("THERE ARE NO EMPTY BOXES!", f.Shop.textNotify.Text);
        Assert.Equal(20, f.ShopData.Energy);
    }

    [Fact]
    public void The_bank_offers_grant_cash_and_energy_when_the_advert_is_watched()
    {
        using var f = new ShopFixture();
        var ui = f.OpenLaptop();
        f.Press(ui.sideBtns[2]);
        f.Seconds(1);
        var bank = (BankPanel)ui.mainPanelList[2];
        var cash = f.ShopData.Cash;
        var energy = f.ShopData.Energy;
        // Each offer pays out within the one step that the press runs, so the amounts can be
        // compared right after.
        f.Press(bank.cashOffer);
        f.Press(bank.energyOffer);
        Assert.Equal(cash + 125, f.ShopData.Cash);
        Assert.Equal(energy + 10, f.ShopData.Energy);
    }

    [Fact]
    public void Opening_again_on_the_store_page_does_not_reload_it_but_closing_resets_the_page()
    {
        using var f = new ShopFixture();
        var ui = f.OpenLaptop();
        var oats = f.Entry("Rolled Oats");
        f.Press(oats._plus);
        // The store page is already selected, so the quantity of 1 survives this second opening.
        ui.OnClick_Open();
        Assert.Equal("1", oats._valueShow!.Text);
        f.Press(ui.closeBtn);
        f.Seconds(0.55f); // the screens slide away first
        // With no page selected, the next opening selects the store page anew and its entries
        // start from 0.
        Assert.Equal(-1, ui.curSideBtnActive);
        ui.OnClick_Open();
        Assert.Equal("0", oats._valueShow.Text);
    }
}
