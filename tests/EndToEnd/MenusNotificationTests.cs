/*
 * Starts the built game three times on one data folder and reads the reminder schedule it leaves
 * there. The starts depend on each other: the reminder's number goes up by one each time, and the
 * schedule is edited between the second and third to make it overdue.
 */
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>The reminder schedule in the data folder, across real starts of the game.</summary>
public sealed class MenusNotificationTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("menus-notes");
    string DataDir => Path.Combine(_dir, "data");
    string SchedulePath => Path.Combine(DataDir, "LocalNotifications.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// No script is given, so the frame limit ends the run: 300 frames at 1/60 s are 5 s, enough to
    /// get past the splash. The log is returned only after a clean exit.
    /// </summary>
    string Start()
    {
        // The splash takes about 3.5 s; the managers come with "GamePlay".
        var result = GameProcess.Run(GameProcess.GameDll,
            new[] { "--headless", "--strict", "--data-dir", DataDir, "--frames", "300" }, TimeSpan.FromMinutes(2));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        return log;
    }

    string[] ScheduledIds() =>
        Regex.Matches(File.ReadAllText(SchedulePath), "\"Identifier\": \"(local-\\d+)\"").Select(m => m.Groups[1].Value).ToArray();

    [Fact]
    public void Each_start_replaces_the_reminder_and_one_due_while_closed_is_the_launch()
    {
        Start();
        Assert.Equal(new[] { "local-1" }, ScheduledIds());
        string first = File.ReadAllText(SchedulePath);
        Assert.Contains("\"RepeatInterval\": \"Hour\"", first);
        Assert.Contains("\"SoundName\": \"Notification.mp3\"", first);
        var fire = DateTimeOffset.Parse(Regex.Match(first, "\"FireDate\": \"([^\"]+)\"").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The reminder is set 24 hours ahead and read back a little later, so slightly under 24 is
        // expected; the upper bound allows 36 seconds over.
        Assert.InRange((fire - DateTimeOffset.Now).TotalHours, 23.5, 24.01);

        string log = Start();
        // A single entry with the next number shows that the old reminder was replaced, not joined
        // by another.
        Assert.Equal(new[] { "local-2" }, ScheduledIds());
        // The first reminder was still about a day away, so this start must not count as launched
        // by it.
        Assert.DoesNotContain("Application did launch with local notification.", log);

        // The player stayed away past the reminder.
        File.WriteAllText(SchedulePath, Regex.Replace(File.ReadAllText(SchedulePath), "\"FireDate\": \"[^\"]+\"",
            "\"FireDate\": \"" + DateTimeOffset.Now.AddHours(-2).ToString("o", System.Globalization.CultureInfo.InvariantCulture) + "\""));
        log = Start();
        Assert.Single(Regex.Matches(log, Regex.Escape("Application did launch with local notification.")));
        Assert.Equal(new[] { "local-3" }, ScheduledIds());
    }
}
