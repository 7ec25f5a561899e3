using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tests;

/// <summary>One player's story on the whole game, launched as the desktop launches it and driven through the real
/// screens' buttons: from the first launch to a restart on a profile restored from the cloud.</summary>
public sealed class PlayerStoryTests : ServicesFixture
{
    private HeadlessDriver _driver = null!;
    private HeadlessHost _host = null!;

    private static PopupController Popups => PopupController.Instance!;
    private static ObjectManager Objects => ObjectManager.Instance!;
    private static PuzzleManager Board => PuzzleManager.Instance!;
    private static Static State => Static.Instance;

    /// <summary>A launch on the data folder: a new engine, the configuration, the preference file, the start-up scene.
    /// Consent is due, as for a player in a country that asks for it.</summary>
    private void Launch()
    {
        Engine.Reset();
        KestrovaSettings.Forget();
        _host = new HeadlessHost(DataFolder, FoundationFixture.ContentFolder);
        _host.Services.SystemLanguage = Consent.KoreanLanguage;
        AppConfig.Current = AppConfig.Load(FoundationFixture.ContentFolder, DataFolder);
        _driver = new HeadlessDriver(_host, 11);
        PrefsFile.Open(DataFolder);
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
        _driver.Step(2);
    }

    private void Quit()
    {
        Engine.Quit();
        Engine.Reset();
    }

    private void Until(Func<bool> condition, string what, float seconds = 20) =>
        Assert.True(_driver.WaitUntil(condition, seconds), $"{what} within {seconds} s");

    /// <summary>Taps the active button of that name under a node (the whole game when none), then lets it act.</summary>
    private void Press(string name, Node? under = null, float wait = 0.5f)
    {
        var buttons = under != null ? under.GetAllInChildren<Button>() : SceneManager.FindAll<Button>();
        var button = buttons.FirstOrDefault(b => b.Node.Name == name && b.Node.ActiveInHierarchy && b.Interactable);
        Assert.True(button != null, $"a button {name} to press");
        _driver.Tap(Ui.ScreenCenter(button!.Node));
        _driver.Wait(wait);
    }

    private static bool Open(Node? popup) => popup is { ActiveInHierarchy: true };

    private bool InGame => SceneManager.ActiveScene.Name == GameScene.SceneName && ObjectManager.Instance != null &&
                           PopupController.Instance != null;

    /// <summary>The consent, when it is asked: both terms agreed to. Whether it was asked. It is asked over the title
    /// of the game scene, never during the start-up.</summary>
    private bool GiveConsent()
    {
        var askedEarly = false;
        Until(() =>
        {
            askedEarly |= !InGame && SceneManager.FindFirst<StipulationPopup>() != null;
            return InGame && Open(Popups.m_popupMainImage);
        }, "the title");
        Assert.False(askedEarly, "the consent is not asked before the title");
        if (SceneManager.FindFirst<StipulationPopup>() is not { Node.ActiveInHierarchy: true } consent) return false;
        Press("Agree", consent.Node.Find("Dialog/Body/Term1") ?? consent.Node);
        if (consent.Node.ActiveInHierarchy) Press("Agree", consent.Node.Find("Dialog/Body/Term2") ?? consent.Node);
        return true;
    }

    /// <summary>The title's play button, then the map.</summary>
    private void PassTitle()
    {
        Until(() => InGame && Open(Popups.m_popupMainImage), "the title");
        Press("UI_Play", Popups.m_popupMainImage, 2);
        Until(() => !Open(Popups.m_popupMainImage), "the map");
    }

    /// <summary>The map's big play button, up to the board at rest with the level's popups closed.</summary>
    private void PlayCurrentLevel(int level)
    {
        Press("UI_Level", Objects.m_canvasMap, 2);
        Until(() => Objects.m_canvasGame!.ActiveSelf && !Objects.IsSwitching, "the board");
        Assert.Equal(level, State.s_currentLevel);
        for (var i = 0; i < 10 && !BoardReady(); i++)
        {
            if (Open(Popups.m_popupTutorial))
                Press(Popups.m_popupTutorial!.GetAllInChildren<PopupTutorial>()[0].m_button!.Node.Name, Popups.m_popupTutorial);
            _driver.Wait(1);
        }
        Assert.True(BoardReady(), "the board waits for the player");
    }

    private static bool BoardReady() => !Open(Popups.m_popupTutorial) && !Open(Popups.m_popupMissionGoal) &&
                                        !Board.m_isDraging && !Board.m_isRunningCoroutine;

    private void TapCell(int x, int y)
    {
        var world = Board.m_tiles[y][x]!.Transform.Position;
        _driver.Tap(_driver.WorldToPixel(new Vector2(world.X, world.Y)));
    }

