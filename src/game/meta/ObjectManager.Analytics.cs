namespace Jellimo.Game;

/// <summary>The controller's analytics and the map's screenshot share.</summary>
public partial class ObjectManager
{
    /// <summary>True while a share runs; a second tap meanwhile is ignored.</summary>
    public bool m_isProcessing;

    /// <summary>One analytics event named <paramref name="catagory"/> with one text parameter
    /// <paramref name="actionName"/> = <paramref name="label"/>. <paramref name="value"/> is not sent.</summary>
    public void AnalyticsLogEvent(string catagory, string actionName, string label, long value = 0) =>
        Analytics.LogEvent(catagory, actionName, label);

    /// <summary>The map's share button.</summary>
    public void OnShare()
    {
        if (m_isProcessing) return;
        m_isProcessing = true;
        StartRoutine("ScreenShot", ScreenShot());
    }

    public IEnumerator<Wait> ScreenShot() => ScreenshotShare.Run(() => m_isProcessing = false);
}
