using Drel.Engine;

namespace Drel.Game;

/// <summary>Shows its panel exactly while the device has no network.</summary>
public sealed class InternetCheck : Component
{
    public SceneObject? panel;
    public ConnectivityChecker? checker;

    protected override void Update()
    {
        if (panel == null) return;
        var c = checker ?? (ConnectionController.HasInstance ? ConnectionController.Instance?.checker : null);
        var offline = c != null && !c.IsOnline;
        if (panel.ActiveSelf != offline) panel.SetActive(offline);
    }
}
