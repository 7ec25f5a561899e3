namespace Jellimo.Platform;

/// <summary>Routes pointer input to the interface and, where no interface lies under it, to the gestures of the world.</summary>
public sealed class EventSystem : Behaviour
{
    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a pointer must travel before a press becomes a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    protected internal override void OnCreate() => Current = this;

    protected internal override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
