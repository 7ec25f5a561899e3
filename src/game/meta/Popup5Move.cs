namespace Jellimo.Game;

/// <summary>The notice that five moves are left: it plays its animation once and goes.</summary>
public sealed class Popup5Move : PopupCommon, IAnimationEventReceiver
{
    public const string StateName = "Move5";
    public const string SoundEvent = "PlaySound";

    public AnimatorCallback? m_animatorCallback;

    /// <summary>Played by the animation's sound event.</summary>
    public AudioClip? m_playSound;

    protected override void OnStart()
    {
        base.OnStart();
        if (m_animatorCallback.Exists()) m_animatorCallback!.Play(StateName, () => Close(false));
        else Close(false);
    }

    public void PlaySound()
    {
        if (m_playSound != null) FxManager.Existing?.PlayFx(m_playSound, 1);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == SoundEvent) PlaySound();
    }

    /// <summary>A tap on the notice (or the back key) puts it away early.</summary>
    public void Dismiss() => Close(false);
}
