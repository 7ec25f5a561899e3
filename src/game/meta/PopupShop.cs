using System.Globalization;

namespace Jellimo.Game;

/// <summary>The shop: coin packs, booster bundles and the ads-free entry, each granted at once when taken, and 100
/// free coins for a rewarded video once per opening. The banner hides while it is open.</summary>
public sealed class PopupShop : PopupCommon
{
    public const int FreeCoins = 100;

    /// <summary>Where the list reaches once the video offer below it is gone.</summary>
    public const float ListBottomWithoutOffer = 30, ListTop = -112;

    public IText? m_textCoin;

    /// <summary>The ads-free entry of the list.</summary>
    public Node? m_noadsItem;

    /// <summary>The video offer.</summary>
    public Node? m_buttonFreeCoin;

    public AudioClip? m_audioGetCoin;

    /// <summary>The list area.</summary>
    public RectLayout? m_scrollRect;

    public RectLayout? m_popup;

    /// <summary>Told after each grant whether the granted entry was the ads-free entry.</summary>
    public Action<bool>? m_callback;

    private Action? m_close;
    private bool m_isVideoRequested;

    private static bool IsAdsFree => GameData.Instance.IsAdsFree;

    protected override void OnStart()
    {
        base.OnStart();
        SetTextCoin();
        if (IsAdsFree)
        {
            if (m_noadsItem.Exists()) m_noadsItem!.SetActive(false);
        }
        else AdsManager.Existing?.HideBanner();
        AchieveManager.Instance?.OpenShopChecker();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Indicator.Instance?.Hide();
        if (!IsAdsFree) AdsManager.Existing?.ShowBanner();
    }

    /// <summary>An entry of the list was taken.</summary>
    public void BuyItem(Node sender)
    {
        m_callback ??= HideNoAdsButton;
        ObjectManager.Instance?.BuyItem(sender, m_textCoin, m_noadsItem, m_audioGetCoin, m_callback);
    }

    /// <summary>After each grant: this popup's no-ads button goes when the ads-free entry was granted, then
    /// <paramref name="action"/> hears the same. The popups that open the shop refresh their own texts with it.</summary>
    public void SetCallback(Action<bool> action) => m_callback = isNoAds =>
    {
        HideNoAdsButton(isNoAds);
        action(isNoAds);
    };

    public void SetCloseCallback(Action? close) => m_close = close;

    /// <summary>The close button (also the back key).</summary>
    public void OnClose()
    {
        var close = m_close;
        m_close = null;
        close?.Invoke();
        Close(true);
    }

    /// <summary>The video offer: after a watched video the free-coin popup pays <see cref="FreeCoins"/>, and the
    /// offer makes way for the list until the shop is opened again.</summary>
    public void OnGetFreeCoin()
    {
        if (m_isVideoRequested) return;
        m_isVideoRequested = true;
        ObjectManager.Instance?.AnalyticsLogEvent("ShowVideoAds_Shop", "Click", "Reward 100");
        if (AdsManager.Existing is not { } ads)
        {
            m_isVideoRequested = false;
            return;
        }
        ads.ShowRewardVideo(rewarded =>
        {
            if (!this.Exists()) return;
            if (!rewarded)
            {
                m_isVideoRequested = false;
                return;
            }
            PayFreeCoins();
        });
    }

    private void PayFreeCoins()
    {
        var node = PopupLayers.OpenIfBuilt(PopupController.Instance?.m_popupGetFreeCoin);
        if (node?.Get<PopupGetFreeCoin>() is { } popup)
        {
            ObjectManager.Instance?.AnalyticsLogEvent("ShowVideoAds_Shop", "Done", "Reward 100");
            popup.m_giveCoin = FreeCoins;
            popup.SetCallback(() =>
            {
                if (this.Exists()) SetTextCoin();
            });
        }
        if (m_scrollRect.Exists())
        {
            m_scrollRect!.OffsetMin = m_scrollRect.OffsetMin with { Y = ListBottomWithoutOffer };
            m_scrollRect.OffsetMax = m_scrollRect.OffsetMax with { Y = ListTop };
        }
        if (m_buttonFreeCoin.Exists()) m_buttonFreeCoin!.SetActive(false);
    }

    private void SetTextCoin()
    {
        if (m_textCoin != null) m_textCoin.Text = Static.Instance.s_coinCount.ToString(CultureInfo.InvariantCulture);
    }

    private void HideNoAdsButton(bool isNoAds)
    {
        if (isNoAds && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
    }
}
