using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The cloud-save record: one compact JSON object written from the preference store and read back into it.
/// A record that does not parse, or holds a value of the wrong type, is refused whole: nothing of it is written.</summary>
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

    /// <summary>Writes a record into the store and answers whether anything of it was taken. Levels 1 to the best
    /// level get the scores and stars the arrays hold (level 1 only without a best level; none for a best level of 0
    /// or less); levels past both arrays are left alone. Empty, unreadable or mistyped records write nothing.</summary>
    public static bool Restore(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || Read(text) is not { } record) return false;
        var c = 1;
        if (record.Best is { } best)
        {
            c = best;
            StoredValues.WriteInt(PrefKeys.BestLevel, c);
        }
        var last = Math.Min(c, Math.Max(record.Scores?.Length ?? 0, record.Stars?.Length ?? 0));
        for (var n = 1; n <= last; n++)
        {
            if (record.Scores is { } scores && n - 1 < scores.Length) Prefs.SetInt(PrefKeys.LevelScore(n), scores[n - 1]);
            if (record.Stars is { } stars && n - 1 < stars.Length) Prefs.SetInt(PrefKeys.LevelStar(n), stars[n - 1]);
        }
        for (var i = 0; i < Counters.Length; i++)
            if (record.Counters[i] is { } value) StoredValues.WriteInt(Counters[i].Stored, value);
        Prefs.Save();
        return true;
    }

    private sealed record Record(int? Best, int[]? Scores, int[]? Stars, int?[] Counters);

    /// <summary>The whole record checked before anything is written; null when any part of it is not as it should be.</summary>
    private static Record? Read(string text)
    {
        JsonObject? root;
        try
        {
            root = JsonText.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (root == null) return null;
        if (!TryNumber(root, BestLevelKey, out var best)) return null;
        if (!TryArray(root, ScoresKey, out var scores) || !TryArray(root, StarsKey, out var stars)) return null;
        var counters = new int?[Counters.Length];
        for (var i = 0; i < Counters.Length; i++)
            if (!TryNumber(root, Counters[i].Record, out counters[i])) return null;
        return new Record(best, scores, stars, counters);
    }

    /// <summary>Absent or null gives null; a number is truncated toward zero; anything else, or a number out of the
    /// stored range, fails.</summary>
    private static bool TryNumber(JsonObject root, string key, out int? value)
    {
        value = null;
        var node = root[key];
        if (node == null) return true;
        if (!TryInt(node, out var number)) return false;
        value = number;
        return true;
    }

    /// <summary>Absent or null gives null; otherwise every entry must be a number.</summary>
    private static bool TryArray(JsonObject root, string key, out int[]? values)
    {
        values = null;
        var node = root[key];
        if (node == null) return true;
        if (node is not JsonArray array) return false;
        var list = new int[array.Count];
        for (var i = 0; i < array.Count; i++)
            if (array[i] is not { } entry || !TryInt(entry, out list[i])) return false;
        values = list;
        return true;
    }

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
