/*
 * Checks how the replay library names, prunes and lists its files, and how it hands over a replay
 * chosen for watching. A ManualClock replaces the runtime's clock, so that file names and save
 * times can be predicted. Saves go through a HeadlessHost that has stepped some frames, and the
 * results are read back from the library and its folder.
 */
namespace Ostravel.Engine.Tests;

/// <summary>The replays folder: names by date and score, the best and the last ten kept.</summary>
public class ReplayLibraryTests
{
    [Fact]
    public void Saving_keeps_the_best_and_the_last_ten_each_named_by_its_date_and_score()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        host.Runtime.Clock = clock;
        var library = host.Runtime.Replays;
        // Fourteen scores, with the best second, so that it falls outside the last ten and
        // survives on its score alone.
        int[] scores = [40, 900, 15, 70, 3, 250, 8, 120, 60, 5, 77, 410, 33, 12];
        foreach (var score in scores)
        {
            host.Step(10);
            library.Save(score);
            clock.Advance(TimeSpan.FromMinutes(7));
        }

        var kept = library.List();

        // The last ten, latest first, and the best of all however old it is.
        Assert.Equal([12, 33, 410, 77, 5, 60, 120, 8, 250, 3, 900], kept.Select(r => r.Score));
        Assert.Equal(900, Assert.Single(kept, r => r.IsBest).Score);
        // Pruned replays must be gone from the disk, not merely left out of the list.
        Assert.Equal(kept.Count, Directory.GetFiles(library.Folder).Length);
        // The last save comes after 13 advances of 7 minutes: 18:04:31 plus 91 minutes is
        // 19:35:31.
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
        var first = library.Save(10);
        var second = library.Save(10);
        // Has the replay extension but not the date and score pattern, so it is neither listed nor
        // deleted.
        File.WriteAllText(Path.Combine(library.Folder, "notes.replay"), "mine");

        Assert.Equal("2027-01-02 03-04-05 score 10.replay", Path.GetFileName(first));
        Assert.Equal("2027-01-02 03-04-05 score 10 (2).replay", Path.GetFileName(second));
        Assert.Equal(2, library.List().Count);
        Assert.True(File.Exists(Path.Combine(library.Folder, "notes.replay")));
        // The second save still holds all 5 frames, so saving does not empty the recording.
        Assert.Equal(5, Replay.Load(second!).FrameCount);
    }

    [Fact]
    public void A_replay_picked_to_be_watched_is_taken_once()
    {
        using var host = new HeadlessHost();
        var library = host.Runtime.Replays;

        library.RequestWatch("a.replay");

        Assert.Equal("a.replay", library.TakeWatchRequest());
        Assert.Null(library.TakeWatchRequest());
    }
}
