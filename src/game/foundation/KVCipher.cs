using System.Security.Cryptography;
using System.Text;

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

    /// <summary>AES in CBC mode with PKCS7 padding, 128-bit key and block, keyed by the UTF-8 bytes of the settings'
    /// Rijndael key and initialisation vector (each must be 16 bytes long).</summary>
    /// <exception cref="CryptographicException">The key or the vector is not 16 bytes long.</exception>
    public static Aes CreateRijndael()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.BlockSize = 128;
        aes.KeySize = 128;
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(KestrovaSettings.RijndaelKey);
            aes.IV = Encoding.UTF8.GetBytes(KestrovaSettings.RijndaelIV);
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }

    /// <summary>Hexadecimal of the AES cipher text of the text's UTF-8 bytes; null counts as the empty text.</summary>
    /// <exception cref="ArgumentException">The cipher cannot be made or fails.</exception>
    public static string EncryptAES(string? text)
    {
        try
        {
            using var aes = CreateRijndael();
            return KVMisc.byte2Hex(aes.EncryptCbc(Encoding.UTF8.GetBytes(text ?? ""), aes.IV, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Error(e.Message);
            throw new ArgumentException("text is not a valid string!(Encrypt)", e);
        }
    }

    /// <summary>The UTF-8 text of the AES plain text of the hexadecimal cipher text.</summary>
    /// <exception cref="ArgumentException">The text is absent or empty, not hexadecimal, or does not decrypt.</exception>
    public static string DecryptAES(string? hex)
    {
        if (string.IsNullOrEmpty(hex)) throw new ArgumentException("text is not null.");
        try
        {
            using var aes = CreateRijndael();
            return Encoding.UTF8.GetString(aes.DecryptCbc(KVMisc.hex2Byte(hex), aes.IV, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException)
        {
            Log.Error(e.Message);
            throw new ArgumentException("text is not a valid string!(Decrypt)", e);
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
