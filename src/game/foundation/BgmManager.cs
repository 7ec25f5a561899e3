namespace Jellimo.Game;

/// <summary>Plays one music clip at a time on one source, fading it in and out. Obeys the player's music switch.
/// Without its scene fields it plays nothing.</summary>
public sealed class BgmManager : KVSingleton<BgmManager>
{
    private const float MusicVolume = 0.3f;
    private const float FadeSeconds = 0.3f;

    public AudioSource? m_audioSource;
    /// <summary>Music of the map.</summary>
    public AudioClip? m_bgm1;
    /// <summary>Music of a level.</summary>
    public AudioClip? m_bgm2;

    /// <summary>Starts the clip from its beginning and fades it in, when music is on and a clip is given.</summary>
    public void PlayBgm(AudioClip? clip)
    {
        if (Prefs.GetInt(PrefKeys.IsBgmOn, 1) != 1 || clip == null || !m_audioSource.Exists()) return;
        var source = m_audioSource!;
        Tweens.Kill(source);
        source.Clip = clip;
        source.Play();
        source.Fade(MusicVolume, FadeSeconds);
    }

    /// <summary>Fades the music out; the source goes on silently until the next clip replaces it.</summary>
    public void StopBgm()
    {
        if (!m_audioSource.Exists()) return;
        Tweens.Kill(m_audioSource!);
        m_audioSource!.Fade(0, FadeSeconds);
    }

    public void PauseBgm() => m_audioSource?.Pause();

    public void ResumeBgm() => m_audioSource?.Resume();
}
