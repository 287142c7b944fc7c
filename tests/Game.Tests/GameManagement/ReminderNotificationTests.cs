/*
 * Checks the reminders that AndroidNotificationManager schedules, first on a bare playfield with a
 * hand-set clock and then in the real gameplay scene, where language and the reminders switch are
 * changed through the menus. A restart is played by disposing one field or match and opening
 * another on the same temporary data directory, which carries the preferences over. The scheduled
 * reminders are read from the host's pending list, and a frame has to run after a start or a tap
 * before that list is checked.
 */
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.GameManagement;

public class ReminderNotificationTests
{
    private const string FirstTitle = "رکورد جدید بزن!";
    private const string FirstText = "نمی\u200Cخوای برگردی و رکورد قبلیتو بشکنی؟";
    private const string SecondTitle = "نمی\u200Cخوای رکورد جدید بزنی؟";
    private const string SecondText = "وقتشه که برگردی و یه رکورد جدید بزنی!";

    /// <summary>
    /// The clock and the permission are set before the component is added, so it starts up with the
    /// test's time and grant already in place. The caller owns the returned field and disposes it.
    /// </summary>
    private static TestPlayfield Start(string directory, DateTime now, float hours = 24f, bool alreadyGranted = false) =>
        TestPlayfield.Load(new PlayfieldSetup
        {
            DataDirectory = directory,
            ConfigureScene = (scene, field) =>
            {
                field.Host.Runtime.Clock = new ManualClock(now);
                if (alreadyGranted)
                    field.Host.Runtime.Permissions.SetGranted(NotificationPermissions.PostNotifications, true);
                scene.CreateObject("Notifications").AddComponent<AndroidNotificationManager>().reminderNotificationHoursDelay = hours;
            },
        });

    /// <summary>
    /// The second reminder comes at twice the delay: with 1.5 hours and a start at 10:00 they fall
    /// at 11:30 and 13:00.
    /// </summary>
    [Theory]
    [InlineData(24f, 24.0, 48.0)]
    [InlineData(1.5f, 1.5, 3.0)]
    public void Each_start_schedules_two_reminders_one_and_two_periods_later(float hours, double first, double second)
    {
        using var directory = new TemporaryDirectory();
        var start = new DateTime(2026, 12, 23, 10, 0, 0);
        using var field = Start(directory.Path, start, hours);
        field.Step();

        var pending = field.Host.Runtime.Notifications.Pending;
        Assert.Equal(2, pending.Count);
        Assert.Equal((FirstTitle, FirstText, start.AddHours(first)), (pending[0].Title, pending[0].Text, pending[0].FireAtLocal));
        Assert.Equal((SecondTitle, SecondText, start.AddHours(second)), (pending[1].Title, pending[1].Text, pending[1].FireAtLocal));
        Assert.All(pending, n => Assert.Equal(AndroidNotificationManager.MAIN_CHANNEL_ID, n.ChannelId));
        var channel = field.Host.Runtime.Notifications.GetChannel("MAIN_CHANNEL")!;
        Assert.Equal(("Main", "Main notifications.", 3), (channel.Name, channel.Description, channel.Importance));
    }

    [Fact]
    public void A_second_start_before_the_first_reminder_leaves_exactly_the_fresh_pair()
    {
        using var directory = new TemporaryDirectory();
        var start = new DateTime(2026, 12, 23, 10, 0, 0);
        // The block form disposes the first field before the second one opens the same directory.
        using (var first = Start(directory.Path, start))
            first.Step();

        using var second = Start(directory.Path, start.AddHours(5));
        second.Step();
        var pending = second.Host.Runtime.Notifications.Pending;
        // Both times count from the second start, 5 hours in: 5 + 24 = 29 and 5 + 48 = 53.
        // Reminders left over from the first start would show up here at 24 and 48.
        Assert.Equal([start.AddHours(29), start.AddHours(53)], pending.Select(n => n.FireAtLocal));
    }

    [Fact]
    public void The_permission_is_asked_for_once_and_not_at_all_when_already_granted()
    {
        using var directory = new TemporaryDirectory();
        using (var fresh = Start(directory.Path, DateTime.Now))
        {
            // One request is made in this frame, and the test host ends it with the permission
            // granted.
            fresh.Step();
            Assert.Equal(1, fresh.Host.Runtime.Permissions.RequestCount);
            Assert.True(fresh.Host.Runtime.Permissions.IsGranted(NotificationPermissions.PostNotifications));
        }
        // The grant is part of the setup here, and this field has its own request counter, so 0
        // means that this start asked for nothing.
        using var granted = Start(directory.Path, DateTime.Now, alreadyGranted: true);
        granted.Step();
        Assert.Equal(0, granted.Host.Runtime.Permissions.RequestCount);
    }

