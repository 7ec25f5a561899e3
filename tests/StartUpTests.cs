/*
 * Runs the splash scene frame by frame from launch to the game scene, which is replaced by a scene
 * with a single marker node. Launch restarts the engine and installs the local services, Start
 * loads the splash, and the tests then step frames and look at which managers exist and what was
 * logged. Services are held in static properties, so a test may swap in a double before Start, and
 * Dispose puts the earlier ones back. Times are counted in frames, at 60 to the second.
 */
using Jellimo.Game;
using Jellimo.Headless;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>The start-up scene on the headless host with the local services, and a stand-in for the game scene that
/// only marks that it was reached.</summary>
public sealed class StartUpTests : ServicesFixture, IDisposable
{
    private const string GameStandIn = "GameStandIn";
    /// <summary>
    /// These three fields are set before the constructor body calls Launch, so they hold the
    /// services from before the local ones were installed.
    /// </summary>
    private readonly IAdMediation _mediation = AdMediation.Service;
    private readonly IMobileAds _mobileAds = MobileAds.Service;
    private readonly IServicePlatform _platform = ServicePlatform.Service;
    private readonly HeadlessHost _host;

    public StartUpTests()
    {
        _host = new HeadlessHost(DataFolder, FoundationFixture.ContentFolder);
        Launch(_host);
    }

    /// <summary>
    /// The constructor has already launched once with the default configuration. A test that needs
    /// other settings calls this again on the same host and data folder.
    /// </summary>
    private void Launch(HeadlessHost host, IDictionary<string, string>? config = null)
    {
        Restart(host, config);
        HeadlessDriver.InstallLocalServices();
        SplashScene.Register();
        // Stands in for the real game scene under the same name, so the splash's own scene change
        // leads here.
        SceneManager.Register(Splash.GameSceneName, () => _ = new Node(GameStandIn));
    }

    private static Splash Start()
    {
        SceneManager.LoadNow(Splash.SceneName);
        return SceneManager.FindFirst<Splash>()!;
    }

    /// <summary>
    /// Both the scene name and the marker node are required, so the scene counts as reached once
    /// its content has been built.
    /// </summary>
    private static bool InGameScene => SceneManager.ActiveScene.Name == Splash.GameSceneName &&
                                       SceneManager.FindByName(GameStandIn) != null;

    /// <summary>Steps until the game scene is there; the frames it took, or -1.</summary>
    private static int FramesToGameScene(int limit = 600)
    {
        // The check comes before the step, so 0 means that the scene was already there. A result
        // of -1 falls outside the ranges the callers accept, and so fails them.
        for (var i = 0; i < limit; i++)
        {
            if (InGameScene) return i;
            Frames();
        }
        return InGameScene ? limit : -1;
    }

    [Fact]
    public void Logo_then_progress_then_game_scene_with_no_network()
    {
        Launch(_host, new Dictionary<string, string> { ["RemoteConfig:Source"] = "https://config.jellimo.example/v1" });
        // Three things are cut off together: a remote configuration source is set, its fetch
        // fails, and the ads code is told that there is no network.
        Services.RemoteConfig.Fail = true;
        AdsManager.NetworkReachable = () => false;
        var splash = Start();
        var loading = (Label)splash.m_textLoading!;
        var texts = new List<string>();
        var frames = 0;
        for (; frames < 600 && !InGameScene; frames++)
        {
            // The splash is destroyed on the scene change, so its existence is checked before the
            // label is touched. Text is collected while the label is visible, which makes the
            // first entry the first one a player would see.
            if (splash.Exists() && loading.Node.ActiveInHierarchy) texts.Add(loading.Text);
            Frames();
        }

        Assert.True(InGameScene);
        // The logo plays through before the progress shows.
        Assert.True(frames > SplashScene.LogoSeconds * 60, $"{frames} frames");
        Assert.Equal("Loading 0%", texts[0]);
        // Cuts off the leading "Loading " and the percent sign, so "Loading 42%" gives 42. The
        // next check then requires that the numbers never go down.
        var percents = texts.Select(t => int.Parse(t["Loading ".Length..^1])).ToList();
        Assert.Equal(percents.Order(), percents);
        // The last text is read a frame before the scene changes, so it need not have reached 100.
        Assert.InRange(percents[^1], 80, 100);
        // 2 is the built-in limit, which stays in force because the fetch failed.
        Assert.Equal(2, ConfigManager.Instance.ADS_PLAY_COUNT_LIMIT);
        Assert.Contains("Fetch encountered an error.", Errors);

        splash = Start();
        splash.ShowProgress(0.9f);
        Assert.Equal(("Loading 90%", 0.9f), (splash.m_textLoading!.Text, splash.m_progress!.FillAmount));
    }

