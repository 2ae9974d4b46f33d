/*
 * Checks the limits that RelayBounds puts on positions, rotations, hip placement and facing or
 * speed values. Each test hands plain numbers to static methods and compares the answer, so the
 * tests share no state and may run in any order. The rows sit just inside and just outside a
 * limit, then add huge, infinite and NaN values, which a careless comparison could let through.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Net;

namespace Zelvaran.Tests.Core;

public class RelayBoundsTests
{
    // The hub's edge (reservation ±1000, margin 200), the gap to the office, a slot's far edge, a reserve, heights.
    [Theory]
    [InlineData(1199f, 0f, 0f, true)]
    [InlineData(1201f, 0f, 0f, false)]
    [InlineData(1250f, 0f, 0f, false)]
    [InlineData(-1199f, 0f, -1199f, true)]
    [InlineData(0f, -279f, 0f, true)]
    [InlineData(0f, -281f, 0f, false)]
    [InlineData(0f, 599f, 0f, true)]
    [InlineData(3699f, 10f, 1199f, true)]
    [InlineData(3701f, 10f, 0f, false)]
    [InlineData(5000f, 0f, 3700f, true)]
    [InlineData(1e30f, 0f, 0f, false)]
    [InlineData(float.MaxValue, float.MaxValue, float.MaxValue, false)]
    [InlineData(float.NaN, 0f, 0f, false)]
    [InlineData(0f, float.NegativeInfinity, 0f, false)]
    public void A_place_is_in_the_world_only_near_the_hub_or_a_slot(float x, float y, float z, bool inside)
    {
        // NaN compares false with everything, so a rule phrased as "refuse when greater than the
        // limit" would accept it; the NaN row guards against that.
        Assert.Equal(inside, RelayBounds.InWorld(new Vector3(x, y, z)));
    }

    /// <summary>
    /// A length of 1.015 passes while 0.9 and 1.2 fail: the check leaves slack for rounding but
    /// refuses visible stretching. The all-zero row has length 0 and is refused too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, 0f, 1.015f, true)]
    [InlineData(0f, 0f, 0f, 1.2f, false)]
    [InlineData(0f, 0f, 0f, 0.9f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    [InlineData(1e30f, 0f, 0f, 1f, false)]
    public void Only_a_rotation_of_unit_length_is_one(float x, float y, float z, float w, bool unit)
    {
        Assert.Equal(unit, RelayBounds.IsUnit(new Quaternion(x, y, z, w)));
    }

    [Fact]
    public void A_forged_compressed_rotation_decodes_long_and_is_refused_an_honest_one_passes()
    {
        // Every small component at its largest: their squares sum past 1, the largest decodes to 0.
        var forged = new CompressedQuaternion(0xC0000000u | (511u << 20) | (511u << 10) | 511u).Decompress();
        // A small component reaches at most 1/√2, so three at the maximum give √(3 × 0.5), about
        // 1.22, which clears 1.15.
        Assert.True(forged.Length() > 1.15f, forged.ToString());
        Assert.False(RelayBounds.IsUnit(forged));
        // The input is normalised first because 0.3, -0.5, 0.1, 0.8 has a squared length of 0.99,
        // not 1.
        var honest = CompressedQuaternion.Compress(Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f)));
        Assert.True(RelayBounds.IsUnit(honest.Decompress()));
    }

    // Hips far from the root, up to the ends of the float range: pulled to within reach, never overflowing.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 100f, 0f, 1f, 5f)]
    [InlineData(0f, 1f, 0f, 1e38f, 1e38f, 1e38f, 2.887f, 3.887f, 2.887f)]
    [InlineData(0f, 1f, 0f, float.MaxValue, -float.MaxValue, float.MaxValue, 2.887f, -1.887f, 2.887f)]
    [InlineData(3e38f, 0f, 0f, -3e38f, 0f, 0f, 3e38f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 12f, 0f, 0f, 12f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, 0f, 0f, 0f, 0f, 0f)]
    public void The_hips_rule_works_in_offsets(float rx, float ry, float rz, float hx, float hy, float hz,
        float ex, float ey, float ez)
    {
        var root = new Vector3(rx, ry, rz);
        // With a reach of 5, an offset along (1, 1, 1) is cut to 5/√3 = 2.887 on each axis, then
        // the root is added back, giving y = 3.887 for a root at y = 1. Squaring 1e38 overflows a
        // float, so a plain length would be infinite.
        var got = RelayBounds.WithinReach(root, new Vector3(hx, hy, hz), 5f);
        Assert.True(float.IsFinite(got.X) && float.IsFinite(got.Y) && float.IsFinite(got.Z), got.ToString());
        var expected = new Vector3(ex, ey, ez);
        // The tolerance grows with the expected length, as float spacing does, and also covers the
        // expected values being rounded to three decimals.
        Assert.True(Vector3.Distance(expected, got) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {got}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(359.9f, 40f, -150f, true)]
    [InlineData(-719f, -99f, 199f, true)]
    [InlineData(1e30f, 0f, 0f, false)]
    [InlineData(0f, float.MaxValue, 0f, false)]
    [InlineData(0f, 101f, 0f, false)]
    [InlineData(0f, 0f, -201f, false)]
    [InlineData(float.NaN, 0f, 0f, false)]
    [InlineData(0f, 0f, float.PositiveInfinity, false)]
    public void Facing_and_speeds_are_held_to_what_a_body_reaches(float yaw, float speed, float vertical, bool ok)
    {
        // Each refused row spoils one value and leaves the others at 0, so a failure points at a
        // single rule.
        Assert.Equal(ok, RelayBounds.IsYaw(yaw) && RelayBounds.IsSpeed(speed) && RelayBounds.IsVerticalSpeed(vertical));
    }
}
