namespace Jellimo.Game;

/// <summary>Special pieces going off.</summary>
public partial class PuzzleManager
{
    /// <summary>Sets off the special at a cell after <paramref name="delay"/> and returns the seconds its effect takes;
    /// a plain or escape piece gives 0 and nothing happens. Until the sweeps, blasts and flights of each kind are in
    /// place, a special breaks where it stands, as a plain piece does.</summary>
    public float CheckItem(Vector2 pos, float delay)
    {
        if (BlockAt(pos) is not { } piece || piece.m_blockType is BlockType.None or BlockType.Escape) return 0;
        piece.m_willBreak = false;
        DeleteItemBlockFunc(-1, pos, false, delay, true, false, 0);
        return delay;
    }
}
