using System.Collections.Concurrent;

namespace Jellimo.Platform;

/// <summary>The frame loop. One frame runs: posted results → input → start steps → per-frame steps → routines →
/// tweens and animations → late steps → deferred destruction and scene loads → drawing → end-of-frame routines.</summary>
public static class Engine
{
    private static readonly ConcurrentQueue<Action> s_posted = new();
    private static readonly List<Action<float>> s_animators = [];
    private static MainThreadContext? s_context;
    private static int s_mainThread;

    public static IHost Host { get; private set; } = new NullHost();
    public static bool IsRunning { get; private set; }

    /// <summary>While paused (a full-screen advert, the window in the background) the game's clock stands still.</summary>
    public static bool Paused { get; set; }

    /// <summary>Objects alive now; a board that is reset should bring this back down.</summary>
    public static int NodeCount { get; internal set; }

    /// <summary>Faults (exceptions in steps and callbacks) since the start. The headless host fails its run on any.</summary>
    public static List<string> Faults { get; } = [];

    public static event Action<Exception>? FaultRaised;

    /// <summary>Called when the application is asked to quit.</summary>
    public static event Action? Quitting;

    /// <summary>Called when the application leaves the screen (true) and when it comes back (false).</summary>
    public static event Action<bool>? ApplicationPaused;

    /// <summary>The host tells that the application left the screen or came back.</summary>
    public static void ReportApplicationPause(bool isPause) => ApplicationPaused?.Invoke(isPause);

    /// <summary>Called once per frame after the input phase, before the start steps (the interface event system).</summary>
    public static Action<IReadOnlyList<InputEvent>>? InputHandler { get; set; }

    /// <summary>Called each frame while paused, with the real time step (adverts drawn over the frozen game).</summary>
    public static Action<float>? PausedUpdate { get; set; }

    public static bool QuitRequested { get; private set; }

    /// <summary>Starts the engine on a host. Everything of an earlier run is forgotten.</summary>
    public static void Start(IHost host, int seed)
    {
        Reset();
        Host = host;
        Rng.Seed(seed);
        s_mainThread = Environment.CurrentManagedThreadId;
        s_context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(s_context);
        IsRunning = true;
    }

    /// <summary>Destroys every object and clears every scheduler, for the next test or run.</summary>
    public static void Reset()
    {
        foreach (var root in SceneManager.AllRoots().ToArray()) Node.DestroyNow(root);
        Lifecycle.Reset();
        Routines.Reset();
        Tweens.Reset();
        SceneManager.Reset();
        s_animators.Clear();
        while (s_posted.TryDequeue(out _)) { }
        Time.Reset();
        Faults.Clear();
        NodeCount = 0;
        Paused = false;
        QuitRequested = false;
        InputHandler = null;
        PausedUpdate = null;
        IsRunning = false;
    }

    /// <summary>Runs an action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action) => s_posted.Enqueue(action);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThread;

    /// <summary>Registers a per-frame step of the animation phase (animators, particles), until it is removed with
    /// <see cref="RemoveAnimationStep"/> by the same delegate.</summary>
    public static void AddAnimationStep(Action<float> step) => s_animators.Add(step);

    public static void RemoveAnimationStep(Action<float> step) => s_animators.Remove(step);

    /// <summary>One frame of 1/60 s.</summary>
    public static void Step(IReadOnlyList<InputEvent> input)
    {
        Time.Frame++;
        Time.UnpausedNow += Time.FrameSeconds;
        if (Paused)
        {
            Time.DeltaTime = 0;
            InputHandlerGuard(input, pausedOnly: true);
            if (PausedUpdate is { } paused) Lifecycle.Guard("paused update", () => paused(Time.FrameSeconds));
            return;
        }
        Time.DeltaTime = Time.FrameSeconds;
        Time.Now += Time.FrameSeconds;
        RunPosted();
        InputHandlerGuard(input, pausedOnly: false);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Run(endOfFrame: false);
        Tweens.Update(Time.DeltaTime);
        RunAnimationSteps(Time.DeltaTime);
        Lifecycle.RunLateUpdates();
        Lifecycle.FlushDestroyed();
        if (SceneManager.AdvanceLoads())
        {
            // A scene built now is drawn as its start and late steps leave it, never half built: they open its first
            // screens and write and place its texts, and its canvases are laid out, before this frame is drawn.
            Lifecycle.RunStartsWithLateSteps();
            SceneManager.RefreshCanvases();
        }
        Lifecycle.FlushDestroyed();
    }

    private static Action<float>[] s_stepSnapshot = new Action<float>[16];

    private static void RunAnimationSteps(float dt)
    {
        var count = s_animators.Count;
        if (s_stepSnapshot.Length < count) s_stepSnapshot = new Action<float>[count * 2];
        s_animators.CopyTo(s_stepSnapshot);
        for (var i = 0; i < count; i++)
        {
            try { s_stepSnapshot[i](dt); }
            catch (Exception e) { ReportFault("animation", e); }
        }
        Array.Clear(s_stepSnapshot, 0, count);
    }

    /// <summary>After the frame is drawn.</summary>
    public static void EndFrame()
    {
        if (!Paused) Routines.Run(endOfFrame: true);
    }

    private static void InputHandlerGuard(IReadOnlyList<InputEvent> input, bool pausedOnly)
    {
        Input.BeginFrame(input);
        if (pausedOnly) return;
        if (InputHandler is not { } handler) return;
        // Guarded here rather than through a closure, which would allocate every frame.
        try { handler(input); }
        catch (Exception e) { ReportFault("input", e); }
    }

    private static void RunPosted()
    {
        var n = s_posted.Count;
        for (var i = 0; i < n && s_posted.TryDequeue(out var action); i++) Lifecycle.Guard("posted", action);
    }

    public static void ReportFault(object? source, Exception e)
    {
        var text = $"fault in {source}: {e}";
        Faults.Add(text);
        Log.Error(text);
        FaultRaised?.Invoke(e);
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Quit(SceneManager.AllRoots());
        Quitting?.Invoke();
    }

    /// <summary>Continuations of awaited tasks come back to the main thread as posted actions.</summary>
    private sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => s_posted.Enqueue(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) d(state);
            else throw new InvalidOperationException("Send is not supported from other threads");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
