namespace Ostravel.Content;

/// <summary>Collision layers of the gameplay scene.</summary>
public static class PlayfieldLayers
{
    /// <summary>Walls, platforms and pins.</summary>
    public const int Walls = 1 << 0;

    public const int Balls = 1 << 1;

    public const int Blocks = 1 << 2;

    public const int PowerUps = 1 << 3;

    /// <summary>The red line and the dead zone.</summary>
    public const int Zones = 1 << 4;

    public const int Everything = -1;

    /// <summary>Balls meet everything but other balls: co-located balls would stall the solver.</summary>
    public const int AllButBalls = ~Balls;
}
