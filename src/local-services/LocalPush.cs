namespace Jellimo.LocalServices;

/// <summary>Push notifications on a machine without a push service: it starts when given a well-formed application
/// id, grants permission, subscribes, and keeps a tray of notifications that <see cref="ClearNotifications"/> empties.</summary>
public sealed class LocalPush : IPushService
{
    public bool Initialized { get; private set; }

    /// <summary>While set, starting fails as when the service cannot be reached.</summary>
    public bool Fail { get; set; }

    /// <summary>Notifications waiting in the system tray.</summary>
    public List<string> Tray { get; } = [];

    public event Action<bool>? PermissionChanged;
    public event Action<bool>? SubscriptionChanged;

    public void Initialize(string applicationId)
    {
        if (Fail) throw new InvalidOperationException("push service unavailable");
        if (!Guid.TryParse(applicationId, out _))
            throw new ArgumentException("the push application id is not a UUID", nameof(applicationId));
        Initialized = true;
        Engine.Post(() =>
        {
            PermissionChanged?.Invoke(true);
            SubscriptionChanged?.Invoke(true);
        });
    }

    public void ClearNotifications() => Tray.Clear();
}

/// <summary>The social SDK on a machine without one: it initialises on the next frame, and there is never a deferred
/// link.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    /// <summary>While set, the initialisation's callback never comes.</summary>
    public bool Fail { get; set; }

    public void Initialize(Action? done)
    {
        if (Fail)
        {
            Log.Error("social SDK not initialised: service unavailable");
            return;
        }
        Engine.Post(() =>
        {
            IsInitialized = true;
            done?.Invoke();
        });
    }

    public void ActivateApp()
    {
        if (IsInitialized) Activations++;
    }

    public void FetchDeferredAppLink(Action<string?>? done)
    {
        if (done != null && !Fail) Engine.Post(() => done(null));
    }
}
