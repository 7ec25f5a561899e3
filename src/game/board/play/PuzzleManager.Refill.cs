namespace Jellimo.Game;

/// <summary>New pieces enter through spawn cells and portals: some spawn cells make collect or escape goal pieces by
/// random rolls; fall passes run until every spawn cell stays filled.</summary>
public partial class PuzzleManager
{
    private const int EscapeChance = 50;

    /// <summary>Past this many match rounds in one turn a new piece avoids, when a few draws allow, a colour that would
    /// make a run or a square where its fall ends: few-colour boards fed by many spawn cells otherwise go on matching
    /// their own refills for minutes.</summary>
    private const int LongCascadeRounds = 15;
    private const int CascadeRedraws = 8;

    /// <summary>Past this many rounds the pieces already on the board take a quiet colour too as they fall, and a
    /// piece that every drawn colour would match takes a stray one. A board that draws only two colours lines up
    /// again at almost every fall, so it gets there together with the new pieces' calming: late enough that a stray
    /// colour stays rare, and still soon enough for its longest cascades to come to rest.</summary>
    private const int StubbornCascadeRounds = 30;
    private const int TwoColourStubbornRounds = LongCascadeRounds;

    private static readonly Vector2[] s_sides = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    /// <summary>Whether another refill is needed: an empty or held-back spawn cell, a portal end to feed, or a piece
    /// that would move now. Rebuilds the cached cell lists first.</summary>
    public bool IsAddNewBlock(List<Tile> startTiles)
    {
        m_makeFixedBlockCount = 0;
        m_makeWillBreakBlockCount = 0;
        MakeFixedBlockList();
        MakeWillBreakBlockList();
        foreach (var tile in startTiles)
        {
            var p = tile.m_tilePos;
            if (BlockAt(p) is not { } piece || piece.m_isReadyFirstMove) return true;
        }
        foreach (var end in PortalEnds())
        {
            if (BlockAt(end.m_tilePos) is { m_isReadyFirstMove: true }) return true;
            if (BlockAt(end.m_tilePos) == null && PortalStartOf(end) is { } start && !IsBlockFixed(start.m_tilePos.X, start.m_tilePos.Y))
                return true;
        }
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (MayFall(m_blocks[y][x]) && PreCheckPlace(new Vector2(x, y)))
                    return true;
        return false;
    }

    private List<Tile> PortalEnds()
    {
        var s = Math.Max(0, Static.Instance.s_selectedMapIndex);
        return s < m_portals.Count ? m_portals[s][1] : [];
    }

    /// <summary>The start that feeds a portal end: a present start marker with the same portal number.</summary>
    private Tile? PortalStartOf(Tile end)
    {
        var s = Math.Max(0, Static.Instance.s_selectedMapIndex);
        if (s >= m_portals.Count) return null;
        return m_portals[s][0].FirstOrDefault(t => t.IsPortalStart() && t.m_midObstacle.m_portalNum == end.m_midObstacle.m_portalNum);
    }

    /// <summary>Fills every empty spawn cell and every empty portal end, with fall passes between, until the spawn
    /// cells stay filled.</summary>
    public void AddNewBlocks(List<Tile> startTiles, bool isFirst)
    {
        var counters = new int[startTiles.Count];
        var made = new List<Block>();
        var escapeAllowed = Rng.Game.Range(0, 100) < EscapeChance;
        // Every cycle fills every empty spawn cell and the board is finite; the bound only guards against a level
        // whose spawn cells can never stay filled.
        for (var cycle = 0; cycle <= m_boardSizeV * m_boardSizeH; cycle++)
        {
            ClaimHoleLandings();
            for (var i = 0; i < startTiles.Count; i++)
            {
                var tile = startTiles[i];
                var p = tile.m_tilePos;
                if (BlockAt(p) is { } held)
                {
                    if (held.m_isReadyFirstMove) counters[i]++;
                    continue;
                }
                // A piece crossing holes lands here: a new piece made on its cell would be pushed off it unseen.
                if (m_holeLandings.Contains(p)) continue;
                if (!PosChecker.HasGravityRow(tile.m_gravityType)) continue;
                var rules = Static.Instance.s_missionSetting;
                var colour = rules.GetRandomBlockNum(rules.IsGameComplete());
                var piece = MakeNewBlock(p - Straight(tile.m_gravityType), p, colour, m_addNewBlockDelay * counters[i], true);
                m_blocks[(int)p.Y][(int)p.X] = piece;
                counters[i]++;
                if (tile.IsCollectStart()) MakeCollectPiece(tile, piece);
                else if (tile.IsEscapeStart() && escapeAllowed && MakeEscapePiece(tile, piece)) escapeAllowed = false;
                made.Add(piece);
            }
            foreach (var end in PortalEnds())
            {
                var at = end.m_tilePos;
                if (!IsInside(at.X, at.Y) || !end.IsPortalEnd() || PortalStartOf(end) is not { } start) continue;
                if (BlockAt(at) == null) MovePortal(at, m_portals[Math.Max(0, Static.Instance.s_selectedMapIndex)][0].IndexOf(start));
            }
            RePlaceBlock(isFirst);
            var twoColours = Static.Instance.s_missionSetting.DrawnColourCount() <= MissionSetting.MinDrawnColours;
            var stubborn = m_comboRate >= (twoColours ? TwoColourStubbornRounds : StubbornCascadeRounds);
            if (m_comboRate >= LongCascadeRounds || stubborn) CalmNewPieces(made, stubborn);
            if (stubborn) CalmFallingPieces();
            made.Clear();
            if (startTiles.All(t => BlockAt(t.m_tilePos) != null || m_holeLandings.Contains(t.m_tilePos))) return;
        }
    }

