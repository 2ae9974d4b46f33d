using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.Activities.Football;

/// <summary>The town's stadium hosted in the test window (under Xvfb) at noon, in each language: the pitch and the
/// ball, then a match with its score and team lines, the charge bar while the kick button is held, and the goal
/// banner. A HUD line, bar or banner that never shows fails.</summary>
public sealed class FootballWindowTests : TownWindowHostTest
{
    private const string MenuScene = "FootballWindowMenu";
    private ActivityRunner _runner = null!;
    private FootballActivity _football = null!;
    private FootballHud _hud = null!;

    private void Boot(string language)
    {
        Boot(language, MenuScene, () => (_runner = Spawned<ActivityRunner>(WorldNewFootball.ObjectName)!) != null);
        _football = _runner.GetComponent<FootballActivity>()!;
        _hud = _runner.GetComponent<FootballHud>()!;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_pitch_and_ball_then_a_match_with_score_team_charge_and_goal(string language)
    {
        Boot(language);
        // From the north stand's top row, looking south over the pitch at the ball on the centre spot.
        Stand(new Vector3(-254f, 4f, 58f), 200f, 28f, 240);
        var ball = _football.Ball!.Transform.Position;
        Assert.True(MathF.Abs(ball.X + 260f) < 0.1f && MathF.Abs(ball.Z - 40f) < 0.1f);
        TestWindow.Capture($"football-{language}-pitch");

        // A match of the host and one player without an avatar; the host is put beside the ball after the start.
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _hud.ScoreText.Length > 0, 60));
        Stand(new Vector3(-262f, 1f, 40f), 90f, 10f, 90);
        CaptureWhen($"football-{language}-score", () => _hud.ScoreText.Length > 0 && _hud.TeamText.Length > 0);
        Assert.Equal(FootballHud.ScoreLine(0, 0), _hud.ScoreText);

        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        Frames(2);
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f), Left: true));
        Assert.True(StepUntil(() => _hud.IsChargeShown));
        Frames(30);
        CaptureWhen($"football-{language}-charge", () => _hud.IsChargeShown);
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        Assert.True(StepUntil(() => !_hud.IsChargeShown));

        _football.ServerPutBall(new Vector3(-248.4f, 0.6f, 40f));
        Assert.True(StepUntil(() => _hud.GoalBannerText.Length > 0));
        CaptureWhen($"football-{language}-goal", () => _hud.GoalBannerText.Length > 0);
        Assert.True(StepUntil(() => _football.ScoreRed == 1));
        _runner.ServerCancel();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle && _hud.ScoreText.Length == 0));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
