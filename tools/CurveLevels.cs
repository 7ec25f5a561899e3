using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Candidate levels along the difficulty curve of levels 31 … 1200. Each board is one of a family of designed,
/// mirror-symmetric outlines, and carries two or three ideas: obstacles laid out in mirrored patterns, portals across a
/// split board, a gravity other than down, several sub-boards, goal pieces. Something without a tutorial level of its
/// own first comes alone, on an easy level. The move limit and star scores are left to the bot to tune; the
/// <c>difficulty</c> factor scales goals and obstacle amounts so that the tuner can ask for an easier or a harder
/// draw. The same seed, level, attempt and difficulty always give the same text.</summary>
public static class CurveLevels
{
    private const int Size = BoardScene.Rows;

    /// <summary>The move limit a candidate is first played with: the most a level may be given.</summary>
    public const int TuningMoves = MaxMoves;

    public const int MinMoves = 12, MaxMoves = 40;

    /// <summary>Levels drawn by hand (the first thirty and every tutorial level); the generator leaves them alone.</summary>
    public static readonly IReadOnlySet<int> HandLevels = new HashSet<int>(
        [.. Enumerable.Range(1, 30), 31, 34, 44, 46, 53, 59, 151, 153, 154, 253, 519, 553, 721]);

    public static bool IsHand(int number) => HandLevels.Contains(number);

    /// <summary>Ideas a level can carry, with the first level that may use each. Those that a tutorial level teaches
    /// come right after it; the rest first appear alone on their own level (<see cref="Debuts"/>).</summary>
    private enum Idea
    {
        Cracker, IcePop, Berry, Gingerbread, Portal, Gravity, Jam, Belt, Holes, Wall, Ice, Crate, Stone, Boards,
        Chocolate, Syrup, Oven, Jar, Wafer, Slider, Gummy, Bubble, Pie, Cake, RollingPin, Lines, Weights,
    }

    /// <summary>The level on which each idea without a tutorial is first shown, alone and easy.</summary>
    private static readonly (int Level, Idea Idea, int Id)[] Debuts =
    [
        (36, Idea.Holes, 0), (41, Idea.Wall, 200), (71, Idea.Ice, 401), (101, Idea.Crate, 402), (131, Idea.Stone, 405),
        (161, Idea.Boards, 0), (201, Idea.Wafer, 404), (241, Idea.Slider, 421), (281, Idea.Slider, 430), (321, Idea.Gummy, 419),
    ];

    private static readonly Dictionary<Idea, int> s_from = new()
    {
        [Idea.Cracker] = 32,
        [Idea.IcePop] = 32,
        [Idea.Lines] = 32,
        [Idea.Weights] = 33,
        [Idea.Berry] = 35,
        [Idea.Gingerbread] = 45,
        [Idea.Portal] = 47,
        [Idea.Gravity] = 47,
        [Idea.Jam] = 54,
        [Idea.Belt] = 60,
        [Idea.Chocolate] = 152,
        [Idea.Syrup] = 152,
        [Idea.Oven] = 155,
        [Idea.Jar] = 155,
        [Idea.Bubble] = 254,
        [Idea.Pie] = 520,
        [Idea.Cake] = 554,
        [Idea.RollingPin] = 722,
        [Idea.Holes] = Debut(Idea.Holes),
        [Idea.Wall] = Debut(Idea.Wall),
        [Idea.Ice] = Debut(Idea.Ice),
        [Idea.Crate] = Debut(Idea.Crate),
        [Idea.Stone] = Debut(Idea.Stone),
        [Idea.Boards] = Debut(Idea.Boards),
        [Idea.Wafer] = Debut(Idea.Wafer),
        [Idea.Slider] = Debut(Idea.Slider),
        [Idea.Gummy] = Debut(Idea.Gummy),
    };

    /// <summary>Later rounds of redrawing, the second first. A level of a round draws from seeds of that round and
    /// keeps the ideas it was redrawn with before; every level drawn in one of them is also kept unlike its
    /// neighbours.</summary>
    private static readonly int[][] s_rounds =
    [
        // Boards with a playable cell that nothing could feed (under a run of holes below a held piece, under a held
        // piece with exits beside it, or where a slider can be swapped); the later level of each pair of neighbours
        // with the same outline or kinds of goals; late levels won far more often than their place asks or too seldom.
        [
            241, 249, 257, 267, 286, 314, 356, 367, 389, 397, 417, 454, 464, 486, 523, 577, 616, 670, 690, 699, 728,
            751, 804, 808, 948, 954, 1005, 1015, 1029, 1041, 1086, 55, 87, 320, 453, 1133, 1160, 1161, 32, 36, 41, 49,
            68, 76, 106, 108, 109, 136, 167, 171, 193, 194, 243, 262, 266, 294, 308, 332, 358, 362, 375, 378, 385,
            405, 407, 416, 508, 509, 510, 515, 534, 536, 552, 594, 613, 623, 624, 631, 687, 727, 747, 765, 783, 795,
            809, 837, 897, 899, 900, 910, 946, 961, 962, 977, 978, 992, 1010, 1031, 1045, 1063, 1099, 1125, 1137,
            1143, 1147, 1153, 1176, 1181, 1004, 1007, 1008, 1018, 1026, 1034, 1039, 1040, 1060, 1065, 1068, 1072,
            1074, 1077, 1088, 1090, 1097, 1098, 1100, 1102, 1109, 1113, 1116, 1130, 1131, 1134, 1140, 1141, 1146,
            1150, 1155, 1158, 1168, 1169, 1177, 1180, 1184, 1189, 1196, 1038, 1054, 1080, 1092, 1185, 1199, 1200,
        ],
        // Levels lost in more than three games of four on fresh seeds, and late levels still won far too often: tuned
        // on more games from here on.
        [
            287, 650, 690, 707, 730, 740, 747, 777, 854, 878, 886, 890, 904, 908, 920, 930, 942, 955, 968, 978, 999,
            1007, 1008, 1017, 1068, 1098, 1126, 1130, 1137, 1158, 1159, 1166, 1168, 1177, 1198, 1200, 1006, 1024,
            1027, 1028, 1034, 1038, 1042, 1045, 1049, 1072, 1090, 1097, 1103, 1111, 1113, 1119, 1123, 1134, 1142,
            1146, 1149, 1150, 1152, 1153, 1157, 1161, 1171, 1184,
        ],
        // Those of the round before whose draw was still lost too often on fresh seeds or won far too often.
        [690, 890, 930, 1006, 1017, 1038, 1045, 1049, 1068, 1157, 1158, 1159],
        // Levels won in fewer than 28 % of eighty games on fresh seeds: tuned to win 30 % of their games at the limit.
        [
            200, 516, 520, 589, 596, 607, 659, 758, 884, 910, 917, 937, 959, 978, 980, 987, 1017, 1026, 1038, 1049,
            1050, 1060, 1063, 1064, 1069, 1087, 1089, 1090, 1099, 1100, 1105, 1108, 1116, 1120, 1122, 1150, 1157,
            1158, 1168, 1169, 1173, 1176, 1184, 1187, 1196, 1198, 1200,
        ],
        // Late levels still won far more often than their place asks over eighty games on fresh seeds, and those still
        // won in fewer than 22 %: tuned as the round before.
        [
            1006, 1008, 1017, 1026, 1039, 1041, 1045, 1046, 1055, 1057, 1064, 1072, 1086, 1089, 1090, 1095, 1099,
            1102, 1107, 1119, 1137, 1158, 1165, 1167, 1187, 1198,
        ],
        // Levels won in fewer than 15 % of the games of the last measure or under 20 % of eighty: tuned as before.
        [610, 748, 877, 1110],
        // Levels won in fewer than 25 % of eighty games on fresh seeds, or under 15 % of the last forty.
        [376, 500, 569, 718, 808, 966, 1007, 1016, 1067, 1108, 1120, 1140, 1160, 1170, 1183, 1200],
        // Levels won in fewer than 34 % of 32 games at their limit on fresh seeds: a hard level is now tuned to win
        // at least 36 % of its games and must win 34 % of 32 at its limit, given a few more moves when it falls short.
        [
            429, 437, 450, 460, 470, 475, 489, 528, 582, 619, 630, 649, 663, 670, 675, 696, 699, 709, 717,
            718, 730, 742, 757, 781, 808, 819, 823, 830, 834, 837, 858, 867, 870, 875, 878, 884, 885,
            908, 930, 947, 959, 960, 971, 980, 994, 996, 999, 1005, 1007, 1010, 1020, 1024, 1028, 1035,
            1037, 1039, 1040, 1042, 1043, 1047, 1055, 1059, 1069, 1075, 1087, 1095, 1097, 1099, 1104, 1110,
            1118, 1120, 1125, 1128, 1135, 1138, 1139, 1140, 1143, 1145, 1148, 1150, 1153, 1155, 1156, 1157,
            1166, 1169, 1170, 1177, 1178, 1186, 1187, 1189, 1193, 1196, 1199, 1200,
        ],
        // Levels won in no more than 20 % of forty games on fresh seeds after that: tuned as the round before.
        [488, 619, 917, 994, 1008, 1016, 1166],
        // The same, on the run after that.
        [450, 507, 603, 875],
    ];

