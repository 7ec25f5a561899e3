/*
 * Starts the game's own stage server on temporary folders and checks both outcomes, a server that
 * hands out levels and a start that fails. A test puts a config into the static AppConfig.Current,
 * calls StartIfNeeded, and polls until the server has settled, because the start goes on after
 * that call returns. Then it compares the server's address with Define.LogServer and, in the good
 * case, fetches a level through ObjectManager while stepping the engine. AppConfig.Current and
 * Log.Sink are shared by the whole process, so both are put back afterwards.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The stage server that the desktop game starts for itself when no address is configured.</summary>
public sealed class LocalStageServerTests : FoundationFixture
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("local-stage-").FullName;
    /// <summary>
    /// Field initialisers run before the base constructor, so this is the config from before the
    /// fixture's own set-up.
    /// </summary>
    private readonly AppConfig m_config = AppConfig.Current;

    public override void Dispose()
    {
        AppConfig.Current = m_config;
        Directory.Delete(m_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The address goes in through a table made here, so the environment of the test process is not
    /// changed.
    /// </summary>
    private static AppConfig Config(string logServer) =>
        AppConfig.Load(ContentFolder, Path.GetTempPath(), new Hashtable { ["JELLIMO__Define__LogServer"] = logServer });

    private static void WaitSettled(LocalStageServer server)
    {
        // The deadline keeps a server that hangs from blocking the run; the assertion below then
        // fails.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!server.IsSettled && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(server.IsSettled);
    }

    /// <summary>
    /// An empty list means that no answer came within 15 seconds, while a list holding null means
    /// that the download answered without a level.
    /// </summary>
    private static List<JsonNode?> Download(int level)
    {
        var answers = new List<JsonNode?>();
        ObjectManager.Instance!.LoadData(level, answers.Add);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (answers.Count == 0 && DateTime.UtcNow < deadline)
        {
            // The answer is waited for by stepping the engine on this thread, and the short sleep
            // gives the server time to work between steps.
            Engine.Step([]);
            Thread.Sleep(2);
        }
        return answers;
    }

    [Fact]
    public void Without_a_configured_server_one_starts_with_the_built_in_levels_serves_the_game_and_stops()
    {
        // Parent steps back from the levels folder to the content folder, which is what
        // StartIfNeeded takes.
        var content = Directory.CreateDirectory(Path.Combine(m_folder, "content", LocalStageServer.LevelsFolder)).Parent!;
        // The move count of 17 is the mark that the test looks for in the downloaded level 3.
        File.WriteAllText(Path.Combine(content.FullName, LocalStageServer.LevelsFolder, "0003.json"), """
            {"mapCount":1,"blockCount":3,"moveCount":17,"scores":[1,2,3],"blockRatio":[100,100,100],
            "mapData":[{"m_id":[],"m_ct":[],"m_mk":[],"m_dt":[[[1,-1,0,0,0,1,0,0,0,0,0,0,0]]]}]}
            """);
        var data = Directory.CreateDirectory(Path.Combine(m_folder, "data")).FullName;
        AppConfig.Current = Config("");
        // Download reaches the manager through its static Instance, so one must exist before the
        // first call.
        new Node("Objects").Add<ObjectManager>();

        var server = LocalStageServer.StartIfNeeded(AppConfig.Current, data, content.FullName);
        Assert.NotNull(server);
        WaitSettled(server!);
        var address = server!.Address;
        Assert.NotNull(address);
        Assert.True(address!.IsLoopback);
        // A Uri with no path prints a slash at its end, which the setting does not have.
        Assert.Equal(address.ToString().TrimEnd('/'), Define.LogServer);
        Assert.True(File.Exists(Path.Combine(data, LocalStageServer.DatabaseFileName)));

        Assert.Equal(17, (int)Assert.Single(Download(3))!["map_data"]!["moveCount"]!);

        server.Stop();
        // A stopped server must still lead to one answer, null, so that a caller is not left
        // waiting.
        Assert.Equal([null], Download(3));
    }

    [Fact]
    public void A_configured_server_is_used_as_it_is_and_a_failed_start_leaves_the_game_offline()
    {
        Assert.Null(LocalStageServer.StartIfNeeded(Config("http://stages.example"), m_folder, m_folder));

        // A data folder that is a file: the database cannot be made.
        var notAFolder = Path.Combine(m_folder, "file");
        File.WriteAllText(notAFolder, "");
        AppConfig.Current = Config("");
        var warnings = new List<string>();
        // Warnings can come from another thread than the test's, so the list is locked while one
        // is added.
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            // Even a start that fails gives a server object; the failure shows in its null
            // Address, and Stop must still work on it.
            var server = LocalStageServer.StartIfNeeded(AppConfig.Current, notAFolder, m_folder)!;
            WaitSettled(server);
            Assert.Null(server.Address);
            Assert.Equal("", Define.LogServer);
            Assert.Contains(warnings, w => w.Contains("stage server did not start", StringComparison.Ordinal));
            server.Stop();
        }
        finally
        {
            Log.Sink = null;
        }
    }
}
