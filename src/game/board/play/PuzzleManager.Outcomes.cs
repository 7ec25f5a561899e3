namespace Jellimo.Game;

/// <summary>What the end of a turn leads to: the hints, the pairs of specials that act together, and the obstacles' turn.</summary>
public partial class PuzzleManager
{
    /// <summary>The hint of one move group and the gravity arrows start their timers.</summary>
    partial void StartHints(int hintIndex);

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