    /// <summary>Levels drawn again after the set was first tuned, each with the ideas it must carry: rolling pins,
    /// gingerbread, pies and gummy bears in enough levels to be known, more levels of several sub-boards, and levels
    /// that shared their cells with another, were lost too often, or were won far more often than their place asks
    /// (retuned on more games, and pressed to need more than the least move limit).
    /// A redrawn level draws from seeds of its own, so that the levels around it stay as they were.</summary>
    private static readonly Dictionary<int, Idea[]> s_redrawn = Redrawn();

    private static Dictionary<int, Idea[]> Redrawn()
    {
        int[] pins =
        [
            723, 736, 744, 755, 765, 776, 786, 797, 808, 818, 829, 839, 850, 861, 871, 882, 892, 903, 913, 924, 935, 945,
            961, 966, 977, 987, 999, 1009, 1019, 1030, 1040, 1051, 1061, 1072, 1083, 1093, 1104, 1115, 1125, 1152, 1146,
            1157, 1167, 1178, 1188, 1199, 725, 745, 763, 781, 801, 823, 841, 857, 881, 895, 915, 933, 949, 971, 991, 1007,
            1043, 1045, 1063, 1085, 1103, 1121, 1147, 1161, 1181, 1195, 764, 824, 864, 912, 972, 1032,
        ];
        int[] gingerbread =
        [
            62, 102, 140, 179, 217, 256, 295, 334, 373, 450, 489, 528, 567, 606, 644, 683, 722, 761, 800, 840, 877,
            916, 955, 994, 1033, 1073, 1110, 1149, 1189,
        ];
        int[] pies = [527, 588, 648, 709, 769, 830, 890, 951, 1011, 1075, 1132, 1193];
        int[] gummies = [333, 455, 577, 699, 821, 943, 1187];
        int[] boards = [171, 249, 328, 406, 485, 563, 642, 720, 799, 879, 958, 1034, 1113, 1191];
        int[] again =
        [
            115, 592, 641, 931, 1058, 526, 630, 660, 680, 730, 798, 837, 938, 1114, 1117, 1196,
            1003, 1005, 1008, 1013, 1018, 1021, 1024, 1027, 1028, 1031, 1035, 1037, 1038, 1041, 1044, 1049, 1050, 1056,
            1057, 1059, 1067, 1069, 1070, 1076, 1081, 1082, 1087, 1089, 1090, 1091, 1092, 1095, 1096, 1101, 1105, 1107,
            1108, 1111, 1112, 1118, 1119, 1123, 1126, 1127, 1128, 1129, 1130, 1137, 1138, 1139, 1140, 1141, 1143, 1153,
            1154, 1155, 1156, 1160, 1165, 1168, 1169, 1182, 1183, 1184, 1185, 1190,
            887, 956, 960, 1017, 1025, 1036, 1039, 1046, 1055, 1060, 1062, 1064, 1065, 1066, 1071, 1084, 1098, 1109, 1120,
            1133, 1135, 1150, 1151, 1158, 1159, 1162, 1164, 1170, 1175, 1176, 1179, 1180, 1198,
        ];
        var ideas = again.ToDictionary(n => n, _ => Array.Empty<Idea>());
        foreach (var n in s_rounds.SelectMany(round => round)) ideas.TryAdd(n, []);
        foreach (var (levels, idea) in new[]
                 {
                     (pins, Idea.RollingPin), (gingerbread, Idea.Gingerbread), (pies, Idea.Pie), (gummies, Idea.Gummy),
                     (boards, Idea.Boards),
                 })
            foreach (var n in levels) ideas[n] = [.. ideas.GetValueOrDefault(n, []), idea];
        return ideas;
    }

    public static bool IsRedrawn(int number) => s_redrawn.ContainsKey(number);

    /// <summary>The last round of redrawing a level was drawn in: 0 for one of the first set, 1 for one of
    /// <see cref="s_redrawn"/> alone.</summary>
    public static int Redraws(int number)
    {
        for (var k = s_rounds.Length - 1; k >= 0; k--)
            if (s_rounds[k].Contains(number)) return k + 2;
        return IsRedrawn(number) ? 1 : 0;
    }

    /// <summary>The seeds a level draws from: the first set's, or those of its latest redraw.</summary>
    private static int Salt(int number) => Redraws(number) * 1_000_003;

