using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

/// <summary>
/// Plays the shop through the player's input only, day after day: stocks the shelves from the
/// boxes there are, sets prices, opens the sign, waits out the day claiming the gifts, ends the
/// day and claims its reward. It reads the game freely to decide and to check, and writes nothing
/// but input. Each routine of the day is its own step, so a build without the register or the
/// laptop simply has less to do.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Energy kept back from price rises (for orders and hiring).</summary>
    public const int EnergyReserve = 2;

    readonly World world;
    readonly AutopilotHands hands;
    readonly AutopilotChecks checks;
    readonly List<AutopilotDay> days = new();
    readonly List<string> findings = new();
    readonly List<string> findingKeys = new();
    readonly Dictionary<string, int> findingCounts = new(StringComparer.Ordinal);
    readonly System.Diagnostics.Stopwatch dayWatch = new();
    float step = DayFastForward.MaxStep;
    DrelNPC? subscribed;

    public Autopilot(World world, ScriptedInput input, float waitStep = DayFastForward.MaxStep)
    {
        this.world = world;
        hands = new AutopilotHands(world, input);
        checks = new AutopilotChecks(world);
        step = waitStep;
    }

    public IReadOnlyList<AutopilotDay> Days => days;
    internal AutopilotHands Hands => hands;
    public IReadOnlyList<AutopilotFailure> Failures => checks.SettledFailures;
    /// <summary>
    /// What the autopilot found odd while playing: walks held up, stock it could not place. A finding
    /// seen again says how often it was seen in all, so a repeat is not hidden behind the first.
    /// </summary>
    public IReadOnlyList<string> Findings
    {
        get
        {
            var list = new List<string>(findings.Count);
            for (var i = 0; i < findings.Count; i++)
            {
                var n = findingCounts[findingKeys[i]];
                list.Add(n > 1 ? string.Create(CultureInfo.InvariantCulture, $"{findings[i]} (seen {n} times)") : findings[i]);
            }
            return list;
        }
    }
    public AutopilotDay? Today { get; private set; }
    public int HoursChecked => checks.HoursChecked;
    /// <summary>Stopwatch ticks the hourly checks took (for a profile of a run).</summary>
    public long CheckTicks { get; private set; }
    public int SavesChecked => checks.SettledSavesChecked;
    /// <summary>Of <see cref="CheckTicks"/>, the ticks spent waiting for a save still being written.</summary>
    public long CheckWaitTicks => checks.WaitTicks;
    /// <summary>Frames the autopilot has stepped (or asked for, in a window).</summary>
    public long Frames { get; private set; }
    public double GameSeconds { get; private set; }
    /// <summary>True for a moment when a payment screen is up at the register (for a picture mid-service).</summary>
    public bool AtPayment { get; private set; }

    /// <summary>The frame the first customer's items were ready to scan at the register (for pictures of a run).</summary>
    public long? FirstServiceFrame { get; private set; }
    /// <summary>Shop clock (seconds from midnight) when the last morning's chores were done.</summary>
    public float MorningEndedAt { get; private set; }

    /// <summary>Raised when a day has been played and its row is complete.</summary>
    public event Action<AutopilotDay>? DayEnded;

    static DataRuntimeManager Data => DataRuntimeManager.Instance!;
    static ShopDataRuntime Shop => Data.ShopData;
    static DrelController? Controller => DrelController.Instance;
    DrelLinker? Linker => Controller?.LinkerController;
    BooleanManager? Flags => hands.Player?.BOOL;

    void Note(string key, string text)
    {
        if (findingCounts.TryGetValue(key, out var n)) { findingCounts[key] = n + 1; return; }
        findingCounts[key] = 1;
        findingKeys.Add(key);
        findings.Add(text);
    }

    /// <summary>Most lines one kind of repeated finding writes; past it, its last line counts the rest.</summary>
    const int RepeatLines = 20;

    /// <summary>A finding whose every time matters (a missed register): a line each, up to <see cref="RepeatLines"/>.</summary>
    void NoteEach(string key, string text)
    {
        world.Log.Info("Autopilot: " + text);
        var seen = findingCounts.GetValueOrDefault(key);
        if (seen < RepeatLines) Note(key + "#" + seen.ToString(CultureInfo.InvariantCulture), text);
        else Note(key + "#more", $"{key}: more after the first {RepeatLines}, the next: {text}");
        findingCounts[key] = seen + 1;
    }

    /// <summary>The frames of <paramref name="dayCount"/> days of play; each value is the length of the frame to step.</summary>
    public IEnumerable<float> Play(int dayCount)
    {
        world.MakeCurrent();
        foreach (var f in Guard(hands.WaitSeconds(1f))) yield return Count(f);
        // A new game first goes through its tutorial, as a player does; the books start after it.
        foreach (var f in Guard(PlayTutorial())) yield return Count(f);
        if (checks.Failures.Count > 0) yield break;
        checks.Begin();
        for (var d = 0; d < dayCount; d++)
        {
            foreach (var f in Guard(PlayDay())) yield return Count(f);
            if (checks.Failures.Count > 0) yield break;
        }
    }

    float Count(float f)
    {
        Frames++;
        GameSeconds += f;
        return f;
    }

    /// <summary>Runs a routine, claiming any gift that pops up in between (its panel would take the input).</summary>
    IEnumerable<float> Guard(IEnumerable<float> routine)
    {
        var checkedHour = HourOf(Data.dailyData);
        foreach (var f in routine)
        {
            checks.Poll();
            // Every in-game hour, whatever the hands are doing.
            var hour = HourOf(Data.dailyData);
            if (hour != checkedHour && inTransaction == 0 && Today is { } today)
            {
                checkedHour = hour;
                var c0 = System.Diagnostics.Stopwatch.GetTimestamp();
                checks.Hourly(today);
                CheckTicks += System.Diagnostics.Stopwatch.GetTimestamp() - c0;
                if (checks.Failures.Count > 0) yield break;
            }
            if (AdvertOpen() is { } ad)
                foreach (var g in CloseAdvert(ad)) yield return g;
            if (GiftDue())
                foreach (var g in ClaimGift()) yield return g;
            yield return f;
        }
    }
}
