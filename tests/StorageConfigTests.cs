/*
 * Checks AppConfig.Load against real files in two temporary folders, one in the role of the
 * shipped content and one of the player's data, with the environment passed in as a table. A test
 * writes config.json where it needs one, loads, and reads values back as text, numbers, flags or a
 * whole section. The cases cover which source wins, how JSON values become text, the position
 * reported for a broken file, and the shipped defaults. xUnit builds a new instance for each case,
 * so the folders are never shared between cases.
 */
using System.Collections;

namespace Jellimo.Tests;

public sealed class StorageConfigTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Hands Load a table of its own, so a test need not set variables of the test process. The
    /// indexer lets a repeated name overwrite the earlier value, where Add would throw.
    /// </summary>
    private static Hashtable Env(params (string Name, string Value)[] pairs)
    {
        var env = new Hashtable();
        foreach (var (n, v) in pairs) env[n] = v;
        return env;
    }

    [Fact]
    public void The_environment_beats_the_user_file_which_beats_the_defaults()
    {
        File.WriteAllText(_content.File("config.json"), """
            { "Define": { "LogServer": "", "DownLink": "https://a.example", "ReviewUrl": "https://r.example" },
              "Shop": { "WebhookUrl": "" } }
            """);
        // The comment line, the trailing commas and the lower-case names belong to the test:
        // strict JSON refuses the first two, and "logserver" must still override "LogServer".
        File.WriteAllText(_data.File("config.json"), """
            // the player's own server
            { "define": { "logserver": "http://127.0.0.1:5080", "DownLink": "https://b.example", }, }
            """);
        // Double underscores part the prefix, the section and the key. JELLIMO__Broken has no key
        // and OTHER is a foreign prefix, so both must be passed over, and ReviewUrl keeps its
        // content value.
        var env = Env(("JELLIMO__Define__DownLink", "https://c.example"), ("JELLIMO__Shop__WebhookUrl", "https://h.example/x"),
            ("JELLIMO__Broken", "ignored"), ("OTHER__Define__ReviewUrl", "ignored"));

        var config = AppConfig.Load(_content.Path, _data.Path, env);

        Assert.Equal("http://127.0.0.1:5080", config.Get("Define", "LogServer"));
        Assert.Equal("https://c.example", config.Get("Define", "DownLink"));
        Assert.Equal("https://r.example", config.Get("Define", "ReviewUrl"));
        Assert.Equal("https://h.example/x", config.Get("Shop", "WebhookUrl"));
        Assert.Equal("none", config.Get("Pages", "PrivacyPolicyUrl", "none"));
    }

    [Fact]
    public void Numbers_flags_and_inner_objects_read_as_text()
    {
        File.WriteAllText(_content.File("config.json"), """
            { "Limits": { "Count": 12, "On": true, "Bad": "x" }, "Achievements": { "Ids": { "Fly": "A1" } } }
            """);
        // The variable adds an inner key that the file lacks: Ids__Berry is joined to "Ids:Berry"
        // and stands beside "Ids:Fly".
        var config = AppConfig.Load(_content.Path, _data.Path, Env(("JELLIMO__Achievements__Ids__Berry", "A2")));

        Assert.Equal(12, config.GetInt("Limits", "Count"));
        Assert.Equal(-1, config.GetInt("Limits", "Bad", -1));
        Assert.True(config.GetBool("Limits", "On"));
        Assert.Equal(new Dictionary<string, string> { ["Ids:Fly"] = "A1", ["Ids:Berry"] = "A2" },
            config.Section("Achievements"));
    }

    /// <summary>
    /// Positions count from 1. In the first case "nope" starts at column 18, but its n could still
    /// begin null, so the fault is at the o in column 19.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"Define\": {\n    \"LogServer\": nope\n  }\n}", 3, 19)]
    [InlineData("{\n  \"Define\": {\n    \"LogServer\": \"x\",\n    \"Url\": \"y\"\n  ", 5, 3)]
    [InlineData("{\n  \"Define\": [1]\n}", 2, 13)]
    // Columns count characters, not the bytes of the Korean text before the fault.
    [InlineData("{ \"Pages\": { \"Name\": \"젤리\", \"List\": [1] } }", 1, 36)]
    [InlineData("", 1, 1)]
    public void A_file_that_does_not_parse_names_the_file_line_and_column(string text, int line, int column)
    {
        var path = _data.File("config.json");
        File.WriteAllText(path, text);

        var e = Assert.Throws<ConfigException>(() => AppConfig.Load(_content.Path, _data.Path, Env()));

        Assert.StartsWith(path, e.Message);
        Assert.StartsWith($": line {line}, column {column}: ", e.Message[path.Length..]);
        Assert.True(e.Message.Length > path.Length + $": line {line}, column {column}: ".Length);
        // The message gives the position but must not quote the file's text.
        Assert.DoesNotContain("nope", e.Message);
    }

    [Fact]
    public void The_shipped_defaults_read_and_fill_every_deployment_value()
    {
        var config = AppConfig.Load(Repository.Content, _data.Path, Env());

        Assert.Equal("", config.Get("Define", "LogServer"));
        Assert.Equal("", config.Get("Shop", "WebhookUrl"));
        Assert.Matches("^[0-9a-f]{8}(-[0-9a-f]{4}){3}-[0-9a-f]{12}$", config.Get("Define", "PushServiceAppId"));
        Assert.Equal(18, config.Get("Define", "LEADER_BOARD_LEVEL").Length);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", config.Get("Define", "MediationSdkKey"));
        foreach (var unit in new[] { "Banner", "VideoInterstitial", "LightInterstitial", "Rewarded" })
            Assert.Matches("^[0-9a-f]{16}$", config.Get("Define", $"Mediation{unit}UnitId"));
        foreach (var link in new[] { "DownLink", "MoreGameUrl", "ReviewUrl" })
            Assert.True(SafeUrl.IsWeb(config.Get("Define", link)), link);
        Assert.True(SafeUrl.IsWeb(config.Get("Pages", "PrivacyPolicyUrl")));
    }
}
