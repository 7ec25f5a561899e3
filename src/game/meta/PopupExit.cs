namespace Jellimo.Game;

/// <summary>The question to quit, opened by the back key when nothing else is open: quit (after planning the
/// reminders), the publisher's games, and a shop entry. The back key and the X close it.</summary>
public sealed class PopupExit : PopupCommon
{
    public void Exit()
    {
        if (NotificationManager.Existing is { } notifications)
        {
            notifications.ClearAllNotifications();
            notifications.SetNotifications();
        }
        Engine.Quit();
    }

    public void MoreGame()
    {
        FxManager.Existing?.PlayClick();
        Engine.Host.System.OpenUrl(Define.MoreGameUrl);
    }

    /// <summary>The popup's shop entry; its no-ads button goes once the ads-free entry is granted.</summary>
    public void BuyItem(Node sender) =>
        ObjectManager.Instance?.BuyItem(sender, null, null, null, isNoAds =>
        {
            if (isNoAds && this.Exists() && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
        });

    public void OnNo() => Close();
}
