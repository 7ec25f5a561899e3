/*
 * Turns sound files into clips in two passes. The first works out name and length, and gives the
 * clip a callback that holds little more than the path; the second runs when that callback is
 * called, opens the file again and decodes it. Both decoders end in ToClipFormat, which brings
 * their samples to one layout. Errors stop at two places: ReadFile turns those of the first pass
 * into null, and Decode turns those of the second into an empty array.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Jellimo.Platform;

/// <summary>Reads sound files (Ogg Vorbis, and WAV with 16-bit or float samples). Reading takes only the header, for
/// the length; the samples are decoded, turned to stereo and resampled to the clip rate when the clip is first played.
/// A file that cannot be read is logged and gives null.</summary>
public static class AudioFiles
{
    private const int WavPcm = 1;
    private const int WavFloat = 3;
    private const int WavExtensible = 0xFFFE;

    /// <summary>A sound of the content folder by path without extension; null when there is none.</summary>
    public static AudioClip? Read(string path, string root)
    {
        // The order decides: when both files exist the .ogg is taken, and if it cannot be read the
        // result is null without the .wav being tried.
        foreach (var extension in (ReadOnlySpan<string>)[".ogg", ".wav"])
        {
            var file = Path.Combine(root, path + extension);
            if (File.Exists(file)) return ReadFile(file);
        }
        return null;
    }

    /// <summary>A sound file; the clip is named after the file.</summary>
    public static AudioClip? ReadFile(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            return Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".ogg" => ReadOgg(file, name),
                ".wav" => ReadWav(file, name),
                _ => throw new InvalidDataException("not a sound file"),
            };
        }
        catch (Exception e)
        {
            // A damaged file may fail anywhere in the decoder; the game goes on without the sound.
            Log.Error($"cannot read the sound '{file}': {e.Message}");
            return null;
        }
    }

    private static AudioClip ReadOgg(string file, string name)
    {
        // OggLength answers only for a plain file it could check; for the rest the decoder is
        // opened here just to ask for the length.
        if (OggLength.Read(file) is { } plain) return new AudioClip(name, (float)plain.Seconds, () => Decode(file, DecodeOgg));
        using var reader = new VorbisReader(file);
        if (reader.Channels < 1 || reader.SampleRate <= 0) throw new InvalidDataException("no audio stream");
        var length = reader.TotalTime.TotalSeconds;
        if (!(length >= 0)) throw new InvalidDataException("unknown length");
        return new AudioClip(name, (float)length, () => Decode(file, DecodeOgg));
    }

    private static float[] DecodeOgg(string file)
    {
        using var reader = new VorbisReader(file);
        var channels = reader.Channels;
        // TotalSamples counts per channel, hence the product. The cap of 1 << 26 floats limits
        // only what is reserved up front; the list still grows beyond it.
        var samples = new List<float>((int)Math.Min(reader.TotalSamples * channels, 1 << 26));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
        // Vorbis orders three or more channels left, centre, right; four are front and rear pairs.
        var right = channels is 3 or 5 or 6 ? 2 : 1;
        return ToClipFormat([.. samples], channels, reader.SampleRate, right);
    }

    /// <summary>
    /// Runs inside the clip's callback, outside the catch in ReadFile, so it needs its own. After a
    /// failure the clip keeps the length found earlier but gets no samples.
    /// </summary>
    private static float[] Decode(string file, Func<string, float[]> decode)
    {
        try
        {
            return decode(file);
        }
        catch (Exception e)
        {
            Log.Error($"cannot decode the sound '{file}': {e.Message}");
            return [];
        }
    }

    private readonly record struct WavFormat(int Encoding, int Channels, int SampleRate, int Bits, long DataOffset,
        long DataLength)
    {
        /// <summary>
        /// Bytes of one sample for every channel: 2 channels of 16 bits give 4. Check lets only 16
        /// or 32 bits and at least one channel through, so dividing by this is never a division by
        /// zero.
        /// </summary>
        public int FrameBytes => Channels * Bits / 8;
    }

    private static AudioClip ReadWav(string file, string name)
    {
        var format = ReadWavHeader(file);
        // Whole division drops an incomplete last frame: 10 bytes at 4 per frame are 2 frames.
        var frames = format.DataLength / format.FrameBytes;
        return new AudioClip(name, frames / (float)format.SampleRate, () => Decode(file, DecodeWav));
    }

    private static WavFormat ReadWavHeader(string file)
    {
        using var stream = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        stream.ReadExactly(head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        WavFormat? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        // Walks the chunks up to the first data chunk. Fewer than 8 bytes left cannot hold a chunk
        // header and end the walk.
        while (stream.Position + 8 <= stream.Length)
        {
            stream.ReadExactly(chunk);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var start = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                var f = fmt[..(int)Math.Min(size, 40)];
                stream.ReadExactly(f);
                int encoding = BinaryPrimitives.ReadUInt16LittleEndian(f);
                // The extensible form keeps the real encoding in the first two bytes of its
                // sub-format, at offset 24. A chunk too short for that keeps 0xFFFE, which Check
                // refuses.
                if (encoding == WavExtensible && f.Length >= 26) encoding = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                format = new WavFormat(encoding, BinaryPrimitives.ReadUInt16LittleEndian(f[2..]),
                    BinaryPrimitives.ReadInt32LittleEndian(f[4..]), BinaryPrimitives.ReadUInt16LittleEndian(f[14..]), 0, 0);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } known) throw new InvalidDataException("data before the format chunk");
                Check(known);
                var available = stream.Length - start;
                if (size > available) Log.Warn($"the sound '{file}' is cut short");
                // A size beyond the end of the file is cut to the bytes present, so DecodeWav can
                // read exactly this many: 1000 declared with 600 left gives 600.
                return known with { DataOffset = start, DataLength = Math.Min(size, available) };
            }
            // Chunks are padded to an even length, which the size leaves out: a start of 20 and a
            // size of 5 lead to 26. Setting the position from the start also skips format bytes
            // that were not read.
            stream.Position = start + size + (size & 1);
        }
        throw new InvalidDataException(format == null ? "no format chunk" : "no data chunk");
    }

    /// <summary>
    /// Ties each encoding to one sample width, which is why DecodeWav can choose its conversion by
    /// the bits alone.
    /// </summary>
    private static void Check(WavFormat f)
    {
        if (f.Channels < 1 || f.SampleRate <= 0) throw new InvalidDataException("no channels or no sample rate");
        if (!(f.Encoding == WavPcm && f.Bits == 16 || f.Encoding == WavFloat && f.Bits == 32))
            throw new InvalidDataException($"unsupported samples (encoding {f.Encoding}, {f.Bits} bits)");
    }

    private static float[] DecodeWav(string file)
    {
        var format = ReadWavHeader(file);
        var frames = format.DataLength / format.FrameBytes;
        var bytes = new byte[frames * format.FrameBytes];
        using (var stream = File.OpenRead(file))
        {
            stream.Position = format.DataOffset;
            stream.ReadExactly(bytes);
        }
        var samples = new float[frames * format.Channels];
        // Dividing by 32768 maps −32768 to −1 and 32767 to just under 1; float samples are taken
        // as they are.
        if (format.Bits == 16)
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        else
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
        return ToClipFormat(samples, format.Channels, format.SampleRate, right: 1);
    }

    /// <summary>Interleaved samples of any channel count and rate to interleaved stereo at the clip rate: one channel
    /// is heard on both sides, more than two keep their left and right.</summary>
    public static float[] ToClipFormat(float[] samples, int channels, int sampleRate, int right = 1)
    {
        var frames = samples.Length / channels;
        // Samples already in the clip format come back as the same array, not a copy.
        if (channels == AudioClip.Channels && sampleRate == AudioClip.SampleRate && samples.Length == frames * 2) return samples;
        var r = channels == 1 ? 0 : Math.Min(right, channels - 1);
        // At half the clip rate, 100 frames become 200 and the step below is 0.5. Output frame 3
        // then lies at 1.5, halfway between input frames 1 and 2.
        var outFrames = sampleRate == AudioClip.SampleRate ? frames
            : (int)Math.Round(frames * (double)AudioClip.SampleRate / sampleRate);
        var result = new float[outFrames * 2];
        var step = (double)sampleRate / AudioClip.SampleRate;
        for (var i = 0; i < outFrames; i++)
        {
            var at = i * step;
            var a = Math.Min((int)at, frames - 1);
            // Past the last input frame there is nothing to blend towards, so that frame is held.
            // With no frames at all the loop does not run, and the index −1 is never used.
            var b = Math.Min(a + 1, frames - 1);
            var t = (float)(at - a);
            result[i * 2] = float.Lerp(samples[a * channels], samples[b * channels], t);
            result[i * 2 + 1] = float.Lerp(samples[a * channels + r], samples[b * channels + r], t);
        }
        return result;
    }
}
