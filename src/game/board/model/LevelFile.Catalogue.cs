namespace Jellimo.Game;

/// <summary>What reading a level needs to know of the scene's four obstacle catalogues. A pair (id, hit points)
/// names the first entry of a list that has both; an id alone names the first entry with that id.</summary>
public interface ILevelCatalogue
{
    /// <summary>Some piece-obstacle entry has this id (a goal piece's code must name one).</summary>
    bool IsBlockObstacleId(int id);

    /// <summary>The first piece-obstacle entry with this id is an escape piece.</summary>
    bool IsEscapeBlock(int id);

    /// <summary>An under-tile entry has this id and these hit points.</summary>
    bool BaseExists(int id, int hp);

    /// <summary>The marker entry named by the pair is a portal entrance.</summary>
    bool IsPortalStart(int id, int hp);

    /// <summary>The marker entry named by the pair is a portal exit.</summary>
    bool IsPortalEnd(int id, int hp);

    /// <summary>Some entry of any of the four lists has this id, so a goal on it has an icon.</summary>
    bool IsObstacleGoalId(int id);
}

/// <summary>The level reader's view of four catalogue lists, as the board holds them. The index lookups give the
/// position of the entry a pair names, or −1, for placing what a level file describes.</summary>
public sealed class CatalogueView(
    List<TileObstacle> bases, List<TileObstacle> tiles, List<MidTileObstacle> mids, List<BlockObstacle> blocks)
    : ILevelCatalogue
{
    public int IndexOfBase(int id, int hp) => IndexOf(bases, id, hp);
    public int IndexOfTile(int id, int hp) => IndexOf(tiles, id, hp);
    public int IndexOfMid(int id, int hp) => IndexOf(mids, id, hp);
    public int IndexOfBlock(int id, int hp) => IndexOf(blocks, id, hp);

    public bool IsBlockObstacleId(int id) => blocks.Exists(o => o.m_obstacleId == id);

    public bool IsEscapeBlock(int id) => blocks.Find(o => o.m_obstacleId == id)?.m_isEscapeBlock == true;

    public bool BaseExists(int id, int hp) => IndexOfBase(id, hp) >= 0;

    public bool IsPortalStart(int id, int hp) => Mid(id, hp)?.m_isPortalStart == true;

    public bool IsPortalEnd(int id, int hp) => Mid(id, hp)?.m_isPortalEnd == true;

    public bool IsObstacleGoalId(int id) =>
        blocks.Exists(o => o.m_obstacleId == id) || tiles.Exists(o => o.m_obstacleId == id)
        || bases.Exists(o => o.m_obstacleId == id) || mids.Exists(o => o.m_obstacleId == id);

    private MidTileObstacle? Mid(int id, int hp)
    {
        var k = IndexOfMid(id, hp);
        return k < 0 ? null : mids[k];
    }

    private static int IndexOf<T>(List<T> list, int id, int hp) where T : Obstacle =>
        list.FindIndex(o => o.m_obstacleId == id && o.m_obstacleHp == hp);
}
