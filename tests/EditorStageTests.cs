/*
 * Drives the editor's stage slots, save and load popups and map rows by direct method calls, and
 * checks what they change on success and what they leave alone on failure. xUnit builds a new
 * instance for each test, so the constructor sets up the board, spinner, editor and switch objects
 * every time. Requests finish over later frames, so the helpers start one and then step until the
 * spinner stops or the list is replaced. Results are read mostly from shared statics such as
 * s_saveMapData and PopupError.LastMessage, which is why tests plant or clear values there first.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The editor's stage grid and named maps against the real stage server on a loopback port.</summary>
public sealed class EditorStageTests : StageServerFixture
{
    private readonly PuzzleManager m_board;
    private readonly ObjectManager m_objects;

    /// <summary>
    /// Slot 3 is seeded with a stage of mapCount 99, which the server stores and indexes but the
    /// reader refuses. The tests use it as a slot that is stored yet cannot be opened.
    /// </summary>
    public EditorStageTests() : base("editor-stage-", ("0003.json", """{"mapCount":99}"""))
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        m_board = PuzzleManager._instance!;
        m_objects = ObjectManager.Instance!;
        Frames(2);
        new Node("Spinner").Add<Indicator>();
        m_board.m_canvasEditor = new Node("Editor").Add<CanvasEditor>();
        m_objects.m_canvaSwitch = new Node("Switch");
        // The switch starts inactive so that a test can tell an opened stage, which sets
        // IsSwitching, from a refused one.
        m_objects.m_canvaSwitch.SetActive(false);
        m_objects.m_canvasEditor = m_board.m_canvasEditor.Node;
        Frames(1);
    }

    private static void StepUntil(Func<bool> done) => StepUntil(done, after: 3);

    /// <summary>Touches slot <paramref name="slot"/> and waits for its download.</summary>
    private void Open(int slot)
    {
        var cell = new Node("Cell").Add(new LevelCell { m_btnIndex = slot });
        var spinner = Indicator.Instance!;
        cell.OnClickStageEditor();
        // The spinner must already show here. Otherwise the wait below would end at once, before
        // the request had been answered.
        Assert.True(spinner.IsActive());
        StepUntil(() => !spinner.IsActive());
    }

    [Fact]
    public void The_grid_marks_stored_slots_from_the_index()
    {
        m_objects.m_mapCount = 8;
        var grid = new Node("Grid").Add<ScrollViewAdapterEditorScroll>();
        StepUntil(() => grid.IsBuilt);
        Assert.Equal(2, grid.RowCount);
        var records = Static.Instance.s_mapDatas;
        Assert.Equal(8, records.Count);
        // Records count from 0 and slots from 1, so records[6] is slot 7, stored with goal id 400,
        // and records[7] is slot 8, which is empty.
        Assert.Equal((1, "400"), (records[6].m_isSaved, records[6].m_obsId));
        Assert.Equal((0, ""), (records[7].m_isSaved, records[7].m_obsId));
        // Slot 3 is stored too, without a goal.
        Assert.Equal((1, ""), (records[2].m_isSaved, records[2].m_obsId));
    }

    [Fact]
    public void A_stored_slot_opens_its_stage_and_an_empty_slot_a_fresh_board()
    {
        Open(7);
        Assert.Equal(7, Static.Instance.s_selectedLevel);
        Assert.Equal(20, (int)JsonNode.Parse(Static.Instance.s_saveMapData)!["moveCount"]!);
        Assert.True(m_objects.IsSwitching);

        // Turns the switch off again, so that the last assertion speaks for slot 8 and not for the
        // earlier opening of slot 7.
        m_objects.m_canvaSwitch!.SetActive(false);
        Open(8);
        Assert.Equal("", Static.Instance.s_saveMapData);
        Assert.True(m_objects.IsSwitching);
    }

    [Fact]
    public void A_failed_download_or_an_unreadable_stage_tells_the_designer_and_stays_on_the_grid()
    {
        // A marker value: if it is still there at the end, neither failure has overwritten the
        // shared level string.
        Static.Instance.s_saveMapData = "kept";
        Open(3);
        Assert.Contains("cannot be read", PopupError.LastMessage);
        Assert.False(m_objects.IsSwitching);

        // Slot 7 opens normally while the server can be reached, so its failure here comes from
        // the connection and not from the stage.
        PointAtNothing();
        Open(7);
        Assert.Equal("Stage 7 could not be downloaded.", PopupError.LastMessage);
        Assert.False(m_objects.IsSwitching);
        Assert.Equal("kept", Static.Instance.s_saveMapData);
    }

    // Pieces without a picture: no colours at all, a single colour, a colour past the last picture.
    [Theory]
    [InlineData("""{"mapData":[]}""", "key \"blockCount\": missing")]
    [InlineData("""{"blockCount":0}""", "key \"blockCount\": 0 colours")]
    [InlineData("""{"blockRatio":[100]}""", "key \"blockRatio\": new pieces can take only one colour")]
    [InlineData("""{"blockCount":4,"mapData":[{"m_dt":[[[50,-1,0,0,0,1,0,0,0,0,0,0,0]]]}]}""",
        "sub-board 0, row 0, column 0: piece code 50 is of colour 10")]
    public void A_stage_or_named_map_whose_pieces_would_have_no_picture_is_refused_with_the_readers_reason(
        string level, string reason)
    {
        Static.Instance.s_saveMapData = "kept";
        PopupError.LastMessage = null;
        // Hands the answer to OpenStage directly, with the level under map_data, so no server
        // request is involved.
        LevelCell.OpenStage(m_objects, 4, StageDownload.Stage, new JsonObject { ["map_data"] = JsonNode.Parse(level) });
        Assert.StartsWith($"Stage 4 cannot be read: {reason}", PopupError.LastMessage);
        Assert.False(m_objects.IsSwitching);

        // Cleared again so that the message checked below must come from the named map's row, not
        // from the stage opened above.
        PopupError.LastMessage = null;
        var row = new Node("Row").Add<LoadList>();
        row.Show(new LoadData { m_mapId = "1", m_mapName = "pale", m_mapData = JsonNode.Parse(level) });
        row.OnLoad();
        Assert.Contains(reason, PopupError.LastMessage);
        Assert.Equal("kept", Static.Instance.s_saveMapData);
    }

    /// <summary>
    /// Builds both popups with their input fields and the list they fill, and returns once the
    /// first listing has arrived, so a later search is not confused with it.
    /// </summary>
    private (PopupSave Save, PopupLoad Load, ScrollViewAdapter List) Popups()
    {
        var save = new Node("Save").Add<PopupSave>();
        save.m_inputField = new Node("Name").Add<InputField>();
        var load = new Node("Load").Add<PopupLoad>();
        load.m_inputField = new Node("Search").Add<InputField>();
        var list = new Node("List").Add<ScrollViewAdapter>();
        // Opening the load popup lists every named map at once.
        var before = list.m_listData;
        // Compares the list object and not its count, because an answer may hold as many rows as
        // before, or none.
        StepUntil(() => !ReferenceEquals(list.m_listData, before));
        return (save, load, list);
    }

    private void SaveAs(PopupSave save, string name)
    {
        save.m_inputField!.Text = name;
        save.OnSaveData();
        StepUntil(() => !Indicator.Instance!.IsActive());
    }

    private List<LoadData> Search(PopupLoad load, ScrollViewAdapter list, string text)
    {
        // Taken before the request, so that only a list delivered afterwards ends the wait.
        var before = list.m_listData;
        load.m_inputField!.Text = text;
        load.LoadMaps();
        StepUntil(() => !ReferenceEquals(list.m_listData, before));
        return list.m_listData;
    }

    [Fact]
    public void A_named_map_keeps_the_painted_board_and_is_found_loaded_and_deleted()
    {
        var (save, load, list) = Popups();
        Static.Instance.s_saveMapData = GalleryLevels.Plain();
        Assert.True(m_board.LoadData());
        // Paint a hole after the load: the upload must hold it.
        Static.Instance.s_selectedTileType = TileType.Nothing;
        // Painting Nothing on a cell toggles it: this call makes cell 4,4 a hole, and the same
        // call further down makes it active again.
        m_board.SetBlockObstacle(-1, m_board.m_tiles[4][4]!, false);
        SaveAs(save, "draft one");
        SaveAs(save, "other");
        Assert.Equal("other", Static.Instance.s_loadMapNameTemp);

        // The capitals show that the search ignores case: "DRAFT" finds "draft one" and leaves out
        // "other".
        var found = Assert.Single(Search(load, list, "DRAFT"));
        Assert.Equal("draft one", found.m_mapName);

        // Fills the hole on the live board first, so that its return after OnLoad can only come
        // from the saved map.
        m_board.SetBlockObstacle(-1, m_board.m_tiles[4][4]!, false);
        Assert.True(m_board.m_tiles[4][4]!.m_isActive);
        var row = new Node("Row").Add<LoadList>();
        row.Show(found);
        row.OnLoad();
        Assert.False(m_board.m_tiles[4][4]!.m_isActive);
        Assert.Equal("draft one", Static.Instance.s_loadMapName);

        row.OnDelete();
        // The last search left one row in the list, so a count of zero means that the deleted row
        // has gone.
        StepUntil(() => list.m_listData.Count == 0);
        // An empty search text lists every remaining map, which shows that the delete took only
        // the chosen one.
        Assert.Equal(["other"], Search(load, list, "").Select(r => r.m_mapName));
    }

    [Fact]
    public void Search_text_is_literal_and_a_refused_or_unreadable_map_changes_nothing()
    {
        var (save, load, list) = Popups();
        Static.Instance.s_saveMapData = GalleryLevels.Plain();
        Assert.True(m_board.LoadData());
        SaveAs(save, "a_b");
        SaveAs(save, "axb");
        // In an SQL LIKE pattern an underscore matches any single character and would find both
        // names. Taken literally, it occurs only in "a_b".
        Assert.Equal(["a_b"], Search(load, list, "_").Select(r => r.m_mapName));

        // A map the reader refuses leaves the board and the shared level string.
        var text = Static.Instance.s_saveMapData;
        var row = new Node("Row").Add<LoadList>();
        row.Show(new LoadData { m_mapId = "1", m_mapName = "broken", m_mapData = JsonNode.Parse("""{"mapCount":99}""") });
        row.OnLoad();
        Assert.Contains("cannot be read", PopupError.LastMessage);
        Assert.Equal(text, Static.Instance.s_saveMapData);
    }

    /// <summary>
    /// Two ways to fail: an id that is not a number while the server can be reached, and a numeric
    /// id with no server to reach.
    /// </summary>
    [Theory]
    [InlineData("not a number", false)]
    [InlineData("1", true)]
    public void A_deletion_that_fails_keeps_its_row_and_tells_the_designer(string id, bool unreachable)
    {
        var list = new Node("List").Add<ScrollViewAdapter>();
        // The row is put in the list by hand, so the test needs no saved map and no search.
        list.UpdateItems([new LoadData { m_mapId = id, m_mapName = "kept" }]);
        if (unreachable) PointAtNothing();
        var row = new Node("Row").Add<LoadList>();
        row.Show(list.m_listData[0]);
        PopupError.LastMessage = null;
        row.OnDelete();
        // Waits for the error message, since a failed delete leaves the list unchanged and gives
        // nothing else to watch there.
        StepUntil(() => PopupError.LastMessage != null);
        Assert.Equal("The map \"kept\" could not be deleted.", PopupError.LastMessage);
        Assert.Single(list.m_listData);
    }
}
