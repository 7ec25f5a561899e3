namespace Jellimo.Game;

/// <summary>While the player thinks: one possible move bobs, and arrows ripple along the fall directions. The bob and
/// the ripple are stepped by the board's own update on lists it keeps from one showing to the next, so that a board at
/// rest makes no new objects however long the player waits.</summary>
public partial class PuzzleManager
{
    private const float HintFirstWait = 5;
    private const float HintBobSeconds = 0.5f;
    private const int HintBobs = 6;
    private const float HintBobHeight = 0.1f;
    private const float ArrowEvery = 8;

    /// <summary>The pieces of the hint that bobs, each with the place it rests at.</summary>
    private readonly List<(Block Piece, Vector3 Home)> m_hintBobbing = new(16);
    private float m_hintBobTime = -1;

    /// <summary>The cells whose arrows ripple.</summary>
    private readonly List<Tile> m_arrowTiles = new(BoardScene.Rows * BoardScene.Columns);

    internal bool IsHintBobbing => m_hintBobTime >= 0;
    internal bool AreArrowsShowing => m_arrowTiles.Count > 0;

    private void StartHints(int hintIndex)
    {
        StartRoutine("MatchingHint", MatchingHint(hintIndex));
        StartRoutine("StartArrow", StartArrow());
    }

    /// <summary>Stops the hints when play goes on: a bobbing hint goes back to rest at once, while arrows that have
    /// begun to show fade out as they would have.</summary>
    private void StopHints()
    {
        StopRoutine("MatchingHint");
        StopRoutine("StartArrow");
        EndHintBob();
    }

    /// <summary>Every 8 s (the first after 5 s) the pieces of one hint group bob for 3 s.</summary>
    public IEnumerator<Wait> MatchingHint(int randNum)
    {
        while (true)
        {
            yield return Platform.Wait.Seconds(HintFirstWait);
            if (randNum < m_matchedBlocks.Count) BeginHintBob(m_matchedBlocks[randNum]);
            yield return Platform.Wait.Seconds(HintBobSeconds * HintBobs);
        }
    }

    private void BeginHintBob(List<Vector2> group)
    {
        EndHintBob();
        foreach (var c in group)
            if (BlockAt(c) is { } piece)
            {
                if (piece.m_animator != null) piece.m_animator.Enabled = false;
                m_hintBobbing.Add((piece, piece.Transform.LocalPosition));
            }
        m_hintBobTime = 0;
    }

    /// <summary>Up and down six times, eased out at each end, as a yoyo of half-second moves.</summary>
    private void StepHintBob(float dt)
    {
        m_hintBobTime += dt;
        if (m_hintBobTime + 1e-5f >= HintBobSeconds * HintBobs)
        {
            EndHintBob();
            return;
        }
        var loop = (int)(m_hintBobTime / HintBobSeconds);
        var local = m_hintBobTime / HintBobSeconds - loop;
        var rise = HintBobHeight * Easing.Evaluate(Ease.OutQuad, loop % 2 == 1 ? 1 - local : local);
        foreach (var (piece, rest) in m_hintBobbing)
            if (!piece.IsDestroyed) piece.Transform.LocalPosition = rest + new Vector3(0, rise, 0);
    }

    private void EndHintBob()
    {
        foreach (var (piece, rest) in m_hintBobbing)
        {
            if (piece.IsDestroyed) continue;
            piece.Transform.LocalPosition = rest;
            if (piece.m_animator != null) piece.m_animator.Enabled = true;
        }
        m_hintBobbing.Clear();
        m_hintBobTime = -1;
    }

    /// <summary>Every 8 s the arrows of every playable cell show, each after its delay along its chain.</summary>
    public IEnumerator<Wait> StartArrow()
    {
        while (true)
        {
            yield return Platform.Wait.Seconds(ArrowEvery);
            ShowArrows();
        }
    }

    private void ShowArrows()
    {
        m_arrowTiles.Clear();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_tiles[y][x] is { m_isActive: true, m_isPassable: true } tile)
                {
                    tile.StartArrow();
                    if (tile.IsArrowHinting) m_arrowTiles.Add(tile);
                }
    }

    private void StepArrows(float dt)
    {
        var showing = false;
        foreach (var tile in m_arrowTiles)
        {
            if (tile.IsDestroyed) continue;
            tile.StepArrow(dt);
            showing |= tile.IsArrowHinting;
        }
        if (!showing) m_arrowTiles.Clear();
    }

    protected override void OnUpdate()
    {
        if (IsHintBobbing) StepHintBob(Time.DeltaTime);
        if (AreArrowsShowing) StepArrows(Time.DeltaTime);
    }

    /// <summary>The direction from one point to another, in degrees.</summary>
    public static float getAngle(Vector2 pos1, Vector2 pos2) =>
        MathF.Atan2(pos2.Y - pos1.Y, pos2.X - pos1.X) * 180 / 3.1415927f;
}
