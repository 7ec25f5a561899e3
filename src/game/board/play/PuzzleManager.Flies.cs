/*
 * Sends flies from a cell to other pieces and applies their effect on arrival. CheckFly and
 * CheckBigFly gather targets with MakeRandBlockForFly, fall back on a wider choice when goals
 * offer too few, spend the piece in the cell, then call Launch per target. Launch reserves the
 * target through its m_isMoving flag and puts a flyer outside the grid into m_flyBlocks; when its
 * path ends, Land hits the target or sets it off, and takes the flyer off that list. The target
 * search must come before the spending, because it decides isReverse, which marks both the spent
 * piece and the targets.
 */
namespace Jellimo.Game;

/// <summary>Flies: a fly leaves its cell and homes in on a target chosen to serve the goals, and acts on it when it
/// lands; a fly that was swapped with a special carries it there. The big fly sends three.</summary>
public partial class PuzzleManager
{
    private const int FlyPathPoints = 20;
    /// <summary>
    /// Sideways shift of the two inner control points of the flight curve, in the board's local
    /// units.
    /// </summary>
    private const float FlyBow = 0.3f;
    private const int BigFlyCount = 3;
    private const int FlyColours = 6;

    private bool IsMissionId(int id) => Static.Instance.s_missionSetting.IsMissionItem(id, Static.Instance.s_selectedMapIndex);

    /// <summary>
    /// Null fails the pattern, so callers may use the piece once this is true. The flags shut out
    /// pieces already breaking, moving or changing, which includes a target reserved by an earlier
    /// fly, as Launch sets its m_isMoving.
    /// </summary>
    private bool Eligible(Block? piece, Vector2 flyCell) =>
        piece is
        {
            m_isNew: false, m_isStarBreak: false, m_isReadyFirstMove: false, m_willBreak: false, m_isMoving: false,
            m_isReadyMakeItem: false
        } && piece.m_curPos != flyCell && !IsTileFixed(piece.m_curPos.X, piece.m_curPos.Y) &&
        piece.IsBreakable();

    private static bool Covered(Block piece) => piece.m_obstacle.m_isInit && piece.m_obstacle.m_isOverImage;

