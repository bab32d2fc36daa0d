/*
 * Picks a command from the first argument and returns its result as the process exit code. Options
 * are looked up by name across all the arguments, so their order is free, but DIR must come
 * straight after the command because it is read as args[1]. Exit code 2 means no command could be
 * chosen, and the usage text then goes to stderr, leaving stdout to the commands.
 */
using System.Globalization;
using Drel.SaveTool;

// Save tools: fuzz the load path, write a rich save, and the two halves of the kill loop
// (tools/killloop.sh): a game that saves without pause, and the check of the folder after a kill.
const string Usage = """
    Usage: Drel.SaveTool COMMAND [options]

      fuzz [--saves N] [--prefs N] [--seed N] [--boot-every N] [--keep DIR]
                        damage a rich save N times and a preferences file N times, load each
                        in-process, and count crashes / kept aside / salvaged / accepted
      rich DIR [--shelves N]
                        write a rich save into DIR/DT
      save-loop DIR     load the save in DIR and save it again and again, each save marked
                        with its number in all four files ("saved N" on stdout)
      grant DIR --energy N
                        give the save in DIR N energy (so the autopilot hires the cashier)
      check DIR         start on DIR as the game does, then check the four files are one save
                        (prints "ok N") and that no temporary file is left
    """;

if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
// Falls back silently when the name is absent, has nothing after it, or is followed by text that
// is not a plain int: "--seed -5" gives -5, while "--seed 1,000" gives the fallback.
int Opt(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
string? Str(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

switch (args[0])
{
    case "fuzz":
        return Fuzz.Run(Opt("--saves", 10_000), Opt("--prefs", 3_000), Opt("--seed", 1), Opt("--boot-every", 50), Str("--keep"));
    // The length guard keeps args[1] in range; a bare "rich" fails it and drops to default.
    case "rich" when args.Length >= 2:
        RichSave.Write(RichSave.Build(Opt("--shelves", 300), 40, 8, Opt("--seed", 1)), args[1]);
        return 0;
    case "save-loop" when args.Length >= 2:
        return KillLoop.SaveLoop(args[1]);
    case "grant" when args.Length >= 2:
        return KillLoop.Grant(args[1], Opt("--energy", 500));
    case "check" when args.Length >= 2:
        return KillLoop.Check(args[1]);
    // Reached by unknown commands and also by known ones whose DIR is missing.
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
