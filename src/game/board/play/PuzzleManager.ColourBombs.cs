/*
 * Plans a colour bomb's whole blast in one call: CheckStar and CheckBigStar walk m_blocks, mark
 * the pieces they take and give each cell a time, while delayed tweens play the trails, sounds and
 * camera pulse later. CheckStar reads m_starIndex and m_starBlockType from the bomb, so both must
 * be set before the call, as LastPang does in the end bonus. ScheduleTrail repeats the m_starDelay
 * and m_starSpreadDuration steps of CheckStar, so a change to the timing must be made in both.
 * AnyReverseTile is asked once per blast, and its answer holds for all the pieces taken.
 */
namespace Jellimo.Game;

/// <summary>Colour bombs: one clears every piece of a colour (or first turns them all into the special its swap partner
/// was, and sets them off); two together send a wave over the whole board, ring by ring.</summary>
public partial class PuzzleManager
{
    private const float CameraPulse = 0.15f;
    private const float CameraPulseSeconds = 0.05f;

    /// <summary>The colour bomb at a cell goes off; the result is its whole time plus <paramref name="delay"/>.</summary>
    public float CheckStar(Vector2 pos, float delay)
    {
        // A piece must stand at pos, since its fields are read without a null check.
        var bomb = BlockAt(pos)!;
        var colour = bomb.m_starIndex;
        var carried = bomb.m_starBlockType;
        var cover = AnyReverseTile();
        AchieveManager.Instance?.RainBowChecker();
        UseItem(StarEffect(carried), pos, 0);
        var targets = new List<Block>();
        // Pieces marked m_isLastPang are left out because LastPang sets those off itself, each at
        // its own delay.
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { m_isLastPang: false } piece && piece.m_blockIndex == colour && piece != bomb) targets.Add(piece);
        PulseCamera(m_starDelay);
        PlayLater(m_starDelay, fx => fx.m_breakLine3, 1);
        // The index in this list sets the time of each trail and conversion, so shuffling makes
        // the bolts jump about the board instead of sweeping it row by row.
        targets = Static.ShuffleList(targets);
        // With a delay of 0.5, a spread of 0.05, ten targets, a wait of 0.2 and a line duration of
        // 0.1, this is 0.5 + 0.5 + 0.2 + 0.2 = 1.4.
        var total = m_starDelay + m_starSpreadDuration * targets.Count + m_starLineWait + 2 * m_starLineDuration;
        ShakeScreen(m_starDelay + 0.05f, () =>
        {
            if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_breakStar, 0.8f, Math.Max(0, total - 1.5f));
        });
        DeleteItemBlockFunc(-1, pos, false, total, true, false, 0);
        var recorded = new List<(Vector2 Cell, float Time)>();
        var count = 1;
        for (var a = 0; a < targets.Count; a++)
        {
            var target = targets[a];
            var cell = target.m_curPos;
            ScheduleTrail(pos, target, colour, a, total);
            // The same sum as total with a in place of the target count: in the numbers above,
            // target 4 is due at 1.1.
            var ta = m_starDelay + m_starSpreadDuration * a + m_starLineWait + 2 * m_starLineDuration;
            if (carried != BlockType.None)
            {
                // A target whose obstacle still has hit points is hit rather than converted. It
                // still uses up its index, so later targets keep their times.
                if (target.m_obstacle.m_isInit && target.m_obstacleHp > 0)
                {
                    if (cover) target.m_willReverseTile = true;
                    DeleteItemBlockFunc(-1, cell, true, total, true, false, 0);
                    target.m_willBreak = true;
                    continue;
                }
                // Each target draws its own direction, so one line bomb swapped in yields a mix of
                // rows and columns.
                var kind = carried is BlockType.LineH or BlockType.LineV
                    ? (Rng.Game.Range(0, 2) == 0 ? BlockType.LineH : BlockType.LineV) : carried;
                target.m_willBlockType = kind;
                target.m_isStarBreak = target.m_isItemBreak = true;
                target.ChangeToItem(ta, () => ConvertedTargetReady(target, cell, colour, cover), false, false, true,
                    m_starMakeItemDuration, null);
                recorded.Add((cell, total + m_starItemDelay * a));
            }
            else if (target.m_blockType != BlockType.None)
            {
                if (cover) target.m_willReverseTile = true;
                // A special goes by its own place in the spread, while plain pieces all wait for
                // total.
                recorded.Add((cell, ta));
            }
            else if (!target.m_willBreak)
            {
                if (cover) target.m_willReverseTile = true;
                DeleteItemBlockFunc(-1, cell, true, total, true, false, count++);
                target.m_willBreak = true;
            }
        }
        // Runs after the loop so that every target already carries its marks when the first
        // special is set off.
        foreach (var (cell, time) in recorded) CheckItem(cell, time + m_starMakeItemDuration);
        return total + delay;
    }

    /// <summary>The colour bomb's burst, in the character of the special it carries, so that the pair reads at once.</summary>
    private Template? StarEffect(BlockType carried) => carried switch
    {
        BlockType.LineH or BlockType.LineV => m_prefabStarWithLine ?? m_prefabStar,
        BlockType.Bomb => m_prefabStarWithBomb ?? m_prefabStar,
        BlockType.Fly => m_prefabStarWithFly ?? m_prefabStar,
        _ => m_prefabStar,
    };

    /// <summary>A lightning trail from the bomb to one target.</summary>
    private void ScheduleTrail(Vector2 from, Block target, int colour, int index, float total)
    {
        if (m_starLine == null) return;
        Tweens.Delay(m_starDelay + m_starSpreadDuration * index, () =>
        {
            // The piece may have been destroyed while the delay ran.
            if (!target.Exists()) return;
            // What remains of total when this trail starts, so early and late trails end together:
            // a total of 1.4 and a start at 0.7 leave 0.7.
            var life = total - m_starSpreadDuration * index - m_starDelay;
            var line = m_starLine.Instantiate(m_particleParent?.Node);
            if (line.Get<TrailRenderer>() is { } trail)
            {
                trail.Time = life;
                trail.SortingOrder = 200;
                var textures = ObjectManager.Instance?.m_textureLightning;
                if (textures != null && colour >= 0 && colour < textures.Length && textures[colour] != null)
                {
                    trail.Sprite = textures[colour];
                    if (m_lineMaterial != null) m_lineMaterial.MainTexture = textures[colour];
                }
                trail.Material = m_lineMaterial;
            }
            line.Transform.LocalPosition = ExchangePos(from);
            // Read when the trail starts, so it aims at the cell the piece holds then.
            var to = ExchangePos(target.m_curPos);
            line.Transform.LocalMove(to, 0.2f).Ease(Ease.OutCubic).Then(() => AddLineEndParticle(new Vector2(to.X, to.Y), life));
        }).LinkTo(Node);
    }

    /// <summary>A target turned into the carried special scores it and may lay the tile cover.</summary>
    private void ConvertedTargetReady(Block target, Vector2 cell, int colour, bool cover)
    {
        if (!target.Exists()) return;
        // m_isMoving keeps the fall passes off the piece (see MayFall), so it stays on its cell
        // until it goes off.
        target.m_isItemBreak = target.m_isStarBreak = target.m_isMoving = true;
        var factor = target.m_blockType == BlockType.Bomb ? 10
            : target.m_blockType is BlockType.LineH or BlockType.LineV or BlockType.Fly ? 5 : 1;
        // Multiplies in place, so this must run once per piece: a score of 50 becomes 500 for a
        // bomb and 250 for a line.
        target.m_score *= factor;
        AwardScore(target, target.m_score, IsPaletteIndex(colour) ? BoardLook.BlockColor(colour) : Color.White);
        if (!cover) return;
        if (BlockAt(cell) is { } now) now.m_willReverseTile = true;
        LayTileCover(cell);
    }

    /// <summary>Two colour bombs together: every breakable piece of the board breaks, ring by ring from the bomb.</summary>
    public float CheckBigStar(Vector2 pos, float delay)
    {
        DeleteItemBlockFunc(-1, pos, true, m_bigStarDelay, true, false, 0);
        UseItem(m_prefabBigStar, pos, 0);
        // A double colour bomb counts twice.
        AchieveManager.Instance?.RainBowChecker();
        AchieveManager.Instance?.RainBowChecker();
        PulseCamera(m_bigStarDelay);
        PlayLater(m_bigStarDelay, fx => fx.m_breakBigStar, 1);
        ShakeScreen(m_bigStarDelay + 0.05f, () => { });
        var cover = AnyReverseTile();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                // Pieces of type Star are passed over, so the wave does not break another colour
                // bomb.
                if (m_blocks[y][x] is not { } piece || IsTileFixed(x, y) || !piece.IsBreakable() || piece.m_blockType == BlockType.Star)
                    continue;
                // The larger of the two distances makes the rings square: from a bomb at (3, 3), a
                // piece at (5, 4) is in ring 2 and breaks two m_lineDuration steps after the wave
                // starts.
                var ring = Math.Max(Math.Abs(y - (int)pos.Y), Math.Abs(x - (int)pos.X));
                piece.m_willBreak = true;
                if (cover) piece.m_willReverseTile = true;
                DeleteItemBlockFunc(-1, new Vector2(x, y), true, m_bigStarDelay + m_lineDuration * ring, true, false, y);
            }
        return m_bigStarDelay;
    }

    /// <summary>
    /// One reversed tile anywhere on the board is enough; a missing tile counts as not reversed.
    /// </summary>
    private bool AnyReverseTile()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_tiles[y][x]?.IsReverse() == true) return true;
        return false;
    }

    /// <summary>The camera's view widens a little and comes back, after a delay.</summary>
    private void PulseCamera(float delay)
    {
        if (m_mainCamera is not { } camera) return;
        // Finishes a pulse still running first, as the new one is relative and would otherwise
        // start from a half-widened view and return to it.
        Tweens.Kill(camera, complete: true);
        // A size of 5 goes to 5.15 in 0.05 s and back in another 0.05 s.
        Tweens.To(() => camera.OrthoSize, v => camera.OrthoSize = v, CameraPulse, CameraPulseSeconds, camera)
            .Relative().Loops(2, LoopType.Yoyo).Delay(delay);
    }

    /// <summary>
    /// The clip is picked by a function because FxManager is looked up only once the delay has run.
    /// </summary>
    private void PlayLater(float delay, Func<FxManager, AudioClip?> clip, float volume) => Tweens.Delay(delay, () =>
    {
        if (FxManager.Existing is { } fx) fx.PlayFx(clip(fx), volume, 0);
    }).LinkTo(Node);
}
