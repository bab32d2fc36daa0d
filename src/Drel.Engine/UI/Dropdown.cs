/*
 * Keeps a chosen index into a list of option strings and lets the player change it through a popup
 * built on demand. A click toggles between Show, which creates a full-canvas blocker holding the
 * list and one button per option, and Hide, which destroys that whole tree. Pressing a row assigns
 * Value and then hides the list. Index changes from Value, SetValueWithoutNotify and the rows all
 * go through Set, which clamps, refreshes the caption and raises the event.
 */
using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// A closed list showing the chosen option; pressing it opens the options below it (above when
/// there is no room) on top of everything on its canvas. A press outside closes the list.
/// </summary>
public sealed class UIDropdown : UISelectable, IPointerClickHandler
{
    int value;
    SceneObject? blocker;

    /// <summary>
    /// Editing this list directly updates neither the caption nor an open popup; call
    /// RefreshShownValue afterwards, and reopen the list to rebuild its rows.
    /// </summary>
    public List<string> Options { get; } = new();
    public UIEvent<int> OnValueChanged { get; } = new();
    /// <summary>The label showing the chosen option.</summary>
    public UIText? CaptionText { get; set; }

    /// <summary>Height of one option row, in canvas units.</summary>
    public float ItemHeight { get; set; } = 32;
    public float FontSize { get; set; } = 16;
    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.17f, 0.97f);
    public Color ItemColor { get; set; } = new(0.22f, 0.22f, 0.25f, 1f);
    public Color SelectedItemColor { get; set; } = new(0.30f, 0.45f, 0.70f, 1f);
    public Color TextColor { get; set; } = Color.White;

    /// <summary>
    /// The blocker lives under the canvas and can be destroyed along with it, so a non-null field
    /// alone does not mean the list is open.
    /// </summary>
    public bool IsExpanded => blocker != null && !blocker.IsDestroyed && blocker.ActiveSelf;

    /// <summary>The list while it is open (for tests and tutorials).</summary>
    public IReadOnlyList<UIButton> ItemButtons { get; private set; } = [];

    public int Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // With no options the upper bound would be -1 and Math.Clamp would throw, so the index
        // becomes 0. With three options, 5 becomes 2.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options) { Options.AddRange(options); RefreshShownValue(); }
    /// <summary>
    /// Resets the index directly, so OnValueChanged is not raised.
    /// </summary>
    public void ClearOptions() { Options.Clear(); value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = value >= 0 && value < Options.Count ? Options[value] : "";
    }

    protected internal override void Awake() { base.Awake(); RefreshShownValue(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = Rect.Canvas;
        if (canvas == null) return;
        var root = canvas.Transform;
        var me = Rect.CanvasRect;
        var size = canvas.CanvasSize;

        // A clear full-canvas blocker under the list closes it on a press anywhere else.
        blocker = new SceneObject("Dropdown Blocker", root);
        blocker.Rect().Stretch();
        blocker.AddComponent<UIImage>().Color = Color.Clear;
        var close = blocker.AddComponent<UIButton>();
        close.OnClick.AddListener(Hide);

        var listH = Options.Count * ItemHeight + 4;
        // Y grows upwards. The list goes above only if it doesn't fit below and does fit above:
        // with me.Y 100, height 32 and listH 164 on a 720-high canvas, 100 - 164 is negative and
        // 296 fits, so its bottom edge sits at 132.
        var below = me.Y - listH >= 0 || me.Y + me.Height + listH > size.Y;
        var list = new SceneObject("Dropdown List", blocker.Transform);
        var lr = list.Rect();
        lr.AnchorMin = lr.AnchorMax = Vector2.Zero;
        lr.Pivot = new Vector2(0, below ? 1 : 0);
        lr.SizeDelta = new Vector2(me.Width, listH);
        lr.AnchoredPosition = new Vector2(me.X, below ? me.Y : me.Y + me.Height);
        list.AddComponent<UIImage>().Color = ListColor;

        var buttons = new List<UIButton>();
        for (var i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy, because all closures share the loop variable i, which
            // ends at Options.Count.
            var index = i;
            var item = new SceneObject("Item " + i + ": " + Options[i], list.Transform);
            item.Rect().Place(new Vector2(0, 1), new Vector2(2, -2 - i * ItemHeight), new Vector2(me.Width - 4, ItemHeight - 2), new Vector2(0, 1));
            item.AddComponent<UIImage>().Color = i == value ? SelectedItemColor : ItemColor;
            var b = item.AddComponent<UIButton>();
            b.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Label", item.Transform);
            label.Rect().Stretch(6);
            var t = label.AddComponent<UIText>();
            t.Text = Options[i];
            t.FontSize = FontSize;
            t.Color = TextColor;
            t.RichText = false;
            t.Alignment = TextAnchor.MiddleLeft;
            buttons.Add(b);
        }
        ItemButtons = buttons;
    }

    public void Hide()
    {
        if (blocker == null) return;
        if (!blocker.IsDestroyed) { blocker.SetActive(false); blocker.Destroy(); }
        blocker = null;
        ItemButtons = [];
    }

    /// <summary>
    /// The popup hangs under the canvas, not under this object, so it would stay open if not closed
    /// here.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }
}