    /// <summary>Whether a rolling pin stands on a spawn cell and rolls across the gravity: its spawn would go with it
    /// to the next column and leave its own column unfed.</summary>
    public static bool PinAcrossSpawn(string levelJson)
    {
        var level = System.Text.Json.Nodes.JsonNode.Parse(levelJson)!;
        foreach (var map in level["mapData"]?.AsArray() ?? [])
            foreach (var row in map?["m_dt"]?.AsArray() ?? [])
                foreach (var cell in row?.AsArray() ?? [])
                {
                    if (cell is not System.Text.Json.Nodes.JsonArray c || c.Count < 9) continue;
                    var (type, gravity, mid) = ((int)c[3]!, (int)c[4]!, (int)c[8]!);
                    var upright = gravity is (int)GravityType.Down or (int)GravityType.Up;
                    if (type == (int)TileType.Start && (upright ? mid is 309 or 310 : mid is 307 or 308)) return true;
                }
        return false;
    }

    private static int Debut(Idea idea) => Debuts.First(d => d.Idea == idea).Level + 1;

    private static Idea? DebutOn(int number) => Debuts.Where(d => d.Level == number).Select(d => (Idea?)d.Idea).FirstOrDefault();

    /// <summary>Levels that bring in an obstacle with no tutorial level, and its id.</summary>
    public static IEnumerable<(int Level, int Id)> ObstacleDebuts => Debuts.Where(d => d.Id > 0).Select(d => (d.Level, d.Id));

    /// <summary>The obstacle that level <paramref name="number"/> brings in, or 0.</summary>
    public static int Introduces(int number) => Debuts.Where(d => d.Level == number).Select(d => d.Id).FirstOrDefault();

    /// <summary>Share of the bot's games a level is tuned to be won in: after level 20 it falls in waves of ten, from
    /// about 75 % to about 40 % over the first thousand levels, each wave ending on a hard level and followed by an
    /// easy one. Debut levels are easy.</summary>
    public static double TargetWinRate(int number)
    {
        var t = Math.Clamp((number - 20) / 980.0, 0, 1);
        var mean = 0.76 - 0.36 * t;
        if (DebutOn(number) != null) return Math.Min(0.9, mean + 0.2);
        if (number <= 20) return 0.85;
        var k = (number - 1) % 10;
        double[] wave = [0.2, 0.14, 0.08, 0.04, 0, -0.04, -0.08, -0.1, -0.1, -0.14];
        var amplitude = Math.Min(1, (mean - 0.26) / 0.14);
        return Math.Clamp(mean + wave[k] * amplitude, 0.28, 0.92);
    }

    /// <summary>Hard levels of a wave: the last three of each ten.</summary>
    public static bool IsHard(int number) => number > 20 && (number - 1) % 10 >= 7 && DebutOn(number) == null;

    /// <summary>A candidate for level <paramref name="number"/>. With <paramref name="fits"/>, draws that it refuses
    /// (such as one too like a neighbouring level) are drawn again, and only when none of them fits is the first that
    /// the game reads taken.</summary>
    public static string Draw(int seed, int number, int attempt, double difficulty = 1, Func<LevelData, bool>? fits = null)
    {
        string? first = null;
        for (var redraw = 0; redraw < 30; redraw++)
        {
            var salt = Salt(number);
            var r = new Random(MixedLevels.Mix(seed, number, salt + attempt * 31 + redraw));
            var level = new Builder(r, seed, number, difficulty, attempt).Level();
            var text = LevelFile.Write(level);
            // A board must keep every playable cell fed, with every obstacle that holds its cell still standing.
            if (MixedLevels.Refusal(text) != null || Supply.Unfed(level).Count > 0) continue;
            // Obstacle goals ask for what the board holds, counted as the game's editor counts them (hit points,
            // cells still to cover).
            var mismatches = LevelsCommand.LevelChecker.Value.GoalCounts(text);
            foreach (var m in mismatches)
            {
                var map = level.MapData[m.SubBoard];
                map.Counts[map.Ids.IndexOf(m.GoalId)] = m.Counted;
            }
            if (mismatches.Count > 0) text = LevelFile.Write(level);
            if (fits == null || fits(level)) return text;
            first ??= text;
        }
        return first ?? throw new InvalidOperationException($"level {number}: every draw was refused by the level reader");
    }

    /// <summary>The outline family of a level: never the same as the level before.</summary>
    private static int Family(int seed, int number)
    {
        var f = 0;
        for (var n = 31; n <= number; n++)
            f = (f + 1 + MixedLevels.Mix(seed, n, 9001) % (Outlines.Families - 1)) % Outlines.Families;
        return f;
    }

    private sealed class Builder(Random r, int seed, int n, double difficulty, int attempt)
    {
        private readonly List<Idea> _ideas = [];
        private int _colours;

        public LevelData Level()
        {
            var debut = DebutOn(n);
            var forced = s_redrawn.GetValueOrDefault(n, []);
            _ideas.AddRange(forced);
            if (debut != null) _ideas.Add(debut.Value);
            else if (forced.Length == 0) ChooseIdeas(null);
            else if (forced.Length == 1 && attempt < 4) ChooseIdeas(1);
            _colours = n < 60 || difficulty < 0.6 ? 5 : r.Next(100) < Math.Min(35, (n - 60) / 20) ? 6 : 5;
            // Gingerbread stands in place of pieces: with more colours the board runs out of moves.
            if (debut != null || n < 40 && r.Next(3) == 0 || attempt >= 3 || forced.Contains(Idea.Gingerbread)) _colours = 4;
            var maps = _ideas.Contains(Idea.Boards) ? (n > 400 && r.Next(3) == 0 ? 3 : 2) : 1;
            var level = new LevelData
            {
                MapCount = maps,
                BlockCount = _colours,
                MoveCount = TuningMoves,
                Scores = [1000, 2000, 3000],
                BlockRatio = Weights(),
            };
            var family = Family(seed, n);
            for (var m = 0; m < maps; m++)
            {
                // Sub-boards of one level are variations of one another: the same family, drawn afresh.
                var map = new MapBuilder(r, n, difficulty / Math.Sqrt(maps), _colours, Ideas(m, maps), IsRedrawn(n),
                    (family + 3 * m) % Outlines.Families);
                level.MapData.Add(map.Build());
            }
            return level;
        }

        /// <summary>Two or three ideas, newer ones more often, so that each is played soon after it comes in.</summary>
        private void ChooseIdeas(int? wanted)
        {
            var known = s_from.Where(p => p.Value <= n && !_ideas.Contains(p.Key)).Select(p => p.Key).ToList();
            var count = n < 45 ? 1 : attempt >= 5 || difficulty < 0.5 ? 1 : r.Next(100) < 55 ? 2 : 3;
            if (attempt >= 7) count = 0;
            // Beside a redrawn level's own idea only one that fits any board: no further goal pieces or pies.
            if (wanted != null)
            {
                count = wanted.Value;
                known.RemoveAll(i => i is Idea.Gingerbread or Idea.Gummy or Idea.Pie or Idea.Berry or Idea.RollingPin);
                // Pins turn half of their boards sideways, which portals do not mix with.
                if (_ideas.Contains(Idea.RollingPin)) known.Remove(Idea.Portal);
            }
            for (var k = 0; k < count && known.Count > 0; k++)
            {
                var weights = known.Select(i => 1.0 + 300.0 / (n - s_from[i] + 60)
                    + (i is Idea.Boards or Idea.Gravity ? 1.2 : i is Idea.RollingPin ? 1 : 0)).ToList();
                var pick = r.NextDouble() * weights.Sum();
                var at = 0;
                while (at < known.Count - 1 && (pick -= weights[at]) > 0) at++;
                var idea = known[at];
                known.RemoveAt(at);
                // Portals go on split boards and gravity turns a board: they do not mix with ideas of a fixed place.
                if (idea is Idea.Portal && _ideas.Contains(Idea.Gravity) || idea is Idea.Gravity && _ideas.Contains(Idea.Portal))
                    continue;
                _ideas.Add(idea);
            }
        }

