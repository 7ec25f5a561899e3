/*
 * Drives the board's move search, reshuffle, gravity arrows and trail animation. Each test lays
 * out pieces with Board, whose last string is the bottom row, then calls the board and steps
 * frames while its routines run. Cells a layout leaves open get a background with no move in it,
 * so the pattern given decides the outcome. While m_isDraging is set, input is closed.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The move search and the reshuffle.</summary>
public sealed class BoardShuffleTests : BoardTest
{
    [Fact]
    public void The_search_finds_a_swap_that_completes_a_run_and_names_the_piece_to_move_first()
    {
        Board("bb.b"); // on the bottom row
        Assert.True(_board.ShuffleCheck());
        // Moving the piece at (3, 0) left to (2, 0) joins it to those at 0 and 1, so it leads the
        // group of three.
        var group = Assert.Single(_board.m_matchedBlocks);
        Assert.Equal(new Vector2(3, 0), group[0]);
        Assert.Equal(3, group.Count);
    }

    [Fact]
    public void The_background_has_no_move_and_two_specials_side_by_side_always_are_one()
    {
        Board("");
        Assert.False(_board.ShuffleCheck());
        // Only the types change on a board just shown to have no move, so the pair alone makes the
        // second search succeed.
        At(3, 3).m_blockType = BlockType.Bomb;
        At(4, 3).m_blockType = BlockType.LineH;
        Assert.True(_board.ShuffleCheck());
        Assert.Equal([new Vector2(3, 3), new Vector2(4, 3)], _board.m_matchedBlocks[0]);
    }

    [Fact]
    public void A_reshuffle_deals_every_free_piece_to_a_cell_and_runs_the_turn()
    {
        Board("");
        var colours = Colours();
        _board.ShuffleBlocks();
        Assert.True(_board.m_isShuffling);
        // Stops once all three flags are down; the frame limit keeps a stuck turn from hanging the
        // test.
        for (var i = 0; i < 60 * 30 && (_board.m_isShuffling || _board.m_isRunningCoroutine || _board.m_isDraging); i++) Frames(1);
        var after = _board.m_blocks.SelectMany(r => r).Where(p => p != null).ToList();
        Assert.Equal(BoardScene.Rows * BoardScene.Columns, after.Count);
        // Grid and piece must agree both ways: the cell a piece names as its position holds that
        // same piece.
        Assert.All(after, p => Assert.Same(p, _board.m_blocks[(int)p!.m_curPos.Y][(int)p.m_curPos.X]));
        Assert.False(_board.m_isShuffling || _board.m_isDraging); // the turn after it has settled and input is open
    }

    private List<int> Colours() => [.. _board.m_blocks.SelectMany(r => r).Select(p => p!.m_blockIndex).Order()];
}

/// <summary>The gravity arrows and the hand-over of the board to the player.</summary>
public sealed class BoardArrowTests : BoardTest
{
    [Fact]
    public void Arrows_ripple_down_each_column_and_preparing_them_opens_input()
    {
        Board("", "", "", "", "bb.b"); // a move on the board: one without is dealt out again instead
        // Closed beforehand, so that finding it open later proves the hand-over did it.
        _board.m_isDraging = true;
        _board.SetGravityArrow(true);
        Assert.Equal(0, _board.m_tiles[BoardScene.Rows - 1][2]!.m_arrowDelay);
        // The delay grows by 0.2 per row downwards from zero at the top.
        Assert.Equal(0.2f * (BoardScene.Rows - 1), _board.m_tiles[0][2]!.m_arrowDelay, 4);
        Frames(2);
        Assert.False(_board.m_isDraging);
        Assert.True(_board.IsRoutineRunning("MatchingHint") && _board.IsRoutineRunning("StartArrow"));
    }

    [Fact]
    public void The_trail_material_steps_through_its_six_frames_without_end()
    {
        var material = _board.m_lineMaterial!;
        _board.StartStarLineAnimation();
        var seen = new List<float>();
        for (var i = 0; i < 2 * 6 * 3; i++)
        {
            Frames(1);
            // Records an offset only when it changes. Twelve changes in 36 frames means a step may
            // last three frames at most.
            if (seen.Count == 0 || seen[^1] != material.MainTextureOffset.Y) seen.Add(material.MainTextureOffset.Y);
        }
        var frames = Enumerable.Range(0, 6).Select(k => k * 0.16666667f).ToList();
        Assert.Equal([.. frames, .. frames], seen.Take(12).ToList());
    }

    [Fact]
    public void A_board_handed_over_without_a_move_is_dealt_out_again()
    {
        Board("");
        _board.m_isDraging = true;
        _board.SetGravityArrow(true);
        Frames(2);
        Assert.True(_board.m_isShuffling && _board.m_isDraging);
    }
}
