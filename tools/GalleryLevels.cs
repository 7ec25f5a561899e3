/*
 * Builds the level texts and level data that the gallery loads onto its boards. Level and Mixed
 * lay out complete sub-boards with default cells; Level then passes each one to a callback that
 * cuts holes or places obstacles, while EveryEntry edits a finished Mixed level. Obstacle ids, hit
 * points, flags and shapes come from one catalogue that is filled on first use and then only read.
 * Cells are indexed by row first, as Cells[y][x], with row 0 at the bottom.
 */
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Level texts for the gallery's boards, built from the obstacle catalogue.</summary>
public static class GalleryLevels
{
    /// <summary>
    /// Level uses this for rows and columns alike, so its boards are square. The fixed coordinates
    /// below reach 8 and need at least nine of each.
    /// </summary>
    private const int Size = BoardScene.Rows;

    /// <summary>
    /// Filled once, when a level first needs it, and shared from then on. Both lookups handed to
    /// Fill return null, since a level text needs only the entries' numbers, flags and shapes.
    /// </summary>
    private static readonly Lazy<PuzzleManager> s_catalogue = new(() =>
    {
        var board = new PuzzleManager();
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        return board;
    });

    /// <summary>
    /// The callback changes nothing, so the board keeps Level's defaults, with piece code -1 in
    /// each cell.
    /// </summary>
    public static string Plain() => LevelFile.Write(Level(1, (_, _) => { }));

    /// <summary>Holes and walls in a pattern, so that the border can be judged.</summary>
    public static string HolesAndWalls() => LevelFile.Write(Level(1, (map, _) =>
    {
        // The pairs are (x, y) although the cells are indexed row first. The first three holes cut
        // a stepped corner, the next two take single corners, and the last three form an L inside
        // the board.
        foreach (var (x, y) in new[] { (0, 8), (1, 8), (0, 7), (8, 8), (8, 0), (4, 4), (3, 4), (4, 3) })
            Hole(map.Cells[y][x]!);
        // A wall, unlike a hole, leaves the cell's Active value alone; it adds a tile obstacle and
        // takes the piece away.
        foreach (var (x, y) in new[] { (2, 2), (6, 6), (6, 2) })
        {
            var cell = map.Cells[y][x]!;
            (cell.TileObstacleId, cell.TileObstacleHp, cell.PieceCode) = (200, 1, CellEntry.NoPiece);
        }
    }));

    /// <summary>Four sub-boards, each with its own outline.</summary>
    public static string FourBoards() => LevelFile.Write(Level(4, (map, i) =>
    {
        // Sub-board 0 stays whole. Sub-board 1 loses the diagonals where x + y is a multiple of 7,
        // sub-board 2 keeps a diamond around (4, 4), so (0, 3) at distance 5 stays and (0, 2) at 6
        // goes, and sub-board 3 loses single cells four apart.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                if ((i == 1 && (x + y) % 7 == 0) || (i == 2 && Math.Abs(x - 4) + Math.Abs(y - 4) > 5) || (i == 3 && x % 4 == 0 && y % 4 == 0))
                    Hole(map.Cells[y][x]!);
    }));

    /// <summary>One board per obstacle id: every hit point of it on a few cells, or its shapes side by side.</summary>
    public static IEnumerable<(int Id, string Level)> PerObstacle()
    {
        var c = s_catalogue.Value;
        // An id has an entry for each of its hit points and may stand in several catalogues, so
        // Distinct leaves one board per id; Place then gathers all the entries of that id again.
        var ids = c.m_baseTileObstacles.Select(o => o.m_obstacleId).Concat(c.m_tileObstacles.Select(o => o.m_obstacleId))
            .Concat(c.m_midTileObstacles.Select(o => o.m_obstacleId)).Concat(c.m_blockObstacles.Select(o => o.m_obstacleId))
            .Distinct();
        foreach (var id in ids) yield return (id, LevelFile.Write(Level(1, (map, _) => Place(map, id))));
    }

