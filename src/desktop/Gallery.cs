namespace Jellimo.Desktop;

/// <summary>One picture of the gallery: what to build, how long to let it run before the picture is taken, and the
/// window size when the shot needs its own (a wide window, say) rather than the gallery's.</summary>
public sealed record GalleryShot(string Name, Action Build, float Seconds = 0.5f, (int Width, int Height)? Size = null);

/// <summary>Draws each shot with the real renderer, in a window of its own that needs no display, and writes
/// DIR/name.png for each.</summary>
public static class Gallery
{
    public static int Run(string outputFolder, IReadOnlyList<GalleryShot> shots, (int Width, int Height) size, string contentFolder,
        Action<string>? progress = null)
    {
        Directory.CreateDirectory(outputFolder);
        var failures = 0;
        // One window per size, the gallery's own first.
        foreach (var group in shots.GroupBy(s => s.Size ?? size).OrderBy(g => g.Key == size ? 0 : 1))
        {
            var code = Run(outputFolder, [.. group], group.Key, contentFolder, progress, out var drawn);
            if (code != 0 && drawn == 0 && group.Key == size) return code;
            failures += code;
        }
        return failures == 0 ? 0 : 1;
    }

    private static int Run(string outputFolder, IReadOnlyList<GalleryShot> shots, (int Width, int Height) size,
        string contentFolder, Action<string>? progress, out int drawn)
    {
        drawn = 0;
        var data = Directory.CreateTempSubdirectory("jellimo-gallery-").FullName;
        var options = DesktopOptions.Offscreen(data, size) with { ContentFolder = contentFolder };
        using var host = DesktopHost.Open(options, out var error);
        if (host == null)
        {
            Console.Error.WriteLine($"the gallery cannot draw: {error}");
            Directory.Delete(data, recursive: true);
            return 1;
        }
        var failures = 0;
        try
        {
            foreach (var shot in shots)
            {
                progress?.Invoke(shot.Name);
                Engine.Start(host, seed: 1);
                Prefs.DeleteAll();
                try { shot.Build(); }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"{shot.Name}: {e.Message}");
                    failures++;
                    continue;
                }
                var frames = Math.Max(1, (int)MathF.Ceiling(shot.Seconds / Time.FrameSeconds));
                for (var i = 0; i < frames; i++)
                {
                    Engine.Step([]);
                    Engine.EndFrame();
                }
                var png = DesktopRunner.CaptureFrame(host);
                if (png == null || Engine.Faults.Count > 0)
                {
                    Console.Error.WriteLine($"{shot.Name}: {(png == null ? "no picture" : Engine.Faults[0])}");
                    failures++;
                    if (png == null) continue;
                }
                File.WriteAllBytes(Path.Combine(outputFolder, shot.Name + ".png"), png);
                drawn++;
            }
        }
        finally
        {
            Engine.Reset();
            Directory.Delete(data, recursive: true);
        }
        return failures == 0 ? 0 : 1;
    }
}
