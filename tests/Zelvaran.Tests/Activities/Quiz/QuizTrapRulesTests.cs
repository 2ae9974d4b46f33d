/*
 * Exercises the pure rules behind the stage traps with plain positions, prices and answer results,
 * so no scene or network is needed. Each rule gets its inputs and limits as arguments and returns
 * a verdict or an offset; QuizTrapsConfig supplies the defaults, which the last test pins. Theme
 * and Right build the questions and results the cases vary.
 */
using System.Numerics;
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The stage traps' rules and tuning: the buzz gate's reach and height, which right answers fire the
/// confetti, and the trapdoor, fan and moving-button rules that the studio keeps for later.</summary>
public sealed class QuizTrapRulesTests
{
    private static readonly Vector3 Stand = new(-47.5f, 1f, 67.2f);
    private const float StageTop = 1f;

    /// <summary>
    /// Reach is measured flat and by true distance: 1.2 on both axes is about 1.7 away and fails,
    /// though each axis alone would pass. Height has a lower limit only, so 9 above the stage still
    /// buzzes.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0.5f, true)]
    [InlineData(0f, 1.5f, 0.5f, true)]
    [InlineData(1.6f, 0f, 0.4f, true)]
    [InlineData(1.7f, 0f, 0.5f, false)]
    [InlineData(1.2f, 1.2f, 0.5f, false)]
    [InlineData(0f, 0f, 0.3f, false)]
    [InlineData(0f, 0f, -1.5f, false)]
    [InlineData(0f, 0f, 9f, true)]
    public void The_gate_lets_a_player_buzz_within_1_6_m_of_his_stand_and_no_lower_than_0_4_m_above_the_stage(
        float dx, float dz, float above, bool buzzes)
    {
        var config = new QuizTrapsConfig();
        var player = new Vector3(Stand.X + dx, StageTop + above, Stand.Z + dz);
        Assert.Equal(buzzes, QuizTrapRules.AtPodium(player, Stand, StageTop, config.PodiumReach, config.MinHeightAboveStage));
    }

    [Fact]
    public void A_player_at_another_podium_is_measured_from_his_own_stand()
    {
        // Three units along X is beyond the 1.6 reach of the first stand, yet directly above the
        // neighbour's own.
        var neighbour = Stand + new Vector3(3f, 0.9f, 0f);
        Assert.False(QuizTrapRules.AtPodium(neighbour, Stand, StageTop, 1.6f, 0.4f));
        Assert.True(QuizTrapRules.AtPodium(neighbour, Stand + new Vector3(3f, 0f, 0f), StageTop, 1.6f, 0.4f));
    }

    private static QuizTheme Theme(params int[] prices) =>
        new() { Name = "Т", Questions = prices.Select(p => new QuizQuestion { Price = p, Text = "?", Answer = "!" }).ToList() };

    /// <summary>
    /// By default a right answer to a normal question outside the final; each case overrides just
    /// what it tests.
    /// </summary>
    private static QuizAnswerResult Right(bool correct = true, bool final = false, QuizQuestionType type = QuizQuestionType.Normal) =>
        new(1, correct, 100, 100, type, final);

    [Fact]
    public void Confetti_goes_off_for_a_right_answer_to_the_most_expensive_question_of_its_theme()
    {
        var theme = Theme(100, 200, 300, 400, 500);
        // Two questions share the top price here, and either of them must count as the most
        // expensive.
        var twin = Theme(100, 500, 300, 500);
        var cases = new (string Case, QuizAnswerResult Result, QuizTheme? Theme, QuizQuestion? Question, bool Allowed, bool Fires)[]
        {
            ("the 500", Right(), theme, theme.Questions![4], true, true),
            ("the 400", Right(), theme, theme.Questions[3], true, false),
            ("the first of two 500s", Right(), twin, twin.Questions![1], true, true),
            ("the second of two 500s", Right(), twin, twin.Questions[3], true, true),
            ("a cat at 500", Right(type: QuizQuestionType.Cat), theme, theme.Questions[4], true, true),
            ("a wrong 500", Right(correct: false), theme, theme.Questions[4], true, false),
            ("a right final answer", Right(final: true), theme, theme.Questions[4], true, false),
            ("the switch off", Right(), theme, theme.Questions[4], false, false),
            ("no theme", Right(), null, theme.Questions[4], true, false),
            ("no question", Right(), theme, null, true, false),
        };
        foreach (var c in cases) Assert.True(c.Fires == QuizTrapRules.Confetti(c.Result, c.Theme, c.Question, c.Allowed), c.Case);
    }

