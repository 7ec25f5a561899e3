/*
 * Sets off special pieces and whatever they reach. CheckItem looks up the piece at a cell and runs
 * the method for its type; the line and bomb methods hit their own cell, then offer each cell in
 * their pattern to Consider, which fills a list of taken cells with times. Those cells go back
 * through CheckItem with their time as the new delay, so a whole chain is worked out by recursion
 * within one call. The marks on the pieces, chiefly m_willBreak and m_willBlockType, are the
 * shared state that keeps a later sweep from taking a cell already claimed, so they must be set
 * before the next sweep starts.
 */
namespace Jellimo.Game;

/// <summary>Special pieces going off. Every cell an effect reaches is decided at once, each with its own delay; the
/// hits, effects and sounds run later on timers, and specials found on the way are set off at their cell's delay.</summary>
public partial class PuzzleManager
{
    /// <summary>
    /// Seconds added after the hit time in the durations that the line and bomb methods return.
    /// </summary>
    private const float EffectTail = 0.2f;
    private const float ShakeStep = 0.02f;
    private const float ShakeHeight = 0.2f;

    /// <summary>
    /// Tells Consider whose rules apply: Line marks the cover even on pieces it cannot break, while
    /// BigBomb leaves moving pieces unmarked, takes m_isLastPang pieces and does not number its
    /// hits.
    /// </summary>
    private enum Sweep { Line, Bomb, BigBomb }

    private int LineGoalId => ObjectManager.Instance?.m_obsLineId ?? MissionSetting.LineGoalId;
    private int BombGoalId => ObjectManager.Instance?.m_obsBombId ?? MissionSetting.BombGoalId;

    /// <summary>Sets off the special at a cell after <paramref name="delay"/> and returns the seconds until its effect is
    /// over; 0 when nothing went off.</summary>
    public float CheckItem(Vector2 pos, float delay)
    {
        if (BlockAt(pos) is not { } piece) return 0;
        switch (piece.m_blockType)
        {
            case BlockType.Bomb: return Credit(CheckBomb(pos, delay), pos, BombGoalId);
            case BlockType.LineV: return Credit(CheckLineV(pos, delay, true), pos, LineGoalId);
            case BlockType.LineH: return Credit(CheckLineH(pos, delay, true), pos, LineGoalId);
            case BlockType.LineC: return Credit(CheckLineC(pos, delay), pos, LineGoalId, LineGoalId);
            case BlockType.BigBomb: return Credit(CheckBigBomb(pos, delay), pos, BombGoalId, BombGoalId);
            case BlockType.LineV3: return Credit(CheckLineV3(pos, delay), pos, LineGoalId, BombGoalId);
            case BlockType.LineH3: return Credit(CheckLineH3(pos, delay), pos, LineGoalId, BombGoalId);
            // A star reached by another special returns 0 here; it goes off through this dispatch
            // only while it is marked as swapped.
            case BlockType.Star: return piece.m_isSwap ? CheckStar(pos, delay) : 0;
            case BlockType.BigStar: return CheckBigStar(pos, delay);
            case BlockType.Fly: return CheckFly(pos, delay);
            case BlockType.BigFly: return CheckBigFly(pos, delay);
            default: return 0;
        }
    }

    /// <summary>
    /// The effect has already run when this is called, because its result is an argument. Each
    /// listed goal gets its own call with a count of 1, so LineC, which lists the line goal twice,
    /// makes two calls for it.
    /// </summary>
    private float Credit(float result, Vector2 pos, params int[] goals)
    {
        foreach (var goal in goals) CheckMissionCount(result, goal, new Vector3(pos, 0), 1, null);
        return result;
    }

