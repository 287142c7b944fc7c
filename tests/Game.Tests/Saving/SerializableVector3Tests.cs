using System.Numerics;
using System.Text.Json;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Saving;

public class SerializableVector3Tests
{
    [Fact]
    public void A_vector_goes_into_the_save_file_as_x_y_z_and_comes_back_unchanged()
    {
        var vector = new Vector3(1.25f, -4.4f, 0.1f);

        var json = JsonSerializer.Serialize(new SerializableVector3(vector));
        var back = JsonSerializer.Deserialize<SerializableVector3>(json)!;

        Assert.Equal("{\"x\":1.25,\"y\":-4.4,\"z\":0.1}", json);
        Assert.Equal(vector, back.ToVector());
    }
}
