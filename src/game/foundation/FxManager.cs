namespace Jellimo.Game;

/// <summary>Plays the sound effects, each on a sound object of its own, and keeps rapid effects from piling up: the
/// exclusive clips never overlap themselves, and any other clip sounds at most once within a short window. Obeys the
/// player's sound switch. Without its scene fields it plays nothing.</summary>
public sealed class FxManager : KVSingleton<FxManager>
{
    private const float SameTimeWindow = 0.1f;
    private const float CoinSameTimeWindow = 0.05f;
    private const float DelayedFadeSeconds = 0.3f;

    /// <summary>Builds one sound object (an <see cref="FxSound"/> with its own source) under the given parent.</summary>
    public Func<Node?, Node>? m_fxSoundObjc;

    public AudioClip? m_breakBlock;
    public AudioClip? m_breakLine;
    public AudioClip? m_breakBomb;
    public AudioClip? m_breakStar;
    public AudioClip? m_breakBigStar;
    public AudioClip? m_breakLine3;
    public AudioClip? m_showStar;
    public AudioClip? m_changeItem;
    public AudioClip? m_changeStar;
    public AudioClip? m_endMoveBlock;
    public AudioClip? m_swapBlock;
    public AudioClip? m_clickButton;
    public AudioClip? m_missionGet;
    public AudioClip? m_missionPop;
    public AudioClip? m_missionDrop;
    public AudioClip? m_fly;
    public AudioClip? m_stealMouse;
    public AudioClip? m_freeCoin;

    /// <summary>Exclusive clips sounding now.</summary>
    public List<AudioClip> m_playingClip = [];
    /// <summary>Other clips played within the current window.</summary>
    public List<AudioClip> m_sameTimeClip = [];

    /// <summary>Plays a clip at a volume (0 to 1); with a delay above 0 the sound fades out after that many seconds
    /// and runs to its end silently.</summary>
    public void PlayFx(AudioClip? clip, float volume = 1, float delay = 0)
    {
        if (m_fxSoundObjc == null || clip == null || Prefs.GetInt(PrefKeys.IsFxOn, 1) != 1) return;
        if (IsExclusive(clip))
        {
            if (m_playingClip.Contains(clip)) return;
            m_playingClip.Add(clip);
        }
        else
        {
            if (m_sameTimeClip.Contains(clip)) return;
            m_sameTimeClip.Add(clip);
            // Each call empties the whole list, whatever was added since. A screen change's kill of every tween
            // must not cut the window, or the clip would stay silent until some other sound cleared the list.
            Tweens.Delay(clip == m_freeCoin ? CoinSameTimeWindow : SameTimeWindow, m_sameTimeClip.Clear).LinkTo(Node)
                .KeepOnKillAll();
        }

        var soundObject = m_fxSoundObjc(Node);
        soundObject.Transform.LocalPosition = Vector3.Zero;
        soundObject.Transform.LocalScale = Vector3.One;
        var sound = soundObject.Get<FxSound>();
        if (sound == null)
        {
            m_playingClip.Remove(clip);
            Node.Destroy(soundObject);
            return;
        }
        sound.m_manager = this;
        if (sound.m_audioSource.Exists()) sound.m_audioSource!.Volume = volume;
        sound.Play(clip);
        if (delay > 0 && sound.m_audioSource.Exists())
        {
            var source = sound.m_audioSource!;
            Tweens.Delay(delay, () => { if (source.Exists()) source.Fade(0, DelayedFadeSeconds).KeepOnKillAll(); })
                .LinkTo(soundObject).KeepOnKillAll();
        }
    }

    public void PlayClick() => PlayFx(m_clickButton, 1, 0);

    private bool IsExclusive(AudioClip clip) =>
        clip == m_breakBlock || clip == m_endMoveBlock || clip == m_breakLine || clip == m_breakBomb;
}
