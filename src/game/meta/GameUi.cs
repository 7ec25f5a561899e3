namespace Jellimo.Game;

/// <summary>The screen layer over the board, shared by the game's HUD and the stage editor's panel; the board talks to
/// whichever is switched on.</summary>
public class GameUi : BackManager
{
    /// <summary>True while the component is switched on.</summary>
    public bool m_isActive;

    protected override void OnEnable() => m_isActive = true;

    protected override void OnDisable() => m_isActive = false;
}
