namespace Jellimo.Game;

/// <summary>Painting the board by touch in the editor: every touch on a cell applies the editor selection of
/// <see cref="Static"/> to it as a toggle, so that painting the same thing twice takes it off again. Multi-cell floors
/// and big pieces show a tinted preview while the finger moves and are placed when it lifts.</summary>
public partial class PuzzleManager
{
    public static readonly Color PreviewFits = new(0.2f, 1, 0.2f, 0.7f);
    public static readonly Color PreviewRefused = new(1, 0.2f, 0.2f, 0.7f);

    /// <summary>The selected under-tile entry: the first of the id and hit points chosen, or −1.</summary>
    private int SelectedBaseIndex()
    {
        var state = Static.Instance;
        return m_baseTileObstacles.FindIndex(o =>
            o.m_obstacleId == state.s_selectedObstacleId && o.m_obstacleHp == state.s_selectedObstacleHp);
    }

    /// <summary>The selected piece-obstacle entry's position, or −1.</summary>
    private int SelectedBlockObstacleIndex()
    {
        var state = Static.Instance;
        return m_blockObstacles.FindIndex(o =>
            o.m_obstacleId == state.s_selectedObstacleId && o.m_obstacleHp == state.s_selectedObstacleHp);
    }

    private bool IsBigBlockIndex(int index) => index >= 0 && m_blockObstacles[index].m_isBigBlock;

    private static Tile? TileOf(Node? node) => node.Exists() ? node!.Get<Tile>() : null;

    /// <summary>With a multi-cell floor or a big piece chosen, previews it on the cell and answers true; otherwise
    /// gives the chosen piece obstacle's index.</summary>
    private bool PreviewShape(Tile tile, out int blockObstacle)
    {
        blockObstacle = -1;
        var baseIndex = SelectedBaseIndex();
        if (baseIndex >= 0)
        {
            SetTileOriginColor();
            SetBaseTile(baseIndex, tile);
            return true;
        }
        blockObstacle = SelectedBlockObstacleIndex();
        if (!IsBigBlockIndex(blockObstacle)) return false;
        SetTileOriginColor();
        SetBigBlock(blockObstacle, tile.m_tilePos);
        return true;
    }

    /// <summary>Touch start on a cell: a shape previews, anything else paints at once.</summary>
    public void TileTouchStart(GestureArgs g)
    {
        m_prevTileObjc = g.Picked;
        if (TileOf(g.Picked) is not { } tile) return;
        if (PreviewShape(tile, out var k)) return;
        PaintTile(tile, k);
    }

    /// <summary>Touch up on a cell: shapes are placed here; a plain tap was painted at touch start already.</summary>
    public void TileTouchUp(GestureArgs g)
    {
        var node = g.Current;
        if (TileOf(node) is not { } tile) return;
        var mapIndex = Static.Instance.s_selectedMapIndex;
        var baseIndex = SelectedBaseIndex();
        if (baseIndex >= 0)
        {
            SetBaseTileWithDelete(baseIndex, tile.m_tilePos, mapIndex);
            return;
        }
        var k = SelectedBlockObstacleIndex();
        if (IsBigBlockIndex(k))
        {
            SetBigBlockWithDelete(k, tile.m_tilePos, mapIndex);
            return;
        }
        if (node == m_prevTileObjc) return;
        m_prevTileObjc = null;
        PaintTile(tile, k);
    }

    /// <summary>Drag start and every drag step: shapes preview, gravity follows the swipe on every step, anything else
    /// paints each newly entered cell once.</summary>
    public void TileTouchDrag(GestureArgs g)
    {
        var node = g.Current;
        if (TileOf(node) is not { } tile) return;
        if (PreviewShape(tile, out var k)) return;
        var state = Static.Instance;
        if (state.s_selectedBlockIndex == -1 && state.s_selectedObstacleId == -1 &&
            state.s_selectedTileType != TileType.Nothing && state.s_isSelectedGravity)
        {
            tile.m_tileType = TileType.None;
            tile.m_gravityType = g.Direction switch
            {
                SwipeDirection.Left => GravityType.Left,
                SwipeDirection.Right => GravityType.Right,
                SwipeDirection.Up => GravityType.Up,
                SwipeDirection.Down => GravityType.Down,
                _ => tile.m_gravityType,
            };
            if (ActiveEditor != null) tile.ShowDirection();
            return;
        }
        if (node == m_prevTileObjc) return;
        m_prevTileObjc = node;
        PaintTile(tile, k);
    }

