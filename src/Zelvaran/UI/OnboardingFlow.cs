using System.Numerics;

namespace Zelvaran.UI;

/// <summary>The first-steps state machine: walk a few metres, find the activity house, open its menu, read the
/// tip for a while. It knows nothing of the engine; distances and times come in as arguments.</summary>
public sealed class OnboardingFlow
{
    public const float MoveMeters = 4f;
    public const float NearHouseMeters = 7f;
    public const float TipsSeconds = 14f;

    private const float FlatEpsilon = 0.0001f;
    private const float ProductEpsilon = 1e-15f;
    private const float RadToDeg = 180f / MathF.PI;

    private float _tipsStarted = -1f;

    public OnboardingFlow(OnboardingStep start)
    {
        Step = start;
    }

    public OnboardingStep Step { get; private set; }

    /// <summary>Metres walked while in <see cref="OnboardingStep.Move"/>.</summary>
    public float Walked { get; private set; }

    public void AddWalked(float meters)
    {
        if (meters > 0f && Step == OnboardingStep.Move) Walked += meters;
    }

    /// <summary>Advances the steps; <paramref name="houseDistance"/> is -1 while no house is known.</summary>
    public void Tick(float houseDistance, bool houseMenuOpened, float now)
    {
        // Opening the menu early is the goal reached: the steps before it are skipped.
        if (houseMenuOpened && Step is OnboardingStep.Move or OnboardingStep.FindHouse or OnboardingStep.OpenMenu)
            Step = OnboardingStep.Tips;
        switch (Step)
        {
            case OnboardingStep.Tips:
                if (_tipsStarted < 0f) _tipsStarted = now;
                else if (now - _tipsStarted >= TipsSeconds) Step = OnboardingStep.Done;
                break;
            case OnboardingStep.FindHouse:
                if (houseDistance >= 0f && houseDistance <= NearHouseMeters) Step = OnboardingStep.OpenMenu;
                break;
            case OnboardingStep.Move:
                if (Walked >= MoveMeters) Step = houseDistance < 0f ? OnboardingStep.Tips : OnboardingStep.FindHouse;
                break;
        }
    }

    /// <summary>Where the target lies seen from <paramref name="from"/> looking along <paramref name="forward"/>,
    /// on the ground plane: 0 ahead, 1 right, 2 behind, 3 left.</summary>
    public static int Direction(Vector3 from, Vector3 forward, Vector3 target)
    {
        float tx = target.X - from.X, tz = target.Z - from.Z;
        float fx = forward.X, fz = forward.Z;
        float toSq = tx * tx + tz * tz, fwdSq = fx * fx + fz * fz;
        if (toSq < FlatEpsilon || fwdSq < FlatEpsilon) return 0;
        float lengths = MathF.Sqrt(toSq * fwdSq);
        float angle = lengths < ProductEpsilon
            ? 0f
            : MathF.Acos(Math.Clamp((tx * fx + tz * fz) / lengths, -1f, 1f)) * RadToDeg;
        if (fz * tx - fx * tz < 0f) angle = -angle;
        if (angle >= -45f && angle <= 45f) return 0;
        if (angle > 45f && angle < 135f) return 1;
        if (angle > -135f && angle < -45f) return 3;
        return 2;
    }
}
