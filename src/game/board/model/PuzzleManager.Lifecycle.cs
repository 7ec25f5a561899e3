namespace Jellimo.Game;

/// <summary>The board's life: its grids allocated when the scene starts, the sub-board holders shown or hidden, and
/// the reset to an empty default level before a level is read or the editor is used.</summary>
public partial class PuzzleManager
{
    private const float CameraZ = -10;

    protected override void OnStart()
    {
        InitData();
        ActiveMapObjects(false);
        if (m_canvasEditor is CanvasEditor { m_isActive: true })
        {
            Static.Instance.s_missionSetting = new MissionSetting(m_mapObjects.Length);
            InitEditor();
            ActiveMapObjects(true);
            Reset();
        }
    }

    /// <summary>Hands the four catalogues to a scene that opens on the editor.</summary>
    partial void InitEditor();

    /// <summary>Refreshes the editor panel after the board was reset or a level was read.</summary>
    partial void SetCanvasEditor(bool isReset);

    /// <summary>Allocates the board's grids and one entry per sub-board holder in every per-sub-board list.</summary>
    public void InitData()
    {
        m_makeFixedBlockData = new Vector2[m_boardSizeV * m_boardSizeH];
        m_makeWillBreakBlockData = new Vector2[m_boardSizeV * m_boardSizeH];
        m_originMapPos.Clear();
        m_mapPos.Clear();
        m_mapMovePos.Clear();
        m_missionObstacleIds.Clear();
        m_missionObstacles.Clear();
        m_mapTiles.Clear();
        m_mapBlocks.Clear();
        m_portals.Clear();
        foreach (var holder in m_mapObjects)
        {
            var p = holder.Transform.Position;
            m_originMapPos.Add(p);
            m_mapPos.Add(p with { Z = CameraZ });
            m_mapMovePos.Add(Vector3.Zero);
            m_missionObstacleIds.Add([]);
            m_missionObstacles.Add([]);
        }
        m_blocks = NewGrid<Block>();
        m_tiles = NewGrid<Tile>();
        m_dumpBlocks = new int[m_boardSizeV][];
        for (var y = 0; y < m_boardSizeV; y++) m_dumpBlocks[y] = new int[m_boardSizeH];
        foreach (var _ in m_mapObjects)
        {
            m_mapTiles.Add(NewGrid<Tile>());
            m_mapBlocks.Add(NewGrid<Block>());
            m_portals.Add([[], []]);
        }
    }


    /// <summary>Shows or hides every sub-board holder.</summary>
    public void ActiveMapObjects(bool isActive)
    {
        foreach (var holder in m_mapObjects) holder.Node.SetActive(isActive);
    }

    /// <summary>Tears the board down to one blank sub-board of a fresh default level, with input open.</summary>
    public void Reset()
    {
        if (ActiveHud is { } hud)
        {
            hud.ResetStarBar();
            hud.InitScoreParent();
        }
        var state = Static.Instance;
        state.s_missionSetting = new MissionSetting(m_mapObjects.Length);
        for (var i = 0; i < m_mapObjects.Length && i < m_originMapPos.Count; i++)
        {
            var origin = m_originMapPos[i];
            m_mapObjects[i].Transform.Position = origin;
            m_mapPos[i] = origin with { Z = CameraZ };
        }
        // Whatever the old board still had under way (a turn, a booster's strike, delayed hits) ends with it, so that
        // nothing of it reaches the next level's pieces or holds its input closed.
        StopAllRoutines();
        Tweens.Kill(Node);
        PutAwayRewardPictures();
        foreach (var list in m_missionObstacleIds) list.Clear();
        foreach (var list in m_missionObstacles) list.Clear();
        m_isDraging = m_isUsingItem = m_isShuffling = m_isRunningCoroutine = m_isLastPang = false;
        // A fly still in the air goes with its board; left in the list, the next turn would wait for it for ever.
        m_flyBlocks.Clear();
        m_creditsDue.Clear();
        m_isGoalsMet = false;
        m_shuffleCount = 0;
        m_comboRate = -1;
        m_selectedItem = ItemType.None;
        ClearBuiltBoards();
        state.s_selectedMapIds.Clear();
        state.s_selectedMapIndex = 0;
        RemoveAllMap();
        for (var i = 0; i < state.s_missionSetting.m_mapCount; i++) SetTiles(i);
        SetCanvasEditor(true);
        SetMapData(state.s_selectedMapIndex);
        state.s_loadMapName = "";
    }

    /// <summary>The three extra moves and a rewarded special fly as pictures of their own, put away when they land. One
    /// still under way goes with the board, its motion with it: left, a screen change that stopped it would keep the
    /// picture over the next level, and a flight still running would pay the next level.</summary>
    private void PutAwayRewardPictures()
    {
        foreach (var picture in new[] { m_imageGet3Move, m_spriteItem })
        {
            if (!picture.Exists()) continue;
            Tweens.Kill(picture!);
            Tweens.Kill(picture!.Node);
            picture.Node.SetActive(false);
        }
    }

    /// <summary>Stops every step routine of the board (the turn, hints, arrows, a booster's strike) where it stands; a
    /// designer's control on the editor panel. The turn no longer runs, so it no longer counts as running; what it
    /// left half done stays as it is until the stage is played or loaded again.</summary>
    public void StopBoardRoutines()
    {
        StopAllRoutines();
        m_isRunningCoroutine = false;
    }

    /// <summary>Every cell, piece, flying goal icon and effect of the built sub-boards goes, and their portal lists are
    /// emptied. An effect ends itself by a tween, and leaving the board or resetting it kills the tweens, so one still
    /// playing would otherwise stay for good.</summary>
    private void ClearBuiltBoards()
    {
        foreach (var index in Static.Instance.s_selectedMapIds)
        {
            if (index < 0 || index >= m_mapTiles.Count) continue;
            DestroyCellsAndPieces(index);
            foreach (var parent in (Transform?[])[m_mapObjects[index].m_missionParent, m_mapObjects[index].m_particleParent])
                for (var c = (parent?.ChildCount ?? 0) - 1; c >= 0; c--) Node.DestroyNow(parent!.GetChild(c).Node);
            m_portals[index][0].Clear();
            m_portals[index][1].Clear();
        }
    }
}
