/*
 * Turns a level text into level rules and sub-boards, and turns them back into text. LoadData has
 * the text checked first, then resets the board, applies the rules, builds tiles for the
 * sub-boards and fills them cell by cell through ApplyMap and ApplyCell. SaveData runs the other
 * way, collecting the rules and one grid per sub-board through WriteMap and WriteCell. Both
 * directions share the rules in Static. Cells are placed through the current sub-board, so
 * SetMapData has to select it before ApplyCell runs.
 */
namespace Jellimo.Game;

/// <summary>The shared level string to the board and back. A level text is checked whole before the board is
/// touched; a refused one leaves the board as it was and says why in <see cref="LastLoadError"/>.</summary>
public partial class PuzzleManager
{
    /// <summary>Why the last level text was refused; null when it was read.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>The catalogues as the level file sees them: entries by id and hit points, first match.</summary>
    public CatalogueView Catalogue => new(m_baseTileObstacles, m_tileObstacles, m_midTileObstacles, m_blockObstacles);

    /// <summary>Reads <c>s_saveMapData</c> of <see cref="Static"/> into the level rules and the sub-boards. False when
    /// the text was refused; the board is then left untouched.</summary>
    public bool LoadData()
    {
        var state = Static.Instance;
        var catalogue = Catalogue;
        var result = LevelFile.Read(state.s_saveMapData, catalogue, m_mapObjects.Length, m_boardSizeV, m_boardSizeH);
        if (result.IsRefused)
        {
            LastLoadError = result.Error;
            Log.Error($"level refused: {result.Error}");
            return false;
        }
        LastLoadError = null;
        // Comes only after the refusal check, so a refused text leaves the current board standing.
        Reset();
        // A text that is accepted but holds no level still counts as read: the board stays as
        // Reset left it, and neither the selection nor the map name is changed here.
        if (result.Level is not { } level) return true;
        ApplyRules(level);
        var rules = state.s_missionSetting;
        // Tiles must exist before any cell is applied, because ApplyCell uses the tile of its cell
        // without a null check. The count was set just before by ApplyRules.
        for (var i = 0; i < rules.m_mapCount; i++) SetTiles(i);
        for (var i = 0; i < level.MapData.Count; i++) ApplyMap(i, level.MapData[i], catalogue);
        state.s_selectedMapIndex = 0;
        SetCanvasEditor(false);
        // ApplyMap leaves the last sub-board current, so the first is selected again to match
        // s_selectedMapIndex.
        SetMapData(0);
        state.s_loadMapName = state.s_loadMapNameTemp;
        return true;
    }

    /// <summary>
    /// Map count, move count, ratios and scores missing from the level keep the value they already
    /// have; only a missing block count falls back to a default. Scores beyond the length of the
    /// rules' list are dropped.
    /// </summary>
    private void ApplyRules(LevelData level)
    {
        var rules = Static.Instance.s_missionSetting;
        if (level.MapCount is { } maps) rules.m_mapCount = maps;
        rules.SetBlockTypeCount(level.BlockCount ?? LevelData.DefaultBlockCount);
        if (level.MoveCount is { } moves) rules.m_limitMoveCount = moves;
        // Needs the block count set above, since the editor's piece toggles are given that number.
        if (ActiveEditor is { } editor)
        {
            editor.InitMissionDatas(m_mapObjects.Length);
            editor.SetNormalBlockToggle(rules.m_blockTypeCount, 0, false);
        }
        if (level.BlockRatio is { } ratios)
            for (var k = 0; k < ratios.Length; k++) rules.SetBlockRatio(k, ratios[k]);
        if (level.Scores is { } scores)
            for (var k = 0; k < scores.Length && k < rules.m_scores.Count; k++) rules.m_scores[k] = scores[k];
    }

