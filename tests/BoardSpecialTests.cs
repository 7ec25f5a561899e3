/*
 * Sets off lines and bombs by calling CheckItem directly on a full board, then lets time pass and
 * counts the holes. No refill follows such a call, so the empty cells are exactly what the effects
 * cleared. Special prepares the piece to set off, and EmptyCells does the counting.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Lines and bombs going off on the real board.</summary>
public sealed class BoardSpecialTests : BoardTest
{
    private Block Special(int x, int y, BlockType kind)
    {
        var piece = At(x, y);
        // Changes the type of a piece already on the board, which keeps its place and colour.
        piece.m_blockType = kind;
        return piece;
    }

    private int EmptyCells() => _board.m_blocks.Sum(row => row.Count(p => p == null));

    [Fact]
    public void A_horizontal_line_clears_its_row_and_reports_when_it_is_over()
    {
        Board("");
        Special(4, 4, BlockType.LineH);
        // The returned time tells the caller how long to wait for the effect to end.
        Assert.Equal(_board.m_lineDelay + 0.2f, _board.CheckItem(new Vector2(4, 4), 0), 4);
        Seconds(1.5f);
        Assert.All(Enumerable.Range(0, BoardScene.Columns), x => Assert.Null(_board.m_blocks[4][x]));
        Assert.Equal(BoardScene.Columns, EmptyCells());
    }

    [Fact]
    public void A_bomb_clears_its_diamond_and_a_line_sets_off_the_bomb_it_reaches()
    {
        Board("");
        Special(4, 4, BlockType.Bomb);
        _board.CheckItem(new Vector2(4, 4), 0);
        Seconds(1.5f);
        // Rows of 1, 3, 5, 3 and 1 cells around (4, 4).
        Assert.Equal(13, EmptyCells());
        Board("");
        Special(1, 6, BlockType.LineV);
        Special(1, 2, BlockType.Bomb);
        _board.CheckItem(new Vector2(1, 6), 0);
        Seconds(1.5f);
        // The column, and the bomb's diamond around (1, 2): 13 cells less one off the board's left edge, less the five
        // of the column that the line took.
        Assert.Equal(BoardScene.Rows + 12 - 5, EmptyCells());
    }

    [Fact]
    public void A_line_under_ice_takes_the_hit_on_its_cover_and_does_not_go_off()
    {
        // The hit points matter: the variant with two is needed so that one hit leaves the cover
        // standing with one.
        var ice = _board.m_blockObstacles.First(o => o.m_obstacleId == 401 && o.m_obstacleHp == 2);
        Board("");
        var line = Special(4, 4, BlockType.LineH);
        line.SetObstacle(ice, _board.m_blockObsObjc, true, null);
        // Zero, as no effect starts that would need waiting for.
        Assert.Equal(0, _board.CheckItem(new Vector2(4, 4), 0));
        Seconds(1);
        Assert.Equal(0, EmptyCells());
        Assert.Equal(1, line.m_obstacleHp);
        Assert.Equal(BlockType.LineH, line.m_blockType);
    }

    [Fact]
    public void A_cross_line_credits_the_line_goal_twice()
    {
        Board("");
        var rules = Static.Instance.s_missionSetting;
        // The three mission lists are parallel, so a goal needs an entry in each.
        rules.m_missionIds[0].Add(50);
        rules.m_missionQuantities[0].Add(5);
        rules.m_missionSprites[0].Add(null);
        Special(4, 4, BlockType.LineC);
        _board.CheckItem(new Vector2(4, 4), 0);
        Seconds(2);
        // The cross counts as two lines, taking the goal from 5 to 3.
        Assert.Equal(3, rules.GetMissionAllCount(50));
        // Row and column share (4, 4), which counts once.
        Assert.Equal(BoardScene.Rows + BoardScene.Columns - 1, EmptyCells());
    }
}
