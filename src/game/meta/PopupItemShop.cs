using System.Globalization;

namespace Jellimo.Game;

/// <summary>Three of one booster for coins, offered when the player taps a booster with none left. Without enough
/// coins nothing is taken and the shop opens over it.</summary>
public sealed class PopupItemShop : PopupCommon
{
    public const int BoostersPerPurchase = 3;

    /// <summary>0 hammer, 1 line, 2 colour bomb.</summary>
    public int m_itemIndex;

    /// <summary>Price in coins.</summary>
    public int m_needCoin = 300;

    public IText? m_textCoin;
    public IText? m_textNeedCoin;

    private bool m_isBought;

    protected override void OnStart()
    {
        base.OnStart();
        SetTextCoin();
        if (m_textNeedCoin != null) m_textNeedCoin.Text = m_needCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy button. A purchase closes the popup; taps that reach it after that pay nothing.</summary>
    public void BuyItem()
    {
        if (m_isBought) return;
        FxManager.Existing?.PlayClick();
        var state = Static.Instance;
        if (state.s_coinCount >= m_needCoin)
        {
            m_isBought = true;
            switch (m_itemIndex)
            {
                case 0: state.s_item1Count += BoostersPerPurchase; break;
                case 1: state.s_item2Count += BoostersPerPurchase; break;
                case 2: state.s_item3Count += BoostersPerPurchase; break;
            }
            state.s_coinCount = Math.Max(0, state.s_coinCount - m_needCoin);
            state.SaveUserData();
            Close(false);
            return;
        }
        if (PopupController.Instance is not { } popups) return;
        var shop = PopupLayers.OpenIfBuilt(popups.m_popupShop)?.Get<PopupShop>();
        shop?.SetCallback(isNoAds =>
        {
            if (!this.Exists()) return;
            SetTextCoin();
            if (isNoAds && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
        });
    }

    private void SetTextCoin()
    {
        if (m_textCoin != null) m_textCoin.Text = Static.Instance.s_coinCount.ToString(CultureInfo.InvariantCulture);
    }
}
