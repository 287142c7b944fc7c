/*
 * Checks that Log shortens overlong lines, says how long they were, and hands its sinks the same
 * text it keeps in Recent. Limits are taken from Log and LogText, so the tests follow a change of
 * those constants. The last test guards the cost of ordinary logging.
 */
using System.Text;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>What the log keeps of lines too long to read.</summary>
public class LogTests
{
    private static readonly DateTime Start = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Local);

    [Theory]
    [InlineData(Log.MostLineChars, false)]
    [InlineData(Log.MostLineChars + 1, true)]
    [InlineData(15 * 1024 * 1024, true)]
    public void A_line_past_the_longest_is_cut_there_and_says_how_long_it_was(int length, bool cut)
    {
        using var temp = new TemporaryDirectory();
        var log = new Log();
        // The sink is closed at the end of this block, before the file is read back.
        using (var file = new FileLogSink(temp.File("game.log")))
        {
            log.AddSink(file);
            log.Line(new string('x', length));
        }

        var line = Assert.Single(log.Recent);
        var written = File.ReadAllText(temp.File("game.log"), Encoding.UTF8);
        Assert.Equal(line + "\n", written);
        if (!cut)
        {
            Assert.Equal(length, line.Length);
            return;
        }
        // The limit counts only the kept text; the note is added after it, so the stored line is
        // longer than MostLineChars.
        Assert.Equal(new string('x', Log.MostLineChars) + $"… ({length:N0} characters, cut at {Log.MostLineChars:N0})", line);
    }

    [Fact]
    public void A_line_is_never_cut_between_the_halves_of_a_character()
    {
        // The emoji would straddle the limit, so it is dropped whole and one char less is kept.
        // The stated length still counts everything: MostLineChars - 1 + 2 + 4 = MostLineChars +
        // 5.
        var log = new Log();
        // An emoji is two chars; the cut falls between them.
        log.Line(new string('x', Log.MostLineChars - 1) + "😀" + "tail");

        var line = Assert.Single(log.Recent);
        Assert.StartsWith(new string('x', Log.MostLineChars - 1) + "…", line);
        Assert.EndsWith($"({Log.MostLineChars + 5:N0} characters, cut at {Log.MostLineChars:N0})", line);
    }

    [Fact]
    public void A_huge_title_from_a_file_is_logged_cut_with_its_size_said_and_the_text_after_it_still_shows()
    {
        using var temp = new TemporaryDirectory();
        var log = new Log();
        var service = new NotificationService(temp.File(NotificationService.FileName), new ManualClock(Start), new RecordingNotificationPresenter(), log);
        service.RegisterChannel("MAIN_CHANNEL", "Main", "", 3);
        var title = new string('t', 15 * 1024 * 1024);
        service.Schedule("MAIN_CHANNEL", title, "come back", Start);

        service.Update();

        var line = Assert.Single(log.Recent);
        // The title is cut by its own limit before the line is put together; were only the whole
        // line cut, "come back" would be lost.
        Assert.Equal($"Notification: {new string('t', LogText.MostTextChars)}… ({title.Length:N0} characters, cut at {LogText.MostTextChars:N0}) — come back", line);
    }

    [Fact]
    public void Short_lines_still_cost_nothing()
    {
        var log = new Log();
        log.Line(new string('x', 3 * Log.MostLineChars));
        Assert.Equal(0, AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                log.Line("a short line");
                // Zero bytes here means that Line takes the interpolation without a finished
                // string being built, since that string would itself be an allocation.
                log.Line($"frame {i}");
            }
        }));
    }
}
