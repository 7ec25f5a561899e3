using System.Globalization;

namespace Jellimo.Game;

/// <summary>The offer at the end of a lost level: five more moves for coins, or give up (the failure popup), replay
/// or go back to the map.</summary>
public sealed class PopupContinue : PopupCommon
{
    public const int ExtraMoves = 5;

    /// <summary>The price of a continue in coins.</summary>
    public int m_needCoin = 200;

    public IText? m_textNeedCoin;
    public IText? m_textCoin;

    /// <summary>The popup's native advert; it stops taking touches while the shop is over it.</summary>
    public Node? m_nativeAdObject;

    /// <summary>The music stops and the prices are shown; registration comes last.</summary>
    protected override void OnStart()
    {
        BgmManager.Existing?.StopBgm();
        SetTextCoin();
        if (m_textNeedCoin != null) m_textNeedCoin.Text = m_needCoin.ToString(CultureInfo.InvariantCulture);
        base.OnStart();
    }

    private void SetTextCoin()
    {
        if (m_textCoin != null) m_textCoin.Text = Static.Instance.s_coinCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays for five more moves and plays on; without enough coins nothing is taken and the shop opens.</summary>
    public void Continue()
    {
        var state = Static.Instance;
        if (state.s_coinCount < m_needCoin)
        {
            OnShowShop();
            return;
        }
        state.s_missionSetting.m_limitMoveCount += ExtraMoves;
        PuzzleManager.Instance?.SetContinue();
        if (BgmManager.Existing is { } music) music.PlayBgm(music.m_bgm2);
        state.s_coinCount = Math.Max(0, state.s_coinCount - m_needCoin);
        state.SaveUserData();
        SetTextCoin();
        ObjectManager.Instance?.AnalyticsLogEvent("ContinuePopup", "Click", "Continue");
        Close();
    }

    /// <summary>Refuses the offer: the failure popup follows.</summary>
    public void ShowMissionFailed()
    {
        Close();
        PopupController.Open<PopupFailed>(PopupController.Instance?.m_popupFailed);
    }

    public void Replay()
    {
        Close();
        AdsManager.Instance.ShowInterstitialAds(AdsManager.Placement.Game);
        ObjectManager.Instance?.ForwardToGame(false, null, BlockType.None);
        ObjectManager.Instance?.AnalyticsLogEvent("ContinuePopup", "Click", "Replay");
    }

    public void BackToLevel()
    {
        Close();
        ObjectManager.Instance?.BackToLevel();
    }

    /// <summary>The coin button: the shop over this popup, the native advert muted until the shop closes.</summary>
    public void OnShowShop()
    {
        NativeAd?.SetTouchEnable(false);
        var shop = PopupLayers.OpenIfBuilt(PopupController.Instance?.m_popupShop)?.Get<PopupShop>();
        if (shop == null)
        {
            NativeAd?.SetTouchEnable(true);
            return;
        }
        shop.SetCallback(isNoAds =>
        {
            if (!this.Exists()) return;
            SetTextCoin();
            HideNoAdsButton(isNoAds);
        });
        shop.SetCloseCallback(() =>
        {
            if (this.Exists()) NativeAd?.SetTouchEnable(true);
        });
    }

    /// <summary>A shop entry shown in this popup, taken through the game-scene controller's grant.</summary>
    public void BuyItem(Node sender) => ObjectManager.Instance?.BuyItem(sender, null, null, null, HideNoAdsButton);

    private NativeAdObject? NativeAd => m_nativeAdObject.Exists() ? m_nativeAdObject!.Get<NativeAdObject>() : null;

    private void HideNoAdsButton(bool isNoAds)
    {
        if (isNoAds && this.Exists() && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
    }
}
