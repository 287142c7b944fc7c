using System.Numerics;
using System.Text.Json.Serialization;

namespace Ostravel.Saving;

/// <summary>A position or velocity as it is written into the save file: three floats, x, y and z.</summary>
[Serializable]
public sealed class SerializableVector3
{
    [JsonInclude]
    public readonly float x;

    [JsonInclude]
    public readonly float y;

    [JsonInclude]
    public readonly float z;

    public SerializableVector3(Vector3 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
    }

    // The save file reads the three numbers back through this one.
    [JsonConstructor]
    public SerializableVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3 ToVector() => new(x, y, z);
}
