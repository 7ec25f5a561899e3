/*
 * Two flags drive the banner: isBannerShow keeps the game's last accepted wish, isBannerLoaded
 * whether an ad has arrived. ShowBanner and the loaded callback each set one and test the other,
 * so the banner appears whichever comes first.
 */
namespace Jellimo.Game;

/// <summary>The banner: loaded once the service is up, shown while the game wants it and it has loaded.</summary>
public sealed partial class AdsManager
{
    private static string BannerUnit => Define.MediationBannerUnitId;

    public void LoadBanner()
    {
        Log.Error("LoadBanner");
        // Only the first failing check is logged: offline and ads-free together log just the
        // network.
        if (!NetworkReachable()) Log.Error("Network Not reachable");
        else if (IsAdsFree) Log.Error("Ads Free");
        else if (!Config.ADS_BANNER_ENABLED) Log.Error("Remote config Banner Ads Free");
        else Sdk.CreateBanner(BannerUnit, BannerScreenPosition);
    }

    public void ShowBanner()
    {
        Log.Error("ShowBanner");
        // Returns before the wish is recorded, so a later load shows nothing on account of this
        // call.
        if (IsAdsFree || !Config.ADS_BANNER_ENABLED) return;
        isBannerShow = true;
        if (isBannerLoaded) Sdk.ShowBanner(BannerUnit);
        else Log.Error("Banner NOT Loaded");
    }

    public void HideBanner()
    {
        Log.Error("HideBanner");
        isBannerShow = false;
        Sdk.HideBanner(BannerUnit);
    }

    public void DestroyBanner()
    {
        Log.Error("DestroyBanner");
        Sdk.DestroyBanner(BannerUnit);
        // isBannerShow stays as it was, so a banner created again while still wanted shows itself
        // on loading.
        isBannerLoaded = false;
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo info)
    {
        Log.Error("OnBannerAdLoadedEvent");
        isBannerLoaded = true;
        if (isBannerShow) Sdk.ShowBanner(BannerUnit);
        else
        {
            Sdk.HideBanner(BannerUnit);
            Log.Error("Banner Loaded => Hide");
        }
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error)
    {
        // Cleared before the branch, so ShowBanner takes its not-loaded path.
        isBannerLoaded = false;
        if (isBannerShow) ShowBanner();
        else HideBanner();
        Log.Error("OnBannerAdLoadFailedEvent :: " + error.Code);
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo info)
    {
        Track("af_ad_click", "Banner");
        Track("af_ad_click(banner)", "Banner");
    }
}
