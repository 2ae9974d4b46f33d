using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// Builds every supernatural sign in code at the moment it happens: smoke and vapour as particle systems, flour and
/// sole prints as small meshes hugging the floor, ring waves as line loops, and the one-shot bursts of the horror
/// mode's cues. Clients only; nothing here is shared or pooled.
/// </summary>
public static class ShamanSpectralEffects
{
    public const int SolePrints = 8;
    public const float SoleSpread = 0.13f;
    public const float SoleStride = 0.19f;
    public const float SoleWidth = 0.26f;
    public const float SoleLength = 0.27f;
    public const float SoleLift = 0.018f;
    public const float FlourWidth = 0.85f;
    public const float FlourLength = 1.95f;
    public const float FlourLift = 0.007f;
    public const float FloorNavRadius = 2f;
    public const float FloorRayUp = 0.25f;
    public const float FloorRayLength = 0.75f;
    public const float FloorMinNormalUp = 0.6f;
    public const int FloorSkippedLayer = 2;
    public const int RingPoints = 48;
    public const float ChimeSeconds = 0.9f;
    public const float BurstRingSeconds = 1.1f;
    public const float BurstSeconds = 3f;
    public const float WaveExtraSeconds = 0.1f;

    public static readonly Color ColdColor = new(0.55f, 0.8f, 0.95f, 0.3f);
    public static readonly Color ChimeColor = new(0.55f, 0.8f, 1f, 0.4f);
    public static readonly Color EvidenceSmokeColor = new(0.65f, 0.76f, 0.82f, 0.5f);

    private static readonly Curve SizeCurve = new((0f, 0.15f), (0.25f, 0.7f), (0.8f, 1f), (1f, 0.9f));

    private static readonly Gradient FadeGradient = new Gradient()
        .AddColor(0f, Color.White).AddColor(1f, Color.White)
        .AddAlpha(0f, 0f).AddAlpha(0.2f, 0.65f).AddAlpha(0.65f, 0.25f).AddAlpha(1f, 0f);

    // The floor probe runs on the main thread only; its buffer is reused.
    private static readonly RaycastHit[] FloorHits = new RaycastHit[16];

