using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Where a board's pieces come from. A cell is fed when a piece can reach it after it is emptied: from a spawn
/// or a portal exit, by falling along the gravity (across a run of holes too), or by sliding past a cell that holds
/// its piece, from the cell beside that one. A slide lands only on a cell under a held cell, never under a hole, and
/// starts only from a cell over a playable one; no piece leaves an exit cell or a portal entrance but through them.
/// A cell that nothing feeds stays empty for good once its piece is gone, whatever the player does.</summary>
internal static class Supply
{
    /// <summary>Obstacles that hold their cell: nothing falls through them (walls are tiles, the rest cover the cell).</summary>
    private static bool Holds(CellEntry c) => c.TileObstacleId == 200
        || c.BlockObstacleId is 401 or 402 or 403 or 405 or 406 or 407 or 408 or 409 or 421 or 430;

    /// <summary>Obstacles that hold their cell for good: no hit ever clears them.</summary>
    private static bool HoldsForGood(CellEntry c) => c.TileObstacleId == 200 || c.BlockObstacleId == 405;

    private static bool IsSlider(CellEntry c) => c.BlockObstacleId is 421 or 430;

    private const int PortalEntrance = 300, PortalExit = 301;

    /// <summary>The playable cells of a level that nothing feeds, as (sub-board, x, y), row 0 at the bottom. Every
    /// obstacle that holds its cell counts as standing, since a level must not lean on one breaking to fill its
    /// cells. A slider counts on its own cell and, one slider at a time, on each cell of its rail it can be swapped
    /// into.</summary>
    public static List<(int Board, int X, int Y)> Unfed(LevelData level)
    {
        var found = new SortedSet<(int, int, int)>();
        for (var m = 0; m < level.MapData.Count; m++)
        {
            var cells = level.MapData[m].Cells;
            var board = new Board(cells);
            var held = new HashSet<(int X, int Y)>();
            var sliders = new List<(int X, int Y, bool Upright)>();
            foreach (var (x, y, c) in board.Playable())
            {
                if (Holds(c)) held.Add((x, y));
                if (IsSlider(c)) sliders.Add((x, y, c.BlockObstacleId == 421));
            }
            foreach (var (x, y) in board.Starved(held)) found.Add((m, x, y));
            foreach (var (sx, sy, upright) in sliders)
                foreach (var to in board.Rail(sx, sy, upright))
                {
                    var moved = new HashSet<(int, int)>(held);
                    moved.Remove((sx, sy));
                    moved.Add(to);
                    foreach (var (x, y) in board.Starved(moved)) found.Add((m, x, y));
                }
        }
        return [.. found];
    }

    private sealed class Board(List<List<CellEntry?>> cells)
    {
        private CellEntry? At(int x, int y) => y >= 0 && y < cells.Count && x >= 0 && x < cells[y].Count ? cells[y][x] : null;

        private bool Playable(int x, int y) => At(x, y) is { Active: not 0 };

        public IEnumerable<(int X, int Y, CellEntry Cell)> Playable()
        {
            for (var y = 0; y < cells.Count; y++)
                for (var x = 0; x < cells[y].Count; x++)
                    if (cells[y][x] is { Active: not 0 } c) yield return (x, y, c);
        }

        /// <summary>The cells a slider can be swapped into along its rail: the playable cells in line with it up to
        /// the first hole or cell that holds for good.</summary>
        public IEnumerable<(int X, int Y)> Rail(int x, int y, bool upright)
        {
            var (dx, dy) = upright ? (0, 1) : (1, 0);
            foreach (var sign in new[] { 1, -1 })
                for (var (px, py) = (x + sign * dx, y + sign * dy); At(px, py) is { Active: not 0 } c && !HoldsForGood(c);
                     (px, py) = (px + sign * dx, py + sign * dy))
                    yield return (px, py);
        }

        private static (int DX, int DY) Fall(int gravity) => gravity switch
        {
            (int)GravityType.Up => (0, 1),
            (int)GravityType.Left => (-1, 0),
            (int)GravityType.Right => (1, 0),
            _ => (0, -1),
        };

        /// <summary>The playable cells not held in <paramref name="held"/> that no piece can reach.</summary>
        public List<(int X, int Y)> Starved(HashSet<(int X, int Y)> held)
        {
            var fed = new HashSet<(int X, int Y)>();
            foreach (var (x, y, c) in Playable())
                if (c.TileType == (int)TileType.Start || c.MidId == PortalExit) fed.Add((x, y));
            // A cell a piece can leave along gravity g: fed itself, free to move and not a way out of the board.
            bool Source(int x, int y, int g) => At(x, y) is { Active: not 0 } c && fed.Contains((x, y)) && !held.Contains((x, y))
                && c.TileType != (int)TileType.End && c.MidId != PortalEntrance && c.Gravity == g;
            // A piece slides only from a cell with a playable cell straight under it: over a hole it falls or stays.
            bool Slides(int x, int y, int g)
            {
                var (dx, dy) = Fall(g);
                return Source(x, y, g) && Playable(x + dx, y + dy);
            }
            for (var changed = true; changed;)
            {
                changed = false;
                foreach (var (x, y, c) in Playable())
                {
                    if (fed.Contains((x, y)) || c.Gravity == (int)GravityType.Nothing) continue;
                    var (dx, dy) = Fall(c.Gravity);
                    var (ux, uy) = (x - dx, y - dy);
                    bool reached;
                    if (At(ux, uy) == null) reached = false;
                    else if (!Playable(ux, uy))
                    {
                        // Pieces cross a run of holes straight, from the first cell above it.
                        while (At(ux, uy) != null && !Playable(ux, uy)) (ux, uy) = (ux - dx, uy - dy);
                        reached = Source(ux, uy, c.Gravity);
                    }
                    else if (!held.Contains((ux, uy))) reached = Source(ux, uy, c.Gravity);
                    else
                        // Under a held cell: a slide from either side of it.
                        reached = Slides(ux + dy, uy + dx, c.Gravity) || Slides(ux - dy, uy - dx, c.Gravity);
                    if (reached && fed.Add((x, y))) changed = true;
                }
            }
            return [.. Playable().Where(p => !fed.Contains((p.X, p.Y)) && !held.Contains((p.X, p.Y))).Select(p => (p.X, p.Y))];
        }
    }
}
