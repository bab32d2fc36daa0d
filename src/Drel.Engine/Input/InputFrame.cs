using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Everything the player did in one frame, as an input source reports it. The input system
/// derives key and button edges by comparing with the previous frame, so a source reports only
/// what is held now; a key pressed and released within one frame goes in <see cref="KeysPressed"/>.
/// Pointer coordinates are window pixels, origin top-left, Y down.
/// </summary>
public sealed class InputFrame
{
    /// <summary>The axes every frame carries, in the order recorded sessions store them.</summary>
    public static readonly string[] StandardAxes = { "Horizontal", "Vertical", "RotationX", "RotationY", "Depth" };

    /// <summary>Named axes, each in -1..1 for sticks and keys; look axes may be larger (pixels of drag).</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys held down at the end of the frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down during the frame even if already released (quick taps).</summary>
    public HashSet<Key> KeysPressed { get; } = new();

    /// <summary>
    /// Every press the platform reported in the frame, in order, a key pressed twice listed twice
    /// (typing "11" faster than the frame rate). <see cref="AddPress"/> keeps it and <see cref="KeysPressed"/> together.
    /// </summary>
    public List<Key> KeyPresses { get; } = new();

    /// <summary>One press of <paramref name="key"/> within the frame.</summary>
    public void AddPress(Key key)
    {
        KeysPressed.Add(key);
        KeyPresses.Add(key);
    }

    /// <summary>How many times <paramref name="key"/> went down within the frame by the source's report (at least 1 when it is in <see cref="KeysPressed"/>).</summary>
    public int PressCount(Key key)
    {
        var n = 0;
        for (var i = 0; i < KeyPresses.Count; i++) if (KeyPresses[i] == key) n++;
        return n > 0 ? n : KeysPressed.Contains(key) ? 1 : 0;
    }

    public Vector2 PointerPosition { get; set; }
    /// <summary>Buttons held down at the end of the frame.</summary>
    public PointerButtons Buttons { get; set; }

    /// <summary>Buttons that went down during the frame even if already released (a quick click, a touchpad tap).</summary>
    public PointerButtons ButtonsPressed { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls content up (towards the start).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>False when the pointer is outside the window.</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Characters typed this frame, in order (no control characters).</summary>
    public string Text { get; set; } = "";

    /// <summary>Real seconds of the frame; filled by the system when recording, used to pace a replay.</summary>
    public float DeltaTime { get; set; }

    public float GetAxis(string name) => Axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => Axes[name] = value;

    public void Clear()
    {
        Axes.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeyPresses.Clear();
        PointerPosition = default;
        Buttons = PointerButtons.None;
        ButtonsPressed = PointerButtons.None;
        ScrollDelta = 0;
        PointerPresent = true;
        Text = "";
        DeltaTime = 0;
    }

    public void CopyTo(InputFrame other)
    {
        other.Clear();
        foreach (var (k, v) in Axes) other.Axes[k] = v;
        other.KeysHeld.UnionWith(KeysHeld);
        other.KeysPressed.UnionWith(KeysPressed);
        other.KeyPresses.AddRange(KeyPresses);
        other.PointerPosition = PointerPosition;
        other.Buttons = Buttons;
        other.ButtonsPressed = ButtonsPressed;
        other.ScrollDelta = ScrollDelta;
        other.PointerPresent = PointerPresent;
        other.Text = Text;
        other.DeltaTime = DeltaTime;
    }

    public InputFrame Clone()
    {
        var f = new InputFrame();
        CopyTo(f);
        return f;
    }

    /// <summary>Same content (axes compared exactly; a missing axis counts as 0).</summary>
    public bool SameAs(InputFrame o)
    {
        foreach (var k in Axes.Keys.Union(o.Axes.Keys))
            if (GetAxis(k) != o.GetAxis(k)) return false;
        if (!KeysPressed.SetEquals(o.KeysPressed)) return false;
        foreach (var k in KeysPressed)
            if (PressCount(k) != o.PressCount(k)) return false;
        return KeysHeld.SetEquals(o.KeysHeld)
            && PointerPosition == o.PointerPosition && Buttons == o.Buttons && ButtonsPressed == o.ButtonsPressed && ScrollDelta == o.ScrollDelta
            && PointerPresent == o.PointerPresent && Text == o.Text && DeltaTime == o.DeltaTime;
    }

    public override string ToString() =>
        $"axes[{string.Join(",", Axes.Select(a => $"{a.Key}={a.Value}"))}] keys[{string.Join(",", KeysHeld)}] pressed[{string.Join(",", KeysPressed)}] " +
        $"pointer={PointerPosition} buttons={Buttons} pressed={ButtonsPressed} scroll={ScrollDelta} present={PointerPresent} text=\"{Text}\" dt={DeltaTime}";
}

/// <summary>
/// Where a frame's input comes from: the desktop window, a test script or a recorded session.
/// <see cref="Fill"/> is called once per frame, first thing in the frame, with a cleared frame.
/// </summary>
public interface IInputSource
{
    /// <param name="frame">Cleared before the call; the source writes the current state into it.</param>
    /// <param name="system">The input system asking, e.g. to read <see cref="InputSystem.CursorLocked"/>.</param>
    void Fill(InputFrame frame, InputSystem system);
}
