namespace Jellimo.Game;

/// <summary>The bonus-time animation between the last goal and the end bonus.</summary>
public sealed class PopupBonusTime : PopupCommon
{
    public const string DefaultState = "BonusTime";

    /// <summary>The animation state to play.</summary>
    public string m_animationName = DefaultState;

    public AnimatorCallback? m_callback;

    /// <summary>Silences the music and plays the animation; once it has run, <paramref name="done"/> starts the end
    /// bonus and the popup goes. Without an animation the bonus starts at once.</summary>
    public void ShowBonusTime(Action? done)
    {
        BgmManager.Existing?.StopBgm();
        if (!m_callback.Exists())
        {
            Finish(done);
            return;
        }
        m_callback!.Play(m_animationName, () => Finish(done));
    }

    private void Finish(Action? done)
    {
        done?.Invoke();
        Close(false);
    }
}
