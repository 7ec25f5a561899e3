namespace Jellimo.Game;

/// <summary>The obstacles' turn at the first settle of each action: ovens open and close, bubbles appear (and one at
/// its end loses the level), belts carry their pieces a cell, moving obstacles step and spreading ones grow; then the
/// turn routine runs again.</summary>
public partial class PuzzleManager
{
    public const float ObstacleMove = 0.2f, ObstacleStepPause = 0.3f, SpreadPause = 0.1f, ObstacleTurnTail = 0.1f;

    /// <summary>The obstacles' turn, called by the turn routine once per action with the spreading obstacles' ids and
    /// hit-point sums taken when the action began. Returns at once; the steps run on a tween sequence.</summary>
    public void DoSomeObstacle(List<int> spreadBlockCount, List<int> spreadBlockHp, List<int> spreadTileCount, List<int> spreadTileHp)
    {
        var belts = new List<Vector2>();
        var movers = new List<Block>();
        var spreaders = new List<Block>();
        var spreadCells = new List<Vector2>();
        SpreadSnapshot pieceSums = new(), cellSums = new();
        var rules = Static.Instance.s_missionSetting;
        var sub = Math.Max(0, Static.Instance.s_selectedMapIndex);

        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var tile = m_tiles[y][x];
                if (tile == null) continue;
                if (tile.IsBelt()) belts.Add(new Vector2(x, y));
                if (m_blocks[y][x] is not { } piece) continue;
                var o = piece.m_obstacle;
                if (o.m_isInit && o.m_isOpenableBox)
                {
                    if (o.m_isOpenBreakable) piece.CloseOpenableBox();
                    else if (o.m_isOpen) o.m_isOpenBreakable = true;
                    continue;
                }
                if (!o.m_isInit && tile.m_midObstacle is { m_isInit: true, m_isBubbleStart: true } marker
                    && marker.m_addRatio < Rng.Game.Range(0, 100))
                {
                    var kinds = m_blockObstacles.Where(b => b.m_isBubble && !rules.IsOutOfMissionBlock(b.m_obstacleId, sub)).ToList();
                    if (kinds.Count > 0) piece.SetObstacle(kinds[Rng.Game.Range(0, kinds.Count)], m_blockObsObjc, true, null);
                    continue;
                }
                if (piece.IsMovingBlock())
                {
                    if (tile.m_midObstacle is { m_isInit: true, m_isBubbleEnd: true } && o.m_isInit && o.m_isBubble)
                    {
                        GetBubbleAnimation(new Vector2(x, y), () =>
                        {
                            AchieveManager.Instance?.MouseChecker();
                            ShowPopupFailed(true);
                        });
                        return;
                    }
                    movers.Add(piece);
                }
                else if (piece.IsSpreadBlock())
                {
                    pieceSums.Add(piece.SpreadNum(), piece.m_obstacleHp);
                    spreaders.Add(piece);
                }
                if (tile.SpreadNum() >= 0)
                {
                    cellSums.Add(tile.SpreadNum(), tile.m_obstacle.m_obstacleHp);
                    spreadCells.Add(new Vector2(x, y));
                }
            }

