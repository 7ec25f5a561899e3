/*
 * Layout returns a cached block or makes a new one: Shape cuts the text into segments of one font
 * and one run, and ShapeSegment lets HarfBuzz place the glyphs and records the advances.
 * SkiaTextBlock turns the advances into running sums, from which it breaks, measures and aligns
 * the lines and finds carets. Rasterise later collects each line's glyphs from the segments and
 * draws them at the wanted scale. The engine's caches are plain collections without locks, so
 * calls into it must not overlap.
 */
using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Jellimo.Desktop;

/// <summary>Text shaped with HarfBuzz and drawn with Skia, in rounded families with the system's fallback per character.
/// Layouts are cached by request, the least recently used dropped first.</summary>
public sealed class SkiaTextEngine : ITextEngine, IDisposable
{
    /// <summary>The families tried in order before the system is asked for a font that has the character.</summary>
    public static readonly string[] Families = ["Quicksand", "Noto Sans"];

    private const int CacheSize = 512;
    private readonly Dictionary<TextRequest, LinkedListNode<SkiaTextBlock>> _cache = [];
    /// <summary>
    /// Most recently used first. It holds the same blocks as _cache, so the two must be changed
    /// together.
    /// </summary>
    private readonly LinkedList<SkiaTextBlock> _order = new();
    private readonly Dictionary<(string?, FontWeight), SKTypeface[]> _chains = [];
    /// <summary>
    /// A null is kept as well, so a character that no font has is searched for only once per
    /// weight.
    /// </summary>
    private readonly Dictionary<(int, FontWeight), SKTypeface?> _fallbacks = [];
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = [];
    private readonly Dictionary<SKTypeface, SKFont> _coverage = [];
    private readonly SKFontManager _fonts = SKFontManager.Default;

    public TextBlock Layout(TextRequest request)
    {
        if (_cache.TryGetValue(request, out var node))
        {
            // The same node goes back in at the front, so the entry in _cache stays valid.
            _order.Remove(node);
            _order.AddFirst(node);
            return node.Value;
        }
        var block = new SkiaTextBlock(request, Shape(request));
        _cache[request] = _order.AddFirst(block);
        // The new block is already at the front, so the 513th pushes out the oldest and not
        // itself. A dropped block is not disposed, and whoever holds it can go on using it.
        while (_cache.Count > CacheSize && _order.Last is { } last)
        {
            _order.RemoveLast();
            _cache.Remove(last.Value.Request);
        }
        return block;
    }

    /// <summary>The typeface used for a character (for checks of the fallback).</summary>
    public SKTypeface TypefaceFor(int codepoint, FontWeight weight = FontWeight.Regular, string? family = null) =>
        Pick(codepoint, Chain(family, weight), weight);

    private ShapedText Shape(TextRequest request)
    {
        var text = request.PlainText;
        var chain = Chain(request.FontFamily, request.Weight);
        var primary = chain[0];
        // One advance per UTF-16 unit. Units that do not begin a cluster stay 0: a ligature over
        // two letters puts its whole width on the first.
        var advances = new float[text.Length];
        var segments = new List<ShapedSegment>();
        var runEnds = new List<int>();
        var end = 0;
        // Running ends: runs of 5 and 3 characters give 5 and 8.
        foreach (var run in request.Runs) runEnds.Add(end += run.Text.Length);

        var runIndex = 0;
        var segmentStart = 0;
        SKTypeface? segmentFace = null;
        var i = 0;
        while (i < text.Length)
        {
            // Steps by whole text elements, so that a letter and its combining marks are not split
            // between fonts; the element's first code point chooses the font. At least 1 keeps the
            // loop moving.
            var length = Math.Max(1, StringInfo.GetNextTextElementLength(text, i));
            while (runIndex < runEnds.Count - 1 && i >= runEnds[runIndex]) runIndex++;
            var runStart = runIndex == 0 ? 0 : runEnds[runIndex - 1];
            var rune = Rune.GetRuneAt(text, i).Value;
            // Spaces and controls stay in the font around them, so that a run is not cut at every space.
            var face = rune <= 0x20 || char.IsWhiteSpace(text[i]) ? segmentFace ?? primary : Pick(rune, chain, request.Weight);
            // A new run cuts the segment even when the font stays the same, because Pieces takes
            // one colour for a whole segment from its start.
            if (segmentFace != null && (face != segmentFace || i == runStart))
            {
                segments.Add(ShapeSegment(text, segmentStart, i - segmentStart, segmentFace, request, advances));
                segmentStart = i;
            }
            segmentFace = face;
            i += length;
            if (i > text.Length) i = text.Length;
        }
        if (segmentFace != null)
            segments.Add(ShapeSegment(text, segmentStart, text.Length - segmentStart, segmentFace, request, advances));

        // Line metrics come from the primary font alone, so a fallback character does not change
        // the line height.
        using var font = NewFont(primary, request.Size);
        font.GetFontMetrics(out var metrics);
        // Skia gives the ascent as a negative number, upwards from the baseline; it is negated so
        // that ascent and descent can be added.
        return new ShapedText(text, advances, segments, -metrics.Ascent, metrics.Descent, metrics.Leading,
            RunColors(request, runEnds));
    }

