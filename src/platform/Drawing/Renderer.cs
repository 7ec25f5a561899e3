namespace Jellimo.Platform;

/// <summary>The sorting layers, back to front. Renderers of a later layer draw over those of an earlier one.</summary>
public static class SortingLayers
{
    private static readonly List<string> s_layers = ["Default"];

    public static IReadOnlyList<string> All => s_layers;

    /// <summary>Sets the layers in order; "Default" stays where it is listed, or first.</summary>
    public static void Define(params string[] layers)
    {
        s_layers.Clear();
        if (!layers.Contains("Default")) s_layers.Add("Default");
        s_layers.AddRange(layers);
    }

    public static int IndexOf(string layer)
    {
        var i = s_layers.IndexOf(layer);
        return i < 0 ? 0 : i;
    }
}

/// <summary>Something drawn. World renderers are sorted by layer, order and then the order of the tree; under a
/// canvas, renderers draw in the order of the tree.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    /// <summary>A canvas draws its own subtree; the world pass does not look below it.</summary>
    public virtual bool DrawsSubtree => false;

    public abstract void Draw(DrawContext context);

    public bool IsVisible => Enabled && !IsDestroyed && Node.ActiveInHierarchy;
}

/// <summary>A picture in the world, drawn at its object's transform with a colour.</summary>
public sealed class SpriteRenderer : Renderer, IColored
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units (nine-sliced if it has borders).</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>When set, only the part of the sprite inside this world rectangle (min, max) is drawn.</summary>
    public (Vector2 Min, Vector2 Max)? ClipWorld { get; set; }

    public override void Draw(DrawContext context)
    {
        if (Sprite is not { } sprite || Color.A <= 0) return;
        var size = DrawSize ?? sprite.WorldSize;
        if (ClipWorld is { } clip) context.PushClip(Matrix3x2.Identity, clip.Min, clip.Max);
        if (DrawSize != null && sprite.Border != Vector4.Zero)
            context.DrawSliced(sprite, Transform.World, size, sprite.Pivot, Color, 1 / Sprite.PixelsPerUnit);
        else context.DrawSprite(sprite, Transform.World, size, sprite.Pivot, Color, FlipX, FlipY);
        if (ClipWorld != null) context.PopClip();
    }
}
