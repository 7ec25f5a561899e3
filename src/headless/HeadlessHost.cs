namespace Jellimo.Headless;

/// <summary>The host without a window: a virtual screen, approximate text metrics, silence, and a data folder of its
/// own. Frames are stepped as fast as the caller asks.</summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(string dataFolder, string? contentFolder = null, int width = 640, int height = 1136)
    {
        DataFolder = dataFolder;
        ContentFolder = contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        Screen = ScreenInfo.Of(width, height, VirtualDpi);
        Directory.CreateDirectory(dataFolder);
    }

    /// <summary>The virtual screen's density: a medium one, at which a drag starts after 31 pixels, under half a cell.</summary>
    public const float VirtualDpi = 160;

    public ScreenInfo Screen { get; set; }
    public IGraphics? Graphics => null;
    public ITextEngine Text { get; } = new ApproximateTextEngine();
    public IAudioOutput Audio { get; } = new SilentAudio();
    public NullSystem Services { get; } = new() { DeviceId = "headless-device" };
    public ISystemServices System => Services;
    public string DataFolder { get; }
    public string ContentFolder { get; }
}
