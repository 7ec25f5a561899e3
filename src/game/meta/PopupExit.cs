namespace Jellimo.Game;

/// <summary>Asks whether to quit the game; the back key answers no.</summary>
public sealed class PopupExit : PopupCommon
{
    public void OnYes()
    {
        FxManager.Existing?.PlayClick();
        Engine.Quit();
    }

    public void OnNo() => Close();
}
