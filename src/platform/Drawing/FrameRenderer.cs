namespace Jellimo.Platform;

/// <summary>Draws a frame: the world through the main camera, sorted by layer and order, then the overlay canvases
/// by their order.</summary>
public static class FrameRenderer
{
    private static readonly List<(Renderer Renderer, int Layer, int Order, int Sequence)> s_world = [];
    private static readonly List<(Renderer Renderer, int Order, int Sequence)> s_overlays = [];
    private static DrawContext? s_context;

    /// <summary>The colour behind everything when no camera is present.</summary>
    public static Color Background => Camera.Main?.Background ?? Color.Black;

    public static int LastDrawnRenderers { get; private set; }

    public static void Draw(IGraphics graphics, Vector2 screen)
    {
        if (s_context == null || s_context.Graphics != graphics || s_context.Screen != screen)
            s_context = new DrawContext(graphics, screen);
        var context = s_context;
        s_world.Clear();
        s_overlays.Clear();
        var sequence = 0;
        foreach (var root in SceneManager.Persistent.Roots) Collect(root, ref sequence);
        foreach (var root in SceneManager.ActiveScene.Roots) Collect(root, ref sequence);
        s_world.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        s_overlays.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        var camera = Camera.Main;
        var world = camera?.WorldToPixels(screen) ?? Matrix3x2.Identity;
        foreach (var item in s_world)
        {
            context.ToPixels = world;
            context.Alpha = 1;
            DrawOne(item.Renderer, context);
        }
        foreach (var item in s_overlays)
        {
            context.ToPixels = Matrix3x2.Identity;
            context.Alpha = 1;
            DrawOne(item.Renderer, context);
        }
        LastDrawnRenderers = s_world.Count + s_overlays.Count;
    }

    private static void DrawOne(Renderer renderer, DrawContext context)
    {
        try { renderer.Draw(context); }
        catch (Exception e) { Engine.ReportFault(renderer, e); }
    }

    private static void Collect(Node node, ref int sequence)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        foreach (var c in node.Components)
        {
            if (c is not Renderer r || !r.Enabled) continue;
            if (r is IOverlay { DrawsOverWorld: true }) s_overlays.Add((r, r.SortingOrder, sequence++));
            else s_world.Add((r, SortingLayers.IndexOf(r.SortingLayer), r.SortingOrder, sequence++));
            if (r.DrawsSubtree) return;
        }
        foreach (var child in node.Transform.Children) Collect(child.Node, ref sequence);
    }
}

/// <summary>Marks a renderer that draws over the world in window pixels (a screen canvas), sorted by its order.
/// A renderer that can also be placed in the world (a canvas in world mode) answers false while it is.</summary>
public interface IOverlay
{
    bool DrawsOverWorld => true;
}
