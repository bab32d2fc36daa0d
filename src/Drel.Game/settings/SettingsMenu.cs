using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The desktop half of the settings: loads the player's display, view, mouse, volume and key
/// settings at start and puts them into effect, keeps the panel's widgets in step with them,
/// stores every change at once, and rebinds a key by waiting for the next key pressed.
/// Lives on an object that is always active, so it applies even while the panel is closed.
/// </summary>
public sealed class SettingsMenu : Component
{
    // Set by the scene.
    public SceneObject? Panel;
    public Camera? camera;
    public UIDropdown? windowMode, resolutionList, frameCap;
    public UIToggle? vsync, invertLook;
    public UISlider? fov, mouseSensitivity, masterVolume, musicVolume, effectsVolume;
    public UIText? status, fovValue, sensitivityValue, masterValue, musicValue, effectsValue;
    public UIButton[] keyButtons = [];
    public UIButton? resetKeys, quit;
    public UIDropdown? dayLength;
    public UIToggle? pauseOnFocusLoss;

    public GameSettings Settings { get; private set; } = new();

    /// <summary>The action waiting for its new key, or null.</summary>
    public GameAction? Listening { get; private set; }

    readonly List<(int W, int H)> sizes = new();

    // The window size last looked at, and frames left before a size change counts as the player's
    // own: right after a display request the host is still moving the window.
    (int W, int H) seenSize;
    int settleFrames;
    const int SettleFrames = 10;

    public static readonly string[] ModeCaptions = ["Windowed", "Borderless full screen", "Full screen"];

    protected override void Awake() => Settings = GameSettings.Load(World.Prefs, World.Log);

    protected override void Start()
    {
        Settings.Apply(World, camera);
        World.Screen.DisplayRequested += OnDisplayRequested;
        seenSize = (World.Screen.Width, World.Screen.Height);
        settleFrames = SettleFrames;
        // The screen-scale slider's stored value takes effect at start too, not only when moved.
        var scale = World.Prefs.GetFloat(DrelRef.ValueResolution);
        if (scale > 0) World.Screen.ScalingFactor = scale + 0.5f;
        Wire();
        Refresh();
    }

    void Wire()
    {
        windowMode?.OnValueChanged.AddListener(i => Change(() => Settings.Mode = (WindowMode)Math.Clamp(i, 0, 2), display: true));
        resolutionList?.OnValueChanged.AddListener(i =>
        {
            if (i < 0 || i >= sizes.Count) return;
            Change(() => (Settings.Width, Settings.Height) = sizes[i], display: true);
        });
        frameCap?.OnValueChanged.AddListener(i =>
        {
            if (i >= 0 && i < GameSettings.FrameCaps.Length) Change(() => Settings.FrameCap = GameSettings.FrameCaps[i], display: true);
        });
        vsync?.OnValueChanged.AddListener(on => Change(() => Settings.VSync = on, display: true));
        fov?.OnValueChanged.AddListener(v => Change(() => Settings.Fov = MathF.Round(v)));
        mouseSensitivity?.OnValueChanged.AddListener(v => Change(() => Settings.MouseSensitivity = MathF.Round(v * 20) / 20));
        invertLook?.OnValueChanged.AddListener(on => Change(() => Settings.InvertLook = on));
        masterVolume?.OnValueChanged.AddListener(v => Change(() => Settings.MasterVolume = v));
        musicVolume?.OnValueChanged.AddListener(v => Change(() => Settings.MusicVolume = v));
        effectsVolume?.OnValueChanged.AddListener(v => Change(() => Settings.EffectsVolume = v));
        dayLength?.OnValueChanged.AddListener(i =>
        {
            if (i >= 0 && i < GameSettings.DayLengths.Length) Change(() => Settings.DayLength = i);
        });
        pauseOnFocusLoss?.OnValueChanged.AddListener(on => Change(() => Settings.PauseOnFocusLoss = on));
        for (var i = 0; i < keyButtons.Length && i < GameAction.All.Count; i++)
        {
            var action = GameAction.All[i];
            keyButtons[i]?.OnClick.AddListener(() => StartListening(action));
        }
        resetKeys?.OnClick.AddListener(ResetKeys);
        quit?.OnClick.AddListener(World.RequestQuit);
    }

    // The host may switch the window itself (F11); the setting follows.
    void OnDisplayRequested()
    {
        settleFrames = SettleFrames;
        var mode = World.Screen.Mode;
        if (mode == Settings.Mode) return;
        Settings.Mode = mode;
        Settings.Save(World.Prefs);
        windowMode?.SetValueWithoutNotify((int)mode);
    }

    protected override void OnDestroy() => World.Screen.DisplayRequested -= OnDisplayRequested;

    void Change(Action set, bool display = false)
    {
        set();
        Settings.Save(World.Prefs);
        // Only a window setting touches the window: dragging a slider must not re-set it every frame.
        if (display) Settings.ApplyDisplay(World);
        else Settings.ApplyView(World, camera);
        RefreshLabels();
    }

