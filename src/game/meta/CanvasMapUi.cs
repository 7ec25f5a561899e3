using System.Globalization;

namespace Jellimo.Game;

/// <summary>The map screen's start-up flow (the day-one return count, the title, any consent that is due) and its
/// free-coin and shop buttons. The title's play button brings the banner, the map music and the day's rewards.</summary>
public sealed class CanvasMapUi : Behaviour
{
    public const long DaySeconds = 86_400;
    public const float TitleFadeDelay = 0.5f, TitleFadeSeconds = 0.5f;

    /// <summary>The map's rewarded-video coin button.</summary>
    public Button? m_buttonFreeCoin;

    /// <summary>What hides and shows with the free-coin button: its place in the map's row with its caption, so that
    /// the row closes up while it is away. The button alone when not set.</summary>
    public Node? m_freeCoinSlot;

    private Node? FreeCoin => m_freeCoinSlot.Exists() ? m_freeCoinSlot : m_buttonFreeCoin.Exists() ? m_buttonFreeCoin!.Node : null;

    private bool m_isPlaying;

    protected override void OnStart()
    {
        CountReturn();
        if (PopupController.Instance is not { } popups) return;
        var title = PopupController.Open<PopupMain>(popups.m_popupMainImage);
        title?.SetPlayButton(() => Play(title));
        OpenDueConsent(popups);
    }

    protected override void OnEnable()
    {
        FreeCoin?.SetActive(true);
    }

    /// <summary>Counts a return on the UTC day after the first launch, once, with the day-one event.</summary>
    public static void CountReturn()
    {
        var count = Prefs.GetInt(PrefKeys.AppOpenCount, -1);
        if (count > 1) return;
        var data = GameData.Instance;
        if (count == -1 && Static.Instance.s_bestLevel == 1)
        {
            data.DayCheckerTime = Static.NowTime().ToString(CultureInfo.InvariantCulture);
            count = 0;
        }
        var now = Static.NowTime();
        var t = long.TryParse(data.DayCheckerTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (unchecked((ulong)(t + DaySeconds - now)) > DaySeconds) return;
        if (count == 1)
        {
            Attribution.SendEvent("af_day1", "user", "day1");
            Prefs.SetInt(PrefKeys.AppOpenCount, 2);
            Prefs.Save();
        }
        else if (count == 0)
        {
            Prefs.SetInt(PrefKeys.AppOpenCount, 1);
            Prefs.Save();
        }
        data.DayCheckerTime = ((now / DaySeconds + 1) * DaySeconds).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The consent that is due at this start opens at once, over the title; accepting it opens no other.</summary>
    private static void OpenDueConsent(PopupController popups) => Consent.Due(popups)?.SetActive(true);

    /// <summary>The title's play button; a second tap while the title fades does nothing.</summary>
    private void Play(PopupMain? title)
    {
        if (m_isPlaying) return;
        m_isPlaying = true;
        ObjectManager.Instance?.SetAds();
        Indicator.Instance?.Show();
        StartRoutine("TitleFade", FadeTitle(title));
    }

    private IEnumerator<Wait> FadeTitle(PopupMain? title)
    {
        yield return Wait.Seconds(TitleFadeDelay);
        var group = title.Exists() ? title!.m_group : null;
        for (var t = 0f; t < TitleFadeSeconds && group.Exists();)
        {
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
            group!.Alpha = 1 - Math.Min(1, t / TitleFadeSeconds);
        }
        AfterTitle();
    }

    private static void AfterTitle()
    {
        Indicator.Instance?.Hide();
        if (BgmManager.Existing is { } music) music.PlayBgm(music.m_bgm1);
        var popups = PopupController.Instance;
        if (ConfigManager.Instance.ADVANCED_RESERVATION && !GameData.Instance.IsGetReservationReward && popups != null &&
            PopupLayers.OpenIfBuilt(popups.m_popupAdvancedReservation)?.Get<PopupAdvancedReservation>() is { } reservation)
        {
            reservation.SetCallback(CheckDailyBonus);
            popups.m_popupMainImage?.SetActive(false);
            return;
        }
        CheckDailyBonus();
        popups?.m_popupMainImage?.SetActive(false);
    }

    /// <summary>Opens the daily bonus when its time has come; an unreadable time counts as 0 (due).</summary>
    public static void CheckDailyBonus()
    {
        var text = Static.Instance.s_dailyBonusTime;
        var b = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (b - Static.NowTime() < 1 && PopupController.Instance is { } popups) PopupLayers.OpenIfBuilt(popups.m_popupBonus);
    }

    /// <summary>The free-coin button: a rewarded video, then the free-coin popup; the button hides until the map is
    /// switched on again.</summary>
    public void GetFreeCoin()
    {
        ObjectManager.Instance?.AnalyticsLogEvent("Map", "Click", "FreeCoin");
        AdsManager.Instance.ShowRewardVideo(rewarded =>
        {
            if (!rewarded || IsDestroyed) return;
            if (PopupController.Instance is { } popups) PopupLayers.OpenIfBuilt(popups.m_popupGetFreeCoin);
            FreeCoin?.SetActive(false);
        });
    }

    public void OnShowShop()
    {
        if (PopupController.Instance is { } popups) PopupLayers.OpenIfBuilt(popups.m_popupShop);
    }
}

/// <summary>The level-select screen's buttons; the grid is filled when the screen starts.</summary>
public sealed class CanvasLevel : Behaviour
{
    protected override void OnStart() => InitScrollLevel();

    public void InitScrollLevel() => ScrollViewAdapterLevel.Instance?.UpdateItems();

    public void OpenUrl(string url)
    {
        if (SafeUrl.IsWeb(url)) Engine.Host.System.OpenUrl(url);
    }

    public void OpenFacebookPage() => ObjectManager.OpenSocialPage();

    public void ShowEditor() => ObjectManager.Instance?.ForwardToStageEditor();
}
