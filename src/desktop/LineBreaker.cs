using System.Globalization;
using System.Text;

namespace Jellimo.Desktop;

/// <summary>Greedy line breaking over measured text. Lines break after spaces and around Chinese and Japanese
/// characters; a word wider than the line (Thai has no spaces) breaks between grapheme clusters.</summary>
internal static class LineBreaker
{
    // Characters that may not start a line, and those that may not end one.
    private const string NoStart = "、。，．,.!?！？：；:;)]}）」』】〕〉》ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々…・";
    private const string NoEnd = "([{（「『【〔〈《";

    /// <summary>Lines as (start, end) UTF-16 ranges, without their trailing spaces and line feeds.</summary>
    /// <param name="advances">The advance of each UTF-16 index; the later units of a cluster have 0.</param>
    /// <param name="maxWidth">0 or less for no limit.</param>
    public static List<(int Start, int End)> Break(string text, ReadOnlySpan<float> advances, float maxWidth)
    {
        var prefix = new float[text.Length + 1];
        for (var i = 0; i < text.Length; i++) prefix[i + 1] = prefix[i] + advances[i];
        var lines = new List<(int, int)>();
        var paragraphStart = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? text.Length : newline;
            BreakParagraph(text, prefix, paragraphStart, paragraphEnd, maxWidth, lines);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }
        return lines;
    }

    private static void BreakParagraph(string text, float[] prefix, int start, int end, float maxWidth, List<(int, int)> lines)
    {
        var lineStart = start;
        var lastBreak = -1;
        var i = start;
        while (i < end)
        {
            var next = Math.Min(end, i + Math.Max(1, StringInfo.GetNextTextElementLength(text, i)));
            if (i > lineStart && IsBreakBefore(text, i)) lastBreak = i;
            var fits = maxWidth <= 0 || prefix[next] - prefix[lineStart] <= maxWidth + 0.01f;
            if (!fits && !char.IsWhiteSpace(text[i]) && i > lineStart)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                lines.Add((lineStart, TrimEnd(text, lineStart, at)));
                lineStart = at;
                lastBreak = -1;
                // The rest of the line is measured again from the new start.
                i = at;
                continue;
            }
            i = next;
        }
        lines.Add((lineStart, TrimEnd(text, lineStart, end)));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (char.IsWhiteSpace(text[end - 1]) || text[end - 1] == '\r')) end--;
        return end;
    }

    private static bool IsBreakBefore(string text, int i)
    {
        var c = text[i];
        var p = text[i - 1];
        if (char.IsWhiteSpace(c)) return false;
        if (char.IsWhiteSpace(p)) return true;
        if (char.IsLowSurrogate(c)) return false;
        if (NoStart.Contains(c) || NoEnd.Contains(p)) return false;
        var current = Rune.GetRuneAt(text, i).Value;
        var previous = char.IsLowSurrogate(p) && i >= 2 ? Rune.GetRuneAt(text, i - 2).Value : p;
        return IsIdeographic(current) || IsIdeographic(previous);
    }

    /// <summary>Scripts written without spaces whose characters may each stand at a line's end.</summary>
    private static bool IsIdeographic(int cp) =>
        cp is >= 0x3000 and <= 0x30FF     // CJK punctuation, hiragana, katakana
            or >= 0x3400 and <= 0x4DBF    // extension A
            or >= 0x4E00 and <= 0x9FFF    // unified ideographs
            or >= 0xF900 and <= 0xFAFF    // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF    // full-width forms
            or >= 0x20000 and <= 0x3FFFF;
}
