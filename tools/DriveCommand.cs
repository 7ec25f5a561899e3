using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>`drive`: the real executable in a real window, played through X's mouse and keyboard as a player plays it:
/// the title, the map, the first level won, its result, back to the map, quit; then a second start on the same data
/// folder whose map has the second level open. Where to tap and what each screen looks like come from
/// <see cref="DriveMirror"/>; a stage that does not show in time fails the run with its screenshot kept.</summary>
public static class DriveCommand
{
    public static readonly (int Width, int Height) Size = (405, 720);

    /// <summary>A region of the window matches the mirror's below this mean channel difference.</summary>
    public const double Match = 24;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StageTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PlayTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Level 1 is played again at most this many times over when it is lost.</summary>
    private const int Attempts = 3;

    /// <summary>With the moves spent, a board covered this long is a lost game.</summary>
    private static readonly TimeSpan LostAfter = TimeSpan.FromSeconds(15);

    /// <summary>The whole drive ends by then, whatever hangs (an X call that never answers, say).</summary>
    private static readonly TimeSpan Watchdog = TimeSpan.FromMinutes(6);

    public static Command Create()
    {
        var program = new Option<string?>("--program")
        {
            Description = "The game's program (by default Jellimo.Desktop.dll of the same build)",
        };
        var keep = new Option<bool>("--keep") { Description = "Keep the screenshots and the game's log even on success" };
        var command = new Command("drive", "Play the real window with X mouse events: level 1 won, quit, progress kept")
        {
            program, keep,
        };
        command.SetAction(result =>
            Run(result.GetValue(program) ?? DefaultProgram(), result.GetValue(keep)));
        return command;
    }

