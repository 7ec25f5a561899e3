using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tools;

public static partial class LevelsCommand
{
    /// <summary>Games the bot plays of a candidate at the loosest limit, and again at the limit it is tuned to.</summary>
    private const int LooseGames = 10, CheckGames = 6, MaxTries = 14;

    /// <summary>Tuning games are seeded far from the seeds a measuring run starts from.</summary>
    private const int TuningSeeds = 10_000_000;

    /// <summary>The round of redrawing from which a hard level must win <see cref="HardFloor"/> of 32 games at its
    /// limit, tuned to win at least <see cref="HardTarget"/> of them.</summary>
    private const int FloorRound = 9;

    private const double HardFloor = 0.34, HardTarget = 0.36;

    /// <summary>Games the bot plays of a finished level at its move limit to set its star scores, more rounds of them
    /// while it has won fewer than <see cref="StarWins"/>, and where their seeds start (clear of the tuning's and of
    /// the measuring runs').</summary>
    private const int StarGames = 30, StarRounds = 4, StarWins = 6, StarSeeds = 20_000_000;

    private static Command Build()
    {
        var from = new Option<int>("--from") { Description = "First level", DefaultValueFactory = _ => 6 };
        var to = new Option<int>("--to") { Description = "Last level", DefaultValueFactory = _ => 1200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the set", DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "Content folder to write (the checkout's)" };
        var only = new Option<string?>("--only") { Description = "Comma-separated levels to build, of those from A to B" };
        var starsOnly = new Option<bool>("--stars-only")
        {
            Description = "Keep the levels in content/Maps as they are and only set their star scores again, by the bot",
        };
        var jobs = new Option<int>("--jobs")
        {
            Description = "Levels tuned at once",
            DefaultValueFactory = _ => Math.Max(1, Environment.ProcessorCount - 3),
        };
        var command = new Command("build", "Compile the hand levels (content/levels) and generate the rest along the "
            + "difficulty curve, tuned by the bot; write content/Maps and the stage index") { from, to, seed, content, jobs, only, starsOnly };
        command.SetAction(result =>
        {
            var (a, b) = (result.GetValue(from), result.GetValue(to));
            if (a < 1 || b < a)
            {
                Console.Error.WriteLine("give 1 <= --from <= --to");
                return 2;
            }
            var folder = result.GetValue(content) ?? CheckoutContent();
            if (folder == null || !File.Exists(Path.Combine(folder, "StageInfo.json")))
            {
                Console.Error.WriteLine("no content folder with StageInfo.json: give --content");
                return 2;
            }
            var picked = result.GetValue(only) is { } list ? Numbers(list).ToHashSet() : null;
            var summary = result.GetValue(starsOnly)
                ? RunStars(folder, a, b, result.GetValue(jobs), picked)
                : RunBuild(folder, a, b, result.GetValue(seed), result.GetValue(jobs), picked);
            Console.WriteLine(summary.ToJsonString());
            return (int)summary["failed"]! > 0 ? 1 : 0;
        });
        return command;
    }

    /// <summary>Writes the first, untuned candidate of each generated level, to look at what the generator draws.</summary>
    private static Command DrawCandidates()
    {
        var dir = new Argument<string>("dir");
        var from = new Option<int>("--from") { DefaultValueFactory = _ => 31 };
        var to = new Option<int>("--to") { DefaultValueFactory = _ => 1200 };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var command = new Command("draw", "Write untuned candidates of the generated levels") { dir, from, to, seed };
        command.Hidden = true;
        command.SetAction(result =>
        {
            var folder = result.GetValue(dir)!;
            Directory.CreateDirectory(folder);
            for (var n = result.GetValue(from); n <= result.GetValue(to); n++)
                if (!CurveLevels.IsHand(n))
                    File.WriteAllText(Path.Combine(folder, $"{n:0000}.json"), CurveLevels.Draw(result.GetValue(seed), n, 0));
            return 0;
        });
        return command;
    }

    /// <summary>Plays one level file by the greedy bot: one JSON line per game.</summary>
    private static Command Play()
    {
        var file = new Argument<string>("file");
        var games = new Option<int>("--games") { DefaultValueFactory = _ => LooseGames };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var command = new Command("play", "Play a level by the greedy bot") { file, games, seed };
        command.Hidden = true;
        command.SetAction(result =>
        {
            var text = File.ReadAllText(result.GetValue(file)!);
            foreach (var game in PlayHere(text, result.GetValue(seed), result.GetValue(games)))
                Console.WriteLine(new JsonObject
                {
                    ["state"] = game.State,
                    ["used"] = game.Used,
                    ["score"] = game.Score,
                    ["reshuffles"] = game.Reshuffles,
                }.ToJsonString());
            return 0;
        });
        return command;
    }

    /// <summary>Tunes one level in this process and prints the outcome as one JSON line: the level text, or why it
    /// failed, and the candidates tried.</summary>
    private static Command TuneOne()
    {
        var number = new Argument<int>("number");
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var content = new Option<string>("--content") { DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "content") };
        var command = new Command("tune", "Tune one level") { number, seed, content };
        command.Hidden = true;
        command.SetAction(result =>
        {
            var built = Tune(result.GetValue(number), result.GetValue(seed), result.GetValue(content)!);
            var line = new JsonObject { ["text"] = built.Text, ["tries"] = built.Tries, ["why"] = built.Why };
            Console.WriteLine(line.ToJsonString());
            return 0;
        });
        return command;
    }

    /// <summary>Games of a level text by the greedy bot in this process, from seed <paramref name="seed"/> on.</summary>
    private static List<Game> PlayHere(string text, int seed, int count)
    {
        var level = JsonNode.Parse(text)!;
        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        var games = new List<Game>();
        for (var g = 0; g < count; g++)
        {
            var player = new AutoplayCommand.Player("greedy", new Random(seed + g));
            var report = ReplayCommand.Run(level, seed + g, contentFolder, player.Next, null, []);
            // The moves spent before the win: the end of a level spends the moves left on its bonus.
            games.Add(new Game((string?)report["state"] ?? "fault", PuzzleManager._instance?.m_resultMoveCount ?? 0,
                (int?)report["score"] ?? 0, PuzzleManager._instance?.m_reshuffles ?? 0));
        }
        return games;
    }

    /// <summary>A hidden levels command in a process of its own (the game's managers are one per process), its output
    /// and errors read by the caller.</summary>
    private static Process StartWorker(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x80000000";
        start.ArgumentList.Add(typeof(LevelsCommand).Assembly.Location);
        start.ArgumentList.Add("levels");
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Tunes one level in a process of its own (the game's managers are one per process).</summary>
    private static Built TuneApart(int number, int seed, string content)
    {
        var clock = Stopwatch.StartNew();
        using var process = StartWorker("tune", $"{number}", "--seed", $"{seed}", "--content", content);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = error.Result;
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (last == null || JsonNode.Parse(last) is not JsonObject o)
        {
            var why = $"the tuning process ended with code {process.ExitCode}";
            return new Built(number, null, 0, clock.Elapsed.TotalSeconds, why);
        }
        return new Built(number, (string?)o["text"], (int?)o["tries"] ?? 0, clock.Elapsed.TotalSeconds, (string?)o["why"]);
    }

    /// <summary>Sets the star scores of built levels again in this process, one JSON line per level: the level text
    /// with its new scores, or why it has none.</summary>
    private static Command StarsOne()
    {
        var numbers = new Argument<string>("numbers") { Description = "Comma-separated levels" };
        var content = new Option<string>("--content") { DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "content") };
        var command = new Command("stars", "Set the star scores of built levels") { numbers, content };
        command.Hidden = true;
        command.SetAction(result =>
        {
            foreach (var n in Numbers(result.GetValue(numbers)!))
            {
                var (text, why) = Restar(n, result.GetValue(content)!);
                Console.WriteLine(new JsonObject { ["level"] = n, ["text"] = text, ["why"] = why }.ToJsonString());
            }
            return 0;
        });
        return command;
    }

    private static IEnumerable<int> Numbers(string list) => list
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(t => int.Parse(t, CultureInfo.InvariantCulture));

    /// <summary>A built level of content/Maps as it stands, with the star scores a build gives it.</summary>
    public static (string? Text, string? Why) Restar(int number, string content)
    {
        var path = Path.Combine(content, "Maps", $"{number:0000}.json");
        if (!File.Exists(path)) return (null, "not built");
        HandLevel? hand;
        try { hand = HandLevels.Load(content, number); }
        catch (HandLevelException e) { return (null, e.Message); }
        return WithStars(JsonNode.Parse(File.ReadAllText(path))!.AsObject(), number, hand);
    }

    /// <summary>Sets the star scores of the built levels among <paramref name="from"/> … <paramref name="to"/> (or
    /// those of <paramref name="only"/>) again, keeping everything else of them, several processes at once; writes
    /// each level and the stage index, and returns the summary.</summary>
    public static JsonObject RunStars(string content, int from, int to, int jobs, IReadOnlySet<int>? only = null)
    {
        var clock = Stopwatch.StartNew();
        var numbers = Enumerable.Range(from, to - from + 1).Where(n => only == null || only.Contains(n)).ToList();
        var batches = numbers.Chunk(10).ToList();
        var (gate, done, written) = (new object(), 0, new List<int>());
        var failed = new JsonArray();
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, batch =>
        {
            using var process = StartWorker("stars", string.Join(",", batch), "--content", content);
            var error = process.StandardError.ReadToEndAsync();
            var seen = new HashSet<int>();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith('{') || JsonNode.Parse(line) is not JsonObject o || (int?)o["level"] is not { } n) continue;
                lock (gate)
                {
                    seen.Add(n);
                    if ((string?)o["text"] is { } text)
                    {
                        File.WriteAllText(Path.Combine(content, "Maps", $"{n:0000}.json"), text, new UTF8Encoding(false));
                        written.Add(n);
                    }
                    else failed.Add(new JsonObject { ["level"] = n, ["why"] = (string?)o["why"] });
                    Bar(++done, numbers.Count);
                }
            }
            process.WaitForExit();
            _ = error.Result;
            lock (gate)
                foreach (var n in batch.Where(n => !seen.Contains(n)))
                    failed.Add(new JsonObject { ["level"] = n, ["why"] = $"the process ended with code {process.ExitCode}" });
        });
        Console.Error.WriteLine();
        WriteStageIndex(content, written);
        return new JsonObject
        {
            ["from"] = from,
            ["to"] = to,
            ["written"] = written.Count,
            ["failed"] = failed.Count,
            ["failures"] = failed,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
        };
    }

    private static string? CheckoutContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Jellimo.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    private sealed record Built(int Number, string? Text, int Tries, double Seconds, string? Why);

    /// <summary>Builds the levels among <paramref name="from"/> … <paramref name="to"/> (with <paramref name="only"/>,
    /// just those it names; a level with a hand file is compiled from it), several at once (one tuning process each),
    /// writes each into Maps and the stage index, and returns the summary.</summary>
    public static JsonObject RunBuild(string content, int from, int to, int seed, int jobs, IReadOnlySet<int>? only = null)
    {
        var clock = Stopwatch.StartNew();
        var numbers = Enumerable.Range(from, to - from + 1)
            .Where(n => only == null || only.Contains(n)).ToList();
        if (numbers.Count == 0) return new JsonObject { ["from"] = from, ["to"] = to, ["written"] = 0, ["failed"] = 0 };
        var done = 0;
        var results = new Built[numbers.Count];
        var gate = new object();
        var maps = Path.Combine(content, "Maps");
        Directory.CreateDirectory(maps);
        // Levels are taken in order and each is written as soon as it is tuned, so that a run cut short keeps a
        // prefix of the range; the stage index follows every few levels.
        var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, numbers.Count),
            System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var built = TuneApart(numbers[i], seed, content);
            lock (gate)
            {
                results[i] = built;
                if (built.Text != null)
                    File.WriteAllText(Path.Combine(maps, $"{built.Number:0000}.json"), built.Text, new UTF8Encoding(false));
                else Console.Error.WriteLine($"\nlevel {built.Number} failed: {built.Why}");
                done++;
                if (done % 10 == 0) WriteStageIndex(content, results.Where(b => b?.Text != null).Select(b => b.Number));
                Bar(done, numbers.Count);
            }
        });
        Console.Error.WriteLine();
        WriteStageIndex(content, results.Where(b => b.Text != null).Select(b => b.Number));
        var failed = new JsonArray([.. results.Where(b => b.Text == null)
            .Select(b => (JsonNode)new JsonObject { ["level"] = b.Number, ["why"] = b.Why })]);
        return new JsonObject
        {
            ["from"] = from,
            ["to"] = to,
            ["seed"] = seed,
            ["written"] = results.Count(b => b.Text != null),
            ["failed"] = failed.Count,
            ["failures"] = failed,
            ["tries"] = results.Sum(b => b.Tries),
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            ["cpuSecondsPerLevel"] = Math.Round(results.Average(b => b.Seconds), 2),
        };
    }

    private static void Bar(int done, int total)
    {
        const int width = 40;
        var filled = done * width / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}");
    }

    /// <summary>Draws candidates for one level until one passes. Played at the loosest limit, the bot must not hang or
    /// fault, and must win at least the level's target share of its games; the limit is then the moves that the
    /// target share of games needed, so that the same games at that limit win just that share. A candidate too
    /// hard for its target is drawn again easier, one that ends well under the least limit harder. Played again at
    /// the tuned limit, on other seeds, it must still be won often enough; the star scores then come from games of
    /// their own (<see cref="WithStars"/>). A level with a hand file is compiled from it, and the
    /// bot sets only what the file leaves open, without a target of its own.</summary>
    private static Built Tune(int number, int seed, string content)
    {
        var clock = Stopwatch.StartNew();
        var why = "";
        HandLevel? hand;
        try { hand = HandLevels.Load(content, number); }
        catch (HandLevelException e) { return new Built(number, null, 0, 0, e.Message); }
        if (hand is { Moves: not null, Stars: not null }) return new Built(number, hand.Json, 0, 0, null);
        var target = hand != null ? 1.0 / LooseGames : CurveLevels.TargetWinRate(number);
        var difficulty = 1.0;
        // A redrawn level is measured on more games, and pressed harder to need more than the least move limit; one
        // of the third round of redrawing or later on more games still, and it must win a quarter of its games at the
        // tuned limit, from the fifth round on 30 % of twice as many.
        var redraws = hand == null ? CurveLevels.Redraws(number) : 0;
        var (looseGames, checkGames, harderTries, floor) = redraws switch
        {
            >= FloorRound => (32, 32, 6, HardFloor),
            >= 5 => (32, 32, 6, 0.3),
            >= 3 => (32, 16, 6, 0.25),
            >= 1 => (16, 8, 6, 0.25),
            _ => (LooseGames, CheckGames, 2, 0.25),
        };
        // From that round on a hard level is tuned to a higher share, so that forty games on fresh seeds all but
        // never show it under 15 %: one tuned to 30 % does so about one run in twenty-five.
        if (redraws >= FloorRound) target = Math.Max(target, HardTarget);
        var fits = hand == null ? UnlikeNeighbours(content, number) : null;
        Built? spare = null;
        var spareExcess = double.MaxValue;
        for (var attempt = 0; attempt < MaxTries; attempt++)
        {
            var text = hand?.Json ?? CurveLevels.Draw(seed, number, attempt, difficulty, fits);
            if (hand == null && CurveLevels.PinAcrossSpawn(text))
            {
                why = "a rolling pin would roll a spawn cell off its column";
                continue;
            }
            var games = TuningSeeds + number * 1000 + attempt * Math.Max(40, looseGames + checkGames);
            var loose = PlayHere(text, games, looseGames);
            if (loose.FirstOrDefault(g => g.State is "hung" or "fault" or "refused") is { } bad)
            {
                why = $"a {bad.State} game";
                continue;
            }
            // A board that runs out of moves often is not fun, whatever its win rate.
            if (loose.Count(g => g.Reshuffles > 0) > loose.Count / 10)
            {
                why = $"{loose.Count(g => g.Reshuffles > 0)} games reshuffled";
                continue;
            }
            var wins = loose.Where(g => g.State == "won").Select(g => g.Used).Order().ToList();
            var wanted = Math.Max(1, (int)Math.Ceiling(target * loose.Count));
            if (wins.Count < wanted)
            {
                why = $"won {wins.Count} of {loose.Count} at {CurveLevels.MaxMoves} moves";
                difficulty *= wins.Count < wanted / 2 ? 0.6 : 0.8;
                continue;
            }
            var moves = hand?.Moves ?? wins[wanted - 1];
            if (hand == null && moves < CurveLevels.MinMoves && attempt < harderTries)
            {
                why = $"won in {moves} moves";
                difficulty *= Math.Min(2, 1.25 * CurveLevels.MinMoves / Math.Max(4, moves));
                continue;
            }
            moves = Math.Clamp(moves, CurveLevels.MinMoves, CurveLevels.MaxMoves);
            var level = JsonNode.Parse(text)!.AsObject();
            level["moveCount"] = moves;
            var checkSeed = games + Math.Max(20, looseGames);
            var tuned = PlayHere(level.ToJsonString(), checkSeed, checkGames);
            var least = hand != null ? 1 : Math.Max(2, Math.Max(target - 0.25, floor) * tuned.Count);
            // A level of the floor's round that falls short of it at the tuned limit is given a few more moves
            // before it is drawn again: its board is sound, its limit was set by games that went its way.
            for (var more = 0; redraws >= FloorRound && more < 3 && moves < CurveLevels.MaxMoves
                 && tuned.All(g => g.State is not ("hung" or "fault")) && tuned.Count(g => g.State == "won") < least; more++)
            {
                moves = Math.Min(CurveLevels.MaxMoves, moves + 2);
                level["moveCount"] = moves;
                tuned = PlayHere(level.ToJsonString(), checkSeed, checkGames);
            }
            var won = tuned.Where(g => g.State == "won").Select(g => g.Score).Order().ToList();
            if (tuned.Any(g => g.State is "hung" or "fault") || won.Count < least)
            {
                why = $"won {won.Count} of {tuned.Count} at {moves} moves";
                difficulty *= 0.85;
                continue;
            }
            var starred = WithStars(level, number, hand);
            if (starred.Why != null) return new Built(number, null, attempt + 1, clock.Elapsed.TotalSeconds, starred.Why);
            var built = new Built(number, starred.Text, attempt + 1, clock.Elapsed.TotalSeconds, null);
            // A level drawn a third time must not be won far more often than its share either, as one that the least
            // move limit leaves too easy is; the closest of those is kept in case no candidate does better.
            var excess = (double)won.Count / tuned.Count - target;
            if (redraws >= 3 && excess > 0.3)
            {
                if (excess < spareExcess) (spare, spareExcess) = (built, excess);
                why = $"won {won.Count} of {tuned.Count} at {moves} moves, far more than its share";
                difficulty *= 1.3;
                continue;
            }
            return built;
        }
        return spare is { } kept ? kept with { Tries = MaxTries, Seconds = clock.Elapsed.TotalSeconds }
            : new Built(number, null, MaxTries, clock.Elapsed.TotalSeconds, why);
    }

    /// <summary>Whether a candidate differs from the levels on either side of it, as they stand in Maps, in the
    /// outline of its first sub-board and in the kinds of its goals: a player should not meet the same board or
    /// the same task twice running.</summary>
    private static Func<LevelData, bool> UnlikeNeighbours(string content, int number)
    {
        var neighbours = new[] { number - 1, number + 1 }
            .Select(n => Path.Combine(content, "Maps", $"{n:0000}.json"))
            .Where(File.Exists)
            .Select(f => MixedLevels.Read(File.ReadAllText(f)).Level)
            .OfType<LevelData>().ToList();
        return level => neighbours.All(o => Outline(o.MapData[0]) != Outline(level.MapData[0]) && GoalKinds(o) != GoalKinds(level));
    }

    private static int Round(double score) => Math.Max(10, (int)Math.Round(score / 10) * 10);

    /// <summary>The finished level with its star scores: those of its hand file when it gives them, else set from the
    /// bot's wins at the level's move limit, on seeds of the level's own that do not depend on how it was drawn, so
    /// that a full build and a retuning of the stars alone write the same scores. Why, when no scores fit.</summary>
    private static (string? Text, string? Why) WithStars(JsonObject level, int number, HandLevel? hand)
    {
        int[]? stars = hand?.Stars;
        if (stars == null)
        {
            var won = new List<int>();
            for (var round = 0; round < StarRounds && won.Count < StarWins; round++)
                won.AddRange(PlayHere(level.ToJsonString(), StarSeeds + number * 1000 + round * StarGames, StarGames)
                    .Where(g => g.State == "won").Select(g => g.Score));
            if (won.Count == 0) return (null, $"won none of {StarRounds * StarGames} games for its star scores");
            stars = StarScores(won);
        }
        if (!HudLayout.StarsStandApart(stars)) return (null, HandLevels.StarsOverlap);
        level["scores"] = new JsonArray([.. stars.Select(v => (JsonNode)v)]);
        return (Finish(level), null);
    }

    /// <summary>Star scores from the scores of a level's wins: three stars for about a third of them, two and one
    /// below that, each as far down as the bar needs to keep the stars apart (<see cref="HudLayout.StarsStandApart"/>),
    /// one at about half the lowest win, so that all but a stray win earns a star. Scores are whole tens.</summary>
    public static int[] StarScores(IReadOnlyCollection<int> wins)
    {
        var won = wins.Order().ToList();
        var three = Round(won[Math.Min(won.Count - 1, (int)Math.Floor(won.Count * 2 / 3.0))]);
        // The bar is one and a half times the third score; a star's room and half its width as scores on that bar, in
        // whole tens with a unit to spare, so that a star that fits does not miss by a rounding.
        var bar = (int)(three * GameUi.FullBarFactor);
        int Tens(float pixels) => (int)Math.Ceiling((bar * pixels / HudLayout.StarTrackWidth + 1) / 10) * 10;
        var (width, least) = (Tens(HudLayout.StarSize.X + HudLayout.StarGap), Tens(HudLayout.StarSize.X / 2));
        var top = three - width;
        var two = Math.Clamp(Round(won[won.Count / 3]), Math.Min(least + width, top), top);
        var one = Math.Clamp(Round(won[0] * 0.55), Math.Min(least, two - width), two - width);
        return [one, two, three];
    }

    /// <summary>A level text as the game's writer gives it.</summary>
    private static string Finish(JsonObject level)
    {
        var read = LevelFile.Read(level.ToJsonString(), MixedLevels.Catalogue, BoardScene.HolderPositions.Length,
            BoardScene.Rows, BoardScene.Columns);
        return LevelFile.Write(read.Level!);
    }

    private sealed record Game(string State, int Used, int Score, int Reshuffles);

    /// <summary>The goal the level grid shows for a level: the first goal of its first sub-board, as the stage server
    /// takes it, or of the first sub-board that has one; none for a level without goals.</summary>
    public static int? MainGoal(LevelData? level) =>
        level?.MapData.Take(level.MapCount ?? LevelData.DefaultMapCount).SelectMany(m => m.Ids.Take(1)).Cast<int?>().FirstOrDefault();

    /// <summary>Adds or updates the stage index entries of the given levels from their files in Maps, keeping the rest
    /// and its layout.</summary>
    private static void WriteStageIndex(string content, IEnumerable<int> numbers)
    {
        var path = Path.Combine(content, "StageInfo.json");
        var index = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var list = index["map_list"]!.AsArray();
        foreach (var n in numbers.Order())
        {
            var entry = new JsonObject { ["map_name"] = $"{n:0000}" };
            var map = Path.Combine(content, "Maps", $"{n:0000}.json");
            if (File.Exists(map) && MainGoal(MixedLevels.Read(File.ReadAllText(map)).Level) is { } goal)
                entry["obs_id"] = goal.ToString(CultureInfo.InvariantCulture);
            var at = list.Select((e, k) => ((string?)e?["map_name"], k)).FirstOrDefault(p => p.Item1 == $"{n:0000}");
            if (at.Item1 != null) list[at.k] = entry;
            else list.Add(entry);
        }
        var sorted = list.Select(e => e!.DeepClone()).OrderBy(e => (string?)e["map_name"], StringComparer.Ordinal).ToList();
        list.Clear();
        foreach (var e in sorted) list.Add(e);
        File.WriteAllText(path, index.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }),
            new UTF8Encoding(false));
    }
}
