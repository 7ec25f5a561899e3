/*
 * Parses and validates a level's JSON in a single descent: Level reads the rules, then hands each
 * "mapData" entry to Map, which reads the goals and passes the grid to Cells and on to Cell. Each
 * stage checks its own values before returning, while portals are counted per sub-board and
 * colours last, since both need several values together. The first broken rule throws a
 * RefusedException carrying the place and the reason, which LevelFile.Read turns into a refused
 * result, so no half-read level leaves here. The catalogue and the board's sizes come in through
 * the constructor and are only consulted, never changed.
 */
using System.Text.Json;

namespace Jellimo.Game;

public static partial class LevelFile
{
    /// <summary>Turns the JSON tree into <see cref="LevelData"/>, refusing at the first place that breaks the format.
    /// Unknown keys are ignored; a rule list, "mapData" or "m_dt" that is not an array counts as absent.</summary>
    private sealed class Reader(ILevelCatalogue catalogue, int holders, int rows, int columns)
    {
        /// <summary>
        /// One threshold per star; a shorter list is accepted.
        /// </summary>
        private const int MaxScores = 3;
        /// <summary>
        /// Highest code that CellEntry.DecodePiece reads as a colour plus a kind: 50 is 40 + 10, a
        /// fly of colour 10. It has to stay in step with the bounds of that switch.
        /// </summary>
        private const int MaxColourCode = 50;

        /// <summary>
        /// Both limits are the last member of their enum, so a member added after Nothing would be
        /// refused until these lines change.
        /// </summary>
        private const int MaxTileType = (int)TileType.Nothing;
        private const int MaxGravity = (int)GravityType.Nothing;

        /// <summary>The spawn weights the level plays with: the default for each colour, then those the text gives.</summary>
        private static IEnumerable<int> Weights(LevelData level)
        {
            // The longer of the two sources sets the number of colours, and gaps at the end take
            // the default. With "blockCount" 4 and "blockRatio" [50, 0] the weights are 50, 0,
            // 100, 100. A negative count with no ratio gives an empty sequence, which CheckColours
            // refuses.
            var given = level.BlockRatio ?? [];
            var count = Math.Max(level.BlockCount ?? 0, given.Length);
            return Enumerable.Range(0, count).Select(k => k < given.Length ? given[k] : LevelData.DefaultBlockRatio);
        }

        /// <summary>
        /// Returns a level only when every check has passed; otherwise a RefusedException leaves
        /// the method.
        /// </summary>
        public LevelData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Refuse("the level text", "must be a JSON object");
            var level = new LevelData
            {
                MapCount = OptionalNumber(root, "mapCount"),
                BlockCount = OptionalNumber(root, "blockCount"),
                MoveCount = OptionalNumber(root, "moveCount"),
                Scores = OptionalNumbers(root, "scores")?.ToArray(),
                BlockRatio = OptionalNumbers(root, "blockRatio")?.ToArray(),
            };
            // The lower limit wins: a scene with 2 holders accepts 1 to 2 sub-boards, one with 6
            // accepts 1 to 4.
            var maxMaps = Math.Min(MaxMapCount, holders);
            if (level.MapCount is { } count && (count < 1 || count > maxMaps))
                throw Refuse(Key("mapCount"), $"{count} is outside 1 to {maxMaps}");
            // The colour list is built one entry per colour; past the last colour with a picture new pieces would be
            // invisible, and a huge count would only fill the memory.
            if (level.BlockCount is > MissionSetting.MaxColours)
                throw Refuse(Key("blockCount"), $"{level.BlockCount} colours, at most {MissionSetting.MaxColours}");
            // The ratio needs its own limit because Weights takes the longer source, so a long
            // list would get past the check on "blockCount".
            if (level.BlockRatio is { Length: > MissionSetting.MaxColours } ratio)
                throw Refuse(Key("blockRatio"), $"{ratio.Length} weights, at most {MissionSetting.MaxColours} colours");
            if (level.Scores is { Length: > MaxScores } scores)
                throw Refuse(Key("scores"), $"{scores.Length} values, at most {MaxScores}");
            if (root.TryGetProperty("mapData", out var maps) && maps.ValueKind == JsonValueKind.Array)
            {
                // Fewer entries than "mapCount" are fine, but more are refused, as the surplus
                // would have no sub-board. Without the key a single entry is allowed.
                var mapCount = level.MapCount ?? LevelData.DefaultMapCount;
                if (maps.GetArrayLength() > mapCount)
                    throw Refuse(Key("mapData"), $"{maps.GetArrayLength()} entries, but \"mapCount\" is {mapCount}");
                // The count is taken before the add, so it is the index of the entry being read.
                foreach (var entry in maps.EnumerateArray()) level.MapData.Add(Map(entry, level.MapData.Count));
            }
            CheckColours(level);
            return level;
        }

