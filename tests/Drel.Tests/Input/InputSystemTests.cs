/*
 * Drives a World with ScriptedInput and checks what InputSystem reports after each step. A test
 * queues actions on script, calls W.Step once per frame and then reads W.Input, so the number and
 * order of steps decide which queued action is being seen. Down, up, text and scroll belong to a
 * single frame, while held keys and set axes last longer. Other tests swap in a source that
 * throws, or a component that reads input during its own update.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TestWorld tw = new();
    World W => tw.World;
    readonly ScriptedInput script;

    /// <summary>
    /// Field initialisers run before the constructor body, so tw and its world exist when the
    /// script is attached.
    /// </summary>
    public InputSystemTests() => script = W.UseScriptedInput();
    public void Dispose() => tw.Dispose();

    (bool held, bool down, bool up) KeyState(Key k) => (W.Input.GetKey(k), W.Input.GetKeyDown(k), W.Input.GetKeyUp(k));

    [Fact]
    public void A_key_held_for_two_frames_goes_down_once_and_up_once()
    {
        // Two held frames take three steps to play out: down and held, held only, then up. The
        // fourth step shows that the up is not repeated.
        script.PressKey(Key.E, frames: 2);
        var seen = new List<(bool, bool, bool)>();
        for (var i = 0; i < 4; i++) { W.Step(Dt); seen.Add(KeyState(Key.E)); }
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(W.Input.GetKey(Key.Q));
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_still_reports_down_and_up()
    {
        // The key is added to KeysPressed but not to KeysHeld, so it is already released when the
        // frame ends: held is false while down and up are both true.
        script.Then(f => f.KeysPressed.Add(Key.Space));
        W.Step(Dt);
        Assert.Equal((false, true, true), KeyState(Key.Space));
        W.Step(Dt);
        Assert.Equal((false, false, false), KeyState(Key.Space));
    }

    [Fact]
    public void A_button_pressed_and_released_between_two_frames_still_reports_down_and_up()
    {
        script.Click(100, 50);
        W.Step(Dt);
        Assert.False(W.Input.GetMouseButton(0));
        Assert.True(W.Input.GetMouseButtonDown(0));
        Assert.True(W.Input.GetMouseButtonUp(0));
        Assert.False(W.Input.GetMouseButtonDown(1));
        W.Step(Dt);
        Assert.False(W.Input.GetMouseButtonDown(0));
        Assert.False(W.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Named_axes_follow_the_source_and_on_screen_controls_add_to_them()
    {
        // HoldAxis lasts for the given number of frames, so Vertical is back at 0 on the third
        // step; a value from SetAxis stays until it is set again.
        script.HoldAxis("Vertical", 1f, frames: 2).SetAxis("RotationX", -0.5f);
        W.Step(Dt);
        Assert.Equal(1f, W.Input.GetAxis("Vertical"));
        Assert.Equal(-0.5f, W.Input.GetAxis("RotationX"));
        Assert.Equal(0f, W.Input.GetAxis("Horizontal"));
        W.Step(Dt);
        W.Step(Dt);
        Assert.Equal(0f, W.Input.GetAxis("Vertical"));

        W.Input.SetVirtualAxis("Horizontal", 0.25f);
        script.SetAxis("Horizontal", 0.5f);
        W.Step(Dt);
        // The virtual axis is added to the source's value: 0.5 + 0.25 = 0.75. Setting it to 0
        // leaves the source's 0.5 alone.
        Assert.Equal(0.75f, W.Input.GetAxis("Horizontal"));
        W.Input.SetVirtualAxis("Horizontal", 0);
        W.Step(Dt);
        Assert.Equal(0.5f, W.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_tap_is_one_frame_down_then_up_with_the_touch_counted_through_the_release()
    {
        // The script takes four steps: the move, the press, the release and the wait. Moving first
        // gives the tap a known starting point for MouseDelta.
        script.MoveTo(100, 50).Tap(200, 120).Wait();
        W.Step(Dt);
        Assert.Equal((false, false, 0), (W.Input.GetMouseButton(0), W.Input.GetMouseButtonDown(0), W.Input.TouchCount));

        W.Step(Dt);
        Assert.True(W.Input.GetMouseButtonDown(0));
        Assert.True(W.Input.GetMouseButton(0));
        Assert.Equal(new Vector2(200, 120), W.Input.MousePosition);
        // From (100, 50) to (200, 120) is a delta of (100, 70), reported in the same frame as the
        // press.
        Assert.Equal(new Vector2(100, 70), W.Input.MouseDelta);
        Assert.Equal((1, TouchPhase.Began), (W.Input.TouchCount, W.Input.PrimaryTouchPhase));

        W.Step(Dt);
        Assert.True(W.Input.GetMouseButtonUp(0));
        Assert.False(W.Input.GetMouseButton(0));
        // The touch still counts as 1 in the release frame, so the game can read the Ended phase;
        // it falls to 0 one step later.
        Assert.Equal((1, TouchPhase.Ended), (W.Input.TouchCount, W.Input.PrimaryTouchPhase));

        W.Step(Dt);
        Assert.Equal((0, TouchPhase.None), (W.Input.TouchCount, W.Input.PrimaryTouchPhase));
        Assert.False(W.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Typed_text_and_scroll_last_one_frame()
    {
        script.Type("ab").Scroll(2);
        var seen = new List<(string, float)>();
        for (var i = 0; i < 3; i++) { W.Step(Dt); seen.Add((W.Input.InputString, W.Input.ScrollDelta)); }
        // Type and Scroll take a frame each, in the order queued, so the text and the scroll never
        // share a frame here.
        Assert.Equal(new[] { ("ab", 0f), ("", 2f), ("", 0f) }, seen);
    }

    /// <summary>
    /// Adds a held key before it throws, so the test can tell whether a half-filled frame reaches
    /// the game.
    /// </summary>
    sealed class BrokenSource : IInputSource
    {
        public void Fill(InputFrame frame, InputSystem system)
        {
            frame.KeysHeld.Add(Key.W);
            throw new InvalidOperationException("device unplugged");
        }
    }

    [Fact]
    public void A_failing_source_is_logged_and_gives_an_empty_frame()
    {
        W.Input.Source = new BrokenSource();
        W.Step(Dt);
        // W was added before the exception, so reading it as not held proves that the partial
        // frame was thrown away.
        Assert.False(W.Input.GetKey(Key.W));
        Assert.True(W.Log.Contains("device unplugged"));
        W.Step(Dt); // the game keeps running
    }

    [Fact]
    public void The_input_system_runs_before_other_systems_and_components()
    {
        var seen = new List<bool>();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        // The probe reads the key from inside a component update. It sees the press in the very
        // step that delivers it only if input was filled earlier in that step; otherwise the first
        // entry would be false.
        probe.OnUpdate = () => seen.Add(W.Input.GetKeyDown(Key.Enter));
        script.PressKey(Key.Enter);
        W.Step(Dt);
        W.Step(Dt);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(W.Input.Order < W.UI.Order);
    }

    sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Theory]
    // presses within one frame, whether the key is still held at the frame's end, what the game counts
    [InlineData(2, false, 2)]
    [InlineData(3, true, 3)]
    [InlineData(1, false, 1)]
    public void Every_press_within_a_frame_counts(int presses, bool stillHeld, int counted)
    {
        // AddPress records one press per call, and KeysHeld alone decides whether the key is still
        // down. Three presses with the key still held count 3, not 4, so holding adds no press of
        // its own.
        script.Then(f => { for (var i = 0; i < presses; i++) f.AddPress(Key.Digit1); if (stillHeld) f.KeysHeld.Add(Key.Digit1); });
        W.Step(Dt);
        Assert.Equal(counted, W.Input.GetKeyDownCount(Key.Digit1));
        Assert.True(W.Input.GetKeyDown(Key.Digit1));
        Assert.Equal(0, W.Input.GetKeyDownCount(Key.Digit2));
        W.Step(Dt);
        Assert.Equal(0, W.Input.GetKeyDownCount(Key.Digit1));
    }

    [Fact]
    public void A_key_held_down_counts_once_and_a_rebound_key_counts_its_presses_for_its_action()
    {
        script.PressKey(Key.E, frames: 3);
        W.Step(Dt);
        Assert.Equal(1, W.Input.GetKeyDownCount(Key.E));
        W.Step(Dt);
        Assert.Equal(0, W.Input.GetKeyDownCount(Key.E));
        // These two steps play out the third held frame and the release, so the next queued press
        // starts on a fresh frame.
        W.Step(Dt);
        W.Step(Dt);

        // Action G is now read from key H. Two presses of H therefore count 2 for G and 0 for H,
        // and the presses of G in the following frame count for nothing.
        W.Input.Bindings.Bind(Key.G, Key.H);
        script.PressKeyWithinFrame(Key.H, 2).PressKeyWithinFrame(Key.G, 2);
        W.Step(Dt);
        Assert.Equal(2, W.Input.GetKeyDownCount(Key.G));
        Assert.Equal(0, W.Input.GetKeyDownCount(Key.H));
        // The action's own key no longer presses it.
        W.Step(Dt);
        Assert.Equal(0, W.Input.GetKeyDownCount(Key.G));
    }
}
