using System.Buffers.Binary;

namespace Jellimo.Platform;

/// <summary>The length of a plain Ogg Vorbis file from its first and last pages alone: the sample rate from the
/// identification header, the sample count from the end-of-stream page's granule position. Setting up a decoder for
/// this costs far more (its code books, and the decoder's own first use) and runs for every sound at start-up. Null
/// whenever the file is anything but one checked stream of one logical bitstream, so a decoder can judge it.</summary>
internal static class OggLength
{
    private const int HeaderBytes = 27;
    private const int MaxPageBytes = HeaderBytes + 255 + 255 * 255;
    private const byte BeginsStream = 0x02, EndsStream = 0x04;

    private static readonly uint[] s_crc = CrcTable();

    public static (double Seconds, int Channels, int SampleRate)? Read(string file)
    {
        using var stream = File.OpenRead(file);
        var length = stream.Length;
        if (length < HeaderBytes) return null;
        var head = new byte[(int)Math.Min(length, MaxPageBytes)];
        stream.ReadExactly(head);
        if (Page(head, 0) is not { } first || (head[5] & BeginsStream) == 0) return null;
        var packet = head.AsSpan(first.BodyStart, first.BodyLength);
        if (packet.Length < 16 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(packet[7..]) != 0) return null;
        int channels = packet[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels < 1 || rate <= 0) return null;
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14));

        var tailLength = (int)Math.Min(length, MaxPageBytes);
        var tail = new byte[tailLength];
        stream.Position = length - tailLength;
        stream.ReadExactly(tail);
        // The last page is the one that ends exactly at the end of the file.
        for (var at = tail.AsSpan().LastIndexOf("OggS"u8); at >= 0; at = tail.AsSpan(0, at).LastIndexOf("OggS"u8))
        {
            if (Page(tail, at) is not { } last || last.BodyStart + last.BodyLength != tail.Length) continue;
            if ((tail[at + 5] & EndsStream) == 0 || BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at + 14)) != serial)
                return null;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(at + 6));
            return granule < 0 ? null : (TimeSpan.FromSeconds((double)granule / rate).TotalSeconds, channels, rate);
        }
        return null;
    }

    private readonly record struct PageSpan(int BodyStart, int BodyLength);

    /// <summary>The page at an offset when its header is whole and its checksum holds.</summary>
    private static PageSpan? Page(byte[] data, int at)
    {
        if (at + HeaderBytes > data.Length || !data.AsSpan(at, 4).SequenceEqual("OggS"u8) || data[at + 4] != 0) return null;
        int segments = data[at + 26];
        var bodyStart = at + HeaderBytes + segments;
        if (bodyStart > data.Length) return null;
        var body = 0;
        for (var i = 0; i < segments; i++) body += data[at + HeaderBytes + i];
        if (bodyStart + body > data.Length) return null;
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 22));
        uint crc = 0;
        for (var i = at; i < bodyStart + body; i++)
        {
            var b = i >= at + 22 && i < at + 26 ? (byte)0 : data[i];
            crc = (crc << 8) ^ s_crc[(byte)(crc >> 24) ^ b];
        }
        return crc == stored ? new PageSpan(bodyStart, body) : null;
    }

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