    /// <summary>The window program built beside these tools: artifacts/bin/Jellimo.Desktop/(configuration).</summary>
    private static string DefaultProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        return Path.Combine(here.Parent!.Parent!.FullName, "Jellimo.Desktop", here.Name, "Jellimo.Desktop.dll");
    }

    private static int Run(string program, bool keep)
    {
        var work = Directory.CreateTempSubdirectory("jellimo-drive-").FullName;
        var clock = Stopwatch.StartNew();
        var drive = new Drive(program, work);
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        using var watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine($"drive: FAILED: no end within {Watchdog.TotalMinutes:0} minutes");
            Console.Error.WriteLine($"drive: screenshots and the game's log in {work}");
            drive.Abort();
            Environment.Exit(1);
        }, null, Watchdog, Timeout.InfiniteTimeSpan);
        try
        {
            drive.Play();
            Console.WriteLine(new JsonObject
            {
                ["stages"] = drive.Stages,
                ["moves"] = drive.Moves,
                ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            }.ToJsonString());
            if (!keep) Directory.Delete(work, recursive: true);
            else Console.Error.WriteLine($"drive: screenshots and the game's log in {work}");
            return 0;
        }
        catch (DriveException e)
        {
            Console.Error.WriteLine($"drive: FAILED after {clock.Elapsed.TotalSeconds:0} s: {e.Message}");
            Console.Error.WriteLine($"drive: screenshots and the game's log in {work}");
            return 1;
        }
        finally
        {
            drive.Dispose();
            Log.Sink = sink;
        }
    }

    /// <summary>One drive: the display, the real window, the mirror and what was done.</summary>
    private sealed class Drive(string program, string work) : IDisposable
    {
        private readonly string _data = Path.Combine(work, "data");
        private readonly string _log = Path.Combine(work, "game.log");
        private DriveDisplay? _display;
        private DriveWindow? _window;
        private DriveMirror? _mirror;
        private DrivePicture? _lastShot;

        public int Stages { get; private set; }
        public int Moves { get; private set; }

        private DriveWindow Window => _window!;
        private DriveMirror Mirror => _mirror!;

        public void Play()
        {
            if (!File.Exists(program)) throw new DriveException($"no game program at {program}");
            _display = DriveDisplay.Open();
            _mirror = new DriveMirror(Path.Combine(work, "mirror"), Size);

            MapLook locked;
            for (var attempt = 1; ; attempt++)
            {
                Launch(attempt == 1 ? "the first start" : $"the first start, try {attempt}", fresh: true);
                PassTitle();
                ToMap("the map");
                locked = Look(2);
                if (PlayFirstLevel()) break;
                if (attempt == Attempts) throw new DriveException($"level 1 was lost {Attempts} times over");
                // A lost game is played again from the start, on fresh profiles for both copies.
                Note("level 1 was lost: the game ends and starts again from a fresh profile");
                Window.Dispose();
                _window = null;
                Directory.Delete(_data, recursive: true);
            }
            Quit();

            Launch("the second start", fresh: false);
            PassTitle();
            ToMap("the map of the second start");
            CheckLevelOpen(2, locked);
            Quit();
        }

        private void Launch(string what, bool fresh)
        {
            Note($"{what}: the game and its mirror");
            Mirror.Launch(fresh);
            _window = DriveWindow.Start(program, _data, Size, _display!, _log, StartTimeout);
        }

        private void PassTitle()
        {
            if (!Mirror.WaitUntil(() => DriveMirror.InGame && DriveMirror.Open(DriveMirror.Popups.m_popupMainImage), 30))
                throw new DriveException("the mirror never showed the title");
            Mirror.Wait(1.5f);
            var play = DriveMirror.Button(DriveMirror.Popups.m_popupMainImage, "UI_Play")
                       ?? throw new DriveException("the mirror's title has no play button");
            Press("the title's play button", play, StartTimeout);
        }

        /// <summary>Closes what opens on the way (adverts, the daily bonus) until the map waits for the player.</summary>
        private void ToMap(string what)
        {
            for (var i = 0; i < 10; i++)
            {
                Mirror.Wait(2);
                if (DriveMirror.InTheWay() is { } next) Press(next.What, next.Target, middle: next.Middle);
                else if (DriveMirror.OnMap && DriveMirror.Button(DriveMirror.Objects.m_canvasMap, "UI_Level") is { } level)
                {
                    Expect(what, DriveMirror.ScreenRect(level), Mirror.Picture(), StageTimeout);
                    return;
                }
            }
            throw new DriveException($"the mirror never came to {what}");
        }

        private readonly record struct MapLook(DrivePicture Picture, PixelRect Cell, PixelRect Play);

        /// <summary>The mirror's map now, with where a level's cell and the map's play button lie.</summary>
        private MapLook Look(int level)
        {
            var map = DriveMirror.Objects.m_canvasMap!;
            var cell = map.GetAllInChildren<LevelCell>()
                .FirstOrDefault(c => c.m_btnIndex == level && c.Node.ActiveInHierarchy && c.m_btnLevel != null)
                ?? throw new DriveException($"the mirror's map shows no cell of level {level}");
            var play = DriveMirror.Button(map, "UI_Level") ?? throw new DriveException("the mirror's map has no play button");
            return new MapLook(Mirror.Picture(), DriveMirror.ScreenRect(cell.m_btnLevel!.Node), DriveMirror.ScreenRect(play));
        }

        /// <summary>Level 1 from the map to its result and back to the map; false when it was lost.</summary>
        private bool PlayFirstLevel()
        {
            var level = DriveMirror.Button(DriveMirror.Objects.m_canvasMap, "UI_Level")!;
            Press("the map's play button", level);
            for (var i = 0; i < 20 && !DriveMirror.BoardReady; i++)
            {
                Mirror.Wait(1);
                if (DriveMirror.InTheWay() is { } next) Press(next.What, next.Target, middle: next.Middle);
            }
            if (!DriveMirror.BoardReady) throw new DriveException("the mirror's board never opened to the player");
            if (Static.Instance.s_currentLevel != 1)
                throw new DriveException($"the map's play button started level {Static.Instance.s_currentLevel}");
            var look = Mirror.Picture();
            File.WriteAllBytes(Path.Combine(work, "mirror board.png"), look.Png);
            var board = new DriveBoard(PuzzleManager.Instance!, look);
            var (result, resultLook) = MirrorWins();
            Note($"level 1: {board.Colours} colours, {board.MoveLimit} moves; {board.Describe()}");
            if (!PlayUntilWon(board, DriveMirror.ScreenRect(result), resultLook)) return false;
            Shot("the result");
            Note("the result shows");
            Press("the result's map button", result);
            ToMap("the map after the win");
            return true;
        }

        /// <summary>The mirror plays its own game to a win, for the look of the result and its map button.</summary>
        private (Node MapButton, DrivePicture Look) MirrorWins()
        {
            if (!Mirror.Win()) throw new DriveException("the mirror could not win level 1 by the board's hints");
            var board = PuzzleManager.Instance!;
            PopupComplete? popup = null;
            if (!Mirror.WaitUntil(() => (popup = board.m_canvasGame!.Node.GetAllInChildren<PopupComplete>()
                    .FirstOrDefault(p => p.Node.ActiveInHierarchy)) != null, 60))
                throw new DriveException("the mirror's result never opened");
            Mirror.Wait(4);
            var map = DriveMirror.Button(popup!.Node, "Map")
                      ?? throw new DriveException("the mirror's result has no map button");
            var look = Mirror.Picture();
            File.WriteAllBytes(Path.Combine(work, "mirror result.png"), look.Png);
            return (map, look);
        }

        /// <summary>Swaps on the real board whenever it is at rest, until the result shows: true. False when the
        /// moves are spent and the board stays covered (by the offer to continue), as a lost game does.</summary>
        private bool PlayUntilWon(DriveBoard board, PixelRect result, DrivePicture resultLook)
        {
            var clock = Stopwatch.StartNew();
            var rested = Stopwatch.StartNew();
            int[]? before = null;
            var (unread, made) = (0, 0);
            while (clock.Elapsed < PlayTimeout)
            {
                var shot = Screenshot();
                if (shot.Distance(resultLook, result) < Match) return true;
                var grid = board.Read(shot, out var unknown);
                unread = unknown;
                if (made >= board.MoveLimit && rested.Elapsed > LostAfter)
                {
                    Shot("level 1 lost");
                    return false;
                }
                // At rest the board reads the same twice over, with at most a few special pieces.
                if (unknown <= 4 && before != null && grid.SequenceEqual(before))
                {
                    rested.Restart();
                    if (made == 0)
                    {
                        Shot("the board");
                        Note($"the board reads {board.Text(grid)}");
                    }
                    // With no match to make the game shuffles the board by itself.
                    if (board.ChooseSwap(grid) is not { } swap)
                    {
                        Thread.Sleep(500);
                        continue;
                    }
                    made++;
                    Moves++;
                    Note($"move {Moves}: {swap.Why}");
                    Window.Drag(swap.From, swap.To);
                    before = null;
                    Thread.Sleep(600);
                    continue;
                }
                before = grid;
                Thread.Sleep(250);
            }
            Shot("level 1 not won");
            Note($"the result's map button at {result} differs {_lastShot?.Distance(resultLook, result):0.0}");
            throw new DriveException($"level 1 was not won within {PlayTimeout.TotalSeconds:0} s ({Moves} moves made, " +
                                     $"{unread} cells unread on the last look)");
        }

        private void Quit()
        {
            Mirror.Back();
            Window.Key("Escape");
            Mirror.Wait(1.5f);
            var quit = DriveMirror.Button(DriveMirror.Popups.m_popupExit, "UI_Quit")
                       ?? throw new DriveException("the back key on the map opened no exit popup in the mirror");
            Press("the exit popup's quit button", quit);
            if (!Window.WaitForExit(StageTimeout))
                throw new DriveException($"the game did not end within {StageTimeout.TotalSeconds:0} s of quitting");
            if (Window.ExitCode != 0) throw new DriveException($"the game ended with code {Window.ExitCode}");
            Window.Dispose();
            _window = null;
            Note("the game quit");
        }

        /// <summary>The level's cell and the map's play button show as the mirror draws them now that the level is
        /// open, and nearer that than the locked look of the first start.</summary>
        private void CheckLevelOpen(int level, MapLook locked)
        {
            if (Static.Instance.s_bestLevel < level)
                throw new DriveException($"the mirror's progress did not last: its best level is {Static.Instance.s_bestLevel}");
            var open = Look(level);
            if (open.Cell != locked.Cell)
                throw new DriveException($"the map's layout moved between the starts: {locked.Cell} to {open.Cell}");
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var shot = Screenshot();
                var near = new[] { open.Cell, open.Play }.Select(r => (Open: shot.Distance(open.Picture, r),
                    Locked: shot.Distance(locked.Picture, r))).ToList();
                var says = $"the window differs {near[0].Open:0.0} from the open look of the cell and {near[0].Locked:0.0} " +
                           $"from the locked one, {near[1].Open:0.0} and {near[1].Locked:0.0} on the play button";
                if (near.All(d => d.Open < Match && d.Open < d.Locked))
                {
                    Stages++;
                    Shot($"level {level} open");
                    Note($"level {level} shows open: {says}");
                    return;
                }
                if (clock.Elapsed > StageTimeout)
                {
                    Shot($"level {level} not open");
                    throw new DriveException($"level {level} does not show open on the map: {says}");
                }
                Thread.Sleep(250);
            }
        }

        /// <summary>Waits for the button to show in the window as in the mirror, then taps it in both.</summary>
        private void Press(string what, Node button, TimeSpan? timeout = null, float middle = 1)
        {
            var rect = DriveMirror.ScreenRect(button);
            Expect(what, rect.Shrunk(middle), Mirror.Picture(), timeout ?? StageTimeout);
            Window.Tap(rect.Centre);
            Mirror.Tap(rect.Centre);
            Note($"tapped {what} at ({rect.Centre.X:0}, {rect.Centre.Y:0})");
        }

        /// <summary>Waits until a region of the window looks as the mirror draws it, on two looks a moment apart: a
        /// popup still settling may pass through the look once before its buttons take taps.</summary>
        private void Expect(string what, PixelRect rect, DrivePicture look, TimeSpan timeout)
        {
            if (rect.Width <= 0 || rect.Height <= 0) throw new DriveException($"{what} has no place on the mirror's screen");
            var clock = Stopwatch.StartNew();
            var distance = 255.0;
            var matched = 0;
            while (clock.Elapsed < timeout)
            {
                distance = Screenshot().Distance(look, rect);
                matched = distance < Match ? matched + 1 : 0;
                if (matched == 2)
                {
                    Stages++;
                    Shot(what);
                    return;
                }
                Thread.Sleep(250);
            }
            Shot($"{what} missing");
            File.WriteAllBytes(Path.Combine(work, $"{Stages + 1:00} {what} expected.png"), look.Png);
            throw new DriveException($"{what} did not show within {timeout.TotalSeconds:0} s " +
                                     $"(the window differs {distance:0.0} from the mirror in {rect})");
        }

        private DrivePicture Screenshot()
        {
            if (_window is not { } window) throw new DriveException("no game window");
            if (window.HasExited) throw new DriveException($"the game ended with code {window.ExitCode}");
            for (var i = 0; i < 20; i++)
            {
                if (window.Screenshot() is { } shot) return _lastShot = shot;
                Thread.Sleep(100);
            }
            throw new DriveException("the window could not be read");
        }

        /// <summary>Keeps the last screenshot under the stage's name.</summary>
        private void Shot(string what)
        {
            if (_lastShot != null) File.WriteAllBytes(Path.Combine(work, $"{Stages:00} {what}.png"), _lastShot.Png);
        }

        private readonly Stopwatch _clock = Stopwatch.StartNew();

        private void Note(string what) => Console.Error.WriteLine($"drive: [{_clock.Elapsed.TotalSeconds,5:0.0} s] {what}");

        /// <summary>Ends the game and the display from another thread; the mirror ends with the process.</summary>
        public void Abort()
        {
            _window?.Dispose();
            _display?.Dispose();
        }

        public void Dispose()
        {
            _window?.Dispose();
            _mirror?.Dispose();
            _display?.Dispose();
        }
    }
}
