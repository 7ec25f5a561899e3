using System.Globalization;

namespace Jellimo.Game;

/// <summary>The map's outside links and rewards of the controller, the banner layout and the developer's check of
/// every built-in level.</summary>
public partial class ObjectManager
{
    public const float BannerDelay = 0.5f;
    public const long TrevlaneRewardSeconds = 86_400;
    public const float ValidationStep = 0.01f;

    /// <summary>Bottom-anchored elements that follow the banner layout; at least two.</summary>
    public List<RectLayout> m_moveBottom = [];
    public List<Vector2> m_moveBottomOriginOffsetMin = [];

    /// <summary>Coins paid by the publisher-games reward, its badge on the map and the amount text.</summary>
    public int m_trevlaneCoinCount = 100;
    public Node? m_trevlaneCoin;
    public IText? m_textTrevlaneCoin;

    /// <summary>The title's play button: the banner (and the launch interstitial) half a second later, and the
    /// bottom elements recorded so that <see cref="DestroyAds"/> can put them back.</summary>
    public void SetAds()
    {
        if (m_moveBottom.Count == 0) return;
        if (AdsManager.Existing is { } ads && !GameData.Instance.IsAdsFree)
            Tweens.Delay(BannerDelay, () =>
            {
                ads.ShowBanner();
                if (ConfigManager.Instance.SHOW_LAUNCH_ADS_ANDROID) ads.ShowInterstitialAds(AdsManager.Placement.Main);
            }).LinkTo(Node);
        m_moveBottomOriginOffsetMin.Clear();
        foreach (var element in m_moveBottom)
        {
            m_moveBottomOriginOffsetMin.Add(element.OffsetMin);
            element.OffsetMin = new Vector2(0, element.OffsetMin.Y);
        }
        UpdateAdsPosition();
    }

    /// <summary>The no-ads grant: the banner goes and the bottom elements return to where they were.</summary>
    public void DestroyAds()
    {
        if (m_moveBottom.Count == 0) return;
        AdsManager.Existing?.DestroyBanner();
        for (var i = 0; i < m_moveBottom.Count && i < m_moveBottomOriginOffsetMin.Count; i++)
            m_moveBottom[i].OffsetMin = m_moveBottomOriginOffsetMin[i];
        UpdateAdsPosition();
    }

    // No height is reserved for the banner; the board follows the second bottom element. The banner's room moves that
    // element's anchors, never its own place, so this reads where it rests in every start, with the banner or without.
    private void UpdateAdsPosition()
    {
        m_adsHeight = 0;
        var y = m_moveBottom.Count > 1 ? m_moveBottom[1].AnchoredPosition.Y : 0;
        m_adsPos = new Vector3(0, y / 100 * 0.8f, 0);
    }

    /// <summary>The map's link to the publisher's other games: the page opens at every visit, and the coins come on
    /// the first visit after the stored time, then not again for a day.</summary>
    public void OpenTrevlaneGame()
    {
        AnalyticsLogEvent("Map", "Click", "TrevlaneGame");
        OpenLink(Define.MoreGameUrl);
        if (TrevlaneRewardTime() - Static.NowTime() > 0) return;
        if (PopupController.Instance is { } popups &&
            PopupLayers.OpenIfBuilt(popups.m_popupGetFreeCoin)?.Get<PopupGetFreeCoin>() is { } popup)
            popup.m_giveCoin = m_trevlaneCoinCount;
        m_trevlaneCoin?.SetActive(false);
        Prefs.SetString(PrefKeys.TrevlaneRewardTime,
            (Static.NowTime() + TrevlaneRewardSeconds).ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>The publisher's page on the social network, in its app when that is installed.</summary>
    public void OpenFacebookPage()
    {
        AnalyticsLogEvent("Map", "Click", "Facebook");
        OpenSocialPage();
    }

    /// <summary>The page of the social network, without an analytics event (the level screen's button).</summary>
    public static void OpenSocialPage() =>
        OpenLink(DeploymentSettings.Page(KVNative.IsFacebookAppInstalled ? "SocialAppUrl" : "SocialWebUrl"));

    /// <summary>The privacy page of the remote configuration.</summary>
    public void OpenPrivacyPolicy() => ConfigManager.Instance.OpenPrivacyPolicy();

    /// <summary>A developer's aid, never started by the game: every built-in level handed to the level check.</summary>
    public IEnumerator<Wait> checkValidation()
    {
        for (var n = 1; n <= m_releaseMapCount; n++)
        {
            yield return Wait.Seconds(ValidationStep);
            var text = Resources.LoadText(LevelCell.MapPath(n));
            if (!string.IsNullOrEmpty(text)) PuzzleManager.Instance?.CheckMapValidation(n, text);
        }
    }

    /// <summary>The stored time of the next publisher-games reward; unreadable text counts as 0 (due).</summary>
    private static long TrevlaneRewardTime() =>
        long.TryParse(Prefs.GetString(PrefKeys.TrevlaneRewardTime, "0").Trim(), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var time) ? time : 0;

    // Only web addresses leave the game; a missing or other address is logged and ignored.
    private static void OpenLink(string url)
    {
        if (SafeUrl.IsWeb(url)) Engine.Host.System.OpenUrl(url);
        else Log.Error($"not a web address: '{url}'");
    }
}
