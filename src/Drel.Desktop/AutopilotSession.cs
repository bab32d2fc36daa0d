using System.Diagnostics;
using System.Globalization;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;

namespace Drel.Desktop;

/// <summary>
/// One autopilot run: feeds the autopilot's frames to the world (headless as fast as the machine
/// goes, in a window one a frame), moves the device clock with the frames so a seed gives the same
/// run, draws the progress bar and writes the economy report.
/// </summary>
public sealed class AutopilotSession
{
    /// <summary>The device date an autopilot run starts at: fixed, so the saves of a seed do not depend on the day it ran.</summary>
    public static readonly DateTime StartDate = new(2025, 3, 3, 8, 0, 0);

    readonly World world;
    readonly ManualClock clock;
    readonly int days;
    readonly string? reportDir;
    readonly TextWriter console;
    readonly IEnumerator<float> frames;
    readonly Stopwatch watch = new();
    double lastBar = -1;
    long peakWorkingSet;

    public AutopilotSession(World world, ScriptedInput input, ManualClock clock, int days, string? reportDir, TextWriter console, int seed)
    {
        this.world = world;
        this.clock = clock;
        this.days = days;
        this.reportDir = reportDir;
        this.console = console;
        Seed = seed;
        Pilot = new Autopilot(world, input);
        frames = Pilot.Play(days).GetEnumerator();
    }

    public Autopilot Pilot { get; }
    public int Seed { get; }
    public bool Finished { get; private set; }
    public double RealSeconds => watch.Elapsed.TotalSeconds;
    public long PeakWorkingSet => peakWorkingSet;

    /// <summary>Moves the autopilot on by one frame; the length it wants the frame to be, or null once it is done.</summary>
    /// <summary>End the run the first time a payment screen is up at the register (a picture of the autopilot mid-service).</summary>
    public bool StopAtPayment { get; init; }

    public float? NextFrame()
    {
        if (Finished) return null;
        if (StopAtPayment && Pilot.AtPayment) return null;
        if (!watch.IsRunning) watch.Start();
        world.MakeCurrent();
        if (!frames.MoveNext())
        {
            Finished = true;
            watch.Stop();
            return null;
        }
        return frames.Current;
    }

    /// <summary>The device clock follows the frame just stepped.</summary>
    public void AfterFrame(float dt)
    {
        clock.Advance(TimeSpan.FromSeconds(dt));
        var now = watch.Elapsed.TotalSeconds;
        if (now - lastBar >= 0.25)
        {
            lastBar = now;
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            DrawBar();
        }
    }

    /// <summary>Plays every day headless. Returns the exit code: 0 when no rule broke.</summary>
    /// <param name="signalled">The stop came from a signal: the days not played are no failure.</param>
    public int RunHeadless(Func<bool> stop, Func<bool>? signalled = null)
    {
        // An hourly save checked in a throwaway folder: read back from the file either way, so the wait for the disk is only cost.
        world.MakeCurrent();
        if (DataRuntimeManager.Instance is { } data) data.SyncSaves = false;
        Pilot.DayEnded += _ => { peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet); DrawBar(); };
        // DREL_AP_PROFILE set: where the run's time went, told at the end (timing every hook adds its own cost).
        var prof = Environment.GetEnvironmentVariable("DREL_AP_PROFILE") != null ? new ProfileTimer() : null;
        if (prof != null) world.StepTimer = prof;
        long tPilot = 0, tStep = 0, nShort = 0, nLong = 0;
        while (!stop())
        {
            var t0 = Stopwatch.GetTimestamp();
            var dt = NextFrame();
            var t1 = Stopwatch.GetTimestamp();
            tPilot += t1 - t0;
            if (dt == null) break;
            if (dt.Value < 0.05f) nShort++; else nLong++;
            world.Step(dt.Value);
            tStep += Stopwatch.GetTimestamp() - t1;
            AfterFrame(dt.Value);
        }
        watch.Stop();
        if (prof != null)
        {
            console.WriteLine();
            var f = (double)Stopwatch.Frequency;
            console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot {tPilot / f:0.000} s (hourly checks {Pilot.CheckTicks / f:0.000} s, {100.0 * Pilot.CheckTicks / Math.Max(1, tPilot + tStep):0.0} % of the run, {Pilot.CheckWaitTicks / f:0.000} s of it waiting for a save on its way), world steps {tStep / f:0.000} s; {nShort} acting frames, {nLong} waiting frames"));
            prof.Print(console);
        }
        return Finish(partialOk: signalled?.Invoke() == true);
    }

    /// <summary>Ends the bar, writes the report, and tells the outcome.</summary>
    /// <param name="partialOk">A run the person watching ended early (a closed window, a frame budget) is no failure.</param>
    public int Finish(bool partialOk = false)
    {
        DrawBar();
        console.WriteLine();
        if (reportDir != null)
        {
            try
            {
                var md = AutopilotReport.Write(reportDir, this);
                console.WriteLine($"Economy report: {md}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"DrelMart: cannot write the report to '{reportDir}': {e.Message}");
                return DesktopHost.ExitFailure;
            }
        }
        foreach (var f in Pilot.Failures) console.WriteLine("Broken: " + f);
        foreach (var f in Pilot.Findings) console.WriteLine("Found: " + f);
        if (Pilot.FirstServiceFrame is { } first) console.WriteLine($"First customer at the register at frame {first}");
        var inv = CultureInfo.InvariantCulture;
        console.WriteLine(string.Create(inv, $"Played {Pilot.Days.Count} of {days} days in {RealSeconds:0.0} s; {Pilot.HoursChecked} hourly checks, {Pilot.SavesChecked} saves read back; {(Pilot.Failures.Count == 0 ? "no rule broken" : Pilot.Failures.Count + " broken")}"));
        return Pilot.Failures.Count == 0 && (partialOk || Pilot.Days.Count == days) ? DesktopHost.ExitOk : DesktopHost.ExitFailure;
    }

    void DrawBar()
    {
        const int width = 30;
        var done = Pilot.Days.Count;
        var filled = days == 0 ? width : done * width / days;
        var data = DataRuntimeManager.Instance;
        var clockText = world.FindObjectOfType<DisplayTime>()?.timeText?.Text ?? "--:--";
        var cash = data?.ShopData.Cash ?? 0;
        console.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', width - filled)}] day {Math.Min(done + 1, days)}/{days}  {clockText}  cash ${cash:0.00}  "));
    }
}

/// <summary>Adds up the time of every component hook and system step by type.</summary>
sealed class ProfileTimer : IStepTimer
{
    readonly Dictionary<Type, long> byType = new();
    readonly Dictionary<Type, long> sysType = new();
    public void Component(Component c, long t) { var k = c.GetType(); byType[k] = byType.GetValueOrDefault(k) + t; }
    public void System(IWorldSystem s, long t) { var k = s.GetType(); sysType[k] = sysType.GetValueOrDefault(k) + t; }
    public void Print(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var (k, v) in sysType.OrderByDescending(x => x.Value)) w.WriteLine(string.Create(inv, $"  system {k.Name,-37} {v / (double)Stopwatch.Frequency:0.000} s"));
        foreach (var (k, v) in byType.OrderByDescending(x => x.Value).Take(25)) w.WriteLine(string.Create(inv, $"  {k.Name,-44} {v / (double)Stopwatch.Frequency:0.000} s"));
    }
}
