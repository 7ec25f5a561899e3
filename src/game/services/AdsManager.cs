using System.Globalization;

namespace Jellimo.Game;

/// <summary>All of the game's advertising, for the whole run: the banner, interstitials at three placements under the
/// remote limits, rewarded videos, and the native adverts of the result and failure popups. It reports views, clicks
/// and revenue, and sends the first-days retention events. An ads-free player gets no banner, interstitial or native
/// advert, but still gets rewarded videos.</summary>
public sealed partial class AdsManager : KVSingleton<AdsManager>
{
    /// <summary>Where an interstitial is asked for.</summary>
    public enum Placement { None = 0, Main = 1, Game = 2, Back = 3 }

    /// <summary>A failed interstitial or rewarded-video load is tried again after this long.</summary>
    public const float ReloadSeconds = 3;

    /// <summary>The banner lies along the bottom edge; the HUD lifts its lower tray above it while it shows.</summary>
    public const BannerPosition BannerScreenPosition = BannerPosition.BottomCenter;

    private const string CloseHandlerRoutine = "InterstitialCloseHandler";
    private const string AdTypeKey = "af_adrev_ad_type";

    /// <summary>Whether the network can be reached; the house adverts need none.</summary>
    internal static Func<bool> NetworkReachable = () => true;

    /// <summary>Where views, clicks, revenue and retention are reported.</summary>
    public static IAdReports Reports { get; set; } = new ServiceAdReports();

    public Action<bool>? interstitialCallback;
    public Placement placement;
    public int requestCount;
    public int totalRequestCount;
    public DateTime launchTime;
    public DateTime lastAdsTime;
    public bool isFullscreenAdsShowing;
    public bool interstitialShown;
    public readonly object threadLock = new();
    public Action<bool>? onVideoRewarded;
    public bool rewardVideoShown;
    public bool isBannerLoaded;
    public bool isBannerShow;

    private IAdMediation? _subscribed;

    private static IAdMediation Sdk => AdMediation.Service;
    private static bool IsAdsFree => GameData.Instance.IsAdsFree;
    private static ConfigManager Config => ConfigManager.Instance;

    protected override void OnEnable() => Subscribe(Sdk);

    protected override void OnDisable() => Unsubscribe();

    protected override void OnStart()
    {
        Sdk.SetSdkKey(Define.MediationSdkKey);
        Sdk.SetHasUserConsent(true);
        Sdk.Initialize();

        launchTime = lastAdsTime = Static.Clock().ToUniversalTime();
        StartRoutine(CloseHandlerRoutine, CloseHandler());
        Sdk.RequestAdvertisingId(id => Log.Error("Advertising ID : " + id));
        SendRetention();
    }

    /// <summary>The first-days retention events: the install date is kept on the first launch, and on days 1, 2, 3 and
    /// 7 after it the day's event goes out once.</summary>
    private static void SendRetention()
    {
        var today = Static.Clock().ToUniversalTime().Date;
        if (!Prefs.HasKey(PrefKeys.FirstInstall))
        {
            Prefs.SetString(PrefKeys.FirstInstall, today.Ticks.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
            return;
        }
        if (!long.TryParse(Prefs.GetString(PrefKeys.FirstInstall), NumberStyles.None, CultureInfo.InvariantCulture,
                out var ticks) || ticks > DateTime.MaxValue.Ticks)
            return;
        var key = (today - new DateTime(ticks, DateTimeKind.Utc)).Days switch
        {
            1 => PrefKeys.StrictRetentionDay1,
            2 => PrefKeys.StrictRetentionDay2,
            3 => PrefKeys.StrictRetentionDay3,
            7 => PrefKeys.StrictRetentionDay7,
            _ => null,
        };
        if (key == null || Prefs.HasKey(key)) return;
        Reports.LogEvent(key);
        Prefs.SetInt(key, 1);
        Prefs.Save();
    }

    private void Subscribe(IAdMediation sdk)
    {
        if (_subscribed == sdk) return;
        Unsubscribe();
        _subscribed = sdk;
        sdk.SdkInitialized += OnAdsSdkInitializedEvent;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        sdk.BannerLoaded += OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        sdk.BannerClicked += OnBannerAdClickedEvent;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.InterstitialRevenuePaid += OnAdRevenuePaidEvent;
        sdk.RewardedAdRevenuePaid += OnAdRevenuePaidEvent;
        sdk.BannerRevenuePaid += OnAdRevenuePaidEvent;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } sdk) return;
        _subscribed = null;
        sdk.SdkInitialized -= OnAdsSdkInitializedEvent;
        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
        sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        sdk.BannerLoaded -= OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed -= OnBannerAdLoadFailedEvent;
        sdk.BannerClicked -= OnBannerAdClickedEvent;
        sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed -= OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdHidden -= OnRewardedAdHiddenEvent;
        sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.InterstitialRevenuePaid -= OnAdRevenuePaidEvent;
        sdk.RewardedAdRevenuePaid -= OnAdRevenuePaidEvent;
        sdk.BannerRevenuePaid -= OnAdRevenuePaidEvent;
    }

    private void OnAdsSdkInitializedEvent()
    {
        Log.Error("OnAdsSdkInitializedEvent");
        MobileAds.Service.Initialize(() =>
        {
            if (IsAdsFree || IsDestroyed) return;
            InitNative();
            InitNativeBanner();
        });
        if (!IsAdsFree)
        {
            LoadBanner();
            LoadInterstitialVideo();
            LoadInterstitialLight();
        }
        LoadRewardedVideo();
    }

    private void After(float seconds, Action action) => StartRoutine(Delayed(seconds, action));

    private static IEnumerator<Wait> Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static void Track(string name, string adType) =>
        Reports.TrackEvent(name, new Dictionary<string, string>(StringComparer.Ordinal) { [AdTypeKey] = adType });

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo info) =>
        Reports.LogEvent("ad_impression",
            ("ad_platform", Sdk.PlatformName),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitId),
            ("ad_format", info.Format),
            ("value", info.Revenue),
            ("currency", "USD"));
}
