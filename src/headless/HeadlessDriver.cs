using Jellimo.LocalServices;

namespace Jellimo.Headless;

/// <summary>A fault of the game seen by the headless host: a step or callback threw.</summary>
public sealed class HeadlessFaultException(string message) : Exception(message);

/// <summary>Plays the real scenes without a window, on the engine's virtual clock: taps, drags, types, presses back and
/// waits. Any fault of the game ends the run with <see cref="HeadlessFaultException"/>.</summary>
public sealed class HeadlessDriver
{
    private readonly List<InputEvent> _pending = [];
    private int _faultsSeen;

    public HeadlessDriver(HeadlessHost host, int seed)
    {
        Host = host;
        Engine.Start(host, seed);
        Jellimo.LocalServices.LocalServiceSet.Install(host.DataFolder, host.ContentFolder, AppConfig.Current);
        InstallLocalServices();
    }

    /// <summary>The stand-ins for the outside services: house adverts that close by themselves, so that a run never
    /// waits on a tap (a rewarded video still plays its full length of frames).</summary>
    public static void InstallLocalServices() => HouseAds.Install(selfClosing: true);

    public HeadlessHost Host { get; }

    public Vector2 ScreenSize => new(Host.Screen.Width, Host.Screen.Height);

    /// <summary>Runs frames; input queued since the last step goes into the first of them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var input = _pending.ToArray();
            _pending.Clear();
            Engine.Step(input);
            Engine.EndFrame();
            ThrowOnFault();
        }
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Time.FrameSeconds - 1e-3f)));

    /// <summary>Steps until the condition holds; false when it did not within the time given.</summary>
    public bool WaitUntil(Func<bool> condition, float timeoutSeconds)
    {
        var frames = (int)(timeoutSeconds / Time.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A press and release at a window pixel (Y down), one frame apart.</summary>
    public void Tap(Vector2 pixel, int pointer = 0)
    {
        Queue(new InputEvent(InputKind.PointerDown, pointer, pixel));
        Step();
        Queue(new InputEvent(InputKind.PointerUp, pointer, pixel));
        Step();
    }

    /// <summary>A press, a straight move over some frames, and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8, int pointer = 0)
    {
        Queue(new InputEvent(InputKind.PointerDown, pointer, from));
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Queue(new InputEvent(InputKind.PointerMove, pointer, Vector2.Lerp(from, to, i / (float)frames)));
            Step();
        }
        Queue(new InputEvent(InputKind.PointerUp, pointer, to));
        Step();
    }

    public void Back()
    {
        Queue(new InputEvent(InputKind.KeyDown, Key: Key.Back));
        Step();
        Queue(new InputEvent(InputKind.KeyUp, Key: Key.Back));
        Step();
    }

    public void Type(string text)
    {
        Queue(new InputEvent(InputKind.Text, Text: text));
        Step();
    }

    public void Press(Key key)
    {
        Queue(new InputEvent(InputKind.KeyDown, Key: key));
        Queue(new InputEvent(InputKind.KeyUp, Key: key));
        Step();
    }

    public void Wheel(Vector2 pixel, float delta)
    {
        Queue(new InputEvent(InputKind.Wheel, 0, pixel, new Vector2(0, delta)));
        Step();
    }

    /// <summary>The window pixel (Y down) of a point in world units, through the main camera.</summary>
    public Vector2 WorldToPixel(Vector2 world) => Camera.Main?.WorldToScreen(world, ScreenSize) ?? world;

    public void Queue(InputEvent e) => _pending.Add(e);

    private void ThrowOnFault()
    {
        if (Engine.Faults.Count <= _faultsSeen) return;
        var fault = Engine.Faults[_faultsSeen];
        _faultsSeen = Engine.Faults.Count;
        throw new HeadlessFaultException(fault);
    }
}
