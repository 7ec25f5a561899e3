using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The consent popups over an empty popup layer, as they first open and after accepting.</summary>
internal static class GalleryConsentShots
{
    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("popup-terms", () => Open(c => c.m_popupStipulation));
        yield return new GalleryShot("popup-terms-one-accepted", () =>
            Open(c => c.m_popupStipulation).Get<StipulationPopup>()!.OnClickAllow1());
        yield return new GalleryShot("popup-terms-korean", () => Open(c => c.m_popupStipulation, "Korean"));
        yield return new GalleryShot("popup-consent-eu", () => Open(c => c.m_popupStipulationEU));
        yield return new GalleryShot("popup-consent-eu-accepted", () =>
            Open(c => c.m_popupStipulationEU).Get<StipulationPopupEU>()!.OnToggle1(true));
        yield return new GalleryShot("popup-withdraw-consent", () => Open(c => c.m_popupWithdrawConsent));
    }

    /// <summary>Opens one container of a fresh popup layer and hands back its popup's root.</summary>
    private static Node Open(Func<PopupController, Node?> container, string language = Localization.DefaultLanguage)
    {
        Localization.Language = language;
        Ui.EventSystem();
        GalleryShopShots.MapBackdrop();
        var node = PopupLayers.OpenIfBuilt(container(PopupTemplates.BuildController()));
        return node ?? throw new InvalidOperationException("the popup has no template");
    }
}
