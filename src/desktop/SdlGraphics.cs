/*
 * Batches the engine's sprites and text into textured triangles for the SDL renderer.
 * DrawTriangles and DrawText find their texture, reserve room with Begin and append vertices;
 * Flush sends the batch when the texture or clip changes, the arrays are full, a text texture is
 * dropped, or the frame ends or is captured. Sprites come from the atlas, while a text block has a
 * texture of its own, kept in a least-recently-used list under a pixel budget. TextureFactory
 * settles how colour is stored, and the vertex colours must follow that choice.
 */
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>Makes the renderer's textures. Pixels are premultiplied RGBA; where the renderer cannot blend premultiplied
/// colour, they are stored straight and blended as such.</summary>
internal sealed unsafe class TextureFactory(SDL_Renderer* renderer)
{
    // SDL's software renderer accepts the premultiplied blend but draws transformed triangles with it wrongly.
    private bool? _premultiplied = SDL_GetRendererName(renderer) == "software" ? false : null;

    /// <summary>
    /// Reads true until the first texture has settled the question, so vertex colours are worked
    /// out only after a texture has been fetched.
    /// </summary>
    public bool Premultiplied => _premultiplied ?? true;

    /// <summary>True on SDL's software renderer, whose triangles have a size limit (see <see cref="TriangleSplitter"/>).</summary>
    public bool Software { get; } = SDL_GetRendererName(renderer) == "software";

    public SDL_Texture* Create(int w, int h)
    {
        // The software renderer run-length packs a static texture on its first plain copy and frees its pixels; a
        // later clipped, scaled copy drops the packing without restoring them, and the next textured triangle then
        // reads from a null page. It never packs a streaming texture.
        var access = Software ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, access, w, h);
        if (texture == null) throw new InvalidOperationException($"texture of {w}x{h} cannot be made: {SDL_GetError()}");
        // The first texture serves as the probe: SDL returns false for a blend mode that the
        // renderer lacks. The answer then holds for later textures, as uploads and vertex colours
        // have to agree with it.
        if (_premultiplied == null)
            _premultiplied = SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureBlendMode(texture, _premultiplied.Value ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED
            : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return texture;
    }

    /// <summary>Uploads premultiplied RGBA pixels.</summary>
    public void Upload(SDL_Texture* texture, SDL_Rect* rect, IntPtr pixels, int pitch)
    {
        if (Premultiplied)
        {
            SDL_UpdateTexture(texture, rect, pixels, pitch);
            return;
        }
        // Counts pixels, not bytes: pitch is the row length in bytes at 4 per pixel, padding
        // included. The straight copy keeps that same layout, so the same pitch serves its upload.
        var n = rect->h * pitch / 4;
        var straight = new uint[n];
        var src = new ReadOnlySpan<uint>((void*)pixels, n);
        for (var i = 0; i < n; i++) straight[i] = Unpremultiply(src[i]);
        BleedIntoClear(straight, pitch / 4, rect->h);
        fixed (uint* p = straight) SDL_UpdateTexture(texture, rect, (IntPtr)p, pitch);
    }

    /// <summary>Gives clear pixels the colour of a visible neighbour, so that filtering at the edge of a shape does not
    /// darken it towards black.</summary>
    private static void BleedIntoClear(uint[] pixels, int width, int height)
    {
        // Neighbours are read from an untouched copy, so colour spreads by one pixel only; read in
        // place, a filled pixel's colour could run on across the whole clear area.
        var source = (uint[])pixels.Clone();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                if (source[i] >> 24 != 0) continue;
                uint? near = x > 0 && source[i - 1] >> 24 != 0 ? source[i - 1]
                    : x < width - 1 && source[i + 1] >> 24 != 0 ? source[i + 1]
                    : y > 0 && source[i - width] >> 24 != 0 ? source[i - width]
                    : y < height - 1 && source[i + width] >> 24 != 0 ? source[i + width] : null;
                // Takes the neighbour's colour but keeps alpha at 0, so the pixel itself stays
                // invisible.
                if (near is { } n) pixels[i] = n & 0x00FFFFFF;
            }
    }

    private static uint Unpremultiply(uint rgba)
    {
        var a = rgba >> 24;
        // Clear pixels would divide by zero, and opaque ones are the same in both forms.
        if (a is 0 or 255) return rgba;
        // A channel of 64 under alpha 128 becomes 64 * 255 / 128 = 127. The cap keeps a channel
        // larger than its alpha from spilling into the next one.
        uint Channel(int shift) => Math.Min(255u, ((rgba >> shift) & 255) * 255 / a) << shift;
        return Channel(0) | Channel(8) | Channel(16) | (a << 24);
    }
}

