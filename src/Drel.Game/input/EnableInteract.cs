using Drel.Engine;

namespace Drel.Game;

/// <summary>On a panel: while the panel is shown no tap or hold reaches the world.</summary>
public sealed class EnableInteract : Component
{
    static readonly WorldLocal<int> shown = new(() => 0);

    /// <summary>How many such panels are shown now.</summary>
    public static int OpenCount => shown.Value;

    protected override void OnEnable()
    {
        shown.Value++;
        InputTouch.CAN_INTERACT = false;
    }

    // With two panels up, closing one must not let taps through the other.
    protected override void OnDisable()
    {
        shown.Value = Math.Max(0, shown.Value - 1);
        if (shown.Value == 0) InputTouch.CAN_INTERACT = true;
    }
}
