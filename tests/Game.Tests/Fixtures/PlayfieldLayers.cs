namespace Ostravel.Game.Tests.Fixtures;

/// <summary>Collision layers of the test playfield.</summary>
public static class PlayfieldLayers
{
    /// <summary>Walls, platforms, blocks: everything that is not a ball.</summary>
    public const int Default = 1 << 0;

    /// <summary>Balls meet everything but other balls, so co-located balls never stall the solver.</summary>
    public const int Balls = 1 << 1;

    public const int AllButBalls = ~Balls;
}