    /// <summary>Drag end: the preview goes; the last cell gets the piece or obstacle chosen, unless it was painted.</summary>
    public void TileTouchDragEnd(GestureArgs g)
    {
        SetTileOriginColor();
        var node = g.Current;
        if (node == m_prevTileObjc) return;
        m_prevTileObjc = node;
        if (TileOf(node) is not { } tile) return;
        var k = SelectedBlockObstacleIndex();
        if (IsBigBlockIndex(k)) return;
        SetBlockObstacle(k, tile, false);
    }

    /// <summary>The common step: a piece, an obstacle or the hole tool go through <see cref="SetBlockObstacle"/>;
    /// otherwise the cell kind toggles (with nothing chosen a spawn or exit cell turns plain).</summary>
    private void PaintTile(Tile tile, int k)
    {
        var state = Static.Instance;
        if (state.s_selectedBlockIndex != -1 || state.s_selectedObstacleId != -1 || state.s_selectedTileType == TileType.Nothing)
        {
            SetBlockObstacle(k, tile, false);
            return;
        }
        var kind = state.s_selectedTileType;
        tile.m_tileType = kind is TileType.Start or TileType.End && tile.m_tileType == kind ? TileType.None : kind;
        if (ActiveEditor != null) tile.ShowDirection();
    }

    /// <summary>Every cell of the current sub-board in its own colour again.</summary>
    public void SetTileOriginColor()
    {
        foreach (var row in m_tiles)
            foreach (var tile in row)
                tile?.SetOriginColor();
    }

    /// <summary>Tints the cells of an under-tile shape anchored at <paramref name="tile"/>: green when it fits (inside
    /// the board, over no other multi-cell floor), red otherwise.</summary>
    public void SetBaseTile(int findBaseIndex, Tile tile)
    {
        if (findBaseIndex < 0 || findBaseIndex >= m_baseTileObstacles.Count) return;
        var shape = m_baseTileObstacles[findBaseIndex].m_findPos;
        if (shape.Count == 0) return;
        var cells = shape.Select(o => tile.m_tilePos + o).ToList();
        var fits = cells.All(c => IsInside(c.X, c.Y) &&
            m_tiles[(int)c.Y][(int)c.X] is not { m_baseObstacle: { m_isInit: true, m_isFind: true } });
        Tint(cells, fits);
    }

    /// <summary>Tints the cells of a big piece anchored at <paramref name="pos"/>: green when none of its cells inside
    /// the board holds a piece. Whether it is placed is decided at touch up.</summary>
    public void SetBigBlock(int bigBlockIndex, Vector2 pos)
    {
        if (bigBlockIndex < 0 || bigBlockIndex >= m_blockObstacles.Count) return;
        var shape = m_blockObstacles[bigBlockIndex].m_blockPos;
        if (shape.Count == 0) return;
        var cells = shape.Select(o => pos + o).Where(c => IsInside(c.X, c.Y)).ToList();
        Tint(cells, cells.All(c => m_blocks[(int)c.Y][(int)c.X] == null));
    }

    private void Tint(IEnumerable<Vector2> cells, bool fits)
    {
        var colour = fits ? PreviewFits : PreviewRefused;
        foreach (var c in cells)
            if (IsInside(c.X, c.Y) && m_tiles[(int)c.Y][(int)c.X] is { } t) t.SetColor(colour.R, colour.G, colour.B, colour.A);
    }

