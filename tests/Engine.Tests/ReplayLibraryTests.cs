/*
 * Drives the replay library through a HeadlessHost whose ManualClock decides when each save
 * happens, so file names, order and pruning can be predicted exactly. The usual course is to step
 * the host so there are frames to save, call Save with a score and the Named function, and then
 * compare List with what is on disk. Other tests put foreign, damaged or non-regular entries in
 * the folder to check that they do not hang the library, mislead it or get deleted. Calls that
 * might block on a pipe run as tasks with a time limit.
 */
using System.Runtime.InteropServices;

namespace Ostravel.Engine.Tests;

/// <summary>
/// The replays folder: files named by date and score, listed and kept by when and with what score each was saved as
/// the file itself says, the best and the last ten kept.
/// </summary>
public class ReplayLibraryTests
{
    // The game names a replay by the time of the save and the score; the library only takes the name.
    private static string Named(DateTime localTime, int score) =>
        FormattableString.Invariant($"{localTime:yyyy-MM-dd HH-mm-ss} score {score}");

    [Fact]
    public void Saving_keeps_the_best_and_the_last_ten_each_named_by_its_date_and_score()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        host.Runtime.Clock = clock;
        var library = host.Runtime.Replays;
        int[] scores = [40, 900, 15, 70, 3, 250, 8, 120, 60, 5, 77, 410, 33, 12];
        foreach (var score in scores)
        {
            host.Step(10);
            library.Save(score, Named);
            clock.Advance(TimeSpan.FromMinutes(7));
        }

        // Fourteen saves were made and eleven remain: the last ten, and the 900 saved second. The
        // 40, 15 and 70 are gone.
        var kept = library.List();

