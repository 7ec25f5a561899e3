namespace Jellimo.Game;

/// <summary>The advance-reservation reward. Only what the map sets is here so far: the popup itself comes with the
/// rewards.</summary>
public sealed class PopupAdvancedReservation : PopupCommon
{
    /// <summary>Called when the popup is done; the map sets it to its daily-bonus check.</summary>
    public Action? m_callback;

    public void SetCallback(Action? callback) => m_callback = callback;
}
