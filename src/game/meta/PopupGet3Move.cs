namespace Jellimo.Game;

/// <summary>Grants the three moves earned from the goal banner's video; its button starts the level.</summary>
public sealed class PopupGet3Move : PopupCommon
{
    public void OnGet3Move()
    {
        FxManager.Existing?.PlayClick();
        PopupMissionGoal.HandOverLevel();
        PuzzleManager.Instance?.Set3MoreMoveCount();
        Close(false);
    }
}
