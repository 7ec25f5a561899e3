namespace Jellimo.Game;

/// <summary>The rules of the level in hand: moves, colours and their spawn weights, star thresholds, and per
/// sub-board the goals with what remains of them, how many goal pieces may still be spawned, and their icons.
/// Inside a sub-board the four goal lists are parallel; a goal id stands at most once in a sub-board.</summary>
public sealed class MissionSetting
{
    /// <summary>Goal ids: colours 0 to 10, then these, then obstacle ids from 100.</summary>
    public const int LineGoalId = 50;
    public const int BombGoalId = 51;
    public const int ScoreGoalId = 52;

    private const int DefaultWeight = 100;
    /// <summary>The end bonus draws from at least this many colour indices.</summary>
    private const int MinEndBonusColours = 5;

    public int m_mapCount = 1;
    public int m_limitMoveCount = 100;
    public int m_moveCount;
    public int m_blockTypeMaxCount = 6;
    public int m_blockTypeCount = 6;
    public List<int> m_blockId = [];
    public List<int> m_blockRatio = [];
    public List<List<int>> m_missionIds = [];
    public List<List<int>> m_missionQuantities = [];
    public List<List<int>> m_missionMakeCounts = [];
    public List<List<Sprite?>> m_missionSprites = [];
    public List<int> m_scores = [300, 3000, 9000];
    public List<int> m_originScores = [300, 3000, 9000];

    /// <summary>No colour weights and no sub-board lists.</summary>
    public MissionSetting() { }

    /// <summary>Ready for a level of up to <paramref name="mapCount"/> sub-boards; the level reader sets
    /// <see cref="m_mapCount"/>.</summary>
    public MissionSetting(int mapCount) => InitMissionData(mapCount);

    public void InitMissionData(int mapCount)
    {
        for (var i = 0; i < m_blockTypeMaxCount; i++) SetBlockRatio(i, DefaultWeight);
        m_scores = [.. m_originScores];
        m_missionIds = Empty<int>(mapCount);
        m_missionQuantities = Empty<int>(mapCount);
        m_missionMakeCounts = Empty<int>(mapCount);
        m_missionSprites = Empty<Sprite?>(mapCount);
    }

    /// <summary>The fewest colours a level must be able to draw: with one, every new piece matches the ones it lands
    /// beside and a turn never comes to rest.</summary>
    public const int MinDrawnColours = 2;

    /// <summary>The most colours a level can use: colours 0 … 8 have pictures, and a piece's colour index stays below
    /// ten as the level file's piece codes require.</summary>
    public const int MaxColours = 9;

    /// <summary>Whether weights let new pieces take at least <see cref="MinDrawnColours"/> colours. No weights at all
    /// draw no colour; weights that are all zero draw only the first colour.</summary>
    public static bool IsPlayableDraw(IEnumerable<int> weights) => weights.Count(w => w > 0) >= MinDrawnColours;

    /// <summary>How many colours new pieces can take: those with a weight above 0.</summary>
    public int DrawnColourCount()
    {
        var n = 0;
        for (var i = 0; i < Math.Min(m_blockId.Count, m_blockRatio.Count); i++)
            if (m_blockRatio[i] > 0) n++;
        return n;
    }

    public void SetBlockRatio(int blockId, int ratio)
    {
        var k = m_blockId.IndexOf(blockId);
        if (k >= 0)
        {
            m_blockRatio[k] = ratio;
            return;
        }
        m_blockId.Add(blockId);
        m_blockRatio.Add(ratio);
    }

    /// <summary>The level uses colours 0 … count − 1, each at the default weight.</summary>
    public void SetBlockTypeCount(int blockTypeCount)
    {
        m_blockTypeCount = blockTypeCount;
        m_blockId.Clear();
        m_blockRatio.Clear();
        for (var i = 0; i < blockTypeCount; i++)
        {
            m_blockId.Add(i);
            m_blockRatio.Add(DefaultWeight);
        }
    }

    /// <summary>A colour drawn by weight; a colour of weight 0 is never drawn unless every weight is 0 (then the
    /// first colour). −1 when no colour is listed.</summary>
    public int GetRandomBlockNum()
    {
        var count = Math.Min(m_blockId.Count, m_blockRatio.Count);
        if (count == 0) return -1;
        // Summed wide: weights near the 32-bit limit (a level text may give any) would wrap the total below zero and
        // always draw the first colour.
        var total = 0L;
        for (var i = 0; i < count; i++) total += Math.Max(0, m_blockRatio[i]);
        if (total == 0) return m_blockId[0];
        var r = total <= int.MaxValue ? Rng.Game.Range(0, (int)total) : (long)(Rng.Game.Value() * total);
        var sum = 0L;
        for (var i = 0; i < count; i++)
        {
            sum += Math.Max(0, m_blockRatio[i]);
            if (sum > r) return m_blockId[i];
        }
        return m_blockId[count - 1];
    }

