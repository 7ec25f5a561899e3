using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The one channel to web services: an HTTP POST with a single form field (or a GET for a file), answered
/// through a callback on the main thread with the body on a 2xx status and null on every other outcome.</summary>
public sealed class KVWWW : KVSingleton<KVWWW>
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>Posts Base64 of the compact JSON text of <paramref name="fields"/> as the form field
    /// <paramref name="paramName"/>. The time-out argument is not used: the client's own time-outs apply.</summary>
    public void POST(string url, JsonObject fields, string paramName, Action<string?>? callback, float timeout) =>
        _ = Send(url, paramName, KVMisc.EncodeBase64(fields.ToJsonString()), callback);

    /// <summary>Posts the message unchanged as the form field <paramref name="paramName"/>.</summary>
    public void POST(string url, string message, string paramName, Action<string?>? callback, float timeout) =>
        _ = Send(url, paramName, message, callback);

    /// <summary>Fetches the address with GET, off the main thread. The callback runs on the main thread with the
    /// body on a 2xx status and null on every other outcome; a cancelled fetch calls nothing.</summary>
    public void GET(string url, Action<byte[]?> callback, CancellationToken cancel = default) =>
        _ = Fetch(url, callback, cancel);

    private static async Task Fetch(string url, Action<byte[]?> callback, CancellationToken cancel)
    {
        byte[]? body = null;
        try
        {
            using var response = await s_client.GetAsync(url, cancel).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            body = null;
        }
        if (!cancel.IsCancellationRequested) Engine.Post(() => callback(body));
    }

    private static async Task Send(string url, string paramName, string value, Action<string?>? callback)
    {
        string? answer = null;
        try
        {
            using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>(paramName, value)]);
            using var response = await s_client.PostAsync(url, content).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) answer = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Offline, refused, timed out, a malformed address or an unreadable answer: all the same to the caller.
            answer = null;
        }
        if (callback != null) Engine.Post(() => callback(answer));
    }
}
