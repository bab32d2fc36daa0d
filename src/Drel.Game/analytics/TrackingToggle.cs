using Drel.Engine;

namespace Drel.Game;

/// <summary>The settings' switch for play statistics: shows the stored choice and applies a change at once.</summary>
public sealed class TrackingToggle : Component
{
    public UIToggle? toggle;

    static AnalyticsManager? Analytics => AnalyticsManager.HasInstance ? AnalyticsManager.Instance : null;

    protected override void Start()
    {
        toggle?.OnValueChanged.AddListener(Set);
        Refresh();
    }

    // The panel may have been closed while the choice changed elsewhere.
    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        var on = Analytics?.isTrackingEnable ?? (!World.Prefs.HasKey(AnalyticsManager.TrackingKey) || World.Prefs.GetInt(AnalyticsManager.TrackingKey) != 0);
        toggle?.SetIsOnWithoutNotify(on);
    }

    void Set(bool on)
    {
        if (Analytics is { } a) a.SetTracking(on);
        else World.Prefs.SetInt(AnalyticsManager.TrackingKey, on ? 1 : 0);
    }
}
