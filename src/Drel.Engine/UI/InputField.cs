using System.Globalization;
using System.Text;

namespace Drel.Engine;

public enum UIContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text field. Pressing it takes keyboard focus; typing inserts at the caret within
/// <see cref="CharacterLimit"/> and the content type; Enter or a press elsewhere ends the edit,
/// Esc ends it and restores the text it had when the edit began.
/// </summary>
public sealed class UIInputField : UISelectable, IFocusHandler, IUIOverlay
{
    string text = "";
    string textAtFocus = "";
    int caret;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised when Enter ends the edit (after <see cref="OnEndEdit"/>).</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The label showing the text (its rich text is turned off, so typed tags stay text).</summary>
    public UIText? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public UIGraphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }
    public UIContentType ContentType { get; set; } = UIContentType.Standard;
    public bool ReadOnly { get; set; }
    public bool IsFocused { get; private set; }
    /// <summary>Focusing selects the whole text, so the first key typed replaces it (a default name, say).</summary>
    public bool SelectAllOnFocus { get; set; }
    /// <summary>The whole text is selected: typing or erasing replaces it; moving the caret drops the selection.</summary>
    public bool AllSelected { get; private set; }
    public int CaretPosition { get => Math.Clamp(caret, 0, text.Length); set => caret = Math.Clamp(value, 0, text.Length); }

    /// <summary>Setting the text keeps only what the content type and limit allow, and raises the change event.</summary>
    public string Text { get => text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        var filtered = new StringBuilder();
        foreach (var ch in value ?? "")
        {
            var c = Validate(filtered.ToString(), filtered.Length, ch);
            if (c != '\0') filtered.Append(c);
        }
        var v = filtered.ToString();
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        var changed = v != text;
        text = v;
        caret = Math.Min(caret, text.Length);
        if (!IsFocused) caret = text.Length;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    void Refresh()
    {
        if (TextComponent != null) { TextComponent.RichText = false; TextComponent.Text = text; }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    char Validate(string current, int pos, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        switch (ContentType)
        {
            case UIContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return pos == 0 && current.StartsWith('-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && !current.StartsWith('-')) return ch;
                return '\0';
            case UIContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return pos == 0 && current.StartsWith('-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && !current.StartsWith('-')) return ch;
                if ((ch == '.' || ch == ',') && !current.Contains('.') && !(pos == 0 && current.StartsWith('-'))) return '.';
                return '\0';
            case UIContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            default:
                return ch;
        }
    }

    /// <summary>Gives the field keyboard focus, as a press on it does.</summary>
    public void ActivateInputField()
    {
        var ui = World.FindSystem<UISystem>();
        if (ui != null) ui.SetFocus(this); else ((IFocusHandler)this).OnFocus();
    }

    public void DeactivateInputField()
    {
        var ui = World.FindSystem<UISystem>();
        if (ui != null && ui.Focused == this) ui.SetFocus(null); else if (IsFocused) ((IFocusHandler)this).OnBlur();
    }

    void IFocusHandler.OnFocus()
    {
        if (IsFocused) return;
        IsFocused = true;
        textAtFocus = text;
        caret = text.Length;
        AllSelected = SelectAllOnFocus && text.Length > 0;
    }

    void IFocusHandler.OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        AllSelected = false;
        OnEndEdit.Invoke(text);
    }

    bool cancelled, submitted;

    void IFocusHandler.OnKeyboard(string typed, InputSystem input)
    {
        if (!IsInteractable()) return;
        cancelled = submitted = false;
        if (!ReadOnly)
        {
            if (AllSelected)
            {
                var erase = input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete);
                if (erase || HasInsertable(typed)) { AllSelected = false; caret = 0; Replace(""); }
                if (erase) typed = "";
            }
            foreach (var ch in typed) Insert(ch);
            // Every press counts, two quick ones within a frame too.
            for (var n = input.GetKeyDownCount(Key.Backspace); n > 0 && CaretPosition > 0; n--)
            {
                var p = CaretPosition;
                caret = p - 1;
                Replace(text.Remove(p - 1, 1));
            }
            for (var n = input.GetKeyDownCount(Key.Delete); n > 0 && CaretPosition < text.Length; n--)
                Replace(text.Remove(CaretPosition, 1));
        }
        if (AllSelected && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.End)))
        {
            // The caret lands where a text editor would put it after collapsing the selection.
            AllSelected = false;
            caret = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Home) ? 0 : text.Length;
        }
        else
        {
            var left = input.GetKeyDownCount(Key.Left);
            if (left > 0) caret = Math.Max(0, CaretPosition - left);
            var right = input.GetKeyDownCount(Key.Right);
            if (right > 0) caret = Math.Min(text.Length, CaretPosition + right);
            if (input.GetKeyDown(Key.Home)) caret = 0;
            if (input.GetKeyDown(Key.End)) caret = text.Length;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            cancelled = true;
            Replace(textAtFocus);
            caret = text.Length;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) submitted = true;
        if (cancelled || submitted)
        {
            var ended = text;
            DeactivateInputField();
            if (submitted) OnSubmit.Invoke(ended);
        }
    }

    bool HasInsertable(string typed)
    {
        foreach (var ch in typed)
            if (Validate("", 0, ch) != '\0') return true;
        return false;
    }

    void Insert(char ch)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        var p = CaretPosition;
        var c = Validate(text, p, ch);
        if (c == '\0') return;
        caret = p + 1;
        Replace(text.Insert(p, c.ToString()));
    }

    void Replace(string v)
    {
        if (v == text) return;
        text = v;
        caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        OnValueChanged.Invoke(text);
    }

    /// <summary>The number in the field, or <paramref name="fallback"/> when it does not hold one.</summary>
    public int IntValue(int fallback = 0) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    void IUIOverlay.Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        if (!IsFocused || TextComponent == null || !TextComponent.IsActiveAndEnabled) return;
        var (x, y, size, full) = TextStart(b, e);
        if (AllSelected)
        {
            var tint = new Color(0.25f, 0.5f, 1f, 0.35f);
            b.Add(new UIDrawCommand { Kind = UIDrawKind.Image, Rect = new RectF(x - e.Scale, y, full + 2 * e.Scale, size), Clip = e.Clip, Color = b.Final(tint, e.Alpha), UV = new RectF(0, 0, 1, 1), Source = SceneObject });
            return;
        }
        // Blink on real time so a paused game still shows where typing goes.
        if ((int)(World.Time.UnscaledTime * 2) % 2 == 1) return;
        x += b.Measurer.Measure(text[..CaretPosition], size, TextComponent.Bold);
        b.Add(new UIDrawCommand { Kind = UIDrawKind.Image, Rect = new RectF(x, y, MathF.Max(1, e.Scale * 1.5f), size), Clip = e.Clip, Color = b.Final(TextComponent.Color, e.Alpha), UV = new RectF(0, 0, 1, 1), Source = SceneObject });
    }

    // Where the text's first character is drawn, its size and its whole width, by the label's alignment.
    (float x, float y, float size, float width) TextStart(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        var tr = TextComponent!.Rect.ScreenRect;
        var size = TextComponent.FontSize * e.Scale;
        var full = b.Measurer.Measure(text, size, TextComponent.Bold);
        var ax = (int)TextComponent.Alignment % 3 * 0.5f;
        var ay = (int)TextComponent.Alignment / 3 * 0.5f;
        return (tr.X + (tr.Width - full) * ax, tr.Y + (tr.Height - size) * ay, size, full);
    }
}
