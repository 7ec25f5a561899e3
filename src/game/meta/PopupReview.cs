namespace Jellimo.Game;

/// <summary>The rate-the-game prompt before a next level. Rate and no thanks end it for the current campaign; later
/// (also the X and the back key) starts its count again.</summary>
public sealed class PopupReview : PopupCommon
{
    private Action? m_close;
    private bool m_isAnswered;

    public void SetCloseCallback(Action? callback) => m_close = callback;

    public void OnRate()
    {
        if (!Answer()) return;
        // Only a web address is opened: the link comes from configuration, never a command or a local file.
        if (SafeUrl.IsWeb(Define.ReviewUrl)) Engine.Host.System.OpenUrl(Define.ReviewUrl);
        Prefs.SetInt(PrefKeys.ReviewId, ConfigManager.Instance.REVIEW_POPUP_ID);
        Prefs.Save();
        FxManager.Existing?.PlayClick();
        m_close?.Invoke();
        Close(false);
    }

    public void OnNoThanks()
    {
        if (!Answer()) return;
        FxManager.Existing?.PlayClick();
        Prefs.SetInt(PrefKeys.ReviewId, ConfigManager.Instance.REVIEW_POPUP_ID);
        Prefs.Save();
        m_close?.Invoke();
        Close(false);
    }

    public void OnRemindLater()
    {
        if (!Answer()) return;
        FxManager.Existing?.PlayClick();
        Prefs.SetInt(PrefKeys.ReviewCount, 0);
        Prefs.Save();
        m_close?.Invoke();
        Close(false);
    }

    public void OnClose() => OnRemindLater();

    // One answer per prompt: a second tap in the same frame must not also count.
    private bool Answer()
    {
        if (m_isAnswered) return false;
        m_isAnswered = true;
        return true;
    }
}
