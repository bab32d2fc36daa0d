using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// The frame's keyboard, pointer and axes. Runs first in the frame step so every system and
/// component sees this frame's input; the source (desktop window, script, replay) is swappable.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    InputFrame current = new();
    InputFrame previous = new();
    readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    World? world;

    public int Order => -10_000;

    public void Attach(World w) => world = w;

    /// <summary>Where input comes from; null gives empty frames (nothing pressed).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>When set, every frame is written to it after the source filled it.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>The game asks for a locked, hidden cursor (first-person look); the desktop honours it.</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Set by the UI while a text field has keyboard focus (and in the frame the edit ended by a
    /// key), so a keyboard source can stop turning letter keys into movement and the game can
    /// leave Esc and Enter to the field.
    /// </summary>
    public bool TextEntryActive { get; set; }

    /// <summary>
    /// A control waits for the next key (rebinding): keys come as pressed, past the bindings, and a
    /// keyboard source stops turning them into walking.
    /// </summary>
    public bool CapturingKey { get; set; }

    /// <summary>Actions moved to other keys; applied to every frame after it is recorded.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Scale of the look axes ("RotationX", "RotationY") from the source, for the player's mouse sensitivity.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Pushing the look input up lowers the view instead of raising it.</summary>
    public bool InvertLook { get; set; }

    public InputFrame Current => current;
    public InputFrame Previous => previous;

    void IWorldSystem.FrameStep() => Advance();

    /// <summary>Samples the next frame from the source. Called by the world each frame.</summary>
    public void Advance()
    {
        (previous, current) = (current, previous);
        current.Clear();
        try { Source?.Fill(current, this); }
        catch (Exception e) { world?.Log.Error("Input source failed: " + e.Message); current.Clear(); }
        current.DeltaTime = world?.Time.UnscaledDeltaTime ?? 0;
        if (Recorder != null)
        {
            try { Recorder.Write(current); }
            catch (IOException e) { world?.Log.Error("Input recording stopped: " + e.Message); Recorder = null; }
        }
        // Recorded raw, so a replay goes through the bindings and look settings of its own run.
        if (!TextEntryActive && !CapturingKey)
        {
            Bindings.Apply(current.KeysHeld);
            Bindings.Apply(current.KeysPressed);
            Bindings.Apply(current.KeyPresses);
        }
        if (LookSensitivity != 1f || InvertLook)
        {
            if (current.Axes.TryGetValue("RotationX", out var x)) current.Axes["RotationX"] = x * LookSensitivity;
            if (current.Axes.TryGetValue("RotationY", out var y)) current.Axes["RotationY"] = y * LookSensitivity * (InvertLook ? -1 : 1);
        }
    }

    // ---- axes ----

    /// <summary>A named axis: the source's value plus what an on-screen control fed this frame.</summary>
    public float GetAxis(string name) =>
        current.GetAxis(name) + (virtualAxes.TryGetValue(name, out var v) ? v : 0f);

    public float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>An on-screen stick or look pad writes its axis here; it stays until changed.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (value == 0) virtualAxes.Remove(name);
        else virtualAxes[name] = value;
    }

    // ---- keys ----

    public bool GetKey(Key key) => current.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) =>
        current.KeysPressed.Contains(key) || (current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key));

    /// <summary>
    /// How many times <paramref name="key"/> went down this frame: each press the platform reported
    /// (two quick presses within one frame are two), 1 for a key that just went down, else 0.
    /// </summary>
    public int GetKeyDownCount(Key key)
    {
        var n = current.PressCount(key);
        return n > 0 ? n : GetKeyDown(key) ? 1 : 0;
    }

    /// <summary>Every press the platform reported this frame, in the order they came (after the key bindings).</summary>
    public IReadOnlyList<Key> KeyPressesThisFrame => current.KeyPresses;

    public bool GetKeyUp(Key key) =>
        (!current.KeysHeld.Contains(key) && (previous.KeysHeld.Contains(key) || current.KeysPressed.Contains(key)));

    public bool AnyKey => current.KeysHeld.Count > 0 || current.Buttons != PointerButtons.None;

    public bool AnyKeyDown => current.KeysPressed.Count > 0 || current.KeysHeld.Any(k => !previous.KeysHeld.Contains(k)) || PointerDownMask != 0;

    /// <summary>A key went down this frame (the pointer's buttons aside); no allocation.</summary>
    public bool AnyKeyWentDown
    {
        get
        {
            if (current.KeysPressed.Count > 0) return true;
            foreach (var k in current.KeysHeld)
                if (!previous.KeysHeld.Contains(k)) return true;
            return false;
        }
    }

    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public bool Ctrl => GetKey(Key.LeftCtrl) || GetKey(Key.RightCtrl);

    /// <summary>Characters typed this frame.</summary>
    public string InputString => current.Text;

    // ---- pointer ----

    static PointerButtons Bit(int button) => button switch
    {
        0 => PointerButtons.Primary,
        1 => PointerButtons.Secondary,
        2 => PointerButtons.Middle,
        _ => PointerButtons.None,
    };

    // A button that went down and came up again between two frames gives both edges in one frame.
    PointerButtons ClickedWithin => current.ButtonsPressed & ~current.Buttons;
    PointerButtons PointerDownMask => (current.Buttons & ~previous.Buttons) | ClickedWithin;
    PointerButtons PointerUpMask => (~current.Buttons & previous.Buttons) | ClickedWithin;

    /// <summary>0 primary (the touch), 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) { var b = Bit(button); return b != 0 && (current.Buttons & b) != 0; }
    public bool GetMouseButtonDown(int button) { var b = Bit(button); return b != 0 && (PointerDownMask & b) != 0; }
    public bool GetMouseButtonUp(int button) { var b = Bit(button); return b != 0 && (PointerUpMask & b) != 0; }

    /// <summary>Window pixels, origin top-left, Y down.</summary>
    public Vector2 MousePosition => current.PointerPosition;

    /// <summary>Pointer movement since the previous frame in pixels.</summary>
    public Vector2 MouseDelta => current.PointerPresent && previous.PointerPresent ? current.PointerPosition - previous.PointerPosition : Vector2.Zero;

    public float ScrollDelta => current.ScrollDelta;
    public bool PointerPresent => current.PointerPresent;

    /// <summary>The primary button counts as one touch, as on a phone.</summary>
    public int TouchCount => (current.Buttons & PointerButtons.Primary) != 0 || (previous.Buttons & PointerButtons.Primary) != 0 ? 1 : 0;

    public TouchPhase PrimaryTouchPhase
    {
        get
        {
            var now = (current.Buttons & PointerButtons.Primary) != 0;
            var before = (previous.Buttons & PointerButtons.Primary) != 0;
            if (now && !before) return TouchPhase.Began;
            if (!now && before) return TouchPhase.Ended;
            if (!now) return TouchPhase.None;
            return MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
    }
}

public enum TouchPhase { None, Began, Moved, Stationary, Ended }

public static class InputWorldExtensions
{
    extension(World w)
    {
        /// <summary>The world's input system, created on first use.</summary>
        public InputSystem Input => w.GetSystem<InputSystem>();
    }
}
