using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The cloud-save record: one compact JSON object written from the preference store and read back into it.
/// A record that does not parse is refused whole; a field of the wrong type is skipped and the others are restored.</summary>
public static class CloudSave
{
    public const string ScoresKey = "levelScoreArray", StarsKey = "levelStarsArray", BestLevelKey = "bestLevel";

    /// <summary>The counters of the record with the stored key each is written to, in record order.</summary>
    public static readonly (string Record, string Stored)[] Counters =
    [
        ("coinCount", PrefKeys.CoinCount),
        ("item1Count", PrefKeys.Item1Count),
        ("item2Count", PrefKeys.Item2Count),
        ("item3Count", PrefKeys.Item3Count),
        ("starCount", PrefKeys.StarCount),
        ("openCount", PrefKeys.GiftBoxOpenCount),
    ];

    /// <summary>The record of what the store holds now; <paramref name="levelCount"/> levels of scores and stars.</summary>
    public static string Build(int levelCount)
    {
        var scores = new JsonArray();
        var stars = new JsonArray();
        for (var n = 1; n <= levelCount; n++)
        {
            scores.Add(Prefs.GetInt(PrefKeys.LevelScore(n)));
            stars.Add(Prefs.GetInt(PrefKeys.LevelStar(n)));
        }
        var best = StoredValues.ReadInt(PrefKeys.BestLevel, "0") ?? 1;
        var record = new JsonObject
        {
            [ScoresKey] = scores,
            [StarsKey] = stars,
            [BestLevelKey] = best <= 0 ? 1 : best,
            ["coinCount"] = StoredValues.ReadInt(PrefKeys.CoinCount, "-1") ?? 1000,
            ["item1Count"] = StoredValues.ReadInt(PrefKeys.Item1Count, "-1") ?? 1,
            ["item2Count"] = StoredValues.ReadInt(PrefKeys.Item2Count, "-1") ?? 1,
            ["item3Count"] = StoredValues.ReadInt(PrefKeys.Item3Count, "-1") ?? 1,
            ["starCount"] = StoredValues.ReadInt(PrefKeys.StarCount, "-1") ?? 0,
            ["openCount"] = StoredValues.ReadInt(PrefKeys.GiftBoxOpenCount, "-1") ?? 0,
        };
        return record.ToJsonString();
    }

    /// <summary>Writes a record into the store and answers whether it could be read at all. Levels 1 to the best
    /// level get the scores and stars the arrays hold (level 1 only without a best level; none for a best level of 0
    /// or less); levels past both arrays are left alone. A field, or an array entry, that is not a number in the stored
    /// range is skipped and named in the log: what it would have written keeps its stored value, and the best level
    /// counts as absent. An empty or unreadable record writes nothing.</summary>
    public static bool Restore(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || Parse(text) is not { } root) return false;
        var c = 1;
        if (Number(root, BestLevelKey) is { } best)
        {
            c = best;
            StoredValues.WriteInt(PrefKeys.BestLevel, c);
        }
        RestoreLevels(root, ScoresKey, c, PrefKeys.LevelScore);
        RestoreLevels(root, StarsKey, c, PrefKeys.LevelStar);
        foreach (var (record, stored) in Counters)
            if (Number(root, record) is { } value) StoredValues.WriteInt(stored, value);
        Prefs.Save();
        return true;
    }

    private static JsonObject? Parse(string text)
    {
        try
        {
            return JsonText.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Absent or null gives null; a number is truncated toward zero; anything else, or a number out of the
    /// stored range, is skipped with a log line and gives null.</summary>
    private static int? Number(JsonObject root, string key)
    {
        var node = root[key];
        if (node == null) return null;
        if (TryInt(node, out var value)) return value;
        Skipped($"{key}, which is not a number in range");
        return null;
    }

    /// <summary>Levels 1 to <paramref name="last"/> from the array under <paramref name="key"/>, as far as it reaches.</summary>
    private static void RestoreLevels(JsonObject root, string key, int last, Func<int, string> storedKey)
    {
        var node = root[key];
        if (node == null) return;
        if (node is not JsonArray array)
        {
            Skipped($"{key}, which is not an array");
            return;
        }
        var skipped = false;
        for (var n = 1; n <= Math.Min(last, array.Count); n++)
        {
            if (array[n - 1] is { } entry && TryInt(entry, out var value)) Prefs.SetInt(storedKey(n), value);
            else skipped = true;
        }
        if (skipped) Skipped($"the entries of {key} that are not numbers in range");
    }

    // Names the field only: the record is the player's, and its values stay out of the log.
    private static void Skipped(string what) => Log.Error($"Cloud load: skipped {what}");

    private static bool TryInt(JsonNode node, out int value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<double>(out var d))
            return false;
        var truncated = Math.Truncate(d);
        if (truncated < int.MinValue || truncated > int.MaxValue) return false;
        value = (int)truncated;
        return true;
    }
}
