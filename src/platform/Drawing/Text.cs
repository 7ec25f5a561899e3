namespace Jellimo.Platform;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FontWeight { Regular, Bold }

/// <summary>A piece of text in one colour; a label with colour tags becomes several runs.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>What to lay out: runs, a size in pixels, a box to fit (line breaks at its width), and an outline.</summary>
public sealed record TextRequest(
    IReadOnlyList<TextRun> Runs,
    float Size,
    FontWeight Weight,
    float MaxWidth,
    TextAlign Align,
    float LineSpacing = 1,
    float OutlineWidth = 0,
    Color OutlineColor = default,
    string? FontFamily = null)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public bool Equals(TextRequest? other) => other is not null && Size == other.Size && Weight == other.Weight &&
        MaxWidth == other.MaxWidth && Align == other.Align && LineSpacing == other.LineSpacing &&
        OutlineWidth == other.OutlineWidth && OutlineColor == other.OutlineColor && FontFamily == other.FontFamily &&
        Runs.SequenceEqual(other.Runs);

    public override int GetHashCode() => HashCode.Combine(PlainText, Size, Weight, MaxWidth, Align, OutlineWidth, FontFamily);
}

/// <summary>Laid-out text. Its size is in the request's pixels; the caret positions serve input fields.</summary>
public abstract class TextBlock
{
    public abstract Vector2 Size { get; }

    /// <summary>The x position (from the left of the block) before each character index 0..length, on one line.</summary>
    public abstract float CaretX(int index);

    public abstract int LineCount { get; }
}

public interface ITextEngine
{
    TextBlock Layout(TextRequest request);
}

/// <summary>Text metrics without drawing: a fixed advance per character. Serves the headless host.</summary>
public sealed class ApproximateTextEngine : ITextEngine
{
    public TextBlock Layout(TextRequest request) => new Block(request);

    private sealed class Block : TextBlock
    {
        private readonly float _advance;
        private readonly string _text;

        public Block(TextRequest r)
        {
            _text = r.PlainText;
            _advance = r.Size * 0.55f;
            var lines = _text.Split('\n');
            var perLine = r.MaxWidth > 0 ? Math.Max(1, (int)(r.MaxWidth / _advance)) : int.MaxValue;
            var count = lines.Sum(l => Math.Max(1, (l.Length + perLine - 1) / perLine));
            var width = lines.Max(l => Math.Min(l.Length, perLine)) * _advance;
            LineCount = count;
            Size = new Vector2(width, count * r.Size * 1.2f * r.LineSpacing);
        }

        public override Vector2 Size { get; }
        public override int LineCount { get; }
        public override float CaretX(int index) => Math.Clamp(index, 0, _text.Length) * _advance;
    }
}
