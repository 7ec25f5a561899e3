/*
 * Connects the game's mixer to SDL's playback device. Open starts a device stream, Play adds
 * voices to the mixer, and SDL calls Fill on its own thread whenever the stream wants more
 * samples. Fill is a static native callback with no instance to hand, so it reaches the mixer and
 * its buffer through static fields.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>Sound through the default playback device at 44.1 kHz stereo float. The device's thread asks for samples
/// and the mixer makes them. Without a device the game goes on in silence.</summary>
public sealed unsafe class SdlAudio : IAudioOutput, IDisposable
{
    private static AudioMixer? s_mixer;
    private static float[] s_buffer = new float[4096];
    private SDL_AudioStream* _stream;

    public AudioMixer Mixer { get; } = new();
    public bool IsAvailable => _stream != null;

    /// <summary>Opens the device; on failure the output stays silent.</summary>
    public void Open()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Warn($"no sound: {SDL_GetError()}");
            return;
        }
        var format = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = AudioClip.Channels,
            freq = AudioClip.SampleRate,
        };
        // Set before the stream opens, so that the callback finds a mixer from its first call.
        s_mixer = Mixer;
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Fill, IntPtr.Zero);
        if (_stream == null)
        {
            Log.Warn($"no sound device: {SDL_GetError()}");
            s_mixer = null;
            return;
        }
        // SDL opens such a device paused; without this call Fill is never asked for samples.
        SDL_ResumeAudioStreamDevice(_stream);
    }

    public IVoice? Play(AudioClip clip, float volume, bool loop) => IsAvailable ? Mixer.Play(clip.Samples, volume, loop) : null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(IntPtr userdata, SDL_AudioStream* stream, int additional, int total)
    {
        if (s_mixer is not { } mixer || additional <= 0) return;
        var count = additional / sizeof(float);
        // The request comes in bytes and is cut to whole stereo frames: 4100 bytes are 1025
        // floats, of which 1024 are mixed. An odd one would swap left and right from then on.
        count -= count % AudioClip.Channels;
        if (count <= 0) return;
        if (s_buffer.Length < count) s_buffer = new float[count];
        var span = s_buffer.AsSpan(0, count);
        try
        {
            mixer.Mix(span);
        }
        catch (Exception e)
        {
            // An exception must not leave a callback that native code called, so this stretch
            // plays as silence.
            span.Clear();
            Log.Error($"sound mixing failed: {e.Message}");
        }
        fixed (float* p = s_buffer) SDL_PutAudioStreamData(stream, (IntPtr)p, count * sizeof(float));
    }

    public void Dispose()
    {
        // Destroying the stream also closes the device that was opened with it.
        if (_stream != null) SDL_DestroyAudioStream(_stream);
        _stream = null;
        s_mixer = null;
    }
}
