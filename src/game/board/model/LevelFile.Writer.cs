/*
 * Prints a LevelData as JSON under the keys that the reader looks up, streaming through one
 * Utf8JsonWriter into memory. Write handles the rules and calls WriteMap once per sub-board, while
 * two small helpers write single numbers and number lists. Nothing is validated here; the values
 * go out as the level holds them.
 */
using System.Text.Json;

namespace Jellimo.Game;

public static partial class LevelFile
{
    /// <summary>The compact text of a level: no whitespace, keys in a fixed order, every number a plain integer.
    /// A rule that is null is left out; every sub-board entry is written with all four keys.</summary>
    public static string Write(LevelData level)
    {
        using var buffer = new MemoryStream();
        // This inner block has to end before the buffer is read, because disposing the writer
        // flushes its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            WriteNumber(json, "mapCount", level.MapCount);
            WriteNumber(json, "blockCount", level.BlockCount);
            WriteNumber(json, "moveCount", level.MoveCount);
            // An empty list is still written, as [], and reads back as empty rather than absent.
            if (level.Scores != null) WriteNumbers(json, "scores", level.Scores);
            if (level.BlockRatio != null) WriteNumbers(json, "blockRatio", level.BlockRatio);
            json.WriteStartArray("mapData");
            foreach (var map in level.MapData) WriteMap(json, map);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteMap(Utf8JsonWriter json, LevelMap map)
    {
        json.WriteStartObject();
        WriteNumbers(json, "m_id", map.Ids);
        WriteNumbers(json, "m_ct", map.Counts);
        WriteNumbers(json, "m_mk", map.Makes);
        json.WriteStartArray("m_dt");
        // Rows and cells go out in list order, since their position is their only coordinate.
        foreach (var row in map.Cells)
        {
            json.WriteStartArray();
            foreach (var cell in row)
            {
                // A null cell must be written out; skipping it would shift the rest of the row one
                // column to the left.
                if (cell == null)
                {
                    json.WriteNullValue();
                    continue;
                }
                json.WriteStartArray();
                foreach (var value in cell.Values) json.WriteNumberValue(value);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter json, string key, int? value)
    {
        // Writes neither key nor value for null, because the reader refuses a rule that is present
        // but not a number.
        if (value is { } number) json.WriteNumber(key, number);
    }

    private static void WriteNumbers(Utf8JsonWriter json, string key, IEnumerable<int> values)
    {
        json.WriteStartArray(key);
        foreach (var value in values) json.WriteNumberValue(value);
        json.WriteEndArray();
    }
}
