/*
 * Checks how mixed Persian and Latin text is cut into directional runs and put in the order it is
 * shown. The table drives Split over whole paragraphs, while the other tests call its finer steps
 * directly: ResolveLevels gives each character an embedding level, and OrderLine turns the levels
 * of one line into runs. Even levels read left to right and odd ones right to left.
 */
namespace Ostravel.Engine.Raylib.Tests;

public class BidiRunsTests
{
    // Each case: the text, the paragraph direction, and the runs as shown left to right, "<" marking a
    // right-to-left run and ">" a left-to-right one.
    public static TheoryData<string, bool, string[]> Cases => new()
    {
        { "رکورد جدید بزن!", true, ["<رکورد جدید بزن!"] },
        { "امتیاز شما 123", true, [">123", "<امتیاز شما "] },
        { "امتیاز ۱۲۰", true, [">۱۲۰", "<امتیاز "] },
        { "سطح 12 از 40", true, [">40", "< از ", ">12", "<سطح "] },
        { "بازی Ostravel Bricks عالی است", true, ["< عالی است", ">Ostravel Bricks", "<بازی "] },
        { "قیمت 1,500 تومان", true, ["< تومان", ">1,500", "<قیمت "] },
        { "50% تخفیف", true, ["< تخفیف", ">50%"] },
        { "ساعت 12:30.", true, ["<.", ">12:30", "<ساعت "] },
        { "!سلام", true, ["<!سلام"] },
        { "123!", true, ["<!", ">123"] },
        { "Game Over", true, [">Game Over"] },
        { "نمی\u200Cخوای", true, ["<نمی\u200Cخوای"] },
        { "بَرد", true, ["<بَرد"] },
        { "...", true, ["<..."] },
        { "...", false, [">..."] },
        { "score: 120", false, [">score: 120"] },
        { "Top رکورد جدید now", false, [">Top ", "<رکورد جدید", "> now"] },
        { "رکورد: 120", false, [">120", "<رکورد: "] },
        { "Level ۳ of 10", false, [">Level ۳ of 10"] },
        { "سلام \U0001D400 دنیا", true, ["< دنیا", ">\U0001D400", "<سلام "] },
        { "", true, [] },
    };

    /// <summary>
    /// Compares the runs, rendered as marked strings, with the expected left-to-right order, then
    /// checks coverage separately. Text inside a run stays in logical order, so "&lt;" marks its
    /// direction without reversing it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_come_out_in_visual_order_and_cover_every_character_once(string text, bool rightToLeft, string[] expected)
    {
        var runs = BidiRuns.Split(text, rightToLeft);

        Assert.Equal(expected, runs.Select(r => (r.RightToLeft ? "<" : ">") + text.Substring(r.Start, r.Length)).ToArray());
        // Counts how often each index falls in a run, so a gap shows as 0 and an overlap as 2.
        // Empty text has no counts and passes.
        var covered = new int[text.Length];
        foreach (var run in runs)
        {
            for (var i = run.Start; i < run.End; i++)
                covered[i]++;
        }
        Assert.All(covered, count => Assert.Equal(1, count));
    }

    [Fact]
    public void A_wrapped_line_orders_only_its_own_runs_and_drops_its_trailing_spaces_to_the_paragraph_level()
    {
        const string text = "Top رکورد جدید now";
        var levels = new byte[text.Length];
        // Levels are resolved over the whole text first, since a character's level can depend on
        // neighbours beyond the line's end.
        BidiRuns.ResolveLevels(text, rightToLeft: false, levels);
        var runs = new List<BidiRun>();

        // "Top رکورد " as one line: the space after the Persian word ends the line and so takes level 0.
        BidiRuns.OrderLine(text, levels, 0, 10, rightToLeft: false, runs);

        // "Top " is 4 characters at level 0, the word 5 at level 1, and the space at index 9
        // stands alone at level 0. In the unwrapped text that space sits between two Persian words
        // and belongs to their run.
        Assert.Equal(
            [(0, 4, (byte)0), (4, 5, (byte)1), (9, 1, (byte)0)],
            runs.Select(r => (r.Start, r.Length, r.Level)).ToArray());
    }

    [Fact]
    public void Numbers_nest_one_level_above_the_text_they_stand_in()
    {
        const string text = "رکورد 120";
        var levels = new byte[text.Length];

        BidiRuns.ResolveLevels(text, rightToLeft: true, levels);

        // Five letters and the space take the paragraph's level 1. The three digits take 2, an
        // even level, so they still read left to right inside right-to-left text.
        Assert.Equal([1, 1, 1, 1, 1, 1, 2, 2, 2], levels);
    }
}
