using Drel.Engine;

namespace Drel.Game;

/// <summary>Base of every object the player can select: it owns the object's outline highlight.</summary>
public abstract class ObjectBase : Component
{
    /// <summary>The outline highlight, created on first use.</summary>
    public Outline? hl;

    public void ShowHighlight()
    {
        if (hl == null || hl.IsDestroyed) hl = Highlight.Add(SceneObject, alwaysOnTop: true);
        hl.Enabled = true;
    }

    public void HideHighlight()
    {
        if (hl != null && !hl.IsDestroyed) hl.Enabled = false;
    }

    public bool IsHighlighted => hl != null && !hl.IsDestroyed && hl.Enabled;
}

/// <summary>The selection outline every highlightable object shares.</summary>
public static class Highlight
{
    public static readonly Color SelectColor = new(0.1764706f, 1f, 0f, 1f);
    public const float SelectWidth = 0.7f;
    /// <summary>Outline widths are given in the content's units; the renderer draws pixels.</summary>
    public const float PixelsPerWidth = 5f;

    /// <summary>Adds (or reuses) the green selection outline on <paramref name="obj"/> and turns it on.</summary>
    public static Outline Add(SceneObject obj, bool alwaysOnTop)
    {
        var o = obj.GetComponent<Outline>() ?? obj.AddComponent<Outline>();
        o.Color = SelectColor;
        o.Width = SelectWidth * PixelsPerWidth;
        o.AlwaysOnTop = alwaysOnTop;
        o.Enabled = true;
        return o;
    }

    /// <summary>The same outline in an 8-bit colour, always drawn on top.</summary>
    public static Outline Add(SceneObject obj, byte r, byte g, byte b, byte a = 255)
    {
        var o = Add(obj, alwaysOnTop: true);
        o.Color = new Color(r, g, b, a);
        return o;
    }
}
