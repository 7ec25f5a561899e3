using System.Globalization;

namespace Jellimo.Game;

/// <summary>The screenshot share of the map and the result popup: the drawn frame goes to "share.png" in the data
/// folder, replacing an earlier one, and the share sheet opens with it and the download link.</summary>
public static class ScreenshotShare
{
    public const string FileName = "share.png";
    public const string TextFormat = "Down Link : {0}";

    public static string FilePath => Path.Combine(Engine.Host.DataFolder, FileName);

    public static string Text => string.Format(CultureInfo.InvariantCulture, TextFormat, Define.DownLink);

    /// <summary>The steps of the share, ending with <paramref name="done"/> whatever happened. A host that draws nothing
    /// has no picture to share; that, and a disk that refuses the file, are logged and nothing opens.</summary>
    public static IEnumerator<Wait> Run(Action done)
    {
        yield return Wait.EndOfFrame;
        try
        {
            if (ScreenCapture.CapturePng() is not { } png) Log.Error("Screenshot not taken: nothing is drawn");
            else
            {
                DataFiles.WriteAllBytesAtomic(FilePath, png);
                KVNative.Instance.ShareImageNative(Text, FilePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written: {e.Message}");
        }
        finally
        {
            done();
        }
    }
}
