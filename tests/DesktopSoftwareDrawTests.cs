/*
 * Draws through the desktop host with SDL's software renderer, captures the window as a PNG and
 * compares chosen pixels, so faults in the texture pages, clipping, blending or edges show without
 * a display. Each test opens its own host on a temporary folder, draws between BeginFrame and
 * EndFrame and captures only after that. SoftwareWindow owns the host and folder for the first
 * three tests, and ColourNear allows for small rounding in blended colours. The last test compares
 * whole captures with each other instead.
 */
using Jellimo.Desktop;
using SkiaSharp;

namespace Jellimo.Tests;

public class DesktopSoftwareDrawTests
{
    [Fact]
    public void A_window_sized_panel_read_from_deep_in_a_texture_page_is_drawn_whole()
    {
        using var window = new SoftwareWindow(1080, 2400);
        var graphics = window.Graphics;
        var scale = SdlGraphics.RasterScaleFor(2400);
        // Canvas space is Y up, as the game's canvases are.
        var context = new DrawContext(graphics, new Vector2(1080, 2400))
        {
            ToPixels = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 2400),
        };
        graphics.BeginFrame(new Color(0, 0, 0, 1), 2400);
        // A first picture fills the top of the page, so that the panel lands far down it.
        var filler = new Sprite("filler", null, new Vector2(1900 / scale, 1100 / scale));
        // Drawn far outside the window: it only has to take its place on the page, not be seen.
        context.DrawSprite(filler, Matrix3x2.CreateTranslation(-5000, -5000), Vector2.One, Vector2.Zero, Color.White);
        var panel = new Sprite("panel", null, new Vector2(200, 200), border: new Vector4(70, 70, 70, 70));
        context.DrawSlicedRect(panel, Matrix3x2.Identity, new Vector2(34, 390), new Vector2(1046, 2010), Color.White,
            scale);
        // A dim over the whole window from the same page.
        context.DrawSprite(panel, Matrix3x2.Identity, new Vector2(1080, 2400), Vector2.Zero, new Color(1, 0, 0, 0.5f));
        graphics.EndFrame();

