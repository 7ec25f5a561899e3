using Jellimo.Game;
using Jellimo.Headless;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>The start-up scene on the headless host with the local services, and a stand-in for the game scene that
/// only marks that it was reached.</summary>
public sealed class StartUpTests : ServicesFixture
{
    private const string GameStandIn = "GameStandIn";
    private readonly IAdMediation _mediation = AdMediation.Service;
    private readonly IMobileAds _mobileAds = MobileAds.Service;
    private readonly IServicePlatform _platform = ServicePlatform.Service;
    private readonly HeadlessHost _host;

    public StartUpTests()
    {
        _host = new HeadlessHost(DataFolder, FoundationFixture.ContentFolder);
        Launch(_host);
    }

    private void Launch(HeadlessHost host, IDictionary<string, string>? config = null)
    {
        Restart(host, config);
        HeadlessDriver.InstallLocalServices();
        SplashScene.Register();
        SceneManager.Register(Splash.GameSceneName, () => _ = new Node(GameStandIn));
    }

    private static Splash Start()
    {
        SceneManager.LoadNow(Splash.SceneName);
        return SceneManager.FindFirst<Splash>()!;
    }

    private static bool InGameScene => SceneManager.ActiveScene.Name == Splash.GameSceneName &&
                                       SceneManager.FindByName(GameStandIn) != null;

    /// <summary>Steps until the game scene is there; the frames it took, or -1.</summary>
    private static int FramesToGameScene(int limit = 600)
    {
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
        Services.RemoteConfig.Fail = true;
        var splash = Start();
        var loading = (Label)splash.m_textLoading!;
        var texts = new List<string>();
        var frames = 0;
        for (; frames < 600 && !InGameScene; frames++)
        {
            if (splash.Exists() && loading.Node.ActiveInHierarchy) texts.Add(loading.Text);
            Frames();
        }

        Assert.True(InGameScene);
        // The logo plays through before the progress shows.
        Assert.True(frames > SplashScene.LogoSeconds * 60, $"{frames} frames");
        Assert.Equal("Loading 0%", texts[0]);
        var percents = texts.Select(t => int.Parse(t["Loading ".Length..^1])).ToList();
        Assert.Equal(percents.Order(), percents);
        Assert.InRange(percents[^1], 80, 100);
        Assert.Equal(2, ConfigManager.Instance.ADS_PLAY_COUNT_LIMIT);
    }
}
