namespace Jellimo.Game;

/// <summary>The back-key screen of the separate editor scene: its back button returns to the game scene.</summary>
public class CanvasStageEditor : BackManager
{
    public void OnBackToMap() => SceneManager.Load(GameScene.SceneName);

    /// <summary>As the panel does: not from under a named-map popup.</summary>
    protected override bool HoldsBackKey => PuzzleManager.Instance?.m_canvasEditor is CanvasEditor { IsNamedMapOpen: true };
}
