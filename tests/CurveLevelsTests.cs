using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The generated levels along the curve: repeatable, read by the game, each obstacle first met alone.</summary>
public sealed class CurveLevelsTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(80)]
    [InlineData(151)]
    [InlineData(1200)]
    public void The_same_seed_gives_the_same_text_and_the_game_reads_it(int number)
    {
        var text = CurveLevels.Draw(3, number, 0);
        Assert.Equal(text, CurveLevels.Draw(3, number, 0));
        Assert.NotEqual(text, CurveLevels.Draw(4, number, 0));
        Assert.Null(MixedLevels.Refusal(text));
    }

    [Fact]
    public void A_level_that_brings_in_an_obstacle_holds_it_and_no_other()
    {
        foreach (var (number, id, _) in CurveLevels.Schedule)
        {
            var level = MixedLevels.Read(CurveLevels.Draw(1, number, 0)).Level!;
            var ids = level.MapData.SelectMany(m => m.Cells).SelectMany(row => row).OfType<CellEntry>()
                .SelectMany(c => new[] { c.BlockObstacleId, c.TileObstacleId, c.BaseId, c.MidId })
                .Where(i => i >= 1).ToHashSet();
            Assert.Equal([id], ids);
        }
    }
}
