namespace Jellimo.Game;

/// <summary>The separate editor scene: the board with the editor panel switched on from the start, on a blank stage.
/// Its back button (and the back key) returns to the game scene.</summary>
public static class EditorScene
{
    public const string SceneName = PopupSetting.EditorScene;

    public static void Register() => SceneManager.Register(SceneName, () => Build());

    public static PuzzleManager Build() => BoardScene.Build(false, (board, objects) =>
    {
        PopupTemplates.BuildController();
        var back = new Node("CanvasStageEditor").Add(new CanvasStageEditor());
        var editor = EditorLayout.Build(board.m_mainCamera, _ => back.OnBackToMap());
        back.m_button = editor.m_button;
        GameScene.Spinner();
        board.m_canvasEditor = editor;
        objects.m_canvasEditor = editor.Node;
        // The board starts on the editor: its start performs the editor entry.
        editor.Node.SetActive(true);
    });
}