        using var bitmap = SKBitmap.Decode(graphics.CapturePng());
        // Guards the set-up: were the panel near the top of its page, the colours below would pass
        // without testing the deep read. The factor turns V0 into pixels on a page 2048 high.
        Assert.True(graphics.Atlas.Get(panel).V0 * 2048 > 1000, "the panel should sit deep in its page");
        // Half red over the white panel gives FF8080, and over the black background at (10, 10)
        // gives 800000.
        foreach (var (x, y, colour) in new[] { (540, 1200, 0xFFFF8080u), (300, 600, 0xFFFF8080u), (10, 10, 0xFF800000u) })
            Assert.Equal(colour, (uint)bitmap.GetPixel(x, y), new ColourNear());
    }

    [Fact]
    public void A_turned_picture_after_a_plain_copy_and_a_clipped_faded_one_from_its_page_is_drawn()
    {
        // A tutorial's framed board: a tile copied pixel for pixel, a faded tile cut by the frame, then a turned
        // picture, all from one page. The renderer used to pack the page after the plain copy and read the turned
        // picture from nowhere.
        using var window = new SoftwareWindow(405, 720);
        var graphics = window.Graphics;
        var scale = SdlGraphics.RasterScaleFor(720);
        var context = new DrawContext(graphics, new Vector2(405, 720))
        {
            ToPixels = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 720),
        };
        // The tile is 50 pixels wide once scaled, so drawing it at 50 by 50 on whole pixels is a
        // plain copy. The other sizes and positions force scaling.
        Sprite Tile(string name) => new(name, null, new Vector2(50 / scale, 50 / scale));
        graphics.BeginFrame(new Color(0, 0, 0, 1), 720);
        // The clip starts at x = 66 and the faded tile at 61.5, so its left edge is cut off.
        context.PushClip(Matrix3x2.Identity, new Vector2(66, 325), new Vector2(339, 544));
        context.DrawSprite(Tile("plain"), Matrix3x2.CreateTranslation(286, 437), new Vector2(50, 50), Vector2.Zero, Color.White);
        context.DrawSprite(Tile("faded"), Matrix3x2.CreateTranslation(61.5f, 375.35f), new Vector2(64.25f, 64.25f), Vector2.Zero,
            new Color(1, 1, 1, 0.36f));
        context.DrawSprite(Tile("turned"), Matrix3x2.CreateRotation(MathF.PI / 4) * Matrix3x2.CreateTranslation(200, 410),
            new Vector2(90, 90), new Vector2(0.5f, 0.5f), new Color(1, 1, 1, 0.5f));
        context.PopClip();
        graphics.EndFrame();

        using var bitmap = SKBitmap.Decode(graphics.CapturePng());
        // The points sit in the turned, plain and faded pictures in that order. On black, white at
        // 0.5 gives 80 and at 0.36 gives 5C (0.36 × 255 ≈ 92). The turned picture's centre at y =
        // 410 is row 720 - 410 = 310.
        foreach (var (x, y, colour) in new[] { (200, 310, 0xFF808080u), (300, 250, 0xFFFFFFFFu), (100, 300, 0xFF5C5C5Cu) })
            Assert.Equal(colour, (uint)bitmap.GetPixel(x, y), new ColourNear());
    }

    [Fact]
    public void Cells_that_meet_at_a_fraction_of_a_pixel_leave_no_seam_between_them()
    {
        using var window = new SoftwareWindow(405, 720);
        var graphics = window.Graphics;
        var context = new DrawContext(graphics, new Vector2(405, 720))
        {
            ToPixels = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 720),
        };
        var cell = new Sprite("cell", null, new Vector2(40, 40));
        graphics.BeginFrame(new Color(0, 0, 0, 1), 720);
        // Each cell is 41.7 wide, so the joins fall inside pixels, the first at 20.4 + 41.7 =
        // 62.1.
        for (var i = 0; i < 6; i++)
            context.DrawSprite(cell, Matrix3x2.CreateTranslation(20.4f + 41.7f * i, 577.9f), new Vector2(41.7f, 41.7f),
                Vector2.Zero, Color.White);
        graphics.EndFrame();

        using var bitmap = SKBitmap.Decode(graphics.CapturePng());
        // Covers columns 21 to 268, inside the strip that runs from 20.4 to 270.6, on a row well
        // within its height. The match is exact, with no tolerance, because a seam may be only
        // slightly darker than white.
        var dark = Enumerable.Range(21, 248).Where(x => (uint)bitmap.GetPixel(x, 120) != 0xFFFFFFFFu).ToList();
        Assert.Empty(dark);
    }

    /// <summary>The desktop host on SDL's software renderer, with no display.</summary>
    private sealed class SoftwareWindow : IDisposable
    {
        private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("jellimo-draw-");
        private readonly DesktopHost _host;

        public SoftwareWindow(int width, int height)
        {
            // A host that fails to open throws with the reason it gave, so a test stops there and
            // not at a later null.
            _host = DesktopHost.Open(DesktopOptions.Offscreen(_data.FullName, (width, height)), out var error)
                    ?? throw new InvalidOperationException(error);
        }

        public SdlGraphics Graphics => _host.SdlGraphics;

        public void Dispose()
        {
            // The host is closed before its data folder is deleted, so the folder does not vanish
            // under a running host.
            _host.Dispose();
            _data.Delete(recursive: true);
        }
    }

    /// <summary>Pictures loaded by a scene are turned into pixels on workers before they are first drawn; what lands on
    /// the window must be what drawing each on the spot gives, whether the worker got to it first or the draw did.</summary>
    [Fact]
    public void Pictures_prepared_ahead_draw_the_same_pixels_as_pictures_drawn_on_the_spot()
    {
        var dir = Directory.CreateTempSubdirectory("jellimo-draw-");
        try
        {
            using var host = DesktopHost.Open(DesktopOptions.Offscreen(dir.FullName, (640, 640)), out var error)
                             ?? throw new InvalidOperationException(error);
            var graphics = host.SdlGraphics;
            // Sorted before taking 24, since the order of GetFiles is not guaranteed. Both ways of
            // drawing then use the same pictures, in a grid of six by four.
            var files = Directory.GetFiles(Path.Combine(FoundationFixture.ContentFolder, "board"), "*.svg").Order().Take(24).ToList();
            byte[]? Draw(bool ahead)
            {
                // Empties the page, so that no picture is left over from the draw before and each
                // one has to be made again.
                graphics.Atlas.Clear();
                var sprites = files.Select(f => new Sprite(Path.GetFileName(f), f, new Vector2(80, 80))).ToList();
                if (ahead)
                    foreach (var sprite in sprites) graphics.Prepare(sprite);
                var context = new DrawContext(graphics, new Vector2(640, 640));
                graphics.BeginFrame(new Color(0, 0, 0, 1), 640);
                for (var i = 0; i < sprites.Count; i++)
                    context.DrawSprite(sprites[i], Matrix3x2.CreateTranslation(i % 6 * 100, i / 6 * 100), new Vector2(90, 90),
                        Vector2.Zero, Color.White);
                graphics.EndFrame();
                return graphics.CapturePng();
            }

            var onTheSpot = Draw(ahead: false);
            // Without this check two failed captures would be equal as nulls and the test would
            // pass.
            Assert.NotNull(onTheSpot);
            // The race can go differently each time, so it is run three times against the same
            // reference.
            for (var round = 0; round < 3; round++) Assert.Equal(onTheSpot, Draw(ahead: true));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed class ColourNear : IEqualityComparer<uint>
    {
        /// <summary>
        /// Compares the four bytes of the colour one by one, each within 3. The casts to int come
        /// before the subtraction, because a uint would wrap round below zero.
        /// </summary>
        public bool Equals(uint a, uint b) =>
            Enumerable.Range(0, 4).All(i => Math.Abs((int)((a >> (8 * i)) & 255) - (int)((b >> (8 * i)) & 255)) <= 3);

        /// <summary>
        /// Colours that count as equal must share a hash, and near values such as 80 and 82 can
        /// only be sure to do so if the hash is constant.
        /// </summary>
        public int GetHashCode(uint c) => 0;
    }
}
