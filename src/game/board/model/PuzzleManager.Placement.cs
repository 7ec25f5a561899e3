namespace Jellimo.Game;

/// <summary>Putting pieces and multi-cell shapes on the current sub-board and registering them as goals of a
/// sub-board. The two shape builders are toggles: a shape that overlaps one of its kind removes it instead.</summary>
public partial class PuzzleManager
{
    /// <summary>A piece of a colour and kind, without an obstacle.</summary>
    public void SetBlock(int sColorIndex, BlockType sBlockType, Vector2 pos, int mapIndex)
    {
        var block = PlaceNewBlock(sColorIndex, pos);
        ApplyKind(block, sColorIndex, sBlockType);
        SetCollider(block.Node, false);
        SetObstacleBlockToggle(pos, mapIndex);
    }

    /// <summary>A piece that carries the block-obstacle entry <paramref name="findIndex"/>. A colour of 0 or below
    /// draws a random colour; a special kind survives only under an overlay obstacle.</summary>
    public void SetBlockObs(int sColorIndex, BlockType sBlockType, Vector2 pos, int findIndex, int mapIndex)
    {
        if (findIndex < 0 || findIndex >= m_blockObstacles.Count) return;
        var random = Rng.Game.Range(0, Static.Instance.s_missionSetting.m_blockTypeCount);
        if (sColorIndex <= 0) sColorIndex = random;
        var block = PlaceNewBlock(sColorIndex, pos);
        var entry = m_blockObstacles[findIndex];
        if (sBlockType != BlockType.None && entry.m_isOverImage) ApplyKind(block, sColorIndex, sBlockType);
        block.SetObstacle(entry, m_blockObsObjc, true, null);
        SetCollider(block.Node, false);
        SetObstacleBlockToggle(pos, mapIndex);
    }

    private Block PlaceNewBlock(int colour, Vector2 pos)
    {
        var block = MakeNewBlock(pos, pos, colour, 0, false);
        m_blocks[(int)pos.Y][(int)pos.X] = block;
        return block;
    }

    /// <summary>An escape piece wears the look of the goal entry whose id is its colour, when that entry has pictures.</summary>
    private void ShowEscapeLook(Block block, int colour)
    {
        if (m_blockObstacles.FirstOrDefault(o => o.m_obstacleId == colour) is { m_sprites.Count: > 0 } entry)
            block.ChangeGoalBlock(entry.m_sprites[^1], entry.m_isEscapeAnyWhere);
    }

    private void ApplyKind(Block block, int colour, BlockType kind)
    {
        if (kind == BlockType.Escape)
        {
            block.m_blockType = BlockType.Escape;
            ShowEscapeLook(block, colour);
        }
        else if (kind != BlockType.None)
        {
            block.m_blockType = kind;
            block.ChangeItemImage(false, null);
        }
    }

    /// <summary>Places the multi-cell floor of base entry <paramref name="findBaseIndex"/> with its main cell at
    /// <paramref name="tile"/>, or removes the floors it overlaps. A shape that leaves the board does nothing.</summary>
    public void SetBaseTileWithDelete(int findBaseIndex, Vector2 tile, int mapIndex)
    {
        if (findBaseIndex < 0 || findBaseIndex >= m_baseTileObstacles.Count) return;
        var entry = m_baseTileObstacles[findBaseIndex];
        if (!ScanShape(entry.m_findPos, tile, c => m_tiles[(int)c.Y][(int)c.X] is { } t && t.m_baseObstacle.m_isInit &&
                t.m_baseObstacle.m_isFind ? t.m_findNum : null, out var overlapped)) return;
        if (overlapped.Count == 0) PlaceFloor(entry, tile, mapIndex);
        else RemoveShapes(overlapped, m_baseTileChecker, ref m_findTileNum, f => RemoveFloor(f, entry, mapIndex),
            c => m_tiles[(int)c.Y][(int)c.X]!.m_findNum, (c, n) => m_tiles[(int)c.Y][(int)c.X]!.m_findNum = n);
    }

    private void PlaceFloor(TileObstacle entry, Vector2 main, int mapIndex)
    {
        var shape = entry.m_findPos;
        if (shape.Count == 0) return;
        var n = m_findTileNum;
        for (var k = 1; k < shape.Count; k++)
        {
            var c = main + shape[k];
            var cell = m_tiles[(int)c.Y][(int)c.X]!;
            cell.m_findNum = n;
            cell.SetBaseObstacle(entry, m_baseTileObsObjc, false, null, null, null);
            m_baseTileChecker.Add(new BaseTile(n, c));
        }
        m_baseTileChecker.Add(new BaseTile(n, main));
        var records = m_baseTileChecker.Where(r => r.m_baseNum == n).ToList();
        var mainTile = m_tiles[(int)main.Y][(int)main.X]!;
        mainTile.m_findNum = n;
        mainTile.SetBaseObstacle(entry, m_baseTileObsObjc, true, records,
            _ => SetObstacleTileToggle(main, mapIndex),
            id => RemoveObstacle(mainTile.m_baseObstacle, id));
        m_findTileNum = n + 1;
    }

    private void RemoveFloor(int f, TileObstacle entry, int mapIndex)
    {
        foreach (var record in m_baseTileChecker.Where(r => r.m_baseNum == f).ToList())
        {
            var c = record.m_pos;
            var cell = m_tiles[(int)c.Y][(int)c.X]!;
            cell.m_findNum = -1;
            var registered = IsRegistered(cell.m_baseObstacle, mapIndex);
            cell.SetBaseObstacle(entry, m_baseTileObsObjc, false, null,
                _ => { if (registered) SetObstacleTileToggle(c, mapIndex); },
                id => { if (registered) RemoveObstacle(cell.m_baseObstacle, id); });
        }
    }

