using System.Globalization;

namespace Jellimo.Game;

/// <summary>The publisher's other games, each picture opening its store page; closing it pays the daily
/// publisher-games coins when they are due.</summary>
public sealed class PopupTrevlane : PopupCommon
{
    public const long RewardIntervalSeconds = 86_400;

    /// <summary>A tapped game picture: its link from the controller's table (the publisher's page when the table has
    /// no link at that place); a picture not in the table does nothing.</summary>
    public void OpenUrl(Image image)
    {
        FxManager.Existing?.PlayClick();
        if (ObjectManager.Instance is not { } controller || image?.Sprite is not { } shown) return;
        var index = Array.IndexOf(controller.m_banners, shown);
        if (index < 0) return;
        var link = index < controller.m_bannerUrlAND.Length ? controller.m_bannerUrlAND[index] : Define.MoreGameUrl;
        controller.AnalyticsLogEvent("TrevlaneGame", "Click", link);
        Engine.Host.System.OpenUrl(link);
    }

    /// <summary>The close button (also the back key): the coins first when due, then the popup closes.</summary>
    public void OnClose()
    {
        if (IsRewardDue) PayReward();
        Close(true);
    }

    /// <summary>Due when the stored time minus now is below 1; an unreadable time counts as 0.</summary>
    public static bool IsRewardDue
    {
        get
        {
            var text = Prefs.GetString(PrefKeys.TrevlaneRewardTime, "0");
            var time = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;
            return time - Static.NowTime() < 1;
        }
    }

    private static void PayReward()
    {
        var controller = ObjectManager.Instance;
        var node = PopupLayers.OpenIfBuilt(PopupController.Instance?.m_popupGetFreeCoin);
        if (node?.Get<PopupGetFreeCoin>() is { } popup) popup.m_giveCoin = controller?.m_trevlaneCoinCount ?? popup.m_giveCoin;
        if (controller != null && controller.m_trevlaneCoin.Exists()) controller.m_trevlaneCoin!.SetActive(false);
        var next = Static.NowTime() + RewardIntervalSeconds;
        Prefs.SetString(PrefKeys.TrevlaneRewardTime, next.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }
}