        /// <summary>The ideas of sub-board <paramref name="m"/>: the level's own, spread over its sub-boards.</summary>
        private List<Idea> Ideas(int m, int maps)
        {
            var own = _ideas.Where(i => i != Idea.Boards).ToList();
            if (maps == 1) return own;
            return [.. own.Where((_, k) => k % maps == m || r.Next(3) == 0)];
        }

        /// <summary>Even colour weights mostly; some levels make one or two colours rarer, which makes colour goals
        /// of those colours harder and big matches of the others easier.</summary>
        private int[] Weights()
        {
            var weights = Enumerable.Repeat(100, _colours).ToArray();
            if (!_ideas.Contains(Idea.Weights) && r.Next(6) != 0) return weights;
            foreach (var c in Enumerable.Range(0, _colours).OrderBy(_ => r.Next()).Take(r.Next(1, 3)))
                weights[c] = 40 + 10 * r.Next(5);
            return weights;
        }
    }

    /// <summary>One sub-board, drawn in its own frame: u across, v up against the gravity (v = 0 is the side pieces
    /// fall towards). The frame is turned onto the grid at the end, so that a board whose pieces fall sideways is a
    /// turned copy of a designed one.</summary>
    private sealed class MapBuilder(Random r, int n, double difficulty, int colours, List<Idea> ideas, bool redrawn, int family)
    {
        private readonly Cell[,] _c = new Cell[Size, Size];
        private readonly Dictionary<int, int> _goals = [];
        private GravityType _gravity = GravityType.Down;

        private sealed class Cell
        {
            public bool Active;
            public TileType Type;
            public int Piece = CellEntry.NoPiece, Block = -1, BlockHp, Base, BaseW, BaseH, Mid, Portal = -1, Tile, TileHp;
            public bool Blocks => Tile == 200 || Block is 405 or 421 or 430;
            public bool Plain => Block < 1 && Tile == 0 && Base == 0 && Mid == 0 && Piece == CellEntry.NoPiece;
        }

        private double Scale => difficulty * (1.3 + n / 300.0);

        public LevelMap Build()
        {
            for (var u = 0; u < Size; u++)
                for (var v = 0; v < Size; v++) _c[u, v] = new Cell();
            if (ideas.Contains(Idea.Gravity)) _gravity = (GravityType)(1 + r.Next(3));
            if (ideas.Contains(Idea.RollingPin) && n % 2 == 1) _gravity = r.Next(2) == 0 ? GravityType.Left : GravityType.Right;
            else if (ideas.Contains(Idea.RollingPin) && n % 4 == 0) _gravity = GravityType.Up;
            var portals = ideas.Contains(Idea.Portal);
            // More colours need more room, or the board runs out of moves and reshuffles.
            var room = colours <= 4 ? 40 : colours == 5 ? 52 : 60;
            var mask = portals ? Outlines.Split(r, n)
                : Outlines.Draw(r, n, ideas.Contains(Idea.Holes) ? Outlines.HoleFamily(r) : family, room);
            for (var u = 0; u < Size; u++)
                for (var v = 0; v < Size; v++) _c[u, v].Active = mask[u, v];
            Edges(portals);
            foreach (var idea in ideas) Place(idea);
            Gifts();
            var map = new LevelMap();
            Goals(map);
            map.Cells = [.. Enumerable.Range(0, Size)
                .Select(y => Enumerable.Range(0, Size).Select(x => (CellEntry?)Entry(x, y)).ToList())];
            return map;
        }

        private IEnumerable<(int U, int V)> All() =>
            from v in Enumerable.Range(0, Size) from u in Enumerable.Range(0, Size) where _c[u, v].Active select (u, v);

        private static int Mirror(int u) => Size - 1 - u;

        /// <summary>Spawn cells on the top cell of each column, exit cells on its bottom cell; on a split board the
        /// lower part is fed by portals from the upper one, each column from its mirror column.</summary>
        private void Edges(bool portals)
        {
            for (var u = 0; u < Size; u++)
            {
                var column = Enumerable.Range(0, Size).Where(v => _c[u, v].Active).ToList();
                if (column.Count == 0) continue;
                _c[u, column[^1]].Type = TileType.Start;
                if (column.Count > 1) _c[u, column[0]].Type = TileType.End;
            }
            if (!portals) return;
            var number = 0;
            for (var u = 0; u < Size; u++)
            {
                var column = Enumerable.Range(0, Size).Where(v => _c[u, v].Active).ToList();
                var gap = Enumerable.Range(1, Math.Max(0, column.Count - 1)).FirstOrDefault(k => column[k] != column[k - 1] + 1);
                var from = Mirror(u);
                var source = Enumerable.Range(0, Size).Where(v => _c[from, v].Active).ToList();
                var sourceGap = Enumerable.Range(1, Math.Max(0, source.Count - 1))
                    .FirstOrDefault(k => source[k] != source[k - 1] + 1);
                if (gap == 0 || sourceGap == 0) continue;
                var exit = _c[u, column[gap - 1]];
                var entrance = _c[from, source[sourceGap]];
                (exit.Mid, exit.Portal) = (301, number);
                (entrance.Mid, entrance.Portal) = (300, number);
                number++;
            }
        }