    /// <summary>
    /// Fills one sub-board with the entries of this id, going through the four catalogues in turn.
    /// Runs as Level's callback, so the default cells are already there to be changed.
    /// </summary>
    private static void Place(LevelMap map, int id)
    {
        var c = s_catalogue.Value;
        // Level has already put its defaults into these three lists. They run in parallel, so they
        // are cleared together and each gets one value.
        map.Ids.Clear();
        map.Counts.Clear();
        map.Makes.Clear();
        map.Ids.Add(id);
        map.Counts.Add(10);
        map.Makes.Add(0);
        var row = 1;
        foreach (var o in c.m_baseTileObstacles.Where(o => o.m_obstacleId == id))
        {
            var width = o.m_findPos.Max(p => (int)p.X) + 1;
            // Each hit point gets its own block, three columns wide and four rows high, three
            // blocks to a row: 1 starts at (0, 1), 3 at (6, 1) and 4 at (0, 5).
            var x0 = (o.m_obstacleHp - 1) % 3 * 3;
            var y0 = (o.m_obstacleHp - 1) / 3 * 4 + 1;
            foreach (var p in o.m_findPos) (map.Cells[y0 + (int)p.Y][x0 + (int)p.X]!.BaseId, map.Cells[y0 + (int)p.Y][x0 + (int)p.X]!.BaseHp) =
                (id, o.m_obstacleHp);
            _ = width;
        }
        foreach (var o in c.m_tileObstacles.Where(o => o.m_obstacleId == id))
            foreach (var x in Columns(o.m_obstacleHp))
            {
                var cell = map.Cells[row + 2][x]!;
                (cell.TileObstacleId, cell.TileObstacleHp) = (id, o.m_obstacleHp);
                if (o.m_isFixed) cell.PieceCode = CellEntry.NoPiece;
                // The loop covers columns 2 to 6 of rows 2 to 6 and so replaces a belt just laid
                // on its path, such as the one at (2, 3).
                if (o.m_isBelt) LayBelt(map, o);
            }
        foreach (var o in c.m_midTileObstacles.Where(o => o.m_obstacleId == id))
        {
            // Escape and collect starts go on the top row, goals on the bottom row and everything
            // else on row 4.
            var y = o.m_isEscapeStart || o.m_isCollectStart ? Size - 1 : o.m_isGoal ? 0 : 4;
            // Portals come in pairs: entrances on one row, their exits three rows below.
            var pair = o.m_isPortalStart || o.m_isPortalEnd
                ? c.m_midTileObstacles.First(m => m.m_isPortalStart != o.m_isPortalStart && (m.m_isPortalStart || m.m_isPortalEnd))
                : null;
            var k = 0;
            foreach (var x in new[] { 2, 4, 6 })
            {
                // A portal start stands on row 4 with its end on row 2; a portal end stands on row
                // 2 with its start on row 5. The shared k, from 0 to 2 across the columns, ties
                // the two together, and -1 marks a cell without a portal.
                var cell = map.Cells[y + (o.m_isPortalEnd ? -2 : 0)][x]!;
                (cell.MidId, cell.MidHp, cell.PortalNum) = (id, o.m_obstacleHp, pair != null ? k : -1);
                if (pair != null)
                {
                    var other = map.Cells[y + (o.m_isPortalEnd ? 1 : -2)][x]!;
                    (other.MidId, other.MidHp, other.PortalNum) = (pair.m_obstacleId, pair.m_obstacleHp, k);
                }
                k++;
            }
        }
        foreach (var o in c.m_blockObstacles.Where(o => o.m_obstacleId == id))
        {
            if (o.m_isBigBlock)
            {
                // Hit points move the shape two columns at a time and wrap after four: 1 and 2
                // start at columns 0 and 2 of row 2, 3 and 4 at columns 4 and 6 of row 5, and 5 at
                // column 0 of row 5.
                var x0 = (o.m_obstacleHp - 1) * 2 % 8;
                var y0 = o.m_obstacleHp <= 2 ? 2 : 5;
                foreach (var p in o.m_blockPos)
                {
                    var cell = map.Cells[y0 + (int)p.Y][x0 + (int)p.X]!;
                    (cell.PieceCode, cell.BlockObstacleId, cell.BlockObstacleHp) = (CellEntry.NoPiece, id, o.m_obstacleHp);
                }
                continue;
            }
            foreach (var x in Columns(o.m_obstacleHp))
            {
                var cell = map.Cells[Math.Min(o.m_obstacleHp, 7)][x]!;
                // Goal and escape pieces are written as the piece itself, so the obstacle fields
                // stay untouched.
                if (o.m_isGoalBlock || o.m_isEscapeBlock) cell.PieceCode = id;
                else
                {
                    (cell.BlockObstacleId, cell.BlockObstacleHp) = (id, o.m_obstacleHp);
                    cell.PieceCode = o.m_isOverImage ? 3 : CellEntry.NoPiece;
                }
            }
        }
    }

    /// <summary>A loop of belt around the middle, running the way of the belt's own step first.</summary>
    private static void LayBelt(LevelMap map, TileObstacle o)
    {
        var c = s_catalogue.Value;
        // The catalogue must hold a belt for each of the four directions, because First throws
        // when none matches.
        int Belt(int dx, int dy) => c.m_tileObstacles.First(t => t.m_isBelt && t.m_beltMovePos == new Vector2(dx, dy)).m_obstacleId;
        for (var x = 2; x <= 6; x++)
        {
            // The loop runs clockwise: right along row 6, down column 6, left along row 2 and up
            // column 2. The corners at (6, 6) and (2, 2) already take the direction of the side
            // that follows.
            Set(map.Cells[6][x]!, x < 6 ? Belt(1, 0) : Belt(0, -1));
            Set(map.Cells[2][x]!, x > 2 ? Belt(-1, 0) : Belt(0, 1));
        }
        for (var y = 3; y <= 5; y++)
        {
            Set(map.Cells[y][6]!, Belt(0, -1));
            Set(map.Cells[y][2]!, Belt(0, 1));
        }
        _ = o;

        static void Set(CellEntry cell, int id) => (cell.TileObstacleId, cell.TileObstacleHp) = (id, 1);
    }