    private static Color?[] RunColors(TextRequest request, List<int> runEnds)
    {
        var colors = new Color?[runEnds.Count];
        for (var r = 0; r < colors.Length; r++) colors[r] = request.Runs[r].Color;
        return colors;
    }

    private ShapedSegment ShapeSegment(string text, int start, int length, SKTypeface face, TextRequest request,
        float[] advances)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        // The whole text is passed with a range, so clusters come back as indexes into the whole
        // text; the advances and the line tests in Pieces rely on that.
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        using var font = NewFont(face, request.Size);
        var result = Shaper(face).Shape(buffer, font);
        var glyphs = new ushort[result.Codepoints.Length];
        var points = new SKPoint[glyphs.Length];
        var clusters = new int[glyphs.Length];
        for (var g = 0; g < glyphs.Length; g++)
        {
            // After shaping, Codepoints holds glyph ids and no longer characters.
            glyphs[g] = (ushort)result.Codepoints[g];
            points[g] = result.Points[g];
            clusters[g] = (int)result.Clusters[g];
        }
        // A cluster's advance runs from its first glyph to the first glyph of the next cluster.
        for (var g = 0; g < glyphs.Length; g++)
        {
            if (g > 0 && clusters[g] == clusters[g - 1]) continue;
            var next = g + 1;
            while (next < glyphs.Length && clusters[next] == clusters[g]) next++;
            // The last cluster runs to the segment's full width. Glyphs at x 0, 10 and 10 with
            // clusters 0, 1 and 1 and a width of 25 give advances of 10 and 15.
            var x1 = next < glyphs.Length ? points[next].X : result.Width;
            if (clusters[g] >= 0 && clusters[g] < advances.Length) advances[clusters[g]] += x1 - points[g].X;
        }
        return new ShapedSegment(start, start + length, face, glyphs, points, clusters);
    }

    /// <summary>
    /// Metrics, shaping and drawing share these settings, so that glyphs are drawn with the font
    /// set-up they were measured with.
    /// </summary>
    internal static SKFont NewFont(SKTypeface face, float size) =>
        new(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };

    /// <summary>
    /// These fonts are only asked whether they have a glyph, so one per typeface serves every text
    /// size.
    /// </summary>
    private SKFont Coverage(SKTypeface face)
    {
        if (!_coverage.TryGetValue(face, out var font)) _coverage[face] = font = new SKFont(face);
        return font;
    }

    private SKShaper Shaper(SKTypeface face)
    {
        if (!_shapers.TryGetValue(face, out var shaper)) _shapers[face] = shaper = new SKShaper(face);
        return shaper;
    }

    /// <summary>
    /// The result holds at least one typeface, which Shape and Pick need for chain[0]. A requested
    /// family goes ahead of the default ones.
    /// </summary>
    private SKTypeface[] Chain(string? family, FontWeight weight)
    {
        if (_chains.TryGetValue((family, weight), out var chain)) return chain;
        var style = weight == FontWeight.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var list = new List<SKTypeface>();
        foreach (var name in family == null ? Families : [family, .. Families])
            if (_fonts.MatchFamily(name, style) is { } face) list.Add(face);
        if (list.Count == 0) list.Add(SKTypeface.Default);
        return _chains[(family, weight)] = [.. list];
    }

    /// <summary>
    /// Tries the chain in order, then the system's choice for the character, and settles for
    /// chain[0] when neither has it.
    /// </summary>
    private SKTypeface Pick(int codepoint, SKTypeface[] chain, FontWeight weight)
    {
        foreach (var face in chain)
            if (Coverage(face).ContainsGlyph(codepoint)) return face;
        if (!_fallbacks.TryGetValue((codepoint, weight), out var fallback))
        {
            var style = weight == FontWeight.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            fallback = _fonts.MatchCharacter(null, style, null, codepoint);
            _fallbacks[(codepoint, weight)] = fallback;
        }
        return fallback ?? chain[0];
    }

    /// <summary>
    /// Typefaces are left alone, since blocks already handed out still draw with them.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in _shapers.Values) s.Dispose();
        foreach (var f in _coverage.Values) f.Dispose();
        _shapers.Clear();
        _coverage.Clear();
    }
}

