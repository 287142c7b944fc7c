using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// The game on a machine without OpenSSL: its fingerprints (a replay's waves, the desktop icon, the reminder
/// units) are its own hashing, so a player without libssl plays, records, replays and installs.
/// </summary>
public class WithoutOpenSslTests
{
    [HiddenLibraryFact]
    public void Without_libssl_a_match_is_recorded_played_back_and_the_game_installed()
    {
        using var temp = new TemporaryDirectory();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp.File("share") };
        var replay = temp.File("match.replay");

        var recorded = HiddenLibraryFactAttribute.RunWithout("libssl.so", environment,
            "--headless", "--demo", "--frames", "300", "--seed", "7", "--data-dir", temp.File("data"), "--record", replay);
        Assert.True(recorded.Status == 0, $"The recording exited {recorded.Status}: {recorded.Output}");
        var played = HiddenLibraryFactAttribute.RunWithout("libssl.so", environment, "--headless", "--replay", replay);
        Assert.True(played.Status == 0, $"The replay exited {played.Status}: {played.Output}");
        Assert.Equal(recorded.Output.Split('\n')[^1], played.Output.Split('\n')[^1]);
        var installed = HiddenLibraryFactAttribute.RunWithout("libssl.so", environment, "--install");
        Assert.True(installed.Status == 0, $"The install exited {installed.Status}: {installed.Output}");
    }
}