    /// <summary>New plain pieces, already planned to the cells where their falls end and still hidden, take another
    /// colour when theirs would match there at once and a few draws find one that does not.</summary>
    private void CalmNewPieces(List<Block> made, bool stubborn)
    {
        var rules = Static.Instance.s_missionSetting;
        foreach (var piece in made)
        {
            if (!piece.Exists() || piece.m_isMovinHole || piece.m_blockType != BlockType.None || piece.m_obstacle.m_isInit ||
                BlockAt(piece.m_curPos) != piece || !WouldMatch(piece.m_curPos, piece.m_blockIndex)) continue;
            var calmed = false;
            for (var draw = 0; draw < CascadeRedraws && !calmed; draw++)
            {
                var colour = rules.GetRandomBlockNum(rules.IsGameComplete());
                if (WouldMatch(piece.m_curPos, colour)) continue;
                piece.SetColor(colour);
                calmed = true;
            }
            // A rare colour (a lopsided weight, or one of only two) is seldom among a few draws: take it outright.
            if (!calmed && QuietColour(piece.m_curPos, stubborn) is >= 0 and var quiet) piece.SetColor(quiet);
        }
    }

    /// <summary>Plain pieces whose fall is planned take a colour that makes no run or square where the fall ends,
    /// where one exists: on a board of two colours the pieces already standing line up again as they fall.</summary>
    private void CalmFallingPieces()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { } piece || piece.m_movePath.Count == 0 || piece.m_isMovinHole ||
                    piece.m_blockType != BlockType.None || piece.m_obstacle.m_isInit) continue;
                var at = new Vector2(x, y);
                if (WouldMatch(at, piece.m_blockIndex) && QuietColour(at, strayToo: true) is >= 0 and var quiet)
                    piece.SetColor(quiet);
            }
    }

    /// <summary>A colour drawn among those that would make no run or square at the cell, else (with
    /// <paramref name="strayToo"/>) the stray colour; −1 when there is none.</summary>
    private int QuietColour(Vector2 p, bool strayToo)
    {
        var rules = Static.Instance.s_missionSetting;
        var calm = rules.GetRandomBlockNum(rules.IsGameComplete(), c => !WouldMatch(p, c));
        return calm >= 0 || !strayToo ? calm : StrayColour(p);
    }

    /// <summary>The first colour with a picture that would make no run or square at the cell, drawn by the level or
    /// not. With two colours a cell can sit between a pair of each, where every piece that falls in matches again and
    /// the same pieces come back for ever; one piece of another colour ends that. Four neighbours bar four colours at
    /// most, so there is always one.</summary>
    private int StrayColour(Vector2 p)
    {
        for (var c = 0; c < MissionSetting.MaxColours; c++)
            if (!WouldMatch(p, c)) return c;
        return -1;
    }

    /// <summary>Whether a piece of this colour at the cell would complete a run of three or a square with the pieces
    /// standing beside it now.</summary>
    private bool WouldMatch(Vector2 p, int colour)
    {
        bool Same(Vector2 c) => IsInside(c.X, c.Y) && IsSameBlock(c, colour);
        int Reach(Vector2 d)
        {
            var n = 0;
            for (var c = p + d; n < 2 && Same(c); c += d) n++;
            return n;
        }
        if (Reach(s_sides[0]) + Reach(s_sides[1]) >= 2 || Reach(s_sides[2]) + Reach(s_sides[3]) >= 2) return true;
        foreach (var a in s_sides[..2])
            foreach (var b in s_sides[2..])
                if (Same(p + a) && Same(p + b) && Same(p + a + b)) return true;
        return false;
    }

    private void MakeCollectPiece(Tile tile, Block piece)
    {
        var map = Static.Instance.s_selectedMapIndex;
        var rules = Static.Instance.s_missionSetting;
        var candidates = m_blockObstacles.Where(o => o.m_isCollectBlock && !rules.IsOutOfMissionBlock(o.m_obstacleId, map)).ToList();
        if (candidates.Count == 0) return;
        var k = Rng.Game.Range(0, candidates.Count);
        var roll = Rng.Game.Range(0, 100);
        if (!(tile.m_midObstacle.m_addRatio > roll)) return;
        rules.MakeAllMissionBlock(candidates[k].m_obstacleId, map);
        piece.m_blockIndex = candidates[k].m_obstacleId;
        piece.SetObstacle(candidates[k], m_blockObsObjc, true, null);
    }

    /// <summary>Makes an escape goal piece when one is still to come and the lane differs from the last one's.</summary>
    private bool MakeEscapePiece(Tile tile, Block piece)
    {
        var map = Static.Instance.s_selectedMapIndex;
        var rules = Static.Instance.s_missionSetting;
        var candidates = m_blockObstacles.Where(o => o.m_isEscapeBlock && !o.m_isEscapeAnyWhere &&
            !rules.IsOutOfMissionBlock(o.m_obstacleId, map) && !m_escapeBlocks.Contains(o.m_obstacleId)).ToList();
        if (candidates.Count == 0) return false;
        var lane = tile.m_gravityType is GravityType.Down or GravityType.Up ? (int)tile.m_tilePos.X : (int)tile.m_tilePos.Y;
        if (lane == m_lastEscapeBlockX) return false;
        var entry = candidates[Rng.Game.Range(0, candidates.Count)];
        rules.MakeAllMissionBlock(entry.m_obstacleId, map);
        piece.m_blockIndex = entry.m_obstacleId;
        piece.m_blockType = BlockType.Escape;
        if (entry.m_sprites.Count > 0)
        {
            piece.ChangeGoalBlock(entry.m_sprites[^1], false);
            m_escapeBlocks.Add(entry.m_obstacleId);
        }
        m_lastEscapeBlockX = lane;
        return true;
    }
}
