namespace Jellimo.Game;

/// <summary>Scrambles the texts kept in the preference store and the cloud save, so that stored numbers cannot be
/// read or edited in plain form: each UTF-16 unit is mixed with the settings' key, repeated, then Base64-encoded.</summary>
public static class KVCipher
{
    public static string EncryptXOR(string text) => KVMisc.EncodeBase64(xor(text));

    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static string DecryptXOR(string text) => xor(KVMisc.DecodeBase64(text));

    /// <summary><see cref="DecryptXOR"/> for readers of stored values, which treat an unreadable text as a value of
    /// their own choosing.</summary>
    public static bool TryDecryptXOR(string text, out string plain)
    {
        try
        {
            plain = DecryptXOR(text);
            return true;
        }
        catch (FormatException)
        {
            plain = "";
            return false;
        }
    }

    // The same operation scrambles and unscrambles. An empty key leaves the text as it is rather than failing.
    private static string xor(string text)
    {
        var key = KestrovaSettings.XorKey;
        if (key.Length == 0 || text.Length == 0) return text;
        return string.Create(text.Length, (text, key), static (span, s) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)(s.text[i] ^ s.key[i % s.key.Length]);
        });
    }
}
