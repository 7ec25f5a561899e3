namespace Jellimo.Game;

/// <summary>Every sound of the game by its file under content/sounds (Ogg, named without extension), and the set-up
/// that hands them to the two sound managers and the obstacle catalogue. `sounds build` makes one file for each
/// name listed here, so a name added here is a sound to compose there.</summary>
public static class GameSounds
{
    public const string Folder = "sounds";

    // The sound manager's clips, one per event.
    public const string BreakBlock = "break_block", BreakLine = "break_line", BreakBomb = "break_bomb";
    public const string BreakStar = "break_star", BreakBigStar = "break_big_star", BreakLine3 = "break_line3";
    public const string ShowStar = "show_star", ChangeItem = "change_item", ChangeStar = "change_star";
    public const string EndMoveBlock = "end_move_block", SwapBlock = "swap_block", ClickButton = "click_button";
    public const string MissionGet = "mission_get", MissionPop = "mission_pop", MissionDrop = "mission_drop";
    public const string Fly = "fly", StealMouse = "steal_mouse", FreeCoin = "free_coin";

    /// <summary>A popup's opening sound.</summary>
    public const string PopupOpen = "popup_open";

    /// <summary>The start-up scene's sound, heard with the logo.</summary>
    public const string Startup = "startup";

    /// <summary>The two looping pieces: the title and map, and a level.</summary>
    public const string MapMusic = "music_map", LevelMusic = "music_level";

    /// <summary>The sound of each hit on an obstacle, by catalogue id. Obstacles that are never hit (walls, belts,
    /// markers, stones, sliders, the goal pieces) have none.</summary>
    public static readonly IReadOnlyDictionary<int, string> Obstacles = new Dictionary<int, string>
    {
        [100] = "obs_ice_pop",
        [201] = "obs_cracker",
        [202] = "obs_syrup",
        [208] = "obs_jam",
        [307] = "obs_rolling_pin",
        [308] = "obs_rolling_pin",
        [309] = "obs_rolling_pin",
        [310] = "obs_rolling_pin",
        [400] = "obs_berry",
        [401] = "obs_ice",
        [402] = "obs_crate",
        [403] = "obs_chocolate",
        [404] = "obs_wafer",
        [406] = "obs_oven",
        [407] = "obs_pie",
        [408] = "obs_jar",
        [409] = "obs_cake",
        [410] = "obs_bubble",
    };

    public static readonly IReadOnlyList<string> Effects =
    [
        BreakBlock, BreakLine, BreakBomb, BreakStar, BreakBigStar, BreakLine3, ShowStar, ChangeItem, ChangeStar,
        EndMoveBlock, SwapBlock, ClickButton, MissionGet, MissionPop, MissionDrop, Fly, StealMouse, FreeCoin,
        PopupOpen, Startup, .. Obstacles.Values.Distinct(),
    ];

    public static readonly IReadOnlyList<string> Music = [MapMusic, LevelMusic];

    /// <summary>Every sound file the game asks for.</summary>
    public static IEnumerable<string> All => Effects.Concat(Music);

    /// <summary>The content path of a sound, as <see cref="Resources.LoadClip"/> takes it.</summary>
    public static string PathOf(string name) => $"{Folder}/{name}";

    public static AudioClip? Clip(string name) => Resources.LoadClip(PathOf(name));

    /// <summary>Gives the sound managers their sound object, music source and clips. Fields a scene has set already
    /// are kept, so this can run at every scene build.</summary>
    public static void Install()
    {
        var fx = FxManager.Instance;
        fx.m_fxSoundObjc ??= SoundObject;
        fx.m_breakBlock ??= Clip(BreakBlock);
        fx.m_breakLine ??= Clip(BreakLine);
        fx.m_breakBomb ??= Clip(BreakBomb);
        fx.m_breakStar ??= Clip(BreakStar);
        fx.m_breakBigStar ??= Clip(BreakBigStar);
        fx.m_breakLine3 ??= Clip(BreakLine3);
        fx.m_showStar ??= Clip(ShowStar);
        fx.m_changeItem ??= Clip(ChangeItem);
        fx.m_changeStar ??= Clip(ChangeStar);
        fx.m_endMoveBlock ??= Clip(EndMoveBlock);
        fx.m_swapBlock ??= Clip(SwapBlock);
        fx.m_clickButton ??= Clip(ClickButton);
        fx.m_missionGet ??= Clip(MissionGet);
        fx.m_missionPop ??= Clip(MissionPop);
        fx.m_missionDrop ??= Clip(MissionDrop);
        fx.m_fly ??= Clip(Fly);
        fx.m_stealMouse ??= Clip(StealMouse);
        fx.m_freeCoin ??= Clip(FreeCoin);

        var music = BgmManager.Instance;
        if (!music.m_audioSource.Exists())
            music.m_audioSource = new Node("Music", music.Node).Add(new AudioSource { Loop = true, Volume = 0 });
        music.m_bgm1 ??= Clip(MapMusic);
        music.m_bgm2 ??= Clip(LevelMusic);
    }

    /// <summary>Gives every entry of the board's obstacle lists the sound of its id.</summary>
    public static void SetObstacleSounds(PuzzleManager board)
    {
        IEnumerable<Obstacle> all = [.. board.m_baseTileObstacles, .. board.m_tileObstacles, .. board.m_midTileObstacles,
            .. board.m_blockObstacles];
        foreach (var o in all)
            if (Obstacles.TryGetValue(o.m_obstacleId, out var name)) o.m_audioClip ??= Clip(name);
    }

    /// <summary>One short-lived sound object under the sound manager.</summary>
    private static Node SoundObject(Node? parent)
    {
        var node = new Node("FxSound", parent);
        node.Add<FxSound>().m_audioSource = node.Add<AudioSource>();
        return node;
    }
}
