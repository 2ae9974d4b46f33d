/*
 * Tests the hand mirror from its plain arithmetic up to the working component. The first tests
 * call the static functions for the matrix, the facing plane and the thin axis of the glass. The
 * others use Build to set up a main camera, a mirror prop, a fake view of the investigation and a
 * fake ghost catalog. They then change the view, step the engine once with Frame and look at what
 * the mirror made, moved or gave back. Held in the fake view is the switch: the prop there starts
 * the reflection, null ends it.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Locations;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The hand mirror: the reflection's matrix and plane, and the component on a mirror prop held through a
/// stand-in for the investigation, with a plain stand-in ghost model: the 512² texture, the main camera's layers, the
/// apparition shown or hidden by threat and distance, a new kind replacing it, and the release that gives everything
/// back in one step.</summary>
public sealed class ShamanMirrorReflectionTests : GameTest
{
    /// <summary>
    /// A plane is its unit normal and d, with n·p + d = 0 on it, and a point goes to p − 2(n·p +
    /// d)n. In the second row the plane is z = 5, so d is -5 and the origin lands at z = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 2f, 3f, 1f, -2f, 3f)]
    [InlineData(0f, 0f, 1f, -5f, 0f, 0f, 0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, 2f, 0f, 4f, 1f, -4f, 4f, 1f)]
    [InlineData(0.70710678f, 0.70710678f, 0f, 0f, 1f, 0f, 0f, 0f, -1f, 0f)]
    public void The_reflection_matrix_mirrors_points_across_its_plane(float nx, float ny, float nz, float d,
        float px, float py, float pz, float qx, float qy, float qz)
    {
        var m = ShamanMirrorReflection.ReflectionMatrix(new Vector4(nx, ny, nz, d));
        var q = Vector3.Transform(new Vector3(px, py, pz), m);
        Assert.Equal(qx, q.X, 4);
        Assert.Equal(qy, q.Y, 4);
        Assert.Equal(qz, q.Z, 4);
        // The 3 × 3 block is I − 2nnᵀ, the translation −2dn, the last column (0, 0, 0, 1); twice is no change.
        Assert.Equal(1f - 2f * nx * nx, m.M11, 5);
        Assert.Equal(-2f * nx * ny, m.M12, 5);
        Assert.Equal(-2f * ny * nz, m.M32, 5);
        Assert.Equal((-2f * d * nx, -2f * d * ny, -2f * d * nz), (m.M41, m.M42, m.M43));
        Assert.Equal((0f, 0f, 0f, 1f), (m.M14, m.M24, m.M34, m.M44));
        // A determinant of -1 means that size is kept and handedness is turned over, as in any
        // reflection.
        Assert.Equal(-1f, m.GetDeterminant(), 4);
        var twice = m * m;
        // Matrix equality is exact, so the product is rounded first.
        Assert.True(Matrix4x4.Identity.Equals(Round(twice)), twice.ToString());
    }

    private static Matrix4x4 Round(Matrix4x4 m)
    {
        // Four decimals swallow the error of 0.7071 squared; adding 0 turns a negative zero into a
        // plain one.
        static float R(float v) => MathF.Round(v, 4) + 0f;
        return new Matrix4x4(R(m.M11), R(m.M12), R(m.M13), R(m.M14), R(m.M21), R(m.M22), R(m.M23), R(m.M24),
            R(m.M31), R(m.M32), R(m.M33), R(m.M34), R(m.M41), R(m.M42), R(m.M43), R(m.M44));
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    public void The_plane_always_faces_the_viewer(float viewerZ, float normalZ)
    {
        // The normal (0, 0, 2) is brought to unit length and turned towards the viewer. From z = 8
        // it is +1 with d = -5; from z = 2 it is -1 with d = 5, which is the same plane seen from
        // the other side.
        var plane = ShamanMirrorReflection.FacingPlane(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 5f + viewerZ));
        Assert.Equal(new Vector4(0f, 0f, normalZ, -5f * normalZ), plane);
        // A zero normal has no direction and gives a plane of zeros, not values that are no
        // number.
        Assert.Equal(Vector4.Zero with { W = 0f }, ShamanMirrorReflection.FacingPlane(Vector3.Zero, Vector3.Zero, Vector3.One));
    }

    /// <summary>
    /// The values are the sizes of the glass along its axes. In (0.5, 0.5, 1) x and y tie as
    /// thinnest and y is taken; in (1, 1, 1) it is z.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 2)]
    [InlineData(0.01f, 1f, 1f, 0)]
    [InlineData(1f, 0.01f, 1f, 1)]
    [InlineData(1f, 1f, 0.01f, 2)]
    [InlineData(0.5f, 0.5f, 1f, 1)]
    [InlineData(1f, 0.5f, 0.5f, 2)]
    public void The_glass_looks_along_its_thinnest_axis_ties_going_to_the_later_one(float x, float y, float z, int axis)
    {
        Assert.Equal(axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }, MirrorGlass.NormalAxis(new Vector3(x, y, z)));
    }

    // ------------------------------------------------------------------ the component

    private sealed class StandInCatalog : IShamanMirrorCatalog
    {
        /// <summary>
        /// Keep each copy handed out and each one shown, so a test can count them and tell whether
        /// a ghost was reused or made again.
        /// </summary>
        public readonly List<GameObject> Made = new();
        public readonly List<GameObject> Shown = new();
        public Material? MirrorMaterial { get; } = new(Shader.Mirror, "MirrorTemplate");

        public GameObject? NewGhost(byte kind)
        {
            // Kinds above 3 have no model, which gives the tests a kind that must show nothing.
            if (kind > 3) return null;
            var ghost = new GameObject("Ghost_" + kind);
            var body = Primitives.Create(PrimitiveType.Capsule, null, "Body");
            body.Transform.SetParent(ghost.Transform, false);
            // The particle system sits two levels down and is already playing, so the mirror has
            // to reach the whole tree to move it to its layer and stop it.
            var wisps = new GameObject("Wisps");
            wisps.Transform.SetParent(body.Transform, false);
            wisps.AddComponent<ParticleSystem>().Play();
            Made.Add(ghost);
            return ghost;
        }

        public void ShowAtOnce(GameObject ghost) => Shown.Add(ghost);
    }

    /// <summary>
    /// A hunt by default, with the spirit 40 m ahead and the lair about 50 m away; tests change
    /// these fields between frames.
    /// </summary>
    private readonly ShamanHorrorAudioTests.FakeView _view = new()
    {
        Threat = HorrorThreat.Hunting, Spirit = new Vector3(0f, 0f, 40f), Lair = new Vector3(30f, 0f, 40f), Kind = 1,
    };

    private readonly StandInCatalog _catalog = new();
    private Camera _eye = null!;
    private ShamanProp _prop = null!;
    private ShamanMirrorReflection _mirror = null!;

    private void Build()
    {
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.7f, 0f);
        _eye = eye.AddComponent<Camera>();
        // One layer is hidden from the start. It shows that the mirror begins from the main
        // camera's own mask, and that letting go restores exactly this mask and not a default.
        _eye.CullingMask = ~(1 << 5);
        var go = new GameObject("Mirror");
        go.Transform.Position = new Vector3(0.3f, 1.2f, 0.6f);
        // The prop is scaled by 2, so that a held pose which ignored the prop's scale would come
        // out at the wrong size.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        _prop = go.AddComponent<ShamanProp>();
        _prop.Configure(null, "equipment", ShamanIds.Mirror, false);
        ShamanMirrorModel.Build(go.Transform, new Vector3(0f, 0.16f, 0f));
        _mirror = go.AddComponent<ShamanMirrorReflection>();
        _mirror.Configure(_view, _prop, _catalog);
        // From here on the prop counts as held, but the mirror acts on it only at the next frame.
        _view.Held = _prop;
    }

    private static void Frame() => EngineLoop.Step(0.02f);

    private Transform Display => _mirror.HeldPose.Display ?? _prop.Transform.Find(MirrorHeldPose.DisplayName)!;

    [Fact]
    public void Held_in_a_hunt_it_renders_512_square_shows_the_far_spirit_only_to_itself_and_letting_go_gives_all_back_in_one_step()
    {
        Build();
        // Noted before the first frame, because holding moves the display under a holder and
        // changes its pose.
        var display = _prop.Transform.Find(MirrorHeldPose.DisplayName)!;
        var restPosition = display.LocalPosition;
        var glass = display.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(_mirror.FindSurface());
        Assert.Same(glass, _mirror.Glass.Renderer);
        Assert.Equal(Vector3.UnitY, _mirror.Glass.Axis);

        Frame();
        Assert.True(_mirror.IsRendering);
        var texture = _mirror.Reflection!;
        Assert.Equal((512, 512, "ShamanMirrorReflection"), (texture.Width, texture.Height, texture.Name));
        // The main camera loses layer 31, the apparition's, and its own gap at layer 5 stays.
        Assert.Equal(~(1 << 5) & ~(1 << 31), _eye.CullingMask);
        var material = glass.SharedMaterials[0]!;
        Assert.Equal("HeldMirrorReflection", material.Name);
        Assert.Same(Shader.Mirror, material.Shader);
        Assert.Same(texture, material.GetTexture(Shader.ReflectionTex));
        var camera = _mirror.ReflectionCamera!;
        Assert.Equal("ShamanMirrorCamera", camera.GameObject.Name);
        // Disabled, so it is not drawn as a camera of the scene, and it must not be taken for the
        // main one.
        Assert.False(camera.Enabled);
        Assert.NotSame(camera, Camera.Main);
        Assert.Same(texture, camera.TargetTexture);
        Assert.Equal(35f, camera.FarClipPlane);
        // The main camera's first mask without layer 2 and with layer 31, so the mirror alone sees
        // the apparition.
        Assert.Equal((~(1 << 5) & ~(1 << 2)) | (1 << 31), camera.CullingMask);
        // The glass looks up its texture with the very matrix the picture was drawn with; an older
        // one would shift the image on the glass.
        Assert.Equal(camera.ViewProjection, material.GetMatrix(Shader.ReflectionVP));
        Assert.False(camera.InvertCulling);
        Assert.True(glass.IsVisible);

        // The spirit hunts 40 m away: its apparition stands there, on the mirror's layer alone, without wisps.
        var ghost = _mirror.Apparition!;
        Assert.Equal("MirrorOnlyApparition", ghost.Name);
        Assert.Equal(new[] { ghost }, _catalog.Shown);
        Assert.Equal(_view.Spirit, ghost.Transform.Position);
        // Inactive children are included: a single part left on another layer could show up in the
        // main view.
        Assert.All(ghost.GetComponentsInChildren<Zelvaran.Engine.Component>(true), c => Assert.Equal(31, c.GameObject.Layer));
        Assert.False(ghost.GetComponentInChildren<ParticleSystem>(true)!.IsPlaying);
        Assert.False(_eye.SeesLayer(31));
        Assert.True(camera.SeesLayer(31));

        // Up before the eyes: under its holder, within 0.28 × 0.42 m as seen, its centre 18 cm right, 8 down, 57 ahead.
        Assert.Equal(MirrorHeldPose.HolderName, display.Parent!.GameObject.Name);
        Assert.Same(_prop.Transform, display.Parent.Parent);
        // Half undoes the prop's scale of 2, so the display below is measured in plain metres.
        Assert.Equal(0.5f, display.Parent.LocalScale.X, 5);
        MirrorHeldPose.Measure(display, _eye.Transform, glass.Mesh!.Bounds, out float width, out float height);
        // It must fit both limits and reach at least one of them to within a millimetre, so it is
        // as large as the limits allow.
        Assert.True(width <= 0.2801f && height <= 0.4201f && (MathF.Abs(width - 0.28f) < 1e-3f || MathF.Abs(height - 0.42f) < 1e-3f),
            $"{width} × {height}");
        // Measured at the middle of the mesh's bounds, not at the display's pivot.
        var centre = _eye.Transform.InverseTransformPoint(display.TransformPoint(glass.Mesh.Bounds.Center));
        Assert.True(Vector3.Distance(new Vector3(0.18f, -0.08f, 0.57f), centre) < 1e-3f, centre.ToString());
        // The glass faces the viewer.
        Assert.True(Vector3.Dot(display.Up, _eye.Transform.Position - display.Position) > 0f);

        // Let go: in the same step the mask, the glass, the model and the apparition come back or go.
        _view.Held = null;
        Frame();
        Assert.False(_mirror.IsRendering);
        Assert.Null(_mirror.Reflection);
        Assert.Equal(~(1 << 5), _eye.CullingMask);
        // Hidden as well as destroyed, and both within the one step.
        Assert.False(ghost.ActiveSelf);
        Assert.False(EngineObject.IsAlive(ghost));
        Assert.Null(_mirror.Apparition);
        // Texture, material and camera belong to the mirror and are made for each hold; if they
        // were not destroyed, they would pile up with each pick-up.
        Assert.True(texture.IsDestroyed);
        Assert.True(material.IsDestroyed);
        Assert.False(EngineObject.IsAlive(camera));
        Assert.Equal("SP_Mirror", glass.SharedMaterials[0]!.Name);
        Assert.Same(_prop.Transform, display.Parent);
        Assert.Equal((restPosition, Quaternion.Identity, Vector3.One), (display.LocalPosition, display.LocalRotation, display.LocalScale));
        Assert.Null(_prop.Transform.Find(MirrorHeldPose.HolderName));
        // The glass stays known after the release.
        Assert.True(_mirror.Glass.Found);

        // Held again, everything is made afresh; destroying the component gives it back as well.
        _view.Held = _prop;
        Frame();
        Assert.True(_mirror.IsRendering);
        Assert.NotSame(texture, _mirror.Reflection);
        // Destroyed while still held, so the mask and the glass must come back without a release
        // through the view.
        _mirror.Destroy();
        Frame();
        Assert.Equal(~(1 << 5), _eye.CullingMask);
        Assert.Equal("SP_Mirror", glass.SharedMaterials[0]!.Name);
    }

    [Fact]
    public void Watching_it_shows_the_apparition_at_the_lair_only_near_it_and_a_new_kind_replaces_it()
    {
        Build();
        _view.Threat = HorrorThreat.Watching;
        // At 20 m the mirror renders but asks the catalog for no ghost; at 10 m, below, it does.
        // The limit while watching lies between the two.
        _view.Lair = new Vector3(0f, 0f, 20f);
        Frame();
        Assert.True(_mirror.IsRendering);
        Assert.Null(_mirror.Apparition);
        Assert.Empty(_catalog.Made);

        _view.Lair = new Vector3(0f, 0f, 10f);
        Frame();
        var ghost = _mirror.Apparition!;
        Assert.True(ghost.ActiveSelf);
        Assert.Equal(_view.Lair, ghost.Transform.Position);
        // Turned about the vertical to face the viewer.
        Assert.True(Vector3.Dot(ghost.Transform.Forward, Vector3.Normalize(_eye.Transform.Position with { Y = 0f } - _view.Lair)) > 0.999f);

        // A warning puts it at the spirit; walking away from the lair hides it without a new copy.
        _view.Threat = HorrorThreat.Warning;
        _view.Spirit = new Vector3(4f, 0f, 9f);
        Frame();
        Assert.Equal(_view.Spirit, ghost.Transform.Position);
        // The spirit stays about 10 m from the viewer, so it is the distance to the lair that
        // hides the apparition. The hidden copy is kept, and the catalog is not asked again.
        _view.Lair = new Vector3(0f, 0f, 30f);
        Frame();
        Assert.False(ghost.ActiveSelf);
        Assert.Single(_catalog.Made);

        // A new case's kind: the next frame shows a new copy.
        _view.Threat = HorrorThreat.Hunting;
        _view.Kind = 3;
        Frame();
        Assert.False(EngineObject.IsAlive(ghost));
        Assert.Equal(2, _catalog.Made.Count);
        Assert.Same(_catalog.Made[1], _mirror.Apparition);
        // A kind without a model shows none.
        _view.Kind = 9;
        Frame();
        Assert.Null(_mirror.Apparition);
    }

    /// <summary>
    /// With side 1 the quarter turn points the glass's normal at the viewer, with side -1 away from
    /// him. The reflection must come out the same, since the plane is turned to the viewer.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Seen_from_either_side_the_reflection_keeps_what_is_before_the_glass_and_cuts_what_is_behind(float side)
    {
        Build();
        Frame();
        // The glass stands still on a stand 5 m ahead, facing the viewer or turned away.
        _mirror.Release();
        _view.Held = null;
        var stand = new GameObject("Stand");
        stand.Transform.Position = new Vector3(0f, 1.7f, 5f);
        stand.Transform.Rotation = MathEx.FromEuler(side > 0f ? -90f : 90f, 0f, 0f);
        var glassObject = _prop.Transform.Find(MirrorHeldPose.DisplayName)!;
        glassObject.SetParent(stand.Transform, false);
        glassObject.LocalPosition = Vector3.Zero;
        _view.Held = _prop;
        _eye.Transform.Position = new Vector3(0f, 1.7f, 0f);
        _eye.Transform.Rotation = Quaternion.Identity;
        Frame();
        var camera = _mirror.ReflectionCamera!;
        var glassNormal = Vector3.Transform(Vector3.UnitY, stand.Transform.Rotation);
        Assert.Equal(-side, glassNormal.Z, 3);
        // The mirrored eye stands behind the glass, 10 m from the real one.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.7f, 10f), camera.Transform.Position) < 1e-3f, camera.Transform.Position.ToString());
        // Before the glass, in the room, is drawn; behind it is cut by the near plane.
        foreach (float z in new[] { 1f, 2.5f, 4.9f })
            Assert.InRange(NdcDepth(camera, new Vector3(0f, 1.7f, z)), -1f, 1f);
        // These points lie between the mirrored eye and the glass, so without the cut they would
        // cover the reflection.
        foreach (float z in new[] { 5.1f, 7f, 9f })
            Assert.True(NdcDepth(camera, new Vector3(0f, 1.7f, z)) < -1f, "behind the glass at " + z);
    }

    /// <summary>
    /// Projects a world point and divides by w, giving -1 at the near plane and 1 at the far one.
    /// The points tested lie in front of the camera, so w is positive and a value below -1 means
    /// cut away.
    /// </summary>
    private static float NdcDepth(Camera camera, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjection);
        return clip.Z / clip.W;
    }
}
