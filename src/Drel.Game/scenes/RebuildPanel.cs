using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The loading panel over the shop while a saved shop is rebuilt over several frames: shown while
/// the controller rebuilds, its bar at the rebuild's real progress, gone once every record is back.
/// </summary>
public sealed class RebuildPanel : Component
{
    public SceneObject? panel;
    public ProgressBar? bar;
    public DrelController? controller;
    /// <summary>The shop's view: off behind the panel, so a frame draws no half-built shop nobody sees.</summary>
    public Camera? view;
    float shown = -1;

    protected override void LateUpdate()
    {
        var c = controller ?? DrelController.Instance;
        var on = c is { IsRebuilding: true };
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
        if (view != null && view.Enabled == on) view.Enabled = !on;
        if (!on || c == null) return;
        var p = c.RebuildProgress;
        if (p == shown) return;
        shown = p;
        bar?.SetValue(p);
    }
}
