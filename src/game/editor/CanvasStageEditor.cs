namespace Jellimo.Game;

/// <summary>The back-key screen of the separate editor scene: its back button returns to the game scene.</summary>
public class CanvasStageEditor : BackManager
{
    public void OnBackToMap() => SceneManager.Load(GameScene.SceneName);
}
