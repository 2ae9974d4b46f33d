/*
 * Builds the whole first-person arm hierarchy from primitives and hands its parts to a
 * FirstPersonViewModel. Build makes the root and shared materials, calls Arm once per side and
 * hangs the knife under the right arm, so it follows that arm's pose. Arm in turn takes the palm's
 * mesh from PalmMesh. The arms are left at their parent's origin, because the view model places
 * them each frame.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The first-person arms made in code: two forearms in sleeves, fists, open palms whose one blend shape
/// spreads the fingers, and a knife under the right hand.</summary>
public static class FirstPersonTemplate
{
    public const string LeftArmName = "LeftArm";
    public const string RightArmName = "RightArm";
    public const string KnifeName = "Knife";
    public const string PalmOpenShape = "Open";

    public static FirstPersonViewModel Build(FirstPersonViewConfig config)
    {
        // The view model's Awake switches off the knife that Configure gives it, so the batch is
        // opened before the component is added and stays open until the method returns.
        using var batch = AwakeBatch.Begin();
        var root = new GameObject(FirstPersonViewModel.ObjectName);
        var sleeve = new Material(Shader.Lit, "Sleeve") { Color = new Color(0.22f, 0.3f, 0.45f) };
        var skin = new Material(Shader.Lit, "Skin") { Color = new Color(0.86f, 0.68f, 0.55f) };
        var (left, leftPalm, leftFist) = Arm(root.Transform, LeftArmName, sleeve, skin);
        var (right, rightPalm, rightFist) = Arm(root.Transform, RightArmName, sleeve, skin);
        var knife = new GameObject(KnifeName);
        knife.Transform.SetParent(right, false);
        var blade = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "Blade") { Color = new Color(0.8f, 0.82f, 0.85f) }, "Blade");
        blade.Transform.SetParent(knife.Transform, false);
        // For a unit cube the blade spans z 0.03 to 0.17 and the handle -0.04 to 0.04, so they
        // overlap by 0.01 and show no gap.
        blade.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        blade.Transform.LocalScale = new Vector3(0.012f, 0.03f, 0.14f);
        var handle = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "Handle") { Color = new Color(0.15f, 0.1f, 0.06f) }, "Handle");
        handle.Transform.SetParent(knife.Transform, false);
        handle.Transform.LocalScale = new Vector3(0.022f, 0.028f, 0.08f);
        var model = root.AddComponent<FirstPersonViewModel>();
        model.Configure(config, left, right, knife);
        model.ConfigurePalms(leftPalm, rightPalm, leftFist, rightFist);
        return model;
    }

    private static (Transform Arm, GameObject Palm, GameObject Fist) Arm(Transform parent, string name, Material sleeve,
        Material skin)
    {
        var arm = new GameObject(name);
        arm.Transform.SetParent(parent, false);
        var forearm = Primitives.Create(PrimitiveType.Cube, sleeve, "Forearm");
        forearm.Transform.SetParent(arm.Transform, false);
        forearm.Transform.LocalPosition = new Vector3(0f, 0f, 0.15f);
        forearm.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.34f);
        var fist = Primitives.Create(PrimitiveType.Cube, skin, "Fist");
        fist.Transform.SetParent(arm.Transform, false);
        fist.Transform.LocalPosition = new Vector3(0f, 0f, 0.36f);
        fist.Transform.LocalScale = new Vector3(0.09f, 0.085f, 0.1f);
        var palm = new GameObject("Palm");
        palm.Transform.SetParent(arm.Transform, false);
        var renderer = palm.AddComponent<MeshRenderer>();
        renderer.Mesh = PalmMesh();
        renderer.SharedMaterial = skin;
        // The arm starts with its fist showing; the view model swaps the two for a shove.
        palm.SetActive(false);
        return (arm.Transform, palm, fist);
    }

    /// <summary>A flat hand whose blend shape stretches and spreads the fingers' end.</summary>
    public static Mesh PalmMesh()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        var vertices = mesh.Vertices;
        var scaled = new Vector3[vertices.Length];
        var deltas = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * new Vector3(0.1f, 0.03f, 0.11f);
            scaled[i] = v;
            // Only the front half moves. A vertex at (0.5, 0.5, 0.5) scales to (0.05, 0.015,
            // 0.055) and gets the delta (0.03, 0, 0.05), so fully open it lies at x 0.08, z 0.105.
            if (v.Z > 0f) deltas[i] = new Vector3(v.X * 0.6f, 0f, 0.05f);
        }
        mesh.Vertices = scaled;
        // The view model sets this shape's weight by index 0, so it has to stay the first one
        // added.
        mesh.AddBlendShape(PalmOpenShape, deltas);
        return mesh;
    }
}
