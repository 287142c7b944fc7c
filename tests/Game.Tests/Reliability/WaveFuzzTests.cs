/*
 * Feeds damaged wave files to a start of the real scene and sorts each start into "stopped the
 * start" or "played". The fuzz test derives a damaged copy from a case number and a seed, while
 * the theory passes hand-written JSON; both go through StartWith, which writes the wave folder,
 * registers the scene and, if that succeeds, plays a match on the same directory. The gigabyte
 * test calls the registration itself, because it also measures what that allocates. The shipped
 * waves are read once and shared by the tests.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Damaged copies of the wave files that ship with the game, each the only wave of a start of the real scene:
/// the start either stops with one line that names the file, which the application prints before it exits, or
/// the scene plays the wave for two rows as a match. Nothing else may come out of it.
/// </summary>
public class WaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Added to the case number to give the seed, so case 12 uses 950012 and a reported seed leads
    /// back to its case.
    /// </summary>
    private const int FirstSeed = 950_000;

    /// <summary>
    /// Read on first use. The ordinal sort fixes the order, since a case number picks its wave by
    /// position and the directory listing promises none.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SaveFuzzCorpus.Save>> shipped = new(() =>
        Directory.GetFiles(GameplayScene.DefaultWavesFolder, "*" + WaveConfigFile.Extension).Order(StringComparer.Ordinal)
            .Select(path => new SaveFuzzCorpus.Save(Path.GetFileName(path), File.ReadAllBytes(path))).ToList());

    [Fact]
    public void Every_damaged_wave_file_plays_or_stops_the_start_with_one_line_naming_it()
    {
        var waves = shipped.Value;
        var run = new SaveFuzzRun();

        run.Run(SaveFuzzScale.Cases(3_000), (number, directory) =>
        {
            var wave = waves[number % waves.Count];
            var damaged = SaveFuzzMutator.Mutate(wave.Bytes, FirstSeed + number);
            // The description is made by a second Mutate call with the same bytes and seed, so it
            // fits the failing case only while Mutate is deterministic.
            return StartWith(directory, wave.State, damaged.Bytes);
        }, number => $"seed {FirstSeed + number}, {waves[number % waves.Count]}: {SaveFuzzMutator.Mutate(waves[number % waves.Count].Bytes, FirstSeed + number).Description}");

        output.WriteLine(run.Summary());
        run.AssertNoFault();
        // Without this floor the test would pass even if every case were refused at loading; of
        // 3000 cases, 300 must get as far as being played.
        Assert.True(run.Tallies.GetValueOrDefault("played") >= run.Cases / 10, run.Summary());
    }

    /// <summary>
    /// Each row pairs a wave's JSON with the start of the message after the file name. In the last
    /// two rows the escaped line breaks must come out as spaces, one per character, so "\r\n"
    /// leaves two.
    /// </summary>
    public static TheoryData<string, string> WavesTheFuzzBroke() => new()
    {
        { """{"maxPowerUpsInRow": 1000000000, "availablePowerUps": ["PowerUps/Extra Ball"]}""", "\"maxPowerUpsInRow\" must be at most 100, found 1000000000" },
        { """{"minBlocksInRow": 2, "maxBlocksInRow": 2147483647}""", "\"maxBlocksInRow\" must be at most 100, found 2147483647" },
        { """{"availablePowerUps": ["PowerUps/\ud800"]}""", "holds a name or text that is not valid Unicode" },
        { """{"\udfffwaveDuration": 4}""", "holds a name or text that is not valid Unicode" },
        { """{"maxBlocksInRow": "five\nsix"}""", "\"maxBlocksInRow\" must be an integer, found \"five six\"" },
        { """{"availablePowerUps": ["PowerUps/Extra\r\nBall"]}""", "\"availablePowerUps\"[0] names \"PowerUps/Extra  Ball\", which is no pickup" },
    };

    [Theory]
    [MemberData(nameof(WavesTheFuzzBroke))]
    public void A_wave_asking_too_much_of_a_row_or_holding_broken_text_stops_the_start_with_one_line_naming_the_file(string json, string expected)
    {
        using var data = new TemporaryDirectory();

        var outcome = StartWith(data.Path, "Wave 4.json", System.Text.Encoding.UTF8.GetBytes(json));

        Assert.Equal("stopped the start", outcome);
        // StartWith returns only the outcome, so the file is parsed again here to compare the
        // wording.
        var error = Assert.Throws<InvalidDataException>(() => WaveConfigFile.Parse("Wave 4.json", json, new ResourceStore()));
        Assert.StartsWith("Wave 4.json: " + expected, error.Message);
    }

    [Fact]
    public void A_wave_file_of_a_gigabyte_stops_the_start_unread_with_one_line_naming_it()
    {
        using var data = new TemporaryDirectory();
        var folder = Directory.CreateDirectory(data.File("Waves")).FullName;
        using (var huge = new FileStream(Path.Combine(folder, "Wave 1.json"), FileMode.Create))
        {
            // Real wave content comes first, so the length is what the refusal has to rest on.
            huge.Write(shipped.Value[0].Bytes);
            // Sparse: no room taken on the disk, a gigabyte to whoever reads it whole.
            huge.SetLength(1L << 30);
        }
        using var host = new HeadlessHost(seed: 1, dataDirectory: data.Path);
        // Taken after the host is built, so its own allocations stay out of the difference; the
        // counter covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => GameplayScene.Register(host, folder));

        Assert.Equal("Wave 1.json: holds 1073741824 bytes, more than the 1048576 a wave file may have", error.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 16 * 1024 * 1024);
    }

    /// <summary>Starts the real scene with <paramref name="file"/> as its only wave, named <paramref name="name"/>; what became of it.</summary>
    private static string StartWith(string directory, string name, byte[] file)
    {
        // A folder left by an earlier case in the same directory is removed, or its wave would be
        // loaded beside this one.
        var folder = Path.Combine(directory, "Waves");
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), file);

        using var host = new HeadlessHost(seed: 1, dataDirectory: directory);
        host.Runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        int index;
        try
        {
            index = GameplayScene.Register(host, folder);
        }
        catch (InvalidDataException problem)
        {
            // Only InvalidDataException counts as a proper stop; an exception of another type
            // leaves this method.
            Assert.StartsWith(name + ": ", problem.Message);
            Assert.False(problem.Message.Contains('\n') || problem.Message.Contains('\r'), "A message of more than one line: " + problem.Message);
            return "stopped the start";
        }
        // Closed before the match opens the same data directory. The using declaration disposes
        // the host again on return, so Dispose must bear a second call.
        host.Dispose();

        // The wave loaded: it is played, as a match would, for two of its rows.
        using var match = new GameplayMatch(seed: 1, dataDirectory: directory, wavesFolder: folder);
        match.StartUpAndStart();
        match.Pilot = GameplayMatch.Autopilot.Catch;
        // One frame beyond two row intervals, so the loop does not end just short of the second. A
        // game over ends it sooner and still counts as played.
        var rows = 2 * match.Waves.InstantiationDelay + GameplayMatch.FrameTime;
        while (match.GameStatus.TimeSinceStartOfGame < rows && !match.GameStatus.IsGameOver)
        {
            // With no ball in the scene a reserve ball is brought in, then launched before the
            // step, so play goes on.
            if (match.GameStatus.AmountOfBallsInScene == 0)
                match.GameLoop.InstantiateReserveBall();
            match.LaunchRestingBalls();
            match.Step();
        }
        SaveFuzzStartUp.CheckConsistent(match, "two rows into the wave");
        return "played";
    }
}
