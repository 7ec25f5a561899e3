using System.Globalization;
using System.Text.Json;

namespace Jellimo.LocalServices;

/// <summary>The saved game in "saved-game.json" of the data folder, apart from the preferences: one text with the
/// player and the time of the save, replaced atomically with the previous version kept beside it. A damaged file is
/// set aside and the previous version read. Save and load need a signed-in player; they answer on the next frame.</summary>
public sealed class LocalSavedGames(string path, Func<string?> signedInPlayer) : ISavedGameStore
{
    public const string FileName = "saved-game.json";

    private int _pending;

    public string FilePath { get; } = path;

    /// <summary>While set, saves and loads fail as when the service cannot be reached.</summary>
    public bool Fail { get; set; }

    public bool IsBusy => _pending > 0;

    public void Save(string data, Action<bool> done)
    {
        _pending++;
        var ok = false;
        if (Fail) Log.Error("saved game not written: service unavailable");
        else if (signedInPlayer() is not { } player) Log.Error("saved game not written: nobody is signed in");
        else ok = Write(player, data);
        Answer(() => done(ok));
    }

    public void Load(Action<string?> done)
    {
        _pending++;
        string? data = null;
        if (Fail) Log.Error("saved game not read: service unavailable");
        else if (signedInPlayer() == null) Log.Error("saved game not read: nobody is signed in");
        else data = Read();
        Answer(() => done(data));
    }

    /// <summary>The stored text, or null when there is none or neither the file nor its previous version reads.</summary>
    public string? Read()
    {
        foreach (var candidate in new[] { FilePath, DataFiles.BackupPath(FilePath) })
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(candidate));
                return doc.RootElement.GetProperty("data").GetString();
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Error($"{Path.GetFileName(candidate)} cannot be read ({e.GetType().Name}); it is set aside");
                DataFiles.SetAside(candidate);
            }
        }
        return null;
    }

    private bool Write(string player, string data)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("player", player);
            w.WriteString("savedAt", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("data", data);
            w.WriteEndObject();
        }
        try
        {
            DataFiles.WriteAllBytesAtomic(FilePath, stream.ToArray(), keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"saved game not written: {e.Message}");
            return false;
        }
    }

    private void Answer(Action callback) => Engine.Post(() =>
    {
        _pending--;
        callback();
    });
}
