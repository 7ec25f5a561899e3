namespace Jellimo.Game;

/// <summary>A special piece given as a reward at the start of a level: its picture appears in the middle of the screen,
/// flies to a piece of a possible move (or any plain piece) and turns it into that special.</summary>
public partial class PuzzleManager
{
    public const float RewardShow = 0.3f, RewardHold = 0.5f, RewardFlight = 0.5f;

    /// <summary>Places the rewarded special; returns at once and converts the piece about a second later. Input is
    /// closed meanwhile. With no piece to take it, nothing is placed and input opens again.</summary>
    public void SetRandomItemBlock(BlockType blockType, Sprite? sprite)
    {
        SetBlockCollider(false);
        if (RewardTarget() is not { } target || m_spriteItem == null)
        {
            SetBlockCollider(true);
            return;
        }
        var picture = m_spriteItem;
        var renderer = picture.Node.Get<SpriteRenderer>();
        picture.Position = Vector3.Zero;
        picture.LocalScale = Vector3.Zero;
        picture.Node.SetActive(true);
        if (renderer != null)
        {
            renderer.Sprite = sprite;
            renderer.Color = Color.White with { A = 0 };
            renderer.Fade(1, RewardShow).LinkTo(picture.Node);
        }
        picture.Scale(new Vector3(2, 2, 1), RewardShow).Ease(Ease.OutBack).LinkTo(picture.Node);
        Tweens.Delay(RewardHold, () =>
        {
            picture.Scale(new Vector3(0.5f, 0.5f, 1), RewardShow).LinkTo(picture.Node);
            var at = target.Transform.Position;
            picture.Move(at with { Z = 0 }, RewardFlight).Ease(Ease.InOutBack).LinkTo(picture.Node).Then(() =>
            {
                picture.Node.SetActive(false);
                picture.LocalScale = Vector3.Zero;
                if (!target.IsDestroyed)
                {
                    target.m_willBlockType = blockType;
                    target.ChangeToItem(0, () => { }, true, false, false, 0, null);
                }
                SetBlockCollider(true);
            });
        }).LinkTo(Node);
    }

    /// <summary>A cell of a random hint group when there is a possible move, else a random plain piece without an
    /// obstacle; null when neither exists.</summary>
    private Block? RewardTarget()
    {
        if (m_matchedBlocks.Count > 0)
        {
            var group = m_matchedBlocks[Rng.Game.Range(0, m_matchedBlocks.Count)];
            if (group.Count > 0 && BlockAt(group[Rng.Game.Range(0, group.Count)]) is { } hinted) return hinted;
        }
        var plain = new List<Block>();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { m_blockType: BlockType.None } piece && !piece.m_obstacle.m_isInit) plain.Add(piece);
        return plain.Count > 0 ? plain[Rng.Game.Range(0, plain.Count)] : null;
    }
}
