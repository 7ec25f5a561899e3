namespace Jellimo.Game;

/// <summary>Falling along each cell's gravity. A fall is decided on the grid at once and animated afterwards; pieces
/// cross runs of holes and portals as faded copies. A cell of gravity Nothing lets nothing fall from it.</summary>
public partial class PuzzleManager
{
    private const float HandOverFade = 0.2f;
    private const float HandOverMove = 0.25f;
    private const float GoalExitPause = 0.1f;

    private GravityType GravityAt(Vector2 c) => m_tiles[(int)c.Y][(int)c.X]!.m_gravityType;

    // The fall tables as plain arrays: the fall passes ask for a direction at every step of every piece.
    private static readonly Vector2[][] s_fallRows = [.. PosChecker.s_gravityCheck.Select(row => row.ToArray())];

    private readonly HashSet<Vector2> m_holeLandings = [];

    private static Vector2 Straight(GravityType g) => s_fallRows[(int)g][0];

    private bool IsEmptyCell(Vector2 c) => IsInside(c.X, c.Y) && IsEmptyBlock(c.X, c.Y);

    private bool IsSpawn(Vector2 c) => IsTileStart(c.X, c.Y);

    /// <summary>One fall pass: every idle piece, bottom row first, is planned; cells left by pieces planned earlier in
    /// the pass are free for those above.</summary>
    public void RePlaceBlock(bool isFirst)
    {
        ClaimHoleLandings();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (MayFall(m_blocks[y][x])) CheckPlace(new Vector2(x, y), isFirst);
    }

    /// <summary>A piece the fall passes may move: not held in place, marked or moving, and with no hit under way. A hit
    /// lands on the cell the piece stood on when it was struck, so a piece whose marks were cleared before it landed
    /// (a colour bomb's converted target between its spin and its going off) must wait on that cell.</summary>
    private static bool MayFall(Block? piece) =>
        piece is { m_isFixed: false, m_willBreak: false, m_isMoving: false, m_isBreaking: false };

