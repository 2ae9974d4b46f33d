using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The town's log pool hosted in the test window (under Xvfb) at noon, in each language: every level still
/// and spinning, the round's status, the warning banner and the judges' buttons (with the touch layout too) and the
/// level button's prompt. A rotor that does not turn, a HUD, banner or button row that never shows, or a prompt that
/// the interactor never finds fails. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class LogPoolWindowTests : TownWindowHostTest
{
    private ActivityRunner _runner = null!;
    private LogActivity _log = null!;

    private void Boot(string language, bool mobile)
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => mobile);
        Boot(language, "LogPoolWindowMenu", () => (_runner = Spawned<ActivityRunner>(WorldNewLog.ObjectName)!) != null);
        _log = _runner.GetComponent<LogActivity>()!;
    }

    /// <summary>Captures the warning banner. It stands for about a second of the network's clock, which runs on while
    /// a loaded machine draws a frame (over a second each on one busy core), and it blinks: so the frames run undrawn
    /// until the banner shows, and only then is one drawn; when that one came too late, the judge asks for another
    /// reversal as soon as his cooldown allows, as a player would press Q again.</summary>
    private Texture2D CaptureBanner(string name)
    {
        var end = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < end)
        {
            if (_log.WarningText.Length > 0)
            {
                var frame = TestWindow.Capture(name);
                if (_log.WarningText.Length > 0) return frame;
            }
            else
            {
                EngineLoop.Step(1f / 60f);
            }
            if (_log.LocalJudgeCooldown <= 0f) _log.RequestJudge(LogEventKind.Reverse);
        }
        Assert.Fail(name + ": never shown");
        return null!;
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ru", true)]
    public void The_pool_at_each_level_still_and_spinning_with_its_hud_and_the_level_buttons_prompt(string language, bool mobile)
    {
        Boot(language, mobile);
        var outside = new Vector3(-24f, 1f, -52f);
        var rotor = _runner.Transform.Find(WorldNewLog.RotorName)!;
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, _log.Difficulty);
            Stand(outside, 225f, 18f, 240);
            TestWindow.Capture($"log-{language}-level{level}-still");

            // Two players without avatars keep the round going while the host watches from outside.
            Assert.True(_runner.ServerJoin(901));
            Assert.True(_runner.ServerJoin(902));
            Assert.True(_runner.ServerRequestStart());
            // The countdown and the standard level's wait for arrivals are about a thousand drawn frames.
            Assert.True(StepUntil(() => _log.IsSpinning && _log.SpinTime > 1f, 120));
            var turned = rotor.Rotation;
            TestWindow.Capture($"log-{language}-level{level}-spinning");
            Assert.True(StepUntil(() => Quaternion.Dot(turned, rotor.Rotation) is var d && MathF.Abs(d) < 0.995f));
            TestWindow.Capture($"log-{language}-level{level}-spinning-later");
            _runner.ServerCancel();
            Assert.True(StepUntil(() => _runner.State == ActivityState.Idle && !_log.IsSpinning));
            Frames(5);
            Assert.True(_log.ServerCycleDifficulty(Me, true));
            Assert.True(StepUntil(() => _log.Difficulty == (level + 1) % 3));
        }

        // On the deck in a round of level 0: the round's status; then, out, a judge with his buttons and the banner
        // of the reversal he asked for.
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerJoin(902));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && Hud()?.Text.Length > 0));
        var onDeck = Player.Transform.Position;
        Stand(onDeck, Zelvaran.World.Town.Facade.YawOf(WorldNewLog.RunnerPosition - onDeck), 10f, 5);
        CaptureWhen($"log-{language}-round", () => Hud()?.Text.Length > 0);
        _runner.ServerEliminate(Me);
        // The standard round's log waits for everybody to arrive before it turns.
        Assert.True(StepUntil(() => _log.JudgeControlsShown && _log.IsSpinning && _log.SpinTime > 0f, 120));
        TestWindow.Capture($"log-{language}-judge");
        Assert.True(StepUntil(() => _log.LocalJudgeCooldown <= 0f));
        _log.RequestJudge(LogEventKind.Reverse);
        Assert.True(StepUntil(() => _log.JudgeReversals.Count == 1));
        // The reversal's banner, or whichever notice the round's clock puts before it at that moment.
        Assert.True(StepUntil(() => _log.WarningText.Length > 0));
        CaptureBanner($"log-{language}-judge-banner");
        Assert.Contains(_log.WarningText, new[] { "log.reverse", "log.shrink", "log.surge", "log.phase.next.mixed", "log.phase.next.chaos" }
            .Select(k => Loc.T(k)));
        _runner.ServerCancel();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle && !_log.IsSpinning));

        // At the gate, looking at the level button: the prompt names the level.
        Assert.True(StepUntil(() => !Player.IsSpectating));
        Stand(new Vector3(-35f, 1f, -51.9f), 180f, 20f, 60);
        var interactor = Player.GetComponentInChildren<Interactor>()!;
        bool focused = StepUntil(() => interactor.Current is LogDifficultyButton, 5);
        TestWindow.Capture($"log-{language}-prompt-aim");
        Assert.True(focused, "focus " + interactor.Current);
        Assert.True(interactor.CurrentAvailable);
        Assert.Equal(Loc.T("log.difficulty", 1), interactor.Current!.Prompt);
        Frames(30);
        TestWindow.Capture($"log-{language}-prompt");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    private LogActivityHud? Hud() =>
        ((LogLocalControls)typeof(LogActivity).GetField("_local", System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance)!.GetValue(_log)!).Hud;

    public override void Dispose()
    {
        PlatformCapabilities.SetMobileDetectorForTests(null);
        base.Dispose();
    }
}
