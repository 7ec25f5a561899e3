using Jellimo.Game;
using Jellimo.Headless;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>Where the screens stand beside the advertising banner, on the whole game launched as the desktop launches
/// it: nothing covers the current row or a control, the board stands the same in every start, and taking no-ads or a
/// restart leaves the screens as a start in that state lays them out.</summary>
public sealed class BannerLayoutTests : ServicesFixture
{
    private HeadlessDriver _driver = null!;

    private static PopupController Popups => PopupController.Instance!;
    private static ObjectManager Objects => ObjectManager.Instance!;
    private static PuzzleManager Board => PuzzleManager.Instance!;
    private static HouseAdMediation House => HouseAds.Mediation!;
    private static Node Map => Objects.m_canvasMap!;

    /// <summary>A launch from the start-up scene in a window of that size, with this much progress.</summary>
    private void Launch((int W, int H) size, int best = 1, bool adsFree = false, bool tester = false)
    {
        Engine.Reset();
        KestrovaSettings.Forget();
        var host = new HeadlessHost(DataFolder, FoundationFixture.ContentFolder, size.W, size.H);
        AppConfig.Current = AppConfig.Load(FoundationFixture.ContentFolder, DataFolder);
        _driver = new HeadlessDriver(host, 9);
        PrefsFile.Open(DataFolder);
        if (tester)
        {
            RemoteConfig.Service = new RemoteOverrides(new() { ["TESTER_DEVICE"] = host.Services.DeviceId.Replace("-", "") });
            ConfigManager.Instance.FetchValues();
        }
        GameData.Instance.IsAdsFree = adsFree;
        Static.Instance.s_bestLevel = best;
        Static.Instance.SaveUserData();
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
        _driver.Step(2);
    }

    private void Until(Func<bool> condition, string what, float seconds = 20) =>
        Assert.True(_driver.WaitUntil(condition, seconds), $"{what} within {seconds} s");

    private bool InGame => SceneManager.ActiveScene.Name == GameScene.SceneName && ObjectManager.Instance != null &&
                           PopupController.Instance != null;

    /// <summary>The title's play button, then the map at rest: the launch advert closed, the banner in place (for a
    /// player who is not ads-free) and the day's gift collected.</summary>
    private void PassTitle()
    {
        Until(() => InGame && Popups.m_popupMainImage!.ActiveSelf, "the title");
        Popups.m_popupMainImage!.GetAllInChildren<PopupMain>()[0].m_playButton!.Press();
        Until(() => !Popups.m_popupMainImage.ActiveSelf && House.Showing == null, "the map");
        if (Popups.m_popupBonus is { ActiveSelf: true } bonus) bonus.GetAllInChildren<PopupBonus>()[0].OnGetBonus();
        _driver.Wait(1.5f);
    }

    /// <summary>A built-in level from the map, up to the board waiting for the player with the offer slid in.</summary>
    private void Play(int level)
    {
        Assert.True(LevelCell.StartLevel(level));
        Until(() => Objects.m_canvasGame!.ActiveSelf && !Objects.IsSwitching, "the board");
        Until(() => !Popups.m_popupMissionGoal!.ActiveSelf, "the goals shown");
        if (Popups.m_popupTutorial is { ActiveSelf: true } tutorial)
            tutorial.GetAllInChildren<PopupTutorial>()[0].m_button!.Press();
        _driver.Wait(1.5f);
    }