/// <summary>One font's stretch of shaped text: glyphs with their positions from the segment's pen start.</summary>
internal sealed record ShapedSegment(int Start, int End, SKTypeface Face, ushort[] Glyphs, SKPoint[] Points, int[] Clusters);

/// <summary>
/// Advances has one entry per UTF-16 unit of Text, RunColors one per run of the request; Ascent and
/// Descent are both measured away from the baseline.
/// </summary>
internal sealed record ShapedText(string Text, float[] Advances, List<ShapedSegment> Segments, float Ascent, float Descent,
    float Leading, Color?[] RunColors);

/// <summary>Laid-out text with its lines; the host draws it into a texture at the scale it is shown at.</summary>
public sealed class SkiaTextBlock : TextBlock
{
    private readonly ShapedText _shaped;
    private readonly List<(int Start, int End)> _lines;
    /// <summary>
    /// The x before each character as if the text were one long line, with one entry more than the
    /// text for its end.
    /// </summary>
    private readonly float[] _prefix;
    private readonly float[] _lineX;
    private readonly int[] _runEnds;

    internal SkiaTextBlock(TextRequest request, ShapedText shaped)
    {
        Request = request;
        _shaped = shaped;
        var text = shaped.Text;
        _prefix = new float[text.Length + 1];
        // Advances of 5, 7 and 6 give 0, 5, 12 and 18, so characters 1 and 2 together measure 18 -
        // 5 = 13.
        for (var i = 0; i < text.Length; i++) _prefix[i + 1] = _prefix[i] + shaped.Advances[i];
        _lines = LineBreaker.Break(text, shaped.Advances, request.MaxWidth);
        var widths = _lines.Select(l => _prefix[l.End] - _prefix[l.Start]).ToArray();
        var width = widths.Length == 0 ? 0 : widths.Max();
        LineHeight = (shaped.Ascent + shaped.Descent + shaped.Leading) * request.LineSpacing;
        Size = new Vector2(MathF.Ceiling(width), MathF.Ceiling(LineHeight * _lines.Count));
        // Lines are aligned within the widest one, not within MaxWidth: in a block 100 wide, a
        // line of 60 starts at 20 when centred and at 40 when right-aligned.
        _lineX = new float[_lines.Count];
        for (var l = 0; l < _lines.Count; l++)
            _lineX[l] = request.Align switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => (width - widths[l]) / 2,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => width - widths[l],
                _ => 0,
            };
        var end = 0;
        _runEnds = request.Runs.Select(r => end += r.Text.Length).ToArray();
        // At size 76 with an outline of 6 this is 6 + 11.4 + 2, rounded up to 20.
        Padding = MathF.Ceiling(Math.Max(0, request.OutlineWidth) + request.Size * 0.15f + 2);
    }

    public TextRequest Request { get; }
    public override Vector2 Size { get; }
    public override int LineCount => _lines.Count;
    public float LineHeight { get; }

    /// <summary>Text-space pixels around the block that the texture also covers (outline, accents, overhangs).</summary>
    public float Padding { get; }

    public bool IsEmpty => Size.X <= 0;

    /// <summary>The line ranges (UTF-16, without trailing spaces), for tests and input fields.</summary>
    public IReadOnlyList<(int Start, int End)> Lines => _lines;

    // The host's texture of this block and the scale it was drawn at.
    internal IntPtr Texture;
    internal float TextureScale;
    internal long TexturePixels;
    internal LinkedListNode<SkiaTextBlock>? LruNode;

    public override float CaretX(int index)
    {
        index = Math.Clamp(index, 0, _shaped.Text.Length);
        var line = 0;
        for (var l = 0; l < _lines.Count; l++)
            if (index >= _lines[l].Start) line = l;
        var start = _lines.Count == 0 ? 0 : _lines[line].Start;
        return (_lineX.Length == 0 ? 0 : _lineX[line]) + _prefix[index] - _prefix[start];
    }

    /// <summary>Draws the block at a scale into premultiplied RGBA: the outline under all of the fill, white where a run has
    /// no colour of its own so that the tint colours it.</summary>
    public SKBitmap? Rasterise(float scale)
    {
        // Nothing to draw gives null; otherwise the caller owns the bitmap.
        if (IsEmpty) return null;
        var w = Math.Max(1, (int)MathF.Ceiling((Size.X + 2 * Padding) * scale));
        var h = Math.Max(1, (int)MathF.Ceiling((Size.Y + 2 * Padding) * scale));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Scaling comes before the shift, so Padding is in text units and grows with the scale, as
        // it does in the bitmap's size.
        canvas.Scale(scale);
        canvas.Translate(Padding, Padding);
        var pieces = Pieces();
        if (Request.OutlineWidth > 0)
        {
            // An outline without a colour of its own is black.
            var oc = Request.OutlineColor == default ? Color.Black : Request.OutlineColor;
            // A stroke is centred on the glyph's edge, so it is twice OutlineWidth wide; the fill
            // then covers the inner half.
            using var stroke = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = Request.OutlineWidth * 2,
                StrokeJoin = SKStrokeJoin.Round,
                StrokeCap = SKStrokeCap.Round,
                Color = ToSk(oc),
            };
            foreach (var (blob, _) in pieces) canvas.DrawText(blob, 0, 0, stroke);
        }
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var (blob, color) in pieces)
        {
            fill.Color = ToSk(color ?? Color.White);
            canvas.DrawText(blob, 0, 0, fill);
        }
        // Outline and fill draw the same blobs, so they are released only after both passes.
        foreach (var (blob, _) in pieces) blob.Dispose();
        canvas.Flush();
        return bitmap;
    }

    private List<(SKTextBlob Blob, Color? Color)> Pieces()
    {
        var pieces = new List<(SKTextBlob, Color?)>();
        var glyphs = new List<ushort>();
        var points = new List<SKPoint>();
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end) = _lines[l];
            // Centres ascent plus descent in the line's height. With ascent 20, descent 5 and a
            // line height of 30 the first baseline is at 2.5 + 20 = 22.5 and the second at 52.5.
            var baseline = l * LineHeight + (LineHeight - _shaped.Ascent - _shaped.Descent) / 2 + _shaped.Ascent;
            foreach (var seg in _shaped.Segments)
            {
                if (seg.End <= start || seg.Start >= end) continue;
                glyphs.Clear();
                points.Clear();
                var penStart = _prefix[seg.Start];
                for (var g = 0; g < seg.Glyphs.Length; g++)
                {
                    var cluster = seg.Clusters[g];
                    // A segment can wrap over several lines, and each takes only its own clusters.
                    // Spaces left out of the line ranges are not drawn.
                    if (cluster < start || cluster >= end) continue;
                    glyphs.Add(seg.Glyphs[g]);
                    // Glyph positions count from the segment's start, so they are moved to the
                    // whole text and then back by the line's start: 10 + 40 + 5 - 30 = 25 for a
                    // line offset of 10.
                    points.Add(new SKPoint(_lineX[l] + penStart + seg.Points[g].X - _prefix[start], baseline + seg.Points[g].Y));
                }
                if (glyphs.Count == 0) continue;
                using var font = SkiaTextEngine.NewFont(seg.Face, Request.Size);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(glyphs.ToArray(), font, points.ToArray());
                if (builder.Build() is { } blob) pieces.Add((blob, ColorAt(seg.Start)));
            }
        }
        return pieces;
    }

    /// <summary>
    /// Takes the first run that ends after the index: with ends 5 and 8, index 5 belongs to the
    /// second. Past the end the last run's colour applies, and without runs there is none.
    /// </summary>
    private Color? ColorAt(int index)
    {
        for (var r = 0; r < _runEnds.Length; r++)
            if (index < _runEnds[r]) return _shaped.RunColors[r];
        return _shaped.RunColors.Length > 0 ? _shaped.RunColors[^1] : null;
    }

    private static SKColor ToSk(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding 0.5 rounds to nearest before the cast cuts the fraction: 0.5 gives 128. The clamp
    /// keeps values such as 1.2 at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255 + 0.5f, 0, 255);
}
