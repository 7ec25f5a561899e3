/*
 * Gathers level files and the saved output of an autoplay run into two dictionaries sorted by
 * level number, then turns them into text lines and, on request, SVG pictures. The command's
 * action loads the levels, lets ReadRun parse the run, prints what SetReport returns and
 * afterwards writes the plot and the boards. SetReport joins the two by level number and leans on
 * their ascending order wherever it names a first level or compares neighbours. The small helpers
 * reduce a map to strings, ids or goal kinds, so that levels can be grouped and compared by plain
 * equality.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary><c>levels report</c>: what a set of built-in levels is like, from the level files and an autoplay run over
/// them (its output saved to a file), the hand-made levels among them: win rates and their waves, move limits,
/// stars, outlines, obstacles, goals, reshuffles and cells left empty. It can also draw the win rates as a plot and
/// each opening board as a picture for the contact sheet.</summary>
public static partial class LevelsCommand
{
    /// <summary>Levels whose first tutorial comes later than the first level: an obstacle must not be seen before it.</summary>
    private static readonly Dictionary<int, int> s_taughtOn = new()
    {
        [201] = 11,
        [100] = 31,
        [400] = 34,
        [304] = 34,
        [417] = 44,
        [418] = 44,
        [302] = 44,
        [303] = 44,
        [300] = 46,
        [301] = 46,
        [208] = 53,
        [204] = 59,
        [205] = 59,
        [206] = 59,
        [207] = 59,
        [403] = 151,
        [202] = 151,
        [406] = 153,
        [408] = 154,
        [410] = 253,
        [305] = 253,
        [306] = 253,
        [407] = 519,
        [409] = 553,
        [307] = 721,
        [308] = 721,
        [309] = 721,
        [310] = 721,
    };

    /// <summary>What has no tutorial level of its own, and must first come alone on an easy level.</summary>
    private static readonly int[] s_untaught = [200, 401, 402, 405, 404, 421, 430, 419];

    /// <summary>
    /// Exit code 2 means that no level folder was found; otherwise the action returns 0 whatever
    /// the figures say, since this command describes a set and does not judge it.
    /// </summary>
    private static Command Report()
    {
        var run = new Argument<string?>("run")
        {
            Description = "Output of an autoplay run over the levels",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var maps = new Option<string?>("--maps") { Description = "Folder of level files (the checkout's content/Maps)" };
        var from = new Option<int>("--from") { DefaultValueFactory = _ => 31 };
        var to = new Option<int>("--to") { DefaultValueFactory = _ => 1200 };
        var plot = new Option<string?>("--plot") { Description = "Write the win rate by level as an SVG picture" };
        var boards = new Option<string?>("--boards") { Description = "Write each opening board as an SVG picture into DIR" };
        var command = new Command("report", "Figures of a level set and of an autoplay run over it")
            { run, maps, from, to, plot, boards };
        command.SetAction(result =>
        {
            // An explicit --maps wins; without it the folder is Maps under the path
            // CheckoutContent gives, and a null from there ends in the message below.
            var folder = result.GetValue(maps) ?? (CheckoutContent() is { } c ? Path.Combine(c, "Maps") : null);
            if (folder == null || !Directory.Exists(folder))
            {
                Console.Error.WriteLine("no level folder: give --maps");
                return 2;
            }
            var (a, b) = (result.GetValue(from), result.GetValue(to));
            var levels = new SortedDictionary<int, LevelData>();
            // Names are padded to four digits, so level 31 is read from 0031.json. A number with
            // no file, or whose text MixedLevels.Read yields no level for, is left out without a
            // message, and the level count printed first shows how many were loaded.
            for (var n = a; n <= b; n++)
                if (File.Exists(Path.Combine(folder, $"{n:0000}.json"))
                    && MixedLevels.Read(File.ReadAllText(Path.Combine(folder, $"{n:0000}.json"))).Level is { } level)
                    levels[n] = level;
            // With no run the dictionary stays empty: the report then covers the level files
            // alone, and a plot has its axes but no dots.
            var games = result.GetValue(run) is { } file ? ReadRun(file) : [];
            foreach (var line in SetReport(levels, games)) Console.WriteLine(line);
            if (result.GetValue(plot) is { } svg)
            {
                File.WriteAllText(svg, Plot(games, a, b), new UTF8Encoding(false));
                Console.WriteLine($"plot written to {svg}");
            }
            if (result.GetValue(boards) is { } dir)
            {
                Directory.CreateDirectory(dir);
                foreach (var (n, level) in levels)
                    File.WriteAllText(Path.Combine(dir, $"{n:0000}.svg"), BoardPicture(level), new UTF8Encoding(false));
                Console.WriteLine($"{levels.Count} boards drawn into {dir}");
            }
            return 0;
        });
        return command;
    }

    /// <summary>One level's line of an autoplay run.</summary>
    private sealed record RunLine(int Games, int Won, int Hung, int Faults, int Stars, int TwoStars, int ThreeStars, int Reshuffled, int Empty)
    {
        /// <summary>
        /// The guard keeps a level with no games from becoming NaN, which would spoil the averages
        /// and comparisons; its rate is 0, so it counts among the lowest.
        /// </summary>
        public double Rate => Games == 0 ? 0 : (double)Won / Games;
    }

    /// <summary>
    /// Reads the per-level JSON lines into records. Text around them, such as progress messages, is
    /// skipped because it does not start with a brace; a line that does start with one must be
    /// valid JSON, or parsing throws. When a level comes twice, its later line replaces the earlier
    /// one.
    /// </summary>
    private static SortedDictionary<int, RunLine> ReadRun(string file)
    {
        var lines = new SortedDictionary<int, RunLine>();
        foreach (var text in File.ReadLines(file))
        {
            if (!text.StartsWith('{') || JsonNode.Parse(text) is not JsonObject o || o["level"] is not { } name) continue;
            // The level is expected as a JSON string; "0031" becomes 31, and a name that is not a
            // number is passed over.
            if (!int.TryParse((string?)name, CultureInfo.InvariantCulture, out var n)) continue;
            // A count that is missing or null reads as 0, so a line need not carry every key.
            int I(string key) => (int?)o[key] ?? 0;
            lines[n] = new RunLine(I("games"), I("won"), I("hung"), I("faults"), I("stars"), I("twoStars"), I("threeStars"), I("reshuffled"),
                I("emptyCells"));
        }
        return lines;
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.125 gives "12.5 %", with a point in any culture.
    /// </summary>
    private static string Pct(double x) => (100 * x).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Turns a map's cell values into one string, with a null cell as an empty entry, so that two
    /// maps can be compared as text. Goals and move limits are not part of it.
    /// </summary>
    private static string Cells(LevelMap map) => string.Join("|",
        map.Cells.Select(row => string.Join(",", row.Select(c => c == null ? "" : string.Join(" ", c.Values)))));

    /// <summary>
    /// One character per cell, with a slash closing each row. The slash keeps shapes apart that
    /// hold the same cells in other rows: two rows of three give "###/###/", one row of six
    /// "######/".
    /// </summary>
    private static string Outline(LevelMap map) =>
        string.Concat(map.Cells.SelectMany(row => row.Select(c => c is { Active: not 0 } ? '#' : '.').Append('/')));

    /// <summary>
    /// Null cells are dropped by OfType and inactive ones by the filter, so callers may use the
    /// entries without a null check.
    /// </summary>
    private static IEnumerable<CellEntry> Active(LevelMap map) =>
        map.Cells.SelectMany(row => row).OfType<CellEntry>().Where(c => c.Active != 0);

    /// <summary>Catalogue ids a level holds, goal pieces included.</summary>
    private static HashSet<int> Ids(LevelData level)
    {
        // A set, so an id filling twenty cells still counts once for its level; the usage lists in
        // SetReport depend on that to count levels and not cells.
        var ids = new HashSet<int>();
        foreach (var c in level.MapData.SelectMany(Active))
        {
            foreach (var id in new[] { c.BlockObstacleId, c.TileObstacleId, c.BaseId, c.MidId })
                if (id >= 1) ids.Add(id);
            // Piece codes up to 50 and the star code are not taken as catalogue ids.
            if (c.PieceCode > 50 && c.PieceCode != CellEntry.StarCode) ids.Add(c.PieceCode);
        }
        return ids;
    }

    /// <summary>A hole with playable cells on both sides of it in its row and in its column.</summary>
    private static bool HoleInside(LevelMap map)
    {
        var rows = map.Cells.Count;
        // A position outside the map, or past the end of a shorter row, counts as not playable,
        // which lets the searches below run over the edge without a bounds check.
        bool On(int x, int y) => y >= 0 && y < rows && x >= 0 && x < map.Cells[y].Count && map.Cells[y][x] is { Active: not 0 };
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < map.Cells[y].Count; x++)
            {
                if (On(x, y)) continue;
                // The playable cells need not touch the hole. In a row "#..#" both middle cells
                // have one on each side, while a gap at the rim lacks a side and fails. The column
                // must pass the same test.
                var row = Enumerable.Range(0, x).Any(k => On(k, y)) && Enumerable.Range(x + 1, 12).Any(k => On(k, y));
                var column = Enumerable.Range(0, y).Any(k => On(x, k)) && Enumerable.Range(y + 1, 12).Any(k => On(x, k));
                if (row && column) return true;
            }
        return false;
    }

    /// <summary>
    /// The goal constants are tested before the range below 11, so they keep their own names
    /// whatever their values. Other ids from 11 up are named by number, which makes each of them a
    /// kind of its own.
    /// </summary>
    private static string GoalKind(int id) => id switch
    {
        MissionSetting.LineGoalId => "lines",
        MissionSetting.BombGoalId => "bombs",
        MissionSetting.ScoreGoalId => "score",
        < 11 => "colour",
        _ => $"{id}",
    };

    /// <summary>The kinds of a level's goals over all its sub-boards, in order, each as often as it comes.</summary>
    private static string GoalKinds(LevelData level) =>
        string.Join(",", level.MapData.SelectMany(m => m.Ids).Select(GoalKind).Order(StringComparer.Ordinal));

    /// <summary>
    /// Builds the report in printing order: the figures of the run first, if any of its levels were
    /// loaded, then those of the level files. The run's results are used again further down, for
    /// the win rate beside an untaught id.
    /// </summary>
    private static List<string> SetReport(SortedDictionary<int, LevelData> levels, SortedDictionary<int, RunLine> run)
    {
        var span = levels.Count > 0 ? $"{levels.Keys.First()} to {levels.Keys.Last()}" : "none";
        var lines = new List<string> { $"levels: {levels.Count} ({span}, {levels.Keys.Count(CurveLevels.IsHand)} of them hand-made)" };
        // Run lines for levels that were not loaded are dropped, so both halves of the report
        // speak of the same set.
        var played = run.Where(p => levels.ContainsKey(p.Key)).ToDictionary(p => p.Key, p => p.Value);
        if (played.Count > 0)
        {
            var g = played.Values.Sum(l => l.Games);
            var won = played.Values.Sum(l => l.Won);
            // This rate pools the games, so a level played more often weighs more, while the block
            // means below weigh levels equally. With 90 of 100 and 0 of 10 won, the pooled rate is
            // 81.8 % and the mean 45.0 %.
            lines.Add($"games: {g}, won {Pct((double)won / g)}, hung {played.Values.Sum(l => l.Hung)}, "
                + $"faults {played.Values.Sum(l => l.Faults)}");
            var low = played.Where(p => p.Value.Rate < 0.15).Select(p => p.Key).ToList();
            lines.Add($"won in under 15 % of games: {low.Count} levels{(low.Count > 0 ? ": " + string.Join(" ", low) : "")}");
            lines.Add($"lowest win rate: {Pct(played.Values.Min(l => l.Rate))}");
            foreach (var (start, end) in new[] { (21, 200), (201, 400), (401, 600), (601, 800), (801, 1000), (1001, 1200) })
            {
                var block = played.Where(p => p.Key >= start && p.Key <= end).Select(p => p.Value.Rate).ToList();
                if (block.Count > 0)
                    lines.Add($"mean win rate of levels {start} to {end}: {Pct(block.Average())} ({block.Count} levels)");
            }
            // Waves: within each ten, the hardest level should be followed by an easier one.
            var (waves, eased) = (0, 0);
            var drops = new List<double>();
            // Each wave runs from w + 1 to w + 10, so the first is 21 to 30 and the last 1191 to
            // 1200.
            for (var w = 20; w < 1200; w += 10)
            {
                var wave = Enumerable.Range(w + 1, 10).Where(played.ContainsKey).ToList();
                // With fewer than five of its ten levels played, a wave says too little about its
                // hardest one and is not counted.
                if (wave.Count < 5) continue;
                // On a tie MinBy keeps the first, so the earliest of equally hard levels is taken.
                var hardest = wave.MinBy(n => played[n].Rate);
                // The next played level may be up to three numbers on and may lie in the following
                // wave: after 29 come 30, 31 and 32. No candidate can be 0, so 0 here means none
                // was played.
                var next = Enumerable.Range(hardest + 1, 3).FirstOrDefault(played.ContainsKey);
                if (next == 0) continue;
                waves++;
                if (played[next].Rate > played[hardest].Rate + 0.1) eased++;
                // The spread is the wave's best rate less its lowest, taken for each counted wave
                // whether or not it eased.
                drops.Add(wave.Max(n => played[n].Rate) - played[hardest].Rate);
            }
            if (waves > 0)
                lines.Add($"waves of ten: {waves}, the hardest followed by a level easier by 10 points or more in {eased} "
                    + $"({Pct((double)eased / waves)}); mean spread within a wave {Pct(drops.Average())}");
            // The star shares are parts of the games won, not of those played, so a run without
            // wins has no such line and nothing is divided by zero.
            var wins = played.Values.Sum(l => l.Won);
            if (wins > 0)
                lines.Add($"wins earning a star: {Pct((double)played.Values.Sum(l => l.Stars) / wins)}, two stars or more: "
                    + $"{Pct((double)played.Values.Sum(l => l.TwoStars) / wins)}, three stars: "
                    + $"{Pct((double)played.Values.Sum(l => l.ThreeStars) / wins)}");
            var emptyLevels = string.Join(" ", played.Where(p => p.Value.Empty > 0).Select(p => p.Key));
            var reshuffled = (double)played.Values.Sum(l => l.Reshuffled) / g;
            lines.Add($"games with a reshuffle: {Pct(reshuffled)}; games with a playable cell "
                + $"left empty for good: {played.Values.Sum(l => l.Empty)} (levels {emptyLevels})");
        }
        else lines.Add("no autoplay run given: only the level files are reported");
        // What follows takes minima and maxima over the levels, which would throw on an empty set.
        if (levels.Count == 0) return lines;

        var unfed = levels.Where(p => Supply.Unfed(p.Value).Count > 0).Select(p => p.Key).ToList();
        var unfedByHand = unfed.Where(CurveLevels.IsHand).ToList();
        var unfedDrawn = unfed.Where(n => !CurveLevels.IsHand(n)).ToList();
        lines.Add($"generated levels with a playable cell nothing can feed while the obstacles over it stand: {unfedDrawn.Count}"
            + (unfedDrawn.Count > 0 ? $" ({string.Join(" ", unfedDrawn)})" : "")
            + $"; hand-made: {unfedByHand.Count}" + (unfedByHand.Count > 0 ? $" ({string.Join(" ", unfedByHand)})" : ""));
        // A level that names no move count is measured by the default, so it takes part in the
        // range and the count.
        var moves = levels.Values.Select(l => l.MoveCount ?? LevelData.DefaultMoveCount).ToList();
        lines.Add($"move limits: {moves.Min()} to {moves.Max()}, outside 12 to 40: {moves.Count(m => m is < 12 or > 40)}");
        // Levels match when all their sub-boards agree in order. The figure counts levels, not
        // groups: a pair and a group of three give 5.
        var byCells = levels.GroupBy(p => string.Join("#", p.Value.MapData.Select(Cells))).Where(g => g.Count() > 1).ToList();
        lines.Add($"levels sharing their cells with another: {byCells.Sum(g => g.Count())}"
            + (byCells.Count > 0 ? ": " + string.Join("; ", byCells.Select(g => string.Join(" ", g.Select(p => p.Key)))) : ""));
        var outlines = levels.Values.SelectMany(l => l.MapData.Select(Outline)).Distinct().Count();
        lines.Add($"different sub-board outlines: {outlines}");
        var keys = levels.Keys.ToList();
        // Each pair is named by its later level.
        var (sameOutline, sameGoals) = (new List<int>(), new List<int>());
        for (var k = 1; k < keys.Count; k++)
        {
            // Only directly consecutive numbers are neighbours: of 31, 32 and 34, just 31 and 32
            // are compared.
            if (keys[k] != keys[k - 1] + 1) continue;
            var (p, q) = (levels[keys[k - 1]], levels[keys[k]]);
            // Outlines are compared on the first sub-board alone, goal kinds over the whole level.
            if (Outline(p.MapData[0]) == Outline(q.MapData[0])) sameOutline.Add(keys[k]);
            if (GoalKinds(p) == GoalKinds(q)) sameGoals.Add(keys[k]);
        }
        static string Named(List<int> later) => later.Count > 0 ? $" (the later: {string.Join(" ", later)})" : "";
        lines.Add($"neighbouring levels with the same first outline: {sameOutline.Count}{Named(sameOutline)}, "
            + $"with the same kinds of goals: {sameGoals.Count}{Named(sameGoals)}");

        // Maps each id to the levels holding it. Levels are visited in ascending order, so the
        // first entry of a list is the id's first level; the lines below rely on this.
        var uses = new SortedDictionary<int, List<int>>();
        foreach (var (n, level) in levels)
            foreach (var id in Ids(level))
                (uses.TryGetValue(id, out var list) ? list : uses[id] = []).Add(n);
        var catalogue = MixedLevels.Entries.Select(e => e.Id).Distinct().Order().ToList();
        // An id that no level uses has no list, and its null count puts it among the few as well.
        var few = catalogue.Where(id => uses.GetValueOrDefault(id)?.Count is null or < 20).ToList();
        lines.Add("levels using each catalogue id (first level): "
            + string.Join(", ", catalogue.Select(id =>
                uses.GetValueOrDefault(id) is { } at ? $"{id}: {at.Count} ({at[0]})" : $"{id}: 0")));
        lines.Add($"ids in fewer than 20 levels: {(few.Count == 0 ? "none" : string.Join(" ", few))}");
        // The first level must come strictly before the tutorial to be named: id 201, taught on
        // 11, is reported when first seen on 10 but not on 11.
        var early = uses
            .Where(p => s_taughtOn.TryGetValue(p.Key, out var t) && p.Value[0] < t && !CurveLevels.IsHand(p.Value[0]))
            .Select(p => $"{p.Key} on {p.Value[0]}").ToList();
        lines.Add($"ids before their tutorial: {(early.Count == 0 ? "none" : string.Join(", ", early))}");
        foreach (var id in s_untaught.Where(uses.ContainsKey))
        {
            var first = uses[id].First(n => !CurveLevels.IsHand(n));
            // Id 401 beside 419 is not counted as company, so a level holding just these two is
            // still reported as alone.
            var others = Ids(levels[first]).Where(i => i != id && !(id == 419 && i == 401)).ToList();
            var rate = played.TryGetValue(first, out var line) ? $", won {Pct(line.Rate)}" : "";
            var company = others.Count == 0 ? ", alone" : $", with {string.Join(" ", others)}";
            lines.Add($"first generated level with {id}: {first}{company}{rate}");
        }
        var multi = levels.Where(p => p.Value.MapData.Count > 1).Select(p => p.Key).ToList();
        var holes = levels.Where(p => p.Value.MapData.Any(HoleInside)).Select(p => p.Key).ToList();
        // When no level qualifies, the first is printed as 0.
        lines.Add($"levels with several sub-boards: {multi.Count} (first {multi.FirstOrDefault()}); with holes inside a board: "
            + $"{holes.Count} (first {holes.FirstOrDefault()})");
        var turned = levels.Count(p => p.Value.MapData.Any(m => Active(m).Any(c => c.Gravity != (int)GravityType.Down)));
        lines.Add($"levels with gravity that is not all downward: {turned}");
        // A level without weights, or with equal ones, counts as even.
        var weighted = levels.Count(p => p.Value.BlockRatio is { } w && w.Distinct().Count() > 1);
        lines.Add($"levels with uneven colour weights: {weighted}");
        // Every goal is counted, so a level with two colour goals adds 2 to that kind.
        var kinds = levels.Values.SelectMany(l => l.MapData.SelectMany(m => m.Ids)).GroupBy(GoalKind)
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}: {g.Count()}");
        lines.Add($"goals by kind: {string.Join(", ", kinds)}");
        return lines;
    }

    /// <summary>
    /// Formats numbers in the invariant culture, because SVG needs a decimal point: under some
    /// cultures 37.5 would come out as 37,5 and break the attribute.
    /// </summary>
    private static void Add(StringBuilder svg, FormattableString text) => svg.Append(FormattableString.Invariant(text));

    /// <summary>The win rate of each level as a dot, its mean over ten levels as a line, and the 15 % floor.</summary>
    private static string Plot(SortedDictionary<int, RunLine> run, int from, int to)
    {
        const int width = 1200, height = 420, left = 50, bottom = 30, top = 20, right = 20;
        var (w, h) = (width - left - right, height - top - bottom);
        // Level from falls on x 50 and level to on 1180. The Max keeps a range of a single level
        // from dividing by zero.
        string X(double n) => (left + w * (n - from) / Math.Max(1, to - from)).ToString("0.#", CultureInfo.InvariantCulture);
        // SVG's y grows downward, hence 1 - rate: a rate of 1 lies at 20, 0 at 390 and the floor
        // of 0.15 at 334.5.
        string Y(double rate) => (top + h * (1 - rate)).ToString("0.#", CultureInfo.InvariantCulture);
        var svg = new StringBuilder();
        Add(svg, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" ");
        Add(svg, $"font-family=\"sans-serif\" font-size=\"12\">\n<rect width=\"100%\" height=\"100%\" fill=\"#fffdf8\"/>\n");
        for (var k = 0; k <= 10; k += 2)
        {
            var y = Y(k / 10.0);
            Add(svg, $"<line x1=\"{left}\" x2=\"{width - right}\" y1=\"{y}\" y2=\"{y}\" stroke=\"#e4ddd0\"/>");
            Add(svg, $"<text x=\"{left - 6}\" y=\"{y}\" text-anchor=\"end\" dy=\"4\">{k * 10} %</text>\n");
        }
        // Rounds up to the first multiple of 100 in the range: 31 starts the labels at 100, and
        // 200 stays 200.
        for (var n = (from + 99) / 100 * 100; n <= to; n += 100)
            Add(svg, $"<text x=\"{X(n)}\" y=\"{height - 10}\" text-anchor=\"middle\">{n}</text>\n");
        var floor = Y(0.15);
        Add(svg, $"<line x1=\"{left}\" x2=\"{width - right}\" y1=\"{floor}\" y2=\"{floor}\" ");
        Add(svg, $"stroke=\"#d0443c\" stroke-dasharray=\"4 3\"/>\n");
        // The dots come from the run as read, so a level whose file was not loaded is drawn too,
        // unlike in the text report.
        var points = run.Where(p => p.Key >= from && p.Key <= to).ToList();
        foreach (var (n, line) in points) Add(svg, $"<circle cx=\"{X(n)}\" cy=\"{Y(line.Rate)}\" r=\"1.6\" fill=\"#4a7fc1\"/>");
        var mean = new List<string>();
        // Groups ten successive played levels, whatever gaps lie between their numbers, and leaves
        // out an incomplete last group: 25 points give two means. Each is placed at the average of
        // its level numbers.
        for (var k = 0; k + 10 <= points.Count; k += 10)
        {
            var chunk = points.Skip(k).Take(10).ToList();
            mean.Add($"{X(chunk.Average(p => p.Key))},{Y(chunk.Average(p => p.Value.Rate))}");
        }
        if (mean.Count > 1)
            Add(svg, $"\n<polyline points=\"{string.Join(" ", mean)}\" fill=\"none\" stroke=\"#e08a1e\" stroke-width=\"2\"/>");
        Add(svg, $"\n<text x=\"{left + 8}\" y=\"{top + 12}\">win rate of the greedy bot by level (dots), ");
        Add(svg, $"mean of each ten levels (line), 15 % floor (dashed)</text>\n</svg>\n");
        return svg.ToString();
    }

    /// <summary>The opening board as a small picture: holes blank, playable cells as a checker, each layer a mark, spawn
    /// cells with a green edge, cells whose gravity is not down with a pink corner.</summary>
    private static string BoardPicture(LevelData level)
    {
        const int cell = 13, gap = 6;
        var maps = level.MapData;
        var svg = new StringBuilder();
        // Every sub-board gets a field of nine by nine cells, 117 wide plus a gap of 6, so two of
        // them make a picture 246 wide and 117 high.
        Add(svg, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{maps.Count * (9 * cell + gap)}\" height=\"{9 * cell}\">");
        Add(svg, $"<rect width=\"100%\" height=\"100%\" fill=\"#f4efe6\"/>");
        for (var m = 0; m < maps.Count; m++)
        {
            var rows = maps[m].Cells;
            for (var y = 0; y < rows.Count; y++)
                for (var x = 0; x < rows[y].Count; x++)
                {
                    if (rows[y][x] is not { Active: not 0 } c) continue;
                    // Row 0 is drawn at the bottom: y 0 lands at 104 and y 8 at 0. Each further
                    // sub-board is shifted right by 123.
                    var (px, py) = (m * (9 * cell + gap) + x * cell, (8 - y) * cell);
                    var fill = c.HasBase ? "#8fd3e8" : (x + y) % 2 == 0 ? "#3d3550" : "#4a4160";
                    Add(svg, $"<rect x=\"{px}\" y=\"{py}\" width=\"{cell}\" height=\"{cell}\" fill=\"{fill}\"/>");
                    // The mark is inset by 2 on each side, so the cell's own colour stays visible
                    // as a rim. Later shapes are painted over earlier ones, which is why the
                    // middle dot, edge and corner follow it.
                    if (Mark(c) is { } mark)
                    {
                        Add(svg, $"<rect x=\"{px + 2}\" y=\"{py + 2}\" width=\"{cell - 4}\" height=\"{cell - 4}\" ");
                        Add(svg, $"fill=\"{mark}\"/>");
                    }
                    if (c.HasMid)
                        Add(svg, $"<circle cx=\"{px + cell / 2.0}\" cy=\"{py + cell / 2.0}\" r=\"3\" fill=\"#fff\"/>");
                    if (c.TileType == (int)TileType.Start)
                        Add(svg, $"<rect x=\"{px}\" y=\"{py}\" width=\"{cell}\" height=\"2\" fill=\"#7ee07e\"/>");
                    if (c.Gravity != (int)GravityType.Down)
                        Add(svg, $"<rect x=\"{px + cell - 3}\" y=\"{py + cell - 3}\" width=\"3\" height=\"3\" fill=\"#f5d\"/>");
                }
        }
        return svg.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// The first arm that fits wins, so a tile obstacle hides a block obstacle in the same cell,
    /// and either hides a piece: a cell with 200 and 401 is drawn in the colour of 200. An id
    /// without an arm falls through to the later ones, and null means no mark.
    /// </summary>
    private static string? Mark(CellEntry c) => c switch
    {
        { TileObstacleId: 200 } => "#9a9a9a",
        { TileObstacleId: 201 } => "#d9a066",
        { TileObstacleId: 202 } => "#c86fd6",
        { TileObstacleId: >= 204 and <= 207 } => "#5c6b7a",
        { TileObstacleId: 208 } => "#e0406a",
        { BlockObstacleId: 401 } => "#cfefff",
        { BlockObstacleId: 402 } => "#a0703c",
        { BlockObstacleId: 403 } => "#5a3420",
        { BlockObstacleId: 404 } => "#f0d890",
        { BlockObstacleId: 405 } => "#6e6e6e",
        { BlockObstacleId: 400 } => "#e03040",
        { BlockObstacleId: 410 } => "#b0e8ff",
        { BlockObstacleId: >= 406 and <= 409 } => "#f09030",
        { BlockObstacleId: 421 or 430 } => "#40c0a0",
        { PieceCode: > 50 and not CellEntry.StarCode } => "#e8b060",
        _ => null,
    };
}
