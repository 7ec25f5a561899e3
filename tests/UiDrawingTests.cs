/*
 * Checks the triangles, text matrices and clip rectangles that FrameRenderer produces for a small
 * interface. Each test builds nodes on a canvas, and Draw renders one frame into a Recorder that
 * stores the calls instead of painting. The engine runs on a NullHost whose window is 640 × 1136
 * until a test changes it, so centred items lie around pixel (320, 568). Pixel Y runs downwards,
 * so the top edge has the smaller value.
 */
namespace Jellimo.Tests;

/// <summary>What the interface hands to the drawing surface, in window pixels.</summary>
public sealed class UiDrawingTests : IDisposable
{
    private readonly NullHost _host = new();
    private readonly Recorder _graphics = new();

    public UiDrawingTests() => Engine.Start(_host, 1);

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Spans cannot be kept in a list, and their memory may be reused after the call, so the
    /// vertices and indices are copied. Ending a clip leaves no record.
    /// </summary>
    private sealed class Recorder : IGraphics
    {
        public List<(Sprite Sprite, Vertex[] Vertices, int[] Indices)> Triangles { get; } = [];
        public List<(TextBlock Text, Matrix3x2 Matrix, Color Tint)> Texts { get; } = [];
        public List<RectF> Clips { get; } = [];

        public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) =>
            Triangles.Add((sprite, vertices.ToArray(), indices.ToArray()));

