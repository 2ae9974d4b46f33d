/*
 * Runs the log-rolling drivers to their end against LogPartners and checks what they wrote and
 * did. Sound runs must end with no FAIL line, show their check lines in order and leave the
 * expected traces in the scripted world: key snapshots, teleports, requests and the final
 * position. Fault runs switch on one LogFaults property and look for the matching FAIL text and
 * exit code 1. Small direct checks cover the step and hold-point helpers, and a separate class
 * tests the host's participant check after a reconnect.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.AutoPlay;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>The two log-rolling scenarios over scripted histories: each role's sound run ends without a
/// failure with its check lines, and each counted check fires on its own fault.</summary>
public class LogScenarioTests
{
    private static void AssertInOrder(IEnumerable<string> lines, params string[] expected) => ScenarioTests.AssertInOrder(lines, expected);

    /// <summary>
    /// Serves as the assertion message, so a failed run shows the whole driver log and not just a
    /// false condition.
    /// </summary>
    private static string Dump(DriverHarness h) => string.Join("\n", h.World.Driver);

    [Fact]
    public void TheSoundHostShovesDropsTheJudgeSeesBothCommandsAndFinishesThreeRounds()
    {
        var h = LogPartners.Polish(PolishRole.Host, new LogFaults(), out var a, out var lw);
        // True means the routine ended or asked to quit; false means the frame limit was reached.
        // This has to hold before the log is worth checking.
        Assert.True(h.DriveRun());
        Assert.True(!h.World.FailLines.Any(), Dump(h));
        AssertInOrder(h.World.Driver, "start role=Host", "READY",
            "LOGCHECK phase round=1 phase=0 axes=1 mask=0", "LOGCHECK shove key=F queued", "LOGCHECK shove server=accepted spam=rejected",
            "LOGCHECK shove animation=owner count=1", "LOGCHECK shove input-status=log.shove.", "LOGCHECK judge reverse=received",
            "LOGCHECK warning round=1 kind=mixed", "LOGCHECK judge surge=received", "LOGCHECK phase round=1 phase=1 axes=2 mask=2",
            "LOGCHECK warning round=1 kind=chaos", "LOGCHECK phase round=1 phase=2 axes=3 mask=2", "RANK log round=1 ",
            "LOGCHECK phase round=2 phase=0", "LOGCHECK warning round=2 kind=mixed", "LOGCHECK phase round=2 phase=2", "RANK log round=2 ",
            "LOGCHECK phase round=3 phase=0", "LOGCHECK phase round=3 phase=2", "RANK log round=3 ", "LOGCHECK complete rounds=3",
            "DONE failures=0");
        // Start and end are matched on the same line, so the direction must belong to the shove
        // status; the text between them may vary.
        Assert.Contains(h.World.Driver, l => l.EndsWith(" direction=(0.00, 0.00, 1.00) focus=False", StringComparison.Ordinal) &&
            l.StartsWith("LOGCHECK shove input-status=", StringComparison.Ordinal));
        Assert.Equal(0, h.World.ExitCode);

        // F held for exactly one frame, the camera turned first; the spam shove went to the server directly.
        Assert.Equal(new[] { new[] { Key.F }, Array.Empty<Key>() }, lw.Queued);
        Assert.Equal(1, lw.Faced);
        Assert.Equal(new[] { (LogPartners.HostId, Vector3.UnitZ) }, lw.Log!.Shoves);
        var judge = lw.Others.Single(o => o.PlayerName == AutoTestDriver.JudgeName);
        // The host drops the judge by moving it once to 4 below the platform top.
        Assert.Equal(new[] { lw.Log.PlatformTop - new Vector3(0f, 4f, 0f) }, judge.Teleports);
        Assert.Equal(1, lw.Own!.PushAttempts);
        Assert.Equal(3, lw.Own.Looks);
        Assert.False(lw.Own.MovementEnabled);
        // Three rounds need three finishes but only two rematches, because the first round comes
        // from start.
        Assert.Equal(new[] { "join", "start", "finish", "rematch", "finish", "rematch", "finish" }, Collapse(a.Requests));
        // Held at its point: 4 m up, 4 m out along +X, no forward offset for the host.
        Assert.Equal(LogPolishScenario.HoldPoint(lw.Log.PlatformTop, true, false), lw.Own.Position);
    }

    /// <summary>Repeated finish requests (one per frame until the runner leaves Running) count once.</summary>
    private static string[] Collapse(List<string> requests)
    {
        // Only neighbouring repeats are merged: finish, finish, rematch, finish becomes finish,
        // rematch, finish. Removing all duplicates would lose the later rounds.
        var list = new List<string>();
        foreach (var r in requests)
            if (list.Count == 0 || list[^1] != r) list.Add(r);
        return list.ToArray();
    }

    [Fact]
    public void TheSoundJudgeReversesIsRefusedDuringItsCooldownSurgesAndSwitchesTheCameraWithTheArrow()
    {
        var h = LogPartners.Polish(PolishRole.Judge, new LogFaults(), out var a, out var lw);
        Assert.True(h.DriveRun());
        Assert.True(!h.World.FailLines.Any(), Dump(h));
        // The cooldown refusal has to come between the accepted reversal and the speed change,
        // which shows that the surge was tried too early and then repeated.
        AssertInOrder(h.World.Driver, "start role=Client", "READY", "LOGCHECK phase round=1 phase=0",
            "LOGCHECK judge feedback=accepted", "LOGCHECK judge key=Q camera=unchanged", "LOGCHECK judge controls=shown cooldown=synced",
            "LOGCHECK judge feedback=cooldown", "LOGCHECK judge arrow=camera-switched",
            "LOGCHECK judge direction=changed", "LOGCHECK judge speed=increased", "RANK log round=1 ", "RANK log round=3 ",
            "LOGCHECK complete rounds=3", "DONE failures=0");
        // The judge starts in the same Client role as the plain client, so its player name shows
        // that the judge option was used.
        Assert.Equal(AutoTestDriver.JudgeName, h.World.PlayerName);
        // Q, release, Right Arrow, release: each held one frame.
        Assert.Equal(new[] { new[] { Key.Q }, Array.Empty<Key>(), new[] { Key.RightArrow }, Array.Empty<Key>() }, lw.Queued);
        // The refused surge inside the cooldown, then the accepted one.
        Assert.Equal(new[] { LogEventKind.Surge, LogEventKind.Surge }, lw.Log!.Judged);
        // Let fall from its hold in round 1; held again in the later rounds.
        Assert.True(lw.Own!.Released);
        // The flags are host and judge, in that order. Round 1 ends with the judge released, so
        // standing at the hold point now shows that a later round took it back there.
        Assert.Equal(LogPolishScenario.HoldPoint(lw.Log.PlatformTop, false, true), lw.Own.Position);
    }

    [Fact]
    public void TheSoundPlainClientSeesTheHostsGestureAndItsOwnKnockDown()
    {
        var h = LogPartners.Polish(PolishRole.Client, new LogFaults(), out _, out var lw);
        Assert.True(h.DriveRun());
        Assert.True(!h.World.FailLines.Any(), Dump(h));
        AssertInOrder(h.World.Driver, "READY", "LOGCHECK shove animation=observer count=1", "LOGCHECK shove owner=knocked",
            "RANK log round=1 ", "LOGCHECK complete rounds=3", "DONE failures=0");
        Assert.Equal(AutoTestDriver.ClientName, h.World.PlayerName);
        // The plain client only watches and is knocked down; it must not press a key.
        Assert.Empty(lw.Queued);
        Assert.Equal(LogPolishScenario.HoldPoint(lw.Log!.PlatformTop, false, false), lw.Own!.Position);
        // Taken from a zero platform top, the results are the bare offsets. Client and judge share
        // x and y and differ in z, 1.4 against -2, so they don't stand in the same spot.
        Assert.Equal(new Vector3(2f, 4f, 1.4f), LogPolishScenario.HoldPoint(Vector3.Zero, false, false));
        Assert.Equal(new Vector3(2f, 4f, -2f), LogPolishScenario.HoldPoint(Vector3.Zero, false, true));
    }

    /// <summary>
    /// Each row gives the role that can notice the fault, the property to switch on and the exact
    /// failure text without its "FAIL " prefix. The doubled gesture is listed twice because the
    /// host checks it as owner and the client as observer.
    /// </summary>
    public static TheoryData<PolishRole, string, string> PolishFaults() => new()
    {
        { PolishRole.Host, nameof(LogFaults.NoLogRunner), "нет Бревна в WorldNew" },
        { PolishRole.Host, nameof(LogFaults.AcceptSpamShove), "спам толчком принят" },
        { PolishRole.Host, nameof(LogFaults.DoubleShoveVisual), "жест пришёл дважды" },
        { PolishRole.Host, nameof(LogFaults.EarlySurge), "ускорение прошло до перезарядки судьи" },
        { PolishRole.Host, nameof(LogFaults.PushOverrideLeft), "перехват толчка остался после раунда" },
        { PolishRole.Client, nameof(LogFaults.NoKnockDown), "владелец не получил сетевой толчок" },
        { PolishRole.Client, nameof(LogFaults.DoubleShoveVisual), "жест пришёл дважды" },
        { PolishRole.Judge, nameof(LogFaults.QSwitchesCamera), "Q переключила камеру вместо отдельной команды судьи" },
    };

    [Theory]
    [MemberData(nameof(PolishFaults))]
    public void EachPolishFaultIsCountedWithItsOwnText(PolishRole role, string fault, string failure)
    {
        var h = LogPartners.Polish(role, LogFaults.Only(fault), out _, out _);
        Assert.True(h.DriveRun());
        // Looks for the expected line among the failures and doesn't demand that it be the only
        // one, since one fault may upset later checks too.
        Assert.True(h.World.FailLines.Contains("FAIL " + failure), Dump(h));
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void AStepMovesAtMostItsLengthAndStopsOnThePoint()
    {
        // A target 10 away is approached by the full 0.3, while one 0.2 away is reached exactly,
        // without overshooting.
        Assert.Equal(new Vector3(0.3f, 0f, 0f), LogPolishScenario.StepToward(Vector3.Zero, new Vector3(10f, 0f, 0f), 0.3f));
        Assert.Equal(new Vector3(0.2f, 0f, 0f), LogPolishScenario.StepToward(Vector3.Zero, new Vector3(0.2f, 0f, 0f), 0.3f));
        // Each part is written with two decimals and a point: 1/3 gives 0.33.
        Assert.Equal("(1.00, -0.25, 0.33)", LogPolishScenario.FormatDirection(new Vector3(1f, -0.25f, 1f / 3f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSoundControlsRunHandsTheRightOverAndFindsTheLevelLockedInCountdownAndRound(bool first)
    {
        var h = LogPartners.Controls(first, new LogFaults(), out var a, out var lw);
        Assert.True(h.DriveRun());
        Assert.True(!h.World.FailLines.Any(), Dump(h));
        if (first)
            AssertInOrder(h.World.Driver, "start role=Host", "CONTROL empty=selectable before-join=confirmed", "CONTROL first=joined ui=enabled",
                "CONTROL handoff=confirmed former=denied", "CONTROL countdown=locked", "CONTROL complete", "DONE failures=0");
        else
            AssertInOrder(h.World.Driver, "start role=Client", "CONTROL second=joined ui=disabled", "CONTROL handoff=confirmed next=enabled",
                "CONTROL countdown=locked", "CONTROL complete", "DONE failures=0");
        // The two drivers take different branches, and neither may write the other's opening
        // check.
        Assert.DoesNotContain(h.World.Driver, l => l.StartsWith(first ? "CONTROL second" : "CONTROL empty", StringComparison.Ordinal));
        Assert.Equal(first ? AutoTestDriver.HostName : AutoTestDriver.ClientName, h.World.PlayerName);
        // Both go through the menu to the same address, including the driver started in the host
        // role, so neither acts as the server.
        Assert.Equal(new[] { "join 127.0.0.1:7003 Direct" }, h.World.MenuCalls);
        var house = lw.House!;
        Assert.Equal(1, house.Selected);
        Assert.False(house.IsOpen);
        Assert.Equal(first ? 4 : 2, house.Clicks);
        // The scripted countdown begins only at level 0, so a single change let through during the
        // countdown or the round would show here.
        Assert.Equal(0, lw.Log!.Difficulty);
        Assert.False(a.IsLocalParticipant);
        Assert.Contains("ready", a.Requests);
    }

    /// <summary>
    /// The same fault shows at different points. A stuck button fails the first driver at once, on
    /// the empty game, but the second expects a disabled button after joining and notices only when
    /// the right has passed to it.
    /// </summary>
    [Theory]
    [InlineData(true, nameof(LogFaults.AcceptAnyCycle), "RPC вышедшего принят")]
    [InlineData(false, nameof(LogFaults.AcceptAnyCycle), "неавторизованный RPC принят")]
    [InlineData(true, nameof(LogFaults.ButtonStuck), "пустая игра не разрешает выбор до записи")]
    [InlineData(false, nameof(LogFaults.ButtonStuck), "timeout: кнопка не включилась после передачи права")]
    [InlineData(true, nameof(LogFaults.UnlockedCountdown), "сложность не заблокирована на отсчёте")]
    public void EachControlsFaultIsCountedWithItsOwnText(bool first, string fault, string failure)
    {
        var h = LogPartners.Controls(first, LogFaults.Only(fault), out _, out _);
        Assert.True(h.DriveRun());
        Assert.True(h.World.FailLines.Contains("FAIL " + failure), Dump(h));
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void AControlsDriverThatRunsTheServerItselfSaysSoAndGoesOn()
    {
        var h = LogPartners.Controls(true, new LogFaults(), out _, out var lw);
        // Can be set after Controls returns, because neither the reactions nor the driver run
        // before DriveRun.
        lw.Log!.IsServerInitialized = true;
        Assert.True(h.DriveRun());
        // The whole list is compared, so this must be the only failure; the complete line below
        // shows that the run carried on after it.
        Assert.Equal(new[] { "FAIL сценарий должен проверять отдельного клиента" }, h.World.FailLines);
        Assert.Contains("CONTROL complete", h.World.Driver);
    }

    [Fact]
    public void WithoutAHouseMenuTheControlsRunStops()
    {
        var h = LogPartners.Controls(true, new LogFaults(), out var a, out var lw);
        // Only the world's reference is cleared. The reactions captured the house itself and keep
        // updating it, so the driver alone meets the missing menu.
        lw.House = null;
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "FAIL нет меню мини-игр" }, h.World.FailLines);
        // The run has to stop before joining, so that no participant is left behind in the
        // activity.
        Assert.DoesNotContain("join", a.Requests);
    }
}

/// <summary>The host's check after the reconnect: the returning client is never listed again, and while the game
/// runs the host is its one participant; a game that ended by itself when the client dropped may have closed.</summary>
public class ReconnectHostCheckTests
{
    /// <summary>
    /// Id 0 is the host and 1 the returning client. An empty list fails while Running, where the
    /// host must still be playing, but passes when Idle; a list with 1 in it fails in each state
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Running, new[] { 0 }, true)]
    [InlineData(ActivityState.Running, new[] { 0, 1 }, false)]
    [InlineData(ActivityState.Running, new int[0], false)]
    [InlineData(ActivityState.Running, new[] { 1 }, false)]
    [InlineData(ActivityState.Results, new[] { 0 }, true)]
    [InlineData(ActivityState.Results, new[] { 0, 1 }, false)]
    [InlineData(ActivityState.Idle, new int[0], true)]
    [InlineData(ActivityState.Lobby, new[] { 1 }, false)]
    public void TheReturningClientIsNeverListedAndTheHostStaysWhileTheGameRuns(ActivityState state, int[] participants, bool passes)
    {
        // The state is set directly instead of through Join and Start, so the participants are
        // exactly those of the row.
        var a = new ScriptedActivity("log", 0) { State = state };
        a.ParticipantList.AddRange(participants);
        Assert.Equal(passes, ReconnectScenario.HostAloneOrClosed(a));
    }
}
