using System.Net;
using System.Text;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>A fresh engine whose host keeps its data in a temporary folder, with the local services installed and
/// every service holder put back afterwards.</summary>
public abstract class ServicesFixture : IDisposable
{
    private readonly IGamesService _games = GamesService.Service;
    private readonly IRemoteConfig _remote = RemoteConfig.Service;
    private readonly IAnalytics _analytics = Analytics.Service;
    private readonly IAttribution _attribution = Attribution.Service;
    private readonly IPushService _push = Push.Service;
    private readonly ISocialSdk _social = SocialSdk.Service;
    private readonly IShareSheet _share = ShareSheet.Service;
    private readonly AppConfig _config = AppConfig.Current;

    protected readonly TempFolder Data = new();
    protected readonly LogCapture Logs = new();
    protected LocalServiceSet Services = null!;

    protected ServicesFixture() => Restart();

    protected string DataFolder => Data.Path;

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>A new run of the game on the same data folder, as at the next launch.</summary>
    protected void Restart(IHost? host = null, IDictionary<string, string>? config = null)
    {
        Engine.Start(host ?? new NullHost { DataFolder = DataFolder, ContentFolder = FoundationFixture.ContentFolder }, 5);
        Prefs.DeleteAll();
        var environment = new System.Collections.Hashtable();
        foreach (var (key, value) in config ?? new Dictionary<string, string>())
            environment[AppConfig.EnvironmentPrefix + key.Replace(":", "__")] = value;
        AppConfig.Current = AppConfig.Load(FoundationFixture.ContentFolder, DataFolder, environment);
        Services = LocalServiceSet.Install(DataFolder, FoundationFixture.ContentFolder, AppConfig.Current);
    }

    protected static void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        Prefs.DeleteAll();
        GamesService.Service = _games;
        RemoteConfig.Service = _remote;
        Analytics.Service = _analytics;
        Attribution.Service = _attribution;
        Push.Service = _push;
        SocialSdk.Service = _social;
        ShareSheet.Service = _share;
        AppConfig.Current = _config;
        Logs.Dispose();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class GamesServiceTests : ServicesFixture
{
    private static void StartManager()
    {
        GameCenterManager.Instance.Touch();
        Frames(2);
    }

    private IEnumerable<string> Unlocked() =>
        Services.Games.Profile.Achievements.Where(a => a.Value.UnlockedAt != null).Select(a => a.Key);

    [Fact]
    public void SignedInCountersUnlockExactlyAtTheirThresholds()
    {
        StartManager();
        Assert.True(Services.Games.IsAuthenticated);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameCenterFail, -1));
        var achievements = new Node("Achievements").Add<AchieveManager>();
        Assert.Same(achievements, AchieveManager.Instance);
        Assert.Equal(29, achievements.Tracks.Sum(t => t.m_ids.Count(id => id.Length > 0)));

        for (var i = 0; i < 99; i++) achievements.CrackerChecker();
        Assert.Empty(Unlocked());
        achievements.CrackerChecker();
        achievements.CrackerChecker();
        Assert.Equal(["jellimo.cracker.100"], Unlocked());
        Assert.Equal(101, Prefs.GetInt(PrefKeys.AchieveCracker));

        Static.Instance.s_currentLevel = 10;
        achievements.LevelChecker();
        achievements.LevelChecker(); // a replay of level 10 reports again; the unlock stays as it was
        Static.Instance.s_currentLevel = 11;
        achievements.LevelChecker();
        Assert.Equal(["jellimo.cracker.100", "jellimo.level.10"], Unlocked().Order());

