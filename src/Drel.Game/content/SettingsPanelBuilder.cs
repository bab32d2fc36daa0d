/*
 * Lays out the settings window in code and wires its controls to the components that act on them.
 * Build works down three columns with a cursor: x is fixed per column, and y is passed by ref to
 * small helpers that draw one row and lower it. SettingPanel, on the panel itself, receives the
 * two switches and the quality list; SettingsMenu, on an object of its own, receives the desktop
 * controls and key buttons. The panel is hidden and published through DrelUI once complete, and
 * then the focus pause overlay is built around the same menu.
 */
using System.Numerics;
using Drel.Engine;
using Quendari.Enum.Me;

namespace Drel.Game;

/// <summary>
/// The settings panel (Esc): the shop's music and effects switches and graphics quality; the
/// window, view and mouse; the volumes; the key bindings; resume and quit.
/// </summary>
public static class SettingsPanelBuilder
{
    static readonly Color Heading = new(0.55f, 0.8f, 1f, 1f);
    static readonly Color Caption = new(0.88f, 0.89f, 0.92f, 1f);
    /// <summary>
    /// Row is the step from one control to the next. ColumnWidth is what a full row adds up to:
    /// controls start 176 in, so a 196 wide list ends at 372, as does a 150 wide slider with its 46
    /// wide value. Widening one part means taking the room from another.
    /// </summary>
    const float Row = 44, ColumnWidth = 372;

