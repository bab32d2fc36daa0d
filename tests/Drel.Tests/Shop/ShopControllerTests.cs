/*
 * Checks the shop's controller through a full ShopFixture: start values, prices, catalogue
 * look-up, notices, the end of day, highlights and sound. Tests usually change the saved data or
 * call a shop method, advance the world and read the labels. The timed ones rely on exact waits,
 * so changing an animation's length means working their numbers out again. A second class at the
 * end checks a separate level bar that is fed with gains directly.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>
/// Each test builds its own fixture, so saved data does not pass from one to the next unless they
/// are given the same folder.
/// </summary>
public class ShopControllerTests
{
    /// <summary>A product nothing in a new game has priced yet.</summary>
    const string Product = "Golden Honey";

    [Fact]
    public void A_new_game_shows_the_starting_cash_energy_and_level_and_does_the_first_run_set_up()
    {
        using var f = new ShopFixture();
        Assert.Equal("150.00", f.Shop.CashValue!.Text);
        Assert.Equal("10", f.Shop.EnergyValue!.Text);
        Assert.Equal("STORE LEVEL 1", f.Shop.StoreLevel!.Text);
        Assert.Equal("done", f.ShopData.Launcher);
        Assert.Equal(new ShopDataRuntime.Color(0.215f, 0.215f, 0.215f, 1f), f.ShopData.shopColor);
        Assert.Contains(f.Shop.defaultLicenseSO!.NameLicense, f.ShopData.unlockedLicenses);
        Assert.True(f.Shop.IsStartGame);
    }

    [Fact]
    public void A_second_run_keeps_the_saved_shop_colour_and_owns_the_default_licence_once()
    {
        var path = ShopFixture.NewDataPath();
        // keepData leaves the folder in place when the first fixture is disposed; the second one
        // opens it.
        using (var first = new ShopFixture(path, keepData: true))
        {
            first.ShopData.shopColor = new ShopDataRuntime.Color(0.5f, 0.1f, 0.9f, 1f);
            // Comes after the colour change and before disposal. The second fixture can only see
            // the colour if it has been written to the folder by then.
            first.World.SetFocus(false);
        }
        using var second = new ShopFixture(path);
        Assert.Equal(new ShopDataRuntime.Color(0.5f, 0.1f, 0.9f, 1f), second.ShopData.shopColor);
        // Single with an expected value asks for exactly one equal entry, so adding the default
        // licence again on the second start would fail.
        Assert.Single(second.ShopData.unlockedLicenses, second.Shop.defaultLicenseSO!.NameLicense);
    }

    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(2.5f, 0.75f)]
    [InlineData(4.8f, 1.44f)]
    public void A_product_never_priced_starts_at_three_tenths_of_its_market_price(float market, float expected)
    {
        using var f = new ShopFixture();
        var item = f.Shop.GetItemSO(Product)!;
        // The price follows from the market price alone: 2.5 * 0.3 = 0.75 and 4.8 * 0.3 = 1.44.
        item.PriceMarket = market;
        Assert.Equal(expected, f.Shop.GetCurrentPrice(Product));
        // Asking for the price also stores it, which is why the cache holds it now.
        Assert.Equal(expected, f.ShopData.GetCachedPriceOf(Product));
    }

    [Fact]
    public void A_cached_price_wins_over_a_changed_catalogue_and_a_price_of_zero_or_less_counts_as_none()
    {
        using var f = new ShopFixture();
        var item = f.Shop.GetItemSO(Product)!;
        item.PriceMarket = 10;
        Assert.Equal(3f, f.Shop.GetCurrentPrice(Product));
        item.PriceMarket = 20;
        // Three tenths of 20 would be 6, but the stored 3 is returned.
        Assert.Equal(3f, f.Shop.GetCurrentPrice(Product));

        // With zero stored the price is worked out afresh from the current market price: 20 * 0.3
        // = 6.
        f.ShopData.SetCachedPriceOf(Product, 0);
        Assert.Equal(6f, f.Shop.GetCurrentPrice(Product));
        f.ShopData.SetCachedPriceOf(Product, -2);
        Assert.Equal(6f, f.Shop.GetCurrentPrice(Product));
    }

    [Fact]
    public void The_catalogue_look_up_walks_the_tabs_in_order_and_takes_the_first_equal_name()
    {
        using var f = new ShopFixture();
        var computer = f.Scene.Computer;
        var first = new ShopItemSO { NameItem = "Tea" };
        var second = new ShopItemSO { NameItem = "Tea" };
        var other = new ShopItemSO { NameItem = "tea" };
        var tabA = new SceneObject("A").AddComponent<ComputerButtons>();
        var tabB = new SceneObject("B").AddComponent<ComputerButtons>();
        // The lower-case record stands first, so finding the other one under "Tea" shows that case
        // counts.
        tabA.ItemSO = [other, first];
        tabB.ItemSO = [second];
        // Replaces the shop's own tabs. "Tea" is in both, and the one in the earlier tab wins.
        computer.COMP = [tabA, tabB];

        Assert.Same(first, f.Shop.GetItemSO("Tea"));
        Assert.Same(other, f.Shop.GetItemSO("tea"));
        Assert.Null(f.Shop.GetItemSO("Coffee"));
        Assert.Null(f.Shop.GetItemSO(null));
    }

    [Fact]
    public void The_registry_holds_every_catalogue_record()
    {
        using var f = new ShopFixture();
        var catalogue = Catalogue.Get(f.World);
        // Same, not Equal: the look-up must hand back the catalogue's own object. It also means no
        // two records may share a name, or the later one would fail here.
        foreach (var item in catalogue.Products.Concat(catalogue.Furniture))
            Assert.Same(item, f.Shop.GetItemSO(item.NameItem));
    }

    [Fact]
    public void A_notice_rises_fades_and_hides_and_a_new_one_replaces_it_at_once()
    {
        using var f = new ShopFixture();
        var label = f.Shop.textNotify!;
        f.Shop.ShowNotifyText("NOT ENOUGH MONEY");
        // Read before any step, so the label is put at its start height by the call itself.
        Assert.Equal(-75f, label.Transform.LocalPosition.Y, 3);
        f.Step();
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("NOT ENOUGH MONEY", label.Text);

        f.Seconds(0.7f);
        Assert.True(label.Transform.LocalPosition.Y > -75f);
        // Replaces the first notice part way through its rise, about 0.7 s after it began.
        f.Shop.ShowNotifyText("FULL");
        f.Step();
        Assert.Equal("FULL", label.Text);
        Assert.True(label.Transform.LocalPosition.Y < 0, "the new notice starts again from below");

        f.Seconds(1.0f);
        // The first notice would now be about 1.7 s old. The second is gone by 1.6 s, so a
        // leftover end of the first would have hidden the label by now.
        Assert.True(label.SceneObject.ActiveSelf, "the first notice's end does not hide the second");
        f.Seconds(0.6f);
        Assert.False(label.SceneObject.ActiveSelf);
        // The label rests at the top of its rise, having gone from -75 to 100.
        Assert.Equal(100f, label.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_second_cash_gain_shows_at_full_alpha_and_the_first_fade_never_hides_it()
    {
        using var f = new ShopFixture();
        var group = f.Shop.CashChangedGroup!;
        Assert.False(group.SceneObject.ActiveSelf);

        f.Shop.ShowCashChange(12.5f);
        Assert.Equal("+12.50$", f.Shop.CashChangedText!.Text);
        f.Seconds(1.5f);
        Assert.True(group.Alpha < 1f);

        // The first gain is already fading here; the new one must set the alpha back to 1 at once.
        f.Shop.ShowCashChange(3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("+3.00$", f.Shop.CashChangedText.Text);
        f.Seconds(0.9f);
        // The first gain would be 2.4 s old and the second is 0.9 s old. A gain is hidden within
        // 2.2 s, so only a cancelled first fade leaves the group showing at full alpha.
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        f.Seconds(1.3f);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_cash_label_keeps_two_decimals_with_a_point()
    {
        using var f = new ShopFixture();
        f.ShopData.Cash = 2.5f;
        f.Step();
        Assert.Equal("2.50", f.Shop.CashValue!.Text);
        f.ShopData.Cash = 1234.567f;
        // Setting the cash does not touch the label in this test's terms; the step carries it
        // over. 1234.567 is rounded to 1234.57.
        f.Step();
        Assert.Equal("1234.57", f.Shop.CashValue.Text);
    }

    [Fact]
    public void The_level_bar_fills_with_the_experience_of_the_current_level()
    {
        using var f = new ShopFixture();
        var need = DataConfigManager.Instance!.GetLeveDataConfig(1)!.expToLevelUp;
        f.ShopData.Exp = need / 2;
        f.Shop.LevelInformations();
        // The halving stands in both the saved value and the expected one, so any rounding in it
        // cancels out.
        Assert.Equal((need / 2) / (float)need, f.Shop.LevelValueFill!.FillAmount, 4);

        // The experience is unchanged, yet at level 999 the bar must be full.
        f.ShopData.Level = 999;
        f.Shop.LevelInformations();
        Assert.Equal("STORE LEVEL 999", f.Shop.StoreLevel!.Text);
        Assert.Equal(1f, f.Shop.LevelValueFill.FillAmount);
    }

    [Fact]
    public void The_end_of_day_is_raised_once_and_waits_for_the_last_customer()
    {
        using var f = new ShopFixture();
        var spawner = new FakeSpawner { Inside = 1 };
        f.Shop.drelNPC = spawner;
        f.Shop.EndDay();
        Assert.True(f.Shop.IsEndDay);
        Assert.True(f.OtherData.IsEndDay);
        Assert.True(f.Linker.EndDayBtn.IsShown());

        // With one customer inside, the press is refused: a notice appears and the button stays.
        f.Linker.EndDayBtn!.Press();
        Assert.Equal("THERE ARE STILL CUSTOMERS IN THE STORE.", f.Shop.textNotify!.Text);
        Assert.True(f.Linker.EndDayBtn.IsShown());

        spawner.Inside = 0;
        f.Shop.EndDay();
        // EndDay has run twice, yet the button holds one listener; a second would handle a single
        // press twice.
        Assert.Equal(1, f.Linker.EndDayBtn.OnClick.ListenerCount);
        f.Linker.EndDayBtn.Press();
        Assert.False(f.Linker.EndDayBtn.IsShown());
        Assert.False(f.OtherData.OnFirstDay);

        f.Shop.ContinueDay();
        // ContinueDay clears the flag that EndDay raised.
        Assert.False(f.Shop.IsEndDay);
    }

    [Fact]
    public void Night_falling_while_the_player_is_at_the_register_keeps_the_end_of_day_button_hidden()
    {
        using var f = new ShopFixture();
        // Set before EndDay, because the button's visibility is decided there. The day still ends;
        // only the button is held back.
        f.OtherData.IsPlayerLocked = true;
        f.Shop.EndDay();
        Assert.True(f.OtherData.IsEndDay);
        Assert.False(f.Linker.EndDayBtn.IsShown());
    }

    [Fact]
    public void The_expansion_blockers_stand_until_their_expansion_is_bought()
    {
        using var f = new ShopFixture();
        Assert.All(f.Scene.ExpansionBlockers, b => Assert.True(b.ActiveSelf));
        f.ShopData.ExpandedLevel = 1;
        // Applies the saved level to the blockers: level 1 removes the one at index 0 and leaves
        // index 1 standing.
        f.Shop.UpdateBoxsRoom();
        Assert.False(f.Scene.ExpansionBlockers[0].ActiveSelf);
        Assert.True(f.Scene.ExpansionBlockers[1].ActiveSelf);
    }

    [Fact]
    public void The_selection_moves_the_highlight_and_selecting_the_same_object_again_keeps_it_on()
    {
        using var f = new ShopFixture();
        var sign = f.Scene.Sign;
        var door = f.Scene.MainDoor;
        f.Linker.SelectInteractObject(sign);
        // Repeated on purpose: clearing the old selection after lighting the new one would switch
        // the same object off.
        f.Linker.SelectInteractObject(sign);
        Assert.True(sign.IsHighlighted);
        f.Linker.SelectInteractObject(door);
        Assert.False(sign.IsHighlighted);
        Assert.True(door.IsHighlighted);
        // Null is a valid selection and means that nothing is highlighted.
        f.Linker.SelectInteractObject(null);
        Assert.False(door.IsHighlighted);

        f.Linker.SetProgress(0.4f);
        Assert.True(f.Linker.progress!.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, f.Linker.progress.FillAmount);
        // A negative progress hides the bar, while 0.4 shows it and becomes its fill amount.
        f.Linker.SetProgress(-1);
        Assert.False(f.Linker.progress.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_music_off_the_background_pauses_and_everything_is_silent()
    {
        using var f = new ShopFixture();
        // SetMusic takes no value and flips the setting, so the first call turns music off and the
        // second turns it on. enableDisableSound then applies it.
        f.OtherData.SetMusic();
        f.Shop.enableDisableSound();
        Assert.Equal(0f, f.World.Audio.ListenerVolume);
        var bg = DrelManager.Instance!.audioManager!.backgroundMS!;
        Assert.False(bg.IsPlaying);

        f.OtherData.SetMusic();
        f.Shop.enableDisableSound();
        Assert.Equal(1f, f.World.Audio.ListenerVolume);
        Assert.Equal(0.2f, bg.Volume);
        Assert.True(bg.IsPlaying);
    }
}

/// <summary>
/// Drives HUDControl on its own objects, with the fixture supplying the level configuration. The
/// gains add up from one call to the next, so the order of the calls matters.
/// </summary>
public class HudControlTests
{
    [Fact]
    public void The_second_level_bar_fills_and_steps_at_most_one_level_per_gain()
    {
        using var f = new ShopFixture();
        var hud = new SceneObject("HUDControl").AddComponent<HUDControl>();
        var bar = new SceneObject("Bar").AddComponent<UIImage>();
        hud.levelProgress = bar;
        hud.levelTxt = new SceneObject("Text").AddComponent<UIText>();
        f.Step();
        var configs = DataConfigManager.Instance!;
        var need1 = configs.GetLeveDataConfig(1)!.expToLevelUp;
        var need2 = configs.GetLeveDataConfig(2)!.expToLevelUp;

        hud.ChangeValueOfLevelProgres(1);
        Assert.Equal(1f / need1, bar.FillAmount, 4);
        Assert.Equal("Store Level 1", hud.levelTxt.Text);

        // The total is now exactly need1: the bar is full but the level stays at 1, so reaching
        // the need does not yet move it on.
        hud.ChangeValueOfLevelProgres(need1 - 1);
        Assert.Equal(1f, bar.FillAmount, 4);
        Assert.Equal(1, hud.TempLevel);

        // Three times the need of level 2 in one gain still raises the level by just one, and the
        // fill stops at 1.
        hud.ChangeValueOfLevelProgres(need2 * 3);
        Assert.Equal(2, hud.TempLevel);
        Assert.Equal("Store Level 2", hud.levelTxt.Text);
        Assert.Equal(1f, bar.FillAmount);
    }

}
