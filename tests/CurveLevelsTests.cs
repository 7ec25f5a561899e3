/*
 * Draws levels from CurveLevels and checks what a player would notice: that they repeat for a
 * seed, load, mirror, bring in obstacles alone and follow the target win rates. Most tests go from
 * Draw through MixedLevels.Read to the cells, which the Cells helper flattens. The rolling pin
 * test goes further and plays a level on the real board, and the supply test builds tiny maps from
 * text to pin down which cells count as fed. The last test reads the level files in the content
 * folder and compares neighbours.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The generated levels along the curve: repeatable, read by the game, mirrored, each obstacle without a
/// tutorial first met alone, and a target curve that rises and falls in waves.</summary>
public sealed class CurveLevelsTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(80)]
    [InlineData(161)]
    [InlineData(1200)]
    public void The_same_seed_gives_the_same_text_and_the_game_reads_it(int number)
    {
        var text = CurveLevels.Draw(3, number, 0);
        Assert.Equal(text, CurveLevels.Draw(3, number, 0));
        Assert.NotEqual(text, CurveLevels.Draw(4, number, 0));
        // Only the rows above 100, here 161 and 1200, are asked to change with the fourth
        // argument.
        if (number > 100) Assert.NotEqual(text, CurveLevels.Draw(3, number, 0, 0.5));
        Assert.Null(MixedLevels.Refusal(text));
    }

    [Fact]
    public void A_level_that_brings_in_an_obstacle_holds_it_and_no_other()
    {
        foreach (var (number, id) in CurveLevels.ObstacleDebuts)
        {
            // Goal pieces are gathered with the cells, so an obstacle that appears only as a piece
            // to collect counts too. The filter on 1 and above drops the -1 and 0 that stand for
            // nothing.
            var ids = Cells(MixedLevels.Read(CurveLevels.Draw(1, number, 0)).Level!)
                .SelectMany(c => new[] { c.BlockObstacleId, c.TileObstacleId, c.BaseId, c.MidId, GoalPiece(c.PieceCode) })
                .Where(i => i >= 1).ToHashSet();
            // Gummy bears come under the ice they are freed from.
            Assert.Equal(id == 419 ? [401, 419] : [id], ids.Order());
        }
    }

    [Fact]
    public void Every_board_is_its_own_mirror_image_across_its_gravity()
    {
        // Steps of 37 take 32 levels, from 32 up to 1179, instead of drawing them all.
        for (var number = 32; number <= 1200; number += 37)
        {
            foreach (var map in MixedLevels.Read(CurveLevels.Draw(2, number, 0)).Level!.MapData)
            {
                // The first cell present speaks for the whole map, so one gravity decides the
                // mirror axis.
                var gravity = (GravityType)map.Cells.SelectMany(row => row).OfType<CellEntry>().First().Gravity;
                var sideways = gravity is GravityType.Left or GravityType.Right;
                for (var y = 0; y < 9; y++)
                    for (var x = 0; x < 9; x++)
                    {
                        // With gravity up or down the cell (2, 1) is matched with (6, 1), with
                        // sideways gravity it is matched with (2, 7). Only holes and cells are
                        // compared, not what lies on them.
                        var (mx, my) = sideways ? (x, 8 - y) : (8 - x, y);
                        Assert.True(map.Cells[y][x]!.Active == map.Cells[my][mx]!.Active, $"level {number} at ({x}, {y})");
                    }
            }
        }
    }

    [Fact]
    public void Targets_fall_in_waves_with_an_easy_level_after_each_hard_one()
    {
        // Both ends are included, so Mean(21, 120) averages 100 levels.
        double Mean(int a, int b) => Enumerable.Range(a, b - a + 1).Average(CurveLevels.TargetWinRate);
        Assert.InRange(Mean(21, 120), 0.68, 0.8);
        Assert.InRange(Mean(1001, 1200), 0.36, 0.44);
        for (var wave = 21; wave < 1200; wave += 10)
        {
            // MinBy takes the first of equal targets. The level after the hardest may belong to
            // the next wave: if 30 were the hardest of 21 to 30, it would be compared with 31.
            var hardest = Enumerable.Range(wave, 10).MinBy(CurveLevels.TargetWinRate);
            Assert.True(CurveLevels.TargetWinRate(hardest + 1) > CurveLevels.TargetWinRate(hardest) + 0.15, $"after {hardest}");
            Assert.True(CurveLevels.TargetWinRate(hardest) >= 0.25);
        }
    }

    /// <summary>
    /// The levels are drawn lazily and the search stops at the first with a pin and a single map,
    /// since the rest of the test looks at map 0 only. First throws if none of 722 to 1201 fits.
    /// </summary>
    [Fact]
    public void Rolling_pins_face_a_hole_and_grow_the_board_in_play()
    {
        // Late levels carry pins, each on the rim with a hole the way it rolls; breaking pieces on them lays new cells.
        var level = Enumerable.Range(722, 480).Select(n => MixedLevels.Read(CurveLevels.Draw(1, n, 0)).Level!)
            .First(l => l.MapData.Count == 1 && Cells(l).Any(c => c.MidId is >= 307 and <= 310));
        var map = level.MapData[0];
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 9; x++)
            {
                if (map.Cells[y][x] is not { Active: not 0, MidId: >= 307 and <= 310 } pin) continue;
                // Row 0 is the bottom, so 307 points up and 308 down. A pin facing off the nine by
                // nine grid would make the next line throw, which fails the test as well.
                var (dx, dy) = pin.MidId switch { 307 => (0, 1), 308 => (0, -1), 309 => (-1, 0), _ => (1, 0) };
                Assert.True(map.Cells[y + dy][x + dx]!.Active == 0, $"pin at ({x}, {y})");
            }
        var before = Cells(level).Count(c => c.Active != 0);
        var grown = 0;
        // One game may end without a pin being triggered, so up to three seeds are played,
        // stopping at the first growth. Both the player and the game are seeded, which keeps the
        // outcome repeatable.
        for (var seed = 1; seed <= 3 && grown == 0; seed++)
        {
            var player = new AutoplayCommand.Player("greedy", new Random(seed));
            var text = JsonNode.Parse(LevelFile.Write(level))!;
            ReplayCommand.Run(text, seed, FoundationFixture.ContentFolder, player.Next, null, []);
            var board = PuzzleManager._instance!;
            // Growth is the number of active tiles left on the first map after the game, less the
            // active cells in the level as drawn.
            grown = board.m_mapTiles[0].SelectMany(row => row).Count(t => t is { m_isActive: true }) - before;
        }
        Assert.True(grown > 0, "no pin grew the board in three games");
    }

    /// <summary>
    /// In the second row (1, 0) lies under a hole, so no slide lands there. In the fourth, the
    /// slider swapped up to (1, 1) holds that cell, and the exits beside it start no slide into (1,
    /// 0). In the last, the pieces beside the stone stand over holes and fall, so (1, 1) and the
    /// cell below it stay empty.
    /// </summary>
    [Theory]
    // Rows top first, falling down: S spawn, E exit, . cell, - hole, X stone, L slider swapped up and down.
    [InlineData("SSS|.X.|...", "")]
    [InlineData("SSS|.X.|.-.|...", "1,0")]
    [InlineData("SSS|EXE|-.-", "1,0")]
    [InlineData("SSS|E.E|-L-", "1,0")]
    [InlineData("SSS|.X.|-.-|...", "1,0 1,1")]
    public void A_cell_is_fed_by_a_spawn_a_straight_fall_or_a_slide_past_a_held_piece_and_by_nothing_else(string rows, string unfed)
    {
        // A slide lands only under a held piece, never under a hole, and starts neither on an exit nor over a hole,
        // where the piece falls instead; a slider counts on each cell it can be swapped into.
        var lines = rows.Split('|').Reverse().ToList();
        // The rows are written top first but stored bottom first, hence the Reverse: the last row
        // of the text becomes y = 0.
        var map = new LevelMap
        {
            Cells = [.. lines.Select(line => line.Select(t => (CellEntry?)new CellEntry
            {
                Active = t == '-' ? 0 : 1,
                TileType = (int)(t == 'S' ? TileType.Start : t == 'E' ? TileType.End : TileType.None),
                BlockObstacleId = t == 'X' ? 405 : t == 'L' ? 421 : -1,
                BlockObstacleHp = t is 'X' or 'L' ? 1 : 0,
            }).ToList())],
        };
        var found = Supply.Unfed(new LevelData { MapData = [map] }).Select(c => $"{c.X},{c.Y}");
        // The text comparison fixes the order of the cells found as well as the set.
        Assert.Equal(unfed, string.Join(" ", found));
    }

    [Fact]
    public void The_built_in_generated_levels_keep_every_cell_fed_and_differ_from_their_neighbours()
    {
        var maps = Path.Combine(FoundationFixture.ContentFolder, "Maps");
        LevelData Level(int n) => MixedLevels.Read(File.ReadAllText(Path.Combine(maps, $"{n:0000}.json"))).Level!;
        static string Outline(LevelMap m) => string.Concat(m.Cells.SelectMany(row => row.Select(c => c is { Active: not 0 } ? '#' : '.')));
        // Colours count by number, not by which they are: goals of red and blue equal goals of
        // green and yellow, but two colours differ from three. Sorting makes the order of the
        // goals irrelevant.
        static string Kinds(LevelData l) =>
            string.Join(",", l.MapData.SelectMany(m => m.Ids).Select(id => id < 11 ? "colour" : $"{id}").Order(StringComparer.Ordinal));
        var previous = Level(30);
        for (var n = 31; n <= 1200; n++)
        {
            var level = Level(n);
            if (!CurveLevels.IsHand(n))
            {
                Assert.True(Supply.Unfed(level).Count == 0, $"level {n} has a cell nothing feeds");
                Assert.True(Outline(level.MapData[0]) != Outline(previous.MapData[0]), $"level {n} has the outline of the one before");
                Assert.True(Kinds(level) != Kinds(previous), $"level {n} has the goals of the one before");
            }
            // Hand levels skip the checks but still become the neighbour, so a generated level
            // that follows one must differ from it.
            previous = level;
        }
    }

    /// <summary>
    /// Ordinary pieces and the star become 0, which the caller's filter drops; a code such as 419
    /// passes through.
    /// </summary>
    private static int GoalPiece(int code) => code is > 50 and not CellEntry.StarCode ? code : 0;

    private static IEnumerable<CellEntry> Cells(LevelData level) =>
        level.MapData.SelectMany(m => m.Cells).SelectMany(row => row).OfType<CellEntry>();
}
