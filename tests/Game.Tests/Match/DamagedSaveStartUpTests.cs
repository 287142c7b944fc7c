/*
 * Plays a real match to obtain a genuine save, spoils its text in one of several ways, and starts
 * a second match in the same data directory. GoodSave must run first, since Damage cuts or edits
 * the text it returns. The second match must then come up paused and empty, and still be playable.
 */
using System.Text;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Match;

/// <summary>Whatever sits in the save file, the real scene starts: a bad file costs one log line and a fresh match.</summary>
public class DamagedSaveStartUpTests
{
    private static string GoodSave(TemporaryDirectory data)
    {
        using var first = new GameplayMatch(seed: 9, dataDirectory: data.Path);
        first.StartUpAndStart();
        first.StepSeconds(5f);
        // Going to the background writes the save, so this must come before the read. The text is
        // read before the match is disposed on return.
        first.Host.SendToBackground();
        return File.ReadAllText(first.SaveFilePath);
    }

    public static TheoryData<string> Damages() =>
    [
        "empty",
        "truncated at a quarter",
        "truncated at a half",
        "truncated at the last brace",
        "random bytes",
        "JSON of another shape",
        "a record of the wrong kind",
        "an unknown record kind",
        "an array of the wrong kind",
    ];

    /// <summary>
    /// A label without an arm of its own falls to the last one, so a new entry in Damages needs an
    /// arm here. The random case has a fixed seed and gives the same 500 characters each run.
    /// </summary>
    private static string Damage(string kind, string good) => kind switch
    {
        "empty" => "",
        "truncated at a quarter" => good[..(good.Length / 4)],
        "truncated at a half" => good[..(good.Length / 2)],
        "truncated at the last brace" => good[..good.LastIndexOf('}')],
        "random bytes" => Encoding.Latin1.GetString(new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 500)),
        "JSON of another shape" => "{\"balls\": [1, 2, 3], \"score\": \"lots\"}",
        "a record of the wrong kind" => good.Replace("\"record\": \"WaveManagerSaveRecord\"", "\"record\": \"GameStatusSaveRecord\""),
        "an unknown record kind" => good.Replace("BallSaveRecord", "System.IO.FileInfo"),
        _ => good.Replace("\"records\": \"BallSaveRecord\"", "\"records\": \"BlockSaveInfo\""),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_leads_to_a_fresh_paused_match_and_one_log_line(string kind)
    {
        using var data = new TemporaryDirectory();
        var good = GoodSave(data);
        var damaged = Damage(kind, good);
        // Replace returns its input unchanged when the pattern is absent, so a renamed record
        // would otherwise leave a good save under test.
        Assert.NotEqual(good, damaged);
        var path = Path.Combine(data.Path, "save0001.sav");
        File.WriteAllText(path, damaged);

        using var second = new GameplayMatch(seed: 9, dataDirectory: data.Path);
        second.Step();

        Assert.Empty(second.Host.Runtime.Failures);
        // Other log lines may exist; exactly one must hold both the message and the path.
        Assert.Single(second.Host.Log.Recent, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
        var ball = Assert.Single(second.Balls);
        Assert.False(ball.IsBallLaunched);
        Assert.Empty(second.Blocks);
        Assert.Equal(0f, second.Time.TimeScale);
        Assert.False(second.GameStatus.IsGameStarted);
        Assert.Equal(second.GameStatus.BaseAmountOfReserveBalls, second.GameStatus.CurrentAmountOfReserveBalls);
        Assert.Equal(0, second.Score.CurrentScore);
        Assert.True(File.Exists(path + ".corrupt"));

        // And the fresh match plays.
        second.GameLoop.StartGame();
        // No blocks existed before the start, so any found now came from play.
        second.StepSeconds(1f);
        Assert.NotEmpty(second.Blocks);
    }
}
