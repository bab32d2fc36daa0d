namespace Drel.Engine;

/// <summary>
/// Keyboard keys the game can read. The numbers are stable: recorded input sessions store them.
/// </summary>
public enum Key
{
    None = 0,

    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0 = 40, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Up = 60, Down, Left, Right,

    Space = 70, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,

    LeftShift = 90, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,

    F1 = 100, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Minus = 120, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,

    Keypad0 = 140, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 150, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
}

/// <summary>Pointer buttons as a bit mask (bit 0 is the primary button / the touch).</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Primary = 1,
    Secondary = 2,
    Middle = 4,
}
