using System.Globalization;

namespace Jellimo.Game;

/// <summary>The one-time reward for players who reserved the game before its release, switched on remotely: the
/// remote reward index and amount, paid once; coins arrive through the free-coin popup. An index outside the reward
/// table shows no picture and pays nothing, but still marks the reward as collected.</summary>
public sealed class PopupAdvancedReservation : PopupCommon
{
    public Image? m_imageItem;
    public IText? m_textItemCount;
    public AudioClip? m_dailyBonus;

    private int m_randNum;
    private int m_itemCount;
    public Action? m_callback;
    private bool m_isCollected;

    public int RandNum => m_randNum;
    public int ItemCount => m_itemCount;

    public void SetCallback(Action? callback) => m_callback = callback;

    protected override void OnStart()
    {
        base.OnStart();
        if (m_dailyBonus != null) FxManager.Existing?.PlayFx(m_dailyBonus, 1);
        var config = ConfigManager.Instance;
        m_randNum = config.ADVANCED_RESERVATION_ITEM;
        m_itemCount = config.ADVANCED_RESERVATION_COUNT;
        if (!RewardTable.Show(m_randNum, m_itemCount, m_imageItem, m_textItemCount) && m_imageItem != null)
            m_imageItem.Node.SetActive(false);
    }

    /// <summary>Collect (also the back key): pays once; coins go through the free-coin popup, which closes this one
    /// when it is done.</summary>
    public void OnGetBonus()
    {
        if (m_isCollected) return;
        m_isCollected = true;
        GameData.Instance.IsGetReservationReward = true;
        var state = Static.Instance;
        var count = m_itemCount.ToString(CultureInfo.InvariantCulture);
        switch (m_randNum)
        {
            case 0:
                state.s_item1Count += m_itemCount;
                RewardTable.LogEvent("Advanced Reservation", "Get", "Hammer Reward " + count);
                break;
            case 1:
                state.s_item2Count += m_itemCount;
                RewardTable.LogEvent("Advanced Reservation", "Get", "LineBomb Reward " + count);
                break;
            case 2:
                state.s_item3Count += m_itemCount;
                RewardTable.LogEvent("Advanced Reservation", "Get", "RainBow Reward " + count);
                break;
            case RewardTable.CoinIndex:
                PayCoins(count);
                return;
        }
        Done();
    }

    /// <summary>The coin path on its own.</summary>
    public void OnGetFreeCoin()
    {
        if (m_isCollected) return;
        m_isCollected = true;
        GameData.Instance.IsGetReservationReward = true;
        PayCoins(m_itemCount.ToString(CultureInfo.InvariantCulture));
    }

    private void PayCoins(string count)
    {
        var coins = PopupController.Open<PopupGetFreeCoin>(PopupController.Instance?.m_popupGetFreeCoin);
        if (coins == null)
        {
            // Without the show the coins are paid here, so the reward is never lost.
            Static.Instance.s_coinCount += m_itemCount;
            Done();
            return;
        }
        RewardTable.LogEvent("Advanced Reservation", "Get", "Coin Reward " + count);
        coins.m_giveCoin = m_itemCount;
        coins.SetCallback(() =>
        {
            m_callback?.Invoke();
            if (!IsDestroyed) Close();
        });
    }

    private void Done()
    {
        Static.Instance.SaveUserData();
        m_callback?.Invoke();
        Close();
    }
}
