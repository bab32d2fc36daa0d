/*
 * Builds complete widgets in code: a scene object with a rect, child images and texts, and a
 * control component wired to them. Nearly all of it goes through Node, which makes the object and
 * its RectTransform; Panel, Image and Text add one graphic to that, and the larger builders
 * combine these pieces. The control sits on the widget's root object, so UISystem finds it by
 * walking up from whichever child graphic was hit. Child order matters, because later children
 * draw and take hits above earlier ones. The class keeps no state of its own.
 */
using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Ready-made widget hierarchies with sensible looks, for scene builders and tests. Each returns
/// the control; place it with <c>control.Rect.Place(...)</c> or <c>Stretch()</c>.
/// </summary>
public static class UIBuild
{
    public static Color PanelColor => new(0.12f, 0.13f, 0.16f, 0.94f);
    /// <summary>
    /// Also colours the slider's fill and the toggle's check mark, so a change here reaches all
    /// three widgets.
    /// </summary>
    public static Color ButtonColor => new(0.26f, 0.45f, 0.78f, 1f);
    public static Color TrackColor => new(0.2f, 0.2f, 0.24f, 1f);
    /// <summary>
    /// Shared by the toggle's box, the input field and the dropdown; the last two put near-black
    /// text on it, so a dark value would make that text hard to read.
    /// </summary>
    public static Color FieldColor => new(0.95f, 0.95f, 0.97f, 1f);

    /// <summary>
    /// Root canvases are walked from the lowest sort order up, so a canvas with a higher sortOrder
    /// draws and takes the pointer above the others; equal orders fall back to the canvases'
    /// Sequence.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, World? world = null)
    {
        var o = new SceneObject(name, null, world);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty UI object with a rect, centred in its parent.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2? size = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        // A null size leaves the rect at its own default, which suits callers that stretch or
        // anchor it straight afterwards.
        if (size != null) r.SizeDelta = size.Value;
        return r;
    }

    /// <summary>A full-size backdrop that also stops clicks reaching what lies behind.</summary>
    public static UIImage Panel(Transform parent, string name, Color? color = null)
    {
        // Covers the parent's whole area. Hit-testing returns the topmost graphic, so siblings
        // earlier in the child list are blocked while later ones stay clickable.
        var r = Node(parent, name).Stretch();
        var img = r.SceneObject.AddComponent<UIImage>();
        img.Color = color ?? PanelColor;
        return img;
    }

