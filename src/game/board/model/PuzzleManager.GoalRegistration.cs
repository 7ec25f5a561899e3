namespace Jellimo.Game;

/// <summary>Every obstacle or goal piece placed on a sub-board is registered as a possible goal of it, and deregistered
/// when the editor removes it. While the editor panel is switched on its goal toggles and counts follow.</summary>
public partial class PuzzleManager
{
    private CanvasEditor? ActiveEditor => m_canvasEditor is CanvasEditor { m_isActive: true } e && e.Exists() ? e : null;

    /// <summary>Registers the first present layer of a cell, looked at in the order on the tile, marker, base.</summary>
    public void SetObstacleTileToggle(Vector2 pos, int mapIndex)
    {
        var tile = m_tiles[(int)pos.Y][(int)pos.X];
        if (tile == null) return;
        if (tile.m_obstacle.m_isInit)
        {
            var o = tile.m_obstacle;
            if (!o.m_isBreakable && !o.m_isReverse) return;
            Register(o.m_obstacleId, o.m_missionSprite, mapIndex);
            m_missionObstacles[mapIndex].Add(o);
            ActiveEditor?.SetObstacleCount(o.m_obstacleId, o.m_isReverse ? CoverCount(o.m_obstacleId, mapIndex)
                : PlacedCount(o.m_obstacleId, mapIndex), mapIndex, true);
        }
        else if (tile.m_midObstacle.m_isInit)
        {
            var m = tile.m_midObstacle;
            if (m.m_isEscapeStart || m.m_isBubbleStart || m.m_isCollectStart)
            {
                Func<BlockObstacle, bool> kind = m.m_isEscapeStart ? b => b.m_isEscapeBlock && !b.m_isEscapeAnyWhere
                    : m.m_isBubbleStart ? b => b.m_isBubble : b => b.m_isCollectBlock;
                Sprite? icon = null;
                foreach (var entry in m_blockObstacles.Where(kind))
                {
                    icon = entry.m_missionSprite ?? icon;
                    Register(entry.m_obstacleId, icon, mapIndex);
                }
                m_missionObstacles[mapIndex].Add(m);
            }
            else if (m.m_isBreakable)
            {
                Register(m.m_obstacleId, m.m_missionSprite, mapIndex);
                m_missionObstacles[mapIndex].Add(m);
                ActiveEditor?.SetObstacleCount(m.m_obstacleId, PlacedCount(m.m_obstacleId, mapIndex), mapIndex, true);
            }
        }
        else if (tile.m_baseObstacle.m_isInit)
        {
            var b = tile.m_baseObstacle;
            if (!b.m_isBreakable && !b.m_isFind && !b.m_isReverse) return;
            Register(b.m_obstacleId, b.m_missionSprite, mapIndex);
            m_missionObstacles[mapIndex].Add(b);
            ActiveEditor?.SetObstacleCount(b.m_obstacleId, PlacedCount(b.m_obstacleId, mapIndex), mapIndex, true);
        }
    }

    /// <summary>Registers the obstacle of a placed piece, and the piece itself when it is a goal piece.</summary>
    public void SetObstacleBlockToggle(Vector2 pos, int mapIndex)
    {
        if (m_blocks[(int)pos.Y][(int)pos.X] is not { } block) return;
        var o = block.m_obstacle;
        if (o.m_isInit && (o.m_isBreakable || o.m_isEscapeBlock))
        {
            Register(o.m_obstacleId, o.m_missionSprite, mapIndex);
            m_missionObstacles[mapIndex].Add(o);
            ActiveEditor?.SetObstacleCount(o.m_obstacleId, PlacedCount(o.m_obstacleId, mapIndex), mapIndex, true);
        }
        if (block.m_isGoalBlock)
        {
            var id = block.m_blockIndex;
            Register(id, block.m_renderer?.Sprite, mapIndex);
            // A goal piece of an id that names no catalogue entry registers its id but no record.
            if (m_blockObstacles.FirstOrDefault(e => e.m_obstacleId == id) is { } entry) m_missionObstacles[mapIndex].Add(entry);
            ActiveEditor?.SetObstacleCount(id, PlacedCount(id, mapIndex), mapIndex, true);
        }
    }