    private static readonly (int W, int H) Tall = (540, 960);

    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false }, { 540, 960, true }, { 1280, 720, false }, { 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void After_level_11_the_current_row_and_every_control_stay_clear_of_each_other_and_of_the_banner(int w, int h,
        bool adsFree)
    {
        Launch((w, h), best: 12, adsFree, tester: true);
        PassTitle();
        var banner = adsFree ? null : House.Banner!.Root!.Find("Strip");
        Assert.Equal(adsFree ? 0 : HouseBanner.Height, BannerRoom.Height);

        // The banner row and the current row (levels 9 to 12) are wholly in the level panel's view.
        var view = Box.Of(Map.GetAllInChildren<ScrollArea>().Single().Node);
        var cells = Map.GetAllInChildren<LevelCell>().Where(c => c.Node.ActiveInHierarchy).ToList();
        foreach (var level in new[] { 9, 10, 11, 12 })
            Assert.True(view.Holds(Box.Of(cells.Single(c => c.m_btnIndex == level && c.m_textLevel!.Node.ActiveSelf).Node)),
                $"level {level} in view");
        Assert.True(view.Holds(Box.Of(cells.Single(c => c.m_boarderBanner is { Node.ActiveInHierarchy: true })
            .m_boarderBanner!.Node)), "the banner row in view");

        // The controls under the panel cover no level, nor one another, and the banner covers none.
        var bottom = Map.Find("Bottom")!;
        var row = bottom.Find("Buttons")!.Transform.Children.Select(t => t.Node).Where(n => n.ActiveSelf).ToList();
        var controls = row.Concat([bottom.Find("Share")!, bottom.Find("Achievements")!,
            bottom.GetAllInChildren<LevelButton>().Single().Node]).Select(Box.Of).ToList();
        Assert.Equal(adsFree ? ["FreeCoin", "Shop", "MoreGames", "Social", "Editor"]
            : ["FreeCoin", "Shop", "NoAds", "MoreGames", "Social", "Editor"], row.Select(n => n.Name));
        for (var i = 0; i < controls.Count; i++)
        {
            Assert.False(controls[i].Overlaps(view), $"control {i} over the levels");
            Assert.True(banner == null || !controls[i].Overlaps(Box.Of(banner)), $"control {i} under the banner");
            for (var j = i + 1; j < controls.Count; j++) Assert.False(controls[i].Overlaps(controls[j]), $"controls {i} and {j}");
        }
        // The row closes up over a hidden button: its buttons stand evenly about the middle of the window.
        var (first, last) = (Box.Of(row[0]), Box.Of(row[^1]));
        Assert.Equal(w / 2f, (first.Min.X + last.Max.X) / 2, 0.5f);
        Assert.True(first.Min.X >= 0 && last.Max.X <= w, "the row within the window");
    }

    [Fact]
    public void Once_the_free_coin_video_has_paid_the_maps_row_closes_up_over_its_button()
    {
        Launch(Tall);
        PassTitle();
        House.SelfClosing = true;
        var buttons = Map.Find("Bottom/Buttons")!;
        Map.GetAllInChildren<CanvasMapUi>().Single().m_buttonFreeCoin!.Press();
        Until(() => Popups.m_popupGetFreeCoin!.ActiveSelf, "the free coins");
        var row = buttons.Transform.Children.Select(t => t.Node).Where(n => n.ActiveInHierarchy).ToList();
        Assert.DoesNotContain("FreeCoin", row.Select(n => n.Name));
        _driver.Wait(0.1f);
        var (first, last) = (Box.Of(row[0]), Box.Of(row[^1]));
        Assert.Equal(Tall.W / 2f, (first.Min.X + last.Max.X) / 2, 0.5f);
    }

    /// <summary>Every playable cell of a sub-board (the current one by default) in window pixels.</summary>
    private List<Box> PlayableCells(int? subBoard = null)
    {
        var half = new Vector2(Board.m_viewSize / 2);
        var tiles = subBoard is { } i ? Board.m_mapTiles[i] : Board.m_tiles;
        return [.. tiles.SelectMany(row => row).OfType<Tile>().Where(t => t is { m_isActive: true, m_isPassable: true })
            .Select(t => new Vector2(t.Transform.Position.X, t.Transform.Position.Y))
            .Select(c => (_driver.WorldToPixel(c - half), _driver.WorldToPixel(c + half)))
            .Select(p => new Box(Vector2.Min(p.Item1, p.Item2), Vector2.Max(p.Item1, p.Item2)))];
    }

    /// <summary>A built-in level whose playable cells fill all nine rows, the lowest-left cell among them.</summary>
    private const int NineRows = 24;

    /// <summary>A built-in level of two sub-boards, of nine rows and of eight.</summary>
    private const int TwoBoards = 196;

    private static void AssertClear(List<Box> cells, Box cover, string what)
    {
        foreach (var cell in cells) Assert.False(cell.Overlaps(cover), $"a cell at {cell.Min} under {what}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_booster_offer_covers_neither_the_back_button_nor_a_booster_nor_a_cell_and_the_banner_covers_nothing(
        int w, int h, bool adsFree)
    {
        Launch((w, h), best: NineRows, adsFree);
        PassTitle();
        Play(NineRows);
        var hud = Objects.m_canvasGame!;
        var offer = Objects.m_buttonRandomItem!.Node;
        Assert.True(offer.ActiveSelf, "the offer is out");
        var tray = hud.Find("Bottom/Tray")!;
        // A board of nine rows: none of its cells lies under the HUD's panels or the offer, nor past the window.
        var cells = PlayableCells();
        Assert.Equal(9, cells.Select(c => MathF.Round(c.Min.Y)).Distinct().Count());
        Assert.True(Board.m_mainCamera!.OrthoSize >= Board.EditorCameraSize() - 1e-4f, "the board drawn no larger");
        var window = new Box(Vector2.Zero, new Vector2(w, h));
        foreach (var cell in cells) Assert.True(window.Holds(cell), $"a cell at {cell.Min} in the window");
        AssertClear(cells, Box.Of(hud.Find("Top/Panel")!), "the top panel");
        AssertClear(cells, Box.Of(tray), "the tray");
        AssertClear(cells, Box.Of(offer), "the offer");
        var controls = tray.GetAllInChildren<Button>().Where(b => b.Node.Parent == tray).Select(b => Box.Of(b.Node)).ToList();
        Assert.Equal(5, controls.Count); // back, three boosters, settings
        foreach (var control in controls) Assert.False(Box.Of(offer).Overlaps(control));
        var banner = adsFree ? (Box?)null : Box.Of(House.Banner!.Root!.Find("Strip")!);
        Assert.False(banner is { } b && (Box.Of(tray).Overlaps(b) || Box.Of(offer).Overlaps(b)), "over the banner");

        // A booster chosen meanwhile parks the offer: beside the overlay of the booster, over none of it.
        Static.Instance.s_item1Count = 1;
        tray.Find("Hammer")!.Get<Button>()!.Press();
        _driver.Wait(1.5f);
        var parked = Box.Of(Objects.m_buttonFixedRandomItem!.Node);
        Assert.True(Objects.m_buttonFixedRandomItem.Node.ActiveSelf, "parked");
        var overlay = Box.Of(Popups.m_popupItemHammer!.GetAllInChildren<PopupItem>().Single().m_bottom!.Node);
        Assert.False(parked.Overlaps(overlay), "under the booster's overlay");
        Assert.False(banner is { } c && (overlay.Overlaps(c) || parked.Overlaps(c)), "the overlay over the banner");
        foreach (var control in controls) Assert.False(parked.Overlaps(control));
        AssertClear(cells, parked, "the parked offer");
    }

    [Fact]
    public void Every_sub_board_of_a_level_stands_clear_of_the_hud_the_first_shown_and_the_one_the_tour_ends_on()
    {
        Launch(Tall, best: TwoBoards);
        PassTitle();
        Assert.True(LevelCell.StartLevel(TwoBoards));
        Until(() => Objects.m_canvasGame!.ActiveSelf && !Objects.IsSwitching, "the board");
        _driver.Step(2);
        // The tour starts on the last sub-board, of eight rows, drawn as small as the first, of nine.
        var size = Board.m_mainCamera!.OrthoSize;
        Assert.True(size > Board.EditorCameraSize(), "drawn smaller");
        var last = PlayableCells(1);
        Until(() => Popups.m_popupMissionGoal!.ActiveSelf, "the tour over");
        Until(() => !Popups.m_popupMissionGoal!.ActiveSelf, "the goals shown");
        if (Popups.m_popupTutorial is { ActiveSelf: true } tutorial)
            tutorial.GetAllInChildren<PopupTutorial>()[0].m_button!.Press();
        _driver.Wait(1.5f);
        Assert.Equal(0, Static.Instance.s_selectedMapIndex);
        Assert.Equal(size, Board.m_mainCamera.OrthoSize, 1e-4f);
        var first = PlayableCells(0);
        Assert.Equal(9, first.Select(c => MathF.Round(c.Min.Y)).Distinct().Count());
        var hud = Objects.m_canvasGame!;
        Assert.True(Objects.m_buttonRandomItem!.Node.ActiveSelf, "the offer is out");
        foreach (var cells in new[] { last, first })
        {
            AssertClear(cells, Box.Of(hud.Find("Top/Panel")!), "the top panel");
            AssertClear(cells, Box.Of(hud.Find("Bottom/Tray")!), "the tray");
            AssertClear(cells, Box.Of(Objects.m_buttonRandomItem.Node), "the offer");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_board_that_stands_clear_of_the_hud_keeps_its_camera(int w, int h, bool adsFree)
    {
        Launch((w, h), best: 1, adsFree);
        PassTitle();
        Play(1);
        var camera = Board.m_mainCamera!;
        Assert.Equal(Board.EditorCameraSize(), camera.OrthoSize, 1e-4f);
        var at = Board.m_mapPos[0];
        Assert.Equal(at.X, camera.Transform.Position.X, 1e-4f);
        Assert.Equal(at.Y, camera.Transform.Position.Y, 1e-4f);
    }

    /// <summary>The centre of the current sub-board in window pixels, and the board's banner offset.</summary>
    private (Vector2, float) BoardPlace()
    {
        var pos = Board.m_mapObjects[Static.Instance.s_selectedMapIndex].Transform.Position;
        return (_driver.WorldToPixel(new Vector2(pos.X, pos.Y)), Objects.m_adsPos.Y);
    }

    [Fact]
    public void A_cloud_load_restarts_on_the_logo_without_the_banner_and_then_places_the_board_as_a_cold_start_does()
    {
        Launch(Tall, best: NineRows);
        PassTitle();
        Assert.Equal(HouseBanner.Height, BannerRoom.Height);
        Play(NineRows);
        // A board that the HUD's panels make smaller with the banner: drawn alike in both starts.
        var cold = BoardPlace();
        var coldSize = Board.m_mainCamera!.OrthoSize;
        Assert.True(coldSize > Board.EditorCameraSize(), "drawn smaller");
        Objects.BackToLevel();
        _driver.Wait(2);

        PopupController.Open<PopupSetting>(Popups.m_popupSetting)!.OnCloudLoad();
        Until(() => SceneManager.ActiveScene.Name == Splash.SceneName, "the restart");
        var bannerOnLogo = false;
        Until(() =>
        {
            bannerOnLogo |= SceneManager.ActiveScene.Name == Splash.SceneName && House.VisibleBannerHeight > 0;
            return InGame;
        }, "the game scene again");
        Assert.False(bannerOnLogo, "the banner over the logo");
        PassTitle();
        Assert.Equal(HouseBanner.Height, BannerRoom.Height);
        Play(NineRows);
        var (pixel, offset) = BoardPlace();
        Assert.Equal(cold.Item2, offset);
        Assert.Equal(cold.Item1.X, pixel.X, 0.01f);
        Assert.Equal(cold.Item1.Y, pixel.Y, 0.01f);
        Assert.Equal(coldSize, Board.m_mainCamera!.OrthoSize, 1e-4f);
    }

    /// <summary>Where the map's bottom band, its buttons and the level view stand, in window pixels.</summary>
    private static List<Box> MapBottom()
    {
        var bottom = Map.Find("Bottom")!;
        return [.. bottom.Find("Buttons")!.Transform.Children.Select(t => t.Node).Where(n => n.ActiveSelf)
            .Concat([bottom, bottom.Find("Share")!, Map.GetAllInChildren<ScrollArea>().Single().Node]).Select(Box.Of)];
    }

    private static void AssertSamePlaces(List<Box> expected, List<Box> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Min.Y, actual[i].Min.Y, 0.01f);
            Assert.Equal(expected[i].Max.Y, actual[i].Max.Y, 0.01f);
            Assert.Equal(expected[i].Min.X, actual[i].Min.X, 0.01f);
            Assert.Equal(expected[i].Max.X, actual[i].Max.X, 0.01f);
        }
    }

    [Fact]
    public void Taking_no_ads_from_the_exit_popup_lays_the_map_out_as_an_ads_free_start_does_however_often_it_is_applied()
    {
        Launch(Tall, adsFree: true);
        PassTitle();
        var adsFreeStart = MapBottom();

        Prefs.DeleteAll();
        Launch(Tall);
        PassTitle();
        var withBanner = MapBottom();
        Assert.Equal(adsFreeStart[^1].Max.Y - HouseBanner.Height * Tall.W / Canvas.ReferenceSize.X, withBanner[^1].Max.Y, 1f);
        // The banner's layout applied again while the banner shows moves nothing, nor the board's offset.
        var offset = Objects.m_adsPos;
        Objects.SetAds();
        _driver.Wait(0.2f);
        Until(() => House.Showing == null, "the launch advert closed");
        Assert.Equal(offset, Objects.m_adsPos);
        AssertSamePlaces(withBanner, MapBottom());

        _driver.Back();
        _driver.Step(2);
        var exit = Popups.m_popupExit!.GetAllInChildren<PopupExit>().Single();
        exit.m_buttonNoAds!.GetAllInChildren<Button>().Single().Press();
        Assert.True(GameData.Instance.IsAdsFree);
        exit.OnNo();
        _driver.Wait(1);
        AssertSamePlaces(adsFreeStart, MapBottom());

        // Nor does the layout of the banner taken away again.
        Objects.DestroyAds();
        _driver.Wait(1);
        AssertSamePlaces(adsFreeStart, MapBottom());
    }

    [Fact]
    public void The_first_frame_of_the_game_scene_already_shows_the_title_over_a_whole_map()
    {
        Launch(Tall, best: 3);
        Until(() => SceneManager.ActiveScene.Name == GameScene.SceneName, "the game scene");
        // This is the frame the host draws first.
        var play = Map.GetAllInChildren<LevelButton>().Single().m_textLevel!.Text;
        Assert.Equal(GameUi.LevelTitle(3), play);
        Assert.DoesNotContain("{0}", play);
        Assert.Contains(Map.GetAllInChildren<LevelCell>(), c => c.Node.ActiveInHierarchy && c.m_btnIndex == 3);
        Assert.True(Popups.m_popupMainImage!.ActiveSelf);
    }
}

/// <summary>A rectangle of the screen in window pixels, Y down.</summary>
public readonly record struct Box(Vector2 Min, Vector2 Max)
{
    /// <summary>Where an interface object lies on the screen now, its scale included.</summary>
    public static Box Of(Node node)
    {
        var canvas = Canvas.Of(node)!;
        canvas.Refresh();
        Span<Vector2> corners = stackalloc Vector2[4];
        node.Rect!.GetWorldCorners(corners);
        var (a, b) = (canvas.CanvasToScreen(corners[0]), canvas.CanvasToScreen(corners[2]));
        return new Box(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether the two share more than a hair of their area.</summary>
    public bool Overlaps(Box other) => Min.X < other.Max.X - Hair && other.Min.X < Max.X - Hair &&
                                       Min.Y < other.Max.Y - Hair && other.Min.Y < Max.Y - Hair;

    public bool Holds(Box inner) => inner.Min.X >= Min.X - Hair && inner.Min.Y >= Min.Y - Hair &&
                                    inner.Max.X <= Max.X + Hair && inner.Max.Y <= Max.Y + Hair;

    public float Height => Max.Y - Min.Y;

    private const float Hair = 0.5f;
}
