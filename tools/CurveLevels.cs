using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Candidate levels along the difficulty curve of levels 1 … 1200: mirrored board shapes that grow, more
/// colours, obstacles brought in one at a time in catalogue order (each first alone, in its own level), goals that
/// rise and a second sub-board later on. The move limit and star scores are placeholders for the bot to tune.
/// The same seed, level number and attempt always give the same text.</summary>
public static class CurveLevels
{
    private const int Rows = BoardScene.Rows, Columns = BoardScene.Columns;

    /// <summary>The move limit a candidate is first played with, loose enough that the bot rarely runs out.</summary>
    public const int TuningMoves = 60;

    /// <summary>From which level each obstacle may appear, and the most hit points it is given.</summary>
    public static readonly (int Level, int Id, int MaxHp)[] Schedule =
    [
        (8, 401, 3), (11, 201, 3), (16, 200, 1), (21, 402, 3), (31, 100, 1), (38, 405, 1), (53, 208, 1),
        (151, 403, 1), (152, 202, 1), (200, 404, 1),
    ];

    /// <summary>The first level with two sub-boards.</summary>
    public const int FirstTwoBoards = 80;

    /// <summary>The obstacle that level <paramref name="number"/> brings in, or 0.</summary>
    public static int Introduces(int number) => Schedule.Where(s => s.Level == number).Select(s => s.Id).FirstOrDefault();

    /// <summary>From this attempt on a level draws an easier candidate: one obstacle at most and smaller goals, so
    /// that a level the bot keeps losing still gets one it can win.</summary>
    public const int EasierFrom = 4;

    public static string Draw(int seed, int number, int attempt)
    {
        for (var redraw = 0; redraw < 20; redraw++)
        {
            var r = new Random(MixedLevels.Mix(seed, number, attempt * 31 + redraw));
            var level = new Builder(r, number, attempt >= EasierFrom).Level();
            var text = LevelFile.Write(level);
            if (MixedLevels.Refusal(text) != null) continue;
            // Obstacle goals ask for what the board holds, counted as the game's editor counts them (hit points,
            // cells still to cover).
            var mismatches = LevelsCommand.LevelChecker.Value.GoalCounts(text);
            foreach (var m in mismatches)
            {
                var map = level.MapData[m.SubBoard];
                map.Counts[map.Ids.IndexOf(m.GoalId)] = m.Counted;
            }
            return mismatches.Count == 0 ? text : LevelFile.Write(level);
        }
        throw new InvalidOperationException($"level {number}: every draw was refused by the level reader");
    }

    private sealed class Builder(Random r, int n, bool easier)
    {
        private CellEntry[][] _cells = [];
        private readonly Dictionary<int, int> _placed = [];

        public LevelData Level()
        {
            var colours = n < 15 ? 4 : n < 150 ? 5 : r.Next(5) == 0 ? 6 : 5;
            var maps = n >= FirstTwoBoards && (n == FirstTwoBoards || r.Next(100) < 15) ? 2 : 1;
            var level = new LevelData
            {
                MapCount = maps,
                BlockCount = colours,
                MoveCount = TuningMoves,
                Scores = [1000, 2000, 3000],
                BlockRatio = [.. Enumerable.Repeat(100, colours)],
            };
            var ideas = Ideas(maps);
            for (var m = 0; m < maps; m++) level.MapData.Add(Map(colours, ideas, maps));
            return level;
        }

        /// <summary>The obstacles of this level: the new one alone on its level, else one to three known ones.</summary>
        private List<(int Id, int MaxHp)> Ideas(int maps)
        {
            if (Schedule.FirstOrDefault(s => s.Level == n) is { Id: > 0 } fresh) return [(fresh.Id, 1)];
            var known = Schedule.Where(s => s.Level < n).ToList();
            if (known.Count == 0 || maps == 2 && n == FirstTwoBoards || r.Next(5) == 0) return [];
            var most = easier || n < 40 ? 1 : n < 200 ? 2 : 3;
            // Newer obstacles come up more often, so each gets played soon after it is brought in.
            return [.. known.OrderByDescending(s => s.Level + r.Next(n)).Take(r.Next(1, most + 1))
                .Select(s => (s.Id, Math.Min(s.MaxHp, 1 + n / 80)))];
        }

        private LevelMap Map(int colours, List<(int Id, int MaxHp)> ideas, int maps)
        {
            _placed.Clear();
            _cells = [.. Enumerable.Range(0, Rows).Select(_ => Enumerable.Range(0, Columns).Select(_ => new CellEntry()).ToArray())];
            Shape();
            foreach (var (id, hp) in ideas) Place(id, hp);
            var map = new LevelMap();
            var goalScale = (1 + n / 60.0) * (easier ? 0.5 : 1);
            foreach (var (id, count) in _placed.Where(p => Goal(p.Key)).OrderBy(p => p.Key))
            {
                map.Ids.Add(id);
                map.Counts.Add(count);
                map.Makes.Add(0);
            }
            var wanted = map.Ids.Count == 0 ? r.Next(1, 3) : r.Next(2);
            foreach (var colour in Enumerable.Range(0, colours).OrderBy(_ => r.Next()).Take(wanted))
            {
                map.Ids.Add(colour);
                map.Counts.Add((int)Math.Min(45, (8 + r.Next(5)) * goalScale / maps));
                map.Makes.Add(0);
            }
            map.Cells = [.. _cells.Select(row => row.Select(c => (CellEntry?)c).ToList())];
            return map;
        }

