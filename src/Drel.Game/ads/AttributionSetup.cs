using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The attribution adapter: records that it started and every advert view and paid impression.
/// The built-in one writes them to the game's log and keeps them for the session.
/// </summary>
public sealed class AttributionSetup : Component
{
    public string devKey = "";
    public string appId = "";
    public bool isDebug;
    public bool getConversionData;

    static readonly WorldLocal<bool> initDone = new(() => false);
    public static bool InitDone => initDone.Value;

    readonly List<string> records = new();
    public IReadOnlyList<string> Records => records;
    public double Revenue { get; private set; }

    protected override void Start()
    {
        if (initDone.Value) return;
        initDone.Value = true;
        Record("start app " + appId + (isDebug ? " (debug)" : "") + (getConversionData ? " with conversion data" : ""));
    }

    public void LogAdView(AdFormat format) => Record("view " + MediationInstances.FormatName(format));

    public void LogAdRevenue(AdImpression imp, string format)
    {
        Revenue += imp.Revenue;
        Record(string.Format(CultureInfo.InvariantCulture,
            "revenue {0} {1} {2} {3} ad_platform={0} ad_source={0} ad_unit_name={4} ad_format={5} currency={3}",
            imp.NetworkName, "house", imp.Revenue.ToString("0.######", CultureInfo.InvariantCulture), imp.Currency, imp.AdUnit, format));
    }

    void Record(string line)
    {
        records.Add(line);
        World.Log.Debug("Attribution: " + line);
    }
}
