using System.Globalization;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>A hand-made level compiled to the level file: the JSON text, and the move limit and star scores when the
/// hand file fixes them (null: the bot's tuning sets them).</summary>
public sealed record HandLevel(string Json, int? Moves, int[]? Stars);

/// <summary>A hand level text that cannot be compiled; <see cref="Line"/> is 1-based, 0 when the fault has no line.</summary>
public sealed class HandLevelException(int line, string message)
    : Exception(line > 0 ? $"line {line}: {message}" : message)
{
    public int Line { get; } = line;
}

/// <summary>Reads the hand level form described in docs/levels.md (header lines, goals, a legend and one grid of cell
/// tokens per sub-board) and turns it into the game's level file through its own level model and writer. Every
/// compiled level is read back by the game's level reader and its obstacle goals recounted by the level check, so a
/// text that compiles is one the game plays.</summary>
public static class HandLevels
{
    private const int Rows = BoardScene.Rows, Columns = BoardScene.Columns;

    public const string StarsOverlap = "the star scores put two stars on the bar over one another, or one off its end";

    /// <summary>Star scores a compiled level carries until the bot's tuning replaces them.</summary>
    private static readonly int[] PlaceholderStars = [1000, 2000, 3000];

    /// <summary>Colour letters and names by colour index.</summary>
    public static readonly string Letters = "rybgpokmn";

    public static readonly string[] ColourNames =
        ["red", "yellow", "blue", "green", "purple", "orange", "pink", "milk", "brown"];

    /// <summary>The hand file of level <paramref name="number"/> in a content folder: content/levels/0012.txt.</summary>
    public static string PathOf(string content, int number) => Path.Combine(content, "levels", $"{number:0000}.txt");

    /// <summary>The compiled hand level of <paramref name="number"/>, null when it has no hand file.</summary>
    public static HandLevel? Load(string content, int number)
    {
        var path = PathOf(content, number);
        if (!File.Exists(path)) return null;
        try
        {
            return Compile(File.ReadAllText(path), number);
        }
        catch (HandLevelException e)
        {
            throw new HandLevelException(e.Line, $"{Path.GetFileName(path)}, {e.Message}");
        }
    }

    /// <summary>Compiles one hand level text; <paramref name="seed"/> draws the colours that fill the cells around a
    /// board's fixed pieces. Throws <see cref="HandLevelException"/> naming the line of the first fault.</summary>
    public static HandLevel Compile(string text, int seed = 1) => new LevelBuild(new Parser(text).Parse(), seed).Result;

    /// <summary>What one cell of a grid holds, as the tokens that make it set it.</summary>
    private sealed class Cell
    {
        public int Line;
        public bool Active = true;
        public TileType? Type;
        public GravityType Gravity = GravityType.Down;
        public int Piece = CellEntry.NoPiece;
        public (int Id, int Hp)? Block, Base, Mid, Tile;
        public int Portal = -1;

        public bool Fixed => Piece is >= 0 and (< 51 or CellEntry.StarCode);
    }

    private sealed record Goal(int Line, string Name, int Id, int? Count, int Make);

    private sealed class Board
    {
        public int Line;
        public readonly List<Goal> Goals = [];
        public readonly List<(int Line, string[] Tokens)> Rows = [];
    }

    /// <summary>A part of a token: changes what a cell holds, or refuses when the cell already holds that layer.</summary>
    private delegate void Part(Cell cell);

    private sealed class Parser(string text)
    {
        private readonly Dictionary<string, Part> _legend = new(StringComparer.Ordinal);
        private readonly List<Board> _boards = [];
        private readonly List<Goal> _looseGoals = [];
        private int? _moves, _colours;
        private int[]? _weights, _stars;
        private int _line;

