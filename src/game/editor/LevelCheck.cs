using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>Checks a level text before it is uploaded, test-played or shipped: whether the game's level reader takes
/// it at all, and whether each obstacle goal asks for as many units as the sub-board's cells offer. The recount reads
/// the level JSON only and builds no board, so it also runs on texts that the reader refuses.</summary>
public sealed class LevelCheck(
    IReadOnlyList<TileObstacle> bases, IReadOnlyList<TileObstacle> tiles, IReadOnlyList<MidTileObstacle> mids,
    IReadOnlyList<BlockObstacle> blocks, int holders, int rows, int columns)
{
    /// <summary>The cover goal: cells still to be covered by the tile cover.</summary>
    public const int CoverGoalId = 208;

    /// <summary>An obstacle on the tile whose cell never takes the cover (a wall).</summary>
    public const int UncoverableTileId = 200;

    /// <summary>A piece obstacle whose cell never takes the cover.</summary>
    public const int UncoverablePieceId = 405;

    /// <summary>Piece obstacles whose cell takes the cover only under an obstacle on the tile.</summary>
    public static readonly IReadOnlyList<int> BareUncoverablePieceIds = [421, 430];

    /// <summary>Cells of a big piece when its shape lists none; each of its cells carries the piece in the file.</summary>
    private const int DefaultBigBlockCells = 4;

    private const int PieceObstacle = 1, PieceObstacleHp = 2, ActiveFlag = 5, TileObstacleId = 11, TileObstacleHp = 12;

    /// <summary>The check with the board's own catalogue, scene holders and board size.</summary>
    public static LevelCheck For(PuzzleManager board) => new(board.m_baseTileObstacles, board.m_tileObstacles,
        board.m_midTileObstacles, board.m_blockObstacles, board.m_mapObjects.Length, board.m_boardSizeV, board.m_boardSizeH);

    /// <summary>Everything wrong with the text; an empty text (the blank board) and a sound level report nothing.</summary>
    public LevelCheckResult Check(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new LevelCheckResult(null, []);
        var catalogue = new CatalogueView([.. bases], [.. tiles], [.. mids], [.. blocks]);
        var read = LevelFile.Read(text, catalogue, holders, rows, columns);
        return new LevelCheckResult(read.IsRefused ? read.Error : null, GoalCounts(text));
    }

    /// <summary>The goals whose stored quantity differs from what their sub-board's cells offer, sub-board by
    /// sub-board and in goal order. Goals that the recount never meets on the board are not listed.</summary>
    public List<GoalCountMismatch> GoalCounts(string text)
    {
        var found = new List<GoalCountMismatch>();
        JsonNode? root;
        try
        {
            root = JsonText.Parse(text);
        }
        catch (JsonException)
        {
            return found;
        }
        if (root is not JsonObject level || level["mapData"] is not JsonArray maps) return found;
        for (var s = 0; s < maps.Count; s++)
            if (maps[s] is JsonObject map) CompareSubBoard(s, map, found);
        return found;
    }

    private void CompareSubBoard(int subBoard, JsonObject map, List<GoalCountMismatch> found)
    {
        var goals = Numbers(map["m_id"]);
        var stored = Numbers(map["m_ct"]);
        var units = Recount(map["m_dt"] as JsonArray, goals);
        for (var i = 0; i < goals.Count && i < stored.Count; i++)
        {
            if (!units.TryGetValue(goals[i], out var u)) continue;
            if (FirstBlock(goals[i]) is { m_isBigBlock: true } big)
                u /= big.m_blockPos.Count > 0 ? big.m_blockPos.Count : DefaultBigBlockCells;
            if (u != stored[i]) found.Add(new GoalCountMismatch(subBoard, goals[i], Name(goals[i]), stored[i], u));
        }
    }

    /// <summary>Units each goal id finds on the cells. With the cover goal, every cell that can take the cover
    /// counts one unit for it and obstacles on the tile no longer count for their own goals.</summary>
    private Dictionary<int, int> Recount(JsonArray? grid, List<int> goals)
    {
        var units = new Dictionary<int, int>();
        if (grid == null) return units;
        var cover = goals.Contains(CoverGoalId);
        void Add(int id, int n) => units[id] = units.GetValueOrDefault(id) + n;
        foreach (var row in grid.OfType<JsonArray>())
        {
            foreach (var cell in row.OfType<JsonArray>().Where(c => c.Count > 0))
            {
                var b = At(cell, PieceObstacle);
                // A pair that names no entry adds nothing, but the goal still counts as met on the board.
                if (b > 0 && goals.Contains(b)) Add(b, FirstBlock(b, At(cell, PieceObstacleHp))?.m_missionCount ?? 0);
                var t = At(cell, TileObstacleId);
                var active = At(cell, ActiveFlag) != 0;
                if (t > 0)
                {
                    var tile = First(tiles, t, At(cell, TileObstacleHp));
                    if (tile is { m_isReverse: true }) continue;
                    if (!cover && goals.Contains(t)) Add(t, tile?.m_missionCount ?? 0);
                    else if (cover && b != UncoverablePieceId && active && t != UncoverableTileId) Add(CoverGoalId, 1);
                }
                else if (cover && active && b != UncoverablePieceId && !BareUncoverablePieceIds.Contains(b))
                {
                    Add(CoverGoalId, 1);
                }
            }
        }
        return units;
    }

    /// <summary>The designer's name of the first entry with the id, searched piece, tile, under-tile and marker
    /// lists in that order; empty when none has it.</summary>
    private string Name(int id) =>
        ((Obstacle?)FirstBlock(id) ?? First(tiles, id) ?? First(bases, id) ?? (Obstacle?)First(mids, id))?.m_name ?? "";

    private BlockObstacle? FirstBlock(int id, int? hp = null) => First(blocks, id, hp);

    private static T? First<T>(IReadOnlyList<T> list, int id, int? hp = null) where T : Obstacle
    {
        foreach (var o in list)
            if (o.m_obstacleId == id && (hp == null || o.m_obstacleHp == hp)) return o;
        return null;
    }

    /// <summary>The numbers of an array (empty when it is none); anything else at a position reads as 0.</summary>
    private static List<int> Numbers(JsonNode? node) =>
        node is JsonArray array ? [.. array.Select(Whole)] : [];

    private static int At(JsonArray cell, int position) => position < cell.Count ? Whole(cell[position]) : 0;

    /// <summary>A number as the level reader takes it: a 32-bit float cut toward zero.</summary>
    private static int Whole(JsonNode? node)
    {
        if (node is not JsonValue value || !value.TryGetValue<double>(out var wide)) return 0;
        var single = (float)wide;
        return single >= int.MaxValue ? int.MaxValue : single <= int.MinValue ? int.MinValue : (int)single;
    }
}

