using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The desktop settings beside the shop's own: display, view, mouse, volumes and key bindings.
/// Kept in the preference store; a value that is missing uses its default, and one that is damaged
/// or out of range (an edited prefs.json) is replaced by its default with a log line.
/// </summary>
public sealed class GameSettings
{
    public static readonly (int W, int H)[] Resolutions = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];
    /// <summary>-1 leaves the frame rate to the game's start-up screen setting; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [-1, 0, 30, 60, 120, 144, 240];
    public const int GameFrameRate = -1;

    public const string ModeKey = "display.mode", WidthKey = "display.width", HeightKey = "display.height",
        VSyncKey = "display.vsync", FrameCapKey = "display.frameCap", FovKey = "view.fov",
        SensitivityKey = "input.mouseSensitivity", InvertKey = "input.invertLook",
        // The volumes live under the shop's own volume keys, which its icon toggles and players read too.
        MasterKey = DrelRef.SoundVolumeKey, MusicKey = DrelRef.MusicVolumeKey, EffectsKey = DrelRef.EffectVolumeKey,
        DayLengthKey = "game.dayLength", PauseOnFocusLossKey = "game.pauseOnFocusLoss";

    /// <summary>The day lengths on offer, by index: name and shop seconds a real second.</summary>
    public static readonly (string Name, float ShopSecondsPerSecond)[] DayLengths = [("Normal", 240f), ("Relaxed", 120f), ("Slow", 60f)];

    // Where earlier builds kept the volumes; read once when the shop's keys are not there yet.
    const string OldMasterKey = "volume.master", OldMusicKey = "volume.music", OldEffectsKey = "volume.effects";

    public const float DefaultFov = 60f, MinFov = 50f, MaxFov = 100f;
    public const float DefaultSensitivity = 1f, MinSensitivity = 0.1f, MaxSensitivity = 3f;

    public WindowMode Mode = WindowMode.Windowed;
    public int Width = 1280, Height = 720;
    public bool VSync = true;
    public int FrameCap = GameFrameRate;
    public float Fov = DefaultFov;
    public float MouseSensitivity = DefaultSensitivity;
    public bool InvertLook;
    public float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    /// <summary>Index into <see cref="DayLengths"/>; 0 is the normal pace.</summary>
    public int DayLength;
    /// <summary>The game stops while the window is in the background.</summary>
    public bool PauseOnFocusLoss = true;

    /// <summary>The shop clock's pace for the chosen day length.</summary>
    public float ShopSecondsPerSecond => DayLengths[Math.Clamp(DayLength, 0, DayLengths.Length - 1)].ShopSecondsPerSecond;
    /// <summary>The key that presses each action, by action id.</summary>
    public readonly Dictionary<string, Key> Keys = new(StringComparer.Ordinal);

    public GameSettings() => ResetKeys();

    /// <summary>The preferences the 0 to 1 sliders keep (interface scale, look speeds).</summary>
    static readonly string[] SliderKeys = [DrelRef.ValueResolution, DrelRef.ValueCashier, DrelRef.ValueLookX, DrelRef.ValueLookY];

    const int MinWidth = 640, MaxWidth = 7680, MinHeight = 360, MaxHeight = 4320;

    /// <summary>A window size the settings keep (and read back at the next start).</summary>
    public static bool StorableSize(int width, int height) => width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight;

    public void ResetKeys()
    {
        Keys.Clear();
        foreach (var a in GameAction.All) Keys[a.Id] = a.DefaultKey;
    }

    public Key KeyOf(GameAction action) => Keys.TryGetValue(action.Id, out var k) ? k : action.DefaultKey;

    /// <summary>The action already on <paramref name="key"/>, other than <paramref name="except"/>.</summary>
    public GameAction? ActionOn(Key key, GameAction? except = null)
    {
        foreach (var a in GameAction.All)
            if (a != except && KeyOf(a) == key) return a;
        return null;
    }

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/>, or says why not (null when done).</summary>
    public string? TryBind(GameAction action, Key key)
    {
        if (GameAction.ReservedFor(key) is { } holder) return $"{KeyBindings.NameOf(key).ToUpperInvariant()} IS USED BY {holder.ToUpperInvariant()}";
        if (ActionOn(key, action) is { } other) return $"{KeyBindings.NameOf(key).ToUpperInvariant()} IS ALREADY USED FOR {other.Caption.ToUpperInvariant()}";
        Keys[action.Id] = key;
        return null;
    }

    // ---- storage ----

    public static GameSettings Load(Preferences prefs, Log log)
    {
        var s = new GameSettings();
        s.Mode = (WindowMode)ReadInt(prefs, log, ModeKey, (int)s.Mode, v => v is >= 0 and <= 2);
        var w = ReadInt(prefs, log, WidthKey, s.Width, v => StorableSize(v, MinHeight));
        var h = ReadInt(prefs, log, HeightKey, s.Height, v => StorableSize(MinWidth, v));
        (s.Width, s.Height) = (w, h);
        s.VSync = ReadInt(prefs, log, VSyncKey, 1, v => v is 0 or 1) == 1;
        s.FrameCap = ReadInt(prefs, log, FrameCapKey, s.FrameCap, v => Array.IndexOf(FrameCaps, v) >= 0);
        s.Fov = ReadFloat(prefs, log, FovKey, s.Fov, MinFov, MaxFov);
        s.MouseSensitivity = ReadFloat(prefs, log, SensitivityKey, s.MouseSensitivity, MinSensitivity, MaxSensitivity);
        s.InvertLook = ReadInt(prefs, log, InvertKey, 0, v => v is 0 or 1) == 1;
        (s.MasterVolume, s.MusicVolume, s.EffectsVolume) = SeedVolumes(prefs, log);
        s.DayLength = ReadInt(prefs, log, DayLengthKey, 0, v => v >= 0 && v < DayLengths.Length);
        s.PauseOnFocusLoss = ReadInt(prefs, log, PauseOnFocusLossKey, 1, v => v is 0 or 1) == 1;
        // The interface scale and the look speeds are kept as their sliders' 0 to 1; the scale
        // applies at once, so a value off the slider would blow the interface up.
        foreach (var key in SliderKeys) ReadFloat(prefs, log, key, SliderMods.Seed, 0f, 1f);
        foreach (var a in GameAction.All)
        {
            var k = (Key)ReadInt(prefs, log, a.PrefKey, (int)a.DefaultKey, v => Enum.IsDefined((Key)v) && GameAction.ReservedFor((Key)v) == null);
            // Two actions on one key: the later one goes back to its own key (or stays unbound in the list until reset).
            if (s.ActionOn(k, a) is { } clash)
            {
                log.Warning($"Setting '{a.PrefKey}': {KeyBindings.NameOf(k)} is already used for {clash.Caption}; using the default {KeyBindings.NameOf(a.DefaultKey)}");
                k = a.DefaultKey;
                prefs.SetInt(a.PrefKey, (int)k);
                if (s.ActionOn(k, a) is { } second)
                {
                    // The default is taken too: give the whole set back its defaults.
                    log.Warning($"Key bindings clash ({KeyBindings.NameOf(k)} is used for {second.Caption}); all keys go back to their defaults");
                    s.ResetKeys();
                    foreach (var r in GameAction.All) prefs.SetInt(r.PrefKey, (int)r.DefaultKey);
                    break;
                }
            }
            s.Keys[a.Id] = k;
        }
        return s;
    }

    public void Save(Preferences prefs)
    {
        prefs.SetInt(ModeKey, (int)Mode);
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(VSyncKey, VSync ? 1 : 0);
        prefs.SetInt(FrameCapKey, FrameCap);
        prefs.SetFloat(FovKey, Fov);
        prefs.SetFloat(SensitivityKey, MouseSensitivity);
        prefs.SetInt(InvertKey, InvertLook ? 1 : 0);
        prefs.SetFloat(MasterKey, MasterVolume);
        prefs.SetFloat(MusicKey, MusicVolume);
        prefs.SetFloat(EffectsKey, EffectsVolume);
        prefs.SetInt(DayLengthKey, DayLength);
        prefs.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        foreach (var a in GameAction.All) prefs.SetInt(a.PrefKey, (int)KeyOf(a));
    }

    /// <summary>
    /// The three volume keys, each written when missing (from an earlier build's value, else full),
    /// since an unset key reads as silence to the players that follow it.
    /// </summary>
    public static (float Master, float Music, float Effects) SeedVolumes(Preferences prefs, Log log) =>
        (SeedVolume(prefs, log, MasterKey, OldMasterKey), SeedVolume(prefs, log, MusicKey, OldMusicKey), SeedVolume(prefs, log, EffectsKey, OldEffectsKey));

    static float SeedVolume(Preferences prefs, Log log, string key, string oldKey)
    {
        if (!prefs.HasKey(key))
        {
            var v = prefs.HasKey(oldKey) ? ReadFloat(prefs, log, oldKey, 1f, 0f, 1f) : 1f;
            prefs.SetFloat(key, v);
            return v;
        }
        return ReadFloat(prefs, log, key, 1f, 0f, 1f);
    }

    static int ReadInt(Preferences prefs, Log log, string key, int fallback, Func<int, bool> valid)
    {
        if (!prefs.HasKey(key)) return fallback;
        var v = prefs.GetInt(key, int.MinValue);
        if (v != int.MinValue && valid(v)) return v;
        log.Warning($"Setting '{key}' has an unusable value ({Describe(prefs, key)}); using the default {fallback.ToString(CultureInfo.InvariantCulture)}{Kept(prefs)}");
        prefs.SetInt(key, fallback);
        return fallback;
    }

    static float ReadFloat(Preferences prefs, Log log, string key, float fallback, float min, float max)
    {
        if (!prefs.HasKey(key)) return fallback;
        var v = prefs.GetFloat(key, float.NaN);
        if (float.IsNaN(v) && prefs.GetInt(key, int.MinValue) is var i && i != int.MinValue) v = i; // a whole number typed by hand
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        log.Warning($"Setting '{key}' has an unusable value ({Describe(prefs, key)}); using the default {fallback.ToString(CultureInfo.InvariantCulture)}{Kept(prefs)}");
        prefs.SetFloat(key, fallback);
        return fallback;
    }

    // The file as it was is kept once, before the fixed value is written over it.
    static string Kept(Preferences prefs) => prefs.KeepOriginal() is { } copy ? "; the original file is kept as " + copy : "";

    static string Describe(Preferences prefs, string key)
    {
        var f = prefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f.ToString(CultureInfo.InvariantCulture);
        var i = prefs.GetInt(key, int.MinValue);
        if (i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        return "\"" + prefs.GetString(key, "") + "\"";
    }

    // ---- applying ----

    /// <summary>Puts every setting into effect at once: window, view, mouse, volumes, keys.</summary>
    public void Apply(World world, Camera? camera)
    {
        ApplyDisplay(world);
        ApplyView(world, camera);
    }

    public void ApplyDisplay(World world) => world.Screen.RequestDisplay(Mode, Width, Height, VSync, FrameCap);

    /// <summary>Everything but the window: view, mouse, volumes, keys.</summary>
    public void ApplyView(World world, Camera? camera)
    {
        if (camera != null) camera.FieldOfView = Fov;
        var input = world.Input;
        input.LookSensitivity = MouseSensitivity;
        input.InvertLook = InvertLook;
        var audio = world.Audio;
        audio.MasterVolume = MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
        ApplyKeys(input.Bindings);
        ApplyDayLength(world);
    }

    /// <summary>Sets the shop clock's pace from the chosen day length.</summary>
    public void ApplyDayLength(World world)
    {
        if (world.FindObjectOfType<IngameTimeCounter>(includeInactive: true) is { } clock) clock.RealTimeToGameTimeRatio = ShopSecondsPerSecond;
    }

    public void ApplyKeys(KeyBindings bindings)
    {
        bindings.Clear();
        foreach (var a in GameAction.All) bindings.Bind(a.DefaultKey, KeyOf(a));
    }
}
