/*
 * Finds a picture by its extensionless path under a root folder, preferring an .svg over a .png,
 * and builds a Sprite from the file's opening data alone. The SVG branch reads attributes of the
 * root element through two number parsers, which answer null for missing or malformed text so that
 * the caller falls back to a default. The PNG branch takes only the size. A null result means that
 * neither file exists or the chosen one gave no usable header.
 */
using System.Globalization;
using System.Xml;

namespace Jellimo.Platform;

/// <summary>Reads a picture's size, pivot and nine-slice border from its file without drawing it. An SVG gives its
/// size by width and height (or its view box), and may carry data-pivot="x y" and data-border="left bottom right top".</summary>
internal static class SpriteFiles
{
    public static Sprite? Read(string path, string root)
    {
        var svg = Path.Combine(root, path + ".svg");
        if (File.Exists(svg)) return ReadSvg(path, svg);
        var png = Path.Combine(root, path + ".png");
        if (File.Exists(png)) return ReadPng(path, png);
        return null;
    }

    private static Sprite? ReadSvg(string name, string file)
    {
        try
        {
            // The default settings throw on a DOCTYPE, which SVG files may carry; here it is
            // skipped, and without a resolver nothing external is fetched.
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            var size = Size(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"));
            var pivot = Numbers(reader.GetAttribute("data-pivot"), 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = Numbers(reader.GetAttribute("data-border"), 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            return new Sprite(name, file, size, pivot, border);
        }
        catch (Exception e) when (e is XmlException or IOException or FormatException)
        {
            Log.Error($"picture '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static Vector2 Size(string? width, string? height, string? viewBox)
    {
        // Both must parse, or the view box decides: width "100%" with view box "0 0 64 32" gives
        // 64 by 32.
        if (Number(width) is { } w && Number(height) is { } h) return new Vector2(w, h);
        if (Numbers(viewBox, 4) is { } v) return new Vector2(v[2], v[3]);
        return new Vector2(100, 100);
    }

    private static float? Number(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        // "48px" gives 48, while other units such as "10mm" fail the parse and give null.
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
    }

    private static float[]? Numbers(string? text, int count)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) return null;
        var values = new float[count];
        for (var i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }

    private static Sprite? ReadPng(string name, string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(header) < 24) return null;
        // A PNG stores its width and height as big-endian integers at bytes 16 and 20, so bytes 0,
        // 0, 1, 44 give 256 + 44 = 300.
        var w = header[16] << 24 | header[17] << 16 | header[18] << 8 | header[19];
        var h = header[20] << 24 | header[21] << 16 | header[22] << 8 | header[23];
        return new Sprite(name, file, new Vector2(w, h));
    }
}
