using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The start-up scene as the real start-up plays it: the publisher's mark, the game's title, and the
/// progress bar a little way into the game scene's load.</summary>
internal static class GallerySplashShots
{
    /// <summary>Start-up steps, the logo's clip and about two fifths of the load.</summary>
    private static readonly float LoadingSeconds =
        SplashScene.LogoSeconds + (12 + 0.35f * SceneManager.AsyncLoadFrames) * Time.FrameSeconds;

    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("splash-logo", Start, 0.9f);
        yield return new GalleryShot("splash-title", Start, SplashScene.LogoSeconds - 0.2f);
        yield return new GalleryShot("splash-loading", Start, LoadingSeconds);
    }

    private static void Start()
    {
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
    }
}
