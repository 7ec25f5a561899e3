using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Which consent popup a start brings, what accepting stores, and the withdrawal of the EU consent.</summary>
public sealed class ConsentTests : FoundationFixture
{
    /// <summary>A start of the map: a fresh popup layer and the consent that is due.</summary>
    private static (PopupController Popups, Node? Opened) Start()
    {
        foreach (var old in SceneManager.ActiveScene.Roots.ToArray()) Node.DestroyNow(old);
        var popups = PopupTemplates.BuildController();
        var opened = Consent.ShowDue(popups);
        Frames(1);
        return (popups, opened);
    }

    private static T PopupOf<T>(Node container) where T : Component =>
        container.Transform.GetChild(0).Node.Get<T>()!;

    [Fact]
    public void Korean_terms_close_only_with_both_accepted_and_the_eu_consent_follows_at_a_later_start()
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
        consent.OnOpenUrl(); // no game-scene controller yet, as at start-up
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
