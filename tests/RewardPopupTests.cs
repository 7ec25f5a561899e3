using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>The result of a won level and the reward popups, on the real board and popup layer: what each pays, that it
/// pays once whatever the player taps, and that each popup goes away.</summary>
public sealed class RewardPopupTests : BoardTest
{
    private readonly Func<DateTime> _savedClock = Static.Clock;
    private readonly IRemoteConfig _savedConfig = RemoteConfig.Service;
    private DateTime _now = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    public RewardPopupTests()
    {
        Static.Clock = () => _now;
        HouseAds.Install(selfClosing: true);
        Static.Instance.s_currentLevel = 12;
        Static.Instance.LoadUserMapData();
        Board("ab");
    }

    public override void Dispose()
    {
        Static.Clock = _savedClock;
        RemoteConfig.Service = _savedConfig;
        base.Dispose();
    }

    private static PopupController Popups => PopupController.Instance!;

    /// <summary>The advertising manager started with its videos loaded.</summary>
    private static void Ads()
    {
        AdsManager.Instance.Touch();
        Watch(0.1f);
    }

    /// <summary>Frames as the host runs them, adverts on screen included.</summary>
    private static void Watch(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Time.FrameSeconds); i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
    }

    private static string TextOf(IText? text) => Assert.IsAssignableFrom<IText>(text).Text;

    private static void Remote(params (string Key, object Value)[] values)
    {
        RemoteConfig.Service = new RemoteOverrides(values.ToDictionary(v => v.Key, v => v.Value));
        ConfigManager.Instance.FetchValues();
    }

    private static int[] Counters()
    {
        var s = Static.Instance;
        return [s.s_item1Count, s.s_item2Count, s.s_item3Count, s.s_coinCount];
    }

    /// <summary>What a reward index pays, as a change of the four counters.</summary>
    private static int[] Paid(params (int Index, int Rate)[] rewards)
    {
        var paid = new int[4];
        foreach (var (index, rate) in rewards) paid[index] += RewardTable.ItemCounts[index] * rate;
        return paid;
    }

    private static int[] Minus(int[] a, int[] b) => [.. a.Zip(b, (x, y) => x - y)];

    /// <summary>Wins the level with a score that lights <paramref name="stars"/> stars on the HUD.</summary>
    private PopupComplete Win(int stars)
    {
        var hud = _board.m_canvasGame!;
        hud.ResetStarBar();
        hud.InitStarBar([100, 200, 300]);
        _board.m_getScore = stars == 0 ? 50 : 100 * stars + 10;
        hud.SetStarBar(_board.m_getScore);
        _board.ShowPopupComplete();
        return Assert.IsType<PopupComplete>(hud.m_popupComplete!.Transform.GetChild(0).Node.Get<PopupComplete>());
    }

    private static void CloseResult(PopupComplete popup)
    {
        popup.Close(false);
        Frames(1);
    }

    [Fact]
    public void A_win_pays_coins_once_for_stars_new_to_the_level_keeps_the_best_and_counts_the_gift_stars_up()
    {
        var state = Static.Instance;
        state.s_rewardStarCount = 5;
        var coins = state.s_coinCount;

        var popup = Win(2);
        Frames(1);
        Assert.Equal("Level 12", TextOf(popup.m_textLevel));
        Assert.Equal("210", TextOf(popup.m_textScore));
        Assert.Equal("+5", TextOf(popup.m_textGetCoin));
        Assert.Equal("100", TextOf(popup.m_textVideoReward));
        Assert.Equal(coins + 5, state.s_coinCount);
        Assert.Equal(2, state.s_getStarCount);
        Assert.Equal(2, StoredValues.ReadInt(PrefKeys.StarCount, "-1"));
        // The count starts from before the result and reaches the new total as the stars land.
        Assert.Equal("0/5", TextOf(popup.m_textStarCount));
        Seconds(3);
        Assert.Equal("2/5", TextOf(popup.m_textStarCount));
        Assert.False(popup.m_buttonStarCount!.Interactable);
        Assert.False(popup.m_shine!.ActiveSelf);
        CloseResult(popup);

        // A worse replay pays nothing, adds no gift star and keeps the best stars.
        popup = Win(1);
        Assert.Equal("+0", TextOf(popup.m_textGetCoin));
        Assert.Equal(coins + 5, state.s_coinCount);
        Assert.Equal(2, state.s_levelStars[11]);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.LevelStar(12)));
        Seconds(3);
        Assert.Equal("2/5", TextOf(popup.m_textStarCount));
        Assert.False(popup.m_animatorGetStar!.IsPlaying);
        CloseResult(popup);

        // The third star pays its 5 coins and readies the box.
        popup = Win(3);
        Assert.Equal(coins + 10, state.s_coinCount);
        Assert.Equal(3, state.s_getStarCount);
        Assert.Equal(3, state.s_levelStars[11]);
        Seconds(3);
        Assert.Equal("3/5", TextOf(popup.m_textStarCount));
        state.s_getStarCount = 5; // as if earlier levels had brought the rest
        CloseResult(popup);
        popup = Win(3);
        Assert.True(popup.m_buttonStarCount!.Interactable);
        Assert.True(popup.m_shine!.ActiveSelf && popup.m_arrow!.ActiveSelf);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    public void The_results_ads_free_entry_stands_on_the_panel_clear_of_the_ribbon_and_of_everything_else(string language)
    {
        Localization.Language = language;
        var popup = Win(3);
        Seconds(3);
        var panel = popup.Node.Find("Dialog")!;
        var entry = popup.m_buttonNoAds!;
        Assert.True(Box.Of(panel).Holds(Box.Of(entry)), "the entry on the panel");
        Assert.True(Box.Of(panel).Holds(Box.Of(entry.Find("Caption")!)), "its caption on the panel");
        var others = panel.GetAllInChildren<Button>().Where(b => !entry.GetAllInChildren<Button>().Contains(b))
            .Select(b => b.Node).Concat([panel.Find("Ribbon")!, panel.Find("Body/Score")!])
            .Concat(Enumerable.Range(1, 3).Select(i => panel.Find($"Body/Stars/Star{i}")!));
        foreach (var other in others) Assert.False(Box.Of(entry).Overlaps(Box.Of(other)), other.Name);
    }

    [Fact]
    public void Opening_the_box_from_the_result_mid_count_shows_the_stars_left_after_the_claim()
    {
        var state = Static.Instance;
        state.s_getStarCount = 4;
        state.s_rewardStarCount = 5;
        var popup = Win(3); // 4 + 3 = 7: a box is ready while the stars still fly
        Seconds(1.2f);
        popup.GetReward();
        var box = Assert.IsType<PopupStarGiftBox>(Popups.m_popupStarGiftBox!.Transform.GetChild(0).Node.Get<PopupStarGiftBox>());
        Frames(1);
        box.ClaimGift(RewardPopupTemplates.GiftBoxOpenState);
        Seconds(3);
        Assert.Equal(2, state.s_getStarCount);
        Assert.Equal("2/15", TextOf(popup.m_textStarCount));
        Assert.False(popup.m_buttonStarCount!.Interactable);
        Assert.False(Popups.m_popupStarGiftBox.ActiveSelf);
    }

    [Fact]
    public void Next_level_asks_for_a_review_on_the_press_after_the_limit_and_a_second_press_while_leaving_counts_nothing()
    {
        var objects = ObjectManager.Instance!;
        objects.m_canvaSwitch = new Node("Fade");
        Prefs.SetInt(PrefKeys.ReviewCount, 20);
        var popup = Win(1);
        Frames(1);

        popup.NextLevel();
        var review = Assert.IsType<PopupReview>(Popups.m_popupReview!.Transform.GetChild(0).Node.Get<PopupReview>());
        Assert.Equal(12, Static.Instance.s_currentLevel);
        Frames(1);
        review.OnRemindLater();
        review.OnNoThanks(); // the same frame: only the first answer counts
        Frames(1);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ReviewCount));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ReviewId));
        Assert.False(Popups.m_popupReview.ActiveSelf);

        // Level 13 has no built-in text: the button takes the player to the map, once.
        popup.NextLevel();
        popup.NextLevel();
        popup.BackToLevel();
        Assert.Equal(13, Static.Instance.s_currentLevel);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ReviewCount));
        Frames(1);
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_daily_bonus_pays_once_and_is_due_again_a_day_after_collecting(bool watch, int rate)
    {
        Assert.True(PopupBonus.IsDue());
        var before = Counters();
        var bonus = PopupController.Open<PopupBonus>(Popups.m_popupBonus)!;
        Frames(1);
        Assert.Equal(RewardTable.PlusText(RewardTable.ItemCounts[bonus.RandNum]), TextOf(bonus.m_textItemCount));
        if (watch)
        {
            var video = bonus.Node.Find("Dialog/Body/Buttons/UI_Double")!;
            Ads();
            bonus.ClickedAds(video);
            bonus.ClickedAds(video);
            Watch(6);
            Assert.False(video.ActiveSelf);
            // Collect stands alone in the middle.
            var (dialog, collect) = (Box.Of(bonus.Node.Find("Dialog")!), Box.Of(bonus.m_button!.Node));
            Assert.Equal(dialog.Min.X + dialog.Max.X, collect.Min.X + collect.Max.X, 1f);
            Assert.Equal(RewardTable.PlusText(RewardTable.ItemCounts[bonus.RandNum] * 2), TextOf(bonus.m_textItemCount));
        }
        bonus.OnGetBonus();
        bonus.OnGetBonus();
        BackManager.PressBack();
        Frames(1);

        Assert.Equal(Paid((bonus.RandNum, rate)), Minus(Counters(), before));
        Assert.False(Popups.m_popupBonus!.ActiveSelf);
        Assert.Equal((Static.NowTime() + 86_400).ToString(), StoredValues.ReadTime(PrefKeys.DailyBonusTime, "-1"));
        Assert.False(PopupBonus.IsDue());
        _now = _now.AddSeconds(86_399);
        Assert.False(PopupBonus.IsDue());
        _now = _now.AddSeconds(1);
        Assert.True(PopupBonus.IsDue());
    }

    [Theory]
    [InlineData(20, 1, 15, 5, 30)]
    [InlineData(5, 0, 5, 0, 15)]
    [InlineData(75, 3, 50, 25, 50)]
    [InlineData(60, 7, 50, 10, 50)]
    public void Claiming_the_gift_box_takes_the_stars_needed_raises_the_need_and_pays_both_rewards_once(
        int stars, int opened, int need, int left, int needAfter)
    {
        var state = Static.Instance;
        StoredValues.WriteInt(PrefKeys.GiftBoxOpenCount, opened);
        state.LoadGiftBoxOpenCount();
        Assert.Equal(need, state.s_rewardStarCount);
        state.s_getStarCount = stars;
        var before = Counters();
        var calls = 0;
        var box = PopupController.Open<PopupStarGiftBox>(Popups.m_popupStarGiftBox)!;
        box.SetCallBack(() => calls++);
        Frames(1);

        box.ClaimGift(RewardPopupTemplates.GiftBoxOpenState);
        box.ClaimGift(RewardPopupTemplates.GiftBoxOpenState);
        Frames(5);
        BackManager.PressBack(); // the back key mid-opening presses claim again
        Assert.True(Popups.m_popupStarGiftBox!.ActiveSelf);
        Seconds(2);

        var (first, second) = box.RandNums;
        Assert.Equal(Paid((first, 1), (second, 1)), Minus(Counters(), before));
        Assert.Equal(left, state.s_getStarCount);
        Assert.Equal(needAfter, state.s_rewardStarCount);
        Assert.Equal(opened + 1, StoredValues.ReadInt(PrefKeys.GiftBoxOpenCount, "-1"));
        Assert.Equal(1, calls);
        Assert.False(Popups.m_popupStarGiftBox.ActiveSelf);
    }

    [Fact]
    public void A_video_doubles_both_gift_box_rewards_and_the_box_closes_after_its_longer_opening()
    {
        Static.Instance.s_getStarCount = 5;
        Static.Instance.s_rewardStarCount = 5;
        var before = Counters();
        var box = PopupController.Open<PopupStarGiftBox>(Popups.m_popupStarGiftBox)!;
        Frames(1);
        Ads();
        box.ClickedAds(RewardPopupTemplates.GiftBoxDoubleState);
        Watch(6);
        Assert.Equal(2, box.RewardRate);
        Assert.False(box.Node.Find("Dialog/Body/Double")!.ActiveSelf);
        box.ClaimGift(RewardPopupTemplates.GiftBoxOpenState);
        Assert.Equal(RewardPopupTemplates.GiftBoxOpenState + " Ad", box.Get<Animator>()!.CurrentState);
        Seconds(2);
        var (first, second) = box.RandNums;
        Assert.Equal(Paid((first, 2), (second, 2)), Minus(Counters(), before));
        Assert.False(Popups.m_popupStarGiftBox!.ActiveSelf);
    }

    public enum Cut { None, BackKey, Tap, Closed, TweensKilled, Destroyed }

    [Theory]
    [InlineData(100, true, Cut.None)]
    [InlineData(95, true, Cut.None)]
    [InlineData(7, true, Cut.None)]
    [InlineData(95, false, Cut.None)]
    [InlineData(95, true, Cut.BackKey)]
    [InlineData(95, true, Cut.Tap)]
    [InlineData(95, true, Cut.Closed)]
    [InlineData(95, true, Cut.TweensKilled)]
    [InlineData(95, true, Cut.Destroyed)]
    [InlineData(95, false, Cut.TweensKilled)]
    public void Free_coins_pay_exactly_the_amount_once_however_the_show_ends(int give, bool flight, Cut cut)
    {
        var coins = Static.Instance.s_coinCount;
        var popup = PopupController.Open<PopupGetFreeCoin>(Popups.m_popupGetFreeCoin)!;
        popup.m_giveCoin = give;
        if (!flight) popup.m_coins.Clear();
        var done = 0;
        popup.SetCallback(() => done++);
        Seconds(1.55f); // the burst is over and the first coins have landed
        Assert.InRange(popup.Paid, flight ? 1 : 0, give - 1 + (flight ? 0 : 1));
        switch (cut)
        {
            case Cut.BackKey:
                BackManager.PressBack();
                BackManager.PressBack();
                break;
            case Cut.Tap:
                Engine.Step(Ui.Tap(Ui.ScreenCenter(popup.Node.Find("Skip")!)));
                break;
            case Cut.Closed: popup.Close(); break;
            case Cut.TweensKilled: Tweens.KillAll(); break;
            case Cut.Destroyed: Node.DestroyNow(popup.Node); break;
        }
        Seconds(3);
        Assert.Equal(coins + give, Static.Instance.s_coinCount);
        Assert.Equal(coins + give, StoredValues.ReadInt(PrefKeys.CoinCount, "-1"));
        Assert.Equal(1, done);
        Assert.False(Popups.m_popupGetFreeCoin!.ActiveSelf && cut != Cut.Destroyed);
    }

    [Theory]
    [InlineData(0, "board/Item_1", 5, 0)]
    [InlineData(2, "board/Item_3", 5, 2)]
    [InlineData(3, "board/Coin", 5000, 3)]
    [InlineData(-1, null, 5, -1)]
    [InlineData(4, null, 5, -1)]
    [InlineData(99, null, 5, -1)]
    public void The_reservation_reward_pays_its_remote_reward_once_and_a_bad_index_shows_and_pays_nothing(
        int index, string? picture, int count, int paidIndex)
    {
        Remote(("ADVANCED_RESERVATION_ITEM", index), ("ADVANCED_RESERVATION_COUNT", count));
        var before = Counters();
        var calls = 0;
        var popup = PopupController.Open<PopupAdvancedReservation>(Popups.m_popupAdvancedReservation)!;
        popup.m_callback = () => calls++;
        Frames(1);
        Assert.Equal(picture != null, popup.m_imageItem!.Node.ActiveSelf);
        if (picture != null) Assert.Equal(picture, popup.m_imageItem.Sprite!.Name);
        Assert.Equal(picture != null ? RewardTable.PlusText(count) : "", TextOf(popup.m_textItemCount));

        popup.OnGetBonus();
        popup.OnGetBonus();
        Seconds(4); // the coins fly in and the free-coin popup closes this one
        var paid = new int[4];
        if (paidIndex >= 0) paid[paidIndex] = count;
        Assert.Equal(paid, Minus(Counters(), before));
        Assert.True(GameData.Instance.IsGetReservationReward);
        Assert.Equal(1, calls);
        Assert.False(Popups.m_popupAdvancedReservation!.ActiveSelf);
        Assert.False(Popups.m_popupGetFreeCoin!.ActiveSelf);
    }

    [Fact]
    public void The_result_video_pays_its_coins_through_the_free_coin_popup_once_and_the_offer_goes()
    {
        var popup = Win(1);
        Frames(1);
        var coins = Static.Instance.s_coinCount;
        Ads();
        popup.OnGetFreeCoin();
        popup.OnGetFreeCoin();
        Watch(6);
        Assert.False(popup.m_buttonFreeCoin!.ActiveSelf);
        popup.OnGetFreeCoin();
        Watch(3);
        Assert.Equal(coins + 100, Static.Instance.s_coinCount);
        Assert.False(Popups.m_popupGetFreeCoin!.ActiveSelf);
    }
}
