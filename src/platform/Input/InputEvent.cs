namespace Jellimo.Platform;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>A finger or button lost without a release (the window lost focus).</summary>
    PointerCancel,
    Wheel,
    KeyDown,
    KeyUp,
    /// <summary>Committed text, from the keyboard or an input method.</summary>
    Text,
    /// <summary>Text being composed by an input method, not yet committed.</summary>
    Composition,
}

public enum Key { None, Back, Enter, Backspace, Delete, Left, Right, Home, End, Tab, Copy, Paste, SelectAll }

/// <summary>One input event. Positions are window pixels from the top-left corner, Y downward.</summary>
public readonly record struct InputEvent(InputKind Kind, int Pointer = 0, Vector2 Position = default, Vector2 Delta = default,
    Key Key = Key.None, string? Text = null, int Cursor = 0);

/// <summary>The input of the current frame.</summary>
public static class Input
{
    private static IReadOnlyList<InputEvent> s_events = [];

    /// <summary>When off, only the first finger counts.</summary>
    public static bool MultiTouch { get; set; } = true;

    public static IReadOnlyList<InputEvent> Events => s_events;

    /// <summary>True in the frame in which the back key was released.</summary>
    public static bool BackReleased { get; private set; }

    internal static void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        s_events = events;
        BackReleased = false;
        foreach (var e in events)
            if (e.Kind == InputKind.KeyUp && e.Key == Key.Back) BackReleased = true;
    }
}
