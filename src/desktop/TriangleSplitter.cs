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
        var across = MathF.Max(Length(a, b), Length(d, c));
        var down = MathF.Max(Length(a, d), Length(b, c));
        var n = float.IsFinite(across) ? Math.Clamp((int)MathF.Ceiling(across / side), 1, 256) : 1;
        var m = float.IsFinite(down) ? Math.Clamp((int)MathF.Ceiling(down / side), 1, 256) : 1;
        var first = outVertices.Count;
        for (var j = 0; j <= m; j++)
        {
            var left = Lerp(a, d, (float)j / m);
            var right = Lerp(b, c, (float)j / m);
            for (var i = 0; i <= n; i++) outVertices.Add(Lerp(left, right, (float)i / n));
        }
        for (var j = 0; j < m; j++)
            for (var i = 0; i < n; i++)
            {
                var p = first + j * (n + 1) + i;
                var q = p + n + 1;
                outIndices.AddRange([p, p + 1, q + 1, p, q + 1, q]);
            }
    }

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
