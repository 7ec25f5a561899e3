namespace Jellimo.LocalServices;

/// <summary>A screen of the system drawn over the game, as a phone's own screens come over an app: while it is open
/// the game is paused and sees none of the input; the overlay takes taps, drags, the wheel and the back key itself
/// (the back key and the X close it). Its look follows the game's popups: a dimmer, a cream panel under a ribbon
/// title and bold outlined text.</summary>
public abstract class SystemOverlay
{
    public const int SortingOrder = 1000;
    public const float TapSlop = 14;

    public static readonly Color Dimmer = new(0.12f, 0.04f, 0.1f, 0.7f);
    public static readonly Color Cocoa = Color.Hex(0x6b3a1f);
    public static readonly Color Ember = Color.Hex(0x8a3a06);
    public static readonly Color Muted = Color.Hex(0xa08270);
    public static readonly Color LeafGreen = Color.Hex(0x1f6e12);

    private const float RibbonHeight = 96;

    private Canvas? _canvas;
    private bool _wasPaused;
    private Action<float>? _previousPausedUpdate;
    private Action<float>? _update;
    private Vector2 _pressAt;
    private Vector2 _lastAt;
    private bool _pressed;
    private bool _dragged;
    private RectLayout? _scrollContent;
    private RectLayout? _scrollViewport;

    /// <summary>The overlay on screen now, if any.</summary>
    public static SystemOverlay? Current { get; private set; }

    public bool IsOpen => Current == this;

    /// <summary>The root of the overlay's objects (null once closed).</summary>
    public Node? Root => _canvas?.Node;

    /// <summary>The panel's content area below the ribbon.</summary>
    protected Node Body { get; private set; } = null!;

    /// <summary>Builds the frame, lets the subclass fill it, and pauses the game under it. An overlay already open
    /// is closed first.</summary>
    public void Open(string title, float width, float height)
    {
        // One left over from an engine that was reset since has nothing left to close.
        if (Current is { } open && open.Root.Exists()) open.Close();
        Current = null;
        _canvas = Ui.Canvas("SystemOverlay", SortingOrder);
        var root = _canvas.Node;
        Ui.Panel(root, Dimmer, null, "Dimmer");
        var panel = Ui.Rect(root, "Panel", Ui.Middle, new Vector2(width, height));
        Ui.Panel(panel, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame");
        var ribbonSize = new Vector2(MathF.Max(300, width * 0.86f), RibbonHeight);
        var ribbon = Ui.Image(panel, Resources.LoadSprite("ui/ribbon_popup"), ribbonSize,
            new Vector2(0, height / 2 - 4), "Ribbon");
        ribbon.RaycastTarget = false;
        var heading = Text(Ui.Rect(ribbon.Node, "Title", Ui.Middle, new Vector2(ribbonSize.X - 170, 62), new Vector2(0, 9)),
            title, 38, Color.White, Ember, 6);
        heading.BestFit = true;
        Body = Ui.Fill(panel, "Body");
        Body.Rect!.Stretch(28, 30, 28, RibbonHeight / 2 + 12);
        var close = Ui.Rect(panel, "Close", Vector2.One, new Vector2(76, 82), new Vector2(-18, -18));
        Decorate(close, "ui/button_close", "ui/icon_close", new Vector2(40, 40), Close);

        Build(Body);
        _canvas.Refresh();
        Current = this;
        _wasPaused = Engine.Paused;
        _previousPausedUpdate = Engine.PausedUpdate;
        _update = Update;
        Engine.Paused = true;
        Engine.PausedUpdate = _update;
    }

    /// <summary>Removes the overlay and lets the game go on.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Current = null;
        Node.DestroyNow(_canvas?.Node);
        _canvas = null;
        if (Engine.PausedUpdate == _update)
        {
            Engine.PausedUpdate = _previousPausedUpdate;
            Engine.Paused = _wasPaused;
        }
        Closed();
    }

    /// <summary>Fills the body of the panel.</summary>
    protected abstract void Build(Node body);

