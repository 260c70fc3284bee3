using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using Packages.NativeServices;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Schedules the reminder notification at every application start: the series an earlier start
/// left is cancelled first, then one notification <see cref="TimeValue"/> hours ahead, repeating
/// hourly, with a message drawn from <see cref="Messages"/>. Also logs the platform's notification
/// events. One per application; it survives scene changes.
/// </summary>
public sealed class ORV_NotificationManager : Component
{
    static ORV_NotificationManager? _instance;

    public static ORV_NotificationManager? Instance => _instance;

    /// <summary>Hours from the start to the first reminder.</summary>
    public int TimeValue;
    public RepeatInterval Interval = RepeatInterval.None;
    /// <summary>Notification title on Android.</summary>
    public string Title = "";
    public string[] Messages = Array.Empty<string>();

    bool _subscribed;

    protected override void OnWake()
    {
        if (!KeptInstance.Claim(this, ref _instance)) return;
    }

    protected override void OnEnabled()
    {
        // A duplicate about to go must not touch the platform's events.
        if (Instance != this || _subscribed) return;
        LocalNotifications.DidFinishRegisterForRemoteNotification += DidFinishRegisterForRemoteNotificationEvent;
        LocalNotifications.DidLaunchWithLocalNotification += DidLaunchWithLocalNotificationEvent;
        LocalNotifications.DidLaunchWithRemoteNotification += DidLaunchWithRemoteNotificationEvent;
        LocalNotifications.DidReceiveLocalNotification += DidReceiveLocalNotificationEvent;
        LocalNotifications.DidReceiveRemoteNotification += DidReceiveRemoteNotificationEvent;
        _subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (!_subscribed) return;
        LocalNotifications.DidFinishRegisterForRemoteNotification -= DidFinishRegisterForRemoteNotificationEvent;
        LocalNotifications.DidLaunchWithLocalNotification -= DidLaunchWithLocalNotificationEvent;
        LocalNotifications.DidLaunchWithRemoteNotification -= DidLaunchWithRemoteNotificationEvent;
        LocalNotifications.DidReceiveLocalNotification -= DidReceiveLocalNotificationEvent;
        LocalNotifications.DidReceiveRemoteNotification -= DidReceiveRemoteNotificationEvent;
        _subscribed = false;
    }

    // The object persists, so its first frame comes once per application start.
    protected override void OnBegin()
    {
        if (Instance != this) return;
        CancelAllLocalNotifications();
        Interval = RepeatInterval.Hour;
        InitNotificationManager();
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
    }

    public void CancelAllLocalNotifications()
    {
        LocalNotifications.CancelAllLocalNotifications();
        LocalNotifications.ClearNotifications();
    }

    public void InitNotificationManager()
    {
        LocalNotifications.RegisterNotificationTypes(NotificationTypes.Badge | NotificationTypes.Sound | NotificationTypes.Alert);
        ScheduleNotification();
    }

    public void ScheduleNotification()
    {
        if (Messages == null || Messages.Length == 0)
        {
            SharedUtils.ShowWarning_ORV("No notification messages are set; no reminder scheduled");
            return;
        }
        // Hours to seconds in 32 bits, as the platform's plugin does it.
        int seconds = unchecked(TimeValue * 3600);
        ScheduleLocalNotification(CreateNotification(seconds, Interval));
    }

    public NotificationRecord CreateNotification(long fireAfterSec, RepeatInterval repeatInterval)
    {
        // The game's one random source: seeded from the clock unless a run fixes the seed.
        string message = Messages is { Length: > 0 } ? Messages[RandomSource.Range(0, Messages.Length)] ?? "" : "";
        var notification = new NotificationRecord
        {
            AlertBody = message,
            FireDate = LocalNotifications.Clock().AddSeconds(fireAfterSec),
            RepeatInterval = repeatInterval,
            SoundName = "Notification.mp3",
        };
        notification.UserInfo["data"] = "custom data";
        notification.Ios.HasAction = true;
        notification.Ios.AlertAction = "alert action";
        notification.Android.ContentTitle = Title;
        notification.Android.TickerText = message;
        notification.Android.LargeIcon = "Icon.png";
        return notification;
    }

    public string ScheduleLocalNotification(NotificationRecord notification) => LocalNotifications.ScheduleLocalNotification(notification);

    /// <summary>Fills <see cref="Title"/> with the product name (an authoring step).</summary>
    public void UpdateTitleValue() => Title = AppInfo.ProductName;

    public void DidLaunchWithLocalNotificationEvent(NotificationRecord notification) => Log.Info("Application did launch with local notification.");

    public void DidLaunchWithRemoteNotificationEvent(NotificationRecord notification) => Log.Info("Application did launch with remote notification.");

    public void DidReceiveLocalNotificationEvent(NotificationRecord notification) => Log.Info("Application received local notification.");

    public void DidReceiveRemoteNotificationEvent(NotificationRecord notification) => Log.Info("Application received remote notification.");

    public void DidFinishRegisterForRemoteNotificationEvent(string deviceToken, string error) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Request to register for remote notification finished. Error = {0}.", error ?? ""));

    /// <summary>Forgets the live manager (tests: a fresh process).</summary>
    internal static void ForgetInstance() => _instance = null;
}
