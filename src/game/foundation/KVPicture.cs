using System.Security.Cryptography;
using System.Text;

namespace Jellimo.Game;

/// <summary>Where a loaded picture is shown: an interface image or a sprite renderer of the same object.</summary>
public enum ImageType { UIImage = 0, Sprite2D = 1 }

/// <summary>Shows a picture loaded from a web address, with a spinner while it loads. Downloads are cached in the data
/// folder under a name made from the address, so an address never chooses where the file goes; a few loads run at
/// once and the rest wait their turn.</summary>
public sealed class KVPicture : Behaviour
{
    /// <summary>A picture of this size is the decoder's mark for a file it could not read.</summary>
    private const int UnsupportedSide = 8;

    private const float QueueStep = 0.1f;
    private const long LowMemoryMegabytes = 900;

    /// <summary>Longest readable part of the address kept in the cache name; the hash keeps names apart.</summary>
    private const int MaxNamePart = 64;

    private const string LoadRoutine = "load";

    /// <summary>Loads under way in the whole game.</summary>
    public static int loadingCount;

    /// <summary>Shown while loading; with kind 0 it turns once a second, clockwise.</summary>
    public Node? indicator;

    public int indicatorKind;
    public int maxLoading = 8;
    public bool isLoading;

    private (ImageType Type, string Url, Action? Callback)? m_pending;
    private CancellationTokenSource? m_cancel;

    protected override void OnCreate() =>
        maxLoading = Engine.Host.System.MemoryMegabytes < LowMemoryMegabytes ? 5 : 8;

    /// <summary>Loads the picture of <paramref name="url"/> into the object's image or sprite and then calls
    /// <paramref name="callback"/> once (also when the load fails). An empty address is ignored; on an object that is
    /// switched off the load waits until it is switched on.</summary>
    public void SetPicture(ImageType type, string url, Action? callback = null)
    {
        if (string.IsNullOrEmpty(url)) return;
        indicator?.SetActive(true);
        m_pending = (type, url, callback);
        if (IsActiveAndEnabled) StartPending();
    }

    /// <summary>Shows a given picture at once.</summary>
    public void SetPictureWithSprite(ImageType type, Sprite? sprite) => Show(type, sprite);

    /// <summary>The cache file of an address: in the data folder, named by a hash of the whole address and the
    /// letters, digits, dots, dashes and underscores of its file name (cut at the first "?").</summary>
    public static string CachePath(string url, string dataFolder)
    {
        var name = url.Split('?')[0];
        name = name[(name.LastIndexOfAny(['/', '\\']) + 1)..];
        var safe = new string([.. name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_').Take(MaxNamePart)]);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..16];
        return Path.Combine(Path.GetFullPath(dataFolder), $"{hash}_{safe}");
    }

    protected override void OnEnable()
    {
        if (m_pending != null) StartPending();
    }

    protected override void OnUpdate()
    {
        if (indicatorKind == 0 && indicator.Exists() && indicator!.ActiveSelf)
            indicator.Transform.LocalRotation -= 360 * Time.DeltaTime;
    }

    protected override void OnDisable() => Cancel();

    protected override void OnDestroy() => Cancel();

    private void StartPending()
    {
        var (type, url, callback) = m_pending!.Value;
        m_pending = null;
        Cancel();
        m_cancel = new CancellationTokenSource();
        StartRoutine(LoadRoutine, Load(type, url, callback, m_cancel.Token));
    }

    /// <summary>A load cut off by switching the object off gives up its place and calls nothing.</summary>
    private void Cancel()
    {
        if (m_cancel == null) return;
        m_cancel.Cancel();
        m_cancel.Dispose();
        m_cancel = null;
        StopRoutine(LoadRoutine);
        if (isLoading) loadingCount--;
        isLoading = false;
    }

    private IEnumerator<Wait> Load(ImageType type, string url, Action? callback, CancellationToken cancel)
    {
        while (loadingCount > maxLoading) yield return Wait.Seconds(QueueStep);
        loadingCount++;
        isLoading = true;
        var path = CachePath(url, Engine.Host.DataFolder);
        var cached = File.Exists(path);
        byte[]? bytes = null;
        var done = false;
        if (cached)
        {
            // A cached picture is a small local file, read at once so that it shows in the same frames everywhere.
            bytes = ReadCache(path);
        }
        else
        {
            KVWWW.Instance.GET(url, b => (bytes, done) = (b, true), cancel);
            yield return Wait.Until(() => done);
        }
        Sprite? sprite = null;
        var size = bytes == null ? null : PngSize(bytes);
        if (bytes == null) Log.Error($"picture {url} could not be loaded");
        else if (size is not { } found || found == new Vector2(UnsupportedSide, UnsupportedSide)) Log.Error("unsupported file");
        else
        {
            if (!cached)
            {
                var write = Task.Run(() => DataFiles.WriteAllBytesAtomic(path, bytes), cancel);
                yield return Wait.Until(() => write.IsCompleted);
                if (!write.IsCompletedSuccessfully)
                    Log.Error($"picture {url} could not be cached: {write.Exception?.InnerException?.Message}");
                cached = write.IsCompletedSuccessfully;
            }
            // The host draws a sprite from its file, so an uncached download cannot be shown.
            if (cached) sprite = new Sprite(Path.GetFileName(path), path, found);
        }
        yield return Wait.EndOfFrame;
        if (sprite != null) Show(type, sprite);
        Finish(callback);
    }

    private static byte[]? ReadCache(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Finish(Action? callback)
    {
        if (indicator.Exists()) Node.Destroy(indicator);
        indicator = null;
        if (isLoading) loadingCount--;
        isLoading = false;
        m_cancel?.Dispose();
        m_cancel = null;
        callback?.Invoke();
    }

    private void Show(ImageType type, Sprite? sprite)
    {
        if (type == ImageType.UIImage && Node.Get<Image>() is { } image) image.Sprite = sprite;
        else if (type == ImageType.Sprite2D && Node.Get<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }

    /// <summary>Width and height from a PNG header; null for anything that is not a PNG.</summary>
    private static Vector2? PngSize(byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) return null;
        var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        return w > 0 && h > 0 ? new Vector2(w, h) : null;
    }
}
