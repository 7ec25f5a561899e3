/*
 * Builds the screens the local services draw over a board, one setup action per named shot. All
 * only yields the actions, so no scene is loaded until a shot's action runs. The achievement and
 * leaderboard shots go through SignedIn, which shows a plain board, installs the services and
 * authenticates, and they then feed progress or scores in before opening the view. Share installs
 * the services itself without authenticating.
 */
using Jellimo.Desktop;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tools;

/// <summary>The screens of the local services over a board: the achievement list, the leaderboard and the share
/// sheet.</summary>
internal static class GalleryServiceShots
{
    private static readonly (string Name, long Level)[] s_others =
        [("Mina", 412), ("Jun", 388), ("Sofia", 251), ("Theo", 97), ("Hana", 64), ("Oskar", 23)];

    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("services-achievements", () => Achievements(scrolled: false));
        yield return new GalleryShot("services-achievements-scrolled", () => Achievements(scrolled: true));
        yield return new GalleryShot("services-leaderboard", Leaderboard);
        yield return new GalleryShot("services-leaderboard-empty", () => SignedIn().ShowLeaderboardUI());
        yield return new GalleryShot("services-share", Share);
    }

    private static LocalGamesService SignedIn()
    {
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        var set = LocalServiceSet.Install(Engine.Host.DataFolder, Engine.Host.ContentFolder, AppConfig.Current);
        set.Games.Authenticate(_ => { });
        return set.Games;
    }

    private static void Achievements(bool scrolled)
    {
        var games = SignedIn();
        var ids = games.Catalogue.Achievements.Select(a => a.Id).ToList();
        // These are positions in the catalogue's own order, so it needs at least 29 achievements.
        // Position 2 is left out here and set to 40 below, which puts one partial entry among the
        // finished ones.
        foreach (var i in new[] { 0, 1, 7, 9, 12, 19, 22, 23, 26, 28 }) games.ReportProgress(ids[i], 100);
        games.ReportProgress(ids[2], 40);
        games.ShowAchievementsUI();
        if (scrolled) (SystemOverlay.Current as AchievementListView)?.ScrollBy(10_000);
    }

    private static void Leaderboard()
    {
        var games = SignedIn();
        var board = Define.LEADER_BOARD_LEVEL;
        var at = DateTime.UtcNow;
        for (var i = 0; i < s_others.Length; i++)
            games.Profile.Submit(board, new GamesProfile.Score($"other-{i}", s_others[i].Name, s_others[i].Level, at));
        // By score, 137 falls between Theo's 97 and Sofia's 251, so the player's row has others
        // above and below it.
        games.ReportScore(board, 137);
        games.ShowLeaderboardUI(board);
    }

    private static void Share()
    {
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        LocalServiceSet.Install(Engine.Host.DataFolder, Engine.Host.ContentFolder, AppConfig.Current);
        for (var i = 0; i < 20; i++) Engine.Step([]);
        var png = DesktopRunner.CaptureFrame((DesktopHost)Engine.Host) ?? throw new InvalidOperationException("no frame");
        // The sheet is handed a path, not the bytes, so the picture must be on disk before
        // ShareImage is called.
        DataFiles.WriteAllBytesAtomic(ScreenshotShare.FilePath, png);
        ShareSheet.Service.ShareImage(ScreenshotShare.FilePath, ScreenshotShare.Text);
    }
}
