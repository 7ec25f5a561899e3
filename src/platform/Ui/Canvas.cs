namespace Jellimo.Platform;

public enum CanvasMode
{
    /// <summary>Over the world in window pixels, scaled from the reference size; sorted by its order.</summary>
    Screen,

    /// <summary>Placed in the world by its transform (whose scale turns canvas pixels into world units) and sorted
    /// with the sprites by its layer and order.</summary>
    World,
}

/// <summary>The root of an interface tree. It draws its whole subtree in tree order and, in screen mode, fits the
/// reference size into the window: the shorter fit decides the scale, so a wide window gives more room at the sides.</summary>
public sealed class Canvas : Renderer, IOverlay
{
    public static readonly Vector2 ReferenceSize = new(640, 1136);

    private Vector2 _screen = new(-1, -1);

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>Window pixels per canvas unit (screen mode).</summary>
    public float Scale { get; private set; } = 1;

    public override bool DrawsSubtree => true;

    bool IOverlay.DrawsOverWorld => Mode == CanvasMode.Screen;

    public RectLayout Rect => (RectLayout)Transform;

    /// <summary>A canvas inside another one draws and takes input as part of the outer one.</summary>
    public bool IsNested => Node.Parent?.GetInParent<Canvas>() != null;

    /// <summary>The outermost canvas that holds a node, or null for a world object.</summary>
    public static Canvas? Of(Node node)
    {
        Canvas? found = null;
        for (var t = node.Transform; t != null; t = t.Parent)
            if (t.Node.Get<Canvas>() is { } c) found = c;
        return found;
    }

    internal override void Attach(Node node)
    {
        if (node.Rect == null) throw new InvalidOperationException($"a canvas needs a rectangle object ('{node.Name}')");
        base.Attach(node);
        node.HasCanvas = true;
        node.Add(new CanvasDriver(this));
        Refresh();
    }

    /// <summary>Fits the root rectangle to the window and places the children of every layout group.</summary>
    public void Refresh()
    {
        if (IsDestroyed) return;
        FitToScreen(Screen.Size);
        if (!IsNested) Layouts.Apply(Node);
    }

    internal void FitToScreen(Vector2 screen)
    {
        if (IsNested) return;
        if (Mode == CanvasMode.World)
        {
            Rect.RootSize ??= ReferenceSize;
            return;
        }
        if (screen == _screen && Rect.RootSize != null) return;
        _screen = screen;
        Scale = screen.X <= 0 || screen.Y <= 0 ? 1 : MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
        Rect.RootSize = screen.X <= 0 || screen.Y <= 0 ? ReferenceSize : screen / Scale;
    }

    /// <summary>Canvas space (the world space of the interface objects, Y up) to window pixels (Y down).</summary>
    public Matrix3x2 CanvasToPixels(Vector2 screen)
    {
        Matrix3x2.Invert(Transform.World, out var inverse);
        var min = Rect.LocalRectMin;
        return inverse * Matrix3x2.CreateTranslation(-min) * Matrix3x2.CreateScale(Scale, -Scale) *
               Matrix3x2.CreateTranslation(0, screen.Y);
    }

    /// <summary>A window pixel (Y down) in canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels)
    {
        Matrix3x2.Invert(CanvasToPixels(Screen.Size), out var inverse);
        return Vector2.Transform(pixels, inverse);
    }

    public Vector2 CanvasToScreen(Vector2 point) => Vector2.Transform(point, CanvasToPixels(Screen.Size));

    public override void Draw(DrawContext context)
    {
        if (IsNested) return;
        FitToScreen(context.Screen);
        var savedPixels = context.ToPixels;
        var savedAlpha = context.Alpha;
        if (Mode == CanvasMode.Screen) context.ToPixels = CanvasToPixels(context.Screen);
        DrawTree(Node, context);
        context.ToPixels = savedPixels;
        context.Alpha = savedAlpha;
    }

    private static void DrawTree(Node node, DrawContext context)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var alpha = context.Alpha;
        var clips = 0;
        foreach (var c in node.Components)
        {
            if (c is CanvasGroup g) context.Alpha *= g.Alpha;
            else if (c is RectMask { Enabled: true } && node.Rect is { } r)
            {
                context.PushClip(r.World, r.LocalRectMin, r.LocalRectMin + r.Size);
                clips++;
            }
        }
        if (context.Alpha > 0)
        {
            foreach (var c in node.Components)
            {
                if (c is not Renderer { Enabled: true } renderer || c is Canvas || c.IsDestroyed) continue;
                try { renderer.Draw(context); }
                catch (Exception e) { Engine.ReportFault(renderer, e); }
            }
            foreach (var child in node.Transform.Children) DrawTree(child.Node, context);
        }
        for (var i = 0; i < clips; i++) context.PopClip();
        context.Alpha = alpha;
    }

    /// <summary>The topmost graphic under a point of canvas space that takes the pointer: the last one drawn, outside
    /// groups that let the pointer through and inside every mask above it.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Graphic? hit = null;
        Hit(Node, point, ref hit);
        return hit;
    }

    private static void Hit(Node node, Vector2 point, ref Graphic? hit)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        foreach (var c in node.Components)
        {
            if (c is CanvasGroup { BlocksRaycasts: false }) return;
            if (c is RectMask { Enabled: true } && node.Rect is { } r && !r.Contains(point)) return;
        }
        foreach (var c in node.Components)
            if (c is Graphic { RaycastTarget: true, Enabled: true } g && !g.IsDestroyed && g.Rect is { } rect &&
                rect.Contains(point))
                hit = g;
        foreach (var child in node.Transform.Children) Hit(child.Node, point, ref hit);
    }
}

/// <summary>Keeps its canvas fitted and laid out once a frame, after the per-frame steps.</summary>
internal sealed class CanvasDriver(Canvas canvas) : Behaviour
{
    protected internal override void OnLateUpdate() => canvas.Refresh();
}

/// <summary>Fades a subtree and decides whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;

    /// <summary>When off, the buttons, toggles and fields below do not react, though they still hide what lies
    /// under them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the pointer passes through the subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public Tween Fade(float alpha, float duration) => Tweens.To(() => Alpha, v => Alpha = v, alpha, duration, this);

    /// <summary>False when any group above a node (or on it) switches interaction off.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is CanvasGroup { Interactable: false }) return false;
        return true;
    }
}

/// <summary>Clips the drawing and the pointer of its subtree to its rectangle.</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
