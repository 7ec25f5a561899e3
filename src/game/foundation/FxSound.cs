namespace Jellimo.Game;

/// <summary>One short-lived sound object: plays its clip once and destroys itself when the clip has stopped.</summary>
public sealed class FxSound : Behaviour
{
    public AudioSource? m_audioSource;

    /// <summary>The manager whose list of sounding clips this sound leaves when it ends.</summary>
    internal FxManager? m_manager;

    public void Play(AudioClip clip)
    {
        if (m_audioSource.Exists())
        {
            m_audioSource!.Clip = clip;
            m_audioSource.Play();
        }
        StartRoutine("PlayFx", PlayFx(clip));
    }

    private IEnumerator<Wait> PlayFx(AudioClip clip)
    {
        if (m_audioSource.Exists())
            while (m_audioSource!.IsPlaying) yield return Wait.Seconds(Time.DeltaTime);
        // A sound without a source ends at once as well, so that its clip can sound again.
        (m_manager ?? FxManager.Existing)?.m_playingClip.Remove(clip);
        Node.Destroy(Node);
    }
}