        // The last ten, latest first, and the best of all however old it is.
        Assert.Equal([12, 33, 410, 77, 5, 60, 120, 8, 250, 3, 900], kept.Select(r => r.Score));
        Assert.Equal(900, Assert.Single(kept, r => r.IsBest).Score);
        // List could merely hide old replays; counting the files shows that they were deleted from
        // disk.
        Assert.Equal(kept.Count, Directory.GetFiles(library.Folder).Length);
        // Thirteen advances of seven minutes are 91 minutes, which takes 18:04:31 to 19:35:31.
        Assert.Equal("2026-12-25 19-35-31 score 12.replay", Path.GetFileName(kept[0].Path));
        Assert.Equal(new DateTime(2026, 12, 25, 18, 11, 31), kept[^1].Saved);
    }

    [Fact]
    public void Two_saves_in_one_second_keep_both_and_files_of_other_names_are_left_alone()
    {
        using var host = new HeadlessHost();
        host.Runtime.Clock = new ManualClock(new DateTime(2027, 1, 2, 3, 4, 5));
        var library = host.Runtime.Replays;
        host.Step(5);
        var first = library.Save(10, Named);
        // The clock has not moved and the score is the same, so Named returns the same name twice.
        // The library has to add a number instead of overwriting the first replay.
        var second = library.Save(10, Named);
        File.WriteAllText(Path.Combine(library.Folder, "notes.replay"), "mine");

        Assert.Equal("2027-01-02 03-04-05 score 10.replay", Path.GetFileName(first));
        Assert.Equal("2027-01-02 03-04-05 score 10 (2).replay", Path.GetFileName(second));
        // The text file has the replay extension but is not counted, so the extension alone does
        // not make an entry.
        Assert.Equal(2, library.List().Count);
        Assert.True(File.Exists(Path.Combine(library.Folder, "notes.replay")));
        Assert.Equal(5, Replay.Load(second!).FrameCount);
    }

    [Fact]
    public void A_replay_picked_to_be_watched_is_taken_once()
    {
        using var host = new HeadlessHost();
        var library = host.Runtime.Replays;

        library.RequestWatch("a.replay");

        Assert.Equal("a.replay", library.TakeWatchRequest());
        // The first take clears the request, so a later check does not start the same replay
        // again.
        Assert.Null(library.TakeWatchRequest());
    }

    [Theory]
    [InlineData(-400 * 24, 0)] // the clock set back 400 days
    [InlineData(-3, -3)] // a move three hours west: the local time goes back, the instant does not
    public void Save_replay_after_the_clock_goes_back_keeps_the_new_file_and_lists_it_latest(int localHours, int offsetHours)
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31), TimeSpan.FromHours(3));
        host.Runtime.Clock = clock;
        var library = host.Runtime.Replays;
        var earlier = new List<string>();
        // Eleven saves fill the folder exactly: the best, 900, is the oldest, followed by 101 to
        // 110. The next save must push one out.
        for (var i = 0; i < 11; i++)
        {
            host.Step(5);
            earlier.Add(library.Save(i == 0 ? 900 : 100 + i, Named)!);
            clock.Advance(TimeSpan.FromMinutes(7));
        }
        clock.UtcOffset += TimeSpan.FromHours(offsetHours);
        clock.Advance(TimeSpan.FromHours(localHours));
        host.Step(5);

        var saved = library.Save(5, Named);

        Assert.NotNull(saved);
        Assert.True(File.Exists(saved), "The replay just saved was deleted.");
        var kept = library.List();
        // By its local time the new replay is older than the rest. Ordering or pruning by that
        // time alone would list it last or delete it at once.
        Assert.Equal(saved, kept[0].Path);
        Assert.Equal(clock.LocalNow, kept[0].Saved);
        // Eleven were there, the best the oldest: the oldest of the rest goes.
        Assert.Equal([5, 110, 109, 108, 107, 106, 105, 104, 103, 102, 900], kept.Select(r => r.Score));
        Assert.Equal(900, Assert.Single(kept, r => r.IsBest).Score);
        // Index 1 is the replay with score 101, the oldest that is not the best.
        Assert.False(File.Exists(earlier[1]));
    }

    /// <summary>
    /// Every kind is placed under the same well-formed name with a far-off date and a huge score,
    /// so a library that went by names would list it first and call it the best.
    /// </summary>
    public static TheoryData<string> NotReplays => ["junk named in the future", "a folder", "a named pipe", "a dangling link"];

    [Theory]
    [MemberData(nameof(NotReplays))]
    public async Task What_only_looks_like_a_replay_is_neither_listed_nor_best_and_is_left_alone(string what)
    {
        using var host = new HeadlessHost();
        host.Runtime.Clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        var library = host.Runtime.Replays;
        Directory.CreateDirectory(library.Folder);
        var impostor = Path.Combine(library.Folder, "2099-01-01 00-00-00 score 999999999.replay");
        switch (what)
        {
            case "junk named in the future":
                File.WriteAllBytes(impostor, [1, 2, 3, 4]);
                break;
            case "a folder":
                Directory.CreateDirectory(impostor);
                break;
            case "a named pipe":
                // The binary literal groups the mode bits in threes for owner, group and others:
                // read and write for the owner only.
                Assert.Equal(0, MakeFifo(impostor, 0b110_000_000));
                break;
            case "a dangling link":
                File.CreateSymbolicLink(impostor, Path.Combine(library.Folder, "gone.replay"));
                break;
        }
        host.Step(5);

        // A named pipe opened for reading waits for a writer for good: the list must never open one.
        var saved = await Task.Run(() => library.Save(20, Named)).WaitAsync(TimeSpan.FromSeconds(10));
        // List is synchronous, so it runs as a task with a limit; a blocked open then fails the
        // test after ten seconds instead of hanging the run.
        var listed = await Task.Run(library.List).WaitAsync(TimeSpan.FromSeconds(10));

        var only = Assert.Single(listed);
        Assert.Equal(saved, only.Path);
        Assert.True(only.IsBest);
        // Reading LinkTarget looks at the link itself, so a dangling link counts as present
        // although its target does not exist.
        Assert.True(Path.Exists(impostor) || new FileInfo(impostor).LinkTarget != null, what + " was deleted.");
    }

    [Fact]
    public void A_replay_the_game_did_not_save_lists_by_its_files_time_with_no_score_and_is_never_deleted()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        host.Runtime.Clock = clock;
        var library = host.Runtime.Replays;
        Directory.CreateDirectory(library.Folder);
        host.Step(5);
        // As --record writes it, or a replay from before the folder marked its own: named for a far future and a huge score.
        var foreign = Path.Combine(library.Folder, "2099-01-01 00-00-00 score 999999999.replay");
        host.Runtime.Recorder.TakeReplay().Save(foreign);
        var written = new DateTime(2026, 12, 25, 17, 0, 0);
        // The write time is set by hand because it is the only date the list may use here; the
        // year 2099 in the name must be ignored.
        File.SetLastWriteTimeUtc(foreign, written);
        for (var i = 0; i < 12; i++)
        {
            host.Step(5);
            library.Save(10 + i, Named);
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        var listed = library.List();

        var shown = Assert.Single(listed, r => r.Path == foreign);
        Assert.Equal(written, shown.Saved);
        Assert.Null(shown.Score);
        Assert.False(shown.IsBest);
        // The scores run from 10 to 21, so the best is 21 and not the number in the foreign file's
        // name.
        Assert.Equal(21, Assert.Single(listed, r => r.IsBest).Score);
        Assert.True(File.Exists(foreign));
    }

    [Fact]
    public void The_list_reads_a_replay_from_its_start_alone_and_the_tap_reads_it_whole()
    {
        using var host = new HeadlessHost();
        host.Runtime.Clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        var library = host.Runtime.Replays;
        host.Step(600);
        var path = library.Save(40, Named)!;
        // The frames at the file's end damaged: its start still says what it is, its checksum no longer holds.
        var bytes = File.ReadAllBytes(path);
        // Flipping every bit is certain to change the byte, whatever its value was.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        var listed = Assert.Single(library.List());
        // Open returns null for a good replay and a sentence for the player otherwise, so a
        // damaged file is reported without an exception.
        var problem = library.Open(path, out var replay);

        Assert.Equal((path, 40), (listed.Path, listed.Score!.Value));
        Assert.Null(replay);
        Assert.Equal("it is damaged or cut short (its checksum does not match)", problem);
    }

    [Theory]
    [InlineData("gone since the list", "it is not there any more")]
    [InlineData("a named pipe", "it is a named pipe, not a file")]
    [InlineData("a dangling link", "it is a link to a file that is not there")]
    [InlineData("junk", "it is not a replay of this game")]
    public async Task A_replay_tapped_that_is_no_longer_one_is_never_opened_and_says_why(string what, string why)
    {
        using var host = new HeadlessHost();
        var library = host.Runtime.Replays;
        Directory.CreateDirectory(library.Folder);
        var path = Path.Combine(library.Folder, "2026-12-25 18-04-31 score 10.replay");
        // The row for a file gone since the list matches no branch, so nothing is created at the
        // path.
        if (what == "a named pipe")
            Assert.Equal(0, MakeFifo(path, 0b110_000_000));
        else if (what == "a dangling link")
            File.CreateSymbolicLink(path, Path.Combine(library.Folder, "gone.replay"));
        else if (what == "junk")
            File.WriteAllBytes(path, [1, 2, 3, 4]);

        // Tuple elements are evaluated from left to right, so Open has already assigned the out
        // variable when it is read as the second element.
        var (problem, replay) = await Task.Run(() => (library.Open(path, out var opened), opened)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(why, problem);
        Assert.Null(replay);
    }

    /// <summary>
    /// Returns 0 on success, which the callers assert so that a pipe that could not be made fails
    /// the test there. The path is passed as UTF-8.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
