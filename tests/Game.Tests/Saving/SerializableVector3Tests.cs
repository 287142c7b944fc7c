/*
 * Sends a vector through the save format with SaveRoundTrip and compares what comes back with what
 * went in, using infinities, a negative zero and extreme sizes.
 */
using System.Numerics;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Saving;

public class SerializableVector3Tests
{
    [Theory]
    [InlineData(1.25f, -4.4f, 0.1f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, -0f)]
    [InlineData(1e-45f, 3.4028235e38f, 0.1f + 0.2f)]
    public void A_vector_goes_into_the_save_file_as_x_y_z_and_comes_back_bit_for_bit(float x, float y, float z)
    {
        var vector = new Vector3(x, y, z);

        var back = (SerializableVector3)SaveRoundTrip.Through("vector", new SerializableVector3(vector), out var text);

        Assert.Contains("\"record\": \"SerializableVector3\"", text);
        // Compared by bits, since -0f equals 0f as a number and a lost sign would pass unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(back.x));
        Assert.Equal(BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(back.y));
        Assert.Equal(BitConverter.SingleToInt32Bits(z), BitConverter.SingleToInt32Bits(back.z));
    }
}
