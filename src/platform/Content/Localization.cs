using System.Text.Json;

namespace Jellimo.Platform;

/// <summary>The language of the texts, by its English name ("English", "Korean"). Terms of a language live in
/// "terms/&lt;language&gt;.json" of the content, a flat JSON object of key → text. A term that the language lacks
/// falls back to English, then to its key; each missing key is logged once.</summary>
public static class Localization
{
    public const string DefaultLanguage = "English";
    public const string TermsFolder = "terms";

    /// <summary>The font family the text engine asks for first in each language; the system's fallback covers the
    /// rest.</summary>
    private static readonly Dictionary<string, string> s_fonts = new(StringComparer.Ordinal)
    {
        ["English"] = "Quicksand",
        ["Korean"] = "Noto Sans CJK KR",
        ["Japanese"] = "Noto Sans CJK JP",
        ["ChineseSimplified"] = "Noto Sans CJK SC",
        ["ChineseTraditional"] = "Noto Sans CJK TC",
        ["Thai"] = "Noto Sans Thai",
    };

    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_terms = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static string? s_root;
    private static string? s_language;
    private static string[]? s_languages;

    public static event Action<string>? LanguageChanged;

    /// <summary>The languages that have terms, English first.</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            Follow();
            return s_languages ??= FindLanguages();
        }
    }

    /// <summary>At first the system's language when it has terms, else English. Setting a language without terms
    /// is refused and logged.</summary>
    public static string Language
    {
        get
        {
            Follow();
            return s_language ??= Languages.Contains(Engine.Host.System.SystemLanguage)
                ? Engine.Host.System.SystemLanguage
                : DefaultLanguage;
        }
        set
        {
            if (value == Language) return;
            if (!Languages.Contains(value))
            {
                Log.Warn($"language '{value}' has no terms; staying with {Language}");
                return;
            }
            s_language = value;
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>The font family hint of the current language.</summary>
    public static string Font => FontFor(Language);

    public static string FontFor(string language) =>
        s_fonts.TryGetValue(language, out var font) ? font : s_fonts[DefaultLanguage];

    public static string Term(string key) => TryTerm(key, out var text) ? text : key;

    public static bool TryTerm(string key, out string text)
    {
        var language = Language;
        if (TermsOf(language).TryGetValue(key, out text!)) return true;
        if (language != DefaultLanguage && TermsOf(DefaultLanguage).TryGetValue(key, out text!)) return true;
        if (s_reported.Add(language + "/" + key)) Log.Warn($"term '{key}' is missing in {language}");
        text = key;
        return false;
    }

    /// <summary>Forgets the loaded terms and the chosen language (a new run, or terms changed on disk).</summary>
    public static void Reset()
    {
        s_terms.Clear();
        s_reported.Clear();
        s_languages = null;
        s_language = null;
        s_root = Resources.Root;
    }

    /// <summary>Starts afresh when the host's content folder is another one than the terms came from.</summary>
    private static void Follow()
    {
        if (s_root != Resources.Root) Reset();
    }

    private static string[] FindLanguages()
    {
        var dir = Path.Combine(Resources.Root, TermsFolder);
        var found = Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            : [];
        return [DefaultLanguage, .. found.Where(l => l != DefaultLanguage).Order(StringComparer.Ordinal)];
    }

    private static IReadOnlyDictionary<string, string> TermsOf(string language)
    {
        Follow();
        if (s_terms.TryGetValue(language, out var terms)) return terms;
        terms = ReadTerms(language);
        s_terms[language] = terms;
        return terms;
    }

    private static Dictionary<string, string> ReadTerms(string language)
    {
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(Resources.Root, TermsFolder, language + ".json");
        if (!File.Exists(path)) return terms;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) terms[p.Name] = p.Value.GetString()!;
                else Log.Warn($"{path}: term '{p.Name}' is not a text");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be read: {e.Message}");
        }
        return terms;
    }
}
