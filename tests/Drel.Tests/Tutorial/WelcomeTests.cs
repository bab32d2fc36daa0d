/*
 * Boots the game from its first scene into the shop and checks the order in which name window,
 * welcome and movement lesson appear. Boot creates a world, clicks the start button and waits for
 * the shop; the test calls it twice. Both worlds use the same data folder, so the second shows
 * what the first one stored.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Tutorial;

/// <summary>The welcome of a new shop, met after the start screens and the shop's name.</summary>
public sealed class WelcomeTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// The random part gives each test instance its own folder, so a run never starts from another
    /// run's saved shop.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "drel-tests", "welcome-" + Guid.NewGuid().ToString("N"));
    World? world;

    public void Dispose()
    {
        // The world goes first, so it no longer uses the folder when that is deleted. A missing
        // folder also raises an IOException and is ignored.
        world?.Dispose();
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    (World w, ScriptedInput input) Boot()
    {
        world?.Dispose();
        var w = world = new World(new WorldOptions { DataPath = dataPath, Seed = 3 });
        var input = w.UseScriptedInput();
        GameBoot.Start(w, GameBoot.FirstScene);
        w.Run(3.1f, Dt);
        var start = w.FindObjectsOfType<UIButton>(true).First(b => b.Name == "StartButton");
        var c = start.Rect.ScreenRect.Center;
        input.Tap(c.X, c.Y);
        // Gives up after 10 seconds of game time; a shop that never loads then shows as a failed
        // lookup in the test, not as an endless loop.
        for (var t = 0f; t < 10 && w.Scenes.ActiveScene.Name != "shop"; t += Dt) w.Step(Dt);
        w.Run(0.3f, Dt);
        return (w, input);
    }

    [Fact]
    public void A_new_shop_is_welcomed_after_its_name_and_the_lesson_starts_once_the_welcome_is_dismissed_for_good()
    {
        var (w, input) = Boot();
        var welcome = w.FindObjectOfType<WelcomePanel>(includeInactive: true)!.SceneObject;
        var lesson = w.FindObjectOfType<TutorialVSController>()!;
        var login = w.FindObjectOfType<LoginPanel>()!;
        Assert.True(login.SceneObject.ActiveInHierarchy);
        // The name comes first, alone: a welcome under it showed its text through the name's window.
        Assert.False(welcome.ActiveSelf);
        // Later siblings are drawn on top, so the name window has to come after the welcome.
        Assert.True(login.Transform.GetSiblingIndex() > welcome.Transform.GetSiblingIndex());
        Assert.False(lesson.rotate!.ActiveSelf, "no hint under the name");
        input.PressKey(Key.Enter);
        w.Run(6 * Dt, Dt);
        Assert.False(login.SceneObject.ActiveSelf);
        Assert.True(welcome.ActiveSelf);
        Assert.False(lesson.rotate.ActiveSelf, "no hint under the welcome");

        input.PressKey(Key.Enter);
        w.Run(6 * Dt, Dt);
        Assert.False(welcome.ActiveSelf);
        Assert.False(DataRuntimeManager.Instance!.OtherData.ShowWelcome);
        Assert.True(lesson.rotate.ActiveSelf);
        w.SetFocus(false);

        (w, _) = Boot();
        Assert.False(w.FindObjectOfType<WelcomePanel>(includeInactive: true)!.SceneObject.ActiveSelf);
    }
}
