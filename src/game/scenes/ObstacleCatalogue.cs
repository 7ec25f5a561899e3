namespace Jellimo.Game;

/// <summary>The obstacle catalogue of the board: one line per obstacle (or per shape), expanded into one entry for
/// each of its hit points in the board's four lists. Level files, achievements and the level check refer to the ids,
/// so they never change. Pictures and effects are looked up by name; a goal counts one unit per obstacle, on its
/// last hit.</summary>
public static class ObstacleCatalogue
{
    /// <summary>Effects the oven and the colour pie need at fixed places in their effect lists.</summary>
    public const string OvenBreakEffect = "fx_oven_break", OvenCloseEffect = "fx_oven_close", OvenOpenEffect = "fx_oven_open";
    public const string PieHitEffect = "fx_pie_hit", PieTemplate = "colour_pie";

    private enum To { Base, Tile, Marker, Piece }

    [Flags]
    private enum F : long
    {
        None = 0,
        Fixed = 1L << 0,
        Breaks = 1L << 1,
        // the base layer
        Find = 1L << 2, Floor = 1L << 3,
        // the layer on the tile
        Belt = 1L << 4, Cover = 1L << 5, Spreads = 1L << 6,
        // tile markers
        PortalIn = 1L << 7, PortalOut = 1L << 8, Grows = 1L << 9, Exit = 1L << 10,
        EscapeSpawn = 1L << 11, CollectSpawn = 1L << 12, BubbleSpawn = 1L << 13, BubbleExit = 1L << 14,
        // obstacles on a piece
        Moves = 1L << 15, SideHits = 1L << 16, Matches = 1L << 17, Overlay = 1L << 18, GoalPiece = 1L << 19,
        Escapes = 1L << 20, Anywhere = 1L << 21, Collect = 1L << 22, Bubble = 1L << 23, StopsLines = 1L << 24,
        Box = 1L << 25, Pie = 1L << 26, Jar = 1L << 27, Big = 1L << 28, Slides = 1L << 29,
    }

    private const F Common = F.Fixed | F.Breaks;

    /// <summary>Held in place, and broken by hits on it or beside it.</summary>
    private const F Hard = Common | F.SideHits;

    /// <summary>Drawn over a piece that keeps its colour and still matches.</summary>
    private const F Over = Common | F.Overlay | F.Matches;

    // What each list's records can carry; a flag outside its list is a mistake in the table.
    private const F BaseFlags = Common | F.Find | F.Floor;
    private const F TileFlags = Common | F.Belt | F.Cover | F.Spreads;
    private const F MarkerFlags = Common | F.PortalIn | F.PortalOut | F.Grows | F.Exit | F.EscapeSpawn | F.CollectSpawn
        | F.BubbleSpawn | F.BubbleExit;
    private const F PieceFlags = Common | F.Spreads | F.Moves | F.SideHits | F.Matches | F.Overlay | F.GoalPiece | F.Escapes
        | F.Anywhere | F.Collect | F.Bubble | F.StopsLines | F.Box | F.Pie | F.Jar | F.Big | F.Slides;

    /// <summary>Picture names of the entry with the given hit points.</summary>
    private delegate IEnumerable<string> Pictures(int hp);

    /// <summary>One line of the table. Hit points run from the first to the last number, both included. Offsets mean,
    /// by flag: the shape's cells from its lower-left one (Find, Big); the step to the next cell (Belt, Grows, Moves);
    /// the swap directions (Slides).</summary>
    private sealed record Line(To List, int Id, Range Hp, string Name, F Flags, int Goal, Pictures Pictures, Vector2[] Offsets,
        float Ratio, string[]? Effects);

    private static Line Base(int id, Range hp, string name, F flags, int goal, Pictures pictures, Vector2[] offsets) =>
        new(To.Base, id, hp, name, flags, goal, pictures, offsets, 100, null);

    private static Line Tile(int id, Range hp, string name, F flags, int goal, Pictures pictures, Vector2[] offsets) =>
        new(To.Tile, id, hp, name, flags, goal, pictures, offsets, 100, null);

    private static Line Mark(int id, Range hp, string name, F flags, int goal, Pictures pictures, Vector2[] offsets,
        float ratio = 100) => new(To.Marker, id, hp, name, flags, goal, pictures, offsets, ratio, null);

    private static Line Piece(int id, Range hp, string name, F flags, int goal, Pictures pictures, Vector2[] offsets,
        string[]? effects = null) => new(To.Piece, id, hp, name, flags, goal, pictures, offsets, 100, effects);

