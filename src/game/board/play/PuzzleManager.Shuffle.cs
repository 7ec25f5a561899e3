namespace Jellimo.Game;

/// <summary>The move search on an integer snapshot of the sub-board, and the reshuffle when no move is left.</summary>
public partial class PuzzleManager
{
    private const int NoPiece = -1, HeldStill = -2, HeldVertical = -3, HeldHorizontal = -4, HeldFree = -5;
    private const int LooseObstacle = -6, OtherKind = -7;
    private const int HeldOffset = 100, SpecialOffset = 200, StarOffset = 300, RowMark = 400, ColumnMark = 500;
    private const float ShuffleStep = 0.13f;

    /// <summary>Whether the player has a move; every move found becomes a hint group.</summary>
    public bool ShuffleCheck()
    {
        m_matchedBlocks.Clear();
        MakeDumpBlocks();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                for (var k = 0; k < 4; k++)
                {
                    var b = m_dumpBlocks[y][x];
                    if (b < 0 || b is >= HeldOffset and < SpecialOffset || b >= RowMark) break;
                    var d = PosChecker.s_checkCross[k];
                    var (nx, ny) = (x + (int)d.X, y + (int)d.Y);
                    if (!IsInside(nx, ny) || IsTileFixed(nx, ny) || IsTileHole(nx, ny)) continue;
                    var a = m_dumpBlocks[ny][nx];
                    if (a >= RowMark || a is NoPiece or HeldStill || a is >= HeldOffset and < SpecialOffset) continue;
                    if (!(a >= 0 || a is HeldFree or LooseObstacle or OtherKind || (a == HeldVertical && k < 2) ||
                          (a == HeldHorizontal && k >= 2))) continue;
                    (m_dumpBlocks[y][x], m_dumpBlocks[ny][nx]) = (a, b);
                    var found = false;
                    if ((b > StarOffset && a >= 0) || (a > StarOffset && b >= 0) || (a >= SpecialOffset && b >= SpecialOffset))
                    {
                        m_matchedBlocks.Add([new Vector2(x, y), new Vector2(nx, ny)]);
                        m_dumpBlocks[y][x] += ColumnMark;
                        m_dumpBlocks[ny][nx] += ColumnMark;
                        found = true;
                    }
                    else found = CheckShuffleMatch(new Vector2(nx, ny), new Vector2(x, y), PosChecker.s_flyChecker[k]);
                    // Undo the exchange; marks travel back with the codes, so the moved piece's mark returns with it.
                    (m_dumpBlocks[y][x], m_dumpBlocks[ny][nx]) = (m_dumpBlocks[ny][nx], m_dumpBlocks[y][x]);
                    if (found) break;
                }
        return m_matchedBlocks.Count > 0;
    }

