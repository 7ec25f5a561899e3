using System.Text;

namespace Jellimo.LocalServices;

/// <summary>A log of one JSON text per line in the data folder, bounded in size: when the next line would take the
/// file past <see cref="MaxBytes"/>, the file becomes "name.1" (replacing the older one) and a new file starts. The
/// two together never hold more than twice the bound.</summary>
public sealed class JsonLinesLog(string path, long maxBytes)
{
    private bool _reported;

    public string FilePath { get; } = path;
    public long MaxBytes { get; } = Math.Max(1024, maxBytes);
    public string RotatedPath => FilePath + ".1";

    /// <summary>Appends one line; false when the disk refused it (logged once) or the line alone exceeds the bound.</summary>
    public bool Append(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json + "\n");
        if (bytes.Length > MaxBytes) return false;
        try
        {
            if (Path.GetDirectoryName(FilePath) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + bytes.Length > MaxBytes) File.Move(FilePath, RotatedPath, overwrite: true);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reported) Log.Error($"{Path.GetFileName(FilePath)} cannot be written: {e.Message}");
            _reported = true;
            return false;
        }
    }
}
