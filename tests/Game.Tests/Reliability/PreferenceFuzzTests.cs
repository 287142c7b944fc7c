using System.Text.Json;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Damaged copies of real preference files, each under a start of the real scene: the store either takes every
/// value the file holds or says in one log line that the file is damaged, keeps it as
/// <c>preferences.json.corrupt</c> and starts from defaults; either way the game shows a volume between silence
/// and full and a high score of 0 or more, and what it writes next reads back.
/// </summary>
public class PreferenceFuzzTests(ITestOutputHelper output)
{
    private const int FirstSeed = 730_000;

    private static readonly Lazy<IReadOnlyList<SaveFuzzCorpus.Save>> corpus = new(Play);

    [Fact]
    public void Every_damaged_preference_file_loads_whole_or_is_set_aside_for_defaults_after_one_line()
    {
        var files = corpus.Value;
        var run = new SaveFuzzRun();

        run.Run(SaveFuzzScale.Cases(4_000), (number, directory) =>
        {
            var damaged = SaveFuzzMutator.Mutate(files[number % files.Count].Bytes, FirstSeed + number);
            return StartOver(directory, damaged.Bytes);
        }, number => $"seed {FirstSeed + number}, {files[number % files.Count]}: {SaveFuzzMutator.Mutate(files[number % files.Count].Bytes, FirstSeed + number).Description}");

        output.WriteLine(run.Summary());
        run.AssertNoFault();
        Assert.True(run.Tallies.GetValueOrDefault("loaded") >= run.Cases / 10, run.Summary());
    }

    public static TheoryData<string, string> StoredValuesNoPlayerSet() => new()
    {
        { "a volume of NaN", """{"Master Volume": {"float": "NaN"}}""" },
        { "a deafening volume", """{"Master Volume": {"float": 3.4028235e38}}""" },
        { "a volume of infinity", """{"Master Volume": {"float": "Infinity"}}""" },
        { "a volume below silence", """{"Master Volume": {"float": "-Infinity"}}""" },
        { "a negative high score", """{"Highestscore": {"int": -2147483648}}""" },
    };

    [Theory]
    [MemberData(nameof(StoredValuesNoPlayerSet))]
    public void A_stored_value_no_player_could_set_shows_as_the_nearest_one_they_could(string value, string file)
    {
        using var data = new TemporaryDirectory();

        // The file is sound and loads as it is; what the game makes of the value is checked inside.
        Assert.True(StartOver(data.Path, System.Text.Encoding.UTF8.GetBytes(file)) == "loaded", $"{value} was set aside");
    }

