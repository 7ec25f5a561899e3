using Jellimo.Desktop;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tools;

/// <summary>The game scene's title and map with its level grid, fresh and with progress, in English and Korean; and
/// the map after level 11 over the advertising banner, in a tall and a wide window.</summary>
internal static class GalleryMapShots
{
    public static IEnumerable<GalleryShot> All()
    {
        foreach (var (language, suffix) in new[] { ("English", ""), ("Korean", "-korean") })
        {
            yield return new GalleryShot($"title{suffix}", () => Open(language, 0), 1);
            yield return new GalleryShot($"map{suffix}", () => Open(language, 0, passTitle: true));
            yield return new GalleryShot($"map-progress{suffix}", () => Open(language, 14, passTitle: true));
        }
        foreach (var (size, suffix) in new[] { ((540, 960), "tall"), ((1280, 720), "wide") })
            yield return new GalleryShot($"map-banner-{suffix}", () => Open("English", 11, passTitle: true, banner: true),
                Size: size);
        yield return new GalleryShot("map-level-start", () =>
        {
            Open("English", 0, passTitle: true);
            LevelCell.StartLevel(1);
        }, 0.25f);
    }

    /// <summary>The game scene with <paramref name="cleared"/> levels cleared (stars varying), past the title when
    /// asked.</summary>
    private static void Open(string language, int cleared, bool passTitle = false, bool banner = false)
    {
        Localization.Language = language;
        if (banner)
        {
            HouseAds.Install(selfClosing: false);
            _ = AdsManager.Instance;
            for (var i = 0; i < 4; i++) Engine.Step([]);
        }
        GameScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        // Before the first frame, so that the grid and the play button start from this progress.
        var state = Static.Instance;
        state.s_bestLevel = cleared + 1;
        for (var n = 1; n <= cleared; n++) state.s_levelStars[n - 1] = n % 4;
        // Today's gift is taken, so that the map shows bare; the gift has a shot of its own.
        state.s_dailyBonusTime = (Static.NowTime() + 86400).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Engine.Step([]);
        if (!passTitle) return;
        var title = PopupController.Instance!.m_popupMainImage!.Transform.GetChild(0).Node.Get<PopupMain>()!;
        title.m_playButton!.Press();
        for (var i = 0; i < 70; i++) Engine.Step([]);
        if (!banner) return;
        // The launch advert is closed, as the player closes it.
        HouseAds.Mediation!.Showing?.Close();
        for (var i = 0; i < 30; i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
    }
}
