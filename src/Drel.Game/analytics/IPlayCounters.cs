namespace Drel.Game;

/// <summary>
/// The saved counters some events are numbered by. The saved records keep them; their manager
/// puts itself in <see cref="AnalyticsManager.Counters"/> when it is created.
/// </summary>
public interface IPlayCounters
{
    /// <summary>Counts one more payment: the count now, or null without records.</summary>
    int? CountPayment();

    /// <summary>Counts one more interstitial: the count now, or null without records.</summary>
    int? CountInterstitial();

    /// <summary>The days played, or null without records.</summary>
    int? PassedDay { get; }
}
