using System.Diagnostics;
using Ostravel.Core;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// The window's sound on a PulseAudio server that dies mid-match (raylib's sound library tries PulseAudio first,
/// so the game's stream is on the test's own server, which the test checks): the quit still ends at once and
/// saves, the loss is noticed, and sound comes back when the server does.
/// </summary>
[Trait("Category", "Window")]
public class SoundServerWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SoundServerFact]
    public void A_quit_just_after_the_sound_server_is_killed_ends_within_2_s_and_saves()
    {
        using var folder = new Ostravel.Engine.TemporaryDirectory();
        using var server = new PrivateSoundServer(folder.File("pulse"));
        var data = folder.File("data");
        using var game = new AppProcess(["--data-dir", data, "--windowed", "360x640", "--demo", "--balls", "0"], server.Environment);
        game.WaitForLine("the match starts", "Match started", Patience);
        Step.Until("the game's sound plays on the test's server", () => server.Streams() > 0, Patience);

        server.Kill();
        Thread.Sleep(300);
        var asked = Stopwatch.StartNew();
        game.Signal(15);
        var code = game.WaitForExit("the game quits", TimeSpan.FromSeconds(10));

        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(2), $"The quit took {asked.ElapsedMilliseconds} ms:\n{game.Output}");
        Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
        Assert.Contains("You have saved your game", game.Output);
    }

    [SoundServerFact]
    public void A_sound_server_killed_mid_match_is_noticed_sound_returns_with_it_and_a_quit_after_another_kill_ends_within_2_s_and_saves()
    {
        using var folder = new Ostravel.Engine.TemporaryDirectory();
        using var server = new PrivateSoundServer(folder.File("pulse"));
        var data = folder.File("data");
        var replay = folder.File("run.replay");
        using var game = new AppProcess(["--data-dir", data, "--windowed", "360x640", "--demo", "--balls", "0", "--record", replay], server.Environment);
        game.WaitForLine("the match starts", "Match started", Patience);
        Assert.Contains("sound on raylib", game.Output);
        Step.Until("the game's sound plays on the test's server", () => server.Streams() > 0, Patience);

        server.Kill();
        game.WaitForLine("the loss is noticed", SoundCard.LostMessage, Patience);
        server.Start();
        game.WaitForLine("sound comes back", SoundCard.BackMessage, Patience);
        Step.Until("the game's sound plays on the server again", () => server.Streams() > 0, Patience);

        // Killed again, and the quit comes before the game can have noticed: the close of the device must not wait on it.
        server.Kill();
        var asked = Stopwatch.StartNew();
        game.Signal(15);
        var code = game.WaitForExit("the game quits", Patience);

        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(2), $"The quit took {asked.ElapsedMilliseconds} ms:\n{game.Output}");
        Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
        Assert.Contains("You have saved your game", game.Output);
        Assert.True(File.Exists(Path.Combine(data, SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav")), "No save was written.");
        Assert.True(File.Exists(replay), "No replay was written.");
    }
}
