using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>How the desktop program runs.</summary>
public sealed record DesktopOptions
{
    /// <summary>The user's data folder; by default the system's local application data, under "Jellimo". The system
    /// folder is named even where it does not exist yet (a new account), and made with the data folder.</summary>
    public string DataFolder { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Jellimo");

    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Window size in logical units; null fits a portrait window to the display.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>When set, the program runs <see cref="Frames"/> frames, writes the last one here as PNG, and ends.</summary>
    public string? Screenshot { get; init; }

    public int Frames { get; init; } = 30;

    /// <summary>A level text to try on the board instead of the first scene (a developer's option).</summary>
    public string? Level { get; init; }

    /// <summary>A registered scene to open first instead of the game (a developer's aid).</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>An SDL video driver to use ("dummy" draws with no display); null for SDL's choice.</summary>
    public string? VideoDriver { get; init; }

    /// <summary>An SDL audio driver to use ("dummy" for silence that still runs); null for SDL's choice.</summary>
    public string? AudioDriver { get; init; }

    /// <summary>Whether presenting waits for the display; off, a frame takes only its own work (for timing it).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>A window that draws without a display and plays silence, seeded alike every time: for the tools and
    /// tests that draw the game off screen.</summary>
    public static DesktopOptions Offscreen(string dataFolder, (int Width, int Height) size) => new()
    {
        DataFolder = dataFolder,
        Size = size,
        VideoDriver = "dummy",
        AudioDriver = "dummy",
        Seed = 1,
    };
}

/// <summary>The desktop host: an SDL window with its 2D renderer, Skia text, SDL sound and the system's services.</summary>
public sealed unsafe class DesktopHost : IHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly SDL_Window* _window;
    private readonly SDL_Renderer* _renderer;
    private readonly SdlGraphics _graphics;
    private readonly SkiaTextEngine _text = new();
    private readonly SdlAudio _audio = new();
    private bool _textInput;
    private RectF _textInputArea;
    private Task<SKBitmap>? _icon;

    private DesktopHost(SDL_Window* window, SDL_Renderer* renderer, DesktopOptions options, Task<SKBitmap> icon)
    {
        _window = window;
        _renderer = renderer;
        _icon = icon;
        _graphics = new SdlGraphics(renderer);
        DataFolder = options.DataFolder;
        ContentFolder = options.ContentFolder;
        Directory.CreateDirectory(DataFolder);
        System = new SdlSystem(DataFolder);
        _audio.Open();
        UpdateScreen();
        SDL_SetRenderVSync(renderer, options.VSync ? 1 : 0);
        Log.Debug($"renderer {SDL_GetRendererName(renderer)}, {Screen.Width}x{Screen.Height} px, {Screen.Dpi:0} dpi");
    }

