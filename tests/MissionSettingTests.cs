/*
 * Checks the rules of a level held by MissionSetting: goals left on each sub-board, the allowance
 * for spawning goal pieces, the move limit and the weighted draw of colours. The goal tests begin
 * from TwoBoards and change its counts through the credit and spawn methods, then read the results
 * or the lists themselves. The colour tests take thousands of draws through Draws and look at how
 * often each colour came. The engine is started with a fixed seed before each test and reset after
 * it.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class MissionSettingTests : IDisposable
{
    public MissionSettingTests() => Engine.Start(new NullHost(), 11);

    public void Dispose() => Engine.Reset();

    /// <summary>Two sub-boards in play: colour 3 and obstacle 100 on the first, colour 3 on the second.</summary>
    private static MissionSetting TwoBoards()
    {
        // The three lists run in parallel: the first index is the sub-board, the second the goal,
        // so an id, its quantity and its spawn allowance share one position. Only sub-boards 0 and
        // 1 are in play, though there are more slots.
        var rules = new MissionSetting(4) { m_mapCount = 2 };
        rules.m_missionIds[0] = [3, 100];
        rules.m_missionQuantities[0] = [5, 2];
        rules.m_missionMakeCounts[0] = [0, 1];
        rules.m_missionIds[1] = [3];
        rules.m_missionQuantities[1] = [4];
        rules.m_missionMakeCounts[1] = [0];
        return rules;
    }

    private static int[] Draws(Func<int> draw, int count = 3000) => [.. Enumerable.Range(0, count).Select(_ => draw())];

    [Fact]
    public void CreditsNeverGoBelowZeroAndOnlyTouchGoals()
    {
        var rules = TwoBoards();

        // Five units are credited against the two still needed, so the count stops at 0 and not at
        // -3.
        Assert.Equal(0, rules.CheckMission(100, 0, 5));
        Assert.Equal(3, rules.CheckMission(3, 0, 2));
        Assert.Equal(6, rules.CheckMissionAllCount(3, 1, 1)); // 3 left here + 3 on the second board
        Assert.Equal(0, rules.CheckMission(7, 0, 1));
        Assert.Equal(0, rules.IncreaseMissionCount(7, 1));
        Assert.Equal(1, rules.IncreaseMissionCount(100, 0));
        // Colour 3 went from 5 to 3. Obstacle 100 went from 2 to 0 and was then raised to 1. The
        // calls with id 7 added no goal.
        Assert.Equal([3, 1], rules.m_missionQuantities[0]);
        Assert.Equal([3], rules.m_missionQuantities[1]);
        Assert.False(rules.IsMissionItem(100, 1));
    }

    [Fact]
    public void GoalPiecesAreSpawnedOnlyWhileTheirAllowanceLasts()
    {
        var rules = TwoBoards();

        Assert.False(rules.IsOutOfMissionBlock(100, 0));
        // The allowance of obstacle 100 on the first board is 1: this call spends it and the next
        // one is refused.
        Assert.True(rules.MakeAllMissionBlock(100, 0));
        Assert.False(rules.MakeAllMissionBlock(100, 0));
        Assert.True(rules.IsOutOfMissionBlock(100, 0));
        // An id that is no goal on the sub-board counts as used up there.
        Assert.True(rules.IsOutOfMissionBlock(100, 1));
        Assert.False(rules.MakeAllMissionBlock(3, 0));
    }

    [Fact]
    public void TheLevelIsCompleteWhenEverySubBoardInPlayIs()
    {
        var rules = TwoBoards();
        rules.m_missionIds[2] = [5];
        rules.m_missionQuantities[2] = [9]; // a further slot, not in play

        // Ten credits clear the five of colour 3, but obstacle 100 still holds the level open.
        rules.CheckMission(3, 0, 10);
        Assert.False(rules.IsGameComplete());
        rules.CheckMission(100, 0, 2);
        Assert.True(rules.IsGameCompleteMap(0));
        rules.CheckMissionAllCount(3, 1, 4);

        Assert.True(rules.IsGameComplete());
        // Slot 3 was given no goals, and a sub-board without goals counts as complete.
        Assert.True(rules.IsGameCompleteMap(3));
        Assert.Equal(0, rules.GetMissionAllCount(3));
    }

    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, true)]
    public void TheLevelIsOverOnceTheMovesAreUsed(int moves, int limit, bool over)
    {
        // The count starts one short, so the single increase lands on the tested number. Reaching
        // the limit is enough: 10 of 10 is over.
        var rules = new MissionSetting { m_moveCount = moves - 1, m_limitMoveCount = limit };

        Assert.Equal(moves, rules.IncreaseMoveCount());
        Assert.Equal(over, rules.IsGameOver());
    }

    [Fact]
    public void ColoursAreDrawnByWeightAndZeroWeightsNever()
    {
        var rules = new MissionSetting();
        // With no colour count set on this fresh instance, the draw answers -1.
        Assert.Equal(-1, rules.GetRandomBlockNum());

        rules.SetBlockTypeCount(3);
        var even = Draws(rules.GetRandomBlockNum);
        // Three equal weights share 3000 draws, so about 1000 each are expected, with 150 of slack
        // either way.
        Assert.All(Enumerable.Range(0, 3), c => Assert.InRange(even.Count(d => d == c), 850, 1150));

        rules.SetBlockRatio(0, 0);
        rules.SetBlockRatio(2, 0);
        // Index 7 lies past the three colours set above and still joins the draw. The weights are
        // now 100 for colour 1, 50 for colour 7 and 0 for colours 0 and 2.
        rules.SetBlockRatio(7, 50);
        Assert.Equal([1, 7], Draws(() => rules.GetRandomBlockNum(false)).Distinct().Order());

        rules.SetBlockRatio(1, 0);
        rules.SetBlockRatio(7, 0);
        // When every weight is zero the draw falls back to colour 0, not to -1.
        Assert.Equal([0], Draws(rules.GetRandomBlockNum).Distinct());

        // Weights whose sum passes the 32-bit limit still draw every colour by its weight.
        rules.SetBlockTypeCount(2);
        // Added as 32-bit integers, the two weights would wrap round to -2, so the sum needs a
        // wider type.
        rules.SetBlockRatio(0, int.MaxValue);
        rules.SetBlockRatio(1, int.MaxValue);
        var wide = Draws(rules.GetRandomBlockNum);
        Assert.All(Enumerable.Range(0, 2), c => Assert.InRange(wide.Count(d => d == c), 1300, 1700));
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    public void TheEndBonusDrawsFromAtLeastFiveColours(int colours, int range)
    {
        var rules = new MissionSetting();
        rules.SetBlockTypeCount(colours);

        // Passing true widens the range to five colours at least: 2 colours give 0 to 4, while 7
        // give 0 to 6. Each colour must turn up at least once for the lists to match.
        Assert.Equal(Enumerable.Range(0, range), Draws(() => rules.GetRandomBlockNum(true)).Distinct().Order());
    }

    [Fact]
    public void ResetsRestoreTheColoursAndThresholds()
    {
        var rules = new MissionSetting(2);
        Assert.Equal(Enumerable.Repeat(100, 6), rules.m_blockRatio);
        rules.m_scores[2] = 1;
        rules.SetBlockRatio(2, 5);

        rules.InitMissionData(3);
        Assert.Equal([300, 3000, 9000], rules.m_scores);
        Assert.Equal(100, rules.m_blockRatio[2]);
        Assert.Equal(3, rules.m_missionIds.Count);

        // Setting the colour count rebuilds ids and weights together: the six default weights
        // become four.
        rules.SetBlockTypeCount(4);
        Assert.Equal([0, 1, 2, 3], rules.m_blockId);
        Assert.Equal([100, 100, 100, 100], rules.m_blockRatio);
        Assert.Equal(4, rules.m_blockTypeCount);
    }
}
