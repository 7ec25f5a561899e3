/*
 * Writes one seeded batch of levels into two temporary folders and demands equal names and equal
 * bytes. The summary returned by the first write is then checked for coverage: each entry, gravity
 * and sub-board count must have come up at least once. Last, a sample of the levels is run through
 * ReplayCommand, which shows that the board accepts what the generator wrote.
 */
using System.Text.Json.Nodes;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The mixed levels for stress play: repeatable, read by the game, and covering every kind they promise.</summary>
public sealed class MixedLevelsTests
{
    private const int Files = 60, Seed = 7;

    [Fact]
    public void A_seeded_batch_repeats_byte_for_byte_loads_on_the_board_and_covers_every_obstacle_gravity_and_shape()
    {
        var (first, second) = (Folder(), Folder());
        try
        {
            var summary = LevelsCommand.WriteMix(first, Files, Seed);
            // A file numbered 61 is planted before the second write. WriteMix has to remove it, or
            // the name lists below would differ.
            File.WriteAllText(Path.Combine(second, LevelsCommand.MixFileName(Files + 1)), "left from a larger batch");
            LevelsCommand.WriteMix(second, Files, Seed);

            var names = Directory.GetFiles(first).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            // The names are sorted by character, so this holds only while their order as text is
            // also their order by number.
            Assert.Equal(Enumerable.Range(1, Files).Select(LevelsCommand.MixFileName), names);
            Assert.Equal(names, Directory.GetFiles(second).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (var name in names)
            {
                var bytes = File.ReadAllBytes(Path.Combine(first, name!));
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(second, name!)));
                // Refusal answers null for a level that can be read.
                Assert.Null(MixedLevels.Refusal(File.ReadAllText(Path.Combine(first, name!))));
            }
            // Guards against a generator that repeats itself only because it ignores the seed.
            Assert.NotEqual(MixedLevels.Draw(Seed, 1).Text, MixedLevels.Draw(Seed + 1, 1).Text);

            Assert.Equal(Files, (int?)summary["files"]);
            Assert.Empty(summary["lacking"]!.AsArray());
            Assert.Equal(MixedLevels.Entries.Count, summary["entries"]!.AsObject().Count);
            Assert.All(summary["entries"]!.AsObject(), e => Assert.True((int?)e.Value > 0, e.Key));
            Assert.All(summary["gravities"]!.AsObject(), g => Assert.True((int?)g.Value > 0, g.Key));
            Assert.All(summary["subBoards"]!.AsObject(), m => Assert.True((int?)m.Value > 0, m.Key));
            Assert.True((int?)summary["holes"] > 0 && (int?)summary["portals"] > 0);

            // The board itself takes every tenth level and starts it.
            foreach (var name in names.Where((_, k) => k % 10 == 0))
            {
                var level = JsonNode.Parse(File.ReadAllText(Path.Combine(first, name!)))!;
                var result = ReplayCommand.Run(level, 1, FoundationFixture.ContentFolder, _ => null, null, []);
                // A level passes in any state but refused, so it need not be won.
                Assert.True((string?)result["state"] != "refused", $"{name}: {result["error"]}");
            }
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }

    private static string Folder() => Directory.CreateTempSubdirectory("jellimo-mix-").FullName;
}
