/*
 * Drives single pieces without a board, checking how they move, change kind and take hits. Piece
 * builds one from the template, a test gives it a path or an obstacle, and frames are then stepped
 * because moves, fades and delayed breaks run over time. DeleteBlock reports through callbacks:
 * one when the piece itself goes, one crediting what was hit, and one when nothing could break.
 * The tests count these calls, since a turn depends on getting the right one once.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class BoardPieceTests : FoundationFixture
{
    private static Sprite Pic(string name) => new(name, null, new Vector2(62, 62));

    private static Block Piece(int colour = 0)
    {
        var block = BoardTemplates.Piece.Instantiate<Block>();
        block.Init(Vector2.Zero);
        block.SetColor(colour);
        return block;
    }

    /// <summary>
    /// Builds a straight drop of the given number of cells, starting one cell below the piece. Each
    /// node pairs a local position with a grid offset: for 4 nodes the last is y = -2.64 and (0,
    /// -4).
    /// </summary>
    private static List<VectorGravity> Fall(int nodes) =>
        [.. Enumerable.Range(1, nodes)
            .Select(i => new VectorGravity(new Vector3(0, -0.66f * i, 0), new Vector2(0, -i), GravityType.Down))];

    /// <summary>
    /// The average time per cell drops with the length of the fall: 0.25 s for one cell, 0.13 s for
    /// four and 0.12 s for six.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(4, 0.52f)]
    [InlineData(6, 0.72f)]
    public void A_fall_takes_shorter_steps_as_it_goes_and_ends_on_its_last_cell(int nodes, float seconds)
    {
        var block = Piece();
        block.SetMovePath(Fall(nodes));

        var time = block.MoveNext(null, null, new Vector2(0, 0.1f), 0.1f, 1);

        Assert.Equal(seconds, time, 3);
        // The first call has already taken the whole path, so asking again during the fall adds no
        // time and must not restart it.
        Assert.Equal(0, block.MoveNext(null, null, new Vector2(0, 0.1f), 0.1f, 1));
        Seconds(time + 0.3f);
        Assert.False(block.m_isMoving);
        Assert.Empty(block.m_movePath);
        Assert.Equal(-0.66f * nodes, block.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_special_that_lands_while_it_pulses_ends_at_its_own_size()
    {
        var block = Piece(2);
        block.m_blockType = BlockType.LineV;
        block.ChangeItemImage(false, BoardTemplates.SpecialPulse());
        Frames(2);
        Assert.True(block.Transform.LocalScale.Y > 1);
        block.SetMovePath(Fall(1));
        block.MoveNext(null, null, new Vector2(0, 0.1f), 0.1f, 1); // lands after 0.25 s, before the 0.3 s pulse is over

        // Two frames of pulse plus the 0.25 s fall make about 0.28 s, so the landing overlaps the
        // end of the pulse. Waiting 0.6 s lets both finish before the scale is read.
        Seconds(0.6f);
        Assert.Equal(Vector3.One, block.Transform.LocalScale);
        Assert.Equal(-0.66f, block.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Drawing and being visible are different states. At 0.15 s the renderer is still off, at 0.25
    /// s it draws but GetVisible is false while the fade runs, and by 0.45 s the fade is over.
    /// </summary>
    [Fact]
    public void A_hidden_new_piece_waits_its_entry_delay_and_then_fades_in()
    {
        var block = Piece();
        block.SetVisible(false);
        block.m_addDelay = 0.2f;
        block.SetMovePath(Fall(1));
        block.MoveNext(null, null, Vector2.Zero, 0.1f, 1);

        Seconds(0.15f);
        Assert.False(block.m_renderer!.Enabled);
        Seconds(0.1f);
        Assert.True(block.m_renderer.Enabled);
        Assert.False(block.GetVisible());
        Seconds(0.2f);
        Assert.True(block.GetVisible());
    }

    /// <summary>
    /// The kind changes at once, but the piece stays held for 0.2 s, which is 12 frames. It then
    /// carries m_isItemBreak for 6 more frames, and the callback comes as that mark is cleared.
    /// </summary>
    [Fact]
    public void Turning_into_a_special_holds_the_piece_until_the_delay_and_reports_a_tenth_later()
    {
        var block = Piece(3);
        block.m_willBlockType = BlockType.LineV;
        var done = 0;

        block.ChangeToItem(0.2f, () => done++, false, false, false, 0, null);

        Assert.Equal(BlockType.LineV, block.m_blockType);
        Frames(11);
        Assert.True(block.m_isMoving);
        Frames(1);
        Assert.False(block.m_isMoving);
        Assert.True(block.m_isItemBreak);
        Frames(5);
        Assert.Equal(0, done);
        Frames(1);
        Assert.Equal(1, done);
        Assert.False(block.m_isItemBreak);
    }

    private static BlockObstacle ColourJar() => new()
    {
        m_obstacleId = 408,
        m_obstacleHp = 2,
        m_isBreakable = true,
        m_isColorBlock = true,
        m_isFixed = true,
        m_blockIndex = 2,
        m_missionCount = 1,
        m_sprites = [.. Enumerable.Range(0, 9).Select(c => Pic($"jar {c}")), Pic("jar none")],
    };

    /// <summary>
    /// The jar shows colour 2, so a plain hit of colour 3 costs nothing and is reported as no
    /// break. The same hit from a special counts, and the jar then takes on colour 3.
    /// </summary>
    [Theory]
    [InlineData(3, false, 2, true)]
    [InlineData(2, false, 1, false)]
    [InlineData(3, true, 1, false)]
    public void A_colour_jar_takes_hits_only_from_its_colour_or_a_special(int hitColour, bool bySpecial, int hpLeft,
        bool refused)
    {
        var block = Piece();
        block.SetObstacle(ColourJar(), null, true, null);
        block.m_isItemBreak = bySpecial;
        var noBreak = 0;

        block.DeleteBlock(hitColour, 0.1f, false, null, null, null, null, () => noBreak++);
        Seconds(0.15f);

        Assert.Equal(hpLeft, block.m_obstacleHp);
        Assert.Equal(refused ? 1 : 0, noBreak);
        Assert.False(block.m_isBreaking);
        if (!refused) Assert.Equal(hitColour, block.m_obstacle.m_blockIndex);
    }

    private static BlockObstacle Pie(int hp) => new()
    {
        m_obstacleId = 407,
        m_obstacleHp = hp,
        m_isBreakable = true,
        m_isColorPie = true,
        m_isFixed = true,
        m_missionCount = 1,
        m_parBreaks = [BoardTemplates.ColourPie],
    };

    /// <summary>
    /// Eight is not kept as hit points: placing the pie turns it into colour 2 with 5. A special
    /// cuts it even with colour -1, and the number of wedges still shown follows the hit points.
    /// </summary>
    [Fact]
    public void A_pie_placed_with_eight_hit_points_is_a_colour_two_pie_that_only_colour_two_and_specials_cut()
    {
        var block = Piece();
        block.SetObstacle(Pie(8), null, true, null);
        var pie = block.m_obstacleObjc!.Get<ColorPie>()!;
        Assert.Equal((2, 5), (pie.m_blockIndex, block.m_obstacleHp));

        Assert.False(block.BreakBlockObstacle(3, null));
        Assert.Equal(5, block.m_obstacleHp);
        Assert.True(block.BreakBlockObstacle(2, null));
        Assert.Equal(4, block.m_obstacleHp);
        block.m_isItemBreak = true;
        Assert.True(block.BreakBlockObstacle(-1, null));
        Assert.Equal(3, block.m_obstacleHp);
        Assert.Equal(3, pie.m_colorPies.Count(s => s.Enabled));
    }

    /// <summary>
    /// Placed with 5, the pie accepts different colours, but each wedge can be cut once. The second
    /// hit of colour 1 is refused and costs no hit point.
    /// </summary>
    [Fact]
    public void An_all_colour_pie_ignores_a_colour_whose_wedge_is_gone()
    {
        var block = Piece();
        block.SetObstacle(Pie(5), null, true, null);

        Assert.True(block.BreakBlockObstacle(1, null));
        Assert.False(block.BreakBlockObstacle(1, null));
        Assert.Equal(4, block.m_obstacleHp);
    }

    /// <summary>
    /// The hit is spent on the overlay: its id 401 is credited, yet the callback for a removed
    /// piece stays silent. The piece keeps its colour and is no longer fixed, so it can move again.
    /// </summary>
    [Fact]
    public void One_hit_takes_a_thin_overlay_off_and_the_piece_stays()
    {
        var block = Piece(4);
        var ice = new BlockObstacle
        {
            m_obstacleId = 401,
            m_obstacleHp = 1,
            m_isBreakable = true,
            m_isOverImage = true,
            m_isFixed = true,
            m_shouldBreakMatch = true,
            m_missionCount = 1,
            m_overSprites = [Pic("ice 1")],
        };
        block.SetObstacle(ice, BoardTemplates.Overlay, true, null);
        var done = 0;
        var credits = new List<int>();

        block.DeleteBlock(4, 0, false, null, () => done++, credits.Add, null, null);
        Frames(2);

        Assert.Equal(0, done);
        Assert.Equal([401], credits);
        Assert.False(block.m_obstacle.m_isInit);
        Assert.False(block.m_isFixed);
        Assert.Equal(4, block.m_blockIndex);
    }

    /// <summary>
    /// The second call has no delay and would finish first if it were accepted. One callback and
    /// one credit, here the piece's colour 1, show that it was dropped.
    /// </summary>
    [Fact]
    public void A_second_delete_while_the_first_runs_is_ignored()
    {
        var block = Piece(1);
        var done = 0;
        var credits = new List<int>();

        block.DeleteBlock(1, 0.1f, false, null, () => done++, credits.Add, null, null);
        block.DeleteBlock(1, 0, false, null, () => done++, credits.Add, null, null);
        Seconds(0.2f);

        Assert.Equal(1, done);
        Assert.Equal([1], credits);
    }

    /// <summary>
    /// The stone lacks m_isBreakable, so even a special's hit only reports no break. The turn's
    /// marks must still be cleared, or the piece would count as busy for ever. Both the delayed and
    /// the immediate hit are tried, and the stone stays in place.
    /// </summary>
    [Fact]
    public void A_hit_on_a_stone_lets_the_piece_go_so_the_turn_can_settle()
    {
        var block = Piece();
        block.SetObstacle(new BlockObstacle { m_obstacleId = 405, m_obstacleHp = 1, m_isFixed = true }, null, true, null);
        block.m_isMoving = block.m_willBreak = block.m_isItemBreak = true;
        var done = 0;
        var noBreak = 0;

        block.DeleteBlock(0, 0.1f, false, null, () => done++, null, null, () => noBreak++);
        Seconds(0.15f);
        Assert.Equal((0, 1), (done, noBreak));
        Assert.False(block.m_isBreaking || block.m_isMoving || block.m_willBreak || block.m_isItemBreak);

        block.DeleteBlock(0, 0, false, null, () => done++, null, null, () => noBreak++);
        Frames(2);
        Assert.Equal((0, 2), (done, noBreak));
        Assert.True(block.m_obstacle.m_isInit);
    }

    /// <summary>
    /// The first sprite is the open picture and the second the closed one. The box stays open after
    /// the hit until CloseOpenableBox is called, which also restores the hit points to 2.
    /// </summary>
    [Fact]
    public void A_box_hit_once_opens_and_closes_again_with_full_hit_points()
    {
        var block = Piece();
        var oven = new BlockObstacle
        {
            m_obstacleId = 406,
            m_obstacleHp = 2,
            m_isBreakable = true,
            m_isOpenableBox = true,
            m_isFixed = true,
            m_missionCount = 1,
            m_sprites = [Pic("open"), Pic("closed")],
        };
        block.SetObstacle(oven, null, true, null);

        block.DeleteBlock(0, 0, false, null, null, null, null, null);
        Frames(2);
        Assert.True(block.m_obstacle.m_isOpen);
        Assert.Equal("open", block.m_renderer!.Sprite!.Name);

        block.CloseOpenableBox();
        Assert.Equal(2, block.m_obstacleHp);
        Assert.False(block.m_obstacle.m_isOpen);
        Assert.Equal("closed", block.m_renderer.Sprite!.Name);
    }
}
