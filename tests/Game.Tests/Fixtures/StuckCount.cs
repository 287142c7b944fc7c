using Ostravel.Engine;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// The stuck clock as the game's rules count it, beside a ball: frame time added in the frame hook, after the
/// physics steps, and read in each physics step. Notes the first frame in which a step found it over the limit.
/// </summary>
public sealed class StuckCount : Component
{
    public float limit = 5f;

    private float counted;

    /// <summary>The runtime's frame count in the first frame a physics step saw the count over the limit; 0 before.</summary>
    public int FirstFrameOver { get; private set; }

    protected override void OnPhysicsStep()
    {
        if (FirstFrameOver == 0 && counted > limit)
            FirstFrameOver = Time.FrameCount;
    }

    protected override void OnFrame() => counted += Time.DeltaTime;
}
