using System.Numerics;
using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>Makes one flying ball from its frame hook on the frame given, as a pickup or the game loop would.</summary>
public sealed class BallMaker : Component
{
    public Func<BallMover>? make;
    public int atFrame;

    public BallMover? Made { get; private set; }

    protected override void OnFrame()
    {
        if (Made == null && Time.FrameCount == atFrame)
            Made = make!();
    }
}
