using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The four ghost models, made in code: a tall, pale, hooded figure in a torn robe that hovers above the floor, with
/// long arms and thin fingers, hollow or glowing eyes, and a body of six bones ("DEF-spine.003", "DEF-head",
/// "DEF-upper_arm.L/R", "DEF-forearm.L/R") that the lit renderers ride. Each kind has its own build and colour: the
/// warden broad and bone-grey, the ashen ember-eyed and sooty, the frost icy blue and tallest but one, the whisper
/// thin and violet over a spinning vortex, its first child.
/// </summary>
public static class ShamanGhostModels
{
    public const string VortexName = "Vortex";
    public const string ArmatureName = "Armature";

    /// <summary>How a kind is built and coloured.</summary>
    public readonly record struct Look(float Height, float Width, Color Body, Color Glow, Color Eyes, Color EyeGlow, bool Vortex);

    public static Look LookOf(ShamanGhostKind kind) => kind switch
    {
        ShamanGhostKind.Warden => new(1.04f, 1.2f, new Color(0.44f, 0.46f, 0.5f), new Color(0.15f, 0.16f, 0.19f),
            new Color(0.02f, 0.02f, 0.03f), Color.Black, false),
        ShamanGhostKind.Frost => new(1.08f, 0.95f, new Color(0.38f, 0.48f, 0.6f), new Color(0.16f, 0.26f, 0.38f),
            new Color(0.7f, 0.9f, 1f), new Color(0.45f, 0.75f, 1f), false),
        ShamanGhostKind.Whisper => new(1.12f, 0.85f, new Color(0.42f, 0.38f, 0.54f), new Color(0.17f, 0.12f, 0.28f),
            new Color(0.75f, 0.55f, 1f), new Color(0.6f, 0.4f, 1f), true),
        _ => new(1f, 1f, new Color(0.34f, 0.32f, 0.31f), new Color(0.17f, 0.09f, 0.05f),
            new Color(1f, 0.5f, 0.15f), new Color(0.9f, 0.35f, 0.08f), false),
    };

    /// <summary>The catalog's ghost slots filled with makers of the four models.</summary>
    public static void Fill(ShamanSpectralCatalog catalog)
    {
        var ghosts = new Func<GameObject>?[ShamanSpectralCatalog.GhostCount];
        for (int i = 0; i < ghosts.Length; i++)
        {
            var kind = (ShamanGhostKind)i;
            ghosts[i] = () => Build(kind, catalog);
        }
        catalog.Ghosts = ghosts;
    }