    [Fact]
    public void The_rules_nothing_calls_yet_open_a_hatch_move_buttons_blow_the_fan_and_find_the_pit()
    {
        var normal = new QuizQuestion { Price = 400 };
        var cheap = new QuizQuestion { Price = 300 };
        var cat = new QuizQuestion { Price = 500, Type = QuizQuestionType.Cat };
        // A hatch opens for a wrong answer outside the final, and only with its switch on.
        Assert.Equal(new[] { true, false, false, false },
            new[] { QuizTrapRules.OpensHatch(Right(false), true), QuizTrapRules.OpensHatch(Right(), true),
                QuizTrapRules.OpensHatch(Right(false, true), true), QuizTrapRules.OpensHatch(Right(false), false) });
        // The threshold itself counts, so 400 moves the buttons and 300 does not. The cat stays
        // still even at 500, and a missing question never moves them.
        Assert.Equal(new[] { true, false, false, false, false },
            new[] { QuizTrapRules.ButtonsMove(normal, true, 400), QuizTrapRules.ButtonsMove(cheap, true, 400),
                QuizTrapRules.ButtonsMove(cat, true, 400), QuizTrapRules.ButtonsMove(normal, false, 400), QuizTrapRules.ButtonsMove(null, true, 0) });
        // The roll must lie below the chance: 0.19 against 0.2 blows and 0.2 does not. A cat gets
        // no fan even at a chance of 1.
        Assert.Equal(new[] { true, false, false, false },
            new[] { QuizTrapRules.FanBlows(normal, true, 0.2f, 0.19f), QuizTrapRules.FanBlows(normal, true, 0.2f, 0.2f),
                QuizTrapRules.FanBlows(cat, true, 1f, 0f), QuizTrapRules.FanBlows(null, true, 1f, 0f) });
        Assert.Equal(0f, QuizTrapRules.ButtonOffset(0f, 0, 1f, 0.4f), 5);
        // Each step of the index shifts the wave by 0.37 of a turn. Here that is 0.74 plus 1.5
        // times 0.4, or 1.34 turns, giving about 0.68 of a possible 0.8.
        Assert.Equal(MathF.Sin(2f * MathF.PI * (2 * 0.37f + 1.5f * 0.4f)) * 0.8f, QuizTrapRules.ButtonOffset(1.5f, 2, 0.8f, 0.4f), 5);
        var hatch = new Vector3(-47.5f, 1f, 67.2f);
        // Half a unit off on both axes and below the edge is inside; 0.7 to the side exceeds the
        // 0.6 limit, and a point above the hatch is not in the pit.
        Assert.Equal(new[] { true, false, false },
            new[] { QuizTrapRules.InPit(hatch + new Vector3(0.5f, -0.5f, -0.5f), hatch, 1f, 0.6f),
                QuizTrapRules.InPit(hatch + new Vector3(0.7f, -0.5f, 0f), hatch, 1f, 0.6f),
                QuizTrapRules.InPit(hatch + new Vector3(0f, 0.3f, 0f), hatch, 1f, 0.6f) });
    }

    [Fact]
    public void The_tuning_has_its_defaults_also_for_the_values_nothing_reads()
    {
        // A changed default fails here, so a shift in stage tuning has to be made on purpose.
        var c = new QuizTrapsConfig();
        Assert.Equal((true, 2.5f, 1.6f, 0.4f), (c.TrapdoorEnabled, c.HatchOpenTime, c.PodiumReach, c.MinHeightAboveStage));
        Assert.Equal((true, 0.2f, 1.5f, 40f), (c.FanEnabled, c.FanChance, c.GustInterval, c.GustImpulse));
        Assert.Equal((true, 400, 1f, 0.4f), (c.MovingButtonsEnabled, c.MovingPriceThreshold, c.ButtonTravel, c.ButtonFrequency));
        Assert.Equal((true, 150), (c.ConfettiEnabled, c.ConfettiCount));
    }
}
