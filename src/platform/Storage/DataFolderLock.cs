using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Jellimo.Platform;

/// <summary>Keeps a second copy of the game off a data folder that one copy already uses: an exclusive lock on
/// "jellimo.lock", held open for the whole run. The operating system drops it when the process ends, even on a kill.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "jellimo.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>What a second copy prints before it exits.</summary>
    public static string AlreadyRunningMessage(string dataFolder) =>
        $"Jellimo is already running with the data folder {Path.GetFullPath(dataFolder)}";

    /// <summary>False when another copy holds the folder. A folder that cannot be created or written throws
    /// (IOException or UnauthorizedAccessException), since that is a different fault.</summary>
    public static bool TryAcquire(string dataFolder, [NotNullWhen(true)] out DataFolderLock? folderLock)
    {
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            folderLock = null;
            return false;
        }
        // The process id is only for a person who wonders which copy holds the folder; the lock is what counts.
        var id = Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
        stream.SetLength(0);
        stream.Write(id);
        stream.Flush();
        folderLock = new DataFolderLock(folder, stream);
        return true;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
