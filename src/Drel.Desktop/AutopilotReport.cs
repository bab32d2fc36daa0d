/*
 * Turns a finished or stopped autopilot session into a Markdown page with pictures beside it.
 * Write collects the text in memory from the session's pilot and its list of days, and draws the
 * plots while adding their links. It then hashes the save files as they stand on disk at that
 * moment, and only at the end writes the page. Numbers are formatted with the invariant culture,
 * so decimals use a point on every machine. File errors are not handled here;
 * AutopilotSession.Finish catches them and turns them into a failure exit code.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Drel.Game;
using Drel.Tools;

namespace Drel.Desktop;

/// <summary>The economy report of an autopilot run: report.md with a row per day, and plots of cash, revenue, customers and stock.</summary>
public static class AutopilotReport
{
    public const string FileName = "report.md";

    /// <summary>Writes the report into <paramref name="dir"/> and returns the path of report.md.</summary>
    public static string Write(string dir, AutopilotSession session)
    {
        Directory.CreateDirectory(dir);
        var pilot = session.Pilot;
        var days = pilot.Days;
        var inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Economy report");
        md.AppendLine();
        // With no day played the time per day is given as 0 instead of dividing by zero. The peak
        // working set is divided as whole numbers, so it is rounded down to full megabytes.
        md.AppendLine(string.Create(inv, $"Seed {session.Seed}, {days.Count} days played by the autopilot through the player's input, in {session.RealSeconds:0.0} s of real time ({(days.Count > 0 ? session.RealSeconds / days.Count : 0):0.00} s a day); peak working set {session.PeakWorkingSet / (1024 * 1024)} MB."));
        md.AppendLine(string.Create(inv, $"{pilot.HoursChecked} in-game hours checked (money, stock, customer records, errors, save read-back), {pilot.SavesChecked} saves read back."));
        md.AppendLine();
        md.AppendLine(pilot.Failures.Count == 0 ? "No rule broken." : "**Broken rules:**");
        foreach (var f in pilot.Failures) md.AppendLine("- " + f);
        md.AppendLine();
        // The heading, the alignment row below it and the row built per day must keep the same
        // columns in the same order; a new column needs a change in all three.
        md.AppendLine("| Day | Cash at open | Cash at close | Revenue | Purchases | Rewards and gifts | Served | Away: empty | Away: full | Away: closed | Away: price | Passed price check | Items sold | Stock at close | Level | Energy | Licences | Expansions | Real s | Live heap MB | Working set MB |");
        md.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var d in days)
            md.AppendLine(string.Create(inv,
                $"| {d.Day} | {d.CashAtOpen:0.00} | {d.CashAtClose:0.00} | {d.Revenue:0.00} | {d.Purchases:0.00} | {d.Rewards:0.00} | {d.Served} | {d.TurnedAwayEmpty} | {d.TurnedAwayFull} | {d.TurnedAwayClosed} | {d.TurnedAwayPrice} | {d.PassedPriceCheck} | {d.ItemsSold} | {d.StockAtClose} | {d.Level} | {d.Energy} | {d.Licences} | {d.Expansions} | {d.RealSeconds:0.00} | {d.ManagedBytes / (1024.0 * 1024.0):0.0} | {d.WorkingSetBytes / (1024.0 * 1024.0):0.0} |"));
        md.AppendLine();
        var priceAway = 0;
        var passed = 0;
        foreach (var d in days) { priceAway += d.TurnedAwayPrice; passed += d.PassedPriceCheck; }
        // Left out when nobody reached the price judgement, which also avoids a division by zero.
        // With 3 turned away and 17 passed, the share is 100.0 * 3 / 20 = 15.0 %; the leading
        // 100.0 keeps the division from being a whole-number one.
        if (priceAway + passed > 0)
            md.AppendLine(string.Create(inv, $"Of the customers that came to a stocked unit, {priceAway} turned away at the price judgement and {passed} got through it: {100.0 * priceAway / (priceAway + passed):0.0} % turned away."));
        md.AppendLine();
        if (pilot.Findings.Count > 0)
        {
            md.AppendLine("## Found while playing");
            md.AppendLine();
            foreach (var f in pilot.Findings) md.AppendLine("- " + f);
            md.AppendLine();
        }
        md.AppendLine("## Plots");
        md.AppendLine();
        // Plots is lazy: each step of this loop draws and saves one picture, then its link is
        // added.
        foreach (var (file, title) in Plots(dir, days))
            md.AppendLine($"![{title}]({file})");
        md.AppendLine();
        md.AppendLine("## Save at the end");
        md.AppendLine();
        md.AppendLine("SHA-256 of each save file after the last day (the same seed gives the same files):");
        md.AppendLine();
        foreach (var (name, hash) in SaveHashes()) md.AppendLine($"- `{name}`: `{hash}`");
        var path = Path.Combine(dir, FileName);
        // Written last, so an error while plotting or hashing leaves no half-written page, though
        // pictures already saved remain. An earlier report in the folder is overwritten.
        File.WriteAllText(path, md.ToString());
        return path;
    }

    /// <summary>The hash of each save file in the running game's save folder, by name.</summary>
    public static List<(string Name, string Hash)> SaveHashes()
    {
        var list = new List<(string, string)>();
        var dir = DataRuntimeManager.DataPersistentDirectoryPath;
        // The fixed order of names makes the lists of two runs comparable entry by entry.
        string[] names = [DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME, DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME, DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME, DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME];
        foreach (var n in names)
        {
            var p = Path.Combine(dir, n);
            // An absent file still gets an entry, marked "missing", so the list has the same
            // length whatever was saved.
            list.Add((n, File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))).ToLowerInvariant() : "missing"));
        }
        return list;
    }

    /// <summary>
    /// Yields the file name and title of each picture after saving it; nothing is drawn until the
    /// caller enumerates.
    /// </summary>
    static IEnumerable<(string File, string Title)> Plots(string dir, IReadOnlyList<AutopilotDay> days)
    {
        var x = new double[days.Count];
        // The horizontal axis uses the recorded day numbers, not the positions in the list.
        for (var i = 0; i < days.Count; i++) x[i] = days[i].Day;
        // Picks one figure from every day in the same order as x, so each series has exactly one
        // value per point on the axis.
        double[] Of(Func<AutopilotDay, double> f)
        {
            var v = new double[days.Count];
            for (var i = 0; i < days.Count; i++) v[i] = f(days[i]);
            return v;
        }

        yield return Plot(dir, "cash.png", "Cash per day", "Cash ($)", x, [("at open", Of(d => d.CashAtOpen)), ("at close", Of(d => d.CashAtClose))]);
        yield return Plot(dir, "revenue.png", "Revenue, purchases and rewards per day", "Amount ($)", x,
            [("revenue", Of(d => d.Revenue)), ("purchases", Of(d => d.Purchases)), ("rewards and gifts", Of(d => d.Rewards))]);
        yield return Plot(dir, "customers.png", "Customers per day", "Customers", x,
            [("served", Of(d => d.Served)), ("away: price", Of(d => d.TurnedAwayPrice)), ("away: empty", Of(d => d.TurnedAwayEmpty)),
             ("away: full", Of(d => d.TurnedAwayFull)), ("away: closed", Of(d => d.TurnedAwayClosed)), ("passed price check", Of(d => d.PassedPriceCheck))]);
        yield return Plot(dir, "stock.png", "Stock per day", "Items", x, [("on shelves at close", Of(d => d.StockAtClose)), ("sold", Of(d => d.ItemsSold))]);
        yield return Plot(dir, "memory.png", "Memory at the end of each day", "MB", x,
            [("live heap after a full collection", Of(d => d.ManagedBytes / (1024.0 * 1024.0))), ("working set", Of(d => d.WorkingSetBytes / (1024.0 * 1024.0)))]);
    }

    /// <summary>
    /// Draws the series as lines over one shared x, whose length each Y must match. The returned
    /// name has no folder, because the link in report.md is relative to the page beside it.
    /// </summary>
    static (string, string) Plot(string dir, string file, string title, string yLabel, double[] x, (string Name, double[] Y)[] series)
    {
        var plt = new ScottPlot.Plot();
        foreach (var (name, y) in series)
        {
            var s = plt.Add.Scatter(x, y);
            s.LegendText = name;
            s.LineWidth = 2;
            s.MarkerSize = 6;
        }
        plt.Title(title);
        plt.XLabel("Day");
        plt.YLabel(yLabel);
        plt.ShowLegend(ScottPlot.Edge.Right);
        // Leaves 5 % of free space across and 10 % up and down, so markers at the extremes do not
        // sit on the frame.
        plt.Axes.Margins(0.05, 0.1);
        plt.SavePng(Path.Combine(dir, file), 900, 500);
        return (file, title);
    }
}
