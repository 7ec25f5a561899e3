namespace Jellimo.Game;

/// <summary>The gravity arrows: each chain of cells, from its source down its falls, shows its arrows one after another.
/// Preparing them also hands the board to the player after the level-start popups and after a change of sub-board.</summary>
public partial class PuzzleManager
{
    private const float ArrowStep = 0.2f;
    private const float NextMapPause = 1.5f;

    /// <summary>Sets each cell's arrow delay along its chain; then (at once, or after 1.5 s for a new sub-board) opens
    /// input and starts the hints and arrows.</summary>
    public void SetGravityArrow(bool isFirst)
    {
        StopRoutine("StartArrow");
        var visited = new HashSet<Vector2>();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var cell = new Vector2(x, y);
                if (m_tiles[y][x] is not { m_isActive: true, m_isPassable: true } || visited.Contains(cell)) continue;
                var h = 0;
                // A closed ring of falls has no source; the walk stops at a cell it has passed.
                for (var c = ChainSource(cell); IsInside(c.X, c.Y) && visited.Add(c); h++)
                {
                    var tile = m_tiles[(int)c.Y][(int)c.X]!;
                    tile.m_arrowDelay = h * ArrowStep;
                    if (!tile.m_isPassable || tile.m_tileType == TileType.End || !PosChecker.HasGravityRow(tile.m_gravityType)) break;
                    c += Straight(tile.m_gravityType);
                }
            }
        var open = Tweens.Sequence(Node);
        if (!isFirst) open.AppendInterval(NextMapPause);
        open.Then(() =>
        {
            m_isDraging = false;
            ShowArrows();
            // A board handed over without a move (a new sub-board, or a start whose regeneration gave up) is dealt
            // out again, as at the end of a turn.
            if (!ShuffleCheck())
            {
                m_isDraging = true;
                ShuffleBlocks();
                return;
            }
            StartHints(Rng.Game.Range(0, m_matchedBlocks.Count));
        });
    }

    /// <summary>Walks upstream from a cell to the start of its chain of falls.</summary>
    private Vector2 ChainSource(Vector2 cell)
    {
        var seen = new HashSet<Vector2> { cell };
        var c = cell;
        while (true)
        {
            var g = GravityAt(c);
            if (!PosChecker.HasGravityRow(g)) return c;
            Vector2? feeder = null;
            foreach (var offset in PosChecker.s_gravityReverseCheck[(int)g])
            {
                var n = c + offset;
                if (!IsInside(n.X, n.Y) || IsTileEnd(n.X, n.Y) || IsTileFixed(n.X, n.Y)) continue;
                var ng = GravityAt(n);
                if (PosChecker.HasGravityRow(ng) && n + Straight(ng) == c)
                {
                    feeder = n;
                    break;
                }
            }
            if (feeder is not { } next || !seen.Add(next)) return c;
            c = next;
        }
    }

    /// <summary>The colour-bomb trails' material, whose picture holds six frames stacked from the top.</summary>
    public Material? m_lineMaterial;

    private const int LineFrames = 6;
    private const float LineFrameSeconds = 0.05f;

    /// <summary>Steps the trails' material through its six frames for as long as the board lives.</summary>
    public void StartStarLineAnimation()
    {
        if (m_lineMaterial is not { } material) return;
        Tweens.Kill(material);
        var frames = Tweens.Sequence(material);
        for (var k = 0; k < LineFrames; k++)
        {
            var offset = new Vector2(0, k * 0.16666667f);
            frames.AppendCallback(() => material.MainTextureOffset = offset).AppendInterval(LineFrameSeconds);
        }
        frames.Loops(-1).LinkTo(Node);
    }
}
