/*
 * Carries a booster from choice to effect in two steps joined by m_selectedItem: SelectItem
 * records the choice, and UseItemOn spends it on the tapped piece. UseItemOn takes m_isUsingItem
 * as a lock and has to free it on each way out, at once when the tap comes to nothing, otherwise
 * in the delayed callback after the strike. The piece's m_willBreak decides whether the tap goes
 * ahead to the charge, the save and the hammer. CheckItem then returns the wait before MovingBlock
 * starts.
 */
namespace Jellimo.Game;

/// <summary>Boosters: the player chooses one from the HUD, then taps a piece; the piece is converted or marked, the
/// booster is charged, a hammer strikes, and 1.7 s later the piece goes off and the turn runs.</summary>
public partial class PuzzleManager
{
    /// <summary>
    /// In seconds. It times both the break and the removal of a hammer that has no
    /// AnimatorCallback, so a change moves the two together.
    /// </summary>
    public const float BoosterStrike = 1.7f;

    /// <summary>Records the booster for the next tap (or opens its shop when none is left); None cancels.</summary>
    public void SelectItem(ItemType type)
    {
        var popups = PopupController.Instance;
        foreach (var use in new[] { popups?.m_popupItemHammer, popups?.m_popupItemLine, popups?.m_popupItemStar })
            if (use is { ActiveSelf: true }) use.SetActive(false);
        ObjectManager.Instance?.ShowButtonRandomItem(false, true, true);
        // The use popups are already closed here, so a choice refused during a drag or a strike
        // still hides them but leaves m_selectedItem as it was.
        if (m_isDraging || m_isUsingItem) return;
        var state = Static.Instance;
        var (count, usePopup, shopPopup) = type switch
        {
            ItemType.Hammer => (state.s_item1Count, popups?.m_popupItemHammer, popups?.m_popupShopHammer),
            ItemType.Line => (state.s_item2Count, popups?.m_popupItemLine, popups?.m_popupShopLine),
            ItemType.Star => (state.s_item3Count, popups?.m_popupItemStar, popups?.m_popupShopStar),
            _ => (-1, null, null),
        };
        // -1 means there is no stock to check, unlike 0, which means the stock is used up. None
        // and Bomb both take the default arm, so they are recorded without a popup.
        if (count < 0)
        {
            m_selectedItem = type;
            return;
        }
        if (count > 0)
        {
            m_selectedItem = type;
            usePopup?.SetActive(true);
        }
        else shopPopup?.SetActive(true);
    }

    public bool IsUsingItem() => m_isUsingItem;

