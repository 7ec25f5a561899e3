using System.Globalization;
using System.Text.RegularExpressions;

namespace Jellimo.StageServer;

/// <summary>Fills the stage slots from a folder of level files named by slot number: "0001", "0001.json" or
/// "0001.txt". A slot that already holds a stage keeps it; a file that is not a level is reported and passed over.</summary>
public static partial class LevelImporter
{
    /// <summary>Returns how many stages were added.</summary>
    public static int Import(StageStore store, string directory, TextWriter log)
    {
        if (!Directory.Exists(directory)) throw new DirectoryNotFoundException($"no folder {directory}");
        var added = 0;
        var files = Directory.EnumerateFiles(directory).Order(StringComparer.Ordinal);
        foreach (var path in files)
        {
            var match = SlotFileName().Match(Path.GetFileName(path));
            if (!match.Success) continue;
            var slot = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            if (slot < 1) continue;
            try
            {
                var level = Level.Parse(File.ReadAllText(path), Path.GetFileName(path));
                if (store.AddStage(slot, level.Text, level.ObsId)) added++;
            }
            catch (StageRequestException e)
            {
                log.WriteLine($"import: skipped {path}: {e.Message}");
            }
        }
        return added;
    }

    [GeneratedRegex(@"^([0-9]{1,9})(?:\.json|\.txt)?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SlotFileName();
}
