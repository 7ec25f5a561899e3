/*
 * Keeps the native adverts for the views and owns them: a replaced or unwanted advert is destroyed
 * here. Each Init method raises an in-request flag, and the loaded or failed handler lowers it. A
 * loaded advert is stored before its event is raised, because the views take it from the field and
 * not from the event.
 */
namespace Jellimo.Game;

/// <summary>The native adverts: one large advert and one native banner kept loaded for their views, announced through
/// two static events (true when one has loaded, false when a load failed). The native banner is loaded afresh a minute
/// after each load result; the large one only when its view asks.</summary>
public sealed partial class AdsManager
{
    public const float NativeBannerReloadSeconds = 60;
    private const string NativeBannerReloadRoutine = "ReloadNativeBanner";

    public static event Action<bool>? OnNativeAdLoaded;
    public static event Action<bool>? OnNativeBannerLoaded;

    public INativeAd? nativeAd;
    public INativeAd? nativeBanner;
    /// <summary>
    /// Allows one request at a time; both result handlers must clear it, or InitNative would do
    /// nothing from then on.
    /// </summary>
    public bool isNativeInRequest;
    public bool isNativeBannerInRequest;

    private static NativeAdRequest Request(string unit) =>
        new(unit, new Dictionary<string, string>(StringComparer.Ordinal) { ["npa"] = "0" });

    public void InitNative()
    {
        if (IsAdsFree || isNativeInRequest) return;
        isNativeInRequest = true;
        MobileAds.Service.LoadNativeAd(Request(Define.NativeAdUnitId), HandleNativeAdLoaded, HandleNativeAdFailedToLoad);
    }

    public void InitNativeBanner()
    {
        if (IsAdsFree || isNativeBannerInRequest) return;
        isNativeBannerInRequest = true;
        MobileAds.Service.LoadNativeAd(Request(Define.NativeBannerAdUnitId), HandleNativeBannerLoaded,
            HandleNativeBannerFailedToLoad);
    }

    public bool HasNativeAd() => nativeAd != null;

    public bool HasNativeBanner() => nativeBanner != null;

    private void HandleNativeAdLoaded(INativeAd ad)
    {
        isNativeInRequest = false;
        nativeAd?.Destroy();
        nativeAd = null;
        // The player may have become ads-free while the request ran; the new advert is then
        // destroyed and not announced.
        if (IsAdsFree)
        {
            ad.Destroy();
            return;
        }
        nativeAd = ad;
        OnNativeAdLoaded?.Invoke(true);
    }

    private void HandleNativeAdFailedToLoad(string error)
    {
        // Lowered before the event, so a subscriber may ask for another advert straight away. An
        // advert already held stays in place.
        isNativeInRequest = false;
        OnNativeAdLoaded?.Invoke(false);
        Log.Error("HandleNativeAdFailedToLoad " + error);
    }

    private void HandleNativeBannerLoaded(INativeAd ad)
    {
        Log.Error("HandleNativeBannerLoaded");
        isNativeBannerInRequest = false;
        nativeBanner?.Destroy();
        nativeBanner = null;
        if (IsAdsFree) ad.Destroy();
        else
        {
            nativeBanner = ad;
            OnNativeBannerLoaded?.Invoke(true);
        }
        // Also scheduled for an ads-free player, but InitNativeBanner then returns without a
        // request, so no further result comes and the cycle ends.
        ScheduleNativeBannerReload();
    }

    private void HandleNativeBannerFailedToLoad(string error)
    {
        isNativeBannerInRequest = false;
        OnNativeBannerLoaded?.Invoke(false);
        Log.Error("HandleNativeBannerFailedToLoad " + error);
        ScheduleNativeBannerReload();
    }

    private void ScheduleNativeBannerReload()
    {
        // A load result can arrive after the manager is destroyed, when no new routine should
        // start.
        if (IsDestroyed) return;
        // Stopping the named routine first leaves at most one reload pending. A result 5 seconds
        // after a request puts the next request at 65 seconds.
        StopRoutine(NativeBannerReloadRoutine);
        StartRoutine(NativeBannerReloadRoutine, Delayed(NativeBannerReloadSeconds, InitNativeBanner));
    }
}
