using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Reads a board from a screenshot, as a player's eye does: where the cells lie and how each colour of piece
/// looks come from the mirror's board of the same level; each cell of the real window is then the colour whose picture
/// it is nearest to. It picks the swap that matches the most pieces, those the level asks for first.</summary>
public sealed class DriveBoard
{
    /// <summary>Beyond this mean channel difference from every colour a cell is unknown (a special piece, say).</summary>
    public const double Unsure = 40;

    private readonly List<(int X, int Y, Vector2 Pixel)> _cells = [];
    private readonly Dictionary<int, Vector3> _colours = [];
    private readonly HashSet<int> _wanted;
    private readonly int _columns, _rows;
    private readonly float _pitch;

    public DriveBoard(PuzzleManager board, DrivePicture picture)
    {
        (_columns, _rows) = (board.m_boardSizeH, board.m_boardSizeV);
        for (var y = 0; y < _rows; y++)
            for (var x = 0; x < _columns; x++)
                // A cell of the board's frame that holds no piece is a hole, not a place to play.
                if (board.m_tiles[y][x] is { } tile && board.m_blocks[y][x] != null)
                    _cells.Add((x, y, DriveMirror.WorldPixel(tile.Transform.Position)));
        if (_cells.Count < 2) throw new DriveException("the mirror's board has no cells");
        _pitch = _cells.SelectMany(a => _cells.Where(b => b != a).Select(b => Vector2.Distance(a.Pixel, b.Pixel))).Min();
        var sums = new Dictionary<int, (Vector3 Sum, int Count)>();
        foreach (var (x, y, pixel) in _cells)
            if (board.m_blocks[y][x] is { m_blockType: BlockType.None, m_blockIndex: >= 0 } piece)
            {
                var (sum, count) = sums.GetValueOrDefault(piece.m_blockIndex);
                sums[piece.m_blockIndex] = (sum + picture.Mean(Patch(pixel)), count + 1);
            }
        foreach (var (colour, (sum, count)) in sums) _colours[colour] = sum / count;
        var rules = Static.Instance.s_missionSetting;
        _wanted = rules.m_missionIds.Count > 0 ? [.. rules.m_missionIds[0]] : [];
        MoveLimit = rules.m_limitMoveCount;
    }

    public int MoveLimit { get; }

    public string Describe() => $"cells from {_cells[0].Pixel} to {_cells[^1].Pixel}, {_pitch:0.0} px apart; colours " +
                                string.Join(", ", _colours.Select(c => $"{c.Key} {c.Value:0}"));

    public int Colours => _colours.Count;

    /// <summary>The colour of each cell (-1 unknown or no cell), row by row.</summary>
    public int[] Read(DrivePicture picture, out int unknown)
    {
        var grid = Enumerable.Repeat(-1, _columns * _rows).ToArray();
        unknown = 0;
        foreach (var (x, y, pixel) in _cells)
        {
            var mean = picture.Mean(Patch(pixel));
            var (best, distance) = (-1, double.MaxValue);
            foreach (var (colour, look) in _colours)
            {
                var d = Vector3.Distance(mean, look) / MathF.Sqrt(3);
                if (d < distance) (best, distance) = (colour, d);
            }
            if (distance <= Unsure) grid[y * _columns + x] = best;
            else unknown++;
        }
        return grid;
    }

    /// <summary>The board as read, a row a line from the top, a digit a colour ("?" unknown, "." no cell).</summary>
    public string Text(int[] grid)
    {
        var rows = _cells.Select(c => c.Y).Distinct().OrderBy(y => _cells.First(c => c.Y == y).Pixel.Y);
        var columns = _cells.Select(c => c.X).Distinct().Order().ToList();
        var cells = _cells.Select(c => (c.X, c.Y)).ToHashSet();
        return string.Join(" / ", rows.Select(y => string.Concat(columns.Select(x =>
            !cells.Contains((x, y)) ? '.' : grid[y * _columns + x] is var c and >= 0 ? (char)('0' + c) : '?'))));
    }

    /// <summary>The best swap of two neighbouring cells as window pixels, or null when none matches.</summary>
    public (Vector2 From, Vector2 To, string Why)? ChooseSwap(int[] grid)
    {
        var pixels = _cells.ToDictionary(c => (c.X, c.Y), c => c.Pixel);
        (Vector2, Vector2, string)? best = null;
        var bestScore = 0;
        foreach (var (x, y, from) in _cells)
            foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
            {
                if (!pixels.TryGetValue((x + dx, y + dy), out var to)) continue;
                var (a, b) = (y * _columns + x, (y + dy) * _columns + x + dx);
                if (grid[a] < 0 || grid[b] < 0 || grid[a] == grid[b]) continue;
                (grid[a], grid[b]) = (grid[b], grid[a]);
                var score = Score(grid, x, y) + Score(grid, x + dx, y + dy);
                (grid[a], grid[b]) = (grid[b], grid[a]);
                if (score > bestScore)
                    (best, bestScore) = ((from, to, $"({x}, {y}) with ({x + dx}, {y + dy}), worth {score}"), score);
            }
        return best;
    }

    /// <summary>The pieces a cell's colour lines up with through it (three or more in a row), wanted colours thrice.</summary>
    private int Score(int[] grid, int x, int y)
    {
        var colour = grid[y * _columns + x];
        int Run(int dx, int dy)
        {
            var n = 0;
            for (var (cx, cy) = (x + dx, y + dy); cx >= 0 && cy >= 0 && cx < _columns && cy < _rows
                 && grid[cy * _columns + cx] == colour; cx += dx, cy += dy) n++;
            return n;
        }
        var across = 1 + Run(-1, 0) + Run(1, 0);
        var down = 1 + Run(0, -1) + Run(0, 1);
        var matched = (across >= 3 ? across : 0) + (down >= 3 ? down : 0);
        return _wanted.Contains(colour) ? matched * 3 : matched;
    }

    /// <summary>The middle of a cell, where its piece's own colour shows.</summary>
    private PixelRect Patch(Vector2 pixel) => PixelRect.Around(pixel, _pitch * 0.5f, _pitch * 0.5f);
}
