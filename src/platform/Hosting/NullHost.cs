/*
 * Answers the engine with settable values and in-memory records, so it can run with nothing to
 * draw on. NullHost hands out a NullSystem, whose link requests must pass SafeUrl before they are
 * recorded, while sharing and mail only write a log line.
 */
namespace Jellimo.Platform;

/// <summary>A host with no window, no sound and no system: what the engine has before a real host starts it.</summary>
public class NullHost : IHost
{
    /// <summary>
    /// The safe area is stored, here the full 640 by 1136 at 96 dpi, so change the size through Of
    /// again to keep both in step.
    /// </summary>
    public ScreenInfo Screen { get; set; } = ScreenInfo.Of(640, 1136);
    public IGraphics? Graphics => null;
    public ITextEngine Text { get; } = new ApproximateTextEngine();
    public IAudioOutput Audio { get; } = new SilentAudio();
    public ISystemServices System { get; set; } = new NullSystem();
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "jellimo-null");
    public string ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>System services that do nothing and answer with plain defaults.</summary>
public class NullSystem : ISystemServices
{
    public string LocaleCountry { get; set; } = "";
    public string SystemLanguage { get; set; } = "English";
    public string DeviceId { get; set; } = "headless";
    public string ApplicationId { get; set; } = "com.jellimo.game";
    public string Version { get; set; } = "1.0.0";
    public long MemoryMegabytes { get; set; } = 4096;
    public IReadOnlyList<string> InstalledPackages { get; set; } = [];
    public List<string> OpenedUrls { get; } = [];
    public string? Clipboard { get; private set; }

    public void OpenUrl(string url)
    {
        // Returning before the Add keeps refused links out of OpenedUrls.
        if (!SafeUrl.IsWeb(url)) { Log.Warn("refused to open a link that is not http or https"); return; }
        OpenedUrls.Add(url);
    }

    public void SetClipboard(string text) => Clipboard = text;
    public virtual void ShareImage(string imagePath, string text) => Log.Info($"share {imagePath}");
    public virtual void ShareText(string text) => Log.Info("share text");
    public virtual void SendEmail(string recipient, string subject, string body) => Log.Info("send e-mail");
}

/// <summary>
/// Parsing lower-cases the scheme, so HTTPS in capitals passes; null, relative text and schemes
/// such as file or mailto give false.
/// </summary>
public static class SafeUrl
{
    /// <summary>True only for absolute http and https addresses.</summary>
    public static bool IsWeb(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
