using System.Globalization;

namespace Jellimo.Game;

/// <summary>The values the publisher can change without a new build. Each starts at its built-in default, so readers
/// always see a sound value; the start-up load registers the defaults, starts a fetch and takes what the service has
/// activated. A value fetched in this run takes effect at the next launch.</summary>
public sealed class ConfigManager : KVSingleton<ConfigManager>
{
    public int ADS_TIME_LIMIT { get; private set; }
    public int ADS_LAUNCH_TIME_LIMIT { get; private set; }
    public int ADS_PLAY_COUNT_LIMIT { get; private set; } = 2;
    public int ADS_MAIN_COUNT_LIMIT { get; private set; } = 1;
    public bool ADS_BANNER_ENABLED { get; private set; } = true;
    public bool ADS_GAME_INTERSTITIAL_ENABLED { get; private set; } = true;
    public bool ADS_MAIN_INTERSTITIAL_ENABLED { get; private set; } = true;
    public bool ADS_BACK_INTERSTITIAL_ENABLED { get; private set; } = true;
    public bool ADS_FORCE_FIRST_STAGE_ENABLED { get; private set; } = true;
    public int TUTORIAL_ADS_FREE_LEVEL { get; private set; } = 5;
    public int REVIEW_POPUP_ID { get; private set; } = 1;
    public int REVIEW_POPUP_LEVEL { get; private set; } = 20;
    public int RESULT_VIDEO_REWARD { get; private set; } = 100;
    public bool ADVANCED_RESERVATION { get; private set; }
    public int ADVANCED_RESERVATION_ITEM { get; private set; } = 3;
    public int ADVANCED_RESERVATION_COUNT { get; private set; } = 5000;
    public int GOLD_PIG_COIN1 { get; private set; } = 2800;
    public int GOLD_PIG_COIN2 { get; private set; } = 3500;
    public bool SHOW_FIRST_PLAY_ADS { get; private set; } = true;
    public bool SHOW_LAUNCH_ADS_IOS { get; private set; } = true;
    public bool SHOW_LAUNCH_ADS_ANDROID { get; private set; } = true;
    /// <summary>The privacy-policy page; open it only when it is an http or https address.</summary>
    public string PRIVACY_POLICY_URL { get; private set; } = DeploymentSettings.Page("PrivacyPolicyUrl");
    /// <summary>Device ids, separated by "|", that see the editor entry.</summary>
    public string TESTER_DEVICE { get; private set; } = "";
    public bool SHOW_MEMBERSHIP_START { get; private set; }
    public int SHOW_MEMBERSHIP_LEVEL { get; private set; } = 100;

    /// <summary>The service behind the values; the platform's by default.</summary>
    internal IRemoteConfig Service => RemoteConfig.Service;