    [Fact]
    public void A_preference_file_of_a_gigabyte_is_set_aside_unread_for_defaults()
    {
        using var data = new TemporaryDirectory();
        var path = Path.Combine(Directory.CreateDirectory(data.File(StoragePaths.ConfigFolderName)).FullName, PreferenceStore.FileName);
        using (var huge = new FileStream(path, FileMode.Create))
        {
            huge.Write(corpus.Value[1].Bytes);
            // Sparse: no room taken on the disk, a gigabyte to whoever reads it whole.
            huge.SetLength(1L << 30);
        }
        var log = new Log();
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        var store = new PreferenceStore(path, log);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 16 * 1024 * 1024);
        Assert.Equal(0, store.Count);
        var line = Assert.Single(log.Recent);
        Assert.Contains("is damaged (it holds 1073741824 bytes, more than the 1048576 of the largest file the game reads)", line);
        Assert.Equal(1L << 30, new FileInfo(path + ".corrupt").Length);
    }

    /// <summary>One start of the real scene over <paramref name="file"/> as the preference file; the name of what became of it.</summary>
    private static string StartOver(string dataDirectory, byte[] file)
    {
        var config = Path.Combine(dataDirectory, StoragePaths.ConfigFolderName);
        Directory.CreateDirectory(config);
        foreach (var leftover in Directory.GetFiles(config, PreferenceStore.FileName + "*"))
            File.Delete(leftover);
        var path = Path.Combine(config, PreferenceStore.FileName);
        File.WriteAllBytes(path, file);

        string outcome;
        using (var match = new GameplayMatch(seed: 1, dataDirectory: dataDirectory, tutorialSeen: false))
        {
            // The scene reads the store itself, as at a real start, and reloads once if the version it holds changed.
            match.Step(3);
            var store = match.Host.Runtime.Preferences;
            var damaged = match.Host.Log.Recent.Where(l => l.Contains("is damaged", StringComparison.Ordinal)).ToList();
            Assert.True(damaged.Count <= 1, $"{damaged.Count} lines about one damaged file:\n{string.Join('\n', damaged)}");
            if (damaged.Count == 1)
            {
                outcome = "set aside";
                Assert.Contains(path, damaged[0]);
                Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(path + ".corrupt")), "The file kept aside is not the damaged file as it was.");
                // Only what the start itself writes: the version that runs and the tutorial, opened.
                Assert.All(store.Keys, key => Assert.Contains(key, new[] { SavingWrapper.GAME_VERSION_KEY, SavingWrapper.TUTORIAL_SHOW_KEY }));
            }
            else
            {
                outcome = "loaded";
                CheckLoaded(store, file);
            }

            var audio = match.Host.Find<AudioManager>();
            Assert.InRange(audio.CurrentMasterVolume, AudioMixer.SilenceDecibels, 0f);
            Assert.InRange(audio.GetNormalizedMasterVolume(), 0f, 1f);
            Assert.True(match.Score.GetHighestScore() >= 0, $"a high score of {match.Score.GetHighestScore()}");

            // The next write of the game reads back whole at the next start.
            match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, 12_345);
            var log = new Log();
            var reopened = new PreferenceStore(path, log);
            Assert.Equal(0, log.LinesWritten);
            Assert.Equal(12_345, reopened.GetInt(SavingWrapper.HIGHEST_SCORE_KEY));
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), reopened.Keys.Order(StringComparer.Ordinal));
        }
        return outcome;
    }

    /// <summary>Every value of the file, read here on its own, is in the store as the same kind and value.</summary>
    private static void CheckLoaded(PreferenceStore store, byte[] file)
    {
        using var document = JsonDocument.Parse(file.AsSpan().StartsWith("\uFEFF"u8) ? file[3..] : file);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            // The start writes the version that runs over a different one.
            if (entry.Name == SavingWrapper.GAME_VERSION_KEY)
                continue;
            var typed = entry.Value.EnumerateObject().Single();
            switch (typed.Name)
            {
                case "int":
                    Assert.Equal(typed.Value.GetInt32(), store.GetInt(entry.Name, typed.Value.GetInt32() ^ 1));
                    break;
                case "float":
                    var expected = typed.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(typed.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                        : typed.Value.GetSingle();
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(store.GetFloat(entry.Name, 123f)));
                    break;
                default:
                    Assert.Equal(typed.Value.GetString(), store.GetString(entry.Name, "\u0001"));
                    break;
            }
        }
    }

    /// <summary>Preference files the game wrote itself, on a first start and after matches.</summary>
    private static List<SaveFuzzCorpus.Save> Play() =>
    [
        Record("a first start, its tutorial opened", match => match.Step(3)),
        Record("a high score and a quieter volume", match =>
        {
            match.StartUpAndStart();
            match.Pilot = GameplayMatch.Autopilot.Catch;
            match.StepUntil(() =>
            {
                match.LaunchRestingBalls();
                return match.Score.CurrentScore > 0;
            }, maxSeconds: 30f);
            match.Host.Find<AudioManager>().ChangeMasterVolumeFromNormalizedValue(0.25f);
            match.GameStatus.ForceGameOver();
            match.Step();
        }),
        Record("muted, after a game over", match =>
        {
            match.StartUpAndStart();
            match.Host.Find<AudioManager>().ChangeMasterVolumeFromNormalizedValue(0f);
            match.GameStatus.ForceGameOver();
            match.Step();
            match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, 987_654);
        }),
    ];

    private static SaveFuzzCorpus.Save Record(string state, Action<GameplayMatch> play)
    {
        using var data = new TemporaryDirectory();
        using var match = new GameplayMatch(seed: 6, dataDirectory: data.Path, tutorialSeen: false);
        play(match);
        return new SaveFuzzCorpus.Save(state, File.ReadAllBytes(match.Host.Runtime.Preferences.FilePath));
    }
}
