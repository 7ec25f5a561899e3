/*
 * Exercises the settings popup's mute switches and the round trip of the player's progress through
 * a cloud record. The constructor swaps the global games service for an in-memory store and
 * Dispose puts the earlier one back. Popup tests drive the save and load handlers and step frames
 * until the posted answers arrive, while the record tests call CloudSave.Restore directly.
 * Progress seeds the preferences and Stored flattens them into one string, so a whole restore is
 * checked with a single comparison.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The settings' sound switches and the cloud save and load of the player's progress.</summary>
public sealed class SettingsTests : FoundationFixture
{
    private readonly IGamesService _games = GamesService.Service;
    private readonly CloudStore _cloud = new();
    private readonly PopupController _popups;

    /// <summary>
    /// The field initialisers have already captured the previous service when this body replaces
    /// it. The splash scene gets an empty builder because a finished cloud load switches to it, and
    /// the five release maps match the five-entry level arrays the save test expects.
    /// </summary>
    public SettingsTests()
    {
        GamesService.Service = _cloud;
        SceneManager.Register(PopupSetting.SplashScene, () => { });
        var controller = new Node("ObjectManager").Add(new ObjectManager());
        controller.m_releaseMapCount = 5;
        _popups = PopupTemplates.BuildController();
        Frames(1);
    }

    public override void Dispose()
    {
        GamesService.Service = _games;
        base.Dispose();
    }

    private PopupSetting Open()
    {
        var popup = PopupController.Open<PopupSetting>(_popups.m_popupSetting)!;
        Frames(1);
        return popup;
    }

    [Fact]
    public void The_switches_store_muting_and_show_it_the_next_time_the_popup_opens()
    {
        var popup = Open();
        // IsOn means muted here: both toggles start off with their images enabled. Pressing one
        // stores 0 and disables its image, and since the read defaults to 1, a 0 proves that the
        // value was written.
        Assert.Equal((false, false, true, true), (popup.m_toggleBgm!.IsOn, popup.m_toggleFx!.IsOn, popup.m_imageBgm!.Enabled,
            popup.m_imageFx!.Enabled));
        popup.m_toggleBgm.Press();
        popup.m_toggleFx.Press();
        Assert.Equal((0, 0), (Prefs.GetInt(PrefKeys.IsBgmOn, 1), Prefs.GetInt(PrefKeys.IsFxOn, 1)));
        Assert.Equal((false, false), (popup.m_imageBgm.Enabled, popup.m_imageFx.Enabled));

        popup.Close();
        popup = Open();
        Assert.Equal((true, true, false), (popup.m_toggleBgm!.IsOn, popup.m_toggleFx!.IsOn, popup.m_imageBgm!.Enabled));
        popup.m_toggleFx.Press();
        Assert.Equal((0, 1), (Prefs.GetInt(PrefKeys.IsBgmOn, 1), Prefs.GetInt(PrefKeys.IsFxOn, 1)));
        Assert.Equal(PopupSetting.ScrollSize, popup.m_scrollRect!.Size);
        Assert.False(popup.m_buttonWithdrawConsent!.ActiveSelf);
    }

    /// <summary>
    /// Level keys count from 1 while the tuple array counts from 0, hence n - 1. Best level and
    /// coins are stored encrypted, scores and stars as plain integers.
    /// </summary>
    private static void Progress(int best, int coins, params (int Score, int Stars)[] levels)
    {
        Prefs.SetString(PrefKeys.BestLevel, KVCipher.EncryptXOR(best.ToString()));
        Prefs.SetString(PrefKeys.CoinCount, KVCipher.EncryptXOR(coins.ToString()));
        for (var n = 1; n <= levels.Length; n++)
        {
            Prefs.SetInt(PrefKeys.LevelScore(n), levels[n - 1].Score);
            Prefs.SetInt(PrefKeys.LevelStar(n), levels[n - 1].Stars);
        }
    }

    /// <summary>Every stored value the record touches, in a form to compare.</summary>
    private static string Stored()
    {
        // A value that doesn't decrypt is returned raw, so the comparison shows what is stored
        // instead of throwing.
        static string Plain(string key) =>
            KVCipher.TryDecryptXOR(Prefs.GetString(key, "-"), out var p) ? p : Prefs.GetString(key, "-");
        var levels = Enumerable.Range(1, 5)
            .Select(n => $"{Prefs.GetInt(PrefKeys.LevelScore(n))}/{Prefs.GetInt(PrefKeys.LevelStar(n))}");
        var counters = CloudSave.Counters.Select(c => Plain(c.Stored));
        return string.Join(" ", [Plain(PrefKeys.BestLevel), .. levels, .. counters]);
    }

    [Fact]
    public void A_cloud_save_and_load_brings_the_progress_back_and_restarts_the_game()
    {
        Progress(3, 1234, (100, 3), (200, 2), (300, 1));
        Prefs.SetString(PrefKeys.Item2Count, KVCipher.EncryptXOR("7"));
        var popup = Open();
        popup.OnCloudSave();
        Frames(3);
        var record = JsonNode.Parse(_cloud.Data!)!.AsObject();
        Assert.Equal(["levelScoreArray", "levelStarsArray", "bestLevel", "coinCount", "item1Count", "item2Count",
            "item3Count", "starCount", "openCount"], record.Select(p => p.Key));
        // Three levels were seeded, yet the record carries five entries, with 0 for the levels
        // that have no score.
        Assert.Equal("[100,200,300,0,0]", record["levelScoreArray"]!.ToJsonString());
        Assert.Equal((3, 1234, 1, 7, 0), ((int)record["bestLevel"]!, (int)record["coinCount"]!, (int)record["item1Count"]!,
            (int)record["item2Count"]!, (int)record["openCount"]!));

        // Wiping the preferences first means that whatever Stored reports afterwards came out of
        // the record.
        Prefs.DeleteAll();
        popup.OnCloudLoad();
        popup.OnCloudLoad(); // refused while the first load is under way
        Assert.Equal(1, _cloud.Loads);
        Frames(3);
        // Values that were absent come back as what the record said they read as.
        Assert.Equal("3 100/3 200/2 300/1 0/0 0/0 1234 1 7 1 0 0", Stored());
        Assert.Equal(PopupSetting.SplashScene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Restore must reject the whole record before its first write. In the last case bestLevel 2 is
    /// well formed, but the repeated coinCount makes the record unreadable, so the stored 4 has to
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"bestLevel\": 3, \"coinCount\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"bestLevel\": 2, \"coinCount\": 5, \"coinCount\": 6}")]
    public void A_record_that_is_empty_or_unreadable_writes_nothing(string text)
    {
        Progress(4, 500, (10, 1), (20, 2));
        var before = Stored();
        Assert.False(CloudSave.Restore(text));
        Assert.Equal(before, Stored());
    }

    /// <summary>
    /// A bad field or array element keeps its stored value and costs exactly one error line naming
    /// the field. With scores [9, null, 1e10] and stars [2, 2, 2], level 1 becomes 9/2, level 2
    /// keeps its score of 20, and level 3 gets its stars beside a score still at 0. In the second
    /// case the unreadable bestLevel limits the levels to the first, so 7 is restored and 8 is not.
    /// The prefix comparison leaves the star and open counts unchecked.
    /// </summary>
    [Theory]
    [InlineData("{\"bestLevel\": \"3\", \"coinCount\": 50}", "bestLevel", "4 10/1 20/2 0/0 0/0 0/0 50 1 1 1")]
    [InlineData("{\"bestLevel\": [5], \"levelScoreArray\": [7, 8]}", "bestLevel", "4 7/1 20/2 0/0 0/0 0/0 500 1 1 1")]
    [InlineData("{\"bestLevel\": 2, \"coinCount\": true, \"item1Count\": 4}", "coinCount", "2 10/1 20/2 0/0 0/0 0/0 500 4 1 1")]
    [InlineData("{\"coinCount\": 1e12, \"item2Count\": 6}", "coinCount", "4 10/1 20/2 0/0 0/0 0/0 500 1 6 1")]
    [InlineData("{\"bestLevel\": 2, \"levelScoreArray\": {\"0\": 5}, \"levelStarsArray\": [3, 1]}", "levelScoreArray",
        "2 10/3 20/1 0/0 0/0 0/0 500 1 1 1")]
    [InlineData("{\"bestLevel\": 2, \"levelStarsArray\": [\"x\", 3], \"coinCount\": 50}", "levelStarsArray",
        "2 10/1 20/3 0/0 0/0 0/0 50 1 1 1")]
    [InlineData("{\"bestLevel\": 3, \"levelScoreArray\": [9, null, 1e10], \"levelStarsArray\": [2, 2, 2]}",
        "levelScoreArray", "3 9/2 20/2 0/2 0/0 0/0 500 1 1 1")]
    public void A_mistyped_field_is_skipped_and_named_and_the_rest_of_the_record_restored(string text, string field,
        string expected)
    {
        Progress(4, 500, (10, 1), (20, 2));
        using var logs = new LogCapture();
        Assert.True(CloudSave.Restore(text));
        Assert.StartsWith(expected, Stored(), StringComparison.Ordinal);
        var line = Assert.Single(logs.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains(field, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Levels are restored up to bestLevel, and scores and stars each stop at the end of their own
    /// array. A bestLevel of 3 leaves level 4 at 40/1 although the arrays have a fourth entry; a
    /// missing one restores level 1 only, and 0 restores none. With the largest int as bestLevel
    /// and stars [1], level 2 takes score 8 but keeps its 2 stars. Fractions are cut towards zero:
    /// -2.7 becomes -2.
    /// </summary>
    [Theory]
    [InlineData("{\"bestLevel\": 3, \"levelScoreArray\": [7, 8, 9, 10], \"levelStarsArray\": [1, 2, 3, 3]}",
        "3 7/1 8/2 9/3 40/1 50/2")]
    [InlineData("{\"levelScoreArray\": [7, 8], \"levelStarsArray\": [1, 2], \"coinCount\": 9.9}", "5 7/1 20/2 30/3 40/1 50/2")]
    [InlineData("{\"bestLevel\": 0, \"levelScoreArray\": [7, 8]}", "0 10/1 20/2 30/3 40/1 50/2")]
    [InlineData("{\"bestLevel\": 2147483647, \"levelScoreArray\": [7, 8], \"levelStarsArray\": [1]}",
        "2147483647 7/1 8/2 30/3 40/1 50/2")]
    [InlineData("{\"bestLevel\": -2.7, \"coinCount\": -3.9}", "-2 10/1 20/2 30/3 40/1 50/2")]
    public void A_record_restores_the_levels_up_to_its_best_level_and_no_further_than_its_arrays(string text,
        string expected)
    {
        Progress(5, 500, (10, 1), (20, 2), (30, 3), (40, 1), (50, 2));
        Assert.True(CloudSave.Restore(text));
        Assert.StartsWith(expected, Stored(), StringComparison.Ordinal);
        if (text.Contains("coinCount", StringComparison.Ordinal))
        {
            // The default of -1 differs from both expected amounts, 9 and -3, so a missing coin
            // value can't pass for a restored one.
            var coins = text.Contains("9.9", StringComparison.Ordinal) ? 9 : -3;
            Assert.Equal(coins, StoredValues.ReadInt(PrefKeys.CoinCount, "-1"));
        }
    }

    /// <summary>A games service whose saved game lives in memory; answers come on a later frame.</summary>
    private sealed class CloudStore : IGamesService, ISavedGameStore
    {
        public string? Data;
        public int Loads;
        private bool _busy;
        public bool IsAuthenticated => true;
        public string PlayerName => "Player";
        public ISavedGameStore SavedGames => this;
        public bool IsBusy => _busy;
        public void Configure(GamesServiceOptions options) { }
        public void Authenticate(Action<bool> done) => Engine.Post(() => done(true));
        public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) { }
        public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) { }
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI(string? leaderboardId = null) { }

        /// <summary>
        /// Data changes only when the posted action runs, so a test must step frames before reading
        /// it. The busy flag is cleared before the callback, which therefore finds the store idle.
        /// </summary>
        public void Save(string data, Action<bool> done)
        {
            _busy = true;
            Engine.Post(() =>
            {
                Data = data;
                _busy = false;
                done(true);
            });
        }

        public void Load(Action<string?> done)
        {
            // Counted at the call and not at the answer, so the test can see at once whether a
            // second request got through. The store itself doesn't turn away overlapping calls;
            // that is left to the caller.
            Loads++;
            _busy = true;
            Engine.Post(() =>
            {
                _busy = false;
                done(Data);
            });
        }
    }
}
