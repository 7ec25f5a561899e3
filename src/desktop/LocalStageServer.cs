using System.Text;
using Jellimo.StageServer;

namespace Jellimo.Desktop;

/// <summary>The stage server that the game runs inside itself when its configuration names none: it listens on a free
/// loopback port, keeps its stages in the data folder, fills empty slots from the built-in levels, and serves the game
/// for one run. The game reaches it over HTTP like any other stage server, and plays on when it cannot start.</summary>
public sealed class LocalStageServer
{
    public const string DatabaseFileName = "stages.db";

    /// <summary>The built-in levels, under the content folder.</summary>
    public const string LevelsFolder = "Maps";

    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(5);

    private readonly Task<StageServerHandle?> m_start;

    private LocalStageServer(Task<StageServerHandle?> start) => m_start = start;

    /// <summary>True when the configuration gives the stage server no address.</summary>
    public static bool IsNeeded(AppConfig config) => config.Get("Define", "LogServer").Trim().Length == 0;

    /// <summary>Starts the server in the background when <paramref name="config"/> names none, and null otherwise.
    /// Once it listens, <see cref="AppConfig.Current"/> carries its address as "LogServer"; until then, or when it
    /// fails, the game's requests fail as they do offline. A failed start is logged.</summary>
    public static LocalStageServer? StartIfNeeded(AppConfig config, string dataFolder, string contentFolder)
    {
        if (!IsNeeded(config)) return null;
        var database = Path.Combine(dataFolder, DatabaseFileName);
        var levels = Path.Combine(contentFolder, LevelsFolder);
        var import = Directory.Exists(levels) ? levels : null;
        // Off the main thread, so that the engine's main-thread context never holds the server's own continuations.
        return new LocalStageServer(Task.Run(() => Start(database, import)));
    }

    /// <summary>True once the start has succeeded or failed.</summary>
    public bool IsSettled => m_start.IsCompleted;

    /// <summary>The address the server listens on; null while it starts and when it did not start.</summary>
    public Uri? Address => m_start.IsCompletedSuccessfully ? m_start.Result?.Address : null;

    private static async Task<StageServerHandle?> Start(string database, string? import)
    {
        try
        {
            var server = await StageServerHost.StartAsync(database, port: 0, import, new LogWriter());
            var address = server.Address.ToString().TrimEnd('/');
            // A reference swap: the main thread reads either the old configuration or the new one.
            AppConfig.Current = AppConfig.Current.With("Define", "LogServer", address);
            Log.Info($"stage server at {address}, {server.Imported} built-in levels added");
            return server;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"the stage server did not start, so stages cannot be loaded or reported: {e.Message}");
            return null;
        }
    }

    /// <summary>Stops the server (waiting for a start still under way), for at most a few seconds so that quitting is
    /// never held up. Safe to call from the main thread.</summary>
    public void Stop()
    {
        var stopping = Task.Run(async () =>
        {
            if (await m_start.ConfigureAwait(false) is { } server) await server.StopAsync().ConfigureAwait(false);
        });
        try
        {
            if (!stopping.Wait(s_stopWait)) Log.Warn("the stage server is still stopping; leaving it");
        }
        catch (AggregateException e)
        {
            Log.Warn($"the stage server did not stop cleanly: {e.InnerException?.Message}");
        }
    }

    /// <summary>The server's warnings, line by line, into the game's log.</summary>
    private sealed class LogWriter : TextWriter
    {
        private readonly StringBuilder m_line = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                Log.Warn("stage server: " + m_line.ToString().TrimEnd('\r'));
                m_line.Clear();
            }
            else m_line.Append(value);
        }
    }
}
