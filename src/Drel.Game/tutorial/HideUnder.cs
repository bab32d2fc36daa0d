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
    /// <summary>Screens that cover the panel while it shows a hint, not a step (the laptop: its steps need the text, the night hint only hid products).</summary>
    public SceneObject?[] coversHint = [];
    public TutorialAllGamePlay? hintOf;
    /// <summary>The screen the panel makes way for, and where it goes meanwhile.</summary>
    public SceneObject? makeWayFor;
    public Vector2 asidePosition, asideAnchor;
    /// <summary>A second screen to make way for (the receipt at the register), with its own place aside.</summary>
    public SceneObject? alsoMakeWayFor;
    public Vector2 alsoPosition, alsoAnchor;

    Vector2 homePosition, homeAnchor;
    bool homeKnown;
    int aside;

    /// <summary>The panel is aside for a screen now.</summary>
    public bool IsAside => aside != 0;

    // Home is where it was built, before anything else moves it.
    protected override void Start() => KnowHome();

    void KnowHome()
    {
        if (homeKnown || GetComponent<RectTransform>() is not { } rect) return;
        homePosition = rect.AnchoredPosition;
        homeAnchor = rect.AnchorMin;
        homeKnown = true;
    }

    protected override void LateUpdate()
    {
        if (group == null) return;
        var covered = false;
        foreach (var c in covers)
            if (c is { ActiveInHierarchy: true }) { covered = true; break; }
        if (!covered && hintOf is { ShowsHint: true })
            foreach (var c in coversHint)
                if (c is { ActiveInHierarchy: true }) { covered = true; break; }
        group.Alpha = covered ? 0 : 1;
        group.BlocksRaycasts = !covered;
        group.Interactable = !covered;

        var rect = GetComponent<RectTransform>();
        if (rect == null || (makeWayFor == null && alsoMakeWayFor == null)) return;
        KnowHome();
        // 0 at home, 1 aside for the first screen, 2 for the second.
        var want = makeWayFor is { ActiveInHierarchy: true } ? 1 : alsoMakeWayFor is { ActiveInHierarchy: true } ? 2 : 0;
        if (want == aside) return;
        aside = want;
        rect.AnchorMin = rect.AnchorMax = want switch { 1 => asideAnchor, 2 => alsoAnchor, _ => homeAnchor };
        rect.AnchoredPosition = want switch { 1 => asidePosition, 2 => alsoPosition, _ => homePosition };
    }
}
