using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The stage editor: a blank stage, a loaded one with a tool chosen, its goals, test play, and a save that
/// the server did not take.</summary>
internal static class GalleryEditorShots
{
    /// <summary>The wide window in which the panel stands beside the board.</summary>
    public static readonly (int Width, int Height) Wide = (1280, 800);

    /// <summary>Every shot in the gallery's window, and again in a wide one.</summary>
    public static IEnumerable<GalleryShot> All()
    {
        var shots = Tall().ToList();
        return shots.Concat(shots.Select(s => s with { Name = s.Name + "-wide", Size = Wide }));
    }

    private static IEnumerable<GalleryShot> Tall()
    {
        yield return new GalleryShot("editor-blank", () => Open(null));
        yield return new GalleryShot("editor-tool-chosen", () =>
        {
            var editor = Open(GalleryLevels.HolesAndWalls());
            Press(editor.m_normalBlockParents, 3);
            Press(editor.m_blockObsParents, 1);
        });
        yield return new GalleryShot("editor-goals", () =>
        {
            var editor = Open(LevelFile.Write(GalleryLevels.Mixed(2)));
            ScrollTo(editor, editor.m_toggleParent);
        });
        yield return new GalleryShot("editor-all-boards", () =>
        {
            Open(LevelFile.Write(GalleryLevels.Mixed(2)));
            PuzzleManager.Instance!.ResetMapZoom();
        }, 1.5f);
        yield return new GalleryShot("editor-test-play", () =>
        {
            Open(GalleryLevels.HolesAndWalls());
            PuzzleManager.Instance!.StartTestGame();
        }, 1);
        yield return new GalleryShot("editor-test-play-won", () => EndTestPlay(won: true, "English"), 1);
        yield return new GalleryShot("editor-test-play-won-korean", () => EndTestPlay(won: true, "Korean"), 1);
        yield return new GalleryShot("editor-test-play-lost", () => EndTestPlay(won: false, "English"), 1);
        yield return new GalleryShot("editor-test-play-back-to-painting", () =>
        {
            EndTestPlay(won: true, "English");
            for (var i = 0; i < 30; i++) Engine.Step([]);
            var popup = PuzzleManager.Instance!.m_canvasEditor!.Get<CanvasEditor>()!.m_popupComplete!;
            popup.Transform.GetChild(0).Node.Get<PopupTestPlayEnd>()!.BackToPainting();
        }, 1);
        yield return new GalleryShot("editor-save-refused", () =>
        {
            var editor = Open(GalleryLevels.Plain());
            editor.ShowError(CanvasEditor.SaveRefusal("""{"result_packet":{"status":3,"message":"map_name is missing"}}""")!);
        });
    }

    /// <summary>A test play of a stage that ends at once, won with two stars' score or lost, in a language.</summary>
    private static void EndTestPlay(bool won, string language)
    {
        Open(GalleryLevels.HolesAndWalls(), language);
        var board = PuzzleManager.Instance!;
        board.StartTestGame();
        for (var i = 0; i < 5; i++) Engine.Step([]);
        var scores = Static.Instance.s_missionSetting.m_scores;
        board.m_getScore = scores.Count > 1 ? scores[1] + 130 : 3130;
        // As points scored on the board do: the panel's star bar fills, and the end popup shows the stars it reached.
        ((CanvasEditor)board.m_canvasEditor!).SetStarBar(board.m_getScore);
        if (won) board.ShowPopupComplete();
        else board.ShowPopupFailed(true);
    }

    private static CanvasEditor Open(string? level, string language = "English")
    {
        Localization.Language = language;
        EditorScene.Register();
        Static.Instance.s_selectedLevel = 12;
        SceneManager.LoadNow(EditorScene.SceneName);
        Engine.Step([]);
        var board = PuzzleManager.Instance!;
        if (level != null)
        {
            Static.Instance.s_saveMapData = level;
            board.LoadData();
        }
        for (var i = 0; i < 5; i++) Engine.Step([]);
        return (CanvasEditor)board.m_canvasEditor!;
    }

    private static void Press(Transform? palette, int index)
    {
        if (palette is { } p && index < p.ChildCount && p.GetChild(index).Node.Get<Toggle>() is { } toggle) toggle.IsOn = true;
    }

    /// <summary>Scrolls the panel so that a section's grid comes to its top.</summary>
    private static void ScrollTo(CanvasEditor editor, Transform? section)
    {
        for (var i = 0; i < 3; i++) Engine.Step([]);
        if (section?.Node.Rect is not { } rect || section.Parent?.Node.Rect is not { } content) return;
        content.AnchoredPosition = new Vector2(0, -rect.AnchoredPosition.Y - 40);
        var first = editor.GoalToggles().FirstOrDefault();
        if (first?.m_toggle is { IsOn: false } t) t.IsOn = true;
    }
}
