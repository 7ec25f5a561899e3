using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The consent popups over the title, where a start opens them, as they first open and after accepting, and
/// the withdrawal over the map.</summary>
internal static class GalleryConsentShots
{
    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("popup-terms", () => OverTitle(c => c.m_popupStipulation));
        yield return new GalleryShot("popup-terms-one-accepted", () =>
            OverTitle(c => c.m_popupStipulation).Get<StipulationPopup>()!.OnClickAllow1());
        yield return new GalleryShot("popup-terms-korean", () => OverTitle(c => c.m_popupStipulation, "Korean"));
        yield return new GalleryShot("popup-consent-eu", () => OverTitle(c => c.m_popupStipulationEU));
        yield return new GalleryShot("popup-consent-eu-accepted", () =>
            OverTitle(c => c.m_popupStipulationEU).Get<StipulationPopupEU>()!.OnToggle1(true));
        yield return new GalleryShot("popup-consent-eu-korean", () => OverTitle(c => c.m_popupStipulationEU, "Korean"));
        yield return new GalleryShot("popup-withdraw-consent", () => OverMap(c => c.m_popupWithdrawConsent));
    }

    /// <summary>The game scene as it starts, with the title, and one consent container opened over it; hands back the
    /// popup's root.</summary>
    private static Node OverTitle(Func<PopupController, Node?> container, string language = Localization.DefaultLanguage)
    {
        Localization.Language = language;
        GameScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        Engine.Step([]);
        return Opened(PopupLayers.OpenIfBuilt(container(PopupController.Instance!)));
    }

    /// <summary>Opens one container of a fresh popup layer over the map's backdrop and hands back its popup's root.</summary>
    private static Node OverMap(Func<PopupController, Node?> container, string language = Localization.DefaultLanguage)
    {
        Localization.Language = language;
        Ui.EventSystem();
        GalleryShopShots.MapBackdrop();
        return Opened(PopupLayers.OpenIfBuilt(container(PopupTemplates.BuildController())));
    }

    private static Node Opened(Node? node) => node ?? throw new InvalidOperationException("the popup has no template");
}
