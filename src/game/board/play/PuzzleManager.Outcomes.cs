namespace Jellimo.Game;

/// <summary>What the end of a turn leads to, each built with the part of play that owns it: the end bonus and the
/// result, the failure offer, the move to the next sub-board, the hints and the reshuffle.</summary>
public partial class PuzzleManager
{
    /// <summary>Every goal is met: the bonus-time banner and the end bonus.</summary>
    partial void OnAllGoalsMet();

    /// <summary>The level is lost on moves or reshuffles: the continue offer (or the failure popup).</summary>
    partial void ShowPopupFailed(bool isContinue);

    /// <summary>The camera moves on to the next sub-board, and the hints start after it.</summary>
    partial void MoveNextMap();

    /// <summary>The hint of one move group and the gravity arrows start their timers.</summary>
    partial void StartHints(int hintIndex);

    /// <summary>No move is left: the pieces are dealt out again.</summary>
    partial void ShuffleBlocks();

    /// <summary>Whether the player has a move: every swap of a piece with a neighbour is tried with the swap test. The
    /// groups found become the hint groups.</summary>
    public bool ShuffleCheck()
    {
        m_matchedBlocks.Clear();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                for (var k = 0; k < 4; k++)
                {
                    var a = new Vector2(x, y);
                    var b = a + PosChecker.s_checkCross[k];
                    if (!IsInside(b.X, b.Y) || !CanSwap(a, b, PosChecker.s_checkCross[k])) continue;
                    if (!SwapMakesMatch(a, b)) continue;
                    m_matchedBlocks.Add([a, b]);
                    break;
                }
        return m_matchedBlocks.Count > 0;
    }

    private bool CanSwap(Vector2 a, Vector2 b, Vector2 direction) =>
        BlockAt(a) is { m_isMoving: false } pa && BlockAt(b) is { m_isMoving: false } pb && !IsTileFixed(b.X, b.Y) &&
        (!pa.m_isFixed || IsMovable(a.X, a.Y, direction)) && (!pb.m_isFixed || IsMovable(b.X, b.Y, direction)) &&
        pa.m_blockIndex is >= 0 and <= 99 && pb.m_blockIndex is >= 0 and <= 99;

    /// <summary>Exchanges two pieces in the grid, asks the swap test, and puts them back.</summary>
    private bool SwapMakesMatch(Vector2 a, Vector2 b)
    {
        var pa = BlockAt(a)!;
        var pb = BlockAt(b)!;
        if (IsSwipeItems(pa, pb)) return true;
        Exchange(a, b);
        var match = CheckSwapMatch([pa, pb], [0, 1, 2, 3]);
        Exchange(a, b);
        return match;
    }

    private void Exchange(Vector2 a, Vector2 b)
    {
        var pa = m_blocks[(int)a.Y][(int)a.X];
        var pb = m_blocks[(int)b.Y][(int)b.X];
        m_blocks[(int)a.Y][(int)a.X] = pb;
        m_blocks[(int)b.Y][(int)b.X] = pa;
        if (pa != null) pa.m_curPos = b;
        if (pb != null) pb.m_curPos = a;
    }

    /// <summary>Whether two swapped pieces act together as a pair of specials (a colour bomb with any coloured piece, or
    /// two specials), so the swap counts without a match.</summary>
    public static bool IsSwipeItems(Block a, Block b)
    {
        static bool Special(Block p) => p.m_blockType is BlockType.Bomb or BlockType.LineV or BlockType.LineH or BlockType.Fly;
        if (a.m_blockType == BlockType.Star) return b.m_blockIndex >= 0;
        if (b.m_blockType == BlockType.Star) return a.m_blockIndex >= 0;
        return Special(a) && Special(b);
    }

    /// <summary>The obstacles' turn at the first settle of an action; when it is over the turn routine runs again.
    /// Until ovens, bubbles and spreading and moving obstacles act, the turn only hands the board back.</summary>
    public void DoSomeObstacle(List<int> spreadBlockIds, List<int> spreadBlockHps, List<int> spreadTileIds, List<int> spreadTileHps) =>
        Tweens.Delay(0, () =>
        {
            if (!m_isRunningCoroutine) StartRoutine("MovingBlock", MovingBlock(true));
        }).LinkTo(Node);
}
