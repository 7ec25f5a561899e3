/*
 * Runs against the board scene with a generated level loaded, and covers the way from placed
 * shapes to goals. Placing floors, big pieces and markers fills the board's goal and numbering
 * lists, either by direct calls or by writing a changed level to s_saveMapData and calling
 * LoadData again. Later tests credit goals and follow the count on the HUD, and check the icon's
 * flight path, the centring of the board and the numbering of portals.
 */
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>Shapes, goal registration and goal credits on the real board.</summary>
public sealed class BoardGoalTests : FoundationFixture
{
    private readonly PuzzleManager _board;

    /// <summary>
    /// The order matters: the scene must be loaded before the board instance is taken, and the
    /// level text must be in s_saveMapData before LoadData reads it.
    /// </summary>
    public BoardGoalTests()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        _board = PuzzleManager._instance!;
        Frames(2);
        Static.Instance.s_saveMapData = LevelFile.Write(GalleryLevels.Mixed(1));
        Assert.True(_board.LoadData());
    }

    /// <summary>
    /// Floors share the id 100, and their hit points tell the shapes apart: 1 is one wide and two
    /// high, 2 is two wide and one high, 3 is two by two.
    /// </summary>
    private int FloorIndex(int hp) => _board.m_baseTileObstacles.FindIndex(o => o.m_obstacleId == 100 && o.m_obstacleHp == hp);

    [Fact]
    public void Removing_an_overlapped_floor_renumbers_the_rest_and_the_counter()
    {
        var counter = _board.m_findTileNum;
        var oneByTwo = FloorIndex(1);
        // Seven upright floors side by side fill rows 1 and 2 of columns 0 to 6, and each takes
        // the next number from the counter.
        for (var x = 0; x < 7; x++) _board.SetBaseTileWithDelete(oneByTwo, new Vector2(x, 1), 0);
        Assert.Equal(counter + 7, _board.m_findTileNum);

        // A 2 × 1 floor over the floors in columns 3 and 4 removes exactly those two.
        _board.SetBaseTileWithDelete(FloorIndex(2), new Vector2(3, 2), 0);
        Assert.Equal(counter + 5, _board.m_findTileNum);
        // One cell is checked from each removed floor, the second in the row the new shape did not
        // name first, to show that whole floors go and not just the touched cells.
        Assert.False(_board.m_tiles[1][3]!.m_baseObstacle.m_isInit);
        Assert.False(_board.m_tiles[2][4]!.m_baseObstacle.m_isInit);
        // The five floors left are numbered without a gap from the old counter value, and each
        // checker record must agree with the number stored on its tile.
        var numbers = _board.m_baseTileChecker.Select(r => r.m_baseNum).Distinct().Order().ToList();
        Assert.Equal(Enumerable.Range(counter, 5), numbers);
        Assert.All(_board.m_baseTileChecker, r => Assert.Equal(r.m_baseNum, _board.m_tiles[(int)r.m_pos.Y][(int)r.m_pos.X]!.m_findNum));

        // A shape that leaves the board neither places nor removes anything.
        _board.SetBaseTileWithDelete(oneByTwo, new Vector2(0, BoardScene.Rows - 1), 0);
        Assert.Equal(counter + 5, _board.m_findTileNum);
    }

    [Fact]
    public void A_big_piece_placed_twice_at_one_cell_is_gone_again_and_leaves_the_goal_lists()
    {
        var cake = _board.m_blockObstacles.FindIndex(o => o.m_isBigBlock);
        var id = _board.m_blockObstacles[cake].m_obstacleId;
        // The given cell is the corner with the lowest coordinates; the piece fills (3, 3) to (4,
        // 4), and every one of those cells refers to it.
        _board.SetBigBlockWithDelete(cake, new Vector2(3, 3), 0);
        Assert.Contains(id, _board.m_missionObstacleIds[0]);
        Assert.All(new[] { (3, 3), (4, 3), (3, 4), (4, 4) }, c => Assert.True(_board.m_blocks[c.Item2][c.Item1]!.m_obstacle.m_isBigBlock));
        // Touched from another of its cells.
        _board.SetBigBlockWithDelete(cake, new Vector2(4, 4), 0);
        Assert.Null(_board.m_blocks[3][3]);
        Assert.Null(_board.m_blocks[4][4]);
        Assert.DoesNotContain(id, _board.m_missionObstacleIds[0]);
    }

    [Fact]
    public void A_cell_with_a_floor_a_breakable_marker_and_a_cracker_registers_three_ids()
    {
        var level = GalleryLevels.Mixed(1);
        var cell = level.MapData[0].Cells[3][2]!;
        var pin = _board.m_midTileObstacles.First(o => o.m_isExpandTile && o.m_isBreakable);
        (cell.BaseId, cell.BaseHp) = (100, 3);
        // A floor of shape 3 spans four cells, so the other three get the same id and hit points
        // as the cell at (2, 3).
        foreach (var (x, y) in new[] { (3, 3), (2, 4), (3, 4) }) (level.MapData[0].Cells[y][x]!.BaseId, level.MapData[0].Cells[y][x]!.BaseHp) = (100, 3);
        (cell.MidId, cell.MidHp, cell.PortalNum) = (pin.m_obstacleId, pin.m_obstacleHp, -1);
        (cell.TileObstacleId, cell.TileObstacleHp) = (201, 2);
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        Assert.True(_board.LoadData());
        // The ids are listed in a fixed order: floor, then marker, then cracker.
        Assert.Equal([100, pin.m_obstacleId, 201], _board.m_missionObstacleIds[0]);
    }

    [Fact]
    public void An_escape_spawn_registers_every_escape_goal_once()
    {
        var level = GalleryLevels.Mixed(1);
        var spawn = _board.m_midTileObstacles.First(o => o.m_isEscapeStart);
        // Two spawns are placed so that a repeated registration would show up as duplicate ids.
        foreach (var x in new[] { 1, 5 })
            (level.MapData[0].Cells[BoardScene.Rows - 1][x]!.MidId, level.MapData[0].Cells[BoardScene.Rows - 1][x]!.MidHp) =
                (spawn.m_obstacleId, spawn.m_obstacleHp);
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        Assert.True(_board.LoadData());
        // The expected list comes from the piece definitions, leaving out those that may escape
        // anywhere; Distinct is needed because one id can occur in several definitions.
        var escapes = _board.m_blockObstacles.Where(o => o.m_isEscapeBlock && !o.m_isEscapeAnyWhere).Select(o => o.m_obstacleId).Distinct();
        Assert.Equal(escapes, _board.m_missionObstacleIds[0]);
    }

    [Fact]
    public void Goal_credits_show_the_score_at_once_and_send_icons_a_twentieth_of_a_second_apart()
    {
        var rules = Static.Instance.s_missionSetting;
        // The three lists run in parallel, one entry per goal, and the HUD is given the same goals
        // in the same order, so index 0 is the score goal and index 1 the pieces.
        rules.m_missionIds[0].AddRange([52, 2]);
        rules.m_missionQuantities[0].AddRange([1000, 3]);
        rules.m_missionSprites[0].AddRange([null, BoardLook.Sprite("block_2")]);
        var hud = (CanvasGame)_board.m_canvasGame!;
        hud.SetMission(52, null, 1000);
        hud.SetMission(2, BoardLook.Sprite("block_2"), 3);
        Label Count(int k) => (Label)hud.MissionObjects[k].m_textMissionCount!;

        _board.CheckMissionCount(0, 52, new Vector3(-1, -1, 0), 250, null);
        Assert.Equal("750", Count(0).Text);

        for (var x = 0; x < 3; x++) _board.CheckMissionCount(0, 2, new Vector3(x, 2, 0), 1, null);
        // The rules count down as soon as a credit is made, while the label waits for the icons;
        // the two differ during the flight.
        Assert.Equal(0, rules.GetMissionAllCount(2));
        Assert.Equal("3", Count(1).Text); // the count changes when an icon lands, 0.9 s after its start
        // 55 frames are about 0.92 s, past the first landing at 0.9 s but before the second at
        // 0.95 s. Three more make about 0.97 s, still short of the third at 1.0 s.
        Frames(55);
        Assert.Equal("2", Count(1).Text);
        Frames(3);
        Assert.Equal("1", Count(1).Text);
        Seconds(2);
        Assert.Equal("0", Count(1).Text);
        Assert.Equal(3, _board.m_breakMissionCount);

        // A goal already met flies nothing more.
        _board.CheckMissionCount(0, 2, new Vector3(4, 2, 0), 1, null);
        Assert.Equal(3, _board.m_breakMissionCount);
    }

    /// <summary>
    /// Both control points lie 1.5 below their ends. With a sideways distance of 1 they also shift
    /// 1.5 to the right, to 1.5 and 2.5; with a distance of 3 they stay at 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1.5f, 2.5f)]
    [InlineData(3, 5, 0f, 3f)]
    public void The_icon_path_dips_below_both_ends_and_bows_on_a_nearly_vertical_flight(float tx, float ty, float c1x, float c2x)
    {
        var path = PuzzleManager.MoveMissionItemPath(Vector3.Zero, new Vector3(tx, ty, 0));
        Assert.Equal(20, path.Count);
        var expectedMid = PuzzleManager.Bezier3(Vector3.Zero, new Vector3(c1x, -1.5f, 0), new Vector3(c2x, ty - 1.5f, 0),
            new Vector3(tx, ty, 0), 0.5f);
        // Point i lies at t = (i + 1) / 20, so index 9 is the halfway point and the last is the
        // target itself; the start is not in the list.
        Assert.Equal(expectedMid, path[9]);
        Assert.Equal(new Vector3(tx, ty, 0), path[^1]);
    }

    [Fact]
    public void The_playable_area_is_centred_and_portals_pair_by_their_order()
    {
        var level = GalleryLevels.Mixed(1);
        // With columns 6 and up switched off, columns 0 to 5 remain, whose middle is 2.5. That is
        // 1.5 pitches left of column 4, where the board's origin lies.
        for (var y = 0; y < BoardScene.Rows; y++)
            for (var x = 6; x < BoardScene.Columns; x++) level.MapData[0].Cells[y][x]!.Active = 0;
        var start = _board.m_midTileObstacles.First(o => o.m_isPortalStart);
        var end = _board.m_midTileObstacles.First(o => o.m_isPortalEnd);
        // The portals go in with the number -1; LoadData numbers entrances and exits separately
        // from 0, and equal numbers make a pair.
        foreach (var (x, y, m) in new[] { (1, 5, start), (3, 5, start), (1, 2, end), (3, 2, end) })
            (level.MapData[0].Cells[y][x]!.MidId, level.MapData[0].Cells[y][x]!.MidHp, level.MapData[0].Cells[y][x]!.PortalNum) =
                (m.m_obstacleId, m.m_obstacleHp, -1);
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        Assert.True(_board.LoadData());
        Assert.Equal(-1.5f * BoardScene.CellPitch, _board.GetMapPos().X, 4);
        Assert.Equal([0, 1], _board.m_portals[0][0].Select(t => t.m_midObstacle.m_portalNum));
        Assert.Equal([0, 1], _board.m_portals[0][1].Select(t => t.m_midObstacle.m_portalNum));
        // Tiles are indexed row first, so this is the exit at x = 1, y = 2, the first in its list.
        Assert.Same(_board.m_tiles[2][1], _board.m_portals[0][1][0]);
    }
}
