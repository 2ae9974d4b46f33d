using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Rayon;

/// <summary>Places one NPC body each frame on the clients: it eases towards the received pose, lets the animator
/// pose the model (or, without one, switches between the stand and sit models and lays the body flat when down),
/// and turns the speech bubble to the camera. On a dedicated server, where nothing is drawn, the owner puts the
/// body where its agent stands with <see cref="ServerFollow"/>, so hits, sight lines and colliders use the right
/// place.</summary>
public static class TolobView
{
    public const string BodyName = "Body";
    public const string StandModelName = "Art";
    public const string SitModelName = "ArtSit";
    public const string BubbleName = "Bubble";
    public const float LyingLift = 0.16f;
    public const string SmokeKey = "rayon.tolob.smoke";
    public const float SittingSquash = 0.6f;

    /// <summary>Horizontal movement per frame below which the body counts as standing (squared metres).</summary>
    public const float MovedEpsilonSquared = 0.0000004f;

    public static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>The snapshot's state bytes.</summary>
    public const byte Standing = 0, KnockedOut = 1, Dead = 2, Fleeing = 3;

    public static void Show(GameObject? root, Vector3 position, float yaw, bool sitting, bool talking, float deltaTime, byte state)
    {
        if (root == null || !EngineObject.IsAlive(root)) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        var t = root.Transform;
        var p0 = t.Position;
        if (MathEx.IsFinite(position))
            t.Position = Vector3.Lerp(p0, position, Math.Clamp(1f - MathF.Exp(-12f * deltaTime), 0f, 1f));
        if (float.IsFinite(yaw))
            t.Rotation = Quaternion.Slerp(t.Rotation, YawRotation(yaw), 1f - MathF.Exp(-10f * deltaTime));
        bool down = state is KnockedOut or Dead;

        var animator = root.GetComponent<TolobAnimator>();
        if (animator != null)
        {
            var now = t.Position;
            float moved2 = (now.X - p0.X) * (now.X - p0.X) + (now.Z - p0.Z) * (now.Z - p0.Z);
            float speed = deltaTime > 0f ? MathF.Sqrt(moved2) / deltaTime : 0f;
            animator.Show(moved2 > MovedEpsilonSquared, sitting, talking, down, deltaTime, state, speed);
        }

        var body = t.Find(BodyName);
        if (body != null)
        {
            var art = body.Find(StandModelName);
            var sit = body.Find(SitModelName);
            if (art != null && sit != null)
            {
                if (animator != null)
                {
                    sit.GameObject.SetActive(false);
                    art.GameObject.SetActive(true);
                    art.LocalRotation = Quaternion.Identity;
                    art.LocalPosition = Vector3.Zero;
                }
                else
                {
                    sit.GameObject.SetActive(sitting && !down);
                    art.GameObject.SetActive(true);
                    float f = 1f - MathF.Exp(-10f * deltaTime);
                    art.LocalRotation = Quaternion.Slerp(art.LocalRotation, down ? Lying : Quaternion.Identity, f);
                    art.LocalPosition = Vector3.Lerp(art.LocalPosition, down ? new Vector3(0f, LyingLift, 0f) : Vector3.Zero, f);
                }
            }
            else
            {
                var scale = body.LocalScale;
                float target = sitting ? SittingSquash : 1f;
                float y = scale.Y + Math.Clamp(target - scale.Y, -3f * deltaTime, 3f * deltaTime);
                body.LocalScale = new Vector3(1f, y, 1f);
            }
        }

        var bubble = t.Find(BubbleName);
        if (bubble != null)
        {
            bubble.GameObject.SetActive(talking);
            var camera = talking ? Engine.Rendering.Camera.Main : null;
            if (camera != null)
            {
                var look = bubble.Position - camera.Transform.Position;
                if (look.LengthSquared() > 1e-8f) bubble.Rotation = MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            }
        }
    }

    /// <summary>Where no view runs (a dedicated server), the owner puts the body's root on its agent every server
    /// tick: position and yaw at once, no easing.</summary>
    public static void ServerFollow(GameObject? root, Vector3 position, float yaw)
    {
        if (root == null || !EngineObject.IsAlive(root) || !MathEx.IsFinite(position) || !float.IsFinite(yaw)) return;
        root.Transform.SetPositionAndRotation(position, YawRotation(yaw));
    }

    public static Quaternion YawRotation(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
}
