/*
 * Builds the scene's day cycle and hands its pieces to ShopScene. Install makes or finds one
 * IngameTimeCounter first, because the manager, the light manager and the HUD clock must hold the
 * same instance. It then builds the sun, street lamps and lit windows, and last the HUD clock with
 * the hidden end-of-day panel. CoverHud is a separate, later step: it reorders HUD siblings and
 * reads scene.EndDay, which Install sets. OnlineGiftsInstaller copies the end-of-day panel's
 * reference while it builds, so Install must run before it.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The day cycle's part of the shop scene: the clock with its day length, the sun and the light
/// presets, street lamps, the room lights' curve, the HUD clock and the end-of-day summary.
/// </summary>
public static class DayCycleInstaller
{
    /// <summary>The shop closes at 22:00: 16 shop hours after 06:00.</summary>
    public const int SecondsPerDay = 16 * 3600;

    /// <summary>
    /// The alpha of 0.72 lets the shop show through the clock's panel.
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.09f, 0.11f, 0.72f);
    static readonly Color Accent = new(0.36f, 0.78f, 0.36f, 1f);
    static readonly Color EnergyColor = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// Expects scene.Manager, scene.Hud and scene.UI to be set already; they are used here without
    /// a null check.
    /// </summary>
    public static void Install(World world, ShopScene scene)
    {
        // The clock comes first because the two builders below store this reference in their
        // components.
        var clock = BuildClock(world);
        scene.Clock = clock;
        scene.Manager.dayClock = clock;
        BuildLight(world, scene, clock);
        BuildHud(scene, clock);
    }

    /// <summary>After the gifts: the day's summary covers the HUD (gift icon included), and the fade covers everything.</summary>
    public static void CoverHud(World world, ShopScene scene)
    {
        // The order of these two moves matters: the last one made ends on top. Swapped, the
        // summary would lie over the fade. A scene without a fade skips the second move.
        scene.EndDay.Transform.SetAsLastSibling();
        scene.UI.fade?.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Returns the one clock of the world. The search includes inactive objects, so a switched-off
    /// clock is reused too. A new one gets an object named after the full type name. Either way the
    /// day length and room curve are written again, while other state of a reused clock is left
    /// alone here.
    /// </summary>
    static IngameTimeCounter BuildClock(World world)
    {
        // The clock outlives scene loads; a shop built again takes it over instead of making a second one.
        var clock = world.FindObjectOfType<IngameTimeCounter>(includeInactive: true)
            ?? new SceneObject(typeof(IngameTimeCounter).FullName!).AddComponent<IngameTimeCounter>();
        // 57600 shop seconds. DayCycleLint reports a length of zero or less, where the day would
        // end at once, and one above 18 hours, which from 06:00 would run past midnight.
        clock.secondsPerDay = SecondsPerDay;
        // The rooms are lit all day; at dusk the lamps carry the whole shop, so they brighten.
        clock.lightingRoomCurve = new LightCurve()
            .Key(0, 1.3f).Key(6, 1.1f).Key(8, 0.55f).Key(17, 0.55f).Key(19.5f, 1.3f).Key(24, 1.3f);
        return clock;
    }

    /// <summary>Colours by hour: night, dawn, morning, noon, afternoon, dusk, evening.</summary>
    public static LightPreset DayNight() => new()
    {
        AmbientColour = new ColorGradient()
            .Hour(0, new Color(0.07f, 0.08f, 0.15f)).Hour(5, new Color(0.09f, 0.09f, 0.17f))
            .Hour(6.5f, new Color(0.32f, 0.30f, 0.32f)).Hour(9, new Color(0.50f, 0.52f, 0.56f))
            .Hour(12, new Color(0.50f, 0.52f, 0.56f)).Hour(16, new Color(0.48f, 0.48f, 0.52f))
            .Hour(18.5f, new Color(0.32f, 0.26f, 0.28f)).Hour(20, new Color(0.10f, 0.10f, 0.18f))
            .Hour(24, new Color(0.07f, 0.08f, 0.15f)),
        DirectionalColour = new ColorGradient()
            .Hour(0, new Color(0.10f, 0.12f, 0.22f)).Hour(5, new Color(0.12f, 0.12f, 0.22f))
            .Hour(6.5f, new Color(0.85f, 0.58f, 0.38f)).Hour(9, new Color(1.0f, 0.94f, 0.86f))
            .Hour(12, new Color(0.95f, 0.93f, 0.88f)).Hour(16, new Color(1.0f, 0.9f, 0.78f))
            .Hour(18.5f, new Color(0.95f, 0.5f, 0.28f)).Hour(20, new Color(0.14f, 0.13f, 0.24f))
            .Hour(24, new Color(0.10f, 0.12f, 0.22f)),
        FogColour = new ColorGradient()
            .Hour(0, new Color(0.05f, 0.07f, 0.14f)).Hour(5, new Color(0.18f, 0.14f, 0.22f))
            .Hour(6.5f, new Color(0.9f, 0.62f, 0.45f)).Hour(9, new Color(0.7f, 0.82f, 0.95f))
            .Hour(16, new Color(0.74f, 0.8f, 0.9f)).Hour(18.5f, new Color(0.95f, 0.5f, 0.32f))
            .Hour(20, new Color(0.16f, 0.13f, 0.24f)).Hour(24, new Color(0.05f, 0.07f, 0.14f)),
    };

    /// <summary>Street lamps: warm at night, dark by day; they come on at dusk and go out after dawn.</summary>
    public static LightPreset Lamps()
    {
        // Equal colours at neighbouring keys hold the lamps steady, and the change is squeezed
        // between the differing keys: off from 6.2 to 6.6 (06:12 to 06:36), on from 18.3 to 18.8
        // (18:18 to 18:48). Hours 0 and 24 are both warm, so there is no jump at midnight.
        var warm = new Color(1f, 0.78f, 0.48f);
        return new LightPreset
        {
            DirectionalColour = new ColorGradient()
                .Hour(0, warm).Hour(6.2f, warm).Hour(6.6f, Color.Black).Hour(18.3f, Color.Black).Hour(18.8f, warm).Hour(24, warm),
        };
    }

    /// <summary>
    /// Creates the light manager with its sun, then five street lamps, then ties the lit windows to
    /// the first lamp. The windows come last because they need a lamp that already exists.
    /// </summary>
    static void BuildLight(World world, ShopScene scene, IngameTimeCounter clock)
    {
        var o = new SceneObject("LightManager");
        var sun = new SceneObject("Sun", o.Transform);
        var lm = o.AddComponent<LightManager>();
        lm.DirectionalLight = sun;
        lm.DayNightPreset = DayNight();
        lm.LampPreset = Lamps();
        // The same clock that the HUD shows, so light and displayed time cannot drift apart.
        lm.clock = clock;
        // The sun crosses from east to west and stands over the street, so the shop front gets the day's light.
        lm.SunDirection = 90;
        lm.SunTilt = new Vector3(0, 0, 0.55f);
        scene.Lights = lm;

        // Without an "Environment" object the lamps hang under the light manager instead. Their
        // positions are local, so they follow whichever parent is used.
        var env = world.Find("Environment")?.Transform ?? o.Transform;
        // The materials are made once outside the loop and shared by the lamps; changing one of
        // them at run time changes the lamps together.
        var post = new Material(new Color(0.18f, 0.19f, 0.21f));
        var off = new Material(new Color(0.55f, 0.55f, 0.5f));
        // Unlit, so the lantern looks bright at night whatever light falls on it, while the off
        // material is shaded like the post.
        var on = Material.UnlitColor(new Color(1f, 0.86f, 0.6f));
        // Beside the shop front and along the kerb, so the lit pavement shows from the door and the street.
        Vector3[] spots = [new(-2.9f, 0, -2.1f), new(2.9f, 0, -2.1f), new(-13f, 0, -6.6f), new(0, 0, -6.6f), new(13f, 0, -6.6f)];
        for (var i = 0; i < spots.Length; i++)
        {
            var p = spots[i];
            // Names count from 1, so spots[0] becomes "Street lamp 1". The window lookup after the
            // loop depends on that exact name.
            var lamp = new SceneObject("Street lamp " + (i + 1), env);
            lamp.Transform.LocalPosition = p;
            // A round post on a wider foot, with a collar below the lantern.
            ShopArt.Visual("Post", lamp.Transform, new Vector3(0, 2f, 0), new Vector3(0.11f, 4f, 0.11f), post, MeshFactory.Cylinder);
            // Positions are centres: this foot spans heights 0 to 0.6, and the next piece, centred
            // at 0.64 and 0.1 high, starts at 0.59, so no gap shows between them.
            ShopArt.Visual("Post foot", lamp.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.24f, 0.6f, 0.24f), post, MeshFactory.Cylinder);
            ShopArt.Visual("Post foot", lamp.Transform, new Vector3(0, 0.64f, 0), new Vector3(0.18f, 0.1f, 0.18f), post, MeshFactory.Cylinder);
            ShopArt.Visual("Post collar", lamp.Transform, new Vector3(0, 3.85f, 0), new Vector3(0.2f, 0.16f, 0.2f), post, MeshFactory.Cylinder);
            // Centred at 4.05 and 0.18 high, the lantern starts at 3.96 and so covers the top of
            // the 4-high post. It begins with the off material, matching the dark light below.
            var head = ShopArt.Visual("Head", lamp.Transform, new Vector3(0, 4.05f, 0), new Vector3(0.5f, 0.18f, 0.5f), off);
            var lightObj = new SceneObject("Light", lamp.Transform);
            lightObj.Transform.LocalPosition = new Vector3(0, 3.7f, 0);
            var light = lightObj.AddComponent<Light>();
            light.Range = 7.5f;
            // Zero intensity and black mean the lamp sheds no light when built; the level for
            // night is given to StreetLamp as onIntensity.
            light.Intensity = 0;
            light.Color = Color.Black;
            // The street lamps are the lights that cast shadows: the day's lamp colour is theirs.
            light.CastsShadows = true;
            var sl = lamp.AddComponent<StreetLamp>();
            sl.onIntensity = 0.75f;
            sl.lamp = light;
            sl.head = head.GetComponent<MeshRenderer>();
            sl.onMaterial = on;
            sl.offMaterial = off;
        }
        // Searches the same parent the lamps were put under, so it also works when "Environment"
        // is missing.
        var first = env.Find("Street lamp 1")?.SceneObject.GetComponentInChildren<Light>();
        var panes = new List<MeshRenderer>();
        // Panes are recognised by the exact object name "Lit window"; renaming them where they are
        // built would leave them out without an error.
        foreach (var r in env.SceneObject.GetComponentsInChildren<MeshRenderer>())
            if (r.SceneObject.Name == "Lit window") panes.Add(r);
        // Needs at least one pane, since panes[0] is read below. With no panes the component is
        // not added.
        if (first != null && panes.Count > 0)
        {
            var windows = env.SceneObject.AddComponent<LitWindows>();
            windows.lamp = first;
            windows.windows = panes.ToArray();
            // Taken from the first pane and used for the whole group, so panes with differing
            // materials would not keep their own.
            windows.offMaterial = panes[0].Material;
            windows.onMaterial = Material.UnlitColor(new Color(0.9f, 0.7f, 0.42f));
        }

    }

    /// <summary>
    /// Builds the clock panel and the end-of-day panel under the HUD root, and stores the
    /// references that other code reaches them by.
    /// </summary>
    static void BuildHud(ShopScene scene, IngameTimeCounter clock)
    {
        var root = scene.Hud.Transform;

        // The clock, under the store level.
        var panel = UIBuild.Image(root, "Clock", Dark);
        panel.CornerRadius = 10;
        // The panel is only for show, so it must not catch clicks meant for what lies behind it.
        panel.RaycastTarget = false;
        panel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(260, 40));
        // The panels already on the HUD (settings, price editor) must cover it.
        panel.Transform.SetAsFirstSibling();
        var time = UIBuild.Text(panel.Transform, "TimeText", "", 24, TextAnchor.MiddleLeft);
        time.Bold = true;
        time.Color = Color.White;
        time.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(130, 40), new Vector2(0, 0.5f));
        var day = UIBuild.Text(panel.Transform, "DayText", "", 22, TextAnchor.MiddleRight);
        day.Color = new Color(0.85f, 0.9f, 0.85f, 1f);
        day.Rect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(100, 40), new Vector2(1, 0.5f));
        // Both texts start empty; DisplayTime gets them together with the clock it reads.
        var display = panel.SceneObject.AddComponent<DisplayTime>();
        display.timeText = time;
        display.dayText = day;
        display.igC = clock;
        scene.ClockDisplay = display;

        var endDay = BuildEndDayPanel(root);
        // The UI keeps the panel's object and the scene keeps its component; both refer to the
        // same panel.
        scene.UI.endDayPanel = endDay.SceneObject;
        scene.EndDay = endDay;
    }

    /// <summary>
    /// Offsets are measured from the top of the 470-high window. The rows are 36 high in steps of
    /// 44, the reward chips end at 318 + 44 = 362, and the buttons begin at 470 - 26 - 54 = 390, so
    /// 28 units stay free. A further row means moving the lower parts or making the window taller.
    /// </summary>
    static EndDayPanel BuildEndDayPanel(Transform root)
    {
        var panel = UIBuild.Panel(root, "EndDayPanel", new Color(0, 0, 0, 0.6f));
        var box = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(560, 470));
        box.CornerRadius = 14;
        var c = panel.SceneObject.AddComponent<EndDayPanel>();
        c.dayTxt = UIBuild.Text(box.Transform, "DayTxt", "", 34, TextAnchor.MiddleCenter);
        c.dayTxt.Bold = true;
        c.dayTxt.Color = Color.White;
        c.dayTxt.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(520, 48), new Vector2(0.5f, 1));

        // Adds a caption on the left and an empty value on the right at the same height. Only the
        // value is returned, as the caption does not change.
        UIText Row(string label, float y)
        {
            var l = UIBuild.Text(box.Transform, label, label, 24, TextAnchor.MiddleLeft);
            l.Color = new Color(0.8f, 0.82f, 0.86f, 1f);
            l.Rect.Place(new Vector2(0, 1), new Vector2(48, y), new Vector2(260, 36), new Vector2(0, 1));
            var v = UIBuild.Text(box.Transform, label + " value", "", 26, TextAnchor.MiddleRight);
            v.Bold = true;
            v.Color = Color.White;
            v.Rect.Place(new Vector2(1, 1), new Vector2(-48, y), new Vector2(220, 36), new Vector2(1, 1));
            return v;
        }
        c.totalCustomersTxt = Row("Customers", -96);
        // Whatever the field's name suggests, this row is captioned as items sold.
        c.totalSaleShoesTxt = Row("Items sold", -140);
        c.totalRevenuesTxt = Row("Revenue", -184);
        // Set after Row, which makes its values white.
        c.totalRevenuesTxt.Color = Accent;
        c.balanceTxt = Row("Balance", -228);

        var reward = UIBuild.Text(box.Transform, "RewardTitle", "Reward", 24, TextAnchor.MiddleCenter);
        reward.Color = new Color(0.8f, 0.82f, 0.86f, 1f);
        reward.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(300, 32), new Vector2(0.5f, 1));
        // Chips are 140 wide and centred at -80 and 80, which leaves 20 units between them.
        c.moneyRwdTxt = RewardChip(box.Transform, "Money", "$", Accent, new Vector2(-80, -318));
        c.energyRwdTxt = RewardChip(box.Transform, "Energy", "E", EnergyColor, new Vector2(80, -318));

        c.claimBtn = UIBuild.Button(box.Transform, "Claim", "Claim", Key.Enter, new Vector2(220, 54));
        c.claimBtn.Rect.Place(new Vector2(0.5f, 0), new Vector2(-120, 26), new Vector2(220, 54), new Vector2(0.5f, 0));
        c.claimX2Btn = UIBuild.Button(box.Transform, "ClaimX2", "Claim x2 (advert)", Key.X, new Vector2(220, 54));
        c.claimX2Btn.Rect.Place(new Vector2(0.5f, 0), new Vector2(120, 26), new Vector2(220, 54), new Vector2(0.5f, 0));
        var target = c;
        // Both buttons call the same method; the flag alone tells the plain claim from the doubled
        // one.
        c.claimBtn.OnClick.AddListener(() => target.OnClick_Claim(false));
        c.claimX2Btn.OnClick.AddListener(() => target.OnClick_Claim(true));
        panel.SceneObject.AddComponent<EnableInteract>();
        // Hidden once fully built. The panel is found through the references stored by BuildHud.
        panel.SceneObject.SetActive(false);
        return c;
    }

    /// <summary>
    /// Builds one reward chip, with its position taken from the window's top centre, and returns
    /// the empty value text. The mark spans 10 to 40 and the value 46 to 136, inside the chip's
    /// width of 140.
    /// </summary>
    static UIText RewardChip(Transform parent, string name, string mark, Color color, Vector2 at)
    {
        var chip = UIBuild.Image(parent, name + "Reward", new Color(0.2f, 0.22f, 0.26f, 1f));
        chip.CornerRadius = 8;
        chip.RaycastTarget = false;
        chip.Rect.Place(new Vector2(0.5f, 1), at, new Vector2(140, 44), new Vector2(0.5f, 1));
        var m = UIBuild.Text(chip.Transform, "Mark", mark, 24, TextAnchor.MiddleCenter);
        m.Bold = true;
        m.Color = color;
        m.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(30, 44), new Vector2(0, 0.5f));
        var v = UIBuild.Text(chip.Transform, "Value", "", 24, TextAnchor.MiddleLeft);
        v.Bold = true;
        v.Color = Color.White;
        v.Rect.Place(new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(90, 44), new Vector2(0, 0.5f));
        return v;
    }
}
