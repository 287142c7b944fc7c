namespace Ostravel.Game.Tests.Fixtures;

/// <summary>Collision layers of the test playfield.</summary>
public static class PlayfieldLayers
{
    /// <summary>Walls, platforms, pins and bare blocks.</summary>
    public const int Default = 1 << 0;

    /// <summary>Balls meet everything but other balls, so co-located balls never stall the solver.</summary>
    public const int Balls = 1 << 1;

    public const int AllButBalls = ~Balls;

    /// <summary>Full blocks: the red line looks for them.</summary>
    public const int Blocks = 1 << 2;

    public const int PowerUps = 1 << 3;

    /// <summary>The red line and the dead zone.</summary>
    public const int Zones = 1 << 4;
}
