using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Jellimo.StageServer;

/// <summary>Starts the stage server inside any process: the command line, the desktop host, tests.</summary>
public static class StageServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Largest request body taken; a larger one is answered 413.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Starts the server on a loopback port of this machine; port 0 takes a free one.</summary>
    public static Task<StageServerHandle> StartAsync(string databasePath, int port, string? importDir = null,
        TextWriter? log = null, CancellationToken cancellationToken = default) =>
        StartAsync(databasePath, $"http://127.0.0.1:{port}", importDir, log, cancellationToken);

    /// <summary>Opens (or creates) the database, imports the level files of <paramref name="importDir"/> when one
    /// is given, and listens on <paramref name="urls"/> (one or more addresses separated by ";"). The protocol has
    /// no login: a non-loopback address is served all the same, with a warning to <paramref name="log"/>.</summary>
    public static async Task<StageServerHandle> StartAsync(string databasePath, string urls = DefaultUrl,
        string? importDir = null, TextWriter? log = null, CancellationToken cancellationToken = default)
    {
        log ??= TextWriter.Null;
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsLoopback(url))
            {
                log.WriteLine($"warning: {url} is not a loopback address; the stage server has no login, so anyone " +
                    "who reaches it can read, replace and delete stages");
            }
        }

        var store = new StageStore(databasePath);
        WebApplication? app = null;
        try
        {
            var imported = importDir == null ? 0 : LevelImporter.Import(store, importDir, log);
            app = Build(store, urls, log);
            await app.StartAsync(cancellationToken);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
                .Select(address => new Uri(address)).ToList() ?? [];
            return new StageServerHandle(app, store, addresses, imported);
        }
        catch
        {
            if (app != null) await app.DisposeAsync();
            store.Close();
            throw;
        }
    }

    /// <summary>True for an address whose host is "localhost" or a loopback IP address.</summary>
    public static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }

    private static WebApplication Build(StageStore store, string urls, TextWriter log)
    {
        // The empty builder reads no configuration files and no environment: the caller's arguments alone decide.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = MaxBodyBytes;
            form.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        // Ctrl+C belongs to the process that hosts the server, not to the server.
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new WriterLoggerProvider(log));
        // A failed start reaches the caller as an exception; the host need not tell it too.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var app = builder.Build();
        app.UseRouting();
        StageEndpoints.Map(app, store);
        return app;
    }

    private sealed class HostedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>Warnings and errors of the server (a request that failed inside it, above all) go to the log.</summary>
    private sealed class WriterLoggerProvider(TextWriter log) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            lock (log) log.WriteLine($"{logLevel}: {formatter(state, exception)}{(exception == null ? "" : "\n" + exception)}");
        }

        public void Dispose() { }
    }
}

/// <summary>A running stage server. Stopping it closes the listener and the database.</summary>
public sealed class StageServerHandle : IAsyncDisposable
{
    private readonly WebApplication m_app;
    private readonly StageStore m_store;
    private int m_stopped;

    internal StageServerHandle(WebApplication app, StageStore store, IReadOnlyList<Uri> addresses, int imported)
    {
        m_app = app;
        m_store = store;
        Addresses = addresses;
        Imported = imported;
    }

    /// <summary>The first address bound, with the real port when port 0 was asked for; requests go to
    /// <c>Address + "Match/..."</c>.</summary>
    public Uri Address => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>Stages added by the import at start.</summary>
    public int Imported { get; }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref m_stopped, 1) != 0) return;
        await m_app.StopAsync(cancellationToken);
        await m_app.DisposeAsync();
        m_store.Close();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
