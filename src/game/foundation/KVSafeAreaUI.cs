namespace Jellimo.Game;

/// <summary>Fits its rectangle's upper or lower edge to the safe area of the screen when it is created.</summary>
public sealed class KVSafeAreaUI : Behaviour
{
    public bool top;
    public bool bottom;

    protected override void OnCreate()
    {
        var safe = ScreenSafeArea.GetSafeArea();
        // A safe area that starts at the bottom edge leaves the layout as authored.
        if (safe.Y == 0 || Node.Rect is not { } rect || Screen.Width <= 0 || Screen.Height <= 0) return;
        var screen = Screen.Size;
        if (top) rect.AnchorMax = safe.Max / screen;
        if (bottom) rect.AnchorMin = safe.Min / screen;
    }
}
