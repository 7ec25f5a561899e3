using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Level texts read onto the real board and written back.</summary>
public sealed class BoardLevelTests : FoundationFixture
{
    private readonly PuzzleManager _board;

    public BoardLevelTests()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        _board = PuzzleManager._instance!;
        Frames(2);
    }

    [Fact]
    public void A_level_of_four_sub_boards_that_uses_every_catalogue_entry_is_written_back_equal()
    {
        var text = LevelFile.Write(EveryEntryLevel());
        Static.Instance.s_saveMapData = text;
        Assert.True(_board.LoadData(), _board.LastLoadError);
        _board.SaveData();
        Assert.Equal(text, Static.Instance.s_saveMapData);
        var rules = Static.Instance.s_missionSetting;
        Assert.Equal(4, rules.m_mapCount);
        Assert.Equal(rules.m_missionIds[3].Count, rules.m_missionSprites[3].Count);
    }

    [Fact]
    public void A_refused_level_leaves_the_board_as_it_was()
    {
        Static.Instance.s_saveMapData = LevelFile.Write(EveryEntryLevel());
        Assert.True(_board.LoadData());
        var before = Static.Instance.s_saveMapData;
        var nodes = Engine.NodeCount;
        Static.Instance.s_saveMapData = """{"mapCount":2,"mapData":[{"m_id":[1],"m_ct":[3],"m_mk":[0,0]}]}""";
        Assert.False(_board.LoadData());
        Assert.Contains("sub-board 0", _board.LastLoadError);
        Assert.Equal(nodes, Engine.NodeCount);
        _board.SaveData();
        Assert.Equal(before, Static.Instance.s_saveMapData);
    }

    [Fact]
    public void Borders_close_around_holes_and_walls()
    {
        var level = PlainLevel();
        var cells = level.MapData[0].Cells;
        cells[4][4]!.Active = 0;                                    // a hole in the middle
        cells[4][6]!.TileObstacleId = 200;                          // a wall
        cells[4][6]!.TileObstacleHp = 1;
        cells[4][6]!.PieceCode = CellEntry.NoPiece;
        cells[4][4]!.PieceCode = CellEntry.NoPiece;
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        Assert.True(_board.LoadData());
        _board.SetOutLine();
        // Cells beside the hole and the wall draw the edges that face them.
        Assert.Single(_board.m_tiles[4][3]!.m_outline);
        Assert.Equal(2, _board.m_tiles[4][5]!.m_outline.Count); // between the hole and the wall
        Assert.Single(_board.m_tiles[4][7]!.m_outline);
        // A hole or wall with playable cells all round draws the four inner corners only.
        Assert.Equal(4, _board.m_tiles[4][4]!.m_outline.Count);
        Assert.Equal(4, _board.m_tiles[4][6]!.m_outline.Count);
        // A corner cell of the board draws two edges and its outer corner.
        Assert.Equal(3, _board.m_tiles[0][0]!.m_outline.Count);
    }

    [Theory]
    [InlineData(8, 0, -3.5f)]
    [InlineData(8, 7, 3.5f)]
    [InlineData(9, 4, 0f)]
    public void Cells_are_centred_on_their_holder(int columns, int column, float x)
    {
        _board.m_boardSizeH = columns;
        _board.m_viewSize = 1;
        Assert.Equal(x, _board.ExchangePos(new Vector2(column, 0)).X);
    }

    /// <summary>One colour everywhere, spawn cells on top and exit cells at the bottom.</summary>
    private static LevelData PlainLevel(int maps = 1)
    {
        var level = new LevelData
        {
            MapCount = maps,
            BlockCount = 5,
            MoveCount = 25,
            Scores = [500, 4000, 9000],
            BlockRatio = [100, 100, 100, 80, 60]
        };
        for (var m = 0; m < maps; m++)
        {
            var map = new LevelMap();
            map.Ids.Add(1);
            map.Counts.Add(20);
            map.Makes.Add(0);
            for (var y = 0; y < BoardScene.Rows; y++)
            {
                var row = new List<CellEntry?>();
                for (var x = 0; x < BoardScene.Columns; x++)
                    row.Add(new CellEntry
                    {
                        PieceCode = 1 + (x + y) % 4,
                        TileType = y == BoardScene.Rows - 1 ? 1 : y == 0 ? 2 : 0,
                        Gravity = m == 2 && x < 3 ? 2 : 0,
                    });
                map.Cells.Add(row);
            }
            level.MapData.Add(map);
        }
        return level;
    }

    /// <summary>Every entry of the four catalogues on one of four sub-boards: pieces' obstacles on the first two,
    /// floors on the second, the layers on the tile on the third, markers on the fourth.</summary>
    private LevelData EveryEntryLevel()
    {
        var level = PlainLevel(4);
        var used = new bool[4, BoardScene.Rows, BoardScene.Columns];
        CellEntry Next(int map, Func<int, int, bool> fits)
        {
            for (var y = 0; y < BoardScene.Rows; y++)
                for (var x = 0; x < BoardScene.Columns; x++)
                    if (!used[map, y, x] && fits(x, y))
                    {
                        used[map, y, x] = true;
                        return level.MapData[map].Cells[y][x]!;
                    }
            throw new InvalidOperationException("sub-board full");
        }
        var pieceMap = 0;
        foreach (var o in _board.m_blockObstacles)
        {
            if (o.m_isBigBlock) continue;
            var cell = Next(pieceMap, (_, y) => y is > 0 and < BoardScene.Rows - 1);
            pieceMap = 1 - pieceMap;
            if (o.m_isGoalBlock || o.m_isEscapeBlock)
            {
                // A goal piece is its id, carrying no obstacle.
                cell.PieceCode = o.m_obstacleId;
                continue;
            }
            (cell.BlockObstacleId, cell.BlockObstacleHp) = (o.m_obstacleId, o.m_obstacleHp);
            // Under a picture obstacle the piece shows no colour of its own; under an overlay it keeps its colour.
            cell.PieceCode = o.m_isOverImage ? 2 : CellEntry.NoPiece;
        }
        PlaceShapes(level.MapData[1], _board.m_blockObstacles.Where(o => o.m_isBigBlock).Select(o => (o.m_blockPos, o.m_obstacleId,
            o.m_obstacleHp, false)).Concat(_board.m_baseTileObstacles.Select(o => (o.m_findPos, o.m_obstacleId, o.m_obstacleHp, true))));
        foreach (var o in _board.m_tileObstacles)
        {
            var cell = Next(2, (_, y) => y is > 0 and < BoardScene.Rows - 1);
            (cell.TileObstacleId, cell.TileObstacleHp) = (o.m_obstacleId, o.m_obstacleHp);
            if (o.m_isFixed) cell.PieceCode = CellEntry.NoPiece;
        }
        var portal = 0;
        foreach (var o in _board.m_midTileObstacles)
        {
            var top = o.m_isEscapeStart || o.m_isCollectStart;
            var cell = Next(3, (_, y) => top ? y == BoardScene.Rows - 1 : o.m_isGoal ? y == 0 : y is > 0 and < BoardScene.Rows - 1);
            (cell.MidId, cell.MidHp) = (o.m_obstacleId, o.m_obstacleHp);
            cell.PortalNum = o.m_isPortalStart || o.m_isPortalEnd ? portal : -1;
            if (o.m_isPortalEnd) portal++;
        }
        level.MapData[3].Ids.AddRange([300, 52]);
        level.MapData[3].Counts.AddRange([4, 1000]);
        level.MapData[3].Makes.AddRange([0, 0]);
        return level;
    }

    /// <summary>Multi-cell shapes from the bottom row up, left to right, each on cells of its own.</summary>
    private static void PlaceShapes(LevelMap map, IEnumerable<(List<Vector2> Shape, int Id, int Hp, bool Floor)> shapes)
    {
        var used = new bool[BoardScene.Rows, BoardScene.Columns];
        foreach (var (shape, id, hp, floor) in shapes)
        {
            var placed = false;
            for (var y = 0; y < BoardScene.Rows && !placed; y++)
                for (var x = 0; x < BoardScene.Columns && !placed; x++)
                {
                    var cells = shape.Select(o => (X: x + (int)o.X, Y: y + (int)o.Y)).ToList();
                    if (cells.Any(c => c.X >= BoardScene.Columns || c.Y >= BoardScene.Rows || used[c.Y, c.X])) continue;
                    foreach (var c in cells)
                    {
                        used[c.Y, c.X] = true;
                        var cell = map.Cells[c.Y][c.X]!;
                        if (floor) (cell.BaseId, cell.BaseHp) = (id, hp);
                        else (cell.PieceCode, cell.BlockObstacleId, cell.BlockObstacleHp) = (CellEntry.NoPiece, id, hp);
                    }
                    placed = true;
                }
            if (!placed) throw new InvalidOperationException($"no room for shape {id}/{hp}");
        }
    }
}
