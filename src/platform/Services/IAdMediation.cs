namespace Jellimo.Platform;

/// <summary>Where a mediation banner sits on the screen.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the mediation service tells about one served advert: the unit it was asked for, the network that
/// filled it, its format and, for revenue reports, what the impression earned in US dollars.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, string Format, double Revenue = 0);

/// <summary>Why an advert did not load or did not show.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -24;
    public const int Internal = -1;

    public override string ToString() => $"{Code} ({Message})";
}

/// <summary>The reward a rewarded video grants once it has been watched through.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>An ad-mediation service: one banner, interstitials and rewarded videos by ad unit. Every load, show, click,
/// revenue and close is reported through the events, on the main thread unless an event says otherwise. A full-screen
/// advert pauses the game's clock while it is on screen.</summary>
public interface IAdMediation
{
    /// <summary>The name of the mediation platform, as revenue reports name it.</summary>
    string PlatformName { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string key);
    void SetHasUserConsent(bool consent);

    /// <summary>Starts the service; <see cref="SdkInitialized"/> follows.</summary>
    void Initialize();

    /// <summary>Asks for the advertising identifier; the answer may come in a later frame.</summary>
    void RequestAdvertisingId(Action<string> answer);

    event Action? SdkInitialized;

    /// <summary>Creates and starts loading the banner of a unit; it stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    /// <summary>The height the banner takes at the screen's edge now, in the interface's reference units (of a
    /// 640 × 1136 canvas); 0 while no banner is on screen.</summary>
    float VisibleBannerHeight { get; }

    /// <summary>The height the loaded banner takes at the screen's edge whenever it shows, hidden for now or not, in
    /// the same units; 0 while no banner is loaded.</summary>
    float BannerHeight { get; }

    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;
    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerRevenuePaid;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    /// <summary>The interstitial was closed. This one may come from the service's own thread.</summary>
    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    event Action<string, AdInfo>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;

    /// <summary>The video was watched through; comes before <see cref="RewardedAdHidden"/>.</summary>
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    event Action<string, AdInfo>? RewardedAdHidden;
    event Action<string, AdInfo>? RewardedAdClicked;
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
}

/// <summary>The mediation service the game uses; the host replaces the built-in one.</summary>
public static class AdMediation
{
    public static IAdMediation Service { get; set; } = new NoFillAdMediation();
}

/// <summary>A service with nothing to show: it is ready at once and every load fails with no fill.</summary>
public sealed class NoFillAdMediation : IAdMediation
{
    public string PlatformName => "none";
    public bool IsInitialized { get; private set; }
    public float VisibleBannerHeight => 0;
    public float BannerHeight => 0;

    public void SetSdkKey(string key) { }
    public void SetHasUserConsent(bool consent) { }

    public void Initialize()
    {
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    public void RequestAdvertisingId(Action<string> answer) => answer("00000000-0000-0000-0000-000000000000");

    public void CreateBanner(string adUnitId, BannerPosition position) =>
        Engine.Post(() => BannerLoadFailed?.Invoke(adUnitId, NoFillError));

    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public void DestroyBanner(string adUnitId) { }

    public void LoadInterstitial(string adUnitId) =>
        Engine.Post(() => InterstitialLoadFailed?.Invoke(adUnitId, NoFillError));

    public bool IsInterstitialReady(string adUnitId) => false;

    public void ShowInterstitial(string adUnitId) => Engine.Post(() =>
        InterstitialDisplayFailed?.Invoke(adUnitId, NotReadyError, new AdInfo(adUnitId, "", "INTER")));

    public void LoadRewardedAd(string adUnitId) =>
        Engine.Post(() => RewardedAdLoadFailed?.Invoke(adUnitId, NoFillError));

    public bool IsRewardedAdReady(string adUnitId) => false;

    public void ShowRewardedAd(string adUnitId) => Engine.Post(() =>
        RewardedAdDisplayFailed?.Invoke(adUnitId, NotReadyError, new AdInfo(adUnitId, "", "REWARDED")));

    private static AdError NoFillError => new(AdError.NoFill, "No fill");
    private static AdError NotReadyError => new(AdError.NotReady, "Ad not ready");

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded { add { } remove { } }
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked { add { } remove { } }
    public event Action<string, AdInfo>? BannerRevenuePaid { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialLoaded { add { } remove { } }
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialClicked { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialRevenuePaid { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdLoaded { add { } remove { } }
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdHidden { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdClicked { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdRevenuePaid { add { } remove { } }
}
