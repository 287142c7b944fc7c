using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// Rides on a ball and, in every physics step, reads its velocity right after the mover's constant-speed
/// step (it runs later in the hook); it also counts what the ball bounced off.
/// </summary>
[RunOrder(1000)]
public sealed class SpeedProbe : Component
{
    private BallMover mover = null!;
    private Rigidbody2D body = null!;

    public int StepsChecked { get; private set; }

    public float LargestSpeedError { get; private set; }

    public float LowestY { get; private set; } = float.MaxValue;

    public int PlatformContacts { get; private set; }

    public int WallContacts { get; private set; }

    protected override void OnCreate()
    {
        mover = GetComponent<BallMover>()!;
        body = GetComponent<Rigidbody2D>()!;
    }

    protected override void OnPhysicsStep()
    {
        if (!mover.IsBallLaunched)
            return;
        StepsChecked++;
        var error = MathF.Abs(VectorAssert.TotalSpeed(body.Velocity) - mover.BaseTotalSpeed);
        LargestSpeedError = MathF.Max(LargestSpeedError, error);
        LowestY = MathF.Min(LowestY, Transform.Position.Y);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (contact.Other.GetComponent<PlatformController>() != null)
            PlatformContacts++;
        else if (contact.Other.Name.EndsWith("Wall", StringComparison.Ordinal))
            WallContacts++;
    }
}
