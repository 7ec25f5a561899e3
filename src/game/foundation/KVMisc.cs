using System.Globalization;
using System.Text;

namespace Jellimo.Game;

/// <summary>Sizes of the social network's profile pictures.</summary>
public enum FBPictureType { Normal = 0, Large = 1, Square = 2 }

/// <summary>Text, number, file and list helpers of the kit.</summary>
public static class KVMisc
{
    /// <summary>The social network's profile-picture service.</summary>
    public const string FacebookPictureUrl = "https://graph.facebook.com/{0}/picture?type={1}";

    private const int SafeRandomModulus = 1_000_000;

    /// <summary>Standard Base64 (with padding, no line breaks) of the text's UTF-8 bytes.</summary>
    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The reverse of <see cref="EncodeBase64"/>; invalid UTF-8 becomes U+FFFD.</summary>
    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static string DecodeBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>A number in [0, 1 000 000) from a freshly seeded source; two equal first draws (a source seeded
    /// the same way twice) mix in the current millisecond.</summary>
    public static int SafeRandom()
    {
        var random = new Random();
        var (a, b, c) = (random.Next(), random.Next(), random.Next());
        if (a != b) return c % SafeRandomModulus;
        return (int)((random.Next() + (long)DateTime.Now.Millisecond) % SafeRandomModulus);
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "112th"; negative numbers as plain digits.</summary>
    public static string ToOrdinal(int number) =>
        number < 0 ? number.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture,
            "{0}" + GetOrdinalSuffix(number), number);

    /// <summary>The ordinal suffix alone; empty for negative numbers.</summary>
    public static string GetOrdinalSuffix(int number)
    {
        if (number < 0) return "";
        if (number % 100 is >= 11 and <= 13) return "th";
        return (number % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }

    /// <summary>Hours, minutes and seconds as "hh:mm:ss".</summary>
    public static string ToTimeString(int seconds) => string.Format(CultureInfo.InvariantCulture,
        "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>The number with thousands separators, such as "1,234,567".</summary>
    public static string ToNumberString(int number) => number.ToString("#,##0", CultureInfo.InvariantCulture);

    public static bool IsLatinString(string text) => text.All(c => c < 128);

    /// <summary>A uniform number in [min, max) from a freshly seeded source; an empty range gives min.</summary>
    public static int RandomRange(int min, int max) => max <= min ? min : new Random().Next(min, max);

    public static string GetFacebookPictureURL(string userId, FBPictureType type) =>
        string.Format(CultureInfo.InvariantCulture, FacebookPictureUrl, Uri.EscapeDataString(userId), type);

    public static string GetFacebookPictureURL(long userId, FBPictureType type) =>
        GetFacebookPictureURL(userId.ToString(CultureInfo.InvariantCulture), type);

    /// <summary>The file's length in bytes; 0 when there is no such file.</summary>
    public static long GetFileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>Deletes the directory with everything in it, when it exists.</summary>
    public static void RemoveDirecotry(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    public static void RemoveFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Whether target lies between min and max, each end included or not.</summary>
    public static bool BetweenInt(int target, int min, int max, bool includeMin, bool includeMax) =>
        (includeMin ? min <= target : min < target) && (includeMax ? target <= max : target < max);

    /// <summary>The bytes decoded with the platform's default text encoding (UTF-8 on .NET).</summary>
    public static string ByteToString(byte[] bytes) => Encoding.Default.GetString(bytes);

    public static byte[] StringToByte(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Two upper-case hexadecimal digits per byte.</summary>
    public static string byte2Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>Every pair of hexadecimal digits, from the first character, as one byte; an odd last digit is dropped.</summary>
    /// <exception cref="FormatException">A pair is not hexadecimal.</exception>
    public static byte[] hex2Byte(string hex) => Convert.FromHexString(hex.AsSpan(0, hex.Length & ~1));

    /// <summary>Every character from 128 up as "\uXXXX" with lower-case digits.</summary>
    public static string EncodeNonAsciiCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c < 128) sb.Append(c);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The reverse of <see cref="EncodeNonAsciiCharacters"/>: every "\u" with four hexadecimal digits becomes
    /// that character; other backslashes stay.</summary>
    public static string DecodeEncodedNonAsciiCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 5 < text.Length && text[i + 1] == 'u'
                && int.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture,
                    out var code))
            {
                sb.Append((char)code);
                i += 5;
            }
            else
            {
                sb.Append(text[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>Shuffles the array in place (Fisher–Yates).</summary>
    public static void Shuffle<T>(T[] array, Random? random = null)
    {
        random ??= Random.Shared;
        for (var n = array.Length; n > 1; n--)
        {
            var k = random.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    /// <summary>A new list holding the input's elements in random order, each as often as in the input (equal elements
    /// included); the input stays unchanged.</summary>
    public static List<T> ShuffleList<T>(IReadOnlyList<T> list, Random? random = null)
    {
        var copy = list.ToArray();
        Shuffle(copy, random);
        return [.. copy];
    }

    /// <summary>Shuffles the list in place by swapping its first element with a random one, ten times its count;
    /// returns it.</summary>
    public static List<T> ShuffleListObject<T>(List<T> list)
    {
        if (list.Count < 2) return list;
        for (var i = 0; i < 10 * list.Count; i++)
        {
            var k = SafeRandom() % list.Count;
            (list[0], list[k]) = (list[k], list[0]);
        }
        return list;
    }
}
