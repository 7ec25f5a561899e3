/*
 * Tests how the desktop text engine breaks lines, picks fonts, measures and turns text into
 * pixels. Line breaking is checked on its own with made-up widths, the rest through the Lay
 * helper, which sends a request to one shared engine and gets a laid-out block back. Lines are
 * ranges into the source text, so the tests cut them out of the string they passed in.
 */
using System.Globalization;
using Jellimo.Desktop;

namespace Jellimo.Tests;

public class DesktopTextTests
{
    /// <summary>
    /// Shared by the tests in this class; the caching test needs two requests to reach the same
    /// engine.
    /// </summary>
    private static readonly SkiaTextEngine s_engine = new();

    private static SkiaTextBlock Lay(string text, float maxWidth = 0, float size = 32, float outline = 0) =>
        (SkiaTextBlock)s_engine.Layout(new TextRequest([new TextRun(text, null)], size, FontWeight.Regular, maxWidth,
            TextAlign.Left, OutlineWidth: outline));

    /// <summary>
    /// End is exclusive, and the ranges only make sense with the very text that was laid out.
    /// </summary>
    private static string[] LinesOf(SkiaTextBlock block, string text) => block.Lines.Select(l => text[l.Start..l.End]).ToArray();

    /// <summary>
    /// With a width of 5, "one two" needs 7 and breaks, and the space belongs to neither line.
    /// "abcdef" has no place to break, so it is cut wherever the width of 2 is reached.
    /// </summary>
    [Theory]
    [InlineData("one two three", 5f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 100f, new[] { "one two three" })]
    [InlineData("first\nsecond", 100f, new[] { "first", "second" })]
    [InlineData("日本語の文", 2.5f, new[] { "日本", "語の", "文" })]
    [InlineData("はい。いいえ", 3f, new[] { "はい。", "いいえ" })]
    [InlineData("abcdef", 2f, new[] { "ab", "cd", "ef" })]
    public void Lines_break_at_words_or_between_characters(string text, float maxWidth, string[] expected)
    {
        // Every character is one unit wide, so that the widths are easy to read.
        var advances = Enumerable.Repeat(1f, text.Length).ToArray();
        var lines = LineBreaker.Break(text, advances, maxWidth);
        Assert.Equal(expected, lines.Select(l => text[l.Start..l.End]));
    }

    [Fact]
    public void Thai_without_spaces_breaks_between_clusters_and_never_splits_one()
    {
        const string thai = "ภาษาไทยไม่มีช่องว่างระหว่างคำ";
        var block = Lay(thai, maxWidth: 120);
        Assert.True(block.LineCount > 1);
        var lines = LinesOf(block, thai);
        // Joined together the lines give back the whole text, so no character is lost or repeated
        // at a break.
        Assert.Equal(thai, string.Concat(lines));
        // A line never starts with a combining mark, which would be a cluster cut in two.
        Assert.All(lines, l => Assert.NotEqual(UnicodeCategory.NonSpacingMark, char.GetUnicodeCategory(l[0])));
        // One unit over the limit of 120 is allowed for.
        Assert.All(block.Lines, l => Assert.True(block.CaretX(l.End) - block.CaretX(l.Start) <= 121));
    }

    [Theory]
    [InlineData("A", "Quicksand")]
    [InlineData("안", "CJK")]
    [InlineData("こ", "CJK")]
    [InlineData("你", "CJK")]
    [InlineData("ส", "Thai")]
    public void Each_script_finds_a_font_that_has_it(string text, string familyPart)
    {
        // Fonts are looked up by code point, so the first character is converted from UTF-16.
        var face = s_engine.TypefaceFor(char.ConvertToUtf32(text, 0));
        Assert.Contains(familyPart, face.FamilyName);
    }

    [Fact]
    public void Layout_measures_shaped_text_and_caches_by_request()
    {
        var a = Lay("Sweet match");
        // The same object must come back, not just an equal one, which shows that the request was
        // found in the cache.
        Assert.Same(a, Lay("Sweet match"));
        Assert.True(a.Size.X > 100 && a.Size.Y >= 32);
        Assert.Equal(0, a.CaretX(0));
        Assert.True(a.CaretX(5) > 0 && a.CaretX(5) < a.CaretX(11));
        // The text has 11 characters, so caret 11 stands after the last one and must agree with
        // the measured width to within 1.5.
        Assert.Equal(a.Size.X, a.CaretX(11), 0.5f + 1);

        using var plain = a.Rasterise(1)!;
        using var outlined = Lay("Sweet match", outline: 4).Rasterise(1)!;
        using var doubled = a.Rasterise(2)!;
        Assert.True(outlined.Width > plain.Width);
        // Twice the scale gives twice the width, give or take 2 pixels of rounding.
        Assert.InRange(doubled.Width, plain.Width * 2 - 2, plain.Width * 2 + 2);
        Assert.Null(Lay("").Rasterise(1));
    }
}
