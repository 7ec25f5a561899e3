namespace Jellimo.Game;

/// <summary>The board in the stage editor: entry, the panel refresh after every reset and load, the rebuild for a new
/// number of sub-boards, and test play of the painted stage in place.</summary>
public partial class PuzzleManager
{
    /// <summary>The stage as it was when test play began; null while the board is being edited. A save uploads it and
    /// a second test play starts from it, so the half-played board never replaces the stage.</summary>
    public string? TestPlayStage { get; private set; }

    /// <summary>How the last test play ended: "won", "lost", or null when none ended since the last press.</summary>
    public string? LastTestPlay { get; private set; }

    private CanvasEditor? Editor => m_canvasEditor is CanvasEditor { m_isActive: true } e && e.Exists() ? e : null;

    /// <summary>True while the board belongs to the stage editor, painted or test-played: nothing on it counts for
    /// the player.</summary>
    public bool IsEditing => Editor != null;

    /// <summary>Puts the board into editor mode when the editor screen opens.</summary>
    public void SetEditor()
    {
        if (Editor == null) return;
        StopHints();
        // Another stage is opened: how the previous one's test play ended is no news of this one.
        LastTestPlay = null;
        Static.Instance.s_missionSetting = new MissionSetting(m_mapObjects.Length);
        InitEditor();
        ActiveMapObjects(true);
        Reset();
    }

    partial void InitEditor()
    {
        Editor?.Init(m_baseTileObstacles, m_tileObstacles, m_midTileObstacles, m_blockObstacles);
        // A level or a test play played before left the selection of play behind (the hole kind): the editor opens
        // with no tool, as its panel shows.
        Editor?.ClearTools();
    }

    /// <summary>A reset, a load or a new sub-board count ends any test play: what is on the board is the stage again,
    /// and painting starts with no tool, since test play left the hole kind selected with nothing lit.</summary>
    private void EndTestPlayStage()
    {
        if (TestPlayStage == null) return;
        TestPlayStage = null;
        Editor?.ClearTools();
    }

    partial void SetCanvasEditor(bool isReset)
    {
        EndTestPlayStage();
        if (Editor is not { } editor) return;
        var rules = Static.Instance.s_missionSetting;
        editor.SetMoveCount();
        editor.NoneBlock();
        editor.ResetObstacleToggles();
        if (isReset)
        {
            editor.InitMissionDatas(m_mapObjects.Length);
            editor.SetNormalBlockToggle(rules.m_blockTypeCount, 0, false);
        }
        else editor.LoadMissionCounts();
        var size = CameraSize();
        editor.SetBlockType(rules.m_blockTypeCount);
        editor.SetMissionDetails(n => ChangeMapCount(n, size));
        editor.SetBlockRatioPanel(rules.m_blockTypeCount);
        foreach (var holder in m_mapObjects) holder.m_mapSelector?.SetActive(false);
        editor.LoadObstacleToggles(0);
        if (m_mapPos.Count > 0) editor.MapZoomImmediate(m_mapPos[0], size, null);
    }

    /// <summary>The editor's camera half height for the window's shape.</summary>
    public float EditorCameraSize() => CameraSize();

    /// <summary>Rebuilds the board with <paramref name="n"/> empty sub-boards; everything painted before is gone.</summary>
    private void ChangeMapCount(int n, float size)
    {
        if (Editor is not { } editor) return;
        EndTestPlayStage();
        var state = Static.Instance;
        var rules = state.s_missionSetting;
        rules.InitMissionData(m_mapObjects.Length);
        // The weights and the star scores are back to their defaults: the inputs show what is in force again.
        editor.SetMissionDetails(m => ChangeMapCount(m, size));
        editor.SetBlockRatioPanel(rules.m_blockTypeCount);
        foreach (var list in m_missionObstacleIds) list.Clear();
        foreach (var list in m_missionObstacles) list.Clear();
        editor.ResetObstacleToggles();
        editor.SetNormalBlockToggle(rules.m_blockTypeCount, 0, false);
        RemoveAllMap();
        for (var i = 0; i < n; i++) SetTiles(i);
        state.s_selectedMapIndex = 0;
        SetMapData(0);
        foreach (var holder in m_mapObjects) holder.m_mapSelector?.SetActive(false);
        editor.LoadObstacleToggles(0);
        if (m_mapPos.Count > 0) editor.MapZoomImmediate(m_mapPos[0], size, null);
    }

    /// <summary>Turns the painted stage into a playable level in place. A stage the level check refuses is not
    /// played, and the panel says why. Pressed again during test play, it starts over from the stage as it was when
    /// test play began.</summary>
    public void StartTestGame()
    {
        var state = Static.Instance;
        var editor = m_canvasEditor as CanvasEditor;
        LastTestPlay = null;
        if (TestPlayStage is { } stage)
        {
            state.s_saveMapData = stage;
            if (!LoadData())
            {
                editor?.ShowError("The stage cannot be played: " + LastLoadError);
                return;
            }
        }
        SaveData();
        var text = state.s_saveMapData;
        if (CheckLevel(text) is { Refusal: { } why })
        {
            editor?.ShowError("The stage cannot be played: " + why);
            return;
        }
        m_getScore = 0;
        m_escapeBlocks.Clear();
        m_breakMissionCount = 0;
        m_isLastPang = m_isGoalsMet = false;
        m_isDoSomeBlocks = false;
        m_lastEscapeBlockX = -1;
        StopHints();
        editor?.ClearTools();
        SpreadHoldersForPlay(state);
        SetBlocks();
        foreach (var holder in m_mapObjects) holder.m_mapSelector?.SetActive(false);
        var ids = state.s_selectedMapIds.ToList();
        for (var k = 0; k < ids.Count; k++)
        {
            var i = ids[k];
            SetMapData(i);
            Regenerate();
            SetOutLine();
            PrepareForPlay();
            var offset = GetMapPos();
            m_mapMovePos[k] = offset;
            m_mapPos[k] += offset;
        }
        SetMapData(state.s_selectedMapIndex);
        var hud = ActiveHud;
        hud?.InitStarBar(state.s_missionSetting.m_scores);
        editor?.LoadObstacleToggles(state.s_selectedMapIndex);
        if (m_mapPos.Count > 0) hud?.MapZoomImmediate(m_mapPos[0], CameraSize(), null);
        StartStarLineAnimation();
        TestPlayStage = text;
    }

    /// <summary>Test play is over (won or lost): the panel's own completion or failure popup shows the score and the
    /// stars reached, and nothing counts for the player. The game's result popup is not used: its buttons lead into
    /// the player's levels.</summary>
    private void EndTestPlay(bool won)
    {
        LastTestPlay = won ? "won" : "lost";
        Log.Info($"editor: test play {LastTestPlay}");
        if (won) Static.Instance.SaveUserData();
        // Test play left the hole kind selected; painting after the stage comes back starts with no tool.
        Editor?.ClearTools();
        if (Editor is not { } editor) return;
        var popup = PopupController.Open<PopupTestPlayEnd>(won ? editor.m_popupComplete : editor.m_popupFailed);
        popup?.SetResult(m_getScore, editor.GetStarCount());
    }

    /// <summary>The end-of-test-play popup's way out: the stage as it was when test play began is read onto the board
    /// again, for painting. Without a test play the board is left as it is.</summary>
    public void BackToPainting()
    {
        if (TestPlayStage is not { } stage || Editor == null) return;
        EditorLoad.TryLoad(stage);
        Editor?.ClearTools();
    }
}
