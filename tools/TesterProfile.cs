using System.Text.Json.Nodes;
using Jellimo.LocalServices;

namespace Jellimo.Tools;

/// <summary>A data folder set up the way a designer sets one up by hand: the device on the remote tester list (a
/// remote configuration file named in the folder's config.json) and, when given, the stage server's address.</summary>
public static class TesterProfile
{
    public const string RemoteFile = "remote.json";

    /// <summary>Lists <paramref name="deviceId"/> (as the game reads it: without dashes, in lower case) among the
    /// testers. The state a first start would have fetched is written too, so the very first start of the folder
    /// already counts the device as a tester; starting the game twice has the same effect.</summary>
    public static void Write(string dataFolder, string deviceId, string? stageServer = null)
    {
        Directory.CreateDirectory(dataFolder);
        var device = deviceId.Replace("-", "", StringComparison.Ordinal).ToLowerInvariant();
        var remote = new JsonObject { ["TESTER_DEVICE"] = device };
        File.WriteAllText(Path.Combine(dataFolder, RemoteFile), remote.ToJsonString());
        var config = new JsonObject { ["RemoteConfig"] = new JsonObject { ["Source"] = RemoteFile } };
        if (stageServer != null) config["Define"] = new JsonObject { ["LogServer"] = stageServer.TrimEnd('/') };
        File.WriteAllText(Path.Combine(dataFolder, AppConfig.FileName), config.ToJsonString());
        var state = new JsonObject
        {
            ["status"] = "Success",
            ["failure"] = "None",
            ["fetchTime"] = "2025-01-01T00:00:00Z",
            ["fetched"] = remote.DeepClone(),
            ["active"] = new JsonObject(),
        };
        File.WriteAllText(Path.Combine(dataFolder, LocalRemoteConfig.StateFileName), state.ToJsonString());
    }
}
