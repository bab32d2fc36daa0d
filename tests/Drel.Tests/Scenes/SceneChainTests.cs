/*
 * Plays the game's opening scenes in a simulated world, from the splash through the start button
 * and loading bar to the shop, and checks what the player meets at each stage. Boot comes first in
 * a test, because the helpers work on the world and the scripted input that it stores in fields.
 * Tests move time by stepping the world in fixed frames, so a wait is counted in simulated
 * seconds. The usual way to the shop is to run 3.1 s to get past the splash, click StartButton and
 * step until the active scene is "shop".
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Scenes;

/// <summary>Splash, start button, loading bar, the first app-open advert and the name panel, played through.</summary>
public sealed class SceneChainTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and no case reads saves or prefs left by another.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "drel-ads-tests", "chain-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until Boot runs, which is why Dispose uses a null check for a test that failed
    /// before the world existed.
    /// </summary>
    World world = null!;
    ScriptedInput input = null!;

    /// <summary>
    /// The order matters here: Ensure creates the managers, the day and launcher are then written
    /// into their data, and the scene starts last, so the first scene already sees them. The
    /// launcher value "done" makes a returning player, the empty default a new one.
    /// </summary>
    World Boot(int passedDay = 0, string launcher = "", bool offline = false, string scene = GameBoot.FirstScene)
    {
        world = new World(new WorldOptions { DataPath = dataPath, Seed = 3 });
        input = world.UseScriptedInput();
        GameManagers.Ensure(world, new GameOptions { Adverts = true, Offline = offline });
        var data = DataRuntimeManager.Instance!;
        data.dailyData.PassedDay = passedDay;
        data.ShopData.Launcher = launcher;
        // With the fill rate at 1 an advert request does not go unfilled by chance, so the tests
        // that expect a card or a native advert come out the same on each run.
        world.FindObjectOfType<HouseAdNetwork>()!.settings.network.fillRate = 1f;
        GameBoot.Start(world, scene);
        return world;
    }

    public void Dispose()
    {
        // The world goes first, so that files it holds open are closed before their folder is
        // deleted. A missing folder or a file still in use raises an IOException, which is
        // swallowed so that cleaning up cannot fail a test.
        world?.Dispose();
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    string Active => world.Scenes.ActiveScene.Name;

    /// <summary>
    /// Taps the middle of the button on the screen, so the click takes the same way through the
    /// input as a player's. The four frames let the tap and a scene change it causes happen before
    /// the caller asserts.
    /// </summary>
    void Click(UIButton b)
    {
        var c = b.Rect.ScreenRect.Center;
        input.Tap(c.X, c.Y);
        world.Run(4 * Dt, Dt);
    }

    /// <summary>
    /// The condition is checked before each step and once more in the assert, so a condition with
    /// side effects must bear being called again after it has returned true. A limit of 10 allows
    /// about 600 steps before the test fails.
    /// </summary>
    void RunUntil(Func<bool> done, float limit)
    {
        for (var t = 0f; t < limit && !done(); t += Dt) world.Step(Dt);
        Assert.True(done(), "timed out");
    }

    /// <summary>
    /// Inactive buttons are searched too, and First throws when the name is missing, so a renamed
    /// button fails here and not at the click.
    /// </summary>
    UIButton Button(string name) => world.FindObjectsOfType<UIButton>(true).First(b => b.Name == name);

    [Fact]
    public void The_splash_waits_3_seconds_then_the_start_button_leads_to_the_loading_scene()
    {
        Boot();
        Assert.Equal("splash", Active);
        // Stops 0.1 s short of the 3 s wait; the next 0.15 s ends at 3.05 s, about three frames
        // past it, which leaves room for rounding.
        world.Run(2.9f, Dt);
        Assert.Equal("splash", Active);
        world.Run(0.15f, Dt);
        Assert.Equal("start", Active);
        Click(Button("StartButton"));
        Assert.Equal("loading", Active);
    }

    [Fact]
    public void The_title_plays_its_music_at_the_stored_music_volume_and_has_the_music_and_sound_icons()
    {
        Boot();
        world.Run(3.1f, Dt);
        Assert.Equal("start", Active);
        var player = world.FindObjectOfType<DrelAudio>()!;
        Assert.True(player.MusicBg!.IsPlaying);
        // A new player's keys are written full, so the title is not silent.
        Assert.Equal(1f, player.MusicBg.Volume);
        var icons = world.FindObjectsOfType<Quendari.Helper.DrelVolumeData>().ToList();
        // Sorted by enum value, so the test does not depend on the order in which the icons are
        // found.
        Assert.Equal([Quendari.Enum.VolumeMode.music, Quendari.Enum.VolumeMode.sound], icons.Select(t => t.Mode).Order());
        icons.Single(t => t.Mode == Quendari.Enum.VolumeMode.music).TakeAction();
        world.Step(Dt);
        Assert.Equal(0f, player.MusicBg.Volume);
        Assert.Equal(0f, world.Prefs.GetFloat("DrelMusic"));
    }

    [Fact]
    public void The_loading_bar_counts_22_24_and_on_then_jumps_to_100_before_the_shop_appears()
    {
        Boot();
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        var labels = new List<string>();
        var started = world.Time.UnscaledTime;
        // A text is added when it differs from the last one, so the list holds each step once, in
        // order. The 10 s limit ends the loop if loading hangs, and the check for the shop then
        // fails.
        while (Active == "loading" && world.Time.UnscaledTime - started < 10)
        {
            var text = world.FindObjectOfType<ProgressBar>()?.text?.Text;
            if (text != null && (labels.Count == 0 || labels[^1] != text)) labels.Add(text);
            world.Step(Dt);
        }
        Assert.Equal("shop", Active);
        Assert.Equal(["Loading 22%", "Loading 24%", "Loading 26%"], labels.Take(3));
        Assert.Equal("Loading 100%", labels[^1]);
        // The entry before the last is the final value of the steady climb. The range cuts the
        // leading word and the percent sign, so "Loading 80%" gives 80.
        var beforeFull = int.Parse(labels[^2]["Loading ".Length..^1]);
        // From 22 in steps of 2 the climb meets 80 after 29 steps, and 82 allows one step more. At
        // 0.1 s each, 29 steps take 2.9 s, or about 3.4 s with the closing half second, which fits
        // the time range at the end.
        Assert.InRange(beforeFull, 80, 82);
        // Every step is about 2 %.
        for (var i = 1; i < labels.Count - 1; i++)
            Assert.InRange(int.Parse(labels[i]["Loading ".Length..^1]) - int.Parse(labels[i - 1]["Loading ".Length..^1]), 1, 3);
        // 0.1 s a step from 22 % to 80 %, then a frame and half a second.
        Assert.InRange(world.Time.UnscaledTime - started, 3.3f, 4.2f);
    }

    [Theory]
    [InlineData(0.22f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_bar_scales_its_image_across_and_its_pixels_per_unit_by_half_the_value(float value)
    {
        Boot();
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        var bar = world.FindObjectOfType<ProgressBar>()!;
        // Set directly and read back without a step in between, so the loading run cannot move the
        // bar before the checks.
        bar.SetValue(value);
        Assert.Equal(new System.Numerics.Vector3(value, 1, 1), bar.image!.Transform.LocalScale);
        Assert.Equal(value * 0.5f, bar.image.PixelsPerUnitMultiplier);
        // It grows from the track's left edge.
        var track = bar.image.Transform.Parent!.SceneObject.GetComponent<UIImage>()!.Rect.ScreenRect;
        var shown = bar.image.Rect.ScreenRect;
        // The bar lies 4 units inside its track on both sides: a track 408 wide would show 200 at
        // a value of 0.5.
        Assert.Equal(track.X + 4, shown.X, 0.5f);
        Assert.Equal((track.Width - 8) * value, shown.Width, 0.5f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_first_app_open_advert_is_asked_for_before_the_shop_only_after_the_first_day(int passedDay, bool asked)
    {
        // A returning player, so the name panel plays no part in this test.
        Boot(passedDay, launcher: "done");
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        var analytics = AnalyticsManager.Instance!;
        var screen = world.FindObjectOfType<HouseAdScreen>(true)!;
        // Stays null if the advert is not asked for, which is the result expected on day 0.
        string? sceneWhenAsked = null;
        var cardSeen = false;
        RunUntil(() =>
        {
            if (sceneWhenAsked == null && analytics.Recent.Any(e => e.Name == "HouseAds_AOA_PassedLogic" && e.Param("Placement") == "Open_game")) sceneWhenAsked = Active;
            if (screen.CardOpen)
            {
                cardSeen = true;
                // The shop waits behind the card until the player closes it.
                Assert.Equal("loading", Active);
                // Without this close the card would hold the loading scene and the run would time
                // out.
                if (screen.CanClose) screen.OnClick_Close();
            }
            return Active == "shop";
        }, 10);
        Assert.Equal(asked ? "loading" : null, sceneWhenAsked);
        Assert.Equal(asked, cardSeen);
        // The shop must start at normal speed, whether or not a card was open on the way.
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_new_game_names_its_shop_and_the_name_shows_on_the_hud_and_the_board()
    {
        Boot();
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        RunUntil(() => Active == "shop", 10);
        world.Run(0.2f, Dt);
        var panel = world.FindObjectOfType<LoginPanel>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        var field = panel.fieldValue!;
        Assert.Equal("Drel Mart", field.Text);

        // Spaces alone do not count as a name, so the confirm button hides.
        field.Text = "   ";
        world.Run(2 * Dt, Dt);
        Assert.False(panel.BtnVerifie!.SceneObject.ActiveSelf);

        field.Text = "";
        var c = field.Rect.ScreenRect.Center;
        // The tap gets two frames to focus the field before the text arrives.
        input.Tap(c.X, c.Y).Wait(2).Type("Corner Store");
        world.Run(6 * Dt, Dt);
        Assert.Equal("Corner Store", field.Text);
        Assert.True(panel.BtnVerifie.SceneObject.ActiveSelf);
        Click(panel.BtnVerifie);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("Corner Store", DataRuntimeManager.Instance!.ShopData.ShopName);
        Assert.Equal("Corner Store", DrelController.Instance!.NameStore!.Text);
        var board = world.FindObjectOfType<ShopFrontName>()!;
        // The board shows its name as a picture, so the test looks for the name, in capitals, in
        // the texture's own name.
        Assert.Contains("CORNER STORE", board.board!.Material!.Texture!.Name);
    }

    // The offered name is selected: typed text replaces it, erasing clears it, End keeps it to edit.
    [Theory]
    [InlineData(null, "Corner", "Corner")]
    [InlineData("End", "s", "Drel Marts")]
    [InlineData("Home", "My ", "My Drel Mart")]
    [InlineData("Backspace", "Deli", "Deli")]
    public void The_name_panel_takes_typing_at_once_and_Enter_confirms_it(string? first, string typed, string named)
    {
        Boot();
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        RunUntil(() => Active == "shop", 10);
        world.Run(0.2f, Dt);
        var panel = world.FindObjectOfType<LoginPanel>()!;
        Assert.True(panel.fieldValue!.IsFocused);
        Assert.True(panel.fieldValue.AllSelected);

        // No click on the field: the keyboard goes to it, and Enter confirms what it holds.
        if (first != null) input.PressKey(Enum.Parse<Key>(first)).Wait(2);
        // The waits put the first key, the text and Enter in different frames, so that End, for
        // example, has dropped the selection before "s" arrives and makes "Drel Marts".
        input.Type(typed).Wait(2).PressKey(Key.Enter);
        world.Run(8 * Dt, Dt);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(named, DataRuntimeManager.Instance!.ShopData.ShopName);
    }

    [Fact]
    public void A_returning_player_goes_from_start_into_the_shop_without_the_name_panel()
    {
        Boot(launcher: "done");
        world.Run(3.1f, Dt);
        Click(Button("StartButton"));
        RunUntil(() => Active == "shop", 10);
        world.Run(0.2f, Dt);
        Assert.Null(world.FindObjectOfType<LoginPanel>());
    }

    [Fact]
    public void Starting_in_the_shop_shows_no_name_panel()
    {
        // The launcher is left empty as for a new player, so this shows that the name panel
        // depends on the way through the start scene and not on the saved data alone.
        Boot(scene: GameBoot.ShopScene);
        world.Run(0.2f, Dt);
        Assert.Equal("shop", Active);
        Assert.Null(world.FindObjectOfType<LoginPanel>());
    }

    [Fact]
    public void Offline_the_blocking_screen_comes_back_a_second_after_retry_and_close_does_nothing()
    {
        Boot(offline: true);
        world.Run(0.1f, Dt);
        var screen = world.FindObjectOfType<InternetCheckingScreen>(true)!;
        Assert.True(screen.IsShown);
        Click(Button("Retry"));
        Assert.False(screen.IsShown);
        // The click itself ran four frames, so the two checks fall at about 0.87 s and 1.17 s
        // after Retry, on either side of the one second.
        world.Run(0.8f, Dt);
        Assert.False(screen.IsShown);
        world.Run(0.3f, Dt);
        Assert.True(screen.IsShown);
        Click(Button("Close"));
        Assert.True(screen.IsShown);

        // The start scene's note shows while offline.
        screen.Hide();
        world.Run(3f, Dt);
        Assert.Equal("start", Active);
        Assert.True(world.Find("OfflinePanel") != null);
        // Note and native advert exclude each other: the online test expects the reverse of these
        // two lines.
        Assert.Null(world.Find("NativeAd"));
    }

    [Fact]
    public void Online_the_blocking_screen_never_shows()
    {
        Boot();
        world.Run(4f, Dt);
        Assert.False(world.FindObjectOfType<InternetCheckingScreen>(true)!.IsShown);
        Assert.Null(world.Find("OfflinePanel"));
        // The start scene's native advert, filled from the loaded one.
        var native = world.Find("NativeAd");
        Assert.NotNull(native);
        Assert.NotEqual("", native.Transform.Find("HeadLine")!.SceneObject.GetComponent<UIText>()!.Text);
    }
}
