namespace Jellimo.Game;

/// <summary>Which consent is due at a start, and the withdrawal of the EU consent. The map screen asks once, when it
/// starts: a Korean system language brings the two terms until both are accepted; otherwise an EU country brings the
/// EU consent until it is accepted. So a Korean device in an EU country is asked for the EU consent only at a start
/// after the one at which it accepted the terms. Withdrawing stores the EU consent as not given, so the EU popup comes
/// back at every start until it is accepted again.</summary>
public static class Consent
{
    public const string KoreanLanguage = "Korean";

    /// <summary>The consent container that a start opens over the title, or none.</summary>
    public static Node? Due(PopupController popups)
    {
        var data = GameData.Instance;
        if (Engine.Host.System.SystemLanguage == KoreanLanguage && Prefs.GetInt(PrefKeys.StipulationAllowed) == 0)
            return popups.m_popupStipulation;
        return !data.IsAcceptedStipulationEU && data.IsLocaleEU ? popups.m_popupStipulationEU : null;
    }

    /// <summary>Opens the withdrawal question over the settings popup; yes withdraws (see <see cref="Withdraw"/>).</summary>
    public static WithdrawConsentPopup? OpenWithdraw(PopupController? popups, PopupCommon? settings)
    {
        if (popups == null) return null;
        var popup = PopupController.Open<WithdrawConsentPopup>(popups.m_popupWithdrawConsent);
        popup?.SetButtons(() => Withdraw(popups, settings));
        return popup;
    }

    /// <summary>The consent is taken back: stored as not given, the withdrawal and the settings popup close, and a
    /// fresh, not-accepted EU popup opens.</summary>
    public static void Withdraw(PopupController popups, PopupCommon? settings)
    {
        GameData.Instance.IsAcceptedStipulationEU = false;
        popups.m_popupWithdrawConsent?.SetActive(false);
        if (settings.Exists()) settings!.Close(false);
        popups.m_popupStipulationEU?.SetActive(true);
    }

    /// <summary>Switches a consent popup's container off; a popup without one stays.</summary>
    internal static void CloseContainer(Component popup) => popup.Transform.Parent?.Node.SetActive(false);
}

/// <summary>The two terms of Korean players, each accepted with its button (or its toggle, which can also take the
/// acceptance back). It closes, for good, once both are accepted; it has no other way out.</summary>
public sealed class StipulationPopup : Behaviour
{
    public static readonly Color AcceptedTint = Color.Bytes(127, 255, 103);

    public Button? btnAllow1, btnAllow2;

    /// <summary>The toggles that mirror the two acceptances; optional.</summary>
    public Toggle? toggle1, toggle2;

    public bool isAllow1, isAllow2;

    public void OnClickAllow1() => Accept(ref isAllow1, btnAllow1, toggle1);

    public void OnClickAllow2() => Accept(ref isAllow2, btnAllow2, toggle2);

    public void OnToggle1(bool isOn) => Set(ref isAllow1, isOn, btnAllow1);

    public void OnToggle2(bool isOn) => Set(ref isAllow2, isOn, btnAllow2);

    /// <summary>Both terms accepted: stored (flushed with the next save) and the popup's container switched off.</summary>
    public void CheckAllowed()
    {
        if (!isAllow1 || !isAllow2) return;
        Prefs.SetInt(PrefKeys.StipulationAllowed, 1);
        Consent.CloseContainer(this);
    }

    private void Accept(ref bool flag, Button? button, Toggle? toggle)
    {
        if (!flag)
        {
            flag = true;
            Tint(button, true);
            toggle?.SetIsOnWithoutNotify(true);
        }
        CheckAllowed();
    }

    private void Set(ref bool flag, bool isOn, Button? button)
    {
        flag = isOn;
        Tint(button, isOn);
        CheckAllowed();
    }

    private static void Tint(Button? button, bool accepted)
    {
        if (button?.Target is { } image) image.Color = accepted ? AcceptedTint : Color.White;
    }
}

/// <summary>The EU consent: a toggle that accepts, the confirm button usable only once it is on, and a link to the
/// privacy policy. Confirming stores the consent and closes the popup; it has no other way out.</summary>
public sealed class StipulationPopupEU : Behaviour
{
    public const string AcceptedText = "ACCEPTED";
    public const string NotAcceptedText = "I ACCEPT";
    public static readonly Color AcceptedColor = Color.Bytes(114, 255, 47);
    public static readonly Color NotAcceptedColor = Color.Bytes(165, 165, 165);

    public bool isAllow1;

    /// <summary>The accept mark, its label and the confirm button.</summary>
    public Image? image;
    public IText? text;
    public Button? button;

    public void OnToggle1(bool isOn)
    {
        isAllow1 = isOn;
        CheckAllowed();
    }

    /// <summary>Shows the accepted or the not-accepted look and enables the confirm button only when accepted.</summary>
    public void CheckAllowed()
    {
        if (image != null) image.Color = isAllow1 ? AcceptedColor : NotAcceptedColor;
        if (text != null) text.Text = isAllow1 ? AcceptedText : NotAcceptedText;
        if (button != null) button.Interactable = isAllow1;
    }

    public void OnOk()
    {
        if (!isAllow1) return;
        FxManager.Existing?.PlayClick();
        GameData.Instance.IsAcceptedStipulationEU = true;
        Consent.CloseContainer(this);
    }

    /// <summary>The privacy policy in the browser, through the game scene's controller.</summary>
    public void OnOpenUrl() => ObjectManager.Instance?.OpenPrivacyPolicy();
}

/// <summary>Asks an EU player whether to withdraw the consent; the back key and the X answer no.</summary>
public sealed class WithdrawConsentPopup : PopupCommon
{
    public Button? m_buttonYES;

    /// <summary>Yes now runs <paramref name="yes"/> and nothing else.</summary>
    public void SetButtons(Action yes)
    {
        if (m_buttonYES == null) return;
        m_buttonYES.RemoveAllListeners();
        m_buttonYES.OnClick += () =>
        {
            FxManager.Existing?.PlayClick();
            yes();
        };
    }

    public void OnNo() => Close();
}