    /// <summary>Places the big piece of block entry <paramref name="bigBlockIndex"/> with its main cell at
    /// <paramref name="pos"/>, or removes the big pieces it overlaps. Its pieces take the editor's chosen colour.</summary>
    public void SetBigBlockWithDelete(int bigBlockIndex, Vector2 pos, int mapIndex)
    {
        if (bigBlockIndex < 0 || bigBlockIndex >= m_blockObstacles.Count) return;
        var entry = m_blockObstacles[bigBlockIndex];
        if (!ScanShape(entry.m_blockPos, pos, c => m_blocks[(int)c.Y][(int)c.X] is { } b && b.m_obstacle.m_isInit &&
                b.m_obstacle.m_isBigBlock && b.m_bigBlockNum >= 0 ? b.m_bigBlockNum : null, out var overlapped)) return;
        if (overlapped.Count == 0) PlaceBigBlock(entry, pos, mapIndex);
        else
        {
            // The removed piece leaves the goal lists of its sub-board, from whichever of its cells it was touched.
            DeregisterBigBlock(entry, overlapped, mapIndex);
            RemoveShapes(overlapped, m_bigBlockChecker, ref m_bigBlockNum, RemoveBigBlock,
                c => m_blocks[(int)c.Y][(int)c.X]?.m_bigBlockNum ?? -1,
                (c, n) => { if (m_blocks[(int)c.Y][(int)c.X] is { } b) b.m_bigBlockNum = n; });
        }
    }

    private void PlaceBigBlock(BlockObstacle entry, Vector2 main, int mapIndex)
    {
        var shape = entry.m_blockPos;
        if (shape.Count == 0) return;
        var n = m_bigBlockNum;
        var colour = Static.Instance.s_selectedBlockIndex;
        var mainBlock = ReplaceWithNewBlock(colour, main);
        for (var k = 1; k < shape.Count; k++)
        {
            var c = main + shape[k];
            var part = ReplaceWithNewBlock(colour, c);
            part.m_bigBlockNum = n;
            part.SetObstacle(entry, m_blockObsObjc, false, null);
            m_bigBlockChecker.Add(new BaseTile(n, c));
            SetCollider(part.Node, false);
        }
        m_bigBlockChecker.Add(new BaseTile(n, main));
        var records = m_bigBlockChecker.Where(r => r.m_baseNum == n).ToList();
        mainBlock.m_bigBlockNum = n;
        mainBlock.SetObstacle(entry, m_blockObsObjc, true, records);
        SetCollider(mainBlock.Node, false);
        SetObstacleBlockToggle(main, mapIndex);
        m_bigBlockNum = n + 1;
    }

    /// <summary>A new piece in a slot; a piece that stood there is destroyed, since nothing else holds it.</summary>
    private Block ReplaceWithNewBlock(int colour, Vector2 cell)
    {
        if (m_blocks[(int)cell.Y][(int)cell.X] is { } old)
        {
            old.Reset();
            Node.DestroyNow(old.Node);
        }
        return PlaceNewBlock(colour, cell);
    }

    private void DeregisterBigBlock(BlockObstacle entry, List<int> numbers, int mapIndex)
    {
        foreach (var f in numbers)
            foreach (var record in m_bigBlockChecker.Where(r => r.m_baseNum == f))
                if (m_blocks[(int)record.m_pos.Y][(int)record.m_pos.X] is { } piece &&
                    IsRegistered(piece.m_obstacle, mapIndex))
                {
                    piece.m_obstacle.m_isInit = false;
                    RemoveObstacleOn(mapIndex, piece.m_obstacle, entry.m_obstacleId);
                }
    }

    private void RemoveBigBlock(int f)
    {
        foreach (var record in m_bigBlockChecker.Where(r => r.m_baseNum == f))
        {
            var c = record.m_pos;
            if (m_blocks[(int)c.Y][(int)c.X] is not { } piece) continue;
            piece.m_bigBlockNum = -1;
            Node.DestroyNow(piece.Node);
            m_blocks[(int)c.Y][(int)c.X] = null;
        }
    }

    /// <summary>Walks a shape from its main cell: false when a cell leaves the board; otherwise the shape numbers that
    /// its cells overlap, each once, in the order met.</summary>
    private bool ScanShape(List<Vector2> shape, Vector2 main, Func<Vector2, int?> numberAt, out List<int> overlapped)
    {
        overlapped = [];
        foreach (var o in shape)
        {
            var c = main + o;
            if (!IsInside(c.X, c.Y)) return false;
            if (numberAt(c) is { } n && !overlapped.Contains(n)) overlapped.Add(n);
        }
        return true;
    }

    /// <summary>Removes overlapped shapes one after another and closes the gaps in their numbering.</summary>
    private static void RemoveShapes(List<int> numbers, List<BaseTile> checker, ref int counter, Action<int> remove,
        Func<Vector2, int> numberOf, Action<Vector2, int> setNumber)
    {
        var pending = new List<int>(numbers);
        for (var i = 0; i < pending.Count; i++)
        {
            var f = pending[i];
            remove(f);
            checker.RemoveAll(r => r.m_baseNum == f);
            counter--;
            foreach (var r in checker)
            {
                if (r.m_baseNum <= f) continue;
                r.m_baseNum--;
                if (numberOf(r.m_pos) > f) setNumber(r.m_pos, numberOf(r.m_pos) - 1);
            }
            for (var k = i + 1; k < pending.Count; k++)
                if (pending[k] > f) pending[k]--;
        }
    }
}
