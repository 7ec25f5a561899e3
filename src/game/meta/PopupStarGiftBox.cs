namespace Jellimo.Game;

/// <summary>The star gift box: two random rewards each time enough gift stars are collected, doubled by a rewarded
/// video. Claiming takes the stars needed away, raises the need for the next box and plays the box's opening.</summary>
public sealed class PopupStarGiftBox : PopupCommon, IAnimationEventReceiver
{
    public const string EventOpenChest = "PlaySound";
    public const string EventGetChest = "PlayShow";
    public const string EventGetItem = "PlayGetItem";

    /// <summary>A booster's picture sits this far above the middle of its slot.</summary>
    public static readonly Vector2 BoosterPosition = new(0, 20);

    public Image? m_imageItem1, m_imageItem2;
    public IText? m_textItemCount1, m_textItemCount2;
    public AudioClip? m_openChest, m_getChest, m_getItem;
    public Button? m_buttonClaim;
    public AnimatorCallback? m_animatorCallback;

    private readonly int[] m_itemCount = RewardTable.ItemCounts;
    private readonly string[] m_itemName = RewardTable.ItemNames;
    private int m_randNum1 = -1;
    private int m_randNum2 = -1;
    public Action? m_callback;
    private bool m_isClickedAds;
    private int m_rewardRate = 1;
    private bool m_isClaimed;

    public (int First, int Second) RandNums => (m_randNum1, m_randNum2);
    public int RewardRate => m_rewardRate;
    public string ItemName(int index) => RewardTable.IsIndex(index) ? m_itemName[index] : "";

    protected override void OnStart()
    {
        base.OnStart();
        m_randNum1 = RewardTable.Draw();
        m_randNum2 = RewardTable.Draw();
        RewardTable.Show(m_randNum1, m_itemCount[m_randNum1], m_imageItem1, m_textItemCount1, BoosterPosition);
        RewardTable.Show(m_randNum2, m_itemCount[m_randNum2], m_imageItem2, m_textItemCount2, BoosterPosition);
    }

    public void SetCallBack(Action? callback) => m_callback = callback;

    /// <summary>The video button: a watched video plays <paramref name="clipName"/> and doubles both rewards.</summary>
    public void ClickedAds(string clipName)
    {
        if (m_isClickedAds || IsWatchingVideo || m_isClaimed) return;
        RewardTable.LogEvent("ShowVideoAds_StarBox", "Click", "StarBox");
        WatchRewardVideo(() =>
        {
            if (m_isClaimed || !Get<Animator>().Exists()) return;
            Get<Animator>()!.Play(clipName);
            m_isClickedAds = true;
            m_rewardRate = 2;
            ShowDoubled(m_randNum1, m_textItemCount1);
            ShowDoubled(m_randNum2, m_textItemCount2);
        });
    }

    private void ShowDoubled(int index, IText? text)
    {
        if (text == null || !RewardTable.IsIndex(index)) return;
        text.Text = RewardTable.PlusText(m_itemCount[index] * 2);
        RewardTable.Punch(text);
    }

    /// <summary>Claim (also the back key): pays both rewards once, takes the stars needed away, and closes when the
    /// box's opening <paramref name="clipName"/> (its " Ad" form after a video) has played.</summary>
    public void ClaimGift(string clipName)
    {
        if (m_isClaimed) return;
        m_isClaimed = true;
        RewardTable.LogEvent("StarGiftBox", "Click", "GetItems");
        if (m_buttonClaim.Exists()) m_buttonClaim!.Interactable = false;
        FxManager.Existing?.PlayClick();

        var state = Static.Instance;
        if (RewardTable.IsIndex(m_randNum1)) RewardTable.Grant(m_randNum1, m_itemCount[m_randNum1] * m_rewardRate);
        if (RewardTable.IsIndex(m_randNum2)) RewardTable.Grant(m_randNum2, m_itemCount[m_randNum2] * m_rewardRate);
        state.SaveUserData();

        state.s_getStarCount = Math.Max(0, state.s_getStarCount - state.s_rewardStarCount);
        state.s_giftOpenCount++;
        state.SaveGiftBoxOpenCount();
        state.LoadGiftBoxOpenCount();
        state.SaveStarCount();

        m_callback?.Invoke();
        AchieveManager.Instance?.GiftBoxChecker();

        var opening = m_isClickedAds ? clipName + " Ad" : clipName;
        // Without the opening to play the popup closes at once, so the screen is never left covered.
        if (m_animatorCallback.Exists() && Get<Animator>() is { } animator && animator.HasState(opening))
            m_animatorCallback!.Play(opening, () => Close(false));
        else Close(false);
    }

    public void OnOpen() => FxManager.Existing?.PlayClick();

    public void PlaySound() => Play(m_openChest);

    public void PlayShow() => Play(m_getChest);

    public void PlayGetItem() => Play(m_getItem);

    private static void Play(AudioClip? clip)
    {
        if (clip != null) FxManager.Existing?.PlayFx(clip, 1);
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case EventOpenChest: PlaySound(); break;
            case EventGetChest: PlayShow(); break;
            case EventGetItem: PlayGetItem(); break;
        }
    }
}
