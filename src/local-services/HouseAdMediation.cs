/*
 * Plays the part of an ad mediation service inside the process, reporting its results through the
 * interface's events. For full-screen adverts a load marks the unit ready, a show spends that mark
 * and opens a HouseFullscreenAd, and the advert's closing callback ends in the hidden event, after
 * the reward if one was earned. Results of initialising and loading, and display failures, go
 * through Engine.Post, while revenue, click and closing events are raised directly. The banner
 * follows its own path through HouseBanner, but draws its games from the same rotation as the
 * full-screen adverts.
 */
namespace Jellimo.LocalServices;

/// <summary>The mediation service of a build without an advertising network: house adverts for the publisher's other
/// games, drawn in the window. Loads finish in the next frame. Each shown advert reports a small revenue, as a served
/// impression would. <see cref="FailLoads"/> and <see cref="FailShows"/> make every load or show fail instead.</summary>
public sealed class HouseAdMediation : IAdMediation
{
    public const string NetworkName = "Trevlane House";
    public const float VideoSeconds = 5;

    /// <summary>How long a self-closing interstitial stays on screen.</summary>
    public const float SelfCloseSeconds = 1;

    /// <summary>
    /// Keyed by ad unit id alone, not by format, so interstitials and rewarded videos need
    /// different ids. A missing key and false both mean not ready.
    /// </summary>
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// The fixed seed makes the sequence of revenues repeat from one run to the next.
    /// </summary>
    private readonly Random _revenue = new(7);
    private int _nextGame;
    private HouseBanner? _banner;

    /// <summary>When set, every load fails with no fill.</summary>
    public bool FailLoads { get; set; }

    /// <summary>When set, every show of an interstitial or a rewarded video fails to display.</summary>
    public bool FailShows { get; set; }

    /// <summary>Full-screen adverts close by themselves (an interstitial after a moment, a video at its end with its
    /// reward), for a host that has nobody to tap.</summary>
    public bool SelfClosing { get; set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public HouseFullscreenAd? Showing { get; private set; }

    /// <summary>The banner, once created.</summary>
    public HouseBanner? Banner => _banner;

    public string PlatformName => "Trevlane Local Mediation";
    public bool IsInitialized { get; private set; }
    public float VisibleBannerHeight => _banner?.VisibleHeight ?? 0;
    /// <summary>
    /// This is the height of a loaded banner even while it is hidden; VisibleBannerHeight is 0
    /// until the banner is really on screen.
    /// </summary>
    public float BannerHeight => _banner is { Loaded: true } ? HouseBanner.Height : 0;

    public void SetSdkKey(string key) { }
    public void SetHasUserConsent(bool consent) { }

    /// <summary>
    /// The flag is set at once but the event is posted, so a handler added just after this call
    /// still hears it. Repeated calls raise no second event.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Engine.Post(() => SdkInitialized?.Invoke());
    }

    public void RequestAdvertisingId(Action<string> answer) => Engine.Post(() => answer("6a656c6c-696d-6f00-0000-0000000000ad"));

    /// <summary>
    /// Hands out the games in turn, starting over after the last: with four games the fifth call
    /// returns the first. The list must not be empty, as the remainder would then divide by zero.
    /// </summary>
    private HouseGame NextGame()
    {
        var game = HouseGames.All[_nextGame % HouseGames.All.Count];
        _nextGame++;
        return game;
    }

    private double Revenue(double min, double max) => Math.Round(min + _revenue.NextDouble() * (max - min), 6);

