using System.Globalization;
using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;

namespace Packages.NativeServices;

/// <summary>
/// The device's notification centre. The desktop has none, so the schedule lives in
/// "LocalNotifications.json" in the persistent data folder: what one run schedules or cancels the
/// next run finds. A notification that falls due while the game runs is received at once; one that
/// fell due while the game was closed counts as the notification the game was launched with.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "LocalNotifications.json";

    /// <summary>A larger schedule file is not ours: it is left alone as unreadable.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    public const string RemoteUnavailable = "remote notifications are not available on this device";

    static NotificationScheduleFile _file = new();
    static readonly List<NotificationRecord> Scheduled = new();
    static readonly List<NotificationRecord> Delivered = new();
    static string? _path;
    static bool _open;
    static bool _writeFailureReported;
    static NotificationRecord? _pendingLaunch;
    static string? _pendingRegistrationError;
    static World? _tickingWorld;
    static DateTime _nextDue = DateTime.MaxValue;

    static Action<NotificationRecord>? _didLaunchLocal, _didLaunchRemote, _didReceiveLocal, _didReceiveRemote;
    static Action<string, string>? _didFinishRegister;

    /// <summary>The device's local time; tests move it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The game was opened from this notification (it fell due while the game was closed).</summary>
    public static event Action<NotificationRecord> DidLaunchWithLocalNotification
    {
        add { _didLaunchLocal += value; EnsureTicking(); }
        remove => _didLaunchLocal -= value;
    }

    public static event Action<NotificationRecord> DidLaunchWithRemoteNotification
    {
        add { _didLaunchRemote += value; EnsureTicking(); }
        remove => _didLaunchRemote -= value;
    }

    /// <summary>A local notification fell due while the game was running.</summary>
    public static event Action<NotificationRecord> DidReceiveLocalNotification
    {
        add { _didReceiveLocal += value; EnsureTicking(); }
        remove => _didReceiveLocal -= value;
    }

    public static event Action<NotificationRecord> DidReceiveRemoteNotification
    {
        add { _didReceiveRemote += value; EnsureTicking(); }
        remove => _didReceiveRemote -= value;
    }

    /// <summary>Device token and error text (empty when there is none).</summary>
    public static event Action<string, string> DidFinishRegisterForRemoteNotification
    {
        add { _didFinishRegister += value; EnsureTicking(); }
        remove => _didFinishRegister -= value;
    }

    public static NotificationTypes RegisteredTypes { get { EnsureOpen(); return _file.RegisteredTypes; } }

    /// <summary>Copies of the pending notifications, soonest first.</summary>
    public static IReadOnlyList<NotificationRecord> ScheduledNotifications
    {
        get { EnsureOpen(); return Scheduled.OrderBy(n => n.FireDate).Select(n => n.Copy()).ToArray(); }
    }

    /// <summary>Copies of the notifications shown and not yet cleared, oldest first.</summary>
    public static IReadOnlyList<NotificationRecord> DeliveredNotifications
    {
        get { EnsureOpen(); return Delivered.Select(n => n.Copy()).ToArray(); }
    }

    /// <summary>
    /// An application start: reads the schedule kept in the folder. Whatever fell due while the
    /// game was closed becomes the launch notification, raised once somebody listens for it.
    /// </summary>
    public static void Open(string folder)
    {
        _open = true;
        _writeFailureReported = false;
        _pendingLaunch = null;
        _pendingRegistrationError = null;
        _file = new NotificationScheduleFile();
        Scheduled.Clear();
        Delivered.Clear();
        try
        {
            _path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e)
        {
            Log.Warning("LocalNotifications: unusable data folder '" + folder + "' (" + e.Message + "); the schedule is kept in memory only");
            _path = null;
        }
        Load();
        var now = Clock();
        NotificationRecord? launch = null;
        foreach (var n in Scheduled.ToArray())
        {
            if (n.FireDate > now) continue;
            var shown = n.Copy();
            Delivered.Add(shown);
            if (launch == null || shown.FireDate > launch.FireDate) launch = shown;
            Advance(n, now);
        }
        if (launch != null)
        {
            _pendingLaunch = launch;
            Save();
        }
        RecomputeNextDue();
        EnsureTicking();
    }

    /// <summary>Forgets the in-memory state; the next call reads the file again (tests).</summary>
    public static void Close()
    {
        _open = false;
        _path = null;
        _file = new NotificationScheduleFile();
        Scheduled.Clear();
        Delivered.Clear();
        _pendingLaunch = null;
        _pendingRegistrationError = null;
        _tickingWorld = null;
        _nextDue = DateTime.MaxValue;
    }

    public static void RegisterNotificationTypes(NotificationTypes types)
    {
        EnsureOpen();
        if (_file.RegisteredTypes == types) return;
        _file.RegisteredTypes = types;
        Save();
    }

    /// <summary>Asks for a device token; the desktop has no push service, so the answer is an error.</summary>
    public static void RegisterForRemoteNotifications()
    {
        EnsureOpen();
        _pendingRegistrationError = RemoteUnavailable;
        EnsureTicking();
    }

    /// <summary>Schedules a copy of the notification and answers its identifier.</summary>
    public static string ScheduleLocalNotification(NotificationRecord notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        EnsureOpen();
        var copy = notification.Copy();
        copy.Identifier = "local-" + _file.NextId.ToString(CultureInfo.InvariantCulture);
        _file.NextId++;
        Scheduled.Add(copy);
        Save();
        RecomputeNextDue();
        EnsureTicking();
        return copy.Identifier;
    }

    public static void CancelLocalNotification(string identifier)
    {
        EnsureOpen();
        if (Scheduled.RemoveAll(n => n.Identifier == identifier) == 0) return;
        Save();
        RecomputeNextDue();
    }

    public static void CancelAllLocalNotifications()
    {
        EnsureOpen();
        if (Scheduled.Count == 0) return;
        Scheduled.Clear();
        Save();
        RecomputeNextDue();
    }

    /// <summary>Removes the delivered notifications from the notification centre.</summary>
    public static void ClearNotifications()
    {
        EnsureOpen();
        if (Delivered.Count == 0) return;
        Delivered.Clear();
        Save();
    }

    /// <summary>
    /// A push arriving from a server. The desktop has no push service; tools and tests use this to
    /// see how the game reacts.
    /// </summary>
    public static void DeliverRemoteNotification(NotificationRecord notification, bool launchedFromIt = false)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var handler = launchedFromIt ? _didLaunchRemote : _didReceiveRemote;
        handler?.Invoke(notification.Copy());
    }

    /// <summary>Delivers what has fallen due. Called once a frame by the engine; tests call it directly.</summary>
    public static void Tick()
    {
        if (!_open) return;
        if (_pendingLaunch != null && _didLaunchLocal != null)
        {
            var launch = _pendingLaunch;
            _pendingLaunch = null;
            _didLaunchLocal(launch.Copy());
        }
        if (_pendingRegistrationError != null && _didFinishRegister != null)
        {
            var error = _pendingRegistrationError;
            _pendingRegistrationError = null;
            _didFinishRegister("", error);
        }
        var now = Clock();
        if (now >= _nextDue) DeliverDue(now);
    }

    // Apart from Tick so that the query's closure is only allocated when something is due.
    static void DeliverDue(DateTime now)
    {
        var due = Scheduled.Where(n => n.FireDate <= now).OrderBy(n => n.FireDate).ToArray();
        foreach (var n in due)
        {
            var shown = n.Copy();
            Delivered.Add(shown);
            Advance(n, now);
            _didReceiveLocal?.Invoke(shown.Copy());
        }
        if (due.Length > 0) Save();
        RecomputeNextDue();
    }

    /// <summary>The next fire date after <paramref name="now"/> for a repeating notification; none for a single one.</summary>
    public static DateTime? NextOccurrence(DateTime fireDate, RepeatInterval interval, DateTime now)
    {
        if (fireDate > now) return fireDate;
        TimeSpan step;
        switch (interval)
        {
            case RepeatInterval.Minute: step = TimeSpan.FromMinutes(1); break;
            case RepeatInterval.Hour: step = TimeSpan.FromHours(1); break;
            case RepeatInterval.Day: step = TimeSpan.FromDays(1); break;
            case RepeatInterval.Week: step = TimeSpan.FromDays(7); break;
            case RepeatInterval.Month:
            {
                int months = (now.Year - fireDate.Year) * 12 + now.Month - fireDate.Month;
                var d = fireDate.AddMonths(Math.Max(0, months));
                while (d <= now) d = d.AddMonths(1);
                return d;
            }
            case RepeatInterval.Year:
            {
                var d = fireDate.AddYears(Math.Max(0, now.Year - fireDate.Year));
                while (d <= now) d = d.AddYears(1);
                return d;
            }
            default: return null;
        }
        long steps = (now - fireDate).Ticks / step.Ticks + 1;
        return fireDate + TimeSpan.FromTicks(step.Ticks * steps);
    }

    // A delivered repeating notification moves to its next occurrence; a single one is done.
    static void Advance(NotificationRecord n, DateTime now)
    {
        var next = NextOccurrence(n.FireDate, n.RepeatInterval, now);
        if (next == null) Scheduled.Remove(n);
        else n.FireDate = next.Value;
    }

    static void RecomputeNextDue()
    {
        _nextDue = DateTime.MaxValue;
        foreach (var n in Scheduled) if (n.FireDate < _nextDue) _nextDue = n.FireDate;
    }

    static void EnsureOpen()
    {
        if (!_open) Open(AppInfo.DataFolder);
    }

    // The schedule has to be looked at every frame of whichever world is running.
    static void EnsureTicking()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (ReferenceEquals(world, _tickingWorld)) return;
        _tickingWorld = world;
        world.GetOrAddSystem<NotificationCentreSystem>();
    }

    static void Load()
    {
        if (_path == null) return;
        var read = AtomicFile.Read(_path, MaxFileBytes);
        if (read.State == AtomicFileState.Missing) return;
        if (read.State == AtomicFileState.Unreadable)
        {
            // It may hold reminders the player set; an empty schedule written over it would lose them.
            Log.Error("LocalNotifications: cannot read " + _path + " (" + read.Error + "); the schedule is kept in memory and the file is left as it is this run");
            _path = null;
            return;
        }
        if (!JsonRecord.TryRead<NotificationScheduleFile>(read.Text, out var file, out var error) || file == null)
        {
            string? kept = AtomicFile.KeepAside(_path, out string? keepError);
            if (kept == null)
            {
                Log.Error("LocalNotifications: " + _path + " is not a schedule (" + error + ") and could not be kept aside (" + keepError + "); the schedule is kept in memory this run");
                _path = null;
                return;
            }
            Log.Warning("LocalNotifications: " + _path + " is not a schedule (" + error + "); kept as " + Path.GetFileName(kept) + ", starting with an empty schedule");
            return;
        }
        _file = file;
        _file.Scheduled ??= new List<StoredNotification>();
        _file.Delivered ??= new List<StoredNotification>();
        if (_file.NextId < 1) _file.NextId = 1;
        int skipped = 0;
        foreach (var s in _file.Scheduled)
        {
            var n = s?.ToRecord();
            if (n == null) { skipped++; continue; }
            Scheduled.Add(n);
        }
        foreach (var s in _file.Delivered)
        {
            var n = s?.ToRecord();
            if (n == null) { skipped++; continue; }
            Delivered.Add(n);
        }
        if (skipped > 0) Log.Warning("LocalNotifications: skipped " + skipped.ToString(CultureInfo.InvariantCulture) + " entries without a readable fire date in " + _path);
        // Identifiers stay unique even if the counter was edited down.
        foreach (var n in Scheduled.Concat(Delivered))
        {
            if (n.Identifier.StartsWith("local-", StringComparison.Ordinal)
                && int.TryParse(n.Identifier.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                && id >= _file.NextId && id < int.MaxValue)
                _file.NextId = id + 1;
        }
    }

    static void Save()
    {
        _file.Scheduled = Scheduled.Select(StoredNotification.From).ToList();
        _file.Delivered = Delivered.Select(StoredNotification.From).ToList();
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonRecord.Write(_file, true));
            _writeFailureReported = false;
        }
        catch (Exception e)
        {
            if (!_writeFailureReported) Log.Error("LocalNotifications: cannot write " + _path + " (" + e.Message + "); the schedule is kept in memory");
            _writeFailureReported = true;
        }
    }
}
