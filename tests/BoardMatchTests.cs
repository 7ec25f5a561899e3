using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>A real board whose background never matches: colour (x + 2y) mod 4, with cells of colour 4 or 5 drawn
/// as 'a' and 'b' in rows given from the top; spawn cells on the top row, and a colour goal that is never met.</summary>
public abstract class BoardTest : FoundationFixture
{
    protected readonly PuzzleManager _board;

    protected BoardTest()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        _board = PuzzleManager._instance!;
        Frames(2);
    }

    protected void Board(params string[] rowsFromTop)
    {
        var level = new LevelData { MapCount = 1, BlockCount = 6, MoveCount = 20 };
        var map = new LevelMap
        {
            Ids = [0],
            Counts = [99],
            Makes = [0],
            Cells = Cells(rowsFromTop, (c, x, y) => c switch { 'a' => 4, 'b' => 5, _ => (x + 2 * y) % 4 },
                y => y == BoardScene.Rows - 1 ? 1 : y == 0 ? 2 : 0),
        };
        level.MapData.Add(map);
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        _board.ActiveMapObjects(true);
        Assert.True(_board.LoadData(), _board.LastLoadError);
    }

    /// <summary>A sub-board's cells from rows of characters given from the top (a missing one is '.'): each cell's
    /// piece code from its character and place, its kind from its row.</summary>
    public static List<List<CellEntry?>> Cells(string[] rowsFromTop, Func<char, int, int, int> pieceCode,
        Func<int, int> tileType)
    {
        var cells = new List<List<CellEntry?>>();
        for (var y = 0; y < BoardScene.Rows; y++)
        {
            var row = new List<CellEntry?>();
            var pattern = y < rowsFromTop.Length ? rowsFromTop[rowsFromTop.Length - 1 - y] : "";
            for (var x = 0; x < BoardScene.Columns; x++)
                row.Add(new CellEntry { PieceCode = pieceCode(x < pattern.Length ? pattern[x] : '.', x, y), TileType = tileType(y) });
            cells.Add(row);
        }
        return cells;
    }

    protected Block At(int x, int y) => _board.m_blocks[y][x]!;

    /// <summary>A finger's drag from a cell one cell's way in a direction (dx, dy in board terms, y up).</summary>
    protected void Drag(int x, int y, int dx, int dy)
    {
        var world = _board.m_tiles[y][x]!.Transform.Position;
        DragFrom(new Vector2(world.X, world.Y), dx, dy);
    }

    /// <summary>A finger's drag of 40 pixels from a point of the world in a direction (dx, dy, y up), over six frames.</summary>
    public static void DragFrom(Vector2 world, int dx, int dy)
    {
        var from = Camera.Main!.WorldToScreen(world, Screen.Size);
        var to = from + new Vector2(dx, -dy) * 40;
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, from)]);
        for (var i = 1; i <= 6; i++) Engine.Step([new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(from, to, i / 6f))]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, to)]);
    }
}

/// <summary>Runs and squares, and the specials they decide.</summary>
public sealed class BoardMatchTests : BoardTest
{
    [Theory]
    [InlineData("aaaaa", -1, 2)]
    [InlineData("aaaaa", 1, 1)]
    [InlineData("aaaaaa", -1, 3)]
    [InlineData("aaaaaaa", -1, 3)]
    public void A_row_of_five_or_more_makes_a_colour_bomb_at_the_swapped_piece_else_the_middle(string row, int swapped, int at)
    {
        Board(row);
        if (swapped >= 0) At(swapped, 0).m_isSwap = true;
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.Star, At(at, 0).m_willBlockType);
        Assert.True(At(at, 0).m_isWillBreakWithH);
        Assert.Equal(row.Length, At(at, 0).m_makeItems.Count);
    }

    [Fact]
    public void Runs_of_four_make_lines_across_them_at_the_third_piece()
    {
        Board("a", "a", "a", ".", "", "", "", "aaaa");
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.LineV, At(2, 0).m_willBlockType);
        // The column of four from row 4 up: the third from the bottom is row 6.
        Board("a", "a", "a", "a", "", "", "", "");
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.LineH, At(0, 6).m_willBlockType);
    }

    [Fact]
    public void Crossing_runs_of_three_make_a_bomb_where_they_cross()
    {
        Board("a", "a", "aaa");           // an L: the column rises from the row's left end
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.Bomb, At(0, 0).m_willBlockType);
        Assert.Equal(5, At(0, 0).m_makeItems.Count);
        Board(".a", ".a", "aaa");          // a T through the middle of the row
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.Bomb, At(1, 0).m_willBlockType);
    }

    [Fact]
    public void A_square_makes_a_fly_at_its_lower_left_piece_unless_a_piece_moves()
    {
        Board("aa", "aa");
        Assert.True(_board.CheckMatch());
        Assert.Equal(BlockType.Fly, At(0, 0).m_willBlockType);
        Board("aa", "aa");
        At(1, 1).m_isMoving = true;
        Assert.False(_board.CheckMatch());
    }

    [Fact]
    public void Plain_runs_of_three_break_without_a_special_and_colour_bombs_never_match()
    {
        Board("aaa");
        Assert.True(_board.CheckMatch());
        Assert.All(new[] { 0, 1, 2 }, x => Assert.True(At(x, 0).m_willBreak));
        Assert.All(new[] { 0, 1, 2 }, x => Assert.Equal(BlockType.None, At(x, 0).m_willBlockType));
        Board("aaa");
        At(1, 0).m_blockIndex = 99;
        Assert.False(_board.CheckMatch());
    }

    [Fact]
    public void The_ready_test_marks_only_the_pieces_of_a_run_and_counts_a_pending_break()
    {
        Board("aaa");
        Assert.True(_board.PreCheckMatch(true));
        Assert.True(At(0, 0).m_readyBreak && At(2, 0).m_readyBreak);
        Assert.False(At(3, 0).m_readyBreak);
        Board("");
        Assert.False(_board.PreCheckMatch(false));
        At(4, 4).m_willBreak = true;
        Assert.True(_board.PreCheckMatch(false));
    }

    [Fact]
    public void A_swap_matches_through_either_piece_and_in_any_of_the_four_squares()
    {
        Board(".aa", "ab.", ".aa");
        Assert.False(_board.CheckSwapMatch([At(0, 1)], [0, 1, 2, 3]));
        Board("aa", "aa");
        Assert.True(_board.CheckSwapMatch([At(1, 0)], [0, 1, 2, 3])); // the square up and left of (1, 0)
        Assert.False(At(1, 0).m_isCheckedH);
    }

    [Theory]
    [InlineData(BlockType.Bomb, BlockType.Bomb, BlockType.BigBomb)]
    [InlineData(BlockType.LineV, BlockType.Bomb, BlockType.LineV3)]
    [InlineData(BlockType.Bomb, BlockType.LineH, BlockType.LineH3)]
    [InlineData(BlockType.LineH, BlockType.LineV, BlockType.LineC)]
    [InlineData(BlockType.Fly, BlockType.Fly, BlockType.BigFly)]
    [InlineData(BlockType.LineV, BlockType.Fly, BlockType.Fly)]
    [InlineData(BlockType.Star, BlockType.Bomb, BlockType.None)]
    [InlineData(BlockType.None, BlockType.Bomb, BlockType.None)]
    public void Two_specials_combine_by_the_table(BlockType a, BlockType b, BlockType made) =>
        Assert.Equal(made, PuzzleManager.MixBlockType(a, b));
}
