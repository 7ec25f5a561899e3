/*
 * Plays special pieces on a real board and checks what they leave behind. A test loads a fresh
 * level with Board, writes kinds and colours straight into the pieces, then either calls a board
 * step (IsSwipeItems, CheckStar, CheckBigStar, CheckItem) or drags a piece and runs a whole turn.
 * Direct calls start effects that need frames to play out, so results on the board are read only
 * after Frames or Seconds. The fields must be set after Board, since loading replaces the level.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Swapped pieces that act together, and the colour bombs they set off.</summary>
public sealed class BoardPairTests : BoardTest
{
    /// <summary>
    /// The first piece keeps its cell and takes the combined kind, while the second loses its own
    /// kind. Only the pairs led by a fly also mark the second piece to break; in the other rows it
    /// stays as a plain piece.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Bomb, BlockType.Bomb, BlockType.BigBomb, false)]
    [InlineData(BlockType.LineV, BlockType.Bomb, BlockType.LineV3, false)]
    [InlineData(BlockType.LineH, BlockType.LineV, BlockType.LineC, false)]
    [InlineData(BlockType.Fly, BlockType.Bomb, BlockType.Fly, true)]
    [InlineData(BlockType.Fly, BlockType.Fly, BlockType.BigFly, true)]
    [InlineData(BlockType.Star, BlockType.Star, BlockType.BigStar, false)]
    public void Two_specials_become_one_on_the_dragged_piece(BlockType dragged, BlockType other, BlockType made, bool otherBreaks)
    {
        Board("");
        var (a, b) = (At(4, 4), At(5, 4));
        (a.m_blockType, b.m_blockType) = (dragged, other);
        Assert.True(_board.IsSwipeItems(a, b));
        Assert.Equal(made, a.m_blockType);
        Assert.Equal(BlockType.None, b.m_blockType);
        Assert.Equal(otherBreaks, b.m_willBreak);
    }

    /// <summary>
    /// The bomb remembers its partner's colour and kind in m_starIndex and m_starBlockType. The
    /// partner is held by m_isMoving but not marked to break, which separates this case from the
    /// fly pairs.
    /// </summary>
    [Fact]
    public void A_colour_bomb_takes_its_partners_colour_and_kind_and_a_plain_pair_does_not_combine()
    {
        Board("");
        var (star, partner) = (At(4, 4), At(5, 4));
        (star.m_blockType, star.m_blockIndex) = (BlockType.Star, 99);
        partner.m_blockType = BlockType.LineH;
        Assert.True(_board.IsSwipeItems(star, partner));
        Assert.Equal((partner.m_blockIndex, BlockType.LineH), (star.m_starIndex, star.m_starBlockType));
        Assert.True(partner.m_isMoving && !partner.m_willBreak);
        Assert.False(_board.IsSwipeItems(At(1, 1), At(2, 1)));
    }

    [Fact]
    public void A_colour_bomb_swapped_with_a_piece_clears_every_piece_of_that_colour()
    {
        Board("");
        _board.SetBlocks(); // the pieces take touches
        var star = At(4, 4);
        (star.m_blockType, star.m_blockIndex) = (BlockType.Star, 99);
        // Read before the drag, because the turn destroys these pieces. Cell (5, 4) has colour (5
        // + 2 * 4) % 4 = 1, and the bomb's 99 keeps it out of the count.
        var colour = At(5, 4).m_blockIndex;
        var ofColour = _board.m_blocks.SelectMany(r => r).Count(p => p!.m_blockIndex == colour);
        Drag(4, 4, 1, 0);
        // Steps until both turn flags are down. The cap of 1800 frames is 30 seconds at 60 frames
        // a second, so a stuck turn fails instead of hanging. If the drag starts no turn the loop
        // ends at once and the surviving bomb fails the test.
        for (var i = 0; i < 60 * 30 && (_board.m_isDraging || _board.m_isRunningCoroutine); i++) Frames(1);
        Assert.False(star.Exists()); // the bomb itself goes (a cascade may still make a new one)
        Assert.True(_board.m_getScore >= ofColour * 10, $"score {_board.m_getScore} for {ofColour} pieces");
    }

    [Theory]
    [InlineData(BlockType.None, "Star")]
    [InlineData(BlockType.LineH, "StarWithLine")]
    [InlineData(BlockType.LineV, "StarWithLine")]
    [InlineData(BlockType.Bomb, "StarWithBomb")]
    [InlineData(BlockType.Fly, "StarWithFly")]
    public void A_colour_bomb_bursts_in_the_character_of_what_it_carries(BlockType carried, string burst)
    {
        Board("");
        var star = At(4, 4);
        (star.m_blockType, star.m_blockIndex, star.m_starIndex, star.m_starBlockType) = (BlockType.Star, 99, 0, carried);
        // The colour and carried kind were written by hand above, standing for what a swap would
        // have stored, so the burst is tested without a drag.
        _board.CheckStar(new Vector2(4, 4), 0);
        Frames(2);
        var shown = _board.m_particleParent!.Children.Select(c => c.Node.Name).ToList();
        Assert.Contains(burst, shown);
        // Exactly one burst may show, so a carried kind replaces the plain "Star" burst instead of
        // adding to it. "StarLine" shares the prefix and is left out of the count.
        Assert.Single(shown, n => n.StartsWith("Star", StringComparison.Ordinal) && n != "StarLine");
    }

    [Fact]
    public void The_big_colour_bombs_wave_damages_a_colour_jar_whatever_colour_it_shows()
    {
        var jar = _board.m_blockObstacles.First(o => o.m_obstacleId == 408 && o.m_obstacleHp == 2);
        Board("");
        var held = At(6, 6);
        held.SetObstacle(jar, _board.m_blockObsObjc, true, null);
        held.m_obstacleHp = 2;
        held.m_obstacle.m_blockIndex = 2; // it already shows a colour, so a plain hit of another colour leaves it be
        (At(4, 4).m_blockType, At(4, 4).m_blockIndex) = (BlockType.BigStar, 99);
        _board.CheckBigStar(new Vector2(4, 4), 0);
        Seconds(1);
        Assert.Equal(1, held.m_obstacleHp);
    }

    [Theory]
    [InlineData(BlockType.Fly)]
    [InlineData(BlockType.Bomb)]
    public void A_target_converted_above_the_colour_bomb_goes_off_on_its_cell_and_the_turn_comes_to_rest(BlockType partnerKind)
    {
        // Few targets, so each one's spin ends less than 0.1 s before the bomb leaves the cell under the one above it.
        Board("", "", "", "", "", "", "", ".....a", ".....a");
        _board.SetBlocks();
        // The drag puts the bomb on (5, 0) and the partner on (4, 0). The only other piece of
        // colour 4 on the loaded board is at (5, 1), directly above the bomb, so it is the target
        // that could fall while it is still being converted.
        var star = At(4, 0);
        (star.m_blockType, star.m_blockIndex) = (BlockType.Star, 99);
        var partner = At(5, 0);
        partner.m_blockType = partnerKind;
        Drag(4, 0, 1, 0);
        for (var i = 0; i < 60 * 30 && (_board.m_isDraging || _board.m_isRunningCoroutine); i++) Frames(1);
        Assert.False(_board.m_isDraging || _board.m_isRunningCoroutine, "the turn did not come to rest");
        Seconds(0.5f); // the last landing bounces
        for (var y = 0; y < BoardScene.Rows; y++)
            for (var x = 0; x < BoardScene.Columns; x++)
            {
                // A cell left empty would throw here, so the loop also proves that the board was
                // refilled. The position must equal the cell's own place exactly, with no
                // remainder of a fall or bounce.
                var piece = At(x, y);
                Assert.False(piece.m_willBreak || piece.m_isMoving || piece.m_isItemBreak, $"({x}, {y}) keeps a mark of the turn");
                Assert.Equal(_board.ExchangePos(new Vector2(x, y)), piece.Transform.LocalPosition);
            }
    }
}

/// <summary>Flies and what they do where they land.</summary>
public sealed class BoardFlyTests : BoardTest
{
    [Fact]
    public void Colour_bombs_and_flies_count_towards_their_achievements()
    {
        Board("");
        var achievements = new Node("Achievements").Add(new AchieveManager());
        Assert.Same(achievements, AchieveManager.Instance);
        (At(4, 4).m_blockType, At(4, 4).m_blockIndex) = (BlockType.Star, 99);
        _board.CheckStar(new Vector2(4, 4), 0);
        Assert.Equal(1, Prefs.GetInt(achievements.m_rainbow.m_key!));
        (At(1, 1).m_blockType, At(1, 1).m_blockIndex) = (BlockType.BigStar, 99);
        _board.CheckBigStar(new Vector2(1, 1), 0); // a double colour bomb counts twice
        Assert.Equal(3, Prefs.GetInt(achievements.m_rainbow.m_key!));
        // The fly is counted as a difference, so whatever the stored counter held before does not
        // matter.
        Assert.Equal(1, AchievementCount(achievements.m_fly, () =>
        {
            Board("");
            At(5, 4).m_blockType = BlockType.Fly;
            _board.CheckItem(new Vector2(5, 4), 0);
            Seconds(1.5f);
        }));
    }

    private static int AchievementCount(AchieveTrack track, Action play)
    {
        var before = Prefs.GetInt(track.m_key!);
        play();
        return Prefs.GetInt(track.m_key!) - before;
    }

    [Fact]
    public void A_fly_leaves_its_cell_and_breaks_a_piece_of_the_goal_colour_where_it_lands()
    {
        Board("");
        var fly = At(5, 4); // of colour 1; the level's goal is colour 0
        fly.m_blockType = BlockType.Fly;
        var colourZero = _board.m_blocks.SelectMany(r => r).Count(p => p!.m_blockIndex == 0);
        // CheckItem returns its time at once, and the fly is already listed in m_flyBlocks before
        // any frame runs.
        Assert.Equal(0.2f, _board.CheckItem(new Vector2(5, 4), 0), 4);
        Assert.Single(_board.m_flyBlocks);
        Seconds(1.5f);
        Assert.Empty(_board.m_flyBlocks);
        Assert.False(fly.Exists());
        // The pattern skips cells that are now empty, which the first count did not need to do on
        // a full board. The fly had colour 1, so the one missing piece of colour 0 is its target.
        Assert.Equal(colourZero - 1, _board.m_blocks.SelectMany(r => r).Count(p => p is { m_blockIndex: 0 }));
        Assert.DoesNotContain(_board.m_blocks.SelectMany(r => r), p => p is { m_isMoving: true });
    }

    [Fact]
    public void A_fly_carrying_a_bomb_turns_its_target_into_a_bomb_that_goes_off()
    {
        Board("");
        var fly = At(4, 4);
        (fly.m_blockType, fly.m_flyBlockType) = (BlockType.Fly, BlockType.Bomb);
        _board.CheckItem(new Vector2(4, 4), 0);
        // The bound checked below is ten empty cells rather than fourteen, because the board's
        // edge can cut the diamond and the landing place is not fixed by the test.
        Seconds(2);
        // The fly's own cell and a bomb's diamond (up to 13 cells) are empty.
        Assert.True(_board.m_blocks.SelectMany(r => r).Count(p => p == null) >= 1 + 9);
        Assert.Empty(_board.m_flyBlocks);
    }

    [Fact]
    public void A_big_fly_sends_three_flies()
    {
        Board("");
        At(4, 4).m_blockType = BlockType.BigFly;
        _board.CheckItem(new Vector2(4, 4), 0);
        // Checked before any frame runs: the three flies must be listed by the call itself, then
        // be gone once they have landed.
        Assert.Equal(3, _board.m_flyBlocks.Count);
        Seconds(1.5f);
        Assert.Empty(_board.m_flyBlocks);
    }
}