    /// <summary>A piece bound across holes stays on its cell until its hand-over; the cell it will land on is taken
    /// already.</summary>
    private void ClaimHoleLandings()
    {
        m_holeLandings.Clear();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { m_isMovinHole: true, m_isMoving: false, m_movePath.Count: > 0 } bound)
                    m_holeLandings.Add(bound.m_movePath[^1].m_arrayPos);
    }

    /// <summary>Plans the fall of the piece at a cell: its path, and the grid moved to the path's end at once.</summary>
    public void CheckPlace(Vector2 pos, bool isFirst)
    {
        if (IsFixed(pos.X, pos.Y) || BlockAt(pos) is not { } piece || piece.m_isMoving || piece.m_movePath.Count > 0) return;
        var g = GravityAt(pos);
        if (IsExistWillBreakBlock(pos, g))
        {
            piece.m_isReadyFirstMove = true;
            return;
        }
        if (IsGoalBlock(pos.X, pos.Y) && IsGoalTile(pos.X, pos.Y))
        {
            ExitGoalPiece(piece, pos);
            return;
        }
        var path = new List<VectorGravity>();
        if (piece.m_isNew)
        {
            piece.m_isNew = false;
            path.Add(PathNode(pos));
        }
        var end = Walk(pos, path, piece);
        if (path.Count == 0) return;
        if (end != pos)
        {
            var first = path[0].m_arrayPos;
            if (Math.Abs(first.X - pos.X) <= 1 && Math.Abs(first.Y - pos.Y) <= 1)
            {
                (m_blocks[(int)pos.Y][(int)pos.X], m_blocks[(int)end.Y][(int)end.X]) = (m_blocks[(int)end.Y][(int)end.X], piece);
                if (m_blocks[(int)pos.Y][(int)pos.X] is { } displaced) displaced.m_curPos = pos;
                piece.m_curPos = end;
                piece.m_isReadyMove = true;
            }
            else
            {
                piece.m_isMovinHole = true;
                m_holeLandings.Add(path[^1].m_arrayPos);
            }
        }
        piece.SetMovePath(path);
    }

    private VectorGravity PathNode(Vector2 c) => new(GetTilePos(c.X, c.Y), c, GravityAt(c));

    /// <summary>Walks from a cell along the gravity, adding the cells the piece moves through; returns where it ends.</summary>
    private Vector2 Walk(Vector2 p, List<VectorGravity> path, Block piece)
    {
        var c = p;
        var t = p;
        var hole = false;
        var slid = false;
        var holesCrossed = 0;
        // The cells of this walk count as passed at once, so a walk round a ring of cells ends where it began.
        piece.m_passedCells.Add(p);
        while (true)
        {
            var g = GravityAt(c);
            if (!PosChecker.HasGravityRow(g)) return hole ? t : c;
            var n = c + Straight(g);
            if (!IsInside(n.X, n.Y) || IsTileEnd(c.X, c.Y) || IsTilePortalStart(c.X, c.Y)) return hole ? t : c;
            if (IsTileHole(n.X, n.Y))
            {
                // More holes than cells: a ring made only of holes, which leads nowhere.
                if (++holesCrossed > m_boardSizeH * m_boardSizeV) return t;
                c = n;
                hole = true;
                continue;
            }
            var empty = IsEmptyBlock(n.X, n.Y) && !piece.m_passedCells.Contains(n) && !m_holeLandings.Contains(n);
            if (hole && !empty) return t;
            if (path.Count > 0 && (slid || hole)) return t;
            if (empty && !IsTilePortalEnd(n.X, n.Y) && !IsTileFixed(n.X, n.Y))
            {
                path.Add(PathNode(n));
                piece.m_passedCells.Add(n);
                if (IsTileEnd(n.X, n.Y)) return n;
                t = c = n;
                hole = false;
                continue;
            }
            if (path.Count > 0) return t;
            if (Slide(c, g, planning: true) is not { } landing || piece.m_passedCells.Contains(landing) || m_holeLandings.Contains(landing))
                return c;
            path.Add(PathNode(landing));
            piece.m_passedCells.Add(landing);
            slid = true;
            t = c = landing;
        }
    }

    /// <summary>The landing cell of a slide from a cell, or null. When planning, a starved side must also be free of
    /// planned pieces and empty; the dry run asks only whether supply is cut off.</summary>
    private Vector2? Slide(Vector2 c, GravityType g, bool planning)
    {
        var row = PosChecker.s_gravityCheck[(int)g];
        for (var side = 1; side <= 2; side++)
        {
            var s = c + row[side];
            var d = c + row[0] + row[side];
            if (!IsInside(s.X, s.Y) || !(IsFixed(s.X, s.Y) || IsTilePortalStart(s.X, s.Y))) continue;
            if (!IsInside(d.X, d.Y)) continue;
            if (!planning && IsTilePortalEnd(d.X, d.Y)) return null;
            if (!IsEmptyBlock(d.X, d.Y) || IsSpawn(d)) continue;
            if (IsTilePortalEnd(d.X, d.Y)) return null;
            if (GravityAt(d) == g) return d;
        }
        for (var side = 1; side <= 2; side++)
        {
            var s = c + row[side];
            var d = c + row[0] + row[side];
            if (!IsInside(s.X, s.Y) || !IsExistFixedBlock(s, g)) continue;
            if (planning && (IsReadyMoveBlock(s, g) || !IsEmptyBlock(s.X, s.Y))) continue;
            if (IsEmptyCell(d)) return d;
        }
        return null;
    }

    /// <summary>A goal piece on a goal tile is credited and leaves the board after a short pause.</summary>
    private void ExitGoalPiece(Block piece, Vector2 pos)
    {
        var id = piece.m_obstacle.m_isInit ? piece.m_obstacle.m_obstacleId : piece.m_blockIndex;
        m_escapeBlocks.Remove(id);
        if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_missionDrop, 1, 0);
        CheckMissionCount(0, id, new Vector3(pos, 0), 1, null);
        piece.m_isMoving = true;
        piece.Transform.LocalMove(Vector3.Zero, GoalExitPause).Relative().Ease(Ease.Linear).Then(() =>
        {
            if (BlockAt(pos) == piece) m_blocks[(int)pos.Y][(int)pos.X] = null;
            Node.DestroyNow(piece.Node);
        });
    }

    /// <summary>The dry run of a piece's first move: true when it would move or leave now.</summary>
    public bool PreCheckPlace(Vector2 pos)
    {
        if (IsFixed(pos.X, pos.Y) || BlockAt(pos) is not { } piece || piece.m_isMoving) return false;
        if (IsGoalBlock(pos.X, pos.Y) && IsGoalTile(pos.X, pos.Y)) return true;
        var g = GravityAt(pos);
        if (IsExistWillBreakBlock(pos, g)) return false;
        // A new piece still waits one step before its cell, and its first move enters the cell even when it can go no
        // further: without it a piece held back once stays hidden off its cell.
        if (piece.m_isNew) return true;
        var c = pos;
        var hole = false;
        var holesCrossed = 0;
        while (true)
        {
            g = GravityAt(c);
            if (!PosChecker.HasGravityRow(g)) return false;
            var n = c + Straight(g);
            if (!IsInside(n.X, n.Y) || IsTileEnd(c.X, c.Y) || IsTilePortalStart(c.X, c.Y)) return false;
            if (!IsTileHole(n.X, n.Y)) break;
            if (++holesCrossed > m_boardSizeH * m_boardSizeV) return false;
            c = n;
            hole = true;
        }
        var next = c + Straight(g);
        var empty = IsEmptyBlock(next.X, next.Y) && !piece.m_passedCells.Contains(next);
        if (hole && !empty) return false;
        if (empty && !IsTilePortalEnd(next.X, next.Y)) return true;
        return Slide(c, g, planning: false) != null;
    }

    /// <summary>Starts the movement of every piece that holds a path.</summary>
    public float MoveBlocks()
    {
        var longest = 0f;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { m_isMoving: false } piece || piece.m_movePath.Count == 0) continue;
                piece.m_willBreak = false;
                if (piece.m_isMovinHole) MoveHole(piece.m_movePath[0].m_arrayPos, new Vector2(x, y));
                else longest = Math.Max(longest, piece.MoveNext(m_blockCurve, m_blockEndCurve, m_endMovePos, m_endMoveTime, m_viewSize));
            }
        return longest;
    }

    /// <summary>The hand-over across a run of holes: the piece fades away into the first hole and a copy of it fades in
    /// before the first cell beyond them, then walks the path.</summary>
    public void MoveHole(Vector2 checker, Vector2 curTile)
    {
        if (BlockAt(curTile) is not { } old || !old.GetVisible() || old.m_isFixed || old.m_isReadyMove || old.m_isMoving) return;
        var path = old.m_movePath.ToList();
        var copy = HandOver(old, curTile, checker);
        var last = path[^1].m_arrayPos;
        if (last == checker) m_blocks[(int)checker.Y][(int)checker.X] = copy;
        else
        {
            // The copy's entry goes straight to its last cell. A piece that walked into checker in the same pass keeps
            // its entry there; writing the copy over it first would leave that piece on the board outside the grid.
            var displaced = BlockAt(last);
            m_blocks[(int)last.Y][(int)last.X] = copy;
            if (displaced != null && BlockAt(checker) == null)
            {
                m_blocks[(int)checker.Y][(int)checker.X] = displaced;
                displaced.m_curPos = checker;
            }
            copy.m_curPos = last;
            copy.m_isReadyMove = true;
        }
        copy.SetMovePath(path);
        copy.MoveNext(m_blockCurve, m_blockEndCurve, m_endMovePos, m_endMoveTime, m_viewSize);
    }

    /// <summary>The hand-over from a portal start to its end: the copy appears at the end with no path; its first fall
    /// pass slides it in.</summary>
    public void MovePortal(Vector2 checker, int portalIndex)
    {
        var starts = m_portals[Math.Max(0, Static.Instance.s_selectedMapIndex)][0];
        if (portalIndex < 0 || portalIndex >= starts.Count) return;
        var start = starts[portalIndex].m_tilePos;
        if (BlockAt(start) is not { } old || !old.GetVisible() || old.m_isFixed || old.m_isReadyMove || old.m_isMoving) return;
        // Nothing comes out where no piece can stand (an end painted over with a wall), or where this piece has been.
        if (IsTileFixed(checker.X, checker.Y) || old.m_passedCells.Contains(checker)) return;
        var copy = HandOver(old, start, checker);
        copy.m_movePath.Clear();
        m_blocks[(int)checker.Y][(int)checker.X] = copy;
    }

    /// <summary>The old piece fades out one step beyond its cell and goes; a copy fades in one step before the far cell.</summary>
    private Block HandOver(Block old, Vector2 from, Vector2 to)
    {
        old.m_isMoving = true;
        m_blocks[(int)from.Y][(int)from.X] = null;
        var fromGravity = GravityAt(from);
        var beyond = PosChecker.HasGravityRow(fromGravity) ? from + Straight(fromGravity) : from;
        old.m_renderer?.Fade(0, HandOverFade);
        old.Transform.LocalMove(ExchangePos(beyond), HandOverMove).Ease(m_blockCurve ?? Curve.Linear())
            .Then(() => Node.DestroyNow(old.Node));
        var toGravity = GravityAt(to);
        var before = PosChecker.HasGravityRow(toGravity) ? to - Straight(toGravity) : to;
        var copy = m_prefabBlock!.Instantiate<Block>(m_blockParent?.Node);
        copy.Transform.LocalPosition = ExchangePos(before);
        copy.Transform.LocalScale = Vector3.Zero;
        copy.Init(to);
        copy.m_isNew = true;
        copy.m_addDelay = 0;
        copy.CopyBlock(old, m_blockObsObjc);
        copy.m_passedCells.UnionWith(old.m_passedCells);
        copy.m_passedCells.Add(from);
        copy.m_passedCells.Add(to);
        copy.Transform.LocalScale = Vector3.One;
        copy.SetVisible(true);
        copy.m_renderer?.Fade(1, HandOverFade);
        if (m_blockObstacles.FirstOrDefault(o => o.m_obstacleId == old.m_blockIndex) is { } escape && old.m_blockType == BlockType.Escape)
        {
            copy.m_blockIndex = escape.m_obstacleId;
            copy.m_blockType = BlockType.Escape;
            if (escape.m_sprites.Count > 0) copy.ChangeGoalBlock(escape.m_sprites[^1], false);
        }
        return copy;
    }

    /// <summary>The cells whose piece is marked to break, bottom row first.</summary>
    public Vector2[] MakeWillBreakBlockList()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { m_willBreak: true }) m_makeWillBreakBlockData[m_makeWillBreakBlockCount++] = new Vector2(x, y);
        return m_makeWillBreakBlockData;
    }

    /// <summary>The cells that stop a fall or feed one: portal ends, spawn cells, portal starts and fixed cells.</summary>
    public Vector2[] MakeFixedBlockList()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (IsTilePortalEnd(x, y) || IsTileStart(x, y) || IsTilePortalStart(x, y) || IsFixed(x, y))
                    m_makeFixedBlockData[m_makeFixedBlockCount++] = new Vector2(x, y);
        return m_makeFixedBlockData;
    }

    /// <summary>Whether the line downstream of a cell (the cell included) holds a piece about to break.</summary>
    public bool IsExistWillBreakBlock(Vector2 pos, GravityType type)
    {
        if (!PosChecker.HasGravityRow(type)) return false;
        for (var i = 0; i < m_makeWillBreakBlockCount; i++)
        {
            var c = m_makeWillBreakBlockData[i];
            if (GravityAt(c) == type && OnLine(pos, c, type, downstream: true)) return true;
        }
        return false;
    }

    /// <summary>Whether supply to a cell is cut off: the first listed cell upstream of it is no supply, and no loose
    /// piece stands between.</summary>
    public bool IsExistFixedBlock(Vector2 pos, GravityType type)
    {
        if (!PosChecker.HasGravityRow(type)) return false;
        for (var i = 0; i < m_makeFixedBlockCount; i++)
        {
            var c = m_makeFixedBlockData[i];
            if (!OnLine(pos, c, type, downstream: false)) continue;
            if (IsTilePortalEnd(c.X, c.Y) || (IsTileStart(c.X, c.Y) && !IsFixed(c.X, c.Y))) return false;
            // The listed cell may be pos itself; then nothing stands strictly between.
            var step = -Straight(type);
            for (var b = pos + step; c != pos && b != c; b += step)
                if (m_blocks[(int)b.Y][(int)b.X] is { m_isFixed: false }) return false;
            return true;
        }
        return false;
    }

    /// <summary>Whether a piece already planned to move stands downstream of the first fixed cell upstream of a cell.</summary>
    public bool IsReadyMoveBlock(Vector2 pos, GravityType type)
    {
        if (!PosChecker.HasGravityRow(type)) return false;
        var up = -Straight(type);
        var c = pos;
        while (IsInside(c.X, c.Y) && !IsFixed(c.X, c.Y)) c += up;
        if (!IsInside(c.X, c.Y)) return false;
        for (var b = c; IsInside(b.X, b.Y); b -= up)
            if (m_blocks[(int)b.Y][(int)b.X] is { m_isReadyMove: true }) return true;
        return false;
    }

    /// <summary>Whether c lies on pos's line of fall at pos or beyond it downstream (or upstream).</summary>
    private static bool OnLine(Vector2 pos, Vector2 c, GravityType type, bool downstream)
    {
        var d = Straight(type);
        var along = d.X != 0 ? (c.X - pos.X) * d.X : (c.Y - pos.Y) * d.Y;
        var across = d.X != 0 ? c.Y - pos.Y : c.X - pos.X;
        return across == 0 && (downstream ? along >= 0 : along <= 0);
    }
}
