using System.Numerics;

namespace Drel.Engine;

/// <summary>A control the pointer can press; tints its target graphic by state.</summary>
public abstract class UISelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    UIGraphic? target;
    bool targetSet;
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { IsPressed = false; } }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public UIGraphic? TargetGraphic
    {
        get
        {
            if (!targetSet) { targetSet = true; target = GetComponent<UIGraphic>(); if (target != null) target.TintOwner = this; }
            return target;
        }
        set
        {
            if (target != null && target.TintOwner == this) target.TintOwner = null;
            targetSet = true;
            target = value;
            if (value != null) value.TintOwner = this;
        }
    }

    public RectTransform Rect => SceneObject.Rect();

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UIQuery.GroupState(SceneObject).interactable;

    internal Color CurrentTint =>
        !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    protected internal override void Awake() => _ = TargetGraphic;

    protected internal override void OnDisable() { IsHovered = false; IsPressed = false; }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) { IsHovered = false; }
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}

/// <summary>A push button. <see cref="Key"/> gives it a keyboard shortcut, shown on the button.</summary>
public sealed class UIButton : UISelectable, IPointerClickHandler, IUIOverlay
{
    public UIEvent OnClick { get; } = new();

    Key key = Key.None;
    string? keyLabel;
    bool showKeyLabel = true;
    UIText? label;

    /// <summary>Keyboard shortcut; pressing it clicks the button while it could be clicked with the pointer.</summary>
    public Key Key { get => key; set { key = value; FitLabel(); } }

    /// <summary>A second shortcut, not shown on its own (e.g. Esc beside Enter on a close button).</summary>
    public Key AltKey { get; set; } = Key.None;

    /// <summary>What the badge shows; defaults to the key's name.</summary>
    public string? KeyLabel { get => keyLabel; set { keyLabel = value; FitLabel(); } }
    public bool ShowKeyLabel { get => showKeyLabel; set { showKeyLabel = value; FitLabel(); } }

    /// <summary>The caption stretched over the button; its left edge keeps clear of the key badge.</summary>
    public UIText? Label { get => label; set { label = value; FitLabel(); } }

    const float BadgeFont = 13, BadgeMargin = 3, BadgePad = 8, LabelInset = 4;

    bool HasBadge => Key != Key.None && ShowKeyLabel;

    // Sized before any font is known, so it allows for wide bold glyphs.
    float BadgeReserve => HasBadge ? BadgeMargin + KeyText.Length * BadgeFont * 0.7f + BadgePad + LabelInset : LabelInset;

    Key fittedFor = Key.None;

    void FitLabel()
    {
        if (label == null) return;
        fittedFor = World.Input.Bindings.PhysicalFor(Key);
        label.Rect.OffsetMin = new System.Numerics.Vector2(BadgeReserve, label.Rect.OffsetMin.Y);
    }

    // A rebinding changes the badge's text; the caption makes room for it again.
    protected internal override void LateUpdate()
    {
        if (label != null && Key != Key.None && World.Input.Bindings.PhysicalFor(Key) != fittedFor) FitLabel();
    }

    Key shownFor = Key.None;
    string? shownLabel, shownText;