        public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint) => Texts.Add((text, toPixels, tint));
        public void PushClip(RectF pixels) => Clips.Add(pixels);
        public void PopClip() { }
        public byte[]? CapturePng() => null;
    }

    /// <summary>
    /// Renders one frame. The same recorder is returned each time and emptied first, so a result
    /// must be read before the next call.
    /// </summary>
    private Recorder Draw()
    {
        _graphics.Triangles.Clear();
        _graphics.Texts.Clear();
        _graphics.Clips.Clear();
        FrameRenderer.Draw(_graphics, Screen.Size);
        return _graphics;
    }

    private static Image Picture(Canvas canvas, Vector2 size, Sprite? sprite = null) =>
        Ui.Image(canvas.Node, sprite, size);

    /// <summary>
    /// Rounds to two decimals so that float error does not upset the exact comparisons.
    /// </summary>
    private static Vector2[] Positions(Vertex[] vertices) => [.. vertices.Select(v => new Vector2(
        MathF.Round(v.Position.X, 2), MathF.Round(v.Position.Y, 2)))];

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_shrinks_them_when_too_small()
    {
        var canvas = Ui.Canvas("Screen");
        var sprite = new Sprite("panel", "panel.svg", new Vector2(30, 30), border: new Vector4(10, 10, 10, 10));
        var image = Picture(canvas, new Vector2(100, 50), sprite);
        image.Kind = ImageKind.Sliced;

        var (_, vertices, indices) = Assert.Single(Draw().Triangles);
        // Borders cut the picture into three columns and three rows: 4 × 4 corner points, and 9
        // cells of 2 triangles with 3 indices each make 54.
        Assert.Equal(16, vertices.Length);
        Assert.Equal(54, indices.Length);
        // The rectangle is centred in a 640 × 1136 window; rows run from the bottom up.
        var p = Positions(vertices);
        // A width of 100 around 320 spans 270 to 370, and the borders of 10 add 280 and 360. The
        // height of 50 around 568 gives 543 to 593 in the same way.
        Assert.Equal([270, 280, 360, 370], p[..4].Select(v => v.X));
        Assert.Equal([593, 583, 553, 543], new[] { p[0], p[4], p[8], p[12] }.Select(v => v.Y));
        // Vertex 5 is the inner corner at the bottom left. The border is 10 of the sprite's 30, so
        // U is 1/3; V runs down from the top, so it is 2/3.
        Assert.Equal(1 / 3f, vertices[5].Uv.X, 5);
        Assert.Equal(2 / 3f, vertices[5].Uv.Y, 5);

        // Two borders of 10 do not fit into 15, so both shrink by 15/20 to 7.5 and meet at 320,
        // leaving a middle column of no width.
        image.Rect!.Size = new Vector2(15, 50);
        var narrow = Positions(Assert.Single(Draw().Triangles).Vertices);
        Assert.Equal([312.5f, 320, 320, 327.5f], narrow[..4].Select(v => v.X));
    }

    /// <summary>
    /// Each row gives the expected pixel rectangle, then the texture rectangle, for a quarter of a
    /// 100 × 50 picture. From the right, 25 pixels remain, 345 to 370, with U from 0.75 to 1; from
    /// the bottom, 12.5 remain, 580.5 to 593, with V from 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 270, 543, 295, 593, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 345, 543, 370, 593, 0.75f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 270, 580.5f, 370, 593, 0, 0.75f, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 270, 543, 370, 555.5f, 0, 0, 1, 0.25f)]
    public void A_linear_fill_cuts_the_picture_and_its_texture_alike(FillMethod method, FillOrigin origin,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var canvas = Ui.Canvas("Screen");
        var image = Picture(canvas, new Vector2(100, 50));
        (image.Kind, image.FillMethod, image.FillOrigin, image.FillAmount) = (ImageKind.Filled, method, origin, 0.25f);

        var vertices = Assert.Single(Draw().Triangles).Vertices;
        var p = Positions(vertices);
        // Comparing the smallest and largest corners leaves the order of the vertices open.
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (p.Aggregate(Vector2.Min), p.Aggregate(Vector2.Max)));
        var uv = vertices.Select(v => v.Uv).ToArray();
        Assert.Equal((new Vector2(u0, v0), new Vector2(u1, v1)), (uv.Aggregate(Vector2.Min), uv.Aggregate(Vector2.Max)));
    }

    [Fact]
    public void A_radial_fill_sweeps_from_its_origin_through_the_corners()
    {
        var canvas = Ui.Canvas("Screen");
        var image = Picture(canvas, new Vector2(100, 100));
        (image.Kind, image.FillMethod, image.FillOrigin, image.FillAmount) =
            (ImageKind.Filled, FillMethod.Radial360, FillOrigin.Top, 0.25f);

        var (_, vertices, indices) = Assert.Single(Draw().Triangles);
        // A clockwise quarter from the top: centre, top middle, top-right corner, right middle.
        Assert.Equal([new(320, 568), new(320, 518), new(370, 518), new(370, 568)], Positions(vertices));
        // The triangles form a fan around the centre, which is vertex 0.
        Assert.Equal([0, 1, 2, 0, 2, 3], indices);
        Assert.Equal(new Vector2(1, 0), vertices[2].Uv);

        image.Clockwise = false;
        image.FillAmount = 0.5f;
        var half = Positions(Assert.Single(Draw().Triangles).Vertices);
        // Half a turn the other way passes the top-left and bottom-left corners and ends at the
        // bottom middle. The left edge is straight, so it needs no vertex at its middle.
        Assert.Equal([new(320, 568), new(320, 518), new(270, 518), new(270, 618), new(320, 618)], half);

        // An empty fill must make no draw call at all, not one without area.
        image.FillAmount = 0;
        Assert.Empty(Draw().Triangles);
    }

    [Fact]
    public void A_label_is_placed_in_its_rectangle_by_alignment_with_text_rows_running_down()
    {
        var canvas = Ui.Canvas("Screen");
        var label = Ui.Label(canvas.Node, "Hi", new Vector2(200, 100), Vector2.Zero, 20);
        label.Align = TextAlign.TopLeft;
        var m = Assert.Single(Draw().Texts).Matrix;
        // The 200 × 100 box around (320, 568) has its top-left corner at (220, 518), where the
        // text's own origin must land.
        Assert.Equal(new Vector2(220, 518), Vector2.Transform(Vector2.Zero, m));
        Assert.Equal(new Vector2(220, 528), Vector2.Transform(new Vector2(0, 10), m));

        label.Align = TextAlign.BottomRight; // the block is 22 × 24 with the approximate engine
        var corner = Vector2.Transform(Vector2.Zero, Assert.Single(Draw().Texts).Matrix);
        // The box ends at (420, 618). Taking off the block's 22 × 24 gives (398, 594).
        Assert.Equal(new Vector2(398, 594), corner);
    }

    [Fact]
    public void Best_fit_shrinks_a_label_until_it_fits_and_layout_is_kept_until_something_changes()
    {
        var canvas = Ui.Canvas("Screen");
        var label = Ui.Label(canvas.Node, "A long title for a small box", new Vector2(120, 40), Vector2.Zero, 40);
        var block = label.Layout();
        // The second call must return the very same object, which shows that unchanged text is not
        // laid out again.
        Assert.Same(block, label.Layout());
        label.BestFit = true;
        label.MinSize = 8;
        var fitted = label.Layout();
        Assert.True(fitted.Size.Y <= 40 && label.FittedSize < 40 && label.FittedSize >= 8, $"{label.FittedSize}");
        // The next layout overwrites FittedSize, so the value is kept for the comparison.
        var narrowSize = label.FittedSize;
        label.Rect!.Size = new Vector2(2000, 40); // one line now, so it needs less shrinking
        Assert.Equal(1, label.Layout().LineCount);
        Assert.True(label.FittedSize > narrowSize && label.Layout().Size.Y <= 40);
    }

    /// <summary>
    /// In the expected text a bar parts the runs, and a colour follows its colon as red, green,
    /// blue and alpha. Six digits get an alpha of FF, while eight bring their own. Closing an inner
    /// tag returns to the outer colour, so z is blue again. An unknown colour leaves its closing
    /// tag literal too.
    /// </summary>
    [Theory]
    [InlineData("a<color=#FF0000>b</color>c", "a|b:FF0000FF|c")]
    [InlineData("<color=#00FF0080>x</color>", "x:00FF0080")]
    [InlineData("<color=blue>x<color=red>y</color>z</color>", "x:0000FFFF|y:FF0000FF|z:0000FFFF")]
    [InlineData("He\n<color='ORANGE'>x</color>", "He\n|x:FFA600FF")]
    [InlineData("<b>x</b> <color=nope>y</color>", "<b>x</b> <color=nope>y</color>")]
    [InlineData("5 < 6 </color>", "5 < 6 </color>")]
    public void Colour_tags_become_runs_and_anything_else_stays_literal(string text, string expected)
    {
        // Channels run from 0 to 1. Rounding matters: 128/255 times 255 may come out just under
        // 128, and cutting it off would print 7F instead of 80.
        static string Hex(Color c) =>
            string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2")));
        var runs = RichTextParser.Parse(text).Select(r => r.Color is { } c ? $"{r.Text}:{Hex(c)}" : r.Text);
        Assert.Equal(expected, string.Join("|", runs));
    }

    [Fact]
    public void Groups_fade_their_subtree_masks_clip_it_and_screen_canvases_fit_the_window()
    {
        var canvas = Ui.Canvas("Screen");
        var group = Ui.Fill(canvas.Node, "Group");
        group.Add(new CanvasGroup { Alpha = 0.5f });
        group.Add(new RectMask());
        group.Rect!.Stretch(20, 0, 20, 0);
        // The picture is created on the canvas and then moved under the group, because the fade
        // and the mask reach only the group's subtree.
        Picture(canvas, new Vector2(10, 10)).Node.Transform.SetParent(group.Transform, false);
        var recorded = Draw();
        Assert.Equal(0.5f, Assert.Single(recorded.Triangles).Vertices[0].Color.A);
        // Insets of 20 at the left and right leave 600 of the 640 pixels, starting at 20.
        Assert.Equal(new RectF(20, 0, 600, 1136), Assert.Single(recorded.Clips));

        // A wider window shows more canvas at the sides; a smaller one scales it down.
        _host.Screen = ScreenInfo.Of(1280, 1136);
        // The canvas takes up the new window size when a frame is drawn, so one is drawn before
        // its size is read.
        Draw();
        Assert.Equal(new Vector2(1280, 1136), canvas.Rect.Size);
        _host.Screen = ScreenInfo.Of(320, 568);
        var small = Positions(Assert.Single(Draw().Triangles).Vertices);
        // The window is half of 640 × 1136, so the scale is 0.5 and the 10-unit picture covers 5
        // pixels around (160, 284). Its corner is therefore 2.5 less on both axes.
        Assert.Equal(new Vector2(157.5f, 281.5f), small.Aggregate(Vector2.Min));
        Assert.Equal(0.5f, canvas.Scale);
    }
}
