using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>The desktop's frame loop: events in, whole frames of 1/60 s stepped by real time, then one drawn frame.</summary>
public static unsafe class DesktopRunner
{
    /// <summary>Frames caught up at most after a stall; the rest of the stall is dropped.</summary>
    public const int MaxCatchUpFrames = 4;

    /// <summary>Opens the window, starts the engine on it, builds the first scene and runs until the game or the user
    /// quits. Returns the exit code: 1 when there is no display.</summary>
    public static int Run(DesktopOptions options, Action registerScenes, string firstScene)
    {
        using var host = DesktopHost.Open(options, out var error);
        if (host == null)
        {
            Console.Error.WriteLine($"Jellimo needs a display: {error}");
            return 1;
        }
        Engine.Start(host, options.Seed);
        CodeWarmup.Start();
        TextInput.TextInputRequest = (on, area) =>
        {
            host.TextInputArea = area;
            host.TextInputActive = on;
        };
        registerScenes();
        SceneManager.LoadNow(firstScene);
        return options.Screenshot != null ? RunForScreenshot(host, options) : RunLoop(host);
    }

    private static int RunLoop(DesktopHost host)
    {
        // A termination request from the system ends the game as closing its window does, so the last save is flushed.
        var signalled = 0;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; signalled = 1; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; signalled = 1; });
        var input = new SdlInput();
        var events = new List<InputEvent>();
        var clock = Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(Time.FrameSeconds);
        var due = clock.Elapsed;
        var pausedForMinimise = false;
        while (true)
        {
            var quit = Poll(host, input, events, ref pausedForMinimise) || Volatile.Read(ref signalled) == 1;
            if (quit)
            {
                Engine.Quit();
                break;
            }
            var now = clock.Elapsed;
            if (now - due > frame * MaxCatchUpFrames) due = now - frame * MaxCatchUpFrames;
            var stepped = 0;
            while (due + frame <= now)
            {
                // The events of this pass go to its first frame; a frame that catches up gets none.
                Engine.Step(stepped == 0 ? events.ToArray() : []);
                due += frame;
                stepped++;
                if (Engine.QuitRequested) break;
            }
            if (stepped > 0)
            {
                events.Clear();
                if (!host.IsMinimized) Draw(host);
                Engine.EndFrame();
            }
            if (Engine.QuitRequested) break;
            // Vsync may already have waited; if not (or while minimised) sleep to the next frame rather than spin.
            // SDL's own delay spins for its last stretch, so the thread sleeps by the runtime's clock instead.
            var wait = (due + frame - clock.Elapsed).TotalMilliseconds;
            if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait));
        }
        return 0;
    }

    /// <summary>Developer run: a fixed number of frames, one per pass with no waiting, then the last one as PNG.</summary>
    private static int RunForScreenshot(DesktopHost host, DesktopOptions options)
    {
        var input = new SdlInput();
        var events = new List<InputEvent>();
        var pausedForMinimise = false;
        byte[]? png = null;
        for (var i = 0; i < Math.Max(1, options.Frames) && !Engine.QuitRequested; i++)
        {
            if (Poll(host, input, events, ref pausedForMinimise)) break;
            Engine.Step(events.ToArray());
            events.Clear();
            var last = i == Math.Max(1, options.Frames) - 1;
            Draw(host, capture: last ? () => png = host.Graphics!.CapturePng() : null);
            Engine.EndFrame();
        }
        if (png == null)
        {
            Console.Error.WriteLine("the frame could not be read back");
            return 1;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(options.Screenshot!));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(options.Screenshot!, png);
        Engine.Quit();
        return 0;
    }

    /// <summary>Draws the current frame and returns it as PNG (for the gallery and screenshots).</summary>
    public static byte[]? CaptureFrame(DesktopHost host)
    {
        byte[]? png = null;
        Draw(host, () => png = host.Graphics!.CapturePng());
        return png;
    }

    /// <summary>Draws the current frame into the window and presents it.</summary>
    public static void Draw(DesktopHost host, Action? capture = null)
    {
        var graphics = host.SdlGraphics;
        var screen = host.Screen;
        graphics.BeginFrame(FrameRenderer.Background, screen.Height);
        FrameRenderer.Draw(graphics, new Vector2(screen.Width, screen.Height));
        graphics.EndFrame();
        capture?.Invoke();
        host.Present();
    }

    /// <summary>Takes SDL's events into input; true when the user closes the program.</summary>
    private static bool Poll(DesktopHost host, SdlInput input, List<InputEvent> events, ref bool pausedForMinimise)
    {
        input.Density = host.PixelDensity;
        input.PixelSize = new Vector2(host.Screen.Width, host.Screen.Height);
        SDL_Event e;
        var quit = false;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                    quit = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_RESIZED
                    or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                    host.UpdateScreen();
                    input.Density = host.PixelDensity;
                    input.PixelSize = new Vector2(host.Screen.Width, host.Screen.Height);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                    input.CancelAll(events);
                    // The clock stands still in the background, as it does when a phone's app leaves the screen; a pause the
                    // game set itself is left alone.
                    if (!Engine.Paused)
                    {
                        Engine.Paused = true;
                        pausedForMinimise = true;
                    }
                    Engine.ReportApplicationPause(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                    if (pausedForMinimise) Engine.Paused = false;
                    pausedForMinimise = false;
                    Engine.ReportApplicationPause(false);
                    break;
                default:
                    input.Translate(e, events);
                    break;
            }
        }
        return quit;
    }
}
