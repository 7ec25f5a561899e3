/*
 * Tests the level check at three depths: LevelCheck on level text,
 * PuzzleManager.CheckMapValidation with its report file, and the levels command with its exit
 * codes and JSON lines. The text comes from Level(), which wraps cells made by Cell() into one
 * sub-board of one row, so a case needs only its goals and cells. A result carries two separate
 * findings, a refusal from the reader and a report of goals whose stored quantity differs from the
 * count on the board, and it is clean only when both are absent. The tests that write files use a
 * temporary folder and delete it in a finally block.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The editor's level check on the game's own catalogue: what the reader refuses and which goal quantities
/// do not match their sub-board.</summary>
public sealed class LevelCheckTests
{
    /// <summary>
    /// Static, because xUnit builds a new instance of the class for each case; the catalogue is
    /// filled once and the cases share the check.
    /// </summary>
    private static readonly LevelCheck s_check = Check();

    private static LevelCheck Check()
    {
        // The board is never attached to a node here: the check needs just its catalogue, its four
        // sub-board holders and its 9 by 9 size. Both lookups return null, so no pictures are
        // loaded.
        var board = new PuzzleManager { m_mapObjects = new MapObject[4], m_boardSizeV = 9, m_boardSizeH = 9 };
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        return LevelCheck.For(board);
    }

    /// <summary>A plain active cell; each named layer set.</summary>
    private static int[] Cell(int piece = 0, int block = -1, int blockHp = 0, int active = 1, int mid = 0, int tile = 0,
        int tileHp = 0) => [piece, block, blockHp, 0, 0, active, 0, 0, mid, mid > 0 ? 1 : 0, -1, tile, tileHp];

    /// <summary>A one-sub-board level whose goals are (id, quantity) pairs and whose single row holds the cells.</summary>
    private static string Level((int Id, int Count)[] goals, params int[][] cells)
    {
        // The cast turns each int into a JsonNode, the element type the JsonArray constructor
        // takes.
        var ids = new JsonArray([.. goals.Select(g => (JsonNode)g.Id)]);
        var counts = new JsonArray([.. goals.Select(g => (JsonNode)g.Count)]);
        var row = new JsonArray([.. cells.Select(c => (JsonNode)new JsonArray([.. c.Select(v => (JsonNode)v)]))]);
        // The same quantities serve as m_ct and m_mk, but a JsonNode can have only one parent, so
        // the second use must be a deep clone; adding the node twice would throw.
        return new JsonObject
        {
            ["mapCount"] = 1,
            ["blockCount"] = 4,
            ["moveCount"] = 20,
            ["scores"] = new JsonArray(1000, 2000, 3000),
            ["mapData"] = new JsonArray(new JsonObject
            {
                ["m_id"] = ids,
                ["m_ct"] = counts,
                ["m_mk"] = counts.DeepClone(),
                ["m_dt"] = new JsonArray(row),
            }),
        }.ToJsonString();
    }

    /// <summary>
    /// Static fields are initialised in textual order, and CoverCells reads Cracker, so this line
    /// has to stay above it; below it, the array would hold a null.
    /// </summary>
    private static readonly int[] Crate = Cell(block: 402, blockHp: 1), Cracker = Cell(tile: 201, tileHp: 2);
    /// <summary>
    /// One cake fills four cells, so the case with four of these cells counts one cake and reports
    /// (2, 1), not (2, 4).
    /// </summary>
    private static readonly int[] Cake = Cell(block: 409, blockHp: 4);

    // A cover level: the plain cells and the cracker take the cover; the wall, the stone, the hole, the bare slider
    // and the cell already covered do not. Its cracker goal is not recounted.
    private static readonly int[][] CoverCells =
    [
        Cell(), Cell(), Cracker, Cell(tile: 200, tileHp: 1), Cell(block: 405, blockHp: 1), Cell(active: 0),
        Cell(block: 421, blockHp: 1), Cell(tile: 208, tileHp: 1),
    ];

    /// <summary>
    /// Columns are the level, a part of the expected refusal (null for none) and the whole report,
    /// whose lines read name : (stored, counted). Of the cover cells, the two plain ones and the
    /// cracker count, so a jam goal of 3 passes and 4 gives (4, 3). A goal for a plain piece, such
    /// as (0, 10), is not reported. The portal case with three crates stored shows that goals are
    /// still counted when the reader refuses the level.
    /// </summary>
    public static TheoryData<string, string?, string> Cases => new()
    {
        { Level([(402, 2)], Crate, Crate, Cell()), null, "" },
        { Level([(402, 5), (0, 10)], Crate, Crate), null, "\ncrate : (5, 2)" },
        { Level([(201, 3)], Cracker, Cracker), null, "\ncracker : (3, 2)" },
        { Level([(208, 3), (201, 9)], CoverCells), null, "" },
        { Level([(208, 4), (201, 9)], CoverCells), null, "\njam : (4, 3)" },
        { Level([(409, 2)], Cake, Cake, Cake, Cake), null, "\ncake : (2, 1)" },
        { Level([(402, 1)], Cell(mid: 300), Cell(mid: 300), Cell(mid: 301), Crate), "2 portal entrances but only 1 exits", "" },
        { Level([(402, 3)], Cell(mid: 300), Cell(mid: 300), Crate), "portal entrances", "\ncrate : (3, 1)" },
        { "{\"mapCount\": 1, \"mapData\": [", "not valid JSON", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_refusals_and_goal_counts_that_differ_from_the_board(string level, string? refusal, string report)
    {
        var result = s_check.Check(level);
        if (refusal == null) Assert.Null(result.Refusal);
        else Assert.Contains(refusal, result.Refusal);
        Assert.Equal(report, result.ReportText);
        // Clean means neither finding, and the message is empty in exactly that case.
        Assert.Equal(refusal == null && report == "", result.IsClean);
        Assert.Equal(result.IsClean, result.Message == "");
    }

    [Fact]
    public void The_validation_writes_a_report_file_only_for_a_level_with_a_mismatch()
    {
        // The report path lies in the host's data folder, so the engine is started on a fresh one
        // before the board writes anything.
        Engine.Start(new NullHost { DataFolder = Directory.CreateTempSubdirectory("jellimo-check").FullName }, 1);
        var board = new Node("board").Add<PuzzleManager>();
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        try
        {
            // Level 7 asks for five crates and holds one, so its file is written; level 8 asks for
            // the one it has and must leave no file.
            board.CheckMapValidation(7, Level([(402, 5)], Crate));
            board.CheckMapValidation(8, Level([(402, 1)], Crate));
            Assert.Equal("\ncrate : (5, 1)", File.ReadAllText(PuzzleManager.ValidationReportPath(7)));
            Assert.False(File.Exists(PuzzleManager.ValidationReportPath(8)));
        }
        finally
        {
            Directory.Delete(Engine.Host.DataFolder, recursive: true);
        }
    }

    [Fact]
    public void The_controllers_validation_routine_hands_each_released_level_to_the_boards_check()
    {
        Engine.Start(new NullHost
        {
            DataFolder = Directory.CreateTempSubdirectory("jellimo-check").FullName,
            ContentFolder = FoundationFixture.ContentFolder,
        }, 1);
        using var logs = new LogCapture();
        var board = new Node("board").Add<PuzzleManager>();
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        var objects = new Node("objects").Add(new ObjectManager { m_releaseMapCount = 2 });
        try
        {
            objects.StartRoutine(objects.checkValidation());
            // The routine advances only as the engine steps; ten steps are enough for the two
            // levels that m_releaseMapCount allows, and a third would show up as an extra log
            // line.
            for (var i = 0; i < 10; i++) Engine.Step([]);
            Assert.Equal(["Map Id : 1", "Map Id : 2"], logs.Lines.Select(l => l.Text).Where(t => t.StartsWith("Map Id",
                StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(Engine.Host.DataFolder, recursive: true);
        }
    }

    [Fact]
    public void The_check_command_exits_non_zero_when_any_level_has_findings()
    {
        var dir = Directory.CreateTempSubdirectory("jellimo-levels").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "0001.json"), Level([(402, 1)], Crate));
            // A file that is no level must be passed over: Assert.Single below fails if it yields
            // a line of its own.
            File.WriteAllText(Path.Combine(dir, "notes.md"), "not a level");
            var lines = new List<string>();
            Assert.Equal(0, LevelsCommand.RunCheck([dir], lines.Add, _ => { }));
            var line = JsonNode.Parse(Assert.Single(lines))!;
            Assert.Equal(1, (int?)line["level"]);
            Assert.True((bool?)line["ok"]);

            File.WriteAllText(Path.Combine(dir, "0002.json"), Level([(402, 4)], Crate));
            lines.Clear();
            Assert.Equal(1, LevelsCommand.RunCheck([dir], lines.Add, _ => { }));
            // The second line belongs to 0002.json, so the output has to follow file name order.
            Assert.Equal(4, (int?)JsonNode.Parse(lines[1])!["goals"]![0]!["stored"]);

            // Star scores whose stars would cover one another on the HUD's bar are reported too.
            File.Delete(Path.Combine(dir, "0002.json"));
            var crowded = JsonNode.Parse(Level([(402, 1)], Crate))!;
            // The crate goal matches here, so the exit code of 1 can come only from the star
            // scores.
            crowded["scores"] = new JsonArray(8810, 12360, 13160);
            File.WriteAllText(Path.Combine(dir, "0003.json"), crowded.ToJsonString());
            lines.Clear();
            Assert.Equal(1, LevelsCommand.RunCheck([dir], lines.Add, _ => { }));
            Assert.Equal(HandLevels.StarsOverlap, (string?)JsonNode.Parse(lines[1])!["stars"]);

            // A named file that does not exist is a failure, while no arguments together with a
            // missing built-in folder is simply nothing to check.
            Assert.Equal(1, LevelsCommand.RunCheck([Path.Combine(dir, "missing.json")], _ => { }, _ => { }));
            Assert.Equal(0, LevelsCommand.RunCheck([], lines.Add, _ => { }, builtIn: Path.Combine(dir, "none")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
