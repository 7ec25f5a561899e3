/*
 * Plays two launches of the game over one temporary data folder to show that saved progress
 * carries over through the preference file. Each call to Run builds an engine, loads the player's
 * data, runs the given checks and tears everything down, so the second call depends on what the
 * first one saved.
 */
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tests;

public sealed class ProgressAcrossRunsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("jellimo-runs-").FullName;

    [Fact]
    public void Progress_saved_by_one_run_is_read_by_the_next()
    {
        Run(state =>
        {
            // The folder is new, so this is the starting balance of a player with nothing saved.
            Assert.Equal(1000, state.s_coinCount);
            state.s_coinCount = 1230;
            state.s_bestLevel = 7;
            state.s_item2Count = 4;
            state.SaveUserData();
        });
        Run(state =>
        {
            Assert.Equal(1230, state.s_coinCount);
            Assert.Equal(7, state.s_bestLevel);
            Assert.Equal(4, state.s_item2Count);
        });
        // The stored values are scrambled, not readable coin counts.
        Assert.DoesNotContain("1230", File.ReadAllText(Path.Combine(_data, "prefs.json")));
    }

    /// <summary>One launch: a fresh engine on the data folder, the player's data loaded as the game scene does.</summary>
    private void Run(Action<Static> play)
    {
        _ = new HeadlessDriver(new HeadlessHost(_data, FoundationFixture.ContentFolder), seed: 3);
        KestrovaSettings.Forget();
        PrefsFile.Open(_data);
        Static.Instance.LoadGiftBoxOpenCount();
        Static.Instance.LoadUserData();
        play(Static.Instance);
        Engine.Quit();
        Engine.Reset();
        // Drops the values held in memory, so that the next run has to get them from the file.
        Prefs.DeleteAll();
    }

    public void Dispose()
    {
        KestrovaSettings.Forget();
        Directory.Delete(_data, recursive: true);
    }
}
