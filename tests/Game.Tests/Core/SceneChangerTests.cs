/*
 * Checks the two ways of reloading the scene: behind a fading overlay, or at once at the end of
 * the frame. A reload destroys the old scene's objects, but the changer and its overlay live on to
 * finish the fade, so the test can follow one overlay throughout.
 */
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class SceneChangerTests
{
    [Fact]
    public void A_reload_while_paused_fades_on_real_time_and_leaves_one_clear_changer_behind()
    {
        using var field = TestPlayfield.Load();
        field.Step();
        var changer = field.Host.Find<SceneChanger>();
        var overlay = changer.sceneOverlay;
        Assert.Equal(0f, overlay.Color.A);
        Assert.False(overlay.RaycastTarget);
        field.Time.TimeScale = 0f;
        // Kept from before the reload, since field.GameStatus refers to the new scene's object
        // afterwards.
        var oldStatus = field.GameStatus;

        changer.ReloadScene();
        var alphas = new List<float>();
        var blocking = new List<bool>();
        for (var frame = 0; frame < 90; frame++)
        {
            field.Step();
            alphas.Add(overlay.Color.A);
            blocking.Add(overlay.RaycastTarget);
        }

        // 2 opacity per second over 0.02 s frames: about 25 frames in, a load, 0.25 s held, 25 frames out.
        var covered = alphas.FindIndex(a => a >= 1f);
        // Each frame adds 2 · 0.02 = 0.04, so full cover takes 25 frames, which is index 24.
        Assert.InRange(covered, 23, 26);
        Assert.True(oldStatus.IsDestroyed);
        Assert.NotSame(oldStatus, field.GameStatus);
        // The search starts at the covered frame, so a clear value from the start of the fade
        // cannot match. The index returned still counts from the first frame.
        var cleared = alphas.FindIndex(covered, a => a <= 0f);
        // Holding 0.25 s takes about 13 frames and fading out 25, about 38 together.
        Assert.InRange(cleared - covered, 36, 42);
        Assert.All(blocking.Take(cleared), Assert.True);
        Assert.False(blocking[^1]);

        // Inactive objects are included, so a second changer that was merely switched off would be
        // found as well.
        var changers = field.Host.FindAll<SceneChanger>(includeInactive: true);
        Assert.Single(changers);
        Assert.Same(changer, changers[0]);
        Assert.Equal(0f, overlay.Color.A);
    }

    [Fact]
    public void An_instant_reload_replaces_the_scene_at_the_end_of_the_frame_without_a_fade()
    {
        using var field = TestPlayfield.Load();
        field.Step();
        var oldStatus = field.GameStatus;
        field.Host.Find<SceneChanger>().ReloadSceneInstantly();
        field.Step();
        Assert.True(oldStatus.IsDestroyed);
        Assert.Equal(0f, field.Host.Find<SceneChanger>().sceneOverlay.Color.A);
        Assert.Single(field.Host.FindAll<SceneChanger>());
    }
}
