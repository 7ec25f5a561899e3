using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>Where a sprite's pixels are: a page and the sprite's rectangle on it in texture coordinates.</summary>
internal sealed class AtlasEntry(int generation, AtlasPage? page, float u0, float v0, float u1, float v1)
{
    public int Generation { get; } = generation;

    /// <summary>Null for a sprite whose file could not be drawn.</summary>
    public AtlasPage? Page { get; } = page;

    public float U0 { get; } = u0;
    public float V0 { get; } = v0;
    public float U1 { get; } = u1;
    public float V1 { get; } = v1;
}

internal sealed unsafe class AtlasPage(SDL_Texture* texture, int width, int height)
{
    private int _shelfY;
    private int _shelfHeight;
    private int _x;

    public SDL_Texture* Texture { get; private set; } = texture;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Finds room for a rectangle by shelves: left to right, then a new shelf below the tallest of the row.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        if (_x + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _x = 0;
        }
        if (_shelfY + h > Height) return false;
        x = _x;
        y = _shelfY;
        _x += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    public void Destroy()
    {
        if (Texture != null) SDL_DestroyTexture(Texture);
        Texture = null;
    }
}

/// <summary>Sprites rasterised at the window's density onto shared texture pages. A change of density drops every page;
/// sprites are drawn again on their next use.</summary>
internal sealed unsafe class SpriteAtlas(TextureFactory textures, int maxTextureSize) : IDisposable
{
    private const int Padding = 2;
    private readonly List<AtlasPage> _pages = [];
    private readonly Dictionary<Sprite, RasterAhead> _ahead = new(ReferenceEqualityComparer.Instance);
    private uint[] _pixels = [];
    private readonly int _pageSize = Math.Min(2048, maxTextureSize);
    // One count for every atlas: sprites are shared objects, and an entry left by an earlier window must never match.
    private static int s_generations;
    private int _generation = Interlocked.Increment(ref s_generations);

    public float Scale { get; private set; } = 1;
    /// <summary>Sets the raster scale; returns true when it changed and the pages were dropped.</summary>
    public bool SetScale(float scale)
    {
        if (scale == Scale) return false;
        Scale = scale;
        Clear();
        return true;
    }

    /// <summary>Starts turning a sprite into pixels on a worker, ahead of its first draw.</summary>
    public void Prepare(Sprite sprite)
    {
        if (sprite.HostData is AtlasEntry e && e.Generation == _generation || _ahead.ContainsKey(sprite)) return;
        _ahead[sprite] = RasterAhead.Start(sprite, RasterScale(sprite));
    }

    private float RasterScale(Sprite sprite)
    {
        // A picture larger than the renderer's largest texture is drawn at the largest scale that fits.
        var fit = (maxTextureSize - 2 * Padding) / Math.Max(1, Math.Max(sprite.Size.X, sprite.Size.Y));
        return Math.Min(Scale, fit);
    }

    private SKBitmap? Rasterise(Sprite sprite)
    {
        var scale = RasterScale(sprite);
        if (!_ahead.Remove(sprite, out var ahead)) return SpriteRaster.Rasterise(sprite, scale);
        if (ahead.Scale == scale) return ahead.Take();
        ahead.Drop();
        return SpriteRaster.Rasterise(sprite, scale);
    }

    public void Clear()
    {
        foreach (var ahead in _ahead.Values) ahead.Drop();
        _ahead.Clear();
        foreach (var p in _pages) p.Destroy();
        _pages.Clear();
        _generation = Interlocked.Increment(ref s_generations);
    }

    public AtlasEntry Get(Sprite sprite)
    {
        if (sprite.HostData is AtlasEntry e && e.Generation == _generation) return e;
        var entry = Add(sprite);
        sprite.HostData = entry;
        return entry;
    }

    private AtlasEntry Add(Sprite sprite)
    {
        using var bitmap = Rasterise(sprite);
        if (bitmap == null) return new AtlasEntry(_generation, null, 0, 0, 0, 0);
        var pixels = SpriteRaster.Extrude(bitmap, Padding, ref _pixels, out var w, out var h);
        var (page, x, y) = Place(w, h);
        var rect = new SDL_Rect { x = x, y = y, w = w, h = h };
        fixed (uint* p = pixels) textures.Upload(page.Texture, &rect, (IntPtr)p, w * 4);
        float pw = page.Width, ph = page.Height;
        return new AtlasEntry(_generation, page, (x + Padding) / pw, (y + Padding) / ph,
            (x + Padding + bitmap.Width) / pw, (y + Padding + bitmap.Height) / ph);
    }

    private (AtlasPage Page, int X, int Y) Place(int w, int h)
    {
        foreach (var page in _pages)
            if (page.Width == _pageSize && page.TryPlace(w, h, out var x, out var y)) return (page, x, y);
        if (w > _pageSize || h > _pageSize)
        {
            // A picture larger than a page gets a page of its own, as large as the renderer allows.
            var own = NewPage(Math.Min(w, maxTextureSize), Math.Min(h, maxTextureSize));
            own.TryPlace(own.Width, own.Height, out _, out _);
            return (own, 0, 0);
        }
        var fresh = NewPage(_pageSize, _pageSize);
        fresh.TryPlace(w, h, out var fx, out var fy);
        return (fresh, fx, fy);
    }

    private AtlasPage NewPage(int w, int h)
    {
        var page = new AtlasPage(textures.Create(w, h), w, h);
        _pages.Add(page);
        return page;
    }

    public void Dispose() => Clear();
}
