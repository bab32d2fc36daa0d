/*
 * Turns each message into an entry kept in memory, then a tagged line for the file and the
 * console, and last an event for listeners. The level methods and Exception all end in Write,
 * which stores and prints under one lock; Entries takes the same lock, and Contains and Count
 * search the copy it returns. File and console are each optional, and entries are kept without
 * either.
 */
namespace Drel.Engine;

/// <summary>
/// The order counts: Write compares levels with ConsoleLevel, so Debug at -1 falls below the
/// default Info at 0.
/// </summary>
public enum LogLevel { Debug = -1, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Plain-line log to a file and stderr; keeps recent lines for tests and the console.</summary>
public sealed class Log : IDisposable
{
    const int Keep = 2000;
    readonly List<LogEntry> entries = new();
    readonly StreamWriter? file;
    readonly TextWriter? console;
    readonly object gate = new();

    /// <param name="consoleWriter">Where console lines go instead of stderr (tests).</param>
    public Log(string? filePath, bool toStderr, TextWriter? consoleWriter = null)
    {
        console = toStderr ? consoleWriter ?? Console.Error : null;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // AutoFlush passes each line on at once, so none waits in the writer's buffer if the
            // process dies.
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            // The file stays null from here on, and logging goes on without it.
            console?.WriteLine($"WARN cannot open log file {filePath}: {e.Message}");
        }
    }

    public bool Enabled { get; set; } = true;
    /// <summary>Lowest level shown on the console; the file keeps every level.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public event Action<LogEntry>? Written;

    /// <summary>
    /// A copy, so a caller can walk it while other threads write.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return entries.ToArray(); } }

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));

    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>A trace line: kept in the file, on the console only when verbose.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            entries.Add(entry);
            // Drops the oldest first: entry 2001 pushes out entry 1.
            if (entries.Count > Keep) entries.RemoveRange(0, entries.Count - Keep);
            // Switches off only the printed lines; the entry is still stored and the event still
            // raised.
            if (Enabled)
            {
                var tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
                var line = $"{tag} {message}";
                try { file?.WriteLine(line); } catch (IOException) { }
                if (level >= ConsoleLevel) console?.WriteLine(line);
            }
        }
        // Raised outside the lock, on the writing thread, so a slow handler does not hold up other
        // writers.
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
