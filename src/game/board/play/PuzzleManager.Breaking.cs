namespace Jellimo.Game;

/// <summary>Turning the marks of the match scan into changes of the board: hits on cells with their score, goal
/// credits, side damage, tile covers, multi-cell floors and growing markers, and the forming of new specials.</summary>
public partial class PuzzleManager
{
    private const int ComboPoints = 5;
    private const int CountPoints = 10;
    private static readonly Color StarScoreColor = new(1, 0, 0.8f);

    /// <summary>What the callbacks of one hit share: the cell (a big piece's anchor), the spared-colour-bomb flag, the
    /// caller's count and a big piece's cells.</summary>
    private sealed record Hit(Vector2 Pos, bool CheckStar, int ComboCount, List<BaseTile>? Group);

    private Block? BlockAt(Vector2 p) => IsInside(p.X, p.Y) ? m_blocks[(int)p.Y][(int)p.X] : null;

    private Tile? TileAtCell(Vector2 p) => IsInside(p.X, p.Y) ? m_tiles[(int)p.Y][(int)p.X] : null;

    private int ScoreGoalId => ObjectManager.Instance?.m_obsScoreId ?? MissionSetting.ScoreGoalId;

    /// <summary>One hit on the piece at a cell, landing after <paramref name="delayTime"/>; side damage starts with it.</summary>
    public void DeleteItemBlockFunc(int blockIndex, Vector2 pos, bool checkStar, float delayTime, bool isItemBreak,
        bool noCheckSidBlock, int comboCount)
    {
        if (BlockAt(pos) is not { } piece) return;
        List<BaseTile>? group = null;
        if (piece.m_obstacle.m_isInit && piece.m_obstacle.m_isBigBlock)
        {
            group = m_bigBlockChecker.Where(r => r.m_baseNum == piece.m_bigBlockNum).ToList();
            if (group.Count > 0) pos = group[0].m_pos;
        }
        if (BlockAt(pos) is not { } anchor) return;
        // Only the main part breaks; a part that was marked for the hit (a fly's target, a special set off on it)
        // would otherwise keep its marks for good and the turn never settle.
        if (anchor != piece) piece.ReleaseRedirectedHit();
        anchor.m_isItemBreak = isItemBreak;
        anchor.m_isMoving = true;
        var hit = new Hit(pos, checkStar, comboCount, group);
        anchor.DeleteBlock(blockIndex, delayTime, checkStar, m_particleParent?.Node, () => RemoveHit(hit), id => CreditHit(hit, id),
            m_itemTween, () => ExpandMarkerStep(hit.Pos));
        BreakSideBlock(pos, delayTime, noCheckSidBlock);
    }

    private void RemoveHit(Hit hit)
    {
        if (BlockAt(hit.Pos) is not { } piece) return;
        if ((piece.m_blockType == BlockType.Escape && !piece.m_isEscapeAnyWhere) || (piece.m_blockType == BlockType.Star && hit.CheckStar))
            return;
        AwardScore(piece, piece.m_score + ComboPoints * m_comboRate + CountPoints * hit.ComboCount, PieceScoreColor(piece));
        if (piece.m_willReverseTile) LayTileCover(hit.Pos);
        piece.m_isMoving = false;
        RemovePieces(hit.Pos, hit.Group);
    }

    private void CreditHit(Hit hit, int id)
    {
        CheckMissionCount(0, id, new Vector3(hit.Pos, 0), 1, null);
        var piece = BlockAt(hit.Pos);
        if (piece != null && !piece.m_obstacle.m_isInit) HitTileObstacleAndFloor(hit.Pos, withPicture: true);
        if (piece != null && piece.m_obstacle.m_isInit && piece.m_obstacleHp == 0 && piece.m_isEscapeAnyWhere)
        {
            CheckMissionCount(0, piece.m_blockIndex, new Vector3(hit.Pos, 0), 1, null);
            RemovePieces(hit.Pos, null);
            return;
        }
        ExpandMarkerStep(hit.Pos);
    }

