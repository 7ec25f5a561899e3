/*
 * Starts an Xvfb server for the lifetime of the object and runs xdotool against it. The
 * constructor returns once the server has reported its display number, and Name then carries it to
 * each program that should appear there. Dispose stops the server, so programs using the display
 * should end first.
 */
using System.Diagnostics;

namespace Jellimo.Tests.Window;

/// <summary>A virtual X display for driving the real window with real mouse events. scripts/test installs Xvfb and
/// xdotool where they are missing.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay(int width = 1280, int height = 1024)
    {
        var xvfb = Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is missing: scripts/test installs it");
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so displays can run side by side.
        var info = new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        // The output is thrown away but must be read: a full pipe would block the server.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // Blocks until the server has written its number, and gives null if the output closes
        // without one.
        var line = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + line.Trim();
    }

    /// <summary>The value of DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDoTool(params string[] args)
    {
        var tool = Which("xdotool") ?? throw new InvalidOperationException("xdotool is missing: scripts/test installs it");
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed on as it is, with no shell or quoting in between, so a pattern
        // such as "^Jellimo$" arrives intact.
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        using var p = Process.Start(info)!;
        // Reading comes before waiting, since a tool with much to print would otherwise hang on a
        // full pipe.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output.Trim();
    }

    public void Dispose()
    {
        try { _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
