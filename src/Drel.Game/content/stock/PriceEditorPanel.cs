/*
 * Builds the price editor's window under the HUD and connects it to a PriceChangeUI component.
 * Build creates the controls from top to bottom, stores those that change in the component's
 * fields, and points the buttons at its OnClick methods. Row and Figure each make a caption with a
 * value beside or under it and return only the value, which starts empty. The panel is returned
 * inactive, so it must be activated before it can be seen.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The price editor's panel: product, cost, market price, price, profit, energy, slider and buttons.</summary>
public static class PriceEditorPanel
{
    /// <summary>The step buttons' steps, and their keys.</summary>
    public static readonly (float step, string label, Key key, string keyLabel)[] Steps =
    [
        (-0.1f, "-0.10", Key.Minus, "-"), (-0.01f, "-0.01", Key.Comma, ","), (0.01f, "+0.01", Key.Period, "."), (0.1f, "+0.10", Key.Equals, "="),
    ];

    static readonly Color Muted = new(0.78f, 0.8f, 0.84f, 1f);
    static readonly Color Accent = new(0.36f, 0.78f, 0.36f, 1f);
    /// <summary>
    /// Shared by the energy figure and the drag hint.
    /// </summary>
    static readonly Color EnergyColor = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// Positions are offsets from an anchor on the window, which is 600 by 520. From the top edge y
    /// is negative going down, so moving one row means checking the rows beneath it.
    /// </summary>
    public static PriceChangeUI Build(Transform hudRoot)
    {
        var panel = UIBuild.Panel(hudRoot, "PanelPrices", new Color(0, 0, 0, 0.5f));
        var win = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(600, 520));
        win.CornerRadius = 14;
        var w = win.Transform;
        var top = new Vector2(0, 1);
        // Used as the pivot for text, so a position marks the middle of its left edge and long
        // names grow to the right.
        var left = new Vector2(0, 0.5f);

        var title = UIBuild.Text(w, "Title", "SET PRICE", 30, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 44));

        // The component sits on the panel itself and must exist before the controls, since they
        // are stored in its fields as they are made.
        var ui = panel.SceneObject.AddComponent<PriceChangeUI>();
        var frame = UIBuild.Image(w, "IconFrame", new Color(1, 1, 1, 0.08f), new Vector2(96, 96));
        frame.CornerRadius = 10;
        frame.Rect.Place(top, new Vector2(40, -84), new Vector2(96, 96), new Vector2(0, 1));
        ui.icon = UIBuild.Image(frame.Transform, "Icon", Color.White, new Vector2(84, 84));
        ui.icon.PreserveAspect = true;
        ui.icon.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        ui.nameText = UIBuild.Text(w, "Name", "", 26, TextAnchor.MiddleLeft);
        ui.nameText.Bold = true;
        ui.nameText.Color = Color.White;
        ui.nameText.Rect.Place(top, new Vector2(160, -100), new Vector2(400, 36), left);

        ui.costText = Row(w, "Cost", "Cost per item", new Vector2(160, -138));
        ui.markerPriceTxt = Row(w, "Market", "Market price", new Vector2(160, -170));

        // The figures are centred 36 below these positions, at -258, and end at -281, just above
        // the hint, which begins at -288.
        ui.currentPriceText = Figure(w, "Price", "Your price", new Vector2(40, -222), 40, Color.White);
        ui.profitText = Figure(w, "Profit", "Profit", new Vector2(260, -222), 30, Accent);
        ui.energy = Figure(w, "EnergyCost", "Energy", new Vector2(440, -222), 30, EnergyColor);

        var hint = UIBuild.Text(w, "ChangePriceTut", "Drag to set the price", 18, TextAnchor.MiddleCenter);
        hint.Color = EnergyColor;
        hint.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(300, 24));
        // Only the hint is hidden here; its object is kept in changePriceTut so it can be switched
        // on apart from the panel.
        hint.SceneObject.SetActive(false);
        ui.changePriceTut = hint.SceneObject;
        ui.slider = UIBuild.Slider(w, "Slider", 0.01f, 1f, 0.01f, new Vector2(520, 30));
        ui.slider.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -332), new Vector2(520, 30));

        for (var i = 0; i < Steps.Length; i++)
        {
            // These variables are declared inside the loop, so each listener below captures its
            // own step. Moved outside, all four buttons would add the last one.
            var (step, label, key, keyLabel) = Steps[i];
            var b = UIBuild.Button(w, "Step " + label, label, key, new Vector2(110, 44));
            b.KeyLabel = keyLabel;
            // Centres fall at -195, -65, 65 and 195, which leaves 20 between buttons 110 wide. The
            // row is centred only for four steps; adding one to Steps means changing both numbers.
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(-195 + i * 130, -392), new Vector2(110, 44));
            b.OnClick.AddListener(() => ui.OnClick_Add(step));
        }

        var close = UIBuild.Button(w, "Close", "Close", Key.Backspace, new Vector2(200, 50));
        close.KeyLabel = "Bksp";
        // Anchored to the bottom edge, unlike the rows above. Close and Submit sit 120 either side
        // of the middle, leaving 40 between them.
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(-120, 24), new Vector2(200, 50), new Vector2(0.5f, 0));
        close.OnClick.AddListener(ui.OnClick_Close);
        ui.changePriceButton = UIBuild.Button(w, "Submit", "Set price", Key.Enter, new Vector2(200, 50));
        ui.changePriceButton.Rect.Place(new Vector2(0.5f, 0), new Vector2(120, 24), new Vector2(200, 50), new Vector2(0.5f, 0));
        ui.changePriceButton.OnClick.AddListener(ui.OnClick_Submit);

        panel.SceneObject.AddComponent<EnableInteract>();
        // Deactivated last, once everything is wired; whatever opens the editor has to activate
        // this object.
        panel.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>A caption with a large figure under it, left-aligned at <paramref name="pos"/>.</summary>
    static UIText Figure(Transform w, string name, string caption, Vector2 pos, float size, Color color)
    {
        var l = UIBuild.Text(w, name + "Label", caption, 20, TextAnchor.MiddleLeft);
        l.Color = Muted;
        l.Rect.Place(new Vector2(0, 1), pos, new Vector2(180, 28), new Vector2(0, 0.5f));
        var v = UIBuild.Text(w, name, "", size, TextAnchor.MiddleLeft);
        v.Bold = true;
        v.Color = color;
        // The caption reaches 14 below pos and the figure starts 13 below it, so the two sit tight
        // together. A larger font may need more than the 46 of height given here.
        v.Rect.Place(new Vector2(0, 1), pos + new Vector2(0, -36), new Vector2(180, 46), new Vector2(0, 0.5f));
        return v;
    }

    /// <summary>
    /// A caption with its value on the same line. The value starts 170 to the right, 10 past the
    /// end of the 160-wide caption, so values in stacked rows line up.
    /// </summary>
    static UIText Row(Transform w, string name, string label, Vector2 pos)
    {
        var l = UIBuild.Text(w, name + "Label", label, 20, TextAnchor.MiddleLeft);
        l.Color = Muted;
        l.Rect.Place(new Vector2(0, 1), pos, new Vector2(160, 30), new Vector2(0, 0.5f));
        var v = UIBuild.Text(w, name, "", 22, TextAnchor.MiddleLeft);
        v.Bold = true;
        v.Color = Color.White;
        v.Rect.Place(new Vector2(0, 1), pos + new Vector2(170, 0), new Vector2(140, 30), new Vector2(0, 0.5f));
        return v;
    }
}
