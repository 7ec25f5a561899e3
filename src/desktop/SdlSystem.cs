/*
 * Locale, device id, memory and version are read once in the constructor and do not change
 * afterwards. The calls that reach out to the system do not report failure to the caller: a
 * refused link or clipboard is only logged. Sharing and e-mail all end in SetClipboard, so each
 * replaces what the clipboard held before.
 */
using System.Reflection;
using SDL;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>The operating system's services through SDL: locale, links, clipboard, memory. Sharing has no sheet on the
/// desktop: the picture stays where it is and the text goes to the clipboard.</summary>
public sealed unsafe class SdlSystem : ISystemServices
{
    /// <summary>
    /// Keyed by the first part of a locale code, without regard to case; both nb and no give
    /// Norwegian.
    /// </summary>
    private static readonly Dictionary<string, string> s_languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["ko"] = "Korean",
        ["ja"] = "Japanese",
        ["zh"] = "Chinese",
        ["th"] = "Thai",
        ["de"] = "German",
        ["fr"] = "French",
        ["es"] = "Spanish",
        ["it"] = "Italian",
        ["pt"] = "Portuguese",
        ["ru"] = "Russian",
        ["vi"] = "Vietnamese",
        ["id"] = "Indonesian",
        ["tr"] = "Turkish",
        ["nl"] = "Dutch",
        ["pl"] = "Polish",
        ["sv"] = "Swedish",
        ["da"] = "Danish",
        ["nb"] = "Norwegian",
        ["no"] = "Norwegian",
        ["fi"] = "Finnish",
        ["cs"] = "Czech",
        ["hu"] = "Hungarian",
        ["el"] = "Greek",
        ["ar"] = "Arabic",
        ["he"] = "Hebrew",
        ["uk"] = "Ukrainian",
        ["ro"] = "Romanian",
        ["ms"] = "Malay",
        ["hi"] = "Hindi",
    };

    public SdlSystem(string dataFolder)
    {
        (LocaleCountry, SystemLanguage) = ReadLocale();
        DeviceId = ReadDeviceId(dataFolder);
        var ram = SDL_GetSystemRAM();
        // An answer of zero or less from SDL counts as 4096 MB.
        MemoryMegabytes = ram > 0 ? ram : 4096;
        Version = typeof(SdlSystem).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                  ?? "1.0.0";
    }

    public string LocaleCountry { get; }
    public string SystemLanguage { get; }
    public string DeviceId { get; }
    public string ApplicationId => "com.jellimo.game";
    public string Version { get; }
    public long MemoryMegabytes { get; }
    public IReadOnlyList<string> InstalledPackages => [];

    /// <summary>The last text put on the clipboard by the game.</summary>
    public string? LastClipboard { get; private set; }

    public void OpenUrl(string url)
    {
        // Only web links reach the system; a file path or another scheme could start a program.
        if (!SafeUrl.IsWeb(url))
        {
            Log.Warn("refused to open a link that is not http or https");
            return;
        }
        if (!SDL_OpenURL(url)) Log.Warn($"the link cannot be opened: {SDL_GetError()}");
    }

    public void SetClipboard(string text)
    {
        // Set before SDL is asked, so it holds the text even when the system clipboard refuses it.
        LastClipboard = text;
        if (!SDL_SetClipboardText(text)) Log.Warn($"the clipboard cannot be set: {SDL_GetError()}");
    }

    public void ShareImage(string imagePath, string text)
    {
        Log.Info($"picture to share: {imagePath}");
        SetClipboard(text);
    }

    public void ShareText(string text)
    {
        Log.Info("text to share is on the clipboard");
        SetClipboard(text);
    }

    public void SendEmail(string recipient, string subject, string body)
    {
        Log.Info($"e-mail for {recipient} is on the clipboard");
        SetClipboard($"{recipient}\n{subject}\n\n{body}");
    }

    /// <summary>The English name of a language code ("ko-KR" gives "Korean"); unknown codes give "English".</summary>
    public static string LanguageName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return "English";
        // "pt_BR" and "pt-BR" both give "pt", so the region plays no part.
        var primary = code.Split('-', '_')[0];
        return s_languages.GetValueOrDefault(primary, "English");
    }

    private static (string Country, string Language) ReadLocale()
    {
        int count;
        // SDL lists the locales by preference, and just the first is used.
        var locales = SDL_GetPreferredLocales(&count);
        if (locales == null) return ("", "English");
        try
        {
            // This return still passes through finally, so the list is freed.
            if (count <= 0 || locales[0] == null) return ("", "English");
            // Both strings lie in the memory that finally frees, so they are turned into managed
            // strings first.
            var language = PtrToStringUTF8(locales[0]->language, false);
            var country = PtrToStringUTF8(locales[0]->country, false);
            // A locale without a country gives an empty one; "ko" with "kr" gives ("KR",
            // "Korean").
            return ((country ?? "").ToUpperInvariant(), LanguageName(language));
        }
        finally
        {
            SDL_free(locales);
        }
    }

    /// <summary>A random id made once and kept in the data folder.</summary>
    internal static string ReadDeviceId(string dataFolder)
    {
        var file = Path.Combine(dataFolder, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                // Text that is not a GUID is passed over, and the new id made below replaces it.
                if (Guid.TryParse(stored, out _)) return stored;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(dataFolder);
            // The id is written beside the real file and then moved over it, so that an
            // interrupted write does not leave half an id there.
            var temp = file + ".tmp";
            File.WriteAllText(temp, id);
            // Without overwrite the move would fail when a file with an unusable id is already
            // there.
            File.Move(temp, file, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the device id cannot be kept: {e.Message}");
            // This id is not stored, so the next start can give another.
            return Guid.NewGuid().ToString("N");
        }
    }
}
