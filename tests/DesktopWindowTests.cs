/*
 * Runs the desktop start-up without a display: where the data folder falls by default, and whether
 * a few frames of the first scene end in a real picture. Both tests touch state shared by the
 * whole process, an environment variable and the engine, and put it back in a finally block so
 * that a failed check does not spill into other tests.
 */
using Jellimo.Desktop;
using SkiaSharp;

namespace Jellimo.Tests;

public class DesktopWindowTests
{
    [Fact]
    public void The_default_data_folder_lies_in_the_user_data_folder_even_before_that_exists()
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The random name makes a path that does not exist yet, and nothing here creates it.
        var fresh = Path.Combine(Path.GetTempPath(), $"jellimo-xdg-{Guid.NewGuid():N}", "share");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", fresh);
            Assert.Equal(Path.Combine(fresh, "Jellimo"), new DesktopOptions().DataFolder);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }

    [Fact]
    public void The_first_scene_draws_a_picture_with_no_display()
    {
        var dir = Directory.CreateTempSubdirectory("jellimo-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var options = DesktopOptions.Offscreen(Path.Combine(dir.FullName, "data"), (360, 640)) with
            {
                Screenshot = shot,
                Frames = 5,
            };

            var code = Launch.Run(options);

            Assert.Equal(0, code);
            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((360, 640), (bitmap.Width, bitmap.Height));
            // Takes every fourth pixel each way, 90 × 160 = 14,400 samples, which is enough to
            // tell a drawn scene from a blank one.
            var colours = new HashSet<uint>();
            for (var y = 0; y < bitmap.Height; y += 4)
                for (var x = 0; x < bitmap.Width; x += 4)
                    colours.Add((uint)bitmap.GetPixel(x, y));
            // Backdrop, panel, pictures and anti-aliased text give far more than a handful of colours.
            Assert.True(colours.Count > 50, $"only {colours.Count} colours");
            // The device id is made once and kept.
            Assert.True(File.Exists(Path.Combine(options.DataFolder, "device-id")));
        }
        finally
        {
            // The engine is reset before the folder that holds its data is deleted.
            Engine.Reset();
            dir.Delete(recursive: true);
        }
    }
}
