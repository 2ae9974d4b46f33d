using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

/// <summary>Where a viewer's centre line meets a 12 × 6.75 picture at (0, 5, 10) whose forward points away from
/// him (+z), and where a reaction's target counts as finite.</summary>
public class ScreenAimTests : GameTest
{
    private readonly Transform _picture;

    public ScreenAimTests()
    {
        var go = new GameObject("Picture");
        go.Transform.Position = new Vector3(0f, 5f, 10f);
        go.Transform.LocalScale = new Vector3(12f, 6.75f, 1f);
        _picture = go.Transform;
    }

    public static TheoryData<Vector3, Vector3, Vector3?> Aims => new()
    {
        // Straight at the centre.
        { new Vector3(0f, 5f, 0f), Vector3.UnitZ, new Vector3(0f, 5f, 10f) },
        // Up and right within the picture.
        { new Vector3(0f, 5f, 0f), Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f)), new Vector3(2f, 6f, 10f) },
        // Far to the right: clamped to the picture's edge, same height.
        { new Vector3(0f, 5f, 0f), Vector3.Normalize(new Vector3(3f, 0f, 1f)), new Vector3(6f, 5f, 10f) },
        // Behind the viewer, along the plane and without a direction: nothing.
        { new Vector3(0f, 5f, 0f), -Vector3.UnitZ, null },
        { new Vector3(0f, 5f, 0f), Vector3.UnitX, null },
        { new Vector3(0f, 5f, 0f), Vector3.Zero, null },
        // From behind the screen looking back through it still meets the plane in front of the camera.
        { new Vector3(0f, 5f, 20f), -Vector3.UnitZ, new Vector3(0f, 5f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_centre_line_meets_the_picture_clamped_to_its_extent(Vector3 from, Vector3 forward, Vector3? expected)
    {
        var hit = CinemaReactions.AimAt(_picture, from, forward);
        Assert.Equal(expected.HasValue, hit.HasValue);
        if (expected.HasValue) Assert.True(Vector3.Distance(expected.Value, hit!.Value) < 1e-3f, hit.ToString());
    }

    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(1e30f, 1e30f, 1e30f, true)]
    [InlineData(float.NaN, 0f, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, 0f, false)]
    [InlineData(0f, float.NegativeInfinity, 0f, false)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 0f, false)]
    public void Every_non_finite_component_shows_in_the_targets_sum(float x, float y, float z, bool finite) =>
        Assert.Equal(finite, ReactionGate.IsFinite(new Vector3(x, y, z)));
}
