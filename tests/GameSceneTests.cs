using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>The game scene walked as a player does, through taps and the back key: title, map, a level, its end and
/// the map again; levels that cannot start; taps and back keys that land while the screen changes.</summary>
public sealed class GameSceneTests : FoundationFixture
{
    private const float FullSwitch = 1.1f;

    public GameSceneTests()
    {
        GameScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        Frames(2);
    }

    private static ObjectManager Objects => ObjectManager.Instance!;
    private static PuzzleManager Board => PuzzleManager.Instance!;
    private static PopupController Popups => PopupController.Instance!;
    private static bool OnMap => Objects.m_canvasMap!.ActiveSelf && !Objects.m_canvasGame!.ActiveSelf;

    private static void Tap(Node node) => Engine.Step(Ui.Tap(Ui.ScreenCenter(node)));

    private static void Back() => Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Back), new InputEvent(InputKind.KeyUp, Key: Key.Back)]);

    /// <summary>The level's tutorial, when it opened, tapped away as a player does.</summary>
    private static void CloseTutorial()
    {
        if (Popups.m_popupTutorial is not { ActiveSelf: true } tutorial) return;
        Tap(tutorial.GetAllInChildren<PopupTutorial>()[0].m_button!.Node);
        Seconds(1);
        Assert.False(tutorial.ActiveSelf);
    }

    private static void PassTitle()
    {
        var title = Popups.m_popupMainImage!.Transform.GetChild(0).Node.Get<PopupMain>()!;
        Tap(title.m_playButton!.Node);
        Tap(title.m_playButton!.Node); // a second tap while the title fades changes nothing
        Seconds(CanvasMapUi.TitleFadeDelay + CanvasMapUi.TitleFadeSeconds + 0.1f);
        Assert.False(Popups.m_popupMainImage!.ActiveSelf);
        Assert.False(Indicator.Instance!.IsActive());
        // A first launch is greeted with the daily bonus, which the player collects.
        if (Popups.m_popupBonus is { ActiveSelf: true } bonus)
        {
            bonus.GetAllInChildren<PopupBonus>()[0].OnGetBonus();
            Seconds(2);
            Assert.False(bonus.ActiveSelf);
        }
    }

    /// <summary>The cell showing a level in the rows in sight.</summary>
    private static LevelCell Cell(int level) =>
        Objects.m_canvasMap!.GetAllInChildren<LevelCell>().Single(c => c.Node.ActiveInHierarchy && c.m_btnIndex == level &&
            c.m_btnLevel!.Enabled || c.m_btnIndex == level && c.Node.ActiveInHierarchy && c.m_textLevel!.Node.ActiveSelf);

    [Fact]
    public void Leaving_the_board_while_the_goal_banner_shows_closes_it_with_the_level()
    {
        PassTitle();
        Tap(Cell(1).m_btnLevel!.Node);
        Seconds(FullSwitch + 0.3f);
        var goals = Popups.m_popupMissionGoal!;
        Assert.True(goals.ActiveSelf);

        Tap(((CanvasGame)Board.m_canvasGame!).m_button!.Node);
        Seconds(FullSwitch);
        Assert.True(OnMap);
        Assert.False(goals.ActiveSelf);
    }

    [Fact]
    public void A_player_plays_a_level_from_the_title_wins_it_loses_the_next_and_finds_the_map_showing_the_progress()
    {
        Assert.True(OnMap);
        Assert.Equal(0, ScrollViewAdapterLevel.Instance!.BannerIndex);
        PassTitle();
        var first = Cell(1);
        Assert.Same(Objects.m_levelNormal, first.m_btnLevel!.Node.Get<Image>()!.Sprite);
        Assert.False(Cell(2).m_btnLevel!.Enabled); // locked
        Assert.Same(Board.FindMissionSprite(0), first.m_missionImage!.Sprite);

        Tap(first.m_btnLevel.Node);
        Seconds(FullSwitch);
        Assert.False(OnMap);
        Assert.False(Objects.IsSwitching);
        Assert.Equal(1, Static.Instance.s_currentLevel);
        Assert.NotEmpty(Static.Instance.s_missionSetting.m_missionIds[0]);
        CloseTutorial();

        // Every star reached, then the level is won; the result popup's map button leads home.
        var hud = (CanvasGame)Board.m_canvasGame!;
        hud.SetStarBar(1_000_000);
        Board.ShowPopupComplete();
        Seconds(3); // the result popup opens over the board; its map button leads home
        var result = hud.Node.GetAllInChildren<PopupComplete>().Single();
        result.BackToLevel();
        Seconds(FullSwitch);
        Assert.True(OnMap);
        Assert.False(Board.m_mapObjects[0].Node.ActiveSelf);
        Assert.Equal(2, Static.Instance.s_bestLevel);
        Assert.Same(Objects.m_levelComplete, Cell(1).m_btnLevel!.Node.Get<Image>()!.Sprite);
        Assert.Same(Objects.m_spriteStars[3], Cell(1).m_imageStars!.Sprite);
        Assert.True(Cell(2).m_btnLevel!.Enabled);

        // The big play button starts the current level; it is lost, and the failure popup's map button leads home.
        var play = Objects.m_canvasMap!.GetAllInChildren<LevelButton>().Single();
        // Leaving the board killed its tweens, but not the map's own endless pulse.
        Assert.True(Tweens.IsTweening(play.m_buttonPlay!.Transform), "the play button stopped pulsing");
        Assert.Equal(GameUi.LevelTitle(2), play.m_textLevel!.Text);
        Tap(play.m_buttonPlay!.Node);
        Seconds(FullSwitch);
        Assert.Equal(2, Static.Instance.s_currentLevel);
        PopupController.Open<PopupFailed>(Popups.m_popupFailed)!.BackToLevel();
        Seconds(FullSwitch);
        Assert.True(OnMap);
        Assert.Equal(2, Static.Instance.s_bestLevel);
        Assert.Same(Objects.m_levelNormal, Cell(2).m_btnLevel!.Node.Get<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_is_refused_from_the_moment_a_hammer_meets_the_last_goal_until_the_win_is_recorded(bool backKey)
    {
        PassTitle();
        Assert.True(LevelCell.StartLevel(12));
        Seconds(FullSwitch + PopupMissionGoal.MoveSeconds);
        Popups.m_popupMissionGoal!.GetAllInChildren<PopupMissionGoal>().Single().ClosePopup();
        Seconds(2 * PopupMissionGoal.MoveSeconds + 0.1f);
        CloseTutorial();
        for (var i = 0; i < 60 * 10 && Board.m_isDraging; i++) Frames(1);
        Assert.False(Board.m_isDraging, "input never opened");
        // One piece of one colour is all the level still wants: the hammer's piece is its last goal.
        var rules = Static.Instance.s_missionSetting;
        var cell = Enumerable.Range(0, 81).Select(i => new Vector2(i % 9, i / 9))
            .First(c => Board.m_blocks[(int)c.Y][(int)c.X] is { m_blockType: BlockType.None, m_obstacle.m_isInit: false, m_blockIndex: < 9 });
        var goal = Board.m_blocks[(int)cell.Y][(int)cell.X]!.m_blockIndex;
        foreach (var quantities in rules.m_missionQuantities)
            for (var k = 0; k < quantities.Count; k++) quantities[k] = 0;
        (rules.m_missionIds[0][0], rules.m_missionQuantities[0][0]) = (goal, 1);
        Static.Instance.s_item1Count = 1;
        Board.SelectItem(ItemType.Hammer);
        var world = Board.m_tiles[(int)cell.Y][(int)cell.X]!.Transform.Position;
        var at = Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), Screen.Size);
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
        for (var i = 0; i < 60 * 5 && rules.GetMissionAllCount(goal) > 0; i++) Frames(1);
        Assert.Equal(0, rules.GetMissionAllCount(goal));

        // From here on, while the pieces fall, the banner shows and the end bonus runs, leaving does nothing.
        var hud = (CanvasGame)Board.m_canvasGame!;
        var tries = 0;
        for (var i = 0; i < 60 * 30 && Static.Instance.s_bestLevel < 13; i++)
        {
            Frames(1);
            if (i % 20 != 0 || Static.Instance.s_bestLevel >= 13) continue;
            if (backKey) Back();
            else hud.BackToLevel();
            tries++;
            Assert.False(Objects.IsSwitching, $"left the won level {i} frames after its last goal");
        }
        Assert.True(tries > 5);
        Assert.Equal(13, Static.Instance.s_bestLevel);
        Assert.False(OnMap);
        Assert.False(Board.IsWinUnderWay); // the result popup takes the back key again
    }

    [Fact]
    public void The_publishers_games_show_their_pictures_and_the_maps_trophy_button_opens_the_achievement_list()
    {
        PassTitle();
        var map = Objects.m_canvasMap!;
        Assert.Equal(AdTemplates.CrossPromotionGames.Length, Objects.m_banners.Count(b => b != null));
        PopupController.Open<PopupTrevlane>(Popups.m_popupTrevlaneGame);
        Seconds(1);
        var games = Popups.m_popupTrevlaneGame!.GetAllInChildren<Button>().Where(b => b.Node.Name == "Picture");
        Assert.Equal(AdTemplates.CrossPromotionGames.Length, games.Count());
        Popups.m_popupTrevlaneGame.SetActive(false);

        var service = new SignedInGames();
        var before = GamesService.Service;
        GamesService.Service = service;
        try
        {
            var button = map.Find("Bottom/Achievements/Button")!;
            Assert.True(button.ActiveInHierarchy);
            Tap(button);
            Assert.Equal(1, service.ListsShown);
        }
        finally
        {
            GamesService.Service = before;
        }
    }

    private sealed class SignedInGames : IGamesService
    {
        public int ListsShown;
        public bool IsAuthenticated => true;
        public string PlayerName => "Player";
        public ISavedGameStore SavedGames => new OfflineGamesService();
        public void Configure(GamesServiceOptions options) { }
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) { }
        public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) { }
        public void ShowAchievementsUI() => ListsShown++;
        public void ShowLeaderboardUI(string? leaderboardId = null) { }
    }

    [Fact]
    public void A_refused_level_brings_the_map_back_with_working_buttons()
    {
        PassTitle();
        Static.Instance.s_bestLevel = 3;
        ScrollViewAdapterLevel.Instance!.UpdateItems();
        Frames(2);
        Static.Instance.s_saveMapData = """{"mapCount":2,"mapData":[{"m_id":[1],"m_ct":[3],"m_mk":[0,0]}]}""";
        Objects.ForwardToGame(false, null, BlockType.None);
        Seconds(FullSwitch);
        Assert.True(OnMap);
        Assert.False(Objects.IsSwitching);
        Assert.False(Board.m_mapObjects[0].Node.ActiveSelf);

        Tap(Cell(2).m_btnLevel!.Node);
        Seconds(FullSwitch);
        Assert.False(OnMap);
        Assert.Equal(2, Static.Instance.s_currentLevel);
    }

    [Fact]
    public void Taps_and_back_keys_during_a_screen_change_start_one_level_and_leave_nothing_covering_the_screen()
    {
        PassTitle();
        var switches = 0;
        var wasOn = false;
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frames(1);
                var on = Objects.IsSwitching;
                if (on && !wasOn) switches++;
                wasOn = on;
            }
        }

        var cell = Cell(1);
        Tap(cell.m_btnLevel!.Node);
        Watch(3);
        cell.OnClickLevel(); // a second click that gets past the overlay
        LevelCell.StartLevel(2);
        Back();
        Watch(70);
        Assert.Equal(1, switches);
        Assert.Equal(1, Static.Instance.s_currentLevel);
        Assert.False(OnMap);
        Assert.False(Popups.m_popupExit!.ActiveSelf);

        // On the board the back key first closes the level's popups (its goals, its tutorial), then goes home; a back
        // key in the middle of that change is ignored.
        for (var i = 0; i < 20 && BackManager.m_activeList.Any(b => b.Exists() && !b.m_isCanvas); i++)
        {
            Back();
            Watch(30);
        }
        Back();
        Watch(10);
        Back();
        Watch(70);
        Assert.Equal(2, switches);
        Assert.True(OnMap);
        Assert.False(Objects.m_canvaSwitch!.ActiveSelf);
        Assert.False(Popups.m_popupExit!.ActiveSelf);

        // With nothing left to press, the back key asks whether to quit.
        Back();
        Frames(1);
        Assert.True(Popups.m_popupExit!.ActiveSelf);
    }

    /// <summary>Frames as the host runs them, with the end-of-frame step that hands a closed advert back.</summary>
    private static void Watch(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Time.FrameSeconds); i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
    }

    [Fact]
    public void The_level_videos_pay_only_when_watched_three_moves_at_the_start_and_a_boosted_replay_after_a_loss()
    {
        PassTitle();
        HouseAds.Install(selfClosing: true);
        AdsManager.Instance.Touch();
        Watch(0.1f);
        Assert.True(LevelCell.StartLevel(12));
        Watch(FullSwitch + PopupMissionGoal.MoveSeconds);
        var goals = Popups.m_popupMissionGoal!.GetAllInChildren<PopupMissionGoal>().Single();
        var limit = Static.Instance.s_missionSetting.m_limitMoveCount;
        goals.OnGet3Moves();
        goals.OnGet3Moves(); // a second tap while the video plays asks for no second one
        Watch(8);
        Assert.False(Popups.m_popupMissionGoal.ActiveSelf);
        var threeMoves = Popups.m_popupGet3Move!.GetAllInChildren<PopupGet3Move>().Single();
        threeMoves.OnGet3Move();
        Watch(1.5f);
        Assert.Equal(limit + 3, Static.Instance.s_missionSetting.m_limitMoveCount);

        // The failure popup's video: a video that does not show replays nothing; a watched one restarts the level
        // with the drawn special on the board.
        var failed = PopupController.Open<PopupFailed>(Popups.m_popupFailed)!;
        Watch(0.1f);
        HouseAds.Mediation!.FailShows = true;
        failed.ReplayWithBooster();
        Watch(1);
        Assert.True(Popups.m_popupFailed!.ActiveSelf);
        HouseAds.Mediation.FailShows = false;
        Watch(4); // the failed show is reloaded
        failed.ReplayWithBooster();
        Watch(8 + FullSwitch);
        Assert.False(Popups.m_popupFailed.ActiveSelf);
        Assert.Equal(12, Static.Instance.s_currentLevel);
        Assert.True(GameData.Instance.useBooster);
        Assert.Equal(failed.RandomItemType, GameData.Instance.randomItemType);
    }

    [Fact]
    public void The_maps_buttons_reach_the_publishers_games_the_gift_box_and_the_share()
    {
        PassTitle();
        var map = Objects.m_canvasMap!;
        Tap(map.Find("Bottom/Buttons/MoreGames/Button")!);
        Frames(2);
        var games = Popups.m_popupTrevlaneGame!;
        Assert.True(games.ActiveSelf);
        var cards = games.Transform.GetChild(0).Node.Find("Dialog/Body/Games")!;
        Assert.Equal(AdTemplates.CrossPromotionGames.Length + 1, cards.Transform.ChildCount);

        // The publisher's page opens and pays the day's coins; closing the popup afterwards pays nothing more.
        var coins = Static.Instance.s_coinCount;
        Tap(cards.Find("AllGames")!);
        Seconds(4);
        Assert.Contains(Define.MoreGameUrl, System.OpenedUrls);
        Assert.Equal(coins + Objects.m_trevlaneCoinCount, Static.Instance.s_coinCount);
        games.Transform.GetChild(0).Node.Get<PopupTrevlane>()!.OnClose();
        Seconds(4);
        Assert.Equal(coins + Objects.m_trevlaneCoinCount, Static.Instance.s_coinCount);

        // Enough gift stars make the map's gift box open.
        Static.Instance.s_getStarCount = Static.Instance.s_rewardStarCount;
        map.SetActive(false);
        map.SetActive(true);
        Frames(1);
        Tap(map.GetAllInChildren<ButtonStarGiftBox>().Single().Node);
        Frames(2);
        Assert.True(Popups.m_popupStarGiftBox!.ActiveSelf);
        Popups.m_popupStarGiftBox.SetActive(false);

        Objects.m_isProcessing = false;
        Tap(map.Find("Bottom/Share/Button")!);
        Assert.True(Objects.m_isProcessing);
    }
}
