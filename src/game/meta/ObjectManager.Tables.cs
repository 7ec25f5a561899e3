namespace Jellimo.Game;

/// <summary>The scene's shared look-up tables: effect templates and pictures by name, board colours and pictures, the
/// special goal ids with their icons, level counts and level-cell looks. The scene sets the public values; the two
/// dictionaries are filled when the scene starts.</summary>
public partial class ObjectManager
{
    /// <summary>Goal ids of the line, bomb and score goals.</summary>
    public int m_obsLineId = 50, m_obsBombId = 51, m_obsScoreId = 52;

    public Sprite? m_spriteObsLine, m_spriteObsBomb, m_spriteObsScore;

    /// <summary>Stage slots of the editor's stage grid.</summary>
    public int m_mapCount = 1600;

    /// <summary>Level-cell backgrounds and number colours: locked, cleared, current.</summary>
    public Sprite? m_levelLock, m_levelComplete, m_levelNormal;

    public Color m_levelLockTextColor = Color.Hex(0x8C8C99);
    public Color m_levelCompleteTextColor = Color.White;
    public Color m_levelNormalTextColor = Color.Hex(0xFFF3C4);

    /// <summary>Star pictures of a level cell by stars earned, 0 to 3.</summary>
    public Sprite?[] m_spriteStars = new Sprite?[4];

    /// <summary>One colour per piece colour index, in the order of the jellies.</summary>
    public Color[] m_blockColor = [.. BoardLook.DefaultBlockColors];

    /// <summary>Colour-bomb trail textures, one per colour index.</summary>
    public Sprite?[] m_textureLightning = new Sprite?[9];

    /// <summary>Belt corners, indexed by arrival and departure direction.</summary>
    public Sprite?[] m_cornerBelts = new Sprite?[4];

    /// <summary>Board border: straight pieces for up, down, right, left; outer and inner corners for (up, right),
    /// (up, left), (down, right), (down, left).</summary>
    public Sprite?[] m_spriteOutline = new Sprite?[4];
    public Sprite?[] m_spriteOutEdge = new Sprite?[4];
    public Sprite?[] m_spriteInEdge = new Sprite?[4];

    /// <summary>One border piece.</summary>
    public Template? m_outline;

    /// <summary>Effect templates, entered into <see cref="prefabsDic"/> under their names.</summary>
    public List<Template> particlePrefabs = [];

    /// <summary>Resource folder of the game's sprite set.</summary>
    public string m_loadAtlasName = "";

    public readonly Dictionary<string, Template> prefabsDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Sprite> m_dictSprites = new(StringComparer.Ordinal);

    /// <summary>Height reserved for the banner (none is reserved) and the board's offset for it.</summary>
    public float m_adsHeight;
    public Vector3 m_adsPos;

    /// <summary>The effect template of that name, or null.</summary>
    public Template? GetPrefab(string name) => prefabsDic.GetValueOrDefault(name);

    /// <summary>The sprite-set picture of that name (its file name without extension), or null.</summary>
    public Sprite? GetSprite(string name) => m_dictSprites.GetValueOrDefault(name);

    /// <summary>Enters the effect templates, then every picture of the sprite set, then takes the board's pictures
    /// that the scene left unset from the set by their names.</summary>
    private void FillTables()
    {
        foreach (var template in particlePrefabs) Enter(prefabsDic, template.Name, template, "effect");
        if (m_loadAtlasName.Length > 0)
            foreach (var sprite in Resources.LoadSprites(m_loadAtlasName))
                Enter(m_dictSprites, PictureName(sprite), sprite, "picture");
        TakeBoardPictures();
    }

    /// <summary>A sprite's name is its path in the content folder; the set knows it by the file name alone.</summary>
    private static string PictureName(Sprite sprite) => sprite.Name[(sprite.Name.LastIndexOf('/') + 1)..];

    // A name entered twice is a content mistake; the first one is kept so the game goes on.
    private static void Enter<T>(Dictionary<string, T> table, string name, T value, string what)
    {
        if (!table.TryAdd(name, value)) Log.Warn($"{what} '{name}' is listed twice; the first is used");
    }

    private void TakeBoardPictures()
    {
        m_spriteObsLine ??= GetSprite("goal_line");
        m_spriteObsBomb ??= GetSprite("goal_bomb");
        m_spriteObsScore ??= GetSprite("goal_score");
        Take(m_cornerBelts, "belt_corner_{0}");
        Take(m_spriteOutline, "outline_{0}");
        Take(m_spriteOutEdge, "out_edge_{0}");
        Take(m_spriteInEdge, "in_edge_{0}");
    }

    private void Take(Sprite?[] slots, string pattern)
    {
        for (var i = 0; i < slots.Length; i++) slots[i] ??= GetSprite(string.Format(pattern, i));
    }
}
