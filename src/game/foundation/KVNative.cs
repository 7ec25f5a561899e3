namespace Jellimo.Game;

/// <summary>The game's door to the operating system: locale country, installed apps, the share sheet and a few
/// further helpers.</summary>
public sealed class KVNative : KVSingleton<KVNative>
{
    private const string SocialAppPackage = "com.facebook.katana";
    private const long LowMemoryMegabytes = 900;

    /// <summary>The operating system's services of the running game.</summary>
    public ISystemServices? activity;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        Node.KeepAcrossScenes();
        activity = Engine.Host.System;
    }

    /// <summary>The country of the default locale, such as "DE"; may be empty.</summary>
    public string UserLocaleCountryCode => (activity ?? Engine.Host.System).LocaleCountry ?? "";

    /// <summary>False when the list of installed packages cannot be read.</summary>
    public static bool IsFacebookAppInstalled
    {
        get
        {
            try { return Engine.Host.System.InstalledPackages.Contains(SocialAppPackage); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"installed packages unreadable: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Opens the share sheet with the picture file and the text.</summary>
    public void ShareImageNative(string text, string path) => ShareSheet.Service.ShareImage(path, text);

    public static bool IsLowMemory => Engine.Host.System.MemoryMegabytes < LowMemoryMegabytes;

    /// <summary>The operating system's version text; empty when it cannot be read.</summary>
    public string OSVersion
    {
        get
        {
            try { return Environment.OSVersion.Version.ToString(); }
            catch (InvalidOperationException) { return ""; }
        }
    }

    public void ShareTextNative(string text) => (activity ?? Engine.Host.System).ShareText(text);

    public void PopEmailWindow(string subject, string body, string recipient) =>
        (activity ?? Engine.Host.System).SendEmail(recipient, subject, body);

    public void scheduleLocalNotification(string message, int interval, int tag) { }

    public void cancelLocalNotification(int tag) { }
}