    /// <summary>A tap on a piece with a booster chosen.</summary>
    private void UseItemOn(Block piece)
    {
        if (m_isDraging || m_isUsingItem) return;
        m_isUsingItem = true;
        var item = m_selectedItem;
        var popups = PopupController.Instance;
        var state = Static.Instance;
        var rules = state.s_missionSetting;
        var covered = piece.m_obstacle.m_isInit;
        // The callers return straight after this, ahead of the usage log and the charge, so a
        // refused tap costs nothing but the booster must be chosen again.
        void Cancel()
        {
            m_selectedItem = ItemType.None;
            m_isUsingItem = false;
        }
        void Mark() => piece.m_useItemOnce = piece.m_willBreak = true;
        void MakeStarOf(BlockType carried)
        {
            piece.m_starBlockType = carried;
            piece.m_starIndex = rules.GetRandomBlockNum();
            piece.m_isSwap = true;
            Mark();
        }
        // Selects which counter drops, not by how much: 2 takes one from s_item2Count, and 0 takes
        // nothing.
        var charge = 0;
        switch (item)
        {
            case ItemType.Hammer:
                popups?.m_popupItemHammer?.SetActive(false);
                // The hammer alone works through a cover, provided it is breakable; the other
                // boosters refuse any covered piece.
                if (covered && !piece.m_obstacle.m_isBreakable) { Cancel(); return; }
                if (piece.m_blockType == BlockType.Escape)
                {
                    // An uncovered Escape piece stays unmarked, so the tap ends below without a
                    // charge.
                    if (covered && piece.m_obstacle.m_isOverImage) { piece.m_willBreak = true; charge = 1; }
                }
                else
                {
                    piece.m_willBreak = true;
                    if (piece.m_blockType == BlockType.Star)
                    {
                        piece.m_starIndex = rules.GetRandomBlockNum();
                        piece.m_isSwap = true;
                    }
                    charge = 1;
                }
                break;
            case ItemType.Line:
                popups?.m_popupItemLine?.SetActive(false);
                if (covered) { Cancel(); return; }
                switch (piece.m_blockType)
                {
                    case BlockType.None or BlockType.LineV or BlockType.LineH: piece.m_blockType = BlockType.LineC; Mark(); break;
                    case BlockType.Bomb: piece.m_blockType = BlockType.LineH3; Mark(); break;
                    case BlockType.Star: MakeStarOf(BlockType.LineV); break;
                    case BlockType.Fly: piece.m_flyBlockType = BlockType.LineC; Mark(); break;
                    case BlockType.Escape: break;
                    // Kinds not listed, such as BigBomb, are marked and charged for but keep their
                    // kind.
                    default: Mark(); break;
                }
                if (piece.m_willBreak) charge = 2;
                break;
            // This arm leaves charge at 0, so a bomb lowers no counter.
            case ItemType.Bomb:
                if (covered) { Cancel(); return; }
                switch (piece.m_blockType)
                {
                    case BlockType.None: piece.m_blockType = BlockType.Bomb; Mark(); break;
                    case BlockType.Bomb: piece.m_blockType = BlockType.BigBomb; Mark(); break;
                    case BlockType.LineV: piece.m_blockType = BlockType.LineV3; Mark(); break;
                    case BlockType.LineH: piece.m_blockType = BlockType.LineH3; Mark(); break;
                    case BlockType.Star: MakeStarOf(BlockType.Bomb); break;
                    case BlockType.Fly: piece.m_flyBlockType = BlockType.Bomb; Mark(); break;
                    case BlockType.Escape: break;
                    default: Mark(); break;
                }
                break;
            case ItemType.Star:
                popups?.m_popupItemStar?.SetActive(false);
                if (covered) { Cancel(); return; }
                switch (piece.m_blockType)
                {
                    case BlockType.None or BlockType.Bomb or BlockType.LineV or BlockType.LineH or BlockType.Fly:
                        // The colour has to be copied before m_blockIndex is overwritten below. A
                        // LineV of colour 3 ends as a Star with m_starIndex 3, m_starBlockType
                        // LineV and m_blockIndex 99.
                        piece.m_starIndex = piece.m_blockIndex;
                        piece.m_starBlockType = piece.m_blockType;
                        piece.m_blockType = BlockType.Star;
                        break;
                    case BlockType.Star or BlockType.BigStar: piece.m_blockType = BlockType.BigStar; break;
                    case BlockType.Escape: break;
                    default:
                        piece.m_starIndex = piece.m_blockIndex;
                        piece.m_blockType = BlockType.Star;
                        break;
                }
                // Tests the kind after the switch: an Escape piece has kept its own and is neither
                // marked nor charged.
                if (piece.m_blockType is BlockType.Star or BlockType.BigStar)
                {
                    Mark();
                    // 99 lies outside the 0 to 98 that IsSameBlock accepts, so the piece can't
                    // join a run or square by colour.
                    piece.m_blockIndex = 99;
                    piece.m_isSwap = true;
                    charge = 3;
                }
                break;
        }
        m_selectedItem = ItemType.None;
        // A use of one of the four striking boosters is counted, whether or not it marked anything; a touch with no
        // booster chosen (or the swap and shuffle boosters, which act elsewhere) is none.
        if (item is ItemType.Hammer or ItemType.Line or ItemType.Bomb or ItemType.Star)
            ObjectManager.Instance?.AnalyticsLogEvent("Game", "Click", $"Item {item}");
        if (!piece.m_willBreak)
        {
            m_isUsingItem = false;
            return;
        }
        if (charge == 1) state.s_item1Count--;
        else if (charge == 2) state.s_item2Count--;
        else if (charge == 3) state.s_item3Count--;
        if (piece.m_blockType != BlockType.None) piece.ChangeItemImage(false, null);
        // Nothing in this method lowers it again, so new choices and taps stay refused even after
        // the callback frees m_isUsingItem.
        m_isDraging = true;
        StopHints();
        StrikeHammer(piece);
        // Saved before the delay, so the charge is kept even if the level closes during the
        // strike.
        state.SaveUserData();
        var cell = piece.m_curPos;
        Tweens.Delay(BoosterStrike, () =>
        {
            ShakeScreen(0, null);
            AchieveManager.Instance?.ItemChecker();
            m_isUsingItem = false;
            var d = CheckItem(cell, 0);
            Tweens.Delay(d, () => StartRoutine("MovingBlock", MovingBlock(false))).LinkTo(Node);
        }).LinkTo(Node);
    }

    /// <summary>The hammer's strike over the tapped piece, removed when its animation ends.</summary>
    private void StrikeHammer(Block piece)
    {
        // Without a prefab only the picture is missing; the break runs on its own timer in
        // UseItemOn.
        if (m_prefabHammer == null) return;
        var hammer = m_prefabHammer.Instantiate(m_particleParent?.Node);
        hammer.Transform.Position = piece.Transform.Position;
        hammer.Transform.LocalScale = Vector3.One;
        if (hammer.Get<AnimatorCallback>() is { } play) play.Play("Hammer", () => Node.DestroyNow(hammer));
        else Tweens.Delay(BoosterStrike, () => Node.DestroyNow(hammer)).LinkTo(hammer);
    }
}
