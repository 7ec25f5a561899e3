namespace Jellimo.Game;

/// <summary>The values that tie one build to its publisher's accounts and servers. Each is configuration of the
/// deployment and is read under its own name.</summary>
public static class Define
{
    /// <summary>Base address of the stage server (scheme and host, no trailing "/"); each request appends its path.
    /// Empty means the local stage server.</summary>
    public static string LogServer => DeploymentSettings.Get(nameof(LogServer)).TrimEnd('/');

    /// <summary>Application id of the push service, a UUID in text form.</summary>
    public static string PushServiceAppId => DeploymentSettings.Get(nameof(PushServiceAppId));

    /// <summary>Leaderboard of the best level.</summary>
    public static string LEADER_BOARD_LEVEL => DeploymentSettings.Get(nameof(LEADER_BOARD_LEVEL));

    public static string NativeAdUnitId => DeploymentSettings.Get(nameof(NativeAdUnitId));
    public static string NativeBannerAdUnitId => DeploymentSettings.Get(nameof(NativeBannerAdUnitId));
    public static string MediationSdkKey => DeploymentSettings.Get(nameof(MediationSdkKey));
    public static string MediationBannerUnitId => DeploymentSettings.Get(nameof(MediationBannerUnitId));
    public static string MediationVideoInterstitialUnitId => DeploymentSettings.Get(nameof(MediationVideoInterstitialUnitId));
    public static string MediationLightInterstitialUnitId => DeploymentSettings.Get(nameof(MediationLightInterstitialUnitId));
    public static string MediationRewardedUnitId => DeploymentSettings.Get(nameof(MediationRewardedUnitId));

    /// <summary>Store download link, appended to the share text.</summary>
    public static string DownLink => DeploymentSettings.Get(nameof(DownLink));

    /// <summary>The publisher's page in the app store (more games).</summary>
    public static string MoreGameUrl => DeploymentSettings.Get(nameof(MoreGameUrl));

    /// <summary>The game's own page in the app store (rate button).</summary>
    public static string ReviewUrl => DeploymentSettings.Get(nameof(ReviewUrl));
}
