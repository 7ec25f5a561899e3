namespace Jellimo.Game;

/// <summary>Sets the event system's drag threshold in centimetres, so that a drag needs the same finger travel on
/// every screen density.</summary>
public sealed class EventSystemDragModifier : Behaviour
{
    public const float inchToCm = 2.54f;

    public float dragThresholdCM = 0.5f;

    protected override void OnCreate() => SetDragThreshold();

    public void SetDragThreshold()
    {
        if (Get<EventSystem>() is not { } eventSystem) return;
        eventSystem.DragThreshold = (int)(dragThresholdCM * Screen.Dpi / inchToCm);
    }
}