        /// <summary>A level needs colours, and new pieces that can take two of them at least; checked once the rest of
        /// the text is known to be well formed. The colours are those of "blockCount" or of "blockRatio", whichever
        /// names more, and the message names the key at fault.</summary>
        private static void CheckColours(LevelData level)
        {
            var weights = Weights(level).ToList();
            // True when the ratio list is what sets the number of colours, so that the refusal
            // below can blame the right key.
            var fromRatio = level.BlockRatio is { } given && given.Length > (level.BlockCount ?? 0);
            if (weights.Count == 0)
                throw Refuse(Key("blockCount"), $"{(level.BlockCount is { } n ? $"{n} colours" : "missing")}, and no " +
                    $"\"blockRatio\" weights either, so no piece would have a colour or a picture; a level needs " +
                    $"{MissionSetting.MinDrawnColours} to {MissionSetting.MaxColours} colours");
            // A lone colour that comes from "blockCount" 1 blames that key; several colours with
            // unplayable weights, such as 100, 0, 0, blame "blockRatio".
            if (!MissionSetting.IsPlayableDraw(weights))
                throw Refuse(Key(fromRatio || weights.Count > 1 ? "blockRatio" : "blockCount"),
                    "new pieces can take only one colour, so they would keep matching one another and a turn would " +
                    "never come to rest");
        }

        /// <summary>
        /// Reads one sub-board; index serves only to name the place in messages.
        /// </summary>
        private LevelMap Map(JsonElement entry, int index)
        {
            var place = $"sub-board {index}";
            if (entry.ValueKind != JsonValueKind.Object) throw Refuse(place, "an entry of \"mapData\" must be an object");
            var map = new LevelMap
            {
                Ids = OptionalNumbers(entry, "m_id", place) ?? [],
                Counts = OptionalNumbers(entry, "m_ct", place) ?? [],
                Makes = OptionalNumbers(entry, "m_mk", place) ?? [],
            };
            // Position k of the three lists describes one goal, so they must be equally long. An
            // absent list counts as empty, which means that "m_id" with two goals and no "m_mk" is
            // refused.
            if (map.Counts.Count != map.Ids.Count || map.Makes.Count != map.Ids.Count)
                throw Refuse(place, $"the goal lists differ in length: \"m_id\" {map.Ids.Count}, "
                    + $"\"m_ct\" {map.Counts.Count}, \"m_mk\" {map.Makes.Count}");
            for (var k = 0; k < map.Ids.Count; k++)
                if (!IsKnownGoal(map.Ids[k]))
                    throw Refuse($"{place}, key \"m_id\", position {k}", $"goal id {map.Ids[k]} is unknown");
            // The goals are checked before the grid is looked at; without a grid the map keeps its
            // empty cell list.
            if (entry.TryGetProperty("m_dt", out var grid) && grid.ValueKind == JsonValueKind.Array)
                map.Cells = Cells(grid, place);
            CheckPortals(map, place);
            return map;
        }

        /// <summary>Colours up to 10 and the three special goals have their own icons; obstacle goals need an entry.</summary>
        private bool IsKnownGoal(int id) => id switch
        {
            <= 10 => true,
            < 100 => s_specialGoalIds.Contains(id),
            _ => catalogue.IsObstacleGoalId(id),
        };

        /// <summary>
        /// Builds the rows in file order, so list positions stay equal to board coordinates.
        /// Shorter grids and shorter rows are accepted.
        /// </summary>
        private List<List<CellEntry?>> Cells(JsonElement grid, string place)
        {
            if (grid.GetArrayLength() > rows)
                throw Refuse($"{place}, key \"m_dt\"", $"{grid.GetArrayLength()} rows, the board has {rows}");
            var cells = new List<List<CellEntry?>>();
            foreach (var row in grid.EnumerateArray())
            {
                var rowPlace = $"{place}, row {cells.Count}";
                var line = new List<CellEntry?>();
                // The row is added before its kind is checked, so one that is not an array still
                // takes up its y and the rows above it don't slip down. From here on cells.Count
                // is one past this row, which is why rowPlace is built first.
                cells.Add(line);
                if (row.ValueKind != JsonValueKind.Array) continue;
                if (row.GetArrayLength() > columns)
                    throw Refuse(rowPlace, $"{row.GetArrayLength()} cells, the board has {columns} columns");
                foreach (var cell in row.EnumerateArray())
                    line.Add(cell.ValueKind == JsonValueKind.Null ? null : Cell(cell, $"{rowPlace}, column {line.Count}"));
            }
            return cells;
        }

