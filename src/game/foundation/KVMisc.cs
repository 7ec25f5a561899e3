using System.Text;

namespace Jellimo.Game;

/// <summary>Text codecs of the kit.</summary>
public static class KVMisc
{
    /// <summary>Standard Base64 (with padding, no line breaks) of the text's UTF-8 bytes.</summary>
    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The reverse of <see cref="EncodeBase64"/>; invalid UTF-8 becomes U+FFFD.</summary>
    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static string DecodeBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));
}
