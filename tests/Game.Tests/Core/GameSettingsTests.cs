/*
 * Checks that the frame rate target is set when the first frame runs, not while the scene loads,
 * and what the default volume is.
 */
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class GameSettingsTests
{
    [Fact]
    public void The_game_aims_for_60_frames_a_second_from_its_first_frame_and_offers_its_default_volume()
    {
        var field = TestPlayfield.Load();
        Assert.Equal(-1, field.Time.TargetFrameRate);

        field.Step();

        Assert.Equal(60, field.Time.TargetFrameRate);
        Assert.Equal(0.8f, field.GameSettings.DefaultMasterVolume);
    }
}
