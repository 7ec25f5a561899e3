namespace Jellimo.Game;

/// <summary>The start of a level: the board read and filled, each sub-board regenerated until it has no ready match
/// and at least one move, the camera set, the tour over the sub-boards, then the goals handed to the HUD.</summary>
public partial class PuzzleManager
{
    private const float HolderSpread = 1.5f;
    private const float TourPause = 0.5f;
    private const float TourMove = 1.5f;
    private const float TallScreen = 1.7786666f;
    private const float WideBannerHeight = 90;

    /// <summary>Regeneration of a sub-board is tried this often; after that play starts as it is, and the reshuffle
    /// rule takes over.</summary>
    public const int RegenerationTries = 200;

    /// <summary>Starts the current level from the shared level string; the three arguments describe the random-item
    /// offer that the level was started with.</summary>
    public void StartGame(bool useBooster, Sprite? sprite, BlockType type)
    {
        ObjectManager.Instance?.m_buttonFixedRandomItem?.Node.SetActive(false);
        var state = Static.Instance;
        var data = GameData.Instance;
        (data.useBooster, data.randomItemSprite, data.randomItemType) = (useBooster, sprite, type);
        data.adPlayCount++;
        ObjectManager.Instance?.AnalyticsLogEvent("Level", "Start", Level(state.s_currentLevel));
        ActiveMapObjects(true);
        if (!LoadData()) return;
        if (IsHudActive(m_canvasGame))
        {
            m_canvasGame!.SetMoveCount();
            (m_canvasGame as CanvasGame)?.InitMissionParent();
        }
        StopHints();
        StartStarLineAnimation();
        m_escapeBlocks.Clear();
        m_getScore = 0;
        m_breakMissionCount = 0;
        m_isLastPang = m_isGoalsMet = false;
        m_lastEscapeBlockX = -1;
        m_isDoSomeBlocks = false;
        SpreadHoldersForPlay(state);
        SetBlocks();
        var size = CameraSize();
        var area = Vector2.Zero;
        foreach (var i in state.s_selectedMapIds)
        {
            SetMapData(i);
            Regenerate();
            SetOutLine();
            PrepareForPlay();
            var offset = GetMapPos();
            m_mapMovePos[i] = offset;
            m_mapPos[i] += offset;
            area = Vector2.Max(area, PlayableHalfExtent());
        }
        SetMapData(state.s_selectedMapIndex);
        var rules = state.s_missionSetting;
        var hud = ActiveHud;
        // The playable area's centre stands the banner offset above its camera position.
        if (hud is CanvasGame game) size = game.FitBoard(area, ObjectManager.Instance?.m_adsPos.Y ?? 0, size);
        hud?.MapZoomImmediate(m_mapPos[rules.m_mapCount > 1 ? rules.m_mapCount - 1 : 0], size, null);
        hud?.InitStarBar(rules.m_scores);
        m_isDraging = true;
        Tour(rules.m_mapCount);
    }

    /// <summary>Recolours pieces until the sub-board has no ready match and a move, within a bounded number of tries.
    /// When the tries run out the board still gets rid of its ready matches, again within a bound: play then starts
    /// without a move and the reshuffle rule takes over, but a match standing at the start would never break.</summary>
    private void Regenerate()
    {
        for (var attempt = 0; attempt < RegenerationTries; attempt++)
        {
            var ready = PreCheckMatch(true);
            if (!ready && ShuffleCheck()) return;
            Recolour(all: !ready);
        }
        // Pieces under an overlay and specials keep their colour while a move is sought; a random colour drawn for an
        // overlay's piece may line up with fixed pieces beside it, and a level may place specials of one colour in a
        // row, and then only they can undo the match.
        for (var attempt = 0; attempt < RegenerationTries && PreCheckMatch(true); attempt++)
            Recolour(all: false, fixedToo: true, calm: true);
        foreach (var piece in m_blocks.SelectMany(row => row).OfType<Block>()) piece.m_readyBreak = false;
    }