    /// <summary>The load of the start-up sequence. A failure of the service ends it early; the values stay.</summary>
    public async Task InitAsync()
    {
        var service = Service;
        try
        {
            await service.SetDefaultsAsync(Defaults());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Remote config defaults not set: {e.Message}");
            return;
        }

        var fetch = StartFetch(service);
        if (fetch.IsCanceled) Log.Error("Fetch canceled.");
        else if (fetch.IsFaulted) Log.Error("Fetch encountered an error.");
        else if (fetch.IsCompletedSuccessfully) Log.Error("Fetch completed successfully!");

        var info = service.Info;
        if (info == null)
        {
            Log.Error("Remote config info is missing.");
            return;
        }
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                try
                {
                    await service.ActivateAsync();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"Remote config not activated: {e.Message}");
                    return;
                }
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Remote data loaded and ready (last fetch time {0}).", info.LastFetchTime));
                break;
            case RemoteFetchStatus.Throttled:
            case RemoteFetchStatus.Failure when info.FailureReason == RemoteFetchFailure.Throttled:
                Log.Error("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case RemoteFetchStatus.Failure when info.FailureReason == RemoteFetchFailure.Error:
                Log.Error("Fetch failed for unknown reason");
                break;
            case RemoteFetchStatus.Pending:
                Log.Error("Latest Fetch call still pending.");
                break;
        }
        FetchValues();
    }

    /// <summary>Copies every key's current value from the service, in table order. A value that does not read as its
    /// key's type counts as absent: the key keeps its value, which is the default the load registered for it, and
    /// the key (never the value) is named in the log.</summary>
    public void FetchValues()
    {
        var s = Service;
        var defaults = Defaults();
        int Int(string key) => ReadInt(s, key, (int)defaults[key]);
        bool Bool(string key) => ReadBool(s, key, (bool)defaults[key]);
        ADS_TIME_LIMIT = Int(nameof(ADS_TIME_LIMIT));
        ADS_LAUNCH_TIME_LIMIT = Int(nameof(ADS_LAUNCH_TIME_LIMIT));
        ADS_PLAY_COUNT_LIMIT = Int(nameof(ADS_PLAY_COUNT_LIMIT));
        ADS_MAIN_COUNT_LIMIT = Int(nameof(ADS_MAIN_COUNT_LIMIT));
        ADS_BANNER_ENABLED = Bool(nameof(ADS_BANNER_ENABLED));
        ADS_GAME_INTERSTITIAL_ENABLED = Bool(nameof(ADS_GAME_INTERSTITIAL_ENABLED));
        ADS_MAIN_INTERSTITIAL_ENABLED = Bool(nameof(ADS_MAIN_INTERSTITIAL_ENABLED));
        ADS_BACK_INTERSTITIAL_ENABLED = Bool(nameof(ADS_BACK_INTERSTITIAL_ENABLED));
        ADS_FORCE_FIRST_STAGE_ENABLED = Bool(nameof(ADS_FORCE_FIRST_STAGE_ENABLED));
        TUTORIAL_ADS_FREE_LEVEL = Int(nameof(TUTORIAL_ADS_FREE_LEVEL));
        REVIEW_POPUP_ID = Int(nameof(REVIEW_POPUP_ID));
        REVIEW_POPUP_LEVEL = Int(nameof(REVIEW_POPUP_LEVEL));
        RESULT_VIDEO_REWARD = Int(nameof(RESULT_VIDEO_REWARD));
        ADVANCED_RESERVATION = Bool(nameof(ADVANCED_RESERVATION));
        ADVANCED_RESERVATION_ITEM = Int(nameof(ADVANCED_RESERVATION_ITEM));
        ADVANCED_RESERVATION_COUNT = Int(nameof(ADVANCED_RESERVATION_COUNT));
        GOLD_PIG_COIN1 = Int(nameof(GOLD_PIG_COIN1));
        GOLD_PIG_COIN2 = Int(nameof(GOLD_PIG_COIN2));
        SHOW_FIRST_PLAY_ADS = Bool(nameof(SHOW_FIRST_PLAY_ADS));
        SHOW_LAUNCH_ADS_IOS = Bool(nameof(SHOW_LAUNCH_ADS_IOS));
        SHOW_LAUNCH_ADS_ANDROID = Bool(nameof(SHOW_LAUNCH_ADS_ANDROID));
        PRIVACY_POLICY_URL = s.GetValue(nameof(PRIVACY_POLICY_URL)).StringValue;
        TESTER_DEVICE = s.GetValue(nameof(TESTER_DEVICE)).StringValue;
        SHOW_MEMBERSHIP_START = Bool(nameof(SHOW_MEMBERSHIP_START));
        SHOW_MEMBERSHIP_LEVEL = Int(nameof(SHOW_MEMBERSHIP_LEVEL));
        Log.Error("Remote config fetched.");
    }

    /// <summary>Whether a device id is listed among the testers; an empty list holds none.</summary>
    public bool IsTesterDevice(string deviceId) =>
        deviceId.Length > 0 && TESTER_DEVICE.Split('|').Contains(deviceId, StringComparer.Ordinal);

    /// <summary>Opens the privacy-policy page in the browser; an address that is not http or https is not opened.</summary>
    public void OpenPrivacyPolicy()
    {
        if (SafeUrl.IsWeb(PRIVACY_POLICY_URL)) Engine.Host.System.OpenUrl(PRIVACY_POLICY_URL);
        else Log.Error("Privacy policy address is not a web address.");
    }

    private Dictionary<string, object> Defaults() => new(StringComparer.Ordinal)
    {
        [nameof(ADS_TIME_LIMIT)] = ADS_TIME_LIMIT,
        [nameof(ADS_LAUNCH_TIME_LIMIT)] = ADS_LAUNCH_TIME_LIMIT,
        [nameof(ADS_PLAY_COUNT_LIMIT)] = ADS_PLAY_COUNT_LIMIT,
        [nameof(ADS_MAIN_COUNT_LIMIT)] = ADS_MAIN_COUNT_LIMIT,
        [nameof(ADS_BANNER_ENABLED)] = ADS_BANNER_ENABLED,
        [nameof(ADS_GAME_INTERSTITIAL_ENABLED)] = ADS_GAME_INTERSTITIAL_ENABLED,
        [nameof(ADS_MAIN_INTERSTITIAL_ENABLED)] = ADS_MAIN_INTERSTITIAL_ENABLED,
        [nameof(ADS_BACK_INTERSTITIAL_ENABLED)] = ADS_BACK_INTERSTITIAL_ENABLED,
        [nameof(ADS_FORCE_FIRST_STAGE_ENABLED)] = ADS_FORCE_FIRST_STAGE_ENABLED,
        [nameof(TUTORIAL_ADS_FREE_LEVEL)] = TUTORIAL_ADS_FREE_LEVEL,
        [nameof(REVIEW_POPUP_ID)] = REVIEW_POPUP_ID,
        [nameof(REVIEW_POPUP_LEVEL)] = REVIEW_POPUP_LEVEL,
        [nameof(RESULT_VIDEO_REWARD)] = RESULT_VIDEO_REWARD,
        [nameof(ADVANCED_RESERVATION)] = ADVANCED_RESERVATION,
        [nameof(ADVANCED_RESERVATION_ITEM)] = ADVANCED_RESERVATION_ITEM,
        [nameof(ADVANCED_RESERVATION_COUNT)] = ADVANCED_RESERVATION_COUNT,
        [nameof(GOLD_PIG_COIN1)] = GOLD_PIG_COIN1,
        [nameof(GOLD_PIG_COIN2)] = GOLD_PIG_COIN2,
        [nameof(SHOW_FIRST_PLAY_ADS)] = SHOW_FIRST_PLAY_ADS,
        [nameof(SHOW_LAUNCH_ADS_IOS)] = SHOW_LAUNCH_ADS_IOS,
        [nameof(SHOW_LAUNCH_ADS_ANDROID)] = SHOW_LAUNCH_ADS_ANDROID,
        [nameof(PRIVACY_POLICY_URL)] = PRIVACY_POLICY_URL,
        [nameof(TESTER_DEVICE)] = TESTER_DEVICE,
        [nameof(SHOW_MEMBERSHIP_START)] = SHOW_MEMBERSHIP_START,
        [nameof(SHOW_MEMBERSHIP_LEVEL)] = SHOW_MEMBERSHIP_LEVEL,
    };

    // The fetch is not awaited; its outcome is only looked at once, so its fault is observed here.
    private static Task StartFetch(IRemoteConfig service)
    {
        Task fetch;
        try { fetch = service.FetchAsync(); }
        catch (Exception e) when (e is not OutOfMemoryException) { fetch = Task.FromException(e); }
        _ = fetch.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        return fetch;
    }

    private static int ReadInt(IRemoteConfig s, string key, int fallback)
    {
        if (s.GetValue(key).LongValue is { } value) return unchecked((int)value);
        Log.Error($"Remote config {key} is not a whole number; its default is kept.");
        return fallback;
    }

    private static bool ReadBool(IRemoteConfig s, string key, bool fallback)
    {
        if (s.GetValue(key).BooleanValue is { } value) return value;
        Log.Error($"Remote config {key} is not true or false; its default is kept.");
        return fallback;
    }
}