    /// <summary>One hit on the cell's tile obstacle; when none is left to break and the cell belongs to a floor, the
    /// floor step.</summary>
    private void HitTileObstacleAndFloor(Vector2 pos, bool withPicture)
    {
        if (TileAtCell(pos) is not { } tile) return;
        var left = tile.BreakTileObstacle(m_particleParent?.Node, id => CheckMissionCount(0, id, new Vector3(pos, 0), 1, null));
        if (left == 0 && tile.m_findNum >= 0) FloorStep(pos, withPicture);
    }

    /// <summary>Uncovers a floor cell; the last one of a floor credits its goal once and removes the whole floor.</summary>
    private void FloorStep(Vector2 pos, bool withPicture)
    {
        var entry = m_baseTileChecker.Find(r => Vector2.DistanceSquared(r.m_pos, pos) < 1e-10f);
        if (entry == null) return;
        entry.m_isBreak = true;
        if (m_baseTileChecker.Any(r => r.m_baseNum == entry.m_baseNum && !r.m_isBreak)) return;
        if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_missionPop, 1, 0);
        var base_ = TileAtCell(pos)!.m_baseObstacle;
        CheckMissionCount(0, base_.m_obstacleId, new Vector3(pos, 0), 1, withPicture ? base_.m_missionSprite : null);
        var group = m_baseTileChecker.Where(r => r.m_baseNum == entry.m_baseNum).ToList();
        for (var i = group.Count - 1; i >= 0; i--)
        {
            TileAtCell(group[i].m_pos)?.BreakBaseTile();
            m_baseTileChecker.Remove(group[i]);
        }
    }

    /// <summary>A growing marker under a breaking piece moves one step along its way, onto a wall or a hole.</summary>
    private void ExpandMarkerStep(Vector2 p)
    {
        if (TileAtCell(p) is not { } tile) return;
        var kind = tile.m_tileType;
        if (tile.BreakExpandTile() is not { } marker) return;
        var step = marker.m_ExpandPos;
        var a = p + step;
        if (!IsInside(a.X, a.Y) || !(IsTileFixed(a.X, a.Y) || IsTileHole(a.X, a.Y))) return;
        var grown = TileAtCell(a)!;
        grown.ExpandTile(marker, m_midTileObsObjc, kind, tile.m_gravityType);
        SetOutLineEachTile((int)a.Y, (int)a.X);
        var e = a + step;
        if (!IsInside(e.X, e.Y)) grown.RemoveExpandTile();
        else if (!IsTileFixed(e.X, e.Y) && !IsTileHole(e.X, e.Y)) grown.BreakExpandTile();
        foreach (var d in PosChecker.s_checkCross) SetOutLineEachTile((int)(a.Y + d.Y), (int)(a.X + d.X));
    }

    /// <summary>Lays the tile cover on a cell that has no tile obstacle, crediting its goal.</summary>
    private void LayTileCover(Vector2 pos)
    {
        var cover = m_tileObstacles.Find(o => o.m_isReverse);
        if (cover == null || TileAtCell(pos) is not { } tile || !tile.IsNullTileObjc()) return;
        CheckMissionCount(0, cover.m_obstacleId, new Vector3(pos, 0), 1, null);
        tile.SetObstacle(cover, m_tileObsObjc, _ => { }, _ => { }, true);
    }

    /// <summary>Destroys the piece at a cell (or every piece of a big piece's group) at once and empties the cells.</summary>
    private void RemovePieces(Vector2 pos, List<BaseTile>? group)
    {
        IEnumerable<Vector2> cells = group is { Count: > 0 } ? group.Select(r => r.m_pos) : [pos];
        foreach (var c in cells)
        {
            if (BlockAt(c) is not { } piece) continue;
            Node.DestroyNow(piece.Node);
            m_blocks[(int)c.Y][(int)c.X] = null;
        }
    }

    private void AwardScore(Block piece, int points, Color colour)
    {
        m_getScore += points;
        CheckMissionCount(0, ScoreGoalId, new Vector3(-1, -1, 0), points, null);
        if (piece.Exists() && !piece.m_obstacle.m_isInit) SetScore(piece.Transform.Position, points, colour);
    }

    private static Color PieceScoreColor(Block piece) => IsPaletteIndex(piece.m_blockIndex)
        ? BoardLook.BlockColor(piece.m_blockIndex) : Color.White;

    private static bool IsPaletteIndex(int index)
    {
        var count = ObjectManager.Instance?.m_blockColor.Length ?? BoardLook.DefaultBlockColors.Count;
        return index >= 0 && index < count;
    }

    /// <summary>Side damage from the piece at a cell to the obstacles beside it that take side hits.</summary>
    public void BreakSideBlock(Vector2 pos, float delay, bool noCheckSidBlock)
    {
        if (BlockAt(pos) is not { } source) return;
        if (noCheckSidBlock && (source.m_isItemBreak || source.m_willBreak)) return;
        if (source.IsBreakableObstacle()) return;
        var colour = source.m_blockIndex;
        for (var k = 0; k < PosChecker.s_checkCross.Count; k++)
        {
            if (source.m_willBreak && ((source.m_blockType == BlockType.LineV && k < 2) ||
                (source.m_blockType == BlockType.LineH && k >= 2) || source.m_blockType == BlockType.Bomb)) continue;
            var n = pos + PosChecker.s_checkCross[k];
            if (BlockAt(n) is not { } piece || !piece.m_obstacle.m_isInit || !piece.m_obstacle.m_isBreakable ||
                !piece.m_obstacle.m_shouldBreakSide || piece.m_isMoving) continue;
            List<BaseTile>? group = null;
            if (piece.m_obstacle.m_isBigBlock)
            {
                group = m_bigBlockChecker.Where(r => r.m_baseNum == piece.m_bigBlockNum).ToList();
                if (group.Count > 0 && BlockAt(group[0].m_pos) is { } anchor)
                {
                    n = group[0].m_pos;
                    piece = anchor;
                }
            }
            var cell = n;
            piece.DeleteBlock(colour, delay, true, m_particleParent?.Node, () => RemoveSideHit(cell, group), id => CreditSideHit(cell, id),
                null, null);
        }
    }

    private void CreditSideHit(Vector2 cell, int id)
    {
        CheckMissionCount(0, id, new Vector3(cell, 0), 1, null);
        if (BlockAt(cell) is { m_isEscapeAnyWhere: true } piece)
        {
            CheckMissionCount(0, piece.m_blockIndex, new Vector3(cell, 0), 1, null);
            RemovePieces(cell, null);
        }
    }

    private void RemoveSideHit(Vector2 cell, List<BaseTile>? group)
    {
        if (BlockAt(cell) is not { } piece) return;
        if (piece.m_blockType == BlockType.Star || (piece.m_blockType == BlockType.Escape && !piece.m_isEscapeAnyWhere)) return;
        RemovePieces(cell, group);
    }

    /// <summary>What lies under a piece that turns into or merges into a special: a flash, one hit on the tile obstacle
    /// (and the floor), and the growing marker.</summary>
    public void BreakBlock(Vector2 pos)
    {
        if (!IsInside(pos.X, pos.Y)) return;
        if (!s_isNoParticle && m_prefabMakeBlock != null)
        {
            var flash = m_prefabMakeBlock.Instantiate(m_particleParent?.Node);
            flash.Transform.LocalPosition = ExchangePos(pos);
            flash.Transform.LocalScale = Vector3.One;
        }
        if (BlockAt(pos) is { } piece && !piece.m_obstacle.m_isInit) HitTileObstacleAndFloor(pos, withPicture: false);
        ExpandMarkerStep(pos);
    }

    /// <summary>Resolves every marked piece: specials go off, new specials form from their merge groups, and the rest
    /// take a hit. Returns the seconds to wait before pieces may fall.</summary>
    public float DeleteBlocks(bool isFirst)
    {
        var marked = new List<Block>();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { m_willBreak: true } piece) marked.Add(piece);
        var wait = 0f;
        var minimum = m_itemTween?.m_blockDuration ?? 0;
        foreach (var piece in marked)
        {
            if (piece.m_isItemBreak || (piece.m_blockType == BlockType.None && FormsSpecial(piece))) continue;
            var t = CheckItem(piece.m_curPos, piece.m_deleteDelay);
            if (t > wait) wait = Math.Max(t, minimum);
        }
        foreach (var piece in marked)
        {
            if (!piece.Exists()) continue;
            if (FormsSpecial(piece))
            {
                FormSpecial(piece);
                wait = Math.Max(wait, m_makeItemDuration + 0.1f);
            }
            else if (!piece.m_isItemBreak && (piece.m_blockType == BlockType.None ||
                (piece.m_blockType == BlockType.Escape && piece.m_obstacle.m_isInit && piece.m_obstacle.m_isOverImage)))
            {
                piece.m_willBreak = false;
                DeleteItemBlockFunc(-1, piece.m_curPos, true, 0, false, false, 0);
            }
        }
        if (marked.Count > 0) ForEachPiece(b => b.m_isSwap = false);
        return wait;
    }

    private static bool FormsSpecial(Block piece) => piece.m_willBlockType is not (BlockType.None or BlockType.Escape);

    private void FormSpecial(Block piece)
    {
        var at = piece.m_curPos;
        foreach (var member in piece.m_makeItems.ToArray())
        {
            if (member == piece || !member.Exists()) continue;
            var cell = member.m_curPos;
            BreakBlock(cell);
            BreakSideBlock(cell, 0, false);
            if (member.m_obstacle.m_isInit && member.m_obstacle.m_isOverImage && member.m_obstacle.m_shouldBreakMatch)
            {
                DeleteItemBlockFunc(-1, cell, true, 0, false, true, 0);
                continue;
            }
            member.m_isItemBreak = false;
            member.m_isMoving = true;
            CheckMissionCount(0, member.m_blockIndex, new Vector3(cell, 0), 1, null);
            member.Transform.LocalMove(ExchangePos(at), m_makeItemDuration).Ease(Ease.Linear).Then(() =>
            {
                if (member.m_willReverseTile) LayTileCover(cell);
                Node.DestroyNow(member.Node);
                if (BlockAt(cell) == member) m_blocks[(int)cell.Y][(int)cell.X] = null;
            });
        }
        CheckMissionCount(0, piece.m_blockIndex, new Vector3(at, 0), 1, null);
        piece.m_makeItems.Clear();
        if (piece.m_willReverseTile) LayTileCover(at);
        var kind = piece.m_willBlockType;
        piece.ChangeToItem(m_makeItemDuration, () =>
        {
            if (!piece.Exists()) return;
            var factor = kind == BlockType.Star ? 20 : kind == BlockType.Bomb ? 10 : 5;
            piece.m_score *= factor;
            var colour = IsPaletteIndex(piece.m_blockIndex) ? BoardLook.BlockColor(piece.m_blockIndex)
                : kind == BlockType.Star ? StarScoreColor : Color.White;
            AwardScore(piece, piece.m_score, colour);
            BreakBlock(piece.m_curPos);
            BreakSideBlock(piece.m_curPos, 0, false);
        }, true, false, false, 0, m_itemTween);
        if (piece.m_obstacle.m_isInit && piece.m_obstacle.m_isOverImage && piece.m_obstacle.m_shouldBreakMatch)
            DeleteItemBlockFunc(-1, at, true, m_makeItemDuration, false, true, 0);
    }

    private void ForEachPiece(Action<Block> action)
    {
        foreach (var row in m_blocks)
            foreach (var piece in row)
                if (piece != null) action(piece);
    }
}
