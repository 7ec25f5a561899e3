namespace Jellimo.Game;

/// <summary>The game's side of the games service: sign-in at start, the achievement and leaderboard lists, the
/// best-level leaderboard and achievement unlocks. "GameCenterFail" remembers a failed automatic sign-in, so a
/// player who declined is not asked again at later starts until a manual sign-in works.</summary>
public sealed class GameCenterManager : KVSingleton<GameCenterManager>
{
    /// <summary>The service behind the manager; the platform's by default.</summary>
    internal static IGamesService Service => GamesService.Service;

    public bool IsAuthenticated => Service.IsAuthenticated;

    /// <summary>Saved games on (the cloud save uses them), the client's debug log off; the service in the holder is
    /// the platform's social service. The first sign-in's result is ignored; the second, unless an earlier one
    /// failed, is remembered.</summary>
    protected override void OnStart()
    {
        var service = Service;
        service.Configure(new GamesServiceOptions(EnableSavedGames: true, DebugLogging: false));
        service.Authenticate(_ => { });
        if (Prefs.GetInt(PrefKeys.GameCenterFail) == 1) return;
        service.Authenticate(success =>
        {
            Prefs.SetInt(PrefKeys.GameCenterFail, success ? 0 : 1);
            Prefs.Save();
        });
    }

    /// <summary>Opens the service's achievement list, signing in first when needed.</summary>
    public void ShowAchieveMent()
    {
        var service = Service;
        if (service.IsAuthenticated)
        {
            service.ShowAchievementsUI();
            return;
        }
        service.Authenticate(success =>
        {
            if (!success)
            {
                Log.Error("Failed to authenticate");
                return;
            }
            StoreSignedIn();
            service.ShowAchievementsUI();
        });
    }

    /// <summary>Opens the service's leaderboard list, signing in first when needed.</summary>
    public void ShowLeaderBoard()
    {
        var service = Service;
        if (service.IsAuthenticated)
        {
            service.ShowLeaderboardUI();
            return;
        }
        Log.Error("Social not authenticated");
        service.Authenticate(success =>
        {
            if (!success)
            {
                Log.Error("Failed to authenticate");
                return;
            }
            Log.Error("Authenticated, checking achievements");
            StoreSignedIn();
            service.ShowLeaderboardUI();
        });
    }

    /// <summary>Reports a score while signed in; otherwise nothing.</summary>
    public void ReportLeaderboard(string boardId, int score)
    {
        if (Service.IsAuthenticated) Service.ReportScore(boardId, score);
    }

    /// <summary>Unlocks an achievement while signed in; otherwise nothing. The result is not looked at.</summary>
    public void ProgressAchievement(string achievementId)
    {
        if (Service.IsAuthenticated) Service.ReportProgress(achievementId, 100);
    }

    private static void StoreSignedIn()
    {
        Prefs.SetInt(PrefKeys.GameCenterFail, 0);
        Prefs.Save();
    }
}
