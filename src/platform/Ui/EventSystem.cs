namespace Jellimo.Platform;

/// <summary>Routes pointer input to the interface and, where no interface lies under it, to the gestures of the world.
/// A press goes to the nearest handlers above the topmost graphic under it; it becomes a drag once it has moved more
/// than <see cref="DragThreshold"/> pixels, and then belongs to the nearest drag handler (a scroll area around a
/// button), which ends the press without a click. Keys and text go to the focused control.</summary>
public sealed class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<(Canvas Canvas, int Sequence)> _canvases = [];
    private List<Canvas> _allCanvases = [];
    private int _canvasStamp = -1;
    private Action<IReadOnlyList<InputEvent>>? _handler;

    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a pointer must travel before a press becomes a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>The control that takes keys and text, if any.</summary>
    public IFocusable? Focused { get; private set; }

    protected internal override void OnCreate()
    {
        Current = this;
        _handler = Handle;
        Engine.InputHandler = _handler;
        Gestures.ResetPointers();
    }

    protected internal override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (Engine.InputHandler == _handler) Engine.InputHandler = null;
    }

    /// <summary>Gives the keyboard to a control (or to none), telling the one that had it first.</summary>
    public void Focus(IFocusable? control)
    {
        if (Focused == control) return;
        var old = Focused;
        Focused = control;
        old?.OnBlur();
        control?.OnFocus();
    }

    /// <summary>The topmost graphic of the screen canvases under a window pixel, and its canvas.</summary>
    public (Graphic? Graphic, Canvas? Canvas) Raycast(Vector2 screen)
    {
        CollectCanvases();
        foreach (var (canvas, _) in _canvases)
        {
            var hit = canvas.Raycast(canvas.ScreenToCanvas(screen));
            if (hit != null) return (hit, canvas);
        }
        return (null, null);
    }

    private void CollectCanvases()
    {
        _canvases.Clear();
        var sequence = 0;
        // The canvases found stay the same while the shape of the world does.
        if (_canvasStamp != Node.ShapeStamp)
        {
            _allCanvases = SceneManager.FindAll<Canvas>();
            _canvasStamp = Node.ShapeStamp;
        }
        foreach (var c in _allCanvases)
        {
            if (c.Mode != CanvasMode.Screen || !c.IsVisible || c.IsNested) continue;
            c.FitToScreen(Screen.Size);
            _canvases.Add((c, sequence++));
        }
        // The topmost first: the highest order, then the one drawn last.
        _canvases.Sort(static (a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder) : b.Sequence.CompareTo(a.Sequence));
    }

    private void Handle(IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
        {
            try { Dispatch(e); }
            catch (Exception ex) { Engine.ReportFault(this, ex); }
        }
    }

    private void Dispatch(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerDown: Down(e); break;
            case InputKind.PointerMove: Move(e); break;
            case InputKind.PointerUp: Up(e, cancel: false); break;
            case InputKind.PointerCancel: Up(e, cancel: true); break;
            case InputKind.Wheel: Scroll(e); break;
            default:
                if (Focused is Component { IsDestroyed: true }) Focused = null;
                Focused?.OnKey(e);
                break;
        }
    }

    private void Down(in InputEvent e)
    {
        if (!Input.MultiTouch && _pointers.Count > 0 && !_pointers.ContainsKey(e.Pointer)) return;
        if (_pointers.ContainsKey(e.Pointer)) Up(e, cancel: true);
        var (graphic, canvas) = Raycast(e.Position);
        var s = new PointerState { Last = e.Position };
        _pointers[e.Pointer] = s;
        if (graphic == null)
        {
            Focus(null);
            Gestures.Down(e.Pointer, e.Position);
            return;
        }
        s.OnUi = true;
        var node = graphic.Node;
        s.Data = new PointerEventData
        {
            Pointer = e.Pointer,
            ScreenPosition = e.Position,
            PressScreenPosition = e.Position,
            Canvas = canvas,
            PressTarget = node,
            Target = node,
        };
        s.Up = Find<IPointerUpHandler>(node);
        s.Click = Find<IPointerClickHandler>(node);
        s.DragNode = FindDragNode(node);
        if (Find<IFocusable>(node) != Focused) Focus(null); // a click on a field gives it the focus
        Find<IPointerDownHandler>(node)?.OnPointerDown(s.Data);
    }

    private void Move(in InputEvent e)
    {
        if (!_pointers.TryGetValue(e.Pointer, out var s)) return;
        var screenDelta = e.Position - s.Last;
        s.Last = e.Position;
        if (!s.OnUi)
        {
            Gestures.Move(e.Pointer, e.Position);
            return;
        }
        var data = s.Data!;
        data.ScreenPosition = e.Position;
        var scale = data.Canvas?.Scale ?? 1;
        data.Delta = new Vector2(screenDelta.X, -screenDelta.Y) / (scale <= 0 ? 1 : scale);
        if (!s.Dragging)
        {
            if (Vector2.Distance(e.Position, data.PressScreenPosition) <= DragThreshold || !s.DragNode.Exists()) return;
            s.Dragging = data.Dragging = true;
            if (Alive(s.Up)) s.Up!.OnPointerUp(data);
            s.Up = null;
            s.Click = null;
            foreach (var h in Handlers<IBeginDragHandler>(s.DragNode)) h.OnBeginDrag(data);
        }
        foreach (var h in Handlers<IDragHandler>(s.DragNode)) h.OnDrag(data);
    }

    private void Up(in InputEvent e, bool cancel)
    {
        if (!_pointers.Remove(e.Pointer, out var s)) return;
        if (!s.OnUi)
        {
            Gestures.Up(e.Pointer, e.Position, cancel);
            return;
        }
        var data = s.Data!;
        data.ScreenPosition = e.Position;
        data.Delta = Vector2.Zero;
        if (s.Dragging)
        {
            foreach (var h in Handlers<IEndDragHandler>(s.DragNode)) h.OnEndDrag(data);
            return;
        }
        if (Alive(s.Up)) s.Up!.OnPointerUp(data);
        if (cancel || !Alive(s.Click)) return;
        var (graphic, _) = Raycast(e.Position);
        data.Target = graphic?.Node;
        if (graphic != null && Find<IPointerClickHandler>(graphic.Node) == s.Click) s.Click!.OnPointerClick(data);
    }

    private void Scroll(in InputEvent e)
    {
        var (graphic, canvas) = Raycast(e.Position);
        if (graphic == null) return;
        var data = new PointerEventData
        {
            Pointer = e.Pointer,
            ScreenPosition = e.Position,
            PressScreenPosition = e.Position,
            Canvas = canvas,
            PressTarget = graphic.Node,
            Target = graphic.Node,
            ScrollDelta = e.Delta,
        };
        Find<IScrollHandler>(graphic.Node)?.OnScroll(data);
    }

    private static bool Alive(object? handler) => handler != null && handler is not Component { IsDestroyed: true };

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest handler of a kind on the object or above it.</summary>
    public static T? Find<T>(Node? node) where T : class
    {
        for (var t = node?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is T handler && Usable(c)) return handler;
        return null;
    }

    private static Node? FindDragNode(Node node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is IBeginDragHandler or IDragHandler or IEndDragHandler && Usable(c)) return t.Node;
        return null;
    }

    private static IEnumerable<T> Handlers<T>(Node? node) where T : class
    {
        if (!node.Exists()) yield break;
        foreach (var c in node!.Components.ToArray())
            if (c is T handler && Usable(c)) yield return handler;
    }

    private sealed class PointerState
    {
        public Vector2 Last;
        public bool OnUi;
        public bool Dragging;
        public PointerEventData? Data;
        public IPointerUpHandler? Up;
        public IPointerClickHandler? Click;
        public Node? DragNode;
    }
}