    private (int X, int Y) SomePiece()
    {
        for (var y = 0; y < Board.m_boardSizeV; y++)
            for (var x = 0; x < Board.m_boardSizeH; x++)
                if (Board.m_tiles[y][x] != null && Board.m_blocks[y][x] is { m_blockType: BlockType.None, m_blockIndex: >= 0 }) return (x, y);
        throw new InvalidOperationException("no plain piece on the board");
    }

    private Node Tray(string booster) => ((CanvasGame)Board.m_canvasGame!).Node.Find($"Bottom/Tray/{booster}")!;

    /// <summary>The hammers held, as the map's counter and the tray's badge show them.</summary>
    private (string Map, string Tray) Hammers() =>
        (Objects.m_canvasMap!.Find("Top/Boosters/Hammer/Amount")!.Get<Label>()!.Text,
            Tray("Hammer").Find("Badge/Count")!.Get<Label>()!.Text);

    [Fact]
    public void A_player_from_the_first_launch_to_a_restart_on_a_profile_restored_from_the_cloud()
    {
        // First launch: the title with the consent over it, then the daily bonus.
        Launch();
        Assert.True(GiveConsent());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.StipulationAllowed));
        PassTitle();
        var wallet = Wallet();
        Until(() => Open(Popups.m_popupBonus), "the daily bonus");
        Press("UI_Collect", Popups.m_popupBonus, 2);
        Until(() => !Open(Popups.m_popupBonus), "the bonus collected");
        Assert.NotEqual(wallet, Wallet()); // coins or a booster, as drawn
        Assert.Equal(Wallet(), MapCounters()); // the map's counters show what the bonus gave

        // A win with stars and coins. The score is raised on the HUD rather than played out move by move.
        PlayCurrentLevel(1);
        var coins = State.s_coinCount;
        WinWithAllStars();
        var hud = (CanvasGame)Board.m_canvasGame!;
        Assert.Equal(3, State.s_levelStars[0]);
        Assert.True(State.s_coinCount > coins, "new stars pay coins");
        Assert.Equal(2, State.s_bestLevel);
        var result = hud.Node.GetAllInChildren<PopupComplete>().Single();
        Press("Map", result.Node, 2);
        Until(() => Objects.m_canvasMap!.ActiveSelf && !Objects.IsSwitching, "the map after the win");

        // A loss with a paid continue: the moves run out and five more are bought with coins.
        PlayCurrentLevel(2);
        var rules = State.s_missionSetting;
        rules.m_moveCount = rules.m_limitMoveCount - 1;
        State.s_coinCount = Math.Max(State.s_coinCount, 500); // enough for the offer, whatever the bonus drew
        coins = State.s_coinCount;
        MakeAMove();
        Until(() => Open(Popups.m_popupContinue), "the continue offer");
        var price = Popups.m_popupContinue!.GetAllInChildren<PopupContinue>().Single().m_needCoin;
        var limit = rules.m_limitMoveCount;
        Press("UI_Continue", Popups.m_popupContinue, 1);
        Assert.Equal(coins - price, State.s_coinCount);
        Assert.Equal(limit + 5, rules.m_limitMoveCount);
        Until(BoardReady, "the board after the continue");

        // A booster used up, bought in its shop with coins, and used again.
        State.s_item1Count = 1; // the daily bonus may have drawn hammers
        Press("Hammer", Tray("Hammer").Parent);
        var (x, y) = SomePiece();
        TapCell(x, y);
        Until(BoardReady, "the hammer's blow");
        Assert.Equal(0, State.s_item1Count);
        Assert.Equal(("0", "0"), Hammers());
        coins = State.s_coinCount;
        Press("Hammer", Tray("Hammer").Parent);
        Until(() => Open(Popups.m_popupShopHammer), "the hammer's shop");
        Press("UI_Buy", Popups.m_popupShopHammer, 1);
        Assert.Equal(3, State.s_item1Count);
        Assert.Equal(("3", "3"), Hammers());
        Assert.True(State.s_coinCount < coins, "the boosters cost coins");
        Press("Hammer", Tray("Hammer").Parent);
        (x, y) = SomePiece();
        TapCell(x, y);
        Until(BoardReady, "the second hammer's blow");
        Assert.Equal(2, State.s_item1Count);
        Assert.Equal(("2", "2"), Hammers());

        // The level is won with every star, which fills the gift stars: the result's gift box opens and is claimed.
        WinWithAllStars();
        Assert.True(State.s_getStarCount >= State.s_rewardStarCount, "the gift stars are full");
        var result2 = hud.Node.GetAllInChildren<PopupComplete>().Single();
        Press("GiftBox", result2.Node, 1);
        Until(() => Open(Popups.m_popupStarGiftBox), "the gift box");
        var before = Wallet();
        Press("UI_Claim", Popups.m_popupStarGiftBox, 3);
        Until(() => !Open(Popups.m_popupStarGiftBox), "the gift box claimed", 10);
        Assert.NotEqual(before, Wallet());
        Assert.True(State.s_getStarCount < State.s_rewardStarCount, "the claim spends the gift stars");
        Press("Map", result2.Node, 2);
        Until(() => Objects.m_canvasMap!.ActiveSelf && !Objects.IsSwitching, "the map after the second win");

        // Ads-free, from the map's button.
        Press("Button", Objects.m_buttonNoAds, 1);
        Until(() => Open(Popups.m_popupNoAds), "the ads-free offer");
        Press("UI_ShopGet", Popups.m_popupNoAds, 1);
        Assert.True(GameData.Instance.IsAdsFree);
        Assert.False(Objects.m_buttonNoAds!.ActiveSelf);

        // The progress saved to the cloud from the settings.
        var kept = Progress();
        Press("Settings", Objects.m_canvasMap, 1);
        Until(() => Open(Popups.m_popupSetting), "the settings");
        Press("UI_CloudSave", Popups.m_popupSetting, 2);
        Assert.True(File.Exists(Path.Combine(DataFolder, "saved-game.json")), "a saved game in the cloud");

        // The preferences are wiped, as when the player clears the app's data: the next launch is a first launch.
        Quit();
        foreach (var file in Directory.GetFiles(DataFolder, "prefs.json*")) File.Delete(file);
        Launch();
        Assert.True(GiveConsent());
        PassTitle();
        if (Open(Popups.m_popupBonus)) Press("UI_Collect", Popups.m_popupBonus, 2);
        Assert.Equal(1, State.s_bestLevel);

        // The cloud load brings the progress back and starts the game again.
        Press("Settings", Objects.m_canvasMap, 1);
        Until(() => Open(Popups.m_popupSetting), "the settings");
        Press("UI_CloudLoad", Popups.m_popupSetting, 1);
        Until(() => SceneManager.ActiveScene.Name == Splash.SceneName, "the game starting again");
        Assert.False(GiveConsent());
        PassTitle();
        // Not yet in the game: a bought ads-free comes back from the store's record of purchases, which nothing
        // restores after the preferences are wiped, and the cloud record does not carry it.
        Assert.Equal(kept.Replace("ads-free True", "ads-free False", StringComparison.Ordinal), Progress());
        kept = Progress();

        // A restart finds everything in place.
        Quit();
        Launch();
        Assert.False(GiveConsent());
        PassTitle();
        Assert.Equal(kept, Progress());
        Assert.Equal(3, State.s_levelStars[1]);
    }

    private static (int, int, int, int) Wallet() =>
        (State.s_coinCount, State.s_item1Count, State.s_item2Count, State.s_item3Count);

    /// <summary>The coins and the three boosters as the map's counters show them.</summary>
    private static (int, int, int, int) MapCounters()
    {
        var top = Objects.m_canvasMap!.Find("Top")!;
        int Shown(string path) => int.Parse(top.Find(path)!.GetAllInChildren<Label>().Single().Text);
        return (Shown("Coins/Amount"), Shown("Boosters/Hammer/Amount"), Shown("Boosters/Line/Amount"),
            Shown("Boosters/ColourBomb/Amount"));
    }

    /// <summary>What the player has earned, in one value to compare across launches.</summary>
    private static string Progress()
    {
        var s = Static.Instance;
        s.LoadUserData();
        return $"best {s.s_bestLevel}, coins {s.s_coinCount}, boosters {s.s_item1Count}/{s.s_item2Count}/{s.s_item3Count}, " +
               $"stars {string.Join(",", s.s_levelStars.Take(3))}, ads-free {GameData.Instance.IsAdsFree}";
    }

    /// <summary>Every star on the HUD and the level won; the result popup shown.</summary>
    private void WinWithAllStars()
    {
        var hud = (CanvasGame)Board.m_canvasGame!;
        hud.SetStarBar(1_000_000);
        Board.ShowPopupComplete();
        Until(() => hud.Node.GetAllInChildren<PopupComplete>().Count > 0, "the result");
        _driver.Wait(3);
    }

    /// <summary>A swap that the board takes, tried around the hinted groups as a player tries them.</summary>
    private void MakeAMove()
    {
        var moves = State.s_missionSetting.m_moveCount;
        (int X, int Y)[] ways = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        foreach (var cell in Board.m_matchedBlocks.SelectMany(g => g).ToList())
            foreach (var (dx, dy) in ways)
            {
                var world = Board.m_tiles[(int)cell.Y][(int)cell.X]!.Transform.Position;
                var from = _driver.WorldToPixel(new Vector2(world.X, world.Y));
                _driver.Drag(from, from + new Vector2(dx, -dy) * 40);
                Until(() => !Board.m_isRunningCoroutine, "the turn's end");
                _driver.Wait(0.5f);
                if (State.s_missionSetting.m_moveCount > moves) return;
            }
        Assert.Fail("no swap was taken");
    }
}
