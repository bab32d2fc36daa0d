/*
 * Static helpers that give the laptop's pages one palette and one way of building nodes, labels,
 * buttons and list rows on top of UIBuild. Each builder creates the element under the given
 * parent, places it and returns it, leaving texts, listeners and visibility to the caller. They
 * keep no state besides the fixed colours.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Colours and small builders shared by the laptop's pages.</summary>
public static class LaptopWidgets
{
    public static readonly Color Back = new(0.1f, 0.11f, 0.14f, 1f);
    public static readonly Color Side = new(0.07f, 0.08f, 0.1f, 1f);
    public static readonly Color Card = new(0.18f, 0.2f, 0.25f, 1f);
    /// <summary>
    /// Selected marks the open tab or page button and Unselected the others, in both the side bar
    /// and the sub-tabs.
    /// </summary>
    public static readonly Color Selected = new(0.36f, 0.78f, 0.36f, 1f);
    public static readonly Color Unselected = new(0.26f, 0.45f, 0.78f, 1f);
    public static readonly Color Muted = new(0.75f, 0.77f, 0.82f, 1f);
    public static readonly Color Lock = new(0.45f, 0.2f, 0.2f, 0.95f);
    /// <summary>
    /// Red and Green also tell a licence's requirement apart: Red while the store level is below
    /// it, Green once it is reached.
    /// </summary>
    public static readonly Color Red = new(1f, 0.4f, 0.35f, 1f);
    public static readonly Color Green = new(0.45f, 0.9f, 0.45f, 1f);

    /// <summary>A node between two anchors with edge offsets (left, bottom) and (right, top).</summary>
    public static RectTransform Area(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var r = UIBuild.Node(parent, name);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.OffsetMin = offsetMin;
        r.OffsetMax = offsetMax;
        return r;
    }

    public static UIText Label(Transform parent, string name, string text, float size, TextAnchor align, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null, bool bold = false)
    {
        // The anchor goes to Place as both its first and last argument, so a caller names one
        // point and an offset from it, such as (0, 1) with (14, -8) for a row's name. Without a
        // colour the text is white.
        var t = UIBuild.Text(parent, name, text, size, align, box);
        t.Rect.Place(anchor, pos, box, anchor);
        t.Color = color ?? Color.White;
        t.Bold = bold;
        // Text takes no pointer hits, so a label does not block a control lying under it.
        t.RaycastTarget = false;
        return t;
    }

    public static UIButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Key key = Key.None)
    {
        // No click handler is attached; the caller adds its own to OnClick.
        var b = UIBuild.Button(parent, name, label, key, size);
        b.Rect.Place(anchor, pos, size, anchor);
        return b;
    }

    /// <summary>A row of a list: a card of the list's width and the given height.</summary>
    public static UIImage Row(Transform content, string name, float height)
    {
        var r = UIBuild.Image(content, name, Card, new Vector2(100, height));
        r.CornerRadius = 10;
        // The height is given twice, as the image's size and as the preferred height that a layout
        // reads when it stacks the rows.
        r.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = height;
        return r;
    }

    /// <summary>A number in its shortest form, as prices are written.</summary>
    public static string Number(float v) => v.ToString("G", System.Globalization.CultureInfo.InvariantCulture);
}