    /// <summary>A running smoke: the recipe every particle effect here starts from.</summary>
    public static ParticleSystem Smoke(string name, Transform? parent, Material? material, Color color, float rate, float size, int maximum)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.Loop = true;
        ps.PlayOnAwake = false;
        ps.MaxParticles = maximum;
        ps.StartLifetime = new FloatRange(1.2f, 2.4f);
        ps.StartSpeed = new FloatRange(0.06f, 0.19f);
        ps.StartSize = new FloatRange(0.3f * size, size);
        ps.StartRotation = new FloatRange(0f, MathF.Tau);
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartColor = color;
        ps.RateOverTime = rate;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 15f;
        ps.ShapeRadius = 0.035f;
        ps.NoiseEnabled = true;
        ps.NoiseStrength = 0.13f;
        ps.NoiseFrequency = 0.6f;
        ps.NoiseScrollSpeed = 0.2f;
        ps.NoiseOctaves = 2;
        ps.SizeOverLifetime = SizeCurve;
        ps.SizeOverLifetimeMultiplier = 1f;
        ps.ColorOverLifetime = FadeGradient;
        ps.SharedMaterial = material;
        ps.ShadowCasting = ShadowCastingMode.Off;
        ps.ReceiveShadows = false;
        ps.Play();
        return ps;
    }

    /// <summary>The sign of found evidence at its anchor; its owner destroys the root with everything under it.</summary>
    public static GameObject Evidence(ShamanSpectralCatalog? catalog, ShamanEvidence kind, Vector3 position)
    {
        var root = new GameObject("SpectralEvidence_" + kind);
        // Every root stands where its mark is, even one with nothing under it, so whoever reads a marker finds it there.
        root.Transform.Position = position;
        switch (kind)
        {
            case ShamanEvidence.Cold:
            {
                root.Transform.Position = position;
                var vapour = Smoke("ColdVapour", root.Transform, catalog?.Smoke, ColdColor, 8f, 0.5f, 32);
                vapour.Shape = ParticleShape.Sphere;
                vapour.ShapeRadius = 0.35f;
                break;
            }
            case ShamanEvidence.Footprints:
                BuildFootprints(root.Transform, catalog, position);
                break;
            case ShamanEvidence.Chime:
                Wave(catalog, position, ChimeColor, ChimeSeconds);
                break;
            case ShamanEvidence.Smoke:
            {
                root.Transform.Position = position;
                var smoke = Smoke("EvidenceSmoke", root.Transform, catalog?.Smoke, EvidenceSmokeColor, 12f, 0.4f, 48);
                smoke.Transform.LocalRotation = MathEx.FromEuler(-90f, 0f, 0f);
                break;
            }
        }
        return root;
    }

    /// <summary>Eight sole prints alternating left and right along world Z, over a patch of scattered flour, each corner
    /// laid on the floor by itself so that a print bends over a step.</summary>
    public static void BuildFootprints(Transform root, ShamanSpectralCatalog? catalog, Vector3 position)
    {
        var f = Floor(position);
        root.Position = f;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var colours = new List<Color>();
        for (int i = 0; i < SolePrints; i++)
        {
            bool odd = (i & 1) == 1;
            var centre = new Vector3(f.X + (odd ? SoleSpread : -SoleSpread), f.Y, f.Z + (i - 3.5f) * SoleStride);
            AddGroundQuad(vertices, uvs, triangles, colours, odd, centre, SoleWidth, SoleLength, SoleLift, f, Color.White);
        }
        Surface(root, "SoleImprints", vertices, uvs, triangles, colours, catalog?.Sole);
        vertices.Clear();
        uvs.Clear();
        triangles.Clear();
        colours.Clear();
        AddGroundQuad(vertices, uvs, triangles, colours, false, f, FlourWidth, FlourLength, FlourLift, f, new Color(1f, 1f, 1f, 0.85f));
        Surface(root, "ScatteredFlour", vertices, uvs, triangles, colours, catalog?.Powder);
    }

    /// <summary>The floor under or near a point: the navigation's height when it is within 2 m, then the closest
    /// walkable, unmoving surface a short ray down finds.</summary>
    public static Vector3 Floor(Vector3 position)
    {
        float y = Navigation.SampleNearest(position, FloorNavRadius, out var nav) ? nav.Y : position.Y;
        var from = new Vector3(position.X, y + FloorRayUp, position.Z);
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, FloorHits, FloorRayLength, ~(1 << FloorSkippedLayer), QueryTriggers.Ignore);
        float best = float.PositiveInfinity;
        var result = new Vector3(position.X, y, position.Z);
        for (int i = 0; i < n; i++)
        {
            ref var hit = ref FloorHits[i];
            if (hit.Collider == null || hit.Rigidbody != null || hit.Normal.Y <= FloorMinNormalUp || hit.Distance >= best) continue;
            best = hit.Distance;
            result = hit.Point;
        }
        return result;
    }

    /// <summary>Appends one floor-hugging quad: each corner dropped on the floor, lifted, stored relative to the origin.</summary>
    public static void AddGroundQuad(List<Vector3> vertices, List<Vector2> uvs, List<int> triangles, List<Color> colours,
        bool flip, Vector3 centre, float width, float length, float lift, Vector3 origin, Color colour)
    {
        int s = vertices.Count;
        float hw = width * 0.5f, hl = length * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[] { new(-hw, 0f, -hl), new(hw, 0f, -hl), new(hw, 0f, hl), new(-hw, 0f, hl) };
        Span<Vector2> cornerUv = stackalloc Vector2[] { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };
        for (int k = 0; k < 4; k++)
        {
            var at = Floor(centre + corners[k]) + Vector3.UnitY * lift;
            vertices.Add(at - origin);
            var uv = cornerUv[k];
            uvs.Add(flip ? new Vector2(1f - uv.X, uv.Y) : uv);
            colours.Add(colour);
        }
        triangles.Add(s);
        triangles.Add(s + 2);
        triangles.Add(s + 1);
        triangles.Add(s);
        triangles.Add(s + 3);
        triangles.Add(s + 2);
    }

    /// <summary>The lists as a mesh object under the root; the mesh goes with the object.</summary>
    public static GameObject Surface(Transform root, string name, List<Vector3> vertices, List<Vector2> uvs, List<int> triangles,
        List<Color> colours, Material? material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices.ToArray());
        mesh.Uv = uvs.ToArray();
        mesh.Colors = colours.ToArray();
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        go.AddComponent<ShamanSpectralMeshOwner>().Mesh = mesh;
        return go;
    }

    /// <summary>A pale ring that grows from 0.15 m to 2.2 m and fades out over its seconds.</summary>
    public static GameObject Wave(ShamanSpectralCatalog? catalog, Vector3 position, Color colour, float seconds)
    {
        var go = new GameObject("SpectralSmokeWave");
        go.Transform.Position = position;
        var line = go.AddComponent<LineRenderer>();
        line.SharedMaterial = catalog?.Spark;
        line.Loop = true;
        line.UseWorldSpace = false;
        line.PositionCount = RingPoints;
        for (int k = 0; k < RingPoints; k++)
        {
            float a = MathF.Tau * k / RingPoints;
            line.SetPosition(k, new Vector3(MathF.Cos(a), 0.12f * MathF.Sin(a), MathF.Sin(a)));
        }
        line.WidthMultiplier = ShamanSpectralWave.InitialWidth;
        line.StartColor = colour;
        line.EndColor = colour;
        line.ShadowCasting = ShadowCastingMode.Off;
        go.AddComponent<ShamanSpectralWave>().Configure(line, colour, seconds);
        go.Transform.LocalScale = Vector3.One * ShamanSpectralWave.StartRadius;
        return go;
    }

    /// <summary>The row of a cue: the colour, material, size, particle count, top start speed and whether a ring goes with it.</summary>
    public static (Color Colour, bool Spark, float Size, int Particles, float SpeedMax, bool Ring) BurstRow(byte cue) => cue switch
    {
        2 => (new Color(0.72f, 0.83f, 1f, 0.65f), false, 0.75f, 48, 1.3f, true),
        3 => (new Color(0.9f, 0.7f, 0.32f, 0.7f), true, 0.35f, 28, 0.6f, true),
        _ => (new Color(0.7f, 0.85f, 1f, 0.4f), false, 0.35f, 28, 0.6f, false),
    };

    /// <summary>The one-shot effect of a spectral cue; nothing without a catalog.</summary>
    public static ParticleSystem? Burst(ShamanSpectralCatalog? catalog, Vector3 position, byte cue)
    {
        if (catalog == null) return null;
        var row = BurstRow(cue);
        var ps = Smoke("SpectralBurst_" + cue.ToString(System.Globalization.CultureInfo.InvariantCulture), null,
            row.Spark ? catalog.Spark : catalog.Smoke, row.Colour, 0f, row.Size, 64);
        ps.Transform.Position = position;
        ps.Loop = false;
        ps.StartSpeed = new FloatRange(0.3f, row.SpeedMax);
        ps.StartLifetime = new FloatRange(0.6f, 1.8f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.Bursts.Clear();
        ps.Bursts.Add(new ParticleBurst(0f, row.Particles));
        ps.Stop(clear: true);
        ps.Play();
        ps.GameObject.AddComponent<ShamanSpectralTimer>().Configure(BurstSeconds);
        if (row.Ring) Wave(catalog, position, row.Colour, BurstRingSeconds);
        return ps;
    }
}