    /// <summary>The oven's effects: gone, closing again, opening. The colour pie's: a hit, and last the pie itself
    /// (a template with one segment per colour).</summary>
    private static readonly string[] OvenFx = [OvenBreakEffect, OvenCloseEffect, OvenOpenEffect];
    private static readonly string[] PieFx = [PieHitEffect, PieTemplate];

    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);
    private static readonly Vector2[] No = [];

    // Ice pops show one picture each: their hit points choose the shape, not the damage.
    // Both spawn ratios are percentages, but of opposite sense: a collect spawn makes a berry on rolls below its ratio
    // (30 in 100), a bubble spawn makes a bubble on rolls above it (19 in 100).
    private static readonly Line[] s_lines =
    [
        // list id hp     name                 flags                                 goal pictures                  offsets
        Base(100,  1..1,  "ice pop 1x2",       F.Find | F.Floor,                     1, Own("obs_100_1"),         Shape(1, 2)),
        Base(100,  2..2,  "ice pop 2x1",       F.Find | F.Floor,                     1, Own("obs_100_2"),         Shape(2, 1)),
        Base(100,  3..3,  "ice pop 2x2",       F.Find | F.Floor,                     1, Own("obs_100_3"),         Shape(2, 2)),
        Base(100,  4..4,  "ice pop 2x3",       F.Find | F.Floor,                     1, Own("obs_100_4"),         Shape(2, 3)),
        Base(100,  5..5,  "ice pop 3x2",       F.Find | F.Floor,                     1, Own("obs_100_5"),         Shape(3, 2)),

        Tile(200,  1..1,  "wall",              F.Fixed,                              0, Own("obs_200_1"),         No),
        Tile(201,  1..3,  "cracker",           F.Breaks,                             1, Upto("obs_201_{0}"),      No),
        Tile(202,  1..1,  "syrup",             F.Breaks | F.Spreads,                 1, Own("obs_202_1"),         No),
        Tile(204,  1..1,  "belt up",           F.Belt,                               0, Own("obs_204_1"),         [Up]),
        Tile(205,  1..1,  "belt down",         F.Belt,                               0, Own("obs_205_1"),         [Down]),
        Tile(206,  1..1,  "belt left",         F.Belt,                               0, Own("obs_206_1"),         [Left]),
        Tile(207,  1..1,  "belt right",        F.Belt,                               0, Own("obs_207_1"),         [Right]),
        Tile(208,  1..1,  "jam",               F.Cover,                              1, Own("obs_208_1"),         No),

        Mark(300,  1..1,  "portal entrance",   F.PortalIn,                           0, Own("obs_300_1"),         No),
        Mark(301,  1..1,  "portal exit",       F.PortalOut,                          0, Own("obs_301_1"),         No),
        Mark(302,  1..1,  "basket",            F.Exit,                               0, Own("obs_302_1"),         No),
        Mark(303,  1..1,  "gingerbread spawn", F.EscapeSpawn,                        0, Own("obs_303_1"),         No),
        Mark(304,  1..1,  "berry spawn",       F.CollectSpawn,                       0, Own("obs_304_1"),         No, ratio: 30),
        Mark(305,  1..1,  "bubble spawn",      F.BubbleSpawn,                        0, Own("obs_305_1"),         No, ratio: 80),
        Mark(306,  1..1,  "mouse hole",        F.BubbleExit,                         0, Own("obs_306_1"),         No),
        Mark(307,  1..1,  "rolling pin up",    F.Grows | F.Breaks,                   1, Own("obs_307_1"),         [Up]),
        Mark(308,  1..1,  "rolling pin down",  F.Grows | F.Breaks,                   1, Own("obs_308_1"),         [Down]),
        Mark(309,  1..1,  "rolling pin left",  F.Grows | F.Breaks,                   1, Own("obs_309_1"),         [Left]),
        Mark(310,  1..1,  "rolling pin right", F.Grows | F.Breaks,                   1, Own("obs_310_1"),         [Right]),

        Piece(400, 1..1,  "berry",             F.Breaks | F.Collect | F.SideHits,    1, Own("obs_400_1"),         No),
        Piece(401, 1..3,  "ice",               Over,                                 1, Upto("obs_401_over_{0}"), No),
        Piece(402, 1..3,  "crate",             Hard,                                 1, Upto("obs_402_{0}"),      No),
        Piece(403, 1..1,  "chocolate",         Hard | F.Spreads,                     1, Own("obs_403_1"),         No),
        Piece(404, 1..1,  "wafer",             F.Breaks | F.SideHits | F.StopsLines, 1, Own("obs_404_1"),         No),
        Piece(405, 1..1,  "stone",             F.Fixed,                              0, Own("obs_405_1"),         No),
        Piece(406, 2..2,  "oven",              Hard | F.Box,                         1, Upto("obs_406_{0}"),      No, OvenFx)   ,
        Piece(407, 5..5,  "colour pie",        Hard | F.Pie,                         1, Own("obs_407_base"),      No, PieFx)    ,
        Piece(407, 6..10, "one-colour pie",    Hard | F.Pie,                         1, Own("obs_407_base"),      No, PieFx)    ,
        Piece(408, 2..2,  "colour jar",        Hard | F.Jar,                         1, JarPictures,              No),
        Piece(409, 4..4,  "cake",              Hard | F.Big,                         1, Upto("obs_409_{0}"),      Shape(2, 2)),
        Piece(410, 1..1,  "bubble",            Over | F.Moves | F.Bubble,            1, Own("obs_410_over_1"),    [Up]),
        Piece(417, 1..1,  "gingerbread man",   F.GoalPiece | F.Escapes,              1, Own("obs_417_1"),         No),
        Piece(418, 1..1,  "gingerbread woman", F.GoalPiece | F.Escapes,              1, Own("obs_418_1"),         No),
        Piece(419, 1..1,  "gummy bear",        F.GoalPiece | F.Escapes | F.Anywhere, 1, Own("obs_419_1"),         No),
        Piece(421, 1..1,  "slider up-down",    F.Fixed | F.Slides,                   0, Own("obs_421_1"),         [Up, Down]),
        Piece(430, 1..1,  "slider left-right", F.Fixed | F.Slides,                   0, Own("obs_430_1"),         [Left, Right]),
    ];

    /// <summary>Fills the board's four lists from the scene's pictures and effects.</summary>
    public static void Fill(PuzzleManager board, ObjectManager objects) => Fill(board, objects.GetSprite, objects.GetPrefab);

    /// <summary>Replaces the board's four lists with the catalogue, in table order and by rising hit points.</summary>
    public static void Fill(PuzzleManager board, Func<string, Sprite?> sprite, Func<string, Template?> effect)
    {
        board.m_baseTileObstacles.Clear();
        board.m_tileObstacles.Clear();
        board.m_midTileObstacles.Clear();
        board.m_blockObstacles.Clear();
        foreach (var line in s_lines)
        {
            Check(line);
            for (var hp = line.Hp.Start.Value; hp <= line.Hp.End.Value; hp++)
            {
                switch (line.List)
                {
                    case To.Base: board.m_baseTileObstacles.Add(TileEntry(line, hp, sprite, effect)); break;
                    case To.Tile: board.m_tileObstacles.Add(TileEntry(line, hp, sprite, effect)); break;
                    case To.Marker: board.m_midTileObstacles.Add(MarkerEntry(line, hp, sprite, effect)); break;
                    default: board.m_blockObstacles.Add(PieceEntry(line, hp, sprite, effect)); break;
                }
            }
        }
    }

    private static void Check(Line line)
    {
        var allowed = line.List switch { To.Base => BaseFlags, To.Tile => TileFlags, To.Marker => MarkerFlags, _ => PieceFlags };
        if ((line.Flags & ~allowed) != 0)
            throw new InvalidOperationException($"obstacle {line.Id}: {line.Flags & ~allowed} does not belong to its list");
        if ((line.Flags & (F.Belt | F.Grows | F.Moves)) != 0 && line.Offsets.Length != 1)
            throw new InvalidOperationException($"obstacle {line.Id} needs exactly one step");
    }

    private static TileObstacle TileEntry(Line line, int hp, Func<string, Sprite?> sprite, Func<string, Template?> effect)
    {
        var e = new TileObstacle
        {
            m_isBelt = line.Flags.HasFlag(F.Belt),
            m_isFind = line.Flags.HasFlag(F.Find),
            m_isBase = line.Flags.HasFlag(F.Floor),
            m_isReverse = line.Flags.HasFlag(F.Cover),
            m_isSpread = line.Flags.HasFlag(F.Spreads),
            m_beltMovePos = line.Flags.HasFlag(F.Belt) ? line.Offsets[0] : Vector2.Zero,
            m_findPos = line.Flags.HasFlag(F.Find) ? [.. line.Offsets] : [],
        };
        SetCommon(e, line, hp, sprite, effect);
        e.m_sprites = Load(line.Pictures(hp), sprite);
        return e;
    }

    private static MidTileObstacle MarkerEntry(Line line, int hp, Func<string, Sprite?> sprite, Func<string, Template?> effect)
    {
        var e = new MidTileObstacle
        {
            m_isPortalStart = line.Flags.HasFlag(F.PortalIn),
            m_isPortalEnd = line.Flags.HasFlag(F.PortalOut),
            m_isExpandTile = line.Flags.HasFlag(F.Grows),
            m_isGoal = line.Flags.HasFlag(F.Exit),
            m_isEscapeStart = line.Flags.HasFlag(F.EscapeSpawn),
            m_isCollectStart = line.Flags.HasFlag(F.CollectSpawn),
            m_isBubbleStart = line.Flags.HasFlag(F.BubbleSpawn),
            m_isBubbleEnd = line.Flags.HasFlag(F.BubbleExit),
            m_ExpandPos = line.Flags.HasFlag(F.Grows) ? line.Offsets[0] : Vector2.Zero,
        };
        SetCommon(e, line, hp, sprite, effect);
        e.m_sprites = Load(line.Pictures(hp), sprite);
        return e;
    }

    private static BlockObstacle PieceEntry(Line line, int hp, Func<string, Sprite?> sprite, Func<string, Template?> effect)
    {
        var f = line.Flags;
        var e = new BlockObstacle
        {
            m_isMovingObstacle = f.HasFlag(F.Moves),
            m_shouldBreakSide = f.HasFlag(F.SideHits),
            m_shouldBreakMatch = f.HasFlag(F.Matches),
            m_isOverImage = f.HasFlag(F.Overlay),
            m_isSpread = f.HasFlag(F.Spreads),
            m_isGoalBlock = f.HasFlag(F.GoalPiece),
            m_isEscapeBlock = f.HasFlag(F.Escapes),
            m_isEscapeAnyWhere = f.HasFlag(F.Anywhere),
            m_isCollectBlock = f.HasFlag(F.Collect),
            m_isBubble = f.HasFlag(F.Bubble),
            m_isPassable = !f.HasFlag(F.StopsLines),
            m_isOpenableBox = f.HasFlag(F.Box),
            m_isColorPie = f.HasFlag(F.Pie),
            m_isColorBlock = f.HasFlag(F.Jar),
            m_isBigBlock = f.HasFlag(F.Big),
            m_blockPos = f.HasFlag(F.Big) ? [.. line.Offsets] : [],
            m_movablePos = f.HasFlag(F.Slides) ? [.. line.Offsets] : [],
            m_movingPos = f.HasFlag(F.Moves) ? line.Offsets[0] : Vector2.Zero,
        };
        SetCommon(e, line, hp, sprite, effect);
        // An overlay leaves the piece's own picture and colour showing; its pictures are drawn above the piece.
        var pictures = Load(line.Pictures(hp), sprite);
        if (e.m_isOverImage) e.m_overSprites = pictures;
        else e.m_sprites = pictures;
        return e;
    }

    private static void SetCommon(Obstacle e, Line line, int hp, Func<string, Sprite?> sprite, Func<string, Template?> effect)
    {
        e.m_name = line.Name;
        e.m_obstacleId = line.Id;
        e.m_obstacleHp = hp;
        e.m_isFixed = line.Flags.HasFlag(F.Fixed);
        e.m_isBreakable = line.Flags.HasFlag(F.Breaks);
        e.m_missionCount = line.Goal;
        e.m_addRatio = line.Ratio;
        e.m_missionSprite = sprite($"goal_{line.Id}");
        e.m_parBreaks = Effects(line.Effects, effect);
    }

    /// <summary>The pictures up to the first one that is missing: a hole would shift every later hit point's picture.</summary>
    private static List<Sprite> Load(IEnumerable<string> names, Func<string, Sprite?> sprite)
    {
        var list = new List<Sprite>();
        foreach (var name in names)
        {
            if (sprite(name) is not { } s) break;
            list.Add(s);
        }
        return list;
    }

    /// <summary>These effects are read at fixed places, so the list is used only when every one of them exists.</summary>
    private static List<Template> Effects(string[]? names, Func<string, Template?> effect)
    {
        if (names is null) return [];
        var list = new List<Template>(names.Length);
        foreach (var name in names)
        {
            if (effect(name) is not { } t) return [];
            list.Add(t);
        }
        return list;
    }

    /// <summary>Pictures 1 … h for hit points h: an obstacle shows its last picture when placed, and entry h − 1
    /// after a hit leaves h.</summary>
    private static Pictures Upto(string pattern) => hp => Enumerable.Range(1, hp).Select(i => string.Format(pattern, i));

    private static Pictures Own(string name) => _ => [name];

    /// <summary>The jar in each of the nine colours, then colourless last, since a new jar shows its last picture.</summary>
    private static IEnumerable<string> JarPictures(int hp) =>
        [.. Enumerable.Range(0, 9).Select(c => $"obs_408_{c}"), "obs_408_none"];

    /// <summary>Cells of a w × h shape, row by row from its lower-left cell.</summary>
    private static Vector2[] Shape(int w, int h) =>
        [.. Enumerable.Range(0, h).SelectMany(y => Enumerable.Range(0, w).Select(x => new Vector2(x, y)))];
}
