using System.Numerics;

namespace Zelvaran.Activities.Quiz;

/// <summary>The stage traps as pure rules. The studio uses the podium check and the confetti; the trapdoor, fan
/// and moving-button rules are kept for a studio that operates them, and nothing calls them today.</summary>
public static class QuizTrapRules
{
    /// <summary>A player at his own podium: no lower than the stage top plus the height margin (not in the pit),
    /// and within the reach of the stand point on the floor plane.</summary>
    public static bool AtPodium(Vector3 player, Vector3 stand, float stageTop, float reach, float minHeightAboveStage)
    {
        if (player.Y < stageTop + minHeightAboveStage) return false;
        float dx = player.X - stand.X, dz = player.Z - stand.Z;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>A right answer, not a final one, to a question no other of its theme outprices.</summary>
    public static bool Confetti(QuizAnswerResult result, QuizTheme? theme, QuizQuestion? question, bool allowed)
    {
        if (!allowed || !result.Correct || result.IsFinal || theme?.Questions == null || question == null) return false;
        foreach (var other in theme.Questions)
            if (other != null && other.Price > question.Price) return false;
        return true;
    }

    public static bool OpensHatch(QuizAnswerResult result, bool enabled) => enabled && !result.Correct && !result.IsFinal;

    public static bool ButtonsMove(QuizQuestion? question, bool enabled, int threshold) =>
        question != null && enabled && question.Type == QuizQuestionType.Normal && question.Price >= threshold;

    public static bool FanBlows(QuizQuestion? question, bool enabled, float chance, float roll) =>
        question != null && enabled && question.Type == QuizQuestionType.Normal && roll < chance;

    public static float ButtonOffset(float time, int podium, float travel, float frequency) =>
        MathF.Sin(2f * MathF.PI * (podium * 0.37f + time * frequency)) * travel;

    public static bool InPit(Vector3 player, Vector3 hatchCentre, float stageTop, float hatchHalfSize) =>
        MathF.Abs(player.X - hatchCentre.X) <= hatchHalfSize && MathF.Abs(player.Z - hatchCentre.Z) <= hatchHalfSize &&
        player.Y < stageTop + 0.3f;
}
