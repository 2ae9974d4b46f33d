/*
 * Checks the spectral effects by reading back the particle systems, meshes and line renderers that
 * the builders return, without drawing a frame. Each test builds an effect from the shared catalog
 * field and compares its settings, its children or its place in the scene with fixed values. Tests
 * that need ground lay box colliders first and sync physics, because prints and flour take their
 * heights from the colliders below them. Tests of fading and removal move time by hand, then step
 * the engine loop so that a pending destruction takes effect before they look for the object.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The spectral effects' recipes: smoke, evidence signs, prints and flour on uneven floors, rings and bursts.</summary>
public sealed class ShamanSpectralEffectsTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// catalog. The Assert.Same checks on materials hold only when the effect is given this very
    /// instance.
    /// </summary>
    private readonly ShamanSpectralCatalog _catalog = ShamanSpectralContent.Build();

    /// <summary>
    /// The top face lies at centre.Y + size.Y / 2, which is the height the prints should find. The
    /// caller syncs physics once after placing its blocks.
    /// </summary>
    private static BoxCollider Block(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void Every_smoke_starts_from_one_recipe()
    {
        var parent = new GameObject("Parent");
        // The parent stands away from the origin, so the zero local position checked below can't
        // be met by smoke left at the world origin.
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var ps = ShamanSpectralEffects.Smoke("Puff", parent.Transform, _catalog.Smoke, new Color(0.1f, 0.2f, 0.3f, 0.4f), 7f, 0.5f, 20);
        Assert.Equal("Puff", ps.GameObject.Name);
        Assert.Same(parent.Transform, ps.Transform.Parent);
        Assert.Equal(Vector3.Zero, ps.Transform.LocalPosition);
        // PlayOnAwake is off and yet the system is playing, so the builder has to start it
        // explicitly.
        Assert.True(ps.Loop && !ps.PlayOnAwake && ps.IsPlaying && ps.EmissionEnabled);
        Assert.Equal(20, ps.MaxParticles);
        Assert.Equal(new FloatRange(1.2f, 2.4f), ps.StartLifetime);
        Assert.Equal(new FloatRange(0.06f, 0.19f), ps.StartSpeed);
        Assert.Equal(new FloatRange(0.15f, 0.5f), ps.StartSize);
        Assert.Equal(new FloatRange(0f, MathF.Tau), ps.StartRotation);
        Assert.Equal(SimulationSpace.World, ps.SimulationSpace);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), ps.StartColor);
        Assert.Equal(7f, ps.RateOverTime);
        Assert.Equal((ParticleShape.Cone, 15f, 0.035f), (ps.Shape, ps.ShapeAngle, ps.ShapeRadius));
        Assert.Equal((true, 0.13f, 0.6f, 0.2f, 2), (ps.NoiseEnabled, ps.NoiseStrength, ps.NoiseFrequency, ps.NoiseScrollSpeed, ps.NoiseOctaves));
        Assert.Equal(new[] { (0f, 0.15f), (0.25f, 0.7f), (0.8f, 1f), (1f, 0.9f) }, ps.SizeOverLifetime!.Keys);
        // Opacity is zero at both ends of a puff's life, so puffs neither pop in nor vanish
        // abruptly; between them it peaks early and thins out.
        Assert.Equal(0f, ps.ColorOverLifetime!.Evaluate(0f).A);
        Assert.Equal(0.65f, ps.ColorOverLifetime.Evaluate(0.2f).A, 4);
        Assert.Equal(0.25f, ps.ColorOverLifetime.Evaluate(0.65f).A, 4);
        Assert.Equal(0f, ps.ColorOverLifetime.Evaluate(1f).A);
        // Replacing the alpha leaves only the tint to compare: the lifetime gradient stays white,
        // so the hue comes from StartColor alone.
        Assert.Equal(Color.White, ps.ColorOverLifetime.Evaluate(0.5f).WithAlpha(1f));
        Assert.Same(_catalog.Smoke, ps.SharedMaterial);
        Assert.Equal((ShadowCastingMode.Off, false), (ps.ShadowCasting, ps.ReceiveShadows));
    }

    /// <summary>
    /// A null child means the sign has no child object at all; otherwise the root must hold one
    /// child of that name, carrying the particle system.
    /// </summary>
    [Theory]
    [InlineData(ShamanEvidence.Cold, "ColdVapour")]
    [InlineData(ShamanEvidence.Smoke, "EvidenceSmoke")]
    [InlineData(ShamanEvidence.Chime, null)]
    [InlineData(ShamanEvidence.Reflection, null)]
    [InlineData(ShamanEvidence.Mess, null)]
    public void Evidence_shows_as_its_sign(ShamanEvidence kind, string? child)
    {
        var at = new Vector3(4f, 1f, -2f);
        var root = ShamanSpectralEffects.Evidence(_catalog, kind, at);
        Assert.Equal("SpectralEvidence_" + kind, root.Name);
        Assert.Equal(child == null ? 0 : 1, root.Transform.ChildCount);
        // The two conditions must agree: a chime leaves exactly one ring in the scene. It is
        // searched for scene-wide, as the ring is not a child of the root.
        Assert.Equal(kind == ShamanEvidence.Chime, GameObject.FindAll<ShamanSpectralWave>().Length == 1);
        if (child == null) return;
        Assert.Equal(at, root.Transform.Position);
        var ps = root.Transform.Find(child)!.GameObject.GetComponent<ParticleSystem>()!;
        if (kind == ShamanEvidence.Cold)
        {
            Assert.Equal((ParticleShape.Sphere, 0.35f, 8f, 32), (ps.Shape, ps.ShapeRadius, ps.RateOverTime, ps.MaxParticles));
            Assert.Equal(new Color(0.55f, 0.8f, 0.95f, 0.3f), ps.StartColor);
        }
        else
        {
            Assert.Equal((12f, 48, 0.4f), (ps.RateOverTime, ps.MaxParticles, ps.StartSize.Max));
            // The smoke has to rise, so its forward axis must point up. The comparison allows a
            // small distance because a rotated axis carries rounding.
            Assert.True(Vector3.Distance(Vector3.UnitY, ps.Transform.Forward) < 1e-4f, ps.Transform.Forward.ToString());
        }
    }

    [Fact]
    public void Eight_soles_alternate_along_z_over_a_flour_patch_and_bend_over_a_stair_step()
    {
        // A floor at 0 up to z = 0.2, a step 0.18 m higher beyond it, a loose crate and a steep ramp that do not count.
        Block("Floor", new Vector3(0f, -0.5f, -2f), new Vector3(4f, 1f, 4.4f));
        // The top is at -0.32 + 0.5 = 0.18 and the near edge at 2.2 - 2 = 0.2, where the floor
        // ends, so there is no gap between the two.
        Block("Step", new Vector3(0f, -0.32f, 2.2f), new Vector3(4f, 1f, 4f));
        // The crate covers x from -0.02 to 0.28 and z from -0.815 to -0.515, which puts it under
        // the right corners of print 0 and the back corners of print 1. Its top is at 0.2, so a
        // print resting on it would fail the height check in the loop.
        var crate = Block("Crate", new Vector3(0.13f, 0.1f, -0.665f), new Vector3(0.3f, 0.2f, 0.3f));
        crate.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        Physics.SyncTransforms();

        var root = ShamanSpectralEffects.Evidence(_catalog, ShamanEvidence.Footprints, new Vector3(0f, 0.1f, 0f));
        // The evidence was asked for at height 0.1, and its root must drop to the floor at 0.
        Assert.True(root.Transform.Position.Length() < 1e-5f);
        var soles = root.Transform.Find("SoleImprints")!.GameObject;
        var flour = root.Transform.Find("ScatteredFlour")!.GameObject;
        var soleMesh = soles.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(_catalog.Sole, soles.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(_catalog.Powder, flour.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(soleMesh, soles.GetComponent<ShamanSpectralMeshOwner>()!.Mesh);
        // Eight prints of four corners give 32 vertices, and two triangles of three indices each
        // give 48. No vertex is shared, so each print can take its own heights.
        Assert.Equal(32, soleMesh.VertexCount);
        Assert.Equal(48, soleMesh.Triangles.Length);

        for (int i = 0; i < 8; i++)
        {
            // Corners run from back left to back right, then to the front, with front left last;
            // the width and length checks below rely on that order.
            var quad = soleMesh.Vertices.Skip(4 * i).Take(4).ToArray();
            var centre = quad.Aggregate(Vector3.Zero, (a, b) => a + b) / 4f;
            Assert.Equal(i % 2 == 0 ? -0.13f : 0.13f, centre.X, 3);
            // Prints are spaced 0.19 apart and centred on the root: print 0 lies at -3.5 * 0.19 =
            // -0.665 and print 7 at 0.665.
            Assert.Equal((i - 3.5f) * 0.19f, centre.Z, 3);
            Assert.Equal(0.26f, quad[1].X - quad[0].X, 3);
            Assert.Equal(0.27f, quad[3].Z - quad[0].Z, 3);
            // Mirrored texture for the right foot.
            Assert.Equal(i % 2 == 0 ? 0f : 1f, soleMesh.Uv[4 * i].X);
            foreach (var v in quad)
            {
                // The small margin keeps rounding at the edge from picking the wrong surface. Each
                // corner then sits 0.018 above whatever is below it.
                float floor = v.Z > 0.2f + 1e-4f ? 0.18f : 0f;
                Assert.Equal(floor + 0.018f, v.Y, 3);
            }
        }
        // The print that crosses the step's edge bends: its back corners on the floor, its front ones on the step.
        var bent = soleMesh.Vertices.Skip(16).Take(4).ToArray();
        // Print 4 is centred at z = 0.5 * 0.19 = 0.095, so its corners are at -0.04 and 0.23,
        // either side of the edge at 0.2. The front pair therefore rises to 0.18 + 0.018 = 0.198.
        Assert.Equal(new[] { 0.018f, 0.018f, 0.198f, 0.198f }, bent.Select(v => MathF.Round(v.Y, 3)));

        var flourMesh = flour.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(4, flourMesh.VertexCount);
        Assert.Equal(new Color(1f, 1f, 1f, 0.85f), flourMesh.Colors[0]);
        Assert.Equal(0.85f, flourMesh.Vertices[1].X - flourMesh.Vertices[0].X, 3);
        Assert.Equal(1.95f, flourMesh.Vertices[3].Z - flourMesh.Vertices[0].Z, 3);
        // Flour lies 0.007 above the ground against 0.018 for the soles, which keeps the prints on
        // top of it.
        Assert.Equal(new[] { 0.007f, 0.007f, 0.187f, 0.187f }, flourMesh.Vertices.Select(v => MathF.Round(v.Y, 3)));

        // The meshes are generated for this evidence, so they must go when its root goes. The step
        // lets the destruction run.
        root.Destroy();
        EngineLoop.Step(0.02f);
        Assert.True(soleMesh.IsDestroyed && flourMesh.IsDestroyed);
    }

    [Fact]
    public void A_corner_with_no_walkable_floor_in_reach_keeps_the_height_it_was_asked_at()
    {
        // A steep ramp and a pit deeper than the ray's half-metre reach below the asked height.
        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(5f, 0.4f, 0f);
        ramp.Transform.Rotation = MathEx.FromEuler(60f, 0f, 0f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        Block("Pit", new Vector3(-5f, -1.5f, 0f), new Vector3(2f, 1f, 2f));
        Physics.SyncTransforms();
        Assert.Equal(new Vector3(5f, 0.5f, 0f), ShamanSpectralEffects.Floor(new Vector3(5f, 0.5f, 0f)));
        // The pit's top is at -1.5 + 0.5 = -1, a full metre below the asked height and out of
        // reach, so the point comes back unchanged.
        Assert.Equal(new Vector3(-5f, 0f, 0f), ShamanSpectralEffects.Floor(new Vector3(-5f, 0f, 0f)));
        // From -0.6 the same top is only 0.4 m down, within reach, so here the height does change.
        Assert.Equal(-1f, ShamanSpectralEffects.Floor(new Vector3(-5f, -0.6f, 0f)).Y, 3);
    }

    [Fact]
    public void A_ring_of_0_9_s_reaches_2_2_m_fully_faded_at_0_9_s_and_is_gone_by_1_s()
    {
        var ring = ShamanSpectralEffects.Wave(_catalog, new Vector3(1f, 0f, 1f), new Color(0.55f, 0.8f, 1f, 0.4f), 0.9f);
        var line = ring.GetComponent<LineRenderer>()!;
        var wave = ring.GetComponent<ShamanSpectralWave>()!;
        Assert.Equal("SpectralSmokeWave", ring.Name);
        Assert.True(line.Loop && !line.UseWorldSpace);
        Assert.Equal(48, line.PositionCount);
        // The points form a circle of radius 1 in local space, and the transform's scale gives the
        // ring its size. Point 12 of 48, a quarter turn on, is also raised, so the ring is not
        // flat.
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(0.12f, line.GetPosition(12).Y, 4);
        Assert.Equal(0.045f, line.WidthMultiplier);
        Assert.Same(_catalog.Spark, line.SharedMaterial);

        // At half of 0.9 s the scale is 0.15 + 1.025 = 1.175, the alpha has halved from 0.4 to 0.2
        // and the width is 0.09 - 0.0375 = 0.0525.
        wave.Advance(0.45f);
        Assert.Equal(0.15f + 2.05f * 0.5f, ring.Transform.LocalScale.X, 4);
        Assert.Equal(0.2f, line.StartColor.A, 4);
        Assert.Equal(0.09f - 0.075f * 0.5f, line.WidthMultiplier, 4);
        wave.Advance(0.45f);
        Assert.Equal(2.2f, ring.Transform.LocalScale.X, 4);
        Assert.Equal(0f, line.StartColor.A + line.EndColor.A, 5);
        // The age is now 0.99 s: invisible, but still alive. The tiny engine step flushes
        // destructions while adding almost no age, and the next advance takes the ring past 1 s.
        wave.Advance(0.09f);
        EngineLoop.Step(0.0001f);
        Assert.True(EngineObject.IsAlive(ring));
        wave.Advance(0.02f);
        EngineLoop.Step(0.0001f);
        Assert.False(EngineObject.IsAlive(ring));
    }

    /// <summary>
    /// Only cues 2 and 3 have rows of their own. The others, including the out-of-range 255, must
    /// all give the same plain burst rather than fail.
    /// </summary>
    [Theory]
    [InlineData((byte)0, 0.7f, 0.85f, 1f, 0.4f, false, 0.35f, 28, 0.6f, false)]
    [InlineData((byte)1, 0.7f, 0.85f, 1f, 0.4f, false, 0.35f, 28, 0.6f, false)]
    [InlineData((byte)2, 0.72f, 0.83f, 1f, 0.65f, false, 0.75f, 48, 1.3f, true)]
    [InlineData((byte)3, 0.9f, 0.7f, 0.32f, 0.7f, true, 0.35f, 28, 0.6f, true)]
    [InlineData((byte)4, 0.7f, 0.85f, 1f, 0.4f, false, 0.35f, 28, 0.6f, false)]
    [InlineData((byte)5, 0.7f, 0.85f, 1f, 0.4f, false, 0.35f, 28, 0.6f, false)]
    [InlineData((byte)255, 0.7f, 0.85f, 1f, 0.4f, false, 0.35f, 28, 0.6f, false)]
    public void Each_cue_bursts_once_by_its_row_and_only_the_repel_and_the_extraction_add_a_ring(byte cue, float r, float g, float b, float a,
        bool spark, float size, int count, float speed, bool ring)
    {
        var at = new Vector3(2f, 1f, 3f);
        var burst = ShamanSpectralEffects.Burst(_catalog, at, cue)!;
        Assert.Equal("SpectralBurst_" + cue, burst.GameObject.Name);
        Assert.Null(burst.Transform.Parent);
        Assert.Equal(at, burst.Transform.Position);
        Assert.Equal(new Color(r, g, b, a), burst.StartColor);
        Assert.Same(spark ? _catalog.Spark : _catalog.Smoke, burst.SharedMaterial);
        Assert.Equal(new FloatRange(0.3f * size, size), burst.StartSize);
        Assert.Equal((0f, 64, false), (burst.RateOverTime, burst.MaxParticles, burst.Loop));
        Assert.Equal(new FloatRange(0.3f, speed), burst.StartSpeed);
        Assert.Equal(new FloatRange(0.6f, 1.8f), burst.StartLifetime);
        Assert.Equal((ParticleShape.Sphere, 0.15f), (burst.Shape, burst.ShapeRadius));
        // With a rate of zero, the single burst at time 0 is the sole source of particles, so the
        // count seen later is exactly this one.
        Assert.Equal(new ParticleBurst(0f, count), Assert.Single(burst.Bursts));
        Assert.True(burst.IsPlaying);
        var rings = GameObject.FindAll<ShamanSpectralWave>();
        Assert.Equal(ring ? 1 : 0, rings.Length);
        if (ring)
        {
            Assert.Equal(1.1f, rings[0].Seconds);
            Assert.Equal(at, rings[0].Transform.Position);
            Assert.Equal(new Color(r, g, b, a), rings[0].GetComponent<LineRenderer>()!.StartColor);
        }
        burst.Simulate(0.02f);
        Assert.Equal(count, burst.ParticleCount);
        // 149 steps of 0.02 s make 2.98 s, and the last 0.03 s takes the total to 3.01 s. The
        // burst thus lasts about three seconds, well beyond its longest particle life of 1.8 s.
        for (int i = 0; i < 149; i++) EngineLoop.Step(0.02f);
        Assert.True(EngineObject.IsAlive(burst));
        EngineLoop.Step(0.03f);
        Assert.False(EngineObject.IsAlive(burst));
    }

    /// <summary>
    /// Cue 2 would otherwise add a ring as well, yet a null catalog is accepted and gives null.
    /// </summary>
    [Fact]
    public void No_catalog_no_burst() => Assert.Null(ShamanSpectralEffects.Burst(null, Vector3.Zero, 2));
}
