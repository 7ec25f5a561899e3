using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Random level files for stress play: one to four sub-boards of any size, gravity, holes, portals, every
/// obstacle of the catalogue, spawn and exit markers, belts and goals of every kind. The boards need not make sense,
/// since designers can paint anything, but each one is read by the game's level reader: a draw that it refuses is
/// drawn again. The same seed and file number always give the same text.</summary>
public static class MixedLevels
{
    public const int Rows = BoardScene.Rows, Columns = BoardScene.Columns;

    /// <summary>Sub-boards a level may have in the game scene.</summary>
    public static readonly int MaxMaps = Math.Min(LevelFile.MaxMapCount, BoardScene.HolderPositions.Length);

    /// <summary>Gravities that a sub-board is drawn with, in <see cref="GravityType"/> order.</summary>
    public static readonly GravityType[] Gravities = [GravityType.Down, GravityType.Up, GravityType.Left, GravityType.Right];

    private const int MaxAttempts = 50;

    /// <summary>Piece codes above this, other than the star, are goal pieces.</summary>
    private const int MaxColourCode = 50;

    private static readonly Lazy<PuzzleManager> s_board = new(() =>
    {
        var board = new PuzzleManager();
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        return board;
    });

    /// <summary>The catalogue as the level reader sees it in the game scene.</summary>
    public static CatalogueView Catalogue => s_board.Value.Catalogue;

    /// <summary>Every catalogue entry, as (id, hit points), in catalogue order.</summary>
    public static IReadOnlyList<(int Id, int Hp)> Entries { get; } =
        [.. AllObstacles().Select(o => (o.m_obstacleId, o.m_obstacleHp))];

    private static IEnumerable<Obstacle> AllObstacles()
    {
        var b = s_board.Value;
        return [.. b.m_baseTileObstacles, .. b.m_tileObstacles, .. b.m_midTileObstacles, .. b.m_blockObstacles];
    }

    /// <summary>Reads a level text as the game scene's board does.</summary>
    public static LevelReadResult Read(string text) =>
        LevelFile.Read(text, Catalogue, BoardScene.HolderPositions.Length, Rows, Columns);

    /// <summary>Null when the game's reader takes the text, else why it refused it.</summary>
    public static string? Refusal(string text) => Read(text) is { IsRefused: true } r ? r.Error : null;

