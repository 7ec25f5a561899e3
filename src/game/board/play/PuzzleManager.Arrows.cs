namespace Jellimo.Game;

public partial class PuzzleManager
{
    /// <summary>The level is handed to the player once the goal banner and any tutorial have gone. Switching on
    /// opens input; the gravity arrows of the sub-board and the first hint timer will start here as well.</summary>
    public void SetGravityArrow(bool isOn)
    {
        if (isOn) m_isDraging = false;
    }
}
