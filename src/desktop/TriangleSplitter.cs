using SDL;

namespace Jellimo.Desktop;

/// <summary>Cuts large triangles into smaller ones with the same picture. SDL's software renderer interpolates texture
/// positions in 32-bit fixed point scaled by the triangle's area, so a triangle that covers much of the window and reads
/// far into a texture page overflows and is dropped whole (a big panel's centre, a full-window dim).</summary>
internal static class TriangleSplitter
{
    /// <summary>The largest product of a triangle's area in pixels and the texture's larger side in texels that the
    /// software renderer still draws, with a wide margin.</summary>
    public const float AreaTexelBudget = 6e7f;

    /// <summary>The largest area in pixels a triangle may keep on a texture of the given size.</summary>
    public static float MaxArea(int textureWidth, int textureHeight) =>
        AreaTexelBudget / Math.Max(1, Math.Max(textureWidth, textureHeight));

    /// <summary>Appends the triangles of <paramref name="indices"/> to the output, cut until none is larger than
    /// <paramref name="maxArea"/>. A quad (two triangles a b c, a c d) becomes a grid of smaller quads whose corners are
    /// shared, so no seam opens between the pieces; a lone triangle is bisected along its longest edge. Texture position
    /// and colour are interpolated linearly, so the picture is unchanged.</summary>
    public static void Split(ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices, float maxArea,
        List<SDL_Vertex> outVertices, List<int> outIndices)
    {
        var t = 0;
        while (t + 2 < indices.Length)
        {
            if (t + 5 < indices.Length && indices[t + 3] == indices[t] && indices[t + 4] == indices[t + 2])
            {
                AddQuad(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], vertices[indices[t + 5]],
                    maxArea, outVertices, outIndices);
                t += 6;
                continue;
            }
            Add(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], maxArea, outVertices, outIndices, 0);
            t += 3;
        }
    }

    private static void AddQuad(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, in SDL_Vertex d, float maxArea,
        List<SDL_Vertex> outVertices, List<int> outIndices)
    {
        var side = MathF.Sqrt(2 * maxArea);
        var width = MathF.Max(Length(a, b), Length(d, c));
        var height = MathF.Max(Length(a, d), Length(b, c));
        var n = float.IsFinite(width) ? Math.Clamp((int)MathF.Ceiling(width / side), 1, 256) : 1;
        var m = float.IsFinite(height) ? Math.Clamp((int)MathF.Ceiling(height / side), 1, 256) : 1;
        // The renderer draws an upright quad as a copy of whole pixels, so upright pieces meet on whole pixels or a
        // seam a pixel wide would open between them.
        var upright = Near(a.position.y, b.position.y) && Near(d.position.y, c.position.y)
                      && Near(a.position.x, d.position.x) && Near(b.position.x, c.position.x);
        var across = Steps(n, a.position.x, b.position.x, upright);
        var down = Steps(m, a.position.y, d.position.y, upright);
        // Each piece reaches a quarter pixel into the next, less than any pixel centre, so that rounding a piece's edge
        // down cannot leave a row of pixels between two pieces undrawn.
        var overlapAcross = upright ? 0.25f / MathF.Max(1, MathF.Abs(b.position.x - a.position.x)) : 0;
        var overlapDown = upright ? 0.25f / MathF.Max(1, MathF.Abs(d.position.y - a.position.y)) : 0;
        for (var j = 0; j < m; j++)
        {
            var top = down[j];
            var bottom = j + 1 < m ? down[j + 1] + overlapDown : 1;
            for (var i = 0; i < n; i++)
            {
                var near = across[i];
                var far = i + 1 < n ? across[i + 1] + overlapAcross : 1;
                var first = outVertices.Count;
                outVertices.Add(At(a, b, c, d, near, top));
                outVertices.Add(At(a, b, c, d, far, top));
                outVertices.Add(At(a, b, c, d, far, bottom));
                outVertices.Add(At(a, b, c, d, near, bottom));
                outIndices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }
    }

    /// <summary>Moves the corners of each upright quad (two triangles a b c, a c d with level and plumb edges) to whole
    /// pixels. The software renderer draws such a quad as a copy whose place and size it cuts to whole pixels apart, so
    /// two quads that meet at a fraction of a pixel would leave a column of pixels between them undrawn.</summary>
    public static void SnapUprightQuads(Span<SDL_Vertex> vertices, ReadOnlySpan<int> indices)
    {
        for (var t = 0; t + 5 < indices.Length; t += 3)
        {
            if (indices[t + 3] != indices[t] || indices[t + 4] != indices[t + 2]) continue;
            ref var a = ref vertices[indices[t]];
            ref var b = ref vertices[indices[t + 1]];
            ref var c = ref vertices[indices[t + 2]];
            ref var d = ref vertices[indices[t + 5]];
            if (!Level(a, b, c, d) && !Level(b, c, d, a)) continue;
            Round(ref a);
            Round(ref b);
            Round(ref c);
            Round(ref d);
            t += 3;
        }
    }

    /// <summary>True when a b and d c are level and a d and b c plumb.</summary>
    private static bool Level(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, in SDL_Vertex d) =>
        Near(a.position.y, b.position.y) && Near(d.position.y, c.position.y)
        && Near(a.position.x, d.position.x) && Near(b.position.x, c.position.x);

    private static void Round(ref SDL_Vertex v)
    {
        if (!float.IsFinite(v.position.x) || !float.IsFinite(v.position.y)) return;
        v.position = new SDL_FPoint { x = MathF.Round(v.position.x), y = MathF.Round(v.position.y) };
    }

    private static SDL_Vertex At(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, in SDL_Vertex d, float u, float v) =>
        Lerp(Lerp(a, d, v), Lerp(b, c, v), u);

    /// <summary>Fractions 0..1 of <paramref name="count"/> equal steps from one coordinate to another; inner steps
    /// land on whole pixels when <paramref name="snap"/> is set.</summary>
    private static float[] Steps(int count, float from, float to, bool snap)
    {
        var steps = new float[count + 1];
        for (var i = 1; i < count; i++)
        {
            var k = (float)i / count;
            steps[i] = snap && to != from ? (MathF.Round(from + (to - from) * k) - from) / (to - from) : k;
        }
        steps[count] = 1;
        return steps;
    }

    private static bool Near(float p, float q) => MathF.Abs(p - q) < 0.01f;

    public static float Area(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c) =>
        MathF.Abs((b.position.x - a.position.x) * (c.position.y - a.position.y)
                  - (c.position.x - a.position.x) * (b.position.y - a.position.y)) / 2;

    private static void Add(SDL_Vertex a, SDL_Vertex b, SDL_Vertex c, float maxArea, List<SDL_Vertex> outVertices,
        List<int> outIndices, int depth)
    {
        // Depth stops runaway splitting of a triangle with non-finite corners.
        if (depth >= 24 || Area(a, b, c) <= maxArea)
        {
            var first = outVertices.Count;
            outVertices.Add(a);
            outVertices.Add(b);
            outVertices.Add(c);
            outIndices.Add(first);
            outIndices.Add(first + 1);
            outIndices.Add(first + 2);
            return;
        }
        var ab = Length2(a, b);
        var bc = Length2(b, c);
        var ca = Length2(c, a);
        // The longest edge is cut, so that neighbours sharing it (a quad's diagonal) are cut at the same point.
        if (ab >= bc && ab >= ca)
        {
            var m = Mid(a, b);
            Add(a, m, c, maxArea, outVertices, outIndices, depth + 1);
            Add(m, b, c, maxArea, outVertices, outIndices, depth + 1);
        }
        else if (bc >= ca)
        {
            var m = Mid(b, c);
            Add(a, b, m, maxArea, outVertices, outIndices, depth + 1);
            Add(a, m, c, maxArea, outVertices, outIndices, depth + 1);
        }
        else
        {
            var m = Mid(c, a);
            Add(a, b, m, maxArea, outVertices, outIndices, depth + 1);
            Add(m, b, c, maxArea, outVertices, outIndices, depth + 1);
        }
    }

    private static float Length(in SDL_Vertex p, in SDL_Vertex q) => MathF.Sqrt(Length2(p, q));

    private static float Length2(in SDL_Vertex p, in SDL_Vertex q)
    {
        var dx = p.position.x - q.position.x;
        var dy = p.position.y - q.position.y;
        return dx * dx + dy * dy;
    }

    private static SDL_Vertex Mid(in SDL_Vertex p, in SDL_Vertex q) => Lerp(p, q, 0.5f);

    private static SDL_Vertex Lerp(in SDL_Vertex p, in SDL_Vertex q, float k) => new()
    {
        position = new SDL_FPoint { x = p.position.x + (q.position.x - p.position.x) * k, y = p.position.y + (q.position.y - p.position.y) * k },
        tex_coord = new SDL_FPoint
        {
            x = p.tex_coord.x + (q.tex_coord.x - p.tex_coord.x) * k,
            y = p.tex_coord.y + (q.tex_coord.y - p.tex_coord.y) * k,
        },
        color = new SDL_FColor
        {
            r = p.color.r + (q.color.r - p.color.r) * k,
            g = p.color.g + (q.color.g - p.color.g) * k,
            b = p.color.b + (q.color.b - p.color.b) * k,
            a = p.color.a + (q.color.a - p.color.a) * k,
        },
    };
}
