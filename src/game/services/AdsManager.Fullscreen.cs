/*
 * Shows interstitials and rewarded videos and answers the caller through a stored callback.
 * ShowInterstitialAds checks switches and limits before showing; the hidden event then only sets
 * interstitialShown, which the CloseHandler routine picks up at the end of a frame to restart the
 * limits, reload and answer. A rewarded video is answered directly in its own hidden event. Both
 * kinds set isFullscreenAdsShowing, which has to be cleared on close and on display failure, or
 * later interstitial requests would be dropped.
 */
namespace Jellimo.Game;

/// <summary>Interstitials and rewarded videos.</summary>
public sealed partial class AdsManager
{
    private static string VideoUnit => Define.MediationVideoInterstitialUnitId;
    private static string LightUnit => Define.MediationLightInterstitialUnitId;
    private static string RewardedUnit => Define.MediationRewardedUnitId;

    public void LoadInterstitialVideo() => LoadInterstitial(VideoUnit);

    public void LoadInterstitialLight() => LoadInterstitial(LightUnit);

    private static void LoadInterstitial(string unit)
    {
        // A unit that is already loaded is left alone, so callers may ask for both units after a
        // close without checking which one was used.
        if (!Sdk.IsInterstitialReady(unit)) Sdk.LoadInterstitial(unit);
    }

    public void LoadRewardedVideo()
    {
        Log.Error("LoadRewardedVideo");
        if (NetworkReachable()) Sdk.LoadRewardedAd(RewardedUnit);
    }

    /// <summary>Asks for an interstitial. The callback gets false at once when none is shown, and true once a shown one
    /// has closed. A request while a full-screen advert is on screen is dropped without an answer.</summary>
    public void ShowInterstitialAds(Placement where, Action<bool>? callback = null)
    {
        Log.Error("ShowInterstitialAds");
        // Leaving before the fields below are written keeps the callback and placement of the
        // advert on screen, which its close and click handlers still need.
        if (isFullscreenAdsShowing) return;
        interstitialCallback = callback;
        placement = where;
        if (where == Placement.Game)
        {
            // Counted before the checks, so a refused or not-ready Game request still brings the
            // play limit nearer.
            requestCount++;
            totalRequestCount++;
        }
        // The tutorial limit is inclusive: with a limit of 10, a best level of 10 is still refused
        // and 11 is the first that passes.
        var refused = IsAdsFree || !IsSwitchedOn(where) ||
                      (where == Placement.Game && Config.TUTORIAL_ADS_FREE_LEVEL >= Static.Instance.s_bestLevel);
        var unit = where == Placement.Game ? VideoUnit : LightUnit;
        var ready = Sdk.IsInterstitialReady(unit);
        if (!refused && !ready) Log.Error("ShowInterstitialAds :: IsInterstitialReady == false");
        // The switch binds tighter than &&, so it is the last operand: GameLimitsAllow runs only
        // for a Game request that is neither refused nor short of a loaded advert.
        var show = !refused && ready && where switch
        {
            Placement.Main or Placement.Back => true,
            Placement.Game => GameLimitsAllow(),
            _ => false,
        };
        if (!show)
        {
            callback?.Invoke(false);
            return;
        }
        Track("af_ad_view", "Interstitial");
        // Set before the call, so that a display failure raised during it can clear the flag
        // without being overwritten.
        isFullscreenAdsShowing = true;
        Sdk.ShowInterstitial(unit);
    }

    private static bool IsSwitchedOn(Placement where) => where switch
    {
        Placement.Game => Config.ADS_GAME_INTERSTITIAL_ENABLED,
        Placement.Main => Config.ADS_MAIN_INTERSTITIAL_ENABLED,
        Placement.Back => Config.ADS_BACK_INTERSTITIAL_ENABLED,
        _ => false,
    };

