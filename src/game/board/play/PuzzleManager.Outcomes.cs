namespace Jellimo.Game;

/// <summary>The obstacles' turn at the end of a player's action.</summary>
public partial class PuzzleManager
{
    /// <summary>The hint of one move group and the gravity arrows start their timers.</summary>
    partial void StartHints(int hintIndex);

    /// <summary>The obstacles' turn at the first settle of an action; when it is over the turn routine runs again.
    /// Until ovens, bubbles and spreading and moving obstacles act, the turn only hands the board back.</summary>
    public void DoSomeObstacle(List<int> spreadBlockIds, List<int> spreadBlockHps, List<int> spreadTileIds, List<int> spreadTileHps) =>
        Tweens.Delay(0, () =>
        {
            if (!m_isRunningCoroutine) StartRoutine("MovingBlock", MovingBlock(true));
        }).LinkTo(Node);
}
