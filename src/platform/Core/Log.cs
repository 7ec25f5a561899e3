/*
 * Drops messages below a minimum level and passes the rest to a replaceable sink, or to standard
 * error while none is set.
 */
namespace Jellimo.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Plain log lines. The host decides where they go.</summary>
public static class Log
{
    public static Action<LogLevel, string>? Sink { get; set; }
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Levels compare by their declaration order, so reordering the enum changes the filter; at
        // Info, only Debug is dropped.
        if (level < MinLevel) return;
        if (Sink is { } sink) sink(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