    /// <summary>A Game interstitial waits for the launch limit, for enough plays (or the forced first one of the run),
    /// and for the time limit since the last advert closed (except for the first request of the run).</summary>
    private bool GameLimitsAllow()
    {
        // launchTime and lastAdsTime are stored in UTC, so the current time is converted as well
        // before subtracting.
        var now = Static.Clock().ToUniversalTime();
        // The counter was already raised by this request, so 1 means the first. It is never reset
        // on a close, unlike requestCount.
        var first = totalRequestCount == 1;
        var config = Config;
        // && binds tighter than ||, so the forced first stage replaces only the play count, not
        // the launch limit. With a play limit of 3 and a time limit of 60, the third request
        // passes 60 seconds after the last close but not after 59. The first request may pass with
        // a count of 1 if forcing is on, once the launch limit is over.
        return (now - launchTime).TotalSeconds >= config.ADS_LAUNCH_TIME_LIMIT &&
               (requestCount >= config.ADS_PLAY_COUNT_LIMIT || first && config.ADS_FORCE_FIRST_STAGE_ENABLED) &&
               ((now - lastAdsTime).TotalSeconds >= config.ADS_TIME_LIMIT || first);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo info) => Log.Error("OnInterstitialLoadedEvent");

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        Log.Error("OnInterstitialLoadFailedEvent " + error.Code);
        // Retries the unit that failed, so the video and light units recover independently of each
        // other.
        After(ReloadSeconds, () => LoadInterstitial(adUnitId));
    }

    /// <summary>
    /// An advert that never appeared leaves requestCount and lastAdsTime as they were, so the next
    /// Game request does not have to earn its plays again.
    /// </summary>
    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        Log.Error("OnInterstitialAdFailedToDisplayEvent");
        isFullscreenAdsShowing = false;
        interstitialCallback?.Invoke(false);
        LoadInterstitial(adUnitId);
    }

    /// <summary>May come from the service's own thread: it only marks the close, which the end of the frame handles.</summary>
    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo info)
    {
        isFullscreenAdsShowing = false;
        // The lock pairs with the one in HandleInterstitialClose, as the flag may be written on
        // one thread and read on another.
        lock (threadLock) interstitialShown = true;
    }

    /// <summary>
    /// Started once in OnStart; it moves the handling of a close onto the routine, away from the
    /// thread that raised the event.
    /// </summary>
    private IEnumerator<Wait> CloseHandler()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            HandleInterstitialClose();
        }
    }

    private void HandleInterstitialClose()
    {
        // The flag is tested and cleared in one locked step, so a close is handled once. The rest
        // runs outside the lock, so the callback does not hold up the service's thread.
        lock (threadLock)
        {
            if (!interstitialShown) return;
            interstitialShown = false;
        }
        Log.Error("OnInterstitialHiddenEvent");
        // Only a Game advert uses up the counted plays; one at Main or Back restarts the time
        // limit alone.
        if (placement == Placement.Game) requestCount = 0;
        // The time limit between adverts counts from the close of the last one.
        lastAdsTime = Static.Clock().ToUniversalTime();
        LoadInterstitialVideo();
        LoadInterstitialLight();
        // Called last, so the callback already sees the restarted limits.
        interstitialCallback?.Invoke(true);
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo info)
    {
        Track("af_ad_click", "Interstitial");
        // The placement is still that of the shown advert, because requests made meanwhile return
        // before changing it.
        var second = placement switch
        {
            Placement.Main => "af_ad_click(interstitial start)",
            Placement.Game => "af_ad_click(interstitial)",
            Placement.Back => "af_ad_click(interstitial back)",
            _ => null,
        };
        if (second != null) Track(second, "Interstitial");
    }

    /// <summary>Shows a rewarded video; the callback gets true only when the video was watched to its reward.</summary>
    public void ShowRewardVideo(Action<bool>? callback)
    {
        Log.Error("ShowRewardVideo");
        onVideoRewarded = callback;
        if (Sdk.IsRewardedAdReady(RewardedUnit))
        {
            isFullscreenAdsShowing = true;
            Sdk.ShowRewardedAd(RewardedUnit);
            return;
        }
        Log.Error("Reward Video is not loaded.");
        LoadRewardedVideo();
        callback?.Invoke(false);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo info) => Log.Error("OnRewardedAdLoadedEvent");

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        Log.Error("OnRewardedAdLoadFailedEvent :: " + error.Code);
        After(ReloadSeconds, LoadRewardedVideo);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo info)
    {
        Log.Error("OnRewardedAdReceivedRewardEvent");
        // Only noted here; the answer waits for the hidden event, which reads this flag, so the
        // reward has to arrive first.
        rewardVideoShown = true;
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo info)
    {
        Log.Error("OnRewardedAdHiddenEvent");
        isFullscreenAdsShowing = false;
        var rewarded = rewardVideoShown;
        if (rewarded)
        {
            Track("af_ad_view", "Reward");
            Reports.LogEvent("RVComplete");
            Track("af_rv_complete", "Reward");
        }
        // Cleared before the callback, so a reward cannot carry over to the next video.
        rewardVideoShown = false;
        onVideoRewarded?.Invoke(rewarded);
        LoadRewardedVideo();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        Log.Error("OnRewardedAdFailedToDisplayEvent");
        isFullscreenAdsShowing = false;
        onVideoRewarded?.Invoke(false);
        LoadRewardedVideo();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo info)
    {
        Track("af_ad_click", "Reward");
        Track("af_ad_click(reward)", "Reward");
    }
}