    /// <summary>A layer or a piece's obstacle was removed on the selected sub-board.</summary>
    public void RemoveObstacle(Obstacle obstacle, int obstacleId) =>
        RemoveObstacleOn(Static.Instance.s_selectedMapIndex, obstacle, obstacleId);

    private void RemoveObstacleOn(int s, Obstacle obstacle, int obstacleId)
    {
        if (s < 0 || s >= m_missionObstacles.Count) return;
        var records = m_missionObstacles[s];
        if (!obstacle.m_isInit)
        {
            var at = records.FindIndex(r => ReferenceEquals(r, obstacle));
            if (at >= 0) records.RemoveAt(at);
        }
        if (!records.Any(r => r.m_obstacleId == obstacleId))
        {
            if (obstacle is MidTileObstacle { m_isEscapeStart: true } or MidTileObstacle { m_isCollectStart: true }
                or MidTileObstacle { m_isBubbleStart: true })
            {
                var m = (MidTileObstacle)obstacle;
                Func<BlockObstacle, bool> kind = m.m_isEscapeStart ? b => b.m_isEscapeBlock && !b.m_isEscapeAnyWhere
                    : m.m_isCollectStart ? b => b.m_isCollectBlock : b => b.m_isBubble;
                foreach (var entry in m_blockObstacles.Where(kind)) Deregister(entry.m_obstacleId, s);
            }
            else Deregister(obstacleId, s); // the last breakable marker of an id leaves too
        }
        else if (ActiveEditor is { } editor)
        {
            var cover = m_tileObstacles.FirstOrDefault(e => e.m_obstacleId == obstacleId) is { m_isReverse: true };
            editor.SetObstacleCount(obstacleId, cover ? CoverCount(obstacleId, s) : PlacedCount(obstacleId, s), s, true);
        }
    }

    /// <summary>The editor removed a goal piece of this id from the selected sub-board.</summary>
    public void RemoveGoalObstacle(int obstacleId)
    {
        var s = Static.Instance.s_selectedMapIndex;
        if (s < 0 || s >= m_missionObstacles.Count) return;
        if (m_blockObstacles.FirstOrDefault(e => e.m_obstacleId == obstacleId) is not { } entry) return;
        var records = m_missionObstacles[s];
        var at = records.FindIndex(r => ReferenceEquals(r, entry));
        if (at >= 0) records.RemoveAt(at);
        if (!records.Any(r => r.m_obstacleId == obstacleId)) Deregister(obstacleId, s);
        else ActiveEditor?.SetObstacleCount(obstacleId, PlacedCount(obstacleId, s), s, true);
    }

    private void Register(int id, Sprite? icon, int mapIndex)
    {
        var ids = m_missionObstacleIds[mapIndex];
        if (ids.Contains(id)) return;
        ActiveEditor?.SetObstacleToggle(id, icon, mapIndex, false, 0);
        ids.Add(id);
    }

    private void Deregister(int id, int mapIndex)
    {
        if (!m_missionObstacleIds[mapIndex].Remove(id)) return;
        ActiveEditor?.RemoveObstacleToggle(id, mapIndex);
    }

    private bool IsRegistered(Obstacle record, int mapIndex) =>
        mapIndex >= 0 && mapIndex < m_missionObstacles.Count && m_missionObstacles[mapIndex].Any(r => ReferenceEquals(r, record));

    /// <summary>The goal units placed of an id: the sum of the mission counts of its records.</summary>
    private int PlacedCount(int id, int mapIndex) =>
        m_missionObstacles[mapIndex].Where(r => r.m_obstacleId == id).Sum(r => r.m_missionCount);

    /// <summary>The cells a tile cover still has to cover: playable cells less the covers already registered.</summary>
    private int CoverCount(int id, int mapIndex)
    {
        var playable = 0;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_tiles[y][x] is { m_isActive: true, m_isPassable: true }) playable++;
        return playable - m_missionObstacles[mapIndex].Count(r => r.m_obstacleId == id);
    }
}
