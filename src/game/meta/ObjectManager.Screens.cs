namespace Jellimo.Game;

/// <summary>The screen changes of the game scene that the popups call: to the board and back to the map, behind the
/// fade overlay.</summary>
public partial class ObjectManager
{
    /// <summary>The fade overlay; while it is active a screen change is running.</summary>
    public Node? m_canvaSwitch;

    /// <summary>From the map, or a result, to the board with the shared level text.</summary>
    public void ForwardToGame(bool useBooster, Sprite? sprite, BlockType type) { }

    /// <summary>From the board to the map.</summary>
    public void BackToLevel() { }
}
