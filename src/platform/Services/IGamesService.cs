namespace Jellimo.Platform;

/// <summary>How the game sets up its games-service client.</summary>
public sealed record GamesServiceOptions(bool EnableSavedGames, bool DebugLogging);

/// <summary>A games service: the player's sign-in, leaderboards, achievements and a saved-game store for one text.
/// Callbacks come on the main thread, and never inside the call that asked for them.</summary>
public interface IGamesService
{
    void Configure(GamesServiceOptions options);

    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's name; empty while nobody is signed in.</summary>
    string PlayerName { get; }

    /// <summary>Signs the player in; the callback says whether that worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Reports a score to a leaderboard; refused while signed out.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>Reports an achievement's progress from 0 to 100; 100 unlocks it. Refused while signed out.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? done = null);

    /// <summary>Opens the service's own list of the achievements over the game.</summary>
    void ShowAchievementsUI();

    /// <summary>Opens the service's own view of one leaderboard, or of every one when the id is null.</summary>
    void ShowLeaderboardUI(string? leaderboardId = null);

    ISavedGameStore SavedGames { get; }
}

/// <summary>The saved game of the signed-in player: one text, kept by the service.</summary>
public interface ISavedGameStore
{
    /// <summary>True from a save or load request until its callback has run.</summary>
    bool IsBusy { get; }

    void Save(string data, Action<bool> done);

    /// <summary>The stored text; null when there is none or it cannot be had.</summary>
    void Load(Action<string?> done);
}

/// <summary>The games service the game uses; the host replaces the built-in one.</summary>
public static class GamesService
{
    public static IGamesService Service { get; set; } = new OfflineGamesService();
}

/// <summary>A games service that cannot be reached: every sign-in fails, and so does every request.</summary>
public sealed class OfflineGamesService : IGamesService, ISavedGameStore
{
    public bool IsAuthenticated => false;
    public string PlayerName => "";
    public ISavedGameStore SavedGames => this;
    public bool IsBusy => false;

    public void Configure(GamesServiceOptions options) { }
    public void Authenticate(Action<bool> done) => Engine.Post(() => done(false));
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => Refuse(done);
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) => Refuse(done);
    public void ShowAchievementsUI() => Log.Error("games service not available");
    public void ShowLeaderboardUI(string? leaderboardId = null) => Log.Error("games service not available");
    public void Save(string data, Action<bool> done) => Engine.Post(() => done(false));
    public void Load(Action<string?> done) => Engine.Post(() => done(null));

    private static void Refuse(Action<bool>? done)
    {
        if (done != null) Engine.Post(() => done(false));
    }
}