        public Parser Parse()
        {
            var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                var content = lines[i];
                var hash = content.IndexOf('#', StringComparison.Ordinal);
                if (hash >= 0) content = content[..hash];
                var words = content.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0) continue;
                switch (words[0])
                {
                    case "moves": _moves = Once(_moves, Number(words, 1, 1, 999), "moves"); break;
                    case "colours": _colours = Once(_colours, Number(words, 1, 1, 9), "colours"); break;
                    case "weights": _weights = Once(_weights, Numbers(words, 1, 1000), "weights"); break;
                    case "stars": _stars = Once(_stars, ParseStars(words), "stars"); break;
                    case "goal": (_boards.Count == 0 ? _looseGoals : _boards[^1].Goals).Add(ParseGoal(words)); break;
                    case "legend": Legend(words); break;
                    case "board":
                        if (words.Length > 1) throw Fault("\"board\" takes nothing after it");
                        if (_boards.Count == LevelFile.MaxMapCount) throw Fault($"at most {LevelFile.MaxMapCount} boards");
                        _boards.Add(new Board { Line = _line });
                        break;
                    default:
                        if (_boards.Count == 0) throw Fault($"\"{words[0]}\" is no header word, and no \"board\" has begun");
                        _boards[^1].Rows.Add((_line, words));
                        break;
                }
            }
            _line = 0;
            if (_colours == null) throw Fault("the level needs a \"colours\" line");
            if (_weights != null && _weights.Length != _colours)
                throw Fault($"\"weights\" gives {_weights.Length} weights for {_colours} colours");
            if (_boards.Count == 0) throw Fault("the level needs at least one \"board\"");
            _boards[0].Goals.InsertRange(0, _looseGoals);
            foreach (var b in _boards)
            {
                if (b.Rows.Count == 0) throw new HandLevelException(b.Line, "the board has no rows");
                if (b.Goals.Count == 0) throw new HandLevelException(b.Line, "the board has no goal");
            }
            return this;
        }

        private T Once<T>(T? old, T value, string word)
        {
            if (old != null) throw Fault($"\"{word}\" is given twice");
            return value;
        }

        private HandLevelException Fault(string message) => new(_line, message);

        private int Number(string[] words, int at, int min, int max)
        {
            if (at >= words.Length) throw Fault($"\"{words[0]}\" needs a number");
            if (!int.TryParse(words[at], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw Fault($"\"{words[at]}\" is no whole number from {min} to {max}");
            return n;
        }

        private int[] Numbers(string[] words, int min, int max)
        {
            if (words.Length < 2) throw Fault($"\"{words[0]}\" needs numbers");
            return [.. Enumerable.Range(1, words.Length - 1).Select(k => Number(words, k, min, max))];
        }

        private int[] ParseStars(string[] words)
        {
            var s = Numbers(words, 10, 10_000_000);
            if (s.Length != 3 || s[0] >= s[1] || s[1] >= s[2]) throw Fault("\"stars\" needs three rising scores");
            if (!HudLayout.StarsStandApart(s)) throw Fault(StarsOverlap);
            return s;
        }

        /// <summary>goal NAME [COUNT] [spawn N]: a colour, lines, bombs, score or an obstacle by name.</summary>
        private Goal ParseGoal(string[] words)
        {
            if (words.Length < 2) throw Fault("\"goal\" needs what to collect");
            var name = words[1];
            var id = GoalId(name) ?? throw Fault($"\"{name}\" is no goal: a colour, lines, bombs, score or an obstacle name");
            int? count = null;
            var make = 0;
            var k = 2;
            if (k < words.Length && words[k] != "spawn") count = Number(words, k++, 1, 1_000_000);
            if (k < words.Length && words[k] == "spawn")
            {
                make = Number(words, k + 1, 1, 999);
                k += 2;
            }
            if (k < words.Length) throw Fault($"\"{words[k]}\" is not understood after the goal");
            if (count == null && id is < 100) throw Fault($"the goal \"{name}\" needs a count");
            return new Goal(_line, name, id, count, make);
        }

        /// <summary>legend TOKEN = PART PART …: a token of the grid made of built-in tokens and cell words.</summary>
        private void Legend(string[] words)
        {
            if (words.Length < 4 || words[2] != "=") throw Fault("write \"legend TOKEN = part part …\"");
            var token = words[1];
            var parts = words.Skip(3).SelectMany(w => w.Split('+', StringSplitOptions.RemoveEmptyEntries))
                .Select(p => Resolve(p) ?? throw Fault($"\"{p}\" is no token or cell word")).ToList();
            if (!_legend.TryAdd(token, c => parts.ForEach(p => p(c)))) throw Fault($"\"{token}\" is given twice in the legend");
        }

        /// <summary>A token: a legend entry, a built-in token, or parts joined by '+'.</summary>
        public Part? Resolve(string token)
        {
            if (_legend.TryGetValue(token, out var own)) return own;
            if (BuiltIn(token) is { } part) return part;
            if (!token.Contains('+', StringComparison.Ordinal) || token.Length < 3) return null;
            var parts = token.Split('+').Select(Resolve).ToList();
            if (parts.Any(p => p == null)) return null;
            return c => parts.ForEach(p => p!(c));
        }

        public int ColourCount => _colours!.Value;
        public int? Moves => _moves;
        public int[]? Stars => _stars;
        public int[]? Weights => _weights;
        public List<Board> Boards => _boards;
    }

    /// <summary>The goal id of a goal name, or null.</summary>
    private static int? GoalId(string name)
    {
        var colour = Array.IndexOf(ColourNames, name);
        if (colour >= 0) return colour;
        if (name.Length == 1 && Letters.Contains(name[0], StringComparison.Ordinal))
            return Letters.IndexOf(name[0], StringComparison.Ordinal);
        return name switch
        {
            "lines" => MissionSetting.LineGoalId,
            "bombs" => MissionSetting.BombGoalId,
            "score" => MissionSetting.ScoreGoalId,
            _ => s_goalNames.TryGetValue(name, out var id) ? id : null,
        };
    }

    private static readonly Dictionary<string, int> s_goalNames = new(StringComparer.Ordinal)
    {
        ["icepop"] = 100,
        ["cracker"] = 201,
        ["syrup"] = 202,
        ["jam"] = 208,
        ["berry"] = 400,
        ["ice"] = 401,
        ["crate"] = 402,
        ["chocolate"] = 403,
        ["wafer"] = 404,
        ["oven"] = 406,
        ["pie"] = 407,
        ["jar"] = 408,
        ["cake"] = 409,
        ["bubble"] = 410,
        ["gingerbread"] = 417,
        ["gingerbread-woman"] = 418,
        ["gummy"] = 419,
    };

    private static HandLevelException Taken(Cell c, string what) => new(c.Line, $"a cell holds {what} twice");

    private static Part Layer(Func<Cell, (int, int)?> get, Action<Cell, (int, int)> set, int id, int hp, string what) => c =>
    {
        if (get(c) != null) throw Taken(c, what);
        set(c, (id, hp));
    };

    private static Part OnPiece(int id, int hp) => Layer(c => c.Block, (c, v) => c.Block = v, id, hp, "a piece obstacle");
    private static Part OnTile(int id, int hp) => Layer(c => c.Tile, (c, v) => c.Tile = v, id, hp, "an obstacle on the tile");
    private static Part Marker(int id, int hp = 1) => Layer(c => c.Mid, (c, v) => c.Mid = v, id, hp, "a marker");

    private static Part PieceOf(int code) => c =>
    {
        if (c.Piece != CellEntry.NoPiece) throw Taken(c, "a piece");
        c.Piece = code;
    };

    private static Part TypeOf(TileType type) => c =>
    {
        if (c.Type != null) throw Taken(c, "a cell kind");
        c.Type = type;
    };

    private static Part GravityOf(GravityType g) => c => c.Gravity = g;

    private static readonly Dictionary<string, Part> s_builtIn = BuildBuiltIn();

    private static Dictionary<string, Part> BuildBuiltIn()
    {
        var d = new Dictionary<string, Part>(StringComparer.Ordinal)
        {
            ["."] = _ => { },
            ["-"] = c => c.Active = false,
            ["W"] = OnTile(200, 1),
            ["@"] = PieceOf(CellEntry.StarCode),
            ["st"] = OnPiece(405, 1),
            ["ch"] = OnPiece(403, 1),
            ["sy"] = OnTile(202, 1),
            ["ja"] = OnTile(208, 1),
            ["be"] = OnPiece(400, 1),
            ["ov"] = OnPiece(406, 2),
            ["pi"] = OnPiece(407, 5),
            ["jr"] = OnPiece(408, 2),
            ["ca"] = OnPiece(409, 4),
            ["wa"] = OnPiece(404, 1),
            ["bu"] = OnPiece(410, 1),
            ["gm"] = PieceOf(417),
            ["gw"] = PieceOf(418),
            ["gu"] = PieceOf(419),
            ["sv"] = OnPiece(421, 1),
            ["sh"] = OnPiece(430, 1),
            ["^^"] = OnTile(204, 1),
            ["vv"] = OnTile(205, 1),
            ["<<"] = OnTile(206, 1),
            [">>"] = OnTile(207, 1),
            ["R^"] = Marker(307),
            ["Rv"] = Marker(308),
            ["R<"] = Marker(309),
            ["R>"] = Marker(310),
            ["ba"] = Marker(302),
            ["gs"] = Marker(303),
            ["bs"] = Marker(304),
            ["us"] = Marker(305),
            ["mh"] = Marker(306),
            ["spawn"] = TypeOf(TileType.Start),
            ["exit"] = TypeOf(TileType.End),
            ["plain"] = TypeOf(TileType.None),
            ["cell"] = _ => { },
            ["hole"] = c => c.Active = false,
            ["gravity:down"] = GravityOf(GravityType.Down),
            ["gravity:up"] = GravityOf(GravityType.Up),
            ["gravity:left"] = GravityOf(GravityType.Left),
            ["gravity:right"] = GravityOf(GravityType.Right),
            ["gravity:none"] = GravityOf(GravityType.Nothing),
        };
        for (var hp = 1; hp <= 3; hp++)
        {
            d[$"c{hp}"] = OnTile(201, hp);
            d[$"i{hp}"] = OnPiece(401, hp);
            d[$"x{hp}"] = OnPiece(402, hp);
        }
        for (var hp = 6; hp <= 10; hp++) d[$"pi{hp}"] = OnPiece(407, hp);
        string[] shapes = ["12", "21", "22", "23", "32"];
        for (var k = 0; k < shapes.Length; k++)
        {
            var hp = k + 1;
            d[$"P{shapes[k]}"] = c =>
            {
                if (c.Base != null) throw Taken(c, "an ice pop");
                c.Base = (100, hp);
            };
        }
        for (var n = 0; n <= 9; n++)
        {
            var portal = n;
            d[$"I{n}"] = c => { Marker(300)(c); c.Portal = portal; };
            d[$"O{n}"] = c => { Marker(301)(c); c.Portal = portal; };
        }
        for (var colour = 0; colour < Letters.Length; colour++)
        {
            var l = Letters[colour];
            d[$"{l}"] = PieceOf(colour);
            d[$"{l}-"] = PieceOf(CellEntry.EncodePiece(colour, BlockType.LineH));
            d[$"{l}|"] = PieceOf(CellEntry.EncodePiece(colour, BlockType.LineV));
            d[$"{l}*"] = PieceOf(CellEntry.EncodePiece(colour, BlockType.Bomb));
            d[$"{l}^"] = PieceOf(CellEntry.EncodePiece(colour, BlockType.Fly));
        }
        return d;
    }

    private static Part? BuiltIn(string token) => s_builtIn.GetValueOrDefault(token);

    /// <summary>The level model of a parsed text: grids placed on the board, spawn and exit cells derived, fixed pieces
    /// surrounded by a fill without ready matches, goals counted, then written and read back by the game.</summary>
    private sealed class LevelBuild
    {
        private readonly Parser _p;

        public HandLevel Result { get; }

        public LevelBuild(Parser p, int seed)
        {
            _p = p;
            var level = new LevelData
            {
                MapCount = p.Boards.Count,
                BlockCount = p.ColourCount,
                MoveCount = p.Moves ?? CurveLevels.TuningMoves,
                Scores = p.Stars ?? PlaceholderStars,
                BlockRatio = p.Weights ?? [.. Enumerable.Repeat(LevelData.DefaultBlockRatio, p.ColourCount)],
            };
            var random = new Random(seed);
            var grids = p.Boards.Select(b => Grid(b, random)).ToList();
            for (var m = 0; m < grids.Count; m++) level.MapData.Add(Map(p.Boards[m], grids[m]));
            var json = LevelFile.Write(level);
            if (MixedLevels.Refusal(json) is { } refusal)
                throw new HandLevelException(0, $"the game refuses the level: {refusal}");
            foreach (var m in LevelsCommand.LevelChecker.Value.GoalCounts(json))
            {
                var goal = p.Boards[m.SubBoard].Goals.First(g => g.Id == m.GoalId);
                if (goal.Count != null)
                    throw new HandLevelException(goal.Line,
                        $"the goal \"{goal.Name}\" asks for {goal.Count}, the board holds {m.Counted}");
                var map = level.MapData[m.SubBoard];
                map.Counts[map.Ids.IndexOf(m.GoalId)] = m.Counted;
            }
            json = LevelFile.Write(level);
            foreach (var (map, board) in level.MapData.Zip(p.Boards))
                for (var k = 0; k < map.Ids.Count; k++)
                    if (map.Counts[k] < 1)
                        throw new HandLevelException(board.Goals[k].Line, $"the board holds no \"{board.Goals[k].Name}\"");
            Result = new HandLevel(json, p.Moves, p.Stars);
        }

        private Cell[,] Grid(Board board, Random random)
        {
            var h = board.Rows.Count;
            var w = board.Rows[0].Tokens.Length;
            if (h > Rows) throw new HandLevelException(board.Rows[Rows].Line, $"a board has at most {Rows} rows");
            var grid = new Cell[Rows, Columns];
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++) grid[y, x] = new Cell { Active = false, Line = board.Line };
            var (x0, y0) = ((Columns - w) / 2, (Rows - h) / 2);
            for (var r = 0; r < h; r++)
            {
                var (line, tokens) = board.Rows[r];
                if (tokens.Length > Columns) throw new HandLevelException(line, $"a row has at most {Columns} cells");
                if (tokens.Length != w) throw new HandLevelException(line, $"{tokens.Length} cells, the first row has {w}");
                var y = y0 + h - 1 - r;
                for (var k = 0; k < w; k++)
                {
                    var part = _p.Resolve(tokens[k]) ?? throw new HandLevelException(line, $"\"{tokens[k]}\" is no cell token");
                    var cell = new Cell { Line = line };
                    part(cell);
                    if (!cell.Active && (cell.Piece >= 0 || cell.Block != null || cell.Tile != null || cell.Mid != null
                            || cell.Base != null))
                        throw new HandLevelException(line, $"\"{tokens[k]}\": a hole holds nothing");
                    if (cell.Tile is (200, _) && (cell.Piece >= 0 || cell.Block != null))
                        throw new HandLevelException(line, $"\"{tokens[k]}\": a wall holds no piece");
                    grid[y, x0 + k] = cell;
                }
            }
            DeriveKinds(grid);
            SpreadShapes(grid);
            if (grid.Cast<Cell>().Any(c => c.Active && c.Fixed)) Fill(grid, random);
            return grid;
        }

        /// <summary>With no cell kind given on the board, the top cell of each column is a spawn cell and the bottom one
        /// an exit cell.</summary>
        private static void DeriveKinds(Cell[,] grid)
        {
            if (grid.Cast<Cell>().Any(c => c.Type != null)) return;
            for (var x = 0; x < Columns; x++)
            {
                var column = Enumerable.Range(0, Rows).Where(y => grid[y, x].Active).ToList();
                if (column.Count == 0) continue;
                grid[column[^1], x].Type = TileType.Start;
                if (column.Count > 1) grid[column[0], x].Type = TileType.End;
            }
        }

        /// <summary>A cake or an ice pop is written on its lower-left cell; the game's file carries it on every cell it
        /// covers, which must be free for it.</summary>
        private static void SpreadShapes(Cell[,] grid)
        {
            var spread = new HashSet<Cell>();
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++)
                {
                    var main = grid[y, x];
                    if (main.Block is (409, var hp) && !spread.Contains(main))
                        Cover(grid, x, y, 2, 2, c => c.Block != null || c.Piece >= 0, c => c.Block = (409, hp), spread);
                    if (main.Base is (100, var shape) && !spread.Contains(main))
                    {
                        var (w, h) = shape switch { 1 => (1, 2), 2 => (2, 1), 3 => (2, 2), 4 => (2, 3), _ => (3, 2) };
                        Cover(grid, x, y, w, h, c => c.Base != null, c => c.Base = (100, shape), spread);
                    }
                }
        }

        private static void Cover(Cell[,] grid, int x, int y, int w, int h, Func<Cell, bool> busy, Action<Cell> set,
            HashSet<Cell> spread)
        {
            var line = grid[y, x].Line;
            for (var dy = 0; dy < h; dy++)
                for (var dx = 0; dx < w; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    if (x + dx >= Columns || y + dy >= Rows || grid[y + dy, x + dx] is not { Active: true } c || busy(c)
                        || c.Tile is (200, _))
                        throw new HandLevelException(line, $"the shape at its lower-left cell needs {w} × {h} free cells");
                    set(c);
                    spread.Add(c);
                }
        }

        /// <summary>Colour of a cell that takes part in matches, or −1.</summary>
        private static int MatchColour(Cell c)
        {
            if (!c.Active || c.Piece is < 0 or > 50) return -1;
            if (c.Block is { } b && b.Id is not (401 or 410)) return -1;
            return CellEntry.DecodePiece(c.Piece, MixedLevels.Catalogue).Colour;
        }

        /// <summary>Every cell that can hold a piece gets a colour that makes no ready match, so the opening board is
        /// the one the designer drew: the game recolours a piece at level start only when it is in a ready match
        /// (or when the board has no move). A colour under an obstacle avoids colour 0, which the game redraws.</summary>
        private void Fill(Cell[,] grid, Random random)
        {
            if (ReadyMatch(grid) is { } at)
                throw new HandLevelException(grid[at.Y, at.X].Line, "the fixed pieces make a ready match");
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++)
                {
                    var c = grid[y, x];
                    if (!c.Active || c.Piece != CellEntry.NoPiece || c.Tile is (200, _)) continue;
                    if (c.Block is { } b && b.Id is not (401 or 410)) continue;
                    var first = c.Block != null ? 1 : 0;
                    var colours = Enumerable.Range(first, _p.ColourCount - first).OrderBy(_ => random.Next()).ToList();
                    c.Piece = colours[0];
                    foreach (var colour in colours)
                    {
                        c.Piece = colour;
                        if (ReadyMatch(grid) == null) break;
                    }
                }
        }

        /// <summary>A cell of a line of three or a 2 × 2 square of one colour, or null.</summary>
        private static (int X, int Y)? ReadyMatch(Cell[,] grid)
        {
            int At(int x, int y) => x is >= 0 and < Columns && y is >= 0 and < Rows ? MatchColour(grid[y, x]) : -1;
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Columns; x++)
                {
                    var k = At(x, y);
                    if (k < 0) continue;
                    if (At(x + 1, y) == k && At(x + 2, y) == k) return (x, y);
                    if (At(x, y + 1) == k && At(x, y + 2) == k) return (x, y);
                    if (At(x + 1, y) == k && At(x, y + 1) == k && At(x + 1, y + 1) == k) return (x, y);
                }
            return null;
        }

        private static LevelMap Map(Board board, Cell[,] grid)
        {
            var map = new LevelMap();
            foreach (var g in board.Goals)
            {
                if (map.Ids.Contains(g.Id)) throw new HandLevelException(g.Line, $"the goal \"{g.Name}\" is given twice");
                map.Ids.Add(g.Id);
                map.Counts.Add(g.Count ?? Counted(grid, g));
                map.Makes.Add(g.Make);
            }
            for (var y = 0; y < Rows; y++)
            {
                var row = new List<CellEntry?>();
                for (var x = 0; x < Columns; x++) row.Add(Entry(grid[y, x]));
                map.Cells.Add(row);
            }
            return map;
        }

        /// <summary>What the board offers for a goal without a count: goal pieces and ice pops on the board, and the
        /// pieces the spawn markers may still bring. Obstacles on pieces and tiles are recounted afterwards by the
        /// level check.</summary>
        private static int Counted(Cell[,] grid, Goal g)
        {
            var cells = grid.Cast<Cell>().Where(c => c.Active).ToList();
            var n = g.Id switch
            {
                // Each ice pop is written on every cell it covers.
                100 => cells.Where(c => c.Base is (100, _)).GroupBy(c => c.Base!.Value.Hp)
                    .Sum(s => s.Count() / (s.Key switch { 1 or 2 => 2, 3 => 4, _ => 6 })),
                _ => cells.Count(c => c.Piece == g.Id || c.Block?.Id == g.Id),
            };
            return n + g.Make;
        }

        private static CellEntry Entry(Cell c)
        {
            var e = new CellEntry
            {
                Active = c.Active ? 1 : 0,
                TileType = (int)(c.Active ? c.Type ?? TileType.None : TileType.None),
                Gravity = (int)c.Gravity,
                PieceCode = c.Piece,
            };
            if (c.Block is var (bi, bh)) (e.BlockObstacleId, e.BlockObstacleHp) = (bi, bh);
            if (c.Base is var (ai, ah)) (e.BaseId, e.BaseHp) = (ai, ah);
            if (c.Mid is var (mi, mh)) (e.MidId, e.MidHp, e.PortalNum) = (mi, mh, c.Portal);
            if (c.Tile is var (ti, th)) (e.TileObstacleId, e.TileObstacleHp) = (ti, th);
            return e;
        }
    }
}
