using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The built-in levels as the map and the HUD show them: the goal on each level button and the three stars
/// on the bar, and the build that sets both.</summary>
public sealed class LevelStarsTests : FoundationFixture
{
    private static string Maps => Path.Combine(ContentFolder, "Maps");

    [Fact]
    public void Every_built_in_level_has_a_goal_keeps_its_stars_apart_and_its_button_shows_its_own_first_goal()
    {
        var index = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder, "StageInfo.json")))!["map_list"]!.AsArray()
            .ToDictionary(e => (string)e!["map_name"]!, e => (string?)e!["obs_id"]);
        for (var n = 1; n <= 1200; n++)
        {
            var level = MixedLevels.Read(File.ReadAllText(Path.Combine(Maps, $"{n:0000}.json"))).Level!;
            Assert.True(HudLayout.StarsStandApart(level.Scores!), $"level {n}: stars {string.Join(" ", level.Scores!)}");
            var goals = level.MapData.SelectMany(m => m.Ids).ToList();
            // A level without a goal would be won by its first move.
            Assert.True(goals.Count > 0, $"level {n} has no goal");
            var shown = index[$"{n:0000}"];
            Assert.True(shown == $"{level.MapData.First(m => m.Ids.Count > 0).Ids[0]}", $"level {n} shows goal {shown}");
        }
    }

    [Fact]
    public void A_levels_main_goal_is_the_first_goal_of_its_first_sub_board_that_has_one()
    {
        static LevelMap Board(params int[] ids) => new() { Ids = [.. ids] };
        Assert.Equal(401, LevelsCommand.MainGoal(new LevelData { MapData = [Board(401, 1)] }));
        Assert.Equal(52, LevelsCommand.MainGoal(new LevelData { MapCount = 2, MapData = [Board(), Board(52, 3)] }));
        // A goal of a sub-board the level does not play is none of its goals.
        Assert.Null(LevelsCommand.MainGoal(new LevelData { MapCount = 1, MapData = [Board(), Board(52)] }));
        Assert.Null(LevelsCommand.MainGoal(new LevelData()));
        Assert.Null(LevelsCommand.MainGoal(null));
    }

    public static TheoryData<string, int[]> Wins => new()
    {
        // Close together, as in most levels: the end bonus makes every win score about the same.
        { "close", [.. Enumerable.Range(0, 30).Select(k => 11_000 + 100 * k)] },
        { "spread", [.. Enumerable.Range(0, 30).Select(k => 2_000 + 600 * k)] },
        { "one stray low win", [900, .. Enumerable.Range(0, 20).Select(k => 15_000 + 50 * k)] },
        { "a single win", [7_310] },
        { "all alike", [.. Enumerable.Repeat(5_000, 12)] },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Star_scores_from_the_wins_keep_the_stars_apart_give_nearly_every_win_a_star_and_a_third_three(
        string what, int[] wins)
    {
        var stars = LevelsCommand.StarScores(wins);
        Assert.True(HudLayout.StarsStandApart(stars), $"{what}: {string.Join(" ", stars)}");
        Assert.All(stars, s => Assert.Equal(0, s % 10));
        var one = wins.Count(w => w >= stars[0]);
        Assert.True(one >= wins.Length - 1, $"{what}: {one} of {wins.Length} earn a star");
        var three = (double)wins.Count(w => w >= stars[2]) / wins.Length;
        if (wins.Distinct().Count() > 1) Assert.InRange(three, 0.25, 0.45);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void A_built_in_level_carries_the_star_scores_that_the_build_gives_it(int number)
    {
        var (text, why) = LevelsCommand.Restar(number, ContentFolder);
        Assert.Null(why);
        Assert.Equal(File.ReadAllText(Path.Combine(Maps, $"{number:0000}.json")), text);
    }
}
