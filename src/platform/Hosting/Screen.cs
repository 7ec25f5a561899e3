namespace Jellimo.Platform;

/// <summary>The window's metrics as the game sees them.</summary>
public static class Screen
{
    public static int Width => Engine.Host.Screen.Width;
    public static int Height => Engine.Host.Screen.Height;
    public static float Dpi => Engine.Host.Screen.Dpi;

    /// <summary>The safe area in pixels, from the lower left.</summary>
    public static RectF SafeArea => Engine.Host.Screen.SafeArea;

    public static Vector2 Size => new(Width, Height);
}
