using System.Numerics;
using Drel.Engine;
using Raylib_cs;

namespace Drel.Desktop.Input;

/// <summary>
/// Keyboard, mouse and gamepad as the game's input model: WASD/arrows and the left stick walk
/// ("Horizontal", "Vertical"); the mouse with a captured cursor and the right stick look
/// ("RotationX" right-positive, "RotationY" up-positive, in pixels per frame); the wheel is
/// "Depth"; the left button is the touch, at the crosshair while the cursor is captured.
/// Esc frees the cursor; a click in the window captures it again while the game wants it.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    /// <summary>Look speed of a fully deflected right stick, in pixels per second.</summary>
    public const float StickLookSpeed = 900f;
    const float StickDeadZone = 0.15f;

    static readonly (KeyboardKey rl, Key key)[] KeyMap = BuildKeyMap();

    bool captured;
    bool releasedByEscape;
    bool swallowClick;
    readonly GameWindow window;
    readonly LookFilter look = new();
    readonly MissedClicks missed = new();
    readonly X11RawButtons? rawButtons = X11RawButtons.TryOpen();

    public RaylibInputSource(GameWindow window) => this.window = window;

    public void Dispose() => rawButtons?.Dispose();

    public void Fill(InputFrame frame, InputSystem system)
    {
        UpdateCapture(system);

        foreach (var (rl, key) in KeyMap)
            if (Raylib.IsKeyDown(rl)) frame.KeysHeld.Add(key);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            // Raylib queues every press, so two quick presses of one key between frames are two.
            if (key != Key.None) frame.AddPress(key);
        }

        var text = "";
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) text += char.ConvertFromUtf32(c);
        frame.Text = text;

        float h = 0, v = 0;
        if (!system.TextEntryActive && !system.CapturingKey)
        {
            // Walking keys follow the player's bindings; the arrows always walk.
            var b = system.Bindings;
            if (Down(b, Key.D) || Raylib.IsKeyDown(KeyboardKey.Right)) h += 1;
            if (Down(b, Key.A) || Raylib.IsKeyDown(KeyboardKey.Left)) h -= 1;
            if (Down(b, Key.W) || Raylib.IsKeyDown(KeyboardKey.Up)) v += 1;
            if (Down(b, Key.S) || Raylib.IsKeyDown(KeyboardKey.Down)) v -= 1;
        }
        // Read every frame, so a delta built up while the cursor was free is not kept for later.
        var d = look.Take(Raylib.GetMouseDelta(), window.Width, window.Height, Raylib.IsWindowFocused(), captured);
        float lookX = d.X, lookY = -d.Y;
        if (Raylib.IsGamepadAvailable(0))
        {
            h += Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            v -= Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var dt = Raylib.GetFrameTime();
            lookX += Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)) * StickLookSpeed * dt;
            lookY -= Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)) * StickLookSpeed * dt;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) frame.Buttons |= PointerButtons.Primary;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) frame.KeysHeld.Add(Key.Escape);
        }
        // Diagonals walk no faster than straight lines.
        var move = new Vector2(h, v);
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        frame.SetAxis("Horizontal", move.X);
        frame.SetAxis("Vertical", move.Y);
        frame.SetAxis("RotationX", lookX);
        frame.SetAxis("RotationY", lookY);
        frame.SetAxis("Depth", Raylib.GetMouseWheelMove());
        frame.ScrollDelta = Raylib.GetMouseWheelMove();

        frame.PointerPresent = captured || Raylib.IsCursorOnScreen();
        frame.PointerPosition = captured ? new Vector2(window.Width / 2f, window.Height / 2f) : Raylib.GetMousePosition();
        // Read every frame so the watcher's queue never holds a stale press.
        var rawPress = rawButtons?.TakePress() == true && Raylib.IsWindowFocused() && (captured || Raylib.IsCursorOnScreen());
        var windowSaw = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        var missedClick = missed.Update(rawPress, windowSaw);
        if (!swallowClick)
        {
            if (missedClick) frame.ButtonsPressed |= PointerButtons.Primary;
            if (Raylib.IsMouseButtonDown(MouseButton.Left)) frame.Buttons |= PointerButtons.Primary;
            if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.Buttons |= PointerButtons.Secondary;
            if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.Buttons |= PointerButtons.Middle;
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.ButtonsPressed |= PointerButtons.Primary;
        }
        else if (!Raylib.IsMouseButtonDown(MouseButton.Left)) swallowClick = false;
    }

    void UpdateCapture(InputSystem system)
    {
        var want = system.CursorLocked && Raylib.IsWindowFocused();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && captured) { releasedByEscape = true; Release(); }
        if (!system.CursorLocked) releasedByEscape = false;
        if (want && !captured && !releasedByEscape) Capture();
        else if (want && !captured && releasedByEscape && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // This click only takes the cursor back; it is not a tap in the game.
            releasedByEscape = false;
            swallowClick = true;
            Capture();
        }
        else if (!want && captured) Release();

        if (!system.CursorVisible && !captured && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        else if (system.CursorVisible && !captured && Raylib.IsCursorHidden()) Raylib.ShowCursor();
    }

    void Capture()
    {
        Raylib.DisableCursor();
        captured = true;
        // The first delta after capturing is the jump to the centre, not a look.
        Raylib.GetMouseDelta();
    }

    void Release()
    {
        Raylib.EnableCursor();
        captured = false;
    }

    static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0 : (v - MathF.Sign(v) * StickDeadZone) / (1 - StickDeadZone);

    static bool Down(KeyBindings b, Key action) => ToRaylib(b.PhysicalFor(action)) is var rl && rl != KeyboardKey.Null && Raylib.IsKeyDown(rl);

    public static KeyboardKey ToRaylib(Key k)
    {
        foreach (var (rl, key) in KeyMap) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    public static Key Map(KeyboardKey k)
    {
        foreach (var (rl, key) in KeyMap) if (rl == k) return key;
        return Key.None;
    }

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpAdd, Key.KeypadPlus),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpDecimal, Key.KeypadDecimal),
        ]);
        return list.ToArray();
    }
}
