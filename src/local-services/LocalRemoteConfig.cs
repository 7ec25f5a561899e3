using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Jellimo.LocalServices;

/// <summary>Remote configuration from a JSON file or an http(s) address ("RemoteConfig:Source"; a relative file path
/// is taken from the data folder). The source is a flat JSON object of key → text, number or true/false.
/// A fetch keeps what it read in "remote-config.json" of the data folder with its status; activation makes those
/// values current. The status reported is that of the last fetch that ended, in this run or an earlier one, so the
/// game's start-up activates, at the next launch, what a fetch brought in this one.</summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string StateFileName = "remote-config.json";
    public const int MaxSourceBytes = 1 << 20;
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);

    private readonly object _lock = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private RemoteConfigInfo _info = new(RemoteFetchStatus.NoFetchYet, DateTime.UnixEpoch, DateTime.UnixEpoch,
        RemoteFetchFailure.None);

    public LocalRemoteConfig(string dataFolder, string source)
    {
        StatePath = Path.Combine(dataFolder, StateFileName);
        Source = source.Length == 0 || SafeUrl.IsWeb(source) ? source : Path.GetFullPath(Path.Combine(dataFolder, source));
        ReadState();
    }

    public string StatePath { get; }

    /// <summary>The configured source: a web address, a full file path, or empty for none.</summary>
    public string Source { get; }

    /// <summary>While set, every fetch fails with an error, as when the server cannot be reached.</summary>
    public bool Fail { get; set; }

    public RemoteConfigInfo? Info
    {
        get { lock (_lock) return _info; }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_lock)
            foreach (var (key, value) in defaults) _defaults[key] = value;
        return Task.CompletedTask;
    }

    /// <summary>Reads the source away from the main thread; the result is taken in when the read ends. Faults when the
    /// fetch failed. Without a source there is nothing to fetch, and the status stays as it was.</summary>
    public async Task FetchAsync()
    {
        if (Source.Length == 0) return;
        Dictionary<string, object> values;
        try
        {
            if (Fail) throw new IOException("remote configuration unavailable");
            var text = await Task.Run(ReadSource).ConfigureAwait(true);
            values = Parse(text);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or TaskCanceledException or JsonException
                                      or UnauthorizedAccessException or InvalidDataException)
        {
            lock (_lock)
            {
                _info = _info with { LastFetchStatus = RemoteFetchStatus.Failure, FailureReason = RemoteFetchFailure.Error };
                WriteState();
            }
            // The message of a web request may quote the address, so only the kind of failure is logged.
            Log.Error($"remote configuration fetch failed ({e.GetType().Name})");
            throw;
        }
        lock (_lock)
        {
            _fetched = values;
            _info = new RemoteConfigInfo(RemoteFetchStatus.Success, DateTime.UtcNow, DateTime.UnixEpoch,
                RemoteFetchFailure.None);
            WriteState();
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_lock)
        {
            var changed = _fetched.Count != _active.Count ||
                          _fetched.Any(p => !_active.TryGetValue(p.Key, out var v) || !Equals(v, p.Value));
            _active = new Dictionary<string, object>(_fetched, StringComparer.Ordinal);
            if (changed) WriteState();
            return Task.FromResult(changed);
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var value) || _defaults.TryGetValue(key, out value))
                return RemoteConfigValue.From(value);
            return RemoteConfigValue.From(null);
        }
    }

    private string ReadSource()
    {
        if (SafeUrl.IsWeb(Source))
        {
            using var client = new HttpClient { Timeout = s_timeout };
            using var answer = client.GetAsync(Source, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
            if (!answer.IsSuccessStatusCode) throw new IOException($"the server answered {(int)answer.StatusCode}");
            using var stream = answer.Content.ReadAsStream();
            return ReadBounded(stream);
        }
        using var file = File.OpenRead(Source);
        return ReadBounded(file);
    }

    private static string ReadBounded(Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxSourceBytes) throw new InvalidDataException("the remote configuration is too large");
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A flat object; keys whose value is not a text, a number or true/false are left out (so they read their
    /// registered default), each named in the log.</summary>
    internal static Dictionary<string, object> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected a JSON object");
        return ReadObject(doc.RootElement);
    }

    private static Dictionary<string, object> ReadObject(JsonElement element)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            object? value = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when p.Value.TryGetInt64(out var l) => l,
                JsonValueKind.Number => p.Value.GetRawText(),
                _ => null,
            };
            if (value != null) values[p.Name] = value;
            else Log.Error($"remote configuration: {p.Name} is not a text, a number or true/false and is left out");
        }
        return values;
    }

    private void ReadState()
    {
        if (!File.Exists(StatePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(StatePath));
            var root = doc.RootElement;
            if (root.TryGetProperty("fetched", out var f) && f.ValueKind == JsonValueKind.Object) _fetched = ReadObject(f);
            if (root.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.Object) _active = ReadObject(a);
            var status = Enum.TryParse<RemoteFetchStatus>(root.GetProperty("status").GetString(), out var s)
                ? s : RemoteFetchStatus.NoFetchYet;
            var reason = Enum.TryParse<RemoteFetchFailure>(root.GetProperty("failure").GetString(), out var r)
                ? r : RemoteFetchFailure.None;
            var time = DateTime.Parse(root.GetProperty("fetchTime").GetString()!, CultureInfo.InvariantCulture,
                DateTimeStyles.RoundtripKind);
            _info = new RemoteConfigInfo(status, time, DateTime.UnixEpoch, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException or InvalidDataException)
        {
            Log.Error($"{StateFileName} cannot be read ({e.GetType().Name}); starting without fetched values");
            DataFiles.SetAside(StatePath);
            _fetched.Clear();
            _active.Clear();
        }
    }

    private void WriteState()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("status", _info.LastFetchStatus.ToString());
            w.WriteString("failure", _info.FailureReason.ToString());
            w.WriteString("fetchTime", _info.LastFetchTime.ToString("O", CultureInfo.InvariantCulture));
            WriteValues(w, "fetched", _fetched);
            WriteValues(w, "active", _active);
            w.WriteEndObject();
        }
        try { DataFiles.WriteAllBytesAtomic(StatePath, stream.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{StateFileName} cannot be written: {e.Message}");
        }
    }

    private static void WriteValues(Utf8JsonWriter w, string name, Dictionary<string, object> values)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case bool b: w.WriteBoolean(key, b); break;
                case long l: w.WriteNumber(key, l); break;
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }
}