    protected virtual void Closed() { }

    /// <summary>A viewport filling <paramref name="parent"/> whose content, <paramref name="height"/> tall, the pointer
    /// and the wheel scroll.</summary>
    protected RectLayout ScrollArea(Node parent, float height)
    {
        var viewport = Ui.Fill(parent, "Viewport");
        viewport.Add(new RectMask());
        var content = new Node("Content", viewport, rect: true).Rect!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, height);
        content.AnchoredPosition = Vector2.Zero;
        _scrollViewport = viewport.Rect;
        _scrollContent = content;
        return content;
    }

    /// <summary>How far the content is scrolled down, in canvas units.</summary>
    public float ScrollOffset => _scrollContent?.AnchoredPosition.Y ?? 0;

    public void ScrollBy(float canvasUnits)
    {
        if (_scrollContent == null || _scrollViewport == null) return;
        var max = MathF.Max(0, _scrollContent.SizeDelta.Y - _scrollViewport.Height);
        _scrollContent.AnchoredPosition = new Vector2(0, Math.Clamp(ScrollOffset + canvasUnits, 0, max));
    }

    /// <summary>Bold text filling its node, outlined when <paramref name="outline"/> is above 0.</summary>
    protected internal static Label Text(Node node, string text, float size, Color color, Color outlineColor = default,
        float outline = 0, TextAlign align = TextAlign.Center)
    {
        var label = node.Add(new Label
        {
            Text = text,
            Size = size,
            Color = color,
            Weight = FontWeight.Bold,
            OutlineWidth = outline,
            OutlineColor = outlineColor,
            Align = align,
        });
        if (Localization.TryTerm("FONT", out var font) && font.Length > 0) label.FontFamily = font;
        return label;
    }

    protected internal static Node Place(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset,
        Vector2? pivot = null)
    {
        var node = new Node(name, parent, rect: true);
        node.Rect!.Place(anchor, size, offset, pivot ?? Ui.Middle);
        return node;
    }

    /// <summary>A picture button with an icon on it.</summary>
    protected static Button Decorate(Node node, string sprite, string? icon, Vector2 iconSize, Action onClick)
    {
        var image = node.Add(new Image { Sprite = Resources.LoadSprite(sprite) });
        if (image.Sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        var button = node.Add(new Button { Target = image, PressMotion = false });
        if (icon != null)
            Ui.Image(node, Resources.LoadSprite(icon), iconSize, new Vector2(0, 3), "Icon").RaycastTarget = false;
        button.OnClick += onClick;
        return button;
    }

    private void Update(float dt)
    {
        if (!IsOpen || _canvas == null) return;
        if (Input.BackReleased)
        {
            Close();
            return;
        }
        foreach (var e in Input.Events)
        {
            if (!IsOpen) return;
            switch (e.Kind)
            {
                case InputKind.PointerDown when e.Pointer == 0:
                    _pressed = true;
                    _dragged = false;
                    _pressAt = _lastAt = e.Position;
                    break;
                case InputKind.PointerMove when _pressed && e.Pointer == 0:
                    if (Vector2.Distance(e.Position, _pressAt) > TapSlop) _dragged = true;
                    if (_dragged) ScrollBy((_lastAt.Y - e.Position.Y) / _canvas.Scale);
                    _lastAt = e.Position;
                    break;
                case InputKind.PointerUp when _pressed && e.Pointer == 0:
                    _pressed = false;
                    if (!_dragged) Tap(e.Position);
                    break;
                case InputKind.Wheel:
                    ScrollBy(-e.Delta.Y * 60);
                    break;
            }
        }
    }

    private void Tap(Vector2 pixel)
    {
        _canvas!.Refresh();
        var hit = _canvas.Raycast(_canvas.ScreenToCanvas(pixel));
        for (var node = hit?.Node; node != null; node = node.Parent)
        {
            if (node.Get<Button>() is not { } button) continue;
            button.Press();
            return;
        }
    }
}
