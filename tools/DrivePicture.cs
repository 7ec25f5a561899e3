using SkiaSharp;

namespace Jellimo.Tools;

/// <summary>A pixel rectangle of a window, Y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Around(Vector2 centre, float width, float height) =>
        new((int)MathF.Round(centre.X - width / 2), (int)MathF.Round(centre.Y - height / 2), (int)width, (int)height);

    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);

    public PixelRect Shrunk(float share)
    {
        var (w, h) = ((int)(Width * share), (int)(Height * share));
        return new PixelRect(X + (Width - w) / 2, Y + (Height - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}

/// <summary>A decoded screenshot: RGB per pixel, compared by region.</summary>
public sealed class DrivePicture
{
    private readonly byte[] _rgb;

    private DrivePicture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Png { get; private init; } = [];

    public static DrivePicture? FromPng(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap == null) return null;
        var rgb = new byte[bitmap.Width * bitmap.Height * 3];
        var pixels = bitmap.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]) = (pixels[i].Red, pixels[i].Green, pixels[i].Blue);
        return new DrivePicture(bitmap.Width, bitmap.Height, rgb) { Png = png };
    }

    /// <summary>The mean colour of a region (clipped to the picture).</summary>
    public Vector3 Mean(PixelRect r)
    {
        var (sum, n) = (Vector3.Zero, 0);
        foreach (var i in Pixels(r))
        {
            sum += new Vector3(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
            n++;
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>How far a region of this picture is from the same region of another, as the mean difference of a
    /// channel (0 the same, 255 opposite), at the best of small shifts: two renderers may place a picture a pixel or
    /// two apart. Pictures of other sizes are as far apart as can be.</summary>
    public double Distance(DrivePicture other, PixelRect r, int shift = 3)
    {
        if (other.Width != Width || other.Height != Height) return 255;
        var best = 255.0;
        for (var dy = -shift; dy <= shift; dy++)
            for (var dx = -shift; dx <= shift; dx++)
                best = Math.Min(best, Distance(other, r, dx, dy));
        return best;
    }

    private double Distance(DrivePicture other, PixelRect r, int dx, int dy)
    {
        var (sum, n) = (0L, 0L);
        // This picture's region against the other's, moved by (dx, dy); both kept inside their pictures.
        var (x0, y0) = (Math.Max(Math.Max(0, dx), r.X), Math.Max(Math.Max(0, dy), r.Y));
        var (x1, y1) = (Math.Min(Math.Min(Width, Width + dx), r.X + r.Width),
            Math.Min(Math.Min(Height, Height + dy), r.Y + r.Height));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (i, j) = ((y * Width + x) * 3, ((y - dy) * Width + x - dx) * 3);
                sum += Math.Abs(_rgb[i] - other._rgb[j]) + Math.Abs(_rgb[i + 1] - other._rgb[j + 1]) +
                       Math.Abs(_rgb[i + 2] - other._rgb[j + 2]);
                n += 3;
            }
        return n == 0 ? 255 : sum / (double)n;
    }

    private IEnumerable<int> Pixels(PixelRect r)
    {
        var (x0, y0) = (Math.Max(0, r.X), Math.Max(0, r.Y));
        var (x1, y1) = (Math.Min(Width, r.X + r.Width), Math.Min(Height, r.Y + r.Height));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                yield return (y * Width + x) * 3;
    }
}
