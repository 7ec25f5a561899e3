namespace Jellimo.Game;

/// <summary>The screen changes of the game scene, each behind the fade of <see cref="CanvasSwitch"/>, and the back
/// key. A change asked for while another one runs is ignored, so a double tap never starts a level twice.</summary>
public partial class ObjectManager
{
    /// <summary>True while a screen change covers the screen.</summary>
    public bool IsSwitching => m_canvaSwitch.Exists() && m_canvaSwitch!.ActiveSelf;

    /// <summary>The faded change: <paramref name="done1"/> under the opaque overlay at half time,
    /// <paramref name="done2"/> at the end. Without the overlay, or while a change runs, nothing happens and neither
    /// callback comes.</summary>
    public void Switch(Action? done1, Action? done2)
    {
        if (!m_canvaSwitch.Exists() || IsSwitching) return;
        m_canvaSwitch!.SetActive(true);
        m_canvaSwitch.Get<CanvasSwitch>()?.SwitchAnimation(done1, done2);
    }

    /// <summary>From the map to the board: the level in <see cref="Static.s_saveMapData"/> starts, with the booster that
    /// a replay may bring. A level that the board refuses puts the map back under the same fade.</summary>
    public void ForwardToGame(bool useBooster, Sprite? sprite, BlockType type)
    {
        if (!CanSwitch) return;
        BgmManager.Existing?.StopBgm();
        Switch(() =>
        {
            SetScreen(m_canvasMap, false);
            SetScreen(m_canvasGame, true);
            if (PuzzleManager.Instance is not { } board) return;
            board.StartGame(useBooster, sprite, type);
            if (board.LastLoadError == null) return;
            ShowMapAgain(board);
        }, null);
    }

    /// <summary>The popups of a level still open when the board is left (the goal banner, say, whose motion the
    /// switch has stopped): they belong to the level and close with it.</summary>
    private static void CloseLevelPopups()
    {
        if (PopupController.Instance is not { } p) return;
        foreach (var container in new[] { p.m_popupMissionGoal, p.m_popupBonusTime, p.m_popupSuffling, p.m_popup5Move,
                     p.m_popupTutorial, p.m_popupGet3Move })
            if (container is { ActiveSelf: true }) container.SetActive(false);
    }

    /// <summary>From the board to the map; the "Back" interstitial may open while the fade runs.</summary>
    public void BackToLevel()
    {
        if (!CanSwitch) return;
        BgmManager.Existing?.StopBgm();
        Tweens.KillAll();
        Switch(() =>
        {
            if (BgmManager.Existing is { } music) music.PlayBgm(music.m_bgm1);
            CloseLevelPopups();
            if (PuzzleManager.Instance is { } board) ShowMapAgain(board);
            else
            {
                SetScreen(m_canvasMap, true);
                SetScreen(m_canvasGame, false);
            }
        }, null);
        GameData.Instance.adPlayCount = 0;
        AdsManager.Existing?.ShowInterstitialAds(AdsManager.Placement.Back);
    }

    /// <summary>The level screen's editor button. A scene without the stage grid opens the editor on a blank stage.
    /// </summary>
    public void ForwardToStageEditor()
    {
        if (!m_canvasEditorScroll.Exists())
        {
            Static.Instance.s_saveMapData = "";
            ForwardToEditor();
            return;
        }
        if (!CanSwitch) return;
        Switch(() =>
        {
            SetScreen(m_canvasMap, false);
            SetScreen(m_canvasEditorScroll, true);
        }, null);
    }

    /// <summary>From the stage grid back to the map.</summary>
    public void BackFromStageGrid()
    {
        if (!CanSwitch) return;
        Switch(() =>
        {
            SetScreen(m_canvasEditorScroll, false);
            SetScreen(m_canvasMap, true);
        }, null);
    }

    /// <summary>The editor's back button: the stage grid again (the map in a scene without it), the board emptied.
    /// </summary>
    public void BackToStageEditor()
    {
        if (!CanSwitch) return;
        Tweens.KillAll();
        Switch(() =>
        {
            if (m_canvasEditorScroll.Exists()) SetScreen(m_canvasEditorScroll, true);
            else SetScreen(m_canvasMap, true);
            SetScreen(m_canvasEditor, false);
            if (PuzzleManager.Instance is not { } board) return;
            board.Reset();
            board.ActiveMapObjects(false);
        }, null);
    }

    /// <summary>A stage grid cell: the editor, with the shared level text on the board when there is one.</summary>
    public void ForwardToEditor()
    {
        if (!CanSwitch || !m_canvasEditor.Exists()) return;
        Switch(() =>
        {
            SetScreen(m_canvasMap, false);
            SetScreen(m_canvasEditorScroll, false);
            SetScreen(m_canvasEditor, true);
            if (PuzzleManager.Instance is not { } board) return;
            board.SetEditor();
            if (Static.Instance.s_saveMapData.Length > 0) board.LoadData();
        }, null);
    }

    // Screen changes do nothing at all without the overlay, and nothing while one runs.
    private bool CanSwitch => m_canvaSwitch.Exists() && !IsSwitching;

    private void ShowMapAgain(PuzzleManager board)
    {
        SetScreen(m_canvasMap, true);
        SetScreen(m_canvasGame, false);
        board.Reset();
        board.ActiveMapObjects(false);
    }

    private static void SetScreen(Node? screen, bool on)
    {
        if (screen.Exists()) screen!.SetActive(on);
    }

    /// <summary>The back key presses the topmost popup's button, else the topmost screen's that is on, else asks
    /// whether to quit. Ignored while a screen change runs, and from the moment a level's goals are met until its win
    /// is recorded (the end bonus included).</summary>
    private void HandleBackKey()
    {
        if (!Input.BackReleased || IsSwitching || PuzzleManager.Instance is { IsWinUnderWay: true }) return;
        if (BackManager.PressBack()) return;
        if (PopupController.Instance is { m_popupExit: { } exit }) PopupController.Open<PopupExit>(exit);
    }
}