    /// <summary>Level <paramref name="number"/> of the batch <paramref name="seed"/>, and how many draws the reader
    /// refused before it.</summary>
    public static (string Text, int Redrawn) Draw(int seed, int number)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var text = LevelFile.Write(new Drawer(new Random(Mix(seed, number, attempt))).Level());
            if (Refusal(text) == null) return (text, attempt);
        }
        throw new InvalidOperationException($"level {number} of seed {seed}: {MaxAttempts} draws were refused");
    }

    /// <summary>A well-spread seed for one draw, the same on every run and machine.</summary>
    internal static int Mix(int seed, int number, int attempt)
    {
        var h = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)number * 0xC2B2AE3D27D4EB4FUL
            ^ (ulong)(uint)attempt * 0x165667B19E3779F9UL;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Draws one level. Cells are kept as a full grid; a sub-board drawn with a smaller grid writes only the
    /// rows and columns of that grid, and the board keeps its blank cells beyond them.</summary>
    private sealed class Drawer(Random r)
    {
        private readonly PuzzleManager _c = s_board.Value;

        /// <summary>The overlay that stays in place (ice).</summary>
        private int Ice => _c.m_blockObstacles.First(o => o.m_isOverImage && !o.m_isMovingObstacle).m_obstacleId;
        private int _colours;

        // The sub-board being drawn: its grid, playable rectangle and gravity.
        private CellEntry[][] _cells = [];
        private int _x0, _y0, _w, _h;
        private GravityType _gravity;
        private readonly Dictionary<int, int> _placed = [];

        public LevelData Level()
        {
            var maps = r.Next(1, MaxMaps + 1);
            _colours = r.Next(3, 10);
            var s1 = r.Next(10, 200) * 10;
            var s2 = s1 + r.Next(10, 500) * 10;
            var level = new LevelData
            {
                MapCount = maps,
                BlockCount = _colours,
                MoveCount = r.Next(5, 41),
                Scores = [s1, s2, s2 + r.Next(10, 1000) * 10],
                BlockRatio = [.. Enumerable.Range(0, _colours).Select(_ => Weight())],
            };
            for (var m = 0; m < maps; m++) level.MapData.Add(Map());
            return level;
        }

        /// <summary>A colour's weight in the refill. Rare colours come only on boards of five colours or more, and common
        /// weights stay within a factor of 2.5: a board where one or two colours fill nearly every spawn matches on every refill
        /// and its cascade runs for minutes, which says nothing about the game.</summary>
        private int Weight() => _colours >= 5 && r.Next(10) == 0 ? r.Next(1, 20) : r.Next(40, 101);

        private LevelMap Map()
        {
            _placed.Clear();
            _gravity = Gravities[r.Next(Gravities.Length)];
            _cells =
            [
                .. Enumerable.Range(0, Rows).Select(_ => Enumerable.Range(0, Columns).Select(_ => new CellEntry()).ToArray()),
            ];
            // A smaller grid in the file, or the full grid with holes around a smaller playable area.
            var trimmed = r.Next(4) == 0;
            var full = !trimmed && r.Next(5) < 2;
            (_w, _h) = full ? (Columns, Rows) : (r.Next(trimmed ? 2 : 3, Columns + 1), r.Next(trimmed ? 2 : 3, Rows + 1));
            (_x0, _y0) = trimmed ? (0, 0) : (r.Next(Columns - _w + 1), r.Next(Rows - _h + 1));
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++)
                {
                    var cell = _cells[y][x];
                    cell.Gravity = (int)_gravity;
                    if (!Inside(x, y)) cell.Active = 0;
                }
            Edges();
            if (r.Next(5) == 0) TurnGravity();
            if (r.Next(2) == 0) Holes();
            if (r.Next(3) == 0) Portals();
            var ids = IdsByList().SelectMany(l => l).ToList();
            foreach (var id in ids.OrderBy(_ => r.Next()).Take(r.Next(1, 8))) Place(id);
            Pieces();
            var map = new LevelMap();
            Goals(map, ids);
            map.Cells = [.. _cells.Take(trimmed ? _h : Rows)
                .Select(row => row.Take(trimmed ? _w : Columns).Select(c => (CellEntry?)c).ToList())];
            return map;
        }

        private bool Inside(int x, int y) => x >= _x0 && x < _x0 + _w && y >= _y0 && y < _y0 + _h;

        private CellEntry At(int x, int y) => _cells[y][x];

        private IEnumerable<(int X, int Y)> Area() =>
            from y in Enumerable.Range(_y0, _h) from x in Enumerable.Range(_x0, _w) where At(x, y).Active != 0 select (x, y);

        /// <summary>Spawn cells on the edge the pieces come from, exit cells on the edge they fall towards, and now
        /// and then a few spawn cells elsewhere or spawn cells taken away.</summary>
        private void Edges()
        {
            var (top, bottom, left, right) = (_y0 + _h - 1, _y0, _x0, _x0 + _w - 1);
            foreach (var (x, y) in Area())
            {
                var (start, end) = _gravity switch
                {
                    GravityType.Down => (y == top, y == bottom),
                    GravityType.Up => (y == bottom, y == top),
                    GravityType.Left => (x == right, x == left),
                    _ => (x == left, x == right),
                };
                At(x, y).TileType = (int)(start ? TileType.Start : end ? TileType.End : TileType.None);
            }
            if (r.Next(6) == 0)
                foreach (var (x, y) in Pick(Area(), r.Next(1, 4))) At(x, y).TileType = (int)TileType.Start;
            if (r.Next(8) == 0)
                foreach (var (x, y) in Pick(Area().Where(c => At(c.X, c.Y).TileType == (int)TileType.Start), r.Next(1, 3)))
                    At(x, y).TileType = (int)TileType.None;
        }

        /// <summary>A patch of cells turned to another gravity, as designers turn pieces round a corner.</summary>
        private void TurnGravity()
        {
            var gravity = Gravities[r.Next(Gravities.Length)];
            var (pw, ph) = (r.Next(1, _w + 1), r.Next(1, _h + 1));
            var (px, py) = (_x0 + r.Next(_w - pw + 1), _y0 + r.Next(_h - ph + 1));
            for (var y = py; y < py + ph; y++)
                for (var x = px; x < px + pw; x++) At(x, y).Gravity = (int)gravity;
        }

        private void Holes()
        {
            foreach (var (x, y) in Pick(Area(), r.Next(1, Math.Max(2, _w * _h / 6))))
                (At(x, y).Active, At(x, y).TileType) = (0, (int)TileType.None);
        }

        /// <summary>Entrance and exit pairs with matching numbers; sometimes a spare exit, an entrance whose number no
        /// exit has (with a spare exit, since the reader wants as many exits as entrances), or unnumbered markers.</summary>
        private void Portals()
        {
            var free = Pick(Area().Where(c => !At(c.X, c.Y).HasMid), 8).ToList();
            var pairs = Math.Min(r.Next(1, 4), free.Count / 2);
            var unnumbered = r.Next(5) == 0;
            var k = 0;
            for (; k < pairs; k++)
                (Mid(free[2 * k], In).PortalNum, Mid(free[2 * k + 1], Out).PortalNum) = unnumbered ? (-1, -1) : (k, k);
            var rest = free.Skip(2 * pairs).ToList();
            switch (r.Next(4))
            {
                case 0 when rest.Count >= 1:
                    Mid(rest[0], Out).PortalNum = unnumbered ? -1 : r.Next(10);
                    break;
                case 1 when rest.Count >= 2:
                    Mid(rest[0], In).PortalNum = k + 3;
                    Mid(rest[1], Out).PortalNum = k + 4;
                    break;
            }
        }

        private MidTileObstacle In => _c.m_midTileObstacles.First(m => m.m_isPortalStart);
        private MidTileObstacle Out => _c.m_midTileObstacles.First(m => m.m_isPortalEnd);

        private CellEntry Mid((int X, int Y) c, MidTileObstacle entry) => Mid(c, entry.m_obstacleId, entry.m_obstacleHp);

        private CellEntry Mid((int X, int Y) c, int id, int hp)
        {
            var cell = At(c.X, c.Y);
            (cell.MidId, cell.MidHp, cell.PortalNum) = (id, hp, -1);
            Count(id);
            return cell;
        }

        private void Count(int id) => _placed[id] = _placed.GetValueOrDefault(id) + 1;

        /// <summary>Distinct obstacle ids of the four lists: base, tile, marker, piece.</summary>
        private List<List<int>> IdsByList() =>
        [
            [.. _c.m_baseTileObstacles.Select(o => o.m_obstacleId).Distinct()],
            [.. _c.m_tileObstacles.Select(o => o.m_obstacleId).Distinct()],
            [.. _c.m_midTileObstacles.Select(o => o.m_obstacleId).Distinct()],
            [.. _c.m_blockObstacles.Select(o => o.m_obstacleId).Distinct()],
        ];

        private int Hp<T>(List<T> list, int id) where T : Obstacle
        {
            var hps = list.Where(o => o.m_obstacleId == id).Select(o => o.m_obstacleHp).ToList();
            return hps[r.Next(hps.Count)];
        }

        private void Place(int id)
        {
            if (_c.m_baseTileObstacles.Exists(o => o.m_obstacleId == id)) IcePops(id);
            else if (_c.m_tileObstacles.Find(o => o.m_obstacleId == id) is { } tile) OnTile(tile);
            else if (_c.m_midTileObstacles.Find(o => o.m_obstacleId == id) is { } mid) Marker(mid);
            else OnPiece(_c.m_blockObstacles.Find(o => o.m_obstacleId == id)!);
        }

        private void IcePops(int id)
        {
            for (var n = r.Next(1, 4); n > 0; n--)
            {
                var entry = _c.m_baseTileObstacles[_c.Catalogue.IndexOfBase(id, Hp(_c.m_baseTileObstacles, id))];
                if (Fit(entry.m_findPos, c => !c.HasBase) is not { } main) continue;
                foreach (var o in entry.m_findPos)
                    (At(main.X + (int)o.X, main.Y + (int)o.Y).BaseId, At(main.X + (int)o.X, main.Y + (int)o.Y).BaseHp) =
                        (id, entry.m_obstacleHp);
                Count(id);
            }
        }

        /// <summary>A main cell from which every cell of the shape is playable and free by <paramref name="free"/>.</summary>
        private (int X, int Y)? Fit(List<Vector2> shape, Func<CellEntry, bool> free)
        {
            foreach (var (x, y) in Area().OrderBy(_ => r.Next()))
                if (shape.All(o => (x + (int)o.X, y + (int)o.Y) is var (cx, cy) && Inside(cx, cy)
                        && At(cx, cy) is { Active: not 0 } c && free(c)))
                    return (x, y);
            return null;
        }

        private bool HoldsWall(CellEntry c) => c.HasTileObstacle
            && _c.m_tileObstacles[_c.Catalogue.IndexOfTile(c.TileObstacleId, c.TileObstacleHp)].m_isFixed;

        /// <summary>A cell with room for a piece obstacle: no wall, no obstacle or goal piece already.</summary>
        private bool PieceFree(CellEntry c) =>
            !HoldsWall(c) && !c.HasBlockObstacle && c.PieceCode is <= MaxColourCode or CellEntry.StarCode;

        private void OnTile(TileObstacle entry)
        {
            if (entry.m_isBelt)
            {
                Belts();
                return;
            }
            foreach (var (x, y) in Pick(Area().Where(c => !At(c.X, c.Y).HasTileObstacle
                         && (!entry.m_isFixed || !At(c.X, c.Y).HasBlockObstacle)), r.Next(1, 9)))
            {
                var cell = At(x, y);
                (cell.TileObstacleId, cell.TileObstacleHp) = (entry.m_obstacleId, Hp(_c.m_tileObstacles, entry.m_obstacleId));
                if (entry.m_isFixed) cell.PieceCode = CellEntry.NoPiece;
                Count(entry.m_obstacleId);
            }
        }

        /// <summary>A closed loop of belts round a rectangle, or an open chain that wanders, turning at corners.</summary>
        private void Belts()
        {
            var step = new Dictionary<Vector2, int>();
            foreach (var belt in _c.m_tileObstacles.Where(o => o.m_isBelt)) step.TryAdd(belt.m_beltMovePos, belt.m_obstacleId);
            var path = new List<((int X, int Y) Cell, Vector2 Next)>();
            if (r.Next(2) == 0 && _w >= 2 && _h >= 2)
            {
                var (lw, lh) = (r.Next(2, _w + 1), r.Next(2, _h + 1));
                var (lx, ly) = (_x0 + r.Next(_w - lw + 1), _y0 + r.Next(_h - lh + 1));
                var ring = new List<(int, int)>();
                for (var x = lx; x < lx + lw - 1; x++) ring.Add((x, ly));
                for (var y = ly; y < ly + lh - 1; y++) ring.Add((lx + lw - 1, y));
                for (var x = lx + lw - 1; x > lx; x--) ring.Add((x, ly + lh - 1));
                for (var y = ly + lh - 1; y > ly; y--) ring.Add((lx, y));
                if (r.Next(2) == 0) ring.Reverse();
                for (var k = 0; k < ring.Count; k++)
                {
                    var (a, b) = (ring[k], ring[(k + 1) % ring.Count]);
                    path.Add((a, new Vector2(b.Item1 - a.Item1, b.Item2 - a.Item2)));
                }
            }
            else
            {
                var c = Pick(Area(), 1).First();
                var seen = new HashSet<(int, int)> { c };
                var dir = step.Keys.ElementAt(r.Next(step.Count));
                for (var n = r.Next(2, 12); n > 0; n--)
                {
                    if (r.Next(3) == 0) dir = step.Keys.ElementAt(r.Next(step.Count));
                    var next = (c.X + (int)dir.X, c.Y + (int)dir.Y);
                    path.Add((c, dir));
                    if (!Inside(next.Item1, next.Item2) || !seen.Add(next)) break;
                    c = next;
                }
            }
            foreach (var ((x, y), next) in path)
            {
                var cell = At(x, y);
                if (cell.Active == 0 || HoldsWall(cell)) continue;
                (cell.TileObstacleId, cell.TileObstacleHp) = (step[next], 1);
                Count(step[next]);
            }
        }

        private void Marker(MidTileObstacle entry)
        {
            if (entry.m_isPortalStart || entry.m_isPortalEnd)
            {
                Portals();
                return;
            }
            // Escape and collect spawns go on spawn cells, baskets on exit cells: the cell refuses them elsewhere.
            var kind = entry.m_isEscapeStart || entry.m_isCollectStart ? TileType.Start
                : entry.m_isGoal ? TileType.End : (TileType?)null;
            var cells = Area().Where(c => !At(c.X, c.Y).HasMid && (kind == null || At(c.X, c.Y).TileType == (int)kind));
            foreach (var c in Pick(cells, r.Next(1, 4)))
                Mid(c, entry.m_obstacleId, Hp(_c.m_midTileObstacles, entry.m_obstacleId));
            if (entry.m_isEscapeStart && r.Next(2) == 0) Marker(_c.m_midTileObstacles.First(m => m.m_isGoal));
        }

        private void OnPiece(BlockObstacle entry)
        {
            var id = entry.m_obstacleId;
            if (entry.m_isBigBlock)
            {
                for (var n = r.Next(1, 3); n > 0; n--)
                {
                    if (Fit(entry.m_blockPos, PieceFree) is not { } main) continue;
                    foreach (var o in entry.m_blockPos)
                    {
                        var cell = At(main.X + (int)o.X, main.Y + (int)o.Y);
                        (cell.PieceCode, cell.BlockObstacleId, cell.BlockObstacleHp) =
                            (CellEntry.NoPiece, id, Hp(_c.m_blockObstacles, id));
                    }
                    Count(id);
                }
                return;
            }
            foreach (var (x, y) in Pick(Area().Where(c => PieceFree(At(c.X, c.Y))), r.Next(1, 9)))
            {
                var cell = At(x, y);
                Count(id);
                if (entry.m_isGoalBlock)
                {
                    // A goal piece is written as its id; the gummy bear often sits under ice, which it leaves behind.
                    cell.PieceCode = id;
                    if (entry.m_isEscapeAnyWhere && r.Next(2) == 0)
                    {
                        (cell.BlockObstacleId, cell.BlockObstacleHp) = (Ice, Hp(_c.m_blockObstacles, Ice));
                        Count(Ice);
                    }
                    continue;
                }
                (cell.BlockObstacleId, cell.BlockObstacleHp) = (id, Hp(_c.m_blockObstacles, id));
                // Under an overlay the piece shows, specials too; under anything else code 0 and no piece draw a colour.
                cell.PieceCode = entry.m_isOverImage ? PieceCode()
                    : r.Next(3) switch { 0 => CellEntry.NoPiece, 1 => 0, _ => r.Next(_colours) };
            }
            if (entry.m_isEscapeBlock && !entry.m_isEscapeAnyWhere && r.Next(2) == 0)
                Marker(_c.m_midTileObstacles.First(m => m.m_isEscapeStart));
            if (entry.m_isCollectBlock && r.Next(2) == 0) Marker(_c.m_midTileObstacles.First(m => m.m_isCollectStart));
        }

        /// <summary>A plain piece mostly, now and then a special or the star.</summary>
        private int PieceCode()
        {
            var colour = r.Next(_colours);
            return r.Next(20) switch
            {
                0 => CellEntry.EncodePiece(colour, BlockType.LineH),
                1 => CellEntry.EncodePiece(colour, BlockType.LineV),
                2 => CellEntry.EncodePiece(colour, BlockType.Bomb),
                3 => CellEntry.EncodePiece(colour, BlockType.Fly),
                4 => CellEntry.StarCode,
                _ => colour,
            };
        }

        /// <summary>Most cells are left for the board to fill; some get a piece of their own.</summary>
        private void Pieces()
        {
            foreach (var (x, y) in Area())
            {
                var cell = At(x, y);
                if (cell.PieceCode != CellEntry.NoPiece || cell.HasBlockObstacle || HoldsWall(cell)) continue;
                if (r.Next(3) == 0) cell.PieceCode = PieceCode();
            }
        }

        /// <summary>One to four goals: colours, lines, bombs, score, obstacles on the sub-board (mostly) and now and then
        /// one that is not there.</summary>
        private void Goals(LevelMap map, List<int> allIds)
        {
            var present = _placed.Keys.Order().ToList();
            for (var tries = r.Next(1, 5) * 3; tries > 0 && map.Ids.Count < 4; tries--)
            {
                var roll = r.Next(100);
                var (id, count) = roll switch
                {
                    < 40 when present.Count > 0 => Present(present),
                    < 65 => (r.Next(10) == 0 ? r.Next(_colours, 11) : r.Next(_colours), r.Next(5, 41)),
                    < 75 => (MissionSetting.LineGoalId, r.Next(1, 7)),
                    < 82 => (MissionSetting.BombGoalId, r.Next(1, 7)),
                    < 90 => (MissionSetting.ScoreGoalId, r.Next(5, 200) * 100),
                    _ => (allIds[r.Next(allIds.Count)], r.Next(1, 11)),
                };
                if (map.Ids.Contains(id)) continue;
                map.Ids.Add(id);
                map.Counts.Add(count);
                var goalPiece = _c.m_blockObstacles.Exists(o => o.m_obstacleId == id && (o.m_isGoalBlock || o.m_isCollectBlock));
                map.Makes.Add(goalPiece ? r.Next(0, 9) : 0);
            }
        }

        private (int, int) Present(List<int> present)
        {
            var id = present[r.Next(present.Count)];
            return (id, r.Next(1, _placed[id] + 2));
        }

        private List<(int X, int Y)> Pick(IEnumerable<(int X, int Y)> cells, int n) => [.. cells.OrderBy(_ => r.Next()).Take(n)];
    }
}
