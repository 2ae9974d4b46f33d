/*
 * Renders two staged district scenes in a test window and captures a frame of both. Fixture builds
 * the ground, sun and main camera first, then the test adds its characters and steps the engine
 * loop by hand at 60 steps a second, because the window doesn't draw every frame. State is
 * asserted before the capture, so a failed check leaves no frame from that test. The guard test
 * also needs the language loaded before the guard is built and spoken to.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>District bodies on a small lit fixture in the test window (under Xvfb): the club's bouncer facing the
/// camera with a reply in each language, and toughs holding each prop beside fresh spit marks. Frames are kept
/// when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class DistrictFixtureWindowTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Centres the ground under lookAt in x and z with its top at y = 0, so the scene may stand
    /// anywhere in the world. The visible plate is a child of the collider's object with the same
    /// 40 × 1 × 40 extent, so what is drawn matches what bodies stand on.
    /// </summary>
    private static Camera Fixture(Vector3 eye, Vector3 lookAt)
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f) + new Vector3(lookAt.X, 0f, lookAt.Z);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var plate = new GameObject("Plate");
        plate.Transform.SetParent(ground.Transform, false);
        plate.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var r = plate.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = new Material(Shader.Lit, "Ground") { Color = new Color(0.45f, 0.45f, 0.42f) };
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathEx.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        var eyeObject = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eyeObject.Transform.Position = eye;
        eyeObject.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(lookAt - eye), Vector3.UnitY);
        var camera = eyeObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        Physics.SyncTransforms();
        return camera;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_bouncer_faces_the_camera_with_a_reply(string language)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage(language);
        Loc.Reload();
        var post = WorldNewSquat.GuardPosition;
        // South-east of the door, 4 m out: he turns to this eye from his southward post.
        Fixture(post + new Vector3(2.5f, 1.7f, -3f), post + new Vector3(0f, 1.4f, 0f));
        var guard = WorldNewSquat.BuildGuard(null);
        // 90 steps are 1.5 s for him to turn to the camera, and the 30 after the reply are another
        // 0.5 s.
        for (int i = 0; i < 90; i++) EngineLoop.Step(Frame);
        guard.Interact(new InteractionContext(null, Vector3.Zero));
        for (int i = 0; i < 30; i++) EngineLoop.Step(Frame);
        Assert.True(guard.BubbleShown);
        Assert.Equal(Loc.T("club.guard.1"), guard.BubbleText);
        // The eye is 2.5 m along +X and 3 m along −Z from him, and yaw counts from +Z towards +X,
        // so atan2(2.5, −3) gives about 140.2 degrees. The comparison below rounds to whole
        // degrees.
        float facing = MathF.Atan2(2.5f, -3f) * 57.29578f;
        Assert.Equal(facing, guard.CurrentYaw, 0);
        TestWindow.Capture($"guard-{language}-reply");
    }

    [Fact]
    public void Toughs_hold_their_props_beside_spit_marks()
    {
        var centre = new Vector3(0f, 0f, 0f);
        Fixture(new Vector3(0f, 1.5f, -3.2f), new Vector3(0f, 0.9f, 0f));
        var config = TolobPropsConfig.District();
        var kinds = new[] { TolobPropKind.Bottle, TolobPropKind.Stick, TolobPropKind.Knife, TolobPropKind.Cigarette };
        var props = new List<TolobProps>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The four stand 1.2 m apart at x = −1.8, −0.6, 0.6 and 1.8, turned 180 degrees to
            // face the camera on the −Z side.
            var body = TolobBody.Build("Tolob_" + i, centre + new Vector3(-1.8f + 1.2f * i, 0f, 0f), 180f, (TolobRole)(i % 4), i, false);
            var p = TolobProps.Attach(body, config)!;
            // The stick has no variant of its own here and falls to Drink, the same as the bottle;
            // the SetWeapon call below is what makes it show a stick instead.
            p.VariantOverrideForTests = kinds[i] switch
            {
                TolobPropKind.Knife => TolobAnimIds.KnifeIdle,
                TolobPropKind.Cigarette => TolobAnimIds.Smoke,
                _ => TolobAnimIds.Drink,
            };
            if (kinds[i] == TolobPropKind.Stick) p.SetWeapon(TolobWeapon.Stick);
            props.Add(p);
        }
        // The delays run from 0 to 0.35 s, so the last mark still has over a second of the 1.5 s
        // loop to fly and land.
        for (int i = 0; i < 8; i++) SpitMark.Spawn(new Vector3(0f, 1.6f, 0.3f), new Vector3(-1.5f + 0.4f * i, 0f, -1.2f), 0.05f * i);
        for (int i = 0; i < 90; i++)
        {
            foreach (var p in props) TolobView.Show(p.GameObject, p.Transform.Position, 180f, false, false, Frame, 0);
            EngineLoop.Step(Frame);
        }
        Assert.Equal(kinds, props.Select(p => p.Shown));
        Assert.All(SpitMark.Live, m => Assert.True(m.Landed && m.Alpha > 0.7f));
        TestWindow.Capture("district-props-and-spit");
    }
}
