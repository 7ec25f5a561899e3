using Jellimo.Game;

namespace Jellimo.Desktop;

/// <summary>A developer's way into a level: the board of the game scene with a level text from a file, started as a
/// level start does (the level screens around the board come with the game scene).</summary>
internal static class LevelTryout
{
    public const string SceneName = "Tryout";

    /// <summary>The level number the tryout plays under: one without a tutorial.</summary>
    private const int TryoutLevel = 7;

    public static void Register(string levelFile) => SceneManager.Register(SceneName, () =>
    {
        BoardScene.Build();
        new Node("Tryout").Add(new Starter { Level = File.ReadAllText(levelFile) });
    });

    private sealed class Starter : Behaviour
    {
        public string Level { get; init; } = "";

        protected override void OnStart()
        {
            Static.Instance.LoadUserData(); // the player's own boosters and coins
            Static.Instance.s_currentLevel = TryoutLevel;
            Static.Instance.s_saveMapData = Level;
            PuzzleManager._instance?.StartGame(false, null, BlockType.None);
        }
    }
}
