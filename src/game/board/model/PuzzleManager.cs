namespace Jellimo.Game;

/// <summary>The board controller of the game scene: one per scene, reached through <see cref="_instance"/> from the
/// moment its object is created. It owns the sub-boards of the current level, their grids of cells and pieces, the
/// obstacle catalogues and the state of play. Its operations live in files named by concern.</summary>
public partial class PuzzleManager : Behaviour
{
    /// <summary>No break particles (the editor's switch).</summary>
    public static bool s_isNoParticle;

    /// <summary>The board of the loaded scene; null (or destroyed) without one.</summary>
    public static PuzzleManager? _instance;

    public bool m_isUsingOrthoSize;
    public float m_orthoSize = 5.67f;
    public Camera? m_mainCamera;

    /// <summary>Parents of new cells, pieces, effects and goal icons of the current sub-board.</summary>
    public Transform? m_tileParent, m_blockParent, m_particleParent, m_missionParent;

    /// <summary>The sub-board holders; their number bounds the number of sub-boards.</summary>
    public MapObject[] m_mapObjects = [];

    public Template? m_prefabBlock, m_prefabTile, m_prefabHammer;

    /// <summary>Cell pitch in scene units.</summary>
    public float m_viewSize = 1;

    public int m_boardSizeV, m_boardSizeH;

    /// <summary>Fall and landing easing of pieces.</summary>
    public Curve? m_blockCurve, m_blockEndCurve;

    public Vector2 m_endMovePos = new(0, 0.1f);
    public float m_endMoveTime = 0.1f;

    /// <summary>The two checkerboard colours of cells.</summary>
    public Color m_tileColor1 = Color.Clear;
    public Color m_tileColor2 = Color.Clear;

    public ItemTween? m_itemTween;
    public float m_lineDuration = 0.06f;
    public float m_lineDelay, m_bombDelay, m_bigBombDelay;
    public float m_starDelay, m_bigStarDelay;
    public float m_line3Delay = 1, m_line3Duration = 1;
    public float m_starSpreadDuration = 0.02f, m_starLineDuration = 0.2f, m_starLineWait = 0.7f, m_starItemDelay = 0.01f;
    public float m_flyDuration = 0.5f, m_flyBreakDelay = 0.2f;
    public float m_makeItemDuration = 0.15f, m_starMakeItemDuration = 0.3f;
    public float m_addNewBlockDelay = 0.15f;
    public bool m_isDoSomeBlocks;
    public bool m_isRunningCoroutine;

    /// <summary>Visuals of the base layer, the obstacle on the tile, the tile marker and a piece's obstacle.</summary>
    public Template? m_baseTileObsObjc, m_tileObsObjc, m_midTileObsObjc, m_blockObsObjc;

    public Template? m_mouseObjc, m_flyObjc;

    public Template? m_prefabLineV, m_prefabLineH, m_prefabBomb, m_prefabStar, m_prefabLineV3, m_prefabLineH3, m_prefabBigBomb,
        m_prefabBigStar, m_prefabLineEndEffect, m_prefabMakeBlock;

    /// <summary>The colour bomb's burst when its partner was a line, a bomb or a fly; the plain one stands in.</summary>
    public Template? m_prefabStarWithLine, m_prefabStarWithBomb, m_prefabStarWithFly;

    public GameUi? m_canvasEditor, m_canvasGame;
    public List<Transform> m_missionPanel = [];

    /// <summary>The flying goal icon.</summary>
    public Template? m_missionItem;

    /// <summary>The four obstacle catalogues.</summary>
    public List<TileObstacle> m_baseTileObstacles = [];
    public List<TileObstacle> m_tileObstacles = [];
    public List<MidTileObstacle> m_midTileObstacles = [];
    public List<BlockObstacle> m_blockObstacles = [];

    public Template? m_starLine;

    public List<Tile?[][]> m_mapTiles = [];
    public List<Block?[][]> m_mapBlocks = [];

    /// <summary>The grids of the current sub-board, [row][column].</summary>
    public Block?[][] m_blocks = [];
    public Tile?[][] m_tiles = [];

    /// <summary>Integer snapshot for the move search.</summary>
    public int[][] m_dumpBlocks = [];

    /// <summary>Per sub-board: [0] portal starts, [1] portal ends, in the order placed.</summary>
    public List<List<Tile>[]> m_portals = [];

    public List<BaseTile> m_baseTileChecker = [];
    public List<BaseTile> m_bigBlockChecker = [];
    public List<Vector3> m_mapPos = [];
    public List<Vector3> m_mapMovePos = [];
    public List<Vector3> m_originMapPos = [];
    public List<List<int>> m_missionObstacleIds = [];
    public List<List<Obstacle>> m_missionObstacles = [];
    public ItemType m_selectedItem = ItemType.None;
    public int m_getScore;
    public Transform? m_spriteItem;
    public Transform? m_imageGet3Move;
    /// <summary>Cached cell lists of the fall planning; the first count entries of each are valid.</summary>
    public Vector2[] m_makeFixedBlockData = [];
    public int m_makeFixedBlockCount;
    public Vector2[] m_makeWillBreakBlockData = [];
    public int m_makeWillBreakBlockCount;
    public int m_comboRate = -1;
    public int m_breakMissionCount;
    public int m_shuffleCount;

    /// <summary>Reshuffles of this level so far, for the bot's reports.</summary>
    public int m_reshuffles;
    public int m_resultMoveCount, m_resultRemainMoveCount;
    public List<Tile> m_startTiles = [];
    public bool m_isLastPang;
    public List<Block> m_flyBlocks = [];
    public List<int> m_escapeBlocks = [];
    public int m_lastEscapeBlockX = -1;
    public bool m_isUsingItem;
    public bool m_isDraging;
    public Node? m_prevTileObjc;
    public int m_findTileNum, m_bigBlockNum;
    public bool m_isDraged;
    public bool m_isShuffling;
    public List<List<Vector2>> m_matchedBlocks = [];

    public static PuzzleManager? Instance => _instance.Exists() ? _instance : null;

    protected override void OnCreate() => _instance = this;
}
