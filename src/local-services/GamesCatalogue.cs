using System.Text.Json;

namespace Jellimo.LocalServices;

/// <summary>What the publisher registered with the games service: the leaderboards and the achievements with their
/// titles, in the order the service lists them. Read from "services/games-service.json" of the content.</summary>
public sealed record GamesCatalogue(
    IReadOnlyList<GamesCatalogue.Board> Leaderboards,
    IReadOnlyList<GamesCatalogue.Entry> Achievements)
{
    public const string ResourcePath = "services/games-service.json";

    public sealed record Entry(string Id, string Title, string Description);

    /// <summary>A leaderboard; its format turns a score into the text shown ("Level {0}").</summary>
    public sealed record Board(string Id, string Title, string Format);

    public static GamesCatalogue Empty { get; } = new([], []);

    /// <summary>The catalogue of the content folder; an empty one (logged) when it is missing or does not read.</summary>
    public static GamesCatalogue Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ResourcePath);
        if (!File.Exists(path)) return Empty;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var boards = doc.RootElement.GetProperty("leaderboards").EnumerateArray()
                .Select(b => new Board(Text(b, "id"), Text(b, "title"), Text(b, "format") is { Length: > 0 } f ? f : "{0}"))
                .ToList();
            var entries = doc.RootElement.GetProperty("achievements").EnumerateArray()
                .Select(a => new Entry(Text(a, "id"), Text(a, "title"), Text(a, "description")))
                .ToList();
            return new GamesCatalogue(boards, entries);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"games-service catalogue cannot be read: {e.Message}");
            return Empty;
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
