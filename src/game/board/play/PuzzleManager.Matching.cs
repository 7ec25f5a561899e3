namespace Jellimo.Game;

/// <summary>Runs and squares of one colour on the current sub-board: the swap test, the ready-match test, and the
/// board-wide match step that marks what breaks and decides which special each run leaves behind.</summary>
public partial class PuzzleManager
{
    private const int SquareSize = 4;
    private static readonly int[] s_firstSquareOnly = [0];

    /// <summary>A piece at the cell of this colour (0 … 98) that a match may take.</summary>
    public bool IsSameBlock(Vector2 pos, int colour) =>
        colour is >= 0 and <= 98 && m_blocks[(int)pos.Y][(int)pos.X] is { } b && b.m_blockIndex == colour &&
        IsShouldBreakMatch(pos.X, pos.Y);

    private Block? PieceAt(int x, int y) => m_blocks[y][x];

    /// <summary>The row, column and square groups around a piece. A piece already counted in a row (column) in this
    /// pass gives an empty row (column) group.</summary>
    public (List<Vector2> Row, List<Vector2> Column, List<Vector2> Square) SameBlockCount(Block block, bool checkAllFly,
        IReadOnlyList<int>? flyChecker)
    {
        var p = block.m_curPos;
        var (px, py) = ((int)p.X, (int)p.Y);
        var colour = block.m_blockIndex;
        var row = new List<Vector2>();
        if (!block.m_isCheckedH)
        {
            row.Add(p);
            block.m_isCheckedH = true;
            WalkRun(px, py, -1, 0, colour, row, b => b.m_isCheckedH = true);
            WalkRun(px, py, 1, 0, colour, row, b => b.m_isCheckedH = true);
        }
        var column = new List<Vector2>();
        if (!block.m_isCheckedV)
        {
            column.Add(p);
            block.m_isCheckedV = true;
            WalkRun(px, py, 0, -1, colour, column, b => b.m_isCheckedV = true);
            WalkRun(px, py, 0, 1, colour, column, b => b.m_isCheckedV = true);
        }
        var square = new List<Vector2> { p };
        foreach (var index in checkAllFly && flyChecker != null ? flyChecker : s_firstSquareOnly)
        {
            square.RemoveRange(1, square.Count - 1);
            foreach (var offset in PosChecker.s_checkFly[index])
            {
                var c = p + offset;
                if (!IsInside(c.X, c.Y) || !IsBlock(c.X, c.Y)) continue;
                var piece = m_blocks[(int)c.Y][(int)c.X]!;
                if (piece.m_isMoving) break;
                if (piece == block) continue;
                if (!IsSameBlock(c, colour)) break;
                square.Add(c);
            }
            if (square.Count == SquareSize) break;
        }
        return (row, column, square);
    }

    /// <summary>Walks from a piece in one direction while the cells hold still pieces of the colour.</summary>
    private void WalkRun(int x, int y, int dx, int dy, int colour, List<Vector2> into, Action<Block> mark)
    {
        for (int cx = x + dx, cy = y + dy; IsInside(cx, cy); cx += dx, cy += dy)
        {
            var c = new Vector2(cx, cy);
            if (PieceAt(cx, cy) is not { m_isMoving: false } piece || !IsSameBlock(c, colour)) return;
            into.Add(c);
            mark(piece);
        }
    }

    public static int CheckBlockCount(List<Vector2> group) => group.Count;

    public static int CheckBlockCount(List<Block> group) => group.Count;

    private static bool IsMatch((List<Vector2> Row, List<Vector2> Column, List<Vector2> Square) g) =>
        g.Row.Count > 2 || g.Column.Count > 2 || g.Square.Count == SquareSize;

