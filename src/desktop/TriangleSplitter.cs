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

    /// <summary>Appends the triangles of <paramref name="indices"/> to the output, each bisected along its longest edge
    /// until its area is at most <paramref name="maxArea"/>. Texture position and colour are interpolated linearly, so the
    /// picture is unchanged.</summary>
    public static void Split(ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices, float maxArea,
        List<SDL_Vertex> outVertices, List<int> outIndices)
    {
        for (var t = 0; t + 2 < indices.Length; t += 3)
            Add(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], maxArea, outVertices, outIndices, 0);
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

    private static float Length2(in SDL_Vertex p, in SDL_Vertex q)
    {
        var dx = p.position.x - q.position.x;
        var dy = p.position.y - q.position.y;
        return dx * dx + dy * dy;
    }

    private static SDL_Vertex Mid(in SDL_Vertex p, in SDL_Vertex q) => new()
    {
        position = new SDL_FPoint { x = (p.position.x + q.position.x) / 2, y = (p.position.y + q.position.y) / 2 },
        tex_coord = new SDL_FPoint { x = (p.tex_coord.x + q.tex_coord.x) / 2, y = (p.tex_coord.y + q.tex_coord.y) / 2 },
        color = new SDL_FColor
        {
            r = (p.color.r + q.color.r) / 2,
            g = (p.color.g + q.color.g) / 2,
            b = (p.color.b + q.color.b) / 2,
            a = (p.color.a + q.color.a) / 2,
        },
    };
}
