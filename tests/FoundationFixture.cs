using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>A fresh engine on a windowless host that reads the repository's content, with an empty preference store.</summary>
public abstract class FoundationFixture : IDisposable
{
    protected readonly NullHost Host;
    protected readonly NullSystem System;

    protected FoundationFixture(float dpi = 96)
    {
        System = new NullSystem();
        Host = new NullHost
        {
            ContentFolder = ContentFolder,
            System = System,
            Screen = new ScreenInfo(640, 1136, dpi, new RectF(0, 0, 640, 1136)),
        };
        Engine.Start(Host, 7);
        // Every test starts from the shipped configuration, whatever an earlier test installed.
        AppConfig.Current = AppConfig.Load(ContentFolder, s_configData);
        Prefs.DeleteAll();
        KestrovaSettings.Forget();
        // The language follows this test's system again, not one an earlier test chose.
        Localization.Reset();
        // Nor does a remote configuration that an earlier test installed (a tester's device list, say) carry over.
        RemoteConfig.Service = new DefaultsOnlyRemoteConfig();
    }

    private static readonly string s_configData = Directory.CreateTempSubdirectory("jellimo-config").FullName;

    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Jellimo.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("repository root not found");
        }
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Step([]);
    }

    protected static void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Time.FrameSeconds));

    public virtual void Dispose()
    {
        Engine.Reset();
        Prefs.DeleteAll();
        KestrovaSettings.Forget();
        GC.SuppressFinalize(this);
    }
}
