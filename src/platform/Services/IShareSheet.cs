namespace Jellimo.Platform;

/// <summary>The system's share sheet for a picture file with a text.</summary>
public interface IShareSheet
{
    void ShareImage(string imagePath, string text);
}

/// <summary>The share sheet the game uses; the built-in one hands the request to the host's system services.</summary>
public static class ShareSheet
{
    public static IShareSheet Service { get; set; } = new SystemShareSheet();
}

public sealed class SystemShareSheet : IShareSheet
{
    public void ShareImage(string imagePath, string text) => Engine.Host.System.ShareImage(imagePath, text);
}
