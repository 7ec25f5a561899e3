/*
 * Serves remote configuration values to tests without any network, from a dictionary backed by the
 * defaults of ConfigManager.
 */
using System.Reflection;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Remote values: the given ones, and for every other key the built-in default.</summary>
internal sealed class RemoteOverrides(Dictionary<string, object> values) : IRemoteConfig
{
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;
    public Task FetchAsync() => Task.CompletedTask;
    public Task<bool> ActivateAsync() => Task.FromResult(false);
    public RemoteConfigInfo? Info => null;

    /// <summary>
    /// A key missing from the dictionary is read by reflection from the same-named public property
    /// of a new ConfigManager; a key matching neither passes null to From.
    /// </summary>
    public RemoteConfigValue GetValue(string key) => RemoteConfigValue.From(values.TryGetValue(key, out var v) ? v
        : typeof(ConfigManager).GetProperty(key, BindingFlags.Public | BindingFlags.Instance)?.GetValue(new ConfigManager()));
}
