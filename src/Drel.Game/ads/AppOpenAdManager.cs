namespace Drel.Game;

/// <summary>The process-wide app-open flags, kept per running world.</summary>
public static class AppOpenAdManager
{
    public const int FlagIdle = 0, FlagGameAdvert = 1, FlagBackground = 2;

    static readonly WorldLocal<int> openAdsFlag = new(() => FlagIdle);
    static readonly WorldLocal<bool> resumeFromAds = new(() => false);

    /// <summary>0 idle, 1 a game advert went full screen, 2 the game went to the background by itself.</summary>
    public static int OpenAdsFlag { get => openAdsFlag.Value; set => openAdsFlag.Value = value; }

    /// <summary>A game advert is in progress.</summary>
    public static bool ResumeFromAds { get => resumeFromAds.Value; set => resumeFromAds.Value = value; }
}
