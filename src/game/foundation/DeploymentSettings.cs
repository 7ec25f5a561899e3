using System.Text.Json;

namespace Jellimo.Game;

/// <summary>Where the values of one deployment come from: the "Define" section of the built-in configuration.</summary>
internal static class DeploymentSettings
{
    private const string Section = "Define";
    private static Dictionary<string, string>? s_values;

    /// <summary>The configured text of a key; empty when it is not configured.</summary>
    public static string Get(string key) => (s_values ??= Read()).GetValueOrDefault(key, "");

    internal static void Forget() => s_values = null;

    private static Dictionary<string, string> Read()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Resources.LoadText("config");
        if (text == null) return values;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(Section, out var section) || section.ValueKind != JsonValueKind.Object)
                return values;
            foreach (var p in section.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString() ?? "";
        }
        catch (JsonException e)
        {
            Log.Error($"configuration unreadable: {e.Message}");
        }
        return values;
    }
}
