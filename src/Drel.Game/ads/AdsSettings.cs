using System.Text.Json;
using System.Text.Json.Serialization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The advert network's configuration: key, unit identifiers, format switches and how the
/// built-in network behaves. Read from "ads-settings.json" in the data folder, else the copy
/// shipped with the game; never written into the logic.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads-settings.json";

    public string sdkKey { get; set; } = "";
    public AdUnits units { get; set; } = new();
    public AttributionKeys attribution { get; set; } = new();
    public NetworkBehaviour network { get; set; } = new();
    public bool InitBanner { get; set; } = true;
    public bool InitInters { get; set; } = true;
    public bool InitRewarded { get; set; } = true;
    public bool InitMRec { get; set; }
    public bool InitRewardedInters { get; set; }
    public bool InitAOA { get; set; } = true;
    public bool InitNativeAds { get; set; } = true;
    public int aoaType { get; set; } = 2;
    public bool dontShowForTest { get; set; }
    public bool testAds { get; set; }

    public sealed class AdUnits
    {
        public string banner { get; set; } = "";
        public string interstitial { get; set; } = "";
        public string rewarded { get; set; } = "";
        public string mrec { get; set; } = "";
        public string rewardedInterstitial { get; set; } = "";
        public string appOpen { get; set; } = "";
        public string native { get; set; } = "";
    }

    public sealed class AttributionKeys
    {
        public string devKey { get; set; } = "";
        public string appId { get; set; } = "";
    }

    public sealed class NetworkBehaviour
    {
        public string name { get; set; } = "HouseAds";
        /// <summary>Real seconds a load takes before it answers.</summary>
        public float loadLatencySeconds { get; set; } = 1.5f;
        /// <summary>Share of loads that come back with an advert (0 to 1).</summary>
        public float fillRate { get; set; } = 1f;
        /// <summary>Simulated revenue of a thousand impressions.</summary>
        public double pricePerThousand { get; set; } = 1.0;
        public string currency { get; set; } = "USD";
    }

    // The reader is generated at build time: reading it by reflection was a fifth of the game's
    // start-up before the first frame.
    static readonly JsonSerializerOptions Json = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = AdsSettingsJson.Default,
    };

    /// <summary>The shipped settings.</summary>
    public static AdsSettings Default()
    {
        using var s = typeof(AdsSettings).Assembly.GetManifestResourceStream("Drel.Ads." + FileName);
        if (s == null) return new AdsSettings();
        return JsonSerializer.Deserialize<AdsSettings>(s, Json) ?? new AdsSettings();
    }

    // A unit left out or blank would refuse every load of its format: the shipped one stands in.
    static void KeepUnits(AdUnits u, AdUnits shipped, Log log)
    {
        var blank = new List<string>();
        u.banner = Keep(u.banner, shipped.banner, "banner", blank);
        u.interstitial = Keep(u.interstitial, shipped.interstitial, "interstitial", blank);
        u.rewarded = Keep(u.rewarded, shipped.rewarded, "rewarded", blank);
        u.mrec = Keep(u.mrec, shipped.mrec, "mrec", blank);
        u.rewardedInterstitial = Keep(u.rewardedInterstitial, shipped.rewardedInterstitial, "rewardedInterstitial", blank);
        u.appOpen = Keep(u.appOpen, shipped.appOpen, "appOpen", blank);
        u.native = Keep(u.native, shipped.native, "native", blank);
        if (blank.Count > 0) log.Warning($"Ads: no advert unit for {string.Join(", ", blank)} in {FileName}; the shipped ones are used");
    }

    static string Keep(string? unit, string shipped, string name, List<string> blank)
    {
        if (!string.IsNullOrWhiteSpace(unit)) return unit;
        blank.Add(name);
        return shipped;
    }

    /// <summary>The data folder's file when it is there and readable, else the shipped settings. Never throws.</summary>
    public static AdsSettings Load(string? dataPath, Log log)
    {
        var path = dataPath == null ? null : Path.Combine(dataPath, FileName);
        if (path == null) return Default();
        if (RegularFile.Problem(path) is { } what)
        {
            log.Warning($"Ads: {FileName} is {what}, not a file; the shipped settings are used");
            return Default();
        }
        if (!File.Exists(path)) return Default();
        try
        {
            var s = JsonSerializer.Deserialize<AdsSettings>(File.ReadAllText(path), Json) ?? Default();
            s.network ??= new NetworkBehaviour();
            s.units ??= new AdUnits();
            s.attribution ??= new AttributionKeys();
            KeepUnits(s.units, Default().units, log);
            s.network.fillRate = Math.Clamp(float.IsFinite(s.network.fillRate) ? s.network.fillRate : 1f, 0f, 1f);
            s.network.loadLatencySeconds = Math.Clamp(float.IsFinite(s.network.loadLatencySeconds) ? s.network.loadLatencySeconds : 0f, 0f, 60f);
            if (!double.IsFinite(s.network.pricePerThousand) || s.network.pricePerThousand < 0) s.network.pricePerThousand = 0;
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Ads: {FileName} cannot be read ({e.Message}); the shipped settings are used");
            return Default();
        }
    }
}

[JsonSerializable(typeof(AdsSettings))]
internal sealed partial class AdsSettingsJson : JsonSerializerContext;
