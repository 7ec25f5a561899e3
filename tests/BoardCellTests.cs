/*
 * Exercises one board cell at a time, built from the cell template without a board around it.
 * Obstacles and markers are placed through SetObstacle and SetMidObstacle, which work as toggles:
 * the same call made again takes the thing away. The tests follow what each call leaves in the
 * cell's flags, its type and its picture, and which add and remove callbacks it makes.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class BoardCellTests : FoundationFixture
{
    private static readonly Color Light = Color.Hex(0x445566);
    private static readonly Color Dark = Color.Hex(0x223344);

    /// <summary>
    /// The position passed to Init decides the checker colour, so a test that does not care about
    /// colour can leave it at (0, 0).
    /// </summary>
    private static Tile Cell(int x = 0, int y = 0)
    {
        var tile = BoardTemplates.Cell.Instantiate<Tile>();
        tile.Init(new Vector2(x, y), Light, Dark);
        return tile;
    }

    private static bool SpriteShown(Tile tile) => tile.Get<SpriteRenderer>()!.Enabled;

    /// <summary>
    /// A cell is light where x + y is even: (1, 1) gives 2 and is light, (1, 0) gives 1 and is
    /// dark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void Cells_alternate_the_two_checker_colours(int x, int y, bool light)
    {
        var tile = Cell(x, y);
        Assert.Equal(light ? Light : Dark, tile.Get<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Placing_a_wall_twice_builds_it_and_takes_it_down()
    {
        var tile = Cell();
        var wall = new TileObstacle { m_obstacleId = 200, m_obstacleHp = 1, m_isFixed = true };
        var log = new List<string>();

        tile.SetObstacle(wall, BoardTemplates.TileObstacle, id => log.Add($"+{id}"), id => log.Add($"-{id}"), false);
        Assert.False(tile.m_isPassable);
        Assert.False(SpriteShown(tile));
        Assert.True(tile.m_obstacleObjc.Exists()); // the wall's own picture stands where the cell's is hidden

        // The same wall on the same cell means removal, so this call reports through the second
        // callback and not the first.
        tile.SetObstacle(wall, BoardTemplates.TileObstacle, id => log.Add($"+{id}"), id => log.Add($"-{id}"), false);
        Assert.True(tile.m_isPassable);
        Assert.True(SpriteShown(tile));
        // After removal the obstacle data is still an object, only marked as not initialised; test
        // m_isInit rather than null. The picture object, by contrast, is null.
        Assert.False(tile.m_obstacle.m_isInit);
        Assert.Null(tile.m_obstacleObjc);
        Assert.Equal(["+200", "-200"], log);
    }

    [Fact]
    public void The_hole_toggle_flips_a_cell_and_takes_a_wall_down_first()
    {
        var tile = Cell();
        // A spawn type is set beforehand to show that switching the cell off and on again does not
        // bring it back: the cell returns as a plain one.
        tile.m_tileType = TileType.Start;

        tile.SetObstacle(null, null, null, null, false);
        Assert.False(tile.m_isActive);
        Assert.False(SpriteShown(tile));
        tile.SetObstacle(null, null, null, null, false);
        Assert.True(tile.m_isActive);
        Assert.Equal(TileType.None, tile.m_tileType);

        tile.SetObstacle(new TileObstacle { m_obstacleId = 200, m_isFixed = true }, null, null, null, false);
        // One call does both steps: the wall goes, which makes the cell passable again, and the
        // cell itself becomes a hole. Passable and active are therefore separate states.
        tile.SetObstacle(null, null, null, null, false);
        Assert.True(tile.m_isPassable);
        Assert.False(tile.m_obstacle.m_isInit);
        Assert.False(tile.m_isActive);
    }

    [Fact]
    public void An_escape_spawn_goes_only_on_a_spawn_cell()
    {
        var tile = Cell();
        var spawn = new MidTileObstacle { m_obstacleId = 303, m_obstacleHp = 1, m_isEscapeStart = true };
        var added = new List<int>();

        // On a plain cell the spawn is refused silently: no callback is made and the cell keeps no
        // marker.
        tile.SetMidObstacle(spawn, BoardTemplates.Marker, null, added.Add, null);
        Assert.Empty(added);
        Assert.False(tile.IsEscapeStart());

        tile.m_tileType = TileType.Start;
        tile.SetMidObstacle(spawn, BoardTemplates.Marker, null, added.Add, null);
        Assert.Equal([303], added);
        Assert.True(tile.IsEscapeStart());
    }

    [Fact]
    public void A_portal_entrance_on_an_exit_cell_makes_it_a_plain_cell_and_joins_the_list()
    {
        var tile = Cell();
        tile.m_tileType = TileType.End;
        // The first list holds entrances and the second exits.
        List<Tile>[] portals = [[], []];
        var entrance = new MidTileObstacle { m_obstacleId = 300, m_obstacleHp = 1, m_isPortalStart = true };

        tile.SetMidObstacle(entrance, BoardTemplates.Marker, portals, null, null);
        Assert.Equal(TileType.None, tile.m_tileType);
        Assert.Equal([tile], portals[0]);
        // Placing an entrance does not number it; -1 means it has no pair number yet.
        Assert.Equal(-1, tile.m_midObstacle.m_portalNum);

        tile.SetMidObstacle(entrance, BoardTemplates.Marker, portals, null, null);
        Assert.Empty(portals[0]);
    }

    /// <summary>
    /// A hit earns a credit when fewer hits remain than m_missionCount. With 3 hits and a count of
    /// 2, the first leaves 2 and earns none, the second leaves 1 and the third leaves 0, each
    /// earning one.
    /// </summary>
    [Fact]
    public void A_three_hit_cracker_counting_two_credits_its_goal_on_the_last_two_hits()
    {
        var tile = Cell();
        var cracker = new TileObstacle
        {
            m_obstacleId = 201,
            m_obstacleHp = 3,
            m_isBreakable = true,
            m_missionCount = 2,
            m_sprites = [.. new[] { "c1", "c2", "c3" }.Select(n => new Sprite(n, null, Vector2.One))],
        };
        tile.SetObstacle(cracker, BoardTemplates.TileObstacle, null, null, false);
        var credits = 0;
        var seen = new List<(int Left, int Credits)>();

        // The tuple is evaluated left to right, so the credits are read after the hit has been
        // made.
        for (var hit = 0; hit < 3; hit++) seen.Add((tile.BreakTileObstacle(null, _ => credits++), credits));

        Assert.Equal([(2, 0), (1, 1), (0, 2)], seen);
        Assert.True(tile.IsNullTileObjc());
        // Hits come off the cell's own count; the definition passed in keeps its 3 and can serve
        // other cells.
        Assert.Equal(3, cracker.m_obstacleHp);
    }

    [Fact]
    public void Without_a_layer_on_the_tile_there_is_no_belt_step()
    {
        var tile = Cell();
        var belt = new TileObstacle { m_obstacleId = 205, m_isBelt = true, m_beltMovePos = new Vector2(0, -1) };
        Assert.Equal(Vector2.Zero, tile.GetNextBeltPos());
        tile.SetObstacle(belt, BoardTemplates.TileObstacle, null, null, false);
        Assert.Equal(new Vector2(0, -1), tile.GetNextBeltPos());
    }
}
