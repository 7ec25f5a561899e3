using System.Globalization;
using System.Text;

namespace Jellimo.Platform;

/// <summary>Files of the data folder written so that a kill at any moment leaves either the old or the new
/// complete file: the new content goes to "name.tmp", reaches the disk, and is then renamed over the old one.</summary>
public static class DataFiles
{
    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAllTextAtomic(string path, string text, bool keepBackup = false) =>
        WriteAllBytesAtomic(path, Encoding.UTF8.GetBytes(text), keepBackup);

    /// <summary>Replaces the file in one step. With <paramref name="keepBackup"/> the version it replaces stays as
    /// "name.bak". Throws IOException or UnauthorizedAccessException when the disk refuses; the old file is then
    /// intact.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var tmp = TempPath(full);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Replace keeps the old file in place until the final rename, so the name never points at nothing.
            if (keepBackup && File.Exists(full)) File.Replace(tmp, full, BackupPath(full), ignoreMetadataErrors: true);
            else File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Moves a file that cannot be read out of the way as "name.damaged-&lt;UTC time&gt;", never over another
    /// file. Returns the new path, or null when the file could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var target = n == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path} cannot be set aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
