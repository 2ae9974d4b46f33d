/*
 * Stateless formulas that turn load and lag into factors, where a multiplier of 1 means no effect,
 * and an impulse into a capped speed.
 */
namespace Zelvaran.Interaction;

/// <summary>How a carried load slows and pulls its carriers, and how fast a throw leaves the hand.</summary>
public static class GrabMath
{
    public static float MassShare(float mass, int holders) => holders <= 0 ? 0f : mass / holders;

    public static float CarrySpeedMultiplier(float massShare, float heavyMass, float minMultiplier)
    {
        if (massShare <= 0f || heavyMass <= 0f) return 1f;
        // A share of 20 against a heavy mass of 40 with minimum 0.45 gives 1 - 0.55 * 0.5 = 0.725.
        return 1f + (minMultiplier - 1f) * Clamp01(massShare / heavyMass);
    }

    public static float TetherMultiplier(float horizontalLag, float startLag, float fullLag, float minMultiplier)
    {
        if (horizontalLag <= startLag || startLag >= fullLag) return 1f;
        return 1f + (minMultiplier - 1f) * Clamp01((horizontalLag - startLag) / (fullLag - startLag));
    }

    public static float LeashTension(float horizontalLag, float startLag, float fullLag)
    {
        if (horizontalLag <= startLag) return 0f;
        // An empty range makes the leash fully taut once past the start, whereas TetherMultiplier
        // answers 1.
        if (startLag >= fullLag) return 1f;
        return Clamp01((horizontalLag - startLag) / (fullLag - startLag));
    }

    /// <summary>
    /// Impulse 60 on 10 kg gives 6; on 2 kg it gives 30, cut to a maximum of 18.
    /// </summary>
    public static float ThrowSpeed(float impulse, float mass, float maxSpeed) =>
        mass <= 0f ? 0f : MathF.Min(impulse / mass, maxSpeed);

    /// <summary>
    /// Math.Clamp lets NaN through, hence the separate test.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
