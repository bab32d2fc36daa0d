using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Ads;

/// <summary>
/// The process-wide advert and analytics objects in a world of their own, with adverts on, stepped
/// with an exact frame time. The network fills every load after half a second unless told otherwise.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const float Dt = 0.05f;

    public AdsWorld(int passedDay = 1, int memoryMB = 8192, float fillRate = 1f, float latency = 0.5f,
        bool offline = false, string? analyticsDb = null, string? remoteConfig = null, Action<World>? beforeManagers = null,
        float? startSeconds = null, Action<AdsSettings>? adsSettings = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "drel-ads-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataPath = DataPath, SystemMemoryMB = memoryMB });
        beforeManagers?.Invoke(World);
        GameManagers.Ensure(World, new GameOptions { Adverts = true, Offline = offline, AnalyticsDb = analyticsDb, RemoteConfig = remoteConfig });
        Ads = AdsController.Instance!;
        Logic = Ads.adsLogic;
        Network = World.FindObjectOfType<HouseAdNetwork>()!;
        Network.settings.network.fillRate = fillRate;
        Network.settings.network.loadLatencySeconds = latency;
        adsSettings?.Invoke(Network.settings);
        Screen = World.FindObjectOfType<HouseAdScreen>(true)!;
        Analytics = AnalyticsManager.Instance!;
        DataRuntimeManager.Instance!.dailyData.PassedDay = passedDay;
        // Start-up: analytics, the facade's routine, the first loads.
        Run(startSeconds ?? latency + 0.5f);
    }

    public World World { get; }
    public string DataPath { get; }
    public AdsController Ads { get; }
    public AdsLogic Logic { get; }
    public HouseAdNetwork Network { get; }
    public HouseAdScreen Screen { get; }
    public AnalyticsManager Analytics { get; }
    public MediationInstances Mediation => Ads.mediation;

    public void Run(float seconds) => World.Run(seconds, Dt);
    public void Step() => World.Step(Dt);

    public int Count(string name) => Analytics.LoggedNames().Count(n => n == name);

    /// <summary>How many interstitials the facade asked the network for, by placement.</summary>
    public int InterRequests(string placement) =>
        Analytics.Recent.Count(e => e.Name == "AdsInter_PassedLogic" && e.Param("Placement") == placement);

    /// <summary>Lets the card run out its close delay, closes it and lets the result arrive.</summary>
    public void CloseCard()
    {
        Run(HouseAdScreen.InterCloseDelay + Dt);
        Screen.OnClick_Close();
        Step();
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
