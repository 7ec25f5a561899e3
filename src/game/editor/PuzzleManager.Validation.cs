using System.Globalization;

namespace Jellimo.Game;

/// <summary>The stage editor's level check, on this board's catalogue and size.</summary>
public partial class PuzzleManager
{
    /// <summary>Checks a level text before the editor uploads or test-plays it. A refused result
    /// (<see cref="LevelCheckResult.IsRefused"/>) must stop both, and <see cref="LevelCheckResult.Message"/> says why.</summary>
    public LevelCheckResult CheckLevel(string? text) => LevelCheck.For(this).Check(text);

    /// <summary>The report file of a level's goal check, in the data folder.</summary>
    public static string ValidationReportPath(int mapId) => string.Format(CultureInfo.InvariantCulture,
        "{0}/errorMap_{1}.txt", Engine.Host.DataFolder, mapId);

    /// <summary>Compares the goal quantities of level <paramref name="mapId"/> with what its boards hold and writes
    /// the report file when they differ (replacing an older one); a level without mismatch leaves an older report.</summary>
    public void CheckMapValidation(int mapId, string mapData)
    {
        Log.Info("Map Id : " + mapId.ToString(CultureInfo.InvariantCulture));
        var report = string.Concat(LevelCheck.For(this).GoalCounts(mapData).Select(m => m.ReportLine));
        if (report.Length == 0) return;
        WriteDataFile(ValidationReportPath(mapId), report);
    }

    /// <summary>Writes a text to the fixed developer file under the data folder, replacing it.</summary>
    public void WriteMapDataToFile(string data) =>
        WriteDataFile(string.Format(CultureInfo.InvariantCulture, "{0}/Resources/test.txt", Engine.Host.DataFolder), data);

    private static void WriteDataFile(string path, string text)
    {
        try
        {
            DataFiles.WriteAllTextAtomic(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be written: {e.Message}");
        }
    }
}
