using System.Globalization;

namespace Jellimo.Game;

/// <summary>The result of a cleared level: level, score, the stars earned with their animation, the gift stars added
/// toward the next star gift box (its button ready once enough are collected), the coins earned, a video for more
/// coins, share, replay, the map and the next level, which may first ask for a review.</summary>
public sealed class PopupComplete : PopupCommon
{
    public const string StarsStateFormat = "Popup-Complete_Stars{0}";
    public const string GiftStarStateFormat = "GetGiftStar{0}";
    public const string MapsResourceFormat = "Maps/{0:0000}";

    public IText? m_textLevel, m_textScore;
    public IText? m_textGetCoin;
    public IText? m_textStarCount;
    public Button? m_buttonStarCount;
    public Node? m_shine, m_arrow;
    public AnimatorCallback? m_animator;
    public Animator? m_animatorGetStar;
    public Node? m_buttonFreeCoin;
    public IText? m_textVideoReward;
    public AudioClip? m_audioGetCoin;
    public NativeAdCommon? m_nativeAdObject;

    /// <summary>The next level is being loaded; further presses are ignored.</summary>
    public bool m_isLoading;

    private bool m_isProcessing;
    private bool m_isLeaving;

    protected override void OnStart()
    {
        base.OnStart();
        AdsManager.Existing?.HideBanner();
        if (m_textVideoReward != null)
            m_textVideoReward.Text = ConfigManager.Instance.RESULT_VIDEO_REWARD.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stars of this result and how many of them are new to the level: the stars play, then the new ones
    /// fly to the gift-star count, which is kept at once.</summary>
    public void SetStarts(int starCount, int getFirstStarCount)
    {
        var added = Math.Max(0, getFirstStarCount);
        var state = Static.Instance;
        SetTextStarCount();
        if (m_animator.Exists())
        {
            m_animator!.Play(string.Format(CultureInfo.InvariantCulture, StarsStateFormat, starCount), () =>
            {
                if (added <= 0 || !m_animatorGetStar.Exists()) return;
                m_animatorGetStar!.Play(string.Format(CultureInfo.InvariantCulture, GiftStarStateFormat, added));
                m_animatorGetStar.Get<GiftStar>()?.SetTextStarCount(m_textStarCount, added);
            });
        }
        GameCenterManager.Instance.ReportLeaderboard(Define.LEADER_BOARD_LEVEL, state.s_bestLevel);
        state.s_getStarCount += added;
        state.SaveStarCount();
        // Nothing will count the text up: show the new total now.
        if (!m_animator.Exists() || !m_animatorGetStar.Exists()) SetTextStarCount();
        SetGiftBoxState();
    }

    public void SetCoin(int getCoin)
    {
        if (m_textGetCoin != null) m_textGetCoin.Text = RewardTable.PlusText(getCoin);
    }

    private void SetTextStarCount()
    {
        if (m_textStarCount != null)
            m_textStarCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Static.Instance.s_getStarCount,
                Static.Instance.s_rewardStarCount);
    }

    /// <summary>The gift-box button, its shine and arrow: ready only while enough gift stars are collected.</summary>
    private void SetGiftBoxState()
    {
        var ready = Static.Instance.s_getStarCount >= Static.Instance.s_rewardStarCount;
        if (m_buttonStarCount.Exists()) m_buttonStarCount!.Interactable = ready;
        if (m_shine.Exists()) m_shine!.SetActive(ready);
        if (m_arrow.Exists()) m_arrow!.SetActive(ready);
    }

    /// <summary>The gift-box button: the star gift box over this popup. The gift stars still counting up stop, so that
    /// the count shown is the one left after the claim.</summary>
    public void GetReward()
    {
        FxManager.Existing?.PlayClick();
        if (m_isLeaving || Static.Instance.s_getStarCount < Static.Instance.s_rewardStarCount) return;
        var box = PopupController.Open<PopupStarGiftBox>(PopupController.Instance?.m_popupStarGiftBox);
        if (box == null) return;
        m_animator?.Stop();
        if (m_animatorGetStar.Exists())
        {
            m_animatorGetStar!.Get<GiftStar>()?.Skip();
            m_animatorGetStar.Stop();
        }
        SetTextStarCount();
        SetNativeTouch(false);
        box.m_callback = () =>
        {
            if (IsDestroyed) return;
            SetNativeTouch(true);
            SetTextStarCount();
            SetGiftBoxState();
        };
    }

    private void SetNativeTouch(bool on)
    {
        if (m_nativeAdObject.Exists()) m_nativeAdObject!.SetTouchEnable(on);
    }

