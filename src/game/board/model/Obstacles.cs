namespace Jellimo.Game;

/// <summary>What a cell layer or a piece carries besides a plain colour. A catalogue entry is authored once; a cell or
/// piece holds its own record and refills it from an entry with <c>Copy</c>. A layer is present while
/// <see cref="m_isInit"/> is set; removing it only clears that flag. Lists are shared with the entry.</summary>
public class Obstacle
{
    public string m_name = "";
    public int m_obstacleId;
    public int m_obstacleHp;
    public bool m_isFixed;
    public bool m_isBreakable;

    /// <summary>A hit credits the goal while the hit points left are below this: the last c hits count.</summary>
    public int m_missionCount;

    /// <summary>Spawn markers: a percentage compared with a roll of 0 to 99.</summary>
    public float m_addRatio = 100;

    public Sprite? m_missionSprite;
    public AudioClip? m_audioClip;
    public bool m_isInit;

    /// <summary>Pictures by hit points: h shows entry h − 1, limited to the list.</summary>
    public List<Sprite> m_sprites = [];

    /// <summary>Break effects by the hit points left.</summary>
    public List<Template> m_parBreaks = [];

    /// <summary>Entry h − 1 of a list of n items, limited to 0 … n − 1.</summary>
    public static T? ByHitPoints<T>(List<T> list, int hp) where T : class =>
        list.Count == 0 ? null : list[Math.Clamp(hp - 1, 0, list.Count - 1)];

    protected void CopyBase(Obstacle o, bool withName = true)
    {
        if (withName) m_name = o.m_name;
        m_obstacleId = o.m_obstacleId;
        m_obstacleHp = o.m_obstacleHp;
        m_isFixed = o.m_isFixed;
        m_isBreakable = o.m_isBreakable;
        m_missionCount = o.m_missionCount;
        m_addRatio = o.m_addRatio;
        m_missionSprite = o.m_missionSprite;
        m_audioClip = o.m_audioClip;
        m_sprites = o.m_sprites;
        m_parBreaks = o.m_parBreaks;
    }
}

/// <summary>The under-tile layer or the layer on the tile of a cell.</summary>
public sealed class TileObstacle : Obstacle
{
    public bool m_isBelt;

    /// <summary>A picture over several cells (the offsets of <see cref="m_findPos"/>).</summary>
    public bool m_isFind;

    /// <summary>Counts toward its goal once every cell of its shape is uncovered.</summary>
    public bool m_isBase;

    /// <summary>The tile cover that breaking pieces lay.</summary>
    public bool m_isReverse;

    public bool m_isSpread;
    public Vector2 m_beltMovePos;
    public List<Vector2> m_findPos = [];

    public void Copy(TileObstacle o)
    {
        CopyBase(o);
        m_isBelt = o.m_isBelt;
        m_isFind = o.m_isFind;
        m_isBase = o.m_isBase;
        m_isReverse = o.m_isReverse;
        m_isSpread = o.m_isSpread;
        m_beltMovePos = o.m_beltMovePos;
        m_findPos = o.m_findPos;
    }
}

/// <summary>The tile marker of a cell: portals, exits, spawn markers, growing markers.</summary>
public sealed class MidTileObstacle : Obstacle
{
    public bool m_isPortalStart;
    public bool m_isPortalEnd;

    /// <summary>Pairs an entrance with an exit; set from the level file, never from the catalogue.</summary>
    public int m_portalNum = -1;

    public bool m_isExpandTile;

    /// <summary>Where escape pieces leave; only on exit cells.</summary>
    public bool m_isGoal;

    public bool m_isEscapeStart;
    public bool m_isCollectStart;
    public bool m_isBubbleStart;
    public bool m_isBubbleEnd;
    public Vector2 m_ExpandPos;

    public void Copy(MidTileObstacle o)
    {
        CopyBase(o, withName: false);
        m_isPortalStart = o.m_isPortalStart;
        m_isPortalEnd = o.m_isPortalEnd;
        m_isExpandTile = o.m_isExpandTile;
        m_isGoal = o.m_isGoal;
        m_isEscapeStart = o.m_isEscapeStart;
        m_isCollectStart = o.m_isCollectStart;
        m_isBubbleStart = o.m_isBubbleStart;
        m_isBubbleEnd = o.m_isBubbleEnd;
        m_ExpandPos = o.m_ExpandPos;
    }
}

