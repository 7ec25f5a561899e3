namespace Jellimo.Platform;

/// <summary>What the engine needs of the program that runs it: a window (or none), text, sound and the system.</summary>
public interface IHost
{
    ScreenInfo Screen { get; }

    /// <summary>Null when nothing is drawn (the headless host).</summary>
    IGraphics? Graphics { get; }

    ITextEngine Text { get; }
    IAudioOutput Audio { get; }
    ISystemServices System { get; }

    /// <summary>The user's data folder of the game: preferences, saves, shared pictures.</summary>
    string DataFolder { get; }

    /// <summary>The folder of the built-in resources (pictures, sounds, levels, terms).</summary>
    string ContentFolder { get; }
}

/// <summary>The window's drawable size in pixels, its density and the part not covered by notches or bars.</summary>
public readonly record struct ScreenInfo(int Width, int Height, float Dpi, RectF SafeArea)
{
    public static ScreenInfo Of(int width, int height, float dpi = 96) => new(width, height, dpi, new RectF(0, 0, width, height));
}

/// <summary>An axis-aligned rectangle; Y grows upward unless a caller says otherwise.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public RectF Intersect(RectF o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>The operating system's services that the game asks for.</summary>
public interface ISystemServices
{
    /// <summary>The country of the default locale, such as "DE"; may be empty.</summary>
    string LocaleCountry { get; }

    /// <summary>The system language by its English name, such as "English" or "Korean".</summary>
    string SystemLanguage { get; }

    string DeviceId { get; }
    string ApplicationId { get; }
    string Version { get; }
    long MemoryMegabytes { get; }
    IReadOnlyList<string> InstalledPackages { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);

    void SetClipboard(string text);

    /// <summary>Shows a picture file with a text to share.</summary>
    void ShareImage(string imagePath, string text);

    void ShareText(string text);
    void SendEmail(string recipient, string subject, string body);
}
