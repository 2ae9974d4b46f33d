using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The festival's ring hosted in the test window (under Xvfb) at noon, in each language: the host and a
/// second player are called to the ring, fight, and the second one's leaving hands the host the match. The line of
/// each stage must show.</summary>
public sealed class KhureshWindowTests : TownWindowHostTest
{
    private const string MenuScene = "KhureshWindowMenu";
    private ActivityRunner _runner = null!;
    private KhureshActivity _khuresh = null!;
    private KhureshHud _hud = null!;

    private void Boot(string language)
    {
        Boot(language, MenuScene, () => (_runner = Spawned<ActivityRunner>(WorldNewKhuresh.ObjectName)!) != null);
        _khuresh = _runner.GetComponent<KhureshActivity>()!;
        _hud = _runner.GetComponent<KhureshHud>()!;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_wrestling_line_in_each_stage(string language)
    {
        Boot(language);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _khuresh.Stage == KhureshActivity.StageIntro, 60));
        Frames(30);
        CaptureWhen($"khuresh-{language}-intro", () => _hud.Text.Length > 0);
        Assert.True(StepUntil(() => _khuresh.Stage == KhureshActivity.StageFight));
        Frames(30);
        CaptureWhen($"khuresh-{language}-fight", () => _hud.Text.Length > 0);
        Assert.True(_runner.ServerLeave(901));
        Assert.True(StepUntil(() => _khuresh.Stage == KhureshActivity.StagePause));
        Frames(10);
        CaptureWhen($"khuresh-{language}-winner", () => _hud.Text.Length > 0);
        Assert.Equal(Me, _khuresh.LastWinner);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
