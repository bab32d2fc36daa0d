using System.Collections.Concurrent;
using System.Globalization;
using Drel.Engine;
using Microsoft.Data.Sqlite;

namespace Drel.Game;

/// <summary>
/// Events as rows of an SQLite file. The game thread only queues; a writer thread commits the
/// queue in batches, so a slow disk never holds up a frame. The file runs in write-ahead mode
/// with full syncs: a committed batch survives the game being killed.
/// </summary>
public sealed class SqliteAnalyticsStore : IAnalyticsSink
{
    public const string FileName = "analytics.db";
    const int MaxBatch = 256;

    public const string Schema =
        "CREATE TABLE IF NOT EXISTS events (" +
        " id INTEGER PRIMARY KEY AUTOINCREMENT," +
        " time_utc TEXT NOT NULL," +
        " session TEXT NOT NULL," +
        " name TEXT NOT NULL," +
        " params TEXT NOT NULL);" +
        "CREATE INDEX IF NOT EXISTS events_name ON events(name);";

    readonly string path;
    readonly Log log;
    readonly IClock clock;
    readonly ConcurrentQueue<AnalyticsEvent> queue = new();
    readonly AutoResetEvent wake = new(false);
    readonly ManualResetEventSlim idle = new(true);
    readonly Thread writer;
    /// <summary>
    /// Volatile because the thread calling Dispose sets it and the writer thread reads it.
    /// </summary>
    volatile bool stopping;
    long written;

    public SqliteAnalyticsStore(string path, Log log, IClock clock)
    {
        this.path = path;
        this.log = log;
        this.clock = clock;
        // Started last, since WriteLoop reads path, log and clock at once. A background thread
        // does not keep the process alive, which is why Dispose joins it.
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
    }

    public string Path => path;
    /// <summary>Rows committed so far by this store.</summary>
    public long Written => Interlocked.Read(ref written);

    public void Write(AnalyticsEvent e)
    {
        if (stopping) return;
        // Reset precedes Enqueue: the other way round, the writer could drain the event and set
        // idle in between, and the late Reset would mark an empty queue as busy until the next
        // pass.
        idle.Reset();
        queue.Enqueue(e);
        wake.Set();
    }

    /// <summary>Waits (off the game thread: tools and tests) until every queued event is committed.</summary>
    public bool Flush(TimeSpan timeout)
    {
        wake.Set();
        // True means the writer found the queue empty; Written tells how many rows were stored.
        return idle.Wait(timeout);
    }

    void WriteLoop()
    {
        SqliteConnection? db = Open();
        var batch = new List<AnalyticsEvent>(MaxBatch);
        while (true)
        {
            wake.WaitOne(TimeSpan.FromSeconds(1));
            while (!queue.IsEmpty)
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.TryDequeue(out var e)) batch.Add(e);
                if (db != null && !Commit(db, batch))
                {
                    db.Dispose();
                    db = Open();
                    // A second failure (a disk that stays full) ends analytics for this run.
                    if (db != null && !Commit(db, batch)) { db.Dispose(); db = null; Disable("a batch could not be written twice"); }
                }
            }
            if (queue.IsEmpty) idle.Set();
            if (stopping && queue.IsEmpty) break;
        }
        db?.Dispose();
    }

    // SQLite's own words for a file that is not (or no longer) a database; anything else (a full
    // disk, a read-only folder, an I/O error, another program holding it) is trouble, not damage.
    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    /// <summary>The file itself is damaged (so it may be set aside), as opposed to the disk or the folder being in trouble.</summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb;

    /// <summary>Analytics stopped for this run (the store could not be used); told once in the log.</summary>
    public bool Disabled => disabled;
    volatile bool disabled;

    SqliteConnection? Open()
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? db = null;
            try
            {
                var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (folder != null) Directory.CreateDirectory(folder);
                if (RegularFile.Problem(path) is { } what) throw new IOException($"{System.IO.Path.GetFileName(path)} is {what}, not a file");
                db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                db.Open();
                using (var cmd = db.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " + Schema;
                    cmd.ExecuteNonQuery();
                }
                return db;
            }
            catch (SqliteException e) when (attempt == 0 && IsDamage(e))
            {
                db?.Dispose();
                // Not a database: keep it aside under a new name and start a fresh one.
                var aside = path + ".damaged-" + clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                log.Warning($"Analytics: {System.IO.Path.GetFileName(path)} cannot be opened, it is damaged ({e.Message}); kept as {System.IO.Path.GetFileName(aside)}, starting a new one");
                SqliteConnection.ClearAllPools();
                try
                {
                    File.Move(path, aside);
                    foreach (var side in new[] { "-wal", "-shm" }) if (File.Exists(path + side)) File.Move(path + side, aside + side);
                }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    Disable("the damaged file cannot be moved aside: " + io.Message);
                    return null;
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                db?.Dispose();
                // A healthy history on a full disk or in a read-only folder stays as it is.
                Disable(System.IO.Path.GetFileName(path) + " cannot be used (" + e.Message.ReplaceLineEndings(" ") + "); the file is kept as it is");
                return null;
            }
        }
        return null;
    }

    void Disable(string why)
    {
        if (disabled) return;
        disabled = true;
        log.Error("Analytics: no events are stored this run: " + why);
    }

    bool Commit(SqliteConnection db, List<AnalyticsEvent> batch)
    {
        try
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO events (time_utc, session, name, params) VALUES ($t, $s, $n, $p)";
            var t = cmd.Parameters.Add("$t", SqliteType.Text);
            var s = cmd.Parameters.Add("$s", SqliteType.Text);
            var n = cmd.Parameters.Add("$n", SqliteType.Text);
            var p = cmd.Parameters.Add("$p", SqliteType.Text);
            foreach (var e in batch)
            {
                t.Value = e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                s.Value = e.Session;
                n.Value = e.Name;
                p.Value = e.ParametersJson();
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            Interlocked.Add(ref written, batch.Count);
            return true;
        }
        catch (SqliteException e)
        {
            if (!disabled) log.Error("Analytics: a batch of " + batch.Count + " events was not stored: " + e.Message);
            return false;
        }
    }

    /// <summary>Commits what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        wake.Set();
        // The wait is bounded so that a stuck disk cannot hold up the caller for longer than five
        // seconds here.
        if (!writer.Join(TimeSpan.FromSeconds(5))) log.Warning("Analytics: the writer did not finish in time");
        SqliteConnection.ClearAllPools();
    }
}
