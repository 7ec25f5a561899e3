using Jellimo.Desktop;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tools;

/// <summary>A second copy of the game in this process, drawn off screen at the real window's size by the same
/// renderer and tapped at the same places: it says where the screen's buttons lie and how they look, so that the real
/// window can be checked against it. Its board is its own; only its layout and piece pictures are used.</summary>
public sealed class DriveMirror : IDisposable
{
    private readonly DesktopHost _host;
    private readonly string _data;
    private readonly string _content;
    private int _starts;

    public DriveMirror(string dataFolder, (int Width, int Height) size)
    {
        _data = dataFolder;
        _content = Path.Combine(AppContext.BaseDirectory, "content");
        var options = DesktopOptions.Offscreen(dataFolder, size) with { ContentFolder = _content };
        _host = DesktopHost.Open(options, out var error) ?? throw new DriveException($"the mirror cannot draw: {error}");
    }

    public static PopupController Popups => PopupController.Instance!;
    public static ObjectManager Objects => ObjectManager.Instance!;

    /// <summary>Starts the game as the window program does, on the start-up scene; a fresh start on an empty profile.
    /// </summary>
    public void Launch(bool fresh)
    {
        Engine.Reset();
        KestrovaSettings.Forget();
        if (fresh && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        Directory.CreateDirectory(_data);
        AppConfig.Current = AppConfig.Load(_content, _data);
        LocalServiceSet.Install(_data, _content, AppConfig.Current);
        Desktop.Launch.InstallLocalServices();
        Engine.Start(_host, seed: ++_starts);
        PrefsFile.Open(_data);
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
        Step(2);
    }

    public void Step(int frames = 1, params InputEvent[] input)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(i == 0 ? input : []);
            Engine.EndFrame();
            if (Engine.Faults.Count > 0) throw new DriveException($"the mirror faulted: {Engine.Faults[0]}");
        }
    }

    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Time.FrameSeconds)));

    /// <summary>Steps until the condition holds; false after that much game time.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += Time.FrameSeconds)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Tap(Vector2 pixel)
    {
        Step(1, new InputEvent(InputKind.PointerDown, 0, pixel));
        Step(1, new InputEvent(InputKind.PointerUp, 0, pixel));
    }

    /// <summary>A press, a straight move over some frames, and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        Step(1, new InputEvent(InputKind.PointerDown, 0, from));
        for (var i = 1; i <= frames; i++)
            Step(1, new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(from, to, i / (float)frames)));
        Step(1, new InputEvent(InputKind.PointerUp, 0, to));
    }

    /// <summary>Plays the open level to its win by the board's own hints, trying the swaps around a hinted group as
    /// a player does; false when the moves ran out first.</summary>
    public bool Win()
    {
        var state = Static.Instance;
        var level = state.s_currentLevel;
        (int X, int Y)[] ways = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (var turn = 0; turn < 200 && state.s_bestLevel <= level; turn++)
        {
            if (!WaitUntil(() => BoardReady || state.s_bestLevel > level, 60)) return false;
            if (state.s_bestLevel > level) break;
            var board = PuzzleManager.Instance!;
            var moves = state.s_missionSetting.m_moveCount;
            if (moves >= state.s_missionSetting.m_limitMoveCount) return false;
            var taken = false;
            foreach (var cell in board.m_matchedBlocks.SelectMany(g => g).ToList())
            {
                foreach (var (dx, dy) in ways)
                {
                    var from = WorldPixel(board.m_tiles[(int)cell.Y][(int)cell.X]!.Transform.Position);
                    Drag(from, from + new Vector2(dx, -dy) * 40);
                    WaitUntil(() => !board.m_isRunningCoroutine, 30);
                    Wait(0.5f);
                    if (taken = state.s_missionSetting.m_moveCount != moves || state.s_bestLevel > level) break;
                }
                if (taken) break;
            }
            if (!taken) return false;
        }
        return state.s_bestLevel > level;
    }

    public void Back()
    {
        Step(1, new InputEvent(InputKind.KeyDown, Key: Key.Back));
        Step(1, new InputEvent(InputKind.KeyUp, Key: Key.Back));
    }

    public DrivePicture Picture() =>
        DrivePicture.FromPng(DesktopRunner.CaptureFrame(_host) ?? throw new DriveException("the mirror drew nothing"))!;

    /// <summary>The window pixels an interface object covers.</summary>
    public static PixelRect ScreenRect(Node node)
    {
        if (node.Rect is not { } r || Canvas.Of(node) is not { } canvas) return default;
        canvas.Refresh();
        Vector2 Screen(Vector2 local)
        {
            var p = r.TransformPoint(local);
            return canvas.Mode == CanvasMode.Screen ? canvas.CanvasToScreen(p)
                : Camera.Main?.WorldToScreen(p, Platform.Screen.Size) ?? p;
        }
        var (a, b) = (Screen(r.LocalRectMin), Screen(r.LocalRectMin + r.Size));
        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        return new PixelRect((int)min.X, (int)min.Y, (int)(max.X - min.X), (int)(max.Y - min.Y));
    }

    /// <summary>The window pixel of a point of the world, through the main camera.</summary>
    public static Vector2 WorldPixel(Vector3 world) =>
        Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), Platform.Screen.Size);

    public static bool Open(Node? popup) => popup is { ActiveInHierarchy: true };

    public static bool InGame => SceneManager.ActiveScene.Name == GameScene.SceneName && ObjectManager.Instance != null &&
                                 PopupController.Instance != null;

    public static bool OnMap => InGame && Objects.m_canvasMap is { ActiveSelf: true } && !Objects.IsSwitching &&
                                !Open(Popups.m_popupMainImage);

    public static bool OnBoard => InGame && Objects.m_canvasGame is { ActiveSelf: true } && !Objects.IsSwitching &&
                                  PuzzleManager.Instance != null;

    public static bool BoardReady => OnBoard && !Open(Popups.m_popupTutorial) && !Open(Popups.m_popupMissionGoal) &&
                                     PuzzleManager.Instance is { m_isDraging: false, m_isRunningCoroutine: false };

    /// <summary>The active, usable button of that name under a node.</summary>
    public static Node? Button(Node? under, string name) =>
        under?.GetAllInChildren<Button>().FirstOrDefault(b => b.Node.Name == name && b.Node.ActiveInHierarchy && b.Interactable)
            ?.Node;

    /// <summary>What a player closes on the way to a screen: a full-screen advert, the daily bonus, a tutorial, with
    /// the share of the target's middle that looks the same whatever is around it. Null when nothing of the kind is
    /// open.</summary>
    public static (string What, Node Target, float Middle)? InTheWay()
    {
        // The advert's game, and so its colours, may differ from the window's: only the mark itself is the same.
        if (HouseAds.Mediation?.Showing is { IsOpen: true } ad) return ("the advert's close mark", ad.CloseButton, 0.6f);
        if (!InGame) return null;
        if (Open(Popups.m_popupBonus) && Popups.m_popupBonus!.GetAllInChildren<PopupCommon>().FirstOrDefault()
                is { m_button: { } collect }) return ("the daily bonus", collect.Node, 1);
        if (Open(Popups.m_popupTutorial) && Popups.m_popupTutorial!.GetAllInChildren<PopupTutorial>().FirstOrDefault()
                is { m_button: { } ok } && ok.Node.ActiveInHierarchy) return ("the tutorial", ok.Node, 1);
        return null;
    }

    public void Dispose()
    {
        Engine.Reset();
        _host.Dispose();
    }
}

/// <summary>A stage of the drive that did not happen.</summary>
public sealed class DriveException(string message) : Exception(message);