        private CellEntry Cell(JsonElement cell, string place)
        {
            if (cell.ValueKind != JsonValueKind.Array)
                throw Refuse(place, $"a cell entry must be an array of {CellEntry.Length} numbers or null");
            // Only a shorter entry is refused; numbers after the thirteenth are not read.
            if (cell.GetArrayLength() < CellEntry.Length)
                throw Refuse(place, $"a cell entry needs {CellEntry.Length} numbers, found {cell.GetArrayLength()}");
            // The span lives on the stack for this call only, which is enough because the
            // CellEntry constructor copies it into its own array.
            Span<int> values = stackalloc int[CellEntry.Length];
            for (var k = 0; k < CellEntry.Length; k++)
                if (!TryNumber(cell[k], out values[k]))
                    throw Refuse($"{place}, position {k}", "a cell entry holds only numbers");
            var entry = new CellEntry(values);
            CheckCell(entry, place);
            return entry;
        }

        /// <summary>
        /// Checks the values that must name something existing: the piece, the cell's kind, its
        /// gravity and its under-tile layer.
        /// </summary>
        private void CheckCell(CellEntry entry, string place)
        {
            var code = entry.PieceCode;
            // Codes above 50 other than the star are goal pieces and need a catalogue entry.
            // Negative codes mean no piece and pass both piece checks.
            if (code > MaxColourCode && code != CellEntry.StarCode && !catalogue.IsBlockObstacleId(code))
                throw Refuse(place, $"piece code {code} names no piece obstacle");
            // The kind's offset is taken off before comparing, so code 23 is tested as colour 3.
            // Goal pieces are left out because their colour index is a catalogue id, not a palette
            // position.
            if (code is >= 0 and <= MaxColourCode && CellEntry.DecodePiece(code, catalogue).Colour is var colour and
                    >= MissionSetting.MaxColours)
                throw Refuse(place, $"piece code {code} is of colour {colour}, but pieces have pictures for colours 0 " +
                    $"to {MissionSetting.MaxColours - 1} only");
            if (entry.TileType is < 0 or > MaxTileType)
                throw Refuse(place, $"cell type {entry.TileType} is outside 0 to {MaxTileType}");
            if (entry.Gravity is < 0 or > MaxGravity)
                throw Refuse(place, $"gravity {entry.Gravity} is outside 0 to {MaxGravity}");
            // Id and hit points must match the same entry; an id below 1 means there is no layer
            // to look up.
            if (entry.HasBase && !catalogue.BaseExists(entry.BaseId, entry.BaseHp))
                throw Refuse(place, $"under-tile layer {entry.BaseId} with {entry.BaseHp} hit points is not in the catalogue");
        }

        /// <summary>Every entrance needs an exit to send pieces to; spare exits are harmless.</summary>
        private void CheckPortals(LevelMap map, string place)
        {
            // Counted within one sub-board, so an exit on another one does not help: two entrances
            // and one exit here are refused.
            int starts = 0, ends = 0;
            foreach (var cell in map.Cells.SelectMany(row => row))
            {
                if (cell is not { HasMid: true }) continue;
                if (catalogue.IsPortalStart(cell.MidId, cell.MidHp)) starts++;
                if (catalogue.IsPortalEnd(cell.MidId, cell.MidHp)) ends++;
            }
            if (starts > ends) throw Refuse(place, $"{starts} portal entrances but only {ends} exits");
        }

        private static int? OptionalNumber(JsonElement root, string key)
        {
            // Only a missing key gives null. A key holding anything but a number, JSON null
            // included, is refused, unlike the lists, where a wrong kind counts as absent.
            if (!root.TryGetProperty(key, out var value)) return null;
            return TryNumber(value, out var number) ? number : throw Refuse(Key(key), "must be a number");
        }

        /// <summary>The numbers of an array key; null when the key is absent or holds no array.</summary>
        private static List<int>? OptionalNumbers(JsonElement parent, string key, string? place = null)
        {
            // Null and an empty list are different results: null lets the caller apply a default,
            // while [] was given by the text.
            if (!parent.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array) return null;
            var numbers = new List<int>();
            foreach (var item in array.EnumerateArray())
            {
                // One number is added per item, so numbers.Count is the position of the item that
                // failed.
                if (!TryNumber(item, out var number))
                    throw Refuse($"{(place == null ? "" : place + ", ")}{Key(key)}, position {numbers.Count}",
                        "must be a number");
                numbers.Add(number);
            }
            return numbers;
        }

        /// <summary>A number is taken as a 32-bit float and truncated toward zero, so 2.7 reads as 2.</summary>
        private static bool TryNumber(JsonElement value, out int number)
        {
            number = 0;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var wide)) return false;
            // A float holds whole numbers exactly only up to 16777216, so 16777217 reads as
            // 16777216. Values beyond the int range are clamped to its ends before the cast can
            // see them.
            var single = (float)wide;
            number = single >= int.MaxValue ? int.MaxValue : single <= int.MinValue ? int.MinValue : (int)single;
            return true;
        }

        private static string Key(string key) => $"key \"{key}\"";

        /// <summary>
        /// Builds the exception without throwing it, so that callers write throw themselves and the
        /// compiler knows the path ends there.
        /// </summary>
        private static RefusedException Refuse(string place, string message) => new($"{place}: {message}");
    }
}