    private void ApplyMap(int i, LevelMap map, CatalogueView catalogue)
    {
        var rules = Static.Instance.s_missionSetting;
        if (ActiveEditor is { } editor)
        {
            editor.ResetObstacleToggles();
            editor.SetNormalBlockToggle(rules.m_blockTypeCount, i, false);
        }
        SetMapData(i);
        // ApplyCell consults these records to skip base layers, so those of the previous sub-board
        // must not carry over.
        m_baseTileChecker.Clear();
        // Ids and sprites stay parallel: a goal without an icon still adds a null, because
        // GoalIconOnSelectedBoard uses the index of the id to find its sprite.
        foreach (var id in map.Ids)
        {
            rules.m_missionIds[i].Add(id);
            rules.m_missionSprites[i].Add(GoalIcon(id));
        }
        rules.m_missionQuantities[i].AddRange(map.Counts);
        rules.m_missionMakeCounts[i].AddRange(map.Makes);
        for (var y = 0; y < map.Cells.Count; y++)
            for (var x = 0; x < map.Cells[y].Count; x++)
                if (map.Cells[y][x] is { } entry) ApplyCell(i, new Vector2(x, y), entry, catalogue);
        foreach (var row in m_tiles)
            foreach (var tile in row)
                if (tile is { m_obstacle: { m_isInit: true, m_isBelt: true } }) ChangeCornerBelt(tile);
    }


    /// <summary>One cell entry, in the order piece, cell kind, base layer, marker, obstacle on the tile: each goal
    /// registration then finds the layer just placed.</summary>
    private void ApplyCell(int i, Vector2 cell, CellEntry entry, CatalogueView catalogue)
    {
        // With no obstacle on the piece, the decoded piece is placed alone. With one, its id and
        // hit points must match a catalogue entry; if they don't, the cell gets no piece at all,
        // even when one was decoded.
        var piece = entry.DecodePiece(catalogue);
        if (!entry.HasBlockObstacle)
        {
            if (piece.HasPiece) SetBlock(piece.Colour, piece.Kind, cell, i);
        }
        else if (catalogue.IndexOfBlock(entry.BlockObstacleId, entry.BlockObstacleHp) is var index and >= 0)
        {
            if (m_blockObstacles[index].m_isBigBlock)
            {
                // A cell that already holds a piece is passed over, so a big block is not placed
                // on top of one.
                if (m_blocks[(int)cell.Y][(int)cell.X] == null) SetBigBlockWithDelete(index, cell, i);
            }
            else SetBlockObs(piece.Colour, piece.Kind, cell, index, i);
        }
        var tile = m_tiles[(int)cell.Y][(int)cell.X]!;
        tile.m_tileType = (TileType)entry.TileType;
        tile.m_gravityType = (GravityType)entry.Gravity;
        tile.SetActiveCell(entry.Active != 0);
        if (ActiveEditor != null) tile.ShowDirection();
        else if (IsHudActive(m_canvasGame)) tile.HideDirection();
        // The base is skipped when the tile's m_findNum is already among the checker's records:
        // with m_findNum 3 and a record whose m_baseNum is 3, nothing is placed. A negative
        // m_findNum never blocks it.
        if (entry.HasBase && !(tile.m_findNum >= 0 && m_baseTileChecker.Any(r => r.m_baseNum == tile.m_findNum)) &&
            catalogue.IndexOfBase(entry.BaseId, entry.BaseHp) is var baseIndex and >= 0)
            SetBaseTileWithDelete(baseIndex, cell, i);
        if (entry.HasMid && catalogue.IndexOfMid(entry.MidId, entry.MidHp) is var midIndex and >= 0)
        {
            // The first callback registers the marker as a goal. SetObstacleTileToggle looks at
            // the obstacle on the tile before the marker, so the marker has to be registered
            // before that obstacle is set below.
            tile.SetMidObstacle(m_midTileObstacles[midIndex], m_midTileObsObjc, m_portals[i],
                _ => SetObstacleTileToggle(cell, i), _ => { });
            if (entry.PortalNum >= 0 && tile.m_midObstacle.m_isInit) tile.m_midObstacle.m_portalNum = entry.PortalNum;
        }
        if (entry.HasTileObstacle)
        {
            // A pair that names no entry is the hole toggle.
            var tileIndex = catalogue.IndexOfTile(entry.TileObstacleId, entry.TileObstacleHp);
            tile.SetObstacle(tileIndex >= 0 ? m_tileObstacles[tileIndex] : null, m_tileObsObjc,
                _ => SetObstacleTileToggle(cell, i), _ => { }, false);
        }
    }

