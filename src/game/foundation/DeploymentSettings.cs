namespace Jellimo.Game;

/// <summary>Where the values of one deployment come from: the game's configuration file, the user's overrides and
/// the environment.</summary>
internal static class DeploymentSettings
{
    /// <summary>A constant of the "Define" section; empty when it is not configured.</summary>
    public static string Get(string key) => AppConfig.Current.Get("Define", key);

    /// <summary>A page address of the "Pages" section; empty when it is not configured.</summary>
    public static string Page(string key) => AppConfig.Current.Get("Pages", key);
}
