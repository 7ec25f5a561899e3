using System.Globalization;

namespace Jellimo.Platform;

/// <summary>How the last fetch of the remote configuration ended.</summary>
public enum RemoteFetchStatus { Success, Failure, Throttled, Pending, NoFetchYet }

/// <summary>Why the last fetch failed.</summary>
public enum RemoteFetchFailure { None, Error, Throttled }

/// <summary>What the service knows about its last fetch.</summary>
public sealed record RemoteConfigInfo(
    RemoteFetchStatus LastFetchStatus,
    DateTime LastFetchTime,
    DateTime ThrottledEndTime,
    RemoteFetchFailure FailureReason);

/// <summary>One value of the remote configuration, read as each of the types the game uses. A reading is null when
/// the value is not of that type: <see cref="LongValue"/> takes a whole number (a JSON whole number, or a text of an
/// optional sign and digits only); <see cref="BooleanValue"/> takes true or false (JSON true/false, the texts "true" and
/// "false" in any case, and 1 or 0 as a number or a text). Every value has its text.</summary>
public readonly record struct RemoteConfigValue(long? LongValue, bool? BooleanValue, string StringValue)
{
    /// <summary>What a service answers for a key it holds nothing for, not even a default.</summary>
    public static readonly RemoteConfigValue Empty = new(0, false, "");

    public static RemoteConfigValue From(object? value) => value switch
    {
        null => Empty,
        bool b => new(null, b, b ? "true" : "false"),
        int i => FromNumber(i),
        long l => FromNumber(l),
        string s => FromText(s),
        _ => new(null, null, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private static RemoteConfigValue FromNumber(long l) =>
        new(l, l switch { 0 => false, 1 => true, _ => null }, l.ToString(CultureInfo.InvariantCulture));

    private static RemoteConfigValue FromText(string s)
    {
        long? number = long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : null;
        bool? flag = s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1" ? true
            : s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0" ? false
            : null;
        return new(number, flag, s);
    }
}

/// <summary>A remote-configuration service: values with registered defaults, fetched from the publisher and made
/// active on request. A value fetched now is normally activated at the next launch.</summary>
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Starts a fetch; the task ends with it.</summary>
    Task FetchAsync();

    /// <summary>Makes the last fetched values the current ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Null when the service cannot say.</summary>
    RemoteConfigInfo? Info { get; }

    /// <summary>The current value of a key: the activated one, else the registered default, else an empty value.</summary>
    RemoteConfigValue GetValue(string key);
}

/// <summary>The service the game uses; the host replaces the built-in stand-in.</summary>
public static class RemoteConfig
{
    public static IRemoteConfig Service { get; set; } = new DefaultsOnlyRemoteConfig();
}

/// <summary>A service that never reaches a server: it answers with the registered defaults.</summary>
public sealed class DefaultsOnlyRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults) _defaults[key] = value;
        return Task.CompletedTask;
    }

    public Task FetchAsync() => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public RemoteConfigInfo? Info { get; } =
        new(RemoteFetchStatus.NoFetchYet, DateTime.UnixEpoch, DateTime.UnixEpoch, RemoteFetchFailure.None);

    public RemoteConfigValue GetValue(string key) =>
        RemoteConfigValue.From(_defaults.TryGetValue(key, out var v) ? v : null);
}
