using Jellimo.Game;
using Jellimo.LocalServices;

namespace Jellimo.Desktop;

/// <summary>Starts the game in the window: one copy per data folder, the configuration read (or a clear message),
/// the player's preferences opened, a local stage server when none is configured, the scenes registered and the first
/// one shown.</summary>
public static class Launch
{
    public const int ExitAlreadyRunning = 3;
    public const int ExitBadConfiguration = 2;

    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        if (!DataFolderLock.TryAcquire(options.DataFolder, out var folderLock))
        {
            Console.Error.WriteLine(DataFolderLock.AlreadyRunningMessage(options.DataFolder));
            return ExitAlreadyRunning;
        }
        using (folderLock)
        {
            try
            {
                AppConfig.Current = AppConfig.Load(options.ContentFolder, options.DataFolder);
            }
            catch (ConfigException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitBadConfiguration;
            }
            Jellimo.LocalServices.LocalServiceSet.Install(options.DataFolder, options.ContentFolder, AppConfig.Current);
            InstallLocalServices();
            // Without a stage server of its own the game brings one for this run, stopped when the game ends.
            var stageServer = LocalStageServer.StartIfNeeded(AppConfig.Current, options.DataFolder, options.ContentFolder);
            try
            {
                return DesktopRunner.Run(options, () =>
                {
                    PrefsFile.Open(options.DataFolder);
                    SplashScene.Register();
                    Showcase.Register();
                    GameScene.Register();
                    EditorScene.Register();
                    if (options.Level != null) LevelTryout.Register(options.Level);
                }, FirstScene(options));
            }
            finally
            {
                stageServer?.Stop();
            }
        }
    }

    /// <summary>The start-up scene, unless a developer's option asks for the level tryout or another scene.</summary>
    public static string FirstScene(DesktopOptions options) =>
        options.Level != null ? LevelTryout.SceneName : options.Scene ?? Splash.SceneName;

    /// <summary>The stand-ins for the outside services that the window uses: the house adverts.</summary>
    public static void InstallLocalServices() => HouseAds.Install(selfClosing: false);
}