        private void Place(Idea idea)
        {
            var amount = (int)Math.Clamp(Math.Round((4 + n / 60.0 + r.Next(4)) * difficulty), 2, 22);
            var hp = Math.Clamp(1 + (int)(r.NextDouble() * (1 + n / 250.0) * difficulty), 1, 3);
            switch (idea)
            {
                case Idea.Cracker: Tiles(201, hp, amount + 2); break;
                case Idea.Syrup: Tiles(202, 1, Math.Min(4, amount)); break;
                case Idea.Jam: Tiles(208, 1, 2 + r.Next(3)); break;
                case Idea.Wall: Tiles(200, 1, Math.Min(6, amount)); break;
                case Idea.Ice: Blocks(401, hp, amount + 2, over: true); break;
                case Idea.Crate: Blocks(402, hp, amount); break;
                case Idea.Chocolate: Blocks(403, 1, Math.Min(6, amount)); break;
                case Idea.Wafer: Blocks(404, 1, amount); break;
                case Idea.Stone: Blocks(405, 1, Math.Min(6, amount)); break;
                case Idea.Oven: Blocks(406, 2, Math.Min(6, amount)); break;
                case Idea.Jar: Blocks(408, 2, Math.Min(4, amount)); break;
                // One-colour pies come in the first five colours only.
                case Idea.Pie:
                    Blocks(407, r.Next(3) == 0 ? 5 : 6 + r.Next(Math.Min(5, colours)), Math.Min(redrawn ? 2 : 4, amount));
                    break;
                case Idea.Slider:
                    Blocks(Introduces(n) is > 0 and var id ? id : n > 281 && r.Next(2) == 0 ? 430 : 421, 1, Math.Min(6, amount));
                    break;
                case Idea.Bubble: Bubbles(amount); break;
                case Idea.IcePop: Shapes(100, Math.Clamp(amount / 3, 1, 4)); break;
                case Idea.Cake: Shapes(409, Math.Clamp(amount / 5, 1, 2)); break;
                case Idea.Berry: GoalPieces(400, amount); break;
                case Idea.Gingerbread when redrawn: GoalPieces(n % 5 < 3 ? 418 : 417, amount); break;
                case Idea.Gingerbread: GoalPieces(r.Next(3) == 0 ? 418 : 417, amount); break;
                case Idea.Gummy: GoalPieces(419, amount); break;
                case Idea.Belt: Belt(); break;
                case Idea.RollingPin: RollingPins(); break;
                case Idea.Lines: _goals[r.Next(2) == 0 ? MissionSetting.LineGoalId : MissionSetting.BombGoalId] = 0; break;
            }
        }

        /// <summary>A mirrored pair of specials the board starts with, a small head start that also tells apart
        /// levels whose outlines and obstacles agree.</summary>
        private void Gifts()
        {
            var cells = All().Where(c => c.U < Size / 2 && Fits(c, x => x.Plain)).ToList();
            if (cells.Count == 0) return;
            var at = r.Next(cells.Count);
            // The board recolours plain pieces that start in a match, but neither specials nor pieces held under an
            // obstacle: the pair keeps three cells apart and clear of such pieces.
            var clear = Enumerable.Range(0, cells.Count).Select(k => cells[(at + k) % cells.Count]).Where(c => Clear(c.U, c.V));
            if (!clear.Any()) return;
            var (u, v) = clear.First();
            BlockType[] kinds = [BlockType.LineH, BlockType.LineV, BlockType.Bomb, BlockType.Fly];
            var piece = CellEntry.EncodePiece(r.Next(colours), kinds[r.Next(n > 300 ? 3 : 4)]);
            _c[u, v].Piece = _c[Mirror(u), v].Piece = piece;
        }

        /// <summary>A gift cell whose pair cannot start in a match the board is unable to recolour.</summary>
        private bool Clear(int u, int v) => u < Size / 2 - 1 && Enumerable.Range(-2, 5).All(d =>
            Loose(u + d, v) && Loose(u, v + d) && Loose(Mirror(u) + d, v) && Loose(Mirror(u), v + d));

        /// <summary>Off the board, or a cell whose piece the board is free to recolour.</summary>
        private bool Loose(int u, int v) => !In(u, v) || _c[u, v].Block < 1 && _c[u, v].Piece == CellEntry.NoPiece;

        /// <summary>Cells of a designed pattern in mirrored pairs, shuffled pattern by pattern, never on a spawn cell.</summary>
        private List<(int U, int V)> Pattern(int count, Func<Cell, bool> free)
        {
            var cx = Size / 2;
            var top = All().Max(c => c.V);
            var bottom = All().Min(c => c.V);
            var mid = (top + bottom) / 2;
            Func<int, int, bool>[] patterns =
            [
                (u, v) => v <= bottom + 1,                                   // the bottom rows
                (u, v) => v <= bottom + 2 && (u + v) % 2 == 0,               // a checker along the bottom
                (u, v) => Math.Abs(u - cx) <= 1 && Math.Abs(v - mid) <= 1,   // a centre block
                (u, v) => Math.Abs(u - cx) == Math.Abs(v - mid),             // an X through the centre
                (u, v) => u % 2 == 1 && v <= mid,                            // posts from the floor
                (u, v) => Edge(u, v),                                        // the frame
                (u, v) => Math.Abs(v - mid) <= 0,                            // a band across the middle
                (u, v) => Math.Abs(u - cx) + Math.Abs(v - mid) is 2 or 3,    // a ring round the centre
                (u, v) => Math.Abs(u - cx) >= 3 && v <= mid + 1,             // the outer columns
                (u, v) => (u + 2 * v) % 4 == 0,                              // a lattice
            ];
            var order = Enumerable.Range(0, patterns.Length).OrderBy(_ => r.Next()).ToList();
            var cells = new List<(int, int)>();
            foreach (var p in order)
            {
                var left = All().Where(c => c.U <= cx && patterns[p](c.U, c.V) && Fits(c, free))
                    .OrderBy(c => c.V).ThenBy(c => c.U).ToList();
                foreach (var (u, v) in left)
                {
                    if (cells.Count >= count) return cells;
                    if (cells.Contains((u, v))) continue;
                    cells.Add((u, v));
                    if (u != Mirror(u)) cells.Add((Mirror(u), v));
                }
                // A second pattern only when the first did not hold enough.
                if (cells.Count >= count * 2 / 3) break;
            }
            return cells;
        }

        private bool Fits((int U, int V) c, Func<Cell, bool> free) =>
            free(_c[c.U, c.V]) && free(_c[Mirror(c.U), c.V]) && _c[c.U, c.V].Type != TileType.Start
            && _c[Mirror(c.U), c.V].Type != TileType.Start && _c[c.U, c.V].Mid == 0 && _c[Mirror(c.U), c.V].Mid == 0;

        private bool Edge(int u, int v) => _c[u, v].Active
            && new[] { (u - 1, v), (u + 1, v), (u, v - 1), (u, v + 1) }
                .Any(p => !In(p.Item1, p.Item2) || !_c[p.Item1, p.Item2].Active);

        private static bool In(int u, int v) => u >= 0 && v >= 0 && u < Size && v < Size;

        private void Count(int id, int k = 1) => _goals[id] = _goals.GetValueOrDefault(id) + k;

        /// <summary>Obstacles that hold their cell, so that nothing falls through them.</summary>
        private static bool Holds(int id) => id is 200 or 401 or 402 or 403 or 405 or 406 or 407 or 408 or 409 or 421 or 430;

        private bool Held(int u, int v) => In(u, v) && _c[u, v].Active && (Holds(_c[u, v].Tile) || Holds(_c[u, v].Block));

        /// <summary>A cell that may hold its piece: nothing playable is under it, or the cell right under it is
        /// playable and pieces can slide past it on both sides, so the cells under it are fed. Nothing slides into a
        /// cell under a hole: pieces only fall across holes, straight.</summary>
        private bool Feeds(int u, int v) =>
            !Enumerable.Range(0, v).Any(k => _c[u, k].Active) || _c[u, v - 1].Active && Side(u - 1, v) && Side(u + 1, v);

