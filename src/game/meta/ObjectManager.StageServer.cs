using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The game's requests to the stage server (result reports, stage downloads, the stage list) and the built-in
/// stage index that gives each level its main goal. Requests never retry and show no message: a failure reaches the
/// caller as nothing, or not at all for the report.</summary>
public partial class ObjectManager
{
    public const string StageIndexResource = "StageInfo";
    public const string ResultReportPath = "/Match/set_stage_user_data";
    public const string LoadStagePath = "/Match/load_match_editor_stage";
    public const string LoadAllStagesPath = "/Match/load_match_all_stage";
    public const string StageField = "map_info";

    /// <summary>The form the result report is sent under: "SUCCESS", "FAILED" or "REPLAY".</summary>
    public const string StatusSuccess = "SUCCESS", StatusFailed = "FAILED", StatusReplay = "REPLAY";

    /// <summary>Unused by the transport, which keeps its own time-outs.</summary>
    private const float RequestTimeout = 10;

    /// <summary>The full address of the result report: the "ResultReportUrl" of the "StageServer" configuration when
    /// set, otherwise the stage server's base address with the report's path, so that a local server receives it.</summary>
    public static string ResultReportUrl
    {
        get
        {
            var url = AppConfig.Current.Get("StageServer", "ResultReportUrl");
            return url.Length > 0 ? url : Define.LogServer + ResultReportPath;
        }
    }

    /// <summary>Fresh records for the released levels, then each listed level's main goal from the stage index. A
    /// missing or unreadable index leaves every goal empty.</summary>
    public void GetStageInfo()
    {
        var records = Static.Instance.s_mapDatas;
        records.Clear();
        for (var i = 0; i < m_releaseMapCount; i++) records.Add(new MapData());

        var text = Resources.LoadText(StageIndexResource);
        if (string.IsNullOrWhiteSpace(text) || StageIndexEntries(text) is not { } entries) return;
        // Only the first entries, one per released level at most, are read; a later entry for a level wins.
        for (var i = 0; i < m_releaseMapCount && i < entries.Length; i++)
        {
            var (n, goal) = entries[i];
            if (goal == null || n - 1 < 0 || n > m_releaseMapCount) continue;
            records[n - 1].m_obsId = goal;
        }
    }

    /// <summary>The stage index as last read: its text and, entry by entry, the level it names and its main goal (null
    /// for an entry that is no object or names no goal). Every new game scene reads the index, the bots' thousands of
    /// games included; the same text is read once.</summary>
    private static (string Text, (int Level, string? Goal)[] Entries)? s_stageIndex;

    private static (int Level, string? Goal)[]? StageIndexEntries(string text)
    {
        if (s_stageIndex is { } known && known.Text == text) return known.Entries;
        JsonArray? list;
        try
        {
            list = JsonText.Parse(text)?["map_list"] as JsonArray;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warn($"the stage index cannot be read: {e.Message}");
            return null;
        }
        if (list == null) return null;
        var entries = new (int Level, string? Goal)[list.Count];
        for (var i = 0; i < list.Count; i++)
            if (list[i] is JsonObject entry)
                entries[i] = (WholeNumber(entry["map_name"]),
                    entry.TryGetPropertyValue("obs_id", out var obs) ? obs == null ? "" : TextOf(obs) : null);
        s_stageIndex = (text, entries);
        return entries;
    }

    /// <summary>Reports a finished ("SUCCESS"), failed ("FAILED") or restarted ("REPLAY") level; the answer is
    /// ignored.</summary>
    public void SendResult(int level, int score, int moveCount, int remainMoveCount, string status)
    {
        var system = Engine.Host.System;
        var fields = new JsonObject
        {
            ["bundle_id"] = system.ApplicationId,
            ["app_version"] = system.Version,
            ["device_id"] = system.DeviceId.Replace("-", "", StringComparison.Ordinal).ToLowerInvariant(),
            ["stage_num"] = level,
            ["stage_score"] = score,
            ["move_count"] = moveCount,
            ["remain_move_count"] = remainMoveCount,
            ["status"] = status,
        };
        KVWWW.Instance.POST(ResultReportUrl, fields, StageField, null, RequestTimeout);
    }

    /// <summary>Downloads one stage with the spinner shown. <paramref name="done"/> gets the stage (the answer's
    /// "map_list") on success and nothing on a failed request or an answer that is not a success; a success that
    /// carries no stage does not call it. The spinner is hidden in every case.</summary>
    public void LoadData(int level, Action<JsonNode?> done)
    {
        Indicator.Instance?.Show();
        var fields = new JsonObject { ["map_name"] = level.ToString("0000", CultureInfo.InvariantCulture) };
        KVWWW.Instance.POST(Define.LogServer + LoadStagePath, fields, StageField, answer =>
        {
            Indicator.Instance?.Hide();
            var (ok, stage, hasStage) = ReadStageAnswer(answer);
            if (!ok) done(null);
            else if (hasStage) done(stage);
        }, RequestTimeout);
    }

    /// <summary>Asks for the list of stored stages with the spinner shown; <paramref name="done"/> gets the parsed
    /// answer as it stands (nothing when the request failed or the answer is not JSON).</summary>
    public void LoadMapInof(Action<JsonNode?> done)
    {
        Indicator.Instance?.Show();
        var fields = new JsonObject { ["map_name"] = "map" };
        KVWWW.Instance.POST(Define.LogServer + LoadAllStagesPath, fields, StageField, answer =>
        {
            Indicator.Instance?.Hide();
            done(Parse(answer));
        }, RequestTimeout);
    }

    /// <summary>Reads the answer envelope: a success needs a "result_packet" whose "status" is 0. On success, whether a
    /// non-null "map_list" came with it, and that value.</summary>
    internal static (bool Ok, JsonNode? Stage, bool HasStage) ReadStageAnswer(string? answer)
    {
        if (Parse(answer) is not JsonObject envelope || envelope["result_packet"] is not JsonObject packet)
            return (false, null, false);
        if (packet["status"] is not JsonValue status || !status.TryGetValue<int>(out var code) || code != 0)
            return (false, null, false);
        var stage = envelope["map_list"];
        return (true, stage, stage != null);
    }

    private static JsonNode? Parse(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return null;
        try { return JsonText.Parse(answer); }
        catch (JsonException) { return null; }
    }

    /// <summary>A decimal text or number as a whole number; anything else is 0.</summary>
    private static int WholeNumber(JsonNode? node)
    {
        if (node is not JsonValue value) return 0;
        if (value.TryGetValue<int>(out var number)) return number;
        return value.TryGetValue<string>(out var text) &&
            int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
    }

    private static string TextOf(JsonNode node) =>
        node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node.ToJsonString();
}
