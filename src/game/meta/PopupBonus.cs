using System.Globalization;

namespace Jellimo.Game;

/// <summary>The daily bonus: one random reward a day, doubled by a rewarded video. Collecting sets the next bonus a
/// day after the moment of collection.</summary>
public sealed class PopupBonus : PopupCommon
{
    /// <summary>Seconds from one collection to the next bonus.</summary>
    public const long BonusInterval = 86_400;

    public Image? m_imageItem;
    public IText? m_textItemCount;
    public AudioClip? m_dailyBonus;

    private int m_randNum = -1;
    private readonly int[] m_itemCount = RewardTable.ItemCounts;
    private readonly string[] m_itemName = RewardTable.ItemNames;
    private bool m_isClickedAds;
    private int m_rewardRate = 1;
    private bool m_isCollected;

    public int RandNum => m_randNum;
    public int RewardRate => m_rewardRate;
    public string ItemName => RewardTable.IsIndex(m_randNum) ? m_itemName[m_randNum] : "";

    /// <summary>Whether a bonus is due: the stored time has passed (an unreadable time counts as passed).</summary>
    public static bool IsDue()
    {
        long.TryParse(Static.Instance.s_dailyBonusTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var due);
        return due - Static.NowTime() < 1;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (m_dailyBonus != null) FxManager.Existing?.PlayFx(m_dailyBonus, 1);
        m_randNum = RewardTable.Draw();
        RewardTable.Show(m_randNum, m_itemCount[m_randNum], m_imageItem, m_textItemCount);
    }

    /// <summary>The video button: a watched video doubles the reward and the button goes.</summary>
    public void ClickedAds(Node sender)
    {
        if (m_isClickedAds || IsWatchingVideo || m_isCollected) return;
        RewardTable.LogEvent("ShowVideoAds_DailyBonus", "Click", "DailyBonus");
        WatchRewardVideo(() =>
        {
            // A bonus already collected takes nothing more.
            if (m_isCollected) return;
            m_isClickedAds = true;
            m_rewardRate = 2;
            if (m_textItemCount != null && RewardTable.IsIndex(m_randNum))
                m_textItemCount.Text = RewardTable.PlusText(m_itemCount[m_randNum] * 2);
            RewardTable.Punch(m_textItemCount);
            if (sender.Exists()) sender.SetActive(false);
        });
    }

    /// <summary>Collect (also the back key): pays the reward once, sets the next bonus and closes.</summary>
    public void OnGetBonus()
    {
        if (m_isCollected) return;
        m_isCollected = true;
        RewardTable.LogEvent("DailyBonus", "Click", "GetDailyBonus");
        var state = Static.Instance;
        if (RewardTable.IsIndex(m_randNum)) RewardTable.Grant(m_randNum, m_itemCount[m_randNum] * m_rewardRate);
        state.SaveUserData();
        state.s_dailyBonusTime = (Static.NowTime() + BonusInterval).ToString(CultureInfo.InvariantCulture);
        state.SaveDailyBonusTime();
        Close();
    }
}
