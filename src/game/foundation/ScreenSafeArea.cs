namespace Jellimo.Game;

public static class ScreenSafeArea
{
    /// <summary>The part of the screen not covered by notches or bars, in pixels from the lower left.</summary>
    public static RectF GetSafeArea() => Screen.SafeArea;
}
