/*
 * Tests web requests against a real HTTP listener on the loopback address, and the loading of
 * remote configuration against a fake service. In the web tests Serve answers in the background
 * while Answers steps the engine until the callback arrives, so network time and engine frames run
 * side by side. In the configuration tests Load steps InitAsync to its end, and the results are
 * read from ConfigManager and from the captured log lines. Both classes put back in Dispose what
 * they opened or replaced.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class FoundationWebTests : FoundationFixture
{
    private readonly HttpListener _server = new();
    private readonly string _root;

    public FoundationWebTests()
    {
        _root = $"http://127.0.0.1:{FreePort()}/";
        _server.Prefixes.Add(_root);
        _server.Start();
        // Started after the listener, because the loop ends as soon as IsListening is false. The
        // task is not awaited; it runs until Dispose stops the listener.
        _ = Serve();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is closed again, so the number can
        // serve the listener or stand for an address where nobody answers.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // "/empty" answers 200 with no body, "/error" 500 with a body, "/echo" 200 with the form body it received,
    // "/refused" 400 with a refusal envelope, "/missing" 404 with a plain page.
    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { context = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream);
            var received = await reader.ReadToEndAsync();
            var (status, body) = context.Request.Url!.AbsolutePath switch
            {
                "/error" => (500, "server fault"),
                "/refused" => (400, Refused),
                "/missing" => (404, "<html>no such page</html>"),
                "/echo" => (200, received),
                _ => (200, ""),
            };
            context.Response.StatusCode = status;
            // Inside this class the name System means the fixture's NullSystem field, so the
            // namespace has to be reached through global::.
            var bytes = global::System.Text.Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>Posts and steps frames until the callback has come, then a few more to see that it comes once.</summary>
    private static List<string?> Answers(Action<Action<string?>> post)
    {
        var answers = new List<string?>();
        var thread = Environment.CurrentManagedThreadId;
        post(answer =>
        {
            // Callbacks must arrive on the thread that steps the engine, since game code touches
            // nodes in them.
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            answers.Add(answer);
        });
        // A wall-clock limit, because the answer depends on real network time. A callback that
        // never comes leaves an empty list, and the test fails instead of hanging.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (answers.Count == 0 && DateTime.UtcNow < deadline)
        {
            Engine.Step([]);
            Thread.Sleep(2);
        }
        Frames(5);
        return answers;
    }

    /// <summary>
    /// Sent by the server and expected by the test, so a refusal that already has this form must
    /// pass through unchanged.
    /// </summary>
    private const string Refused = """{"result_packet":{"status":2,"message":"bad slot name"}}""";

    [Theory]
    [InlineData("empty", "")]
    [InlineData("error", null)]
    [InlineData("refused", Refused)]
    [InlineData("missing", """{"result_packet":{"status":404,"message":"HTTP 404 Not Found"}}""")]
    public void TheCallbackGetsTheBodyOnSuccessAndARefusalOnA4xx(string path, string? expected)
    {
        // A 500 gives null even though it has a body. A 404 with a plain page gives an envelope
        // built from the status, so callers can read every 4xx in one form.
        var answers = Answers(cb => KVWWW.Instance.POST(_root + path, "x", "body", cb, 10));

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void ARefusedConnectionGivesNothingOnce()
    {
        var nobody = $"http://127.0.0.1:{FreePort()}/";

        // The callback still comes when no connection is made, once and with null.
        var answers = Answers(cb => KVWWW.Instance.POST(nobody, new JsonObject(), "map_info", cb, 10));

        Assert.Equal([null], answers);
    }

    [Fact]
    public void AJsonRequestTravelsAsOneBase64Line()
    {
        var fields = new JsonObject
        {
            ["stage"] = 12,
            ["map_data"] = new string('m', 200_000),
            ["goals"] = new JsonArray(1, 2, 3),
        };

        var form = Answers(cb => KVWWW.Instance.POST(_root + "echo", fields, "map_info", cb, 10)).Single()!;

        Assert.StartsWith("map_info=", form);
        // Base64 may contain +, which a form reads as a space, so the field must be escaped on the
        // way out and decoded here.
        var field = WebUtility.UrlDecode(form["map_info=".Length..]);
        Assert.DoesNotContain('\n', field);
        Assert.Equal(fields.ToJsonString(), KVMisc.DecodeBase64(field));
        // None of the values holds a space, so one here would come from indented or spaced JSON.
        Assert.DoesNotContain(' ', KVMisc.DecodeBase64(field));
    }

    [Fact]
    public void ATextRequestTravelsUnchanged()
    {
        // The &, = and % have a meaning in form data; left unescaped, they would not survive the
        // decoding below.
        const string message = "Shop: Coin pack 3 & more = 100%";

        var form = Answers(cb => KVWWW.Instance.POST(_root + "echo", message, "body", cb, 10)).Single()!;

        Assert.Equal("body=" + message, WebUtility.UrlDecode(form));
    }

    public override void Dispose()
    {
        // Ends Serve before the fixture resets the engine.
        _server.Stop();
        _server.Close();
        base.Dispose();
    }
}

public sealed class FoundationRemoteConfigTests : FoundationFixture
{
    private readonly List<string> _errors = [];
    /// <summary>
    /// Field initialisers run before the base constructor, so this is the service in place before
    /// the fixture installed a new one. Dispose puts it back.
    /// </summary>
    private readonly IRemoteConfig _builtIn = RemoteConfig.Service;

    /// <summary>
    /// ConfigManager writes its progress at error level, success included, so these lines show
    /// which path a load took.
    /// </summary>
    public FoundationRemoteConfigTests() =>
        Log.Sink = (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };

    /// <summary>
    /// Keeps server values apart from the values in use. Defaults go straight into _values, and
    /// Server is copied over them on activation, so a key the server lacks keeps its default. The
    /// fetch task is handed out as given, which lets a test supply one that is finished, failed,
    /// cancelled or never ends.
    /// </summary>
    private sealed class FakeService(RemoteConfigInfo? info, Task fetch) : IRemoteConfig
    {
        private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
        public Dictionary<string, object> Server { get; } = new(StringComparer.Ordinal);
        public bool FailDefaults { get; init; }
        public bool Activated { get; private set; }

        public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
        {
            if (FailDefaults) return Task.FromException(new InvalidOperationException("service not ready"));
            foreach (var (k, v) in defaults) _values[k] = v;
            return Task.CompletedTask;
        }

        public Task FetchAsync() => fetch;

        public Task<bool> ActivateAsync()
        {
            Activated = true;
            foreach (var (k, v) in Server) _values[k] = v;
            return Task.FromResult(true);
        }

        public RemoteConfigInfo? Info => info;
        public RemoteConfigValue GetValue(string key) => RemoteConfigValue.From(_values.GetValueOrDefault(key));
    }

    /// <summary>
    /// Fetched at 8:00 and throttled until 9:00; the expected log lines quote these times.
    /// </summary>
    private static RemoteConfigInfo Info(RemoteFetchStatus status, RemoteFetchFailure reason = RemoteFetchFailure.None) =>
        new(status, new DateTime(2024, 5, 1, 8, 0, 0, DateTimeKind.Utc), new DateTime(2024, 5, 1, 9, 0, 0, DateTimeKind.Utc),
            reason);

    private static void Load()
    {
        var task = ConfigManager.Instance.InitAsync();
        for (var i = 0; i < 10 && !task.IsCompleted; i++) Engine.Step([]);
        // Rethrows whatever InitAsync failed with, so a test with a failing service also proves
        // that the failure was handled inside.
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void WithoutAServerEveryValueKeepsItsDefault()
    {
        Load();

        var config = ConfigManager.Instance;
        Assert.Equal((2, true, 100, false, ""), (config.ADS_PLAY_COUNT_LIMIT, config.ADS_BANNER_ENABLED,
            config.RESULT_VIDEO_REWARD, config.ADVANCED_RESERVATION, config.TESTER_DEVICE));
        Assert.False(config.IsTesterDevice(System.DeviceId));
        Assert.Contains("Fetch completed successfully!", _errors);
    }

    [Fact]
    public void ASuccessfulEarlierFetchIsActivatedAndReadBack()
    {
        var service = new FakeService(Info(RemoteFetchStatus.Success), Task.CompletedTask);
        service.Server["RESULT_VIDEO_REWARD"] = 250L;
        // Too large for an int. The upper bits are dropped without an error, leaving 5,000,000,000
        // - 4,294,967,296 = 705,032,704.
        service.Server["ADS_TIME_LIMIT"] = 5_000_000_000L;
        service.Server["ADS_BANNER_ENABLED"] = false;
        // The list is split at the bar, and the second entry has to be found as well.
        service.Server["TESTER_DEVICE"] = "a1|headless";
        service.Server["PRIVACY_POLICY_URL"] = "javascript:alert(1)";
        RemoteConfig.Service = service;

        Load();

        var config = ConfigManager.Instance;
        Assert.True(service.Activated);
        Assert.Equal((250, unchecked((int)5_000_000_000L), false), (config.RESULT_VIDEO_REWARD, config.ADS_TIME_LIMIT,
            config.ADS_BANNER_ENABLED));
        Assert.Equal(20, config.REVIEW_POPUP_LEVEL); // absent on the server: its registered default
        Assert.True(config.IsTesterDevice("headless"));
        Assert.Contains(_errors, e => e.StartsWith("Remote data loaded and ready (last fetch time 05/01/2024"));

        config.OpenPrivacyPolicy();
        // The policy address is not a web address, so it must not be handed to the system.
        Assert.Empty(System.OpenedUrls);
    }

    [Theory]
    [InlineData(RemoteFetchStatus.Throttled, RemoteFetchFailure.None, "Fetch throttled until 05/01/2024 09:00:00")]
    [InlineData(RemoteFetchStatus.Failure, RemoteFetchFailure.Throttled, "Fetch throttled until 05/01/2024 09:00:00")]
    [InlineData(RemoteFetchStatus.Failure, RemoteFetchFailure.Error, "Fetch failed for unknown reason")]
    [InlineData(RemoteFetchStatus.Pending, RemoteFetchFailure.None, "Latest Fetch call still pending.")]
    [InlineData(RemoteFetchStatus.Failure, RemoteFetchFailure.None, null)]
    public void EachFetchStatusLogsItsLineAndKeepsTheValues(RemoteFetchStatus status, RemoteFetchFailure reason,
        string? line)
    {
        // This fetch never finishes, so InitAsync must end without waiting for it; otherwise Load
        // would not return.
        var service = new FakeService(Info(status, reason), new TaskCompletionSource().Task);
        service.Server["RESULT_VIDEO_REWARD"] = 250L;
        RemoteConfig.Service = service;

        Load();

        Assert.False(service.Activated);
        // The server offers 250, but without activation the default of 100 stays.
        Assert.Equal(100, ConfigManager.Instance.RESULT_VIDEO_REWARD);
        Assert.Equal(["Remote config fetched."], _errors.Where(e => e.StartsWith("Remote config")));
        if (line != null) Assert.Contains(line, _errors);
        // Lines about a completed, cancelled or failed fetch would be wrong while the task is
        // still pending.
        Assert.DoesNotContain(_errors, e => e.StartsWith("Fetch c") || e.StartsWith("Fetch e"));
    }

    [Fact]
    public void TheFetchTaskIsReportedAsItStandsAndAFailedServiceEndsTheLoad()
    {
        RemoteConfig.Service = new FakeService(Info(RemoteFetchStatus.NoFetchYet), Task.FromException(new IOException()));
        Load();
        // The token has to be cancelled already, or Task.FromCanceled throws.
        var canceled = Task.FromCanceled(new CancellationToken(true));
        RemoteConfig.Service = new FakeService(Info(RemoteFetchStatus.NoFetchYet), canceled);
        Load();
        Assert.Contains("Fetch encountered an error.", _errors);
        Assert.Contains("Fetch canceled.", _errors);

        // Removes the lines of the first two loads, which did get as far as "Remote config
        // fetched.". The next two must stop before it, one on failing defaults and one on missing
        // fetch info.
        _errors.Clear();
        RemoteConfig.Service = new FakeService(Info(RemoteFetchStatus.Success), Task.CompletedTask) { FailDefaults = true };
        Load();
        RemoteConfig.Service = new FakeService(null, Task.CompletedTask);
        Load();
        Assert.DoesNotContain("Remote config fetched.", _errors);
    }

    public override void Dispose()
    {
        RemoteConfig.Service = _builtIn;
        // The sink is static and would go on filling this test's list.
        Log.Sink = null;
        base.Dispose();
    }
}
