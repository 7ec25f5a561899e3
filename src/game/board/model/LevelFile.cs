using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Jellimo.Game;

/// <summary>The level file: one compact JSON text holding the level's rules and every sub-board's goals and cells.
/// <see cref="Read"/> checks the whole text before the board places anything; <see cref="Write"/> prints what the
/// board holds.</summary>
public static partial class LevelFile
{
    /// <summary>Most sub-boards a level may have, whatever the scene holds.</summary>
    public const int MaxMapCount = 4;

    /// <summary>Goal ids between the colours and the obstacle ids: line, bomb and score goals.</summary>
    private static readonly int[] s_specialGoalIds =
        [MissionSetting.LineGoalId, MissionSetting.BombGoalId, MissionSetting.ScoreGoalId];

    /// <summary>Reads a level for a scene with <paramref name="holders"/> sub-board holders and boards of
    /// <paramref name="rows"/> × <paramref name="columns"/> cells. Empty text is an empty result (the board stays
    /// blank); a text that breaks the format is refused with a message naming where, and nothing is thrown.</summary>
    public static LevelReadResult Read(string? text, ILevelCatalogue catalogue, int holders, int rows, int columns)
    {
        if (string.IsNullOrEmpty(text)) return LevelReadResult.Empty;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return LevelReadResult.Refused($"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: "
                + "the level text is not valid JSON");
        }
        using (document)
        {
            try
            {
                return LevelReadResult.Read(new Reader(catalogue, holders, rows, columns).Level(document.RootElement));
            }
            catch (RefusedException e)
            {
                return LevelReadResult.Refused(e.Message);
            }
        }
    }

    private sealed class RefusedException(string message) : Exception(message);
}

/// <summary>The outcome of reading a level: a level, an empty text, or a refusal saying where the text is wrong.</summary>
public sealed class LevelReadResult
{
    public static LevelReadResult Empty { get; } = new(null, null);

    private LevelReadResult(LevelData? level, string? error)
    {
        Level = level;
        Error = error;
    }

    public LevelData? Level { get; }
    public string? Error { get; }

    [MemberNotNullWhen(true, nameof(Level))]
    public bool IsRead => Level != null;

    [MemberNotNullWhen(true, nameof(Error))]
    public bool IsRefused => Error != null;

    /// <summary>The text was empty: the board keeps its reset state.</summary>
    public bool IsEmpty => Level == null && Error == null;

    internal static LevelReadResult Read(LevelData level) => new(level, null);
    internal static LevelReadResult Refused(string error) => new(null, error);

    public override string ToString() => IsRead ? "level" : IsRefused ? $"refused: {Error}" : "empty";
}
