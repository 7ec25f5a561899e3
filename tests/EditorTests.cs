/*
 * Drives the stage editor headless, stepping the engine frame by frame, and checks the panel, the
 * board, test play and saving. The first class loads the editor's own scene before a test, feeds
 * it level text or typed input, and reads results from the panel, the shared Static state and, for
 * saves, the server's database. The second opens the same editor from inside the game scene and
 * checks the ways in and out. Engine, scene, preferences and selection are static state shared by
 * the helpers, so tests set what they rely on first and step frames before reading what the
 * interface shows.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.StageServer;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The stage editor scene: its panel's inputs and goal toggles, the sub-board rebuild, test play, and saving to
/// the real stage server on a loopback port.</summary>
public sealed class EditorTests : FoundationFixture
{
    /// <summary>
    /// A folder of its own for each test, as xUnit builds a new instance of the class per test. The
    /// stage database lies in it, so no stage stored by one test can be found by another.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("editor-").FullName;
    /// <summary>
    /// The configuration in force before the test. StartServer replaces the static
    /// AppConfig.Current, and Dispose puts this one back.
    /// </summary>
    private readonly AppConfig m_config = AppConfig.Current;
    /// <summary>
    /// Null until StartServer runs and again after StopServer, so it also tells whether there is a
    /// server to stop.
    /// </summary>
    private StageServerHandle? m_server;
    private readonly PuzzleManager m_board;
    private readonly CanvasEditor m_editor;

    /// <summary>Two sub-boards: colour 0 wanted 10 times on the first, colour 2 wanted 7 times on the second.</summary>
    private const string TwoBoards = """
        {"mapCount":2,"blockCount":5,"moveCount":20,"scores":[100,200,300],"blockRatio":[100,100,100,100,100],
        "mapData":[{"m_id":[0],"m_ct":[10],"m_mk":[10],"m_dt":[]},{"m_id":[2],"m_ct":[7],"m_mk":[7],"m_dt":[]}]}
        """;

    /// <summary>
    /// The scene must be registered before it can be loaded by name, and the board and its panel
    /// are looked up after the load and two frames, because they come into being with the scene.
    /// </summary>
    public EditorTests()
    {
        EditorScene.Register();
        SceneManager.LoadNow(EditorScene.SceneName);
        Frames(2);
        m_board = PuzzleManager.Instance!;
        m_editor = (CanvasEditor)m_board.m_canvasEditor!;
    }

    public override void Dispose()
    {
        // The server goes first, because its database lies in the folder that the last step
        // deletes.
        StopServer();
        AppConfig.Current = m_config;
        base.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    // The engine's main-thread context would queue the server's own continuations behind frames nobody steps, so the
    // server is started and stopped off this thread.
    private void StopServer()
    {
        // Blocks until the server is down, so a save made afterwards finds nobody listening. A
        // second call does nothing, since the handle is cleared below; Dispose therefore works
        // after a test that stopped the server itself.
        if (m_server is { } server) Task.Run(() => server.StopAsync()).GetAwaiter().GetResult();
        m_server = null;
    }

    /// <summary>
    /// A property and not a stored reference, so each use reads the settings that Static.Instance
    /// holds at that moment, even after a load or a reset.
    /// </summary>
    private static MissionSetting Rules => Static.Instance.s_missionSetting;

    /// <summary>
    /// Hands the text to the board through the shared s_saveMapData, which is where LoadData reads
    /// it. A text that is refused fails the test with the board's own reason, and the two frames
    /// give the panel time to follow.
    /// </summary>
    private void Load(string text)
    {
        Static.Instance.s_saveMapData = text;
        Assert.True(m_board.LoadData(), m_board.LastLoadError);
        Frames(2);
    }

    /// <summary>
    /// Walks the field through focus, new text and blur as a person would, so that whatever is tied
    /// to leaving the field runs as well. Setting the text alone would not exercise that.
    /// </summary>
    private static void Type(InputField? field, string text)
    {
        Assert.NotNull(field);
        field.OnFocus();
        field.Text = text;
        field.OnBlur();
    }

    /// <summary>
    /// Starts a server on the test's database and points the editor at it. Call it before a save
    /// that is meant to reach a server.
    /// </summary>
    private void StartServer()
    {
        var db = Path.Combine(m_folder, "stages.db");
        // Port 0 lets the system pick a free port, so the address is known from the handle only
        // after the start has finished. The configuration is therefore loaded after it and not
        // before.
        m_server = Task.Run(() => StageServerHost.StartAsync(db, port: 0)).GetAwaiter().GetResult();
        AppConfig.Current = AppConfig.Load(ContentFolder, Path.GetTempPath(),
            new Hashtable { ["JELLIMO__Define__LogServer"] = m_server.Address.ToString() });
    }

    /// <summary>Presses save and steps frames until the answer has come; true when the server took the stage.</summary>
    private bool Save()
    {
        // Three states: null while no answer has come, then true or false. That keeps a timeout
        // apart from a refusal.
        bool? result = null;
        // Subscribed before the press, because a stage refused on the spot may report within the
        // call itself. Handlers of earlier calls stay attached but write to their own captured
        // variable.
        m_editor.SaveFinished += ok => result = ok;
        m_editor.Save();
        // Wall-clock time and not a count of frames, as the server answers on other threads at its
        // own speed. The short sleep in the loop leaves them room to run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (result == null && DateTime.UtcNow < deadline)
        {
            Engine.Step([]);
            Thread.Sleep(2);
        }
        Assert.NotNull(result);
        return result.Value;
    }

    /// <summary>
    /// Opens the database file itself instead of asking the editor, so it shows what the server
    /// really wrote. Null means that the slot holds no stage.
    /// </summary>
    private string? Stored(int slot)
    {
        var stage = new StageStore(Path.Combine(m_folder, "stages.db")).LoadStage(slot);
        return stage?.MapData;
    }

    /// <summary>
    /// Looks at the panel's own popup container, so it holds for a message shown there whatever its
    /// text is.
    /// </summary>
    private bool ErrorShown => m_editor.m_popupError!.ActiveSelf;

    [Fact]
    public void The_editor_scene_opens_on_a_blank_stage_with_its_palettes_and_the_goals_of_sub_board_0()
    {
        Assert.True(m_editor.m_isActive);
        Assert.Equal([0], Static.Instance.s_selectedMapIds);
        // Goal pieces share the palette with the coloured pieces, so they are counted from the
        // board's own list and not written as a number here.
        var goalPieces = m_board.m_blockObstacles.Count(b => b.m_isGoalBlock);
        // Five buttons per colour and one last button that belongs to no colour. With the six
        // colours that goals 0 to 5 stand for, that makes 5 * 6 + 1 = 31 besides the goal pieces.
        Assert.Equal(goalPieces + 5 * Rules.m_blockTypeCount + 1, m_editor.m_normalBlockParents!.ChildCount);
        Assert.True(m_editor.m_tileObsParents!.ChildCount > 0 && m_editor.m_midTileObsParents!.ChildCount > 0);
        Assert.Equal([0, 1, 2, 3, 4, 5, 50, 51, 52], m_editor.GoalToggles().Select(g => g.m_obstacleId));

        // A seventh colour must reach three places: the palette grows to 5 * 7 + 1 buttons, the
        // weights to seven rows of 100, and goal 6 is slotted in before goals 50 to 52.
        Type(m_editor.m_inputBlockCount, "7");
        Assert.Equal(goalPieces + 35 + 1, m_editor.m_normalBlockParents.ChildCount);
        Assert.Equal(Enumerable.Repeat(100, 7), Rules.m_blockRatio.Take(7));
        Assert.Equal(7, m_editor.m_blockRatioParents!.ChildCount);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 50, 51, 52], m_editor.GoalToggles().Select(g => g.m_obstacleId));
    }

    [Fact]
    public void Each_palette_switches_off_the_palettes_it_excludes_and_writes_the_selection()
    {
        // Palette buttons are found by their position among the children, so the checks below
        // depend on the order in which the palettes are filled.
        static Toggle At(Transform? parent, int i) => parent!.GetChild(i).Node.Get<Toggle>()!;
        var state = Static.Instance;
        var cellObstacle = At(m_editor.m_tileObsParents, 0);
        cellObstacle.IsOn = true;
        // The tile palette lists the base tile obstacles before the other tile obstacles, so its
        // first button stands for the first entry of the two lists joined in that order.
        Assert.Equal(m_board.m_baseTileObstacles.Concat(m_board.m_tileObstacles).First().m_obstacleId, state.s_selectedObstacleId);

        var spawn = At(m_editor.m_tileSettingParent, 0);
        spawn.IsOn = true;
        Assert.False(cellObstacle.IsOn);
        // Arming a tile setting has to clear the obstacle id to -1 as well; otherwise two tools
        // would be armed at once.
        Assert.Equal((TileType.Start, -1), (state.s_selectedTileType, state.s_selectedObstacleId));

        // The last button is the one that belongs to no colour: it selects index 99 with the Star
        // type.
        var piece = At(m_editor.m_normalBlockParents, m_editor.m_normalBlockParents!.ChildCount - 1);
        piece.IsOn = true;
        // A piece and a tile setting may be armed together, so the spawn switch stays on here. It
        // goes off only when an obstacle is chosen further down.
        Assert.True(spawn.IsOn);
        Assert.Equal((99, BlockType.Star), (state.s_selectedBlockIndex, state.s_selectedBlockType));

        // The block obstacle palette leaves out goal blocks, so a position in this filtered list
        // is also the position of the button.
        var plain = m_board.m_blockObstacles.Where(b => !b.m_isGoalBlock).ToList();
        var overlay = At(m_editor.m_blockObsParents, plain.FindIndex(b => b.m_isOverImage));
        overlay.IsOn = true;
        // An obstacle drawn over a piece can be painted along with it, so the piece stays armed.
        // One that is not an overlay takes the place of the piece and clears the selection to -1
        // and None.
        Assert.True(piece.IsOn);
        Assert.False(spawn.IsOn);
        At(m_editor.m_blockObsParents, plain.FindIndex(b => !b.m_isOverImage)).IsOn = true;
        Assert.False(piece.IsOn);
        Assert.Equal((-1, BlockType.None), (state.s_selectedBlockIndex, state.s_selectedBlockType));
    }

    [Fact]
    public void Every_obstacle_tool_reads_apart_each_pie_shows_its_colours_and_the_tool_line_numbers_colours_as_the_rows_do()
    {
        // Joins the three obstacle palettes, so that the check for distinct names also catches two
        // tools in different palettes that read the same.
        var buttons = new[] { m_editor.m_tileObsParents, m_editor.m_blockObsParents, m_editor.m_midTileObsParents }
            .SelectMany(p => p!.Children).Select(c => c.Node.Get<ObstacleButton>()!).ToList();
        var names = buttons.Select(b => b.m_label!.Text).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("crate, 2 hits", names);

        static string? Picture(Node n) => n.Get<Image>()?.Sprite?.Name;
        // The hit count of obstacle 407 doubles as its colour choice: 5 is the pie of five
        // colours, and 6 to 10 are pies of the single colours 0 to 4. Building the dictionary also
        // fails if two buttons share a count.
        var pies = buttons.Where(b => b.m_obstacleId == 407).ToDictionary(b => b.m_obstacleHp);
        Assert.Equal([5, 6, 7, 8, 9, 10], pies.Keys.Order());
        // Wedge pictures are compared in child order, so wedge 0 must carry colour 0 and so on up
        // to 4.
        Assert.Equal(Enumerable.Range(0, 5).Select(c => $"board/obs_407_seg_{c}"),
            pies[5].m_image!.Node.Transform.Children.Select(c => Picture(c.Node)));
        for (var colour = 0; colour < 5; colour++)
        {
            // The colour is the count less 6, so the pie with 8 is the one labelled colour 2.
            var pie = pies[6 + colour];
            Assert.Equal($"pie, colour {colour}", pie.m_label!.Text);
            var wedges = pie.m_image!.Node.Transform.Children.ToList();
            Assert.Equal(5, wedges.Count);
            Assert.All(wedges, w => Assert.Equal($"board/obs_407_seg_{colour}", Picture(w.Node)));
            // Five wedges with the same picture make a whole pie only if they are turned
            // differently; equal rotations would stack them into one visible slice.
            Assert.Equal(5, wedges.Select(w => w.LocalRotation).Distinct().Count());
        }

        var tool = m_editor.Node.GetAllInChildren<EditorToolLabel>().Single();
        // Steps a frame before reading, so that the label has had a step in which to take up the
        // new selection.
        string ToolLine()
        {
            Frames(1);
            return tool.m_text!.Text;
        }
        buttons.Single(b => b.m_obstacleId == 402 && b.m_obstacleHp == 2).m_toggle!.IsOn = true;
        Assert.Equal("Tool: crate, 2 hits", ToolLine());
        pies[8].m_toggle!.IsOn = true;
        Assert.Equal("Tool: pie, colour 2", ToolLine());
        // Several buttons share colour 0, one for each kind of piece; asking for type None picks
        // the plain one.
        var red = m_editor.m_normalBlockParents!.Children.Select(c => c.Node.Get<BlockButton>()!)
            .First(b => b.m_blockIndex == 0 && b.m_blockType == BlockType.None);
        red.m_toggle!.IsOn = true;
        Assert.Equal("Tool: piece, colour 0", ToolLine());
        // The row of weights must number its colours from 0 as the tool line does, or the same
        // colour would go by two numbers on one panel.
        Assert.Equal("Object Id : 0", m_editor.m_blockRatioParents!.GetChild(0).Node.Get<InputList>()!.m_title!.Text);
    }

    /// <summary>
    /// Covers a value below the range, one above it and a text that is no number. A refused input
    /// must leave the rules exactly as they were, not clamp them or fall back to a default.
    /// </summary>
    [Theory]
    [InlineData("colours", "0")]
    [InlineData("colours", "10")]
    [InlineData("colours", "many")]
    [InlineData("boards", "5")]
    [InlineData("moves", "0")]
    [InlineData("star", "0")]
    public void A_level_input_out_of_range_or_not_a_number_changes_nothing(string input, string text)
    {
        Type(m_editor.m_inputBlockCount, "3");
        // Copies plain numbers out of the live settings object. Keeping a reference to the
        // settings or to their lists would compare them with themselves and pass whatever had
        // changed.
        var before = (Rules.m_blockTypeCount, Rules.m_mapCount, Rules.m_limitMoveCount, Rules.m_scores[0], Rules.m_blockRatio.Sum());
        Type(input switch
        {
            "colours" => m_editor.m_inputBlockCount,
            "weight" => m_editor.m_blockRatioParents!.GetChild(0).Node.Get<InputList>()!.m_inputField,
            "boards" => m_editor.m_inputMapCount,
            "moves" => m_editor.m_inputMoveCount,
            _ => m_editor.m_inputScore1,
        }, text);
        Assert.Equal(before, (Rules.m_blockTypeCount, Rules.m_mapCount, Rules.m_limitMoveCount, Rules.m_scores[0], Rules.m_blockRatio.Sum()));
    }

    /// <summary>
    /// Goes through three states of the colours: one colour, which is accepted as input but not for
    /// play or saving; three colours with one weight at 0, which still leaves two to draw; and the
    /// test play that then starts.
    /// </summary>
    [Fact]
    public void One_colour_is_taken_and_the_designer_is_told_why_it_will_not_test_play_or_save_while_two_will()
    {
        Type(m_editor.m_inputBlockCount, "1");
        Assert.Equal(1, Rules.m_blockTypeCount);
        // The last message is static and outlives the step that raised it, so it is cleared before
        // each action whose message is checked.
        PopupError.LastMessage = null;
        m_board.StartTestGame();
        Assert.Null(m_board.TestPlayStage);
        Assert.Contains("can take only one colour", PopupError.LastMessage);

        PopupError.LastMessage = null;
        // A stage number has to be chosen, because a save without one is refused for that reason
        // instead. No server runs here, so the refusal comes from the editor itself.
        Static.Instance.s_selectedLevel = 3;
        m_editor.Save();
        Assert.StartsWith("The stage cannot be saved: ", PopupError.LastMessage);
        Assert.Contains("can take only one colour", PopupError.LastMessage);

        // A weight of 0 is taken as well; two colours drawn are enough to play.
        Type(m_editor.m_inputBlockCount, "3");
        Type(m_editor.m_blockRatioParents!.GetChild(2).Node.Get<InputList>()!.m_inputField, "0");
        // The list is as long as the colour count, so a weight of 0 keeps its place and does not
        // shorten it.
        Assert.Equal([100, 100, 0], Rules.m_blockRatio);
        PopupError.LastMessage = null;
        m_board.StartTestGame();
        Assert.NotNull(m_board.TestPlayStage);
        Assert.Null(PopupError.LastMessage);
    }

    /// <summary>
    /// First puts the rules into a state unlike a fresh one, with scores out of order, a refused
    /// score still standing in its field and two extreme weights. The new count must then reset
    /// both the rules and the texts on the panel.
    /// </summary>
    [Fact]
    public void A_new_sub_board_count_rebuilds_empty_sub_boards_and_offers_the_colour_goals_afresh()
    {
        Load(TwoBoards);
        Assert.Equal([0, 1], Static.Instance.s_selectedMapIds);
        // Star scores and weights typed before, one star score refused (it keeps its text until the reset).
        Type(m_editor.m_inputScore1, "9000");
        Type(m_editor.m_inputScore2, "0");
        Type(m_editor.m_inputScore3, "300");
        var weights = m_editor.m_blockRatioParents!.Children.Select(r => r.Node.Get<InputList>()!.m_inputField!).ToList();
        Type(weights[0], "0");
        // The largest value an int can hold, accepted as a weight; adding another weight to it in
        // int arithmetic would overflow.
        Type(weights[1], "2147483647");
        // The first and third scores were taken and the second kept its old 200, though its field
        // still reads 0. The field and the rule disagree until the reset, which is why both sides
        // are compared below.
        Assert.Equal([9000, 200, 300], Rules.m_scores);
        Assert.Equal("0", m_editor.m_inputScore2!.Text);

        Type(m_editor.m_inputMapCount, "3");
        Assert.Equal([0, 1, 2], Static.Instance.s_selectedMapIds);
        // Checks the three sub-boards now in use. The goals of the loaded stage, colour 0 on the
        // first and colour 2 on the second, must be gone.
        Assert.All(Rules.m_missionIds.Take(3), Assert.Empty);
        Assert.Equal(0, m_editor.EditorCount(0, 0));
        Assert.DoesNotContain(m_editor.GoalToggles(), g => g.m_toggle!.IsOn);
        // The rules went back to their star scores and weights, and the panel shows what a save now carries.
        m_board.SaveData();
        // Reads the written text back through the level reader, so the comparison is with what a
        // save would carry and not with the live rules alone.
        var saved = LevelFile.Read(Static.Instance.s_saveMapData, m_board.Catalogue, 4, 9, 9).Level!;
        Assert.Equal([300, 3000, 9000], saved.Scores!);
        Assert.Equal(saved.Scores!.Select(v => v.ToString(global::System.Globalization.CultureInfo.InvariantCulture)),
            new[] { m_editor.m_inputScore1, m_editor.m_inputScore2, m_editor.m_inputScore3 }.Select(f => f!.Text));
        var rows = m_editor.m_blockRatioParents.Children.Select(r => r.Node.Get<InputList>()!).ToList();
        Assert.Equal(Rules.m_blockTypeCount, rows.Count);
        Assert.All(rows, r => Assert.Equal("100", r.m_inputField!.Text));
        Assert.Equal(Enumerable.Repeat(100, rows.Count), Rules.m_blockRatio.Take(rows.Count));
    }

    /// <summary>
    /// Runs goal 1 without a quantity beside goal 3 with 12. Ids and quantities are parallel lists,
    /// so dropping goal 1 has to remove its entry from both, leaving 3 and 12 matched.
    /// </summary>
    [Fact]
    public void A_goal_switched_on_without_a_quantity_is_dropped_when_test_play_starts_and_a_typed_one_stays()
    {
        var toggles = m_editor.GoalToggles().ToList();
        toggles[1].m_toggle!.IsOn = true;
        toggles[3].m_toggle!.IsOn = true;
        Assert.Equal([1, 3], Rules.m_missionIds[0]);
        // Quantity rows follow the goals that are switched on, not the full list of toggles: row 0
        // belongs to goal 1 and row 1 to goal 3.
        Type(m_editor.m_obstacleQuantityParent!.GetChild(1).Node.Get<InputList>()!.m_inputField, "12");
        Assert.Equal([0, 12], Rules.m_missionQuantities[0]);

        m_board.StartTestGame();
        Assert.Equal([3], Rules.m_missionIds[0]);
        Assert.Equal([12], Rules.m_missionMakeCounts[0]);
        Assert.NotNull(m_board.TestPlayStage);

        // Looked up afresh by id instead of reusing the list taken at the top, which would rest on
        // the toggles having survived the start of test play.
        m_editor.GoalToggles().Single(g => g.m_obstacleId == 3).m_toggle!.IsOn = false;
        Assert.Empty(Rules.m_missionIds[0]);
        Assert.Equal(0, m_editor.EditorCount(3, 0));
    }

    [Fact]
    public void Test_play_spreads_the_sub_boards_and_a_second_press_starts_again_from_the_stage()
    {
        Load(TwoBoards);
        // Taken before test play, as positions in copied form. The second press is measured
        // against these too, so a spread applied twice, 2.25 times instead of 1.5, would show.
        var origins = m_board.m_mapObjects.Select(h => h.Transform.Position).ToList();
        m_board.StartTestGame();
        var stage = m_board.TestPlayStage;
        Assert.NotNull(stage);
        for (var i = 0; i < origins.Count; i++) Assert.Equal(origins[i] * 1.5f, m_board.m_mapObjects[i].Transform.Position);
        Assert.Equal(0, Static.Instance.s_selectedMapIndex);

        // Play changes the board; pressing test play again must not take the played board as the stage.
        Rules.m_missionQuantities[0][0] = 3;
        m_board.m_blocks[4][4]!.SetColor(1);
        m_board.StartTestGame();
        // The stage text must be the one from the first press. Had the second press written the
        // board anew, it would contain the recoloured piece and the reduced goal.
        Assert.Equal(stage, m_board.TestPlayStage);
        Assert.Equal(10, Rules.m_missionQuantities[0][0]);
        for (var i = 0; i < origins.Count; i++) Assert.Equal(origins[i] * 1.5f, m_board.m_mapObjects[i].Transform.Position);
    }

    [Fact]
    public void A_fly_still_in_the_air_when_test_play_starts_again_does_not_hold_the_next_turn()
    {
        Load(TwoBoards);
        m_board.StartTestGame();
        // Turns an ordinary piece into a fly and sets it off directly, which puts one in the air
        // without having to play a match that makes it.
        var fly = m_board.m_blocks[4][4]!;
        fly.m_blockType = BlockType.Fly;
        m_board.CheckItem(new Vector2(4, 4), 0);
        // Long enough for the take-off and short enough that the fly has not landed; the next line
        // proves that one is still under way.
        Frames(10);
        Assert.Single(m_board.m_flyBlocks);

        // Starting over takes the board, the fly with it: nothing may wait for its landing any more.
        m_board.StartTestGame();
        Assert.Empty(m_board.m_flyBlocks);
        // Starts the settling routine by hand as a turn would. If it still waited for the vanished
        // fly, it would be running after the ten seconds.
        m_board.StartRoutine("MovingBlock", m_board.MovingBlock(true));
        Seconds(10);
        Assert.False(m_board.m_isRunningCoroutine, "the turn after the new start never came to rest");
    }

    /// <summary>One sub-board whose background never matches (colour (x + 2y) mod 4), with colour 4 drawn as 'a', an
    /// empty cell as '-', a fly of the background's colour as 'f', a colour bomb as 's', a bubble standing on a mouse
    /// hole as 'm', rows from the top, spawn cells along the top: dragging (1, 1) down makes a row of three 'a' on
    /// row 0. Its one goal is colour 4.</summary>
    private static string Stage(int moves, int wanted, params string[] rowsFromTop)
    {
        // The first two star scores are low enough for a single match to pass, and the third lies
        // far out of reach, so a short test play ends with a known number of stars.
        var level = new LevelData { MapCount = 1, BlockCount = 6, MoveCount = moves, Scores = [10, 20, 100000] };
        // Cells marked 'm' are noted while the rows are read and dressed afterwards, because the
        // cell objects to write to exist only once the map has been built.
        var holes = new List<(int X, int Y)>();
        var map = new LevelMap
        {
            Ids = [4],
            Counts = [wanted],
            Makes = [wanted],
            Cells = BoardTest.Cells(rowsFromTop, (c, x, y) =>
            {
                // The mark is a side note only: the cell still falls through to the last case
                // below and gets a piece of the background colour, with the bubble and the hole
                // added later.
                if (c == 'm') holes.Add((x, y));
                // A character without a case of its own, such as '.' or 'b', gives the background.
                // Colours there differ by 1 from column to column and by 2 from row to row, modulo
                // 4, so no two neighbours match. Cell (6, 2), for example, gets (6 + 4) mod 4 = 2.
                return c switch
                {
                    'a' => 4,
                    '-' => CellEntry.NoPiece,
                    'f' => CellEntry.EncodePiece((x + 2 * y) % 4, BlockType.Fly),
                    's' => CellEntry.StarCode,
                    _ => (x + 2 * y) % 4,
                };
            }, y => y == BoardScene.Rows - 1 ? 1 : 0),
        };
        // Puts the bubble on the block layer and the mouse hole on the middle layer of the same
        // cell, so both can stand there together.
        foreach (var (x, y) in holes)
        {
            var cell = map.Cells[y][x]!;
            (cell.BlockObstacleId, cell.BlockObstacleHp) = (Bubble, 1);
            (cell.MidId, cell.MidHp) = (MouseHole, 1);
        }
        level.MapData.Add(map);
        return LevelFile.Write(level);
    }

    /// <summary>
    /// Ids as they are written into a cell, the first as a block obstacle and the second as a
    /// middle-layer obstacle.
    /// </summary>
    private const int Bubble = 410, MouseHole = 306;

    /// <summary>
    /// Drags from the tile and not from the piece, since the tile marks the cell even while pieces
    /// move. The last two arguments are the direction, so (0, -1) drags down.
    /// </summary>
    private void Swap(int x, int y, int dx, int dy)
    {
        var cell = m_board.m_tiles[y][x]!.Transform.Position;
        BoardTest.DragFrom(new Vector2(cell.X, cell.Y), dx, dy);
    }

    /// <summary>A finger's tap on the middle of a button, which must be what the tap hits.</summary>
    private static void Tap(Button button)
    {
        var at = Ui.ScreenCenter(button.Node);
        // Asks the event system what lies on top at that point, so a button hidden under another
        // popup fails the test instead of being pressed regardless.
        var hit = EventSystem.Current!.Raycast(at).Graphic?.Node;
        var reached = false;
        // The graphic that is hit may be a child of the button, such as its label, so the search
        // climbs the parents. With no hit the loop does not run and the assertion reports
        // "nothing".
        for (var n = hit; n != null; n = n.Parent) reached |= n == button.Node;
        Assert.True(reached, $"a tap on {button.Node.Name} hits {hit?.Name ?? "nothing"}");
        // Press and release go into separate steps, so that the button lives through a frame while
        // held, as it does under a finger.
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
    }

    /// <summary>
    /// Finds the button anywhere below the panel, whatever section it stands in. Single throws if
    /// the name is missing or occurs twice.
    /// </summary>
    private Button PanelButton(string name) => m_editor.Node.GetAllInChildren<Button>().Single(b => b.Node.Name == name);

    /// <summary>
    /// Keeps the names of logged events and drops their parameters. Collection is on, so that
    /// events are not held back for want of consent.
    /// </summary>
    private sealed class RecordedAnalytics : IAnalytics
    {
        public readonly List<string> Events = [];
        public bool CollectionEnabled { get; set; } = true;
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(name);
    }

    /// <summary>
    /// The stored preferences as sorted lines. Sorting makes two snapshots comparable whatever
    /// order the store returns its entries in.
    /// </summary>
    private static List<string> StoredLines() => [.. Prefs.Snapshot().Select(p => $"{p.Key}={p.Value}").Order()];

    /// <summary>A signed-in player's games service that keeps every report it is sent.</summary>
    private sealed class RecordedGames : IGamesService
    {
        /// <summary>
        /// Leaderboard and achievement ids go into one list, so one check for emptiness covers both
        /// kinds of report.
        /// </summary>
        public readonly List<string> Reports = [];
        /// <summary>
        /// Reports signed in, because a report skipped for a signed-out player would make the empty
        /// list prove nothing.
        /// </summary>
        public bool IsAuthenticated => true;
        public string PlayerName => "Player";
        public ISavedGameStore SavedGames { get; } = new OfflineGamesService();
        public void Configure(GamesServiceOptions options) { }
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => Reports.Add(leaderboardId);
        public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) => Reports.Add(achievementId);
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI(string? leaderboardId = null) { }
    }

    /// <summary>
    /// Plays one real swap to its end, won or lost, then checks the popup, the untouched player
    /// progress and the return to painting. On the won stage the match itself meets the goal of
    /// three; on the lost one the bubble over the mouse hole ends the game with the goal far from
    /// met.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_test_play_ends_in_the_panels_own_popup_counts_nothing_and_its_button_gives_the_stage_back_for_painting(
        bool won)
    {
        // Won: three of colour 4 wanted and moves to spare, and the end bonus sets off a fly and a colour bomb. Lost:
        // a bubble stands on a mouse hole, and 99 are still wanted.
        var stage = won
            ? Stage(5, 3, "f......s", "", "", "....bb.b", "........-", "", "", ".a", "aba")
            : Stage(5, 99, "", "", "", "....bb.b", "........-", "", "......m", ".a", "aba");
        Load(stage);
        var state = Static.Instance;
        state.s_bestLevel = state.s_currentLevel = 5;
        // The list of level stars is copied, since comparing the live list with itself later would
        // hold whatever had happened to it.
        var (coins, giftStars, stars) = (state.s_coinCount, state.s_getStarCount, state.s_levelStars.ToList());
        // The game scene counts towards the achievements; the next fly, colour bomb and bubble loss would each
        // unlock one for a player.
        new Node("Achievements").Add<AchieveManager>();
        Prefs.SetInt(PrefKeys.AchieveFly, 19);
        Prefs.SetInt(PrefKeys.AchieveRainbow, 4);
        // Writes the player's data before the snapshot below. A later save of unchanged data then
        // yields the same lines and is not mistaken for a change.
        state.SaveUserData();
        var saved = StoredLines();
        // Both services are static and outlive this test, so they are swapped for the recorders
        // here and put back in the finally block even when an assertion fails.
        var (analytics, games) = (Analytics.Service, GamesService.Service);
        var recorded = new RecordedAnalytics();
        var reports = new RecordedGames();
        (Analytics.Service, GamesService.Service) = (recorded, reports);
        string? started;
        try
        {
            m_board.StartTestGame();
            started = m_board.TestPlayStage;
            Frames(2);
            // Moves the 'a' at (1, 1) down to (1, 0), between the ones at (0, 0) and (2, 0), which
            // completes three in a row.
            Swap(1, 1, 0, -1);
            // The panel's goal row follows the credits as they come, before anything is at rest.
            var row = m_editor.GoalToggles().Single(g => g.m_obstacleId == 4).m_inputField!;
            // Waits at most 120 frames for the first credit. The quantity counts down from the
            // wanted number, so a change means that a credit has arrived; the two lines below
            // compare the row in that same frame.
            for (var i = 0; i < 60 * 2 && Rules.m_missionQuantities[0][0] == (won ? 3 : 99); i++) Frames(1);
            Assert.Equal(Rules.m_missionQuantities[0][0].ToString(global::System.Globalization.CultureInfo.InvariantCulture), row.Text);
            Assert.True(Rules.m_missionQuantities[0][0] < (won ? 3 : 99));
            var popup = won ? m_editor.m_popupComplete! : m_editor.m_popupFailed!;
            // Steps at most 1800 frames, enough for the cascades and the end bonus, and stops as
            // soon as the expected popup is open.
            for (var i = 0; i < 60 * 30 && !popup.ActiveSelf; i++) Frames(1);
            Assert.True(popup.ActiveSelf, $"the panel's {(won ? "completion" : "failure")} popup did not open");
            // Lets the popup's own opening run out before its contents are read and its button is
            // tapped.
            Frames(30);
            Assert.Equal(won ? "won" : "lost", m_board.LastTestPlay);
            Assert.Equal(Rules.m_missionQuantities[0][0].ToString(global::System.Globalization.CultureInfo.InvariantCulture), row.Text);
            var other = won ? m_editor.m_popupFailed : m_editor.m_popupComplete;
            // The game's popups share the scene with the panel's. None of them may open here,
            // since they belong to a level played by the player.
            var game = PopupController.Instance!;
            Assert.DoesNotContain(new[] { other, game.m_popupContinue, game.m_popupFailed, game.m_popupComplete },
                p => p is { ActiveSelf: true });

            // It shows what the test play reached.
            var end = popup.Transform.GetChild(0).Node.Get<PopupTestPlayEnd>()!;
            Assert.True(m_board.m_getScore >= 30);
            Assert.Equal(m_board.m_getScore, end.Score);
            Assert.Equal(m_board.m_getScore.ToString(global::System.Globalization.CultureInfo.InvariantCulture), end.m_textScore!.Text);
            // Counts the stars that are lit and not merely the stored number, so the picture and
            // the value have to agree.
            Assert.Equal(end.Stars, end.m_starsOn.Count(s => s!.ActiveSelf));
            Assert.Equal(2, end.Stars); // past the second star score (20), far below the third
            // They are the stars of the panel's bar, filled to the score.
            Assert.Equal(end.Stars, m_editor.GetStarCount());
            // The bar is full at one and a half times the third star score: 1.5 * 100000 = 150000.
            Assert.Equal(m_board.m_getScore / 150000f, m_editor.m_starBar!.FillAmount, 5);

            // Nothing of it counts for the player: the stored preferences, achievement counters included, are as
            // they were, and the games service heard nothing.
            Assert.Equal(5, state.s_bestLevel);
            Assert.Equal(coins, state.s_coinCount);
            Assert.Equal(giftStars, state.s_getStarCount);
            Assert.Equal(stars, state.s_levelStars);
            Assert.DoesNotContain("Level", recorded.Events);
            Assert.Equal(saved, StoredLines());
            Assert.Empty(reports.Reports);

            // A real tap and not a direct call, so the button must also be reachable on the
            // screen.
            Tap(end.m_button!);
            Frames(2);
        }
        finally
        {
            (Analytics.Service, GamesService.Service) = (analytics, games);
        }
        Assert.False(m_editor.m_popupComplete!.ActiveSelf || m_editor.m_popupFailed!.ActiveSelf);
        Assert.Null(m_board.TestPlayStage);
        // The text in the shared state must be the stage as it stood when test play began, without
        // the swap or the pieces that broke.
        Assert.Equal(started, Static.Instance.s_saveMapData);
        Assert.Equal([won ? 3 : 99], Rules.m_missionQuantities[0]);
        // Limit less moves made is what is left, so all five moves are there again.
        Assert.Equal(5, Rules.m_limitMoveCount - Rules.m_moveCount);
        // Painting works again on the stage as it was: the empty cell is empty, a bare tap changes nothing, and a tap
        // with a colour chosen places a piece there.
        var cell = m_board.m_tiles[4][8]!.Node;
        // A touch with no movement and no swipe direction, passed straight to the board's handler.
        var touch = new GestureArgs(0, Vector2.Zero, Vector2.Zero, cell, SwipeDirection.None, Vector2.Zero);
        Assert.Null(m_board.m_blocks[4][8]);
        m_board.TileTouchStart(touch);
        Assert.Null(m_board.m_blocks[4][8]);
        (state.s_selectedBlockIndex, state.s_selectedBlockType) = (2, BlockType.None);
        m_board.TileTouchStart(touch);
        Assert.Equal(2, m_board.m_blocks[4][8]?.m_blockIndex);
    }

    /// <summary>
    /// Opens the failure popup by hand, as what matters is the way out of it. Leaving must undo the
    /// spread, so the sub-boards are compared with their positions from before test play, not with
    /// 1.5 times those.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_end_of_a_test_play_also_gives_the_stage_back()
    {
        Load(TwoBoards);
        var origins = m_board.m_mapObjects.Select(h => h.Transform.Position).ToList();
        m_board.StartTestGame();
        m_board.ShowPopupFailed(true);
        Frames(30);
        Assert.True(m_editor.m_popupFailed!.ActiveSelf);
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Back), new InputEvent(InputKind.KeyUp, Key: Key.Back)]);
        Frames(2);
        Assert.False(m_editor.m_popupFailed.ActiveSelf);
        Assert.Null(m_board.TestPlayStage);
        for (var i = 0; i < origins.Count; i++) Assert.Equal(origins[i], m_board.m_mapObjects[i].Transform.Position);
        Assert.True(m_editor.m_isActive);
    }

    /// <summary>
    /// Press and release of the back key arrive in one step, so one call is one complete press.
    /// </summary>
    private static void Back() =>
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Back), new InputEvent(InputKind.KeyUp, Key: Key.Back)]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_does_nothing_while_a_named_map_popup_is_open_and_leaves_once_it_is_closed(bool load)
    {
        // Leaving the editor leads to the game scene, which must be registered for the last part
        // of the test to get there.
        GameScene.Register();
        StartServer();
        var state = Static.Instance;
        (state.s_selectedBlockIndex, state.s_selectedBlockType) = (2, BlockType.None);
        // Paints one piece as a marker. If the key had reloaded the scene or reset the board
        // behind the popup, the piece would be gone.
        m_board.SetBlockObstacle(-1, m_board.m_tiles[3][3]!, false);
        var popup = load ? m_editor.m_popupLoad! : m_editor.m_popupSave!;
        popup.SetActive(true);
        Frames(1); // the load popup's start step sends its search
        // The search started by the load popup shows the busy indicator. Waiting for it to go
        // ensures that it is the popup that holds the key and not the indicator. A missing
        // indicator counts as not busy.
        StepUntil(() => Indicator.Instance?.IsActive() != true);
        // More than one press, in case the first one only changes something that lets the next one
        // through.
        for (var i = 0; i < 3; i++)
        {
            Back();
            Frames(10);
        }
        Assert.Equal(EditorScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.True(popup.ActiveSelf && m_editor.m_isActive);
        Assert.Equal(2, m_board.m_blocks[3][3]?.m_blockIndex);

        // A message over the popup still takes the key; the popup under it does not.
        PopupError.Show("a message");
        Frames(1);
        Back();
        Frames(10);
        Assert.False(ErrorShown);
        Assert.True(popup.ActiveSelf);
        // With the message gone the popup is the topmost again, and it has to go on holding the
        // key.
        Back();
        Frames(10);
        Assert.Equal(EditorScene.SceneName, SceneManager.ActiveScene.Name);

        popup.SetActive(false);
        Back();
        Frames(10);
        Assert.Equal(GameScene.SceneName, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Presses the two brakes in turn: one ends the board's routines, so the turn stays half
    /// finished; the other ends the running motions, so pieces stay where they were on their way.
    /// </summary>
    [Fact]
    public void The_panels_brakes_stop_the_boards_routines_and_every_motion_of_a_test_play()
    {
        Load(Stage(20, 99, "", "", "", "....bb.b", "", "", "", ".a", "aba"));
        m_board.StartTestGame();
        Frames(2);
        Swap(1, 1, 0, -1);
        // A full board has 9 * 9 = 81 pieces, so a lower count shows that the match has broken.
        // The wait is bounded and the next line reports if nothing broke.
        for (var i = 0; i < 60 && AllPieces().Count() == 81; i++) Frames(1);
        Assert.True(m_board.m_isRunningCoroutine && AllPieces().Count() < 81, "the swap broke nothing");

        // Stopping the routines halts the turn where it stands: the cells that broke are never refilled.
        Tap(PanelButton("StopBoardRoutines"));
        Assert.False(m_board.m_isRunningCoroutine);
        var left = AllPieces().Count();
        // Time enough for a turn that was still alive to refill the board, which would raise the
        // count.
        Seconds(3);
        Assert.Equal(left, AllPieces().Count());
        Assert.False(m_board.m_isRunningCoroutine);

        // Test play starts over; a fresh turn is under way, its pieces moving, when every motion is stopped.
        m_board.StartTestGame();
        Frames(2);
        Swap(1, 1, 0, -1);
        for (var i = 0; i < 60 && !AllPieces().Any(Moving); i++) Frames(1);
        // Collected into a list before the tap. A lazy query would be evaluated again later and
        // would then pick other pieces, or none.
        var moving = AllPieces().Where(Moving).ToList();
        Assert.NotEmpty(moving);
        Tap(PanelButton("DoKillAll"));
        Assert.True(moving.All(Moving), "the motion stopped before its 0.02 s");
        Frames(3);
        Assert.DoesNotContain(AllPieces(), Moving);
        // Pieces may have been destroyed in the meantime, so only those that still exist are
        // compared, filtered the same way on both sides.
        var at = moving.Where(p => p.Exists()).Select(p => p.Transform.LocalPosition).ToList();
        Seconds(1);
        Assert.Equal(at, moving.Where(p => p.Exists()).Select(p => p.Transform.LocalPosition).ToList());
    }

    [Fact]
    public void The_button_that_stops_every_motion_keeps_its_size_however_often_it_is_pressed()
    {
        var halt = PanelButton("DoKillAll");
        // The size at rest, taken before the first press; a size read in between might be that of
        // a half-shrunk button.
        var rest = halt.Transform.LocalScale;
        for (var i = 0; i < 12; i++)
        {
            // Held long enough to shrink; the next press comes at once, a frame or two later, or once all has stopped.
            var at = Ui.ScreenCenter(halt.Node);
            // Sends the press and the release itself instead of using Tap, which lets go on the
            // very next step and would not hold the button long enough to shrink.
            Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
            Frames(6);
            Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
            Frames(i % 3);
        }
        Frames(30);
        Assert.Equal(rest, halt.Transform.LocalScale);
    }

    /// <summary>
    /// Cuts a zoom off halfway and then starts another. The second has to move the camera and call
    /// back exactly once, which fails if the first is still taken to be running.
    /// </summary>
    [Fact]
    public void A_zoom_cut_short_by_stopping_every_motion_leaves_the_next_zoom_free_to_run()
    {
        Load(TwoBoards);
        var camera = m_board.m_mainCamera!;
        var before = camera.OrthoSize;
        m_board.ResetMapZoom();
        Frames(3);
        Tap(PanelButton("DoKillAll"));
        Frames(3);
        var cut = camera.OrthoSize;
        Seconds(1);
        Assert.Equal(cut, camera.OrthoSize, 3);
        // Proves that the zoom was under way when it was cut; otherwise the unchanged size above
        // would mean nothing.
        Assert.NotEqual(before, cut, 3);

        var done = 0;
        m_editor.MapZoom(m_board.m_mapPos[1], m_board.EditorCameraSize(), () => done++);
        Seconds(1);
        Assert.Equal(1, done);
        Assert.NotEqual(cut, camera.OrthoSize, 3);
    }

    private static bool Moving(Block piece) => Tweens.IsTweening(piece.Node);

    /// <summary>
    /// Empty cells hold null, which OfType leaves out, so counting this sequence counts the pieces
    /// on the board.
    /// </summary>
    private IEnumerable<Block> AllPieces() => m_board.m_blocks.SelectMany(r => r).OfType<Block>();

    [Fact]
    public void A_loaded_stage_keeps_the_goals_of_a_sub_board_never_selected_when_written_again()
    {
        Load(TwoBoards);
        m_board.SaveData();
        // Index 1 is the second sub-board. Its goal, colour 2 wanted 7 times, must come from the
        // loaded stage, as no step of this test selects that sub-board.
        Assert.Equal([2], Rules.m_missionIds[1]);
        Assert.Equal([7], Rules.m_missionQuantities[1]);
        Assert.Contains("\"m_id\":[2]", Static.Instance.s_saveMapData, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_stores_the_stage_in_its_slot_and_marks_the_stage_record_saved_with_its_first_goal()
    {
        StartServer();
        // Records for stages 1 to 8. Stage numbers count from 1 and the list from 0, so stage 7 is
        // the record at index 6.
        Static.Instance.s_mapDatas.AddRange(Enumerable.Range(0, 8).Select(_ => new MapData()));
        Static.Instance.s_selectedLevel = 7;
        Load(TwoBoards);
        Assert.True(Save());
        var record = Static.Instance.s_mapDatas[6];
        Assert.Equal(1, record.m_isSaved);
        Assert.Equal("0", record.m_obsId);
        // The goal of the second sub-board shows that the whole stage went up and not just the
        // part being edited.
        Assert.Contains("\"m_id\":[2]", Stored(7), StringComparison.Ordinal);
        Assert.False(ErrorShown);
    }

    [Fact]
    public void After_test_play_began_a_save_uploads_the_stage_as_it_was_then()
    {
        StartServer();
        Static.Instance.s_selectedLevel = 3;
        Load(TwoBoards);
        m_board.StartTestGame();
        var stage = m_board.TestPlayStage!;
        // Changes the live rules after test play began. A save that took them would store 2 moves
        // instead of the loaded stage's 20.
        Rules.m_limitMoveCount = 2;
        Assert.True(Save());
        Assert.Equal(LevelFile.Read(stage, m_board.Catalogue, 4, 9, 9).Level!.MoveCount,
            LevelFile.Read(Stored(3)!, m_board.Catalogue, 4, 9, 9).Level!.MoveCount);
        // The comma ends the number, so the stored "moveCount":20 does not match this text by its
        // first digit.
        Assert.DoesNotContain("\"moveCount\":2,", Stored(3), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_the_server_refuses_or_never_answers_is_not_marked_saved_and_the_designer_is_told()
    {
        StartServer();
        Static.Instance.s_mapDatas.AddRange(Enumerable.Range(0, 8).Select(_ => new MapData()));
        // Stage 0 is no valid choice, so the save fails even with a server running, and nothing
        // may be stored.
        Static.Instance.s_selectedLevel = 0;
        Assert.False(Save());
        Assert.True(ErrorShown);
        Assert.Null(Stored(0));

        // Hidden again so that the popup seen after the second save must have been opened by that
        // save.
        m_editor.m_popupError!.SetActive(false);
        StopServer();
        // A valid stage number this time, and the configuration still holds the stopped server's
        // address, so the failure comes from nobody answering there.
        Static.Instance.s_selectedLevel = 2;
        Assert.False(Save());
        Assert.True(ErrorShown);
        Assert.All(Static.Instance.s_mapDatas, r => Assert.Equal(0, r.m_isSaved));
    }

    [Fact]
    public void The_panels_error_popup_shows_the_message_of_a_refused_save_and_of_a_named_map_it_cannot_read()
    {
        // Reads the visible text of the popup and closes it, so each following message has to open
        // the popup itself.
        string Shown()
        {
            Frames(1);
            Assert.True(ErrorShown);
            var text = m_editor.m_popupError!.Transform.GetChild(0).Node.Get<PopupError>()?.m_textMessage?.Text;
            m_editor.m_popupError.SetActive(false);
            return text ?? "";
        }
        Static.Instance.s_selectedLevel = 0;
        Assert.False(Save());
        Assert.Contains("choose its stage number", Shown());

        var row = new Node("Row").Add<LoadList>();
        // A sub-board count of 99 makes the map unreadable. The row is built by hand, which needs
        // no server and no search.
        row.Show(new LoadData { m_mapId = "1", m_mapName = "broken", m_mapData = JsonNode.Parse("""{"mapCount":99}""") });
        row.OnLoad();
        Assert.Contains("cannot be read", Shown());

        // From the open-a-map popup, the message shows in front of it.
        StartServer();
        PopupController.Open<PopupLoad>(m_editor.m_popupLoad);
        // Starts the search and with it the indicator. Without this frame the wait below could
        // find the indicator idle and return before the search had begun.
        Frames(1); // its start step sends the search
        StepUntil(() => Indicator.Instance?.IsActive() != true);
        row.OnLoad();
        Assert.Contains("cannot be read", PopupError.LastMessage);
        TapErrorAway();
        Assert.True(m_editor.m_popupLoad!.ActiveSelf);
    }

    /// <summary>The error popup's OK button, which a finger must reach over whatever popup is open; the tap closes it.</summary>
    private void TapErrorAway()
    {
        Frames(1);
        Assert.True(ErrorShown);
        Tap(m_editor.m_popupError!.Transform.GetChild(0).Node.Get<PopupError>()!.m_button!);
        Frames(1);
        Assert.False(ErrorShown);
    }

    /// <summary>
    /// Goes through three saves by name: a board the reader refuses, a name the server refuses and
    /// one that succeeds. After each refusal the message must be in reach of a finger while the
    /// save popup stays open behind it.
    /// </summary>
    [Fact]
    public void A_named_map_save_is_checked_as_the_stage_save_is_and_every_refusal_is_told_in_front_of_the_save_popup()
    {
        StartServer();
        var save = PopupController.Open<PopupSave>(m_editor.m_popupSave)!;
        Frames(1);
        var state = Static.Instance;
        var entrance = m_board.m_midTileObstacles.First(m => m.m_isPortalStart);
        // Painting the same obstacle on a cell that has it takes it off again, so the second call
        // further down mends the board. The tools are cleared so that no selection is carried into
        // the saves.
        void PaintEntrances()
        {
            (state.s_selectedObstacleId, state.s_selectedObstacleHp) = (entrance.m_obstacleId, entrance.m_obstacleHp);
            m_board.SetBlockObstacle(-1, m_board.m_tiles[4][2]!, false);
            m_board.SetBlockObstacle(-1, m_board.m_tiles[4][6]!, false);
            m_editor.ClearTools();
        }
        // Within this test this name hides the class's Stored(int): it lists the names of saved
        // maps and not the stage in a slot.
        string[] Stored() =>
            [.. new StageStore(Path.Combine(m_folder, "stages.db")).SearchMaps("").Select(m => m.Name)];

        // Two portal entrances and no exit: the stage save refuses the board, and so does the named-map save,
        // with the reader's reason and before anything is sent.
        PaintEntrances();
        state.s_selectedLevel = 4;
        Assert.False(Save());
        var stageRefusal = PopupError.LastMessage!;
        TapErrorAway();
        save.m_inputField!.Text = "two portals";
        save.OnSaveData();
        // No busy indicator means that no request is under way, so the refusal was made before
        // anything was sent.
        Assert.False(Indicator.Instance?.IsActive() == true);
        // Cuts off the opening words of the stage save's message. What remains is the reader's
        // reason, which must appear unchanged in the named-map message.
        var why = stageRefusal["The stage cannot be saved: ".Length..];
        Assert.Equal($"The map \"two portals\" cannot be saved: {why}", PopupError.LastMessage);
        TapErrorAway();
        Assert.Empty(Stored());

        // The board mended, a name the server refuses: its reason comes through, the name cut short.
        PaintEntrances();
        // The 250 letters exceed the server's limit on names, and the message shows the first 40
        // followed by an ellipsis.
        save.m_inputField.Text = new string('n', 250);
        save.OnSaveData();
        StepUntil(() => Indicator.Instance?.IsActive() != true);
        Assert.Equal($"The map \"{new string('n', 40)}…\" was not saved: the stage server refused it: \"map_name\" is " +
            $"too long ({StageRequest.MaxNameLength} characters at most).", PopupError.LastMessage);
        TapErrorAway();
        Assert.Empty(Stored());
        Assert.True(m_editor.m_popupSave!.ActiveSelf);

        save.m_inputField.Text = "fine";
        save.OnSaveData();
        // Waits for the stored name itself, which is the result that counts, and not for the
        // indicator to go.
        StepUntil(() => Stored().Length > 0);
        Assert.Equal(["fine"], Stored());
    }

    /// <summary>
    /// Steps frames until the condition holds or 15 seconds have passed, then two more so the
    /// interface can follow. A condition that already holds ends the wait at once, so whatever is
    /// being waited for must have begun before the call.
    /// </summary>
    private static void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Engine.Step([]);
            Thread.Sleep(2);
        }
        Assert.True(done(), "never came to pass");
        Frames(2);
    }

    /// <summary>
    /// SaveRefusal gives null when the save counts as taken. A null answer is a refusal; an answer
    /// without a status, or one that is no JSON, is not. A status must be the number 0: the text
    /// "0" is refused just as 2 is.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("""{"result_packet":{"status":0}}""", true)]
    [InlineData("""{"result_packet":{"status":2,"message":"no"}}""", false)]
    [InlineData("""{"result_packet":{"status":"0"}}""", false)]
    [InlineData("saved", true)]
    [InlineData("", true)]
    [InlineData("""{"other":1}""", true)]
    public void Only_a_missing_answer_or_a_non_zero_status_refuses_a_save(string? answer, bool taken) =>
        Assert.Equal(taken, CanvasEditor.SaveRefusal(answer) == null);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_title_bar_holds_the_stage_title_score_star_bar_and_moves_side_by_side(int w, int h)
    {
        // Set before the stage is loaded, so the panel has the frames that follow in which to lay
        // itself out for this size.
        Host.Screen = new ScreenInfo(w, h, 96, new RectF(0, 0, w, h));
        Load(Stage(5, 3, "", "", "", "", "", "", "", ".a", "aba"));
        m_board.StartTestGame();
        Frames(2);
        var title = m_editor.Node.Find("Title")!.Rect!;
        Span<Vector2> c = stackalloc Vector2[4];
        title.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right, so these two are enough for the
        // four sides.
        var (left, right, bottom, top) = (c[0].X, c[2].X, c[0].Y, c[2].Y);
        // Corners come in world lengths while the least width below is in interface units;
        // dividing by this converts the one into the other.
        var unit = (right - left) / title.Width; // world length of one interface unit
        // The right end of what has been placed so far. It moves along with each item, so an item
        // that begins before it overlaps its left neighbour.
        var edge = left;
        foreach (var name in new[] { "Stage", "Play/Score", "Play/StarBar", "Play/Moves" })
        {
            m_editor.Node.Find("Title/" + name)!.Rect!.GetWorldCorners(c);
            Assert.True(c[0].X >= edge - 0.01f, $"{name} starts under what lies to its left");
            Assert.True(c[0].Y >= bottom - 0.01f && c[2].Y <= top + 0.01f, $"{name} leaves the bar");
            if (name == "Stage") Assert.True((c[2].X - c[0].X) / unit >= 160, "the stage title has no room");
            edge = c[2].X;
        }
        Assert.True(edge <= right + 0.01f, "the moves leave the bar");
        // The stars stand on the bar where the stage's star scores put them, inside its frame.
        m_editor.Node.Find("Title/Play/StarBar")!.Rect!.GetWorldCorners(c);
        var (barLeft, barRight) = (c[0].X, c[2].X);
        foreach (var star in m_editor.m_star)
        {
            ((RectLayout)star.Transform).GetWorldCorners(c);
            // The middle of the star is what has to lie on the bar; half of a star at the end may
            // reach past it.
            Assert.InRange((c[0].X + c[2].X) / 2, barLeft, barRight);
        }
    }

    /// <summary>Phone-tall through square to wide, and the two sides of the shape at which the panel moves beside
    /// the board.</summary>
    public static TheoryData<int, int> WindowShapes => new()
    {
        { 540, 960 }, { 1080, 2400 }, { 720, 960 }, { 900, 960 }, { 960, 960 }, { 1060, 960 }, { 1070, 960 },
        { 1100, 900 }, { 1280, 720 }, { 1920, 1080 }, { 2400, 800 },
    };

    /// <summary>
    /// Sorts what is readable or touchable into fixed and scrolled parts, checks each against the
    /// area it belongs to, and then compares the parts of a group in pairs.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void At_every_window_shape_no_control_of_the_panel_or_the_title_bar_covers_another_or_is_cut_or_shrunk(int w, int h)
    {
        Host.Screen = new ScreenInfo(w, h, 96, new RectF(0, 0, w, h));
        Load(Stage(5, 3, "", "", "", "", "", "", "", ".a", "aba"));
        m_board.StartTestGame(); // the title bar at its fullest: score, star bar and moves beside the stage title
        Frames(2);
        var root = m_editor.Node;
        var window = Box(root.Rect!);
        var unit = window.Width / root.Rect!.Width; // canvas length of one interface unit
        var panel = Box(root.Find("Panel")!.Rect!);
        var title = Box(root.Find("Title")!.Rect!);
        var scroll = root.Find("Panel")!.GetAllInChildren<ScrollArea>().Single();
        var viewport = Box(scroll.Viewport!);
        Assert.False(Overlaps(panel, title), "the panel and the title bar overlap");

        // What a designer reads or touches: every button, switch and field, every label outside them, the star bar.
        var controls = root.GetAllInChildren<Button>().Select(b => b.Node)
            .Concat(root.GetAllInChildren<InputField>().Select(f => f.Node)).ToList();
        var parts = controls.Concat(root.GetAllInChildren<Label>().Select(l => l.Node)
                .Where(l => !controls.Any(c => Within(l, c))))
            .Append(root.Find("Title/Play/StarBar")!).Distinct().ToList();
        var (fixedParts, scrolled) = (new List<Node>(), new List<Node>());
        foreach (var part in parts)
        {
            var box = Box(part.Rect!);
            var name = part.Name;
            // A part may be drawn at no less than 0.7 of its own size, with half a unit of slack:
            // a button 100 units wide must come out at 69.5 or more.
            Assert.True(box.Width / unit >= 0.7f * part.Rect!.Width - 0.5f, $"{name} is shrunk below a readable size");
            if (Within(part, scroll.Content!.Node))
            {
                // Scrolled up and down, never cut at the sides.
                Assert.True(box.X >= viewport.X - 0.5f && box.XMax <= viewport.XMax + 0.5f, $"{name} is cut at a side");
                scrolled.Add(part);
                continue;
            }
            var bar = Within(part, root.Find("Title")!) ? title : panel;
            Assert.True(Inside(box, window), $"{name} leaves the window");
            Assert.True(Inside(box, bar), $"{name} leaves its bar");
            // Fixed parts of the panel must keep clear of the scrolling area. This is also why no
            // fixed part needs comparing with a scrolled one below.
            if (!Within(part, root.Find("Title")!)) Assert.False(Overlaps(box, viewport), $"{name} lies over the sections");
            fixedParts.Add(part);
        }
        foreach (var group in new[] { fixedParts, scrolled })
            for (var i = 0; i < group.Count; i++)
                for (var j = i + 1; j < group.Count; j++)
                {
                    var (a, b) = (group[i], group[j]);
                    // A part inside another, such as a button within a field, covers it by design
                    // and is no overlap.
                    if (Within(a, b) || Within(b, a)) continue;
                    Assert.False(Overlaps(Box(a.Rect!), Box(b.Rect!)), $"{a.Name} and {b.Name} overlap");
                }
        // Makes sure that the button leading out of the editor was among the parts checked, so the
        // loops cannot pass without having seen it.
        Assert.Contains(fixedParts, p => p.Name == "UI_EditorBack");
    }

    /// <summary>
    /// The box around a rectangle in world lengths. Taking the least and the greatest of two
    /// opposite corners keeps width and height from coming out negative, whichever corner comes
    /// first.
    /// </summary>
    private static RectF Box(RectLayout rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetWorldCorners(c);
        return RectF.FromMinMax(Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    /// <summary>
    /// Climbs from the node towards the root. A node counts as within itself.
    /// </summary>
    private static bool Within(Node node, Node ancestor)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            if (t.Node == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Allows half a length of overhang on each side, so rounding in the layout does not count as
    /// leaving the area.
    /// </summary>
    private static bool Inside(RectF box, RectF outer) => box.X >= outer.X - 0.5f && box.XMax <= outer.XMax + 0.5f &&
        box.Y >= outer.Y - 0.5f && box.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The shared stretch must exceed 0.5 both across and upwards, so boxes that merely touch are
    /// apart. Spans 0 to 10 and 9.8 to 20 share 0.2 and do not overlap.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f &&
        MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1080, 2400)]
    [InlineData(900, 960)]
    [InlineData(1100, 900)]
    public void The_whole_board_stands_in_the_part_of_the_screen_the_panel_leaves_free(int w, int h)
    {
        Host.Screen = new ScreenInfo(w, h, 96, new RectF(0, 0, w, h));
        // Places the camera without a running zoom, so the two frames below are enough before it
        // is read.
        m_editor.MapZoomImmediate(m_board.m_mapPos[0], m_board.EditorCameraSize(), null);
        Frames(2);
        var camera = m_board.m_mainCamera!;
        var screen = new Vector2(w, h);
        var (min, max) = EditorLayout.BoardArea(screen);
        var half = BoardScene.Columns * BoardScene.CellPitch / 2;
        var centre = m_board.m_mapObjects[0].Transform.Position;
        // Two opposite corners are enough, since the board is an upright rectangle about its
        // centre: if both lie in the free area, so does the rest.
        foreach (var corner in new[] { new Vector2(-half, -half), new Vector2(half, half) })
        {
            var p = camera.WorldToScreen(new Vector2(centre.X, centre.Y) + corner, screen);
            // The free area is given in fractions of the screen and counts its height from the
            // other edge, hence the 1 minus. On a screen 960 high, a point at 240 becomes 0.75.
            var fraction = new Vector2(p.X / w, 1 - p.Y / h);
            Assert.InRange(fraction.X, min.X - 0.001f, max.X + 0.001f);
            Assert.InRange(fraction.Y, min.Y - 0.001f, max.Y + 0.001f);
        }
    }
}

/// <summary>The editor inside the game scene: opened from the level screen and left again for the map.</summary>
public sealed class EditorInGameSceneTests : FoundationFixture
{
    /// <summary>
    /// Both scenes are registered, but the game scene is the one loaded, so the board and panel
    /// used below are the ones that live inside it.
    /// </summary>
    public EditorInGameSceneTests()
    {
        GameScene.Register();
        EditorScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        Frames(2);
    }

    [Fact]
    public void The_level_screen_opens_the_stage_grid_a_fresh_board_in_the_editor_and_the_way_back_to_the_map()
    {
        var objects = ObjectManager.Instance!;
        var board = PuzzleManager.Instance!;
        var ads = AdsManager.Instance;
        // Shown beforehand, so that the editor has something to hide and its return can be seen on
        // leaving.
        ads.ShowBanner();
        Static.Instance.s_saveMapData = "{\"mapCount\":1}";
        objects.m_canvasMap!.GetAllInChildren<CanvasLevel>()[0].ShowEditor();
        // Gives the change of screen time to finish; the checks on which canvas is active hold
        // only after it.
        Seconds(1.2f);
        // The level screen's editor button opens the stage grid; a slot without a stage opens a fresh board.
        Assert.True(objects.m_canvasEditorScroll!.ActiveSelf);
        Static.Instance.s_saveMapData = "";
        objects.ForwardToEditor();
        Seconds(1.2f);
        var editor = (CanvasEditor)board.m_canvasEditor!;
        Assert.True(editor.m_isActive);
        Assert.False(objects.m_canvasMap.ActiveSelf);
        Assert.Equal([0], Static.Instance.s_selectedMapIds);
        Assert.Equal(9, editor.GoalToggles().Count());
        Assert.False(ads.isBannerShow); // the editor paints without the banner

        editor.m_button!.Press();
        Seconds(1.2f);
        Assert.False(editor.m_isActive);
        Assert.True(objects.m_canvasEditorScroll.ActiveSelf);
        Assert.True(ads.isBannerShow, "the banner stayed hidden after the editor closed");
        objects.m_canvasEditorScroll.GetAllInChildren<Button>().First(b => b.Node.Name == "UI_Map").Press();
        Seconds(1.2f);
        Assert.False(objects.m_canvasEditorScroll.ActiveSelf);
        Assert.True(objects.m_canvasMap.ActiveSelf);
        Assert.Contains(EditorScene.SceneName, SceneManager.Registered);
    }

    private static void Back() =>
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Back), new InputEvent(InputKind.KeyUp, Key: Key.Back)]);

    /// <summary>
    /// Raises one message over the stage grid and one over the open panel. In both cases a single
    /// press of the back key must close the message and leave the screen beneath it open.
    /// </summary>
    [Fact]
    public void The_back_key_closes_a_message_on_the_stage_grid_or_the_panel_and_leaves_the_screen_under_it_as_it_was()
    {
        var objects = ObjectManager.Instance!;
        var popups = PopupController.Instance!;
        objects.m_canvasMap!.GetAllInChildren<CanvasLevel>()[0].ShowEditor();
        Seconds(1.2f);
        var grid = objects.m_canvasEditorScroll!;
        // The grid sends a request as it opens, and no server is started here. The wait is
        // bounded, and a message it may have raised is hidden, so the one checked below is the
        // test's own.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Indicator.Instance?.IsActive() == true && DateTime.UtcNow < deadline) Frames(1);
        PopupError.DefaultContainer!.SetActive(false); // the index request's own word, if it brought one
        Frames(2);

        // A slot whose download failed says so over the grid; the back key closes the message, not the grid.
        LevelCell.OpenStage(objects, 5, StageDownload.Failed, null);
        Frames(2);
        Assert.True(PopupError.DefaultContainer.ActiveSelf);
        Back();
        Frames(10);
        Assert.False(PopupError.DefaultContainer.ActiveSelf);
        Assert.True(grid.ActiveSelf);
        // On the grid an unclaimed back key could also have opened the exit popup, so that is
        // ruled out too.
        Assert.False(popups.m_popupExit!.ActiveSelf);

        // The panel's message likewise, leaving the stage open for painting.
        Static.Instance.s_saveMapData = "";
        objects.ForwardToEditor();
        Seconds(1.2f);
        var editor = (CanvasEditor)PuzzleManager.Instance!.m_canvasEditor!;
        PopupError.Show("a message");
        Frames(2);
        Assert.True(editor.m_popupError!.ActiveSelf);
        Back();
        Frames(10);
        Assert.False(editor.m_popupError.ActiveSelf);
        Assert.True(editor.m_isActive);
        Assert.False(grid.ActiveSelf);
    }

    /// <summary>In the game scene the panel itself is the back key's target: it holds the key while a named-map popup
    /// is open over it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_keeps_the_editor_of_the_game_scene_while_a_named_map_popup_is_open(bool load)
    {
        var objects = ObjectManager.Instance!;
        var editor = (CanvasEditor)PuzzleManager.Instance!.m_canvasEditor!;
        Static.Instance.s_saveMapData = "";
        objects.ForwardToEditor();
        Seconds(1.2f);
        var popup = load ? editor.m_popupLoad! : editor.m_popupSave!;
        popup.SetActive(true);
        Frames(1);
        // Each press is followed by the time a change of screen takes, so an editor that had begun
        // to close would be found closed.
        for (var i = 0; i < 3; i++)
        {
            Back();
            Seconds(1.2f);
        }
        Assert.True(editor.m_isActive && popup.ActiveSelf);
        Assert.False(objects.m_canvasEditorScroll!.ActiveSelf);

        popup.SetActive(false);
        Back();
        Seconds(1.2f);
        Assert.False(editor.m_isActive);
        Assert.True(objects.m_canvasEditorScroll.ActiveSelf);
    }

    /// <summary>
    /// Leaves test play by the back button and by a load, then opens the panel with a selection
    /// left over from a level. After each, what the panel shows and what a tap does must agree that
    /// nothing is armed.
    /// </summary>
    [Fact]
    public void A_test_play_left_by_back_or_by_a_load_leaves_no_tool_armed_that_the_panel_does_not_show()
    {
        var objects = ObjectManager.Instance!;
        var board = PuzzleManager.Instance!;
        var editor = (CanvasEditor)board.m_canvasEditor!;
        EditorToolLabel? tool = null;
        void Open()
        {
            Static.Instance.s_saveMapData = "";
            objects.ForwardToEditor();
            Seconds(1.2f);
            Assert.True(editor.m_isActive);
            // Looked up on the first opening and kept for the later ones, as the panel is the same
            // object throughout.
            tool ??= editor.Node.GetAllInChildren<EditorToolLabel>().Single();
        }
        // Checks three things: the tool line, the switches of the tile settings, and a tap on a
        // cell. The tap matters most, because a leftover selection would change the board without
        // the panel showing it.
        void NothingArmed(string how)
        {
            Frames(1);
            Assert.StartsWith("Tool: none", tool!.m_text!.Text);
            Assert.DoesNotContain(editor.m_tileSettingParent!.Children, t => t.Node.Get<Toggle>()!.IsOn);
            var cell = board.m_tiles[4][4]!;
            board.TileTouchStart(new GestureArgs(0, Vector2.Zero, Vector2.Zero, cell.Node, SwipeDirection.None, Vector2.Zero));
            Assert.True(cell.m_isActive, $"a tap after {how} made a hole");
        }

        Open();
        board.StartTestGame();
        editor.m_button!.Press();
        Seconds(1.2f);
        Open();
        NothingArmed("leaving a test play by back");

        board.StartTestGame();
        Assert.True(EditorLoad.TryLoad(GalleryLevels.Plain()));
        NothingArmed("a load during test play");

        // A level played in the game leaves the same selection behind.
        editor.m_button.Press();
        Seconds(1.2f);
        // Sets by hand the selection that a played level leaves behind. Carried into the editor,
        // it would turn the tapped cell into a hole.
        Static.Instance.s_selectedTileType = TileType.Nothing;
        Open();
        NothingArmed("a level played before");
    }
}
