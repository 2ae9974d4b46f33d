/*
 * Runs particle systems on the CPU and checks how many particles live, where they are and how they
 * look. `Make` builds a seeded system that waits for `Play` or `Emit`; time then passes through
 * `EngineLoop` in fixed frames or directly through `Simulate`. `Snapshot` copies the live
 * particles out for the tests that look at single ones.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// 50 frames make one second, so the frame counts below convert directly to time.
    /// </summary>
    private const float Frame = 1f / 50f;

    /// <summary>
    /// `PlayOnAwake` is switched off before any frame runs, so nothing is emitted until the test
    /// asks for it, and the fixed seed makes random ranges repeatable. `setup` runs last and can
    /// override these values.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SetSeed(7);
        ps.SharedMaterial = new Material(Shader.ParticleUnlit);
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// The buffer is sized to the live count, so each entry is a real particle and an index below
    /// that count is valid.
    /// </summary>
    private static (Vector3 Position, float Size, float Rotation, Color Color)[] Snapshot(ParticleSystem ps)
    {
        var buffer = new (Vector3, float, float, Color)[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    /// <summary>
    /// The case with batch mode off is the control: the same setup runs for 0.2 s at 50 per second
    /// and must emit, so zero in the other case is due to the mode.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABatchModeProcessSimulatesNoParticles(bool batch, bool emits)
    {
        try
        {
            Application.SetBatchModeForTests(batch);
            var ps = Make(p => p.RateOverTime = 50f);
            ps.Play();
            EngineLoop.Run(10, Frame);
            Assert.Equal(emits, ps.ParticleCount > 0);
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion throws.
            Application.SetBatchModeForTests(false);
        }
    }

    [Fact]
    public void OneShotBurstEmitsItsCountOnceAndDiesOut()
    {
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 0.2f;
            p.RateOverTime = 0f;
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.Bursts.Add(new ParticleBurst(0f, 30));
        });
        ps.Play();
        EngineLoop.Step(Frame);
        Assert.Equal(30, ps.ParticleCount);
        EngineLoop.Run(10, Frame);
        // After 11 frames 0.22 s have passed: beyond the 0.2 s duration, but short of the shortest
        // lifetime of 0.5 s, so all 30 are alive.
        Assert.Equal(30, ps.ParticleCount);
        Assert.False(ps.IsPlaying); // 0.2 s duration is over
        EngineLoop.Run(40, Frame);
        Assert.Equal(0, ps.ParticleCount);
        // `IsPlaying` ends with the duration, `IsRunning` only once the particles are gone too. At
        // 51 frames, 1.02 s, even the longest lifetime of 0.9 s is over.
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void RateEmitsPerSecondUpToTheCap()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 20f;
            // Long enough that none dies during the test, so the count shows emission alone.
            p.StartLifetime = 100f;
        });
        ps.Play();
        EngineLoop.Run(50, Frame);
        // 20 per second for one second gives 20; one either way allows for rounding of the summed
        // frame times.
        Assert.InRange(ps.ParticleCount, 19, 21);

        // Set in mid-run: without the cap the second second would bring the count to about 40.
        ps.MaxParticles = 25;
        EngineLoop.Run(50, Frame);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void EmitWorksWithoutPlayingAndStopKeepsOrClearsParticles()
    {
        var ps = Make(p => p.StartLifetime = 10f);
        ps.Emit(12);
        Assert.Equal(12, ps.ParticleCount);
        ps.Play();
        ps.Stop();
        // Five frames with emission stopped: the twelve particles live on, and no new ones may
        // join them.
        EngineLoop.Run(5, Frame);
        Assert.Equal(12, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var ps = Make(p =>
        {
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 10f;
            p.Shape = ParticleShape.Point;
        });
        ps.Emit(1);
        EngineLoop.Run(50, Frame);
        // Semi-implicit steps of 0.02 s: y = −g·dt²·n(n+1)/2 after n steps.
        float expected = -9.81f * Frame * Frame * 50 * 51 / 2f;
        // 0.0004 · 1275 · 9.81 ≈ 5.00 down. The continuous formula would give 4.905, which two
        // decimals tell apart.
        Assert.Equal(expected, Snapshot(ps)[0].Position.Y, 2);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhenTheEmitterMovesAndLocalOnesFollow()
    {
        var world = Make(p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.SimulationSpace = SimulationSpace.World; p.StartLifetime = 10f; });
        var local = Make(p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.StartLifetime = 10f; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        // No frame runs between the move and the read, and positions are reported in world space
        // for both systems, so the local particle has moved only because its emitter did.
        Assert.Equal(Vector3.Zero, Snapshot(world)[0].Position);
        Assert.Equal(new Vector3(5, 0, 0), Snapshot(local)[0].Position);
    }

    [Fact]
    public void ConeEmitsAlongForwardWithinItsAngle()
    {
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 15f;
            p.ShapeRadius = 0.035f;
            p.StartSpeed = 1f;
            p.StartLifetime = 10f;
        });
        ps.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward turned up
        ps.Emit(200);
        var start = Snapshot(ps);
        // With 10 s of life no particle dies in this half second, so index i is taken as the same
        // particle in both snapshots and the difference gives its direction.
        ps.Simulate(0.5f);
        var later = Snapshot(ps);
        for (int i = 0; i < start.Length; i++)
        {
            Assert.True(start[i].Position.Length() <= 0.0351f, "starts on the disc");
            var dir = Vector3.Normalize(later[i].Position - start[i].Position);
            // Rounding can push the dot product just past 1, where `Acos` would return NaN; the
            // clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(dir, Vector3.UnitY), -1f, 1f)) * MathEx.Rad2Deg;
            Assert.True(angle < 16f, "angle " + angle);
        }
    }

    [Fact]
    public void SizeAndColourFollowTheParticleLife()
    {
        var ps = Make(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
            p.SizeOverLifetime = new Curve((0f, 0.15f), (0.25f, 0.7f), (0.8f, 1f), (1f, 0.9f));
            p.ColorOverLifetime = new Gradient().AddColor(0f, Color.White).AddColor(1f, Color.White)
                .AddAlpha(0f, 0f).AddAlpha(0.2f, 0.65f).AddAlpha(0.65f, 0.25f).AddAlpha(1f, 0f);
        });
        ps.Emit(1);
        ps.Simulate(0.25f);
        var p = Snapshot(ps)[0];
        // At 0.25 s of a 1 s life the size curve is exactly on its 0.7 key, so 2 · 0.7 = 1.4.
        Assert.Equal(2f * 0.7f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        // Age 0.25 lies between the alpha keys at 0.2 and 0.65, one ninth of the way from 0.65 to
        // 0.25, which gives about 0.606.
        Assert.Equal(0.65f + (0.25f - 0.65f) * (0.05f / 0.45f), p.Color.A, 3);
    }

    [Fact]
    public void PlayOnAwakeStartsAtTheFirstFrame()
    {
        // Built without `Make`, which turns `PlayOnAwake` off; here the default is what is tested,
        // and it takes effect in the first frame, not in `AddComponent`.
        var go = new GameObject("Snow");
        var ps = go.AddComponent<ParticleSystem>();
        Assert.False(ps.IsPlaying);
        EngineLoop.Step(Frame);
        Assert.True(ps.IsPlaying);
    }
}
