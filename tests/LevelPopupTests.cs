/*
 * Tests the popups shown over a level, in two settings. LevelPopupTests builds only the popup
 * controller and sets the static rules by hand, so each popup's texts, payments, timing and back
 * button are seen without a board. LevelPopupGoalTests loads a scene with board and controller
 * together and follows the goal banner until the level opens. Each popup lives in a container node
 * on the controller: opening switches the container on, closing switches it off, and the popup
 * itself is the container's first child. Time moves only through Frames() and Seconds(), so the
 * checks stand just before and just after a moment.
 */
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The popups over a running level, on their own over the popup layer.</summary>
public sealed class LevelPopupTests : FoundationFixture
{
    private readonly PopupController _popups;

    public LevelPopupTests() => _popups = PopupTemplates.BuildController();

    private static string TextOf(IText? text) => Assert.IsAssignableFrom<IText>(text).Text;

    /// <summary>
    /// Fills the goal rules as a loaded level would, one argument for each sub-board. The four
    /// lists of a sub-board are parallel, an index meaning the same goal in each, so they must grow
    /// together.
    /// </summary>
    private static void Goals(params (int Id, int Count)[][] maps)
    {
        var rules = Static.Instance.s_missionSetting;
        rules.InitMissionData(maps.Length);
        rules.m_mapCount = maps.Length;
        for (var m = 0; m < maps.Length; m++)
            foreach (var (id, count) in maps[m])
            {
                rules.m_missionIds[m].Add(id);
                rules.m_missionQuantities[m].Add(count);
                rules.m_missionMakeCounts[m].Add(0);
                rules.m_missionSprites[m].Add(Resources.LoadSprite($"board/goal_{id}"));
            }
    }

    /// <summary>
    /// The price is 200: exactly 200 coins is enough and leaves 0, 450 leaves 250, and 199 buys
    /// nothing and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(450, 250, true)]
    [InlineData(199, 199, false)]
    public void A_continue_is_paid_only_with_enough_coins_and_buys_five_moves(int coins, int left, bool bought)
    {
        Static.Instance.s_coinCount = coins;
        // All 20 moves are used up, the state in which a continue is offered. Buying raises the
        // limit to 25 and leaves the count of moves made alone.
        Static.Instance.s_missionSetting.m_limitMoveCount = 20;
        Static.Instance.s_missionSetting.m_moveCount = 20;
        var popup = PopupController.Open<PopupContinue>(_popups.m_popupContinue)!;
        Frames(1);
        Assert.Equal(coins.ToString(), TextOf(popup.m_textCoin));
        Assert.Equal("200", TextOf(popup.m_textNeedCoin));

        popup.Continue();
        Assert.Equal(left, Static.Instance.s_coinCount);
        Assert.Equal(bought ? 25 : 20, Static.Instance.s_missionSetting.m_limitMoveCount);
        Assert.Equal(bought, popup.IsDestroyed);
        // The new balance must be in the stored values at once, not just in memory; the default of
        // -1 makes a missing entry fail the check.
        if (bought) Assert.Equal(left, StoredValues.ReadInt(PrefKeys.CoinCount, "-1"));
        Assert.Equal(!bought, _popups.m_popupShop!.ActiveSelf); // too few coins: the shop opens over it
    }

