namespace Jellimo.Game;

/// <summary>The record of one released level (index = level − 1), filled from the stage index and shared with the
/// editor's stage grid.</summary>
public sealed class MapData
{
    /// <summary>The stage server's id of the stored stage.</summary>
    public string m_id = "";
    public string m_mapName = "";
    /// <summary>The level's main goal id as decimal text; empty for none.</summary>
    public string m_obsId = "";
    /// <summary>1 when the stage is stored on the stage server.</summary>
    public int m_isSaved;
}
