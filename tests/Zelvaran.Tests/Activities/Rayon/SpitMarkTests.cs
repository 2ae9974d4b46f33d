/*
 * Tests spit marks from spawning to removal: the cap on live marks, the search for ground, the
 * timed flight and fade, and the shared texture. The timed test drives a mark through Advance
 * itself, so its age is known; the engine loop is stepped where a removed mark's destruction is to
 * be seen.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class SpitMarkTests : GameTest
{
    private const float Frame = 0.02f;

    private static void Floor()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        Physics.SyncTransforms();
    }

    /// <summary>
    /// The cap is 24. The oldest leaves the live list as soon as the 25th is spawned, but its
    /// object is destroyed only with the next engine step.
    /// </summary>
    [Fact]
    public void The_25th_mark_gives_the_oldest_way()
    {
        var marks = Enumerable.Range(0, 25).Select(i => SpitMark.Spawn(Vector3.Zero, new Vector3(i, 0f, 0f), 0f)).ToList();
        Assert.Equal(24, SpitMark.Count);
        Assert.DoesNotContain(marks[0], SpitMark.Live);
        Assert.Same(marks[1], SpitMark.Live[0]);
        EngineLoop.Step(Frame);
        Assert.False(EngineObject.IsAlive(marks[0]));
        Assert.Equal(24, SpitMark.Count);
    }

    /// <summary>
    /// The ray starts 2 m above the spot and is 5 m long: from 2.9 m up it needs 4.9 m and hits,
    /// from 3.2 m it would need 5.2 m. On a miss the spot itself comes back, without the lift.
    /// </summary>
    [Theory]
    [InlineData(1f, true)] // ground 1 m below the spot
    [InlineData(2.9f, true)]
    [InlineData(3.2f, false)] // beyond the ray's 5 m from 2 m above
    public void Marks_land_on_ground_within_three_metres_below(float above, bool onGround)
    {
        Floor();
        var spot = new Vector3(1f, above, 2f);
        var landed = SpitMark.FindGround(spot);
        Assert.Equal(onGround ? new Vector3(1f, SpitMark.GroundLift, 2f) : spot, landed);
    }

    [Fact]
    public void A_delayed_mark_waits_flies_lies_and_fades()
    {
        Floor();
        var mouth = new Vector3(0f, 1.6f, 0f);
        var mark = SpitMark.Spawn(mouth, new Vector3(0.8f, 0f, 0.5f), 0.5f);
        Assert.InRange(mark.Size, 0.12f, 0.2f);
        float age = 0f;
        // The age carries over between calls, so the times add up: 0.48, 0.62, 0.82 s and so on.
        // The small tolerance keeps float rounding from adding an extra frame.
        void Run(float seconds)
        {
            for (float until = age + seconds; age < until - 1e-4f; age += Frame) mark.Advance(Frame);
        }
        Run(0.48f);
        Assert.Equal(0f, mark.Alpha);
        // At 0.62 s the mark is 0.12 s past its 0.5 s delay, still in the air.
        Run(0.14f); // mid-flight
        Assert.Equal(0.9f, mark.Alpha);
        Assert.False(mark.Landed);
        Assert.True(mark.Transform.Position.Y > 0.1f);
        Assert.Equal(SpitMark.FlightScale, mark.Transform.LocalScale.X);
        Run(0.2f);
        Assert.True(mark.Landed);
        Assert.Equal(mark.LandingPoint, mark.Transform.Position);
        Assert.Equal(new Vector3(1.3f * mark.Size, mark.Size, 1f), mark.Transform.LocalScale);
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitZ, mark.Transform.Rotation).Y), 3); // lying flat
        Run(20f);
        Assert.Equal(0.8f, mark.Alpha);
        Run(7f); // 3 s left of 30
        // About half of the 0.8 it had while lying, so the fade is under way but not over.
        Assert.InRange(mark.Alpha, 0.35f, 0.45f);
        Run(3.1f);
        Assert.Equal(0, SpitMark.Count);
        EngineLoop.Step(Frame);
        Assert.False(EngineObject.IsAlive(mark));
    }

    [Fact]
    public void The_blob_is_one_shared_soft_disc()
    {
        var blob = SpitMark.Blob;
        Assert.Same(blob, SpitMark.Blob);
        Assert.Equal((32, 32), (blob.Width, blob.Height));
        Assert.Equal(1f, blob.GetPixel(16, 16).A, 2);
        Assert.Equal(0f, blob.GetPixel(0, 0).A);
        var a = SpitMark.Spawn(Vector3.Zero, Vector3.Zero, 0f);
        var b = SpitMark.Spawn(Vector3.Zero, Vector3.Zero, 0f);
        Assert.Same(a.GetComponent<Zelvaran.Engine.Rendering.BillboardRenderer>()!.Texture,
            b.GetComponent<Zelvaran.Engine.Rendering.BillboardRenderer>()!.Texture);
    }
}
