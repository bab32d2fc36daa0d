using Drel.Engine;

namespace Drel.Game;

/// <summary>Base of every object the player can select: it owns the object's outline highlight.</summary>
public abstract class ObjectBase : Component
{
    /// <summary>The outline highlight, created on first use.</summary>
    public Outline? hl;

    public void ShowHighlight()
    {
        if (hl == null || hl.IsDestroyed) hl = Utils.AddHighlightEffect(SceneObject, OutlineVisibility.AlwaysOnTop);
        hl.Enabled = true;
    }

    public void HideHighlight()
    {
        if (hl != null && !hl.IsDestroyed) hl.Enabled = false;
    }

    public bool IsHighlighted => hl != null && !hl.IsDestroyed && hl.Enabled;
}
