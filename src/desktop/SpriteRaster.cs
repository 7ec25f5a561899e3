using SkiaSharp;
using Svg.Skia;

namespace Jellimo.Desktop;

/// <summary>Turns a sprite's source file into premultiplied RGBA pixels at a scale of its reference size.</summary>
internal static class SpriteRaster
{
    /// <summary>Pixels for a sprite, or null when its file cannot be read (the sprite then draws nothing).</summary>
    public static SKBitmap? Rasterise(Sprite sprite, float scale)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(sprite.Size.X * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(sprite.Size.Y * scale));
        if (sprite.Source == null)
        {
            var white = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            white.Erase(SKColors.White);
            return white;
        }
        try
        {
            return Path.GetExtension(sprite.Source).Equals(".svg", StringComparison.OrdinalIgnoreCase)
                ? RasteriseSvg(sprite.Source, w, h)
                : RasteriseImage(sprite.Source, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException
                                       or ArgumentException or System.Xml.XmlException)
        {
            Log.Error($"picture '{sprite.Name}' cannot be drawn: {e.Message}");
            return null;
        }
    }

    private static SKBitmap? RasteriseSvg(string file, int w, int h)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(file);
        if (picture == null)
        {
            Log.Error($"picture '{file}' has no drawing");
            return null;
        }
        var cull = picture.CullRect;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        if (cull.Width > 0 && cull.Height > 0)
        {
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
        }
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    private static SKBitmap? RasteriseImage(string file, int w, int h)
    {
        using var decoded = SKBitmap.Decode(file);
        if (decoded == null)
        {
            Log.Error($"picture '{file}' cannot be decoded");
            return null;
        }
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var image = SKImage.FromBitmap(decoded);
        canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Copies pixels into a larger buffer with a border of <paramref name="pad"/> pixels that repeats the edge,
    /// so that filtering at the edge of a picture never reads its neighbour on the page. The buffer is reused and
    /// grown when too small: pictures of this size would otherwise each be a large object for the collector.</summary>
    public static Span<uint> Extrude(SKBitmap bitmap, int pad, ref uint[] buffer, out int width, out int height)
    {
        var w = bitmap.Width;
        var h = bitmap.Height;
        width = w + 2 * pad;
        height = h + 2 * pad;
        var src = bitmap.GetPixelSpan();
        if (buffer.Length < width * height) buffer = new uint[width * height];
        var dst = buffer.AsSpan(0, width * height);
        var srcPixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src);
        var stride = bitmap.RowBytes / 4;
        for (var y = 0; y < height; y++)
        {
            var sy = Math.Clamp(y - pad, 0, h - 1);
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Clamp(x - pad, 0, w - 1);
                dst[y * width + x] = srcPixels[sy * stride + sx];
            }
        }
        return dst;
    }
}
