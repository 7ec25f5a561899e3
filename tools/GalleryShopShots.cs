using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The shop, the booster shops, the settings, the question to quit, the publisher's games and the credits,
/// over the game scene's popup layer, in English and Korean (the credits in each of their languages).</summary>
internal static class GalleryShopShots
{
    private static readonly string[] s_creditLanguages =
        ["English", "French", "German", "Indonesian", "Japanese", "Korean", "Spanish", "Thai", "ChineseSimplified",
            "ChineseTraditional"];

    public static IEnumerable<GalleryShot> All()
    {
        foreach (var language in new[] { "English", "Korean" })
        {
            var suffix = language == "English" ? "" : "-korean";
            yield return new GalleryShot("popup-shop" + suffix, () => Open(c => c.m_popupShop, language));
            yield return new GalleryShot("popup-booster-shop-hammer" + suffix, () => Open(c => c.m_popupShopHammer, language));
            yield return new GalleryShot("popup-no-ads" + suffix, () => Open(c => c.m_popupNoAds, language));
            yield return new GalleryShot("popup-settings" + suffix, () => Open(c => c.m_popupSetting, language));
            yield return new GalleryShot("popup-settings-in-level" + suffix, () => Open(c => c.m_popupSettingInGame, language));
            yield return new GalleryShot("popup-exit" + suffix, () => Open(c => c.m_popupExit, language));
            yield return new GalleryShot("popup-more-games" + suffix, () => Open(c => c.m_popupTrevlaneGame, language));
        }
        yield return new GalleryShot("popup-booster-shop-line", () => Open(c => c.m_popupShopLine));
        yield return new GalleryShot("popup-booster-shop-colour-bomb", () => Open(c => c.m_popupShopStar));
        yield return new GalleryShot("popup-shop-scrolled", () =>
        {
            var shop = Open(c => c.m_popupShop);
            shop.GetAllInChildren<ScrollArea>().Single().ScrollToOffset(400);
        });
        yield return new GalleryShot("popup-settings-muted-all-buttons", () =>
        {
            Prefs.SetInt(PrefKeys.IsBgmOn, 0);
            Prefs.SetInt(PrefKeys.IsFxOn, 0);
            var settings = Open(c => c.m_popupSetting).Get<PopupSetting>()!;
            Engine.Step([]);
            settings.m_buttonWithdrawConsent!.SetActive(true);
            settings.m_buttonEditor!.SetActive(true);
        });
        foreach (var language in s_creditLanguages)
            yield return new GalleryShot("popup-credits-" + language.ToLowerInvariant(), () =>
                Open(c => c.m_popupSupporters, language == "Korean" ? "Korean" : "English")
                    .Get<SupporterPanel>()!.SetLanguage(language), Seconds: 2.5f);
    }

    /// <summary>The map's illustrated backdrop under a popup that is shown on its own, as the map is in play.</summary>
    public static void MapBackdrop()
    {
        var backdrop = Ui.Canvas("Backdrop", 0);
        CoverBackdrop.Add(backdrop.Node, "map/map_backdrop", "map/map_backdrop_wide");
    }

    /// <summary>Opens one container of a fresh popup layer, with the game-scene controller and its publisher-games
    /// table in place, and hands back its popup's root.</summary>
    private static Node Open(Func<PopupController, Node?> container, string language = Localization.DefaultLanguage)
    {
        Localization.Language = language;
        Ui.EventSystem();
        var controller = new Node("ObjectManager").Add(new ObjectManager());
        AdTemplates.FillCrossPromotion(controller);
        Static.Instance.LoadUserData();
        MapBackdrop();
        var node = PopupLayers.OpenIfBuilt(container(PopupTemplates.BuildController()));
        return node ?? throw new InvalidOperationException("the popup has no template");
    }
}
