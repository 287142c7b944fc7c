using System.Globalization;
using System.Text;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Writes what the field shows, once a frame after the frame's work, as one line on the standard output:
/// <c>Sight: </c> and a <see cref="PlayfieldSight"/> line, then <c>; map=ax,bx,ay,by</c>, which takes a world
/// point to the window's pixels (x·ax + bx, y·ay + by). A player outside the game's process reads it and plays
/// through real input, seeing no more than a player at the screen does.
/// </summary>
public sealed class SightFeed : Component
{
    public const string Prefix = "Sight: ";

    private readonly PlayfieldSight sight = new();
    private readonly SightTaker taker = new();
    private readonly StringBuilder line = new();

    protected override void OnLateFrame()
    {
        if (Runtime.MainCamera is not { } camera)
            return;
        taker.Take(Runtime, sight);
        line.Clear();
        line.Append(Prefix);
        sight.WriteTo(line);
        var origin = camera.WorldToScreen(System.Numerics.Vector2.Zero);
        var unit = camera.WorldToScreen(System.Numerics.Vector2.One);
        line.Append(CultureInfo.InvariantCulture, $"; map={unit.X - origin.X:0.###},{origin.X:0.###},{unit.Y - origin.Y:0.###},{origin.Y:0.###}");
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
