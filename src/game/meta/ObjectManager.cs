using System.Globalization;

namespace Jellimo.Game;

/// <summary>The game-scene controller, reached through <see cref="Instance"/> while the game scene is loaded. It loads
/// the player's progress when it is created, switches the scene's screens behind a fade, turns the back key into a
/// press of the topmost popup or screen, and keeps the map's counters current: <see cref="Static"/> asks it to refresh
/// the coin, booster and gift-star texts whenever it loads or saves them.</summary>
public partial class ObjectManager : Behaviour
{
    /// <summary>The controller of the loaded game scene; null (or destroyed) without one.</summary>
    public static ObjectManager? Instance { get; private set; }

    /// <summary>Number of released levels: the map shows this many, and per-level records are kept for each.</summary>
    public int m_releaseMapCount = 1200;

    /// <summary>The background picture behind the board, which the booster overlay dims.</summary>
    public IColored? m_imageBg;

    /// <summary>The four screens: map and level select, board HUD, editor stage grid, editor panel.</summary>
    public Node? m_canvasMap, m_canvasGame, m_canvasEditorScroll, m_canvasEditor;

    /// <summary>The fade overlay; while it is switched on a screen change is running.</summary>
    public Node? m_canvaSwitch;

    /// <summary>The map's no-ads shop button, hidden from ads-free players.</summary>
    public Node? m_buttonNoAds;

    /// <summary>The first controller stays registered; a second one made while it lives does not replace it. The
    /// progress is loaded, and stored at once so that a first run keeps its defaults; the counter texts are refreshed
    /// by those loads, so the registration comes first.</summary>
    protected override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
        var state = Static.Instance;
        state.LoadGiftBoxOpenCount();
        GetStageInfo();
        state.LoadUserData();
        state.SaveUserData();
        state.LoadUserMapData();
        // One finger at a time; the engine always steps at 60 frames a second.
        Input.MultiTouch = false;
        Engine.ApplicationPaused += OnApplicationPause;
    }

    /// <summary>The look-up tables come first, so everything started after this reads them filled.</summary>
    protected override void OnStart()
    {
        FillTables();
        if (m_textTrevlaneCoin != null)
            m_textTrevlaneCoin.Text = m_trevlaneCoinCount.ToString(CultureInfo.InvariantCulture);
        if (m_trevlaneCoin.Exists()) m_trevlaneCoin!.SetActive(TrevlaneRewardTime() - Static.NowTime() <= 0);
        Analytics.LogEvent("Scene", "Scene", "Game");
        if (GameData.Instance.IsAdsFree && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
    }

    protected override void OnUpdate() => HandleBackKey();

    protected override void OnDestroy()
    {
        Engine.ApplicationPaused -= OnApplicationPause;
        if (Instance == this) Instance = null;
    }

    /// <summary>Leaving the app plans the local reminders; coming back does nothing.</summary>
    public void OnApplicationPause(bool isPause)
    {
        if (isPause) NotificationManager.Existing?.SetNotifications();
    }

    /// <summary>Texts of the map that show the player's coins, stored boosters (hammer, line, star) and gift stars; any
    /// may be missing from a scene.</summary>
    public IText? m_textCoin, m_textItem1Count, m_textItem2Count, m_textItem3Count, m_textGetStarCount;

    /// <summary>The booster tray's count badges over the board, hammer, line and star, kept with the map's counts.</summary>
    public IText?[] m_trayItemCounts = [];

    /// <summary>Writes the coin count into the coin text.</summary>
    public void SetTextCoin() => Write(m_textCoin, Static.Instance.s_coinCount);

    /// <summary>Writes the three booster counts into their texts on the map and on the booster tray.</summary>
    public void SetTextItemCount()
    {
        var state = Static.Instance;
        int[] counts = [state.s_item1Count, state.s_item2Count, state.s_item3Count];
        Write(m_textItem1Count, counts[0]);
        Write(m_textItem2Count, counts[1]);
        Write(m_textItem3Count, counts[2]);
        for (var i = 0; i < Math.Min(counts.Length, m_trayItemCounts.Length); i++) Write(m_trayItemCounts[i], counts[i]);
    }

    /// <summary>Writes collected and needed gift stars as "{0}/{1}".</summary>
    public void SetTextStarCount()
    {
        if (m_textGetStarCount != null)
            m_textGetStarCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Static.Instance.s_getStarCount,
                Static.Instance.s_rewardStarCount);
    }

    private static void Write(IText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
