namespace Jellimo.Platform;

/// <summary>The direction of a swipe as seen on the screen. A diagonal comes only from a near-exact diagonal.</summary>
public enum SwipeDirection { None, Up, Down, Left, Right, UpLeft, UpRight, DownLeft, DownRight }

/// <summary>A touch of the world. <see cref="Picked"/> is the object under the finger when it went down,
/// <see cref="Current"/> the one under it now; <see cref="Delta"/> runs from the press to here in window pixels with
/// Y upward, as the direction does.</summary>
public sealed record GestureArgs(
    int Pointer,
    Vector2 ScreenPosition,
    Vector2 WorldPosition,
    Node? Picked,
    SwipeDirection Direction,
    Vector2 Delta)
{
    private bool _looked;
    private Node? _current;

    /// <summary>Picked on first use: most handlers want the position only, and a pick walks the whole world.</summary>
    public Node? Current
    {
        get
        {
            if (!_looked) (_current, _looked) = (Collider.Pick(WorldPosition)?.Node, true);
            return _current;
        }
        init => (_current, _looked) = (value, true);
    }
}

/// <summary>Touches that the interface did not take, turned into world gestures. A press becomes a drag once it moved
/// more than the event system's drag threshold; the first drag event already carries the direction, decided by the
/// dominant axis. Touch up comes at every release, after drag end when the press was a drag.</summary>
public static class Gestures
{
    /// <summary>How close (in degrees) a swipe must come to a diagonal to count as one.</summary>
    public const float DiagonalTolerance = 5;

    private static readonly Dictionary<int, Press> s_presses = [];

    public static event Action<GestureArgs>? TouchStart;
    public static event Action<GestureArgs>? TouchUp;
    public static event Action<GestureArgs>? DragStart;
    public static event Action<GestureArgs>? Drag;
    public static event Action<GestureArgs>? DragEnd;

    internal static void ResetPointers() => s_presses.Clear();

    /// <summary>Drops every listener (between runs).</summary>
    public static void ClearListeners() => TouchStart = TouchUp = DragStart = Drag = DragEnd = null;

    public static SwipeDirection DirectionOf(Vector2 upward)
    {
        if (upward == Vector2.Zero) return SwipeDirection.None;
        var ax = MathF.Abs(upward.X);
        var ay = MathF.Abs(upward.Y);
        var angle = MathF.Atan2(ay, ax) * 180 / MathF.PI; // 0 along X, 90 along Y
        if (MathF.Abs(angle - 45) <= DiagonalTolerance)
            return upward.Y > 0 ? upward.X > 0 ? SwipeDirection.UpRight : SwipeDirection.UpLeft
                : upward.X > 0 ? SwipeDirection.DownRight : SwipeDirection.DownLeft;
        if (ax > ay) return upward.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return upward.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    public static Vector2 ScreenToWorld(Vector2 screen) =>
        Camera.Main is { } camera ? camera.ScreenToWorld(screen, Screen.Size) : screen;

    /// <summary>The object of the topmost collider under a window pixel.</summary>
    public static Node? PickAt(Vector2 screen) => Collider.Pick(ScreenToWorld(screen))?.Node;

    internal static void Down(int pointer, Vector2 screen)
    {
        var world = ScreenToWorld(screen);
        var picked = Collider.Pick(world)?.Node;
        var press = new Press(screen, picked);
        s_presses[pointer] = press;
        Raise(TouchStart, new GestureArgs(pointer, screen, world, picked, SwipeDirection.None, Vector2.Zero) { Current = picked });
    }

    internal static void Move(int pointer, Vector2 screen)
    {
        if (!s_presses.TryGetValue(pointer, out var press)) return;
        var threshold = EventSystem.Current?.DragThreshold ?? 10;
        if (!press.Dragging && Vector2.Distance(screen, press.Start) <= threshold) return;
        var args = Args(pointer, screen, press);
        if (!press.Dragging)
        {
            press.Dragging = true;
            Raise(DragStart, args);
        }
        Raise(Drag, args);
    }

    internal static void Up(int pointer, Vector2 screen, bool cancel)
    {
        if (!s_presses.Remove(pointer, out var press)) return;
        var args = Args(pointer, screen, press);
        if (press.Dragging) Raise(DragEnd, args);
        Raise(TouchUp, args);
    }

    private static GestureArgs Args(int pointer, Vector2 screen, Press press)
    {
        var world = ScreenToWorld(screen);
        var delta = new Vector2(screen.X - press.Start.X, press.Start.Y - screen.Y);
        return new GestureArgs(pointer, screen, world, press.Picked.Exists() ? press.Picked : null,
            DirectionOf(delta), delta);
    }

    /// <summary>Calls each listener in turn; a listener whose component is gone is dropped instead.</summary>
    private static void Raise(Action<GestureArgs>? handlers, GestureArgs args)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            if (d.Target is Component { IsDestroyed: true } gone)
            {
                Remove((Action<GestureArgs>)d);
                continue;
            }
            try { ((Action<GestureArgs>)d)(args); }
            catch (Exception e) { Engine.ReportFault(d.Target, e); }
        }
    }

    private static void Remove(Action<GestureArgs> d)
    {
        TouchStart -= d;
        TouchUp -= d;
        DragStart -= d;
        Drag -= d;
        DragEnd -= d;
    }

    private sealed class Press(Vector2 start, Node? picked)
    {
        public Vector2 Start { get; } = start;
        public Node? Picked { get; } = picked;
        public bool Dragging { get; set; }
    }
}
