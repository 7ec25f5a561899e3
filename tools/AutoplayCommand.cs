/*
 * Plays batches of automatic games and prints their counts as JSON lines. Without --worker it
 * leads: it starts its own assembly once per processor, each with a share k/n, and adds up what
 * the workers print. With --worker it plays that share one game after another, because the game's
 * state sits in statics. In each game ReplayCommand.Run gets its next move from a callback that
 * lets EmptyCells look at the board and then asks Player. Every process must see the same options
 * and level order, since a game is known only by its number in the whole list.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Plays many games of level files by a simple policy, in worker processes on every core (the game's managers
/// are one per process), checking the board at every rest. Hangs and faults are written out as replay files.</summary>
public static class AutoplayCommand
{
    public static Command Create()
    {
        var levels = new Option<string?>("--levels") { Description = "Built-in levels A-B" };
        var files = new Option<string?>("--files") { Description = "A folder of level files" };
        var games = new Option<int>("--games") { Description = "Games of each level", DefaultValueFactory = _ => 1 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first game", DefaultValueFactory = _ => 1 };
        var policy = new Option<string>("--policy") { Description = "greedy or random", DefaultValueFactory = _ => "greedy" };
        policy.AcceptOnlyFromAmong("greedy", "random");
        var worker = new Option<string?>("--worker") { Description = "k/n: play the share k of n", Hidden = true };
        var command = new Command("autoplay", "Play levels by a policy and report wins, hangs and faults")
            { levels, files, games, seed, policy, worker };
        command.SetAction(result =>
        {
            Options options;
            // When both sources are given, --levels wins and --files is not looked at. Bad
            // arguments end with 2, which keeps them apart from 1, the code for hung or faulted
            // games.
            if (result.GetValue(levels) is { } range)
            {
                if (BuiltInRange(range) is not { } numbers)
                {
                    Console.Error.WriteLine($"--levels {range}: give the first and last level, such as 1-30");
                    return 2;
                }
                options = new Options(null, numbers, result.GetValue(games), result.GetValue(seed), result.GetValue(policy)!);
            }
            else if (result.GetValue(files) is { } dir && Directory.Exists(dir))
                options = new Options(Path.GetFullPath(dir), null, result.GetValue(games), result.GetValue(seed), result.GetValue(policy)!);
            else
            {
                Console.Error.WriteLine("give --levels A-B or --files DIR (a folder)");
                return 2;
            }
            return result.GetValue(worker) is { } share ? Work(options, share) : Lead(options);
        });
        return command;
    }

    /// <summary>A folder of level files, or a range of the built-in levels (content/Maps/0001 …).</summary>
    private sealed record Options(string? Folder, (int First, int Last)? Range, int Games, int Seed, string Policy)
    {
        /// <summary>Each level's name in the report and its file; built-in levels that do not exist are left out.</summary>
        public (string Name, string File)[] Levels => Folder != null
            ? [.. Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal).Select(f => (Path.GetFileNameWithoutExtension(f), f))]
            : [.. Enumerable.Range(Range!.Value.First, Range.Value.Last - Range.Value.First + 1)
                .Select(n => (n.ToString(CultureInfo.InvariantCulture), ReplayCommand.BuiltInLevelFile(n, ContentFolder)))
                .Where(l => File.Exists(l.Item2))];

        /// <summary>
        /// The source as arguments for a worker, which builds Levels again from them. The ordinal
        /// file order makes a job number mean the same game in each process.
        /// </summary>
        public string[] Source => Folder != null ? ["--files", Folder] : ["--levels", $"{Range!.Value.First}-{Range.Value.Last}"];
    }

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads "1-30" as (1, 30). The result is null for "5" (one part), "0-5" (below 1), "30-1"
    /// (backwards) and "-3-5" (three parts).
    /// </summary>
    private static (int, int)? BuiltInRange(string text)
    {
        var parts = text.Split('-');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var b) && a >= 1 && b >= a ? (a, b) : null;
    }

    /// <summary>Starts one worker per core and sums what they report.</summary>
    private static int Lead(Options o)
    {
        var workers = Math.Max(1, Environment.ProcessorCount);
        var self = typeof(AutoplayCommand).Assembly.Location;
        // The ToList at the end matters: it starts the workers at once and only once, where a lazy
        // query would start new processes each time it was walked.
        var processes = Enumerable.Range(0, workers).Select(k =>
        {
            // Only standard output is redirected, so a worker's messages about hangs, faults and
            // unfilled cells go straight to the lead's own error stream and never mix with the
            // JSON.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
            // A runaway loop that allocates then fails its game with a trace instead of taking the machine's memory.
            start.Environment["DOTNET_GCHeapHardLimit"] = "0x80000000";
            foreach (var a in (string[])[self, "autoplay", .. o.Source, "--games", $"{o.Games}", "--seed", $"{o.Seed}",
                         "--policy", o.Policy, "--worker", $"{k}/{workers}"])
                start.ArgumentList.Add(a);
            return Process.Start(start)!;
        }).ToList();
        // Reading starts on all workers before any is waited for. Otherwise a worker whose output
        // pipe filled up would block until its turn came.
        var lines = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToList();
        var results = new List<JsonObject>();
        double cpu = 0;
        var failedWorkers = 0;
        for (var k = 0; k < processes.Count; k++)
        {
            // Result waits until the worker closes its output; WaitForExit then makes ExitCode
            // readable.
            var text = lines[k].Result;
            processes[k].WaitForExit();
            // Work returns 1 when it met a hung or faulted game, which is still a complete report.
            // Any other code but 0 means that the share was not played to its end.
            if (processes[k].ExitCode is not (0 or 1))
            {
                failedWorkers++;
                Console.Error.WriteLine($"worker {k} of {workers} ended with exit code {processes[k].ExitCode}; its games are missing");
            }
            // Each line must be a JSON object, so nothing else may be printed to a worker's
            // standard output. A line with cpuSeconds is the worker's closing line; the others are
            // games. A carriage return left by the split is white space to the parser.
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (JsonObject)JsonNode.Parse(l)!))
                if (line["cpuSeconds"] is { } spent) cpu += (double)spent;
                else results.Add(line);
        }
        // Names are compared as text, so level 10 is listed before level 2.
        foreach (var level in results.GroupBy(r => (string)r["level"]!).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine(Totals(level).Prepend(new("level", level.Key)).ToJson());
        var total = Totals(results).ToList();
        total.Add(new("gameSeconds", Math.Round(results.Sum(r => (double)r["gameSeconds"]!), 1)));
        total.Add(new("cpuSeconds", Math.Round(cpu, 1)));
        Console.WriteLine(total.ToJson());
        // Unfilled cells alone do not make the run fail; they show only in the totals and in their
        // replays.
        var bad = results.Count(r => (string?)r["state"] is "hung" or "fault");
        return bad > 0 || failedWorkers > 0 ? 1 : 0;
    }

    /// <summary>
    /// Every figure is a number of games. "stars" counts games that reached the first score, not
    /// stars earned, and "emptyCells" counts games with such cells, not the cells. A field that is
    /// missing counts as no.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode?>> Totals(IEnumerable<JsonObject> games)
    {
        var list = games.ToList();
        yield return new("games", list.Count);
        yield return new("won", list.Count(r => (string?)r["state"] == "won"));
        yield return new("hung", list.Count(r => (string?)r["state"] == "hung"));
        yield return new("faults", list.Count(r => (string?)r["state"] == "fault"));
        yield return new("threeStars", list.Count(r => (bool?)r["threeStars"] == true));
        yield return new("stars", list.Count(r => (bool?)r["star"] == true));
        yield return new("twoStars", list.Count(r => (bool?)r["twoStars"] == true));
        yield return new("reshuffled", list.Count(r => (int?)r["reshuffles"] > 0));
        yield return new("emptyCells", list.Count(r => (int?)r["emptyCells"] > 0));
    }

    private static string ToJson(this IEnumerable<KeyValuePair<string, JsonNode?>> fields) => new JsonObject(fields).ToJsonString();

    /// <summary>Plays this worker's share of the games, one JSON line per game.</summary>
    private static int Work(Options o, string share)
    {
        var parts = share.Split('/');
        var (k, n) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var levels = o.Levels;
        var bad = 0;
        // Each game's own lines (such as a lost game) would bury the totals; warnings and errors still show.
        Log.MinLevel = LogLevel.Warning;
        // Games are numbered through all levels, and a worker takes every n-th from k. With 3
        // levels of 2 games and 4 workers, worker 1 plays jobs 1 and 5: the second game of the
        // first level and the second of the third. A worker whose k is past the last job plays
        // nothing and still prints its closing line.
        for (var job = k; job < levels.Length * o.Games; job += n)
        {
            var (levelName, file) = levels[job / o.Games];
            // The seed follows the job number, so it depends on the level's place in the list.
            // From seed 1 with one game each, the fifth level listed plays with seed 5, but with
            // seed 1 when it is run alone.
            var seed = o.Seed + job;
            var level = JsonNode.Parse(File.ReadAllText(file))!;
            // The policy draws from a generator of its own with the game's seed, so its choices
            // repeat when the game is played again with the same options.
            var player = new Player(o.Policy, new Random(seed));
            var played = new List<JsonObject>();
            var empty = new EmptyCells();
            // Watch always returns null, so the ?? always goes on to the player; this is only a
            // way to look at the board before each move.
            var result = ReplayCommand.Run(level, seed, content, b => empty.Watch(b) ?? player.Next(b), ReplayCommand.Check, played);
            var state = (string?)result["state"];
            // The rules and the reshuffle count come from the game's statics, so they must be read
            // before the next Run replaces them.
            var rules = Static.Instance.s_missionSetting;
            var score = (int?)result["score"] ?? 0;
            // The three star fields are tested separately against the level's scores: with 100,
            // 200 and 300, a win at 250 sets star and twoStars but not threeStars. A lost game has
            // none, and a level with fewer scores leaves the higher ones false.
            var line = new JsonObject
            {
                ["level"] = levelName,
                ["state"] = state,
                ["threeStars"] = state == "won" && rules.m_scores.Count >= 3 && score >= rules.m_scores[2],
                ["star"] = state == "won" && rules.m_scores.Count >= 1 && score >= rules.m_scores[0],
                ["twoStars"] = state == "won" && rules.m_scores.Count >= 2 && score >= rules.m_scores[1],
                ["reshuffles"] = PuzzleManager._instance?.m_reshuffles ?? 0,
                ["emptyCells"] = empty.Stuck,
                ["gameSeconds"] = Math.Round(Time.Now, 3),
            };
            if (state is "hung" or "fault")
            {
                bad++;
                var name = WriteReplay($"autoplay-{levelName}-{seed}.json", level, seed, played);
                Console.Error.WriteLine($"{state} in {file} (seed {seed}): {(string?)result["error"]}; replay in {name}");
            }
            else if (empty.Stuck > 0)
            {
                // Not a fault of the game, but of a level that never feeds a cell: kept to be looked into.
                var name = WriteReplay($"autoplay-empty-{levelName}-{seed}.json", level, seed, played);
                Console.Error.WriteLine($"cells never filled in {file} (seed {seed}), sub-board {empty.StuckBoard} at "
                    + $"{string.Join(" ", empty.StuckCells.Select(c => $"{c.X},{c.Y}"))}; replay in {name}");
            }
            Console.WriteLine(line.ToJsonString());
        }
        // Covers the whole process, not one game. Lead knows this line by its key, so a game's
        // line must not use the same one.
        Console.WriteLine(new JsonObject { ["cpuSeconds"] = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds }.ToJsonString());
        return bad > 0 ? 1 : 0;
    }

    /// <summary>
    /// Writes into the current folder and returns the name. The level is cloned because a JSON node
    /// can have only one parent. The moves are not: they become children of the new array, so a
    /// game's list can be written only once.
    /// </summary>
    private static string WriteReplay(string name, JsonNode level, int seed, List<JsonObject> played)
    {
        var replay = new JsonObject { ["level"] = level.DeepClone(), ["seed"] = seed, ["moves"] = new JsonArray([.. played]) };
        File.WriteAllText(name, replay.ToJsonString());
        return name;
    }

    /// <summary>Playable cells of the sub-board in play that were empty at every rest since its first few moves: a
    /// cell that nothing ever fills. Watching never makes a move.</summary>
    private sealed class EmptyCells
    {
        private const int Settle = 3;
        /// <summary>
        /// Cells empty at every counted rest of this sub-board; null until the first such rest.
        /// </summary>
        private HashSet<(int X, int Y)>? _empty;
        private int _subBoard = -1, _rests, _earlier, _now;

        /// <summary>Most such cells of any sub-board played.</summary>
        public int Stuck => Math.Max(_earlier, _now);

        /// <summary>The sub-board and the cells (x, y, row 0 at the bottom) that made <see cref="Stuck"/>.</summary>
        public int StuckBoard { get; private set; } = -1;

        public IReadOnlyList<(int X, int Y)> StuckCells { get; private set; } = [];

        public JsonObject? Watch(PuzzleManager board)
        {
            var sub = Static.Instance.s_selectedMapIndex;
            // A new sub-board starts afresh. The right side is worked out before anything is
            // assigned, so Stuck still sees the old counts: with _earlier 2 and _now 4, _earlier
            // becomes 4 and _now 0.
            if (sub != _subBoard) (_subBoard, _rests, _empty, _earlier, _now) = (sub, 0, null, Stuck, 0);
            if (++_rests <= Settle) return null;
            // A cell is empty here when its tile is active, it has no block, and no fixed obstacle
            // stands on it that would keep pieces out.
            var now = new HashSet<(int, int)>();
            for (var y = 0; y < board.m_boardSizeV; y++)
                for (var x = 0; x < board.m_boardSizeH; x++)
                    if (board.m_tiles[y][x] is { m_isActive: true } tile && board.m_blocks[y][x] == null
                        && !(tile.m_obstacle.m_isInit && tile.m_obstacle.m_isFixed))
                        now.Add((x, y));
            // The set can only shrink: one rest with a piece in it clears a cell for the rest of
            // this sub-board.
            if (_empty == null) _empty = now;
            else _empty.IntersectWith(now);
            // Nothing is reported before the ninth rest, when six sets (rests 4 to 9) have been
            // intersected, so a short sub-board counts as 0.
            _now = _rests > Settle + 5 ? _empty.Count : 0;
            if (_now > 0 && _now >= _earlier) (StuckBoard, StuckCells) = (sub, [.. _empty.Order()]);
            return null;
        }
    }

    /// <summary>
    /// The names go into the swap moves; the steps test the board's edges. Up adds to y because row
    /// 0 is at the bottom.
    /// </summary>
    private static readonly (string Name, Vector2 Step)[] Directions =
        [("left", new(-1, 0)), ("right", new(1, 0)), ("up", new(0, 1)), ("down", new(0, -1))];

    /// <summary>A player by a policy. Like a player it sees the hint's cells, not the swap that makes them a match, so
    /// it tries the swaps around a hinted group until one is taken (a refused swap slides back and costs nothing).</summary>
    internal sealed class Player(string policy, Random pick)
    {
        /// <summary>
        /// Swaps still to be tried around the chosen group, handed out one per call.
        /// </summary>
        private readonly Queue<JsonObject> _tries = [];
        private int _movesSeen = -1;

        public JsonObject? Next(PuzzleManager board)
        {
            var state = Static.Instance;
            // Out of moves: the random player buys the continue now and then while its coins last.
            if (ReplayCommand.ContinueOffered())
                return policy == "random" && pick.Next(3) == 0 && ReplayCommand.ContinuePrice() is { } price && state.s_coinCount >= price
                    ? new JsonObject { ["continue"] = true } : null;
            // About one call in twenty. When Booster finds no stock or no piece it gives null, and
            // the player goes on to a swap.
            if (policy == "random" && pick.Next(20) == 0 && Booster(board, state) is { } use) return use;
            var moves = state.s_missionSetting.m_moveCount;
            // An unchanged move count is taken to mean that the last swap was refused, so the next
            // in the queue follows. A changed count makes the queued swaps stale, and an empty
            // queue calls for another group.
            if (moves != _movesSeen || _tries.Count == 0)
            {
                _movesSeen = moves;
                _tries.Clear();
                if (Group(board, state) is not { } group) return null;
                // Cells and directions are both shuffled, so a group of three gives at most twelve
                // swaps in random order.
                foreach (var cell in group.OrderBy(_ => pick.Next()))
                    foreach (var (name, step) in Directions.OrderBy(_ => pick.Next()))
                    {
                        var to = cell + step;
                        // The corner (0, 0) keeps only right and up.
                        if (to.X < 0 || to.Y < 0 || to.X >= board.m_boardSizeH || to.Y >= board.m_boardSizeV) continue;
                        _tries.Enqueue(new JsonObject { ["swap"] = new JsonArray((int)cell.X, (int)cell.Y, name) });
                    }
            }
            return _tries.Count > 0 ? _tries.Dequeue() : null;
        }

        /// <summary>A hinted group: greedy takes one holding a piece of a colour still wanted, random any.</summary>
        private List<Vector2>? Group(PuzzleManager board, Static state)
        {
            var groups = board.m_matchedBlocks.Where(g => g.Count > 0).ToList();
            if (groups.Count == 0) return null;
            if (policy == "greedy")
            {
                var rules = state.s_missionSetting;
                // The index can be negative, so it is raised to 0 before it picks the sub-board's
                // goals. Past the end of the goal lists nothing is wanted, and the choice below is
                // random.
                var sub = Math.Max(0, state.s_selectedMapIndex);
                var wanted = sub < rules.m_missionIds.Count
                    ? rules.m_missionIds[sub].Where((id, i) => rules.m_missionQuantities[sub][i] > 0).ToHashSet() : [];
                // Takes the first group in the board's order that holds a wanted piece, not the
                // best one. Blocks are indexed by row and then column, so Y comes first. Without
                // such a group greedy also picks at random.
                if (groups.FirstOrDefault(g => g.Any(c => board.m_blocks[(int)c.Y][(int)c.X] is { } p && wanted.Contains(p.m_blockIndex)))
                    is { } serving) return serving;
            }
            return groups[pick.Next(groups.Count)];
        }

        /// <summary>Now and then a stored booster on a random piece.</summary>
        private JsonObject? Booster(PuzzleManager board, Static state)
        {
            var (booster, left) = pick.Next(3) switch
            {
                0 => (ItemType.Hammer, state.s_item1Count),
                1 => (ItemType.Line, state.s_item2Count),
                _ => (ItemType.Star, state.s_item3Count),
            };
            // Any cell may come up, also one without a piece; the booster is then dropped for this
            // call, not aimed again.
            var (x, y) = (pick.Next(board.m_boardSizeH), pick.Next(board.m_boardSizeV));
            return left > 0 && board.m_blocks[y][x] != null
                ? new JsonObject { ["booster"] = booster.ToString(), ["at"] = new JsonArray(x, y) } : null;
        }
    }
}
