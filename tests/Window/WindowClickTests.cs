/*
 * Runs the desktop program as a separate process on a virtual display, clicks in its window, ends
 * it and checks the coins it stored. A second run on the same data folder must then draw a
 * picture. StartGame ties each process to the display and the folder, while CoinsStored loads the
 * saved data inside the test process, after the first game has exited.
 */
using System.Diagnostics;
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tests.Window;

/// <summary>The real executable in a real window on a virtual display, driven by real mouse events.</summary>
public sealed class WindowClickTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("jellimo-click-").FullName;
    private readonly List<string> _errors = [];

    private string Errors
    {
        // Error lines arrive on another thread, hence the lock here and in StartGame. Lines from
        // ALSA are left out of the failure message.
        get { lock (_errors) return string.Join('\n', _errors.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal))); }
    }

    [Fact]
    public void A_click_on_the_coin_button_is_kept_after_the_game_is_ended_and_the_next_run_draws_it()
    {
        using var display = new VirtualDisplay();
        using (var game = StartGame(display, "--size", "405x720", "--scene", "Showcase"))
        {
            // With --sync the search waits for the window to appear. Should several match, the
            // first is used.
            var window = display.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Jellimo$").Split('\n')[0];
            Assert.NotEmpty(window);
            Thread.Sleep(1500); // the first frames
            var (width, height) = Geometry(display, window);
            // The button sits 190 interface units below the middle of a 640 × 1136 canvas fitted into the window.
            var scale = MathF.Min(width / 640f, height / 1136f);
            var x = width / 2;
            // In a 405 × 720 window the scale is the smaller of 0.633 and 0.634, so the click
            // lands about 120 pixels below the middle, at Y 480.
            var y = (int)(height / 2f + 190 * scale);
            display.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
            for (var i = 0; i < 3; i++)
            {
                display.XDoTool("click", "1");
                Thread.Sleep(300);
            }
            // TERM asks the program to end and lets it shut down by itself; Process.Kill would
            // stop it on the spot. The exit code of 0 below confirms an orderly end.
            Process.Start("kill", ["-TERM", game.Id.ToString()]).WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not end when asked to");
            Assert.True(game.ExitCode == 0, Errors);
        }
        Assert.Equal(1030, CoinsStored());

        var shot = Path.Combine(_data, "shot.png");
        // Nothing stops this run from outside: it has to end by itself within 30 seconds.
        using (var again = StartGame(display, "--size", "405x720", "--scene", "Showcase", "--screenshot", shot, "--frames", "20"))
        {
            Assert.True(again.WaitForExit(30_000));
            Assert.True(again.ExitCode == 0, Errors);
        }
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((405, 720), (bitmap.Width, bitmap.Height));
        // Looks at every third pixel both ways, 135 × 240 samples. A blank or single-coloured
        // window would stay far below 100 colours.
        var colours = new HashSet<uint>();
        for (var py = 0; py < bitmap.Height; py += 3)
            for (var px = 0; px < bitmap.Width; px += 3)
                colours.Add((uint)bitmap.GetPixel(px, py));
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");
    }

    private Process StartGame(VirtualDisplay display, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Jellimo.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(exe);
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(_data);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        // SDL's dummy driver lets the game run on a machine without a sound device.
        info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        var p = Process.Start(info)!;
        // Standard output is read and dropped so that a full pipe cannot stall the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static (int Width, int Height) Geometry(VirtualDisplay display, string window)
    {
        var lines = display.XDoTool("getwindowgeometry", "--shell", window).Split('\n');
        // The --shell output has lines such as "WIDTH=405"; the part after the equals sign is
        // parsed, and a missing key throws.
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>The coins as the game reads them at its next start.</summary>
    private int CoinsStored()
    {
        // Created for its effect on the static engine state, which has to be in place before the
        // user data is loaded.
        _ = new HeadlessDriver(new HeadlessHost(_data, FoundationFixture.ContentFolder), seed: 1);
        KestrovaSettings.Forget();
        var prefs = PrefsFile.Open(_data);
        try
        {
            Static.Instance.LoadUserData();
            return Static.Instance.s_coinCount;
        }
        finally
        {
            // The game's state is static in this process, so it is cleared even when loading
            // fails, or later tests would see these coins.
            prefs.Close();
            Engine.Reset();
            Prefs.DeleteAll();
            KestrovaSettings.Forget();
        }
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
