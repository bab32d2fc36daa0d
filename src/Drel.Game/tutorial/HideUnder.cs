using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Hides a panel while one of the panels that should cover it is up, and moves it aside while a
/// screen it would hide part of is open.
/// </summary>
public sealed class HideUnder : Component
{
    public CanvasGroup? group;
    public SceneObject?[] covers = [];
    /// <summary>The screen the panel makes way for, and where it goes meanwhile.</summary>
    public SceneObject? makeWayFor;
    public Vector2 asidePosition, asideAnchor;

    Vector2 homePosition, homeAnchor;
    bool homeKnown, aside;

    protected override void LateUpdate()
    {
        if (group == null) return;
        var covered = false;
        foreach (var c in covers)
            if (c is { ActiveInHierarchy: true }) { covered = true; break; }
        group.Alpha = covered ? 0 : 1;
        group.BlocksRaycasts = !covered;
        group.Interactable = !covered;

        var rect = GetComponent<RectTransform>();
        if (rect == null || makeWayFor == null) return;
        if (!homeKnown)
        {
            homePosition = rect.AnchoredPosition;
            homeAnchor = rect.AnchorMin;
            homeKnown = true;
        }
        var want = makeWayFor.ActiveInHierarchy;
        if (want == aside) return;
        aside = want;
        rect.AnchorMin = rect.AnchorMax = want ? asideAnchor : homeAnchor;
        rect.AnchoredPosition = want ? asidePosition : homePosition;
    }
}
