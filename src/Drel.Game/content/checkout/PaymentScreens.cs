/*
 * Builds the checkout's interface under the HUD: the cash window, the card window and the receipt,
 * plus the template for one receipt line. The two payment builders share the helpers for the
 * window, its rows, the refusal line and the key order; each fills in its controller's text fields
 * and points the buttons at that controller's handlers. No amounts are worked out here: a click or
 * shortcut only passes a value or key text on. The receipt has no controller of its own, so its
 * line container and total go back to the caller to fill. All three are returned inactive, and
 * whoever opens one must activate it.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The receipt beside the counter view, the cash screen with its till and the card keypad.</summary>
public static class PaymentScreens
{
    static readonly Color Muted = new(0.78f, 0.8f, 0.84f, 1f);
    static readonly Color Accent = new(0.36f, 0.78f, 0.36f, 1f);
    static readonly Color Paper = new(0.96f, 0.95f, 0.9f, 0.96f);
    static readonly Color Ink = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>The till's buttons: value, label and key (number row; the number pad works too).</summary>
    public static readonly (float value, string label, Key key)[] Till =
    [
        (0.01f, "1c", Key.Digit1), (0.05f, "5c", Key.Digit2), (0.1f, "10c", Key.Digit3), (0.25f, "25c", Key.Digit4), (0.5f, "50c", Key.Digit5),
        (1f, "$1", Key.Digit6), (5f, "$5", Key.Digit7), (10f, "$10", Key.Digit8), (20f, "$20", Key.Digit9), (50f, "$50", Key.Digit0),
    ];

    /// <summary>The keypad's keys in rows, with their keys.</summary>
    public static readonly (string text, Key key, string keyLabel)[] Keypad =
    [
        ("1", Key.Digit1, "1"), ("2", Key.Digit2, "2"), ("3", Key.Digit3, "3"),
        ("4", Key.Digit4, "4"), ("5", Key.Digit5, "5"), ("6", Key.Digit6, "6"),
        ("7", Key.Digit7, "7"), ("8", Key.Digit8, "8"), ("9", Key.Digit9, "9"),
        (".", Key.Period, "."), ("0", Key.Digit0, "0"), (BankingPaymentController.Erase, Key.Backspace, "Bksp"),
    ];

    /// <summary>
    /// Gives the number pad's twin of a key. Digits are mapped by their distance from Digit0, so
    /// Digit7 becomes Keypad0 + 7; this relies on both runs of digits being consecutive and in the
    /// same order in the enum. Keys with no twin here, such as Backspace, give None, which a caller
    /// has to check for before registering it.
    /// </summary>
    static Key PadKey(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => Key.Keypad0 + (k - Key.Digit0),
        Key.Period => Key.KeypadDecimal,
        Key.Enter => Key.KeypadEnter,
        _ => Key.None,
    };

    /// <summary>
    /// Returns the full-screen backdrop, which carries the controller and is what gets shown or
    /// hidden, so window and backdrop go together. The visible window comes out through w, and the
    /// rows and buttons are placed relative to it.
    /// </summary>
    static UIImage Window(Transform hud, string name, string title, Vector2 size, out Transform w)
    {
        // A clear backdrop over the whole screen keeps taps off the world and the HUD behind.
        var panel = UIBuild.Panel(hud, name, Color.Clear);
        // The checkout installer finds this child by the name "Window" to keep notices clear of
        // it, so renaming it here means renaming it there.
        var win = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, size);
        win.CornerRadius = 14;
        // Pinned by its right edge, 30 in from the right side and centred vertically, which leaves
        // the counter view open on the left.
        win.Rect.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), size, new Vector2(1, 0.5f));
        // Shrunk at a large interface scale, so the submit button stays on screen.
        win.SceneObject.AddComponent<FitInWindow>().size = size;
        w = win.Transform;
        var t = UIBuild.Text(w, "Title", title, 28, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = Color.White;
        t.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(size.X - 40, 40));
        panel.SceneObject.AddComponent<EnableInteract>();
        return panel;
    }

    /// <summary>
    /// Adds a caption on the left and an empty value on the right, and returns only the value for
    /// the controller to write into. y is measured from the window's top edge, so it is negative:
    /// -80 is 80 down. The two texts are aligned to opposite edges, so a value grows towards its
    /// caption.
    /// </summary>
    static UIText Row(Transform w, string name, string label, float y, float size = 24)
    {
        var l = UIBuild.Text(w, name + "Label", label, 20, TextAnchor.MiddleLeft);
        l.Color = Muted;
        l.Rect.Place(new Vector2(0, 1), new Vector2(30, y), new Vector2(200, 34), new Vector2(0, 0.5f));
        var v = UIBuild.Text(w, name, "", size, TextAnchor.MiddleRight);
        v.Bold = true;
        v.Color = Color.White;
        v.Rect.Place(new Vector2(1, 1), new Vector2(-30, y), new Vector2(200, 34), new Vector2(1, 0.5f));
        return v;
    }

    /// <summary>The line on a payment window that says why the last amount was refused; empty until then.</summary>
    static UIText Refusal(Transform w, Vector2 anchor, float y, float width)
    {
        var t = UIBuild.Text(w, "Refusal", "", 18, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = new Color(1f, 0.45f, 0.35f, 1f);
        // A long reason shrinks from 18 down to 12 to fit the given width, as the line has only
        // one row's height.
        t.BestFit = true;
        t.MinSize = 12;
        t.MaxSize = 18;
        t.Rect.Place(anchor, new Vector2(0, y), new Vector2(width, 26), new Vector2(0.5f, 0.5f));
        return t;
    }

    // Shortcuts press the topmost button first: with the submit button under the keys, digits typed
    // in the same frame as Enter count before the amount is submitted.
    static void UnderTheKeys(UIButton submit, UIButton firstKey) =>
        submit.Transform.SetSiblingIndex(firstKey.Transform.GetSiblingIndex());

    /// <summary>
    /// The returned controller still lacks its two world points, originPoint and spawnPoint; the
    /// checkout installer sets them after this call.
    /// </summary>
    public static CashPaymentController BuildCash(Transform hud)
    {
        var panel = Window(hud, "CashPayment", "CASH PAYMENT", new Vector2(440, 560), out var w);
        var ui = panel.SceneObject.AddComponent<CashPaymentController>();
        panel.SceneObject.AddComponent<WorkScreen>();
        ui.totalText = Row(w, "Total", "Bill", -80);
        ui.receivedText = Row(w, "Received", "Customer gives", -118);
        ui.changeText = Row(w, "Change", "Change due", -156, 30);
        ui.changeText.Color = new Color(1f, 0.85f, 0.3f, 1f);
        ui.givingText = Row(w, "Giving", "Change counted", -198, 30);
        UIButton? firstTill = null;
        for (var i = 0; i < Till.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own value. A
            // handler reading Till[i] would see i after the loop had ended, at 10, which is past
            // the last entry.
            var (value, label, key) = Till[i];
            var b = UIBuild.Button(w, "Till " + label, label, key, new Vector2(74, 56));
            firstTill ??= b;
            // Five columns 82 apart, centred on the window, and two rows 66 apart. Entry 7 ($10)
            // is column 2, row 1: x = -164 + 164 = 0 and y = -262 - 66 = -328.
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(-164 + (i % 5) * 82, -262 - (i / 5) * 66), new Vector2(74, 56));
            b.OnClick.AddListener(() => ui.OnClick_Value(value));
            // A button takes one shortcut key, so the number pad's key is registered separately.
            // Each till entry uses a digit, so PadKey cannot return None here.
            ui.AltKeys.Add((PadKey(key), b));
        }
        var reset = UIBuild.Button(w, "Reset", "Reset", Key.Backspace, new Vector2(180, 52));
        reset.KeyLabel = "Bksp";
        reset.Rect.Place(new Vector2(0.5f, 0), new Vector2(-100, 30), new Vector2(180, 52), new Vector2(0.5f, 0));
        reset.OnClick.AddListener(ui.OnClick_Reset);
        var submit = UIBuild.Button(w, "Submit", "Give change", Key.Enter, new Vector2(180, 52));
        submit.Rect.Place(new Vector2(0.5f, 0), new Vector2(100, 30), new Vector2(180, 52), new Vector2(0.5f, 0));
        submit.OnClick.AddListener(ui.OnClick_Submit);
        ui.AltKeys.Add((Key.KeypadEnter, submit));
        // Has to follow the creation of both buttons, because it moves submit to the first till
        // button's place among the siblings.
        UnderTheKeys(submit, firstTill!);
        var hint = UIBuild.Text(w, "Hint", "Count out the change due", 18, TextAnchor.MiddleCenter);
        hint.Color = Muted;
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(400, 26), new Vector2(0.5f, 0));
        // Sits 398 down, between the second row of till buttons at 328 and the hint, whose top is
        // 560 - 96 - 26 = 438 down. Another row of buttons would need this moved.
        ui.refusalText = Refusal(w, new Vector2(0.5f, 1), -398, 400);
        panel.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Besides the controller, hands out the box that shows the typed amount, because the register
    /// keeps a reference to it.
    /// </summary>
    public static BankingPaymentController BuildCard(Transform hud, out SceneObject bankInput)
    {
        var panel = Window(hud, "CardPayment", "CARD PAYMENT", new Vector2(400, 580), out var w);
        var ui = panel.SceneObject.AddComponent<BankingPaymentController>();
        panel.SceneObject.AddComponent<WorkScreen>();
        ui.totalText = Row(w, "Amount", "Key in", -80, 30);
        ui.totalText.Color = new Color(1f, 0.85f, 0.3f, 1f);
        var input = UIBuild.Image(w, "BankInput", Paper, new Vector2(340, 56));
        input.CornerRadius = 8;
        input.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(340, 56));
        var marker = UIBuild.Image(input.Transform, "Cursor", Ink, new Vector2(3, 34));
        marker.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(3, 34));
        ui.currentText = UIBuild.Text(input.Transform, "Current", "$", 32, TextAnchor.MiddleRight);
        ui.currentText.Bold = true;
        ui.currentText.Color = Ink;
        // The text ends 22 from the box's right edge and the cursor stands 12 from it, so typed
        // characters extend to the left and never run under the cursor.
        ui.currentText.Rect.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(300, 50), new Vector2(1, 0.5f));
        bankInput = input.SceneObject;
        UIButton? firstKey = null;
        // A key's place follows from its index, three to a row, so the order of Keypad is the
        // layout. Entry 9 (the point) is column 0, row 3: x = -110 and y = -214 - 210 = -424.
        for (var i = 0; i < Keypad.Length; i++)
        {
            var (text, key, keyLabel) = Keypad[i];
            var b = UIBuild.Button(w, "Key " + text, text, key, new Vector2(100, 62));
            firstKey ??= b;
            b.KeyLabel = keyLabel;
            b.Label!.FontSize = 26;
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(-110 + (i % 3) * 110, -214 - (i / 3) * 70), new Vector2(100, 62));
            // The key's text is passed, not a number: digits, the point and Erase all arrive at
            // the same handler, which has to tell them apart.
            b.OnClick.AddListener(() => ui.OnClick_Value(text));
            var pad = PadKey(key);
            // Backspace has no number pad twin; without this check the erase button would be
            // registered under Key.None.
            if (pad != Key.None) ui.AltKeys.Add((pad, b));
        }
        var ok = UIBuild.Button(w, "Ok", "OK", Key.Enter, new Vector2(320, 52));
        ok.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(320, 52), new Vector2(0.5f, 0));
        ok.OnClick.AddListener(ui.OnClick_Oke);
        ui.refusalText = Refusal(w, new Vector2(0.5f, 1), -118, 360);
        ui.AltKeys.Add((Key.KeypadEnter, ok));
        UnderTheKeys(ok, firstKey!);
        panel.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The caller gets the panel, the container to add lines to and the total's text.
    /// </summary>
    public static SceneObject BuildReceipt(Transform hud, out Transform lines, out UIText total)
    {
        var win = UIBuild.Image(hud, "Receipt", Paper, new Vector2(300, 380));
        win.CornerRadius = 6;
        // Unlike the payment windows, the paper does not catch taps; they pass through to whatever
        // is behind it.
        win.RaycastTarget = false;
        // Low enough to clear the gift button under the energy counter.
        win.Rect.Place(new Vector2(0, 0.5f), new Vector2(24, -70), new Vector2(300, 380), new Vector2(0, 0.5f));
        // Shrunk at a large interface scale so it stays on screen below the HUD's top row (it sits 70 below the middle).
        var fit = win.SceneObject.AddComponent<FitInWindow>();
        // Must stay equal to the size the panel is placed with above, or the shrinking is worked
        // out for the wrong panel.
        fit.size = new Vector2(300, 380);
        fit.band = 100;
        var w = win.Transform;
        var title = UIBuild.Text(w, "Title", "RECEIPT", 24, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Ink;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(260, 34));
        var list = UIBuild.Node(w, "ContainerItems", new Vector2(260, 260));
        // Room for nine lines of the template's height with the spacing set below: 9 × 26 + 8 × 2
        // = 250. The list ends 58 + 250 = 308 down, just above the rule, which is 380 - 58 = 322
        // down.
        list.Place(new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(260, 250), new Vector2(0.5f, 1));
        var layout = list.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        layout.Spacing = 2;
        layout.ControlChildWidth = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        lines = list.Transform;
        var rule = UIBuild.Image(w, "Rule", Ink, new Vector2(260, 2));
        rule.RaycastTarget = false;
        rule.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(260, 2));
        var label = UIBuild.Text(w, "TotalLabel", "TOTAL", 24, TextAnchor.MiddleLeft);
        label.Bold = true;
        label.Color = Ink;
        label.Rect.Place(new Vector2(0, 0), new Vector2(20, 32), new Vector2(120, 34), new Vector2(0, 0.5f));
        total = UIBuild.Text(w, "PriceTotal", "0$", 26, TextAnchor.MiddleRight);
        total.Bold = true;
        total.Color = Ink;
        total.Rect.Place(new Vector2(1, 0), new Vector2(-20, 32), new Vector2(140, 34), new Vector2(1, 0.5f));
        win.SceneObject.SetActive(false);
        return win.SceneObject;
    }

    /// <summary>One receipt line: the name text is child 0, the price text child 1.</summary>
    public static readonly Template ReceiptLine = new("Receipt line", w =>
    {
        // Created in the given world with no parent, so the code that makes a line has to put it
        // into the receipt's container itself.
        var o = new SceneObject("Line", null, w);
        var r = o.AddComponent<RectTransform>();
        r.SizeDelta = new Vector2(260, 26);
        // Created before the price, and that order is what makes it child 0; swapping the two
        // blocks would swap the texts for code that finds them by index.
        var name = new SceneObject("Name", o.Transform).AddComponent<UIText>();
        var rn = name.Rect;
        rn.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 26), new Vector2(0, 0.5f));
        name.FontSize = 18;
        name.Alignment = TextAnchor.MiddleLeft;
        name.Color = Ink;
        var price = new SceneObject("Price", o.Transform).AddComponent<UIText>();
        // Its width of 80 and the name's 180 add up to the line's 260, so the two boxes meet
        // without overlapping; widen one only by narrowing the other.
        price.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 26), new Vector2(1, 0.5f));
        price.FontSize = 18;
        price.Alignment = TextAnchor.MiddleRight;
        price.Color = Ink;
        return o;
    });
}
