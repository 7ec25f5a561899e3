namespace Jellimo.Platform;

/// <summary>The sound output of a host. A voice plays decoded samples; when there is no device, voices are silent
/// and the game goes on, since sources keep their own time.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>Starts a clip; the voice mixes until it ends or is stopped.</summary>
    IVoice? Play(AudioClip clip, float volume, bool loop);
}

public interface IVoice
{
    float Volume { get; set; }
    bool Paused { get; set; }
    void Stop();
}

/// <summary>Silence, for hosts without sound.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;
    public IVoice? Play(AudioClip clip, float volume, bool loop) => null;
}
