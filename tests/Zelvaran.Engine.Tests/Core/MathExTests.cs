/*
 * Runs MathEx.IsFinite on a float, vectors and a quaternion built from the same four numbers, and
 * compares each answer with float.IsFinite of the components that type holds.
 */
using System.Numerics;

namespace Zelvaran.Engine.Tests.Core;

public class MathExTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(-3e38f, 3e38f, 1f, 0f, true)]
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    [InlineData(0f, float.PositiveInfinity, 0f, 1f, false)]
    [InlineData(0f, 0f, float.NegativeInfinity, 1f, false)]
    [InlineData(0f, 0f, 0f, float.NaN, false)]
    public void The_finite_check_refuses_any_component_that_is_not_a_number_or_infinite(
        float x, float y, float z, float w, bool finite)
    {
        Assert.Equal(finite, MathEx.IsFinite(new Quaternion(x, y, z, w)));
        // A bad w must not matter here: with w NaN the quaternion is refused while both vectors
        // pass.
        Assert.Equal(float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z), MathEx.IsFinite(new Vector3(x, y, z)));
        Assert.Equal(float.IsFinite(x) && float.IsFinite(y), MathEx.IsFinite(new Vector2(x, y)));
        Assert.Equal(float.IsFinite(w), MathEx.IsFinite(w));
    }
}