/// <summary>One obstacle goal whose stored quantity differs from the units its sub-board offers.</summary>
public sealed record GoalCountMismatch(int SubBoard, int GoalId, string Name, int Stored, int Counted)
{
    /// <summary>The line of the report file.</summary>
    public string ReportLine => string.Format(CultureInfo.InvariantCulture, "\n{0} : ({1}, {2})", Name, Stored, Counted);
}

/// <summary>What the level check found: the reader's refusal, if any, and the goal quantities that do not match.</summary>
public sealed class LevelCheckResult(string? refusal, IReadOnlyList<GoalCountMismatch> mismatches)
{
    /// <summary>Why the game's level reader would refuse the text; null when it takes it.</summary>
    public string? Refusal { get; } = refusal;

    public IReadOnlyList<GoalCountMismatch> Mismatches { get; } = mismatches;

    /// <summary>Nothing to report.</summary>
    public bool IsClean => Refusal == null && Mismatches.Count == 0;

    /// <summary>The game could not play the text: it must not be uploaded or test-played.</summary>
    public bool IsRefused => Refusal != null;

    /// <summary>The report file's text: one line per mismatch; empty when every goal matches.</summary>
    public string ReportText => string.Concat(Mismatches.Select(m => m.ReportLine));

    /// <summary>What to tell the designer, one finding per line; empty when clean.</summary>
    public string Message
    {
        get
        {
            var lines = new List<string>();
            if (Refusal != null) lines.Add($"The stage cannot be read: {Refusal}");
            lines.AddRange(Mismatches.Select(m => string.Format(CultureInfo.InvariantCulture,
                "Sub-board {0}: goal {1} \"{2}\" asks for {3}, the board holds {4}", m.SubBoard, m.GoalId, m.Name,
                m.Stored, m.Counted)));
            return string.Join('\n', lines);
        }
    }

    /// <summary>The findings as JSON: "refused" (null or why) and "goals" (the mismatches).</summary>
    public JsonObject ToJson() => new()
    {
        ["ok"] = IsClean,
        ["refused"] = Refusal,
        ["goals"] = new JsonArray([.. Mismatches.Select(m => (JsonNode)new JsonObject
        {
            ["subBoard"] = m.SubBoard,
            ["id"] = m.GoalId,
            ["name"] = m.Name,
            ["stored"] = m.Stored,
            ["counted"] = m.Counted,
        })]),
    };
}
