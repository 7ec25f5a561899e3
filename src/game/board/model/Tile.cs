namespace Jellimo.Game;

/// <summary>One cell of a sub-board: whether it exists, its fall direction and kind, and its three obstacle layers.</summary>
public class Tile : Behaviour
{
    public Vector2 m_tilePos;
    public bool m_isActive = true;
    public bool m_isPassable = true;
    public GravityType m_gravityType = GravityType.Down;
    public TileType m_tileType = TileType.None;
    public TileObstacle m_baseObstacle = new();
    public TileObstacle m_obstacle = new();
    public MidTileObstacle m_midObstacle = new();
    public int m_findNum = -1;
}
