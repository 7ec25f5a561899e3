namespace Jellimo.Game;

/// <summary>Building, switching and drawing the sub-boards: cell positions, grids, the random fill, the shape
/// checkers, portal numbers and the border.</summary>
public partial class PuzzleManager
{
    /// <summary>Outline pieces: edges and corners sit this far from the cell's centre.</summary>
    private const float OutlineOffset = 0.32f;
    private const float OutlineEdgeScale = 16.5f;
    private const float OutlineCornerTrim = 2.4f;
    private const float OutlineCornerShift = 0.05f;

    /// <summary>The local position of a cell inside its sub-board holder; the board is centred on its holder.</summary>
    public Vector3 ExchangePos(Vector2 cell)
    {
        var a = m_viewSize;
        int h = m_boardSizeH, v = m_boardSizeV;
        var x = a * ((int)cell.X - h / 2) + (h % 2 == 0 ? a / 2 : 0);
        var y = a * ((int)cell.Y - v / 2) + (v % 2 == 0 ? a / 2 : 0);
        return new Vector3(x, y, 0);
    }

    /// <summary>Builds a sub-board's grids: a cell in every slot, spawn cells on the top row and exit cells on the
    /// bottom one. Nothing happens for a negative index or a sub-board already built.</summary>
    public void SetTiles(int index)
    {
        var selected = Static.Instance.s_selectedMapIds;
        if (index < 0 || index >= m_mapObjects.Length || selected.Contains(index)) return;
        var tiles = NewGrid<Tile>();
        var blocks = NewGrid<Block>();
        m_tileParent = m_mapObjects[index].m_tileParent;
        var editor = IsHudActive(m_canvasEditor);
        var game = IsHudActive(m_canvasGame);
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var cell = new Vector2(x, y);
                var tile = m_prefabTile!.Instantiate<Tile>(m_tileParent?.Node);
                tile.Transform.LocalPosition = ExchangePos(cell);
                tile.Init(cell, m_tileColor1, m_tileColor2);
                if (y == m_boardSizeV - 1) tile.m_tileType = TileType.Start;
                if (y == 0) tile.m_tileType = TileType.End;
                if (editor)
                {
                    SetCollider(tile.Node, true);
                    tile.ShowDirection();
                }
                else if (game)
                {
                    SetCollider(tile.Node, false);
                    tile.HideDirection();
                }
                tiles[y][x] = tile;
            }
        m_mapTiles[index] = tiles;
        m_mapBlocks[index] = blocks;
        selected.Add(index);
    }

    /// <summary>Destroys every cell and piece of every built sub-board.</summary>
    public void RemoveAllMap()
    {
        var selected = Static.Instance.s_selectedMapIds;
        foreach (var index in selected) DestroyCellsAndPieces(index);
        selected.Clear();
    }

    /// <summary>Resets and destroys at once every cell and piece of a sub-board, emptying their slots.</summary>
    private void DestroyCellsAndPieces(int index)
    {
        if (index < 0 || index >= m_mapTiles.Count) return;
        var tiles = m_mapTiles[index];
        var blocks = m_mapBlocks[index];
        for (var y = 0; y < tiles.Length; y++)
            for (var x = 0; x < tiles[y].Length; x++)
            {
                if (tiles[y][x] is { } tile)
                {
                    tile.Reset();
                    Node.DestroyNow(tile.Node);
                    tiles[y][x] = null;
                }
                if (blocks[y][x] is { } block)
                {
                    block.Reset();
                    Node.DestroyNow(block.Node);
                    blocks[y][x] = null;
                }
            }
    }

    /// <summary>Gives every empty playable cell of every built sub-board a piece of a weighted random colour, and
    /// switches on the touch collider of every piece on a playable cell.</summary>
    public void SetBlocks()
    {
        foreach (var index in Static.Instance.s_selectedMapIds)
        {
            var tiles = m_mapTiles[index];
            var blocks = m_mapBlocks[index];
            for (var y = 0; y < m_boardSizeV; y++)
                for (var x = 0; x < m_boardSizeH; x++)
                {
                    if (tiles[y][x] is not { m_isActive: true, m_isPassable: true }) continue;
                    if (blocks[y][x] == null)
                    {
                        var colour = Static.Instance.s_missionSetting.GetRandomBlockNum();
                        m_blockParent = m_mapObjects[index].m_blockParent;
                        m_tileParent = m_mapObjects[index].m_tileParent;
                        var cell = new Vector2(x, y);
                        blocks[y][x] = MakeNewBlock(cell, cell, colour, 0, false);
                    }
                    SetCollider(blocks[y][x]!.Node, true);
                }
        }
    }

    /// <summary>Makes a sub-board current: its grids and its holder's parents; then rebuilds the shape checkers and
    /// numbers the portals. It does not change the selected sub-board.</summary>
    public void SetMapData(int index)
    {
        if (index < 0 || index >= m_mapObjects.Length) return;
        m_tiles = m_mapTiles[index];
        m_blocks = m_mapBlocks[index];
        var holder = m_mapObjects[index];
        m_blockParent = holder.m_blockParent;
        m_tileParent = holder.m_tileParent;
        m_particleParent = holder.m_particleParent;
        m_missionParent = holder.m_missionParent;
        BaseTileCheck();
        PortalTileCheck();
    }

    /// <summary>Rebuilds both shape checkers from the current sub-board, bottom row first.</summary>
    public void BaseTileCheck()
    {
        m_baseTileChecker.Clear();
        m_bigBlockChecker.Clear();
        for (var y = 0; y < m_boardSizeV && y < m_tiles.Length; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                var cell = new Vector2(x, y);
                if (m_tiles[y][x] is { } tile && tile.IsBaseTile() && !HasRecordAt(m_baseTileChecker, cell))
                    m_baseTileChecker.Add(new BaseTile(tile.m_findNum, cell));
                if (m_blocks[y][x] is { } block && block.m_obstacle.m_isInit && block.m_obstacle.m_isBigBlock &&
                    !HasRecordAt(m_bigBlockChecker, cell))
                    m_bigBlockChecker.Add(new BaseTile(block.m_bigBlockNum, cell));
            }
    }

    private static bool HasRecordAt(List<BaseTile> records, Vector2 cell)
    {
        foreach (var r in records)
            if (Vector2.DistanceSquared(r.m_pos, cell) < 1e-10f) return true;
        return false;
    }

    /// <summary>Pairs portal starts and ends by their place in the lists; numbers already given stay. A sub-board with
    /// fewer ends than starts leaves the extra starts unnumbered.</summary>
    public void PortalTileCheck()
    {
        var count = Math.Min(Static.Instance.s_missionSetting.m_mapCount, m_portals.Count);
        for (var i = 0; i < count; i++)
        {
            var (starts, ends) = (m_portals[i][0], m_portals[i][1]);
            for (var k = 0; k < starts.Count; k++)
            {
                if (starts[k].m_midObstacle.m_portalNum < 0) starts[k].m_midObstacle.m_portalNum = k;
                if (k < ends.Count && ends[k].m_midObstacle.m_portalNum < 0) ends[k].m_midObstacle.m_portalNum = k;
            }
        }
    }

    /// <summary>A new piece at the position of one cell, belonging to another (they differ for pieces that enter
    /// through holes and portals); the caller stores it in the grid.</summary>
    public Block MakeNewBlock(Vector2 transformPos, Vector2 pos, int blockIndex, float addDelay, bool isNew)
    {
        var block = m_prefabBlock!.Instantiate<Block>(m_blockParent?.Node);
        block.Transform.LocalPosition = ExchangePos(transformPos);
        block.Init(pos);
        block.SetColor(blockIndex);
        block.m_addDelay = addDelay;
        block.m_isNew = isNew;
        if (isNew)
        {
            block.SetVisible(false);
            block.ClipToEntry(ExchangePos(pos) - ExchangePos(transformPos));
        }
        return block;
    }

    /// <summary>The local position of the centre of the current sub-board's playable area (with the cells its growing
    /// markers may reach), less the banner offset.</summary>
    public Vector3 GetMapPos()
    {
        var banner = ObjectManager.Instance?.m_adsPos.Y ?? 0;
        if (PlayableBounds() is not var (minX, maxX, minY, maxY)) return new Vector3(0, -banner, 0);
        var px = ((minX + maxX + 1) / 2f - m_boardSizeH / 2f) * m_viewSize;
        var py = ((minY + maxY + 1) / 2f - m_boardSizeV / 2f) * m_viewSize;
        return new Vector3(px, py - banner, 0);
    }

    /// <summary>Half the width and height of the current sub-board's playable area, the same area whose centre
    /// <see cref="GetMapPos"/> gives; zero when no cell is playable.</summary>
    public Vector2 PlayableHalfExtent() => PlayableBounds() is var (minX, maxX, minY, maxY)
        ? new Vector2(maxX - minX + 1, maxY - minY + 1) * (m_viewSize / 2)
        : Vector2.Zero;

    /// <summary>The first and last column and row of the current sub-board that hold a playable cell, or that a
    /// growing marker can make playable; null when there is none.</summary>
    private (int MinX, int MaxX, int MinY, int MaxY)? PlayableBounds()
    {
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_tiles[y][x] is not { m_isActive: true, m_isPassable: true } tile) continue;
                // A growing marker makes playable cells of the walls and holes on its way to the edge: the camera
                // frames them from the start, or they would grow under the panels, out of the player's reach.
                var grows = tile.m_midObstacle is { m_isInit: true, m_isExpandTile: true } marker ? marker.m_ExpandPos : Vector2.Zero;
                for (var c = new Vector2(x, y); IsInside(c.X, c.Y); c += grows)
                {
                    minX = Math.Min(minX, (int)c.X);
                    maxX = Math.Max(maxX, (int)c.X);
                    minY = Math.Min(minY, (int)c.Y);
                    maxY = Math.Max(maxY, (int)c.Y);
                    if (grows == Vector2.Zero) break;
                }
            }
        return minX == int.MaxValue ? null : (minX, maxX, minY, maxY);
    }

    /// <summary>Draws the border of every cell of the current sub-board.</summary>
    public void SetOutLine()
    {
        for (var i = 0; i < m_boardSizeV; i++)
            for (var j = 0; j < m_boardSizeH; j++)
                SetOutLineEachTile(i, j);
    }

    /// <summary>Draws one cell's border: a playable cell its outer edges and outer corners, a hole or wall the inner
    /// corners where two playable neighbours meet.</summary>
    public void SetOutLineEachTile(int i, int j)
    {
        if (i < 0 || j < 0 || j >= m_boardSizeH || i >= m_boardSizeV || m_tiles[i][j] is not { } tile) return;
        tile.ResetOutLine();
        var look = ObjectManager.Instance;
        var playable = IsPlayable(j, i);
        Span<bool> marked = stackalloc bool[4];
        var edges = new Node?[4];
        for (var k = 0; k < 4; k++)
        {
            var d = PosChecker.s_checkCross[k];
            var nx = j + (int)d.X;
            var ny = i + (int)d.Y;
            var inside = InBoard(nx, ny);
            if (playable)
            {
                if (inside && IsPlayable(nx, ny)) continue;
                marked[k] = true;
                var scale = new Vector2(OutlineEdgeScale * Math.Abs(d.Y) + 1, OutlineEdgeScale * Math.Abs(d.X) + 1);
                edges[k] = tile.SetOutline(d * OutlineOffset, scale, SpriteAt(look?.m_spriteOutline, k), 1);
            }
            else if (inside && IsPlayable(nx, ny)) marked[k] = true;
        }
        // Corners (up, right), (up, left), (down, right), (down, left) as directions of the neighbour table.
        ReadOnlySpan<(int Vertical, int Horizontal)> corners = [(0, 2), (0, 3), (1, 2), (1, 3)];
        for (var c = 0; c < 4; c++)
        {
            var (vk, hk) = corners[c];
            if (!marked[vk] || !marked[hk]) continue;
            float sy = vk == 1 ? -1 : 1, sx = hk == 3 ? -1 : 1;
            if (edges[vk] is { } vertical)
            {
                var t = vertical.Transform;
                t.LocalScale = t.LocalScale with { X = t.LocalScale.X - OutlineCornerTrim };
                t.LocalPosition = t.LocalPosition with { X = t.LocalPosition.X - OutlineCornerShift * sx };
            }
            if (edges[hk] is { } horizontal)
            {
                var t = horizontal.Transform;
                t.LocalScale = t.LocalScale with { Y = t.LocalScale.Y - OutlineCornerTrim };
                t.LocalPosition = t.LocalPosition with { Y = t.LocalPosition.Y - OutlineCornerShift * sy };
            }
            var sprite = playable ? SpriteAt(look?.m_spriteOutEdge, c) : SpriteAt(look?.m_spriteInEdge, c);
            tile.SetOutline(new Vector2(OutlineOffset * sx, OutlineOffset * sy), Vector2.One, sprite, playable ? 2 : 3);
        }
    }

    private bool IsPlayable(int x, int y) => m_tiles[y][x] is { m_isActive: true, m_isPassable: true };

    private bool InBoard(int x, int y) => x >= 0 && x < m_boardSizeH && y >= 0 && y < m_boardSizeV;

    private static Sprite? SpriteAt(IReadOnlyList<Sprite?>? sprites, int index) =>
        sprites != null && index < sprites.Count ? sprites[index] : null;

    private T?[][] NewGrid<T>() where T : class
    {
        var grid = new T?[m_boardSizeV][];
        for (var y = 0; y < m_boardSizeV; y++) grid[y] = new T?[m_boardSizeH];
        return grid;
    }

    private static bool IsHudActive(GameUi? hud) => hud.Exists() && hud!.m_isActive;

    /// <summary>Switches the touch collider of a cell or piece.</summary>
    private static void SetCollider(Node node, bool on)
    {
        if (node.Get<Collider>() is { } collider) collider.Enabled = on;
    }
}