    // ---- on the real scene: the language and the switch ------------------------------------------------

    private static GameplayMatch EnglishMatch(TemporaryDirectory data)
    {
        // This match exists only to store the language. It is disposed before the second one is
        // built, which therefore starts up in English. The caller disposes the match it gets.
        using (var first = new GameplayMatch(dataDirectory: data.Path))
            first.Host.Runtime.Preferences.SetString(ScreenLanguage.PreferenceKey, "en");
        return new GameplayMatch(dataDirectory: data.Path);
    }

    [Fact]
    public void A_player_who_chose_English_is_reminded_in_English_and_a_switch_of_language_rewrites_the_waiting_ones_at_their_times()
    {
        using var data = new TemporaryDirectory();
        using var match = EnglishMatch(data);
        match.Step();
        var notifications = match.Host.Runtime.Notifications;
        // ToList takes a copy now. Left as a lazy query, the times would be read again after the
        // language switch and compared with themselves.
        var times = notifications.Pending.Select(n => n.FireAtLocal).ToList();

        Assert.Equal([("Set a new record!", "Don't you want to come back and break your last record?"), ("Don't you want to set a new record?", "It's time to come back and set a new record!")],
            notifications.Pending.Select(n => (n.Title, n.Text)));

        // The language button is on the settings screen, reached from the pause menu once that has
        // settled; a single tap then switches from English to Persian.
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.OpenSettings();
        match.Tap(GameplayScreens.LanguageButton);
        match.Step();

        // Back in Persian: the game's own words, at the times the start gave them.
        Assert.Equal([(FirstTitle, FirstText), (SecondTitle, SecondText)], notifications.Pending.Select(n => (n.Title, n.Text)));
        Assert.Equal(times, notifications.Pending.Select(n => n.FireAtLocal));
        // Ties the literals of this class to the texts the game shows, so a change to either one
        // alone fails here.
        Assert.Equal([FirstTitle, FirstText, SecondTitle, SecondText],
            [ScreenTexts.Persian.Reminders.FirstTitle, ScreenTexts.Persian.Reminders.FirstText, ScreenTexts.Persian.Reminders.SecondTitle, ScreenTexts.Persian.Reminders.SecondText]);
    }

    [Fact]
    public void Reminders_turned_off_on_the_settings_are_taken_back_and_stay_off_at_the_next_start_until_turned_on()
    {
        using var data = new TemporaryDirectory();
        // The match must be disposed before the next one opens the same directory, so that the
        // switch is read back from stored data.
        using (var match = EnglishMatch(data))
        {
            match.Step();
            Assert.Equal(2, match.Host.Runtime.Notifications.Pending.Count);
            match.Tap(GameplayScreens.PauseButton);
            match.SettleMenu();
            match.OpenSettings();
            Assert.Equal("Reminders: on", match.CaptionOf(SettingsScreen.RemindersButton));

            match.Tap(SettingsScreen.RemindersButton);
            match.Step();

            Assert.Empty(match.Host.Runtime.Notifications.Pending);
            Assert.Equal("Reminders: off", match.CaptionOf(SettingsScreen.RemindersButton));
            // A language switch rewrites waiting reminders, so it is tried with none waiting: it
            // must change the caption without scheduling anything.
            match.Tap(GameplayScreens.LanguageButton);
            match.Step();
            Assert.Equal(ScreenTexts.Persian.RemindersOff, match.CaptionOf(SettingsScreen.RemindersButton));
            Assert.Empty(match.Host.Runtime.Notifications.Pending);
        }

        using var next = new GameplayMatch(dataDirectory: data.Path);
        next.Step();
        var notifications = next.Host.Runtime.Notifications;
        Assert.Empty(notifications.Pending);
        // With reminders off, a start must not ask for the notification permission either.
        Assert.Equal(0, next.Host.Runtime.Permissions.RequestCount);
        next.Tap(GameplayScreens.PauseButton);
        next.SettleMenu();
        next.OpenSettings();
        Assert.Equal(ScreenTexts.Persian.RemindersOff, next.CaptionOf(SettingsScreen.RemindersButton));

        // Turning the switch on schedules the pair in the running match, without another start.
        next.Tap(SettingsScreen.RemindersButton);
        next.Step();

        Assert.Equal(ScreenTexts.Persian.RemindersOn, next.CaptionOf(SettingsScreen.RemindersButton));
        Assert.Equal([FirstTitle, SecondTitle], notifications.Pending.Select(n => n.Title));
        // The switch is stored as an integer preference, with 1 for on.
        Assert.Equal(1, next.Host.Runtime.Preferences.GetInt(AndroidNotificationManager.RemindersPreferenceKey));
    }
}
