using System.Diagnostics;
using System.Globalization;

namespace Jellimo.Tools;

/// <summary>The X display the drive plays on: the caller's, or a virtual one of its own that ends with it.</summary>
public sealed class DriveDisplay : IDisposable
{
    private readonly Process? _server;

    private DriveDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static DriveDisplay Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display) return new DriveDisplay(display, null);
        // The server picks a free display number itself and writes it to the descriptor given: no race with others.
        // It must not reset when the game, its only client, quits between the two starts.
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start) ?? throw new DriveException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            Kill(server);
            throw new DriveException("Xvfb gave no display within 20 s");
        }
        return new DriveDisplay($":{number}", server);
    }

    public void Dispose()
    {
        if (_server != null) Kill(_server);
    }

    internal static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>The game's executable in a real window, seen through screenshots and played through X's mouse and
/// keyboard events, as a player plays it.</summary>
public sealed class DriveWindow : IDisposable
{
    private readonly Process _game;
    private readonly string _display;
    private readonly StreamWriter _log;

    private DriveWindow(Process game, string display, StreamWriter log, string window)
    {
        _game = game;
        _display = display;
        _log = log;
        Id = window;
    }

    public string Id { get; }

    public bool HasExited => _game.HasExited;

    public int ExitCode => _game.ExitCode;

    /// <summary>The longest one call of xdotool or import may take.</summary>
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Starts the program on a data folder and waits for its window to show.</summary>
    public static DriveWindow Start(string program, string dataFolder, (int Width, int Height) size, DriveDisplay display,
        string logFile, TimeSpan timeout)
    {
        var (host, first) = Environment.ProcessPath is { } me && Path.GetFileNameWithoutExtension(me) == "dotnet"
            ? (me, program) : ("dotnet", program);
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display.Name },
        };
        foreach (var arg in new[] { first, "--data", dataFolder, "--size", $"{size.Width}x{size.Height}" })
            start.ArgumentList.Add(arg);
        var log = new StreamWriter(logFile, append: true) { AutoFlush = true };
        var game = Process.Start(start) ?? throw new DriveException($"{program} did not start");
        void Write(string? line)
        {
            if (line == null) return;
            lock (log) log.WriteLine(line);
        }
        game.OutputDataReceived += (_, e) => Write(e.Data);
        game.ErrorDataReceived += (_, e) => Write(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (game.HasExited) break;
            var found = Run(display.Name, "search", "--onlyvisible", "--pid",
                game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return new DriveWindow(game, display.Name, log, found[0].Trim());
            Thread.Sleep(200);
        }
        var why = game.HasExited ? $"the game ended with code {game.ExitCode} before its window showed"
            : $"no window of the game within {timeout.TotalSeconds:0} s";
        DriveDisplay.Kill(game);
        log.Dispose();
        throw new DriveException(why);
    }

    /// <summary>What the window shows now, or null when it cannot be read (the window just closed, say).</summary>
    public DrivePicture? Screenshot()
    {
        var start = new ProcessStartInfo("import", $"-window {Id} png:-")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = _display },
        };
        using var import = Process.Start(start);
        if (import == null) return null;
        using var png = new MemoryStream();
        var errors = import.StandardError.ReadToEndAsync();
        var copy = import.StandardOutput.BaseStream.CopyToAsync(png);
        if (!import.WaitForExit(ToolTimeout) || !copy.Wait(ToolTimeout))
        {
            DriveDisplay.Kill(import);
            return null;
        }
        _ = errors.Result;
        return import.ExitCode == 0 ? DrivePicture.FromPng(png.ToArray()) : null;
    }

    /// <summary>A press and release of the left button at a window pixel.</summary>
    public void Tap(Vector2 at) => Xdo(["mousemove", "--window", Id, .. Pixel(at), "sleep", "0.05",
        "mousedown", "1", "sleep", "0.1", "mouseup", "1"]);

    /// <summary>A press, a move in small steps and a release, as a finger swipes.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        List<string> args = ["mousemove", "--window", Id, .. Pixel(from), "sleep", "0.05", "mousedown", "1"];
        for (var i = 1; i <= steps; i++)
            args.AddRange(["sleep", "0.03", "mousemove", "--window", Id, .. Pixel(Vector2.Lerp(from, to, i / (float)steps))]);
        args.AddRange(["sleep", "0.05", "mouseup", "1"]);
        Xdo([.. args]);
    }

    /// <summary>A key pressed on the window, which takes the keyboard first.</summary>
    public void Key(string key) => Xdo(["windowfocus", Id, "sleep", "0.1", "key", key]);

    public bool WaitForExit(TimeSpan timeout) => _game.WaitForExit(timeout);

    private static string[] Pixel(Vector2 at) =>
        [Whole(at.X), Whole(at.Y)];

    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private void Xdo(string[] args) => Run(_display, args);

    private static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display },
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var xdotool = Process.Start(start) ?? throw new DriveException("xdotool did not start");
        var errors = xdotool.StandardError.ReadToEndAsync();
        var output = xdotool.StandardOutput.ReadToEndAsync();
        // A display that stops answering must fail the stage that waits on it, not hang the drive.
        if (!xdotool.WaitForExit(ToolTimeout))
        {
            DriveDisplay.Kill(xdotool);
            return "";
        }
        _ = errors.Result;
        return output.Result;
    }

    public void Dispose()
    {
        DriveDisplay.Kill(_game);
        lock (_log) _log.Dispose();
    }
}
