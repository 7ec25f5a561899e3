namespace Jellimo.Tools;

/// <summary>A scratch data folder of this process, made on first use and removed when the process ends: worker
/// processes run side by side, and one's files must not be written or read by another.</summary>
internal static class ProcessFolder
{
    public static Lazy<string> Named(string prefix) => new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), $"{prefix}-{Environment.ProcessId}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return folder;
    });
}
