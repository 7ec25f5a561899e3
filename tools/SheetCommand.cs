/*
 * Renders the .svg pictures of one folder onto a single PNG page, a grid twelve cells wide. Run
 * first loads the pictures, then gives each a slot, then draws picture and name into it; the two
 * lists run in parallel, so index i means the same picture in both. Pictures that fail to load are
 * reported on the error stream and left off the page. The exit code is 0 when all were drawn, 1
 * when some failed and 2 when the folder does not exist.
 */
using System.CommandLine;
using SkiaSharp;
using Svg.Skia;

namespace Jellimo.Tools;

/// <summary>Draws every picture of a folder onto one page, each with its name under it, to judge a set side by side.</summary>
internal static class SheetCommand
{
    private const int Cell = 132;     // room for a one-cell picture at twice its size
    private const int Label = 22;
    private const float Scale = 2f;

    public static Command Create()
    {
        var dir = new Argument<string>("dir") { Description = "Folder of .svg pictures" };
        var output = new Argument<string>("out") { Description = "The .png page to write" };
        var grey = new Option<bool>("--grey") { Description = "Draw in grey, to check that pictures differ in value and shape" };
        var command = new Command("sheet", "Render every picture of a folder onto one contact sheet") { dir, output, grey };
        command.SetAction(result => Run(result.GetValue(dir)!, result.GetValue(output)!, result.GetValue(grey)));
        return command;
    }

    private static int Run(string dir, string output, bool grey)
    {
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"no folder '{dir}'");
            return 2;
        }
        // Sorted by ordinal name, so the page keeps its layout whatever order the file system
        // lists the files in.
        var files = Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal).ToList();
        var pictures = new List<(string Name, SKSvg Svg, SKRect Rect)>();
        foreach (var file in files)
        {
            var svg = new SKSvg();
            try
            {
                if (svg.Load(file) is { } picture)
                {
                    // The SKSvg is kept open with the entry because its picture is drawn only
                    // after the whole grid is laid out.
                    pictures.Add((Path.GetFileNameWithoutExtension(file), svg, picture.CullRect));
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or ArgumentException
                                           or System.Xml.XmlException)
            {
                Console.Error.WriteLine($"'{file}': {e.Message}");
                svg.Dispose();
                continue;
            }
            Console.Error.WriteLine($"'{file}' has no drawing");
            svg.Dispose();
        }

        // Pictures larger than a cell span several slots of the grid, so the page is laid out row by row.
        const int columns = 12;
        var slots = new List<(int X, int Y, int W, int H)>();
        int x = 0, y = 0, rowHeight = 1;
        foreach (var (_, _, rect) in pictures)
        {
            // A width of 66 gives 132 / 132 = 1 and one column; 67 gives about 1.015 and two. The
            // 0.01 taken off keeps rounding noise from costing an extra column. An empty picture
            // still gets one column, and one wider than the page gets all twelve.
            var w = Math.Clamp((int)MathF.Ceiling(rect.Width * Scale / Cell - 0.01f), 1, columns);
            var h = Math.Max(1, (int)MathF.Ceiling(rect.Height * Scale / Cell - 0.01f));
            // A slot that does not fit starts a new row below the tallest slot of the finished
            // one: at x = 11 a slot two wide would reach 13.
            if (x + w > columns)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 1;
            }
            slots.Add((x, y, w, h));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        // rowHeight starts at 1, so a folder without pictures still gives a page one row high,
        // 1584 by 154 pixels.
        var rows = y + rowHeight;
        var slotH = Cell + Label;
        using var bitmap = new SKBitmap(columns * Cell, rows * slotH);
        using var canvas = new SKCanvas(bitmap);
        DrawBackground(canvas, bitmap.Width, bitmap.Height);

        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 11);
        using var ink = new SKPaint { Color = new SKColor(235, 235, 240), IsAntialias = true };
        using var paint = new SKPaint();
        if (grey)
        {
            // Rec. 709 luma, so that hue alone does not keep two pictures apart.
            paint.ColorFilter = SKColorFilter.CreateColorMatrix([
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0, 0, 0, 1, 0]);
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            var (name, svg, rect) = pictures[i];
            var (sx, sy, sw, sh) = slots[i];
            var left = sx * Cell + (sw * Cell - rect.Width * Scale) / 2;
            // The label's height is taken off once per slot, not once per row: a slot two rows
            // tall leaves 2 * 154 - 22 = 286 pixels for the picture.
            var top = sy * slotH + (sh * slotH - Label - rect.Height * Scale) / 2;
            canvas.Save();
            canvas.Translate(left, top);
            canvas.Scale(Scale);
            // Transforms apply to the drawing in reverse order of the calls: the picture's corner
            // moves to zero, is scaled, then goes to its place in the slot. The clip below is
            // therefore in the picture's own units.
            canvas.Translate(-rect.Left, -rect.Top);
            canvas.ClipRect(rect);  // as the game's raster does: what lies outside the picture's size is not seen
            // The layer gathers the whole picture and passes it through the paint's colour filter
            // when restored. The second Restore drops transform and clip, so the name is drawn in
            // page pixels and keeps its colour.
            canvas.SaveLayer(paint);
            canvas.DrawPicture(svg.Picture);
            canvas.Restore();
            canvas.Restore();
            var text = name;
            // Letters are cut from the end until the name fits its slot less 4 pixels, but three
            // are kept even if they do not.
            while (text.Length > 3 && font.MeasureText(text) > sw * Cell - 4)
                text = text[..^1];
            var tx = sx * Cell + (sw * Cell - font.MeasureText(text)) / 2;
            canvas.DrawText(text, tx, sy * slotH + sh * slotH - 7, SKTextAlign.Left, font, ink);
            svg.Dispose();
        }
        canvas.Flush();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var stream = File.Create(output))
            data.SaveTo(stream);
        Console.WriteLine($"{{\"pictures\":{pictures.Count},\"failed\":{files.Count - pictures.Count}}}");
        return files.Count == pictures.Count ? 0 : 1;
    }

    /// <summary>A dark checker like the board's, so that translucent and light pictures both show.</summary>
    private static void DrawBackground(SKCanvas canvas, int width, int height)
    {
        canvas.Clear(new SKColor(34, 30, 52));
        using var light = new SKPaint { Color = new SKColor(52, 46, 76) };
        const int square = Cell / 4;
        // With squares of 33 pixels, even rows start at 0 and odd rows at 33, and each then skips
        // every other square.
        for (var y = 0; y < height; y += square)
            for (var x = (y / square % 2) * square; x < width; x += 2 * square)
                canvas.DrawRect(x, y, square, square, light);
    }
}
