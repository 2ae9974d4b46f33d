using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The festival's stage hosted in the test window (under Xvfb) at noon, in each language: the host sings,
/// with the notes falling towards the hit line, a lit lane after a press and the judgement. A field without notes
/// fails.</summary>
public sealed class KhoomeiWindowTests : TownWindowHostTest
{
    private const string MenuScene = "KhoomeiWindowMenu";
    private ActivityRunner _runner = null!;
    private KhoomeiActivity _song = null!;
    private KhoomeiHud _hud = null!;

    private void Boot(string language)
    {
        Boot(language, MenuScene, () => (_runner = Spawned<ActivityRunner>(WorldNewKhoomei.ObjectName)!) != null);
        _song = _runner.GetComponent<KhoomeiActivity>()!;
        _hud = _runner.GetComponent<KhoomeiHud>()!;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Falling_notes_a_lit_lane_and_the_judgement(string language)
    {
        Boot(language);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _hud.IsShown, 60));
        Assert.True(StepUntil(() => _song.SongTime > 2.2f, 20));
        CaptureWhen($"khoomei-{language}-notes", () => _hud.VisibleNotes > 0);
        var first = _song.Chart[0];
        Assert.True(StepUntil(() => _song.SongTime >= first.Time - 0.1f, 10));
        _hud.Press(first.Lane);
        Assert.True(StepUntil(() => _hud.JudgeText.Length > 0));
        CaptureWhen($"khoomei-{language}-lit", () => _hud.JudgeText.Length > 0);
        _runner.ServerCancel();
        Assert.True(StepUntil(() => !_hud.IsShown));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
