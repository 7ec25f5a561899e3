namespace Jellimo.Game;

/// <summary>Base of the popups: a back-key target that hides its no-ads button from ads-free players, pops when it
/// starts and closes by switching its container off.</summary>
public class PopupCommon : BackManager
{
    /// <summary>The opening sound; none means silence.</summary>
    public AudioClip? m_audioClip;

    /// <summary>The popup's no-ads shop button, if it has one.</summary>
    public Node? m_buttonNoAds;

    /// <summary>Derived popups call this before their own start work, so that they are registered first.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (m_buttonNoAds.Exists() && GameData.Instance.IsAdsFree) m_buttonNoAds!.SetActive(false);
        PlayPop();
    }

    /// <summary>Switches the container off, which destroys this popup; a popup without a container stays.</summary>
    public void Close(bool isSound)
    {
        if (isSound) FxManager.Existing?.PlayClick();
        Transform.Parent?.Node.SetActive(false);
    }

    public void Close() => Close(true);

    public void PlayPop()
    {
        if (m_audioClip != null) FxManager.Existing?.PlayFx(m_audioClip, 1);
    }

    /// <summary>Whether this popup's rewarded video is playing.</summary>
    protected bool IsWatchingVideo { get; private set; }

    /// <summary>Plays a rewarded video for this popup, one at a time (a tap while one plays does nothing).
    /// <paramref name="rewarded"/> runs only for a reward, and only while the popup still stands.</summary>
    protected void WatchRewardVideo(Action rewarded)
    {
        if (IsWatchingVideo) return;
        IsWatchingVideo = true;
        AdsManager.Instance.ShowRewardVideo(ok =>
        {
            IsWatchingVideo = false;
            if (ok && !IsDestroyed) rewarded();
        });
    }
}
