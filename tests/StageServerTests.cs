/*
 * Drives a real stage server over HTTP, with a fresh folder, database and port for each test case.
 * Requests pass through one chain: Fields builds the JSON, Post encodes it into the map_info form
 * field, Send returns the status code and parsed body, and Ok adds the check for success. Small
 * wrappers such as SaveStage and Search name the server's routes on top of that. Tests that
 * restart the server put the new handle in m_server, so that later calls and the final clean-up
 * use the running one.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.StageServer;

namespace Jellimo.Tests;

/// <summary>The stage server on a loopback port, spoken to the way the game speaks to it: one form field
/// "map_info" holding Base64 of a compact JSON object.</summary>
public sealed class StageServerTests : IAsyncLifetime
{
    /// <summary>
    /// The database lives in this folder, and a restarted server finds its earlier data because the
    /// path stays the same.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("stage-server-").FullName;
    private StageServerHandle m_server = null!;
    private readonly HttpClient m_client = new();

    private string DatabasePath => Path.Combine(m_folder, "stages.db");

    /// <summary>
    /// Port 0 lets the system choose a free port, so tests can run side by side. The real address
    /// has to be read from the handle, and it may change after a restart.
    /// </summary>
    public async Task InitializeAsync() => m_server = await StageServerHost.StartAsync(DatabasePath, port: 0);

    public async Task DisposeAsync()
    {
        m_client.Dispose();
        // The server goes down before the folder is deleted, because its database file is in
        // there.
        await m_server.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>A one-board level whose first goal is <paramref name="goal"/> (none when null); <paramref name="moves"/>
    /// tells levels apart.</summary>
    private static string LevelText(int? goal, int moves = 20)
    {
        // A null goal leaves all three arrays empty, since a null interpolates as nothing. With
        // goal 403 they become [403], [9] and [0], so the arrays keep equal lengths.
        var (count, made) = goal == null ? ("", "") : ("9", "0");
        return $$"""
            {"mapCount":1,"blockCount":3,"moveCount":{{moves}},"scores":[100,200,300],"blockRatio":[100,100,100],
            "mapData":[{"m_id":[{{goal}}],"m_ct":[{{count}}],"m_mk":[{{made}}],
            "m_dt":[[[1,-1,0,0,0,1,0,0,0,0,0,0,0],[0,-1,0,0,0,1,0,0,0,0,0,0,0]]]}]}
            """;
    }

    private static JsonObject Fields(params (string Key, JsonNode? Value)[] fields)
    {
        // A JsonObject holds a key once, so payloads with duplicate keys cannot be built here and
        // are written as raw text in BadRequests.
        var json = new JsonObject();
        foreach (var (key, value) in fields) json[key] = value;
        return json;
    }

    private Task<(HttpStatusCode Code, JsonObject? Body)> Post(string path, JsonObject fields) =>
        Send(path, Form(("map_info", KVMisc.EncodeBase64(fields.ToJsonString()))));

    /// <summary>
    /// Takes pairs rather than a dictionary so that a test can send the same field twice.
    /// </summary>
    private static FormUrlEncodedContent Form(params (string, string)[] fields) =>
        new(fields.Select(field => new KeyValuePair<string, string>(field.Item1, field.Item2)));

    private static ByteArrayContent Multipart(string body)
    {
        // The body is sent exactly as given, with the boundary "zz" declared in the header, which
        // allows multipart bodies that are cut short or have no sections at all.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=zz");
        return content;
    }

    /// <summary>Posts as a careful client does: the body goes only once the server has said it wants it. A server that
    /// refuses from the headers alone (a body over its limit) answers at once, and the client is not cut off while
    /// still writing a body that nobody reads.</summary>
    private async Task<(HttpStatusCode Code, JsonObject? Body)> Send(string path, HttpContent? content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(m_server.Address, path)) { Content = content };
        request.Headers.ExpectContinue = true;
        using var response = await m_client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body and a JSON value that is not an object both come back as null. Text that
        // is not JSON throws and fails the test.
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text) as JsonObject);
    }

    private async Task<JsonObject> Ok(string path, JsonObject fields)
    {
        var (code, body) = await Post(path, fields);
        Assert.Equal(HttpStatusCode.OK, code);
        // The HTTP code alone does not show success: an empty slot also answers 200, but with a
        // status other than 0.
        Assert.Equal(0, (int)body!["result_packet"]!["status"]!);
        return body;
    }

    /// <summary>
    /// The level is Base64 inside a JSON object that Post encodes once more, so map_data is encoded
    /// twice on the wire. Loaded stages come back with map_data as plain JSON.
    /// </summary>
    private Task<JsonObject> SaveStage(string slot, string level) =>
        Ok("/Match/save_match_stage", Fields(("map_name", slot), ("map_data", KVMisc.EncodeBase64(level))));

    private Task<JsonObject> SaveMap(string name, string level) =>
        Ok("/Match/save_match_map", Fields(("map_name", name), ("map_data", KVMisc.EncodeBase64(level))));

    /// <summary>
    /// An empty text matches every stored map, which tests use to list them all.
    /// </summary>
    private async Task<JsonArray> Search(string text) =>
        (await Ok("/Match/load_match_map", Fields(("map_name", text))))["map_list"]!.AsArray();

    private async Task<JsonArray> StageIndex() =>
        (await Ok("/Match/load_match_all_stage", Fields(("map_name", "map"))))["map_list"]!.AsArray();

    /// <summary>
    /// Goes through Post and not Ok, because some callers ask for a slot that is empty and want to
    /// see the failing status.
    /// </summary>
    private Task<(HttpStatusCode Code, JsonObject? Body)> LoadStage(string slot) =>
        Post("/Match/load_match_editor_stage", Fields(("map_name", slot)));

    /// <summary>
    /// Compares parsed JSON, so white space and property order do not matter. Both texts are
    /// printed on failure.
    /// </summary>
    private static void AssertSameLevel(string expected, JsonNode? actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), actual), $"{expected}\n{actual?.ToJsonString()}");

    [Fact]
    public async Task Stages_are_saved_indexed_replaced_in_their_slot_and_survive_a_restart()
    {
        await SaveStage("0007", LevelText(403));
        // Saved as "12" and expected back as "0012": the server pads slot names to four digits.
        // This level has no goal, so its obs_id is null in the index.
        await SaveStage("12", LevelText(null));

        var index = await StageIndex();
        Assert.Equal(["0007", "0012"], index.Select(entry => (string)entry!["map_name"]!));
        Assert.All(index, entry => Assert.Equal("1", (string)entry!["is_saved"]!));
        Assert.Equal("403", (string?)index[0]!["obs_id"]);
        Assert.Null(index[1]!["obs_id"]);
        // Kept to show later that a second save updates the row of slot 7 rather than deleting it
        // and adding another.
        var firstId = (string)index[0]!["id"]!;

        var (_, stage) = await LoadStage("0007");
        AssertSameLevel(LevelText(403), stage!["map_list"]!["map_data"]);

        // A second save to slot 7, named without leading zeros, replaces the first.
        await SaveStage("7", LevelText(2, moves: 33));
        index = await StageIndex();
        // Still two entries, since "7" and "0007" name the same slot. The unchanged id and the new
        // goal 2 show that the row was replaced in place.
        Assert.Equal(2, index.Count);
        Assert.Equal(firstId, (string)index[0]!["id"]!);
        Assert.Equal("2", (string?)index[0]!["obs_id"]);

        var (code, missing) = await LoadStage("0009");
        // A slot without a stage is not an HTTP error. The caller learns of it from the non-zero
        // status and the missing map_list.
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.NotEqual(0, (int)missing!["result_packet"]!["status"]!);
        Assert.Null(missing["map_list"]);

        await m_server.StopAsync();
        // The same database path is opened by a new server, so the stage loaded next can only come
        // from disk.
        m_server = await StageServerHost.StartAsync(DatabasePath, port: 0);
        (_, stage) = await LoadStage("0007");
        AssertSameLevel(LevelText(2, moves: 33), stage!["map_list"]!["map_data"]);
    }

    [Fact]
    public async Task Named_maps_are_replaced_by_name_searched_literally_and_deleted_by_id()
    {
        // The names are chosen for the search: they contain the SQL LIKE wildcards % and _, and
        // draftX2 differs from draft_2 just where the underscore stands.
        foreach (var name in new[] { "draft 1", "draft_2", "100% sure", "draftX2", "other" }) await SaveMap(name, LevelText(1));
        await SaveMap("draft 1", LevelText(5, moves: 44));

        var all = await Search("");
        // Names are sorted by character code, which places the space before X and X before the
        // underscore. Five entries after six saves show that "draft 1" was replaced.
        Assert.Equal(["100% sure", "draft 1", "draftX2", "draft_2", "other"], all.Select(m => (string)m!["map_name"]!));
        AssertSameLevel(LevelText(5, moves: 44), all[1]!["map_data"]);

        // As a wildcard, an underscore would match all five names. Taken literally it finds the
        // one that contains it.
        Assert.Equal(["draft_2"], (await Search("_")).Select(m => (string)m!["map_name"]!));
        Assert.Equal(["100% sure"], (await Search("0%")).Select(m => (string)m!["map_name"]!));
        // With a wildcard underscore this would find draftX2 as well.
        Assert.Equal(["draft_2"], (await Search("t_2")).Select(m => (string)m!["map_name"]!));
        // Letter case is ignored in the search, although the result keeps the names as they were
        // saved.
        Assert.Equal(["draft 1", "draftX2", "draft_2"], (await Search("DRAFT")).Select(m => (string)m!["map_name"]!));
        // A backslash is a common escape character in LIKE patterns, so it has to be treated as
        // ordinary text too. No name contains one.
        Assert.Empty(await Search("\\"));

        // Ids are taken from the earlier listing, as deletion works by id and not by name.
        var ids = all.ToDictionary(m => (string)m!["map_name"]!, m => (string)m!["id"]!);
        await Ok("/Match/delete_match_map_by_ids", Fields(("map_ids", ids["other"])));
        // Several ids go in one comma-separated string, and a single id uses the same field
        // without a comma.
        await Ok("/Match/delete_match_map_by_ids", Fields(("map_ids", $"{ids["draft_2"]},{ids["draftX2"]}")));
        Assert.Equal(["100% sure", "draft 1"], (await Search("")).Select(m => (string)m!["map_name"]!));
    }

    [Fact]
    public async Task Result_reports_are_stored()
    {
        await Ok("/Match/set_stage_user_data", Fields(("bundle_id", "org.jellimo"), ("app_version", "1.0.0"),
            ("device_id", "ab12cd"), ("stage_num", 12), ("stage_score", 4500), ("move_count", 18),
            ("remain_move_count", 2), ("status", "SUCCESS")));

        // Opens a second store on the same database while the server is running. No polling is
        // needed, because the server's answer has already been awaited.
        var stored = Assert.Single(new StageStore(DatabasePath).AllResults());
        Assert.Equal(new StageResult("org.jellimo", "1.0.0", "ab12cd", 12, 4500, 18, 2, "SUCCESS"), stored);
    }

    /// <summary>
    /// Each row gives a description for the failure message, the route and a factory for the
    /// content. It is a factory because Send disposes the request together with its content, so
    /// each run needs a new one.
    /// </summary>
    public static TheoryData<string, string, Func<HttpContent?>> BadRequests()
    {
        // Takes JSON as text, so malformed objects, duplicate keys and lone surrogates can be sent
        // as they are.
        static Func<HttpContent?> Info(string json) => () => Form(("map_info", KVMisc.EncodeBase64(json)));
        // Sends mapData unchanged, so a caller that wants valid Base64 has to encode it
        // beforehand.
        static Func<HttpContent?> Upload(string slot, string mapData) =>
            Info(Fields(("map_name", slot), ("map_data", mapData)).ToJsonString());
        var level = KVMisc.EncodeBase64(LevelText(7));
        var save = "/Match/save_match_stage";
        var map = "/Match/save_match_map";
        // The text already has as many characters as the limit has bytes, and Base64 makes it a
        // third longer each time it is applied, so the final body is certainly over the limit.
        var oversized = KVMisc.EncodeBase64(new string('x', StageServerHost.MaxBodyBytes));
        return new()
        {
            { "no body", save, () => null },
            { "multipart cut short", save, () => Multipart("--zz\r\nContent-Disposition: form-data; name=\"map_info\"\r\n") },
            { "multipart without sections", save, () => Multipart("garbage") },
            { "no map_info", save, () => Form(("other", "x")) },
            { "map_info twice", save, () => Form(("map_info", level), ("map_info", level)) },
            { "map_info not Base64", save, () => Form(("map_info", "{\"map_name\":\"0001\"}")) },
            { "map_info with a line break", save, () => Form(("map_info", level[..8] + "\n" + level[8..])) },
            { "map_info not UTF-8", save, () => Form(("map_info", "/w==")) },
            { "map_info not JSON", save, () => Form(("map_info", KVMisc.EncodeBase64("map_name=1"))) },
            { "map_info an array", save, Info("[1]") },
            { "duplicate keys", save, Info($$"""{"map_name":"0001","map_name":"0002","map_data":"{{level}}"}""") },
            { "no map_name", save, Info($$"""{"map_data":"{{level}}"}""") },
            { "slot not a number", save, Upload("12a", level) },
            { "slot zero", save, Upload("0000", level) },
            { "slot negative", save, Upload("-1", level) },
            { "slot too long", save, Upload("12345678901", level) },
            { "slot as a number", save, Info($$"""{"map_name":7,"map_data":"{{level}}"}""") },
            { "no map_data", save, Info("""{"map_name":"0002"}""") },
            { "map_data not Base64", save, Upload("0002", "not base64!") },
            { "map_data not JSON", save, Upload("0002", KVMisc.EncodeBase64("{mapCount:1")) },
            { "map_data an array", save, Upload("0002", KVMisc.EncodeBase64("[1,2]")) },
            { "map_data empty", save, Upload("0002", "") },
            { "map_data with a lone surrogate", save, Upload("0002", KVMisc.EncodeBase64("{\"mapCount\":\"\\ud800\"}")) },
            { "a key with a lone surrogate", map, Info($$"""{"map_name":"a","map_data":"{{level}}","\udc00":1}""") },
            { "map name with a lone surrogate", map, Info($$"""{"map_name":"a\udc00","map_data":"{{level}}"}""") },
            { "map_data plain JSON", save, Info("""{"map_name":"0002","map_data":{"mapCount":1}}""") },
            { "body over 1 MB", save, Upload("0002", oversized) },
            { "map name empty", "/Match/save_match_map", Upload("", level) },
            { "map name too long", "/Match/save_match_map", Upload(new string('n', 201), level) },
            { "load a bad slot", "/Match/load_match_editor_stage", Info("""{"map_name":"x"}""") },
            { "search without text", "/Match/load_match_map", Info("{}") },
            { "delete without ids", "/Match/delete_match_map_by_ids", Info("{}") },
            { "delete a bad id", "/Match/delete_match_map_by_ids", Info("""{"map_ids":"1 OR 1=1"}""") },
            { "delete a good and a bad id", "/Match/delete_match_map_by_ids", Info("""{"map_ids":"1,x"}""") },
            { "report without score", "/Match/set_stage_user_data", Info("""{"stage_num":1,"status":"FAILED"}""") },
            {
                "report with a text number", "/Match/set_stage_user_data", Info("""
                    {"bundle_id":"b","app_version":"1","device_id":"d","stage_num":"1","stage_score":0,
                    "move_count":0,"remain_move_count":0,"status":"FAILED"}
                    """)
            },
        };
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_is_refused_without_a_server_fault_and_changes_nothing(string why, string path,
        Func<HttpContent?> content)
    {
        // Gives the server one stage and one map to lose, so that a wrong overwrite or deletion
        // changes the snapshot.
        await SaveStage("0001", LevelText(1));
        await SaveMap("kept", LevelText(1));
        var before = await Snapshot();

        var (code, body) = await Send(path, content());

        // A 5xx code would mean that the bad input caused an unhandled error in the server, and a
        // 2xx code that it was accepted.
        Assert.True((int)code is >= 400 and < 500, $"{why}: HTTP {(int)code}");
        // A refusal may come without a JSON body. Then -1 stands in for the status and the check
        // passes, but a body that claims status 0 fails.
        Assert.NotEqual(0, (int?)body?["result_packet"]?["status"] ?? -1);
        Assert.Equal(before, await Snapshot());
    }

    private async Task<string> Snapshot()
    {
        var (_, stage) = await LoadStage("0001");
        // Joins the stage index, the content of slot 1, all named maps with their data, and the
        // number of result reports into one string, so a single comparison covers everything these
        // routes can write.
        return (await StageIndex()).ToJsonString() + stage!.ToJsonString() + (await Search("")).ToJsonString()
            + new StageStore(DatabasePath).AllResults().Count;
    }

    [Fact]
    public async Task Sixteen_clients_saving_and_loading_at_once_lose_nothing()
    {
        // 16 clients with 12 saves each make 192 stages and 192 maps.
        const int clients = 16, savesEach = 12;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            // Each simulated client has its own HttpClient and so its own connections, instead of
            // sharing one pool.
            using var client = new HttpClient();
            async Task<JsonObject> Call(string path, JsonObject fields)
            {
                var form = Form(("map_info", KVMisc.EncodeBase64(fields.ToJsonString())));
                using var response = await client.PostAsync(new Uri(m_server.Address, path), form);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
            }
            for (var k = 0; k < savesEach; k++)
            {
                // Gives each client its own block of 12 slots: client 0 uses 0001 to 0012 and
                // client 15 uses 0181 to 0192. No two clients write the same slot.
                var slot = $"{c * savesEach + k + 1:0000}";
                // The goal is the client number and the move count is k + 1, so no two levels are
                // equal and a mix-up between clients shows.
                var level = KVMisc.EncodeBase64(LevelText(c, moves: k + 1));
                await Call("/Match/save_match_stage", Fields(("map_name", slot), ("map_data", level)));
                await Call("/Match/save_match_map", Fields(("map_name", $"client {c} map {k}"), ("map_data", level)));
                var loaded = await Call("/Match/load_match_editor_stage", Fields(("map_name", slot)));
                // Read back while the other clients are still writing, which checks that a save is
                // visible as soon as it has been answered.
                AssertSameLevel(LevelText(c, moves: k + 1), loaded["map_list"]!["map_data"]);
                await Call("/Match/load_match_all_stage", Fields(("map_name", "map")));
            }
        }));

        Assert.Equal(clients * savesEach, (await StageIndex()).Count);
        Assert.Equal(clients * savesEach, (await Search("client ")).Count);
        // Loads everything again once all clients are done, to catch a stage that was right at
        // first and overwritten by a later save.
        for (var c = 0; c < clients; c++)
        {
            for (var k = 0; k < savesEach; k++)
            {
                var (_, stage) = await LoadStage($"{c * savesEach + k + 1:0000}");
                AssertSameLevel(LevelText(c, moves: k + 1), stage!["map_list"]!["map_data"]);
            }
        }
    }

    [Fact]
    public async Task The_import_adds_level_files_by_slot_and_keeps_stored_stages()
    {
        await SaveStage("0005", LevelText(9));
        // The import runs at server start, so the server is stopped and started again on the same
        // database with the import folder.
        await m_server.StopAsync();
        var levels = Directory.CreateDirectory(Path.Combine(m_folder, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "0003.json"), LevelText(3));
        File.WriteAllText(Path.Combine(levels, "0004.txt"), "not a level");
        File.WriteAllText(Path.Combine(levels, "0005.txt"), LevelText(5));
        File.WriteAllText(Path.Combine(levels, "0006"), LevelText(6));
        // This is a valid level, but its file name is not a slot number, so it must not be
        // imported.
        File.WriteAllText(Path.Combine(levels, "notes.json"), LevelText(1));
        var log = new StringWriter();

        m_server = await StageServerHost.StartAsync(DatabasePath, port: 0, importDir: levels, log: log);

        // Files 0003.json and 0006 are added, which shows that the extension does not matter.
        // 0005.txt is skipped because slot 5 is taken, and 0004.txt is reported in the log because
        // it holds no level.
        Assert.Equal(2, m_server.Imported);
        Assert.Contains("0004.txt", log.ToString());
        var index = await StageIndex();
        Assert.Equal(["0003", "0005", "0006"], index.Select(entry => (string)entry!["map_name"]!));
        // Slot 5 still has goal 9 from the earlier save and not 5 from the file.
        Assert.Equal(["3", "9", "6"], index.Select(entry => (string?)entry!["obs_id"]));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.1.2.3:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.4:5080", false)]
    public void Only_loopback_addresses_count_as_private(string url, bool loopback) =>
        Assert.Equal(loopback, StageServerHost.IsLoopback(url));
}
