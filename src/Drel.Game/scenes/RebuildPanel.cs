using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The loading panel over the shop while a saved shop is rebuilt over several frames: shown while
/// the controller rebuilds, its bar at the rebuild's real progress, gone once every record is back
/// and the held frames have passed.
/// </summary>
public sealed class RebuildPanel : Component
{
    public SceneObject? panel;
    public ProgressBar? bar;
    public DrelController? controller;
    /// <summary>The shop's view: off while the shop is half built, so a frame draws nothing nobody sees.</summary>
    public Camera? view;
    /// <summary>
    /// Drawn frames the full bar stays after the rebuild, with the view on: the window's renderer
    /// takes in the whole shop at once and merges what stands still after 30 frames, behind the
    /// panel rather than in the player's first frames.
    /// </summary>
    public int holdFrames;
    float shown = -1;
    int held;
    bool started;

    /// <summary>The panel is up.</summary>
    public bool Showing => panel != null && panel.ActiveSelf;

    protected override void LateUpdate()
    {
        var c = controller ?? DrelController.Instance;
        var building = c is { IsRebuilding: true };
        if (building) { started = true; held = 0; }
        else if (started && held < holdFrames) held++;
        var on = building || (started && held < holdFrames);
        if (!on) started = false;
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
        if (view != null && view.Enabled == building) view.Enabled = !building;
        if (!on || c == null) return;
        var p = building ? c.RebuildProgress : 1f;
        if (p == shown) return;
        shown = p;
        bar?.SetValue(p);
    }
}
