using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Jellimo.Platform;

/// <summary>A configuration file that does not read: the message names the file, the line and the column.</summary>
public sealed class ConfigException(string path, int line, int column, string problem)
    : Exception($"{path}: line {line}, column {column}: {problem}")
{
    public string FilePath { get; } = path;
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>The values that tie a build to its deployment (servers, ids, links), by section and key. Working
/// defaults come with the content ("config.json"); a "config.json" in the data folder overrides keys of it, and
/// environment variables JELLIMO__Section__Key override both. Keys match without regard to case.
/// Values are never logged: some of them (the webhook address) are secrets.</summary>
public sealed class AppConfig
{
    public const string FileName = "config.json";
    public const string EnvironmentPrefix = "JELLIMO__";

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static AppConfig? s_current;
    private readonly Dictionary<string, string> _values;

    private AppConfig(Dictionary<string, string> values) => _values = values;

    public static AppConfig Empty => new(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase));

    /// <summary>The configuration of the run. The host sets it at start; until then it is read from the host's folders,
    /// and a file that does not read is logged and left out.</summary>
    public static AppConfig Current
    {
        get => s_current ??= LoadForHost();
        set => s_current = value;
    }

    /// <summary>Reads the defaults, the user's file and the environment. Throws <see cref="ConfigException"/> when a
    /// file does not read; a missing file is no fault.</summary>
    public static AppConfig Load(string contentFolder, string dataFolder, IDictionary? environment = null)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        ReadFile(Path.Combine(contentFolder, FileName), values);
        ReadFile(Path.Combine(dataFolder, FileName), values);
        ReadEnvironment(environment ?? Environment.GetEnvironmentVariables(), values);
        return new AppConfig(values);
    }

    public string Get(string section, string key, string fallback = "") =>
        _values.TryGetValue(Name(section, key), out var v) ? v : fallback;

    public int GetInt(string section, string key, int fallback = 0) =>
        int.TryParse(Get(section, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool GetBool(string section, string key, bool fallback = false) =>
        bool.TryParse(Get(section, key), out var b) ? b : fallback;

    public bool Has(string section, string key) => _values.ContainsKey(Name(section, key));

    /// <summary>A copy with one value set, for a value that the host decides at run time (a local server's address).</summary>
    public AppConfig With(string section, string key, string value) =>
        new(new Dictionary<string, string>(_values, StringComparer.OrdinalIgnoreCase) { [Name(section, key)] = value });

    /// <summary>Every key of a section with its value (the achievement ids, for one).</summary>
    public IReadOnlyDictionary<string, string> Section(string section)
    {
        var prefix = section + ":";
        return _values.Where(p => p.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .ToDictionary(p => p.Key[prefix.Length..], p => p.Value, StringComparer.OrdinalIgnoreCase);
    }

    private static string Name(string section, string key) => section + ":" + key;

    private static AppConfig LoadForHost()
    {
        try
        {
            return Load(Engine.Host.ContentFolder, Engine.Host.DataFolder);
        }
        catch (ConfigException e)
        {
            Log.Error(e.Message);
            return Empty;
        }
    }

    private static void ReadEnvironment(IDictionary environment, Dictionary<string, string> values)
    {
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || entry.Value is not string value) continue;
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var parts = name[EnvironmentPrefix.Length..].Split("__");
            if (parts.Length < 2 || parts.Any(p => p.Length == 0)) continue;
            values[string.Join(':', parts)] = value;
        }
    }

    /// <summary>A JSON object of sections, each an object of keys. A key may hold text, a number, true or false,
    /// or an object of further keys (read as "Key:Inner").</summary>
    private static void ReadFile(string path, Dictionary<string, string> values)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, 1, 1, $"cannot be read ({e.Message})");
        }
        if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(bytes, s_readerOptions);
        try
        {
            if (!reader.Read()) throw Fault(path, bytes, 0, "the file is empty");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw Fault(path, bytes, reader.TokenStartIndex, "expected an object of sections");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw Fault(path, bytes, reader.TokenStartIndex, $"section '{section}' is not an object");
                ReadObject(ref reader, path, bytes, section, values);
            }
            if (reader.Read()) throw Fault(path, bytes, reader.TokenStartIndex, "unexpected text after the end");
        }
        catch (JsonException e)
        {
            throw new ConfigException(path, (int)(e.LineNumber ?? 0) + 1,
                Column(bytes, e.LineNumber ?? 0, e.BytePositionInLine ?? 0), Problem(e.Message));
        }
    }

    private static void ReadObject(ref Utf8JsonReader reader, string path, byte[] bytes, string prefix,
        Dictionary<string, string> values)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = prefix + ":" + reader.GetString();
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String: values[name] = reader.GetString()!; break;
                case JsonTokenType.Number: values[name] = Encoding.UTF8.GetString(reader.ValueSpan); break;
                case JsonTokenType.True: values[name] = "true"; break;
                case JsonTokenType.False: values[name] = "false"; break;
                case JsonTokenType.StartObject: ReadObject(ref reader, path, bytes, name, values); break;
                default:
                    throw Fault(path, bytes, reader.TokenStartIndex,
                        $"'{name}' must be text, a number, true, false or an object");
            }
        }
    }

    private static ConfigException Fault(string path, byte[] bytes, long offset, string problem)
    {
        var line = 0;
        long lineStart = 0;
        for (long i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new ConfigException(path, line + 1, Column(bytes, line, offset - lineStart), problem);
    }

    /// <summary>The 1-based column in characters of a byte position within a 0-based line.</summary>
    private static int Column(byte[] bytes, long line, long bytesInLine)
    {
        var start = 0;
        for (var l = 0L; l < line && start < bytes.Length; start++)
            if (bytes[start] == (byte)'\n') l++;
        var length = (int)Math.Clamp(bytesInLine, 0, bytes.Length - start);
        return Encoding.UTF8.GetCharCount(bytes, start, length) + 1;
    }

    /// <summary>The reader's own text without the position that the message already gives, and without the file's
    /// text that it quotes: that could be a secret with a typo in it.</summary>
    private static string Problem(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var problem = (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
        // A quoted span of the file starts after a space (or at the start) and ends before one: 'trux } }' is replaced,
        // while the reader's own quotes of one character ('o', '"') stay.
        return Regex.Replace(problem, @"(?<![^\s])'[^']{2,}'(?=[\s.,]|$)", m => m.Value is "'true'" or "'false'" or "'null'"
            ? m.Value : "the text here");
    }
}
