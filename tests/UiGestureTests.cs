/*
 * Drives pointer events through the engine and checks what the world gestures report. The
 * constructor starts a fresh engine with a camera and subscribes Record to each stage of a touch,
 * so a test acts with Swipe and then compares _log and _args. Pieces are placed in world units and
 * touched in window pixels, with ScreenOf converting between them. Gestures and the engine are
 * static, so Dispose has to undo both for the next test.
 */
namespace Jellimo.Tests;

/// <summary>Touches of the world: what is picked and which way a swipe goes.</summary>
public sealed class UiGestureTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly List<GestureArgs> _args = [];

    public UiGestureTests()
    {
        Engine.Start(new NullHost(), 1);
        Ui.EventSystem();
        new Node("Camera").Add(new Camera { OrthoSize = 5 });
        Gestures.TouchStart += a => Record("start", a);
        Gestures.DragStart += a => Record("dragStart", a);
        Gestures.Drag += a => Record("drag", a);
        Gestures.DragEnd += a => Record("dragEnd", a);
        Gestures.TouchUp += a => Record("up", a);
    }

    public void Dispose()
    {
        // The events are static: listeners left behind would go on recording into this finished
        // test's lists.
        Gestures.ClearListeners();
        Engine.Reset();
    }

    private void Record(string name, GestureArgs a)
    {
        // Gives entries such as "drag:Block:Up", with "-" when nothing was picked, so one list
        // comparison checks order, target and direction together.
        _log.Add($"{name}:{a.Picked?.Name ?? "-"}:{a.Direction}");
        _args.Add(a);
    }

    /// <summary>
    /// Without an order the piece gets no SpriteRenderer at all, which is a different case from a
    /// sorting order of 0.
    /// </summary>
    private static Node Piece(string name, Vector2 at, int? order = null)
    {
        var node = new Node(name);
        node.Transform.Position = new Vector3(at, 0);
        node.Add(new BoxCollider());
        if (order is { } o) node.Add(new SpriteRenderer { SortingOrder = o });
        return node;
    }

    /// <summary>The camera shows 10 units across the window's 1136 pixels of height, centred on the origin.</summary>
    private static Vector2 ScreenOf(Vector2 world) => Camera.Main!.WorldToScreen(world, Screen.Size);

    /// <summary>
    /// Moves are relative pixel steps that add up, and each event gets a frame of its own. With no
    /// moves it is a press and release on the spot.
    /// </summary>
    private static void Swipe(Vector2 from, params Vector2[] moves)
    {
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, from)]);
        var at = from;
        foreach (var m in moves)
        {
            at += m;
            Engine.Step([new InputEvent(InputKind.PointerMove, 0, at)]);
        }
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
    }

    [Fact]
    public void A_swipe_reports_the_picked_piece_and_its_direction_from_the_first_drag_event()
    {
        Piece("Block", new Vector2(1, 0));
        var at = ScreenOf(new Vector2(1, 0));
        // A small wobble under the threshold, then right and a little up (window Y runs down).
        Swipe(at, new Vector2(4, 3), new Vector2(26, -9), new Vector2(0, -60));
        Assert.Equal(["start:Block:None", "dragStart:Block:Right", "drag:Block:Right", "drag:Block:Up",
            "dragEnd:Block:Up", "up:Block:Up"], _log);
        // The moves add up to (30, -66) in window pixels; Delta reports Y upwards, hence 66.
        // Direction follows this total and not the last move: after the second move it is (30, 6),
        // still Right.
        Assert.Equal(new Vector2(30, 66), _args[^1].Delta);
        Assert.Equal(1, _args[0].WorldPosition.X, 3);

        _log.Clear();
        Swipe(ScreenOf(new Vector2(-3, 0)), new Vector2(0, 2));
        Assert.Equal(["start:-:None", "up:-:Down"], _log); // a tap on nothing: no drag
    }

    /// <summary>
    /// Y counts upwards here. The shorter axis at 0.95 of the longer still gives a diagonal, while
    /// at 0.8 the longer axis wins.
    /// </summary>
    [Theory]
    [InlineData(10, 0, SwipeDirection.Right)]
    [InlineData(-10, 1, SwipeDirection.Left)]
    [InlineData(0, 10, SwipeDirection.Up)]
    [InlineData(1, -10, SwipeDirection.Down)]
    [InlineData(10, 10, SwipeDirection.UpRight)]
    [InlineData(10, 9.5f, SwipeDirection.UpRight)]
    [InlineData(10, 8, SwipeDirection.Right)]
    [InlineData(-10, -10, SwipeDirection.DownLeft)]
    [InlineData(0, 0, SwipeDirection.None)]
    public void The_direction_is_the_dominant_axis_unless_nearly_diagonal(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, Gestures.DirectionOf(new Vector2(x, y)));

    [Fact]
    public void The_topmost_enabled_collider_is_picked()
    {
        // Created in the order Front, Plain, Tile but expected as Front, Tile, Plain, so neither
        // creation order nor its reverse would pass.
        var front = Piece("Front", Vector2.Zero, order: 5);
        Piece("Plain", Vector2.Zero);
        var tile = Piece("Tile", Vector2.Zero, order: 1);
        Assert.Equal(front.Name, Gestures.PickAt(ScreenOf(Vector2.Zero))?.Name);
        front.Get<BoxCollider>()!.Enabled = false;
        Assert.Equal(tile.Name, Gestures.PickAt(ScreenOf(Vector2.Zero))?.Name);
        tile.SetActive(false);
        Assert.Equal("Plain", Gestures.PickAt(ScreenOf(Vector2.Zero))?.Name);
        // Plain is still active here; the point simply lies outside its collider, which ends less
        // than 0.6 units from the centre.
        Assert.Null(Gestures.PickAt(ScreenOf(new Vector2(0.6f, 0))));
    }

    [Fact]
    public void The_interface_on_top_keeps_touches_from_the_world()
    {
        Piece("Block", Vector2.Zero);
        var hud = Ui.Canvas("Hud");
        Ui.Blocker(hud.Node);
        Swipe(ScreenOf(Vector2.Zero), new Vector2(40, 0));
        // Not even a start without a pick is reported: a touch taken by the interface raises no
        // world gesture.
        Assert.Empty(_log);

        hud.Node.Add(new CanvasGroup { BlocksRaycasts = false });
        Swipe(ScreenOf(Vector2.Zero), new Vector2(40, 0));
        Assert.Equal("start:Block:None", _log[0]);
    }

    [Fact]
    public void A_listener_whose_object_is_gone_is_dropped()
    {
        var owner = new Node("Board").Add(new Listener());
        Gestures.TouchStart += owner.OnTouch;
        // The listener is still subscribed when its node is destroyed. The touch must neither call
        // it nor leave a fault in the engine.
        Node.DestroyNow(owner.Node);
        Swipe(ScreenOf(Vector2.Zero));
        Assert.Equal(0, owner.Calls);
        Assert.Empty(Engine.Faults);
    }

    private sealed class Listener : Behaviour
    {
        public int Calls { get; private set; }
        public void OnTouch(GestureArgs a) => Calls++;
    }
}