/// <summary>Draws the engine's triangles with the SDL renderer: consecutive triangles on one texture go out in one
/// call.</summary>
internal sealed unsafe class SdlGraphics : IGraphics, IDisposable
{
    /// <summary>
    /// Counted in pixels: about 25 million, or 96 MiB at four bytes each.
    /// </summary>
    private const long TextPixelBudget = 24L * 1024 * 1024;

    private readonly SDL_Renderer* _renderer;
    private readonly TextureFactory _textures;
    private readonly Stack<SDL_Rect> _clips = new();
    /// <summary>
    /// The most recently drawn block comes first; textures are dropped from the end.
    /// </summary>
    private readonly LinkedList<SkiaTextBlock> _textLru = new();
    private readonly List<SDL_Vertex> _splitVertices = [];
    private readonly List<int> _splitIndices = [];
    private SDL_Vertex[] _vertices = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    /// <summary>
    /// Only the first _vertexCount vertices and _indexCount indices belong to the pending batch;
    /// the rest of the arrays is left over from earlier ones.
    /// </summary>
    private int _vertexCount;
    private int _indexCount;
    private SDL_Texture* _batchTexture;
    private long _textPixels;

    public SdlGraphics(SDL_Renderer* renderer)
    {
        _renderer = renderer;
        _textures = new TextureFactory(renderer);
        var props = SDL_GetRendererProperties(renderer);
        var max = (int)SDL_GetNumberProperty(props, SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 4096);
        // A missing, zero or negative limit falls back to 4096.
        MaxTextureSize = max > 0 ? max : 4096;
        Atlas = new SpriteAtlas(_textures, MaxTextureSize);
    }

    public SpriteAtlas Atlas { get; }
    public int MaxTextureSize { get; }

    /// <summary>Draw calls sent in the current frame, for measurements.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The raster scale for a window height: the reference height is 1136 pixels, in steps of a quarter.</summary>
    public static float RasterScaleFor(int pixelHeight) =>
        MathF.Max(0.5f, MathF.Ceiling(pixelHeight / 1136f * 4 - 1e-4f) / 4);

    public void BeginFrame(Color background, int pixelHeight)
    {
        // A height of 1136 gives scale 1, and 1280 gives 1.25, since 4.51 quarters round up to 5.
        // Small changes of window height thus mostly keep the scale.
        if (Atlas.SetScale(RasterScaleFor(pixelHeight))) Log.Debug($"pictures are drawn at {Atlas.Scale}x");
        DrawCalls = 0;
        _batchTexture = null;
        // Clips that were pushed and not popped do not carry over into the new frame.
        _clips.Clear();
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetRenderDrawColor(_renderer, ToByte(background.R), ToByte(background.G), ToByte(background.B), 255);
        SDL_RenderClear(_renderer);
    }

    /// <summary>
    /// Sends the last batch, which nothing else would push out; presenting the frame is left to the
    /// caller.
    /// </summary>
    public void EndFrame() => Flush();

