using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Which consent popup a start of the game scene brings over the title, what accepting stores, and the
/// withdrawal of the EU consent.</summary>
public sealed class ConsentTests : FoundationFixture
{
    public ConsentTests()
    {
        SplashScene.Register();
        GameScene.Register();
    }

    /// <summary>A start of the game from its start-up scene up to the title, and the consent that is due. Which consent
    /// container is open (failing on two at once, or on a consent asked before the title).</summary>
    private static (PopupController Popups, Node? Opened) Start()
    {
        SceneManager.LoadNow(Splash.SceneName);
        for (var i = 0; i < 1200 && PopupController.Instance?.m_popupMainImage is not { ActiveSelf: true }; i++)
        {
            Assert.Null(SceneManager.FindFirst<StipulationPopup>());
            Assert.Null(SceneManager.FindFirst<StipulationPopupEU>());
            Frames(1);
        }
        var popups = PopupController.Instance!;
        Assert.True(popups.m_popupMainImage!.ActiveSelf, "the title");
        Node?[] consents = [popups.m_popupStipulation, popups.m_popupStipulationEU];
        return (popups, consents.SingleOrDefault(c => c!.ActiveSelf));
    }

    private static T PopupOf<T>(Node container) where T : Component =>
        container.Transform.GetChild(0).Node.Get<T>()!;

    [Fact]
    public void A_korean_device_in_the_eu_accepts_both_terms_first_and_is_asked_for_the_eu_consent_at_a_later_start()
    {
        System.SystemLanguage = "Korean";
        System.LocaleCountry = "DE";
        var (popups, opened) = Start();
        Assert.Same(popups.m_popupStipulation, opened);
        var terms = PopupOf<StipulationPopup>(opened!);

        terms.OnClickAllow1();
        Assert.Equal(StipulationPopup.AcceptedTint, terms.btnAllow1!.Target!.Color);
        Assert.True(terms.toggle1!.IsOn);
        terms.toggle1.IsOn = false; // taken back before the second
        terms.OnClickAllow2();
        Assert.True(opened!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.StipulationAllowed));

        terms.toggle1.IsOn = true;
        Assert.False(opened.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.StipulationAllowed));

        // Not a back-key target: the key reaches whatever lies below.
        Assert.DoesNotContain(BackManager.m_activeList,
            b => b.Node.Name.StartsWith("PopupStipulation", StringComparison.Ordinal));

        // This start has had its consent: the EU one does not follow it.
        Seconds(2);
        Assert.False(popups.m_popupStipulationEU!.ActiveSelf);

        (popups, opened) = Start();
        Assert.Same(popups.m_popupStipulationEU, opened);
        System.LocaleCountry = "US";
        Assert.Null(Start().Opened);
    }

    [Fact]
    public void Eu_consent_confirms_only_when_accepted_and_a_withdrawal_brings_it_back_at_every_start()
    {
        System.LocaleCountry = "FR";
        var (popups, opened) = Start();
        Assert.Same(popups.m_popupStipulationEU, opened);
        var consent = PopupOf<StipulationPopupEU>(opened!);
        Assert.Equal((StipulationPopupEU.NotAcceptedText, false), (consent.text!.Text, consent.button!.IsInteractable));
        consent.OnOk();
        Assert.True(opened!.ActiveSelf);
        consent.OnOpenUrl();
        Assert.Equal([ConfigManager.Instance.PRIVACY_POLICY_URL], System.OpenedUrls);

        consent.Node.GetAllInChildren<Toggle>().Single().Press();
        Assert.Equal((StipulationPopupEU.AcceptedText, true), (consent.text.Text, consent.button.IsInteractable));
        Assert.Equal(StipulationPopupEU.AcceptedColor, consent.image!.Color);
        consent.button.Press();
        Assert.False(opened.ActiveSelf);
        Assert.True(GameData.Instance.IsAcceptedStipulationEU);
        (popups, opened) = Start();
        Assert.Null(opened);

        // No (the back key) leaves the consent as it is.
        var settings = PopupController.Open<PopupExit>(popups.m_popupExit)!;
        Consent.OpenWithdraw(popups, settings);
        Frames(1);
        Assert.True(BackManager.PressBack());
        Assert.False(popups.m_popupWithdrawConsent!.ActiveSelf);
        Assert.True(GameData.Instance.IsAcceptedStipulationEU);

        var withdraw = Consent.OpenWithdraw(popups, settings)!;
        Frames(1);
        withdraw.m_buttonYES!.Press();
        Assert.False(popups.m_popupWithdrawConsent.ActiveSelf);
        Assert.False(popups.m_popupExit!.ActiveSelf);
        Assert.True(popups.m_popupStipulationEU!.ActiveSelf);
        Assert.False(PopupOf<StipulationPopupEU>(popups.m_popupStipulationEU).isAllow1);

        // Stored as withdrawn: the next start asks again, until the player accepts.
        Prefs.Save();
        Assert.False(GameData.Instance.IsAcceptedStipulationEU);
        (popups, opened) = Start();
        Assert.Same(popups.m_popupStipulationEU, opened);
    }
}
