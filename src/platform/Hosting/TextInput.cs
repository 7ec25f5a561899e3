namespace Jellimo.Platform;

/// <summary>The host's text input (on-screen keyboard, input method). A focused field asks for it with true and its
/// rectangle in window pixels (Y down), so that a composition window can sit next to it, and gives it up with false.</summary>
public static class TextInput
{
    public static Action<bool, RectF>? TextInputRequest { get; set; }

    public static bool Active { get; private set; }

    internal static void Request(bool on, RectF area)
    {
        Active = on;
        TextInputRequest?.Invoke(on, area);
    }
}