        var steps = Tweens.Sequence(Node);
        if (belts.Count > 0) steps.AppendCallback(() => StepBelts(belts)).AppendInterval(ObstacleStepPause);
        if (movers.Any(m => MoveTarget(m) is { } t && BlockAt(t) is { } n && !n.IsMovingBlock()))
            steps.AppendCallback(() => StepMovers(movers)).AppendInterval(ObstacleStepPause);
        if (spreaders.Count > 0 || spreadCells.Count > 0)
            steps.AppendCallback(() =>
            {
                SpreadPieces(spreaders, pieceSums.Untouched(spreadBlockCount, spreadBlockHp).ToList());
                SpreadCells(spreadCells, cellSums.Untouched(spreadTileCount, spreadTileHp).ToList());
            }).AppendInterval(SpreadPause);
        steps.AppendInterval(ObstacleTurnTail).Then(() =>
        {
            if (!m_isRunningCoroutine) StartRoutine("MovingBlock", MovingBlock(true));
        });
    }

    /// <summary>A cell a belt can carry a piece onto: on the board, passable, not a hole, a belt.</summary>
    private bool IsBeltCell(Vector2 p) => IsInside(p.X, p.Y) && !IsTileFixed(p.X, p.Y) && !IsTileHole(p.X, p.Y) && IsTileBelt(p);

    private void StepBelts(List<Vector2> belts)
    {
        var moving = belts.Where(p => BlockAt(p) != null).Select(p => (From: p, Piece: BlockAt(p)!)).ToList();
        foreach (var (p, piece) in BeltSteps(moving))
        {
            var t = p + m_tiles[(int)p.Y][(int)p.X]!.GetNextBeltPos();
            m_blocks[(int)p.Y][(int)p.X] = null;
            var stays = IsBeltCell(t);
            if (!stays) ReenterBelt(p, piece);
            piece.Transform.LocalMove(ExchangePos(t), ObstacleMove).Ease(Ease.Linear).LinkTo(Node).Then(() =>
            {
                if (!stays)
                {
                    Node.DestroyNow(piece.Node);
                    return;
                }
                piece.m_curPos = t;
                m_blocks[(int)t.Y][(int)t.X] = piece;
            });
        }
    }

    /// <summary>The belt pieces that take their step. Where two belts lead into one cell only the first piece enters it
    /// (both would otherwise be written to the cell and one left on the board outside the grid); a piece that waits
    /// holds up the pieces behind it.</summary>
    private List<(Vector2 From, Block Piece)> BeltSteps(List<(Vector2 From, Block Piece)> moving)
    {
        Vector2 Target(Vector2 p)
        {
            var t = p + m_tiles[(int)p.Y][(int)p.X]!.GetNextBeltPos();
            return IsBeltCell(t) ? t : CheckFirstBelt(p);
        }
        var claimed = new HashSet<Vector2>();
        var waiting = new HashSet<Vector2>();
        foreach (var (p, _) in moving)
            if (!claimed.Add(Target(p))) waiting.Add(p);
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (p, _) in moving)
                if (!waiting.Contains(p) && waiting.Contains(Target(p)) && Target(p) != p) changed |= waiting.Add(p);
        }
        return [.. moving.Where(m => !waiting.Contains(m.From))];
    }

    /// <summary>A piece carried off the end of a belt chain slides back in, as a copy, at the chain's first cell.</summary>
    private void ReenterBelt(Vector2 p, Block piece)
    {
        var first = CheckFirstBelt(p);
        var step = m_tiles[(int)first.Y][(int)first.X]!.GetNextBeltPos();
        var copy = m_prefabBlock!.Instantiate<Block>(m_blockParent?.Node);
        copy.Transform.LocalPosition = ExchangePos(first - step);
        copy.Init(first);
        copy.CopyBlock(piece, m_blockObsObjc);
        copy.Transform.LocalMove(ExchangePos(first), ObstacleMove).Ease(Ease.Linear).LinkTo(Node).Then(() =>
        {
            m_blocks[(int)first.Y][(int)first.X] = copy;
            if (copy.m_blockType == BlockType.Escape) ShowEscapeLook(copy, copy.m_blockIndex);
        });
    }

    /// <summary>Where a moving obstacle would step: null when the cell is off the board, impassable, a hole or holds a
    /// piece held in place.</summary>
    private Vector2? MoveTarget(Block mover)
    {
        var t = mover.m_curPos + mover.MovingPos();
        if (!IsInside(t.X, t.Y) || IsTileFixed(t.X, t.Y) || IsBlockFixed(t.X, t.Y) || IsTileHole(t.X, t.Y)) return null;
        return t;
    }

    private void StepMovers(List<Block> movers)
    {
        // The grid changes when the moves end, so two movers bound for one cell, or for each other's cells, would
        // both take it; the first takes the step and the other waits.
        var claimed = new HashSet<Vector2>();
        foreach (var mover in movers)
        {
            // A mover the belts carried off their chain has left the grid: stepping it would draw its neighbour a
            // cell off.
            if (BlockAt(mover.m_curPos) != mover || MoveTarget(mover) is not { } t) continue;
            var other = BlockAt(t);
            if (other != null && other.IsMovingBlock()) continue;
            var from = mover.m_curPos;
            if (claimed.Contains(t) || claimed.Contains(from)) continue;
            claimed.Add(t);
            claimed.Add(from);
            other?.Transform.LocalMove(ExchangePos(from), ObstacleMove).Ease(Ease.Linear).LinkTo(Node);
            mover.Transform.LocalMove(ExchangePos(t), ObstacleMove).Ease(Ease.Linear).LinkTo(Node).Then(() =>
            {
                if (BlockAt(from) != mover) return;
                m_blocks[(int)t.Y][(int)t.X] = mover;
                m_blocks[(int)from.Y][(int)from.X] = other;
                mover.m_curPos = t;
                if (other != null) other.m_curPos = from;
            });
        }
    }

    private static List<Vector2> RandomDirections() => Static.ShuffleList(PosChecker.s_checkCross.ToList());

    /// <summary>Each untouched spreading piece obstacle grows onto one free plain neighbour, and its goal grows by one.</summary>
    private void SpreadPieces(List<Block> spreaders, List<int> ids)
    {
        foreach (var id in ids)
        {
            var done = false;
            foreach (var source in Static.ShuffleList(spreaders.Where(s => s.SpreadNum() == id).ToList()))
            {
                foreach (var d in RandomDirections())
                {
                    var n = source.m_curPos + d;
                    if (!IsInside(n.X, n.Y) || !IsBlock(n.X, n.Y)) continue;
                    var target = BlockAt(n)!;
                    if (target.m_isFixed || target.m_obstacle.m_isInit || target.m_blockType == BlockType.Escape) continue;
                    IncreaseMissionCount(id);
                    target.SpreadBlock(source.m_obstacle, m_blockObsObjc, source.m_obstacleHp);
                    done = true;
                    break;
                }
                if (done) break;
            }
        }
    }

    /// <summary>Each untouched spreading tile obstacle grows onto one passable neighbour without a tile obstacle.</summary>
    private void SpreadCells(List<Vector2> cells, List<int> ids)
    {
        foreach (var id in ids)
        {
            var done = false;
            foreach (var c in Static.ShuffleList(cells.Where(c => m_tiles[(int)c.Y][(int)c.X]!.SpreadNum() == id).ToList()))
            {
                var source = m_tiles[(int)c.Y][(int)c.X]!;
                foreach (var d in RandomDirections())
                {
                    var n = c + d;
                    if (!IsInside(n.X, n.Y) || IsTileFixed(n.X, n.Y) || IsTileHole(n.X, n.Y)) continue;
                    if (m_tiles[(int)n.Y][(int)n.X] is not { } target || !target.IsNullTileObjc()) continue;
                    IncreaseMissionCount(id);
                    target.SpreadTile(source.m_obstacle, m_tileObsObjc);
                    done = true;
                    break;
                }
                if (done) break;
            }
        }
    }

    /// <summary>The creature that steals a bubble at its end: it rises from the cell, takes the piece with it and
    /// sinks again; <paramref name="done"/> runs when it has gone.</summary>
    public void GetBubbleAnimation(Vector2 pos, Action done)
    {
        var tile = m_tiles[(int)pos.Y][(int)pos.X];
        if (m_mouseObjc == null || tile == null)
        {
            done();
            return;
        }
        var mouse = m_mouseObjc.Instantiate(tile.Node);
        mouse.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        mouse.Transform.LocalScale = new Vector3(1, 0, 0);
        mouse.Transform.Scale(new Vector3(1.5f, 2, 0), 0.3f).Ease(Ease.OutBack).LinkTo(mouse).Then(() =>
        {
            if (FxManager.Existing is { m_stealMouse: { } clip } fx) fx.PlayFx(clip, 1, 0);
        });
        Tweens.Delay(0.8f, () =>
            mouse.Transform.Scale(new Vector3(1, 0, 0), 0.3f).Ease(Ease.InBack).LinkTo(mouse).Then(done)).LinkTo(mouse);
        if (BlockAt(pos) is not { } piece) return;
        if (piece.m_animator != null) piece.m_animator.Enabled = false;
        Tweens.Delay(0.8f, () =>
        {
            piece.Transform.LocalMoveY(piece.Transform.LocalPosition.Y + 0.5f, 0.3f).Ease(Ease.InBack).LinkTo(piece.Node);
            piece.Transform.Scale(0, 0.3f).Ease(Ease.InBack).LinkTo(piece.Node).Then(() =>
            {
                if (BlockAt(pos) == piece) m_blocks[(int)pos.Y][(int)pos.X] = null;
                Node.DestroyNow(piece.Node);
            });
        }).LinkTo(piece.Node);
    }
}