        /// <summary>A cell a piece can slide on from: one over a playable cell (over a hole a piece falls or stays),
        /// and no exit cell or portal entrance, which a piece leaves only through it.</summary>
        private bool Side(int u, int v) => In(u, v) && v > 0 && _c[u, v].Active && _c[u, v - 1].Active && !Held(u, v)
            && _c[u, v].Type != TileType.End && _c[u, v].Mid != 300;

        private bool MayHold(int id, int u, int v) => !Holds(id) || Feeds(u, v) && Feeds(Mirror(u), v);

        private void Tiles(int id, int hp, int count)
        {
            foreach (var (u, v) in Pattern(count, c => c.Tile == 0 && !c.Blocks && c.Base == 0))
            {
                if (!MayHold(id, u, v)) continue;
                var cell = _c[u, v];
                (cell.Tile, cell.TileHp) = (id, hp);
                if (id == 200) (cell.Piece, cell.Block) = (CellEntry.NoPiece, -1);
                Count(id);
            }
        }

        private void Blocks(int id, int hp, int count, bool over = false)
        {
            var fixedOne = id is 405 or 421 or 430;
            // A redrawn level looks further along its patterns for cells that may hold, so that it keeps its idea.
            var placed = 0;
            foreach (var (u, v) in Pattern(redrawn ? count * 3 : count, c => c.Block < 1 && c.Tile != 200
                         && c.Piece == CellEntry.NoPiece && (!fixedOne || c.Tile == 0)))
            {
                if (redrawn && placed >= count) break;
                if (!MayHold(id, u, v)) continue;
                placed++;
                var cell = _c[u, v];
                (cell.Block, cell.BlockHp) = (id, hp);
                // An overlay keeps its piece, drawn by the board; anything else stands in place of a piece.
                cell.Piece = over ? CellEntry.NoPiece : 0;
                if (id is 405 or 421 or 430) cell.Piece = 0;
                Count(id);
            }
        }

        /// <summary>Goal pieces: berries and gingerbread are placed high on mirrored columns that end on a basket or
        /// are fed by a spawn marker; gummy bears sit under ice.</summary>
        private void GoalPieces(int id, int amount)
        {
            // Redrawn levels keep goal pieces few, or they crowd the board out of moves.
            var count = redrawn ? Math.Clamp(amount / 4, 2, 4) : Math.Clamp(amount / 2, 2, 8);
            var top = All().Max(c => c.V);
            var mid = (top + All().Min(c => c.V)) / 2;
            var cells = new List<(int U, int V)>();
            foreach (var (u, v) in All().Where(c => c.U <= Size / 2 && c.V > mid && Fits(c, x => x.Plain)
                             && (!redrawn || id != 419 || MayHold(401, c.U, c.V) && MayHold(401, Mirror(c.U), c.V)))
                         .OrderBy(c => (c.V + c.U * 7) % 5).ThenByDescending(c => c.V))
            {
                if (cells.Count >= count) break;
                cells.Add((u, v));
                if (u != Mirror(u)) cells.Add((Mirror(u), v));
            }
            if (cells.Count == 0) return;
            if (id == 419)
            {
                cells = [.. cells.Where(c => MayHold(401, c.U, c.V))];
                foreach (var (u, v) in cells)
                {
                    var cell = _c[u, v];
                    (cell.Piece, cell.Block, cell.BlockHp) = (419, 401, Math.Min(3, 1 + n / 300));
                }
                Count(419, cells.Count);
                Count(401, cells.Count);
                return;
            }
            foreach (var (u, v) in cells)
            {
                var cell = _c[u, v];
                if (id == 400) (cell.Block, cell.BlockHp, cell.Piece) = (400, 1, CellEntry.NoPiece);
                else cell.Piece = id;
            }
            var columns = cells.Select(c => c.U).Distinct().ToList();
            var makes = redrawn ? 1 + r.Next(2) : r.Next(2) == 0 ? 0 : 1 + r.Next(3);
            foreach (var u in columns)
            {
                var column = Enumerable.Range(0, Size).Where(v => _c[u, v].Active).ToList();
                if (id != 400) _c[u, column[0]].Mid = _c[u, column[0]].Mid == 0 ? 302 : _c[u, column[0]].Mid;
                if (makes > 0 && _c[u, column[^1]].Mid == 0) _c[u, column[^1]].Mid = id == 400 ? 304 : 303;
            }
            Count(id, cells.Count + makes);
            _makes[id] = makes;
        }

        private readonly Dictionary<int, int> _makes = [];

        /// <summary>Bubbles low on the board that rise each turn towards mouse holes on the top row, with spawns that
        /// bring more from the bottom.</summary>
        private void Bubbles(int amount)
        {
            var count = Math.Clamp(amount / 2, 2, 6);
            var bottom = All().Min(c => c.V);
            foreach (var (u, v) in Pattern(count * 2, c => c.Block < 1 && c.Tile != 200 && c.Piece == CellEntry.NoPiece)
                         .Where(c => c.V <= bottom + 2).Take(count))
            {
                (_c[u, v].Block, _c[u, v].BlockHp) = (410, 1);
                Count(410);
            }
            var cx = Size / 2;
            foreach (var u in new[] { cx - 2, cx + 2 })
            {
                var column = Enumerable.Range(0, Size).Where(v => _c[u, v].Active).ToList();
                if (column.Count < 4) continue;
                if (_c[u, column[^1]].Mid == 0) _c[u, column[^1]].Mid = 306;
                if (_c[u, column[0]].Mid == 0) _c[u, column[0]].Mid = 305;
            }
        }

        /// <summary>Two-cell-or-larger pieces (ice pops under the tile, cakes on it) in mirrored pairs, kept a cell apart
        /// so that the reader sees each one whole.</summary>
        private void Shapes(int id, int pairs)
        {
            for (var k = 0; k < pairs; k++)
            {
                var (w, h) = id == 409 ? (2, 2)
                    : r.Next(5) switch { 0 => (1, 2), 1 => (2, 1), 2 => (2, 2), 3 => (2, 3), _ => (3, 2) };
                var spots = All().Where(c => c.U + w - 1 <= Size / 2 && FreeRect(c.U, c.V, w, h)
                        && FreeRect(Mirror(c.U + w - 1), c.V, w, h) && (id != 409 || Grounded(c.U, c.V, w)))
                    .OrderBy(_ => r.Next()).ToList();
                if (spots.Count == 0) break;
                var (su, sv) = spots[0];
                foreach (var u0 in new[] { su, Mirror(su + w - 1) }.Distinct())
                {
                    for (var du = 0; du < w; du++)
                        for (var dv = 0; dv < h; dv++)
                        {
                            var cell = _c[u0 + du, sv + dv];
                            if (id == 409) (cell.Block, cell.BlockHp, cell.Piece) = (409, 4, CellEntry.NoPiece);
                            else (cell.Base, cell.BaseW, cell.BaseH) = (100, w, h);
                        }
                    Count(id);
                }
            }
        }

