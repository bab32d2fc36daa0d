using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Input for tests and demos. It keeps a held state (axes, keys, pointer) that setters change
/// at once, plus a queue of one-frame steps: each frame applies the next step, then reports the
/// state. Typed text and scroll last one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputFrame state = new();
    readonly Queue<Action<InputFrame>> steps = new();

    public InputFrame State => state;

    /// <summary>Steps still waiting; each Step of the world consumes one.</summary>
    public int Pending => steps.Count;

    void IInputSource.Fill(InputFrame frame, InputSystem system)
    {
        if (steps.Count > 0) steps.Dequeue()(state);
        state.CopyTo(frame);
        state.Text = "";
        state.ScrollDelta = 0;
        state.KeysPressed.Clear();
        state.KeyPresses.Clear();
        state.ButtonsPressed = PointerButtons.None;
    }

    /// <summary>Queues a step that changes the held state for its frame and after.</summary>
    public ScriptedInput Then(Action<InputFrame> step) { steps.Enqueue(step); return this; }

    /// <summary>Queues frames with nothing new.</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (var i = 0; i < frames; i++) steps.Enqueue(_ => { });
        return this;
    }

    /// <summary>Queues a whole frame as the new held state.</summary>
    public ScriptedInput Enqueue(InputFrame frame) => Then(s => frame.CopyTo(s));

    // ---- immediate state ----

    public ScriptedInput SetAxis(string name, float value) { state.SetAxis(name, value); return this; }
    public ScriptedInput SetKey(Key key, bool held) { if (held) state.KeysHeld.Add(key); else state.KeysHeld.Remove(key); return this; }
    public ScriptedInput SetPointer(float x, float y) { state.PointerPosition = new Vector2(x, y); return this; }

    public ScriptedInput SetButton(PointerButtons button, bool held)
    {
        state.Buttons = held ? state.Buttons | button : state.Buttons & ~button;
        return this;
    }

    /// <summary>Text typed in the next frame.</summary>
    public ScriptedInput Type(string text) => Then(s => s.Text += text);

    public ScriptedInput Scroll(float delta) => Then(s => s.ScrollDelta += delta);

    // ---- gestures, each taking frames from the queue ----

    /// <summary>Pointer down at (x, y) for one frame, up the next.</summary>
    public ScriptedInput Tap(float x, float y) => Hold(x, y, 1);

    /// <summary>A click at (x, y) so quick that the button went down and up between two frames.</summary>
    public ScriptedInput Click(float x, float y) =>
        Then(s => { s.PointerPosition = new Vector2(x, y); s.ButtonsPressed |= PointerButtons.Primary; });

    /// <summary>Pointer down at (x, y) held for <paramref name="frames"/> frames, then released.</summary>
    public ScriptedInput Hold(float x, float y, int frames)
    {
        Then(s => { s.PointerPosition = new Vector2(x, y); s.Buttons |= PointerButtons.Primary; });
        Wait(Math.Max(0, frames - 1));
        return Then(s => s.Buttons &= ~PointerButtons.Primary);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="moves"/> equal steps to <paramref name="to"/>, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int moves = 4)
    {
        Then(s => { s.PointerPosition = from; s.Buttons |= PointerButtons.Primary; });
        moves = Math.Max(1, moves);
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            Then(s => s.PointerPosition = p);
        }
        return Then(s => s.Buttons &= ~PointerButtons.Primary);
    }

    /// <summary>Pointer moves without a button.</summary>
    public ScriptedInput MoveTo(float x, float y) => Then(s => s.PointerPosition = new Vector2(x, y));

    /// <summary>Key down for <paramref name="frames"/> frames, then up.</summary>
    public ScriptedInput PressKey(Key key, int frames = 1)
    {
        Then(s => s.KeysHeld.Add(key));
        Wait(Math.Max(0, frames - 1));
        return Then(s => s.KeysHeld.Remove(key));
    }

    /// <summary>
    /// <paramref name="times"/> presses of <paramref name="key"/> so quick that all of them went down
    /// and up again between two frames (typing "11" at a high rate).
    /// </summary>
    public ScriptedInput PressKeyWithinFrame(Key key, int times) =>
        Then(s => { for (var i = 0; i < times; i++) s.AddPress(key); });

    /// <summary>Axis at <paramref name="value"/> for <paramref name="frames"/> frames, then back to 0.</summary>
    public ScriptedInput HoldAxis(string name, float value, int frames)
    {
        Then(s => s.SetAxis(name, value));
        Wait(Math.Max(0, frames - 1));
        return Then(s => s.Axes.Remove(name));
    }
}

public static class ScriptedInputWorldExtensions
{
    extension(World w)
    {
        /// <summary>Installs a scripted source on the world's input and returns it.</summary>
        public ScriptedInput UseScriptedInput()
        {
            var s = new ScriptedInput();
            w.Input.Source = s;
            return s;
        }
    }
}
