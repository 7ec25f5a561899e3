using SkiaSharp;

namespace Jellimo.Desktop;

/// <summary>A picture turned into pixels on a worker before its first draw: a scene loads its pictures some frames
/// before it draws them, and drawn one by one on the main thread the new ones hold up the first frames for long.
/// Whoever comes first does the work: a draw that finds the worker not yet started draws the picture itself.</summary>
internal sealed class RasterAhead
{
    private const int Waiting = 0, Working = 1, Taken = 2;

    // A few at a time, so that the main thread keeps a core while a scene loads.
    private static readonly SemaphoreSlim s_workers = new(Math.Clamp(Environment.ProcessorCount - 1, 1, 3));

    private readonly Sprite _sprite;
    private readonly ManualResetEventSlim _done = new();
    private int _state;
    private SKBitmap? _result;
    private bool _failed;

    public float Scale { get; }

    private RasterAhead(Sprite sprite, float scale)
    {
        _sprite = sprite;
        Scale = scale;
    }

    public static RasterAhead Start(Sprite sprite, float scale)
    {
        var ahead = new RasterAhead(sprite, scale);
        _ = Task.Run(ahead.Work);
        return ahead;
    }

    private async Task Work()
    {
        await s_workers.WaitAsync();
        try
        {
            if (Interlocked.CompareExchange(ref _state, Working, Waiting) != Waiting) return;
            try { _result = SpriteRaster.Rasterise(_sprite, Scale); }
            catch (Exception) { _failed = true; } // the draw then tries again itself, where a fault is reported
            finally { _done.Set(); }
        }
        finally { s_workers.Release(); }
    }

    /// <summary>The pixels, waiting for a worker that has begun; drawn here when none has. The caller owns them.</summary>
    public SKBitmap? Take()
    {
        if (Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting) return SpriteRaster.Rasterise(_sprite, Scale);
        _done.Wait();
        _done.Dispose();
        return _failed ? SpriteRaster.Rasterise(_sprite, Scale) : _result;
    }

    /// <summary>Frees the pixels of a picture that will not be drawn at this scale after all.</summary>
    public void Drop()
    {
        if (Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting) return;
        _ = Task.Run(() =>
        {
            _done.Wait();
            _done.Dispose();
            _result?.Dispose();
        });
    }
}