    /// <summary>Opens the window, or gives null with the reason when there is no display.</summary>
    public static DesktopHost? Open(DesktopOptions options, out string? error)
    {
        error = null;
        // The icon is drawn on a worker while SDL brings up the window and the first frames are drawn: the first
        // picture drawn is the slowest, and the window does not wait for it.
        var icon = Task.Run(() => AppIcon.Draw(options.ContentFolder, 64));
        if (options.VideoDriver != null) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, options.VideoDriver);
        if (options.AudioDriver != null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, options.AudioDriver);
        SDL_SetHint(SDL_HINT_APP_NAME, "Jellimo");
        // Touch and mouse each arrive once: no synthetic mouse from touch, no synthetic touch from the mouse.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            error = SDL_GetError();
            DropIcon(icon);
            return null;
        }
        var (w, h) = options.Size ?? FitToDisplay();
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var window = SDL_CreateWindow("Jellimo", w, h, flags);
        if (window == null)
        {
            error = SDL_GetError();
            SDL_Quit();
            DropIcon(icon);
            return null;
        }
        var renderer = SDL_CreateRenderer(window, (Utf8String)null);
        if (renderer == null)
        {
            error = SDL_GetError();
            SDL_DestroyWindow(window);
            SDL_Quit();
            DropIcon(icon);
            return null;
        }
        SDL_SetWindowMinimumSize(window, 180, 320);
        return new DesktopHost(window, renderer, options, icon);
    }

    public ScreenInfo Screen { get; private set; }
    public IGraphics? Graphics => _graphics;
    public ITextEngine Text => _text;
    public IAudioOutput Audio => _audio;
    public ISystemServices System { get; }
    public string DataFolder { get; }
    public string ContentFolder { get; }

    internal SdlGraphics SdlGraphics => _graphics;
    internal SDL_Renderer* Renderer => _renderer;

    /// <summary>Pixels per logical unit of the window (2 on a high-density display).</summary>
    public float PixelDensity { get; private set; } = 1;

    public bool IsMinimized => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>While on, typed and composed text arrives as <see cref="InputKind.Text"/> and
    /// <see cref="InputKind.Composition"/> events; an input field turns it on while it has the focus.</summary>
    public bool TextInputActive
    {
        get => _textInput;
        set
        {
            if (_textInput == value) return;
            _textInput = value;
            if (value)
            {
                ApplyTextInputArea();
                SDL_StartTextInput(_window);
            }
            else SDL_StopTextInput(_window);
        }
    }

    /// <summary>The field being typed into, in window pixels from the top left, so that an input method's window opens
    /// beside it rather than over it.</summary>
    public RectF TextInputArea
    {
        get => _textInputArea;
        set
        {
            _textInputArea = value;
            if (_textInput) ApplyTextInputArea();
        }
    }

    /// <summary>The caret's x offset in pixels from the left of <see cref="TextInputArea"/>.</summary>
    public float TextInputCursor { get; set; }

    private void ApplyTextInputArea()
    {
        var d = PixelDensity <= 0 ? 1 : PixelDensity;
        var rect = new SDL_Rect
        {
            x = (int)(_textInputArea.X / d),
            y = (int)(_textInputArea.Y / d),
            w = Math.Max(1, (int)(_textInputArea.Width / d)),
            h = Math.Max(1, (int)(_textInputArea.Height / d)),
        };
        SDL_SetTextInputArea(_window, &rect, (int)(TextInputCursor / d));
    }

    /// <summary>Reads the window's pixel size and density; true when they changed.</summary>
    public bool UpdateScreen()
    {
        int pw, ph, lw, lh;
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        SDL_GetWindowSize(_window, &lw, &lh);
        PixelDensity = lw > 0 ? (float)pw / lw : 1;
        var scale = SDL_GetWindowDisplayScale(_window);
        if (scale <= 0) scale = PixelDensity;
        var screen = ScreenInfo.Of(Math.Max(1, pw), Math.Max(1, ph), 96 * scale);
        if (screen == Screen) return false;
        Screen = screen;
        return true;
    }

    public void Present()
    {
        SDL_RenderPresent(_renderer);
        TakeIcon();
    }

    /// <summary>Puts the icon on the window once its worker has drawn it.</summary>
    private void TakeIcon()
    {
        if (_icon is not { IsCompleted: true } icon) return;
        _icon = null;
        if (icon.IsCompletedSuccessfully)
        {
            using var bitmap = icon.Result;
            SetIcon(_window, bitmap);
        }
        else Log.Warn($"the window icon could not be drawn: {icon.Exception?.InnerException?.Message}");
    }

    /// <summary>Frees the icon's pixels whenever its worker is done, for a window that will not show it.</summary>
    private static void DropIcon(Task<SKBitmap> icon) =>
        icon.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);

    private static (int, int) FitToDisplay()
    {
        SDL_Rect usable;
        var display = SDL_GetPrimaryDisplay();
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &usable) || usable.h <= 0) return (DefaultWidth, DefaultHeight);
        var h = Math.Min(DefaultHeight, (int)(usable.h * 0.9f));
        var w = Math.Min(usable.w, (int)MathF.Round(h * DefaultWidth / (float)DefaultHeight));
        return (Math.Max(180, w), Math.Max(320, h));
    }

    private static void SetIcon(SDL_Window* window, SKBitmap bitmap)
    {
        var surface = SDL_CreateSurfaceFrom(bitmap.Width, bitmap.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
            bitmap.GetPixels(), bitmap.RowBytes);
        if (surface == null) return;
        SDL_SetWindowIcon(window, surface);
        SDL_DestroySurface(surface);
    }

    public void Dispose()
    {
        if (_icon != null) DropIcon(_icon);
        _icon = null;
        if (_textInput) SDL_StopTextInput(_window);
        _graphics.Dispose();
        _text.Dispose();
        _audio.Dispose();
        SDL_DestroyRenderer(_renderer);
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }
}

/// <summary>The window's icon: content/icon.svg, or a small jelly drawn here when the file is missing.</summary>
internal static class AppIcon
{
    public static SKBitmap Draw(string contentFolder, int size)
    {
        var file = Path.Combine(contentFolder, "icon.svg");
        if (File.Exists(file) && SpriteRaster.Rasterise(new Sprite("icon", file, new Vector2(size, size)), 1) is { } fromFile)
            return ToStraight(fromFile);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 64f);
        using var builder = new SKPathBuilder();
        builder.MoveTo(8, 48);
        builder.CubicTo(5, 26, 16, 6, 32, 6);
        builder.CubicTo(48, 6, 59, 26, 56, 48);
        builder.CubicTo(55, 58, 9, 58, 8, 48);
        builder.Close();
        using var body = builder.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x5f, 0xd0, 0x4a) };
        canvas.DrawPath(body, fill);
        using var rim = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            Color = new SKColor(0x1f, 0x6b, 0x16),
        };
        canvas.DrawPath(body, rim);
        using var eye = new SKPaint { IsAntialias = true, Color = new SKColor(0x17, 0x3d, 0x12) };
        canvas.DrawCircle(25, 36, 4, eye);
        canvas.DrawCircle(39, 36, 4, eye);
        canvas.Flush();
        return ToStraight(bitmap);
    }

    // Window icons take straight alpha.
    private static SKBitmap ToStraight(SKBitmap premul)
    {
        var straight = new SKBitmap(new SKImageInfo(premul.Width, premul.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var from = premul.PeekPixels())
        using (var to = straight.PeekPixels())
            from.ReadPixels(to);
        using (premul) return straight;
    }
}
