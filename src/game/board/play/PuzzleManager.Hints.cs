namespace Jellimo.Game;

/// <summary>While the player thinks: one possible move bobs, and arrows ripple along the fall directions.</summary>
public partial class PuzzleManager
{
    private const float HintFirstWait = 5;
    private const float HintBobSeconds = 0.5f;
    private const int HintBobs = 6;
    private const float ArrowEvery = 8;

    private void StartHints(int hintIndex)
    {
        StartRoutine("MatchingHint", MatchingHint(hintIndex));
        StartRoutine("StartArrow", StartArrow());
    }

    /// <summary>Every 8 s (the first after 5 s) the pieces of one hint group bob for 3 s.</summary>
    public IEnumerator<Wait> MatchingHint(int randNum)
    {
        while (true)
        {
            yield return Platform.Wait.Seconds(HintFirstWait);
            if (randNum < m_matchedBlocks.Count)
                foreach (var c in m_matchedBlocks[randNum])
                    if (BlockAt(c) is { } piece)
                    {
                        if (piece.m_animator != null) piece.m_animator.Enabled = false;
                        piece.Transform.LocalMove(new Vector3(0, 0.1f, 0), HintBobSeconds).Relative().Loops(HintBobs, LoopType.Yoyo);
                    }
            yield return Platform.Wait.Seconds(HintBobSeconds * HintBobs);
        }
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
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_tiles[y][x] is { m_isActive: true, m_isPassable: true } tile) tile.StartArrow();
    }

    /// <summary>The direction from one point to another, in degrees.</summary>
    public static float getAngle(Vector2 pos1, Vector2 pos2) =>
        MathF.Atan2(pos2.Y - pos1.Y, pos2.X - pos1.X) * 180 / 3.1415927f;
}
