namespace Jellimo.LocalServices;

/// <summary>The local services of one run, each with its switch to fail, and the check of the platform they run on.</summary>
public sealed record LocalServiceSet(
    LocalGamesService Games,
    LocalRemoteConfig RemoteConfig,
    LocalAnalytics Analytics,
    LocalAttribution Attribution,
    LocalPush Push,
    LocalSocialSdk Social,
    LocalShareSheet ShareSheet,
    LocalServicePlatform PlatformCheck)
{
    public const long DefaultAnalyticsBytes = 1 << 20;
    public const long DefaultAttributionBytes = 256 << 10;

    /// <summary>Puts the services of this machine behind the platform's holders. Their files go in the data folder;
    /// the configuration names the remote-configuration source and any collector addresses.</summary>
    public static LocalServiceSet Install(string dataFolder, string contentFolder, AppConfig config)
    {
        Directory.CreateDirectory(dataFolder);
        var set = new LocalServiceSet(
            new LocalGamesService(dataFolder, GamesCatalogue.Load(contentFolder), config.Get("GamesService", "PlayerName")),
            new LocalRemoteConfig(dataFolder, config.Get("RemoteConfig", "Source")),
            new LocalAnalytics(
                new JsonLinesLog(Path.Combine(dataFolder, LocalAnalytics.FileName),
                    Bytes(config, "Analytics", DefaultAnalyticsBytes)),
                EventPoster.For(config.Get("Analytics", "Endpoint"), "analytics")),
            new LocalAttribution(
                new JsonLinesLog(Path.Combine(dataFolder, LocalAttribution.FileName),
                    Bytes(config, "Attribution", DefaultAttributionBytes)),
                EventPoster.For(config.Get("Attribution", "Endpoint"), "attribution")),
            new LocalPush(),
            new LocalSocialSdk(),
            new LocalShareSheet(),
            new LocalServicePlatform { Fail = config.GetBool("ServicePlatform", "FailCheck") });
        GamesService.Service = set.Games;
        Platform.RemoteConfig.Service = set.RemoteConfig;
        Platform.Analytics.Service = set.Analytics;
        Platform.Attribution.Service = set.Attribution;
        Platform.Push.Service = set.Push;
        SocialSdk.Service = set.Social;
        Platform.ShareSheet.Service = set.ShareSheet;
        ServicePlatform.Service = set.PlatformCheck;
        return set;
    }

    private static long Bytes(AppConfig config, string section, long fallback)
    {
        var text = config.Get(section, "MaxFileBytes");
        return long.TryParse(text, out var n) && n > 0 ? n : fallback;
    }
}