    /// <summary>Paints cell <paramref name="tile"/> with piece-obstacle entry <paramref name="findIndex"/> (or −1):
    /// a piece under the obstacle, a piece of the chosen colour and kind, a tile marker, a cell obstacle or the hole.
    /// A cell that already holds a piece loses it instead.</summary>
    public void SetBlockObstacle(int findIndex, Tile tile, bool isTouchUp)
    {
        var state = Static.Instance;
        var pos = tile.m_tilePos;
        var mapIndex = state.s_selectedMapIndex;
        var (x, y) = ((int)pos.X, (int)pos.Y);
        if (findIndex >= 0 || state.s_selectedBlockIndex != -1)
        {
            if (m_blocks[y][x] != null)
            {
                RemovePaintedBlock(x, y);
                return;
            }
            var isPiece = state.s_selectedBlockIndex != -1;
            var colour = isPiece ? state.s_selectedBlockIndex : Rng.Game.Range(0, state.s_missionSetting.m_blockTypeCount);
            var kind = isPiece ? state.s_selectedBlockType : BlockType.None;
            var block = PlaceNewBlock(colour, pos);
            if (findIndex >= 0)
            {
                var entry = m_blockObstacles[findIndex];
                if (kind != BlockType.None && entry.m_isOverImage) ApplyKind(block, colour, kind);
                block.SetObstacle(entry, m_blockObsObjc, true, null);
            }
            else ApplyKind(block, colour, kind);
            SetCollider(block.Node, false);
            SetObstacleBlockToggle(pos, mapIndex);
            return;
        }
        if (state.s_selectedObstacleId == -1 && state.s_selectedTileType != TileType.Nothing) return;
        var marker = m_midTileObstacles.FirstOrDefault(o =>
            o.m_obstacleId == state.s_selectedObstacleId && o.m_obstacleHp == state.s_selectedObstacleHp);
        if (marker != null)
        {
            var portals = mapIndex >= 0 && mapIndex < m_portals.Count ? m_portals[mapIndex] : null;
            tile.SetMidObstacle(marker, m_midTileObsObjc, portals, _ => SetObstacleTileToggle(pos, mapIndex),
                id => RemoveObstacle(tile.m_midObstacle, id));
            return;
        }
        if (SelectedBaseIndex() >= 0) return;
        var obstacle = m_tileObstacles.FirstOrDefault(o =>
            o.m_obstacleId == state.s_selectedObstacleId && o.m_obstacleHp == state.s_selectedObstacleHp);
        if (obstacle != null)
            tile.SetObstacle(obstacle, m_tileObsObjc, _ =>
            {
                SetObstacleTileToggle(pos, mapIndex);
                ChangeCornerBelt(tile);
            }, id => RemoveObstacle(tile.m_obstacle, id), true);
        else
        {
            tile.SetObstacle(null, m_tileObsObjc, _ => { }, _ => { }, true);
            // A hole holds nothing: a piece painted on the cell goes with it (a big piece keeps its cells).
            if (!tile.m_isActive && m_blocks[y][x] is { m_bigBlockNum: < 0 }) RemovePaintedBlock(x, y);
        }
    }

    /// <summary>Takes a painted piece off its cell, with its obstacle and goal-piece registrations.</summary>
    private void RemovePaintedBlock(int x, int y)
    {
        var block = m_blocks[y][x]!;
        if (block.m_obstacle.m_obstacleId > 0)
        {
            block.m_obstacle.m_isInit = false;
            RemoveObstacle(block.m_obstacle, block.m_obstacle.m_obstacleId);
        }
        if (block.m_isGoalBlock && block.m_blockIndex > 0) RemoveGoalObstacle(block.m_blockIndex);
        Node.DestroyNow(block.Node);
        m_blocks[y][x] = null;
    }

    /// <summary>The editor's zoom-out button: the overview of every sub-board, whose selectors then show so that one
    /// can be chosen by touch.</summary>
    public void ResetMapZoom()
    {
        if (ActiveEditor is not { } editor) return;
        var built = Static.Instance.s_selectedMapIds.Where(i => i >= 0 && i < m_mapObjects.Length)
            .Select(i => m_mapObjects[i].Transform.Position).ToList();
        editor.ResetMapZoom(built, () =>
        {
            foreach (var holder in m_mapObjects)
                holder.m_mapSelector?.SetActive(true);
        });
    }
}
