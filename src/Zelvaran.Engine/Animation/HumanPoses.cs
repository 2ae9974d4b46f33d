/*
 * Makes the humanoid's motions from formulas instead of stored keys. A factory such as Walk or
 * Punch returns a new ProceduralMotion with a name, a length in seconds, a loop flag and a lambda
 * that fills a Pose from ph, which the formulas treat as a fraction from 0 to 1 of that length. S
 * and C turn the fraction into swings, Gait holds the formula shared by Walk and Run, and Gesture
 * the one shared by the arm gestures. ByName looks a factory up in the Named table and calls it.
 */
using System.Numerics;

namespace Zelvaran.Engine.Animation;

/// <summary>The humanoid motions built in code, for controllers of the avatar and the NPCs.
/// Angles in degrees on bones that rest upright with hanging limbs: for legs and arms a negative X
/// swings forward, for the spine and head a positive X leans forward; a positive Z swings the right arm
/// out (the left arm out is negative Z).</summary>
public static class HumanPoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Sine with full swings counted by cycles. The offset is added after the multiplication, so
    /// 0.25 is a quarter swing whatever cycles is. A looping motion joins up at its end because
    /// whole cycles give the same value at phase 0 and 1.
    /// </summary>
    private static float S(float phase, float cycles = 1f, float offset = 0f) => MathF.Sin(Tau * (phase * cycles + offset));
    private static float C(float phase, float cycles = 1f) => MathF.Cos(Tau * phase * cycles);

    /// <summary>Arms slightly out so they do not sink into the body.</summary>
    private static void ArmsRelaxed(Pose p, float extra = 0f)
    {
        // The signs are mirrored because out is negative Z on the left; an extra of 1.5 gives -7.5
        // and 7.5 degrees.
        p.Set(HumanBone.LeftUpperArm, 0, 0, -6 - extra);
        p.Set(HumanBone.RightUpperArm, 0, 0, 6 + extra);
        p.Set(HumanBone.LeftLowerArm, -8);
        p.Set(HumanBone.RightLowerArm, -8);
    }

    /// <summary>
    /// Breathing: one sine over 3.2 s moves arms, spine, head and hips together, while the chest
    /// runs a tenth of a cycle ahead.
    /// </summary>
    public static Motion Idle() => new ProceduralMotion("Idle", 3.2f, true, (ph, p) =>
    {
        ArmsRelaxed(p, 1.5f * S(ph));
        p.Set(HumanBone.Spine, 1.5f * S(ph));
        p.Set(HumanBone.Chest, 1f * S(ph, 1, 0.1f));
        // The nod goes against the spine's lean and so steadies the head. Half a sine cycle runs
        // 0, 1, 0, so the head turns 3 degrees to one side and is back when the loop restarts.
        p.Set(HumanBone.Head, -1f * S(ph), 3f * S(ph, 0.5f));
        // The constant equals the amplitude, so the offset stays between -0.008 and 0 and never
        // lifts the hips above their rest height.
        p.HipsOffset = new Vector3(0, -0.004f + 0.004f * S(ph), 0);
    });

    /// <summary>A walking cycle of two steps, at about 1.4 m/s.</summary>
    public static Motion Walk() => Gait("Walk", 1.05f, 28f, 22f, 0.035f, 4f, 10f);

    /// <summary>A running cycle of two strides, at about 4 m/s.</summary>
    public static Motion Run() => Gait("Run", 0.68f, 48f, 40f, 0.07f, 12f, 75f);

    /// <summary>
    /// Here leg and arm are the largest swings in degrees to either side, bob is the whole vertical
    /// travel of the hips, and lean and elbow are constant bends. Walk's bob of 0.035 moves the
    /// hips between 0 and -0.035.
    /// </summary>
    private static Motion Gait(string name, float length, float leg, float arm, float bob, float lean, float elbow) =>
        new ProceduralMotion(name, length, true, (ph, p) =>
        {
            // One sine drives both sides with opposite signs. At ph 0.25 it is 1: the left leg is
            // fully forward and the right leg fully back.
            float s = S(ph);
            p.Set(HumanBone.LeftUpperLeg, -leg * s);
            p.Set(HumanBone.RightUpperLeg, leg * s);
            // The knee bends while the leg swings forward through the air.
            p.Set(HumanBone.LeftLowerLeg, leg * 1.4f * MathF.Max(0f, S(ph, 1, 0.2f)));
            // The right knee uses the negative half of the sine that bends the left, so it is bent
            // from ph 0.3 to 0.8. Max cuts off the other half, which would bend the knee the wrong
            // way. Walk peaks at 28 * 1.4 = 39.2 degrees.
            p.Set(HumanBone.RightLowerLeg, leg * 1.4f * MathF.Max(0f, -S(ph, 1, 0.2f)));
            // The foot turns the same way as its leg, so the toes rise in front and drop behind.
            p.Set(HumanBone.LeftFoot, -8f * s);
            p.Set(HumanBone.RightFoot, 8f * s);
            // Arms swing against the legs: with s at 1 the left leg is forward and the left arm
            // back.
            p.Set(HumanBone.LeftUpperArm, arm * s, 0, -6);
            p.Set(HumanBone.RightUpperArm, -arm * s, 0, 6);
            // The extra bend of up to 10 degrees falls on the arm that is swinging forward, which
            // for the left arm is when s is negative.
            p.Set(HumanBone.LeftLowerArm, -elbow - 10f * MathF.Max(0f, -s));
            p.Set(HumanBone.RightLowerArm, -elbow - 10f * MathF.Max(0f, s));
            p.Set(HumanBone.Spine, lean, 4f * s);
            // The chest hangs from the spine, so -6 against the spine's 4 leaves the shoulders
            // turned about 2 degrees against the hips.
            p.Set(HumanBone.Chest, 0, -6f * s);
            // Lowest at each foot strike, twice a cycle; a little sway towards the standing leg.
            p.HipsOffset = new Vector3(0.015f * s, -bob * 0.5f + bob * 0.5f * C(ph, 2), 0);
            // The other bones hang from the hips, so this turn carries the whole body; the left
            // side comes forward together with the left leg.
            p.Set(HumanBone.Hips, 0, 5f * s, 2f * s);
        });

    public static Motion Crouch() => new ProceduralMotion("Crouch", 2.5f, true, (ph, p) =>
    {
        // Angles add up down the leg: -65 + 105 - 40 = 0, which keeps the soles level. Change one
        // of the three and another must make up for it.
        p.Set(HumanBone.LeftUpperLeg, -65, 0, -5);
        p.Set(HumanBone.RightUpperLeg, -65, 0, 5);
        p.Set(HumanBone.LeftLowerLeg, 105);
        p.Set(HumanBone.RightLowerLeg, 105);
        p.Set(HumanBone.LeftFoot, -40);
        p.Set(HumanBone.RightFoot, -40);
        p.Set(HumanBone.Spine, 28 + S(ph));
        // Lifts the face again against the spine's lean of about 28 degrees.
        p.Set(HumanBone.Head, -18);
        ArmsRelaxed(p);
        p.Set(HumanBone.LeftUpperArm, -25, 0, -8);
        p.Set(HumanBone.RightUpperArm, -25, 0, 8);
        p.Set(HumanBone.LeftLowerArm, -40);
        p.Set(HumanBone.RightLowerArm, -40);
        p.HipsOffset = new Vector3(0, -0.32f, -0.05f);
    });

    public static Motion CrouchWalk() => new ProceduralMotion("CrouchWalk", 1.2f, true, (ph, p) =>
    {
        float s = S(ph);
        // The thighs swing 22 degrees about -60. At mid-swing -60 + 95 - 35 = 0, so the soles are
        // level there and tilt towards the ends of the step.
        p.Set(HumanBone.LeftUpperLeg, -60 - 22 * s);
        p.Set(HumanBone.RightUpperLeg, -60 + 22 * s);
        // Each knee bends further, up to 110, in the half cycle in which its own leg is forward.
        p.Set(HumanBone.LeftLowerLeg, 95 + 15 * MathF.Max(0, s));
        p.Set(HumanBone.RightLowerLeg, 95 + 15 * MathF.Max(0, -s));
        p.Set(HumanBone.LeftFoot, -35);
        p.Set(HumanBone.RightFoot, -35);
        p.Set(HumanBone.Spine, 28, 4 * s);
        p.Set(HumanBone.Head, -18);
        p.Set(HumanBone.LeftUpperArm, -25 + 12 * s, 0, -8);
        p.Set(HumanBone.RightUpperArm, -25 - 12 * s, 0, 8);
        p.Set(HumanBone.LeftLowerArm, -45);
        p.Set(HumanBone.RightLowerArm, -45);
        // The hips move between -0.28 and -0.32 twice a cycle, once for each step.
        p.HipsOffset = new Vector3(0, -0.3f + 0.02f * C(ph, 2), -0.05f);
    });

    public static Motion Jump() => new ProceduralMotion("Jump", 0.5f, false, (ph, p) =>
    {
        // Half a sine: 0 at take-off, 1 at ph 0.5 and 0 again at the end, so the legs finish
        // straight and the upper arms at the relaxed 6 degrees. HipsOffset is not set here, so the
        // lambda itself adds no height.
        float tuck = MathF.Sin(MathF.PI * ph);
        p.Set(HumanBone.LeftUpperLeg, -35 * tuck);
        p.Set(HumanBone.RightUpperLeg, -15 * tuck);
        p.Set(HumanBone.LeftLowerLeg, 60 * tuck);
        p.Set(HumanBone.RightLowerLeg, 40 * tuck);
        p.Set(HumanBone.LeftUpperArm, -30 * tuck, 0, -30 * tuck - 6);
        p.Set(HumanBone.RightUpperArm, -30 * tuck, 0, 30 * tuck + 6);
        p.Set(HumanBone.Spine, 6 * tuck);
    });

    public static Motion Fall() => new ProceduralMotion("Fall", 0.9f, true, (ph, p) =>
    {
        float s = S(ph);
        // The X terms have opposite signs, so the arms circle out of step, while the Z terms
        // mirror each other and spread both arms between 60 and 80 degrees.
        p.Set(HumanBone.LeftUpperArm, -20 + 15 * s, 0, -70 - 10 * s);
        p.Set(HumanBone.RightUpperArm, -20 - 15 * s, 0, 70 + 10 * s);
        p.Set(HumanBone.LeftLowerArm, -30);
        p.Set(HumanBone.RightLowerArm, -30);
        // The legs pedal against each other about different middle angles, -25 and -10, which
        // keeps the pose uneven.
        p.Set(HumanBone.LeftUpperLeg, -25 + 15 * s);
        p.Set(HumanBone.RightUpperLeg, -10 - 15 * s);
        p.Set(HumanBone.LeftLowerLeg, 40);
        p.Set(HumanBone.RightLowerLeg, 25);
        p.Set(HumanBone.Spine, -5);
        p.Set(HumanBone.Head, -10);
    });

    /// <summary>Seated on a chair of knee height: the hips drop by 0.45 m.</summary>
    public static Motion Sit() => new ProceduralMotion("Sit", 4f, true, (ph, p) =>
    {
        // A thigh at -88 and a knee at 90 leave the shin 2 degrees from upright, so the feet lie
        // nearly flat without angles of their own.
        p.Set(HumanBone.LeftUpperLeg, -88, 0, -4);
        p.Set(HumanBone.RightUpperLeg, -88, 0, 4);
        p.Set(HumanBone.LeftLowerLeg, 90);
        p.Set(HumanBone.RightLowerLeg, 90);
        p.Set(HumanBone.Spine, -3 + S(ph));
        p.Set(HumanBone.LeftUpperArm, -30, 0, -8);
        p.Set(HumanBone.RightUpperArm, -30, 0, 8);
        p.Set(HumanBone.LeftLowerArm, -45);
        p.Set(HumanBone.RightLowerArm, -45);
        p.HipsOffset = new Vector3(0, -0.45f, -0.05f);
    });

    /// <summary>On the back on the ground, head towards −Z: the hips rest 0.13 m above the root.</summary>
    public static Motion Lie(float hipsRestHeight = 0.95f) => new ProceduralMotion("Lie", 5f, true, (ph, p) => LyingPose(p, hipsRestHeight, ph));

    /// <summary>
    /// Shared by Lie and by the first key pose of GetUp. With ph at its default of 0 the breathing
    /// term is 0, so GetUp starts exactly where a Lie cycle starts.
    /// </summary>
    private static void LyingPose(Pose p, float hipsRestHeight, float ph = 0f)
    {
        // Tips the whole body onto its back, since the other bones hang from the hips.
        p.Set(HumanBone.Hips, -90);
        p.Set(HumanBone.LeftUpperLeg, -8, 0, -10);
        p.Set(HumanBone.RightUpperLeg, -3, 0, 12);
        p.Set(HumanBone.LeftLowerLeg, 12);
        p.Set(HumanBone.LeftUpperArm, 0, 0, -35);
        p.Set(HumanBone.RightUpperArm, 0, 0, 50);
        p.Set(HumanBone.RightLowerArm, -25);
        p.Set(HumanBone.Head, 0, 20);
        p.Set(HumanBone.Chest, 1.5f * S(ph));
        // The offset counts from the rest height: 0.13 - 0.95 = -0.82 brings hips that rest at
        // 0.95 down to 0.13. The default matches the hips offset of the unscaled rig in
        // HumanoidRig.
        p.HipsOffset = new Vector3(0, 0.13f - hipsRestHeight, 0);
    }

    /// <summary>From lying on the back up to standing, in 1.6 s.</summary>
    public static Motion GetUp(float hipsRestHeight = 0.95f)
    {
        // The four key poses are built once per motion and captured by the lambda, which only
        // reads them.
        var lying = new Pose();
        LyingPose(lying, hipsRestHeight);
        var sitUp = new Pose();
        sitUp.Set(HumanBone.Spine, 40);
        sitUp.Set(HumanBone.LeftUpperLeg, -85);
        sitUp.Set(HumanBone.RightUpperLeg, -85);
        sitUp.Set(HumanBone.LeftLowerLeg, 120);
        sitUp.Set(HumanBone.RightLowerLeg, 120);
        sitUp.Set(HumanBone.LeftUpperArm, -10, 0, -20);
        sitUp.Set(HumanBone.RightUpperArm, -10, 0, 20);
        // Puts the hips 0.2 above the root, a little higher than in the lying pose.
        sitUp.HipsOffset = new Vector3(0, 0.2f - hipsRestHeight, -0.1f);
        var crouched = new Pose();
        crouched.Set(HumanBone.Spine, 35);
        crouched.Set(HumanBone.LeftUpperLeg, -70);
        crouched.Set(HumanBone.RightUpperLeg, -70);
        // As in Crouch, -70 + 110 - 40 = 0 keeps the soles level.
        crouched.Set(HumanBone.LeftLowerLeg, 110);
        crouched.Set(HumanBone.RightLowerLeg, 110);
        crouched.Set(HumanBone.LeftFoot, -40);
        crouched.Set(HumanBone.RightFoot, -40);
        crouched.HipsOffset = new Vector3(0, -0.35f, -0.05f);
        var standing = new Pose();
        ArmsRelaxed(standing);
        // Three stages end at ph 0.35, 0.7 and 1, lasting 0.56, 0.56 and 0.48 s, and t restarts
        // from 0 in each. At ph 0.525, t is 0.5: halfway from sitUp to crouched.
        return new ProceduralMotion("GetUp", 1.6f, false, (ph, p) =>
        {
            (Pose a, Pose b, float t) = ph < 0.35f ? (lying, sitUp, ph / 0.35f)
                : ph < 0.7f ? (sitUp, crouched, (ph - 0.35f) / 0.35f)
                : (crouched, standing, (ph - 0.7f) / 0.3f);
            // Smoothstep has no speed at t 0 and 1, so the body eases through each key pose
            // without a jerk. A t of 0.25 becomes about 0.156.
            float smooth = t * t * (3f - 2f * t);
            // Copy first, then blend: BlendTowards changes the pose it is called on, and the
            // captured key poses must stay intact for later samples.
            p.CopyFrom(a);
            p.BlendTowards(b, smooth);
        });
    }

    /// <summary>A straight punch of the right (or left) arm.</summary>
    public static Motion Punch(bool right = true) => new ProceduralMotion(right ? "Punch" : "PunchLeft", 0.55f, false, (ph, p) =>
    {
        // Rises to 1 at ph 0.35, about 0.19 s in, then falls more slowly to 0; at ph 0.675 it is
        // back to 0.5.
        float hit = ph < 0.35f ? ph / 0.35f : 1f - (ph - 0.35f) / 0.65f;
        hit = Math.Clamp(hit, 0f, 1f);
        var upper = right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm;
        var lower = right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm;
        var guardUpper = right ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
        var guardLower = right ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
        // Mirrors the Y and Z angles for the left arm; X angles are the same on both sides.
        float side = right ? 1f : -1f;
        // At full reach the upper arm is at -90, level in front, and the elbow opens from -100 to
        // -5, almost straight.
        p.Set(upper, -40 - 50 * hit, 0, side * (10 - 8 * hit));
        p.Set(lower, -100 + 95 * hit);
        p.Set(guardUpper, -45, 0, -side * 10);
        p.Set(guardLower, -110);
        // Chest and spine twist the same way, about 35 degrees together, bringing the striking
        // shoulder forward.
        p.Set(HumanBone.Chest, 4, side * -25 * hit);
        p.Set(HumanBone.Spine, 5, side * -10 * hit);
    });

    public static Motion Stab() => new ProceduralMotion("Stab", 0.5f, false, (ph, p) =>
    {
        // The thrust peaks at ph 0.4, which is 0.2 s, and then draws back to 0 over the other 0.3
        // s.
        float thrust = Math.Clamp(ph < 0.4f ? ph / 0.4f : 1f - (ph - 0.4f) / 0.6f, 0f, 1f);
        p.Set(HumanBone.RightUpperArm, -30 - 45 * thrust, 0, 12);
        // The elbow opens from -90 to -20 as the upper arm rises to -75, so the forearm ends close
        // to level.
        p.Set(HumanBone.RightLowerArm, -90 + 70 * thrust);
        p.Set(HumanBone.RightHand, 20);
        p.Set(HumanBone.LeftUpperArm, -20, 0, -15);
        p.Set(HumanBone.LeftLowerArm, -60);
        p.Set(HumanBone.Spine, 10 * thrust, -15 * thrust);
    });

    /// <summary>A two-handed shove.</summary>
    public static Motion Shove() => new ProceduralMotion("Shove", 0.6f, false, (ph, p) =>
    {
        // Same rise and fall as in Stab, with the peak at 0.24 s.
        float push = Math.Clamp(ph < 0.4f ? ph / 0.4f : 1f - (ph - 0.4f) / 0.6f, 0f, 1f);
        p.Set(HumanBone.LeftUpperArm, -50 - 35 * push, 0, -8);
        p.Set(HumanBone.RightUpperArm, -50 - 35 * push, 0, 8);
        p.Set(HumanBone.LeftLowerArm, -90 + 80 * push);
        p.Set(HumanBone.RightLowerArm, -90 + 80 * push);
        p.Set(HumanBone.LeftHand, -40 * push);
        p.Set(HumanBone.RightHand, -40 * push);
        p.Set(HumanBone.Spine, 15 * push);
        // One leg goes forward and the other back, as a brace for the push.
        p.Set(HumanBone.LeftUpperLeg, -15 * push);
        p.Set(HumanBone.RightUpperLeg, 10 * push);
    });

    /// <summary>A short flinch when hit.</summary>
    public static Motion Hit() => new ProceduralMotion("Hit", 0.4f, false, (ph, p) =>
    {
        // Half a sine, 0 to 1 to 0, so the recoil is strongest at 0.2 s and gone at the end.
        float k = MathF.Sin(MathF.PI * ph);
        p.Set(HumanBone.Spine, -15 * k);
        p.Set(HumanBone.Head, -20 * k, 10 * k);
        ArmsRelaxed(p, 10 * k);
    });

    public static Motion Dance() => new ProceduralMotion("Dance", 1f, true, (ph, p) =>
    {
        float s = S(ph), s2 = S(ph, 2);
        // Both Z terms are -20 * s, not mirrored, so the raised arms sway to the same side: at s =
        // 1 they are at -140 and 100.
        p.Set(HumanBone.LeftUpperArm, -20, 0, -120 - 20 * s);
        p.Set(HumanBone.RightUpperArm, -20, 0, 120 - 20 * s);
        // The elbows take turns at twice the sway's rate, each between -60 and 0, so they never
        // bend backwards.
        p.Set(HumanBone.LeftLowerArm, -30 - 30 * s2);
        p.Set(HumanBone.RightLowerArm, -30 + 30 * s2);
        p.Set(HumanBone.Spine, 5, 15 * s, 8 * s);
        p.Set(HumanBone.Head, 10 * s2, -10 * s);
        // The left leg lifts in the first half of the cycle and the right in the second.
        p.Set(HumanBone.LeftUpperLeg, -15 * MathF.Max(0, s));
        p.Set(HumanBone.RightUpperLeg, -15 * MathF.Max(0, -s));
        p.Set(HumanBone.LeftLowerLeg, 30 * MathF.Max(0, s));
        p.Set(HumanBone.RightLowerLeg, 30 * MathF.Max(0, -s));
        // The sway goes towards +X, the right side, while the left leg is lifted, which keeps the
        // weight over the standing leg.
        p.HipsOffset = new Vector3(0.04f * s, -0.04f + 0.04f * C(ph, 2), 0);
    });

    /// <summary>Talking with the hands.</summary>
    public static Motion Talk() => new ProceduralMotion("Talk", 2f, true, (ph, p) =>
    {
        // The joints run at one, two or three swings a cycle, some shifted, so the hands do not
        // look coupled. The counts are whole, so the loop still closes.
        p.Set(HumanBone.LeftUpperArm, -15 - 8 * S(ph, 2), 0, -10);
        p.Set(HumanBone.RightUpperArm, -20 - 10 * S(ph, 1, 0.3f), 0, 10);
        p.Set(HumanBone.LeftLowerArm, -55 - 15 * S(ph, 2, 0.25f));
        p.Set(HumanBone.RightLowerArm, -60 - 20 * S(ph, 3));
        p.Set(HumanBone.RightHand, 0, 30 * S(ph, 2));
        p.Set(HumanBone.Head, 5 * S(ph, 2), 10 * S(ph));
        p.Set(HumanBone.Spine, 2 * S(ph));
    });

    /// <summary>The deep flat-footed squat, with the forearms on the knees.</summary>
    public static Motion Squat() => new ProceduralMotion("Squat", 3f, true, (ph, p) =>
    {
        // -105 + 150 - 45 = 0 keeps the feet flat; the 22 degrees of Z spread the knees.
        p.Set(HumanBone.LeftUpperLeg, -105, 0, -22);
        p.Set(HumanBone.RightUpperLeg, -105, 0, 22);
        p.Set(HumanBone.LeftLowerLeg, 150);
        p.Set(HumanBone.RightLowerLeg, 150);
        p.Set(HumanBone.LeftFoot, -45);
        p.Set(HumanBone.RightFoot, -45);
        p.Set(HumanBone.Spine, 30 + S(ph));
        p.Set(HumanBone.Chest, 10);
        p.Set(HumanBone.Head, -30, 8 * S(ph, 0.5f));
        p.Set(HumanBone.LeftUpperArm, -55, 0, -15);
        p.Set(HumanBone.RightUpperArm, -55, 0, 15);
        p.Set(HumanBone.LeftLowerArm, -20);
        p.Set(HumanBone.RightLowerArm, -20);
        p.HipsOffset = new Vector3(0, -0.6f, -0.08f);
    });

    /// <summary>An upper-body gesture: the right (and optionally left) arm moves between two poses,
    /// and the head nods or shakes, once a cycle.</summary>
    public static Motion Gesture(string name, float length, Vector3 rightFrom, Vector3 rightTo, float rightElbow,
        Vector3? leftFrom = null, Vector3? leftTo = null, float leftElbow = -10f, float nod = 0f, float shake = 0f,
        bool loop = true) =>
        new ProceduralMotion(name, length, loop, (ph, p) =>
        {
            // Goes 0, 1, 0 over a cycle, with 0.5 at ph 0.25. The arm is thus back at rightFrom at
            // the end, even when the gesture does not loop.
            float k = 0.5f - 0.5f * C(ph);
            var r = Vector3.Lerp(rightFrom, rightTo, k);
            p.Set(HumanBone.RightUpperArm, r.X, r.Y, r.Z);
            p.Set(HumanBone.RightLowerArm, rightElbow);
            // The left arm follows leftFrom; leftTo without it has no effect, and leftFrom alone
            // holds the arm still.
            if (leftFrom is { } lf)
            {
                var l = Vector3.Lerp(lf, leftTo ?? lf, k);
                p.Set(HumanBone.LeftUpperArm, l.X, l.Y, l.Z);
            }
            else p.Set(HumanBone.LeftUpperArm, 0, 0, -6);
            p.Set(HumanBone.LeftLowerArm, leftElbow);
            // Two full swings a cycle, to both sides: a nod of 12 moves the head between 12 and
            // -12 degrees twice.
            p.Set(HumanBone.Head, nod * S(ph, 2), shake * S(ph, 2));
        });

    /// <summary>
    /// Holds factories, not motions, so each lookup makes a new one. Names are case-sensitive, and
    /// each key equals the name its motion carries. Methods with optional parameters need a lambda,
    /// because they do not convert to Func&lt;Motion&gt; directly.
    /// </summary>
    private static readonly Dictionary<string, Func<Motion>> Named = new(StringComparer.Ordinal)
    {
        ["Idle"] = Idle, ["Walk"] = Walk, ["Run"] = Run, ["Crouch"] = Crouch, ["CrouchWalk"] = CrouchWalk,
        ["Jump"] = Jump, ["Fall"] = Fall, ["Sit"] = Sit, ["Lie"] = () => Lie(), ["GetUp"] = () => GetUp(),
        ["Punch"] = () => Punch(), ["Stab"] = Stab, ["Shove"] = Shove, ["Hit"] = Hit, ["Dance"] = Dance,
        ["Talk"] = Talk, ["Squat"] = Squat,
        ["PalmsUp"] = () => Gesture("PalmsUp", 1.6f, new(-30, 0, 20), new(-40, 0, 30), -70, new(-30, 0, -20), new(-40, 0, -30), -70),
        ["Chop"] = () => Gesture("Chop", 0.8f, new(-70, 0, 10), new(-30, 0, 10), -50),
        ["Point"] = () => Gesture("Point", 1.5f, new(-80, 0, 10), new(-85, 0, 12), -5),
        ["Show"] = () => Gesture("Show", 1.8f, new(-40, 0, 45), new(-50, 0, 60), -20),
        ["Beckon"] = () => Gesture("Beckon", 0.9f, new(-45, 0, 10), new(-45, 0, 10), -110),
        ["Chest"] = () => Gesture("Chest", 1.4f, new(-30, 0, -10), new(-35, 0, -20), -120),
        ["Scratch"] = () => Gesture("Scratch", 0.7f, new(-150, 0, 30), new(-155, 0, 35), -120, nod: -5),
        ["Shrug"] = () => Gesture("Shrug", 1.2f, new(-10, 0, 15), new(-20, 0, 35), -80, new(-10, 0, -15), new(-20, 0, -35), -80),
        ["Nod"] = () => Gesture("Nod", 1f, new(0, 0, 6), new(0, 0, 6), -10, nod: 12),
        ["ShakeHead"] = () => Gesture("ShakeHead", 1f, new(0, 0, 6), new(0, 0, 6), -10, shake: 25),
        ["Wave"] = () => Gesture("Wave", 0.8f, new(0, 0, 140), new(0, 0, 160), -30),
        ["Cheer"] = () => Gesture("Cheer", 0.7f, new(0, 0, 150), new(0, 0, 170), -10, new(0, 0, -150), new(0, 0, -170), -10),
        ["Phone"] = () => Gesture("Phone", 3f, new(-40, 0, 25), new(-40, 0, 25), -140, nod: 3),
        ["Smoke"] = () => Gesture("Smoke", 3f, new(-20, 0, 10), new(-45, 0, 25), -130),
        ["Drink"] = () => Gesture("Drink", 2.5f, new(-30, 0, 10), new(-60, 0, 30), -130, nod: -8, loop: false),
        ["Pockets"] = () => Gesture("Pockets", 4f, new(5, 0, 12), new(5, 0, 12), -30, new(5, 0, -12), new(5, 0, -12), -30),
        ["LookAround"] = () => Gesture("LookAround", 4f, new(0, 0, 6), new(0, 0, 6), -10, shake: 35),
        ["Spit"] = () => Gesture("Spit", 0.9f, new(0, 0, 6), new(0, 0, 6), -10, nod: 20, loop: false),
    };

    /// <summary>The names <see cref="ByName"/> knows.</summary>
    public static IReadOnlyCollection<string> Names => Named.Keys;

    /// <summary>A new motion of that name, or null.</summary>
    public static Motion? ByName(string name) => Named.TryGetValue(name ?? string.Empty, out var make) ? make() : null;
}
