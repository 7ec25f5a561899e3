/*
 * Builds the `levels` command from its subcommands and carries out `mix`. WriteMix clears leftover
 * files, then for each number draws a level text through MixedLevels, writes it and reads it back
 * into a MixTally, which becomes the JSON summary once the last file is counted. The summary alone
 * goes to standard output, while progress and errors go to standard error, so the output can be
 * piped. Since a draw depends only on seed and file number, a larger count with the same seed
 * extends a batch without changing its earlier files.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>Level files in bulk: <c>levels mix</c> writes seeded random levels for stress play; <c>levels check</c>
/// reports levels the game would refuse or whose goals do not match their boards.</summary>
public static partial class LevelsCommand
{
    public static Command Create()
    {
        var command = new Command("levels", "Make and check level files");
        command.Subcommands.Add(Mix());
        command.Subcommands.Add(Check());
        command.Subcommands.Add(Build());
        command.Subcommands.Add(Play());
        command.Subcommands.Add(Hand());
        command.Subcommands.Add(DrawCandidates());
        command.Subcommands.Add(TuneOne());
        command.Subcommands.Add(StarsOne());
        command.Subcommands.Add(Report());
        return command;
    }

    private static Command Mix()
    {
        var dir = new Argument<string>("dir") { Description = "Folder to write mix-0001.json … into" };
        var count = new Option<int>("--count") { Description = "Number of files", DefaultValueFactory = _ => 100 };
        var seed = new Option<int>("--seed") { Description = "Seed of the batch", DefaultValueFactory = _ => 1 };
        var command = new Command("mix", "Write seeded random levels of every obstacle, gravity and goal; "
            + "print what the batch holds") { dir, count, seed };
        command.SetAction(result =>
        {
            // Stops with exit code 2 before the folder is touched; a negative count would
            // otherwise make Enumerable.Range throw in WriteMix.
            if (result.GetValue(count) < 1)
            {
                Console.Error.WriteLine("--count must be 1 or more");
                return 2;
            }
            var summary = WriteMix(result.GetValue(dir)!, result.GetValue(count), result.GetValue(seed),
                Console.Error.WriteLine);
            Console.WriteLine(summary.ToJsonString());
            return 0;
        });
        return command;
    }

    /// <summary>
    /// D4 pads to at least four digits but never cuts: 7 gives mix-0007.json and 12345 gives
    /// mix-12345.json.
    /// </summary>
    public static string MixFileName(int number) => $"mix-{number.ToString("D4", CultureInfo.InvariantCulture)}.json";

    /// <summary>
    /// Decides which files WriteMix may delete, so it must keep accepting whatever MixFileName
    /// produces, five digits and more included.
    /// </summary>
    [GeneratedRegex(@"^mix-\d{4,}\.json$")]
    private static partial Regex MixFile();

    /// <summary>Writes files 1 … <paramref name="count"/> of the batch <paramref name="seed"/> into <paramref name="dir"/>
    /// (mixed files of an earlier, larger batch are removed, so the folder holds this batch) and returns the
    /// summary: in how many files each obstacle id and catalogue entry appears, how many sub-boards have each
    /// gravity, how many files have 1 … 4 sub-boards, holes and portals, and what of these the batch lacks.</summary>
    public static JsonObject WriteMix(string dir, int count, int seed, Action<string>? progress = null)
    {
        Directory.CreateDirectory(dir);
        var names = Enumerable.Range(1, count).Select(MixFileName).ToHashSet();
        // Only names of the mixed pattern beyond this batch go: after a batch of 150, a count of
        // 100 removes 0101 to 0150, and 0001 to 0100 are overwritten below.
        var stales = Directory.GetFiles(dir)
            .Where(f => Path.GetFileName(f) is var name && MixFile().IsMatch(name) && !names.Contains(name)).ToList();
        foreach (var stale in stales)
        {
            File.Delete(stale);
            progress?.Invoke($"removed {Path.GetFileName(stale)} of an earlier batch");
        }
        var tally = new MixTally();
        var redrawn = 0;
        for (var n = 1; n <= count; n++)
        {
            // Draw throws once its attempts run out; the files written so far then stay, and no
            // summary is returned.
            var (text, refused) = MixedLevels.Draw(seed, n);
            redrawn += refused;
            File.WriteAllText(Path.Combine(dir, MixFileName(n)), text, new UTF8Encoding(false));
            // Tallies the text as the game's reader sees it, not the drawn object. Draw returns
            // only text that the reader accepted, which the `!` relies on.
            tally.Add(MixedLevels.Read(text).Level!);
            if (n % 50 == 0 || n == count) progress?.Invoke($"{n} of {count} levels written to {dir}");
        }
        var summary = tally.ToJson(count);
        summary["redrawn"] = redrawn;
        return summary;
    }

    /// <summary>Counts what a batch of mixed levels holds.</summary>
    private sealed class MixTally
    {
        private readonly SortedDictionary<int, int> _ids = [];
        private readonly Dictionary<(int, int), int> _entries = [];
        private readonly int[] _gravities = new int[MixedLevels.Gravities.Length];
        /// <summary>
        /// One slot longer than the largest number of sub-boards, so that number is itself the
        /// index; slot 0 is left out of the report.
        /// </summary>
        private readonly int[] _maps = new int[MixedLevels.MaxMaps + 1];
        private int _holes, _portals;

        public void Add(LevelData level)
        {
            var catalogue = MixedLevels.Catalogue;
            _maps[level.MapCount ?? LevelData.DefaultMapCount]++;
            // Shared by all sub-boards of the level, so an entry counts once per file however many
            // cells hold it.
            var found = new HashSet<(int Id, int Hp)>();
            bool holes = false, portals = false;
            foreach (var map in level.MapData)
            {
                // Fresh for each sub-board: one with a turned patch counts under both gravities,
                // so the gravity counts can add up to more than the sub-boards.
                var gravities = new HashSet<int>();
                foreach (var cell in map.Cells.SelectMany(row => row).OfType<CellEntry>())
                {
                    // An inactive cell counts only as a hole; its gravity and contents are
                    // skipped. Cells that a smaller grid leaves out of the file are not holes.
                    if (cell.Active == 0)
                    {
                        holes = true;
                        continue;
                    }
                    gravities.Add(cell.Gravity);
                    if (cell.HasBlockObstacle) found.Add((cell.BlockObstacleId, cell.BlockObstacleHp));
                    if (cell.HasBase) found.Add((cell.BaseId, cell.BaseHp));
                    if (cell.HasMid) found.Add((cell.MidId, cell.MidHp));
                    if (cell.HasTileObstacle) found.Add((cell.TileObstacleId, cell.TileObstacleHp));
                    // A goal piece is stored as a piece code equal to its obstacle id, without hit
                    // points, so it is credited to the first catalogue entry with that id.
                    if (cell.DecodePiece(catalogue) is { Colour: > 50 and not CellEntry.StarCode } goal)
                        found.Add(MixedLevels.Entries.First(e => e.Id == goal.Colour));
                    portals |= cell.HasMid
                        && (catalogue.IsPortalStart(cell.MidId, cell.MidHp) || catalogue.IsPortalEnd(cell.MidId, cell.MidHp));
                }
                foreach (var g in gravities.Where(g => g < _gravities.Length)) _gravities[g]++;
            }
            foreach (var entry in found) _entries[entry] = _entries.GetValueOrDefault(entry) + 1;
            // Distinct keeps an id found with two different hit points in one file from counting
            // twice; each of the two entries still gets its own count above.
            foreach (var id in found.Select(e => e.Id).Distinct()) _ids[id] = _ids.GetValueOrDefault(id) + 1;
            if (holes) _holes++;
            if (portals) _portals++;
        }

        public JsonObject ToJson(int files)
        {
            var lacking = new JsonArray();
            // Walks the whole catalogue, so an id that was found can still be listed here for hit
            // points that never came up.
            foreach (var (id, hp) in MixedLevels.Entries.Where(e => !_entries.ContainsKey(e)))
                lacking.Add($"obstacle {id} with {hp} hit points");
            for (var g = 0; g < _gravities.Length; g++)
                if (_gravities[g] == 0) lacking.Add($"gravity {Name(g)}");
            for (var m = 1; m < _maps.Length; m++)
                if (_maps[m] == 0) lacking.Add($"{m} sub-boards");
            if (_holes == 0) lacking.Add("holes");
            if (_portals == 0) lacking.Add("portals");
            return new JsonObject
            {
                ["files"] = files,
                ["obstacles"] = new JsonObject(_ids.Select(p => KeyValuePair.Create($"{p.Key}", (JsonNode?)p.Value))),
                ["entries"] = new JsonObject(MixedLevels.Entries.Select(e =>
                    KeyValuePair.Create($"{e.Id}/{e.Hp}", (JsonNode?)_entries.GetValueOrDefault(e)))),
                ["gravities"] = new JsonObject(_gravities.Select((n, g) => KeyValuePair.Create(Name(g), (JsonNode?)n))),
                ["subBoards"] = new JsonObject(_maps.Skip(1).Select((n, m) => KeyValuePair.Create($"{m + 1}", (JsonNode?)n))),
                ["holes"] = _holes,
                ["portals"] = _portals,
                ["lacking"] = lacking,
            };
        }

        /// <summary>
        /// Cell gravity values index the counts directly, so this holds only while Gravities stays
        /// in GravityType order; index 0 gives "down".
        /// </summary>
        private static string Name(int gravity) => MixedLevels.Gravities[gravity].ToString().ToLowerInvariant();
    }
}
