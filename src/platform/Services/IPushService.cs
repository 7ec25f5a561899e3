namespace Jellimo.Platform;

/// <summary>A push-notification service: started once with the publisher's application id; it reports changes of
/// the player's permission and of the device's subscription, and can clear what it left in the system tray.</summary>
public interface IPushService
{
    /// <summary>Throws when the service cannot start.</summary>
    void Initialize(string applicationId);

    /// <summary>True when notifications are now allowed.</summary>
    event Action<bool>? PermissionChanged;

    /// <summary>True when the device is now subscribed.</summary>
    event Action<bool>? SubscriptionChanged;

    void ClearNotifications();
}

/// <summary>The push service the game uses; the built-in one does nothing.</summary>
public static class Push
{
    public static IPushService Service { get; set; } = new NoPush();
}

public sealed class NoPush : IPushService
{
    public event Action<bool>? PermissionChanged { add { } remove { } }
    public event Action<bool>? SubscriptionChanged { add { } remove { } }
    public void Initialize(string applicationId) { }
    public void ClearNotifications() { }
}
