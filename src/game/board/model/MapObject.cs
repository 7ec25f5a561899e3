namespace Jellimo.Game;

/// <summary>One sub-board slot of the scene: the parents of its cells, pieces, effects and goal icons, and the object
/// that selects it while all sub-boards are shown.</summary>
public sealed class MapObject : Behaviour
{
    public Transform? m_tileParent;
    public Transform? m_blockParent;
    public Transform? m_particleParent;
    public Node? m_mapSelector;
    public Transform? m_missionParent;
}

/// <summary>Carried by the selector of a sub-board slot (tag "MapSelector"): a touch on it selects that sub-board.</summary>
public sealed class MapSelector : Behaviour
{
    public const string SelectorTag = "MapSelector";

    public int m_mapIndex;
}
