using System.Text.Json.Nodes;
using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The stage editor's own screens: the stage grid, the named-map popups, the error popup and the shape
/// previews of painting.</summary>
internal static class GalleryStageGridShots
{
    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("editor-stage-grid", () => Grid(1));
        yield return new GalleryShot("editor-stage-grid-scrolled", () => Grid(100));
        yield return new GalleryShot("editor-named-maps", NamedMaps);
        yield return new GalleryShot("editor-save-map", SaveMap);
        yield return new GalleryShot("editor-error", () =>
        {
            GameScene();
            PopupError.Show("Stage 12 cannot be read: key \"mapCount\": 9 is outside 1 to 4");
        });
        yield return new GalleryShot("editor-paint-preview", Preview);
    }

    private static void GameScene()
    {
        Localization.Language = "English";
        Game.GameScene.Register();
        SceneManager.LoadNow(Game.GameScene.SceneName);
        Engine.Step([]);
        var title = PopupController.Instance!.m_popupMainImage!.Transform.GetChild(0).Node.Get<PopupMain>()!;
        title.m_playButton!.Press();
        for (var i = 0; i < 70; i++) Engine.Step([]);
        // The map's own offers (daily bonus and the like) are not the editor's.
        var layer = PopupController.Instance!.Transform;
        for (var i = 0; i < layer.ChildCount; i++) layer.GetChild(i).Node.SetActive(false);
        Engine.Step([]);
    }

    /// <summary>The grid with a few stored slots, scrolled to <paramref name="selected"/>.</summary>
    private static void Grid(int selected)
    {
        GameScene();
        var objects = ObjectManager.Instance!;
        Static.Instance.s_selectedLevel = selected;
        objects.m_canvasMap!.SetActive(false);
        objects.m_canvasEditorScroll!.SetActive(true);
        Engine.Step([]);
        var entries = new JsonArray();
        var stored = new[] { (1, "400"), (2, "0"), (3, (string?)null), (6, "100"), (7, "201"), (101, "1"), (104, "400") };
        foreach (var (slot, goal) in stored)
            entries.Add(new JsonObject
            {
                ["map_name"] = $"{slot:0000}",
                ["id"] = $"{slot}",
                ["is_saved"] = "1",
                ["obs_id"] = goal,
            });
        ScrollViewAdapterEditorScroll.Instance!.ShowIndex(entries);
        // The gallery has no stage server, so the grid's own request for the index is refused: its message is not
        // part of the shot.
        for (var i = 0; i < 10; i++) Engine.Step([]);
        var layer = PopupController.Instance!.Transform;
        for (var i = 0; i < layer.ChildCount; i++) layer.GetChild(i).Node.SetActive(false);
        Engine.Step([]);
    }

    private static CanvasEditor Editor()
    {
        GameScene();
        var editor = new Node("Editor").Add<CanvasEditor>();
        EditorLayouts.AddPopups(editor);
        return editor;
    }

    private static void NamedMaps()
    {
        var editor = Editor();
        var popup = PopupController.Open<PopupLoad>(editor.m_popupLoad)!;
        Engine.Step([]);
        popup.m_inputField!.Text = "draft";
        var names = new[] { "draft castle", "draft river bends", "draft with a very long name for its row", "draft 4" };
        var records = names.Select((n, i) => new LoadData { m_mapId = $"{i + 1}", m_mapName = n }).ToList();
        ScrollViewAdapter.Instance!.UpdateItems(records);
    }

    private static void SaveMap()
    {
        var editor = Editor();
        Static.Instance.s_loadMapNameTemp = "draft castle";
        PopupController.Open<PopupSave>(editor.m_popupSave);
    }

    /// <summary>A two-cell floor that fits, green, and a big piece reaching past the edge, red where it meets a piece.</summary>
    private static void Preview()
    {
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        var board = PuzzleManager._instance!;
        var floor = board.m_baseTileObstacles.FindIndex(o => o.m_findPos.Count > 1);
        board.SetBaseTile(floor, board.m_tiles[2][2]!);
        var big = board.m_blockObstacles.FindIndex(o => o.m_isBigBlock);
        board.SetBigBlock(big, new Vector2(5, 5));
    }
}
