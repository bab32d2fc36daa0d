using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// On a screen the player works in (the cash screen, the card screen, the laptop) and on the
/// "Paused" screen: while one is shown nothing opens over it by itself. Adverts and the gift panel
/// wait until it closes.
/// </summary>
public sealed class WorkScreen : Component
{
    static readonly WorldLocal<int> shown = new(() => 0);
    bool counted;

    /// <summary>A work screen is shown now.</summary>
    public static bool AnyOpen => shown.Value > 0;

    protected override void OnEnable() => Join();

    protected override void OnDisable() => Leave();

    /// <summary>The screen is on its way out (sliding away): what waited for it may open now.</summary>
    public void Leave()
    {
        if (!counted) return;
        counted = false;
        shown.Value = Math.Max(0, shown.Value - 1);
    }

    /// <summary>Back in use before it had gone.</summary>
    public void Join()
    {
        if (counted || !IsActiveAndEnabled) return;
        counted = true;
        shown.Value++;
    }
}
