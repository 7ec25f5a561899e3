namespace Jellimo.Game;

/// <summary>Two swapped pieces that act together: two specials combine into a larger one, and a colour bomb takes its
/// partner's colour and kind.</summary>
public partial class PuzzleManager
{
    /// <summary>Whether the dragged piece (now on the cell it was dragged to) and the other piece combine by
    /// themselves; when they do, their kinds and flags are rewritten for the combined effect.</summary>
    public bool IsSwipeItems(Block block1, Block block2)
    {
        var (t1, t2) = (block1.m_blockType, block2.m_blockType);
        static bool Plain(BlockType t) => t is BlockType.None or BlockType.Escape or BlockType.Star;
        if (!Plain(t1) && !Plain(t2))
        {
            block1.m_willBreak = block2.m_willBreak = true;
            var t3 = MixBlockType(t1, t2);
            if (t3 == BlockType.Fly)
            {
                block1.m_flyBlockType = t1 == BlockType.Fly ? t2 : t1;
                block1.m_blockType = BlockType.Fly;
            }
            else
            {
                block1.m_blockType = t3;
                if (t3 != BlockType.BigFly) block2.m_willBreak = false;
            }
            block2.m_blockType = BlockType.None;
            return true;
        }
        if (t1 != BlockType.Star && t2 != BlockType.Star) return false;
        block1.m_willBreak = block2.m_willBreak = block1.m_starSwap = block2.m_starSwap = true;
        if (t1 == BlockType.Star && t2 == BlockType.Star)
        {
            block1.m_blockType = BlockType.BigStar;
            block2.m_blockType = BlockType.None;
            block2.m_willBreak = false;
            return true;
        }
        var (star, partner) = t1 == BlockType.Star ? (block1, block2) : (block2, block1);
        if (IsNormalBlock(partner.m_curPos.X, partner.m_curPos.Y))
        {
            star.m_starIndex = partner.m_blockIndex;
            star.m_starBlockType = partner.m_blockType;
            partner.m_willBreak = false;
            partner.m_isMoving = true;
            return true;
        }
        block1.m_willBreak = block2.m_willBreak = block1.m_starSwap = block2.m_starSwap = false;
        return false;
    }
}
