namespace Jellimo.Game;

/// <summary>One kind of achievement: the stored counter (none for the level), its thresholds and the achievement id
/// of each threshold, at the same position.</summary>
public sealed class AchieveTrack(string? key, int[] thresholds, string name)
{
    /// <summary>The preference key of the counter; null when the track compares the current level.</summary>
    public readonly string? m_key = key;

    public List<int> m_thresholds = [.. thresholds];

    /// <summary>Ids of the games service, by default from the configuration's "Achievements" section under the
    /// name and threshold ("Cracker100").</summary>
    public List<string> m_ids = [.. thresholds.Select(t => AppConfig.Current.Get("Achievements", name + t))];
}

/// <summary>The achievement counters of the game scene: each operation counts one event of its kind and unlocks the
/// achievement whose threshold the count has just reached. A count that passes a threshold while the player is
/// signed out is not reported later.</summary>
public sealed class AchieveManager : Behaviour
{
    /// <summary>The tracker of the game scene, from the moment it is created.</summary>
    public static AchieveManager? Instance { get; private set; }

    public AchieveTrack m_level = new(null, [10, 50, 100, 200, 400, 600, 1000], "Level");
    public AchieveTrack m_cracker = new(PrefKeys.AchieveCracker, [100, 2000], "Cracker");
    public AchieveTrack m_fly = new(PrefKeys.AchieveFly, [20, 500, 1000], "Fly");
    public AchieveTrack m_berry = new(PrefKeys.AchieveBerry, [50, 500, 5000], "Berry");
    public AchieveTrack m_icePop = new(PrefKeys.AchieveIcePop, [100], "IcePop");
    public AchieveTrack m_ginger = new(PrefKeys.AchieveGinger, [50, 500, 1500], "Ginger");
    public AchieveTrack m_mouse = new(PrefKeys.AchieveMouse, [1, 20, 200], "Mouse");
    public AchieveTrack m_item = new(PrefKeys.AchieveItem, [5], "Item");
    public AchieveTrack m_rainbow = new(PrefKeys.AchieveRainbow, [5, 300, 1000], "Rainbow");
    public AchieveTrack m_giftBox = new(PrefKeys.AchieveGiftBox, [5, 30], "GiftBox");
    public AchieveTrack m_openShop = new(PrefKeys.AchieveOpenShop, [1], "OpenShop");

    /// <summary>Every track, the level first; 29 thresholds in all.</summary>
    public IEnumerable<AchieveTrack> Tracks =>
        [m_level, m_cracker, m_fly, m_berry, m_icePop, m_ginger, m_mouse, m_item, m_rainbow, m_giftBox, m_openShop];

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A level completed: the current level against the level thresholds (a replay counts again).</summary>
    public void LevelChecker() => Report(m_level, Static.Instance.s_currentLevel);

    /// <summary>A cracker (obstacle 201) goal icon reached the goal board.</summary>
    public void CrackerChecker() => Count(m_cracker);

    /// <summary>A fly reached its target.</summary>
    public void FlyChecker() => Count(m_fly);

    /// <summary>A berry (obstacle 400) goal icon reached the goal board.</summary>
    public void BerryChecker() => Count(m_berry);

    /// <summary>An ice pop (obstacle 100) goal icon reached the goal board.</summary>
    public void IcePopChecker() => Count(m_icePop);

    /// <summary>A gingerbread (obstacle 417 or 418) goal icon reached the goal board.</summary>
    public void GingerChecker() => Count(m_ginger);

    /// <summary>A level lost to a bubble that reached its exit.</summary>
    public void MouseChecker() => Count(m_mouse);

    /// <summary>A booster used on the board.</summary>
    public void ItemChecker() => Count(m_item);

    /// <summary>A colour bomb went off (a double one calls twice).</summary>
    public void RainBowChecker() => Count(m_rainbow);

    /// <summary>A star gift box claimed.</summary>
    public void GiftBoxChecker() => Count(m_giftBox);

    /// <summary>The shop popup opened.</summary>
    public void OpenShopChecker() => Count(m_openShop);

    /// <summary>A designer's test play in the stage editor is no play of the player's: while the board is the
    /// editor's, no counter moves and nothing is reported, whatever on the board asked.</summary>
    private static bool Counts => PuzzleManager.Instance is not { IsEditing: true };

    private static void Count(AchieveTrack track)
    {
        if (!Counts) return;
        var count = Prefs.GetInt(track.m_key!) + 1;
        Prefs.SetInt(track.m_key!, count);
        Prefs.Save();
        Report(track, count);
    }

    /// <summary>The id at the first threshold equal to the value; lists of different lengths report nothing.</summary>
    private static void Report(AchieveTrack track, int value)
    {
        if (!Counts) return;
        if (track.m_thresholds.Count != track.m_ids.Count) return;
        var index = track.m_thresholds.IndexOf(value);
        if (index >= 0) GameCenterManager.Instance.ProgressAchievement(track.m_ids[index]);
    }
}
