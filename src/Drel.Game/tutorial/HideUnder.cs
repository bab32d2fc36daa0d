using Drel.Engine;

namespace Drel.Game;

/// <summary>Hides a panel while one of the panels that should cover it is up.</summary>
public sealed class HideUnder : Component
{
    public CanvasGroup? group;
    public SceneObject?[] covers = [];

    protected override void LateUpdate()
    {
        if (group == null) return;
        var covered = false;
        foreach (var c in covers)
            if (c is { ActiveInHierarchy: true }) { covered = true; break; }
        group.Alpha = covered ? 0 : 1;
        group.BlocksRaycasts = !covered;
        group.Interactable = !covered;
    }
}
