namespace Jellimo.Game;

/// <summary>The settings, on the map and in a level: music and sound switches, the cloud save and load, the privacy
/// page, the credits, the EU consent withdrawal, the editor on tester devices and, in a level, replay and the map.</summary>
public sealed class PopupSetting : PopupCommon
{
    public const string SplashScene = "SceneSplash", EditorScene = "SceneEditor";
    public static readonly Vector2 ScrollSize = new(560, 413);

    /// <summary>Music and sound switches; on means muted.</summary>
    public Toggle? m_toggleBgm, m_toggleFx;

    /// <summary>Shown while the sound kind plays.</summary>
    public Image? m_imageBgm, m_imageFx;

    /// <summary>The in-level form: the level's music resumes, and replay and the map are offered.</summary>
    public bool m_isInGame;

    public Node? m_buttonEditor, m_buttonWithdrawConsent, m_buttonSave, m_buttonLoad;

    public RectLayout? m_scrollRect;

    private bool m_isLeaving;

    protected override void OnStart()
    {
        base.OnStart();
        m_buttonSave?.SetActive(true);
        m_buttonLoad?.SetActive(true);
        if (m_scrollRect.Exists()) m_scrollRect!.Size = ScrollSize;
        var music = Prefs.GetInt(PrefKeys.IsBgmOn, 1) != 0;
        var sound = Prefs.GetInt(PrefKeys.IsFxOn, 1) != 0;
        m_toggleBgm?.SetIsOnWithoutNotify(!music);
        m_toggleFx?.SetIsOnWithoutNotify(!sound);
        if (m_imageBgm != null) m_imageBgm.Enabled = music;
        if (m_imageFx != null) m_imageFx.Enabled = sound;
        m_buttonEditor?.SetActive(IsTesterDevice);
        m_buttonWithdrawConsent?.SetActive(GameData.Instance.IsLocaleEU);
    }

    /// <summary>Whether the remote tester list names this device (its identifier without dashes, in lower case).</summary>
    public static bool IsTesterDevice =>
        ConfigManager.Instance.IsTesterDevice(Engine.Host.System.DeviceId.Replace("-", "", StringComparison.Ordinal)
            .ToLowerInvariant());

    public void OnClickBgm(bool isOn)
    {
        FxManager.Existing?.PlayClick();
        if (m_imageBgm == null) return;
        var music = BgmManager.Existing;
        if (isOn)
        {
            Analytics("Setting", "BgmOff");
            Prefs.SetInt(PrefKeys.IsBgmOn, 0);
            music?.StopBgm();
        }
        else
        {
            Analytics("Setting", "BgmOn");
            Prefs.SetInt(PrefKeys.IsBgmOn, 1);
            music?.PlayBgm(m_isInGame ? music.m_bgm2 : music.m_bgm1);
        }
        Prefs.Save();
        m_imageBgm.Enabled = !isOn;
    }

    public void OnClickFx(bool isOn)
    {
        FxManager.Existing?.PlayClick();
        if (m_imageFx == null) return;
        Prefs.SetInt(PrefKeys.IsFxOn, isOn ? 0 : 1);
        Analytics("Setting", isOn ? "FxOff" : "FxOn");
        Prefs.Save();
        m_imageFx.Enabled = !isOn;
    }

    /// <summary>Saves the progress to the saved-game store; refused while the store is busy. The store hides the
    /// spinner when it is done.</summary>
    public void OnCloudSave()
    {
        var store = SavedGameManager.Instance;
        if (store.IsBusy) return;
        Indicator.Instance?.Show();
        store.Save(CloudSave.Build(ObjectManager.Instance?.m_releaseMapCount ?? 0));
    }

    /// <summary>Loads the progress from the saved-game store into the preferences, then starts the game again so that
    /// it reads them; refused while the store is busy.</summary>
    public void OnCloudLoad()
    {
        var store = SavedGameManager.Instance;
        if (store.IsBusy) return;
        Indicator.Instance?.Show();
        store.Load(text =>
        {
            if (!CloudSave.Restore(text) && text.Length > 0) Log.Error("Cloud load: the saved game is not readable");
            Indicator.Instance?.Hide();
            LoadScene(SplashScene);
        });
    }

    public void OnShowSupporters()
    {
        PopupController.Instance?.m_popupSupporters?.SetActive(true);
    }

    public void OnOpenUrl()
    {
        ObjectManager.Instance?.OpenPrivacyPolicy();
    }

    public void OnWithdrawConsent()
    {
        Consent.OpenWithdraw(PopupController.Instance, this);
    }

    public void GoToEditor()
    {
        LoadScene(EditorScene);
    }

    /// <summary>The in-level replay: reported as a restart, the level's interstitial, then the level again.</summary>
    public void Replay()
    {
        if (m_isLeaving || ObjectManager.Instance is not { } controller) return;
        m_isLeaving = true;
        FxManager.Existing?.PlayClick();
        Analytics("SettingInGame", "Replay");
        var rules = Static.Instance.s_missionSetting;
        controller.SendResult(Static.Instance.s_currentLevel, PuzzleManager.Instance?.m_getScore ?? 0, rules.m_moveCount,
            rules.m_limitMoveCount - rules.m_moveCount, ObjectManager.StatusReplay);
        AdsManager.Existing?.ShowInterstitialAds(AdsManager.Placement.Game);
        Close(false);
        controller.ForwardToGame(false, null, BlockType.None);
    }

    public void BackToLevel()
    {
        if (m_isLeaving || ObjectManager.Instance is not { } controller) return;
        m_isLeaving = true;
        FxManager.Existing?.PlayClick();
        Analytics("SettingInGame", "BackToLevel");
        Close(false);
        controller.BackToLevel();
    }

    private static void Analytics(string category, string label) =>
        ObjectManager.Instance?.AnalyticsLogEvent(category, "Click", label);

    private static void LoadScene(string name)
    {
        if (SceneManager.Registered.Contains(name)) SceneManager.Load(name);
        else Log.Error($"Scene {name} is not part of this build");
    }
}
