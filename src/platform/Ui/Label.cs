using System.Globalization;

namespace Jellimo.Platform;

/// <summary>Text of the interface, laid out by the host's text engine inside its rectangle.</summary>
public sealed class Label : Graphic, IText
{
    private string _text = "";
    private float _size = 32;
    private FontWeight _weight;
    private TextAlign _align = TextAlign.Center;
    private float _outlineWidth;
    private Color _outlineColor = Color.Black;
    private float _lineSpacing = 1;
    private bool _richText = true;
    private bool _bestFit;
    private bool _singleLine;
    private float _minSize = 10;
    private string? _fontFamily;
    private TextBlock? _block;
    private float _blockWidth = -1;
    private float _blockHeight = -1;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public float Size { get => _size; set => Set(ref _size, value); }
    public FontWeight Weight { get => _weight; set => Set(ref _weight, value); }
    public TextAlign Align { get => _align; set => Set(ref _align, value); }
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }
    public Color OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Reads colour tags in the text.</summary>
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>Shrinks the size, down to <see cref="MinSize"/>, until the text fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value); }

    public float MinSize { get => _minSize; set => Set(ref _minSize, value); }

    /// <summary>Lays the text out on one line, however wide it runs: it is not wrapped to the rectangle.</summary>
    public bool SingleLine { get => _singleLine; set => Set(ref _singleLine, value); }

    /// <summary>The font for this label, when the language needs another one than the default.</summary>
    public string? FontFamily { get => _fontFamily; set => Set(ref _fontFamily, value); }

    /// <summary>The size used by the last layout (smaller than <see cref="Size"/> after shrinking to fit).</summary>
    public float FittedSize { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _block = null;
    }

    /// <summary>The laid-out text for the current rectangle, made again only when a property or the rectangle changed.</summary>
    public TextBlock Layout()
    {
        var rect = Rect?.Size ?? Vector2.Zero;
        if (_block != null && rect.X == _blockWidth && (!_bestFit || rect.Y == _blockHeight)) return _block;
        _blockWidth = rect.X;
        _blockHeight = rect.Y;
        var runs = Runs();
        var size = _size;
        var block = Engine.Host.Text.Layout(Request(runs, size, rect.X));
        if (_bestFit && rect.Y > 0)
        {
            var step = MathF.Max(1, _size * 0.05f);
            while (size > _minSize && (block.Size.Y > rect.Y || block.Size.X > rect.X + 0.5f))
            {
                size = MathF.Max(_minSize, size - step);
                block = Engine.Host.Text.Layout(Request(runs, size, rect.X));
            }
        }
        FittedSize = size;
        return _block = block;
    }

    /// <summary>How wide the text runs on one line at the label's own size, whatever its rectangle.</summary>
    public float OneLineWidth() => Engine.Host.Text.Layout(Request(Runs(), _size, 0)).Size.X;

    private IReadOnlyList<TextRun> Runs() => _richText ? RichTextParser.Parse(_text) : [new TextRun(_text, null)];

    private TextRequest Request(IReadOnlyList<TextRun> runs, float size, float width) =>
        new(runs, size, _weight, _singleLine ? 0 : width, _align, _lineSpacing, _outlineWidth, _outlineColor, _fontFamily);

    /// <summary>From text space (Y down from the block's top left) to the object's local space, placed by alignment.</summary>
    public Matrix3x2 TextToLocal(TextBlock block)
    {
        var rect = Rect;
        var min = rect?.LocalRectMin ?? Vector2.Zero;
        var size = rect?.Size ?? Vector2.Zero;
        var (h, v) = Split(_align);
        var left = min.X + (size.X - block.Size.X) * h;
        // v: 0 top, 0.5 middle, 1 bottom; the block's top edge in local space (Y up).
        var top = min.Y + size.Y - (size.Y - block.Size.Y) * v;
        return Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(left, top);
    }

    /// <summary>The alignment as horizontal (0 left .. 1 right) and vertical (0 top .. 1 bottom) fractions.</summary>
    internal static (float H, float V) Split(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0, 0),
        TextAlign.Top => (0.5f, 0),
        TextAlign.TopRight => (1, 0),
        TextAlign.Left => (0, 0.5f),
        TextAlign.Center => (0.5f, 0.5f),
        TextAlign.Right => (1, 0.5f),
        TextAlign.BottomLeft => (0, 1),
        TextAlign.Bottom => (0.5f, 1),
        _ => (1, 1),
    };

    public override void Draw(DrawContext context)
    {
        if (Color.A <= 0 || _text.Length == 0) return;
        var block = Layout();
        context.DrawText(block, TextToLocal(block) * Transform.World, Color);
    }
}

/// <summary>Colour tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or &lt;color=name&gt; up to &lt;/color&gt;. Tags
/// nest; anything that is not a well-formed tag stays in the text as it is.</summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f),
    };

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var current = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var color))
                    {
                        Flush(runs, current, stack);
                        stack.Push(color);
                        i = end + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush(runs, current, stack);
                        stack.Pop();
                        i = end + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i++]);
        }
        Flush(runs, current, stack);
        if (runs.Count == 0) runs.Add(new TextRun("", null));
        return runs;
    }

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder text, Stack<Color> stack)
    {
        if (text.Length == 0) return;
        runs.Add(new TextRun(text.ToString(), stack.Count > 0 ? stack.Peek() : null));
        text.Clear();
    }

    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = value.Trim().Trim("\"'");
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) ||
                !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            if (hex.Length == 6) v = v << 8 | 0xFF;
            color = Color.Bytes((int)(v >> 24), (int)(v >> 16 & 255), (int)(v >> 8 & 255), (int)(v & 255));
            return true;
        }
        return s_names.TryGetValue(value.ToString(), out color);
    }
}
