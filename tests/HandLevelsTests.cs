/*
 * Tests the level texts written by hand, both the files in the content folder and short samples
 * kept in the tests. Each file is compiled, put through a level check that the class shares, and
 * compared with the shipped JSON of the same number. The samples go straight to the compiler, to
 * show how it fills free cells and at which line it refuses a fault.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The hand-made levels: every file compiles into a level the check passes and that ships as built, fixed
/// pieces keep their place, and a faulty text is refused at its line.</summary>
public sealed class HandLevelsTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Built once and shared, because xUnit makes a new instance of the class for every test case.
    /// </summary>
    private static readonly LevelCheck s_check = Check();

    /// <summary>The level check of the game scene's board.</summary>
    private static LevelCheck Check()
    {
        var board = new PuzzleManager { m_mapObjects = new MapObject[BoardScene.HolderPositions.Length] };
        (board.m_boardSizeV, board.m_boardSizeH) = (BoardScene.Rows, BoardScene.Columns);
        // Both lookups answer null, so no asset is loaded; the catalogue must be filled before the
        // check is made from the board.
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        return LevelCheck.For(board);
    }

    [Fact]
    public void Every_hand_file_compiles_passes_the_check_and_ships_as_built()
    {
        var files = Directory.GetFiles(Path.Combine(Content, "levels"), "*.txt").Order(StringComparer.Ordinal).ToList();
        // The floor keeps the loop below from passing on an empty folder.
        Assert.True(files.Count >= 30, $"{files.Count} hand files");
        foreach (var file in files)
        {
            // The file name must be a plain number, which also finds the shipped file: 12 becomes
            // 0012.json.
            var number = int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture);
            var level = HandLevels.Load(Content, number)!;
            var check = s_check.Check(level.Json);
            Assert.True(check.IsClean, $"{file}: {check.Message}");
            // The shipped level carries the compiled boards and goals; only the move limit and stars may be tuned.
            var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Maps", $"{number:0000}.json")))!;
            var compiled = JsonNode.Parse(level.Json)!;
            Assert.True(JsonNode.DeepEquals(compiled["mapData"], shipped["mapData"]), $"{file}: content/Maps is not rebuilt");
            if (level.Moves is { } moves) Assert.Equal(moves, (int)shipped["moveCount"]!);
        }
    }

    [Fact]
    public void Fixed_pieces_stay_and_the_cells_round_them_get_colours_without_a_ready_match()
    {
        var level = HandLevels.Compile("colours 4\ngoal red 5\nboard\n. . . . .\n. r r b r\n. . . . .\n. . . . .\n");
        var cells = MixedLevels.Read(level.Json).Level!.MapData[0].Cells;
        // Five wide and four high, centred: columns 2 … 6, rows 2 … 5; the fixed row is row 4.
        Assert.Equal([0, 0, 2, 0], Enumerable.Range(3, 4).Select(x => cells[4][x]!.PieceCode));
        // An empty or inactive cell gets a negative number of its own, (7, 4) giving -48, so two
        // such cells never look equal and the run checks may reach past the block's edge.
        int Colour(int x, int y) => cells[y][x] is { Active: not 0 } c ? c.PieceCode : -1 - x - 10 * y;
        for (var y = 2; y <= 5; y++)
            for (var x = 2; x <= 6; x++)
            {
                Assert.InRange(Colour(x, y), 0, 3);
                Assert.False(Colour(x, y) == Colour(x + 1, y) && Colour(x, y) == Colour(x + 2, y), $"row run at {x},{y}");
                Assert.False(Colour(x, y) == Colour(x, y + 1) && Colour(x, y) == Colour(x, y + 2), $"column run at {x},{y}");
            }
    }

    /// <summary>
    /// Lines count from 1, blank ones included, so the goal after an empty line is refused at 3; 0
    /// marks a fault of the whole text. A goal the board cannot meet is reported at the goal's
    /// line, not the board's.
    /// </summary>
    [Theory]
    [InlineData("moves 20\ngoal red 5\nboard\n. .\n", 0, "needs a \"colours\" line")]
    [InlineData("colours 4\ngoal red 5\nboard\n. . .\n. Q .\n", 5, "\"Q\" is no cell token")]
    [InlineData("colours 4\ngoal red 5\nboard\n. . .\n. .\n", 5, "2 cells, the first row has 3")]
    [InlineData("colours 4\n\ngoal tea 5\nboard\n. .\n", 3, "\"tea\" is no goal")]
    [InlineData("colours 12\ngoal red 5\nboard\n. .\n", 1, "from 1 to 9")]
    [InlineData("colours 4\ngoal crate 3\nboard\nx1 . x2\n", 2, "asks for 3, the board holds 2")]
    [InlineData("colours 4\ngoal red 5\nboard\nr r r\n", 4, "ready match")]
    [InlineData("colours 4\ngoal red 5\nboard\n. - c1+-\n", 4, "a hole holds nothing")]
    [InlineData("colours 4\ngoal red 5\nlegend A = r+wall\n", 3, "\"wall\" is no token")]
    [InlineData("colours 4\nstars 8810 12360 13160\ngoal red 5\nboard\n. .\n", 2, "over one another")]
    public void A_faulty_text_is_refused_at_its_line(string text, int line, string message)
    {
        var e = Assert.Throws<HandLevelException>(() => HandLevels.Compile(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
