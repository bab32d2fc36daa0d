/*
 * Builds the online gifts' HUD and wires it to one OnlineRewardUI, which receives the clicks and
 * holds the references to the icon, panel, cells and flying-icon layer. Install creates the icon
 * and the panel, both hidden, and calls Cell once per entry of Gifts; Cell uses Amount for the
 * cash and energy and Mark for the three state labels. The references are copied while building,
 * so the HUD, the controller's counters and the blocking panels, the end-of-day panel included,
 * must exist before Install runs.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The online gifts' part of the HUD: the icon with its countdown and badge, and the gift panel with its five cells.</summary>
public static class OnlineGiftsInstaller
{
    /// <summary>The five gifts' cash and energy; 0 hides that amount on the cell.</summary>
    public static readonly (int coins, int energy)[] Gifts = [(25, 0), (12, 2), (40, 0), (0, 5), (60, 3)];

    /// <summary>
    /// These three colours repeat the values in DayCycleInstaller; change both places to keep the
    /// HUD's look the same.
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.09f, 0.11f, 0.72f);
    static readonly Color Accent = new(0.36f, 0.78f, 0.36f, 1f);
    static readonly Color EnergyColor = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// Reads scene.Hud, scene.Controller and scene.UI without a null check, so they must be set
    /// first.
    /// </summary>
    public static void Install(World world, ShopScene scene)
    {
        var root = scene.Hud.Transform;
        // The component sits on its own holder, not on the icon or the panel, because those two
        // are switched off and would take it with them.
        var holder = new SceneObject("OnlineReward", root);
        holder.AddComponent<RectTransform>().Stretch();
        var ui = holder.AddComponent<OnlineRewardUI>();

        // The icon, under the energy counter: the countdown, or a badge once a gift is ready.
        var iconBtn = UIBuild.Button(root, "OnlineGiftIcon", "", Key.O, new Vector2(190, 46));
        iconBtn.Rect.Place(new Vector2(0, 1), new Vector2(20, -184), new Vector2(190, 46), new Vector2(0, 1));
        // The colour can be set only when the button's graphic is an image; any other graphic
        // keeps its own.
        if (iconBtn.TargetGraphic is UIImage bg) bg.Color = Dark;
        // Under every panel, so it neither shows through one nor takes its clicks.
        iconBtn.Transform.SetAsFirstSibling();
        var label = UIBuild.Text(iconBtn.Transform, "Gift", "GIFT", 16, TextAnchor.MiddleLeft);
        label.Bold = true;
        label.Color = EnergyColor;
        label.Rect.Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(50, 40), new Vector2(0, 0.5f));
        var time = UIBuild.Text(iconBtn.Transform, "TimeTxt", "", 22, TextAnchor.MiddleRight);
        time.Bold = true;
        time.Color = Color.White;
        time.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(80, 40), new Vector2(1, 0.5f));
        // Takes the same place as the countdown, so the two would overlap if shown together; the
        // badge starts hidden.
        var badge = UIBuild.Text(iconBtn.Transform, "Notify", "READY!", 18, TextAnchor.MiddleRight);
        badge.Bold = true;
        badge.Color = Accent;
        badge.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(80, 40), new Vector2(1, 0.5f));
        badge.SceneObject.SetActive(false);
        iconBtn.OnClick.AddListener(ui.OnClick_Show);
        // Starts hidden; OnlineRewardUI gets this object as its icon below.
        iconBtn.SceneObject.SetActive(false);

        var panel = UIBuild.Panel(root, "OnlineRewardPanel", new Color(0, 0, 0, 0.55f));
        var box = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(780, 400));
        box.CornerRadius = 14;
        var title = UIBuild.Text(box.Transform, "Title", "ONLINE GIFTS", 32, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(600, 44), new Vector2(0.5f, 1));
        // Cells are added in the order of Gifts, so index i in rwds is the gift at index i.
        for (var i = 0; i < Gifts.Length; i++)
            ui.rwds.Add(Cell(box.Transform, i, Gifts[i].coins, Gifts[i].energy));

        // The three buttons differ in width: claim spans -320 to -120, the doubled claim -110 to
        // 110 and close 130 to 310, measured from the window's middle.
        var claim = UIBuild.Button(box.Transform, "Claim", "Claim", Key.Enter, new Vector2(200, 52));
        claim.Rect.Place(new Vector2(0.5f, 0), new Vector2(-220, 24), new Vector2(200, 52), new Vector2(0.5f, 0));
        claim.OnClick.AddListener(ui.OnClick_Claim);
        var x2 = UIBuild.Button(box.Transform, "ClaimX2", "Claim x2 (advert)", Key.X, new Vector2(220, 52));
        x2.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(220, 52), new Vector2(0.5f, 0));
        x2.OnClick.AddListener(ui.OnClick_X2Reward);
        var close = UIBuild.Button(box.Transform, "Close", "Close", Key.Escape, new Vector2(180, 52));
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(220, 24), new Vector2(180, 52), new Vector2(0.5f, 0));
        close.OnClick.AddListener(ui.OnClick_Close);
        panel.SceneObject.AddComponent<EnableInteract>();
        panel.SceneObject.SetActive(false);

        // Above everything else, so the icons keep flying once the panel hides.
        var fly = UIBuild.Node(root, "FlyingIcons");
        // Created last, so it lies above the panels built so far. DayCycleInstaller.CoverHud, run
        // after this, still puts the day's summary and the fade on top.
        fly.Stretch();

        ui.mainPanel = panel.SceneObject;
        ui.icon = iconBtn.SceneObject;
        ui.notify = badge.SceneObject;
        ui.timeTxt = time;
        // Only the two claiming buttons; close is left out.
        ui.btns = [claim, x2];
        ui.flyLayer = fly;
        // Null when the controller has no such counter on the HUD; the same goes for energy.
        ui.moneyEndPosition = scene.Controller.CashValue?.Rect;
        ui.energyEndPosition = scene.Controller.EnergyValue?.Rect;
        var panels = scene.UI;
        // A copy of the references as they are now: a panel assigned to the UI later would not
        // block gifts. An entry can be null, for instance when there is no delivery panel.
        ui.allUICanBlockRwd = [panels.PanelComputer, panels.PanelSettings, panels.PanelPrices, panels.endDayPanel, DeliveryShown(panels), panels.PanelCheckInternet];
        scene.Gifts = ui;
        scene.GiftIcon = iconBtn;
    }

    // The delivery panel's holder stays active to count down; it blocks a gift only while it shows.
    static SceneObject? DeliveryShown(DrelUI panels) =>
        panels.deliveryPanel?.GetComponent<DeliveryPanel>()?.mainPanel ?? panels.deliveryPanel;

    /// <summary>
    /// Builds one gift cell and fills an OnlineRwd with its parts. The index runs from 0, the
    /// displayed name from 1.
    /// </summary>
    static OnlineRwd Cell(Transform parent, int index, int coins, int energy)
    {
        const float w = 132, h = 210, gap = 12;
        // Subtracting 2 centres five cells at -288, -144, 0, 144 and 288. The outer edges reach
        // 354 either side, within the window's half width of 390. A sixth cell would be centred at
        // 432 and stick out, so a longer Gifts needs a new layout.
        var x = (index - 2) * (w + gap);
        var cell = UIBuild.Image(parent, "Gift " + (index + 1), new Color(0.2f, 0.22f, 0.26f, 1f));
        cell.CornerRadius = 10;
        cell.RaycastTarget = false;
        cell.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 14), new Vector2(w, h));
        var r = cell.SceneObject.AddComponent<OnlineRwd>();

        var glow = UIBuild.Image(cell.Transform, "Glow", new Color(1f, 0.85f, 0.3f, 0.35f));
        glow.CornerRadius = 10;
        glow.RaycastTarget = false;
        glow.Rect.Stretch(-4);
        glow.Color = new Color(1f, 0.85f, 0.3f, 0.22f);
        glow.SceneObject.SetActive(false);
        // First among the cell's children, so it is drawn behind the name, amounts and marks.
        glow.Transform.SetSiblingIndex(0);
        r.glow = glow.SceneObject;

        var name = UIBuild.Text(cell.Transform, "Name", "Gift " + (index + 1), 20, TextAnchor.MiddleCenter);
        name.Color = new Color(0.85f, 0.87f, 0.9f, 1f);
        name.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(w - 10, 30), new Vector2(0.5f, 1));

        // The icon is returned and the value text comes back through the out argument, so one call
        // fills both fields.
        r.coinIcon = Amount(cell.Transform, "Coin", Accent, coins, -52, out r.coinValue);
        r.energyIcon = Amount(cell.Transform, "Energy", EnergyColor, energy, -100, out r.energyValue);

        // The three marks share one place at the foot of the cell and start hidden; two shown at
        // once would cover each other.
        r.lockUI = Mark(cell.Transform, "Lock", "LOCKED", new Color(0, 0, 0, 0.55f), new Color(0.8f, 0.8f, 0.85f, 1f));
        r.hasClaimUI = Mark(cell.Transform, "Taken", "TAKEN", new Color(0.1f, 0.3f, 0.12f, 0.8f), Accent);
        r.hasMissUI = Mark(cell.Transform, "Missed", "MISSED", new Color(0.3f, 0.08f, 0.08f, 0.8f), new Color(1f, 0.5f, 0.45f, 1f));
        return r;
    }

    /// <summary>
    /// Adds a round icon and the number beside it, at a distance y from the cell's top. Both are
    /// created even for an amount of zero, so the caller still gets references.
    /// </summary>
    static RectTransform Amount(Transform cell, string name, Color color, int amount, float y, out UIText? value)
    {
        var dot = UIBuild.Image(cell, name + "Icon", color, new Vector2(28, 28));
        dot.CornerRadius = 14;
        dot.RaycastTarget = false;
        dot.Rect.Place(new Vector2(0.5f, 1), new Vector2(-30, y), new Vector2(28, 28), new Vector2(0.5f, 1));
        var t = UIBuild.Text(cell, name + "Value", amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, TextAnchor.MiddleLeft);
        t.Bold = true;
        t.Color = Color.White;
        // The text is 32 high and the icon 28. Both hang from their top edge, so raising the text
        // by 2 puts both centres at y - 14.
        t.Rect.Place(new Vector2(0.5f, 1), new Vector2(24, y + 2), new Vector2(60, 32), new Vector2(0.5f, 1));
        // A gift without this kind hides its amount, which is what makes it pay none.
        if (amount <= 0)
        {
            // For example, the first gift (25, 0) hides its energy and the fourth (0, 5) hides its
            // cash.
            t.SceneObject.SetActive(false);
            dot.SceneObject.SetActive(false);
        }
        value = t;
        return dot.Rect;
    }

    /// <summary>
    /// Builds a state label 8 units above the cell's bottom. At 116 wide it leaves 8 on each side
    /// of the 132-wide cell, and its top at 44 stays below the energy amount.
    /// </summary>
    static SceneObject Mark(Transform cell, string name, string text, Color back, Color fore)
    {
        var m = UIBuild.Image(cell, name, back);
        m.CornerRadius = 10;
        m.RaycastTarget = false;
        m.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(116, 36), new Vector2(0.5f, 0));
        var t = UIBuild.Text(m.Transform, "Text", text, 18, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = fore;
        t.Rect.Stretch();
        m.SceneObject.SetActive(false);
        return m.SceneObject;
    }
}
