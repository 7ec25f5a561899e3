using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Jellimo.Desktop;
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tools;

/// <summary>`bench`: the game in the real window, timed. Start-up to the first frame and to the title, the frame and
/// update times over the busiest board (a colour bomb swapped with a bomb, then the end bonus), the bytes a board at
/// rest allocates per frame, the peak memory, and a bare frame of plain sprites to compare the board against.</summary>
public static class BenchCommand
{
    /// <summary>The number of plain sprites of the bare frame, about as many pictures as a full board draws.</summary>
    public const int BareSprites = 660;

    private const int BareFrames = 300, RestFrames = 300;
    private const float BusySeconds = 25;

    public static Command Create()
    {
        var command = new Command("bench", "Time the game in the real window");
        command.SetAction(_ => Run());
        return command;
    }

    private static int Run()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - started).TotalMilliseconds;
        var data = Path.Combine(Path.GetTempPath(), $"jellimo-bench-{Environment.ProcessId}");
        // Without vsync a frame's time is its own work, not the display's refresh.
        var options = new DesktopOptions { DataFolder = data, Seed = 1, VSync = false };
        Directory.CreateDirectory(data);
        try
        {
            AppConfig.Current = AppConfig.Load(options.ContentFolder, data);
            Jellimo.LocalServices.LocalServiceSet.Install(data, options.ContentFolder, AppConfig.Current);
            Launch.InstallLocalServices();
            using var host = DesktopHost.Open(options, out var error);
            if (host == null)
            {
                Console.Error.WriteLine($"bench needs a display: {error}");
                return 1;
            }
            Engine.Start(host, options.Seed);
            CodeWarmup.Start();
            PrefsFile.Open(data);
            SplashScene.Register();
            GameScene.Register();
            SceneManager.Register("BenchBare", BareScene);
            SceneManager.Register("BenchBoard", () => BoardScene.Build());
            var loop = new Loop(host);
            SceneManager.LoadNow(Splash.SceneName);
            loop.Frame();
            var firstFrame = SinceStart();
            if (!loop.Until(TitleShown, 20)) return Fail("the title did not come within 20 s");
            var title = SinceStart();

            SceneManager.LoadNow("BenchBare");
            loop.Frames(30);
            var bare = loop.Frames(BareFrames);

            SceneManager.LoadNow("BenchBoard");
            loop.Frames(2);
            Static.Instance.LoadUserData();
            Static.Instance.s_currentLevel = 7;
            Static.Instance.s_saveMapData = BusyLevel();
            var board = PuzzleManager._instance!;
            board.StartGame(false, null, BlockType.None);
            if (!loop.Until(() => !board.m_isDraging, 30)) return Fail("the board did not open to the player");
            loop.Frames(60);
            var rest = loop.Allocated(RestFrames);
            var swap = SwapPath(host, board);
            loop.Frame(new InputEvent(InputKind.PointerDown, 0, swap.From));
            for (var i = 1; i <= 8; i++)
                loop.Frame(new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(swap.From, swap.To, i / 8f)));
            loop.Frame(new InputEvent(InputKind.PointerUp, 0, swap.To));
            var busy = loop.Frames((int)(BusySeconds / Time.FrameSeconds));
            Process.GetCurrentProcess().Refresh();
            var result = new JsonObject
            {
                ["bareFrameMs"] = Round(bare.Mean(s => s.Frame)),
                ["frameMs"] = Round(busy.Mean(s => s.Frame)),
                ["frameP99Ms"] = Round(busy.P99(s => s.Frame)),
                ["updateP99Ms"] = Round(busy.P99(s => s.Update)),
                ["idleBytesPerFrame"] = Math.Round(rest, 1),
                ["firstFrameMs"] = Math.Round(firstFrame),
                ["titleMs"] = Math.Round(title),
                ["peakMb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0),
            };
            Console.WriteLine(result.ToJsonString());
            Engine.Quit();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"bench: {why}");
        return 1;
    }

    private static double Round(double ms) => Math.Round(ms, 3);

    private static bool TitleShown() =>
        SceneManager.ActiveScene.Name == GameScene.SceneName
        && PopupController.Instance?.m_popupMainImage is { ActiveInHierarchy: true } title && title.Transform.ChildCount > 0;

    /// <summary>Plain piece pictures in a grid filling the view, nothing else.</summary>
    private static void BareScene()
    {
        var camera = new Node("Camera").Add(new Camera { OrthoSize = 5.67f });
        _ = camera;
        var sprite = Resources.LoadSprite("board/block_0");
        const int columns = 22;
        for (var i = 0; i < BareSprites; i++)
        {
            var node = new Node($"Sprite{i}");
            node.Transform.LocalPosition = new Vector3(-3.15f + i % columns * 0.3f, -4.5f + i / columns * 0.3f, 0);
            node.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1);
            node.Add(new SpriteRenderer { Sprite = sprite });
        }
    }

    /// <summary>A full 9 × 9 board of five colours with a colour bomb beside a bomb, one piece of one colour to
    /// collect and twenty moves: the swap wins, and nineteen moves go to the end bonus.</summary>
    private static string BusyLevel()
    {
        var map = new LevelMap { Ids = [1], Counts = [1], Makes = [0] };
        for (var y = 0; y < BoardScene.Rows; y++)
        {
            var row = new List<CellEntry?>();
            for (var x = 0; x < BoardScene.Columns; x++)
                row.Add(new CellEntry { TileType = y == BoardScene.Rows - 1 ? (int)TileType.Start : (int)TileType.None });
            map.Cells.Add(row);
        }
        map.Cells[4][3]!.PieceCode = CellEntry.StarCode;
        map.Cells[4][4]!.PieceCode = CellEntry.EncodePiece(2, BlockType.Bomb);
        var level = new LevelData
        {
            MapCount = 1,
            BlockCount = 5,
            MoveCount = 20,
            Scores = [100, 200, 300],
            BlockRatio = [100, 100, 100, 100, 100],
            MapData = [map],
        };
        return LevelFile.Write(level);
    }

    private static (Vector2 From, Vector2 To) SwapPath(DesktopHost host, PuzzleManager board)
    {
        var screen = new Vector2(host.Screen.Width, host.Screen.Height);
        Vector2 Pixel(int x, int y)
        {
            var world = board.m_blocks[y][x]!.Transform.Position;
            return Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), screen);
        }
        return (Pixel(3, 4), Pixel(4, 4));
    }

    private readonly record struct Sample(double Update, double Frame);

    /// <summary>One frame at a time, each stepped, drawn and presented at once, without waiting for the next tick.</summary>
    private sealed class Loop(DesktopHost host)
    {
        private readonly Stopwatch _clock = new();

        public Sample Frame(params InputEvent[] events)
        {
            _clock.Restart();
            Engine.Step(events);
            var update = _clock.Elapsed.TotalMilliseconds;
            DesktopRunner.Draw(host);
            Engine.EndFrame();
            return new Sample(update, _clock.Elapsed.TotalMilliseconds);
        }

        public List<Sample> Frames(int count)
        {
            var samples = new List<Sample>(count);
            for (var i = 0; i < count; i++) samples.Add(Frame());
            return samples;
        }

        /// <summary>Runs frames at real-time pace until the condition holds; false after the timeout.</summary>
        public bool Until(Func<bool> condition, double timeoutSeconds)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > timeoutSeconds) return false;
                var start = clock.Elapsed;
                Frame();
                var wait = Time.FrameSeconds * 1000 - (clock.Elapsed - start).TotalMilliseconds;
                if (wait > 0) Thread.Sleep((int)wait);
            }
            return true;
        }

        /// <summary>The bytes allocated per frame, on average, over a run of frames.</summary>
        public double Allocated(int count)
        {
            // Frame by frame, with no list of samples, so that the count holds the game's bytes alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++) Frame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
        }
    }

    private static double Mean(this List<Sample> samples, Func<Sample, double> pick) => samples.Average(pick);

    private static double P99(this List<Sample> samples, Func<Sample, double> pick)
    {
        var sorted = samples.Select(pick).Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }
}
