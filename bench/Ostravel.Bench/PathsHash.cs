using System.Globalization;

namespace Ostravel.Bench;

/// <summary>
/// A fingerprint of where the busy scene's balls go: the busy scene played for a number of frames, then every body's
/// position, angle, velocity and spin, bit for bit in the world's order, folded into one number. A change that must
/// leave the game's paths alone leaves this number alone.
/// </summary>
public static class PathsHash
{
    public static void Run(int frames, int[] counts)
    {
        foreach (var balls in counts)
        {
            using var field = new BusyPlayfield(balls);
            for (var i = 0; i < frames; i++)
                field.EngineFrame();
            var hash = 14695981039346656037UL;
            var bodies = 0;
            foreach (var body in field.Host.Runtime.Physics.World.BodyList)
            {
                bodies++;
                Fold(ref hash, body.Position.X);
                Fold(ref hash, body.Position.Y);
                Fold(ref hash, body.Rotation);
                Fold(ref hash, body.LinearVelocity.X);
                Fold(ref hash, body.LinearVelocity.Y);
                Fold(ref hash, body.AngularVelocity);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{balls} balls, {frames} frames: {bodies} bodies, {field.BallsInPlay} balls in play, paths {hash:x16}"));
        }
    }

    // FNV-1a over the value's bits.
    private static void Fold(ref ulong hash, float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xff;
            hash *= 1099511628211UL;
        }
    }
}
