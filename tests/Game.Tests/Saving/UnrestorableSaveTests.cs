using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Saving;

/// <summary>
/// The game never writes a save its own next start would set aside: a match holding what no save restores (here a
/// ball far off the field) is not written, in one line, and the last good save stays to be restored.
/// </summary>
public class UnrestorableSaveTests
{
    [Fact]
    public void A_match_no_save_restores_is_not_written_and_the_last_save_stays()
    {
        using var data = new TemporaryDirectory();
        using (var match = new GameplayMatch(dataDirectory: data.Path))
        {
            match.StartUpAndStart();
            match.StepSeconds(1f);
            match.Host.SendToBackground();
            match.Host.BringToForeground();
            var good = File.ReadAllBytes(match.SaveFilePath);

            match.Balls[0].Transform.Position = new Vector3(0f, -5000f, 0f);
            match.Host.SendToBackground();

            Assert.Equal(good, File.ReadAllBytes(match.SaveFilePath));
            var said = match.Host.Log.Recent.ToList();
            var line = Assert.Single(said, l => l.Contains("not written", StringComparison.Ordinal));
            Assert.Contains("not a place on the field", line);
            // Nothing claims the save that was not made.
            Assert.DoesNotContain(said.Skip(said.IndexOf(line)), l => l.StartsWith("You have saved", StringComparison.Ordinal));
        }

        using var next = new GameplayMatch(dataDirectory: data.Path);
        next.Step(2);
        Assert.True(next.Host.Log.Contains("You have loaded your game"), string.Join('\n', next.Host.Log.Recent));
        Assert.False(next.Host.Log.Contains("is damaged"));
    }
}
