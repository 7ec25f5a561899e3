using System.Globalization;

namespace Jellimo.Game;

/// <summary>Push notifications: the game registers with the push service at start and clears what the service left
/// in the tray. It also plans local reminders, but handing one to the system does nothing, so none is shown.</summary>
public sealed class NotificationManager : KVSingleton<NotificationManager>
{
    /// <summary>Days after leaving at which a come-back reminder is planned.</summary>
    public static readonly int[] ReminderDays = [3, 5, 7, 14, 21, 28];

    internal static IPushService Service => Push.Service;

    /// <summary>Starts the push service; a failure to start is logged and the game goes on.</summary>
    protected override void OnStart()
    {
        var service = Service;
        try
        {
            service.Initialize(Define.PushServiceAppId);
            service.PermissionChanged += OnPermissionChanged;
            service.SubscriptionChanged += OnSubscriptionChanged;
            service.ClearNotifications();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Push service not started: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        Service.PermissionChanged -= OnPermissionChanged;
        Service.SubscriptionChanged -= OnSubscriptionChanged;
    }

    /// <summary>Plans the reminders and hands each to <see cref="ScheduleLocalNotification"/>.</summary>
    public void SetNotifications()
    {
        foreach (var (delay, message) in ReminderPlan()) ScheduleLocalNotification(delay, message);
    }

    /// <summary>The daily bonus when it is still to come, then one come-back reminder per entry of
    /// <see cref="ReminderDays"/> with a text drawn at random. Delays are tick counts from now. The plan is made on
    /// every pause, so its draws stay off the game's own source: a pause must not change the rolls of the board.</summary>
    public List<(long Delay, string Message)> ReminderPlan()
    {
        var plan = new List<(long, string)>();
        if (!long.TryParse(Static.Instance.s_dailyBonusTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture,
                out var bonus))
            bonus = 0;
        var now = Static.NowTime();
        if (bonus > now) plan.Add((TimeSpan.FromSeconds(bonus - now).Ticks, Localization.Term("Push_Desc1")));
        string[] texts = [Localization.Term("Push_Desc2"), Localization.Term("Push_Desc3"), Localization.Term("Push_Desc4")];
        foreach (var days in ReminderDays)
            plan.Add((TimeSpan.FromDays(days).Ticks, texts[Rng.Cosmetic.Range(0, texts.Length)]));
        return plan;
    }

    /// <summary>Would hand one reminder to the system; the game shows no local reminders.</summary>
    public void ScheduleLocalNotification(long delay, string message) { }

    /// <summary>Does nothing; the exit popup calls it before planning.</summary>
    public void ClearAllNotifications() { }

    private static void OnPermissionChanged(bool granted) { }

    private static void OnSubscriptionChanged(bool subscribed) { }
}
