namespace Drel.Game;

/// <summary>How the host runs the game: where analytics go, which setting files are read, adverts on or in test mode.</summary>
public sealed record GameOptions
{
    /// <summary>The SQLite file for analytics; null keeps events in memory.</summary>
    public string? AnalyticsDb { get; init; }
    /// <summary>The remote-configuration file, read as if fetched; null skips the fetch.</summary>
    public string? RemoteConfig { get; init; }
    /// <summary>The folder holding "ads-settings.json"; null uses the shipped settings.</summary>
    public string? SettingsFolder { get; init; }
    /// <summary>False runs the advert facade in test mode: no interstitials or banner, rewards granted at once.</summary>
    public bool Adverts { get; init; }
    /// <summary>The network reports itself unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>The headless default: adverts in test mode, nothing written besides the saves.</summary>
    public static readonly GameOptions Default = new();

    /// <summary>A player's game: every file in the data folder, adverts on.</summary>
    public static GameOptions ForDataFolder(string dataPath, bool offline = false) => new()
    {
        AnalyticsDb = Path.Combine(dataPath, SqliteAnalyticsStore.FileName),
        RemoteConfig = Path.Combine(dataPath, Game.RemoteConfig.FileName),
        SettingsFolder = dataPath,
        Adverts = true,
        Offline = offline,
    };
}
