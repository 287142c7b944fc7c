using Ostravel.Core;

namespace Ostravel.Game.Tests.Core;

public class MathUtilsTests
{
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(10f, 10.000005f, true)]   // within a millionth
    [InlineData(10f, 10.00002f, false)]
    [InlineData(5000f, 5000.001f, true)]  // relative: large speeds get a wider margin
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-44f, true)]        // next to nothing near zero still counts as equal
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-3f, 3f, false)]
    public void Two_floats_are_approximately_equal_within_a_millionth_of_the_larger(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathUtils.Approximately(a, b));
        Assert.Equal(expected, MathUtils.Approximately(b, a));
    }
}
