namespace Jellimo.Platform;

/// <summary>Plays a clip. The source keeps its own time on the game's clock, so a clip lasts its length whether or not
/// a sound device is there; the host's voice only makes it heard.</summary>
public sealed class AudioSource : Behaviour
{
    private IVoice? _voice;
    private double _startedAt;
    private double _pausedAt;
    private bool _playing;
    private bool _paused;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip has run its length (never, when looping) or is stopped.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused || IsDestroyed) return false;
            if (Loop || Clip == null) return _playing && Clip != null;
            if (Time.Now - _startedAt >= Clip.Length)
            {
                _playing = false;
                _voice = null;
            }
            return _playing;
        }
    }

    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        _playing = true;
        _paused = false;
        _startedAt = Time.Now;
        _voice = Engine.Host.Audio.Play(Clip, _volume, Loop);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _pausedAt = Time.Now;
        if (_voice != null) _voice.Paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _startedAt += Time.Now - _pausedAt;
        if (_voice != null) _voice.Paused = false;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        StopVoice();
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => StopVoice();

    /// <summary>Fades the volume.</summary>
    public Tween Fade(float volume, float duration) => Tweens.To(() => Volume, v => Volume = v, volume, duration, this);
}