    /// <summary>The pieces a fly from a cell may aim at to serve the goals. The caller passes the four flags cleared:
    /// the search sets what it found on the board, and <paramref name="isReverse"/> exactly when a tile-cover goal
    /// (<paramref name="isTileReverseMission"/>) made it add the uncovered cells.</summary>
    private List<Block> MakeRandBlockForFly(Vector2 pos, ref bool isTileReverseMission, ref bool isEscapeAnyWhere,
        ref bool isFindMission, ref bool isReverse)
    {
        // Each break leaves only the current row, so the scan goes on and different rows can set
        // both flags. They must be known before the main scan, whose conditions read them for
        // every cell.
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is { m_isEscapeAnyWhere: true } p && IsMissionId(p.m_blockIndex)) { isEscapeAnyWhere = true; break; }
                if (m_tiles[y][x] is { m_findNum: >= 0 }) { isFindMission = true; break; }
            }
        var look = ObjectManager.Instance;
        var lineGoal = IsMissionId(look?.m_obsLineId ?? MissionSetting.LineGoalId);
        var bombGoal = IsMissionId(look?.m_obsBombId ?? MissionSetting.BombGoalId);
        var list = new List<Block>();
        // Keeps a piece from entering twice, as when it lies in an escape piece's way and also
        // qualifies by itself; a second entry would double its chance in the draw.
        void Add(Block b) { if (!list.Contains(b)) list.Add(b); }
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var piece = m_blocks[y][x];
                if (!Eligible(piece, pos) || piece!.m_blockType == BlockType.Star) continue;
                var tile = m_tiles[y][x]!;
                // An escape piece of this kind is a target only to open its cover. Uncovered, it
                // is helped by hitting what lies below it in its fall, and only if it is a goal
                // itself. The continue keeps it from the general conditions below.
                if (piece.m_blockType == BlockType.Escape && !piece.m_isEscapeAnyWhere)
                {
                    if (Covered(piece)) Add(piece);
                    else if (IsMissionId(piece.m_blockIndex)) foreach (var inWay in InTheWay(piece.m_curPos)) Add(inWay);
                    continue;
                }
                var o = tile.m_obstacle;
                // A reversed goal tile only raises the flag here; it is no reason by itself to add
                // the piece on it. The second scan then looks for cells still to be covered.
                if (o.m_isInit && !o.m_isBelt && IsMissionId(o.m_obstacleId) && o.m_isReverse) isTileReverseMission = true;
                // One true condition is enough. With a line or bomb goal the fourth one admits
                // each eligible piece that has no obstacle of its own, so the choice is then
                // nearly the whole board.
                if ((isEscapeAnyWhere && Covered(piece) && piece.m_obstacle.m_isBreakable) ||
                    (isFindMission && o.m_isInit && o.m_isBreakable) ||
                    (o.m_isInit && !o.m_isBelt && IsMissionId(o.m_obstacleId) && !o.m_isReverse) ||
                    (!piece.m_obstacle.m_isInit && (IsMissionId(piece.m_blockIndex) || lineGoal || bombGoal)) ||
                    (piece.m_obstacle.m_isInit && IsMissionId(piece.m_obstacle.m_obstacleId)))
                    Add(piece);
            }
        if (!isTileReverseMission) return list;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var piece = m_blocks[y][x];
                if (!Eligible(piece, pos) || m_tiles[y][x] is not { m_isActive: true, m_isPassable: true } tile || !tile.IsNullTileObjc()) continue;
                // Star and escape pieces are both let in only under a cover. The main scan passes
                // over a star even when covered, so this scan can add one that it left out.
                if (piece!.m_blockType is BlockType.Star or BlockType.Escape && !Covered(piece)) continue;
                Add(piece);
            }
        isReverse = true;
        return list;
    }

    /// <summary>The pieces in an escape piece's way down its falls to the exit.</summary>
    private List<Block> InTheWay(Vector2 from)
    {
        var found = new List<Block>();
        // Gravity is read afresh at each cell, so a path could lead back into itself; the visited
        // cells, with the start among them, make sure the walk ends.
        var seen = new HashSet<Vector2> { from };
        var c = from;
        while (true)
        {
            var g = GravityAt(c);
            if (!PosChecker.HasGravityRow(g)) break;
            c += Straight(g);
            if (!IsInside(c.X, c.Y) || !seen.Add(c)) break;
            if (BlockAt(c) is
                {
                    m_isStarBreak: false, m_isReadyFirstMove: false, m_willBreak: false, m_isMoving: false,
                    m_isReadyMakeItem: false
                } p && p.m_blockType is BlockType.None or BlockType.Bomb or BlockType.LineV
                    or BlockType.LineH or BlockType.Fly && p.IsBreakable())
                found.Add(p);
            // Tested after the piece was taken, so the piece on the last cell of the way counts
            // too.
            if (IsTileEnd(c.X, c.Y) || IsGoalTile(c.X, c.Y) || IsTileFixed(c.X, c.Y)) break;
        }
        return found;
    }

    /// <summary>Every eligible piece of the board, a colour bomb or escape piece only under a cover.</summary>
    private List<Block> AnyTargets(Vector2 pos)
    {
        var list = new List<Block>();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { } p && Eligible(p, pos) && (p.m_blockType is not (BlockType.Star or BlockType.Escape) || Covered(p)))
                    list.Add(p);
        return list;
    }

    /// <summary>One fly leaves the cell; the result is <paramref name="delay"/> + 0.2, or 0 without a fly or a target.</summary>
    public float CheckFly(Vector2 pos, float delay)
    {
        if (BlockAt(pos) is not { } fly) return 0;
        bool isTileReverseMission = false, isEscapeAnyWhere = false, isFindMission = false, isReverse = false;
        var candidates = MakeRandBlockForFly(pos, ref isTileReverseMission, ref isEscapeAnyWhere, ref isFindMission,
            ref isReverse);
        // Without a piece that serves a goal the fly still goes somewhere, to any eligible piece.
        if (candidates.Count == 0) candidates = AnyTargets(pos);
        // The fly is used up even if no target was found; the result is then 0 and nothing is
        // launched.
        SpendFlyPiece(fly, pos, delay, isReverse);
        if (candidates.Count == 0) return 0;
        var target = candidates[Rng.Game.Range(0, candidates.Count)];
        Launch(pos, fly.m_blockIndex, fly.m_blockType, fly.m_isStarBreak, fly.m_flyBlockType, hidden: true, target, delay, isReverse);
        // The flight lasts m_flyDuration from the delay on, which this result does not count;
        // until the landing the flyer stays in m_flyBlocks.
        return delay + EffectTail;
    }

    /// <summary>Three flies leave the cell; fewer when the board holds fewer targets.</summary>
    public float CheckBigFly(Vector2 pos, float delay)
    {
        bool isTileReverseMission = false, isEscapeAnyWhere = false, isFindMission = false, isReverse = false;
        var targets = Static.ShuffleList(MakeRandBlockForFly(pos, ref isTileReverseMission, ref isEscapeAnyWhere,
            ref isFindMission, ref isReverse)).Take(BigFlyCount).ToList();
        // Fills up to three: with one goal target, two more are drawn from the rest. Pieces
        // already chosen are left out, so no two of these flies share a target.
        if (targets.Count < BigFlyCount)
        {
            var more = new List<Block>();
            for (var y = 0; y < m_boardSizeV; y++)
                for (var x = 0; x < m_boardSizeH; x++)
                    if (m_blocks[y][x] is { m_willBreak: false, m_isMoving: false } p && p.m_curPos != pos && !IsTileFixed(x, y) &&
                        p.IsBreakable() && !targets.Contains(p) && (p.m_blockType is not (BlockType.Star or BlockType.Escape) || Covered(p)))
                        more.Add(p);
            targets.AddRange(Static.ShuffleList(more).Take(BigFlyCount - targets.Count));
        }
        // The piece is spent with no delay, while the burst and the flies wait for theirs.
        if (BlockAt(pos) is { } big) SpendFlyPiece(big, pos, 0, isReverse);
        LaunchBurst(pos, delay);
        foreach (var target in targets)
            Launch(pos, Rng.Game.Range(0, FlyColours), BlockType.Fly, false, BlockType.None, hidden: false, target, delay, isReverse);
        return delay + EffectTail;
    }

    /// <summary>The big fly leaves in a burst twice the size of a fly's making, so that it reads as more than one fly
    /// from its first frames. Only a look: it holds nothing of the turn.</summary>
    private void LaunchBurst(Vector2 pos, float delay)
    {
        if (BoardLook.Effect("MakeFly") is not { } burst || m_particleParent == null) return;
        Tweens.Delay(delay, () =>
        {
            var node = burst.Instantiate(m_particleParent.Node);
            node.Transform.LocalPosition = ExchangePos(pos) with { Z = -1 };
            node.Transform.LocalScale = new Vector3(BigFlyBurst, BigFlyBurst, 1);
        }).LinkTo(Node);
    }

    private const float BigFlyBurst = 2.2f;

    private void SpendFlyPiece(Block fly, Vector2 pos, float delay, bool reverse)
    {
        // A piece already due to turn into another type is left alone, without the reverse mark
        // too.
        if (fly.m_willBlockType != BlockType.None) return;
        if (reverse) fly.m_willReverseTile = true;
        DeleteItemBlockFunc(-1, pos, true, delay, true, false, 0);
        // Set after the deletion call so that both are true on leaving, which bars the spent piece
        // as a target for other flies.
        fly.m_willBreak = fly.m_isMoving = true;
    }

    /// <summary>A flying piece off the grid that turns into a fly, heads for its target and acts on it when it lands.</summary>
    private void Launch(Vector2 from, int colour, BlockType kind, bool starBreak, BlockType carried, bool hidden, Block target,
        float delay, bool reverse)
    {
        var flyer = m_prefabBlock!.Instantiate<Block>(m_particleParent?.Node);
        flyer.Transform.LocalPosition = ExchangePos(from);
        flyer.Transform.LocalScale = Vector3.One;
        flyer.Init(from);
        flyer.SetColor(colour);
        if (hidden) flyer.SetVisible(false);
        if (flyer.Node.Get<Collider>() is { } collider) collider.Enabled = false;
        flyer.m_willBlockType = kind;
        flyer.m_isStarBreak = starBreak;
        // The cell is kept because Land compares it with the board, in case the target has gone
        // from there by then.
        var to = target.m_curPos;
        flyer.ChangeToItem(delay, () =>
        {
            if (!flyer.Exists()) return;
            flyer.SetVisible(true);
            flyer.m_renderer?.Fade(1, 0.1f);
            if (m_flyObjc != null) flyer.MakeFly(m_flyObjc);
            // Flight along a row towards higher X gives 0 and so a rotation of -90; flight towards
            // higher Y gives 90 and so 0.
            flyer.Transform.LocalRotation = getAngle(from, to) - 90;
            AchieveManager.Instance?.FlyChecker();
        }, false, false, false, 0, null);
        flyer.m_flyBlockType = carried;
        m_flyBlocks.Add(flyer);
        // Reserves the target: a moving piece is neither chosen by another fly nor accepted in a
        // swap. Land releases it if it still stands in its cell.
        target.m_willBreak = false;
        target.m_isMoving = true;
        if (reverse) target.m_willReverseTile = true;
        var p0 = ExchangePos(from);
        var p3 = ExchangePos(to);
        var xm = (p0.X + p3.X) / 2;
        // Each control point lies past the middle as seen from its own end, which bends the path
        // into an S. From X 0 to X 2 the middle is 1, and the points get X 1.3 and 0.7. With equal
        // X the sign is -1 and the path still bows to both sides.
        var sign = p0.X < p3.X ? 1 : -1;
        var p1 = new Vector3(xm + sign * FlyBow, p0.Y, 0);
        var p2 = new Vector3(xm - sign * FlyBow, p3.Y, 0);
        // Starts at 1/20, as the flyer already stands at the start, and ends at 1, the target's
        // position.
        var path = Enumerable.Range(1, FlyPathPoints).Select(i => Bezier3(p0, p1, p2, p3, i / (float)FlyPathPoints)).ToList();
        if (FxManager.Existing is { } fx) Tweens.Delay(delay, () => fx.PlayFx(fx.m_fly, 1, 0)).LinkTo(Node);
        flyer.Transform.Path(path, m_flyDuration, PathKind.CatmullRom, local: true).Ease(Ease.Linear).Delay(delay)
            .Then(() => Land(flyer, target, to));
    }

    private void Land(Block flyer, Block target, Vector2 cell)
    {
        // If the target was destroyed or another piece holds the cell, the landing has no effect,
        // but the flyer is still cleared away below.
        if (target.Exists() && BlockAt(cell) == target)
        {
            // The carried special changes the target before the switch reads its type. When the
            // mix yields None the carried type itself is used, so a plain piece never reaches the
            // None case here.
            if (flyer.m_flyBlockType != BlockType.None)
            {
                target.m_originBlockType = target.m_blockType;
                target.m_isChangedBlockType = true;
                var mixed = MixBlockType(flyer.m_flyBlockType, target.m_blockType);
                target.m_blockType = mixed != BlockType.None ? mixed : flyer.m_flyBlockType;
                target.m_flyBlockType = flyer.m_flyBlockType;
            }
            switch (target.m_blockType)
            {
                case BlockType.Star:
                    // A colour bomb a fly lands on is released, or it would stay reserved and the turn never settle.
                    target.m_isMoving = target.m_willBreak = false;
                    break;
                case BlockType.None:
                    HitTarget(target, cell, flyer.m_blockIndex);
                    break;
                case BlockType.Escape:
                    if (target.m_isEscapeAnyWhere || Covered(target)) HitTarget(target, cell, flyer.m_blockIndex);
                    else target.m_isMoving = target.m_willBreak = false;
                    break;
                default:
                    // A special goes off through CheckItem unless a cover lies over it, in which
                    // case the cover takes the hit. One changed by a carried special goes off even
                    // under a cover.
                    if (!target.m_obstacle.m_isInit || !target.m_obstacle.m_isOverImage || target.m_isChangedBlockType)
                    {
                        target.m_isMoving = false;
                        target.m_useItemOnce = true;
                        CheckItem(cell, 0);
                    }
                    else HitTarget(target, cell, -1);
                    break;
            }
        }
        // Done on every landing, with or without a hit, so m_flyBlocks keeps no landed flyer; its
        // node stays a little longer, for m_flyBreakDelay.
        m_flyBlocks.Remove(flyer);
        Tweens.Delay(m_flyBreakDelay, () => Node.DestroyNow(flyer.Node)).LinkTo(flyer.Node);
    }

    private void HitTarget(Block target, Vector2 cell, int colour)
    {
        // The reservation is lifted before the deletion call, so that the piece no longer counts
        // as moving when it is hit.
        target.m_isMoving = target.m_willBreak = false;
        var o = target.m_obstacle;
        // On these colour-bound obstacles the flyer's colour is dropped: a flyer of colour 3
        // landing on a colour pie passes -1, not 3.
        if (o.m_isInit && (o.m_isColorPie || (o.m_isColorBlock && o.m_blockIndex >= 0))) colour = -1;
        DeleteItemBlockFunc(colour, cell, true, 0, true, false, 0);
    }
}