        private bool FreeRect(int u, int v, int w, int h)
        {
            for (var du = -1; du <= w; du++)
                for (var dv = -1; dv <= h; dv++)
                {
                    var (x, y) = (u + du, v + dv);
                    var inside = du >= 0 && dv >= 0 && du < w && dv < h;
                    if (!inside)
                    {
                        if (In(x, y) && (_c[x, y].Base != 0 || _c[x, y].Block == 409)) return false;
                        continue;
                    }
                    if (!In(x, y) || !_c[x, y].Active || !_c[x, y].Plain || _c[x, y].Type == TileType.Start) return false;
                }
            return true;
        }

        /// <summary>Cakes hold their cells: they sit where nothing playable is under them.</summary>
        private bool Grounded(int u, int v, int w)
        {
            for (var du = 0; du < w; du++)
                if (Enumerable.Range(0, v).Any(k => _c[u + du, k].Active)) return false;
            return true;
        }

        /// <summary>A closed belt round a rectangle in the middle of the board.</summary>
        private void Belt()
        {
            var cx = Size / 2;
            var rows = All().Select(c => c.V).Distinct().Order().ToList();
            var half = 1 + r.Next(2);
            var height = 2 + r.Next(2);
            var v0 = rows[rows.Count / 2] - height / 2;
            var ring = new List<(int U, int V)>();
            for (var u = cx - half; u < cx + half; u++) ring.Add((u, v0));
            for (var v = v0; v < v0 + height; v++) ring.Add((cx + half, v));
            for (var u = cx + half; u > cx - half; u--) ring.Add((u, v0 + height));
            for (var v = v0 + height; v > v0; v--) ring.Add((cx - half, v));
            if (ring.Any(c => !In(c.U, c.V) || !_c[c.U, c.V].Active || _c[c.U, c.V].Tile != 0
                    || _c[c.U, c.V].Type == TileType.Start
                    || _c[c.U, c.V].Blocks)) return;
            if (r.Next(2) == 0) ring.Reverse();
            for (var k = 0; k < ring.Count; k++)
            {
                var (a, b) = (ring[k], ring[(k + 1) % ring.Count]);
                _belt[a] = (b.U - a.U, b.V - a.V);
                _c[a.U, a.V].Tile = -1;
            }
        }

        private readonly Dictionary<(int U, int V), (int DU, int DV)> _belt = [];
        private readonly Dictionary<(int U, int V), (int DU, int DV)> _pins = [];

        /// <summary>Rolling pins grow the board into the holes beside it, so they sit on its rim facing a hole: a
        /// mirrored pair rolling up off the spawn row, and one rolling down off the bottom row. A pin rolls along its
        /// column, so the cell it lays takes over the kind of the one it left (a spawn stays at the column's top); a
        /// pin rolling sideways off a spawn would leave its column unfed. Half of the levels turn their gravity
        /// sideways and a quarter upside down, so that pins roll every way. Pins are a means, not a goal: the game
        /// counts nothing for them.</summary>
        private void RollingPins()
        {
            Pins(TileType.Start, (0, 1));
            Pins(TileType.End, (0, -1));
        }

        /// <summary>A mirrored pair of pins on cells of <paramref name="kind"/> with a hole the way they roll (the
        /// mirror image of <paramref name="way"/> for the right one); false when the board has no such pair.</summary>
        private bool Pins(TileType kind, (int DU, int DV) way)
        {
            bool Faces(int u, int v, int du) => _c[u, v] is { Type: var t, Mid: 0, Tile: 0 } c && t == kind && c.Plain
                && In(u + du, v + way.DV) && !_c[u + du, v + way.DV].Active;
            var spots = All().Where(c => c.U < Size / 2 && Faces(c.U, c.V, way.DU) && Faces(Mirror(c.U), c.V, -way.DU))
                .ToList();
            if (spots.Count == 0) return false;
            var (u, v) = spots[r.Next(spots.Count)];
            (_pins[(u, v)], _pins[(Mirror(u), v)]) = (way, (-way.DU, way.DV));
            _c[u, v].Mid = _c[Mirror(u), v].Mid = -1;
            return true;
        }

        private void Goals(LevelMap map)
        {
            var goalIds = _goals.Keys.Where(id => id is not (200 or 405 or 421 or 430) && id < 1000).ToList();
            // The ice over gummy bears is a means, not a goal of its own.
            if (goalIds.Contains(419)) goalIds.Remove(401);
            var entries = new List<(int Id, int Count, int Make)>();
            foreach (var id in goalIds.OrderBy(id => id))
            {
                if (id is MissionSetting.LineGoalId or MissionSetting.BombGoalId)
                    entries.Add((id, Math.Max(2, (int)Math.Round((id == MissionSetting.LineGoalId ? 4 : 3) * Scale)), 0));
                else entries.Add((id, _goals[id], _makes.GetValueOrDefault(id)));
            }
            // An idea whose obstacles all gave way to others asks for nothing: without this the level could end up
            // with no goal at all, won by its first move.
            entries.RemoveAll(e => e.Count <= 0);
            var wantColours = entries.Count == 0 ? 1 + r.Next(2) : entries.Count == 1 && r.Next(2) == 0 ? 1 : 0;
            if (entries.Count == 0 && r.Next(7) == 0)
            {
                entries.Add((MissionSetting.ScoreGoalId, (int)Math.Round(40 * Scale) * 100, 0));
                wantColours = 0;
            }
            foreach (var colour in Enumerable.Range(0, colours).OrderBy(_ => r.Next()).Take(wantColours))
                entries.Add((colour, (int)Math.Clamp((14 + r.Next(7)) * Scale, 8, 70), 0));
            foreach (var (id, count, make) in entries.Where(e => e.Count > 0).Take(4))
            {
                map.Ids.Add(id);
                map.Counts.Add(count);
                map.Makes.Add(make);
            }
        }

        // Turning the frame onto the grid: (u, v) of the frame to (x, y) of the grid, by the gravity.
        private (int X, int Y) ToGrid(int u, int v) => _gravity switch
        {
            GravityType.Up => (u, Size - 1 - v),
            GravityType.Left => (v, u),
            GravityType.Right => (Size - 1 - v, u),
            _ => (u, v),
        };

        private (int X, int Y) FromGrid(int x, int y) => _gravity switch
        {
            GravityType.Up => (x, Size - 1 - y),
            GravityType.Left => (y, x),
            GravityType.Right => (y, Size - 1 - x),
            _ => (x, y),
        };

        private (int DX, int DY) Turn((int DU, int DV) d)
        {
            var (x0, y0) = ToGrid(4, 4);
            var (x1, y1) = ToGrid(4 + d.DU, 4 + d.DV);
            return (x1 - x0, y1 - y0);
        }

        private int PinId((int DU, int DV) d) => Turn(d) switch
        {
            (0, 1) => 307,
            (0, -1) => 308,
            (-1, 0) => 309,
            _ => 310,
        };