    /// <summary>Shows the settings on the widgets without raising their change events.</summary>
    public void Refresh()
    {
        windowMode?.SetValueWithoutNotify((int)Settings.Mode);
        RefreshSizes((Settings.Width, Settings.Height));
        frameCap?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GameSettings.FrameCaps, Settings.FrameCap)));
        vsync?.SetIsOnWithoutNotify(Settings.VSync);
        fov?.SetValueWithoutNotify(Settings.Fov);
        mouseSensitivity?.SetValueWithoutNotify(Settings.MouseSensitivity);
        invertLook?.SetIsOnWithoutNotify(Settings.InvertLook);
        masterVolume?.SetValueWithoutNotify(Settings.MasterVolume);
        musicVolume?.SetValueWithoutNotify(Settings.MusicVolume);
        effectsVolume?.SetValueWithoutNotify(Settings.EffectsVolume);
        dayLength?.SetValueWithoutNotify(Settings.DayLength);
        pauseOnFocusLoss?.SetIsOnWithoutNotify(Settings.PauseOnFocusLoss);
        RefreshLabels();
    }

    /// <summary>The resolution list with <paramref name="current"/> as its entry, added when the list lacks it.</summary>
    void RefreshSizes((int W, int H) current)
    {
        if (resolutionList == null) return;
        sizes.Clear();
        sizes.AddRange(GameSettings.Resolutions);
        if (!sizes.Contains(current)) sizes.Add(current);
        resolutionList.ClearOptions();
        foreach (var (w, h) in sizes) resolutionList.Options.Add(w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture));
        resolutionList.SetValueWithoutNotify(sizes.IndexOf(current));
    }

    /// <summary>
    /// A window resized by hand: the resolution shown (and kept for the next start, when it is a
    /// size the settings accept) is the window's own. Full screen sizes are the monitor's, not a choice.
    /// </summary>
    void FollowWindow()
    {
        if (settleFrames > 0) { settleFrames--; return; }
        var now = (World.Screen.Width, World.Screen.Height);
        if (now == seenSize) return;
        seenSize = now;
        if (Settings.Mode != WindowMode.Windowed || World.Screen.FullScreen) return;
        if (now == (Settings.Width, Settings.Height)) return;
        if (GameSettings.StorableSize(now.Width, now.Height))
        {
            (Settings.Width, Settings.Height) = now;
            Settings.Save(World.Prefs);
            World.Screen.KeepWindowSize(now.Width, now.Height);
        }
        RefreshSizes(now);
    }

    void RefreshLabels()
    {
        if (fovValue != null) fovValue.Text = Settings.Fov.ToString("0", CultureInfo.InvariantCulture) + "°";
        if (sensitivityValue != null) sensitivityValue.Text = Settings.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "×";
        if (masterValue != null) masterValue.Text = Percent(Settings.MasterVolume);
        if (musicValue != null) musicValue.Text = Percent(Settings.MusicVolume);
        if (effectsValue != null) effectsValue.Text = Percent(Settings.EffectsVolume);
        for (var i = 0; i < keyButtons.Length && i < GameAction.All.Count; i++)
        {
            var a = GameAction.All[i];
            if (keyButtons[i]?.Label is { } label)
                label.Text = Listening == a ? "Press a key…" : KeyBindings.NameOf(Settings.KeyOf(a));
        }
    }

    static string Percent(float v) => MathF.Round(v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    // ---- rebinding ----

    public void StartListening(GameAction action)
    {
        Listening = action;
        // The key read next is the one the player pressed, and it walks nowhere.
        World.Input.CapturingKey = true;
        Say("Press the new key for " + action.Caption + " (Esc keeps the old one)");
        RefreshLabels();
    }

    public void StopListening()
    {
        if (Listening == null) return;
        Listening = null;
        World.Input.CapturingKey = false;
        Settings.ApplyKeys(World.Input.Bindings);
        RefreshLabels();
    }

    void ResetKeys()
    {
        StopListening();
        Settings.ResetKeys();
        Settings.Save(World.Prefs);
        Settings.ApplyKeys(World.Input.Bindings);
        Say("Keys are back to their defaults");
        RefreshLabels();
    }

    /// <summary>
    /// The volume keys drive the volumes: a value stored by another hand (an icon toggle) moves
    /// the sliders and the sound at once.
    /// </summary>
    void FollowVolumeKeys()
    {
        var prefs = World.Prefs;
        var master = Stored(prefs, GameSettings.MasterKey, Settings.MasterVolume);
        var music = Stored(prefs, GameSettings.MusicKey, Settings.MusicVolume);
        var effects = Stored(prefs, GameSettings.EffectsKey, Settings.EffectsVolume);
        if (master == Settings.MasterVolume && music == Settings.MusicVolume && effects == Settings.EffectsVolume) return;
        (Settings.MasterVolume, Settings.MusicVolume, Settings.EffectsVolume) = (master, music, effects);
        Settings.ApplyView(World, camera);
        masterVolume?.SetValueWithoutNotify(master);
        musicVolume?.SetValueWithoutNotify(music);
        effectsVolume?.SetValueWithoutNotify(effects);
        RefreshLabels();
    }

    // A value the sliders cannot show keeps the one in use.
    static float Stored(Preferences prefs, string key, float current)
    {
        var v = prefs.GetFloat(key, current);
        return float.IsFinite(v) && v >= 0 && v <= 1 ? v : current;
    }

    void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    protected override void Update()
    {
        FollowWindow();
        FollowVolumeKeys();
        if (Listening is not { } action) return;
        if (Panel is { ActiveInHierarchy: false }) { StopListening(); return; }
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) { Say(""); StopListening(); return; }
        var pressed = FirstKeyDown(input);
        if (pressed == Key.None) return;
        var refusal = Settings.TryBind(action, pressed);
        if (refusal != null)
        {
            Say(refusal);
            return;
        }
        Settings.Save(World.Prefs);
        Say(action.Caption + ": " + KeyBindings.NameOf(pressed));
        StopListening();
    }

    static Key FirstKeyDown(InputSystem input)
    {
        foreach (var k in input.Current.KeysPressed) return k;
        foreach (var k in input.Current.KeysHeld)
            if (!input.Previous.KeysHeld.Contains(k)) return k;
        return Key.None;
    }

    protected override void OnDisable() => StopListening();
}
