/*
 * Tests how pointer presses become click and hold calls on scene objects. TouchWorld builds a
 * world with scripted input, a camera and two boxes, and records what the listener receives. A
 * test queues input, advances frames of 1/60 s and reads Calls, or Hits when only calls with an
 * object matter. The listener may also be called with no object, so an empty Calls is a stricter
 * demand than an empty Hits.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Player;

/// <summary>The touch dispatcher alone: a camera looking at two boxes, the pointer free.</summary>
public sealed class TouchWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>
    /// A fresh folder name for each instance keeps saved data of one world from being read by
    /// another.
    /// </summary>
    readonly string path = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N"));

    public TouchWorld()
    {
        World = new World(new WorldOptions { DataPath = path });
        Input = World.UseScriptedInput();
        using (World.BeginBuild())
        {
            var cam = new SceneObject("Camera");
            Camera = cam.AddComponent<Camera>();
            // A lies straight ahead of the camera and so under the middle of the screen, which the
            // crosshair test needs. B is 2.5 to the side, to give a second target.
            A = Box("A", new Vector3(0, 0, 5));
            B = Box("B", new Vector3(2.5f, 0, 5));
            Touch = new SceneObject("Touch").AddComponent<InputTouch>();
            // Both boxes are 5 deep, well within this reach.
            Touch.distance = 20;
        }
        Touch.AddListener((o, t) => Calls.Add((o, t)), InputTouch.InputAction.Click);
        // One frame is run before the test body gets control. Tests that judge the raw call list
        // clear it first, since setup may have added to it.
        Step();
    }

    static SceneObject Box(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        return o;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public Camera Camera { get; }
    public InputTouch Touch { get; }
    public SceneObject A { get; }
    public SceneObject B { get; }
    public List<(SceneObject? obj, float time)> Calls { get; } = new();

    /// <summary>
    /// Projects the object's present position, so it has to be asked again after the object or
    /// camera moves. The depth in the third component is dropped.
    /// </summary>
    public Vector2 ScreenOf(SceneObject o)
    {
        var p = Camera.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A pixel next to the corner of the screen, where neither box is drawn.
    /// </summary>
    public Vector2 Sky => new(5, 5);

    public void Step(int n = 1)
    {
        for (var i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>Calls that carried an object.</summary>
    public List<(SceneObject? obj, float time)> Hits => Calls.Where(c => c.obj != null).ToList();

    public void Dispose()
    {
        // The world goes first so that it is done with its folder. A folder that was never created
        // raises DirectoryNotFoundException, which is an IOException and is passed over here.
        World.Dispose();
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}

public class InputTouchTests
{
    /// <summary>
    /// The rows place the limit between 12 frames (0.2 s), which still click, and 18 frames (0.3
    /// s), which don't. The last two show that both ends of the press must be on the same object.
    /// </summary>
    [Theory]
    // frames held down before the release (each 1/60 s), where it is pressed and released, and whether it clicks
    [InlineData(1, "A", "A", true)]
    [InlineData(6, "A", "A", true)]
    [InlineData(12, "A", "A", true)] // an unhurried mouse click
    [InlineData(18, "A", "A", false)]
    [InlineData(40, "A", "A", false)]
    [InlineData(1, "A", "B", false)]
    [InlineData(1, "sky", "A", false)]
    public void A_click_is_a_short_press_and_release_on_the_same_object(int frames, string pressOn, string releaseOn, bool clicks)
    {
        using var w = new TouchWorld();
        Vector2 At(string n) => n == "A" ? w.ScreenOf(w.A) : n == "B" ? w.ScreenOf(w.B) : w.Sky;
        var down = At(pressOn);
        var up = At(releaseOn);
        w.Input.Then(s => { s.PointerPosition = down; s.Buttons = PointerButtons.Primary; });
        // The press takes up the first frame, so frames - 1 more are waited; for 1 the release
        // follows on the next frame.
        w.Input.Wait(frames - 1);
        w.Input.Then(s => { s.PointerPosition = up; s.Buttons = PointerButtons.None; });
        // The three extra frames let the release be handled, and would reveal a click that is
        // reported twice.
        w.Step(frames + 3);

        Assert.Equal(clicks ? 1 : 0, w.Hits.Count);
        if (clicks) Assert.Same(w.A, w.Hits[0].obj);
        Assert.True(w.Calls.Count > w.Hits.Count, "the listener hears every frame, with no object when nothing qualifies");
    }

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_counts()
    {
        using var w = new TouchWorld();
        var at = w.ScreenOf(w.A);
        w.Input.Click(at.X, at.Y);
        w.Step(3);
        // A dispatcher that only looked at whether the button is down in a frame would miss this
        // press. One hit over three frames also rules out a repeat.
        Assert.Single(w.Hits);
        Assert.Same(w.A, w.Hits[0].obj);
    }

    [Fact]
    public void A_hold_counts_after_a_fifth_of_a_second_and_its_time_runs_from_there()
    {
        using var w = new TouchWorld();
        // Takes the place of the click listener from the setup, so from here on Calls holds hold
        // reports only.
        w.Touch.AddListener((o, t) => w.Calls.Add((o, t)), InputTouch.InputAction.Hold);
        w.Calls.Clear();
        var at = w.ScreenOf(w.A);
        w.Input.Then(s => { s.PointerPosition = at; s.Buttons = PointerButtons.Primary; });
        // 11 frames are 0.183 s, just short of the 0.2 s that a hold needs.
        w.Step(11);
        Assert.Empty(w.Hits);

        w.Step(30);
        var hits = w.Hits;
        // 41 frames are down in all and about 12 go into the delay, leaving 29; the range allows
        // for a frame or two at the edges.
        Assert.InRange(hits.Count, 29, 31);
        Assert.All(hits, h => Assert.Same(w.A, h.obj));
        // The time starts at the first hit and not at the press: 30 hits give 0.5 s, although the
        // button has been down longer.
        Assert.Equal(hits.Count * TouchWorld.Dt, hits[^1].time, 3);
    }

    [Fact]
    public void A_finger_that_drifts_more_than_a_pixel_does_not_hold()
    {
        using var w = new TouchWorld();
        w.Touch.AddListener((o, t) => w.Calls.Add((o, t)), InputTouch.InputAction.Hold);
        var at = w.ScreenOf(w.A);
        w.Input.Then(s => { s.PointerPosition = at; s.Buttons = PointerButtons.Primary; });
        w.Input.Wait(3);
        // The drift comes after a few frames, before the hold has begun. The 40 frames that follow
        // would be plenty for one, so the movement alone must have ruled it out.
        w.Input.Then(s => s.PointerPosition = at + new Vector2(2, 0));
        w.Step(40);
        Assert.Empty(w.Hits);
    }

    [Fact]
    public void A_hold_that_slides_off_its_object_starts_its_time_again()
    {
        using var w = new TouchWorld();
        w.Touch.AddListener((o, t) => w.Calls.Add((o, t)), InputTouch.InputAction.Hold);
        var at = w.ScreenOf(w.A);
        w.Input.Then(s => { s.PointerPosition = at; s.Buttons = PointerButtons.Primary; });
        w.Step(30);
        Assert.NotEmpty(w.Hits);
        // The object is moved instead of the pointer, because pointer drift has a rule of its own
        // and would blur what is tested.
        w.A.Transform.Position += new Vector3(0, 10, 0);
        w.Step(2);
        w.A.Transform.Position -= new Vector3(0, 10, 0);
        w.Calls.Clear();
        w.Step(3);
        // Three frames after the return the time may be 0.05 s at most. Had it run on from the
        // first 30 frames, it would be well above that.
        Assert.True(w.Hits[^1].time <= 3 * TouchWorld.Dt + 1e-4f);
    }

    [Fact]
    public void The_last_listener_wins_and_a_removed_one_hears_nothing()
    {
        using var w = new TouchWorld();
        var second = new List<SceneObject?>();
        w.Touch.AddListener((o, _) => second.Add(o), InputTouch.InputAction.Click);
        w.Calls.Clear();
        w.Input.Tap(w.ScreenOf(w.A).X, w.ScreenOf(w.A).Y);
        w.Step(3);
        // Not even a call without an object may reach the replaced listener, hence Calls and not
        // Hits.
        Assert.Empty(w.Calls);
        Assert.Contains(w.A, second);

        // Takes no argument, as there is just one listener to remove.
        w.Touch.RemoveListener();
        second.Clear();
        w.Step(2);
        Assert.Empty(second);
        Assert.False(w.Touch.hasListener);
    }

    [Fact]
    public void While_a_panel_blocks_world_taps_no_listener_is_called()
    {
        using var w = new TouchWorld();
        var panel = new SceneObject("Panel");
        // Adding the component to an active panel is enough to block taps; no frame has to pass
        // before the flag changes.
        panel.AddComponent<EnableInteract>();
        Assert.False(InputTouch.CAN_INTERACT);
        w.Calls.Clear();
        w.Input.Tap(w.ScreenOf(w.A).X, w.ScreenOf(w.A).Y);
        w.Step(3);
        Assert.Empty(w.Calls);

        panel.SetActive(false);
        Assert.True(InputTouch.CAN_INTERACT);
        w.Input.Tap(w.ScreenOf(w.A).X, w.ScreenOf(w.A).Y);
        w.Step(3);
        // Exactly one hit: the tap made while blocked must be lost, not kept and delivered once
        // the panel closes.
        Assert.Single(w.Hits);
    }

    [Fact]
    public void Closing_one_of_two_panels_keeps_world_taps_blocked()
    {
        using var w = new TouchWorld();
        var a = new SceneObject("Panel A");
        a.AddComponent<EnableInteract>();
        var b = new SceneObject("Panel B");
        b.AddComponent<EnableInteract>();
        a.SetActive(false);
        // The block has to last until the last open panel closes. A plain flag reset by whichever
        // panel closes first would fail here.
        Assert.False(InputTouch.CAN_INTERACT);
        b.SetActive(false);
        Assert.True(InputTouch.CAN_INTERACT);
    }

    [Fact]
    public void The_tap_key_clicks_what_the_crosshair_covers()
    {
        using var w = new TouchWorld();
        // With the cursor locked the target is what lies under the middle of the screen, so no
        // pointer position is set and A must be the one hit.
        w.World.Input.CursorLocked = true;
        w.Input.PressKey(InputTouch.TapKey);
        w.Step(3);
        Assert.Single(w.Hits);
        Assert.Same(w.A, w.Hits[0].obj);
    }
}
