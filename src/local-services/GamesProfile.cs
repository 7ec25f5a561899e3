/*
 * Keeps one player's identity, achievement progress and leaderboard scores in memory and converts
 * them to and from a JSON file. Read builds a profile through Parse, trying the main file and then
 * its backup, and Write serialises the whole state in the layout Parse expects. Submit,
 * CreatePlayer and the dictionaries change memory only, so a caller must call Write to persist a
 * change. Times go through Stamp and Time, which keep them in UTC.
 */
using System.Globalization;
using System.Text.Json;

namespace Jellimo.LocalServices;

/// <summary>The games service's record of this machine's player: who they are, the achievements' progress and the
/// leaderboards' entries. Kept in "games-service.json" of the data folder, replaced atomically on every change;
/// a damaged file is set aside and the previous version used.</summary>
public sealed class GamesProfile
{
    public const string FileName = "games-service.json";

    public sealed record Progress(double Percent, DateTime? UnlockedAt);

    public sealed record Score(string PlayerId, string PlayerName, long Value, DateTime At);

    public string PlayerId { get; private set; } = "";
    public string PlayerName { get; set; } = "";
    /// <summary>
    /// Ids compare ordinally, so two that differ only in case are separate entries.
    /// </summary>
    public Dictionary<string, Progress> Achievements { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<Score>> Leaderboards { get; } = new(StringComparer.Ordinal);

    public bool HasPlayer => PlayerId.Length > 0;

    public void CreatePlayer(string name)
    {
        // Takes the first 12 of the GUID's 32 hex digits, giving an 18-character id. Once it is
        // set, HasPlayer is true.
        PlayerId = "local-" + Guid.NewGuid().ToString("N")[..12];
        PlayerName = name;
    }

    /// <summary>The entries of a leaderboard, best first.</summary>
    public IReadOnlyList<Score> Ranking(string boardId) =>
        Leaderboards.TryGetValue(boardId, out var list) ? [.. list.OrderByDescending(s => s.Value).ThenBy(s => s.At)] : [];

    /// <summary>Keeps a player's best score; true when it is a new best.</summary>
    public bool Submit(string boardId, Score score)
    {
        if (!Leaderboards.TryGetValue(boardId, out var list)) Leaderboards[boardId] = list = [];
        var index = list.FindIndex(s => s.PlayerId == score.PlayerId);
        // A tie is not a new best: with 120 stored, another 120 returns false and keeps the
        // earlier time, which Ranking uses to break ties, while 121 replaces the entry.
        if (index >= 0 && list[index].Value >= score.Value) return false;
        if (index >= 0) list[index] = score;
        else list.Add(score);
        return true;
    }

    public static GamesProfile Read(string path)
    {
        // The backup is reached only when the main file is missing or fails to parse. If neither
        // gives a profile, the result is a blank one whose HasPlayer is false.
        foreach (var candidate in new[] { path, DataFiles.BackupPath(path) })
        {
            if (!File.Exists(candidate)) continue;
            try { return Parse(File.ReadAllText(candidate)); }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException
                                          or FormatException)
            {
                Log.Error($"{Path.GetFileName(candidate)} cannot be read ({e.GetType().Name}); it is set aside");
                DataFiles.SetAside(candidate);
            }
        }
        return new GamesProfile();
    }

    public void Write(string path)
    {
        using var stream = new MemoryStream();
        // This inner block must end before ToArray, because disposing the writer flushes its
        // buffered JSON into the stream.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("player");
            w.WriteString("id", PlayerId);
            w.WriteString("name", PlayerName);
            w.WriteEndObject();
            w.WriteStartObject("achievements");
            foreach (var (id, p) in Achievements.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("percent", p.Percent);
                // A null time is left out, and Parse turns the missing property back into null.
                if (p.UnlockedAt is { } at) w.WriteString("unlocked", Stamp(at));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("leaderboards");
            foreach (var (id, list) in Leaderboards.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(id);
                // Entries keep their stored order; Ranking sorts when asked.
                foreach (var s in list)
                {
                    w.WriteStartObject();
                    w.WriteString("player", s.PlayerId);
                    w.WriteString("name", s.PlayerName);
                    w.WriteNumber("score", s.Value);
                    w.WriteString("time", Stamp(s.At));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        DataFiles.WriteAllBytesAtomic(path, stream.ToArray(), keepBackup: true);
    }

    private static GamesProfile Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        var profile = new GamesProfile();
        // A missing required property throws KeyNotFoundException, so Read rejects the whole file
        // rather than returning a half-filled profile.
        var player = root.GetProperty("player");
        profile.PlayerId = player.GetProperty("id").GetString() ?? "";
        profile.PlayerName = player.GetProperty("name").GetString() ?? "";
        foreach (var a in root.GetProperty("achievements").EnumerateObject())
        {
            DateTime? at = a.Value.TryGetProperty("unlocked", out var u) ? Time(u.GetString()) : null;
            // Assigning by key lets the last of two equal ids win, where Add would throw.
            profile.Achievements[a.Name] = new Progress(a.Value.GetProperty("percent").GetDouble(), at);
        }
        foreach (var b in root.GetProperty("leaderboards").EnumerateObject())
            profile.Leaderboards[b.Name] = [.. b.Value.EnumerateArray().Select(s => new Score(
                s.GetProperty("player").GetString() ?? "", s.GetProperty("name").GetString() ?? "",
                s.GetProperty("score").GetInt64(), Time(s.GetProperty("time").GetString())))];
        return profile;
    }

    private static string Stamp(DateTime t) => t.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null becomes empty text, which raises the FormatException that Read catches. RoundtripKind
    /// keeps a stamp ending in Z as UTC, so the final conversion leaves it unchanged.
    /// </summary>
    private static DateTime Time(string? text) =>
        DateTime.Parse(text ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
}
