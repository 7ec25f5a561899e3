namespace Jellimo.Platform;

/// <summary>Small builders so that an interface reads as a short tree. They give plain, neutral defaults; the look
/// of the game is set by whoever calls them.</summary>
public static class Ui
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The event system of the scene: the interface's input and the world's gestures.</summary>
    public static EventSystem EventSystem(string name = "EventSystem") => new Node(name).Add(new EventSystem());

    public static Canvas Canvas(string name, int order = 0, CanvasMode mode = CanvasMode.Screen)
    {
        var node = new Node(name, rect: true);
        return node.Add(new Canvas { SortingOrder = order, Mode = mode });
    }

    /// <summary>An empty rectangle placed at an anchor of its parent.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = new Node(name, parent, rect: true);
        node.Rect!.Place(anchor, size, offset, Middle);
        return node;
    }

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var node = new Node(name, parent, rect: true);
        node.Rect!.Stretch();
        return node;
    }

    /// <summary>A picture filling its parent (a background, a dimmer, a popup's full-screen blocker).</summary>
    public static Image Panel(Node parent, Color color, Sprite? sprite = null, string name = "Panel")
    {
        var image = Fill(parent, name).Add(new Image { Color = color, Sprite = sprite });
        if (sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        return image;
    }

    /// <summary>A transparent picture over the whole parent that stops the pointer from reaching what lies below.</summary>
    public static Image Blocker(Node parent, string name = "Blocker") => Panel(parent, Color.Clear, null, name);

    public static Image Image(Node parent, Sprite? sprite, Vector2 size, Vector2 offset = default, string name = "Image")
    {
        var image = Rect(parent, name, Middle, size, offset).Add(new Image { Sprite = sprite });
        if (sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        return image;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Label Label(Node parent, string text, float size = 32, Color? color = null, string name = "Label") =>
        Fill(parent, name).Add(new Label { Text = text, Size = size, Color = color ?? Color.Black });

    public static Label Label(Node parent, string text, Vector2 rect, Vector2 offset, float size = 32, Color? color = null,
        string name = "Label") =>
        Rect(parent, name, Middle, rect, offset).Add(new Label { Text = text, Size = size, Color = color ?? Color.Black });

    /// <summary>A button with a background picture and a label.</summary>
    public static Button Button(Node parent, string label, Action? onClick, Vector2? size = null, Vector2 offset = default,
        Sprite? sprite = null, string? name = null)
    {
        var node = Rect(parent, name ?? label, Middle, size ?? new Vector2(240, 80), offset);
        var image = node.Add(new Image
        {
            Sprite = sprite,
            Color = sprite == null ? new Color(0.85f, 0.85f, 0.85f) : Color.White,
        });
        if (sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        var button = node.Add(new Button { Target = image });
        if (label.Length > 0) Label(node, label, 30);
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A toggle: a box with a checkmark and a label on its right.</summary>
    public static Toggle Toggle(Node parent, string label, ToggleGroup? group = null, Action<bool>? onChanged = null,
        bool isOn = false, Vector2? size = null, Vector2 offset = default)
    {
        var s = size ?? new Vector2(240, 60);
        var node = Rect(parent, label.Length > 0 ? label : "Toggle", Middle, s, offset);
        node.Add(new Image { Color = Color.Clear });
        var box = Rect(node, "Box", new Vector2(0, 0.5f), new Vector2(s.Y, s.Y));
        box.Rect!.Pivot = new Vector2(0, 0.5f);
        var boxImage = box.Add(new Image { Color = new Color(0.9f, 0.9f, 0.9f) });
        var check = Rect(box, "Checkmark", Middle, new Vector2(s.Y * 0.6f, s.Y * 0.6f)).Add(new Image { Color = Color.Black });
        var text = new Node("Label", node, rect: true);
        text.Rect!.Stretch(s.Y + 10, 0, 0, 0);
        text.Add(new Label { Text = label, Size = 28, Color = Color.Black, Align = TextAlign.Left });
        var toggle = node.Add(new Toggle { Target = boxImage, Checkmark = check, PressMotion = false });
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        if (onChanged != null) toggle.OnChanged += onChanged;
        return toggle;
    }

    public static InputField InputField(Node parent, string placeholder, Action<string>? onEndEdit = null,
        Vector2? size = null, Vector2 offset = default, ContentType type = ContentType.Standard)
    {
        var node = Rect(parent, "Input", Middle, size ?? new Vector2(240, 60), offset);
        node.Add(new Image { Color = Color.White });
        var field = node.Add(new InputField { ContentType = type });
        if (field.Placeholder != null) field.Placeholder.Text = placeholder;
        if (onEndEdit != null) field.OnEndEdit += onEndEdit;
        return field;
    }

    /// <summary>A scroll area filling its parent: a masked viewport and, inside it, a content rectangle anchored at
    /// the top, as wide as the viewport and <paramref name="contentHeight"/> tall.</summary>
    public static ScrollArea ScrollArea(Node parent, out RectLayout content, float contentHeight = 0, bool vertical = true,
        bool horizontal = false, string name = "Scroll")
    {
        var node = Fill(parent, name);
        node.Add(new Image { Color = Color.Clear }); // takes the pointer between items
        var viewport = Fill(node, "Viewport");
        viewport.Add(new RectMask());
        var c = new Node("Content", viewport, rect: true);
        content = c.Rect!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        return node.Add(new ScrollArea
        {
            Viewport = viewport.Rect,
            Content = content,
            Vertical = vertical,
            Horizontal = horizontal,
        });
    }

    /// <summary>A recycling list filling its parent.</summary>
    public static RecyclingList RecyclingList(Node parent, int count, Func<int, float> itemSize, Func<Node> holderFactory,
        Action<Node, int> bind, string name = "List")
    {
        var scroll = ScrollArea(parent, out _, 0, name: name);
        var list = scroll.Node.Add(new RecyclingList { ItemSize = itemSize, HolderFactory = holderFactory, Bind = bind });
        list.Scroll = scroll;
        list.ItemCount = count;
        return list;
    }

    /// <summary>The window pixel (Y down) at the centre of an interface object: where a tap on it lands.</summary>
    public static Vector2 ScreenCenter(Node node)
    {
        if (node.Rect is not { } r || Platform.Canvas.Of(node) is not { } canvas) return Vector2.Zero;
        canvas.Refresh();
        var center = r.TransformPoint(r.LocalRectMin + r.Size / 2);
        return canvas.Mode == CanvasMode.Screen ? canvas.CanvasToScreen(center)
            : Camera.Main?.WorldToScreen(center, Screen.Size) ?? center;
    }

    /// <summary>The events of a tap at a window pixel.</summary>
    public static InputEvent[] Tap(Vector2 screen, int pointer = 0) =>
        [new(InputKind.PointerDown, pointer, screen), new(InputKind.PointerUp, pointer, screen)];
}
