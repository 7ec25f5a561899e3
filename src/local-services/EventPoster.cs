using System.Net.Http.Headers;
using System.Text;

namespace Jellimo.LocalServices;

/// <summary>Sends event lines to a collector over http(s), one JSON body per request, on a background task. Only an
/// absolute http or https address is used; user and password written into it go in an authorisation header and
/// never into the log, nor does the address itself. The queue is bounded: when the collector falls behind, the
/// oldest lines are dropped.</summary>
public sealed class EventPoster : IDisposable
{
    public const int MaxQueued = 1000;
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);

    private readonly Queue<string> _queue = new();
    private readonly HttpClient _client;
    private readonly Uri _address;
    private readonly string _what;
    private bool _sending;
    private bool _reported;

    private EventPoster(Uri address, string? credentials, string what)
    {
        _address = address;
        _what = what;
        _client = new HttpClient { Timeout = s_timeout };
        if (credentials != null)
            _client.DefaultRequestHeaders.Authorization =
                new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(credentials)));
    }

    /// <summary>A poster for an address, or null when none is configured or it is not an http(s) address.</summary>
    public static EventPoster? For(string address, string what)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!SafeUrl.IsWeb(address))
        {
            Log.Error($"{what} collector address is not an http or https address; nothing is sent");
            return null;
        }
        var uri = new Uri(address);
        string? credentials = uri.UserInfo.Length > 0 ? Uri.UnescapeDataString(uri.UserInfo) : null;
        var bare = new UriBuilder(uri) { UserName = "", Password = "" }.Uri;
        return new EventPoster(bare, credentials, what);
    }

    /// <summary>Lines sent so far and lines that failed.</summary>
    public int Sent { get; private set; }
    public int Failed { get; private set; }

    public void Enqueue(string json)
    {
        lock (_queue)
        {
            if (_queue.Count >= MaxQueued) _queue.Dequeue();
            _queue.Enqueue(json);
            if (_sending) return;
            _sending = true;
        }
        _ = Task.Run(SendAll);
    }

    /// <summary>Waits until the queue is empty (for an orderly exit and tests); false when the time ran out.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            lock (_queue)
                if (!_sending) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    private async Task SendAll()
    {
        while (true)
        {
            string line;
            lock (_queue)
            {
                if (_queue.Count == 0)
                {
                    _sending = false;
                    return;
                }
                line = _queue.Dequeue();
            }
            try
            {
                using var body = new StringContent(line, Encoding.UTF8, "application/json");
                using var answer = await _client.PostAsync(_address, body).ConfigureAwait(false);
                if (answer.IsSuccessStatusCode) Sent++;
                else Report($"answered {(int)answer.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // The exception's text may quote the address; only its kind is logged.
                Report(e.GetType().Name);
            }
        }
    }

    private void Report(string why)
    {
        Failed++;
        if (_reported) return;
        _reported = true;
        Log.Error($"{_what} collector not reached ({why}); further failures are not logged");
    }

    public void Dispose() => _client.Dispose();
}