    [Fact]
    public void Refusing_the_continue_opens_the_failure_popup_with_one_widget_per_goal_id_quantities_added()
    {
        // Goal 1 is in both sub-boards, so its widget shows 3 + 5 = 8. Widgets keep the order in
        // which the ids first appear: 100, 1, 51.
        Goals([(100, 4), (1, 3)], [(1, 5), (51, 2)]);
        PopupController.Open<PopupContinue>(_popups.m_popupContinue)!.ShowMissionFailed();
        Assert.False(_popups.m_popupContinue!.ActiveSelf);
        var failed = Assert.IsType<PopupFailed>(_popups.m_popupFailed!.Transform.GetChild(0).Node.Get<PopupFailed>());
        Frames(1);

        var widgets = failed.m_missionParent!.Node.GetAllInChildren<MissionObject>();
        Assert.Equal([(100, "4"), (1, "8"), (51, "2")], widgets.Select(w => (w.m_missionId, TextOf(w.m_textMissionCount))));
        // The merged widget takes its picture from the goal's first appearance, entry 1 of
        // sub-board 0.
        Assert.Same(Static.Instance.s_missionSetting.m_missionSprites[0][1], widgets[1].m_imageMission!.Sprite);
        Assert.All(widgets, w => Assert.Equal(MissionPrefabType.End, w.m_prefabType));
        // The drawn booster is stored and shown on its button.
        Assert.NotEqual(BlockType.None, failed.RandomItemType);
        Assert.NotNull(failed.RandomSprite);
        Assert.Same(failed.RandomSprite, failed.m_buttonRandomItem!.Find("Booster")!.Get<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(99, BlockType.LineH, 0)]
    [InlineData(65, BlockType.LineH, 0)]
    [InlineData(64, BlockType.LineV, 0)]
    [InlineData(30, BlockType.LineV, 0)]
    [InlineData(29, BlockType.Bomb, 1)]
    [InlineData(10, BlockType.Bomb, 1)]
    [InlineData(9, BlockType.Star, 2)]
    [InlineData(0, BlockType.Star, 2)]
    public void The_replay_booster_is_drawn_mostly_lines_then_bombs_then_colour_bombs(int roll, BlockType type, int picture) =>
        Assert.Equal((type, picture), PopupFailed.RandomItemFor(roll));

    [Fact]
    public void The_bonus_time_banner_calls_back_once_it_has_played_and_goes()
    {
        var calls = 0;
        PopupController.Open<PopupBonusTime>(_popups.m_popupBonusTime)!.ShowBonusTime(() => calls++);
        // Stops 0.2 s short of the end, then runs 0.3 s more: the callback may come neither early
        // nor twice, and the container must be off by then.
        Seconds(LevelPopupTemplates.BonusTimeSeconds - 0.2f);
        Assert.Equal(0, calls);
        Seconds(0.3f);
        Assert.Equal(1, calls);
        Assert.False(_popups.m_popupBonusTime!.ActiveSelf);
    }

    [Fact]
    public void The_reshuffle_notice_appears_and_calls_back_after_a_pause_then_fades_away()
    {
        var calls = 0;
        var popup = PopupController.Open<PopupShuffling>(_popups.m_popupSuffling)!;
        popup.ShowShuffling(() => calls++);
        Seconds(PopupShuffling.ShowAfter - 0.1f);
        // Until the pause is over the notice is fully transparent although its container is
        // already on.
        Assert.Equal((0, 0f), (calls, popup.m_canvasGroup!.Alpha));
        Seconds(0.15f);
        // The callback comes as the notice appears, not when it has faded, so the caller can act
        // while the notice is on screen.
        Assert.Equal(1, calls);
        Assert.True(popup.m_canvasGroup.Alpha > 0.5f);
        Seconds(PopupShuffling.FadeSeconds + 0.1f);
        Assert.False(_popups.m_popupSuffling!.ActiveSelf);
    }

    [Fact]
    public void The_five_moves_notice_plays_its_animation_once_and_goes()
    {
        PopupController.Open<Popup5Move>(_popups.m_popup5Move);
        // This notice has no callback; its container switching off is the only sign that the
        // animation has ended.
        Seconds(LevelPopupTemplates.Move5Seconds - 0.2f);
        Assert.True(_popups.m_popup5Move!.ActiveSelf);
        Seconds(0.3f);
        Assert.False(_popups.m_popup5Move.ActiveSelf);
    }

    /// <summary>Which popup, and whether its back-key button puts it away.</summary>
    public static TheoryData<string, bool> BackKeyCases => new()
    {
        { nameof(PopupController.m_popupGet3Move), true },
        { nameof(PopupController.m_popup5Move), true },
        { nameof(PopupController.m_popupBonusTime), false },
        { nameof(PopupController.m_popupSuffling), false },
        { nameof(PopupController.m_popupContinue), true },
        { nameof(PopupController.m_popupFailed), true },
        { nameof(PopupController.m_popupMissionGoal), true },
        { nameof(PopupController.m_popupItemLine), true },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_presses_each_popups_back_button(string container, bool closes)
    {
        // The cases carry the field's name, because the container nodes exist only once a
        // controller has been built for the test; reflection finds the node on this one.
        var node = (Node)typeof(PopupController).GetField(container)!.GetValue(_popups)!;
        var popup = PopupController.Open<PopupCommon>(node)!;
        Seconds(PopupMissionGoal.MoveSeconds + 0.1f); // the goal banner refuses the key while it drops in
        var presses = 0;
        Assert.NotNull(popup.m_button);
        // An extra handler counts the presses beside the popup's own, so popups that stay open can
        // still be shown to have received the key.
        popup.m_button!.OnClick += () => presses++;

        Assert.True(BackManager.PressBack());
        Seconds(1.1f); // the goal banner slides out
        Assert.Equal(1, presses);
        Assert.Equal(!closes, node.ActiveSelf);
        // Backing out of the continue offer counts as refusing it, so the failure popup has to
        // follow.
        if (container == nameof(PopupController.m_popupContinue)) Assert.True(_popups.m_popupFailed!.ActiveSelf);
    }
}

/// <summary>The goal banner at the start of a real level, and how it hands the level to the player.</summary>
public sealed class LevelPopupGoalTests : FoundationFixture
{
    private readonly PuzzleManager _board;
    private readonly PopupController _popups;

    public LevelPopupGoalTests()
    {
        // The scene builder makes the board first and the controller with it, so loading the scene
        // sets both static instances that are read below.
        SceneManager.Register("Level", () =>
        {
            BoardScene.Build();
            PopupTemplates.BuildController();
        });
        SceneManager.LoadNow("Level");
        _board = PuzzleManager._instance!;
        _popups = PopupController.Instance!;
        Frames(2);
    }

    /// <summary>Starts a level of two sub-boards sharing one goal, the second with one more, and waits for the banner.</summary>
    private PopupMissionGoal StartLevel(int level)
    {
        // Goal 100 is added to the second sub-board alone, to all three parallel lists; the banner
        // must show it beside the goal the two share.
        var data = GalleryLevels.Mixed(2);
        data.MapData[1].Ids.Add(100);
        data.MapData[1].Counts.Add(7);
        data.MapData[1].Makes.Add(0);
        Static.Instance.s_currentLevel = level;
        // The level is handed over as text through the static save slot, so it must be set before
        // StartGame.
        Static.Instance.s_saveMapData = LevelFile.Write(data);
        _board.StartGame(false, null, BlockType.None);
        // Waits for the banner instead of a fixed time, but gives up after 1200 frames so that a
        // banner that never comes cannot hang the test.
        for (var i = 0; i < 60 * 20 && !_popups.m_popupMissionGoal!.ActiveSelf; i++) Frames(1);
        var popup = _popups.m_popupMissionGoal!.Transform.GetChild(0).Node.Get<PopupMissionGoal>()!;
        Frames(1);
        return popup;
    }

    /// <summary>
    /// Level 1 is the case that leads into the tutorial; level 12 goes straight to play.
    /// </summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(1, true)]
    public void A_tap_after_the_banner_arrives_takes_it_away_and_opens_the_board_or_the_tutorial(int level, bool tutorial)
    {
        var popup = StartLevel(level);
        var widgets = popup.m_missionParent!.Node.GetAllInChildren<MissionObject>();
        Assert.Equal([(1, "40"), (100, "7")], widgets.Select(w => (w.m_missionId, w.m_textMissionCount!.Text)));
        // Despite its name, m_isDraging being true here means that the board does not take the
        // player's input yet.
        Assert.True(_board.m_isDraging);

        popup.ClosePopup(); // still dropping in: refused
        Seconds(PopupMissionGoal.MoveSeconds);
        Assert.False(popup.IsMoving);
        popup.ClosePopup();
        Assert.True(popup.IsMoving);
        // Allows twice the slide time plus a little, enough for the banner to leave and the board
        // to be released.
        Seconds(2 * PopupMissionGoal.MoveSeconds + 0.1f);
        Assert.False(_popups.m_popupMissionGoal!.ActiveSelf);

        Assert.Equal(tutorial, _popups.m_popupTutorial!.ActiveSelf);
        // The board stays closed under the tutorial and opens only after the tutorial's own
        // OnClose.
        Assert.Equal(tutorial, _board.m_isDraging);
        if (!tutorial) return;
        _popups.m_popupTutorial.Transform.GetChild(0).Node.Get<PopupTutorial>()!.OnClose();
        Frames(1); // the board opens once its arrows are prepared
        Assert.False(_board.m_isDraging);
    }

    [Fact]
    public void Left_alone_the_banner_leaves_by_itself_and_refuses_taps_on_its_way_out()
    {
        var popup = StartLevel(12);
        // Just past the moment the banner starts to leave by itself. A tap now must not cut the
        // motion short, so the container is still on and the board still closed.
        Seconds(PopupMissionGoal.LeaveAt + 0.1f);
        popup.ClosePopup();
        Assert.True(_popups.m_popupMissionGoal!.ActiveSelf);
        Assert.True(_board.m_isDraging);
        Seconds(PopupMissionGoal.MoveSeconds + 0.1f);
        Assert.False(_popups.m_popupMissionGoal.ActiveSelf);
        Assert.False(_board.m_isDraging);
    }

    [Fact]
    public void Closing_the_booster_overlay_puts_the_chosen_booster_back()
    {
        // The item is selected before its overlay opens, as in play; closing with the back key has
        // to clear the selection too, or the next touch would still use the booster.
        _board.SelectItem(ItemType.Line);
        PopupController.Open<PopupItem>(_popups.m_popupItemLine);
        Frames(1);
        Assert.True(BackManager.PressBack());
        Assert.Equal(ItemType.None, _board.m_selectedItem);
        Assert.False(_popups.m_popupItemLine!.ActiveSelf);
    }

    [Fact]
    public void The_three_moves_reward_counts_only_at_rest_and_then_its_popup_starts_the_level()
    {
        var popup = StartLevel(12);
        popup.OnGet3MovesRewarded(); // while dropping in: nothing granted
        Seconds(PopupMissionGoal.MoveSeconds);
        Assert.False(popup.IsMoving);
        // At rest the reward is accepted: the banner slides out and the reward popup takes its
        // place, with the board still closed until that popup is confirmed.
        popup.OnGet3MovesRewarded();
        Seconds(2 * PopupMissionGoal.MoveSeconds + 0.1f);
        Assert.False(_popups.m_popupMissionGoal!.ActiveSelf);
        Assert.True(_popups.m_popupGet3Move!.ActiveSelf);
        Assert.True(_board.m_isDraging);

        var rules = Static.Instance.s_missionSetting;
        // Read before the reward is confirmed. The three moves are checked only after the picture
        // has landed, when the limit must be exactly 3 higher.
        var limit = rules.m_limitMoveCount;
        _popups.m_popupGet3Move.Transform.GetChild(0).Node.Get<PopupGet3Move>()!.OnGet3Move();
        Assert.False(_popups.m_popupGet3Move.ActiveSelf);
        Frames(1);
        Assert.False(_board.m_isDraging);
        Assert.True(_board.m_imageGet3Move!.Node.ActiveSelf);
        Seconds(1.1f); // the picture grows, then flies onto the moves counter
        Assert.False(_board.m_imageGet3Move.Node.ActiveSelf);
        Assert.Equal(limit + 3, rules.m_limitMoveCount);
    }

    /// <summary>The level is left while the three extra moves or a rewarded special are still on their way: by the
    /// back button, whose screen change stops every motion before the board is reset, or by a reset alone (a replay).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_picture_under_way_when_the_level_is_left_goes_with_it_and_pays_nothing_to_the_next(bool killed)
    {
        StartLevel(12).ClosePopup();
        Seconds(PopupMissionGoal.MoveSeconds + 0.1f);
        // Puts two rewards in flight at once, each with its own picture, so both paths are covered
        // by one reset.
        _board.Set3MoreMoveCount();
        _board.SetRandomItemBlock(BlockType.Bomb, null);
        Seconds(0.3f); // both pictures are growing
        var pictures = new[] { _board.m_imageGet3Move!, _board.m_spriteItem! };
        Assert.All(pictures, p => Assert.True(p.Node.ActiveSelf));

        // Killing the motions also drops whatever they would have done at their end, so the reset
        // itself has to hide the pictures.
        if (killed) Tweens.KillAll();
        _board.Reset();
        // Taken after the reset, so it is the next level's limit; a late payment would raise it.
        var limit = Static.Instance.s_missionSetting.m_limitMoveCount;
        // Longer than a whole reward takes to hold and fly, so a motion that outlived the reset
        // would have paid by now.
        Seconds(PuzzleManager.RewardHold + PuzzleManager.RewardFlight + 0.5f);
        Assert.All(pictures, p => Assert.False(p.Node.ActiveSelf, $"{p.Node.Name} stays over the next level"));
        Assert.Equal(limit, Static.Instance.s_missionSetting.m_limitMoveCount);
    }
}