    /// <summary>New colours for the plain pieces that are free (or, with <paramref name="fixedToo"/>, also pieces under
    /// an overlay that still lets them match, and specials, which keep their kind): all of them, or only those of a
    /// ready match. With <paramref name="calm"/> each takes, where one exists, a colour that makes no run or square
    /// with the pieces beside it: on a board of two colours random draws alone seldom undo every match.</summary>
    private void Recolour(bool all, bool fixedToo = false, bool calm = false)
    {
        var rules = Static.Instance.s_missionSetting;
        int Draw(Vector2 at) => calm && rules.GetRandomBlockNum(false, c => !WouldMatch(at, c)) is >= 0 and var quiet
            ? quiet
            : rules.GetRandomBlockNum();
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { } piece || (!fixedToo && IsBlockFixed(x, y)) || !IsNormalBlock(x, y)) continue;
                if (all || piece.m_readyBreak)
                {
                    var kind = piece.m_blockType;
                    var at = new Vector2(x, y);
                    if (kind == BlockType.None) piece.SetColor(Draw(at));
                    else if (fixedToo && kind is BlockType.LineH or BlockType.LineV or BlockType.Bomb or BlockType.Fly)
                    {
                        var colour = Draw(at);
                        piece.SetColor(colour);
                        ApplyKind(piece, colour, kind);
                    }
                    piece.m_readyBreak = false;
                }
            }
    }

    /// <summary>Cells stop taking touches and hide their arrows and spawn markers; pieces drop any planned path.</summary>
    private void PrepareForPlay()
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_tiles[y][x] is { } tile)
                {
                    SetCollider(tile.Node, false);
                    tile.HideDirection();
                    var m = tile.m_midObstacle;
                    if (m.m_isInit && (m.m_isBubbleStart || m.m_isCollectStart || m.m_isEscapeStart)) tile.HideMidTile();
                }
                m_blocks[y][x]?.m_movePath.Clear();
            }
    }

    /// <summary>The camera's half height for the window's shape.</summary>
    private float CameraSize()
    {
        if (m_isUsingOrthoSize) return m_orthoSize;
        float h = Screen.Height, w = Math.Max(1, Screen.Width);
        if (h <= w) return 5.67f;
        if (h / w > TallScreen) return h / w * 5.67f / TallScreen;
        if ((ObjectManager.Instance?.m_adsHeight ?? 0) > WideBannerHeight) return 5.67f;
        return h / w <= 1.5f ? 5.1f : 5.67f;
    }

    /// <summary>With several sub-boards the camera visits them from the second-to-last down to the first; then the goals
    /// are handed over.</summary>
    private void Tour(int mapCount)
    {
        var tour = Tweens.Sequence(Node);
        if (mapCount > 1)
        {
            tour.AppendInterval(TourPause);
            for (var i = mapCount - 2; i >= 0; i--)
            {
                var target = m_mapPos[i];
                tour.AppendCallback(() => ActiveHud?.MoveCameraNextMap(target, TourMove));
                tour.AppendInterval(TourMove);
            }
        }
        tour.Then(HandOverGoals);
    }

    /// <summary>The goals of all sub-boards, merged by id, go to the HUD and the goal popup.</summary>
    private void HandOverGoals()
    {
        if (m_canvasGame is not CanvasGame { m_isActive: true } hud) return;
        var rules = Static.Instance.s_missionSetting;
        var merged = new List<(int Id, int Count, Sprite? Icon)>();
        for (var m = 0; m < rules.m_mapCount; m++)
            for (var k = 0; k < rules.m_missionIds[m].Count; k++)
            {
                var id = rules.m_missionIds[m][k];
                var count = k < rules.m_missionQuantities[m].Count ? rules.m_missionQuantities[m][k] : 0;
                var at = merged.FindIndex(g => g.Id == id);
                if (at >= 0) merged[at] = merged[at] with { Count = merged[at].Count + count };
                else merged.Add((id, count, k < rules.m_missionSprites[m].Count ? rules.m_missionSprites[m][k] : null));
            }
        var popup = PopupController.Open<PopupCommon>(PopupController.Instance?.m_popupMissionGoal);
        foreach (var (id, count, icon) in merged)
        {
            hud.SetMission(id, icon, count);
            (popup as PopupMissionGoal)?.SetMission(id, icon, count);
        }
        // Without the goal popup nothing else would open the board.
        if (popup == null) SetGravityArrow(true);
    }

    /// <summary>Play starts on the first sub-board: the holders spread apart (their camera stops kept) with their
    /// selectors hidden, and no editor tool chosen.</summary>
    private void SpreadHoldersForPlay(Static state)
    {
        state.s_selectedMapIndex = 0;
        foreach (var holder in m_mapObjects) holder.m_mapSelector?.SetActive(false);
        for (var i = 0; i < m_mapObjects.Length; i++)
        {
            var t = m_mapObjects[i].Transform;
            t.Position *= HolderSpread;
            m_mapPos[i] = t.Position with { Z = CameraZ };
        }
        state.s_selectedObstacleId = -1;
        state.s_selectedObstacleHp = 0;
        state.s_selectedTileType = TileType.Nothing;
        state.s_selectedBlockIndex = -1;
        state.s_selectedBlockType = BlockType.None;
    }
}
