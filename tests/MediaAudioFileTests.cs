/*
 * Writes small sound files into a temporary folder and checks what AudioFiles makes of them. Wav
 * builds the bytes in memory, Write stores them, and the tests read them back either by sound name
 * and folder or by full path. Good files must give the expected samples, broken ones null and one
 * logged error, and a missing one null with no error. The errors are collected through the static
 * Log.Sink, which Dispose clears again.
 */
using System.Buffers.Binary;

namespace Jellimo.Tests;

public sealed class MediaAudioFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("jellimo-sounds").FullName;
    private readonly List<string> _errors = [];

    public MediaAudioFileTests() => Log.Sink = (level, message) => { if (level == LogLevel.Error) _errors.Add(message); };

    public void Dispose()
    {
        Log.Sink = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A WAV file of 16-bit samples, with a chunk the reader must skip before the data.</summary>
    private static byte[] Wav(short[] samples, int channels, int rate, int bits = 16, int encoding = 1)
    {
        // The data takes two bytes a sample whatever bits says; bits changes the header alone,
        // which is how the eight-bit case is made.
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows it: 4 for the WAVE mark, 8 + 16 for the format chunk,
        // 8 + 3 + 1 for the padded LIST chunk, and 8 plus the data.
        w.Write(4 + 8 + 16 + 8 + 3 + 1 + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)encoding);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("LIST"u8);
        // The size is given without the padding byte, so a reader that skips just 3 bytes would
        // miss the start of the data chunk.
        w.Write(3);
        w.Write("abc\0"u8); // odd size, padded to even
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return stream.ToArray();
    }

    private string Write(string file, byte[] bytes)
    {
        var path = Path.Combine(_folder, file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_mono_wav_reads_its_length_and_decodes_to_stereo_at_the_clip_rate()
    {
        // Half a second at 22.05 kHz: a ramp from 0 up.
        var samples = Enumerable.Range(0, 11025).Select(i => (short)(i * 2)).ToArray();
        Write("pop.wav", Wav(samples, channels: 1, rate: 22050));

        // The sound is asked for by name, without the ending of the file.
        var clip = AudioFiles.Read("pop", _folder);

        Assert.NotNull(clip);
        Assert.Equal("pop", clip.Name);
        Assert.Equal(0.5f, clip.Length, 4);
        var pcm = clip.Samples;
        // The 11025 source frames become 22050 at twice the rate, with two samples each.
        Assert.Equal(22050 * 2, pcm.Length);
        Assert.Equal(pcm[200], pcm[201]); // both sides the same
        Assert.Equal(50 * 2 / 32768f, pcm[200], 6); // frame 100 at 44.1 kHz is frame 50 at 22.05 kHz
        // Index 202 is the left side of frame 101, which is source frame 50.5; its neighbours hold
        // 100 and 102, so the value is 101.
        Assert.Equal((50 * 2 + 1) / 32768f, pcm[202], 6); // half way between two source frames
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_stereo_wav_at_the_clip_rate_keeps_its_samples()
    {
        short[] samples = [1000, -1000, 2000, -2000, 3000, -3000];
        var clip = AudioFiles.ReadFile(Write("tick.wav", Wav(samples, channels: 2, rate: 44100)))!;

        Assert.Equal(3 / 44100f, clip.Length, 6);
        // Six samples are three stereo frames. Dividing by 32768 is exact in a float, so they are
        // compared without a tolerance.
        Assert.Equal(samples.Select(s => s / 32768f), clip.Samples);
    }

    /// <summary>
    /// The cases fail at different depths. The text file has the RIFF and WAVE marks in place but
    /// no chunks, and the 36 bytes of no-data.wav end right after the format chunk.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty.wav", [] },
        { "text.wav", "RIFF....WAVEnot really"u8.ToArray() },
        { "eight-bit.wav", Wav([1, 2, 3], channels: 1, rate: 8000, bits: 8) },
        { "no-data.wav", Wav([], 1, 8000)[..36] },
        { "noise.ogg", [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))] },
        { "cut.ogg", [.. "OggS"u8, 0, 2, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_logs_an_error_and_gives_no_clip(string file, byte[] bytes)
    {
        Assert.Null(AudioFiles.ReadFile(Write(file, bytes)));
        // Exactly one error: the failure must be reported, but not a second time on the way out.
        Assert.Single(_errors);
    }

    [Fact]
    public void A_missing_sound_gives_no_clip_without_an_error()
    {
        // A sound that is not there is an ordinary answer, unlike a file that is there and cannot
        // be read.
        Assert.Null(AudioFiles.Read("Sounds/none", _folder));
        Assert.Empty(_errors);
    }
}
