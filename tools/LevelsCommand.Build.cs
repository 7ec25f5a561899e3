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
    private const int TuneGames = 8, MaxTries = 8;

    /// <summary>Share of the bot's games a level must be won in, at the loose limit and at the tuned one.</summary>
    private const double LooseWinRate = 0.75, TunedWinRate = 0.5;

    private static Command Build()
    {
        var from = new Option<int>("--from") { Description = "First level", DefaultValueFactory = _ => 1 };
        var to = new Option<int>("--to") { Description = "Last level", DefaultValueFactory = _ => 1200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the set", DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "Content folder to write (the checkout's)" };
        var command = new Command("build", "Compile the hand levels (content/levels) and generate the rest along the "
            + "difficulty curve, tuned by the bot; write content/Maps and the stage index") { from, to, seed, content };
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
            var summary = RunBuild(folder, a, b, result.GetValue(seed));
            Console.WriteLine(summary.ToJsonString());
            return (int)summary["failed"]! > 0 ? 1 : 0;
        });
        return command;
    }

    /// <summary>Plays one level file by the greedy bot: one JSON line per game.</summary>
    private static Command Play()
    {
        var file = new Argument<string>("file");
        var games = new Option<int>("--games") { DefaultValueFactory = _ => TuneGames };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var command = new Command("play", "Play a level by the greedy bot") { file, games, seed };
        command.Hidden = true;
        command.SetAction(result =>
        {
            var level = JsonNode.Parse(File.ReadAllText(result.GetValue(file)!))!;
            var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
            for (var g = 0; g < result.GetValue(games); g++)
            {
                var s = result.GetValue(seed) + g;
                var player = new AutoplayCommand.Player("greedy", new Random(s));
                var played = new List<JsonObject>();
                var report = ReplayCommand.Run(level, s, contentFolder, player.Next, null, played);
                // The moves spent before the win: the end of a level spends the moves left on its bonus.
                var used = PuzzleManager._instance?.m_resultMoveCount ?? 0;
                Console.WriteLine(new JsonObject
                {
                    ["state"] = (string?)report["state"],
                    ["used"] = used,
                    ["score"] = (int?)report["score"] ?? 0,
                }.ToJsonString());
            }
            return 0;
        });
        return command;
    }

    private static string? CheckoutContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Jellimo.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    private sealed record Built(int Number, string? Text, int Tries, double Seconds, string? Why);

    /// <summary>Builds levels <paramref name="from"/> … <paramref name="to"/>, several at once (one bot process each),
    /// writes each into Maps and the stage index, and returns the summary.</summary>
    public static JsonObject RunBuild(string content, int from, int to, int seed)
    {
        var clock = Stopwatch.StartNew();
        var numbers = Enumerable.Range(from, to - from + 1).ToList();
        var done = 0;
        var results = new Built[numbers.Count];
        var gate = new object();
        Parallel.For(0, numbers.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = Tune(numbers[i], seed, content);
            lock (gate)
            {
                done++;
                Bar(done, numbers.Count);
            }
        });
        Console.Error.WriteLine();
        var maps = Path.Combine(content, "Maps");
        Directory.CreateDirectory(maps);
        foreach (var built in results.Where(b => b.Text != null))
            File.WriteAllText(Path.Combine(maps, $"{built.Number:0000}.json"), built.Text, new UTF8Encoding(false));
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

    /// <summary>Draws candidates for one level until one passes: played at the loose limit the bot must win most games
    /// without a hang or fault; the limit is then set from the moves it needed and checked again, and the star
    /// scores come from what it scored at that limit.</summary>
    private static Built Tune(int number, int seed, string content)
    {
        var clock = Stopwatch.StartNew();
        var why = "";
        // A level with a hand file is compiled from it; the bot sets only what the file leaves open.
        HandLevel? hand;
        try { hand = HandLevels.Load(content, number); }
        catch (HandLevelException e) { return new Built(number, null, 0, 0, e.Message); }
        if (hand is { Moves: not null, Stars: not null }) return new Built(number, hand.Json, 0, 0, null);
        for (var attempt = 0; attempt < MaxTries; attempt++)
        {
            var text = hand?.Json ?? CurveLevels.Draw(seed, number, attempt);
            var loose = PlayBot(text, seed + number * 100 + attempt);
            if (loose.Any(g => g.State is "hung" or "fault" or "refused"))
            {
                why = $"a {loose.First(g => g.State is "hung" or "fault" or "refused").State} game";
                continue;
            }
            var wins = loose.Where(g => g.State == "won").Select(g => g.Used).Order().ToList();
            if (wins.Count < LooseWinRate * loose.Count)
            {
                why = $"won {wins.Count} of {loose.Count}";
                continue;
            }
            // The margin over the bot's moves shrinks as the levels rise.
            var margin = (int)Math.Round(6 - 4.0 * Math.Min(number, 1200) / 1200);
            var moves = hand?.Moves
                ?? Math.Clamp(wins[(int)Math.Ceiling(0.7 * wins.Count) - 1] + margin, 5, CurveLevels.TuningMoves);
            var level = JsonNode.Parse(text)!.AsObject();
            level["moveCount"] = moves;
            var tuned = PlayBot(level.ToJsonString(), seed + number * 100 + attempt + 50);
            var won = tuned.Where(g => g.State == "won").Select(g => g.Score).Order().ToList();
            if (tuned.Any(g => g.State is "hung" or "fault") || won.Count < TunedWinRate * tuned.Count)
            {
                why = $"won {won.Count} of {tuned.Count} at {moves} moves";
                continue;
            }
            var one = Round(won[0] * 0.9);
            var two = Math.Max(one + 10, Round(won[won.Count / 2]));
            var three = Math.Max(two + 10, Round(won[(int)Math.Ceiling(0.8 * won.Count) - 1]));
            level["scores"] = new JsonArray([.. (hand?.Stars ?? [one, two, three]).Select(v => (JsonNode)v)]);
            var final = LevelFile.Read(level.ToJsonString(), MixedLevels.Catalogue, BoardScene.HolderPositions.Length,
                BoardScene.Rows, BoardScene.Columns);
            return new Built(number, LevelFile.Write(final.Level!), attempt + 1, clock.Elapsed.TotalSeconds, null);
        }
        return new Built(number, null, MaxTries, clock.Elapsed.TotalSeconds, why);
    }

    private static int Round(double score) => Math.Max(10, (int)Math.Round(score / 10) * 10);

    private sealed record Game(string State, int Used, int Score);

    /// <summary>Plays a level text in a bot process (the game's managers are one per process).</summary>
    private static List<Game> PlayBot(string text, int seed)
    {
        var file = Path.Combine(Path.GetTempPath(), $"jellimo-build-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, text);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DOTNET_GCHeapHardLimit"] = "0x80000000";
            foreach (var a in (string[])[typeof(LevelsCommand).Assembly.Location, "levels", "play", file,
                         "--games", $"{TuneGames}", "--seed", $"{seed}"])
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            _ = error.Result;
            var games = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonNode.Parse(l)!)
                .Select(g => new Game((string?)g["state"] ?? "fault", (int)g["used"]!, (int)g["score"]!)).ToList();
            // A process that died mid-way counts as a fault.
            while (games.Count < TuneGames) games.Add(new Game("fault", 0, 0));
            return games;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Adds or updates the stage index entries of the given levels, keeping the rest and its layout.</summary>
    private static void WriteStageIndex(string content, IEnumerable<int> numbers)
    {
        var path = Path.Combine(content, "StageInfo.json");
        var index = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var list = index["map_list"]!.AsArray();
        foreach (var n in numbers.Order())
        {
            var entry = new JsonObject
            {
                ["map_name"] = $"{n:0000}",
                ["obs_id"] = CurveLevels.Introduces(n).ToString(CultureInfo.InvariantCulture),
            };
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
