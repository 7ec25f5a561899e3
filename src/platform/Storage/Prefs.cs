namespace Jellimo.Platform;

/// <summary>The key-value preference store: integers and texts under string keys, written to disk on
/// <see cref="Save"/>.</summary>
public static class Prefs
{
    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);

    /// <summary>Writes the store; set by the host to a file store. Without one, values live in memory only.</summary>
    public static Action<IReadOnlyDictionary<string, object>>? Writer { get; set; }

    public static int GetInt(string key, int fallback = 0) =>
        s_values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public static string GetString(string key, string fallback = "") =>
        s_values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public static void SetInt(string key, int value) => s_values[key] = value;

    public static void SetString(string key, string value) => s_values[key] = value;

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static void DeleteAll() => s_values.Clear();

    /// <summary>Flushes the store to disk.</summary>
    public static void Save() => Writer?.Invoke(s_values);

    /// <summary>Replaces every value (the store read from disk at start).</summary>
    public static void Load(IReadOnlyDictionary<string, object> values)
    {
        s_values.Clear();
        foreach (var (k, v) in values) s_values[k] = v;
    }

    public static IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(s_values);
}
