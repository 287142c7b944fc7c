using System.Globalization;
using System.Security.Cryptography;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

// A match that saves as often as it can, for the crash test to kill at any moment. It builds the real gameplay
// scene headless over the data directory it is given, so its start restores whatever save is there as a start of
// the game does, then plays and leaves the application over and over: every save goes through the same hook as a
// player sending the game to the background, and every few saves the high score is written too. Standard output
// tells the test what happened, one line per event, each written out before the next step begins:
//   start <clock bits> <balls> <blocks> <score> <damaged 0|1>   what the start restored
//   saving <n> <clock bits>   the n-th save of this run begins, of a match whose clock reads this
//   saved <n> <sha-256>       the n-th save is complete and the file holds these bytes
//   pref <n>                  the high score n is about to be written
//   prefd <n>                 it is written
//   over                      the match ended after all (the harness failed to keep it going)
// Log lines saying a file could not be written, read or was damaged go to the error output as they are logged.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: SaveLoop DATA_DIRECTORY SEED");
    return 2;
}
var dataDirectory = args[0];
var seed = int.Parse(args[1], CultureInfo.InvariantCulture);
const float frameTime = 0.02f;

using var host = new HeadlessHost(540, 960, seed, dataDirectory);
host.Log.AddSink(new ComplaintSink());
host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
host.LoadScene(GameplayScene.Register(host));
host.Log.ClearRecent();
host.Step(1, frameTime);

var status = host.Find<GameStatus>();
var gameLoop = host.Find<GameLoopManager>();
var waves = host.Find<WaveManager>();
var saving = host.Find<SavingWrapper>();
var savePath = host.Runtime.Storage.DataFile(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");
var output = Console.Out;

output.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"start {BitConverter.SingleToInt32Bits(status.TimeSinceStartOfGame)} {status.BallsParent.Transform.ChildCount} {status.BlocksParent.Transform.ChildCount} {host.Find<Ostravel.Scoring.ScoreSystem>().CurrentScore} {(host.Log.Contains("is damaged") ? 1 : 0)}"));

gameLoop.StartGame();
for (var n = 1; ; n++)
{
    KeepTheMatchGoing();
    host.Step(2, frameTime);
    if (status.IsGameOver)
    {
        output.WriteLine("over");
        return 3;
    }

    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saving {n} {BitConverter.SingleToInt32Bits(status.TimeSinceStartOfGame)}"));
    host.SendToBackground();
    output.WriteLine($"saved {n} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(savePath)))}");
    host.BringToForeground();

    if (n % 4 == 0)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pref {n}"));
        saving.SaveHighestScore(n);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"prefd {n}"));
    }
}

// Balls are launched as they come to rest, and lost ones replaced; the reserve never runs out and the blocks are
// cleared before they reach the red line, so the match never ends (an ended match deletes its save).
void KeepTheMatchGoing()
{
    if (status.CurrentAmountOfReserveBalls < 2)
        status.SetReserveBalls(3);
    if (status.AmountOfBallsInScene == 0)
        gameLoop.InstantiateReserveBall();
    var balls = status.BallsParent.Transform;
    for (var i = 0; i < balls.ChildCount; i++)
    {
        var ball = balls.GetChild(i).SceneObject;
        if (!ball.IsDestroyed && !ball.GetComponent<BallMover>()!.IsBallLaunched)
            ball.GetComponent<BallController>()!.LaunchBall(false);
    }
    var blocks = status.BlocksParent.Transform;
    for (var i = 0; i < blocks.ChildCount; i++)
    {
        if (blocks.GetChild(i).Position.Y < 0f)
        {
            waves.ClearWave();
            return;
        }
    }
}

/// <summary>Passes on the log's complaints about files, so that whoever watches the child sees them.</summary>
internal sealed class ComplaintSink : ILogSink
{
    public void Write(ReadOnlySpan<char> line)
    {
        if (line.Contains("Could not", StringComparison.Ordinal) || line.Contains("damaged", StringComparison.Ordinal)
            || line.Contains("cannot be read", StringComparison.Ordinal))
            Console.Error.WriteLine(line.ToString());
    }
}