        private static int BeltId((int DX, int DY) d) => d switch
        {
            (0, 1) => 204,
            (0, -1) => 205,
            (-1, 0) => 206,
            _ => 207,
        };

        private CellEntry Entry(int x, int y)
        {
            var (u, v) = FromGrid(x, y);
            var c = _c[u, v];
            var e = new CellEntry { Gravity = (int)_gravity, Active = c.Active ? 1 : 0 };
            if (!c.Active) return e;
            e.TileType = (int)c.Type;
            e.PieceCode = c.Piece;
            if (c.Block >= 1) (e.BlockObstacleId, e.BlockObstacleHp) = (c.Block, c.BlockHp);
            if (c.Tile > 0) (e.TileObstacleId, e.TileObstacleHp) = (c.Tile, c.TileHp);
            if (_belt.TryGetValue((u, v), out var step)) (e.TileObstacleId, e.TileObstacleHp) = (BeltId(Turn(step)), 1);
            if (c.Base != 0)
            {
                // Turned sideways a wide pop stands upright: the entry is the one of the turned shape.
                var (w, h) = _gravity is GravityType.Left or GravityType.Right ? (c.BaseH, c.BaseW) : (c.BaseW, c.BaseH);
                (e.BaseId, e.BaseHp) = (100, (w, h) switch { (1, 2) => 1, (2, 1) => 2, (2, 2) => 3, (2, 3) => 4, _ => 5 });
            }
            if (c.Mid > 0) (e.MidId, e.MidHp, e.PortalNum) = (c.Mid, 1, c.Portal);
            if (_pins.TryGetValue((u, v), out var roll)) (e.MidId, e.MidHp, e.PortalNum) = (PinId(roll), 1, -1);
            return e;
        }
    }
}

/// <summary>Designed board outlines in the frame of a sub-board: u across (mirrored about the middle column), v up
/// against the gravity. Widths are odd so that every outline is its own mirror image.</summary>
internal static class Outlines
{
    private const int Size = BoardScene.Rows, Mid = Size / 2;

    public const int Families = 18;

    /// <summary>Families whose boards have holes inside them.</summary>
    private static readonly int[] s_holed = [6, 7, 12, 16];

    public static int HoleFamily(Random r) => s_holed[r.Next(s_holed.Length)];

    private static (int W, int H) Box(Random r, int n)
    {
        var grow = Math.Min(2, n / 150);
        int[] widths = [7, 7, 9, 9, 9, 9];
        var w = widths[Math.Min(widths.Length - 1, r.Next(3) + grow)];
        var h = Math.Clamp(7 + r.Next(2) + grow / 2, 5, Size);
        return (w, h);
    }

    public static bool[,] Draw(Random r, int n, int family, int room)
    {
        for (var tries = 0; ; tries++)
        {
            var (w, h) = Box(r, n);
            if (family is 6 or 7 or 10 or 12 or 16 or 13) (w, h) = (Math.Max(w, 7), Math.Max(h, 7));
            var p = r.Next(3);
            var mask = new bool[Size, Size];
            var v0 = (Size - h) / 2;
            var hw = w / 2;
            var mv = (h - 1) / 2.0;
            for (var u = 0; u < Size; u++)
                for (var v = 0; v < Size; v++)
                {
                    var a = Math.Abs(u - Mid);
                    var b = v - v0;
                    if (a > hw || b < 0 || b >= h) continue;
                    var side = hw - a;
                    var dm = Math.Abs(b - mv);
                    mask[u, v] = family switch
                    {
                        1 => side + Math.Min(b, h - 1 - b) >= 1 + p % 2,
                        2 => a / (hw + 0.6) + dm / (mv + 0.9) <= 1.2,
                        3 => a <= 1 + p % 2 || dm <= 1 + p % 2 * 0.5,
                        4 => a <= hw - Math.Max(0, 2 - (int)Math.Round(dm)),
                        5 => !(a <= p % 2 + (p == 2 ? 1 : 0) && b >= h - 2 - p % 2),
                        6 => !(a <= 1 && dm <= (p == 0 ? 0.5 : 1)),
                        7 => !(a == 2 && b >= 2 && b <= h - 3),
                        8 => a <= Math.Max(1, hw - (int)(b / (p == 0 ? 2.0 : 1.5))),
                        9 => a <= Math.Max(1, hw - (int)((h - 1 - b) / (p == 0 ? 2.0 : 1.5))),
                        10 => !(a == 0 && b >= (p == 0 ? 0 : p)),
                        11 => !(a == (p == 0 ? 0 : 1) && b == h - 1) && !(a == hw && b == h - 1) && a <= hw - Math.Max(0, 2 - b),
                        12 => !(a == 2 && (b == 2 || b == h - 3) || a == 0 && Math.Abs(b - (int)mv) == 0 && p > 0),
                        13 => Math.Abs(a - dm * hw / mv) <= 1.3 || dm <= 0.5 && p == 1,
                        14 => b >= h - 2 - p % 2 || a <= 1 + p / 2,
                        15 => !(a % 2 == 1 && (b == h - 1 || p > 0 && b == 0)),
                        16 => !(a >= 1 && a <= 2 && (b is 1 or 2 || p > 0 && (b == h - 2 || b == h - 3))),
                        17 => !(a <= p % 2 && b < 2) && !(a == hw && b < 1 + p),
                        _ => p == 0 || !(side == 0 && b == h - 1),
                    };
                }
            if (Sound(mask, room) || tries > 40) return mask;
        }
    }

    /// <summary>Two parts one above the other, a row of holes between them, each column of the lower part fed by a
    /// portal from its mirror column of the upper one.</summary>
    public static bool[,] Split(Random r, int n)
    {
        var mask = new bool[Size, Size];
        var hw = r.Next(3) == 0 ? 3 : 4;
        var lower = 3 + r.Next(2);
        var upper = 3 + r.Next(2);
        var cut = r.Next(3);
        for (var u = 0; u < Size; u++)
            for (var v = 0; v < Size; v++)
            {
                var a = Math.Abs(u - Mid);
                if (a > hw) continue;
                var inLower = v < lower && !(cut == 1 && a == hw && v == 0);
                var inUpper = v > lower && v <= lower + upper && !(cut == 2 && a == hw && v == lower + upper);
                mask[u, v] = inLower || inUpper;
            }
        return mask;
    }

    /// <summary>Enough cells to play on, and no cell without a neighbour in its row or its column to match with.</summary>
    private static bool Sound(bool[,] mask, int room)
    {
        var cells = 0;
        for (var u = 0; u < Size; u++)
            for (var v = 0; v < Size; v++)
            {
                if (!mask[u, v]) continue;
                cells++;
                var row = (u > 0 && mask[u - 1, v] ? 1 : 0) + (u < Size - 1 && mask[u + 1, v] ? 1 : 0);
                var column = (v > 0 && mask[u, v - 1] ? 1 : 0) + (v < Size - 1 && mask[u, v + 1] ? 1 : 0);
                if (row + column == 0) return false;
            }
        return cells >= room;
    }
}
