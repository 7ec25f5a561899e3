/*
 * Each test drives an ObjectManager against the stage server that the base class starts, and steps
 * engine frames by hand until the web answer has come back. Download is the shared path: it starts
 * a load, watches the spinner go on and off, and returns every callback value, so a doubled
 * callback shows as a second entry. Result reports have no callback here and are checked by
 * reading the server's database. The envelope parser and the built-in stage index are tested
 * without a web request.
 */
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.StageServer;

namespace Jellimo.Tests;

/// <summary>The game's own stage-server requests, sent through its web channel to the real server on a loopback
/// port, and the built-in stage index.</summary>
public sealed class StageCallsTests : StageServerFixture
{
    private readonly Indicator m_spinner;
    private readonly ObjectManager m_objects;

    public StageCallsTests() : base("stage-calls-")
    {
        // The spinner node exists before any request is made, because Download checks the
        // indicator straight after starting one.
        m_spinner = new Node("Spinner").Add<Indicator>();
        m_objects = new Node("Objects").Add<ObjectManager>();
    }

    /// <summary>
    /// The five extra frames give a wrongly repeated callback time to arrive before the caller
    /// counts the answers.
    /// </summary>
    private static void StepUntil(Func<bool> done) => StepUntil(done, after: 5);

    private List<JsonNode?> Download(int level)
    {
        var answers = new List<JsonNode?>();
        m_objects.LoadData(level, answers.Add);
        // No frame has been stepped yet, so the spinner has to be switched on inside LoadData
        // itself and not by a later update.
        Assert.True(m_spinner.IsActive());
        StepUntil(() => answers.Count > 0);
        Assert.False(m_spinner.IsActive());
        return answers;
    }

    [Fact]
    public void A_stored_stage_downloads_as_its_level_and_an_empty_slot_gives_nothing()
    {
        // Assert.Single also proves that the callback ran once. The slot comes back as four
        // digits, so level 7 reads "0007", and the goal id 400 comes from the first m_id of the
        // imported level.
        var stage = Assert.Single(Download(7))!;
        Assert.Equal("0007", (string)stage["map_name"]!);
        Assert.Equal("400", (string)stage["obs_id"]!);
        Assert.Equal(20, (int)stage["map_data"]!["moveCount"]!);

        // The server answers status 1 for a slot without a stage.
        Assert.Equal([null], Download(8));

        var lists = new List<JsonNode?>();
        m_objects.LoadMapInof(lists.Add);
        StepUntil(() => lists.Count > 0);
        Assert.False(m_spinner.IsActive());
        Assert.Equal("0007", (string)Assert.Single(lists)!["map_list"]![0]!["map_name"]!);
    }

    [Fact]
    public void A_result_report_is_stored_with_the_device_id_stripped_and_lower_case()
    {
        // Upper case and dashes are mixed on purpose: "AB-12-cd" has to reach the server as
        // "ab12cd".
        System.DeviceId = "AB-12-cd";
        System.ApplicationId = "org.jellimo";
        System.Version = "2.3.4";
        m_objects.SendResult(12, 4500, 18, 2, ObjectManager.StatusSuccess);
        m_objects.SendResult(13, 900, 25, 0, ObjectManager.StatusFailed);

        var store = new StageStore(DatabasePath);
        // SendResult offers nothing to wait on, so the database is polled until both rows are
        // there.
        StepUntil(() => store.AllResults().Count == 2);
        Assert.Equal(
            [
                new StageResult("org.jellimo", "2.3.4", "ab12cd", 12, 4500, 18, 2, "SUCCESS"),
                new StageResult("org.jellimo", "2.3.4", "ab12cd", 13, 900, 25, 0, "FAILED"),
            ],
            store.AllResults().OrderBy(r => r.StageNum));
        store.Close();
    }