    /// <summary>
    /// Gives each hit point its own columns, so that neighbouring strengths can be compared. From 4
    /// on it is a single column that wraps after nine: 4 gives 0 and 12 gives 8. Hit points start
    /// at 1, as 0 would give column -4.
    /// </summary>
    private static IEnumerable<int> Columns(int hp) => hp switch
    {
        1 => [1, 2],
        2 => [4, 5],
        3 => [7],
        _ => [(hp - 4) % 9],
    };

    private static void Hole(CellEntry cell)
    {
        cell.Active = 0;
        cell.PieceCode = CellEntry.NoPiece;
    }

    /// <summary>
    /// The callback gets the sub-board and its index, and runs once the cells and lists are filled,
    /// so it may overwrite any of them.
    /// </summary>
    private static LevelData Level(int maps, Action<LevelMap, int> shape)
    {
        var level = new LevelData { MapCount = maps, BlockCount = 6, MoveCount = 25, Scores = [1000, 5000, 12000] };
        for (var m = 0; m < maps; m++)
        {
            var map = new LevelMap();
            map.Ids.AddRange([0, 3]);
            map.Counts.AddRange([20, 15]);
            map.Makes.AddRange([0, 0]);
            for (var y = 0; y < Size; y++)
            {
                var cells = new List<CellEntry?>();
                for (var x = 0; x < Size; x++)
                    cells.Add(new CellEntry { PieceCode = -1, TileType = y == Size - 1 ? 1 : y == 0 ? 2 : 0 });
                map.Cells.Add(cells);
            }
            shape(map, m);
            level.MapData.Add(map);
        }
        return level;
    }

    /// <summary>Pieces of four colours in a pattern, spawn cells on top and exit cells at the bottom, the third sub-board
    /// falling to the left in its first columns.</summary>
    public static LevelData Mixed(int maps)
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
                // The colour code runs from 1 to 4 along the diagonals, so direct neighbours
                // differ and the fresh board holds no run of one colour.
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
    public static LevelData EveryEntry()
    {
        var level = Mixed(4);
        var c = s_catalogue.Value;
        var used = new bool[4, BoardScene.Rows, BoardScene.Columns];
        // Claims the first free cell that fits, from the bottom row up and left to right. The used
        // marks are kept per sub-board across the loops below, so no two calls return the same
        // cell.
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
        foreach (var o in c.m_blockObstacles)
        {
            if (o.m_isBigBlock) continue;
            // Rows 0 and Rows - 1 are left out, as they hold the exit and spawn cells. The
            // obstacles alternate between sub-boards 0 and 1.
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
        // Big blocks go first and floors after them in a single call, so that the two kinds never
        // share a cell.
        PlaceShapes(level.MapData[1], c.m_blockObstacles.Where(o => o.m_isBigBlock).Select(o => (o.m_blockPos, o.m_obstacleId,
            o.m_obstacleHp, false)).Concat(c.m_baseTileObstacles.Select(o => (o.m_findPos, o.m_obstacleId, o.m_obstacleHp, true))));
        foreach (var o in c.m_tileObstacles)
        {
            var cell = Next(2, (_, y) => y is > 0 and < BoardScene.Rows - 1);
            (cell.TileObstacleId, cell.TileObstacleHp) = (o.m_obstacleId, o.m_obstacleHp);
            if (o.m_isFixed) cell.PieceCode = CellEntry.NoPiece;
        }
        var portal = 0;
        foreach (var o in c.m_midTileObstacles)
        {
            var top = o.m_isEscapeStart || o.m_isCollectStart;
            var cell = Next(3, (_, y) => top ? y == BoardScene.Rows - 1 : o.m_isGoal ? y == 0 : y is > 0 and < BoardScene.Rows - 1);
            (cell.MidId, cell.MidHp) = (o.m_obstacleId, o.m_obstacleHp);
            // The number goes up only after an end, so a start and the end that follows it share
            // one: start 0, end 0, start 1, end 1. This relies on the catalogue listing each start
            // before its end.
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
                    // The bounds are tested before the used table is read, which keeps the index
                    // valid. Only the right and top edges are tested, so shape offsets must not be
                    // negative.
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
            // Failing here keeps a shape from silently missing from the level.
            if (!placed) throw new InvalidOperationException($"no room for shape {id}/{hp}");
        }
    }
}
