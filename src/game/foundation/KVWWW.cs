using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The one channel to web services: an HTTP POST with a single form field (or a GET for a file), answered
/// through a callback on the main thread. A POST's callback gets the body on a 2xx status, a refusal envelope on a 4xx
/// status (the server heard the request and said no), and null when the server was not reached or failed.</summary>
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
            var code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) answer = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            else if (code is >= 400 and < 500)
                answer = Refusal(code, response.ReasonPhrase, await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Offline, timed out, a malformed address or an unreadable answer: all the same to the caller.
            answer = null;
        }
        if (callback != null) Engine.Post(() => callback(answer));
    }

    /// <summary>The answer a caller gets for a 4xx status: the server's own envelope when it sent one with a non-zero
    /// status, else an envelope whose status is the HTTP code, so that every envelope reader sees a refusal.</summary>
    internal static string Refusal(int code, string? reason, string body)
    {
        try
        {
            if (JsonText.Parse(body) is JsonObject { } envelope && envelope["result_packet"] is JsonObject packet &&
                packet["status"] is JsonValue status && status.TryGetValue<int>(out var s) && s != 0)
                return body;
        }
        catch (System.Text.Json.JsonException)
        {
            // Not an envelope (a proxy's page, plain text): described below.
        }
        var message = $"HTTP {code}" + (string.IsNullOrWhiteSpace(reason) ? "" : " " + reason);
        var packetOut = new JsonObject { ["status"] = code, ["message"] = message };
        return new JsonObject { ["result_packet"] = packetOut }.ToJsonString();
    }
}