    // Banner

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // There is one banner at a time, so creating another removes the old one, whatever its
        // unit id.
        _banner?.Destroy();
        _banner = new HouseBanner(adUnitId, position, NextGame);
        _banner.Clicked += () => BannerClicked?.Invoke(adUnitId, Info(adUnitId, "BANNER"));
        _banner.Impression += () => BannerRevenuePaid?.Invoke(adUnitId, Info(adUnitId, "BANNER", Revenue(0.0003, 0.0012)));
        // The flag is read when the load is requested; changing it before the posted step runs
        // does not alter this load.
        var fail = FailLoads;
        Engine.Post(() =>
        {
            // The banner may have been destroyed, or replaced by one for another unit, before this
            // step runs; its result is then dropped without an event.
            if (_banner?.AdUnitId != adUnitId) return;
            if (fail)
            {
                BannerLoadFailed?.Invoke(adUnitId, NoFill);
                return;
            }
            // Set before the event, because HouseBanner.Show ignores a banner that is not loaded
            // and a handler may show it straight away. After a failed load the flag stays false,
            // so the banner cannot be shown.
            _banner.Loaded = true;
            BannerLoaded?.Invoke(adUnitId, Info(adUnitId, "BANNER"));
        });
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banner?.AdUnitId == adUnitId) _banner.Show();
    }

    public void HideBanner(string adUnitId)
    {
        if (_banner?.AdUnitId == adUnitId) _banner.Hide();
    }

    public void DestroyBanner(string adUnitId)
    {
        if (_banner?.AdUnitId != adUnitId) return;
        _banner.Destroy();
        _banner = null;
    }

    // Interstitials and rewarded videos

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, InterstitialFormat);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, HouseAdKind.Interstitial);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, RewardedFormat);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, HouseAdKind.RewardedVideo);

    private const string InterstitialFormat = "INTER";
    private const string RewardedFormat = "REWARDED";

    private bool IsReady(string adUnitId) => _ready.TryGetValue(adUnitId, out var ready) && ready;

    private void Load(string adUnitId, string format)
    {
        var fail = FailLoads;
        Engine.Post(() =>
        {
            var rewarded = format == RewardedFormat;
            if (fail)
            {
                if (rewarded) RewardedAdLoadFailed?.Invoke(adUnitId, NoFill);
                else InterstitialLoadFailed?.Invoke(adUnitId, NoFill);
                return;
            }
            // Set before the event, so a handler can show the advert at once. It is a flag and not
            // a count: two loads still allow only one show. A failed load does not touch it, so an
            // advert loaded earlier stays ready.
            _ready[adUnitId] = true;
            if (rewarded) RewardedAdLoaded?.Invoke(adUnitId, Info(adUnitId, format));
            else InterstitialLoaded?.Invoke(adUnitId, Info(adUnitId, format));
        });
    }

    private void Show(string adUnitId, HouseAdKind kind)
    {
        var rewarded = kind == HouseAdKind.RewardedVideo;
        var format = rewarded ? RewardedFormat : InterstitialFormat;
        // An advert whose objects went with an engine reset is no longer on screen.
        if (Showing is { } old && (!old.IsOpen || !old.Root.Exists())) Showing = null;
        // A refused show returns before the ready mark is spent, so the loaded advert can be tried
        // again. FailShows decides the error first; an advert already on screen is reported as not
        // ready, just like a missing load.
        if (FailShows || !IsReady(adUnitId) || Showing != null)
        {
            var error = FailShows
                ? new AdError(AdError.Internal, "Display failed")
                : new AdError(AdError.NotReady, "Ad not ready");
            Engine.Post(() =>
            {
                if (rewarded) RewardedAdDisplayFailed?.Invoke(adUnitId, error, Info(adUnitId, format));
                else InterstitialDisplayFailed?.Invoke(adUnitId, error, Info(adUnitId, format));
            });
            return;
        }
        // The load is spent as the advert opens, so the unit must be loaded again before its next
        // show.
        _ready[adUnitId] = false;
        var ad = new HouseFullscreenAd(kind, NextGame(), VideoSeconds, SelfClosing ? SelfCloseSeconds : null,
            closed => Closed(closed, adUnitId, format));
        Showing = ad;
        ad.Clicked += () =>
        {
            if (rewarded) RewardedAdClicked?.Invoke(adUnitId, Info(adUnitId, format));
            else InterstitialClicked?.Invoke(adUnitId, Info(adUnitId, format));
        };
        // Revenue is reported once, on display and before the Show call returns, whether or not a
        // video is then watched to its end.
        if (rewarded) RewardedAdRevenuePaid?.Invoke(adUnitId, Info(adUnitId, format, Revenue(0.012, 0.028)));
        else InterstitialRevenuePaid?.Invoke(adUnitId, Info(adUnitId, format, Revenue(0.004, 0.011)));
    }

    private void Closed(HouseFullscreenAd ad, string adUnitId, string format)
    {
        // Cleared before the events, so a handler of the hidden event can show another loaded
        // advert. The comparison keeps a late callback from an old advert from clearing a newer
        // one.
        if (Showing == ad) Showing = null;
        var info = Info(adUnitId, format);
        if (ad.Kind == HouseAdKind.Interstitial)
        {
            InterstitialHidden?.Invoke(adUnitId, info);
            return;
        }
        // The reward comes before the hidden event, and only for a video that played to its end.
        // Closed at 3.2 of 5 seconds it raises the hidden event alone; closed at 5.1 it raises
        // both.
        if (ad.Completed) RewardedAdReceivedReward?.Invoke(adUnitId, new AdReward("Reward", 1), info);
        RewardedAdHidden?.Invoke(adUnitId, info);
    }

    private static AdInfo Info(string adUnitId, string format, double revenue = 0) =>
        new(adUnitId, NetworkName, format, revenue);

    private static AdError NoFill => new(AdError.NoFill, "No fill");

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
}