    [Fact]
    public void With_the_server_unreachable_the_download_gives_nothing_once_and_the_report_is_lost_quietly()
    {
        PointAtNothing();

        // The report goes out first, so its failure can surface while Download steps frames. An
        // exception escaping from it would then be listed in Engine.Faults.
        m_objects.SendResult(3, 100, 10, 5, ObjectManager.StatusReplay);
        Assert.Equal([null], Download(7));
        Assert.Empty(Engine.Faults);
    }

    /// <summary>
    /// Each row holds the raw answer, whether it counts as a success, and the expected stage as
    /// compact JSON. Null in the last place means that no stage was delivered.
    /// </summary>
    public static TheoryData<string?, bool, string?> Answers() => new()
    {
        { null, false, null },                                              // the request failed
        { "not json", false, null },
        { """{"map_list": {"a": 1}}""", false, null },                      // no envelope
        { """{"result_packet": null, "map_list": {"a": 1}}""", false, null },
        { """{"result_packet": {"status": 1}, "map_list": {"a": 1}}""", false, null },
        { """{"result_packet": {}, "map_list": {"a": 1}}""", false, null },
        { """{"result_packet": {"status": 0}, "map_list": {"a": 1}}""", true, """{"a":1}""" },
        { """{"result_packet": {"status": 0}}""", true, null },             // success without a stage: no call
        { """{"result_packet": {"status": 0}, "map_list": null}""", true, null },
        { """{"result_packet": {"status": 0}, "result_packet": {"status": 0}}""", false, null }, // a key twice
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_an_envelope_with_status_zero_is_a_success(string? answer, bool ok, string? stage)
    {
        var read = ObjectManager.ReadStageAnswer(answer);
        Assert.Equal(ok, read.Ok);
        // HasStage is checked apart from Ok because status 0 with a missing or null map_list is a
        // success that carries no stage.
        Assert.Equal(stage != null, read.HasStage);
        Assert.Equal(stage, read.Stage?.ToJsonString());
    }

    [Fact]
    public void The_stage_index_gives_listed_levels_their_main_goal()
    {
        var content = Directory.CreateDirectory(Path.Combine(m_folder, "content")).FullName;
        Host.ContentFolder = content;
        m_objects.m_releaseMapCount = 10;
        // The content folder is still empty, so this call shows the result without an index file:
        // one record per released level, each with an empty goal.
        m_objects.GetStageInfo();
        Assert.Equal(10, Static.Instance.s_mapDatas.Count);
        Assert.All(Static.Instance.s_mapDatas, record => Assert.Equal("", record.m_obsId));

        // Out of range, unreadable and goal-less entries are passed over; a later entry for a level wins; entries past
        // the first ten are not read.
        var entries = new List<string>
        {
            """{"map_name": "0007", "obs_id": "400"}""", """{"map_name": "0011", "obs_id": "1"}""",
            """{"map_name": "x", "obs_id": "2"}""", """{"map_name": "0000", "obs_id": "3"}""",
            """{"map_name": "0002"}""", """{"map_name": "0001", "obs_id": "50"}""", """{"map_name": "1", "obs_id": "51"}""",
            "{}", "{}", "{}", """{"map_name": "0003", "obs_id": "52"}""",
        };
        File.WriteAllText(Path.Combine(content, "StageInfo.json"), $$"""{"map_list": [{{string.Join(",", entries)}}]}""");
        m_objects.GetStageInfo();
        // Position is level minus one. Level 1 is listed as "0001" with 50 and then as "1" with
        // 51, so 51 stays; level 7 gets 400; level 3 is the eleventh entry and remains empty.
        Assert.Equal(["51", "", "", "", "", "", "400", "", "", ""], Static.Instance.s_mapDatas.Select(r => r.m_obsId));

        // The previous call left goals on levels 1 and 7, so this also proves that an unreadable
        // file clears old values instead of keeping them.
        File.WriteAllText(Path.Combine(content, "StageInfo.json"), "{ broken");
        m_objects.GetStageInfo();
        Assert.All(Static.Instance.s_mapDatas, record => Assert.Equal("", record.m_obsId));
    }
}
