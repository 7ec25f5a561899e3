namespace Jellimo.Game;

/// <summary>The level select grid of the map screen.</summary>
public sealed class ScrollViewAdapterLevel : Behaviour
{
    public static ScrollViewAdapterLevel? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Refills the grid from the player's progress and scrolls to the current row.</summary>
    public void UpdateItems() { }
}
