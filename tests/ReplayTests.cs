using System.Text.Json.Nodes;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>Replay files played on the headless game.</summary>
public sealed class ReplayTests
{
    private static string Replay(string name) => File.ReadAllText(Path.Combine(
        Path.GetDirectoryName(FoundationFixture.ContentFolder)!, "tests", "replays", name));

    private static string Fixture => Replay("chocolate.json");

    [Fact]
    public void A_replay_plays_its_swap_and_booster_and_gives_the_same_board_every_time()
    {
        var first = ReplayCommand.Play(Fixture, FoundationFixture.ContentFolder);
        var second = ReplayCommand.Play(Fixture, FoundationFixture.ContentFolder);

        Assert.Equal("playing", (string?)first["state"]);
        Assert.Equal(19, (int?)first["movesLeft"]); // the swap counts, the hammer does not
        Assert.True((int?)first["score"] > 0);
        Assert.Equal(9, first["cells"]!.AsArray().Count);
        Assert.Equal(first.ToJsonString(), second.ToJsonString());
    }

    [Fact]
    public void A_continue_taken_at_the_offer_buys_five_moves_and_play_goes_on()
    {
        var replay = JsonNode.Parse(Fixture)!.AsObject();
        replay["level"]!["moveCount"] = 1;
        replay["moves"] = new JsonArray(replay["moves"]![0]!.DeepClone(), new JsonObject { ["continue"] = true });

        var result = ReplayCommand.Play(replay.ToJsonString(), FoundationFixture.ContentFolder);

        Assert.Equal("playing", (string?)result["state"]);
        Assert.Equal(5, (int?)result["movesLeft"]);
    }

    [Fact]
    public void A_piece_crossing_holes_onto_an_empty_spawn_cell_lands_there_and_the_board_stays_whole()
    {
        // On this board a line piece crosses a hole onto a spawn cell while the refill would fill it again.
        var result = ReplayCommand.Play(Replay("hole-landing-spawn.json"), FoundationFixture.ContentFolder);
        Assert.Null((string?)result["error"]);
        Assert.Contains((string?)result["state"], new[] { "playing", "won", "lost" });
    }

    [Fact]
    public void Where_two_belts_lead_into_one_cell_one_piece_enters_and_none_is_left_outside_the_grid()
    {
        var result = ReplayCommand.Play(Replay("belt-merge.json"), FoundationFixture.ContentFolder);
        Assert.Null((string?)result["error"]);
        Assert.Equal("playing", (string?)result["state"]);
    }

    [Theory]
    // A piece walks into the first cell beyond a run of holes in the same fall pass in which another piece is handed
    // over across those holes: the copy must not take that piece's grid entry.
    [InlineData("hole-copy-over-walker.json")]
    // Ice pieces given random colours line up with fixed pieces beside them on a board that never finds a move.
    [InlineData("start-match-under-ice.json")]
    // A fly carrying a line lands on a part of a cake that is not its main part, where the hit is taken: the part
    // must let go of its marks.
    [InlineData("fly-on-cake-part.json")]
    // Three colours, many spawn cells and portals feeding one another: the refills matched themselves for minutes.
    [InlineData("long-cascade.json")]
    // A hammer sets off a covered colour bomb: the cover takes the bomb's own hit and the bomb stays.
    [InlineData("hammer-on-covered-bomb.json")]
    // Growing markers turn walls into cells up to the board's edge: framed on the first playable area alone, the top
    // row grew under the panel where no tap reaches, and the hint kept pointing there.
    [InlineData("growth-beyond-the-frame.json")]
    // Two colours, portals and belts: a cell between a pair of each colour matched every piece that fell into it, and
    // the turn never came to rest; with a weight of 100 to 10 a few draws seldom found the rare colour.
    [InlineData("two-colours.json")]
    [InlineData("two-colours-lopsided.json")]
    public void A_board_that_once_broke_the_rules_plays_on_whole(string name)
    {
        var result = ReplayCommand.Play(Replay(name), FoundationFixture.ContentFolder);
        Assert.Null((string?)result["error"]);
        Assert.Equal("playing", (string?)result["state"]);
    }

    [Theory]
    [InlineData("""{"level": 9999}""", "not among the built-in levels")]
    [InlineData("""{"level": {"mapCount": 9}}""", "")]
    [InlineData("""[1, 2]""", "not readable")]
    public void A_level_that_cannot_be_played_is_refused_with_the_reason(string replay, string why)
    {
        var result = ReplayCommand.Play(replay, FoundationFixture.ContentFolder);
        Assert.Equal("refused", (string?)result["state"]);
        Assert.Contains(why, (string?)result["error"]);
    }
}