    /// <summary>Whether the effect spreads the tile cover: any reverse tile on the sub-board, or the piece's own flag.</summary>
    private bool SpreadsCover(Block piece, bool ownFlagCounts)
    {
        // This is more than a test: one reverse tile anywhere on the sub-board also marks the
        // piece itself, whatever ownFlagCounts says.
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_tiles[y][x]?.IsReverse() == true)
                {
                    piece.m_willReverseTile = true;
                    return true;
                }
        return ownFlagCounts && piece.m_willReverseTile;
    }

    /// <summary>The special's own cell: it breaks, unless a cover with hit points left takes the hit instead (then the
    /// effect stops). False when it stops.</summary>
    private bool OwnCell(Block piece, Vector2 pos, float time)
    {
        // A piece with a next type already set is not hit, yet its effect still runs. Consider
        // refuses such a piece too, so a chain cannot come back to it.
        if (piece.m_willBlockType != BlockType.None) return true;
        piece.m_willBreak = true;
        DeleteItemBlockFunc(-1, pos, true, time, true, false, 0);
        // The flag is good for one use: it lets the effect through without looking at the cover,
        // and is cleared here so that the next call does look.
        if (piece.m_useItemOnce)
        {
            piece.m_useItemOnce = false;
            return true;
        }
        return !(piece.m_obstacle.m_isInit && piece.m_obstacle.m_isOverImage && piece.m_obstacleHp > 0);
    }

    public float CheckLineH(Vector2 pos, float delay, bool isDeleteSelf) => CheckLine(pos, delay, isDeleteSelf, horizontal: true);

    public float CheckLineV(Vector2 pos, float delay, bool isDeleteSelf) => CheckLine(pos, delay, isDeleteSelf, horizontal: false);

    /// <summary>
    /// Works without a piece at the start cell: the sweep then runs with no effect shown and no
    /// cover spread. With isDeleteSelf false the start cell is not hit, which CheckLine3 relies on.
    /// </summary>
    private float CheckLine(Vector2 pos, float delay, bool isDeleteSelf, bool horizontal)
    {
        var t0 = m_lineDelay + delay;
        var cover = false;
        if (BlockAt(pos) is { } piece)
        {
            cover = SpreadsCover(piece, ownFlagCounts: true);
            // Stopping here comes before UseItem, so a line held back by its cover shows no effect
            // and reaches no cell.
            if (isDeleteSelf && !OwnCell(piece, pos, t0)) return 0;
            UseItem(horizontal ? m_prefabLineH : m_prefabLineV, pos, delay);
        }
        var taken = new List<(Vector2 Cell, float Time)>();
        foreach (var sign in new[] { 1, -1 })
        {
            var step = horizontal ? new Vector2(sign, 0) : new Vector2(0, sign);
            // Restarts for each direction, so the hits on both sides of the start are numbered
            // from 1.
            var count = 1;
            for (var b = 1; ; b++)
            {
                var c = pos + step * b;
                if (!IsInside(c.X, c.Y)) break;
                // The hit time grows with distance: the cell three steps away is hit at t0 + 3 *
                // m_lineDuration.
                var time = t0 + m_lineDuration * b;
                // A cell that was not taken never stops the line, even an impassable one; only a
                // taken cell that is impassable does, and it is still hit itself.
                if (!Consider(c, Sweep.Line, cover, time, ref count, taken)) continue;
                if (!IsBlockPassable(c.X, c.Y)) break;
            }
        }
        // Runs after both directions are swept, so the line's own plain pieces are already marked
        // and a chained special cannot take them again. Plain pieces in the list fall through to
        // the dispatch's default.
        foreach (var (cell, time) in taken) CheckItem(cell, time);
        return t0 + EffectTail;
    }

    public float CheckBomb(Vector2 pos, float delay)
    {
        if (BlockAt(pos) is not { } piece) return 0;
        // When the piece has a next type set, its own flag is ignored and only a reverse tile on
        // the board spreads the cover.
        var cover = SpreadsCover(piece, ownFlagCounts: piece.m_willBlockType == BlockType.None);
        var time = m_bombDelay + delay;
        if (!OwnCell(piece, pos, time)) return 0;
        UseItem(m_prefabBomb, pos, delay);
        ShakeScreen(time, () => { });
        var taken = new List<(Vector2 Cell, float Time)>();
        // One number runs through the whole pattern, and all cells share the same time, unlike the
        // cells of a line.
        var count = 1;
        foreach (var offset in PosChecker.s_bombChecker)
        {
            var c = pos + offset;
            if (IsInside(c.X, c.Y)) Consider(c, Sweep.Bomb, cover, time, ref count, taken);
        }
        foreach (var (cell, t) in taken) CheckItem(cell, t);
        return time + EffectTail;
    }

    public float CheckBigBomb(Vector2 pos, float delay)
    {
        // Needs a piece at the cell; CheckItem has checked that before it calls.
        var piece = BlockAt(pos)!;
        var cover = SpreadsCover(piece, ownFlagCounts: true);
        UseItem(m_prefabBigBomb, pos, 0);
        ShakeScreen(m_bigBombDelay, () => { });
        // Set directly instead of through OwnCell, so a cover with hit points does not stop this
        // effect. The mark also keeps chained specials from taking this cell.
        piece.m_willBreak = true;
        DeleteItemBlockFunc(-1, pos, true, m_bigBombDelay, true, false, 0);
        var taken = new List<(Vector2 Cell, float Time)>();
        var count = 0;
        foreach (var offset in PosChecker.s_bombChecker.Concat(PosChecker.s_bigBombChecker))
        {
            var c = pos + offset;
            if (IsInside(c.X, c.Y)) Consider(c, Sweep.BigBomb, cover, m_bombDelay + delay, ref count, taken);
        }
        foreach (var (cell, t) in taken) CheckItem(cell, t);
        return m_bigBombDelay + EffectTail;
    }

    /// <summary>One cell reached by a sweep: skipped, or taken with its time. A taken plain piece is hit at once; a
    /// taken line, bomb or fly goes off later through the dispatch. True when the cell was taken.</summary>
    private bool Consider(Vector2 c, Sweep sweep, bool cover, float time, ref int count, List<(Vector2, float)> taken)
    {
        if (BlockAt(c) is not { } piece || piece.m_isNew) return false;
        // Pieces in motion or claimed by a star are never taken, but a moving one still picks up
        // the cover mark from a line or a small bomb.
        if (piece.m_isStarBreak || piece.m_isMoving || piece.m_isReadyFirstMove)
        {
            if (cover && piece.m_isMoving && sweep != Sweep.BigBomb) piece.m_willReverseTile = true;
            return false;
        }
        if (piece.m_isItemBreak) return false;
        // Comes before the checks below so that a line also marks pieces it cannot break; a bomb
        // marks only those it takes, further down.
        if (cover && sweep == Sweep.Line) piece.m_willReverseTile = true;
        // m_willBreak means an earlier sweep has claimed the piece, even if its hit is still
        // waiting on a timer.
        if (IsTileFixed(c.X, c.Y) || !piece.IsBreakable() || piece.m_willBlockType != BlockType.None || piece.m_willBreak) return false;
        if (piece.m_isLastPang && sweep != Sweep.BigBomb) return false;
        if (cover) piece.m_willReverseTile = true;
        taken.Add((c, time));
        // These are left without m_willBreak and without a hit, because their own method does both
        // through OwnCell when the caller passes the cell to CheckItem.
        if (piece.m_blockType is BlockType.Bomb or BlockType.LineV or BlockType.LineH or BlockType.Fly) return true;
        piece.m_willBreak = true;
        // Only pieces hit here advance the number: a line over plain, bomb, plain passes 1 for the
        // first and 2 for the last.
        DeleteItemBlockFunc(-1, c, true, time, true, true, sweep == Sweep.BigBomb ? 0 : count);
        if (sweep != Sweep.BigBomb) count++;
        return true;
    }

    /// <summary>
    /// Each arm runs OwnCell for itself, so a cover is checked once per arm.
    /// </summary>
    public float CheckLineC(Vector2 pos, float delay)
    {
        DeleteItemBlockFunc(-1, pos, true, delay, true, false, 0);
        CheckLineH(pos, delay, true);
        CheckLineV(pos, delay, true);
        return delay + EffectTail;
    }

    public float CheckLineV3(Vector2 pos, float delay) => CheckLine3(pos, delay, vertical: true);

    public float CheckLineH3(Vector2 pos, float delay) => CheckLine3(pos, delay, vertical: false);

    /// <summary>Three lines wide, then three across them half-way through.</summary>
    private float CheckLine3(Vector2 pos, float delay, bool vertical)
    {
        var t = m_line3Delay + delay;
        var half = m_line3Duration * 0.5f;
        // The lines below are called with isDeleteSelf false, so the centre has to be hit here.
        DeleteItemBlockFunc(-1, pos, true, t, true, false, 0);
        UseItem(vertical ? m_prefabLineV3 : m_prefabLineH3, pos, t);
        ShakeScreen(t + 0.5f, () => { });
        var soundAfter = vertical ? 0.5f : 0.3f;
        PlayLine3Sounds(soundAfter);
        // The starts beside the centre are not hit by their own lines but by the middle line of
        // the crossing pass. For a vertical piece, the cells left and right of it are reached by
        // the horizontal line through the centre.
        for (var d = -1; d <= 1; d++)
        {
            var origin = vertical ? pos + new Vector2(d, 0) : pos + new Vector2(0, d);
            // At the board's edge only two of the three lines run.
            if (!IsInside(origin.X, origin.Y)) continue;
            if (vertical) CheckLineV(origin, t, false);
            else CheckLineH(origin, t, false);
        }
        ShakeScreen(t + 0.5f + half, () => { });
        PlayLine3Sounds(half + soundAfter);
        // The second pass is decided now as well, only with later times. Where the passes overlap,
        // plain pieces taken by the first are already marked and keep their earlier time.
        for (var d = -1; d <= 1; d++)
        {
            var origin = vertical ? pos + new Vector2(0, d) : pos + new Vector2(d, 0);
            if (!IsInside(origin.X, origin.Y)) continue;
            if (vertical) CheckLineH(origin, t + half, false);
            else CheckLineV(origin, t + half, false);
        }
        return t + m_line3Duration;
    }

    private void PlayLine3Sounds(float after) => Tweens.Delay(after, () =>
    {
        if (FxManager.Existing is not { } fx) return;
        fx.PlayFx(fx.m_breakLine3, 1, 0);
        fx.PlayFx(fx.m_breakLine, 1, 0);
    }).LinkTo(Node);

    /// <summary>Shows a special's effect at a cell after a delay, with the sound of the special standing there.</summary>
    public void UseItem(Template? template, Vector2 pos, float delay)
    {
        // Leaving here drops the sound along with the effect.
        if (s_isNoParticle || template == null) return;
        Tweens.Delay(delay, () =>
        {
            // Read when the timer fires, so the sound follows whatever stands there by then. A
            // piece of type None cancels the effect; an empty cell still shows it, but silently.
            var piece = BlockAt(pos);
            if (piece is { m_blockType: BlockType.None }) return;
            var fx = FxManager.Existing;
            var kind = piece?.m_blockType ?? BlockType.None;
            if (fx != null)
            {
                if (kind is BlockType.LineV or BlockType.LineH or BlockType.LineC) fx.PlayFx(fx.m_breakLine, 1, 0);
                else if (kind is BlockType.Bomb or BlockType.BigBomb) fx.PlayFx(fx.m_breakBomb, 1, 0);
                else if (kind is BlockType.Star or BlockType.BigStar) fx.PlayFx(fx.m_showStar, 1, 0);
            }
            var effect = template.Instantiate(m_particleParent?.Node);
            var at = ExchangePos(pos);
            if (kind is BlockType.Star or BlockType.BigStar)
            {
                var s = Static.Instance.s_selectedMapIndex;
                // Only X and Y are shifted by the sub-board's position; the effect keeps its
                // depth.
                if (s >= 0 && s < m_mapPos.Count) at -= m_mapPos[s] with { Z = 0 };
            }
            effect.Transform.LocalPosition = at;
            effect.Transform.LocalScale = Vector3.One;
            // The double colour bomb's waves reach past the board; they are cut at its edge, off the bars around it.
            if (template == m_prefabBigStar && BoardWorldArea() is { } area)
                foreach (var r in effect.GetAllInChildren<SpriteRenderer>(includeInactive: true)) r.ClipWorld = area;
        }).LinkTo(Node);
    }

    /// <summary>The current sub-board's cells in world units, corner to corner; null before the board is built.</summary>
    private (Vector2 Min, Vector2 Max)? BoardWorldArea()
    {
        if (m_tiles.Length == 0 || m_tiles[0].Length == 0 || m_tiles[0][0] is not { } first
            || m_tiles[^1][^1] is not { } last) return null;
        // Tile positions are centres, so half a cell is added on each side: centres at 0 and 8
        // with m_viewSize 2 give -1 to 9. Min and Max make it work whichever corner tile lies
        // lower.
        var half = new Vector2(m_viewSize / 2);
        var a = new Vector2(first.Transform.Position.X, first.Transform.Position.Y);
        var b = new Vector2(last.Transform.Position.X, last.Transform.Position.Y);
        return (Vector2.Min(a, b) - half, Vector2.Max(a, b) + half);
    }

    /// <summary>A short jolt of the board: up, back, down and back, 0.02 s each.</summary>
    public void ShakeScreen(float delay, Action? done)
    {
        // Moves to fixed heights and ends at 0, so the board must rest at Y 0. With four steps,
        // done runs 0.08 s after the delay.
        var t = Transform;
        Tweens.Sequence(Node)
            .AppendInterval(delay)
            .Append(t.MoveY(ShakeHeight, ShakeStep).Ease(Ease.Linear))
            .Append(t.MoveY(0, ShakeStep).Ease(Ease.Linear))
            .Append(t.MoveY(-ShakeHeight, ShakeStep).Ease(Ease.Linear))
            .Append(t.MoveY(0, ShakeStep).Ease(Ease.Linear))
            .Then(() => done?.Invoke());
    }

    /// <summary>The sparkle at the end of a line's sweep, removed after its time.</summary>
    public void AddLineEndParticle(Vector2 localPosition, float deleteTime)
    {
        if (m_prefabLineEndEffect == null) return;
        var effect = m_prefabLineEndEffect.Instantiate(m_particleParent?.Node);
        effect.Transform.LocalPosition = new Vector3(localPosition, 0);
        effect.Transform.LocalScale = Vector3.One;
        // Linked to the effect itself, not to the board, so the timer belongs to the object it
        // destroys.
        Tweens.Delay(deleteTime, () => Node.Destroy(effect)).LinkTo(effect);
    }
}