    /// <summary>
    /// When the check succeeds, the stored value 7 is activated. When it fails, the stored value is
    /// left alone and the built-in 2 applies.
    /// </summary>
    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 2)]
    public void A_failed_dependency_check_keeps_the_built_in_configuration_and_still_reaches_the_game(bool fail,
        int playCountLimit)
    {
        // An earlier run fetched a value; this start activates it unless the check fails.
        File.WriteAllText(Path.Combine(DataFolder, LocalRemoteConfig.StateFileName), """
            {"status": "Success", "failure": "None", "fetchTime": "2025-01-01T00:00:00Z",
             "fetched": {"ADS_PLAY_COUNT_LIMIT": 7}, "active": {}}
            """);
        // Launches again after the state file has been written, so that the local remote
        // configuration starts with the fetched value in place.
        Launch(_host, new Dictionary<string, string> { ["ServicePlatform:FailCheck"] = fail ? "true" : "false" });
        Start();

        Assert.InRange(FramesToGameScene(), 1, 600);
        Assert.Equal(1, Services.PlatformCheck.Checks);
        Assert.Equal(playCountLimit, ConfigManager.Instance.ADS_PLAY_COUNT_LIMIT);
        // The missing dependency is logged when the check fails and must not be logged when it
        // succeeds.
        Assert.Equal(fail, Errors.Any(e => e.Contains(nameof(DependencyStatus.Missing), StringComparison.Ordinal)));
        Assert.Empty(Engine.Faults);
    }

    [Fact]
    public void A_check_that_never_answers_holds_the_logo_only_for_the_wait_limit()
    {
        ServicePlatform.Service = new SilentPlatform();
        Start();
        // Stops ten frames short of the wait limit. AdsManager must not exist yet, which shows
        // that the start-up is still waiting for the check.
        Frames((int)(Splash.ServiceWaitSeconds * 60) - 10);
        Assert.Null(AdsManager.Existing);
        Assert.InRange(FramesToGameScene(), 1, 600);
        Assert.Equal(2, ConfigManager.Instance.ADS_PLAY_COUNT_LIMIT);
    }

    [Fact]
    public void Services_start_in_their_order_one_step_a_frame()
    {
        var seen = new Dictionary<string, long>();
        // TryAdd keeps the first frame for each name, so marking the same thing again in later
        // frames changes nothing.
        void Mark(string what) => seen.TryAdd(what, Time.Frame);
        SocialSdk.Service = new Recorded(Services.Social, () => Mark("social"));
        var check = Services.PlatformCheck;
        Analytics.Service = new RecordedAnalytics(Services.Analytics, Mark);
        // Switched off through the recorder, which marks only a change to true. The "collection
        // on" mark therefore comes from the start-up itself.
        Analytics.Service.CollectionEnabled = false;
        // The services' stand-ins may have asked for the game data while they were installed; the start-up makes its own.
        if (GameData.Existing is { } early) Node.DestroyNow(early.Node);
        Start();
        // Managers have no event to hook, so their existence is polled once a frame. The social
        // SDK and analytics doubles mark themselves when they are called.
        for (var i = 0; i < 60; i++)
        {
            if (GameData.Existing != null) Mark("GameData");
            if (check.Checks > 0) Mark("check");
            if (ConfigManager.Existing != null) Mark("ConfigManager");
            if (AdsManager.Existing != null) Mark("AdsManager");
            if (AdMediation.Service.IsInitialized) Mark("ad SDK");
            if (GameCenterManager.Existing != null) Mark("GameCenterManager");
            if (Services.Games.IsAuthenticated) Mark("signed in");
            if (NotificationManager.Existing != null) Mark("NotificationManager");
            if (Services.Push.Initialized) Mark("push");
            Frames();
        }

        string[] order = ["social", "GameData", "check", "ConfigManager", "AdsManager", "ad SDK", "GameCenterManager",
            "NotificationManager", "collection on", "Scene=Splash"];
        // Steps seen in the same frame are sorted by their place in the expected list, so this
        // compares the order between frames. Names outside the list are left out here; two of them
        // are checked next.
        Assert.Equal(order, seen.Where(p => order.Contains(p.Key)).OrderBy(p => p.Value)
            .ThenBy(p => Array.IndexOf(order, p.Key)).Select(p => p.Key));
        // Sign-in and push finish at their own pace, so they are merely required to come after the
        // manager that starts them.
        Assert.True(seen["signed in"] > seen["GameCenterManager"] && seen["push"] > seen["NotificationManager"]);
        // One frame between the steps that the sequence separates.
        Assert.Equal(seen["social"] + 1, seen["GameData"]);
        Assert.Equal(seen["GameData"] + 1, seen["check"]);
        Assert.True(seen["ad SDK"] > seen["AdsManager"]);
        Assert.Equal(seen["GameCenterManager"] + 1, seen["NotificationManager"]);
        Assert.Equal(seen["NotificationManager"] + 3, seen["Scene=Splash"]);
        // Collection has to be on by the time the scene event is logged, as the recorder ignores
        // events while it is off.
        Assert.Equal(seen["collection on"], seen["Scene=Splash"]);
    }

    /// <summary>
    /// Hides the base method. The class lists IDisposable again so that a call through the
    /// interface reaches this version, which restores the static services and then runs the base
    /// clean-up.
    /// </summary>
    public new void Dispose()
    {
        AdsManager.NetworkReachable = () => true;
        AdMediation.Service = _mediation;
        MobileAds.Service = _mobileAds;
        ServicePlatform.Service = _platform;
        base.Dispose();
    }

    private sealed class SilentPlatform : IServicePlatform
    {
        /// <summary>
        /// The completion source is never completed, so whoever awaits this task waits until their
        /// own time limit.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;
    }

    private sealed class Recorded(ISocialSdk inner, Action started) : ISocialSdk
    {
        public bool IsInitialized => inner.IsInitialized;

        public void Initialize(Action? done)
        {
            // Marked before the inner call, so the frame recorded is the one in which the start
            // was requested, not the one in which it finished.
            started();
            inner.Initialize(done);
        }

        public void ActivateApp() => inner.ActivateApp();
        public void FetchDeferredAppLink(Action<string?>? done) => inner.FetchDeferredAppLink(done);
    }

    private sealed class RecordedAnalytics(IAnalytics inner, Action<string> mark) : IAnalytics
    {
        public bool CollectionEnabled
        {
            get => inner.CollectionEnabled;
            set
            {
                if (value) mark("collection on");
                inner.CollectionEnabled = value;
            }
        }

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            // An event is marked if collection is on and it has exactly one parameter. The key
            // joins name and value, as in "Scene=Splash". Every event is still passed on.
            if (CollectionEnabled && parameters is [var p]) mark($"{name}={p.Value}");
            inner.LogEvent(name, parameters);
        }
    }
}
