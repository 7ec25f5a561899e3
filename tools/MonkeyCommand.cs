using System.CommandLine;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tools;

/// <summary>Plays the whole game at random, as a careless player would: taps (mostly on what the interface offers),
/// board swaps, typing into a focused field, back presses and waits, for a span of game time.
/// <para>A fault is an exception the engine reports; the run records it and goes on from a fresh profile.</para>
/// <para>The game is stuck when, at rest (no turn running, no screen change, no scene loading), nothing the player
/// sees changes (the scene, the screen, the open popups, the board's pieces, the focused field's text) for
/// <see cref="StuckSeconds"/> of game time of actions, and a final probe of a back press and a tap on every reachable
/// interface target changes nothing either. A turn or a screen change that runs for <see cref="BusySeconds"/> without
/// coming to rest is stuck too. Each episode counts once; the run goes on from a fresh profile.</para></summary>
public static class MonkeyCommand
{
    public const float StuckSeconds = 60;
    public const float BusySeconds = 120;
    private const int LogTail = 25;

    public static Command Create()
    {
        var minutes = new Option<double>("--minutes") { Description = "Minutes of game time", DefaultValueFactory = _ => 10 };
        var seed = new Option<int>("--seed") { Description = "Seed of the run", DefaultValueFactory = _ => 1 };
        var command = new Command("monkey", "Random taps, drags, typing and back presses over the whole game") { minutes, seed };
        command.SetAction(result =>
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            var run = new Monkey(result.GetValue(seed), content);
            var report = run.Run(result.GetValue(minutes) * 60);
            Console.WriteLine(report.ToJsonString());
            return report["faults"]!.GetValue<int>() + report["stuck"]!.GetValue<int>() > 0 ? 1 : 0;
        });
        return command;
    }

    /// <summary>One run: the game, the random source of the actions, and what was seen.</summary>
    public sealed class Monkey(int seed, string contentFolder)
    {
        private readonly Random _random = new(seed);
        private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), $"jellimo-monkey-{Environment.ProcessId}-{seed}");
        private readonly string _stagesFolder =
            Path.Combine(Path.GetTempPath(), $"jellimo-monkey-{Environment.ProcessId}-{seed}-stages");
        private Desktop.LocalStageServer? _stageServer;
        private readonly SortedSet<string> _seen = new(StringComparer.Ordinal);
        private readonly Queue<string> _log = new();
        private HeadlessDriver _driver = null!;
        private long _framesBefore;
        private int _starts;

        public int Faults { get; private set; }
        public int Stuck { get; private set; }
        public int Actions { get; private set; }

        private double GameSeconds => (_framesBefore + Time.Frame) * Time.FrameSeconds;

        public JsonObject Run(double seconds)
        {
            // The game's own log would drown the progress; its faults come through the driver.
            var sink = Log.Sink;
            Log.Sink = (_, _) => { };
            try
            {
                StartStageServer();
                Launch(fresh: true);
                var (lastChange, lastRest, view) = (GameSeconds, GameSeconds, View());
                while (GameSeconds < seconds)
                {
                    var starts = _starts;
                    try
                    {
                        if (Engine.QuitRequested)
                        {
                            Note("the game quit; launched again on the same profile");
                            Launch(fresh: false);
                        }
                        else if (Busy())
                        {
                            _driver.Wait(0.25f);
                            if (GameSeconds - lastRest > BusySeconds) Stall($"busy for {BusySeconds} s: {BusyWhat()}");
                        }
                        else
                        {
                            lastRest = GameSeconds;
                            Act();
                            var now = View();
                            if (now != view) (view, lastChange) = (now, GameSeconds);
                            else if (GameSeconds - lastChange > StuckSeconds)
                            {
                                if (!Probe()) Stall($"nothing changed for {StuckSeconds} s on {Describe()}");
                                else (view, lastChange) = (View(), GameSeconds);
                            }
                        }
                    }
                    catch (HeadlessFaultException e)
                    {
                        Faults++;
                        Console.Error.WriteLine($"FAULT {Faults} at {GameSeconds:0.0} s (seed {seed}); last actions:");
                        foreach (var line in _log) Console.Error.WriteLine($"  {line}");
                        Console.Error.WriteLine(e.Message);
                        Launch(fresh: true);
                    }
                    if (_starts != starts) (lastChange, lastRest, view) = (GameSeconds, GameSeconds, View());
                }
                return Report();
            }
            finally
            {
                Log.Sink = sink;
                Engine.Reset();
                _stageServer?.Stop();
                foreach (var folder in new[] { _dataFolder, _stagesFolder })
                    try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        private JsonObject Report() => new()
        {
            ["faults"] = Faults,
            ["stuck"] = Stuck,
            ["screensSeen"] = new JsonArray([.. _seen.Select(s => (JsonNode)s)]),
            ["seed"] = seed,
            ["gameMinutes"] = Math.Round(GameSeconds / 60, 2),
            ["actions"] = Actions,
            ["starts"] = _starts,
        };

        /// <summary>Counts a stuck episode and goes on from a fresh profile.</summary>
        private void Stall(string why)
        {
            Stuck++;
            Console.Error.WriteLine($"STUCK {Stuck} at {GameSeconds:0.0} s (seed {seed}): {why}; last actions:");
            foreach (var line in _log) Console.Error.WriteLine($"  {line}");
            // Enough to play the board again: what holds it, and the level it plays.
            if (BoardShowing() is { } board)
            {
                Console.Error.WriteLine($"  holds: {ReplayCommand.Holds(board)}");
                Console.Error.WriteLine(board.TestPlayStage is { } stage ? $"  stage: {stage}"
                    : $"  level: {Static.Instance.s_currentLevel}");
            }
            Launch(fresh: true);
        }

        /// <summary>Starts the game as the desktop does, on the start-up scene; a fresh start wipes the profile.</summary>
        private void Launch(bool fresh)
        {
            if (_starts > 0) _framesBefore += Time.Frame;
            _starts++;
            Engine.Reset();
            if (fresh && Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true);
            var host = new HeadlessHost(_dataFolder, contentFolder);
            if (fresh) TesterProfile.Write(_dataFolder, host.Services.DeviceId, StageServerFor(_starts));
            AppConfig.Current = AppConfig.Load(contentFolder, _dataFolder);
            _driver = new HeadlessDriver(host, seed * 1000 + _starts);
            PrefsFile.Open(_dataFolder);
            SplashScene.Register();
            GameScene.Register();
            SceneManager.LoadNow(Splash.SceneName);
            _driver.Step(2);
            Note($"start {_starts} ({(fresh ? "fresh profile" : "same profile")})");
            Console.Error.WriteLine($"[{GameSeconds / 60:0.0} min] start {_starts}, {Actions} actions, " +
                                    $"{Faults} faults, {Stuck} stuck");
        }

        /// <summary>One stage server for the whole run, holding the built-in levels, so that the stage grid fills and
        /// the editor opens; fresh profiles keep it, as designers share one server.</summary>
        private void StartStageServer()
        {
            Directory.CreateDirectory(_stagesFolder);
            var none = AppConfig.Load(contentFolder, _stagesFolder).With("Define", "LogServer", "");
            _stageServer = Desktop.LocalStageServer.StartIfNeeded(none, _stagesFolder, contentFolder);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (_stageServer is { IsSettled: false } && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Console.Error.WriteLine(_stageServer?.Address is { } address ? $"stage server at {address}"
                : "the stage server did not start; the editor plays without it");
        }

        /// <summary>The stage server a fresh profile is given: the run's server, except on every fourth start an
        /// address where nothing listens, so that the editor is also played with its server out of reach.</summary>
        private string? StageServerFor(int start)
        {
            if (start % 4 != 0 && _stageServer?.Address is { } address) return address.ToString();
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return $"http://127.0.0.1:{port}";
        }

        private void Note(string what)
        {
            _log.Enqueue($"{GameSeconds,8:0.00} s  {what}");
            while (_log.Count > LogTail) _log.Dequeue();
        }

        private void Act()
        {
            Actions++;
            var targets = Targets();
            var focused = EventSystem.Current?.Focused as InputField;
            var board = BoardAtRest();
            var roll = _random.NextDouble();
            if (focused != null && roll < 0.4) Type(focused);
            // On the board mostly swaps, and seldom the back key, which leaves the level.
            else if (board != null && roll < 0.7) Swap(board);
            else if (roll < (board != null ? 0.72 : 0.1)) Back();
            else if (roll < (board != null ? 0.76 : 0.2)) TapAnywhere();
            else if (roll < (board != null ? 0.8 : 0.25)) Pause();
            else if (targets.Count > 0) TapOn(targets[_random.Next(targets.Count)]);
            else TapAnywhere();
            _driver.Wait(0.1f + (float)_random.NextDouble() * 0.4f);
            See();
        }

        private void Type(InputField field)
        {
            string[] words = ["7", "Jelly", "42", "", "levels 1-3", "한글", "-1", "999999999"];
            switch (_random.Next(4))
            {
                case 0:
                    Note($"press Backspace in {NodePath(field.Node)}");
                    _driver.Press(Key.Backspace);
                    break;
                case 1:
                    Note($"press Enter in {NodePath(field.Node)}");
                    _driver.Press(Key.Enter);
                    break;
                default:
                    var text = words[_random.Next(words.Length)];
                    Note($"type \"{text}\" in {NodePath(field.Node)}");
                    _driver.Type(text);
                    break;
            }
        }

        private void Swap(PuzzleManager board)
        {
            var cells = new List<(int X, int Y)>();
            for (var y = 0; y < board.m_boardSizeV; y++)
                for (var x = 0; x < board.m_boardSizeH; x++)
                    if (board.m_tiles[y][x] != null && board.m_blocks[y][x] != null) cells.Add((x, y));
            if (cells.Count == 0)
            {
                TapAnywhere();
                return;
            }
            // Most swaps start on a hinted group, so that levels get played to their end.
            var hinted = board.m_matchedBlocks.Where(g => g.Count > 0).ToList();
            var (cx, cy) = cells[_random.Next(cells.Count)];
            if (hinted.Count > 0 && _random.Next(4) > 0)
            {
                var group = hinted[_random.Next(hinted.Count)];
                var cell = group[_random.Next(group.Count)];
                if (cells.Contains(((int)cell.X, (int)cell.Y))) (cx, cy) = ((int)cell.X, (int)cell.Y);
            }
            (int X, int Y)[] ways = [(1, 0), (-1, 0), (0, 1), (0, -1)];
            var (dx, dy) = ways[_random.Next(ways.Length)];
            var world = board.m_tiles[cy][cx]!.Transform.Position;
            var from = _driver.WorldToPixel(new Vector2(world.X, world.Y));
            Note($"swap ({cx}, {cy}) by ({dx}, {dy})");
            _driver.Drag(from, from + new Vector2(dx, -dy) * 40);
        }

        private void Back()
        {
            Note("back");
            _driver.Back();
        }

        private void TapAnywhere()
        {
            var size = _driver.ScreenSize;
            var at = new Vector2((float)_random.NextDouble() * size.X, (float)_random.NextDouble() * size.Y);
            if (OnBrake(at))
            {
                Note($"touch at ({at.X:0}, {at.Y:0}) left out: an editor brake");
                return;
            }
            if (_random.Next(5) == 0)
            {
                var to = new Vector2((float)_random.NextDouble() * size.X, (float)_random.NextDouble() * size.Y);
                Note($"drag from ({at.X:0}, {at.Y:0}) to ({to.X:0}, {to.Y:0})");
                _driver.Drag(at, to, 4 + _random.Next(12));
                return;
            }
            Note($"tap at ({at.X:0}, {at.Y:0})");
            _driver.Tap(at);
        }

        /// <summary>The editor's brakes (stop the board's routines, stop every motion) halt a test play on purpose
        /// until the designer plays or loads again; pressed at random they would read as a stuck game.</summary>
        private static readonly string[] Brakes = ["StopBoardRoutines", "DoKillAll"];

        private static bool IsBrake(Node? node)
        {
            for (var n = node; n != null; n = n.Parent)
                if (Array.IndexOf(Brakes, n.Name) >= 0) return true;
            return false;
        }

        private static bool OnBrake(Vector2 at) => IsBrake(EventSystem.Current?.Raycast(at).Graphic?.Node);

        private void Pause()
        {
            var seconds = 0.2f + (float)_random.NextDouble() * 3;
            Note($"wait {seconds:0.0} s");
            _driver.Wait(seconds);
        }

        private void TapOn(Component target)
        {
            Note($"tap {target.GetType().Name} {NodePath(target.Node)}");
            _driver.Tap(Ui.ScreenCenter(target.Node));
        }

        /// <summary>What a tap can reach now: active interface objects that take a press or a click and that a tap on
        /// their centre really hits (nothing lies above them).</summary>
        private static List<Component> Targets()
        {
            var found = new List<Component>();
            if (EventSystem.Current is not { } events) return found;
            var candidates = SceneManager.FindAll<IPointerClickHandler>().OfType<Component>()
                .Concat(SceneManager.FindAll<IPointerDownHandler>().OfType<Component>()).Distinct();
            foreach (var c in candidates)
            {
                if (!c.Node.ActiveInHierarchy || c.Node.Rect == null) continue;
                if (c is Button { Interactable: false } or InputField { Interactable: false } || IsBrake(c.Node)) continue;
                var hit = events.Raycast(Ui.ScreenCenter(c.Node)).Graphic?.Node;
                for (var n = hit; n != null; n = n.Parent)
                    if (n == c.Node)
                    {
                        found.Add(c);
                        break;
                    }
            }
            return found;
        }

        /// <summary>When nothing changed for a long while: a back press, then a tap on every reachable target, each
        /// with time to act; true when one of them changed what the player sees.</summary>
        private bool Probe()
        {
            var before = View();
            Back();
            _driver.Wait(1);
            if (View() != before || Engine.QuitRequested) return true;
            foreach (var target in Targets())
            {
                if (!target.Exists() || !target.Node.ActiveInHierarchy) continue;
                TapOn(target);
                _driver.Wait(1);
                if (View() != before || Engine.QuitRequested || Busy()) return true;
            }
            return false;
        }

        /// <summary>A turn on the board, a screen change or a scene load is under way.</summary>
        private static bool Busy() => BusyWhat() != null;

        private static string? BusyWhat()
        {
            if (SceneManager.ActiveScene.Name != GameScene.SceneName) return null;
            if (ObjectManager.Instance is { IsSwitching: true }) return "a screen change";
            if (BoardShowing() is { m_isRunningCoroutine: true }) return "a turn on the board";
            return null;
        }

        /// <summary>The board when it is played: a level, or the editor's test play.</summary>
        private static PuzzleManager? BoardShowing()
        {
            if (ObjectManager.Instance is not { } objects || PuzzleManager.Instance is not { } board) return null;
            if (objects.m_canvasGame is { ActiveSelf: true }) return board;
            return objects.m_canvasEditor is { ActiveSelf: true } && board.TestPlayStage != null ? board : null;
        }

        private static PuzzleManager? BoardAtRest() =>
            BoardShowing() is { } b && !b.m_isRunningCoroutine && !b.m_isDraging && b.m_tiles.Length > 0 ? b : null;

        /// <summary>What the player sees, in a string: two equal strings are the same view.</summary>
        private static string View()
        {
            var text = new System.Text.StringBuilder();
            text.Append(Describe());
            if (EventSystem.Current?.Focused is InputField field) text.Append("|field:").Append(field.TextLabel?.Text);
            if (BoardShowing() is { } board)
                for (var y = 0; y < board.m_boardSizeV && y < board.m_blocks.Length; y++)
                    for (var x = 0; x < board.m_boardSizeH && x < board.m_blocks[y].Length; x++)
                        if (board.m_blocks[y][x] is { } p) text.Append($"|{x},{y}:{p.m_blockType}{p.m_blockIndex}");
            return text.ToString();
        }

        /// <summary>The scene, the screen of the game scene and the open popups.</summary>
        private static string Describe() => string.Join(" + ", Screens());

        private static IEnumerable<string> Screens()
        {
            yield return SceneManager.ActiveScene.Name;
            if (ObjectManager.Instance is { } objects)
            {
                if (objects.m_canvasMap is { ActiveInHierarchy: true }) yield return "Map";
                if (objects.m_canvasGame is { ActiveInHierarchy: true }) yield return "Board";
                if (objects.m_canvasEditorScroll is { ActiveInHierarchy: true }) yield return "EditorStages";
                if (objects.m_canvasEditor is { ActiveInHierarchy: true }) yield return "Editor";
            }
            foreach (var popup in SceneManager.FindAll<Behaviour>()
                         .Where(b => b.GetType().Name.Contains("Popup", StringComparison.Ordinal) && b is not PopupController)
                         .Select(b => b.GetType().Name).Distinct().Order(StringComparer.Ordinal))
                yield return popup;
        }

        private void See()
        {
            var scene = SceneManager.ActiveScene.Name;
            foreach (var s in Screens()) _seen.Add(s == scene ? s : $"{scene}/{s}");
        }

        private static string NodePath(Node node)
        {
            var names = new List<string>();
            for (var n = node; n != null && names.Count < 4; n = n.Parent) names.Add(n.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }
}
