namespace Jellimo.Platform;

/// <summary>A picture. Its size is in pixels at the reference density (100 pixels to a world unit); the host turns
/// its source (an SVG or PNG file of the content folder) into texture pixels at the window's density.</summary>
public sealed class Sprite
{
    public Sprite(string name, string? source, Vector2 size, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Source = source;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }

    /// <summary>Path of the picture file; null for the plain white sprite.</summary>
    public string? Source { get; }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The point (0..1 each way, from the lower left) that sits on the object's position.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in reference pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public const float PixelsPerUnit = 100;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Size / PixelsPerUnit;

    /// <summary>The host's texture data for this sprite, made on first draw.</summary>
    public object? HostData { get; set; }

    /// <summary>A 4 × 4 white square, for flat colour.</summary>
    public static Sprite White { get; } = new("white", null, new Vector2(4, 4));

    public override string ToString() => Name;
}

/// <summary>One corner of a drawn triangle: a position in window pixels (Y down), a texture position in the sprite
/// (0..1, from the top left of the picture) and a colour.</summary>
public record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>The drawing surface of a host.</summary>
public interface IGraphics
{
    /// <summary>Triangles from one sprite. Indices point into the vertices, three per triangle.</summary>
    void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Text laid out by the host's text engine, placed by a matrix from text space (pixels of the text's own
    /// size, Y down from the block's top left) to window pixels.</summary>
    void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint);

    /// <summary>Limits drawing to a rectangle of window pixels (Y down) until the matching pop.</summary>
    void PushClip(RectF pixels);

    void PopClip();

    /// <summary>The pixels drawn so far in this frame as a PNG file, or null when the host cannot read them back.</summary>
    byte[]? CapturePng();

    /// <summary>A picture just loaded, so likely drawn soon: a host may start turning it into pixels elsewhere.</summary>
    void Prepare(Sprite sprite) { }
}
