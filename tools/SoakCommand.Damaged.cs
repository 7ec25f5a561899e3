/*
 * Feeds randomly damaged copies of valid inputs to the game and counts the cases that fail.
 * Damaged takes the four kinds in turn, harms a sample with Damage and hands the text to the
 * method for that kind, which returns a failure text or null; an exception counts as a failure
 * too. Level texts go through PlayLevel, preferences and cloud records through StartGame, and
 * server answers through ReadAnswer, which may go on to PlayLevel. The input of each failed case
 * is written to a file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tools;

/// <summary>`soak damaged`: level texts, preference files, cloud records and stage-server answers, each damaged at
/// random, fed to the game where it reads them. A case fails when the game throws, logs a fault or hangs.</summary>
public static partial class SoakCommand
{
    /// <summary>
    /// These names are tally keys, keys of the printed result and switch arms in Damaged. The last
    /// one is reached through the default arms, so a new kind needs an arm of its own in both
    /// switches.
    /// </summary>
    private static readonly string[] Kinds = ["level", "prefs", "cloud", "answer"];

    /// <summary>Game time a damaged profile is run for after a start.</summary>
    private const float ProfileSeconds = 15;

    private static int Damaged(int count, int seed, string content)
    {
        var levels = Directory.GetFiles(Path.Combine(content, "Maps"), "*.json").Order(StringComparer.Ordinal)
            .Select(File.ReadAllText).ToArray();
        var prefs = SamplePrefs();
        var cloud = SampleCloud();
        // SampleAnswers reads the first three levels by index, so the Maps folder must hold at
        // least three.
        var answers = SampleAnswers(levels);
        var tally = Kinds.ToDictionary(k => k, _ => (Cases: 0, Failed: 0));
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            // Each case has its own generator, seeded from the run's seed and the case number, so
            // its damage does not depend on how many numbers earlier cases drew.
            var r = new Random(MixedLevels.Mix(seed, i, 0));
            var kind = Kinds[i % Kinds.Length];
            var source = kind switch
            {
                "level" => levels[r.Next(levels.Length)],
                "prefs" => prefs,
                "cloud" => cloud,
                _ => answers[r.Next(answers.Length)],
            };
            var text = Damage(source, r);
            string? failure;
            try
            {
                failure = kind switch
                {
                    "level" => PlayLevel(text, i, content),
                    "prefs" => StartWithPrefs(text, i, content),
                    "cloud" => StartWithCloud(text, i, content),
                    _ => ReadAnswer(text, i, content),
                };
            }
            catch (Exception e)
            {
                // A throw is the failure being looked for, so it is recorded and the run goes on
                // to the next case.
                failure = $"{e.GetType().Name}: {e.Message}";
            }
            var (cases, failed) = tally[kind];
            // The tuple is a copy, so the new counts have to be stored back under the key.
            tally[kind] = (cases + 1, failed + (failure != null ? 1 : 0));
            if (failure != null)
            {
                // Kind, seed and case number in the name keep failures apart; the file lands in
                // the current directory.
                var name = $"damaged-{kind}-{seed}-{i}.txt";
                File.WriteAllText(name, text);
                Console.Error.WriteLine($"{kind} case {i}: {failure}; input in {name}");
            }
            if (i % 500 == 499) Console.Error.WriteLine($"{i + 1} cases, {clock.Elapsed.TotalSeconds:0} s");
        }
        var result = new JsonObject { ["cases"] = count };
        foreach (var (kind, (cases, failed)) in tally) result[kind] = new JsonObject { ["cases"] = cases, ["failed"] = failed };
        result["failed"] = tally.Values.Sum(t => t.Failed);
        result["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1);
        Console.WriteLine(result.ToJsonString());
        return tally.Values.Any(t => t.Failed > 0) ? 1 : 0;
    }

    /// <summary>One to four random harms: numbers swapped for extreme ones, bytes flipped, spans cut, doubled or
    /// moved, the text cut short.</summary>
    internal static string Damage(string text, Random r)
    {
        var s = new StringBuilder(text);
        string[] numbers = ["-1", "0", "-2147483648", "2147483647", "99999999999", "1e308", "-0.5", "\"7\"", "null", "[]", "{}"];
        // The upper bound of Next is exclusive, so this draws one to four harms. The length is
        // checked before each, since a harm may empty the text and the next would then index into
        // nothing.
        for (int harms = r.Next(1, 5), h = 0; h < harms && s.Length > 0; h++)
        {
            var at = r.Next(s.Length);
            switch (r.Next(6))
            {
                // Two of the six draws lead here, so numbers are hit most often. The search runs
                // forward from a random spot and may start inside a number: from the 2 of 5200,
                // the value -1 gives 5-1. When no digit follows, the text stays as it is.
                case 0 or 1:
                    var start = at;
                    while (start < s.Length && !char.IsAsciiDigit(s[start])) start++;
                    var end = start;
                    while (end < s.Length && char.IsAsciiDigit(s[end])) end++;
                    if (end > start) s.Remove(start, end - start).Insert(start, numbers[r.Next(numbers.Length)]);
                    break;
                case 2:
                    // Draws a character from 1 to 127, so a NUL is never put in.
                    s[at] = (char)r.Next(1, 128);
                    break;
                case 3:
                    // Cuts 1 to 39 characters, or fewer at the end of the text.
                    s.Remove(at, Math.Min(s.Length - at, r.Next(1, 40)));
                    break;
                case 4:
                    var len = Math.Min(s.Length - at, r.Next(1, 200));
                    // The span, up to 199 characters, is copied before the insert and also stays
                    // where it was, so the text grows.
                    s.Insert(r.Next(s.Length), s.ToString(at, len));
                    break;
                default:
                    // Drops everything from the spot on; a spot of 0 leaves an empty text, which
                    // ends the loop.
                    s.Length = at;
                    break;
            }
        }
        return s.ToString();
    }

    /// <summary>A damaged level on the board, with a few random moves: only the game's own faults and hangs count;
    /// a board that the damage left without a move or goal is the level's matter, not the game's.</summary>
    private static string? PlayLevel(string text, int i, string content)
    {
        // Seeded with the case number alone, so the random player's choices do not hang on the
        // run's seed.
        var player = new AutoplayCommand.Player("random", new Random(i));
        var moves = 0;
        // The counter rises on each request for a move, and from the sixth on the answer is null,
        // so the player is asked for at most five.
        var result = ReplayCommand.Run(text, i, content, board => ++moves > 5 ? null : player.Next(board), null, []);
        return GameFailure(result);
    }

    /// <summary>
    /// Any other state, or none at all, passes as no failure.
    /// </summary>
    private static string? GameFailure(JsonObject result) => (string?)result["state"] switch
    {
        "hung" => $"hung: {(string?)result["error"]}",
        "fault" => $"fault: {(string?)result["error"]}",
        _ => null,
    };

    /// <summary>A damaged preference file in a fresh data folder, then the game started on it.</summary>
    private static string? StartWithPrefs(string text, int i, string content) =>
        StartGame(i, content, folder => File.WriteAllText(Path.Combine(folder, PrefsFile.FileName), text), null);

    /// <summary>A fresh start, the damaged record restored as the settings' cloud load does, and the game started again.</summary>
    private static string? StartWithCloud(string text, int i, string content) =>
        StartGame(i, content, null, () =>
        {
            CloudSave.Restore(text);
        });

    /// <summary>
    /// Runs one profile: prepare acts on the empty folder before the start, afterFirstStart on the
    /// running game before a second start. It returns null on each path, so a failure reaches the
    /// tally only as an exception caught in Damaged.
    /// </summary>
    private static string? StartGame(int i, string content, Action<string>? prepare, Action? afterFirstStart)
    {
        var folder = ProfileFolder.Value;
        // The folder is shared by all cases of the process, so it is emptied first; otherwise one
        // case would read what the last one saved.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        prepare?.Invoke(folder);
        var driver = Start(folder, content, i);
        driver.Wait(ProfileSeconds);
        if (afterFirstStart == null) return null;
        afterFirstStart();
        // The second start only loads the splash scene again. Engine.Reset is not called, so the
        // restored record is met by the same running engine.
        SceneManager.LoadNow(Splash.SceneName);
        driver.Wait(ProfileSeconds);
        return null;
    }

    /// <summary>
    /// Brings the game up to its splash scene, for the damaged profiles and for the memory run
    /// alike. Preferences are opened and both scenes registered before LoadNow asks for one by
    /// name. No game time is run here; the caller does that through the driver.
    /// </summary>
    private static HeadlessDriver Start(string folder, string content, int seed)
    {
        Engine.Reset();
        var host = new HeadlessHost(folder, content);
        AppConfig.Current = AppConfig.Load(content, folder);
        var driver = new HeadlessDriver(host, seed);
        PrefsFile.Open(folder);
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
        return driver;
    }

    /// <summary>A damaged stage-server answer through the game's readers of a stage, a save, a search and the stage
    /// index; a stage that comes out of it is played as a level.</summary>
    private static string? ReadAnswer(string text, int i, string content)
    {
        // The results of these two readers are dropped; they are called only to see whether they
        // throw.
        NamedMapRequests.ReadSearch(text);
        CanvasEditor.SaveRefusal(text);
        var (ok, stage, hasStage) = ObjectManager.ReadStageAnswer(text);
        // An answer read as a refusal, or as one without a stage, is a proper outcome for damaged
        // text, so it passes.
        if (!ok || !hasStage || stage == null) return null;
        // The stage may be a JSON string holding the level's text or the level as JSON itself. The
        // string is unwrapped; calling ToJsonString on it would give a quoted text instead of a
        // level.
        return PlayLevel(stage is JsonValue v && v.TryGetValue<string>(out var s) ? s : stage.ToJsonString(), i, content);
    }

    private static string SamplePrefs()
    {
        var values = new Dictionary<string, object>
        {
            [PrefKeys.BestLevel] = "12",
            [PrefKeys.CoinCount] = "840",
            [PrefKeys.LevelScore(1)] = 5200,
            [PrefKeys.LevelStar(1)] = 3,
            [PrefKeys.LevelScore(2)] = 3100,
            [PrefKeys.LevelStar(2)] = 2,
            [PrefKeys.Item1Count] = "2",
            [PrefKeys.StarCount] = "5",
        };
        // Written by the game's own serializer, so that before the damage the sample has the form
        // the game reads.
        return Encoding.UTF8.GetString(PrefsFile.Serialize(values));
    }

    private static string SampleCloud() => new JsonObject
    {
        [CloudSave.ScoresKey] = new JsonArray(5200, 3100, 0, 12000),
        [CloudSave.StarsKey] = new JsonArray(3, 2, 0, 1),
        [CloudSave.BestLevelKey] = 5,
        ["coinCount"] = 840,
        ["item1Count"] = 2,
        ["item2Count"] = 1,
        ["item3Count"] = 0,
        ["starCount"] = 5,
        ["openCount"] = 1,
    }.ToJsonString();

    /// <summary>
    /// The first two answers carry a stage as a string and as an object, the third is a search
    /// result that mixes both forms and has ids as text and as number, and the fourth is a refusal.
    /// Between them they give each form a chance to be damaged.
    /// </summary>
    private static string[] SampleAnswers(string[] levels) =>
    [
        new JsonObject { ["result_packet"] = new JsonObject { ["status"] = 0 }, ["map_list"] = levels[0] }.ToJsonString(),
        new JsonObject { ["result_packet"] = new JsonObject { ["status"] = 0 }, ["map_list"] = JsonNode.Parse(levels[^1]) }
            .ToJsonString(),
        new JsonObject
        {
            ["result_packet"] = new JsonObject { ["status"] = 0 },
            ["map_list"] = new JsonArray(
                new JsonObject { ["map_name"] = "castle", ["id"] = "17", ["map_data"] = levels[1] },
                new JsonObject { ["map_name"] = "bridge", ["id"] = 18, ["map_data"] = JsonNode.Parse(levels[2]) }),
        }.ToJsonString(),
        new JsonObject { ["result_packet"] = new JsonObject { ["status"] = 3, ["message"] = "refused" } }.ToJsonString(),
    ];
}
