/*
 * Holds the tuning values that FirstPersonViewModel reads on every step; the left arm gets its
 * poses through ArmPose.Mirrored.
 */
using System.Numerics;

namespace Zelvaran.Player;

/// <summary>Every pose and timing of the first-person arms; poses are right-arm poses.</summary>
public sealed class FirstPersonViewConfig
{
    public ArmPose Guard { get; init; } = new(0.17f, -0.29f, 0f, -20f, -10f, -60f);
    public ArmPose KnifeGuard { get; init; } = new(0.17f, -0.27f, -0.02f, -24f, -4f, -35f);
    public ArmPose PunchWind { get; init; } = new(0.2f, -0.32f, -0.06f, -26f, 0f, -66f);
    public ArmPose PunchStrike { get; init; } = new(0.06f, -0.2f, 0.16f, -8f, -8f, -80f);
    public float PunchSeconds { get; init; } = 0.34f;
    public ArmPose StabWind { get; init; } = new(0.26f, -0.22f, -0.08f, -38f, 8f, -30f);
    public ArmPose StabStrike { get; init; } = new(0.1f, -0.18f, 0.2f, -6f, -14f, -34f);
    public float StabSeconds { get; init; } = 0.46f;
    /// <summary>
    /// Both fractions are shares of the action's length: a 0.34 s punch is fully wound at about
    /// 0.095 s, fully struck at 0.17 s, then eases back to guard.
    /// </summary>
    public float WindFraction { get; init; } = 0.28f;
    public float StrikeFraction { get; init; } = 0.5f;
    public Vector3 KnifeGripPosition { get; init; } = new(0f, -0.02f, 0.445f);
    public Vector3 KnifeGripEuler { get; init; } = new(-8f, -32f, 0f);
    public float KnifeScale { get; init; } = 1.3f;
    /// <summary>
    /// The knife appears or vanishes halfway through, at 0.15 s, when the dip is deepest.
    /// </summary>
    public float DrawSeconds { get; init; } = 0.3f;
    public float DrawDip { get; init; } = 0.25f;
    public ArmPose Lowered { get; init; } = new(0.2f, -0.62f, -0.2f, -10f, -14f, -62f);
    public float RaiseSeconds { get; init; } = 0.22f;
    public float BreathAmplitude { get; init; } = 0.004f;
    public float BobAmplitude { get; init; } = 0.012f;
    /// <summary>
    /// Dips per unit walked; the sideways sway takes two dips to repeat.
    /// </summary>
    public float BobPerMeter { get; init; } = 1.35f;
    /// <summary>
    /// A wall at 0.5 pulls the arms back by 0.25; from 0.35 inwards MaxPullBack caps it at 0.4.
    /// </summary>
    public float WallProbe { get; init; } = 0.75f;
    public float MaxPullBack { get; init; } = 0.4f;
    public float HitKick { get; init; } = 0.06f;
    public float HitSeconds { get; init; } = 0.25f;

    /// <summary>The shove gesture; none turns the shove animation off.</summary>
    public ShoveAnimationConfig? Shove { get; init; }
}
