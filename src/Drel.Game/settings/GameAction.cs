using Drel.Engine;

namespace Drel.Game;

/// <summary>One thing the player can do with a key: its saved id, its caption and the key the game listens for.</summary>
public sealed record GameAction(string Id, string Caption, Key DefaultKey)
{
    /// <summary>Every rebindable action, in the order the settings list them.</summary>
    public static IReadOnlyList<GameAction> All { get; } =
    [
        new("walkForward", "Walk forward", Key.W),
        new("walkBack", "Walk back", Key.S),
        new("walkLeft", "Walk left", Key.A),
        new("walkRight", "Walk right", Key.D),
        new("interact", "Interact / pick up", InputTouch.TapKey),
        new("drop", "Drop box", Key.G),
        new("fillShelf", "Fill shelf", Key.F),
        new("changePrice", "Change price", Key.P),
        new("rotateLeft", "Rotate left", Key.Q),
        new("rotateRight", "Rotate right", Key.R),
        new("place", "Place furniture", Key.Space),
        new("hand", "Hand", Key.Digit1),
        new("eraser", "Eraser", Key.Digit2),
        new("endDay", "End the day", Key.N),
        new("leaveRegister", "Leave register", Key.Tab),
    ];

    /// <summary>Keys no action may take, with what holds them.</summary>
    public static string? ReservedFor(Key key) => key switch
    {
        Key.None => "nothing",
        Key.Escape => "the settings",
        Key.F11 => "full screen",
        Key.Up or Key.Down or Key.Left or Key.Right => "walking",
        Key.Enter or Key.KeypadEnter or Key.Backspace or Key.Minus or Key.Equals or Key.Comma or Key.Period => "the price editor",
        _ => null,
    };

    public string PrefKey => "key." + Id;
}