        // Lists of different lengths report nothing.
        achievements.m_mouse.m_ids.RemoveAt(2);
        achievements.MouseChecker();
        Assert.DoesNotContain("jellimo.mouse.1", Unlocked());
    }

    [Fact]
    public void AFailedSignInIsRememberedAndCountersGrowWithoutReports()
    {
        Services.Games.Fail = true;
        StartManager();
        Assert.False(Services.Games.IsAuthenticated);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GameCenterFail));

        var achievements = new Node("Achievements").Add<AchieveManager>();
        for (var i = 0; i < 20; i++) achievements.FlyChecker();
        Assert.Equal(20, Prefs.GetInt(PrefKeys.AchieveFly));
        Assert.Empty(Services.Games.Profile.Achievements);

        GameCenterManager.Instance.ShowAchieveMent();
        Frames();
        Assert.Contains("Failed to authenticate", Errors);
        Assert.Null(SystemOverlay.Current);

        // A manual sign-in that works clears the mark and opens the list over the paused game.
        Services.Games.Fail = false;
        GameCenterManager.Instance.ShowAchieveMent();
        Frames();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameCenterFail));
        Assert.IsType<AchievementListView>(SystemOverlay.Current);
        Assert.True(Engine.Paused);
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Back), new InputEvent(InputKind.KeyUp, Key: Key.Back)]);
        Assert.Null(SystemOverlay.Current);
        Assert.False(Engine.Paused);
    }

    [Fact]
    public void TheLeaderboardKeepsEachPlayersBestAcrossRuns()
    {
        StartManager();
        var board = Define.LEADER_BOARD_LEVEL;
        GameCenterManager.Instance.ReportLeaderboard(board, 12);
        GameCenterManager.Instance.ReportLeaderboard(board, 9);
        Restart();
        Assert.Equal([12L], Services.Games.Profile.Ranking(board).Select(s => s.Value));
        // Signed out at the start of a run: nothing is reported until a sign-in.
        GameCenterManager.Instance.ReportLeaderboard(board, 30);
        Assert.Equal(12L, Services.Games.Profile.Ranking(board)[0].Value);
    }

    [Fact]
    public void TheSavedGameIsWrittenApartAndSurvivesADamagedFile()
    {
        var store = Services.Games.SavedGameFile;
        bool? saved = null;
        store.Save("first", ok => saved = ok);
        Frames();
        Assert.False(saved); // nobody is signed in yet

        var manager = SavedGameManager.Instance;
        manager.Save("first", ok => saved = ok);
        Assert.True(manager.IsBusy);
        Frames(2);
        Assert.True(saved);
        Assert.False(manager.IsBusy);
        manager.Save("second");
        Frames(2);
        Assert.True(File.Exists(Data.File(LocalSavedGames.FileName)));
        Assert.False(File.Exists(DataFiles.TempPath(Data.File(LocalSavedGames.FileName))));

        Restart();
        string? loaded = null;
        SavedGameManager.Instance.Load(text => loaded = text);
        Frames(2);
        Assert.Equal("second", loaded);

        File.WriteAllText(Data.File(LocalSavedGames.FileName), "{\"data\": \"sec");
        Assert.Equal("first", store.Read());
        Assert.Single(Directory.GetFiles(DataFolder, LocalSavedGames.FileName + ".damaged-*"));

        Services.Games.Fail = true;
        SavedGameManager.Instance.Load(text => loaded = text);
        Frames(2);
        Assert.Equal("", loaded);
    }
}

public sealed class RemoteConfigServiceTests : ServicesFixture
{
    private void Launch(string? source)
    {
        Restart(config: source == null ? null : new Dictionary<string, string> { ["RemoteConfig:Source"] = source });
        Init();
    }

