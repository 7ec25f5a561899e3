using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.StageServer;

/// <summary>A request the server refuses; it is answered with a non-zero status and an HTTP 4xx code, and changes
/// nothing.</summary>
public sealed class StageRequestException(string message, int httpStatus = 400) : Exception(message)
{
    public int HttpStatus { get; } = httpStatus;
}

/// <summary>Reading the one form field of a request: Base64 of the UTF-8 bytes of a compact JSON object. Every
/// reader here refuses what it cannot use with a <see cref="StageRequestException"/>.</summary>
public static class StageRequest
{
    /// <summary>Longest named-map name or search text, in UTF-16 units.</summary>
    public const int MaxNameLength = 200;

    /// <summary>Most ids one deletion takes.</summary>
    public const int MaxDeleteIds = 1000;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions s_jsonOptions = new() { AllowDuplicateProperties = false };

    /// <summary>The text behind standard Base64 with padding; anything else (line breaks and spaces included) is
    /// refused, and so are bytes that are not UTF-8.</summary>
    public static string DecodeBase64(string text, string what)
    {
        if (text.Length % 4 != 0 || !text.All(IsBase64Char) || text.TrimEnd('=').Contains('=')
            || text.Length - text.TrimEnd('=').Length > 2)
        {
            throw new StageRequestException($"{what} is not Base64");
        }
        try
        {
            return s_strictUtf8.GetString(Convert.FromBase64String(text));
        }
        catch (FormatException)
        {
            throw new StageRequestException($"{what} is not Base64");
        }
        catch (DecoderFallbackException)
        {
            throw new StageRequestException($"{what} is not UTF-8 text");
        }
    }

    /// <summary>The JSON object in a text; duplicate keys are refused.</summary>
    public static JsonObject ParseObject(string text, string what)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: s_jsonOptions);
        }
        catch (JsonException)
        {
            throw new StageRequestException($"{what} is not JSON");
        }
        catch (InvalidOperationException)
        {
            // The duplicate-key check reads every key; an escaped half of a surrogate pair cannot be read.
            throw new StageRequestException($"{what} holds a text that is not valid Unicode");
        }
        if (node is not JsonObject json) throw new StageRequestException($"{what} is not a JSON object");
        // An escaped half of a surrogate pair parses, but fails as soon as its text is read or written back.
        try
        {
            ReadAllTexts(json);
        }
        catch (InvalidOperationException)
        {
            throw new StageRequestException($"{what} holds a text that is not valid Unicode");
        }
        return json;
    }

    private static void ReadAllTexts(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) ReadAllTexts(value);
                break;
            case JsonArray a:
                foreach (var item in a) ReadAllTexts(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                v.GetValue<string>();
                break;
        }
    }

    /// <summary>The request object carried by the form field "map_info".</summary>
    public static JsonObject ReadFields(string mapInfo) => ParseObject(DecodeBase64(mapInfo, "map_info"), "map_info");

    public static string GetString(JsonObject fields, string key)
    {
        if (!fields.TryGetPropertyValue(key, out var node) || node == null) throw Missing(key);
        if (node.GetValueKind() != JsonValueKind.String) throw new StageRequestException($"\"{key}\" is not a text");
        return node.GetValue<string>();
    }

    public static long GetInteger(JsonObject fields, string key)
    {
        if (!fields.TryGetPropertyValue(key, out var node) || node == null) throw Missing(key);
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out long value)) return value;
        throw new StageRequestException($"\"{key}\" is not a whole number");
    }

    /// <summary>A slot named by its number in decimal, with or without leading zeros ("0007" is slot 7).</summary>
    public static int GetSlot(JsonObject fields)
    {
        var name = GetString(fields, "map_name");
        if (name.Length is 0 or > 9 || !name.All(char.IsAsciiDigit) || int.Parse(name, CultureInfo.InvariantCulture) < 1)
            throw new StageRequestException("\"map_name\" is not a slot number of 1 or more");
        return int.Parse(name, CultureInfo.InvariantCulture);
    }

    /// <summary>A named map's name: a text of 1 to <see cref="MaxNameLength"/> units.</summary>
    public static string GetMapName(JsonObject fields, bool allowEmpty)
    {
        var name = GetString(fields, "map_name");
        if (name.Length == 0 && !allowEmpty) throw new StageRequestException("\"map_name\" is empty");
        if (name.Length > MaxNameLength)
            throw new StageRequestException($"\"map_name\" is too long ({MaxNameLength} characters at most)");
        return name;
    }

    /// <summary>The level carried as Base64 of its text in "map_data".</summary>
    public static Level GetUploadedLevel(JsonObject fields) =>
        Level.Parse(DecodeBase64(GetString(fields, "map_data"), "\"map_data\""), "\"map_data\"");

    /// <summary>"map_ids": one id, or several separated by commas, as a text; a single whole number is taken too.</summary>
    public static List<long> GetMapIds(JsonObject fields)
    {
        if (!fields.TryGetPropertyValue("map_ids", out var node) || node == null) throw Missing("map_ids");
        var text = node.GetValueKind() == JsonValueKind.Number ? node.ToJsonString() : GetString(fields, "map_ids");
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > MaxDeleteIds) throw new StageRequestException("\"map_ids\" names too many maps");
        var ids = new List<long>(parts.Length);
        foreach (var part in parts)
        {
            if (part.Length is 0 or > 18 || !part.All(char.IsAsciiDigit))
                throw new StageRequestException("\"map_ids\" is not a list of ids");
            ids.Add(long.Parse(part, CultureInfo.InvariantCulture));
        }
        return ids;
    }

    private static StageRequestException Missing(string key) => new($"\"{key}\" is missing");

    private static bool IsBase64Char(char c) => char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=';
}

/// <summary>A level as the server keeps it: its compact text and its first goal (the first goal id of sub-board 0,
/// in decimal), which the stage index shows.</summary>
public sealed record Level(string Text, string? ObsId)
{
    /// <summary>Reads a level text; anything but a JSON object is refused.</summary>
    public static Level Parse(string text, string what)
    {
        var level = StageRequest.ParseObject(text, what);
        return new Level(level.ToJsonString(), FirstGoal(level));
    }

    private static string? FirstGoal(JsonObject level)
    {
        if (level["mapData"] is not JsonArray { Count: > 0 } boards || boards[0] is not JsonObject board) return null;
        if (board["m_id"] is not JsonArray { Count: > 0 } goals || goals[0] is not JsonValue goal) return null;
        if (goal.GetValueKind() != JsonValueKind.Number || !goal.TryGetValue(out double id)) return null;
        // The game reads every number as a float cut toward zero.
        var whole = Math.Truncate((double)(float)id);
        return double.IsFinite(whole) && Math.Abs(whole) < int.MaxValue
            ? ((long)whole).ToString(CultureInfo.InvariantCulture)
            : null;
    }
}