    /// <summary>Codes of the snapshot: colours of movable pieces, raised for specials and stars, and kinds of held pieces.</summary>
    public void MakeDumpBlocks()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                m_dumpBlocks[y][x] = DumpCode(x, y);
    }

    private int DumpCode(int x, int y)
    {
        if (m_blocks[y][x] is not { } piece) return NoPiece;
        var colour = piece.m_blockIndex;
        if (IsBlockFixed(x, y))
        {
            if (IsShouldBreakMatch(x, y)) return colour + HeldOffset;
            bool Can(int k) => IsMovable(x, y, PosChecker.s_checkCross[k]);
            if (Can(0) && Can(1) && Can(2) && Can(3)) return HeldFree;
            if (Can(0) && Can(1)) return HeldVertical;
            if (Can(2) && Can(3)) return HeldHorizontal;
            return HeldStill;
        }
        if (piece.m_obstacle.m_isInit && piece.m_obstacle.m_isBreakable && !piece.m_obstacle.m_isFixed) return LooseObstacle;
        return piece.m_blockType switch
        {
            BlockType.None when colour is >= 0 and <= 9 => colour,
            BlockType.Bomb or BlockType.LineV or BlockType.LineH or BlockType.Fly => colour + SpecialOffset,
            BlockType.Star => StarOffset + (colour is >= 0 and <= 99 ? colour : 99),
            _ => OtherKind,
        };
    }

    private static bool Matches(int a, int c) => a >= 0 && a < RowMark && c >= 0 && (a == c || Math.Abs(a - c) is HeldOffset or SpecialOffset);

    /// <summary>After a simulated swap that brought the piece of <paramref name="originPos"/> to <paramref name="pos"/>:
    /// does it form a run or square there; the groups found become hint groups.</summary>
    public bool CheckShuffleMatch(Vector2 pos, Vector2 originPos, int[] squares)
    {
        var (row, column, square) = SameBlockCount(pos, originPos, squares);
        var added = false;
        if (row.Count > 2) { m_matchedBlocks.Add(row); added = true; }
        if (column.Count > 2) { m_matchedBlocks.Add(column); added = true; }
        if (square.Count == 4) { m_matchedBlocks.Add(square); added = true; }
        return added;
    }

    /// <summary>The snapshot's row run, column run and square through a cell for the code that has just arrived there.</summary>
    public (List<Vector2> Row, List<Vector2> Column, List<Vector2> Square) SameBlockCount(Vector2 pos, Vector2 originPos, int[] squares)
    {
        var (px, py) = ((int)pos.X, (int)pos.Y);
        var c = m_dumpBlocks[py][px];
        var row = Run(px, py, 1, 0, c, RowMark, originPos);
        if (row.Count >= 3) return (row, [], []);
        var column = Run(px, py, 0, 1, c, ColumnMark, originPos);
        if (column.Count >= 3) return ([], column, []);
        var square = new List<Vector2>();
        foreach (var index in squares)
        {
            square.Clear();
            square.Add(originPos);
            foreach (var offset in PosChecker.s_checkFly[index])
            {
                var (sx, sy) = (px + (int)offset.X, py + (int)offset.Y);
                if (!IsInside(sx, sy)) continue;
                if (sx == px && sy == py) continue;
                if (!Matches(m_dumpBlocks[sy][sx], c)) break;
                square.Add(new Vector2(sx, sy));
            }
            if (square.Count == 4) break;
        }
        return ([], [], square.Count == 4 ? square : []);
    }

    /// <summary>A run through a cell along one axis; a run of three keeps its marks and names the origin first, a
    /// shorter one takes its marks back.</summary>
    private List<Vector2> Run(int px, int py, int dx, int dy, int c, int mark, Vector2 originPos)
    {
        var run = new List<Vector2>();
        if (c >= mark) return run;
        run.Add(new Vector2(px, py));
        m_dumpBlocks[py][px] += mark;
        foreach (var sign in new[] { -1, 1 })
            for (int x = px + sign * dx, y = py + sign * dy; IsInside(x, y); x += sign * dx, y += sign * dy)
            {
                if (!Matches(m_dumpBlocks[y][x], c)) break;
                run.Add(new Vector2(x, y));
                m_dumpBlocks[y][x] += mark;
            }
        if (run.Count >= 3)
        {
            run[0] = originPos;
            return run;
        }
        foreach (var cell in run) m_dumpBlocks[(int)cell.Y][(int)cell.X] -= mark;
        return [];
    }

    /// <summary>No move is left: the coloured pieces that are free to move are shaken, taken off and dealt out again in
    /// random order; the turn routine then runs on the new arrangement.</summary>
    public void ShuffleBlocks()
    {
        if (m_isShuffling) return;
        m_isShuffling = true;
        m_reshuffles++;
        StopHints();
        var pieces = new List<Block>();
        var cells = new List<Vector2>();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { } piece || IsBlockFixed(x, y) || !IsNormalBlock(x, y)) continue;
                piece.Transform.ShakePosition(0.1f, 0.07f, 10, 90).Loops(3, LoopType.Yoyo);
                piece.Transform.ShakePosition(0.3f, 0.1f, 10, 90).Delay(0.3f);
                pieces.Add(piece);
                cells.Add(new Vector2(x, y));
                m_blocks[y][x] = null;
            }
        var shuffled = Static.ShuffleList(cells);
        // A notice still fading from the last reshuffle would close under the new one before it deals the pieces out;
        // it goes at once, and a fresh one opens.
        var container = PopupController.Instance?.m_popupSuffling;
        if (container is { ActiveSelf: true }) container.SetActive(false);
        var notice = PopupController.Open<PopupShuffling>(container);
        if (notice != null) notice.ShowShuffling(() => DealOut(pieces, shuffled));
        else DealOut(pieces, shuffled);
    }

    private void DealOut(List<Block> pieces, List<Vector2> cells)
    {
        var longest = 0f;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.Exists()) continue;
            var from = piece.m_curPos;
            var to = cells[i];
            Tweens.Kill(piece.Transform);
            piece.m_curPos = to;
            m_blocks[(int)to.Y][(int)to.X] = piece;
            var seconds = ShuffleStep * Vector2.Distance(from, to);
            longest = Math.Max(longest, seconds);
            piece.Transform.LocalMove(ExchangePos(to), seconds).Ease(Ease.InBack);
        }
        Tweens.Delay(longest + ShuffleStep, () => StartRoutine("MovingBlock", MovingBlock(false))).LinkTo(Node);
    }
}