    /// <summary>Builds the panel into <paramref name="ui"/>'s PanelSettings; answers the desktop settings' keeper.</summary>
    public static SettingsMenu Build(World world, Transform hudRoot, DrelUI ui, Camera camera)
    {
        var panel = UIBuild.Panel(hudRoot, "PanelSettings", new Color(0, 0, 0, 0.6f));
        var window = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(1200, 660));
        window.CornerRadius = 14;
        // Gets the same size as the window image above; change the two together.
        window.SceneObject.AddComponent<FitInWindow>().size = new Vector2(1200, 660);
        var w = window.Transform;
        var title = UIBuild.Text(w, "Title", "Settings", 32, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 44));

        // SettingPanel has to exist before the rows below, because the switches take its methods
        // as their click handlers.
        var shopPanel = panel.SceneObject.AddComponent<SettingPanel>();
        // Created with no parent, so hiding the panel does not deactivate the menu along with it.
        var menuObj = new SceneObject("SettingsMenu", null, world);
        var menu = menuObj.AddComponent<SettingsMenu>();
        menu.Panel = panel.SceneObject;
        menu.camera = camera;

        // ---- left column: game and display ----
        var x = 24f;
        // Positions count from the window's top-left corner with y falling below zero, so a lower
        // row has a smaller y. The 70 leaves room for the title.
        var y = -70f;
        Head(w, "Game", x, ref y);
        // Switch returns the animator of the new switch, and SettingPanel keeps it next to the
        // handler that the click runs.
        shopPanel.musicAnim = Switch(w, "MusicSwitch", "Music", x, ref y, shopPanel.ToggleMusic);
        shopPanel.sfxAnim = Switch(w, "SfxSwitch", "Sound effects", x, ref y, shopPanel.ToggleSfx);
        // Label leaves y alone and Drop lowers it, so the label has to come first to share the row
        // with its list.
        Label(w, "Graphics quality", x, y);
        shopPanel.resolution = Drop(w, "Quality", QualityTable.Captions, x, ref y);
        shopPanel.resolution.OnValueChanged.AddListener(shopPanel.ChangedResolution);
        Label(w, "Day length", x, y);
        menu.dayLength = Drop(w, "DayLength", DayLengthCaptions(), x, ref y);
        menu.pauseOnFocusLoss = Toggle(w, "PauseOnFocusLoss", "Pause in the background", x, ref y);
        // A little extra air between two groups. The middle column does the same once, so both
        // columns end at the same height: 2 headings of 34, 10 rows of 44 and this 8 take y from
        // -70 to -586.
        y -= 8;
        Head(w, "Display", x, ref y);
        Label(w, "Window", x, y);
        menu.windowMode = Drop(w, "WindowMode", SettingsMenu.ModeCaptions, x, ref y);
        Label(w, "Resolution", x, y);
        // Starts without options, unlike the lists around it, whose captions are known here.
        menu.resolutionList = Drop(w, "Resolution", [], x, ref y);
        Label(w, "Frame cap", x, y);
        // A position in this list is not a frame rate: index 2 is the caption 30 and index 6 is
        // 240, while the first two are not numbers.
        menu.frameCap = Drop(w, "FrameCap", ["Game default", "No cap", "30", "60", "120", "144", "240"], x, ref y);
        menu.vsync = Toggle(w, "VSync", "Vertical sync", x, ref y);
        var tracking = Toggle(w, "AnalyticsTracking", "Share play statistics", x, ref y);
        // This toggle is not handed to the menu; the component beside it holds the reference.
        tracking.SceneObject.AddComponent<TrackingToggle>().toggle = tracking;

        // ---- middle column: view, mouse and sound ----
        x = 24 + ColumnWidth + 20;
        // Back to the top for the new column. With x = 24 + 372 + 20 = 416 the columns stand 20
        // apart.
        y = -70f;
        Head(w, "View and mouse", x, ref y);
        // The out argument writes the value text straight into the menu's field, so the slider and
        // its read-out arrive together.
        menu.fov = Slider(w, "FieldOfView", "Field of view", GameSettings.MinFov, GameSettings.MaxFov, x, ref y, out menu.fovValue);
        menu.mouseSensitivity = Slider(w, "MouseSensitivity", "Mouse sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, x, ref y, out menu.sensitivityValue);
        menu.invertLook = Toggle(w, "InvertLook", "Invert look", x, ref y);
        // The four sliders made by Mods are not given to the menu. Each carries its own component,
        // told by the mode which setting it stands for.
        Mods(w, "LookX", "Look sideways", Mode.LookSensX, x, ref y);
        Mods(w, "LookY", "Look up and down", Mode.LookSensY, x, ref y);
        Mods(w, "CashierLook", "Look at the register", Mode.CashierLook, x, ref y);
        Mods(w, "ScreenScale", "Interface scale", Mode.Resolution, x, ref y);
        y -= 8;
        Head(w, "Volume", x, ref y);
        // Each volume has its icon: a click switches it off or back on, when it is all the way up or down.
        VolumeToggle(w, "MasterIcon", Quendari.Enum.VolumeMode.sound, new Vector2(x + 138, y - 4));
        // Comes after its icon because Slider lowers y. The icon, 28 wide at 138, ends at 166 and
        // so sits between the short caption and the slider at 176.
        menu.masterVolume = Slider(w, "MasterVolume", "Master", 0, 1, x, ref y, out menu.masterValue);
        VolumeToggle(w, "MusicIcon", Quendari.Enum.VolumeMode.music, new Vector2(x + 138, y - 4));
        menu.musicVolume = Slider(w, "MusicVolume", "Music", 0, 1, x, ref y, out menu.musicValue);
        VolumeToggle(w, "EffectsIcon", Quendari.Enum.VolumeMode.effect, new Vector2(x + 138, y - 4));
        menu.effectsVolume = Slider(w, "EffectsVolume", "Effects", 0, 1, x, ref y, out menu.effectsValue);

        // ---- right column: keys ----
        x = 24 + 2 * (ColumnWidth + 20);
        y = -70f;
        Head(w, "Keys (click, then press the new key)", x, ref y);
        // Every action fits without scrolling; the list still scrolls if more are added.
        const float keyRow = 30, keyGap = 2;
        // Each action adds 32 and the list begins 104 below the window's top. With 15 actions it
        // is 15 * 32 + 4 = 484 high and ends at 588 of the window's 660, where the bottom row of
        // buttons also needs its room.
        var listHeight = GameAction.All.Count * (keyRow + keyGap) + 4;
        var list = UIBuild.ScrollView(w, "KeyList", out var content, new Vector2(ColumnWidth, listHeight), spacing: keyGap);
        list.Rect.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(ColumnWidth, listHeight), new Vector2(0, 1));
        // Runs parallel to GameAction.All: the button at index i belongs to the action at index i,
        // so neither may be sorted or filtered alone.
        var buttons = new UIButton[GameAction.All.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            var a = GameAction.All[i];
            var row = UIBuild.Node(content.Transform, "Key " + a.Id, new Vector2(ColumnWidth - 16, keyRow));
            var cap = UIBuild.Text(row.Transform, "Caption", a.Caption, 16, TextAnchor.MiddleLeft);
            cap.Color = Caption;
            cap.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(200, keyRow));
            // Shows the default key's name at first; a stored binding is not read here. The click
            // gets no handler in this loop either, as the menu receives the whole array below.
            var b = UIBuild.Button(row.Transform, "Bind", KeyBindings.NameOf(a.DefaultKey), Key.None, new Vector2(130, keyRow - 2));
            b.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(130, keyRow - 2));
            buttons[i] = b;
        }
        menu.keyButtons = buttons;
        menu.resetKeys = UIBuild.Button(w, "ResetKeys", "Reset keys", Key.None, new Vector2(170, 46));
        // The three bottom buttons are 170 wide and their offsets differ by 190 (-24, -214, -404),
        // which leaves 20 between them.
        menu.resetKeys.Rect.Place(new Vector2(1, 0), new Vector2(-404, 20), new Vector2(170, 46));

        // ---- bottom: status, resume, quit ----
        menu.status = UIBuild.Text(w, "Status", "", 18, TextAnchor.MiddleLeft);
        menu.status.Color = new Color(1f, 0.85f, 0.4f, 1f);
        menu.status.Rect.Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(560, 40), new Vector2(0, 0));
        var resume = UIBuild.Button(w, "Close", "Resume", Key.Escape, new Vector2(170, 46));
        resume.Rect.Place(new Vector2(1, 0), new Vector2(-214, 20), new Vector2(170, 46));
        // Looks the panel up when clicked, not now: ui.PanelSettings is assigned only further
        // down, and capturing its present value would miss this panel.
        resume.OnClick.AddListener(() => ui.PanelSettings?.SetActive(false));
        menu.quit = UIBuild.Button(w, "Quit", "Save and quit", Key.None, new Vector2(170, 46));
        menu.quit.Rect.Place(new Vector2(1, 0), new Vector2(-24, 20), new Vector2(170, 46));
        menu.quit.TargetGraphic!.Color = new Color(0.75f, 0.3f, 0.28f, 1f);

        // These components sit on the panel object itself, so they follow its being shown and
        // hidden.
        panel.SceneObject.AddComponent<EnableInteract>();
        panel.SceneObject.AddComponent<PauseWhileShown>();
        // Its bottom row lies where the banner strip is.
        panel.SceneObject.AddComponent<HideBannerWhileShown>();
        // Hidden only after its whole content is in place and wired; from here on, showing the
        // settings means activating this object through ui.PanelSettings.
        panel.SceneObject.SetActive(false);
        ui.PanelSettings = panel.SceneObject;
        // Comes last because the overlay needs the finished menu.
        BuildFocusPause(world, menu);
        return menu;
    }

    /// <summary>The "Paused" overlay shown while the window is in the background, above the HUD and its panels, under the advert cards.</summary>
    static void BuildFocusPause(World world, SettingsMenu menu)
    {
        // Order 800 against the HUD's 0 puts this canvas above the HUD and the panels inside it.
        var canvas = UIBuild.Canvas("FocusPause", 800, world);
        // Sits on the canvas, which stays active, and not on the shade it shows and hides; on the
        // shade it would be switched off together with it.
        var pause = canvas.SceneObject.AddComponent<FocusPause>();
        pause.menu = menu;
        var shade = UIBuild.Panel(canvas.Transform, "Paused", new Color(0.02f, 0.03f, 0.05f, 0.72f));
        var title = UIBuild.Text(shade.Transform, "Title", "Paused", 64, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 90));
        pause.hint = UIBuild.Text(shade.Transform, "Hint", FocusPause.Hint, 24, TextAnchor.MiddleCenter);
        pause.hint.Color = Caption;
        pause.hint.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 40));
        shade.SceneObject.AddComponent<EnableInteract>();
        shade.SceneObject.AddComponent<PauseWhileShown>();
        // The card greeting the player back waits until the game plays on, so it holds the game still itself.
        shade.SceneObject.AddComponent<WorkScreen>();
        shade.SceneObject.SetActive(false);
        // The overlay is the shade alone, already hidden, so activating it brings the text and the
        // blocking components with it.
        pause.overlay = shade.SceneObject;
    }

    /// <summary>Each day length with the real minutes a shop day (06:00 to closing) takes at it.</summary>
    public static string[] DayLengthCaptions()
    {
        // Same order and length as GameSettings.DayLengths, so an index chosen in the list is also
        // an index into that table.
        var captions = new string[GameSettings.DayLengths.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            var (name, pace) = GameSettings.DayLengths[i];
            // A higher pace makes a shorter day. If SecondsPerDay were 900, a pace of 1.5 would
            // give 900 / 1.5 / 60 = 10 minutes.
            var minutes = DayCycleInstaller.SecondsPerDay / pace / 60f;
            // The format keeps at most one decimal and drops a zero, so 10 reads "10 min" and 12.5
            // reads "12.5 min". The invariant culture keeps the point on systems that write a
            // comma.
            captions[i] = name + " (" + minutes.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " min)";
        }
        return captions;
    }

    /// <summary>
    /// Writes a group heading at the cursor and lowers y by 34, its height of 30 and a gap of 4,
    /// which is less than a full Row.
    /// </summary>
    static void Head(Transform w, string text, float x, ref float y)
    {
        var t = UIBuild.Text(w, "Heading " + text, text, 20, TextAnchor.MiddleLeft);
        t.Bold = true;
        t.Color = Heading;
        t.Rect.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(ColumnWidth, 30), new Vector2(0, 1));
        y -= 34;
    }

    /// <summary>
    /// Writes the caption at the left of a row without moving the cursor; the control that follows
    /// does that. The text is centred on y - 18, and lists, sliders and switches take their own
    /// offsets (1, 6 and 3) to share that centre line.
    /// </summary>
    static UIText Label(Transform w, string text, float x, float y)
    {
        var t = UIBuild.Text(w, "Label " + text, text, 17, TextAnchor.MiddleLeft);
        t.Color = Caption;
        t.Rect.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(170, 36), new Vector2(0, 1));
        return t;
    }

    /// <summary>
    /// Puts a list in the right part of the row and ends the row. The caller has already written
    /// the caption with Label.
    /// </summary>
    static UIDropdown Drop(Transform w, string name, IEnumerable<string> options, float x, ref float y)
    {
        var d = UIBuild.Dropdown(w, name, options, new Vector2(196, 34));
        d.Rect.Place(new Vector2(0, 1), new Vector2(x + 176, y - 1), new Vector2(196, 34), new Vector2(0, 1));
        y -= Row;
        return d;
    }

    /// <summary>
    /// Takes the full column width because the toggle brings its own label. It starts off; whoever
    /// receives it sets the real state.
    /// </summary>
    static UIToggle Toggle(Transform w, string name, string label, float x, ref float y)
    {
        var t = UIBuild.Toggle(w, name, label, false, new Vector2(ColumnWidth, 34));
        t.Rect.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(ColumnWidth, 34), new Vector2(0, 1));
        // The label is found by its child name; if there is none, the toggle merely keeps its
        // default text style.
        if (t.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UIText>() is { } l) { l.Color = Caption; l.FontSize = 17; }
        y -= Row;
        return t;
    }

    /// <summary>An icon button for one stored volume; <paramref name="topLeft"/> from the parent's top-left corner.</summary>
    internal static Quendari.Helper.DrelVolumeData VolumeToggle(Transform parent, string name, Quendari.Enum.VolumeMode mode, Vector2 topLeft)
    {
        var r = UIBuild.Node(parent, name, new Vector2(28, 28));
        r.Place(new Vector2(0, 1), topLeft, new Vector2(28, 28), new Vector2(0, 1));
        var back = r.SceneObject.AddComponent<UIImage>();
        back.Color = UIBuild.ButtonColor;
        back.CornerRadius = 6;
        var button = r.SceneObject.AddComponent<UIButton>();
        // The button and its background share one object, so the background is the graphic the
        // button acts on.
        button.TargetGraphic = back;
        var icon = UIBuild.Image(r.Transform, "Icon", Color.White, new Vector2(22, 22));
        icon.Rect.Stretch(3);
        // Lets the pointer through to the button's background behind the icon.
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var toggle = r.SceneObject.AddComponent<Quendari.Helper.DrelVolumeData>();
        // Music gets a note, so the two buttons side by side on the splash tell themselves apart.
        toggle.ActiveIcon = mode == Quendari.Enum.VolumeMode.music ? Note(true) : Speaker(true);
        // Each call draws its own pair of sprites, so two icons never share one.
        toggle.InactiveIcon = mode == Quendari.Enum.VolumeMode.music ? Note(false) : Speaker(false);
        toggle.Mode = mode;
        return toggle;
    }

    // A loudspeaker, with sound waves when on and a cross when off.
    static Sprite Speaker(bool on)
    {
        const int n = 32;
        var s = new Sprite(on ? "SpeakerOn" : "SpeakerOff", n, n);
        for (var py = 0; py < n; py++)
        for (var px = 0; px < n; px++)
        {
            // Tests the middle of each pixel, hence the 0.5. The shape mirrors around cy = 16.
            float x = px + 0.5f, y = py + 0.5f, cy = n / 2f;
            var body = x >= 4 && x < 10 && MathF.Abs(y - cy) < 5;
            // The horn widens to the right: half its height is 5 at x = 10 and about 12 at x =
            // 16.5.
            var cone = x >= 10 && x < 17 && MathF.Abs(y - cy) < 5 + (x - 10) * 1.1f;
            var lit = body || cone;
            // On: two arcs around (15, 16) with radii 8 and 13, each 2.4 thick, cut to about 44
            // degrees above and below the middle by the 0.7 factor. Off: two diagonals crossing at
            // (24, 16), kept within 5 of the middle line.
            if (on)
            {
                var d = MathF.Sqrt((x - 15) * (x - 15) + (y - cy) * (y - cy));
                if (x > 19 && (MathF.Abs(d - 8) < 1.2f || MathF.Abs(d - 13) < 1.2f) && MathF.Abs(y - cy) < d * 0.7f) lit = true;
            }
            else if (x > 19 && x < 29 && (MathF.Abs((x - 24) - (y - cy)) < 1.3f || MathF.Abs((x - 24) + (y - cy)) < 1.3f) && MathF.Abs(y - cy) < 5) lit = true;
            // Unlit pixels are white with no alpha rather than black, so blending at an edge
            // cannot darken it.
            s.SetPixel(px, py, lit ? Color.White : new Color(1, 1, 1, 0));
        }
        // Once after the last pixel, not for each one.
        s.MarkChanged();
        return s;
    }

    // Two beamed notes; crossed out when off.
    static Sprite Note(bool on)
    {
        const int n = 32;
        var s = new Sprite(on ? "NoteOn" : "NoteOff", n, n);
        for (var py = 0; py < n; py++)
        for (var px = 0; px < n; px++)
        {
            float x = px + 0.5f, y = py + 0.5f;
            // Tells whether a point lies in an ellipse 4.6 by 3.4 around a centre. Inside this
            // method the name hides the class's own Head, which writes headings.
            static bool Head(float x, float y, float cx, float cy)
            {
                float u = (x - cx) / 4.6f, v = (y - cy) / 3.4f;
                return u * u + v * v <= 1f;
            }
            // The second note is the first moved by (13, -3): head from (9, 24) to (22, 21), stem
            // likewise. The beam starts at y = 7.5 over the first stem and falls by 0.2 per pixel,
            // to join the second.
            var lit = Head(x, y, 9, 24) || Head(x, y, 22, 21)
                || (x >= 12 && x < 14.4f && y >= 7 && y <= 24)
                || (x >= 25 && x < 27.4f && y >= 4 && y <= 21)
                || (x >= 12 && x < 27.4f && MathF.Abs(y - (7.5f - (x - 12) * 0.2f)) < 2.2f);
            if (!on)
            {
                // A slash with a clear gap either side of it.
                var d = MathF.Abs(x - y);
                // The slash is tested before the gap, otherwise the gap would erase it. The stem
                // pixel at (13.5, 11.5) has d = 2 and is cleared, while the one at (13.5, 18.5)
                // has d = 5 and stays.
                if (d < 1.6f && x > 3 && x < 29) lit = true;
                else if (d < 3.4f) lit = false;
            }
            s.SetPixel(px, py, lit ? Color.White : new Color(1, 1, 1, 0));
        }
        s.MarkChanged();
        return s;
    }

    /// <summary>
    /// Builds a whole row: caption, slider and a value text at its right. The slider starts at min
    /// and the text empty, so the caller's component has to fill in both.
    /// </summary>
    static UISlider Slider(Transform w, string name, string label, float min, float max, float x, ref float y, out UIText? value)
    {
        Label(w, label, x, y);
        var s = UIBuild.Slider(w, name, min, max, min, new Vector2(150, 24));
        s.Rect.Place(new Vector2(0, 1), new Vector2(x + 176, y - 6), new Vector2(150, 24), new Vector2(0, 1));
        value = UIBuild.Text(w, name + " Value", "", 15, TextAnchor.MiddleRight);
        value.Color = Caption;
        value.Rect.Place(new Vector2(0, 1), new Vector2(x + 326, y), new Vector2(46, 36), new Vector2(0, 1));
        y -= Row;
        return s;
    }

    /// <summary>
    /// A slider from 0 to 1 whose meaning lies in the mode: SliderMods receives the mode, and
    /// SliderValueLabel writes the value with the format that SliderMods gives for that same mode.
    /// </summary>
    static void Mods(Transform w, string name, string label, Mode mode, float x, ref float y)
    {
        var s = Slider(w, name, label, 0, 1, x, ref y, out var value);
        s.SceneObject.AddComponent<SliderMods>().Manager = mode;
        var shown = s.SceneObject.AddComponent<SliderValueLabel>();
        shown.slider = s;
        shown.label = value;
        shown.format = SliderMods.Caption(mode);
    }

    /// <summary>
    /// Builds an on/off switch from a button, an animator and a SwitchLook, and returns the
    /// animator so that the caller can drive the state. The handler only reports the click; nothing
    /// here keeps whether the switch is on.
    /// </summary>
    static Animator Switch(Transform w, string name, string label, float x, ref float y, Action onClick)
    {
        Label(w, label, x, y);
        var r = UIBuild.Node(w, name, new Vector2(64, 30));
        r.Place(new Vector2(0, 1), new Vector2(x + 176, y - 3), new Vector2(64, 30), new Vector2(0, 1));
        var track = r.SceneObject.AddComponent<UIImage>();
        // Half the height of 30 rounds the ends fully, just as 12 makes the 24 wide knob a circle.
        track.CornerRadius = 15;
        var b = r.SceneObject.AddComponent<UIButton>();
        b.TargetGraphic = track;
        b.OnClick.AddListener(onClick);
        var knob = UIBuild.Image(r.Transform, "Knob", Color.White, new Vector2(24, 24));
        knob.CornerRadius = 12;
        knob.RaycastTarget = false;
        var state = UIBuild.Text(w, name + " State", "", 16, TextAnchor.MiddleLeft);
        state.Color = Caption;
        state.Rect.Place(new Vector2(0, 1), new Vector2(x + 250, y), new Vector2(80, 36), new Vector2(0, 1));
        var anim = SwitchLook.AddSwitchAnimator(r.SceneObject);
        var look = r.SceneObject.AddComponent<SwitchLook>();
        look.anim = anim;
        look.track = track;
        // The knob is given no position here; SwitchLook receives its rectangle.
        look.knob = knob.Rect;
        look.caption = state;
        y -= Row;
        return anim;
    }
}
