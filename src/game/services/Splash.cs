using System.Globalization;

namespace Jellimo.Game;

/// <summary>The component of the start-up scene, the game's first. It brings the services up one after another, one
/// step a frame, plays the publisher's logo and then loads the game scene behind a progress bar. Loading the start-up
/// scene again (after a cloud-save load) runs the whole sequence again; the managers that exist already stay as they
/// are.</summary>
public sealed class Splash : Behaviour
{
    public const string SceneName = "SceneSplash";
    public const string GameSceneName = "SceneGame";
    public const string LogoState = "TrevlaneLogo";
    public const string LoadingFormat = "Loading {0}%";
    public const int FrameRate = 60;

    /// <summary>A service that has not answered after this much game time is given up on: without a limit one that
    /// never answers would keep the player on the logo for good.</summary>
    public const float ServiceWaitSeconds = 10;

    private const string StartUpRoutine = "StartUp";
    private const string LoadRoutine = "LoadGameScene";

    /// <summary>The progress line, hidden until the logo has played.</summary>
    public IText? m_textLoading;

    /// <summary>The progress bar; its fill amount shows the progress.</summary>
    public Image? m_progress;

    /// <summary>Plays the logo and calls back when it has run.</summary>
    public AnimatorCallback? m_animatorCallback;

    /// <summary>The game scene's load once it has begun.</summary>
    public SceneLoading? Loading { get; private set; }

    protected override void OnCreate() => Time.TargetFrameRate = FrameRate;

    /// <summary>The publisher's logo shows on its own: a banner kept from an earlier run of the game scene (after a
    /// cloud-save load) goes until the title's play button brings it again.</summary>
    protected override void OnStart()
    {
        AdsManager.Existing?.HideBanner();
        StartRoutine(StartUpRoutine, StartUp());
    }

    /// <summary>The service platform's dependency check, then the remote-configuration load. A failed check leaves the
    /// configuration at its built-in values; a fault in either ends the task as failed.</summary>
    public async Task LoadAnalyticsAndConfig()
    {
        var status = await ServicePlatform.Service.CheckAndFixDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all service platform dependencies: {status}");
            return;
        }
        await NextFrame();
        await ConfigManager.Instance.InitAsync();
        await NextFrame();
    }

    /// <summary>Loads the game scene, showing its progress each frame until the engine switches to it.</summary>
    public IEnumerator<Wait> LoadGameScene()
    {
        if (!SceneManager.Registered.Contains(GameSceneName))
        {
            Log.Error($"There is no scene '{GameSceneName}' to load.");
            yield break;
        }
        var loading = Loading = SceneManager.LoadAsync(GameSceneName);
        while (!loading.IsDone)
        {
            if (loading.Progress <= 1) ShowProgress(loading.Progress);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Fills the bar to the progress (0 to 1) and writes it as a whole percentage.</summary>
    public void ShowProgress(float progress)
    {
        if (m_progress != null) m_progress.FillAmount = progress;
        if (m_textLoading != null)
            m_textLoading.Text = string.Format(CultureInfo.InvariantCulture, LoadingFormat,
                (int)MathF.Round(progress * 100, MidpointRounding.AwayFromZero));
    }

    private IEnumerator<Wait> StartUp()
    {
        StartSocialSdk();
        yield return Wait.NextFrame;

        GameData.Instance.Touch();
        yield return Wait.NextFrame;

        var load = LoadAnalyticsAndConfig();
        var giveUp = Time.Now + ServiceWaitSeconds;
        while (!load.IsCompleted && !GivenUp(giveUp, "the configuration load")) yield return Wait.NextFrame;
        if (load.IsFaulted) Log.Error($"Analytics and configuration load failed: {load.Exception!.InnerException?.Message}");
        AdsManager.Instance.Touch();

        giveUp = Time.Now + ServiceWaitSeconds;
        while (!AdMediation.Service.IsInitialized && !GivenUp(giveUp, "the advertising SDK")) yield return Wait.NextFrame;
        GameCenterManager.Instance.Touch();
        yield return Wait.NextFrame;

        NotificationManager.Instance.Touch();
        yield return Wait.NextFrame;

        StartSound();
        yield return Wait.NextFrame;

        KeepLanguageReadable();
        yield return Wait.NextFrame;

        Analytics.Service.CollectionEnabled = true;
        Analytics.LogEvent("Scene", "Scene", "Splash");
        TitleLayout.PreparePictures();
        if (m_animatorCallback.Exists()) m_animatorCallback!.Play(LogoState, OnLogoPlayed);
        else OnLogoPlayed();
    }

    /// <summary>The SDK's answer reports the app as opened. (A phone would also ask it for a deferred deep link.)</summary>
    private static void StartSocialSdk()
    {
        try
        {
            SocialSdk.Service.Initialize(() => SocialSdk.Service.ActivateApp());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Social SDK not started: {e.Message}");
        }
    }

    private static bool GivenUp(double at, string what)
    {
        if (Time.Now < at) return false;
        Log.Error($"Start-up goes on without {what}: no answer after {ServiceWaitSeconds} s.");
        return true;
    }

    /// <summary>The start-up sound plays only with both sound switches on (absent counts as on).</summary>
    private void StartSound()
    {
        if (Prefs.GetInt(PrefKeys.IsFxOn, 1) != 1 || Prefs.GetInt(PrefKeys.IsBgmOn, 1) != 1) return;
        if (Get<AudioSource>() is not { } source) return;
        source.Enabled = true;
        source.Play();
    }

    /// <summary>Korean is kept only on a device whose system language is Korean.</summary>
    private static void KeepLanguageReadable()
    {
        if (Localization.Language == Consent.KoreanLanguage &&
            Engine.Host.System.SystemLanguage != Consent.KoreanLanguage)
            Localization.Language = Localization.DefaultLanguage;
    }

    /// <summary>The logo has run: the progress line and bar appear and the load begins.</summary>
    private void OnLogoPlayed()
    {
        ShowProgress(0);
        if (m_textLoading is Component text) Show(text.Node);
        if (m_progress.Exists()) Show(m_progress!.Node);
        StartRoutine(LoadRoutine, LoadGameScene());
    }

    /// <summary>Switches an object on with its switched-off parents (a bar's frame holds its fill).</summary>
    private static void Show(Node node)
    {
        for (var n = node; n != null; n = n.Parent) n.SetActive(true);
    }

    /// <summary>Resumes at the start of the next frame: the short pause between the check and the load.</summary>
    private static Task NextFrame()
    {
        var next = new TaskCompletionSource();
        Engine.Post(next.SetResult);
        return next.Task;
    }
}
