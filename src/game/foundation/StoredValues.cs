using System.Globalization;

namespace Jellimo.Game;

/// <summary>Reading and writing the scrambled decimal values of the preference store.</summary>
internal static class StoredValues
{
    /// <summary>Null when the key holds its sentinel (absent); 0 when the stored text cannot be read as a number.</summary>
    public static int? ReadInt(string key, string sentinel)
    {
        var text = Prefs.GetString(key, sentinel);
        if (text == sentinel) return null;
        return KVCipher.TryDecryptXOR(text, out var plain) && TryParseInt(plain, out var value) ? value : 0;
    }

    /// <summary>A stored decimal time; null when absent or unreadable.</summary>
    public static string? ReadTime(string key, string sentinel)
    {
        var text = Prefs.GetString(key, sentinel);
        if (text == sentinel) return null;
        return KVCipher.TryDecryptXOR(text, out var plain) && long.TryParse(plain, NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out _) ? plain : null;
    }

    public static void WriteInt(string key, int value) => WriteText(key, value.ToString(CultureInfo.InvariantCulture));

    public static void WriteText(string key, string text) => Prefs.SetString(key, KVCipher.EncryptXOR(text));

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
