using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The graphics quality the machine chose. The desktop times frames of the shop at each level
/// behind a loading panel, on the first start and whenever the renderer or the window size
/// changes, and keeps the highest level that holds 60 fps. A level picked in the settings wins
/// until the player picks "Auto" again. Headless runs and tests name no machine and never measure.
/// </summary>
public static class AutoQuality
{
    /// <summary>1 while the machine chooses (the default), 0 once the player picked a level.</summary>
    public const string OnKey = "DrelQualityAuto";
    /// <summary>The level measured last, 0 to 3.</summary>
    public const string LevelKey = "DrelQualityAutoLevel";
    /// <summary>What it was measured on: the renderer and the window's size.</summary>
    public const string ForKey = "DrelQualityAutoFor";

    /// <summary>The drop-down entry after the four levels.</summary>
    public const int DropdownIndex = 4;

    sealed class State
    {
        public string? Machine;
        public bool MeasureAsked;
    }

    static readonly WorldLocal<State> state = new(() => new State());

    /// <summary>What this run draws on (the renderer and the window size); null where nothing is drawn.</summary>
    public static string? Machine(World w) => state.Get(w).Machine;

    /// <summary>Set by the desktop each frame: a new renderer or size makes the measurement stale.</summary>
    public static void SetMachine(World w, string machine) => state.Get(w).Machine = machine;

    public static bool IsOn(World w) => w.Prefs.GetInt(OnKey, 1) != 0;

    /// <summary>The level measured on this machine, or null when none fits it.</summary>
    public static int? MeasuredLevel(World w)
    {
        var machine = Machine(w);
        if (machine == null || w.Prefs.GetString(ForKey) != machine) return null;
        var level = w.Prefs.GetInt(LevelKey, -1);
        return level is >= 0 and <= 3 ? level : null;
    }

    /// <summary>True when the desktop should measure now: the machine chooses and has no level for this machine.</summary>
    public static bool NeedsMeasuring(World w)
    {
        var s = state.Get(w);
        if (s.Machine == null || !IsOn(w)) return false;
        return s.MeasureAsked || MeasuredLevel(w) == null;
    }

    /// <summary>The desktop's result: kept for this machine, and applied while the machine chooses.</summary>
    public static void Measured(World w, int level)
    {
        level = Math.Clamp(level, 0, 3);
        var s = state.Get(w);
        s.MeasureAsked = false;
        if (s.Machine == null) return;
        w.Prefs.SetString(ForKey, s.Machine);
        w.Prefs.SetInt(LevelKey, level);
        w.Log.Info("Graphics quality chosen by this machine: " + QualityTable.Captions[level] + " (" + s.Machine + ")");
        if (IsOn(w)) Apply(w, level);
    }

    /// <summary>The player picked "Auto": the measured level at once, or a new measurement.</summary>
    public static void TurnOn(World w)
    {
        w.Prefs.SetInt(OnKey, 1);
        if (MeasuredLevel(w) is { } level) Apply(w, level);
        else state.Get(w).MeasureAsked = Machine(w) != null;
    }

    /// <summary>The player picked a level of their own.</summary>
    public static void TurnOff(World w) => w.Prefs.SetInt(OnKey, 0);

    /// <summary>At start, once the settings record is read: the machine's level, when it has one.</summary>
    public static void ApplyMeasured(World w)
    {
        if (IsOn(w) && MeasuredLevel(w) is { } level) Apply(w, level);
    }

    /// <summary>The drop-down's last entry: "Auto" with the level it picked.</summary>
    public static string Caption(World w) =>
        MeasuredLevel(w) is { } level ? "Auto (" + QualityTable.Captions[level] + ")" : "Auto";

    /// <summary>The drop-down's entry for the current choice.</summary>
    public static int DropdownValue(World w, float stored) => IsOn(w) && Machine(w) != null ? DropdownIndex : QualityTable.IndexOf(stored);

    static void Apply(World w, int level)
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other == null || QualityTable.StoredOf(level) is not { } stored) return;
        other.Resolution = stored;
        other.ChangeQualityResolution(w);
        w.RenderSettings.Apply(w.QualityLevel);
    }

    /// <summary>A size or renderer as the machine's name part ("1280x720").</summary>
    public static string Size(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}
