/*
 * Gives the tests a throwaway folder, a log recorder and the way to the repository's files. The
 * first two work from construction to Dispose, so their owner must dispose them.
 */
namespace Jellimo.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "jellimo-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleaning up is best effort: a locked or missing folder must not fail a test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects log lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Read before the constructor replaces the sink. Nested captures must be disposed in reverse
    /// order.
    /// </summary>
    private readonly Action<LogLevel, string>? _previous = Log.Sink;

    public LogCapture() => Log.Sink = (level, text) => Lines.Add((level, text));

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public void Dispose() => Log.Sink = _previous;
}

public static class Repository
{
    /// <summary>The checked-out tree, found upward from the test binaries.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Jellimo.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the solution folder is not above the test binaries");
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
