namespace Jellimo.Game;

/// <summary>The data of a piece that matching and the turn read.</summary>
public class BlockObject : Behaviour
{
    public int m_blockIndex = -1;
    public Vector2 m_curPos;
    public BlockType m_blockType = BlockType.None;
    public int m_bigBlockNum = -1;
}

/// <summary>A piece on a cell: its picture, the flags of the turn and its obstacle.</summary>
public class Block : BlockObject
{
    public BlockObstacle m_obstacle = new();
    public int m_obstacleHp;
}