    public static UIImage Image(Transform parent, string name, Color color, Vector2? size = null)
    {
        var img = Node(parent, name, size).SceneObject.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, float fontSize = 18, TextAnchor align = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var t = Node(parent, name, size ?? new Vector2(200, 30)).SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// Key.None keeps the button out of the shortcut list UISystem collects. With a key set, the
    /// shortcut works only while a hit at the button's centre leads back to this button, so a panel
    /// covering it disables the key too.
    /// </summary>
    public static UIButton Button(Transform parent, string name, string label, Key key = Key.None, Vector2? size = null)
    {
        var r = Node(parent, name, size ?? new Vector2(160, 44));
        var img = r.SceneObject.AddComponent<UIImage>();
        img.Color = ButtonColor;
        img.CornerRadius = 6;
        var b = r.SceneObject.AddComponent<UIButton>();
        b.TargetGraphic = img;
        b.Key = key;
        var t = Text(r.Transform, "Text", label, 18);
        t.Rect.Stretch(4);
        t.Color = Color.White;
        b.Label = t;
        return b;
    }

    public static UISlider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0, Vector2? size = null)
    {
        var r = Node(parent, name, size ?? new Vector2(240, 24));
        // The bar is thin; the whole height of the slider takes the pointer.
        var hit = r.SceneObject.AddComponent<UIImage>();
        // Zero alpha makes the draw builder drop the image, but hit-testing ignores colour, so it
        // still takes the pointer.
        hit.Color = new Color(0, 0, 0, 0);
        var bg = Image(r.Transform, "Background", TrackColor);
        // Anchors from 0.3 to 0.7 keep the bar at 40% of the slider's height: 9.6 pixels of the
        // default 24.
        bg.Rect.AnchorMin = new Vector2(0, 0.3f);
        bg.Rect.AnchorMax = new Vector2(1, 0.7f);
        bg.Rect.SizeDelta = Vector2.Zero;
        var fillArea = Node(r.Transform, "Fill Area").Stretch();
        // 20 narrower than the slider, matching the handle's width: a 240 slider leaves 220 of
        // travel, so a handle centred on either end overhangs by 10 and stays inside. The handle's
        // area below needs the same inset, or fill and handle would drift apart.
        fillArea.SizeDelta = new Vector2(-20, 0);
        var fill = Image(fillArea.Transform, "Fill", ButtonColor);
        fill.Rect.AnchorMin = new Vector2(0, 0.3f);
        // The slider's height is read once, here (24 gives -14.4); resizing the slider afterwards
        // does not recompute it.
        fill.Rect.SizeDelta = new Vector2(10, -r.SizeDelta.Y * 0.6f);
        fill.RaycastTarget = false;
        var handleArea = Node(r.Transform, "Handle Slide Area").Stretch();
        handleArea.SizeDelta = new Vector2(-20, 0);
        var handle = Image(handleArea.Transform, "Handle", Color.White);
        handle.Rect.SizeDelta = new Vector2(20, 0);
        handle.CornerRadius = 10;
        var s = r.SceneObject.AddComponent<UISlider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        // The range and both rects are in place before the value is set, so the value meets the
        // final limits, not the defaults.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static UIToggle Toggle(Transform parent, string name, string label, bool isOn = false, Vector2? size = null)
    {
        var r = Node(parent, name, size ?? new Vector2(200, 32));
        // Clear but hit-testable, so the whole row (label included) toggles.
        r.SceneObject.AddComponent<UIImage>().Color = Color.Clear;
        var box = Image(r.Transform, "Background", FieldColor, new Vector2(26, 26));
        // Pinned to the middle of the row's left edge, 3 pixels in, so it stays there whatever the
        // row's size.
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(3, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
        var check = Image(box.Transform, "Checkmark", ButtonColor);
        check.Rect.Stretch(5);
        check.RaycastTarget = false;
        var t = Text(r.Transform, "Label", label, 18, TextAnchor.MiddleLeft);
        t.Rect.Stretch();
        // Must follow Stretch, which sets the edges itself. The box ends at 3 + 26 = 29, so
        // starting at 36 leaves a gap of 7 before the label.
        t.Rect.OffsetMin = new Vector2(36, 0);
        var tg = r.SceneObject.AddComponent<UIToggle>();
        tg.TargetGraphic = box;
        tg.Graphic = check;
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }

    public static UIInputField InputField(Transform parent, string name, string placeholder = "", UIContentType type = UIContentType.Standard, Vector2? size = null)
    {
        var r = Node(parent, name, size ?? new Vector2(160, 36));
        var bg = r.SceneObject.AddComponent<UIImage>();
        bg.Color = FieldColor;
        var ph = Text(r.Transform, "Placeholder", placeholder, 18, TextAnchor.MiddleLeft);
        ph.Rect.Stretch(6);
        ph.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        // Uses the placeholder's inset, size and alignment, so typed text starts where the hint
        // did.
        var t = Text(r.Transform, "Text", "", 18, TextAnchor.MiddleLeft);
        t.Rect.Stretch(6);
        t.Color = new Color(0.1f, 0.1f, 0.1f);
        var f = r.SceneObject.AddComponent<UIInputField>();
        f.TargetGraphic = bg;
        f.TextComponent = t;
        f.Placeholder = ph;
        f.ContentType = type;
        return f;
    }

    public static UIDropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var r = Node(parent, name, size ?? new Vector2(200, 36));
        var bg = r.SceneObject.AddComponent<UIImage>();
        bg.Color = FieldColor;
        var cap = Text(r.Transform, "Label", "", 18, TextAnchor.MiddleLeft);
        cap.Rect.Stretch(8);
        cap.Color = new Color(0.1f, 0.1f, 0.1f);
        var d = r.SceneObject.AddComponent<UIDropdown>();
        d.TargetGraphic = bg;
        // Linked before the options go in, so the control already has its caption when AddOptions
        // runs.
        d.CaptionText = cap;
        d.AddOptions(options);
        return d;
    }

    /// <summary>A vertical list: viewport clipping a content that grows with its entries (a vertical layout group).</summary>
    public static UIScrollView ScrollView(Transform parent, string name, out RectTransform content, Vector2? size = null, float spacing = 4)
    {
        var r = Node(parent, name, size ?? new Vector2(400, 300));
        var bg = r.SceneObject.AddComponent<UIImage>();
        // Faint, yet it takes the pointer across the whole view, so the wheel also scrolls over
        // gaps between entries.
        bg.Color = new Color(0, 0, 0, 0.25f);
        var viewport = Node(r.Transform, "Viewport").Stretch();
        content = Node(viewport.Transform, "Content");
        // Anchored along the viewport's top edge with its pivot there, so the content spans the
        // full width and grows downward as entries are added. Callers parent their entries to this
        // rect.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        // Supplies the height that SizeDelta left at zero. Layout visits children first, then fits
        // this object, then arranges it: three 30-pixel rows with spacing 4 need 3 × 30 + 2 × 4 =
        // 98, before any padding.
        content.SceneObject.AddComponent<UIContentSizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        var sv = r.SceneObject.AddComponent<UIScrollView>();
        sv.Viewport = viewport;
        sv.Content = content;
        return sv;
    }
}