        private bool Goal(int id) => id is not (200 or 405);

        /// <summary>A mirrored profile of columns, each a run from a bottom to a top row, with spawn cells on top and
        /// exit cells below; the board grows from 6 × 6 to the full grid.</summary>
        private void Shape()
        {
            var size = Math.Min(Columns, 6 + n / 25 + r.Next(2));
            var height = Math.Min(Rows, 6 + n / 30 + r.Next(3));
            var x0 = (Columns - size) / 2;
            var kind = n < 10 ? 0 : r.Next(4);
            var half = (size + 1) / 2;
            var runs = new (int Bottom, int Top)[size];
            for (var i = 0; i < half; i++)
            {
                var edge = half - 1 - i;
                var (b, t) = kind switch
                {
                    1 => (0, height - 1 - Math.Max(0, 2 - i)),
                    2 => (Math.Max(0, 2 - i), height - 1),
                    3 => (edge % 2 == 1 ? 1 : 0, height - 1 - (edge % 2 == 1 ? 1 : 0)),
                    _ => (0, height - 1),
                };
                runs[i] = runs[size - 1 - i] = (b, t);
            }
            var y0 = (Rows - height) / 2;
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++)
                {
                    var cell = _cells[y][x];
                    cell.Gravity = (int)GravityType.Down;
                    var i = x - x0;
                    var inside = i >= 0 && i < size && y - y0 >= runs[i].Bottom && y - y0 <= runs[i].Top;
                    cell.Active = inside ? 1 : 0;
                    if (inside)
                        cell.TileType = (int)(y - y0 == runs[i].Top ? TileType.Start
                            : y - y0 == runs[i].Bottom ? TileType.End : TileType.None);
                }
        }

        private IEnumerable<(int X, int Y)> Area() =>
            from y in Enumerable.Range(0, Rows)
            from x in Enumerable.Range(0, Columns)
            where _cells[y][x].Active != 0
            select (x, y);

        /// <summary>Cells in mirrored pairs (a cell on the middle column stands alone), away from the spawn row.</summary>
        private List<(int X, int Y)> Mirrored(int count, Func<CellEntry, bool> free)
        {
            var left = Area().Where(c => c.X <= Columns / 2 && _cells[c.Y][c.X].TileType != (int)TileType.Start
                && free(_cells[c.Y][c.X]) && free(_cells[c.Y][Columns - 1 - c.X])).OrderBy(_ => r.Next()).ToList();
            var cells = new List<(int, int)>();
            foreach (var (x, y) in left)
            {
                if (cells.Count >= count) break;
                cells.Add((x, y));
                if (x != Columns - 1 - x) cells.Add((Columns - 1 - x, y));
            }
            return cells;
        }

        private int Amount => Math.Min(24, 4 + n / 8 + r.Next(4));

        private static bool Plain(CellEntry c) =>
            !c.HasBlockObstacle && !c.HasTileObstacle && !c.HasBase && !c.HasMid;

        private void Place(int id, int maxHp)
        {
            var hp = 1 + r.Next(maxHp);
            if (id == 100)
            {
                IcePops(id);
                return;
            }
            foreach (var (x, y) in Mirrored(Amount, Plain))
            {
                var cell = _cells[y][x];
                var fits = MixedLevels.Entries.Where(e => e.Id == id).Select(e => e.Hp).ToList();
                var h = fits.Contains(hp) ? hp : fits[0];
                switch (id)
                {
                    case 200 or 201 or 202 or 208:
                        (cell.TileObstacleId, cell.TileObstacleHp) = (id, h);
                        if (id == 200) cell.PieceCode = CellEntry.NoPiece;
                        break;
                    default:
                        (cell.BlockObstacleId, cell.BlockObstacleHp) = (id, h);
                        break;
                }
                _placed[id] = _placed.GetValueOrDefault(id) + 1;
            }
        }

        /// <summary>Upright two-cell ice pops in mirrored pairs.</summary>
        private void IcePops(int id)
        {
            foreach (var (x, y) in Mirrored(Math.Min(8, 2 + n / 20), Plain))
            {
                if (y + 1 >= Rows || _cells[y + 1][x] is not { Active: not 0 } above || !Plain(above)
                    || above.TileType == (int)TileType.Start) continue;
                (_cells[y][x].BaseId, _cells[y][x].BaseHp, above.BaseId, above.BaseHp) = (id, 1, id, 1);
                _placed[id] = _placed.GetValueOrDefault(id) + 1;
            }
        }
    }
}
