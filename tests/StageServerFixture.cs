using System.Collections;
using System.Net;
using System.Net.Sockets;
using Jellimo.StageServer;

namespace Jellimo.Tests;

/// <summary>A real stage server on a free loopback port, holding stage 7 (one sub-board, one crate goal) and whatever
/// else a test imports, with the game's configuration pointed at it.</summary>
public abstract class StageServerFixture : FoundationFixture
{
    protected readonly string m_folder;
    protected readonly StageServerHandle m_server;
    private readonly AppConfig m_config = AppConfig.Current;

    protected string DatabasePath => Path.Combine(m_folder, "stages.db");

    // The engine's main-thread context would queue the server's own continuations behind frames nobody steps, so the
    // server is started and stopped off this thread.
    protected StageServerFixture(string folderPrefix, params (string File, string Text)[] imports)
    {
        m_folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        var import = Directory.CreateDirectory(Path.Combine(m_folder, "import")).FullName;
        File.WriteAllText(Path.Combine(import, "0007.json"), """
            {"mapCount":1,"blockCount":3,"moveCount":20,"scores":[100,200,300],"blockRatio":[100,100,100],
            "mapData":[{"m_id":[400],"m_ct":[9],"m_mk":[0],
            "m_dt":[[[1,-1,0,0,0,1,0,0,0,0,0,0,0],[0,-1,0,0,0,1,0,0,0,0,0,0,0]]]}]}
            """);
        foreach (var (file, text) in imports) File.WriteAllText(Path.Combine(import, file), text);
        m_server = Task.Run(() => StageServerHost.StartAsync(DatabasePath, port: 0, importDir: import)).GetAwaiter().GetResult();
        PointAt(m_server.Address.ToString());
    }

    public override void Dispose()
    {
        Task.Run(() => m_server.StopAsync()).GetAwaiter().GetResult();
        AppConfig.Current = m_config;
        Directory.Delete(m_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>The game's configuration with the stage server at <paramref name="address"/>.</summary>
    protected static void PointAt(string address) =>
        AppConfig.Current = AppConfig.Load(ContentFolder, Path.GetTempPath(),
            new Hashtable { ["JELLIMO__Define__LogServer"] = address });

    /// <summary>Points the game at a loopback port where nothing listens.</summary>
    protected static void PointAtNothing()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        PointAt($"http://127.0.0.1:{port}");
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, then <paramref name="after"/> more so that a second
    /// callback would show.</summary>
    protected static void StepUntil(Func<bool> done, int after)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Engine.Step([]);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the request never came back");
        Frames(after);
    }
}
