using Drel.Engine;

namespace Drel.Game;

/// <summary>Keeps the banner out of sight while its object (a full-screen panel) is shown, and puts it back after.</summary>
public sealed class HideBannerWhileShown : Component
{
    HouseAdScreen? screen;
    bool holding;

    protected override void OnEnable()
    {
        screen ??= World.FindObjectOfType<HouseAdScreen>(includeInactive: true);
        if (screen == null || holding) return;
        holding = true;
        screen.HoldBanner(true);
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    void Release()
    {
        if (!holding) return;
        holding = false;
        if (screen is { IsDestroyed: false }) screen.HoldBanner(false);
    }
}
