namespace Jellimo.Game;

/// <summary>The turn routine: after every action that changes the board it repeats match, break, refill and fall,
/// polling every 0.02 s until nothing moves; at the first settle the obstacles take their turn, at the second the
/// board goes back to the player and the end-of-turn decision is made.</summary>
public partial class PuzzleManager
{
    public const float PollSeconds = 0.02f;
    private const int ReshuffleLimit = 5;
    private const int FiveMovesLeft = 5;

    /// <summary>One timed wait, then ends.</summary>
    public static IEnumerator<Wait> Wait(float delay)
    {
        yield return Platform.Wait.Seconds(delay);
    }

    /// <summary>The turn routine, started by the name "MovingBlock".</summary>
    public IEnumerator<Wait> MovingBlock(bool isCheckDoSomeBlock)
    {
        m_isRunningCoroutine = true;
        m_startTiles.Clear();
        var spreadTiles = new SpreadSnapshot();
        var spreadPieces = new SpreadSnapshot();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var tile = m_tiles[y][x];
                if (tile == null) continue;
                if (tile.m_tileType == TileType.Start) m_startTiles.Add(tile);
                if (tile.SpreadNum() is var id and >= 0) spreadTiles.Add(id, tile.m_obstacle.m_obstacleHp);
            }
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { } piece)
                {
                    piece.m_passedCells.Clear();
                    if (piece.IsSpreadBlock() && !piece.IsMovingBlock() && piece.SpreadNum() >= 0)
                        spreadPieces.Add(piece.SpreadNum(), piece.m_obstacleHp);
                }
        var isWillDelete = true;
        var isMoving = false;
        while (isWillDelete || isMoving)
        {
            if (isWillDelete && !isMoving && CheckMatch())
            {
                m_breakMissionCount = 0;
                m_comboRate++;
                var d = DeleteBlocks(false);
                yield return Platform.Wait.For(Wait(d));
            }
            if (IsAddNewBlock(m_startTiles))
            {
                AddNewBlocks(m_startTiles, false);
                MoveBlocks();
            }
            isMoving = ScanMotion();
            if (!isMoving)
            {
                // A fly in the air, or a goal credit still to land, keeps the routine polling.
                if (m_flyBlocks.Count == 0 && !IsCreditDue()) isWillDelete = PreCheckMatch(false);
                else isMoving = true;
            }
            yield return Platform.Wait.For(Wait(PollSeconds));
        }
        Settle(spreadPieces, spreadTiles);
        m_isRunningCoroutine = false;
    }

    /// <summary>True when a piece outside the swap still moves; pieces passed before it lose their held-back mark.</summary>
    private bool ScanMotion()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { } piece) continue;
                if (piece.m_isMoving && !piece.m_isSwap) return true;
                piece.m_isReadyFirstMove = false;
            }
        return false;
    }

    private void Settle(SpreadSnapshot spreadPieces, SpreadSnapshot spreadTiles)
    {
        m_comboRate = -1;
        // The partner of a colour bomb that outlived the bomb's wave is an ordinary piece again: kept, the mark would
        // leave it out of every match for the rest of the level while the runs through it still count as standing.
        foreach (var row in m_blocks)
            foreach (var piece in row)
                if (piece != null) piece.m_starSwap = false;
        if (m_isShuffling)
        {
            m_isDoSomeBlocks = m_isDraging = m_isShuffling = false;
            Decide(afterShuffle: true);
            return;
        }
        if (!m_isDoSomeBlocks)
        {
            DoSomeObstacle(spreadPieces.Ids, spreadPieces.HitPoints, spreadTiles.Ids, spreadTiles.HitPoints);
            m_isDoSomeBlocks = true;
            return;
        }
        m_isDoSomeBlocks = false;
        m_isDraging = false;
        Decide(afterShuffle: false);
    }

    /// <summary>How play goes on once the board is at rest: completion, failure, the next sub-board, hints, or a reshuffle.</summary>
    private void Decide(bool afterShuffle)
    {
        var state = Static.Instance;
        var rules = state.s_missionSetting;
        // At rest the goals are what they are: a goal that grew again in the obstacles' turn takes the win back.
        m_isGoalsMet = rules.IsGameComplete();
        if (m_isGoalsMet)
        {
            m_isDraging = true;
            m_shuffleCount = 0;
            OnAllGoalsMet();
            return;
        }
        if (rules.IsGameOver() || m_shuffleCount >= ReshuffleLimit)
        {
            Log.Info("game over");
            ShowPopupFailed(true);
            m_isDraging = true;
            m_shuffleCount = 0;
            return;
        }
        if (rules.IsGameCompleteMap(state.s_selectedMapIndex))
        {
            // Input waits for the camera: the arrows open it when they start, and would otherwise open it in the
            // middle of a swap or booster made on the way.
            m_isDraging = true;
            state.s_selectedMapIndex++;
            SetMapData(state.s_selectedMapIndex);
            MoveNextMap();
            m_shuffleCount = 0;
            return;
        }
        if (ShuffleCheck())
        {
            m_shuffleCount = 0;
            var hint = Rng.Game.Range(0, m_matchedBlocks.Count);
            if (rules.m_limitMoveCount - rules.m_moveCount == FiveMovesLeft && PopupController.Instance is { m_popup5Move: { } five })
                five.SetActive(true);
            StartHints(hint);
            return;
        }
        m_isDraging = true;
        ShuffleBlocks();
        if (afterShuffle) m_shuffleCount++;
    }

    /// <summary>Per spreading obstacle id, in order of first appearance, the hit points summed over the sub-board:
    /// taken when the turn begins, and again by the obstacles' turn to see which kinds were left untouched.</summary>
    public sealed class SpreadSnapshot
    {
        public List<int> Ids { get; } = [];
        public List<int> HitPoints { get; } = [];

        public void Add(int id, int hp)
        {
            var i = Ids.IndexOf(id);
            if (i < 0)
            {
                Ids.Add(id);
                HitPoints.Add(hp);
            }
            else HitPoints[i] += hp;
        }

        /// <summary>Ids also present at the turn's start with the same sum: nothing of their kind was hit, lost or added.</summary>
        public IEnumerable<int> Untouched(List<int> startIds, List<int> startHps)
        {
            for (var k = 0; k < Ids.Count; k++)
            {
                var s = startIds.IndexOf(Ids[k]);
                if (s >= 0 && s < startHps.Count && startHps[s] == HitPoints[k]) yield return Ids[k];
            }
        }
    }
}
