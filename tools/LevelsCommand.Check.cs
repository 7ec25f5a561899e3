using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Jellimo.Game;

namespace Jellimo.Tools;

public static partial class LevelsCommand
{
    /// <summary>The built-in levels, under the content folder.</summary>
    public static string BuiltInLevels => Path.Combine(AppContext.BaseDirectory, "content", "Maps");

    private static Command Check()
    {
        var paths = new Argument<string[]>("paths")
        {
            Description = "Level files or folders of them; the built-in levels when none is given",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var command = new Command("check", "Report levels the game would refuse, goals their boards do not match and "
            + "star scores whose stars would cover one another on the bar; one line per level, exit code 1 when anything "
            + "is reported") { paths };
        command.SetAction(result =>
            RunCheck(result.GetValue(paths) ?? [], Console.Out.WriteLine, Console.Error.WriteLine));
        return command;
    }

    /// <summary>Checks every level named by <paramref name="paths"/> (files, or folders of level files), or the
    /// built-in levels when there are none, writing one JSON line per level. Returns 0 when nothing is reported,
    /// 1 otherwise (a path that does not exist or a file that cannot be read is reported too).</summary>
    public static int RunCheck(IReadOnlyList<string> paths, Action<string> output, Action<string> progress,
        string? builtIn = null)
    {
        builtIn ??= BuiltInLevels;
        if (paths.Count == 0)
        {
            if (!Directory.Exists(builtIn))
            {
                progress($"no built-in levels at {builtIn}: nothing to check");
                return 0;
            }
            paths = [builtIn];
        }
        var check = LevelChecker.Value;
        var (checkedCount, reported) = (0, 0);
        foreach (var path in paths)
        {
            foreach (var file in LevelFiles(path))
            {
                var line = CheckFile(check, file);
                checkedCount++;
                if ((bool?)line["ok"] != true) reported++;
                output(line.ToJsonString());
            }
        }
        progress($"{checkedCount} levels checked, {reported} with findings");
        return reported == 0 ? 0 : 1;
    }

    internal static readonly Lazy<LevelCheck> LevelChecker = new(() =>
    {
        var board = new PuzzleManager();
        ObstacleCatalogue.Fill(board, _ => null, _ => null);
        return new LevelCheck(board.m_baseTileObstacles, board.m_tileObstacles, board.m_midTileObstacles,
            board.m_blockObstacles, BoardScene.HolderPositions.Length, BoardScene.Rows, BoardScene.Columns);
    });

    /// <summary>A folder's level files in name order; a path that is neither file nor folder as itself, so that
    /// reading it reports the fault.</summary>
    private static IEnumerable<string> LevelFiles(string path) => Directory.Exists(path)
        ? Directory.EnumerateFiles(path).Where(f => LevelFileName().IsMatch(Path.GetFileName(f))).Order(StringComparer.Ordinal)
        : [path];

    private static JsonObject CheckFile(LevelCheck check, string file)
    {
        var match = SlotNumber().Match(Path.GetFileName(file));
        JsonObject line;
        try
        {
            var text = File.ReadAllText(file);
            line = check.Check(text).ToJson();
            if (StarScoresOf(text) is { } stars && !HudLayout.StarsStandApart(stars))
            {
                line["ok"] = false;
                line["stars"] = HandLevels.StarsOverlap;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            line = new JsonObject { ["ok"] = false, ["error"] = e.Message };
        }
        var head = new JsonObject
        {
            ["file"] = file,
            ["level"] = match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null,
        };
        foreach (var (key, value) in line.ToList())
        {
            line.Remove(key);
            head[key] = value;
        }
        return head;
    }

    /// <summary>The star scores the game takes from a level text (its defaults when the text names none); null for
    /// a text the game cannot read, which the level check reports already.</summary>
    private static int[]? StarScoresOf(string text)
    {
        var read = MixedLevels.Read(text);
        if (read.Level is not { } level) return null;
        var scores = new MissionSetting().m_scores.ToArray();
        for (var k = 0; k < scores.Length && level.Scores != null && k < level.Scores.Length; k++) scores[k] = level.Scores[k];
        return scores;
    }

    [GeneratedRegex(@"(?i)^[^.].*\.(json|txt)$|^[0-9]+$")]
    private static partial Regex LevelFileName();

    [GeneratedRegex(@"^([0-9]{1,9})(?:\.json|\.txt)?$", RegexOptions.IgnoreCase)]
    private static partial Regex SlotNumber();
}
