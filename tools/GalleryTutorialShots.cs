using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The tutorial popup of every tutorial level over a board, at two moments of its picture: the hand at work
/// and what the move did; and one popup as it opens, its sentence on the way in.</summary>
internal static class GalleryTutorialShots
{
    /// <summary>Seconds into the picture: the first swap under way, then its breaks.</summary>
    private const float HandSeconds = 1.25f, BreakSeconds = 1.75f;

    public static IEnumerable<GalleryShot> All()
    {
        var levels = new PopupController().m_tutorialStage;
        foreach (var level in levels)
        {
            yield return new GalleryShot($"tutorial-{level}-a", () => Open(level), HandSeconds);
            yield return new GalleryShot($"tutorial-{level}-b", () => Open(level), BreakSeconds);
        }
        yield return new GalleryShot("tutorial-1-opening", () => Open(1),
            TutorialPictures.SentenceDelay + TutorialPictures.SentenceSeconds / 4);
        yield return new GalleryShot("tutorial-1-korean", () => Open(1, "Korean"), BreakSeconds);
        yield return new GalleryShot("tutorial-154-korean", () => Open(154, "Korean"), BreakSeconds);
    }

    private static void Open(int level, string language = "English")
    {
        Localization.Language = language;
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        Static.Instance.s_currentLevel = level;
        if (PopupController.Instance?.ShowTutorial() != true)
            throw new InvalidOperationException($"level {level} has no tutorial");
    }
}