    /// <summary>Whether a run or square stands ready; with marking, every piece of one gets <c>m_readyBreak</c>.
    /// A break still pending counts as ready too.</summary>
    public bool PreCheckMatch(bool isCheckReadyBreak)
    {
        var found = false;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (PieceAt(x, y) is not { } piece || !IsBlock(x, y) || piece.m_starSwap || !IsShouldBreakMatch(x, y) ||
                    IsBlockFixed(x, y)) continue;
                var groups = SameBlockCount(piece, false, null);
                if (!IsMatch(groups)) continue;
                found = true;
                if (!isCheckReadyBreak) break; // the rest of this row
                if (groups.Row.Count >= 3) MarkReady(groups.Row);
                if (groups.Column.Count >= 3) MarkReady(groups.Column);
                if (groups.Square.Count == SquareSize) MarkReady(groups.Square);
            }
        ClearRunMarks(alsoMerge: false);
        return found || AnyPiece(b => b.m_willBreak);
    }

    private void MarkReady(List<Vector2> cells)
    {
        foreach (var c in cells) m_blocks[(int)c.Y][(int)c.X]!.m_readyBreak = true;
    }

    /// <summary>Whether a swap makes a run or square through one of the swapped pieces.</summary>
    public bool CheckSwapMatch(List<Block> swapBlocks, IReadOnlyList<int> flyChecker)
    {
        var result = false;
        foreach (var piece in swapBlocks)
        {
            if (piece.m_isMoving || IsShouldBreakSide(piece.m_curPos.X, piece.m_curPos.Y)) continue;
            if (!IsMatch(SameBlockCount(piece, true, flyChecker))) continue;
            result = true;
            break;
        }
        ClearRunMarks(alsoMerge: false);
        return result;
    }

    /// <summary>The board-wide match step: marks every piece that breaks and decides the specials. True when any piece
    /// will break.</summary>
    public bool CheckMatch()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (!Matchable(x, y, out var piece) || piece.m_isMakeItemChecked) continue;
                if (!piece.m_isCheckedH) CheckSameBlockH(piece);
                if (!piece.m_isCheckedV) CheckSameBlockV(piece);
            }
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (Matchable(x, y, out var piece)) CheckSameBlockFly(piece);
        ClearRunMarks(alsoMerge: true);
        return AnyPiece(b => b.m_willBreak);
    }

    private bool Matchable(int x, int y, out Block piece)
    {
        piece = PieceAt(x, y)!;
        return piece != null && IsBlock(x, y) && !piece.m_starSwap && IsShouldBreakMatch(x, y);
    }

    /// <summary>A run along a row from its leftmost piece, with the columns that cross it.</summary>
    public bool CheckSameBlockH(Block block) => CheckRun(block, horizontal: true);

    /// <summary>A run along a column from its lowest piece, with the rows that cross it.</summary>
    public bool CheckSameBlockV(Block block) => CheckRun(block, horizontal: false);

    private bool CheckRun(Block block, bool horizontal)
    {
        var (dx, dy) = horizontal ? (1, 0) : (0, 1);
        var colour = block.m_blockIndex;
        var run = new List<Block> { block };
        var p = block.m_curPos;
        for (int x = (int)p.X + dx, y = (int)p.Y + dy; IsInside(x, y); x += dx, y += dy)
        {
            if (PieceAt(x, y) is not { m_isMoving: false } next || !IsSameBlock(new Vector2(x, y), colour)) break;
            run.Add(next);
            Mark(next, horizontal);
        }
        var n = run.Count;
        if (n < 3) return false;
        var cover = AnyReverse(run);
        foreach (var piece in run)
        {
            piece.m_willBreak = true;
            if (cover) piece.m_willReverseTile = true;
            if (n >= 4) piece.m_isMakeItemChecked = true;
        }
        if (n >= 5)
        {
            MakeSpecial(SwappedOr(run, n / 2), BlockType.Star, run, withH: horizontal);
            return true;
        }
        var madeLine = false;
        foreach (var q in run)
        {
            var cross = CrossingRun(q, colour, horizontal);
            var j = cross.Count;
            if (j >= 3)
            {
                var crossCover = cover || AnyReverse(cross);
                foreach (var piece in cross)
                {
                    if (crossCover) piece.m_willReverseTile = true;
                    piece.m_willBreak = true;
                    if (j != 3) piece.m_isMakeItemChecked = true;
                }
                if (j <= 4)
                {
                    foreach (var piece in run.Concat(cross))
                    {
                        piece.m_willBlockType = BlockType.None;
                        piece.m_makeItems.Clear();
                    }
                    // The crossing piece q leads the crossing run and stands in the run already.
                    MakeSpecial(q, BlockType.Bomb, [.. run, .. cross.Skip(1)]);
                }
                else MakeSpecial(SwappedOr(cross, j / 2), BlockType.Star, cross, withH: !horizontal);
                return true;
            }
            if (n == 4)
            {
                MakeSpecial(SwappedOr(run, 2), horizontal ? BlockType.LineV : BlockType.LineH, run);
                madeLine = true;
            }
        }
        return madeLine;
    }

    /// <summary>The run across a piece of a main run: below then above it for a row, left then right of it for a column.</summary>
    private List<Block> CrossingRun(Block q, int colour, bool horizontal)
    {
        var (dx, dy) = horizontal ? (0, 1) : (1, 0);
        var cross = new List<Block> { q };
        var p = q.m_curPos;
        foreach (var sign in new[] { -1, 1 })
            for (int x = (int)p.X + sign * dx, y = (int)p.Y + sign * dy; IsInside(x, y); x += sign * dx, y += sign * dy)
            {
                if (PieceAt(x, y) is not { m_isMoving: false } next || !IsSameBlock(new Vector2(x, y), colour)) break;
                cross.Add(next);
                Mark(next, !horizontal);
            }
        return cross;
    }

    private static void Mark(Block piece, bool horizontal)
    {
        if (horizontal) piece.m_isCheckedH = true;
        else piece.m_isCheckedV = true;
    }

    /// <summary>The swapped piece of a group, else the piece at <paramref name="index"/>.</summary>
    private static Block SwappedOr(List<Block> group, int index) => group.Find(b => b.m_isSwap) ?? group[index];

    private static void MakeSpecial(Block at, BlockType kind, List<Block> merge, bool? withH = null)
    {
        at.m_willBlockType = kind;
        at.m_willBreak = true;
        if (withH == true) at.m_isWillBreakWithH = true;
        if (withH == false) at.m_isWillBreakWithV = true;
        at.SetChagneBlocks([.. merge]);
    }

    private bool AnyReverse(List<Block> pieces)
    {
        foreach (var piece in pieces)
            if (m_tiles[(int)piece.m_curPos.Y][(int)piece.m_curPos.X]?.IsReverse() == true) return true;
        return false;
    }

    /// <summary>A 2 × 2 square up and right of a piece makes a fly, unless one of its pieces already makes a special.</summary>
    public void CheckSameBlockFly(Block block)
    {
        var square = new List<Block> { block };
        var p = block.m_curPos;
        foreach (var offset in PosChecker.s_checkFly[0].Skip(1))
        {
            var c = p + offset;
            if (!IsInside(c.X, c.Y) || !IsBlock(c.X, c.Y)) continue;
            if (!IsSameBlock(c, block.m_blockIndex)) return;
            var piece = m_blocks[(int)c.Y][(int)c.X]!;
            if (piece.m_isMoving || piece.m_isMakeItem) return;
            square.Add(piece);
        }
        if (square.Count != SquareSize) return;
        var cover = AnyReverse(square);
        foreach (var piece in square)
        {
            if (cover) piece.m_willReverseTile = true;
            piece.m_willBreak = true;
        }
        if (FindIndexNotNoneWillBlock([.. square]) >= 0) return;
        MakeSpecial(square.Find(b => b.m_isSwap) ?? block, BlockType.Fly, square);
    }

    public static int FindIndexReverse(Tile?[] tiles) => Array.FindIndex(tiles, t => t != null && t.IsReverse());

    public static int FindIndexSwapBlock(Block?[] blocks) => Array.FindIndex(blocks, b => b is { m_isSwap: true });

    public static int FindIndexNotNoneWillBlock(Block?[] blocks) =>
        Array.FindIndex(blocks, b => b != null && b.m_willBlockType != BlockType.None);

    /// <summary>The special made when two specials combine.</summary>
    public static BlockType MixBlockType(BlockType type1, BlockType type2) => (type1, type2) switch
    {
        (BlockType.Bomb, BlockType.Bomb) => BlockType.BigBomb,
        (BlockType.Bomb, BlockType.LineV) or (BlockType.LineV, BlockType.Bomb) => BlockType.LineV3,
        (BlockType.Bomb, BlockType.LineH) or (BlockType.LineH, BlockType.Bomb) => BlockType.LineH3,
        (BlockType.LineV or BlockType.LineH, BlockType.LineV or BlockType.LineH) => BlockType.LineC,
        (BlockType.Fly, BlockType.Fly) => BlockType.BigFly,
        (BlockType.Fly, BlockType.Bomb or BlockType.LineV or BlockType.LineH) => BlockType.Fly,
        (BlockType.Bomb or BlockType.LineV or BlockType.LineH, BlockType.Fly) => BlockType.Fly,
        _ => BlockType.None,
    };

    private void ClearRunMarks(bool alsoMerge)
    {
        foreach (var row in m_blocks)
            foreach (var piece in row)
            {
                if (piece == null) continue;
                piece.m_isCheckedH = piece.m_isCheckedV = false;
                if (!alsoMerge) continue;
                piece.m_isMakeItem = false;
                piece.m_isMakeItemChecked = false;
            }
    }

    private bool AnyPiece(Func<Block, bool> test)
    {
        foreach (var row in m_blocks)
            foreach (var piece in row)
                if (piece != null && test(piece)) return true;
        return false;
    }
}
