namespace Jellimo.Game;

/// <summary>The game-wide state: the player's progress, the level in hand, the stage editor's selection and the
/// current level rules. Its load and save operations define the stored form of the progress.</summary>
public sealed class Static : KVSingleton<Static>
{
    private const int FreshCoins = 1000;
    private const int FreshBoosters = 1;

    /// <summary>The clock behind <see cref="NowTime"/>; tests replace it.</summary>
    internal static Func<DateTime> Clock = () => DateTime.UtcNow;

    private static readonly DateTime s_epoch = new(2015, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public int s_bestLevel = 1;
    public int s_currentLevel = 1;
    public int s_coinCount = FreshCoins;
    public int s_item1Count;
    public int s_item2Count;
    public int s_item3Count;
    public int s_getStarCount;
    public int s_rewardStarCount = 50;
    public int s_giftOpenCount;
    public string s_dailyBonusTime = "0";
    public string s_dailyVideoBonusTime = "0";
    public List<int> s_levelScores = [];
    public List<int> s_levelStars = [];
    public string s_saveMapData = "";
    public MissionSetting s_missionSetting = new();
    public List<MapData> s_mapDatas = [];
    public int s_selectedLevel;
    public int s_selectedMapIndex = -1;
    public List<int> s_selectedMapIds = [];
    public int s_selectedObstacleId = -1;
    public int s_selectedObstacleHp;
    public int s_selectedBlockIndex = -1;
    public BlockType s_selectedBlockType = BlockType.None;
    public TileType s_selectedTileType = TileType.None;
    public bool s_isSelectedGravity;
    public string s_loadMapName = "";
    public string s_loadMapNameTemp = "";

    /// <summary>Stars needed for the next star gift box, by the number of boxes opened; from the last one on it stays.</summary>
    private static readonly int[] s_giftStarSteps = [5, 15, 30, 50];

    public void LoadUserData()
    {
        var best = StoredValues.ReadInt(PrefKeys.BestLevel, "0") ?? 1;
        s_bestLevel = best <= 0 ? 1 : best;
        s_coinCount = StoredValues.ReadInt(PrefKeys.CoinCount, "-1") ?? FreshCoins;
        ObjectManager.Instance?.SetTextCoin();
        s_dailyBonusTime = StoredValues.ReadTime(PrefKeys.DailyBonusTime, "-1") ?? s_dailyBonusTime;
        s_dailyVideoBonusTime = StoredValues.ReadTime(PrefKeys.DailyVideoBonusTime, "-1") ?? s_dailyVideoBonusTime;
        s_item1Count = StoredValues.ReadInt(PrefKeys.Item1Count, "-1") ?? FreshBoosters;
        s_item2Count = StoredValues.ReadInt(PrefKeys.Item2Count, "-1") ?? FreshBoosters;
        s_item3Count = StoredValues.ReadInt(PrefKeys.Item3Count, "-1") ?? FreshBoosters;
        ObjectManager.Instance?.SetTextItemCount();
        s_getStarCount = StoredValues.ReadInt(PrefKeys.StarCount, "-1") ?? 0;
        ObjectManager.Instance?.SetTextStarCount();
    }

    /// <summary>Best level, coins and boosters; stars, gift boxes and times have saves of their own.</summary>
    public void SaveUserData()
    {
        StoredValues.WriteInt(PrefKeys.BestLevel, s_bestLevel);
        StoredValues.WriteInt(PrefKeys.CoinCount, s_coinCount);
        ObjectManager.Instance?.SetTextCoin();
        StoredValues.WriteInt(PrefKeys.Item1Count, s_item1Count);
        StoredValues.WriteInt(PrefKeys.Item2Count, s_item2Count);
        StoredValues.WriteInt(PrefKeys.Item3Count, s_item3Count);
        ObjectManager.Instance?.SetTextItemCount();
        Prefs.Save();
    }

    /// <summary>Scores and stars of every released level; without the game-scene controller the lists stay empty.</summary>
    public void LoadUserMapData()
    {
        s_levelScores.Clear();
        s_levelStars.Clear();
        if (ObjectManager.Instance is not { } objects) return;
        for (var n = 1; n <= objects.m_releaseMapCount; n++)
        {
            s_levelScores.Add(Prefs.GetInt(PrefKeys.LevelScore(n)));
            s_levelStars.Add(Prefs.GetInt(PrefKeys.LevelStar(n)));
        }
    }

    /// <summary>Replaces the stored score and stars of a level held in the lists; flushes in every case.</summary>
    public void SaveUserMapData(int level, int starCount, int score)
    {
        if (level >= 1 && s_levelScores.Count >= level)
        {
            s_levelScores[level - 1] = score;
            Prefs.SetInt(PrefKeys.LevelScore(level), score);
        }
        if (level >= 1 && s_levelStars.Count >= level)
        {
            s_levelStars[level - 1] = starCount;
            Prefs.SetInt(PrefKeys.LevelStar(level), starCount);
        }
        Prefs.Save();
    }

    /// <summary>The boxes opened so far and, from them, the stars needed for the next one. A negative count keeps the
    /// stars needed as they are.</summary>
    public void LoadGiftBoxOpenCount()
    {
        if (StoredValues.ReadInt(PrefKeys.GiftBoxOpenCount, "-1") is not { } count)
        {
            s_giftOpenCount = 0;
            s_rewardStarCount = s_giftStarSteps[0];
            return;
        }
        s_giftOpenCount = count;
        if (count >= 0) s_rewardStarCount = s_giftStarSteps[Math.Min(count, s_giftStarSteps.Length - 1)];
    }

    public void SaveGiftBoxOpenCount()
    {
        StoredValues.WriteInt(PrefKeys.GiftBoxOpenCount, s_giftOpenCount);
        Prefs.Save();
    }

    public void SaveStarCount()
    {
        StoredValues.WriteInt(PrefKeys.StarCount, s_getStarCount);
        Prefs.Save();
        ObjectManager.Instance?.SetTextStarCount();
    }

    public void SaveDailyBonusTime()
    {
        StoredValues.WriteText(PrefKeys.DailyBonusTime, s_dailyBonusTime);
        Prefs.Save();
    }

    public void SaveDailyVideoBonusTime()
    {
        StoredValues.WriteText(PrefKeys.DailyVideoBonusTime, s_dailyVideoBonusTime);
        Prefs.Save();
    }

    /// <summary>Whole seconds since 2015-01-01 00:00 UTC: the scale of every stored time.</summary>
    public static long NowTime() => (Clock().ToUniversalTime() - s_epoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The elements in random order, drawn from the game's random source. The argument is emptied.</summary>
    public static List<T> ShuffleList<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        while (list.Count > 0)
        {
            var index = Rng.Game.Range(0, list.Count);
            result.Add(list[index]);
            list.RemoveAt(index);
        }
        return result;
    }
}
