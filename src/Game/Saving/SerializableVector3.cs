using System.Numerics;

namespace Ostravel.Saving;

/// <summary>A position or velocity as it is written into the save file: three floats, x, y and z.</summary>
[Serializable]
public sealed class SerializableVector3
{
    public readonly float x;

    public readonly float y;

    public readonly float z;

    public SerializableVector3(Vector3 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
    }

    public SerializableVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3 ToVector() => new(x, y, z);
}
