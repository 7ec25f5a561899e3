namespace Jellimo.Platform;

/// <summary>Pictures of the current frame, as PNG. The headless host draws nothing, so it gives none.</summary>
public static class ScreenCapture
{
    public static byte[]? CapturePng() => Engine.Host.Graphics?.CapturePng();

    /// <summary>Writes the frame to a file inside the data folder (a relative path is taken from there), replacing
    /// it in one step. False when nothing is drawn, the path leads out of the data folder, or the disk refuses.</summary>
    public static bool SavePng(string path)
    {
        var root = Path.GetFullPath(Engine.Host.DataFolder);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var relative = Path.GetRelativePath(root, full);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            Log.Warn("a screen capture may only be written inside the data folder");
            return false;
        }
        if (CapturePng() is not { } png) return false;
        try
        {
            DataFiles.WriteAllBytesAtomic(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screen capture cannot be written to {full}: {e.Message}");
            return false;
        }
    }
}
