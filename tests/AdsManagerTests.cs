/*
 * Exercises AdsManager frame by frame: when interstitials, rewarded videos, banners and native
 * adverts may show, what the callback is told and which events are reported. The constructor puts
 * house adverts, a temporary data folder, a recording report sink and a movable clock into
 * process-wide statics, and Dispose puts the saved ones back. Player state and load failures are
 * set before Start, which applies the remote limits and runs the first frames. Step, WatchSeconds
 * and TapClose then drive the game, and results are read from House, HouseAds.Native and _reports.
 * Frames move Time, but Static.Clock moves only when a test assigns _now.
 */
using System.Globalization;
using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Tests;

/// <summary>The advertising manager on the house adverts, with the remote limits set per test and a clock the test
/// moves. The player is past the tutorial levels unless a test says otherwise.</summary>
public sealed class AdsManagerTests : FoundationFixture
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so these saved services are the ones
    /// in place before either the fixture's constructor or this class's own has replaced anything.
    /// </summary>
    private readonly IRemoteConfig _savedConfig = RemoteConfig.Service;
    private readonly IAdMediation _savedMediation = AdMediation.Service;
    private readonly IMobileAds _savedMobileAds = MobileAds.Service;
    private readonly Func<DateTime> _savedClock = Static.Clock;
    private readonly IAdReports _savedReports = AdsManager.Reports;
    private readonly AppConfig _savedAppConfig = AppConfig.Current;
    private readonly string _data = Directory.CreateTempSubdirectory("jellimo-ads-").FullName;
    private readonly Reports _reports = new();
    /// <summary>
    /// The clock lambda reads this field at each call, so assigning it moves the time the game sees
    /// at once.
    /// </summary>
    private DateTime _now = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    public AdsManagerTests()
    {
        AppConfig.Current = AppConfig.Load(ContentFolder, _data, new Dictionary<string, string>());
        Static.Clock = () => _now;
        AdsManager.Reports = _reports;
        // Without self-closing an advert stays up until TapClose, so a test decides how long it is
        // watched.
        HouseAds.Install(selfClosing: false);
        // Comfortably above 6, the lowest best level at which Game adverts are expected to show.
        Static.Instance.s_bestLevel = 10;
    }

    private HouseAdMediation House => HouseAds.Mediation!;

    /// <summary>
    /// Sets the remote values and fetches them before the manager is first used here, so its
    /// opening frames already run under the limits of the test. Anything that must influence the
    /// first loads, such as FailLoads or IsAdsFree, has to be set before this call.
    /// </summary>
    private AdsManager Start(params (string Key, object Value)[] config)
    {
        RemoteConfig.Service = new RemoteOverrides(config.ToDictionary(c => c.Key, c => c.Value));
        ConfigManager.Instance.FetchValues();
        var ads = AdsManager.Instance;
        Step(4); // start, initialise, loads
        return ads;
    }

    /// <summary>
    /// The input goes to the first frame alone and the remaining frames get none, so a tap is
    /// delivered once however many frames are run.
    /// </summary>
    private static void Step(int frames = 1, IReadOnlyList<InputEvent>? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(i == 0 && input != null ? input : []);
            Engine.EndFrame();
        }
    }

    /// <summary>
    /// Rounds to the nearest whole frame, because a plain cast would lose a frame when the float
    /// division lands just below a whole number. At 60 frames a second, 5.2 s gives 312 frames. The
    /// date clock _now does not move with it.
    /// </summary>
    private static void WatchSeconds(float seconds) => Step((int)MathF.Round(seconds / Time.FrameSeconds));

    /// <summary>Taps the close mark of the advert on screen, as a player would, and lets the close be handled.</summary>
    private void TapClose()
    {
        var ad = House.Showing ?? throw new InvalidOperationException("no advert on screen");
        Step(1, Ui.Tap(Ui.ScreenCenter(ad.CloseButton)));
        Step(2);
    }

    /// <summary>A Game request: null while no answer has come, else the answer.</summary>
    private static bool? RequestGame(AdsManager ads)
    {
        // The callback writes to this captured local, so the method returns only an answer given
        // during the call itself. A refusal comes back as false at once; an advert that opens
        // answers later, after the return, which leaves null here.
        bool? answer = null;
        ads.ShowInterstitialAds(AdsManager.Placement.Game, shown => answer = shown);
        return answer;
    }

    [Fact]
    public void TheTimeLimitCountsFromTheCloseOfTheLastInterstitial()
    {
        // A play count limit of 1 lets every request through on count, so the refusal below can
        // come only from the time limit.
        var ads = Start(("ADS_TIME_LIMIT", 60), ("ADS_PLAY_COUNT_LIMIT", 1));

        Assert.Null(RequestGame(ads)); // the first of the run is shown
        Assert.NotNull(House.Showing);
        _now = _now.AddSeconds(100); // watched for a long while
        TapClose();
        Assert.Null(House.Showing);

        // The advert opened 130 s ago but closed 30 s ago. Counted from the opening, the 60 s
        // limit would have passed and an advert would show; the refusal proves it is counted from
        // the close. Another 31 s makes 61 and lets the next one through.
        _now = _now.AddSeconds(30);
        Assert.False(RequestGame(ads));
        _now = _now.AddSeconds(31);
        Assert.Null(RequestGame(ads));
        Assert.NotNull(House.Showing);
        TapClose();
    }

    [Fact]
    public void GameRequestsAreCountedFromOneAgainAfterEachClosedAdvert()
    {
        var ads = Start(("ADS_FORCE_FIRST_STAGE_ENABLED", false), ("ADS_PLAY_COUNT_LIMIT", 2));

        // With a limit of 2 the requests go refused, shown, close, refused, shown. The close sets
        // requestCount back to 0, while totalRequestCount runs on to 4. The clock stands still
        // throughout, so the default time limit must allow an advert with no time passed.
        Assert.False(RequestGame(ads));
        Assert.Null(RequestGame(ads));
        TapClose();
        Assert.Equal(0, ads.requestCount);
        Assert.False(RequestGame(ads));
        Assert.Null(RequestGame(ads));
        Assert.Equal(4, ads.totalRequestCount);
        TapClose();
    }

    /// <summary>
    /// The two cases sit on either side of the boundary: a best level of 5 is still refused and 6
    /// is the first to be served.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void GameAdvertsWaitUntilTheTutorialLevelsArePassed(int bestLevel, bool shown)
    {
        Static.Instance.s_bestLevel = bestLevel;
        var ads = Start();
        var answer = RequestGame(ads);
        Assert.Equal(shown, House.Showing != null);
        Assert.Equal(shown ? null : false, answer);
    }

    [Fact]
    public void AnAdsFreePlayerGetsNoInterstitialOrBannerButStillRewardedVideos()
    {
        GameData.Instance.IsAdsFree = true;
        var ads = Start();
        // The answer is checked without a frame in between, so a refusal must call back during the
        // request, for each placement there is.
        foreach (var where in Enum.GetValues<AdsManager.Placement>())
        {
            bool? answer = null;
            ads.ShowInterstitialAds(where, shown => answer = shown);
            Assert.False(answer);
        }
        ads.ShowBanner();
        Step(2);
        Assert.Null(House.Banner);
        // No native advert may even have been requested, including by the start-up frames; hiding
        // a loaded one would not be enough.
        Assert.Empty(HouseAds.Native!.Requests);

        ads.ShowRewardVideo(_ => { });
        Assert.NotNull(House.Showing);
    }

    /// <summary>
    /// A dropped request differs from a refused one: a refusal answers false, but here the callback
    /// is not called at all, and placement still names the advert on screen. A caller that waits
    /// for its callback before going on would be left waiting.
    /// </summary>
    [Fact]
    public void ARequestWhileAnAdvertIsOnScreenIsDroppedWithoutAnAnswer()
    {
        var ads = Start();
        ads.ShowInterstitialAds(AdsManager.Placement.Main);
        var called = false;
        ads.ShowInterstitialAds(AdsManager.Placement.Back, _ => called = true);
        Step(2);
        Assert.False(called);
        Assert.Equal(AdsManager.Placement.Main, ads.placement);
    }

    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(2f, false)]
    public void ARewardedVideoRewardsOnlyWhenWatchedToItsEndAndStopsTheClockMeanwhile(float watched, bool rewarded)
    {
        var ads = Start();
        bool? answer = null;
        ads.ShowRewardVideo(r => answer = r);
        // Taken after the video opens, so the equality below shows that game time stands still for
        // all the frames watched, even though the advert itself plays on.
        var clock = Time.Now;
        WatchSeconds(watched);
        Assert.True(Engine.Paused);
        Assert.Equal(clock, Time.Now);
        // Holds for the 5.2 s case too: reaching the end earns the reward, but the callback waits
        // for the close.
        Assert.Null(answer);

        TapClose();
        Assert.Equal(rewarded, answer);
        Assert.False(Engine.Paused);
        Assert.True(Time.Now > clock);
        Assert.False(ads.isFullscreenAdsShowing);
        // The recording sink keeps analytics and attribution events in one list, so these two
        // names show that both were sent, not by which route.
        Assert.Equal(rewarded, _reports.Names.Contains("RVComplete"));
        Assert.Equal(rewarded, _reports.Names.Contains("af_rv_complete"));
        // Single demands exactly one impression whether or not the reward was earned. The order of
        // its parameters is checked first, because the lines after it pick the unit name by index
        // 2 and the value by index 4. The cast unboxes, so the value must be a boxed double and
        // not a float or decimal.
        var impression = _reports.Events.Single(e => e.Name == "ad_impression");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"],
            impression.Parameters.Select(p => p.Key));
        Assert.Equal(Define.MediationRewardedUnitId, impression.Parameters[2].Value);
        Assert.InRange((double)impression.Parameters[4].Value, 0.001, 0.1);
    }

    [Fact]
    public void AdvertEventsReachTheAnalyticsAndAttributionServices()
    {
        var (analytics, attribution) = (Analytics.Service, Attribution.Service);
        var local = new LocalAnalytics(new JsonLinesLog(Path.Combine(_data, LocalAnalytics.FileName), 1 << 20), null);
        var installs = new LocalAttribution(new JsonLinesLog(Path.Combine(_data, LocalAttribution.FileName), 1 << 20), null);
        (Analytics.Service, Attribution.Service, AdsManager.Reports) = (local, installs, _savedReports); // the default
        // Dispose does not restore these two services, so they are put back here even when an
        // assertion or a tap throws.
        try
        {
            Start().ShowRewardVideo(_ => { });
            WatchSeconds(5.2f);
            TapClose();
        }
        finally
        {
            (Analytics.Service, Attribution.Service) = (analytics, attribution);
        }
        var events = File.ReadAllText(local.Lines.FilePath);
        // The expected fragments are matched as raw text, so spacing and key order in the written
        // JSON lines count as well as the values.
        Assert.Contains("\"event\":\"RVComplete\"", events);
        Assert.Contains("\"currency\":\"USD\"", events);
        Assert.Contains("\"event\":\"af_rv_complete\",\"values\":{\"af_adrev_ad_type\":\"Reward\"}",
            File.ReadAllText(installs.Lines.FilePath));
    }

    [Fact]
    public void TheVideosBarGoesByItsCountdownAndIsFullOnlyOnceTheRewardIsEarned()
    {
        const float length = HouseAdMediation.VideoSeconds;
        var ads = Start();
        ads.ShowRewardVideo(_ => { });
        var ad = House.Showing!;
        var fill = ad.Root.Find("Advert/Column/Track/Fill")!.Rect!;
        var track = fill.Node.Parent!.Rect!;
        var text = ad.Root.Find("Advert/Countdown/Text")!.Get<Label>()!;
        var (lastLeft, lastShare) = (int.MaxValue, 0f);
        // Runs one second past the end at 60 frames a second, so the earned state is checked over
        // many frames too.
        for (var frame = 1; frame <= (length + 1) * 60; frame++)
        {
            Step();
            var share = fill.Size.X / track.Size.X;
            Assert.True(share >= lastShare, $"frame {frame}: the bar went back");
            lastShare = share;
            var earned = text.Text == "Reward earned!";
            Assert.True(earned == ad.Completed, $"frame {frame}: \"{text.Text}\" after {ad.Elapsed} s");
            if (earned) continue;
            // The third word of the countdown text is the number of seconds left. Once the reward
            // is earned the text holds no number, hence the skip above. For a 5 s video with 1 s
            // left, the bar may be at most (5 - 1) / 5 = 0.8 full.
            var left = int.Parse(text.Text.Split(' ')[2], CultureInfo.InvariantCulture);
            Assert.True(left <= lastLeft && left >= 1, $"frame {frame}: {text.Text} after {lastLeft} s");
            lastLeft = left;
            // The bar shows no more than the seconds counted: with one still to go it is a second short of full.
            Assert.True(share <= (length - left) / length + 1e-4f, $"frame {frame}: the bar is at {share} with {text.Text}");
        }
        // The countdown must have got down to 1 before turning into the reward text, and it never
        // shows 0.
        Assert.Equal(1, lastLeft);
        Assert.Equal(1, lastShare, 3);
        TapClose();
    }

    [Fact]
    public void ASelfClosingVideoStillPlaysItsFullLengthOfFrames()
    {
        House.SelfClosing = true;
        var ads = Start();
        bool? answer = null;
        ads.ShowRewardVideo(r => answer = r);
        // Brackets the end by a tenth of a second on each side: no answer just before it, and a
        // reward just after it without a tap.
        WatchSeconds(HouseAdMediation.VideoSeconds - 0.1f);
        Assert.Null(answer);
        WatchSeconds(0.2f);
        Assert.True(answer);
        Assert.False(Engine.Paused);
    }

    [Fact]
    public void FailedShowsAnswerFalseAndLeaveNoAdvertOnScreen()
    {
        var ads = Start();
        // Set after Start so that the loads succeed and only the showing fails. The failure
        // arrives in a later frame, which is why the fullscreen flag is still true right after the
        // request.
        House.FailShows = true;
        bool? interstitial = null, video = null;
        ads.ShowInterstitialAds(AdsManager.Placement.Main, r => interstitial = r);
        Assert.True(ads.isFullscreenAdsShowing);
        Step(2);
        Assert.False(interstitial);
        Assert.False(ads.isFullscreenAdsShowing);
        ads.ShowRewardVideo(r => video = r);
        Step(2);
        Assert.False(video);
        Assert.False(Engine.Paused);
    }

    [Fact]
    public void FailedLoadsAreTriedAgainAfterThreeSecondsExceptTheBanner()
    {
        House.FailLoads = true;
        var ads = Start();
        bool? video = null;
        ads.ShowRewardVideo(r => video = r);
        Assert.False(video);
        ads.ShowBanner();
        Step(2);
        Assert.False(ads.isBannerLoaded);

        House.FailLoads = false;
        // One frame with loading allowed again is not enough: the retry waits for its delay and
        // does not react to the change.
        Step(1);
        Assert.False(House.IsRewardedAdReady(Define.MediationRewardedUnitId));
        WatchSeconds(AdsManager.ReloadSeconds + 0.1f);
        Assert.True(House.IsRewardedAdReady(Define.MediationRewardedUnitId));
        Assert.True(House.IsInterstitialReady(Define.MediationVideoInterstitialUnitId));
        Assert.True(House.IsInterstitialReady(Define.MediationLightInterstitialUnitId));
        Assert.False(ads.isBannerLoaded);
        Assert.Equal(0, House.VisibleBannerHeight);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomAndTheHudTrayStandsAboveItFromItsLoadUntilItIsDestroyed()
    {
        var hud = HudLayout.Build();
        Step(1);
        var tray = hud.Node.Find("Bottom")!;
        // Measured before the adverts start, as the resting place without a banner. Y grows
        // downwards, so a tray lifted by the banner has a smaller Y.
        var rest = Ui.ScreenCenter(tray).Y; // window pixels, one to a unit in this window
        var ads = Start();
        // Loaded and still hidden, then shown, then hidden behind a popup: the tray stays where the banner leaves it.
        Assert.Equal(0, House.VisibleBannerHeight);
        Assert.Equal(rest - HouseBanner.Height, Ui.ScreenCenter(tray).Y, 0.01);
        ads.ShowBanner();
        Step(2);
        Assert.Equal(HouseBanner.Height, House.VisibleBannerHeight);
        Assert.Equal(rest - HouseBanner.Height, Ui.ScreenCenter(tray).Y, 0.01);
        ads.HideBanner();
        Step(2);
        Assert.Equal(rest - HouseBanner.Height, Ui.ScreenCenter(tray).Y, 0.01);
        ads.DestroyBanner();
        Step(2);
        Assert.Equal(rest, Ui.ScreenCenter(tray).Y, 0.01);
    }

    [Fact]
    public void TheNativeBannerIsLoadedAfreshEveryMinuteWhetherItsLoadFailedOrNot()
    {
        var native = HouseAds.Native!;
        native.FailLoads = true;
        var ads = Start();
        // A lambda, so the requests are counted afresh at each use. The filter by unit is needed
        // because the large native advert goes through the same request list.
        var banners = () => native.Requests.Count(r => r.AdUnitId == Define.NativeBannerAdUnitId);
        Assert.Equal(1, banners());
        Assert.All(native.Requests, r => Assert.Equal("0", r.Extras["npa"]));
        Assert.False(ads.HasNativeBanner());

        native.FailLoads = false;
        WatchSeconds(AdsManager.NativeBannerReloadSeconds + 0.1f);
        Assert.Equal(2, banners());
        Assert.True(ads.HasNativeBanner());
        var first = ads.nativeBanner;
        WatchSeconds(AdsManager.NativeBannerReloadSeconds + 0.1f);
        Assert.Equal(3, banners());
        Assert.NotSame(first, ads.nativeBanner);
        // The replaced advert must be destroyed as well as let go.
        Assert.True(((HouseNativeAd)first!).IsDestroyed);
    }

    [Fact]
    public void TheLargeNativeSlotShowsTheAdvertOnceLoadedAndTheCrossPictureWithout()
    {
        var native = HouseAds.Native!;
        native.FailLoads = true;
        var ads = Start();
        var canvas = Ui.Canvas("Popup");
        var view = AdTemplates.LargeNativeAd(canvas.Node);
        Step(2);
        Assert.True(view.m_crossObject!.ActiveSelf);
        Assert.False(view.m_isShownNativeAd);

        native.FailLoads = false;
        // Asks for a new native advert without waiting for a timed reload; the view already on
        // screen must then swap its picture for the advert by itself.
        ads.InitNative(); // as a view does when it goes
        Step(2);
        Assert.True(view.m_nativeObject!.ActiveSelf);
        Assert.False(view.m_crossObject.ActiveSelf);
        Assert.Equal(ads.nativeAd!.Headline, view.m_textTitle!.Text);
        Assert.Equal(NativeAdObject.FitMainImage(AdTemplates.MainImageBox, new Vector2(1200, 628)),
            view.m_imageNativeAdsImage!.Rect!.Size);
    }

    [Fact]
    public void TheResultAndContinuePopupsCarryTheLargeNativeSlotAndTheExitPopupTheNativeBanner()
    {
        Start();
        var canvas = Ui.Canvas("Popups");
        var complete = ResultPopupTemplates.Complete().Instantiate(canvas.Node).Get<PopupComplete>()!;
        var offer = LevelPopupTemplates.Continue().Instantiate(canvas.Node).Get<PopupContinue>()!;
        var exit = ExitPopupTemplates.Exit().Instantiate(canvas.Node);
        Step(2);
        // The two popups hold the slot differently, one as the component and the other through an
        // object to look it up on. A wrong type turns into null, which the check below catches.
        foreach (var view in new[] { complete.m_nativeAdObject as NativeAdObject, offer.m_nativeAdObject?.Get<NativeAdObject>() })
        {
            Assert.NotNull(view);
            Assert.True(view.m_nativeObject!.ActiveSelf || view.m_crossObject!.ActiveSelf);
        }
        var banner = exit.GetAllInChildren<NativeAdBanner>().Single();
        Assert.Equal(AdsManager.Instance.HasNativeBanner(), banner.adParent!.ActiveSelf);
    }

    /// <summary>
    /// The smaller of the two scales wins. For 1200 x 628 in 600 x 400 these are 0.5 and about
    /// 0.64, so 0.5 gives 600 x 314. The second case is bound by height, and in the third the
    /// scales are 0.6 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(1200, 628, 600, 314)]
    [InlineData(400, 800, 200, 400)]
    [InlineData(1000, 800, 500, 400)]
    public void TheMainImageKeepsItsProportionsInsideTheAuthoredBox(float w, float h, float fitW, float fitH) =>
        Assert.Equal(new Vector2(fitW, fitH), NativeAdObject.FitMainImage(new Vector2(600, 400), new Vector2(w, h)));

    [Fact]
    public void RetentionEventsGoOutOnceOnTheirDay()
    {
        Start();
        Assert.Equal(_now.Date.Ticks.ToString(), Prefs.GetString(PrefKeys.FirstInstall));
        var days = new[] { (1, "StrictRetentionDay1"), (2, "StrictRetentionDay2"), (4, ""), (7, "StrictRetentionDay7") };
        foreach (var (day, name) in days)
        {
            Engine.Start(Host, 7);
            _reports.Events.Clear();
            // FirstInstall holds midnight of the install day, so days are counted by calendar and
            // not in spans of 24 hours. The install was at noon and day 1 is tried at 03:00, only
            // 15 hours later, yet its event must go out. Day 4 has no event, so nothing is
            // expected.
            _now = new DateTime(long.Parse(Prefs.GetString(PrefKeys.FirstInstall)), DateTimeKind.Utc).AddDays(day).AddHours(3);
            AdsManager.Instance.Touch();
            Step(1);
            Assert.Equal(name == "" ? [] : [name], _reports.Names.Where(n => n.StartsWith("StrictRetention")));
        }
    }

    /// <summary>
    /// The statics go back before the base fixture cleans up, and the temporary folder is deleted
    /// last, once nothing set here points to it any more.
    /// </summary>
    public override void Dispose()
    {
        RemoteConfig.Service = _savedConfig;
        AdMediation.Service = _savedMediation;
        MobileAds.Service = _savedMobileAds;
        Static.Clock = _savedClock;
        AdsManager.Reports = _savedReports;
        AppConfig.Current = _savedAppConfig;
        base.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private sealed class Reports : IAdReports
    {
        public List<(string Name, (string Key, object Value)[] Parameters)> Events { get; } = [];
        public IEnumerable<string> Names => Events.Select(e => e.Name);

        public void LogEvent(string name, params (string Key, object Value)[] parameters) => Events.Add((name, parameters));

        /// <summary>
        /// Brings attribution values into the same shape as analytics parameters, so that one list
        /// keeps both kinds in the order they were sent.
        /// </summary>
        public void TrackEvent(string name, IReadOnlyDictionary<string, string> values) =>
            Events.Add((name, [.. values.Select(v => (v.Key, (object)v.Value))]));
    }
}
