namespace Jellimo.Desktop;

/// <summary>Mixes voices into interleaved stereo. The game's thread starts and changes voices; the sound device's thread
/// mixes; both go through one lock. Loud stacks are bent smoothly under full scale instead of clipping.</summary>
public sealed class AudioMixer
{
    /// <summary>Below this level the mix passes unchanged; above it the limiter bends it towards 1.</summary>
    public const float Knee = 0.8f;

    private readonly object _lock = new();
    private readonly List<MixerVoice> _voices = [];

    public int VoiceCount
    {
        get { lock (_lock) return _voices.Count; }
    }

    public IVoice Play(float[] samples, float volume, bool loop)
    {
        var voice = new MixerVoice(this, samples, volume, loop);
        lock (_lock) _voices.Add(voice);
        return voice;
    }

    /// <summary>Fills the buffer (interleaved stereo) with the sum of the voices; ended voices are dropped.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_lock)
        {
            for (var v = _voices.Count - 1; v >= 0; v--)
            {
                var voice = _voices[v];
                if (voice.Stopped || !voice.MixInto(output)) _voices.RemoveAt(v);
            }
        }
        for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Identity up to the knee, then a tanh curve that meets it smoothly and never reaches full scale.</summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var bent = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        return MathF.CopySign(bent, x);
    }

    private sealed class MixerVoice(AudioMixer mixer, float[] samples, float volume, bool loop) : IVoice
    {
        private int _position;

        public float Volume { get; set; } = Math.Clamp(volume, 0, 1);
        public bool Paused { get; set; }
        public bool Stopped { get; private set; }

        public void Stop()
        {
            lock (mixer._lock) Stopped = true;
        }

        /// <summary>Adds this voice; false once it has ended.</summary>
        public bool MixInto(Span<float> output)
        {
            if (samples.Length == 0) return false;
            if (Paused) return true;
            var volume = Volume;
            var i = 0;
            while (i < output.Length)
            {
                var n = Math.Min(output.Length - i, samples.Length - _position);
                for (var k = 0; k < n; k++) output[i + k] += samples[_position + k] * volume;
                i += n;
                _position += n;
                if (_position < samples.Length) continue;
                if (!loop) return false;
                _position = 0;
            }
            return true;
        }
    }
}