    /// <summary>The next level, unless the review prompt is due: then the prompt opens and the level stays.</summary>
    public void NextLevel()
    {
        FxManager.Existing?.PlayClick();
        if (m_isLoading || m_isLeaving) return;
        var c = Prefs.GetInt(PrefKeys.ReviewCount);
        var id = Prefs.GetInt(PrefKeys.ReviewId);
        var config = ConfigManager.Instance;
        if (c < config.REVIEW_POPUP_LEVEL || config.REVIEW_POPUP_ID == id)
        {
            m_isLoading = true;
            var state = Static.Instance;
            state.s_currentLevel++;
            Prefs.SetInt(PrefKeys.ReviewCount, c + 1);
            Prefs.Save();
            var ads = AdsManager.Existing;
            var showAds = ads != null && !GameData.Instance.IsAdsFree;
            if (showAds) ads!.ShowBanner();
            if (!LoadNextLevel())
            {
                // Nowhere to go: the popup stays usable and the level is the one just cleared.
                state.s_currentLevel--;
                m_isLoading = false;
                return;
            }
            if (showAds) ads!.ShowInterstitialAds(AdsManager.Placement.Game);
            return;
        }
        var review = PopupController.Open<PopupReview>(PopupController.Instance?.m_popupReview);
        if (review == null) return;
        SetNativeTouch(false);
        review.SetCloseCallback(() => SetNativeTouch(true));
    }

    /// <summary>Starts the next built-in level, or goes back to the map past the released levels or when the level's
    /// text is missing. False when there is no controller or fade to change screens with.</summary>
    private bool LoadNextLevel()
    {
        if (ObjectManager.Instance is not { } objects || !objects.m_canvaSwitch.Exists()) return false;
        var state = Static.Instance;
        var text = state.s_currentLevel > objects.m_releaseMapCount ? null
            : Resources.LoadText(string.Format(CultureInfo.InvariantCulture, MapsResourceFormat, state.s_currentLevel));
        if (text == null)
        {
            Leave(() => objects.BackToLevel(), true);
            return true;
        }
        if (text.Length == 0) return false;
        state.s_saveMapData = text;
        Leave(() => objects.ForwardToGame(false, null, BlockType.None), false);
        return true;
    }

    /// <summary>The same level again.</summary>
    public void Replay()
    {
        if (m_isLoading || m_isLeaving || ObjectManager.Instance is not { } objects) return;
        FxManager.Existing?.PlayClick();
        Leave(() => objects.ForwardToGame(false, null, BlockType.None), false);
        if (GameData.Instance.IsAdsFree || AdsManager.Existing is not { } ads) return;
        ads.ShowBanner();
        ads.ShowInterstitialAds(AdsManager.Placement.Game);
    }

    /// <summary>Back to the map (also the back key).</summary>
    public void BackToLevel()
    {
        if (m_isLoading || m_isLeaving || ObjectManager.Instance is not { } objects) return;
        if (!GameData.Instance.IsAdsFree) AdsManager.Existing?.ShowBanner();
        Leave(() => objects.BackToLevel(), true);
    }

    private void Leave(Action go, bool clickSound)
    {
        m_isLeaving = true;
        go();
        Close(clickSound);
    }

    /// <summary>The video for coins: a watched video pays them through the free-coin popup and the offer goes.</summary>
    public void OnGetFreeCoin()
    {
        // One video per result: the offer goes once it has paid.
        if (IsWatchingVideo || m_isLeaving || m_buttonFreeCoin.Exists() && !m_buttonFreeCoin!.ActiveSelf) return;
        var reward = ConfigManager.Instance.RESULT_VIDEO_REWARD;
        var label = string.Format(CultureInfo.InvariantCulture, "Reward {0}", reward);
        RewardTable.LogEvent("ShowVideoAds_InGame", "Click", label);
        WatchRewardVideo(() =>
        {
            if (PopupController.Open<PopupGetFreeCoin>(PopupController.Instance?.m_popupGetFreeCoin) is { } coins)
            {
                RewardTable.LogEvent("ShowVideoAds_InGame", "Done", label);
                coins.m_giveCoin = reward;
                coins.SetCallback(() => { });
            }
            else
            {
                Static.Instance.s_coinCount += reward;
                Static.Instance.SaveUserData();
            }
            if (m_buttonFreeCoin.Exists()) m_buttonFreeCoin!.SetActive(false);
        });
    }

    public void OnShare()
    {
        if (m_isProcessing) return;
        FxManager.Existing?.PlayClick();
        m_isProcessing = true;
        StartRoutine("ScreenShot", ScreenshotShare.Run(() => m_isProcessing = false));
    }

    /// <summary>A shop entry shown here, taken through the game-scene controller's shop grant with this popup's coin
    /// sound; the no-ads button goes when the ads-free entry was taken.</summary>
    public void BuyItem(Node sender) =>
        ObjectManager.Instance?.BuyItem(sender, null, null, m_audioGetCoin, isNoAds =>
        {
            if (isNoAds && this.Exists() && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
        });

    /// <summary>Reloads the level text onto the board.</summary>
    public void MapReset() => PuzzleManager.Instance?.LoadData();

    /// <summary>Downloads the current level's stage from the stage server.</summary>
    public void LoadData(Action<System.Text.Json.Nodes.JsonNode?> done) =>
        ObjectManager.Instance?.LoadData(Static.Instance.s_currentLevel, done);
}
