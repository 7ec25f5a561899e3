/*
 * Reads the command line, starts the stage server with the database, addresses and optional import
 * folder it names, and keeps the process alive until the token is cancelled. Notices and startup
 * errors go to standard error. The exit code is 0 after a requested stop and 2 when one of the
 * listed startup failures occurs.
 */
using System.CommandLine;
using Jellimo.StageServer;

var urls = new Option<string>("--urls")
{
    Description = "Addresses to listen on, separated by \";\" (keep them on loopback: there is no login)",
    DefaultValueFactory = _ => StageServerHost.DefaultUrl,
};
var database = new Option<string>("--database") { Description = "The SQLite database file", Required = true };
var import = new Option<string?>("--import") { Description = "A folder of level files named by slot number to add" };
var root = new RootCommand("The stage server: numbered stages, named maps and result reports of the stage editor")
{
    urls, database, import,
};
root.SetAction(async (result, cancellationToken) =>
{
    StageServerHandle server;
    try
    {
        server = await StageServerHost.StartAsync(result.GetRequiredValue(database), result.GetRequiredValue(urls),
            result.GetValue(import), Console.Error, cancellationToken);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
        or FormatException or UriFormatException or Microsoft.Data.Sqlite.SqliteException)
    {
        await Console.Error.WriteLineAsync($"error: {e.Message}");
        return 2;
    }
    // The empty continuation on the delay below swallows its cancellation, so a stop leaves this
    // block normally, disposes the server and reaches the return of 0 instead of throwing.
    await using (server)
    {
        if (result.GetValue(import) != null) await Console.Error.WriteLineAsync($"imported {server.Imported} stages");
        await Console.Error.WriteLineAsync($"stage server listening on {string.Join(", ", server.Addresses)}");
        // The token is cancelled by Ctrl+C or a termination signal.
        await Task.Delay(Timeout.Infinite, cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default);
    }
    return 0;
});
return await root.Parse(args).InvokeAsync();