    public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        var entry = Atlas.Get(sprite);
        if (entry.Page == null || vertices.Length == 0) return;
        // The sprite's own 0 to 1 coordinates are mapped into its rectangle on the atlas page:
        // with U0 = 0.25 and U1 = 0.5, a Uv.X of 0.5 lands at 0.375.
        var du = entry.U1 - entry.U0;
        var dv = entry.V1 - entry.V0;
        var first = Begin(entry.Page.Texture, vertices.Length, indices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            _vertices[first + i] = new SDL_Vertex
            {
                position = new SDL_FPoint { x = v.Position.X, y = v.Position.Y },
                tex_coord = new SDL_FPoint { x = entry.U0 + v.Uv.X * du, y = entry.V0 + v.Uv.Y * dv },
                color = ToVertexColor(v.Color),
            };
        }
        // Indices count from the sprite's own first vertex, so they are shifted to its place in
        // the batch: with first = 100, index 2 becomes 102.
        for (var i = 0; i < indices.Length; i++) _indices[_indexCount + i] = first + indices[i];
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint)
    {
        if (text is not SkiaTextBlock block || block.IsEmpty || tint.A <= 0) return;
        // The lengths of the transformed x and y axes, so rotation does not matter. The longer one
        // is used, which keeps text stretched only one way sharp.
        var scale = MathF.Max(new Vector2(toPixels.M11, toPixels.M12).Length(),
            new Vector2(toPixels.M21, toPixels.M22).Length());
        if (scale <= 0) return;
        // Has to come before Begin and ToVertexColor: it may flush the batch while replacing a
        // texture, and it may create the texture that settles the colour form.
        var texture = TextTexture(block, scale);
        if (texture == null) return;
        // The texture holds a margin around the text, so the quad grows by the same margin;
        // otherwise the text would be squeezed.
        var pad = block.Padding;
        var min = new Vector2(-pad, -pad);
        var max = block.Size + new Vector2(pad, pad);
        var c = ToVertexColor(tint);
        var first = Begin(texture, 4, 6);
        _vertices[first] = TextVertex(new Vector2(min.X, min.Y), toPixels, 0, 0, c);
        _vertices[first + 1] = TextVertex(new Vector2(max.X, min.Y), toPixels, 1, 0, c);
        _vertices[first + 2] = TextVertex(new Vector2(max.X, max.Y), toPixels, 1, 1, c);
        _vertices[first + 3] = TextVertex(new Vector2(min.X, max.Y), toPixels, 0, 1, c);
        ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
        for (var i = 0; i < 6; i++) _indices[_indexCount + i] = first + quad[i];
        _vertexCount += 4;
        _indexCount += 6;
    }

    public void PushClip(RectF pixels)
    {
        // A clip acts on what is sent while it is set, so triangles batched earlier must go out
        // under the old one.
        Flush();
        var x0 = (int)MathF.Floor(pixels.X);
        var y0 = (int)MathF.Floor(pixels.Y);
        // Rounds outwards so that no partly covered pixel is lost: 10.4 to 20.2 becomes x = 10, w
        // = 11. The rectangle replaces the outer clip and is not intersected with it.
        var rect = new SDL_Rect
        {
            x = x0,
            y = y0,
            w = Math.Max(0, (int)MathF.Ceiling(pixels.XMax) - x0),
            h = Math.Max(0, (int)MathF.Ceiling(pixels.YMax) - y0),
        };
        _clips.Push(rect);
        SetClip(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        Flush();
        _clips.Pop();
        if (_clips.TryPeek(out var previous)) SetClip(previous);
        else SDL_SetRenderClipRect(_renderer, null);
    }

    private void SetClip(SDL_Rect rect)
    {
        // An empty clip would switch clipping off in SDL; a rectangle off the window hides everything instead.
        if (rect.w <= 0 || rect.h <= 0) rect = new SDL_Rect { x = -2, y = -2, w = 1, h = 1 };
        SDL_SetRenderClipRect(_renderer, &rect);
    }

    public void Prepare(Sprite sprite) => Atlas.Prepare(sprite);

    public byte[]? CapturePng()
    {
        // Brings the pending batch into the picture before the pixels are read.
        Flush();
        var surface = SDL_RenderReadPixels(_renderer, null);
        if (surface == null)
        {
            Log.Warn($"the frame cannot be read back: {SDL_GetError()}");
            return null;
        }
        // Converted to the RGBA byte order that the Skia pixmap below is told to expect, whatever
        // format the renderer returned.
        var rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(surface);
        if (rgba == null) return null;
        try
        {
            var info = new SKImageInfo(rgba->w, rgba->h, SKColorType.Rgba8888, SKAlphaType.Opaque);
            using var pixmap = new SKPixmap(info, rgba->pixels, rgba->pitch);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100);
            return data?.ToArray();
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    /// <summary>
    /// Makes room for a shape and returns the index of its first vertex. The caller writes from
    /// there and raises both counts itself; until it does, nothing may flush.
    /// </summary>
    private int Begin(SDL_Texture* texture, int vertexCount, int indexCount)
    {
        if (texture != _batchTexture)
        {
            // Flushed before the texture changes, because Flush draws with _batchTexture.
            Flush();
            _batchTexture = texture;
        }
        // With 4000 vertices pending and room for 4096, 200 more force a flush but no growth. A
        // shape of 5000 also enlarges the array, to 10000.
        if (_vertexCount + vertexCount > _vertices.Length || _indexCount + indexCount > _indices.Length)
        {
            Flush();
            _batchTexture = texture;
            if (vertexCount > _vertices.Length) Array.Resize(ref _vertices, vertexCount * 2);
            if (indexCount > _indices.Length) Array.Resize(ref _indices, indexCount * 2);
        }
        return _vertexCount;
    }

    private void Flush()
    {
        if (_indexCount > 0)
        {
            // The software renderer gets its large triangles cut and its upright quads snapped
            // first; other renderers take the batch as it is.
            if (_textures.Software && SplitBatch()) RenderSplit();
            else if (_textures.Software)
            {
                TriangleSplitter.SnapUprightQuads(_vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
                fixed (SDL_Vertex* v = _vertices)
                fixed (int* i = _indices)
                    SDL_RenderGeometry(_renderer, _batchTexture, v, _vertexCount, i, _indexCount);
            }
            else
                fixed (SDL_Vertex* v = _vertices)
                fixed (int* i = _indices)
                    SDL_RenderGeometry(_renderer, _batchTexture, v, _vertexCount, i, _indexCount);
            DrawCalls++;
        }
        // The counts are cleared but the texture stays, so more shapes on it can start the next
        // batch.
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Cuts the batch's large triangles for the software renderer; false when none is too large.</summary>
    private bool SplitBatch()
    {
        // A batch without a texture is measured as if its texture were 1x1.
        float tw = 1, th = 1;
        if (_batchTexture != null) SDL_GetTextureSize(_batchTexture, &tw, &th);
        var maxArea = TriangleSplitter.MaxArea((int)tw, (int)th);
        var vertices = new ReadOnlySpan<SDL_Vertex>(_vertices, 0, _vertexCount);
        var indices = new ReadOnlySpan<int>(_indices, 0, _indexCount);
        var large = false;
        // Stops at the first triangle that is too large, as one is enough to need the split.
        for (var t = 0; t + 2 < indices.Length && !large; t += 3)
            large = TriangleSplitter.Area(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]) > maxArea;
        if (!large) return false;
        _splitVertices.Clear();
        _splitIndices.Clear();
        TriangleSplitter.Split(vertices, indices, maxArea, _splitVertices, _splitIndices);
        return true;
    }

    private void RenderSplit()
    {
        // These spans look straight into the lists' storage, so nothing may be added to the lists
        // until the call below is done.
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_splitVertices);
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_splitIndices);
        TriangleSplitter.SnapUprightQuads(vertices, indices);
        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = indices)
            SDL_RenderGeometry(_renderer, _batchTexture, v, vertices.Length, i, indices.Length);
    }

    private SDL_FColor ToVertexColor(Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        // Premultiplied textures want premultiplied colour; the renderer's straight blend wants it as it is.
        var k = _textures.Premultiplied ? a : 1;
        return new SDL_FColor
        {
            r = Math.Clamp(c.R, 0, 1) * k,
            g = Math.Clamp(c.G, 0, 1) * k,
            b = Math.Clamp(c.B, 0, 1) * k,
            a = a,
        };
    }

    private static SDL_Vertex TextVertex(Vector2 p, in Matrix3x2 m, float u, float v, SDL_FColor c)
    {
        var q = Vector2.Transform(p, m);
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = q.X, y = q.Y },
            tex_coord = new SDL_FPoint { x = u, y = v },
            color = c,
        };
    }

    private SDL_Texture* TextTexture(SkiaTextBlock block, float scale)
    {
        // Quarter steps, and only a clear change draws again, so that a label that pulses is not drawn every frame.
        var wanted = MathF.Max(0.25f, MathF.Ceiling(scale * 4 - 1e-3f) / 4);
        // A texture is kept while it is at least as fine as wanted and at most twice as fine: one
        // made at 1.5 serves 0.75 to 1.5, while 0.5 or 1.75 draws it again.
        if (block.Texture != IntPtr.Zero && wanted <= block.TextureScale && wanted >= block.TextureScale / 2)
        {
            Touch(block);
            return (SDL_Texture*)block.Texture;
        }
        DropTexture(block);
        // Keeps the padded text within the largest texture: with a limit of 4096 and a longest
        // side of 500, the scale stops at 4094 / 500, about 8.19.
        var limit = (MaxTextureSize - 2) / MathF.Max(1, MathF.Max(block.Size.X, block.Size.Y) + 2 * block.Padding);
        var rasterScale = MathF.Min(wanted, limit);
        using var bitmap = block.Rasterise(rasterScale);
        if (bitmap == null) return null;
        var texture = _textures.Create(bitmap.Width, bitmap.Height);
        var rect = new SDL_Rect { x = 0, y = 0, w = bitmap.Width, h = bitmap.Height };
        _textures.Upload(texture, &rect, bitmap.GetPixels(), bitmap.RowBytes);
        block.Texture = (IntPtr)texture;
        // Stores the wanted scale, not the limited one; otherwise text held back by the limit
        // would look too coarse and be drawn again every time.
        block.TextureScale = wanted;
        block.TexturePixels = (long)bitmap.Width * bitmap.Height;
        _textPixels += block.TexturePixels;
        // The new block goes to the front, then the oldest ones are dropped until the budget
        // holds. The block itself is spared even when it alone exceeds the budget, since its
        // texture is about to be drawn.
        block.LruNode = _textLru.AddFirst(block);
        while (_textPixels > TextPixelBudget && _textLru.Last is { } last && last.Value != block) DropTexture(last.Value);
        return texture;
    }

    private void Touch(SkiaTextBlock block)
    {
        if (block.LruNode is not { } node || node == _textLru.First) return;
        _textLru.Remove(node);
        _textLru.AddFirst(node);
    }

    private void DropTexture(SkiaTextBlock block)
    {
        if (block.Texture == IntPtr.Zero) return;
        // The pending batch may still use this texture, so it is drawn before the texture is
        // destroyed.
        Flush();
        // Forgets the freed pointer, so that a new texture at the same address is not taken for
        // the current batch.
        if (_batchTexture == (SDL_Texture*)block.Texture) _batchTexture = null;
        SDL_DestroyTexture((SDL_Texture*)block.Texture);
        block.Texture = IntPtr.Zero;
        _textPixels -= block.TexturePixels;
        if (block.LruNode != null) _textLru.Remove(block.LruNode);
        block.LruNode = null;
    }

    /// <summary>
    /// Rounds and then clamps: 0.5 gives 128, and 1.2 gives 306, cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public void Dispose()
    {
        // Works on a copy, because DropTexture removes blocks from the list. It may also flush, so
        // the renderer must still exist here.
        foreach (var block in _textLru.ToArray()) DropTexture(block);
        Atlas.Dispose();
    }
}