/// <summary>The obstacle a piece carries.</summary>
public sealed class BlockObstacle : Obstacle
{
    /// <summary>Colour block: the colour it shows now (−1 none).</summary>
    public int m_blockIndex = -1;

    public bool m_isMovingObstacle;

    /// <summary>A catalogue flag that copies never carry.</summary>
    public bool m_isRandomMoving;

    public bool m_shouldBreakSide;
    public bool m_shouldBreakMatch;
    public bool m_isOverImage;
    public bool m_isSpread;
    public bool m_isGoalBlock;
    public bool m_isEscapeBlock;
    public bool m_isEscapeAnyWhere;
    public bool m_isCollectBlock;
    public bool m_isBubble;

    /// <summary>A line's sweep goes on past the piece.</summary>
    public bool m_isPassable = true;

    public bool m_isOpenableBox;
    public bool m_isOpen;
    public bool m_isOpenBreakable;
    public bool m_isColorPie;
    public bool m_isColorBlock;
    public bool m_isBigBlock;
    public List<Vector2> m_blockPos = [];
    public List<Vector2> m_movablePos = [];
    public Vector2 m_movingPos;
    public List<Sprite> m_overSprites = [];

    /// <summary>Copies the entry, keeping this record's own random-moving, escape-anywhere and open-breakable marks.</summary>
    public void Copy(BlockObstacle o)
    {
        CopyBase(o);
        m_blockIndex = o.m_blockIndex;
        m_isMovingObstacle = o.m_isMovingObstacle;
        m_shouldBreakSide = o.m_shouldBreakSide;
        m_shouldBreakMatch = o.m_shouldBreakMatch;
        m_isOverImage = o.m_isOverImage;
        m_isSpread = o.m_isSpread;
        m_isGoalBlock = o.m_isGoalBlock;
        m_isEscapeBlock = o.m_isEscapeBlock;
        m_isCollectBlock = o.m_isCollectBlock;
        m_isBubble = o.m_isBubble;
        m_isPassable = o.m_isPassable;
        m_isOpenableBox = o.m_isOpenableBox;
        m_isOpen = o.m_isOpen;
        m_isColorPie = o.m_isColorPie;
        m_isColorBlock = o.m_isColorBlock;
        m_isBigBlock = o.m_isBigBlock;
        m_blockPos = o.m_blockPos;
        m_movablePos = o.m_movablePos;
        m_movingPos = o.m_movingPos;
        m_overSprites = o.m_overSprites;
    }
}

/// <summary>One cell of a multi-cell shape (a floor picture or a big piece).</summary>
public sealed class BaseTile(int baseNum, Vector2 pos)
{
    public bool m_isBreak;
    public int m_baseNum = baseNum;
    public Vector2 m_pos = pos;
}

/// <summary>One node of a piece's fall path.</summary>
public sealed class VectorGravity(Vector3 pos, Vector2 arrayPos, GravityType gravityType)
{
    public Vector3 m_pos = pos;
    public Vector2 m_arrayPos = arrayPos;
    public GravityType m_gravityType = gravityType;
}

/// <summary>How special pieces pulse or animate when they are made, and how a plain piece's break animation runs.</summary>
public sealed class ItemTween
{
    public bool m_useAnimator;
    public string m_blockAnimation = "";
    public float m_blockDuration;
    public string m_lineVAnimation = "";
    public string m_lineHAnimation = "";
    public string m_bombAnimation = "";
    public Curve? m_lineVCurv;
    public Vector2 m_lineVTweenPos;
    public float m_lineVDuration;
    public Curve? m_lineHCurv;
    public Vector2 m_lineHTweenPos;
    public float m_lineHDuration;
    public Curve? m_bombCurv;
    public Vector2 m_bombTweenPos;
    public float m_bombDuration;
}
