using Microsoft.Data.Sqlite;
using Drel.Tests.Ads;

namespace Drel.Tests.Analytics;

/// <summary>Reads an analytics file the game wrote, as a player's tools would.</summary>
static class AnalyticsFile
{
    /// <summary>The event names stored in the file, oldest first.</summary>
    public static List<string> Names(string db)
    {
        var names = new List<string>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }
}
