/*
 * Exercises reminders from scheduling to display: how NotificationService keeps them in a file,
 * how SystemdReminderTimers mirrors them as user timers for when the game is closed, how the
 * desktop presenter passes them on, and how NotificationPermissions stores its answers. Most tests
 * work on a Device, whose Boot makes a new service over the same file, so what a second Boot
 * reports must have been written to disk. A channel has to be registered before a reminder is
 * scheduled on it. Time is moved by hand through the ManualClock, except in the tests that use the
 * system clock.
 */
using System.Text;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class NotificationTests
{
    private const string Channel = "MAIN_CHANNEL";

    // The reminder texts, with the zero-width non-joiners that belong to them.
    private const string FirstTitle = "رکورد جدید بزن!";
    private const string FirstText = "نمی\u200Cخوای برگردی و رکورد قبلیتو بشکنی؟";
    private const string SecondTitle = "نمی\u200Cخوای رکورد جدید بزنی؟";
    private const string SecondText = "وقتشه که برگردی و یه رکورد جدید بزنی!";

    /// <summary>
    /// Both the clock's starting point and the base of the fire times, so a reminder at Start is
    /// already due and one at Start.AddHours(24) falls due after advancing by exactly that. It is
    /// local time, which the timer test has to convert to UTC.
    /// </summary>
    private static readonly DateTime Start = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Holds what outlives a restart of the game: the directory, the clock and the log. Services
    /// booted from one Device share that log, so a count of its lines covers all of them together.
    /// </summary>
    private sealed class Device : IDisposable
    {
        public readonly TemporaryDirectory Directory = new();
        public readonly ManualClock Clock = new(Start);
        public readonly Log Log = new();

        public string Path => Directory.File(NotificationService.FileName);

        /// <summary>A fresh service over the same file, as after a restart of the game.</summary>
        public NotificationService Boot(INotificationPresenter? presenter = null) =>
            new(Path, Clock, presenter ?? new RecordingNotificationPresenter(), Log);

        public void Dispose() => Directory.Dispose();
    }

    [Fact]
    public void Scheduled_reminders_survive_a_restart_and_cancelling_really_removes_them()
    {
        using var device = new Device();
        var service = device.Boot();
        service.RegisterChannel(Channel, "Main", "Main notifications.", NotificationChannel.ImportanceDefault);
        // The later reminder is scheduled first, so Pending can only match the list below if it is
        // ordered by fire time and not by id or by order of scheduling.
        var second = service.Schedule(Channel, SecondTitle, SecondText, Start.AddHours(48));
        var first = service.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        Assert.NotEqual(first, second);

        var restarted = device.Boot();
        Assert.Equal(
            [new Notification(first, Channel, FirstTitle, FirstText, Start.AddHours(24)), new Notification(second, Channel, SecondTitle, SecondText, Start.AddHours(48))],
            restarted.Pending);
        Assert.Equal(new NotificationChannel(Channel, "Main", "Main notifications.", 3), Assert.Single(restarted.Channels));
        // Stored as plain UTF-8, the non-joiners included.
        Assert.Contains(SecondTitle, File.ReadAllText(device.Path, Encoding.UTF8));

        // Ids keep counting after a restart.
        Assert.True(restarted.Schedule(Channel, "t", "x", Start.AddHours(1)) > Math.Max(first, second));
        // Cancelled on the second service and checked on a third, so the removal must have reached
        // the file.
        restarted.CancelAllScheduled();
        Assert.Empty(device.Boot().Pending);
        Assert.Equal(0, device.Log.LinesWritten);
    }

    [Fact]
    public void A_due_reminder_is_shown_once_logged_and_kept_as_displayed()
    {
        using var device = new Device();
        var presenter = new RecordingNotificationPresenter();
        var service = device.Boot(presenter);
        service.RegisterChannel(Channel, "Main", "Main notifications.", 3);
        service.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        service.Schedule(Channel, SecondTitle, SecondText, Start.AddHours(48));

        // One second short of the fire time nothing is due; one second later, at exactly the fire
        // time, it is. The comparison therefore includes the moment itself.
        device.Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.Equal(0, service.Update());
        Assert.Empty(presenter.Presented);

        device.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, service.Update());
        // The second Update at the same time returns 0 because showing a reminder moves it from
        // Pending to Displayed.
        Assert.Equal(0, service.Update());
        Assert.Equal(FirstTitle, Assert.Single(presenter.Presented).Title);
        Assert.Equal($"Notification: {FirstTitle} — {FirstText}", Assert.Single(device.Log.Recent));

        // After a restart the shown one is not shown again, the other still waits.
        var restarted = device.Boot(presenter);
        Assert.Equal(FirstText, Assert.Single(restarted.Displayed).Text);
        Assert.Equal(SecondTitle, Assert.Single(restarted.Pending).Title);
        restarted.CancelAllDisplayed();
        Assert.Empty(device.Boot().Displayed);

        // Back after a long time away: what came due meanwhile is shown in order.
        device.Clock.Advance(TimeSpan.FromDays(30));
        // A fire time already past is accepted and shown at the next Update. It was scheduled last
        // but has the earliest time, so it comes ahead of SecondTitle, which was due at 48 hours;
        // FirstTitle leads the list from before the restart.
        restarted.Schedule(Channel, "late", "x", Start);
        Assert.Equal(2, restarted.Update());
        Assert.Equal([FirstTitle, "late", SecondTitle], presenter.Presented.Select(n => n.Title));
    }

    [Fact]
    public void Registering_a_channel_again_updates_it_and_an_unknown_channel_is_refused()
    {
        using var device = new Device();
        var service = device.Boot();
        service.RegisterChannel(Channel, "Main", "Main notifications.", 3);
        service.RegisterChannel(Channel, "Reminders", "Come back and play.", 4);

        // Name, description and importance are all replaced under the same id, and the check goes
        // through a new Boot so that the file holds the update as well.
        Assert.Equal(new NotificationChannel(Channel, "Reminders", "Come back and play.", 4), Assert.Single(device.Boot().Channels));
        Assert.Throws<ArgumentException>(() => service.Schedule("OTHER", "t", "x", Start));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.RegisterChannel("LOUD", "Loud", "", 6));
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, a wrong or incomplete shape, a
    /// format number other than 1, bad values inside a reminder, and an id used by both a pending
    /// and a displayed one. The last two groups are valid JSON, so parsing alone would let them
    /// through.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "pending: none")]
    [InlineData("an array", "[]")]
    [InlineData("fields missing", "{\"format\": 1}")]
    [InlineData("an unknown field", "{\"format\":1,\"nextId\":1,\"channels\":[],\"pending\":[],\"displayed\":[],\"sound\":true}")]
    [InlineData("unknown format", "{\"format\":7,\"nextId\":1,\"channels\":[],\"pending\":[],\"displayed\":[]}")]
    [InlineData("a null title", "{\"format\":1,\"nextId\":2,\"channels\":[],\"pending\":[{\"id\":1,\"channelId\":\"c\",\"title\":null,\"text\":\"t\",\"fireAtLocal\":\"2025-03-02T10:00:00\"}],\"displayed\":[]}")]
    [InlineData("a bad time", "{\"format\":1,\"nextId\":2,\"channels\":[],\"pending\":[{\"id\":1,\"channelId\":\"c\",\"title\":\"a\",\"text\":\"t\",\"fireAtLocal\":\"tomorrow\"}],\"displayed\":[]}")]
    [InlineData("a repeated id", "{\"format\":1,\"nextId\":3,\"channels\":[],\"pending\":[{\"id\":1,\"channelId\":\"c\",\"title\":\"a\",\"text\":\"t\",\"fireAtLocal\":\"2025-03-02T10:00:00\"}],\"displayed\":[{\"id\":1,\"channelId\":\"c\",\"title\":\"a\",\"text\":\"t\",\"fireAtLocal\":\"2025-03-02T10:00:00\"}]}")]
    [InlineData("truncated", "{\"format\":1,\"nextId\":2,\"channels\":[{\"id\":\"MAIN")]
    public void A_damaged_notification_file_starts_empty_with_one_log_line_and_is_kept_aside(string damage, string content)
    {
        using var device = new Device();
        File.WriteAllText(device.Path, content);

        var service = device.Boot();

        Assert.Empty(service.Pending);
        Assert.Empty(service.Channels);
        var line = Assert.Single(device.Log.Recent);
        // The text in the brackets differs from case to case, so only the part up to the opening
        // bracket is compared.
        Assert.StartsWith($"Notification file {device.Path} is damaged (", line);
        Assert.Contains("starting with no notifications", line);
        // The content is kept under the added ".corrupt" ending, so saving new reminders does not
        // destroy what was there.
        Assert.Equal(content, File.ReadAllText(device.Path + ".corrupt"));

        // The service must stay usable after the damage: a new channel and reminder are saved, and
        // the next Boot reads them without adding a second log line.
        service.RegisterChannel(Channel, "Main", "", 3);
        service.Schedule(Channel, "t", damage, Start.AddHours(1));
        Assert.Equal(damage, Assert.Single(device.Boot().Pending).Text);
        Assert.Single(device.Log.Recent);
    }

    [Theory]
    [InlineData(int.MaxValue, "")]
    [InlineData(int.MaxValue - 1, "")]
    // Counting went round once already: the old ones keep their high ids, the new ones take free low ones.
    [InlineData(1, ",{\"id\":2147483647,\"channelId\":\"MAIN_CHANNEL\",\"title\":\"a\",\"text\":\"t\",\"fireAtLocal\":\"2025-03-02T10:00:00\"},{\"id\":1,\"channelId\":\"MAIN_CHANNEL\",\"title\":\"b\",\"text\":\"t\",\"fireAtLocal\":\"2025-03-02T10:00:00\"}")]
    public void Reminder_ids_stay_positive_and_distinct_when_counting_reaches_the_largest_id(int nextId, string shown)
    {
        using var device = new Device();
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        // The id of "old" is 2 when counting starts near the top, where it lies in the way after
        // the wrap, and 3 when nextId is 1, because that case already brings an id 1 of its own.
        File.WriteAllText(device.Path, $$"""
            {"format":1,"nextId":{{nextId}},"channels":[{"id":"MAIN_CHANNEL","name":"Main","description":"","importance":3}],"pending":[],
             "displayed":[{"id":{{(nextId > 2 ? 2 : 3)}},"channelId":"MAIN_CHANNEL","title":"old","text":"t","fireAtLocal":"2025-03-01T09:00:00"}{{shown}}]}
            """);
        var service = device.Boot();
        var old = service.Displayed.Select(n => n.Id).ToList();

        // ToList makes the four calls happen once, here; left lazy, each later use of ids would
        // schedule four more. The fire times rise by an hour each, so Pending keeps the order of
        // scheduling even where the ids wrap from high to low.
        var ids = Enumerable.Range(0, 4).Select(i => service.Schedule(Channel, "t" + i, "x", Start.AddHours(1 + i))).ToList();

        Assert.All(ids, id => Assert.True(id > 0, $"id {id}"));
        // Equal counts mean that no new id repeats another or one already displayed. With nextId 1
        // the displayed ids are 3, 2147483647 and 1, so plain counting would hand out 1 and 3 a
        // second time.
        Assert.Equal(ids.Count + old.Count, ids.Concat(old).Distinct().Count());
        var restarted = device.Boot();
        Assert.Equal(ids, restarted.Pending.Select(n => n.Id));
        Assert.Equal(0, device.Log.LinesWritten);
        // And it goes on counting from there.
        Assert.DoesNotContain(restarted.Schedule(Channel, "t", "x", Start), ids.Concat(old));
    }

    [Fact]
    public void Timers_left_without_a_reminder_by_a_damaged_file_are_removed_when_the_game_cancels_its_reminders()
    {
        using var device = new Device();
        using var units = new TemporaryDirectory();
        var processes = new RecordingProcessStarter();
        // Each call makes a new instance over the same unit directory, so what Scheduled reports
        // cannot come from the memory of the instance that made the timers.
        SystemdReminderTimers Timers() => new(processes, device.Log, units.Path, ["/usr/bin/ostravel-bricks"], device.Directory.Path);
        // Shares the unit directory but has another data directory. Its reminder takes id 1, which
        // the service below hands out too, so timers must be told apart by data directory and not
        // by id alone.
        var other = new SystemdReminderTimers(processes, device.Log, units.Path, ["/usr/bin/ostravel-bricks"], device.Directory.File("elsewhere"));
        other.Schedule(new Notification(1, Channel, "t", "x", Start.AddHours(24)));
        var service = device.Boot();
        service.Timers = Timers();
        service.RegisterChannel(Channel, "Main", "", 3);
        service.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        service.Schedule(Channel, SecondTitle, SecondText, Start.AddHours(48));
        Assert.Equal(2, Timers().Scheduled().Count);
        // Cut off in the middle, the file loses both the reminders and the id counter while their
        // timers stay behind.
        File.WriteAllText(device.Path, "{\"format\":1,\"nextId\":");

        var restarted = device.Boot();
        restarted.Timers = Timers();
        Assert.Empty(restarted.Pending);
        // Pending is empty at this point, so the two timers can only be found by asking what is
        // scheduled, not by going through the reminders.
        restarted.CancelAllScheduled();

        Assert.Empty(Timers().Scheduled());
        // Three starts come first, one from the other directory and two from this service; the
        // rest are the stops. Argument 0 is "--user", and argument 1 is the action.
        Assert.Equal(["stop", "stop"], processes.Started.Skip(3).Select(p => p.Arguments[1]));
        Assert.Contains("Removed 2 reminder timers that no reminder holds", device.Log.Recent);
        // Another data directory's reminders are not this game's to remove.
        Assert.Equal([1], other.Scheduled());
        // A fresh reminder after that gets a timer of its own, and the clean-up leaves it be.
        restarted.RegisterChannel(Channel, "Main", "", 3);
        var fresh = restarted.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        restarted.RemoveOrphanedTimers();
        Assert.Equal([fresh], Timers().Scheduled());
        // The counter was lost with the file, yet the id is 3 and not 1: the ids of the two
        // leftover timers are not handed out again.
        Assert.Equal(3, fresh);
    }

    [Fact]
    public void Checking_for_due_reminders_allocates_nothing_when_none_is_due()
    {
        using var device = new Device();
        // Uses the system clock in place of the manual one, so reading the time is part of what
        // must not allocate. The reminder lies a day ahead and stays pending throughout.
        var service = new NotificationService(device.Path, SystemClock.Instance, new RecordingNotificationPresenter(), device.Log);
        service.RegisterChannel(Channel, "Main", "", 3);
        service.Schedule(Channel, "t", "x", DateTime.Now.AddDays(1));
        // One call before measuring, so that work done only on a first check is not counted.
        service.Update();

        Assert.Equal(0, AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
                service.Update();
        }));
    }

    // ---- on the desktop ----------------------------------------------------------------------------

    [Fact]
    public void The_desktop_presenter_sends_the_texts_to_the_notification_service_as_they_are()
    {
        // Where no bus can be started, the test returns and passes without having checked the
        // presenter.
        using var bus = SessionBus.TryStart();
        if (bus == null)
            return;
        var log = new Log();
        // The title looks like a command-line option and the text holds shell syntax, quotes and a
        // non-joiner. They arrive unchanged only if nothing on the way reads them as options or as
        // a command.
        var tricky = new Notification(1, Channel, "-u critical", "$(rm -rf ~) \"quoted\" نمی\u200Cخوای", Start);

        new DesktopNotificationPresenter(log, "Ostravel Bricks", bus.Address).Present(tricky);

        var shown = Assert.Single(bus.Notifications);
        Assert.Equal(("Ostravel Bricks", "-u critical", "$(rm -rf ~) \"quoted\" نمی\u200Cخوای"), (shown.Application, shown.Summary, shown.Body));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Without_a_session_bus_or_a_notification_service_the_desktop_presenter_says_so_in_one_line()
    {
        var log = new Log();
        var notification = new Notification(1, Channel, "title", "text", Start);

        new DesktopNotificationPresenter(log, busAddress: "").Present(notification);
        new DesktopNotificationPresenter(log, busAddress: "").Present(notification);
        new DesktopNotificationPresenter(log, busAddress: "unix:path=/nonexistent/bus").Present(notification);

        // Three attempts leave two lines: the first two fail alike and are reported once, even
        // though each comes from its own presenter, while the unreachable socket gets a line that
        // names the notification.
        Assert.Equal(2, log.Recent.Count);
        Assert.StartsWith("No desktop session bus", log.Recent[0]);
        Assert.StartsWith("Could not show notification 1 on the desktop", log.Recent[1]);
    }

    // ---- reminders while the game is closed ---------------------------------------------------------

    [Fact]
    public void Each_reminder_becomes_a_user_timer_that_runs_the_game_with_its_id_and_cancelling_or_showing_takes_it_back()
    {
        using var device = new Device();
        using var units = new TemporaryDirectory();
        var processes = new RecordingProcessStarter();
        // The program path contains a space, so the ExecStart line checked below is right only if
        // each argument is quoted.
        var timers = new SystemdReminderTimers(processes, device.Log, units.Path, ["/opt/ostravel bricks/ostravel-bricks"], device.Directory.Path);
        var service = device.Boot();
        service.Timers = timers;
        service.RegisterChannel(Channel, "Main", "Main notifications.", NotificationChannel.ImportanceDefault);
        var first = service.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        // This title would run a command in a shell, and systemd would replace %h in a unit with
        // the home directory; the search through the unit files below relies on its word "touch".
        var second = service.Schedule(Channel, "$(touch /tmp/owned) %h", SecondText, Start.AddHours(48));

        Assert.Equal([first, second], timers.Scheduled());
        Assert.Equal([["--user", "start", timers.UnitName(first) + ".timer"], ["--user", "start", timers.UnitName(second) + ".timer"]],
            processes.Started.Select(p => p.Arguments.ToArray()));
        Assert.All(processes.Started, p => Assert.Equal("/usr/bin/systemctl", p.Program));
        var service1 = File.ReadAllText(Path.Combine(units.Path, timers.UnitName(first) + ".service"));
        // The unit carries only the reminder's id and the data directory. The started game looks
        // up the text in that directory's file, so both arguments are needed to find the right
        // reminder.
        Assert.Contains($"ExecStart=\"/opt/ostravel bricks/ostravel-bricks\" \"--show-reminder\" \"{first}\" \"--data-dir\" \"{device.Directory.Path}\"", service1);
        var timer1 = File.ReadAllText(Path.Combine(units.Path, timers.UnitName(first) + ".timer"));
        // The local fire time is written in UTC with the zone named, since systemd reads a
        // calendar time without a zone as local time.
        Assert.Contains($"OnCalendar={Start.AddHours(24).ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC", timer1);
        // Persistent makes systemd catch up on a run that was missed while the timer was not
        // active, for example with the computer switched off.
        Assert.Contains("Persistent=true", timer1);
        // This entry is what brings the timer back when the user's systemd starts again. The
        // commands recorded above contain a start but no enable, so the entry has to be written
        // directly.
        Assert.True(File.Exists(Path.Combine(units.Path, "timers.target.wants", timers.UnitName(first) + ".timer")));
        // No text of a reminder is written into a unit, where systemd would read it as part of a command.
        Assert.All(Directory.EnumerateFiles(units.Path, "*", SearchOption.AllDirectories), file =>
            Assert.False(File.ReadAllText(file).Contains("touch", StringComparison.Ordinal) || File.ReadAllText(file).Contains(FirstTitle, StringComparison.Ordinal)));

        // Shown by the running game: its timer goes; cancelled: the other's goes.
        device.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(1, service.Update());
        Assert.Equal([second], timers.Scheduled());
        service.CancelAllScheduled();
        Assert.Empty(timers.Scheduled());
        // The search covers subdirectories too, so the entry under timers.target.wants has to go
        // along with the unit files.
        Assert.Empty(Directory.EnumerateFiles(units.Path, "*", SearchOption.AllDirectories));
        Assert.Equal(["stop", "stop"], processes.Started.Skip(2).Select(p => p.Arguments[1]));
        // The log is not empty, because Update writes a line for the reminder it shows; only lines
        // that report a failure are counted.
        Assert.Equal(0, device.Log.Recent.Count(l => l.StartsWith("Could not", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reminder_whose_timer_came_due_is_shown_once_from_the_file_and_a_gone_one_is_not()
    {
        using var device = new Device();
        var service = device.Boot();
        service.RegisterChannel(Channel, "Main", "Main notifications.", NotificationChannel.ImportanceDefault);
        var id = service.Schedule(Channel, FirstTitle, FirstText, Start.AddHours(24));
        var presenter = new RecordingNotificationPresenter();

        var closed = device.Boot(presenter);
        // The clock still stands at Start, 24 hours before the fire time, so ShowNow goes by the
        // id alone and does not check whether the reminder is due.
        Assert.True(closed.ShowNow(id));
        // Another service over the same file finds the id no longer pending. The first call must
        // therefore have saved the change, which keeps a reminder from being shown twice by two
        // runs of the game.
        Assert.False(device.Boot(presenter).ShowNow(id));

        Assert.Equal(FirstTitle, Assert.Single(presenter.Presented).Title);
        Assert.Empty(device.Boot().Pending);
    }

    [UserSessionFact]
    public void Where_a_user_session_runs_timers_a_scheduled_reminder_is_listed_by_systemctl_until_cancelled()
    {
        using var data = new TemporaryDirectory();
        var log = new Log();
        var processes = new SystemProcessStarter(log);
        var units = SystemdReminderTimers.UnitDirectoryOfSession(Environment.GetEnvironmentVariable, processes, out _)!;
        // This test runs against the real user session. The command does nothing even if it is
        // run, and the reminder lies 24 hours ahead, so the timer does not fire during the test.
        var timers = new SystemdReminderTimers(processes, log, units, ["/bin/true"], data.Path);
        var reminder = new Notification(1, Channel, "t", "x", DateTime.Now.AddHours(24));
        try
        {
            timers.Schedule(reminder);
            WaitFor("the timer is listed", () => ListTimers().Contains(timers.UnitName(1) + ".timer"));
        }
        finally
        {
            // In a finally block so that a failed wait does not leave a timer behind in the user's
            // session.
            timers.Cancel(1);
        }
        WaitFor("the timer is gone", () => !ListTimers().Contains(timers.UnitName(1) + ".timer"));
    }

    private static string ListTimers()
    {
        using var list = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(ProgramPath.Find("systemctl")!, ["--user", "list-timers", "--all", "--no-pager"])
        {
            RedirectStandardOutput = true,
        })!;
        // The output is read to its end before waiting for the exit; the other way round, a
        // listing that filled the pipe would leave both processes waiting for each other.
        var text = list.StandardOutput.ReadToEnd();
        list.WaitForExit();
        return text;
    }

    /// <summary>
    /// Polls every 50 ms and gives up after 10 seconds, with the step's name in the exception. The
    /// condition is tried before the time is checked, so it runs at least once, and a slow
    /// condition can stretch the wait past the limit.
    /// </summary>
    private static void WaitFor(string step, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException($"Step \"{step}\" did not happen within {clock.ElapsedMilliseconds} ms.");
            Thread.Sleep(50);
        }
    }

    // ---- permissions -------------------------------------------------------------------------------

    [Fact]
    public void A_granted_permission_is_remembered_across_restarts_and_requests_are_counted()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(NotificationPermissions.FileName);
        var permissions = new NotificationPermissions(path, new Log());
        Assert.False(permissions.IsGranted(NotificationPermissions.PostNotifications));

        Assert.True(permissions.Request(NotificationPermissions.PostNotifications));
        Assert.Equal(1, permissions.RequestCount);

        var restarted = new NotificationPermissions(path, new Log());
        Assert.True(restarted.IsGranted(NotificationPermissions.PostNotifications));
        // The grant is read from the file, but the count belongs to the instance and starts again
        // at 0.
        Assert.Equal(0, restarted.RequestCount);

        // A refusal is remembered too, and so is a permission withdrawn in the settings (which is no request).
        restarted.AnswerRequests = false;
        // Request returns the answer given, here a refusal, and counts as a request either way;
        // SetGranted changes the stored value without counting, so the total stays at 1.
        Assert.False(restarted.Request("android.permission.CAMERA"));
        restarted.SetGranted(NotificationPermissions.PostNotifications, false);
        Assert.Equal(1, restarted.RequestCount);
        var later = new NotificationPermissions(path, new Log());
        Assert.False(later.IsGranted("android.permission.CAMERA"));
        Assert.False(later.IsGranted(NotificationPermissions.PostNotifications));
    }

    /// <summary>
    /// The first two are valid JSON of the wrong kind, a string where true or false belongs and an
    /// array in place of an object; the third breaks off inside a value. Even a text such as "yes"
    /// must not count as a grant.
    /// </summary>
    [Theory]
    [InlineData("{\"android.permission.POST_NOTIFICATIONS\": \"yes\"}")]
    [InlineData("[\"android.permission.POST_NOTIFICATIONS\"]")]
    [InlineData("{\"android.permission.POST_NOTIFICATIONS\": tr")]
    public void A_damaged_permission_file_grants_nothing_and_is_kept_aside(string content)
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(NotificationPermissions.FileName);
        File.WriteAllText(path, content);
        var log = new Log();

        var permissions = new NotificationPermissions(path, log);

        Assert.False(permissions.IsGranted(NotificationPermissions.PostNotifications));
        Assert.StartsWith($"Permission file {path} is damaged (", Assert.Single(log.Recent));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        permissions.Request(NotificationPermissions.PostNotifications);
        // The new instance writes to the same log, so the single line checked next also shows that
        // the file saved after the damage loads without complaint.
        Assert.True(new NotificationPermissions(path, log).IsGranted(NotificationPermissions.PostNotifications));
        Assert.Single(log.Recent);
    }
}