    /// <summary>The badge's text: the key that presses the button now, rebindings included.</summary>
    public string KeyText
    {
        get
        {
            var bound = World.Input.Bindings.PhysicalFor(Key);
            if (KeyLabel == null) return KeyBindings.NameOf(bound);
            if (bound == Key) return KeyLabel;
            if (shownText != null && shownFor == bound && ReferenceEquals(shownLabel, KeyLabel)) return shownText;
            // "Hold E" becomes "Hold H" once E's action moves to H.
            shownFor = bound;
            shownLabel = KeyLabel;
            shownText = System.Text.RegularExpressions.Regex.Replace(KeyLabel,
                @"\b" + System.Text.RegularExpressions.Regex.Escape(KeyBindings.NameOf(Key)) + @"\b",
                KeyBindings.NameOf(bound).Replace("$", "$$", StringComparison.Ordinal));
            return shownText;
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    void IUIOverlay.Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        if (!HasBadge) return;
        var label = KeyText;
        var size = BadgeFont * e.Scale;
        var w = b.Measurer.Measure(label, size, true) + BadgePad * e.Scale;
        var h = size + 4 * e.Scale;
        var r = new RectF(e.Screen.X + BadgeMargin * e.Scale, e.Screen.Y + BadgeMargin * e.Scale, w, h);
        var fade = IsInteractable() ? 1f : 0.5f;
        b.Add(new UIDrawCommand { Kind = UIDrawKind.Image, Rect = r, Clip = e.Clip, Color = b.Final(new Color(0f, 0f, 0f, 0.6f * fade), e.Alpha), CornerRadius = 3 * e.Scale, UV = new RectF(0, 0, 1, 1), Source = SceneObject });
        b.Add(new UIDrawCommand { Kind = UIDrawKind.Text, Rect = new RectF(r.X + 4 * e.Scale, r.Y + 2 * e.Scale, w - 8 * e.Scale, size), Clip = e.Clip, Color = b.Final(Color.White.WithAlpha(fade), e.Alpha), Text = label, FontSize = size, Bold = true, Source = SceneObject });
    }
}

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    bool isOn;
    UIToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();
    public UIGraphic? Graphic { get; set; }

    public UIToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (value == isOn) { UpdateGraphic(); return; }
        if (!value && group != null && !group.AllowSwitchOff && !group.Releasing) { UpdateGraphic(); return; }
        isOn = value;
        UpdateGraphic();
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    void UpdateGraphic() { if (Graphic != null) Graphic.Enabled = isOn; }

    protected internal override void Awake() { base.Awake(); UpdateGraphic(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnDestroy() => group?.Remove(this);
}

/// <summary>At most one toggle of the group is on.</summary>
public sealed class UIToggleGroup : Component
{
    readonly List<UIToggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    internal bool Releasing { get; private set; }
    public IReadOnlyList<UIToggle> Toggles => toggles;

    internal void Add(UIToggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(UIToggle t) => toggles.Remove(t);

    internal void NotifyOn(UIToggle on)
    {
        Releasing = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (t != on && t.IsOn) t.IsOn = false;
        }
        finally { Releasing = false; }
    }

    public UIToggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);
}

public enum UISliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along it. The fill rect grows from the start and the handle sits at the value.
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler
{
    float min, max = 1, value;
    bool whole;
    Vector2 grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UISliderDirection Direction { get; set; } = UISliderDirection.LeftToRight;

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get => whole; set { whole = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathF.Abs(max - min) < 1e-9f ? 0 : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = float.Lerp(min, max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is UISliderDirection.LeftToRight or UISliderDirection.RightToLeft;
    bool Reversed => Direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var a = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            if (Reversed) SetAxis(ref mn, a, 1 - n); else SetAxis(ref mx, a, n);
            FillRect.AnchorMin = mn;
            FillRect.AnchorMax = mx;
        }
        if (HandleRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            var p = Reversed ? 1 - n : n;
            SetAxis(ref mn, a, p);
            SetAxis(ref mx, a, p);
            HandleRect.AnchorMin = mn;
            HandleRect.AnchorMax = mx;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The screen rect the handle moves along: the handle's parent, else the fill's parent, else the slider.</summary>
    RectF Track() =>
        (HandleRect?.ParentRect ?? FillRect?.ParentRect ?? Rect).ScreenRect;

    bool IDragHandler.DragsImmediately => true;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
        grabOffset = HandleRect != null && HandleRect.ScreenRect.Contains(e.Position) ? e.Position - HandleRect.ScreenRect.Center : Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var r = Track();
        var p = e.Position - grabOffset;
        float n;
        if (Horizontal) n = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
        else n = r.Height <= 0 ? 0 : (r.Bottom - p.Y) / r.Height;
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }
}

/// <summary>A component that draws something on top of its object's subtree (key badges, carets).</summary>
internal interface IUIOverlay
{
    void Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e);
}
