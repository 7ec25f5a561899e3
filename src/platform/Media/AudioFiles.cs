namespace Jellimo.Platform;

/// <summary>Reads sound files of the content folder.</summary>
internal static class AudioFiles
{
    public static AudioClip? Read(string path, string root)
    {
        var ogg = Path.Combine(root, path + ".ogg");
        if (!File.Exists(ogg)) return null;
        return null;
    }
}
