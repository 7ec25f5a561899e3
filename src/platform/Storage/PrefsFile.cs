using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Jellimo.Platform;

/// <summary>The preference store's file in the data folder: a JSON object of key → 32-bit integer (a JSON number) or
/// text (a JSON string). Each flush replaces the file atomically and keeps the version before it as "prefs.json.bak".
/// A file that cannot be read is set aside, never overwritten, and the previous version is used.</summary>
public sealed class PrefsFile
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // A file for this machine only, never embedded in a page; Korean names stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static PrefsFile? s_current;
    private readonly HashSet<Type> _reportedFaults = [];
    private bool _blocked;

    private PrefsFile(string dataFolder)
    {
        Folder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(Folder, FileName);
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Number of flushes the disk refused since the file was opened.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Reads the preferences of a data folder into <see cref="Prefs"/> and makes every
    /// <see cref="Prefs.Save"/>, and the application's quit, write them back here.</summary>
    public static PrefsFile Open(string dataFolder)
    {
        s_current?.Close();
        var file = new PrefsFile(dataFolder);
        Prefs.Load(file.ReadBest());
        Prefs.Writer = file.Write;
        Engine.Quitting += file.FlushAtQuit;
        s_current = file;
        return file;
    }

    /// <summary>Detaches the file from the store; the values stay in memory.</summary>
    public void Close()
    {
        if (s_current != this) return;
        Engine.Quitting -= FlushAtQuit;
        if (Prefs.Writer == Write) Prefs.Writer = null;
        s_current = null;
    }

    public void Flush() => Write(Prefs.Snapshot());

    /// <summary>Reads a preference file. Null when it is missing or cannot be read as a preference file.</summary>
    public static Dictionary<string, object>? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (JsonException e)
        {
            Log.Warn($"{path} is damaged: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path} cannot be read: {e.Message}");
            return null;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case string s: json.WriteString(key, s); break;
                    default: throw new ArgumentException($"preference '{key}' is neither an integer nor a text");
                }
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The main file when it reads; else the previous version. Whatever does not read is set aside.</summary>
    private Dictionary<string, object> ReadBest()
    {
        foreach (var path in new[] { FilePath, DataFiles.BackupPath(FilePath) })
        {
            if (!File.Exists(path)) continue;
            if (Read(path) is { } values)
            {
                if (path != FilePath) Log.Warn($"preferences restored from the previous version {path}");
                return values;
            }
            if (DataFiles.SetAside(path) is { } aside) Log.Warn($"damaged preferences kept as {aside}");
            else _blocked = true;
        }
        return [];
    }

    private void Write(IReadOnlyDictionary<string, object> values)
    {
        if (_blocked)
        {
            Report(typeof(InvalidOperationException),
                $"{FilePath} is damaged and could not be set aside; not writing over it");
            return;
        }
        try
        {
            DataFiles.WriteAllBytesAtomic(FilePath, Serialize(values), keepBackup: true);
            _reportedFaults.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            Report(e.GetType(), $"preferences cannot be written to {FilePath} ({e.Message}); play goes on with them in memory");
        }
    }

    /// <summary>One line per kind of fault until a write succeeds again, not one per flush.</summary>
    private void Report(Type kind, string message)
    {
        if (_reportedFaults.Add(kind)) Log.Error(message);
    }

    private void FlushAtQuit() => Flush();

    private static Dictionary<string, object> Parse(byte[] bytes, string path)
    {
        // A file saved by a text editor may start with a byte-order mark, which the JSON reader does not skip.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
            else Log.Warn($"{path}: preference '{p.Name}' is neither a 32-bit integer nor a text and is ignored");
        }
        return values;
    }
}
