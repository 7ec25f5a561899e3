/*
 * Lays out a board from a string, lets CheckMatch mark the run and DeleteBlocks resolve it, and
 * reads cells and score once the returned wait has passed. The test of an empty cell skips the
 * matching and calls the two hit methods directly.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Marked pieces resolved: hits with score, specials formed from their merge groups, side damage.</summary>
public sealed class BoardBreakTests : BoardTest
{
    /// <summary>
    /// The cascade step is set first because the score depends on it; the extra second lets the
    /// pieces settle before a test reads them.
    /// </summary>
    private float Resolve(int combo = 0)
    {
        _board.m_comboRate = combo;
        Assert.True(_board.CheckMatch());
        var wait = _board.DeleteBlocks(false);
        Seconds(wait + 1);
        return wait;
    }

    /// <summary>
    /// At step 2 each piece scores 10 + 2 × 5 = 20, so three make 60.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(2, 60)]
    public void A_plain_run_of_three_scores_ten_each_and_five_more_per_cascade_step(int combo, int score)
    {
        Board("aaa");
        Resolve(combo);
        Assert.All(new[] { 0, 1, 2 }, x => Assert.Null(_board.m_blocks[0][x]));
        Assert.Equal(score, _board.m_getScore);
    }

    [Fact]
    public void A_run_of_four_forms_a_line_worth_fifty_where_its_members_merge()
    {
        Board("aaaa");
        var wait = Resolve();
        Assert.True(wait >= _board.m_makeItemDuration + 0.1f - 1e-4f);
        // The line stands in the run's third cell, and its 50 replaces the ten points per piece.
        var line = At(2, 0);
        Assert.Equal(BlockType.LineV, line.m_blockType);
        Assert.Equal(50, line.m_score);
        Assert.Equal(50, _board.m_getScore);
        Assert.All(new[] { 0, 1, 3 }, x => Assert.Null(_board.m_blocks[0][x]));
        Assert.False(line.m_willBreak || line.m_isMoving);
    }

    [Fact]
    public void A_match_beside_a_crate_knocks_one_hit_off_it()
    {
        var crate = _board.m_blockObstacles.First(o => o.m_obstacleId == 402 && o.m_obstacleHp == 2);
        Board("aaa");
        // Of the run only the piece at (1, 0) shares an edge with this cell, hence a single hit.
        var beside = At(1, 1);
        beside.SetObstacle(crate, _board.m_blockObsObjc, true, null);
        beside.m_obstacleHp = 2;
        Resolve();
        Assert.Equal(1, beside.m_obstacleHp);
        Assert.False(beside.m_isMoving || beside.m_isBreaking);
    }

    [Fact]
    public void A_hit_on_an_empty_cell_changes_nothing()
    {
        Board("");
        _board.m_blocks[4][4] = null;
        _board.DeleteItemBlockFunc(-1, new Vector2(4, 4), true, 0, false, false, 0);
        _board.BreakSideBlock(new Vector2(4, 4), 0, false);
        Frames(5);
        Assert.Equal(0, _board.m_getScore);
    }
}