    /// <summary>A new model of the kind at the origin, fully dissolved until its ghost visual is told to show.</summary>
    public static GameObject Build(ShamanGhostKind kind, ShamanSpectralCatalog? catalog)
    {
        var look = LookOf(kind);
        using var batch = AwakeBatch.Begin();
        var root = new GameObject("Ghost_" + kind);
        var body = new Material(Shader.Lit, "SP_Ghost_" + kind) { Color = look.Body, EmissionColor = look.Glow, DoubleSided = true };
        var hoodColour = Color.Lerp(look.Body, Color.Black, 0.35f);
        var hood = new Material(Shader.Lit, "SP_GhostHood_" + kind) { Color = hoodColour, EmissionColor = look.Glow * 0.6f, DoubleSided = true };
        var eyes = new Material(Shader.Lit, "SP_GhostEyes_" + kind) { Color = look.Eyes, EmissionColor = look.EyeGlow };

        if (look.Vortex)
        {
            var vortex = Part(VortexName, root.Transform, Vector3.Zero);
            var swirl = new Material(Shader.Lit, "SP_GhostVortex_" + kind)
            {
                Color = Color.Lerp(look.Body, Color.Black, 0.2f), EmissionColor = look.Glow * 1.8f, DoubleSided = true,
            };
            Shape(vortex, "VortexBand", ShamanGhostMeshes.Spiral("VortexBand", 2.5f, 0.55f, 0.16f, 0.02f, 1.05f, 0.16f), swirl);
            Shape(vortex, "VortexInner", ShamanGhostMeshes.Spiral("VortexInner", 1.75f, 0.34f, 0.12f, 0.1f, 0.8f, 0.1f), swirl);
        }

        float h = look.Height, w = look.Width;
        var armature = Part(ArmatureName, root.Transform, Vector3.Zero);
        var spinePivot = new Vector3(0f, 1.45f * h, 0f);
        var spine = Part("DEF-spine.003", armature, spinePivot);
        ReadOnlySpan<(float, float)> robe = stackalloc (float, float)[]
        {
            (0.14f * h, 0.36f), (0.38f * h, 0.33f), (0.72f * h, 0.27f), (1.02f * h, 0.215f), (1.26f * h, 0.225f),
            (1.42f * h, 0.255f), (1.53f * h, 0.25f), (1.61f * h, 0.17f), (1.67f * h, 0.085f), (1.69f * h, 0.01f),
        };
        Shape(spine, "Robe", ShamanGhostMeshes.Lathe("Robe", robe, Vector3.Zero, spinePivot, w, 0.72f, 28,
            a => 0.2f * h * Sq(0.5f + 0.5f * MathF.Sin(9f * a + 1.3f)) + 0.05f * MathF.Sin(4f * a), fadeBelow: 0.9f * h), body);

        var headPivot = new Vector3(0f, 1.68f * h, 0.01f);
        var head = Part("DEF-head", spine, headPivot);
        var skull = new Vector3(0f, 1.84f * h, 0.03f);
        ReadOnlySpan<(float, float)> skullProfile = stackalloc (float, float)[]
        {
            (-0.15f, 0.01f), (-0.12f, 0.065f), (-0.06f, 0.095f), (0f, 0.105f), (0.06f, 0.1f), (0.11f, 0.075f), (0.14f, 0.01f),
        };
        Shape(head, "Skull", ShamanGhostMeshes.Lathe("Skull", skullProfile, skull, headPivot, 1f, 1.05f, 18), body);
        ReadOnlySpan<(float, float)> hoodProfile = stackalloc (float, float)[]
        {
            (-0.2f, 0.2f), (-0.1f, 0.16f), (0f, 0.145f), (0.08f, 0.135f), (0.15f, 0.1f), (0.2f, 0.03f),
        };
        Shape(head, "Hood", ShamanGhostMeshes.Lathe("Hood", hoodProfile, skull + new Vector3(0f, 0f, -0.015f), headPivot, w, 1.08f, 20,
            null, 0.95f, MathF.Tau - 0.95f), hood);
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Shape(head, side < 0f ? "Eye.L" : "Eye.R", Primitives.CreateMesh(PrimitiveType.Sphere), eyes);
            eye.Transform.LocalPosition = skull + new Vector3(0.04f * side, 0.012f, 0.1f) - headPivot;
            eye.Transform.LocalScale = new Vector3(0.05f, 0.034f, 0.03f);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            string tag = side < 0f ? ".L" : ".R";
            var shoulder = new Vector3(0.25f * w * side, 1.51f * h, 0f);
            var upper = Part("DEF-upper_arm" + tag, spine, shoulder);
            var elbow = new Vector3(0.3f * w * side, 1.17f * h, 0.05f);
            Shape(upper, "UpperArm" + tag, ShamanGhostMeshes.Tube("UpperArm" + tag, shoulder, elbow, 0.07f, 0.055f, shoulder), body);
            var fore = Part("DEF-forearm" + tag, upper, elbow);
            var wrist = new Vector3(0.32f * w * side, 0.8f * h, 0.15f);
            Shape(fore, "Sleeve" + tag, ShamanGhostMeshes.Tube("Sleeve" + tag, elbow, wrist, 0.055f, 0.095f, elbow, torn: true), hood);
            for (int f = 0; f < 4; f++)
            {
                var knuckle = wrist + new Vector3((f - 1.5f) * 0.018f * side, 0.02f, (f - 1.5f) * 0.012f);
                var tip = knuckle + new Vector3((f - 1.5f) * 0.02f * side, -0.17f - 0.02f * (f == 1 || f == 2 ? 1f : 0f), 0.05f);
                Shape(fore, "Finger" + f + tag, ShamanGhostMeshes.Tube("Finger" + f + tag, knuckle, tip, 0.011f, 0.004f, elbow, 6, 3), body);
            }
        }

        var visual = root.AddComponent<ShamanGhostVisual>();
        visual.Configure(kind, catalog?.Smoke, catalog?.Spark, look.Vortex);
        return root;
    }

    private static float Sq(float x) => x * x;

    // Models are made at the origin with their bones unrotated, so a part's place is its place in the model.
    private static Transform Part(string name, Transform parent, Vector3 modelPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = modelPosition;
        return go.Transform;
    }

    private static GameObject Shape(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.ShadowCasting = ShadowCastingMode.Off;
        return go;
    }
}
