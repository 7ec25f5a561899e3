namespace Jellimo.Platform;

/// <summary>A sound. Its length is known without decoding it; the samples (interleaved stereo at
/// <see cref="SampleRate"/>) are decoded when a host first plays it.</summary>
public sealed class AudioClip(string name, float length, Func<float[]>? decode = null)
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private float[]? _samples;

    public string Name { get; } = name;

    /// <summary>Seconds.</summary>
    public float Length { get; } = length;

    public float[] Samples => _samples ??= decode?.Invoke() ?? [];

    public override string ToString() => Name;
}
