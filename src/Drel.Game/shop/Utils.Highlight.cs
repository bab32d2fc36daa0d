using Drel.Engine;

namespace Drel.Game;

/// <summary>Whether a highlight shows only where the object is seen, or through whatever stands in front.</summary>
public enum OutlineVisibility { Visible, AlwaysOnTop }

// The selection outline every highlightable object shares.
public static partial class Utils
{
    public static readonly Color SelectColor = new(0.1764706f, 1f, 0f, 1f);
    public const float SelectWidth = 0.7f;
    /// <summary>Outline widths are given in the content's units; the renderer draws pixels.</summary>
    public const float PixelsPerWidth = 5f;

    /// <summary>Adds (or reuses) the green selection outline on <paramref name="obj"/> and turns it on.</summary>
    public static Outline AddHighlightEffect(SceneObject obj, OutlineVisibility visibility)
    {
        var o = obj.GetComponent<Outline>() ?? obj.AddComponent<Outline>();
        o.Color = SelectColor;
        o.Width = SelectWidth * PixelsPerWidth;
        o.AlwaysOnTop = visibility == OutlineVisibility.AlwaysOnTop;
        o.Enabled = true;
        return o;
    }

    /// <summary>The same outline in an 8-bit colour (each channel out of 255), always drawn on top.</summary>
    public static Outline AddHighlightEffect2(SceneObject obj, Color32 color)
    {
        var o = AddHighlightEffect(obj, OutlineVisibility.AlwaysOnTop);
        o.Color = new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        return o;
    }
}

/// <summary>An 8-bit colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
