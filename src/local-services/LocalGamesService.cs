/*
 * Keeps one GamesProfile in memory and writes it to disk when a player is created and after each
 * accepted report. Authenticate has to come first: until it sets IsAuthenticated, reports are
 * refused, neither list opens and the saved games are given a null player id. Score and progress
 * reports pass through Allowed, change the profile, call Save and post the outcome to the optional
 * callback. The list views receive this service itself.
 */
namespace Jellimo.LocalServices;

/// <summary>The games service of this machine: one local player who signs in without a password, achievements
/// and leaderboards kept in the data folder, their lists drawn over the game, and the saved game in a file of its
/// own. Answers come on the next frame.</summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly string _profilePath;
    private readonly string _defaultName;
    private readonly LocalSavedGames _saved;
    private GamesProfile _profile;

    public LocalGamesService(string dataFolder, GamesCatalogue catalogue, string playerName = "Player")
    {
        _profilePath = Path.Combine(dataFolder, GamesProfile.FileName);
        _defaultName = playerName.Length > 0 ? playerName : "Player";
        _profile = GamesProfile.Read(_profilePath);
        Catalogue = catalogue;
        // The saved games get a function instead of an id, because nobody is signed in yet at this
        // point; each call reads the state of that moment.
        _saved = new LocalSavedGames(Path.Combine(dataFolder, LocalSavedGames.FileName),
            () => IsAuthenticated ? _profile.PlayerId : null);
    }

    public GamesCatalogue Catalogue { get; }
    public GamesProfile Profile => _profile;
    public GamesServiceOptions Options { get; private set; } = new(false, false);

    /// <summary>While set, sign-in and every request fail, as when the service cannot be reached.</summary>
    public bool Fail
    {
        get => _fail;
        // Passes the switch on, so that the saved games fail and recover together with this
        // service.
        set => _fail = _saved.Fail = value;
    }

    private bool _fail;

    public bool IsAuthenticated { get; private set; }
    public string PlayerName => IsAuthenticated ? _profile.PlayerName : "";
    public ISavedGameStore SavedGames => _saved;
    public LocalSavedGames SavedGameFile => _saved;

    public void Configure(GamesServiceOptions options) => Options = options;

    public void Authenticate(Action<bool> done)
    {
        if (Fail)
        {
            Log.Error("games service sign-in failed: service unavailable");
            Engine.Post(() => done(false));
            return;
        }
        // Only a profile without a player gets one, so later sign-ins keep the same id. A failed
        // write does not stop the sign-in: Save logs it and the new player stays in memory.
        if (!_profile.HasPlayer)
        {
            _profile.CreatePlayer(_defaultName);
            Save();
        }
        // Takes effect at once, before the posted callback runs, so a report made right after this
        // call is already accepted.
        IsAuthenticated = true;
        if (Options.DebugLogging) Log.Info($"signed in as {_profile.PlayerName}");
        Engine.Post(() => done(true));
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        var ok = Allowed(leaderboardId, "score");
        if (ok)
        {
            var entry = new GamesProfile.Score(_profile.PlayerId, _profile.PlayerName, score, DateTime.UtcNow);
            _profile.Submit(leaderboardId, entry);
            // False here means the write failed; the score has already been submitted to the
            // profile in memory.
            ok = Save();
        }
        if (done != null) Engine.Post(() => done(ok));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        var ok = Allowed(achievementId, "achievement");
        if (ok)
        {
            var before = _profile.Achievements.GetValueOrDefault(achievementId);
            // Progress never falls and stays within 0 to 100: with 60 stored, a report of 40 keeps
            // 60 and one of 130 gives 100.
            var value = Math.Clamp(Math.Max(before?.Percent ?? 0, percent), 0, 100);
            // The first unlock time is kept; reporting 100 again does not move it.
            var unlocked = before?.UnlockedAt ?? (value >= 100 ? DateTime.UtcNow : null);
            _profile.Achievements[achievementId] = new GamesProfile.Progress(value, unlocked);
            ok = Save();
        }
        if (done != null) Engine.Post(() => done(ok));
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated) Log.Error("achievements not shown: nobody is signed in");
        else new AchievementListView(this).Show();
    }

    public void ShowLeaderboardUI(string? leaderboardId = null)
    {
        if (!IsAuthenticated)
        {
            Log.Error("leaderboard not shown: nobody is signed in");
            return;
        }
        // A null id picks the catalogue's first board. An id the catalogue lacks still opens,
        // under a plain "Leaderboard" title with that id.
        var board = Catalogue.Leaderboards.FirstOrDefault(b => leaderboardId == null || b.Id == leaderboardId)
                    ?? new GamesCatalogue.Board(leaderboardId ?? "", "Leaderboard", "{0}");
        new LeaderboardView(this, board).Show();
    }

    /// <summary>The catalogue's achievements with this player's progress, then any reported id the catalogue lacks.</summary>
    public IReadOnlyList<(GamesCatalogue.Entry Entry, GamesProfile.Progress? Progress)> AchievementList()
    {
        // An achievement with no report yet is paired with null progress.
        var list = Catalogue.Achievements.Select(e => (e, _profile.Achievements.GetValueOrDefault(e.Id))).ToList();
        foreach (var (id, p) in _profile.Achievements)
            if (Catalogue.Achievements.All(e => e.Id != id)) list.Add((new GamesCatalogue.Entry(id, id, ""), p));
        return list;
    }

    private bool Allowed(string id, string what)
    {
        // The checks run in this order and only the first that fails is logged.
        if (Fail) Log.Error($"{what} not reported: service unavailable");
        else if (!IsAuthenticated) Log.Error($"{what} not reported: nobody is signed in");
        else if (string.IsNullOrEmpty(id)) Log.Error($"{what} not reported: no id");
        else return true;
        return false;
    }

    private bool Save()
    {
        // Only disk and access errors become false; any other exception reaches the caller.
        try
        {
            _profile.Write(_profilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"games-service record not written: {e.Message}");
            return false;
        }
    }
}