    /// <summary>The icon of a goal as the level reader gives it: an obstacle's goal icon, the line, bomb and score
    /// icons, or the colour's picture.</summary>
    private Sprite? GoalIcon(int id)
    {
        var look = ObjectManager.Instance;
        // Ids fall into three ranges: 100 and up come from the catalogue, 11 to 99 match only the
        // line, bomb or score id, and the rest name a colour, so 3 gives "block_3". The catalogue
        // range needs no ObjectManager, hence its place before the null check.
        if (id >= 100) return CatalogueGoalIcon(id);
        if (look == null) return null;
        if (id > 10)
            return id == look.m_obsLineId ? look.m_spriteObsLine : id == look.m_obsBombId ? look.m_spriteObsBomb
                : id == look.m_obsScoreId ? look.m_spriteObsScore : null;
        return look.m_dictSprites.GetValueOrDefault($"block_{id}");
    }

    /// <summary>Writes the level rules and every sub-board into <c>s_saveMapData</c> of <see cref="Static"/>.</summary>
    public void SaveData()
    {
        // Runs before the rules are copied, so that goal changes the editor makes in them reach
        // the saved text.
        ActiveEditor?.SetVaildMission();
        var state = Static.Instance;
        foreach (var index in state.s_selectedMapIds) SetMapData(index);
        var rules = state.s_missionSetting;
        var level = new LevelData
        {
            MapCount = rules.m_mapCount,
            BlockCount = rules.m_blockTypeCount,
            MoveCount = rules.m_limitMoveCount,
            Scores = [.. rules.m_scores],
            BlockRatio = [.. rules.m_blockRatio],
        };
        for (var i = 0; i < rules.m_mapCount; i++) level.MapData.Add(WriteMap(i));
        state.s_saveMapData = LevelFile.Write(level);
    }

    private LevelMap WriteMap(int i)
    {
        var rules = Static.Instance.s_missionSetting;
        var map = new LevelMap();
        if (i < rules.m_missionIds.Count)
        {
            map.Ids.AddRange(rules.m_missionIds[i]);
            map.Counts.AddRange(rules.m_missionQuantities[i]);
            map.Makes.AddRange(rules.m_missionMakeCounts[i]);
        }
        // A sub-board outside s_selectedMapIds is written as a full-size grid of nulls without
        // touching its tiles or blocks; ApplyMap skips null cells when reading.
        var built = Static.Instance.s_selectedMapIds.Contains(i);
        for (var y = 0; y < m_boardSizeV; y++)
        {
            var row = new List<CellEntry?>(m_boardSizeH);
            for (var x = 0; x < m_boardSizeH; x++)
                row.Add(built ? WriteCell(m_mapTiles[i][y][x], m_mapBlocks[i][y][x]) : null);
            map.Cells.Add(row);
        }
        return map;
    }

    private static CellEntry WriteCell(Tile? tile, Block? block)
    {
        // Starts as a cell without piece or piece obstacle, so an empty cell still yields an
        // entry, and a missing tile returns one with the piece part only.
        var entry = new CellEntry { PieceCode = CellEntry.NoPiece, BlockObstacleId = -1 };
        if (block != null)
        {
            entry.PieceCode = CellEntry.EncodePiece(block.m_blockIndex, block.m_blockType);
            if (block.m_obstacle.m_isInit)
            {
                entry.BlockObstacleId = block.m_obstacle.m_obstacleId;
                entry.BlockObstacleHp = block.StoredObstacleHp();
            }
        }
        if (tile == null) return entry;
        entry.TileType = (int)tile.m_tileType;
        entry.Gravity = (int)tile.m_gravityType;
        entry.Active = tile.m_isActive ? 1 : 0;
        // Id and hit points are saved together because ApplyCell looks layers up by the pair.
        if (tile.m_baseObstacle.m_isInit)
            (entry.BaseId, entry.BaseHp) = (tile.m_baseObstacle.m_obstacleId, tile.m_baseObstacle.m_obstacleHp);
        if (tile.m_midObstacle.m_isInit)
        {
            (entry.MidId, entry.MidHp) = (tile.m_midObstacle.m_obstacleId, tile.m_midObstacle.m_obstacleHp);
            entry.PortalNum = tile.m_midObstacle.m_portalNum;
        }
        if (tile.m_obstacle.m_isInit)
            (entry.TileObstacleId, entry.TileObstacleHp) = (tile.m_obstacle.m_obstacleId, tile.m_obstacle.m_obstacleHp);
        return entry;
    }
}
