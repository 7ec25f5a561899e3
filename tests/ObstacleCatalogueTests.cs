/*
 * Checks the four obstacle lists that ObstacleCatalogue.Fill puts on a PuzzleManager: those under
 * the tile, on the tile, markers and those on a piece. Fill gets its pictures and effects through
 * two lookup functions. Catalogue passes lookups that make a sprite or template bearing the name
 * asked for, so a name found in an entry shows what Fill requested, and a name listed as missing
 * yields null. The last test passes the lookups of a real ObjectManager instead and compares the
 * requests with the pictures on disk.
 */
using System.Text.RegularExpressions;
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class ObstacleCatalogueTests : FoundationFixture
{
    /// <summary>
    /// Collects each picture name Fill asks for, whether or not a picture was found. Only the last
    /// test reads it.
    /// </summary>
    private readonly List<string> _asked = [];

    /// <summary>A catalogue whose every picture and effect exists, named as asked, unless it is listed as missing.</summary>
    private PuzzleManager Catalogue(params string[] missing)
    {
        var board = new Node("Board").Add<PuzzleManager>();
        ObstacleCatalogue.Fill(board,
            name => { _asked.Add(name); return missing.Contains(name) ? null : new Sprite(name, null, new Vector2(66, 66)); },
            name => missing.Contains(name) ? null : new Template(name, parent => new Node(name)));
        return board;
    }

    private static IEnumerable<string> Names(IEnumerable<Sprite> sprites) => sprites.Select(s => s.Name);

    [Fact]
    public void EveryIdHasAnEntryForEachOfItsHitPointsAndNoPairTwice()
    {
        var board = Catalogue();
        (string list, List<Obstacle> entries, int[] ids, int[] hps)[] expected =
        [
            ("under the tile", [.. board.m_baseTileObstacles], [100], [1, 2, 3, 4, 5]),
            ("on the tile", [.. board.m_tileObstacles], [200, 202, 204, 205, 206, 207, 208], [1]),
            ("on the tile", [.. board.m_tileObstacles], [201], [1, 2, 3]),
            ("marker", [.. board.m_midTileObstacles], [300, 301, 302, 303, 304, 305, 306, 307, 308, 309, 310], [1]),
            ("on a piece", [.. board.m_blockObstacles], [400, 403, 404, 405, 410, 417, 418, 419, 421, 430], [1]),
            ("on a piece", [.. board.m_blockObstacles], [401, 402], [1, 2, 3]),
            ("on a piece", [.. board.m_blockObstacles], [406, 408], [2]),
            ("on a piece", [.. board.m_blockObstacles], [407], [5, 6, 7, 8, 9, 10]),
            ("on a piece", [.. board.m_blockObstacles], [409], [4]),
        ];
        // The comparison also covers order: entries of one id must stand in the list by rising hit
        // points, and a missing or surplus entry fails as well.
        foreach (var (list, entries, ids, hps) in expected)
            foreach (var id in ids)
                Assert.True(hps.SequenceEqual(entries.Where(e => e.m_obstacleId == id).Select(e => e.m_obstacleHp)),
                    $"{list} {id}");

        // The level reader takes the first entry of an (id, hit points) pair, so a second one would never be used.
        List<Obstacle>[] lists = [[.. board.m_baseTileObstacles], [.. board.m_tileObstacles], [.. board.m_midTileObstacles],
            [.. board.m_blockObstacles]];
        foreach (var list in lists)
            Assert.DoesNotContain(list.GroupBy(e => (e.m_obstacleId, e.m_obstacleHp)), g => g.Count() > 1);
    }

    [Fact]
    public void GoalsCountOneUnitOnTheLastHitAndOnlyForWhatCanBeCleared()
    {
        var board = Catalogue();
        List<Obstacle> all = [.. board.m_baseTileObstacles, .. board.m_tileObstacles, .. board.m_midTileObstacles,
            .. board.m_blockObstacles];
        foreach (var e in all)
        {
            // Both TileObstacle patterns belong to the one test on e, as "or" joins patterns and
            // "||" joins conditions. Besides breaking, an obstacle can thus be cleared by being
            // found, reversed or led out.
            var clearable = e.m_isBreakable || e is TileObstacle { m_isFind: true } or TileObstacle { m_isReverse: true }
                || e is BlockObstacle { m_isEscapeBlock: true };
            Assert.True(e.m_missionCount == (clearable ? 1 : 0), $"{e.m_obstacleId} hp {e.m_obstacleHp}");
            // The goal picture depends on the id alone, so all five entries of obstacle 100 share
            // goal_100. Entries that cannot be cleared have one too.
            Assert.Equal($"goal_{e.m_obstacleId}", e.m_missionSprite?.Name);
        }
    }

    [Fact]
    public void ShapesStartAtTheirLowerLeftCellAndCoverTheirSize()
    {
        var board = Catalogue();
        (int hp, int wide, int high)[] icePops = [(1, 1, 2), (2, 2, 1), (3, 2, 2), (4, 2, 3), (5, 3, 2)];
        // For obstacle 100 the hit points choose a shape and do not measure toughness: 4 stands
        // for two cells wide and three high.
        foreach (var (hp, wide, high) in icePops)
        {
            var pop = board.m_baseTileObstacles.Single(e => e.m_obstacleHp == hp);
            Assert.True(pop is { m_isFind: true, m_isBase: true, m_isBreakable: false });
            Assert.Equal(Vector2.Zero, pop.m_findPos[0]);
            // Together with the corner checks below, this proves a full rectangle. For 4 there
            // must be six different cells between (0, 0) and (1, 2), which leaves no gap.
            Assert.Equal(wide * high, pop.m_findPos.Distinct().Count());
            Assert.Equal(new Vector2(wide - 1, high - 1), pop.m_findPos.Aggregate(Vector2.Max));
            Assert.Equal(Vector2.Zero, pop.m_findPos.Aggregate(Vector2.Min));
            Assert.Equal([$"obs_100_{hp}"], Names(pop.m_sprites));
        }

        var cake = board.m_blockObstacles.Single(e => e.m_obstacleId == 409);
        Assert.True(cake is { m_isBigBlock: true, m_isFixed: true, m_shouldBreakSide: true });
        // The order of the cells is checked too: the origin first, then along x, then the next
        // row.
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], cake.m_blockPos);
    }

    [Fact]
    public void EachObstacleCarriesTheFlagsOfItsBehaviour()
    {
        var board = Catalogue();
        // First hides nothing here, since each id asked for in this test has a single entry.
        TileObstacle Tile(int id) => board.m_tileObstacles.First(e => e.m_obstacleId == id);
        MidTileObstacle Marker(int id) => board.m_midTileObstacles.First(e => e.m_obstacleId == id);
        BlockObstacle Piece(int id) => board.m_blockObstacles.First(e => e.m_obstacleId == id);

        Assert.True(Tile(200) is { m_isFixed: true, m_isBreakable: false });
        Assert.True(Tile(202) is { m_isBreakable: true, m_isSpread: true, m_isFixed: false });
        Assert.True(Tile(208) is { m_isReverse: true, m_isBreakable: false });
        // Belts 204 to 207 push along +y, -y, -x and +x. A belt without its flag gives the zero
        // vector, which matches no direction and so fails the comparison.
        Assert.Equal([new(0, 1), new(0, -1), new(-1, 0), new(1, 0)],
            new[] { 204, 205, 206, 207 }.Select(id => Tile(id)).Select(t => Assert.IsType<TileObstacle>(t) is { m_isBelt: true }
                ? t.m_beltMovePos : Vector2.Zero));

        Assert.True(Marker(302).m_isGoal && Marker(306).m_isBubbleEnd && Marker(303).m_isEscapeStart);
        Assert.True(Marker(304) is { m_isCollectStart: true, m_addRatio: > 0 and < 100 });
        Assert.True(Marker(305) is { m_isBubbleStart: true, m_addRatio: > 0 and < 100 });
        // Markers 307 to 310 use the same order of directions as the belts, and must be breakable
        // as well as expanding.
        Assert.Equal([new(0, 1), new(0, -1), new(-1, 0), new(1, 0)],
            new[] { 307, 308, 309, 310 }.Select(Marker).Select(m => m is { m_isExpandTile: true, m_isBreakable: true }
                ? m.m_ExpandPos : Vector2.Zero));

        Assert.True(Piece(400) is { m_isCollectBlock: true, m_isFixed: false, m_shouldBreakSide: true, m_isBreakable: true });
        Assert.True(Piece(404) is { m_isPassable: false, m_isFixed: false, m_shouldBreakSide: true });
        Assert.True(Piece(405) is { m_isFixed: true, m_isBreakable: false });
        Assert.True(Piece(403) is { m_isSpread: true, m_isFixed: true, m_shouldBreakSide: true });
        Assert.True(Piece(406) is { m_isOpenableBox: true, m_obstacleHp: 2, m_isFixed: true, m_shouldBreakSide: true });
        Assert.True(Piece(408) is { m_isColorBlock: true, m_blockIndex: -1 });
        Assert.True(Piece(410) is { m_isBubble: true, m_isMovingObstacle: true, m_isOverImage: true, m_shouldBreakMatch: true });
        Assert.Equal(new Vector2(0, 1), Piece(410).m_movingPos);
        // Obstacles 417 and 419 are alike in the flags checked here except for m_isEscapeAnyWhere.
        Assert.True(Piece(417) is { m_isGoalBlock: true, m_isEscapeBlock: true, m_isEscapeAnyWhere: false });
        Assert.True(Piece(419) is { m_isGoalBlock: true, m_isEscapeBlock: true, m_isEscapeAnyWhere: true });
        Assert.True(Piece(421) is { m_isFixed: true, m_isBreakable: false });
        // Obstacle 421 may move only along its column and 430 only along its row, though both are
        // fixed otherwise.
        Assert.Equal([new(0, 1), new(0, -1)], Piece(421).m_movablePos);
        Assert.Equal([new(-1, 0), new(1, 0)], Piece(430).m_movablePos);
    }

    [Fact]
    public void APlacedObstacleShowsItsOwnHitPointsAndEachHitTheNextPicture()
    {
        var board = Catalogue();
        // The pictures are ordered by hit points, so two hit points give obs_201_1 and then
        // obs_201_2. The last is the one for the full count, and ByHitPoints with 1 finds the
        // first.
        var cracker = board.m_tileObstacles.Single(e => e is { m_obstacleId: 201, m_obstacleHp: 2 });
        Assert.Equal("obs_201_2", cracker.m_sprites[^1].Name); // shown when placed
        Assert.Equal("obs_201_1", Obstacle.ByHitPoints(cracker.m_sprites, 1)?.Name); // after one hit

        // An overlay leaves the piece's own picture showing.
        var ice = board.m_blockObstacles.Single(e => e is { m_obstacleId: 401, m_obstacleHp: 3 });
        Assert.True(ice is { m_isOverImage: true, m_shouldBreakMatch: true, m_isFixed: true });
        // The pictures go into the overlay list alone. One in m_sprites would be taken for the
        // piece's own picture.
        Assert.Empty(ice.m_sprites);
        Assert.Equal(["obs_401_over_1", "obs_401_over_2", "obs_401_over_3"], Names(ice.m_overSprites));

        // A colour jar starts colourless and can show each colour that hits it.
        var jar = board.m_blockObstacles.Single(e => e.m_obstacleId == 408);
        // Nine colour pictures sit at the index of their colour, and the colourless one comes last
        // because the last picture is shown when placed.
        Assert.Equal(10, jar.m_sprites.Count);
        Assert.Equal("obs_408_none", jar.m_sprites[^1].Name);
        Assert.Equal("obs_408_3", jar.m_sprites[3].Name);
    }

    [Fact]
    public void MissingPicturesAndEffectsNeverShiftTheOnesThatExist()
    {
        var board = Catalogue("obs_201_2", ObstacleCatalogue.OvenCloseEffect);
        var cracker = board.m_tileObstacles.Single(e => e is { m_obstacleId: 201, m_obstacleHp: 3 });
        // The gap at 2 also drops obs_201_3. Had it been kept, it would have moved to the second
        // position and been shown for two hit points.
        Assert.Equal(["obs_201_1"], Names(cracker.m_sprites));

        var oven = board.m_blockObstacles.Single(e => e.m_obstacleId == 406);
        // The oven's effects are told apart by position, so one missing effect empties the list
        // instead of moving the opening effect into the closing one's place.
        Assert.Empty(oven.m_parBreaks);

        var full = Catalogue();
        Assert.Equal([ObstacleCatalogue.OvenBreakEffect, ObstacleCatalogue.OvenCloseEffect, ObstacleCatalogue.OvenOpenEffect],
            full.m_blockObstacles.Single(e => e.m_obstacleId == 406).m_parBreaks.Select(t => t.Name));
        // A pie's template must be the last of its effects, whatever stands before it.
        Assert.All(full.m_blockObstacles.Where(e => e.m_isColorPie), pie =>
            Assert.Equal(ObstacleCatalogue.PieTemplate, pie.m_parBreaks[^1].Name));
        // Each effect exists in this catalogue, so an empty list means that obstacles on the tile
        // request none.
        Assert.Empty(full.m_tileObstacles.SelectMany(e => e.m_parBreaks));
    }

    /// <summary>Every obstacle picture already drawn is one the catalogue asks for, under the same name.</summary>
    [Fact]
    public void DrawnObstaclePicturesAreTheOnesTheCatalogueNames()
    {
        var objects = new Node("Game").Add<ObjectManager>();
        // The folder name must be set before the step, because the pictures are loaded at the
        // controller's start.
        objects.m_loadAtlasName = "board";
        Engine.Step([]);
        var board = new Node("Board").Add<PuzzleManager>();
        // The name is noted before the lookup, so a picture that is not drawn yet still counts as
        // asked for.
        ObstacleCatalogue.Fill(board, name => { _asked.Add(name); return objects.GetSprite(name); }, objects.GetPrefab);

        // The colour pie's segments belong to its picture template, not to the catalogue.
        var drawn = objects.m_dictSprites.Keys.Where(n => (n.StartsWith("obs_", StringComparison.Ordinal)
            && !n.StartsWith("obs_407_seg_", StringComparison.Ordinal)) || Regex.IsMatch(n, @"^goal_\d+$"));
        // The check runs one way only: each drawn picture must be requested, while a requested
        // picture may still be undrawn.
        Assert.Empty(drawn.Except(_asked));
        List<Obstacle> all = [.. board.m_baseTileObstacles, .. board.m_tileObstacles, .. board.m_midTileObstacles,
            .. board.m_blockObstacles];
        // A sprite's name includes its folder, so GetFileName cuts it back to the table's key. The
        // entry must hold the very sprite from the table, not an equal copy.
        Assert.All(all.SelectMany(e => e.m_sprites), s => Assert.Same(objects.GetSprite(Path.GetFileName(s.Name)), s));
    }
}
