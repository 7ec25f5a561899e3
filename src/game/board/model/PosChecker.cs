namespace Jellimo.Game;

/// <summary>The board's fixed offset tables, in (columns right, rows up). Callers walk them in order and several stop
/// at the first hit, so the order of every entry matters.</summary>
public sealed class PosChecker
{
    /// <summary>Up, down, right, left.</summary>
    public static readonly IReadOnlyList<Vector2> s_checkCross = [new(0, 1), new(0, -1), new(1, 0), new(-1, 0)];

    /// <summary>Per gravity Down, Up, Left, Right: the straight step, then the first and the second side.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Vector2>> s_gravityCheck =
    [
        [new(0, -1), new(-1, 0), new(1, 0)],
        [new(0, 1), new(1, 0), new(-1, 0)],
        [new(-1, 0), new(0, -1), new(0, 1)],
        [new(1, 0), new(0, 1), new(0, -1)],
    ];

    /// <summary>Per gravity: the neighbour against the fall, then the same two sides.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Vector2>> s_gravityReverseCheck =
    [
        [new(0, 1), new(-1, 0), new(1, 0)],
        [new(0, -1), new(1, 0), new(-1, 0)],
        [new(1, 0), new(0, -1), new(0, 1)],
        [new(-1, 0), new(0, 1), new(0, -1)],
    ];

    /// <summary>For a step in direction k of <see cref="s_checkCross"/>: the two squares of <see cref="s_checkFly"/> that
    /// hold the new cell and not the old one.</summary>
    public static readonly IReadOnlyList<int[]> s_flyChecker = [[0, 3], [1, 2], [0, 1], [2, 3]];

    /// <summary>The four 2 × 2 squares around a cell: up-right, down-right, down-left, up-left; each from the cell itself,
    /// then its neighbour in y, the diagonal, and its neighbour in x.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Vector2>> s_checkFly =
    [
        [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        [new(0, 0), new(0, -1), new(1, -1), new(1, 0)],
        [new(0, 0), new(0, -1), new(-1, -1), new(-1, 0)],
        [new(0, 0), new(0, 1), new(-1, 1), new(-1, 0)],
    ];

    /// <summary>The bomb's diamond without its centre: every cell with |dx| + |dy| ≤ 2.</summary>
    public static readonly IReadOnlyList<Vector2> s_bombChecker =
    [
        new(0, 1), new(0, -1), new(1, 0), new(-1, 0), new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
        new(0, 2), new(0, -2), new(2, 0), new(-2, 0),
    ];

    /// <summary>What the big bomb adds: three steps out in a line, and the rest of the 5 × 5 square.</summary>
    public static readonly IReadOnlyList<Vector2> s_bigBombChecker =
    [
        new(0, 3), new(0, -3), new(-3, 0), new(3, 0), new(-2, 2), new(-1, 2), new(1, 2), new(2, 2),
        new(-2, 1), new(2, 1), new(-2, -1), new(2, -1), new(-2, -2), new(-1, -2), new(1, -2), new(2, -2),
    ];

    /// <summary>True for the four directions that have rows in the gravity tables; a cell of gravity Nothing has none.</summary>
    public static bool HasGravityRow(GravityType gravity) => gravity is >= GravityType.Down and <= GravityType.Right;
}