    /// <summary>The start-up load; with the local service it ends inside the call.</summary>
    private static void Init()
    {
        var task = ConfigManager.Instance.InitAsync();
        Assert.True(task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private void AwaitFetch(RemoteFetchStatus status)
    {
        for (var i = 0; i < 500 && Services.RemoteConfig.Info!.LastFetchStatus != status; i++)
        {
            Thread.Sleep(2);
            Frames();
        }
        Assert.Equal(status, Services.RemoteConfig.Info!.LastFetchStatus);
    }

    [Fact]
    public void AFetchedValueTakesEffectAtTheNextLaunch()
    {
        File.WriteAllText(Data.File("remote.json"),
            """{"RESULT_VIDEO_REWARD": 250, "ADS_BANNER_ENABLED": false, "TESTER_DEVICE": "a|b"}""");
        Launch("remote.json");
        Assert.Equal(100, ConfigManager.Instance.RESULT_VIDEO_REWARD);
        AwaitFetch(RemoteFetchStatus.Success);
        Assert.Equal(100, ConfigManager.Instance.RESULT_VIDEO_REWARD);

        Launch("remote.json");
        var config = ConfigManager.Instance;
        Assert.Equal((250, false, "a|b", 2), (config.RESULT_VIDEO_REWARD, config.ADS_BANNER_ENABLED, config.TESTER_DEVICE,
            config.ADS_PLAY_COUNT_LIMIT));
        Assert.Contains(Errors, e => e.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
    }

    [Theory]
    // Values that do not read as their key's type: the registered default, and the key named in the log.
    [InlineData("ADS_PLAY_COUNT_LIMIT", "\"two\"", 2, true)]
    [InlineData("ADS_PLAY_COUNT_LIMIT", "\"\"", 2, true)]
    [InlineData("ADS_PLAY_COUNT_LIMIT", "\"tok-8f2e91\"", 2, true)]
    [InlineData("ADS_PLAY_COUNT_LIMIT", "99999999999999999999", 2, true)]
    [InlineData("TUTORIAL_ADS_FREE_LEVEL", "5.0", 5, true)]
    [InlineData("TUTORIAL_ADS_FREE_LEVEL", "8.0", 5, true)]
    [InlineData("RESULT_VIDEO_REWARD", "\"1e3\"", 100, true)]
    [InlineData("RESULT_VIDEO_REWARD", "1e3", 100, true)]
    [InlineData("REVIEW_POPUP_LEVEL", "\" 20\"", 20, true)]
    [InlineData("REVIEW_POPUP_LEVEL", "\"30 \"", 20, true)]
    [InlineData("ADS_TIME_LIMIT", "true", 0, true)]
    [InlineData("ADS_TIME_LIMIT", "[60]", 0, true)]
    [InlineData("ADS_TIME_LIMIT", "null", 0, true)]
    [InlineData("ADS_BANNER_ENABLED", "\"yes\"", true, true)]
    [InlineData("ADS_BANNER_ENABLED", "\"off\"", true, true)]
    [InlineData("ADVANCED_RESERVATION", "\"yes\"", false, true)]
    [InlineData("ADVANCED_RESERVATION", "2", false, true)]
    [InlineData("ADVANCED_RESERVATION", "\" true\"", false, true)]
    // Values that read as their type.
    [InlineData("ADS_PLAY_COUNT_LIMIT", "3", 3, false)]
    [InlineData("ADS_PLAY_COUNT_LIMIT", "\"3\"", 3, false)]
    [InlineData("ADS_PLAY_COUNT_LIMIT", "\"-1\"", -1, false)]
    [InlineData("ADS_TIME_LIMIT", "5000000000", 705032704, false)]
    [InlineData("ADS_BANNER_ENABLED", "false", false, false)]
    [InlineData("ADS_BANNER_ENABLED", "\"FALSE\"", false, false)]
    [InlineData("ADS_BANNER_ENABLED", "\"0\"", false, false)]
    [InlineData("ADS_BANNER_ENABLED", "0", false, false)]
    [InlineData("ADVANCED_RESERVATION", "\"True\"", true, false)]
    [InlineData("ADVANCED_RESERVATION", "1", true, false)]
    [InlineData("ADVANCED_RESERVATION", "\"1\"", true, false)]
    [InlineData("TESTER_DEVICE", "12345", "12345", false)]
    [InlineData("PRIVACY_POLICY_URL", "\"\"", "", false)]
    public void AValueOfTheWrongTypeReadsItsKeysDefaultAndIsNamed(string key, string json, object expected, bool named)
    {
        File.WriteAllText(Data.File("remote.json"), $"{{\"{key}\": {json}}}");
        Launch("remote.json");
        AwaitFetch(RemoteFetchStatus.Success);
        Launch("remote.json");

        Assert.Contains(Errors, e => e.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
        Assert.Equal(expected, typeof(ConfigManager).GetProperty(key)!.GetValue(ConfigManager.Instance));
        var lines = Errors.Where(e => e.Contains(key, StringComparison.Ordinal)).ToList();
        Assert.Equal(named, lines.Count > 0);
        // A value may be something of the publisher's that is not for a log (the token row): it stays out of it.
        Assert.DoesNotContain(Logs.Lines, l => l.Text.Contains("tok-8f2e91", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedFetchKeepsTheActiveValuesAndIsReportedAtTheNextLaunch()
    {
        File.WriteAllText(Data.File("remote.json"), "[1, 2");
        Launch("remote.json");
        AwaitFetch(RemoteFetchStatus.Failure);

        File.WriteAllText(Data.File("remote.json"), """{"RESULT_VIDEO_REWARD": 250}""");
        Launch("remote.json");
        Assert.Equal(100, ConfigManager.Instance.RESULT_VIDEO_REWARD);
        AwaitFetch(RemoteFetchStatus.Success);
        Launch("remote.json");
        Assert.Equal(250, ConfigManager.Instance.RESULT_VIDEO_REWARD);
        AwaitFetch(RemoteFetchStatus.Success);

        File.WriteAllText(Data.File("remote.json"), """{"RESULT_VIDEO_REWARD": 900}""");
        Restart(config: new Dictionary<string, string> { ["RemoteConfig:Source"] = "remote.json" });
        Services.RemoteConfig.Fail = true;
        Init();
        AwaitFetch(RemoteFetchStatus.Failure);

        // Without a source nothing is fetched: the failure is what this launch sees, and the active values stay.
        Logs.Lines.Clear();
        Launch(null);
        Assert.Contains("Fetch failed for unknown reason", Errors);
        Assert.Equal(250, ConfigManager.Instance.RESULT_VIDEO_REWARD);
    }
}

public sealed class AnalyticsServiceTests : ServicesFixture
{
    [Fact]
    public void TheEventLogStaysWithinItsBound()
    {
        var log = new JsonLinesLog(Data.File("events.jsonl"), 2048);
        for (var i = 0; i < 300; i++) Assert.True(log.Append($"{{\"n\": {i}, \"pad\": \"{new string('x', 40)}\"}}"));
        Assert.InRange(new FileInfo(log.FilePath).Length, 1, 2048);
        Assert.InRange(new FileInfo(log.RotatedPath).Length, 1, 2048);
        Assert.EndsWith("{\"n\": 299, \"pad\": \"" + new string('x', 40) + "\"}", File.ReadAllLines(log.FilePath)[^1]);
        Assert.False(log.Append(new string('y', 4096)));
    }

    [Fact]
    public void GameEventsAreWrittenAsLinesAndTheValueIsNotSent()
    {
        var manager = new Node("Game").Add<ObjectManager>();
        manager.AnalyticsLogEvent("Level", "Clear", "12", 7);
        manager.AnalyticsLogEvent("Level", "Clear", "12");
        Attribution.SendEvent("af_engaged", "Level", "30");
        var lines = File.ReadAllLines(Data.File(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains("\"event\":\"Level\",\"params\":{\"Clear\":\"12\"}}", l));
        Assert.Contains("\"event\":\"af_engaged\",\"values\":{\"Level\":\"30\"}}",
            File.ReadAllText(Data.File(LocalAttribution.FileName)));

        Analytics.Service.CollectionEnabled = false;
        manager.AnalyticsLogEvent("Map", "Click", "FreeCoin");
        Assert.Equal(2, File.ReadAllLines(Data.File(LocalAnalytics.FileName)).Length);
    }

    [Fact]
    public void OnlyAConfiguredAddressReceivesEventsAndItsCredentialsStayOutOfTheLog()
    {
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/collect/");
        listener.Start();
        var received = new List<(string Body, string? Auth)>();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                lock (received) received.Add((reader.ReadToEnd(), context.Request.Headers["Authorization"]));
                context.Response.StatusCode = 204;
                context.Response.Close();
            }
        });

        Restart(config: new Dictionary<string, string>
        {
            ["Analytics:Endpoint"] = $"http://collector:s3cret@127.0.0.1:{port}/collect/",
        });
        Assert.Null(Services.Attribution.Poster);
        Analytics.LogEvent("Scene", "Scene", "Game");
        Attribution.SendEvent("af_day1", "user", "day1");
        Assert.True(Services.Analytics.Poster!.Drain(TimeSpan.FromSeconds(10)));
        listener.Stop();

        var only = Assert.Single(received);
        Assert.Contains("\"event\":\"Scene\"", only.Body);
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("collector:s3cret")), only.Auth);
        Assert.DoesNotContain(Logs.Lines, l => l.Text.Contains("s3cret", StringComparison.Ordinal) ||
                                               l.Text.Contains("127.0.0.1", StringComparison.Ordinal));
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

public sealed class ServiceFailureTests : ServicesFixture
{
    /// <summary>A host that draws: its frame reads back as a few bytes.</summary>
    private sealed class DrawingHost(string data) : NullHost, IHost
    {
        public int Captures;
        IGraphics? IHost.Graphics => new Frame(this);

        private sealed class Frame(DrawingHost host) : IGraphics
        {
            public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) { }
            public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint) { }
            public void PushClip(RectF pixels) { }
            public void PopClip() { }
            public byte[]? CapturePng() => [.. "frame"u8, (byte)++host.Captures];
        }

        public string Data => data;
    }

    private sealed class RecordingSheet : IShareSheet
    {
        public List<(string Path, string Text)> Shared { get; } = [];
        public void ShareImage(string imagePath, string text) => Shared.Add((imagePath, text));
    }

    [Fact]
    public void TwoTapsMakeOneShareAndASecondShareReplacesTheFile()
    {
        var host = new DrawingHost(DataFolder) { DataFolder = DataFolder, ContentFolder = FoundationFixture.ContentFolder };
        Restart(host);
        var sheet = new RecordingSheet();
        ShareSheet.Service = sheet;
        var manager = new Node("Game").Add<ObjectManager>();
        manager.OnShare();
        manager.OnShare();
        Frames(2);
        var share = Assert.Single(sheet.Shared);
        Assert.Equal((Data.File("share.png"), "Down Link : https://jellimo.example/download"), share);
        Assert.False(manager.m_isProcessing);
        manager.OnShare();
        Frames(2);
        Assert.Equal(2, sheet.Shared.Count);
        Assert.Equal([.. "frame"u8, (byte)2], File.ReadAllBytes(Data.File("share.png")));
    }

    [Fact]
    public void EachServiceFailsAlongItsOwnPathAndTheGameGoesOn()
    {
        var host = new DrawingHost(DataFolder) { DataFolder = DataFolder, ContentFolder = FoundationFixture.ContentFolder };
        Restart(host);
        Services.Analytics.Fail = true;
        Services.Attribution.Fail = true;
        Services.Push.Fail = true;
        Services.Social.Fail = true;
        Services.ShareSheet.Fail = true;

        var manager = new Node("Game").Add<ObjectManager>();
        manager.AnalyticsLogEvent("Setting", "Click", "BgmOff");
        Attribution.SendEvent("af_engaged", "Level", "30");
        Assert.False(File.Exists(Data.File(LocalAnalytics.FileName)));
        Assert.False(File.Exists(Data.File(LocalAttribution.FileName)));

        NotificationManager.Instance.Touch();
        var initialised = false;
        SocialSdk.Service.Initialize(() => initialised = true);
        manager.OnShare();
        Frames(3);
        Assert.Contains(Errors, e => e.StartsWith("Push service not started", StringComparison.Ordinal));
        Assert.False(initialised);
        Assert.Null(SystemOverlay.Current);
        Assert.False(manager.m_isProcessing);
        Assert.Empty(Engine.Faults);

        // Working again: the push service starts and the share sheet opens with a button that copies the text.
        Services.Push.Fail = Services.ShareSheet.Fail = false;
        Services.Push.Initialize(Define.PushServiceAppId);
        manager.OnShare();
        Frames(2);
        var sheet = Assert.IsType<ShareSheetView>(SystemOverlay.Current);
        sheet.CopyButton!.Press();
        Assert.Equal("Down Link : https://jellimo.example/download", ((NullSystem)host.System).Clipboard);
        Assert.Null(SystemOverlay.Current);
    }

    [Fact]
    public void TheReminderPlanNamesTheDailyBonusThenSixComeBackDays()
    {
        Static.Instance.s_dailyBonusTime = (Static.NowTime() + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var plan = NotificationManager.Instance.ReminderPlan();
        Assert.Equal(7, plan.Count);
        Assert.InRange(plan[0].Delay, TimeSpan.FromSeconds(3590).Ticks, TimeSpan.FromSeconds(3600).Ticks);
        Assert.Equal(Localization.Term("Push_Desc1"), plan[0].Message);
        Assert.Equal([3, 5, 7, 14, 21, 28], plan.Skip(1).Select(p => (int)TimeSpan.FromTicks(p.Delay).TotalDays));
        string[] texts = [Localization.Term("Push_Desc2"), Localization.Term("Push_Desc3"), Localization.Term("Push_Desc4")];
        Assert.All(plan.Skip(1), p => Assert.Contains(p.Message, texts));

        Static.Instance.s_dailyBonusTime = "not a time";
        Rng.Seed(5);
        var roll = Rng.Game.Range(0, 1000);
        Rng.Seed(5);
        Assert.Equal(6, NotificationManager.Instance.ReminderPlan().Count);
        Assert.Equal(roll, Rng.Game.Range(0, 1000)); // a pause leaves the board's rolls as they were
    }
}