    /// <summary>With <paramref name="isLastPang"/> (every goal met) a colour index drawn uniformly from
    /// 0 … max(number of weights, 5) − 1; otherwise the weighted draw.</summary>
    public int GetRandomBlockNum(bool isLastPang) =>
        isLastPang ? Rng.Game.Range(0, Math.Max(m_blockRatio.Count, MinEndBonusColours)) : GetRandomBlockNum();

    /// <summary>A draw as <see cref="GetRandomBlockNum(bool)"/> makes it, among only the colours that
    /// <paramref name="allowed"/> takes; −1 when it takes none that can be drawn.</summary>
    public int GetRandomBlockNum(bool isLastPang, Func<int, bool> allowed)
    {
        var candidates = new List<(int Colour, long Weight)>();
        if (isLastPang)
        {
            for (var c = 0; c < Math.Max(m_blockRatio.Count, MinEndBonusColours); c++)
                if (allowed(c)) candidates.Add((c, 1));
        }
        else
        {
            for (var i = 0; i < Math.Min(m_blockId.Count, m_blockRatio.Count); i++)
                if (m_blockRatio[i] > 0 && allowed(m_blockId[i])) candidates.Add((m_blockId[i], m_blockRatio[i]));
        }
        if (candidates.Count == 0) return -1;
        var total = candidates.Sum(c => c.Weight);
        var r = total <= int.MaxValue ? Rng.Game.Range(0, (int)total) : (long)(Rng.Game.Value() * total);
        foreach (var (colour, weight) in candidates)
        {
            if (r < weight) return colour;
            r -= weight;
        }
        return candidates[^1].Colour;
    }

    /// <summary>Takes one goal piece of a sub-board's allowance; false when none is left or it is no goal there.</summary>
    public bool MakeAllMissionBlock(int blockId, int mapIndex)
    {
        var k = GoalIndex(blockId, mapIndex);
        if (k < 0 || m_missionMakeCounts[mapIndex][k] <= 0) return false;
        m_missionMakeCounts[mapIndex][k]--;
        return true;
    }

    public bool IsOutOfMissionBlock(int blockId, int mapIndex)
    {
        var k = GoalIndex(blockId, mapIndex);
        return k < 0 || m_missionMakeCounts[mapIndex][k] == 0;
    }

    public bool IsMissionItem(int missionId, int mapIndex) => GoalIndex(missionId, mapIndex) >= 0;

    /// <summary>Credits a goal on a sub-board (never below 0) and returns what remains of it there; 0 when it is no
    /// goal there.</summary>
    public int CheckMission(int missionId, int mapIndex, int decrease)
    {
        var k = Credit(missionId, mapIndex, decrease);
        return k < 0 ? 0 : m_missionQuantities[mapIndex][k];
    }

    /// <summary>Credits a goal on a sub-board and returns what remains of it over every sub-board in play.</summary>
    public int CheckMissionAllCount(int missionId, int mapIndex, int decrease)
    {
        Credit(missionId, mapIndex, decrease);
        return GetMissionAllCount(missionId);
    }

    public int GetMissionAllCount(int missionId)
    {
        var total = 0;
        for (var map = 0; map < m_mapCount; map++)
        {
            var k = GoalIndex(missionId, map);
            if (k >= 0) total += m_missionQuantities[map][k];
        }
        return total;
    }

    /// <summary>Raises a goal (a spreading obstacle) and returns the new remainder; 0 when it is no goal there.</summary>
    public int IncreaseMissionCount(int missionId, int mapIndex)
    {
        var k = GoalIndex(missionId, mapIndex);
        return k < 0 ? 0 : ++m_missionQuantities[mapIndex][k];
    }

    /// <summary>Every goal of the sub-board is met; a sub-board without goals is complete.</summary>
    public bool IsGameCompleteMap(int mapIndex)
    {
        if (mapIndex < 0 || mapIndex >= m_missionQuantities.Count) return true;
        foreach (var remaining in m_missionQuantities[mapIndex])
            if (remaining > 0) return false;
        return true;
    }

    /// <summary>Every sub-board in play is complete.</summary>
    public bool IsGameComplete()
    {
        for (var map = 0; map < m_mapCount; map++)
            if (!IsGameCompleteMap(map)) return false;
        return true;
    }

    /// <summary>The moves are used up (equal counts too).</summary>
    public bool IsGameOver() => m_moveCount >= m_limitMoveCount;

    public int IncreaseMoveCount() => ++m_moveCount;

    private int Credit(int missionId, int mapIndex, int decrease)
    {
        var k = GoalIndex(missionId, mapIndex);
        if (k < 0) return k;
        var remaining = m_missionQuantities[mapIndex][k] - decrease;
        m_missionQuantities[mapIndex][k] = remaining < 1 ? 0 : remaining;
        return k;
    }

    // A sub-board beyond the lists has no goals.
    private int GoalIndex(int missionId, int mapIndex) =>
        mapIndex >= 0 && mapIndex < m_missionIds.Count ? m_missionIds[mapIndex].IndexOf(missionId) : -1;

    private static List<List<T>> Empty<T>(int count)
    {
        var lists = new List<List<T>>(Math.Max(0, count));
        for (var i = 0; i < count; i++) lists.Add([]);
        return lists;
    }
}
