namespace Jellimo.Platform;

/// <summary>A social network's SDK: started with a callback, told when the app comes up, and asked for a deferred
/// deep link. Callbacks come on the main thread; one that never comes is the SDK's failure, and nothing waits for it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Initialize(Action? done);

    /// <summary>Reports the app as opened.</summary>
    void ActivateApp();

    /// <summary>The link the player came through, or null.</summary>
    void FetchDeferredAppLink(Action<string?>? done);
}

/// <summary>The social SDK the game uses; the built-in one never initialises.</summary>
public static class SocialSdk
{
    public static ISocialSdk Service { get; set; } = new NoSocialSdk();
}

public sealed class NoSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;
    public void Initialize(Action? done) { }
    public void ActivateApp() { }
    public void FetchDeferredAppLink(Action<string?>? done) { }
}
