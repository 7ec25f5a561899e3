namespace Jellimo.Platform;

/// <summary>Turns renderers' pictures into triangles for the host, through a matrix from their space to window pixels.</summary>
public sealed class DrawContext(IGraphics graphics, Vector2 screen)
{
    private readonly Vertex[] _quad = new Vertex[4];
    private readonly Vertex[] _nine = new Vertex[16];
    private static readonly int[] s_quadIndices = [0, 1, 2, 0, 2, 3];
    private static readonly int[] s_nineIndices = BuildNineIndices();
    private readonly Stack<RectF> _clips = new();

    public IGraphics Graphics { get; } = graphics;

    /// <summary>Window size in pixels.</summary>
    public Vector2 Screen { get; } = screen;

    /// <summary>From the space being drawn (world units, or canvas pixels) to window pixels.</summary>
    public Matrix3x2 ToPixels { get; set; } = Matrix3x2.Identity;

    /// <summary>Opacity of the canvas group being drawn.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>A picture of a size (in the local units of the matrix) with its pivot at the local origin.</summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 local, Vector2 size, Vector2 pivot, Color color, bool flipX = false,
        bool flipY = false)
    {
        var min = -size * pivot;
        DrawQuad(sprite, local, min, min + size, new Vector2(flipX ? 1 : 0, flipY ? 1 : 0), new Vector2(flipX ? 0 : 1, flipY ? 0 : 1),
            color);
    }

    /// <summary>A part of a picture over a local rectangle; uv runs from the picture's top left (0, 0) to its bottom right.</summary>
    public void DrawQuad(Sprite sprite, in Matrix3x2 local, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var m = local * ToPixels;
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0) return;
        // Local Y grows upward, while uv Y grows downward from the picture's top.
        _quad[0] = new Vertex(Vector2.Transform(new Vector2(min.X, max.Y), m), new Vector2(uvMin.X, uvMin.Y), c);
        _quad[1] = new Vertex(Vector2.Transform(new Vector2(max.X, max.Y), m), new Vector2(uvMax.X, uvMin.Y), c);
        _quad[2] = new Vertex(Vector2.Transform(new Vector2(max.X, min.Y), m), new Vector2(uvMax.X, uvMax.Y), c);
        _quad[3] = new Vertex(Vector2.Transform(new Vector2(min.X, min.Y), m), new Vector2(uvMin.X, uvMax.Y), c);
        Graphics.DrawTriangles(sprite, _quad, s_quadIndices);
    }

    /// <summary>A nine-slice picture stretched over a size; <paramref name="borderScale"/> turns the sprite's border
    /// pixels into local units.</summary>
    public void DrawSliced(Sprite sprite, in Matrix3x2 local, Vector2 size, Vector2 pivot, Color color, float borderScale = 1)
    {
        var min = -size * pivot;
        DrawSlicedRect(sprite, local, min, min + size, color, borderScale);
    }

    public void DrawSlicedRect(Sprite sprite, in Matrix3x2 local, Vector2 min, Vector2 max, Color color, float borderScale = 1)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0) return;
        var b = sprite.Border * borderScale;
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        // Borders shrink evenly when the rectangle is smaller than both borders together.
        var sx = b.X + b.Z > w && b.X + b.Z > 0 ? w / (b.X + b.Z) : 1;
        var sy = b.Y + b.W > h && b.Y + b.W > 0 ? h / (b.Y + b.W) : 1;
        ReadOnlySpan<float> xs = [min.X, min.X + b.X * sx, max.X - b.Z * sx, max.X];
        ReadOnlySpan<float> ys = [min.Y, min.Y + b.Y * sy, max.Y - b.W * sy, max.Y];
        var size = sprite.Size;
        ReadOnlySpan<float> us = [0, sprite.Border.X / size.X, 1 - sprite.Border.Z / size.X, 1];
        ReadOnlySpan<float> vs = [1, 1 - sprite.Border.Y / size.Y, sprite.Border.W / size.Y, 0];
        var m = local * ToPixels;
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
                _nine[j * 4 + i] = new Vertex(Vector2.Transform(new Vector2(xs[i], ys[j]), m), new Vector2(us[i], vs[j]), c);
        Graphics.DrawTriangles(sprite, _nine, s_nineIndices);
    }

    /// <summary>Arbitrary triangles in local units; positions are transformed here.</summary>
    public void DrawMesh(Sprite sprite, in Matrix3x2 local, Span<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        var m = local * ToPixels;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i].Position = Vector2.Transform(vertices[i].Position, m);
            vertices[i].Color = vertices[i].Color with { A = vertices[i].Color.A * Alpha };
        }
        Graphics.DrawTriangles(sprite, vertices, indices);
    }

    public void DrawText(TextBlock text, in Matrix3x2 textToLocal, Color tint)
    {
        var c = tint with { A = tint.A * Alpha };
        if (c.A <= 0) return;
        Graphics.DrawText(text, textToLocal * ToPixels, c);
    }

    /// <summary>Clips to a local rectangle (axis-aligned after the matrix), within any clip already set.</summary>
    public void PushClip(in Matrix3x2 local, Vector2 min, Vector2 max)
    {
        var m = local * ToPixels;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var rect = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        _clips.Push(rect);
        Graphics.PushClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Graphics.PopClip();
    }

    private static int[] BuildNineIndices()
    {
        var list = new List<int>();
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var a = j * 4 + i;
                list.AddRange([a, a + 1, a + 5, a, a + 5, a + 4]);
            }
        return [.. list];
    }
}
