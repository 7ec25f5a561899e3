/*
 * Builds the soak command and holds its kills and memory runs. Kills starts this same program
 * again as a hidden saver process, kills it at a random moment, and compares what Found reads from
 * the three stores with the last saves the child reported. Memory plays many levels in one process
 * and prints counts of what is still alive after each. Both print a JSON summary to standard
 * output and keep progress and complaints on the error stream. Their data goes under
 * ProfileFolder, which the damaged run uses too.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Headless;
using Jellimo.LocalServices;
using Jellimo.StageServer;

namespace Jellimo.Tools;

/// <summary>Long runs that try to break the game: damaged inputs, kills in the middle of saves, and many levels in one
/// process with its memory and live objects watched.</summary>
public static partial class SoakCommand
{
    private const string SaverKey = "SoakCounter";

    public static Command Create()
    {
        var command = new Command("soak", "Long runs that try to break the game");
        // Shared by damaged and kills, though a case costs far more in kills: its sleep averages
        // about 1.3 seconds, so the default of 10000 sleeps for more than three and a half hours.
        var count = new Option<int>("--count") { Description = "Cases", DefaultValueFactory = _ => 10000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the run", DefaultValueFactory = _ => 1 };
        var damaged = new Command("damaged", "Damaged level texts, preferences, cloud records and server answers") { count, seed };
        damaged.SetAction(r => Damaged(r.GetValue(count), r.GetValue(seed), Content));
        var kills = new Command("kills", "Kills at random moments while preferences, the cloud record and stages are saved")
        {
            count, seed,
        };
        kills.SetAction(r => Kills(r.GetValue(count), r.GetValue(seed)));
        var folder = new Argument<string>("folder");
        var saver = new Command("saver", "Saves without end into a folder (the process that kills kills)") { folder };
        // Hidden from the help, because Kills starts it and it does not end by itself.
        saver.Hidden = true;
        saver.SetAction(r => Saver(r.GetValue(folder)!));
        var levels = new Option<int>("--levels") { Description = "Levels played one after another", DefaultValueFactory = _ => 200 };
        var memory = new Command("memory", "Levels played in one process, watching memory and live objects") { levels, seed };
        memory.SetAction(r => Memory(r.GetValue(levels), r.GetValue(seed), Content));
        command.Subcommands.Add(damaged);
        command.Subcommands.Add(kills);
        command.Subcommands.Add(saver);
        command.Subcommands.Add(memory);
        return command;
    }

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>One data folder per process, removed when it ends.</summary>
    private static readonly Lazy<string> ProfileFolder = ProcessFolder.Named("jellimo-soak");

    // ---- kills ----

    /// <summary>The saver writes counter n to the three stores in turn and reports each write once it is done. After a
    /// kill each store must hold the last reported n or the one under way.</summary>
    private static int Saver(string folder)
    {
        // Runs until the process is killed; the loop below has no way out.
        Engine.Start(new NullHost(), 1);
        PrefsFile.Open(folder);
        var cloud = new LocalSavedGames(Path.Combine(folder, LocalSavedGames.FileName), () => "player");
        var stages = new StageStore(Path.Combine(folder, "stages.db"));
        var output = Console.Out;
        // Counting starts at 1, which leaves 0 free to mean that a store holds nothing yet.
        for (var n = 1; ; n++)
        {
            Prefs.SetInt(SaverKey, n);
            Prefs.Save();
            // Reported only after the save has returned. Reported earlier, a kill in between would
            // look like a lost save.
            output.WriteLine($"prefs {n}");
            cloud.Save(n.ToString(CultureInfo.InvariantCulture), _ => { });
            output.WriteLine($"cloud {n}");
            stages.SaveStage(1, new JsonObject { ["n"] = n }.ToJsonString(), null);
            output.WriteLine($"stage {n}");
            output.Flush();
        }
    }

    /// <summary>
    /// Each round starts a saver on a folder of its own, kills it, collects its reports and checks
    /// the stores. A store that does not match adds one to bad, so a single kill can add up to
    /// three.
    /// </summary>
    private static int Kills(int count, int seed)
    {
        var r = new Random(seed);
        var self = Environment.ProcessPath!;
        var dll = typeof(SoakCommand).Assembly.Location;
        var bad = 0;
        var saves = 0;
        var clock = Stopwatch.StartNew();
        for (var k = 0; k < count; k++)
        {
            var folder = Path.Combine(ProfileFolder.Value, $"kill-{k}");
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
            // When the program runs through the dotnet host, the process path is the host itself,
            // which needs the assembly as its first argument. A program with its own executable
            // must not get it.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(dll);
            foreach (var a in (string[])["soak", "saver", folder]) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // The error text is dropped, but it has to be read, or a full pipe could block the
            // child.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            // Starting at 0 covers a kill before the first report: the store may then hold nothing
            // or the value 1.
            var reported = new Dictionary<string, int> { ["prefs"] = 0, ["cloud"] = 0, ["stage"] = 0 };
            var lines = new List<string>();
            // Read while the main thread sleeps, since the saver writes without pause and would
            // stall on a full pipe.
            var reader = Task.Run(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                    lock (lines) lines.Add(line);
            });
            // Some kills land during the start, most among the saves.
            Thread.Sleep(r.Next(10) == 0 ? r.Next(50, 400) : r.Next(400, 2500));
            child.Kill();
            child.WaitForExit();
            // The reader ends when the pipe closes. Waiting for it brings in the lines still in
            // the pipe and lets the loop below read the list without the lock.
            reader.Wait();
            // Later lines overwrite earlier ones, so each store ends with the last number it
            // reported.
            foreach (var line in lines)
                if (line.Split(' ') is [var store, var n] && reported.ContainsKey(store))
                    reported[store] = int.Parse(n, CultureInfo.InvariantCulture);
            // The counter starts at 1 and rises by one, so the last number is also the number of
            // saves: 7, 7 and 6 add 20.
            saves += reported.Values.Sum();
            var found = Found(folder);
            foreach (var (store, last) in reported)
            {
                var value = found[store];
                // After a last report of 41, both 41 and 42 are right, because the kill may fall
                // between the finished write and its report. A 40 means a reported save is gone.
                if (value != last && value != last + 1)
                {
                    bad++;
                    Console.Error.WriteLine($"kill {k}: {store} holds {value}, the last save reported was {last}");
                }
            }
            Directory.Delete(folder, true);
        }
        Console.WriteLine(new JsonObject
        {
            ["kills"] = count,
            ["savesReported"] = saves,
            ["lost"] = bad,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
        }.ToJsonString());
        return bad > 0 ? 1 : 0;
    }

    /// <summary>What a restart finds in each store: the counter, or 0 when the store holds none.</summary>
    private static Dictionary<string, int> Found(string folder)
    {
        // Reads the stores in the parent, once the child has exited. The keys of the result must
        // match those of reported in Kills, which looks each one up.
        Engine.Start(new NullHost(), 1);
        var prefs = PrefsFile.Open(folder);
        var fromPrefs = Prefs.HasKey(SaverKey) ? Prefs.GetInt(SaverKey) : 0;
        // Closed here, as is the stage store below, because Kills deletes the folder next.
        prefs.Close();
        var cloud = new LocalSavedGames(Path.Combine(folder, LocalSavedGames.FileName), () => "player").Read();
        // A missing or unreadable record becomes 0, which Kills counts as lost once two or more
        // saves were reported.
        var fromCloud = int.TryParse(cloud, CultureInfo.InvariantCulture, out var c) ? c : 0;
        var db = Path.Combine(folder, "stages.db");
        var fromStage = 0;
        // A kill during the start can come before the database exists; the stage then counts as 0.
        if (File.Exists(db))
        {
            var store = new StageStore(db);
            if (store.LoadStage(1) is { } stage) fromStage = (int?)JsonNode.Parse(stage.MapData)?["n"] ?? 0;
            store.Close();
        }
        return new() { ["prefs"] = fromPrefs, ["cloud"] = fromCloud, ["stage"] = fromStage };
    }

    // ---- memory ----

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"soak: {why}");
        return 1;
    }

    /// <summary>Switches off every popup container that is on, as their close buttons would.</summary>
    private static void ClosePopups()
    {
        // Without a popup controller there is nothing to close.
        if (PopupController.Instance is not { } popups) return;
        // Popups are found by the start of their type name; the controller's own name may match
        // too, so it is left out. The list is completed first because switching a node off changes
        // the very state the filter reads. It is the popup's parent that goes off, not the popup
        // alone.
        foreach (var popup in SceneManager.FindAll<Behaviour>()
                     .Where(b => b != popups && b.GetType().Name.StartsWith("Popup", StringComparison.Ordinal)
                                 && b.Node.ActiveInHierarchy).ToList())
            popup.Transform.Parent?.Node.SetActive(false);
    }

    /// <summary>Built-in levels played one after another in the game scene with the greedy player, each started from
    /// the map as the play button does and left for the map again; after each, the managed heap, live nodes, tweens,
    /// routines and loaded pictures.</summary>
    private static int Memory(int levels, int seed, string content)
    {
        var folder = ProfileFolder.Value;
        Directory.CreateDirectory(folder);
        var driver = Start(folder, content, seed);
        // Gives up after 60 without the map. This is the one wait whose result is checked; the
        // later ones go on either way.
        if (!driver.WaitUntil(() => ObjectManager.Instance?.m_canvasMap is { ActiveInHierarchy: true }, 60))
            return Fail("the map did not open");
        // The title lies over the map until the player presses its play button.
        driver.WaitUntil(() => SceneManager.FindAll<PopupMain>().Any(p => p.m_playButton is { Node.ActiveInHierarchy: true }), 30);
        // The title is looked up again before each tap, so the loop ends once it is gone or has no
        // button, and after 20 taps at the latest.
        for (var tap = 0; tap < 20 && SceneManager.FindAll<PopupMain>().FirstOrDefault(p => p.Node.ActiveInHierarchy) is
        { m_playButton: { } play }; tap++)
        {
            driver.Tap(Ui.ScreenCenter(play.Node));
            driver.Wait(1);
        }
        var state = Static.Instance;
        var rows = new JsonArray();
        var available = Directory.GetFiles(Path.Combine(content, "Maps"), "*.json").Length;
        for (var i = 0; i < levels; i++)
        {
            // Levels are numbered from 1 and start over after the last: with 50 files, i = 49
            // plays level 50 and i = 50 plays level 1.
            var number = i % available + 1;
            state.s_currentLevel = number;
            state.s_bestLevel = number; // so that a win reads as one whatever came before
            state.s_saveMapData = File.ReadAllText(ReplayCommand.BuiltInLevelFile(number, content));
            var objects = ObjectManager.Instance!;
            // A generator per level, so the random draws for one do not depend on how many the
            // earlier ones used.
            var player = new AutoplayCommand.Player("greedy", new Random(seed + i));
            // PlayOn gets the start as an action: it leaves the map for the game and waits for the
            // game canvas. The level number and map text set above must be in place by then.
            var outcome = ReplayCommand.PlayOn(driver, PuzzleManager._instance!,
                () =>
                {
                    objects.ForwardToGame(false, null, BlockType.None);
                    driver.WaitUntil(() => objects.m_canvasGame is { ActiveInHierarchy: true }, 30);
                }, player.Next);
            // Popups still open after the level are put away before the return to the map, so they
            // do not stay on into the next one.
            ClosePopups();
            objects.BackToLevel();
            driver.WaitUntil(() => objects.m_canvasMap is { ActiveInHierarchy: true }, 30);
            driver.Wait(1);
            // Objects with finalizers are freed only by a collection after the finalizers have
            // run. GetTotalMemory(true) below collects again, so the heap figure shows what is
            // still held and not plain garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var row = new JsonObject
            {
                ["level"] = number,
                ["outcome"] = outcome,
                ["heapMb"] = Math.Round(GC.GetTotalMemory(true) / 1048576.0, 2),
                ["nodes"] = Engine.NodeCount,
                ["tweens"] = Tweens.Count,
                ["routines"] = Routines.Count,
                ["pictures"] = Resources.SpriteCount,
            };
            rows.Add(row);
            // Progress shows the first five levels, every twentieth and the last, while each level
            // still gets its row.
            if (i < 5 || i % 20 == 0 || i == levels - 1) Console.Error.WriteLine(row.ToJsonString());
        }
        // The comparison starts at the eleventh level, so that what the first levels load once
        // does not read as growth. A run of five levels takes min(10, 4) = 4, the last row, and
        // compares it with itself.
        var first = rows.Skip(Math.Min(10, rows.Count - 1)).First()!;
        var last = rows[^1]!;
        Console.WriteLine(new JsonObject
        {
            ["levels"] = levels,
            ["heapMb"] = new JsonArray((double)first["heapMb"]!, (double)last["heapMb"]!),
            ["nodes"] = new JsonArray((int)first["nodes"]!, (int)last["nodes"]!),
            ["tweens"] = new JsonArray((int)first["tweens"]!, (int)last["tweens"]!),
            ["routines"] = new JsonArray((int)first["routines"]!, (int)last["routines"]!),
            ["pictures"] = new JsonArray((int)first["pictures"]!, (int)last["pictures"]!),
        }.ToJsonString());
        // Growth does not change the exit code; the pairs printed above, early level first and
        // last level second, are for the reader to judge.
        return 0;
    }
}
