/*
 * Answers from the live contents of m_tiles and m_blocks at each call and stores nothing, so
 * pointing those grids at another sub-board changes what every question refers to. Cell questions
 * go through TileAt and piece questions through BlockAt; a few combine both.
 */
namespace Jellimo.Game;

/// <summary>One-line questions about a cell of the current sub-board. A cell is given as float coordinates
/// (column, row), truncated; apart from <see cref="IsInside"/> it must lie on the board. Questions about a piece are
/// false where the cell holds none.</summary>
public partial class PuzzleManager
{
    /// <summary>
    /// The row index comes first. An empty slot makes direct member reads throw, while the property
    /// patterns below simply answer false.
    /// </summary>
    private Tile TileAt(float x, float y) => m_tiles[(int)y][(int)x]!;

    private Block? BlockAt(float x, float y) => m_blocks[(int)y][(int)x];

    /// <summary>
    /// The lower bounds are tested before the cast because truncation goes towards zero: -0.5 would
    /// otherwise become column 0 and pass.
    /// </summary>
    public bool IsInside(float x, float y) => x >= 0 && y >= 0 && (int)x < m_boardSizeH && (int)y < m_boardSizeV;

    public bool IsBlock(float x, float y) => TileAt(x, y).m_isActive && BlockAt(x, y) != null;

    /// <summary>
    /// Holes and walls don't count as empty, even without a piece.
    /// </summary>
    public bool IsEmptyBlock(float x, float y) => TileAt(x, y) is { m_isActive: true, m_isPassable: true } && BlockAt(x, y) == null;

    /// <summary>
    /// A wall placed by Tile.SetObstacle stays active but impassable, so the two flags tell it from
    /// a hole.
    /// </summary>
    public bool IsTileHole(float x, float y) => TileAt(x, y) is { m_isActive: false, m_isPassable: true };

    public bool IsTileFixed(float x, float y) => !TileAt(x, y).m_isPassable;

    public bool IsFixed(float x, float y) => IsTileFixed(x, y) || IsBlockFixed(x, y);

    public bool IsBlockFixed(float x, float y) => BlockAt(x, y) is { m_isFixed: true };

    /// <summary>
    /// Both ends are included: 0 and 98 pass, -1 and 99 do not.
    /// </summary>
    public bool IsNormalBlock(float x, float y) => BlockAt(x, y) is { m_blockIndex: >= 0 and <= 98 };

    public bool IsMoving(float x, float y) => BlockAt(x, y) is { m_isMoving: true };

    public bool IsWillBreak(float x, float y) => BlockAt(x, y) is { m_willBreak: true };

    public bool IsReadyMoving(float x, float y) => BlockAt(x, y) is { m_isReadyMove: true };

    public bool IsBreakable(float x, float y) => BlockAt(x, y)?.IsBreakable() == true;

    public bool IsBreakableObstacle(float x, float y) => BlockAt(x, y)?.IsBreakableObstacle() == true;

    public bool IsBlockPassable(float x, float y) => BlockAt(x, y)?.IsPassableObstacle() == true;

    public bool IsBlockOverImage(float x, float y) => BlockAt(x, y)?.IsOverImage() == true;

    public bool IsShouldBreakMatch(float x, float y) => BlockAt(x, y)?.IsShouldBreakMatch() == true;

    public bool IsShouldBreakSide(float x, float y) => BlockAt(x, y)?.IsShouldBreakSide() == true;

    public bool IsGoalBlock(float x, float y) => BlockAt(x, y)?.IsGoalBlock() == true;

    public bool IsEscapeAnyWhere(float x, float y) => BlockAt(x, y)?.IsEscapeAnyWhere() == true;

    public bool IsMovable(float x, float y, Vector2 offset) => BlockAt(x, y)?.IsMovable(offset) == true;

    public bool IsTileStart(float x, float y) => TileAt(x, y).m_tileType == TileType.Start;

    public bool IsTileEnd(float x, float y) => TileAt(x, y).m_tileType == TileType.End;

    /// <summary>
    /// Reads the marker layer, not m_tileType, so a spawn cell can also be a portal start.
    /// </summary>
    public bool IsTilePortalStart(float x, float y) => TileAt(x, y).IsPortalStart();

    public bool IsTilePortalEnd(float x, float y) => TileAt(x, y).IsPortalEnd();

    public bool IsGoalTile(float x, float y) => TileAt(x, y).IsGoal();

    /// <summary>
    /// Holds until the layer's m_isInit is cleared, as BreakBaseTile does.
    /// </summary>
    public bool IsBaseTile(float x, float y) => TileAt(x, y).IsBaseTile();

    /// <summary>The cell object's local position: the target of moves and fall paths.</summary>
    public Vector3 GetTilePos(float x, float y) => TileAt(x, y).Transform.LocalPosition;
}
