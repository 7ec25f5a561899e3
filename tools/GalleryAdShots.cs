using Jellimo.Desktop;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tools;

/// <summary>The gallery's shots of the adverts, over a board at rest: the banner, an interstitial, a rewarded video
/// half-way and at its end, and the native adverts in a popup (with the cross-promotion picture they show without one).</summary>
internal static class GalleryAdShots
{
    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("ad-banner", () => AdsOverBoard().ShowBanner());
        yield return new GalleryShot("ad-interstitial", () => AdsOverBoard().ShowInterstitialAds(AdsManager.Placement.Main));
        yield return new GalleryShot("ad-rewarded-midway", () => AdsOverBoard().ShowRewardVideo(null), Seconds: 2.5f);
        yield return new GalleryShot("ad-rewarded-end", () => AdsOverBoard().ShowRewardVideo(null), Seconds: 5.3f);
        yield return new GalleryShot("ad-native-large", () => NativeInPopup(banner: false));
        yield return new GalleryShot("ad-native-banner", () => NativeInPopup(banner: true));
        yield return new GalleryShot("ad-cross-promotion", () => NativeInPopup(banner: false, fail: true));
    }

    /// <summary>A board with the house adverts loaded, as the game sees them a few frames after start-up.</summary>
    private static AdsManager AdsOverBoard(bool failNative = false)
    {
        HouseAds.Install(selfClosing: false);
        HouseAds.Native!.FailLoads = failNative;
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        AdTemplates.FillCrossPromotion(ObjectManager.Instance!);
        var ads = AdsManager.Instance;
        for (var i = 0; i < 4; i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
        return ads;
    }

    private static void NativeInPopup(bool banner, bool fail = false)
    {
        AdsOverBoard(fail);
        var canvas = Ui.Canvas("CanvasPopup", PopupTemplates.SortingOrder);
        var frame = UiKit.Dialog(canvas.Node, "UI_Failed", 620, banner ? 520 : 760);
        UiKit.BodyText(frame.Body, "UI_FailedMessage", new Vector2(540, 90), new Vector2(0, banner ? 140 : 250));
        if (banner) AdTemplates.NativeBanner(frame.Body, new Vector2(0, 10));
        else AdTemplates.LargeNativeAd(frame.Body, new Vector2(0, -10));
        UiKit.PrimaryButton(frame.Body, "UI_Retry", null, new Vector2(0, banner ? -150 : -290));
    }
}
