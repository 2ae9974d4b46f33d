/*
 * Tests the driver's context and its run against a scripted world, with no engine behind them. A
 * DriverHarness holds the world, the context and the run; driving it steps a routine frame by
 * frame while the world's clock moves, and the lines written are compared word for word. The first
 * half covers single context methods: waits, game selection, and rank, probe and position lines.
 * The second half covers the end of a run, where success, an exception and an outside stop each
 * have to give one DONE line and a matching exit code.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.AutoPlay;
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

public class AutoTestContextTests
{
    [Fact]
    public void AConditionAlreadyTrueEndsTheWaitInTheSameFrameWithoutALine()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        // Set to false first, so that the check below proves the wait itself sets Ok to true and
        // does not merely leave it alone.
        h.Context.Ok = false;
        Assert.True(h.Drive(h.Context.Until(() => true, 30f, "never")));
        Assert.Equal(1, h.Frames);
        Assert.True(h.Context.Ok);
        Assert.Empty(h.World.Lines);
    }

    [Fact]
    public void AConditionThatNeverHoldsGivesOneTimeoutLineJustAfterTheLimit()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        double start = h.World.Now;
        // A wait that times out still ends normally, and the caller learns of it through Ok and
        // the failure count. The clock may overshoot the limit by at most half a second, because
        // time is only checked once a frame.
        Assert.True(h.Drive(h.Context.Until(() => false, AutoTestDriver.StepTimeout, "клиент не подключился")));
        Assert.Equal(new[] { "FAIL timeout: клиент не подключился" }, h.World.Driver);
        Assert.False(h.Context.Ok);
        Assert.Equal(1, h.Context.Failures);
        double waited = h.World.Now - start;
        Assert.InRange(waited, AutoTestDriver.StepTimeout, AutoTestDriver.StepTimeout + 0.5);
    }

    [Fact]
    public void GamesAreTheSpawnedSelectedOnesInOrdinalOrder()
    {
        // The requested list and the world overlap only in part: "quiz" exists but is made
        // unspawned below, and "other" is spawned but was not asked for. Both have to be missing
        // from the result.
        var h = new DriverHarness(AutoTestRole.Host, "-autotest-games", "log,football,Zeta,quiz");
        foreach (var id in new[] { "log", "quiz", "football", "Zeta", "other" }) h.World.ActivityList.Add(new ScriptedActivity(id, 0));
        ((ScriptedActivity)h.World.ActivityList[1]).IsNetworkSpawned = false;
        // Ordinal order puts upper-case letters before lower-case ones, so "Zeta" comes before
        // "football". A culture-aware or case-ignoring sort would put it last.
        Assert.Equal(new[] { "Zeta", "football", "log" }, h.Context.Games().Select(g => g.ActivityId));
        h.Context.WarnUnknownGames();
        Assert.Equal(new[] { "[AutoTest] -autotest-games: активности «quiz» здесь нет — пропускаю." }, h.World.Warnings);
    }

    /// <summary>
    /// "Log" comes first in the list but differs in case, so it is passed over, and of the two
    /// exact matches the earlier one is returned. An id without an exact match gives null.
    /// </summary>
    [Fact]
    public void FindTakesTheFirstExactId()
    {
        var h = new DriverHarness(AutoTestRole.Client);
        var first = new ScriptedActivity("log", 1);
        h.World.ActivityList.AddRange(new[] { new ScriptedActivity("Log", 1), first, new ScriptedActivity("log", 1) });
        Assert.Same(first, h.Context.Find("log"));
        Assert.Null(h.Context.Find("LOG"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("en-US")]
    public void PositionsUseADotAndSemicolonsWhateverTheCulture(string culture)
    {
        // The culture belongs to the thread, so it is put back in the finally block; otherwise a
        // failing case would change number formats for tests that run later on the same thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // German and Russian formats write a decimal comma, which would break lines that are
            // read by pattern. Rounding is to one place: -0.06 becomes -0.1 and 1234.56 becomes
            // 1234.6.
            Assert.Equal("16.0;-0.1;1234.6", AutoTestDriver.Format(new Vector3(16f, -0.06f, 1234.56f)));
            Assert.Equal("RANK a round=1 reason=TimeUp | 3:X=2.5", AutoTestText.RankLine("a", 1, ActivityStopReason.TimeUp,
                new[] { new ScoreEntry(3, "X", 2.5f, 1, false) }));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Each entry is written as id:name=score, with at most two decimals and no trailing zeros, so
    /// 1.234 becomes 1.23 and 0 stays 0. An entry whose last flag is true gets "(left)". With no
    /// entries the line still ends in the separator and a space.
    /// </summary>
    [Theory]
    [InlineData(0, "RANK log round=2 reason=Cancelled | ")]
    [InlineData(2, "RANK log round=2 reason=Cancelled | 3:AutoHost=2.5 4:AutoClient=0(left)")]
    [InlineData(3, "RANK log round=2 reason=Cancelled | 3:AutoHost=2.5 4:AutoClient=0(left) 5:C=1.23")]
    public void RankLinesListEveryEntryInOrder(int entries, string line)
    {
        var h = new DriverHarness(AutoTestRole.Host);
        var log = new ScriptedActivity("log", 3) { LastStopReason = ActivityStopReason.Cancelled };
        var rows = new[] { new ScoreEntry(3, "AutoHost", 2.5f, 1, false), new ScoreEntry(4, "AutoClient", 0f, 2, true), new ScoreEntry(5, "C", 1.234f, 3, false) };
        log.RankingList.AddRange(rows.Take(entries));
        h.Context.LogRank(log, 2);
        Assert.Equal(new[] { line }, h.World.Driver);
    }

    /// <summary>
    /// A probe driven by the test: its state is a plain field the test can change between ticks,
    /// its position is fixed text, and each step asked for is recorded before Step decides the
    /// answer.
    /// </summary>
    private sealed class TableProbe : IActivityProbe
    {
        public string State = "a";
        public bool ProbeReady { get; set; } = true;
        public bool ProbeComplete { get; set; }
        public string ProbeState => State;
        public string ProbePosition => "1.00;2.00;3.00";
        public Func<int, bool> Step = _ => false;
        public List<int> Steps { get; } = new();

        public bool ServerProbeStep(int step)
        {
            Steps.Add(step);
            return Step(step);
        }
    }

    [Fact]
    public void OnlyAProbeStateThatHoldsForASecondIsWritten()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        var probe = new TableProbe();
        // At a quarter of a second per frame, a state has to survive four frame intervals before
        // it counts as held for a second.
        h.World.FrameDelta = 0.25f;
        // A new state every half second for three seconds, then one held for a second and more.
        for (int frame = 0; frame < 12; frame++)
        {
            // Integer division keeps each state for two frames: frames 0 and 1 give s0, frames 2
            // and 3 give s1. Each change has to restart the hold, so three seconds of ticking
            // write nothing.
            probe.State = "s" + frame / 2;
            h.Context.ProbeTick("log", probe);
            h.World.Now += h.World.FrameDelta;
        }
        Assert.Empty(h.World.Lines);
        probe.State = "held";
        // Eight ticks span 1.75 s from first to last, enough to pass the one-second mark and then
        // go on. The single line expected below shows that a state already written is not
        // repeated, and n=1 that the unsettled states did not use up numbers.
        for (int frame = 0; frame < 8; frame++)
        {
            h.Context.ProbeTick("log", probe);
            h.World.Now += h.World.FrameDelta;
        }
        Assert.Equal(new[] { "PROBE log n=1 state=held pos=1.00;2.00;3.00" }, h.World.Driver);
    }

    [Fact]
    public void AClientWritesItsOwnPositionAndAHostEveryOtherParticipantsAvatar()
    {
        var client = new DriverHarness(AutoTestRole.Client);
        client.World.OwnPosition = new Vector3(1f, 2f, 3f);
        // The second argument is the local client's id, 4 here. Participant 3 is in the list too,
        // but a client reports only itself, from its own position.
        var seen = new ScriptedActivity("log", 4);
        seen.ParticipantList.AddRange(new[] { 3, 4 });
        client.Context.LogPositions(seen, 1);
        Assert.Equal(new[] { "POS log round=1 who=4 at=1.0;2.0;3.0" }, client.World.Driver);

        var host = new DriverHarness(AutoTestRole.Host);
        var run = new ScriptedActivity("log", 0);
        // The host's own id 0 is among the participants and has an avatar, yet it gets no line.
        // Its view of the others is what can be compared with the lines the clients write about
        // themselves.
        run.ParticipantList.AddRange(new[] { 5, 0, 7, 6 });
        host.World.ServerAvatars[0] = new Vector3(9f, 9f, 9f);
        host.World.ServerAvatars[5] = new Vector3(5f, 0f, 0f);
        host.World.ServerAvatars[6] = new Vector3(6f, 0f, 0f); // 7 has no avatar: no line
        host.Context.LogPositions(run, 2);
        Assert.Equal(new[] { "POS log round=2 who=5 at=5.0;0.0;0.0", "POS log round=2 who=6 at=6.0;0.0;0.0" }, host.World.Driver);
    }

    /// <summary>A host in the world with a client that leaves as soon as the (empty) games line is written.</summary>
    private static DriverHarness HostWithNothingToPlay(params string[] options)
    {
        var h = new DriverHarness(AutoTestRole.Host, options);
        h.World.ActivityList.Add(new ScriptedActivity("test.timed", 0));
        // Runs on each driven frame and plays the other side in three steps: the host enters the
        // world once its server is up, a client joins after READY, and it leaves after the GAMES
        // line. The check for GAMES in the joining step keeps the client from coming back after it
        // has left.
        h.Each(() =>
        {
            var net = h.World.Network!;
            if (net.IsServer && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
            if (h.World.Driver.Contains("READY") && net.ConnectedClientCount == 1 && !h.World.Driver.Any(l => l.StartsWith("GAMES", StringComparison.Ordinal)))
                net.ConnectedClientCount = 2;
            if (h.World.Driver.Any(l => l.StartsWith("GAMES", StringComparison.Ordinal))) net.ConnectedClientCount = 1;
        });
        return h;
    }

    [Fact]
    public void ARunWithoutFailuresEndsWithDoneZeroAndExitCodeZero()
    {
        // The requested id matches nothing in the world, so the run has a warning and an empty
        // games line but no failure. Warnings do not count towards the result.
        var h = HostWithNothingToPlay("-autotest-games", "nothing");
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "start role=Host", "READY", "-autotest-games: активности «nothing» здесь нет — пропускаю.", "GAMES ", "DONE failures=0" },
            h.World.Driver);
        Assert.Equal(0, h.World.ExitCode);
        Assert.Equal(AutoTestRun.FrameRate, h.World.FrameRate);
        Assert.Equal(1, h.World.Network!.Stops);
        Assert.Equal(new[] { "host Direct" }, h.World.MenuCalls);
        Assert.Equal(AutoTestDriver.HostName, h.World.PlayerName);
    }

    /// <summary>
    /// Forwards to the scripted world and throws at one chosen place, so the same run can be broken
    /// either at its very start or after it is well under way.
    /// </summary>
    private sealed class ThrowingWorld(ScriptedWorld inner, string where) : IAutoTestWorld
    {
        public double Now => inner.Now;
        public float FrameDelta => inner.FrameDelta;
        public IReadOnlyList<string> CommandLine => inner.CommandLine;
        /// <summary>
        /// Throws only once READY has been written. Earlier reads of the list work, so the run gets
        /// through its setup before it breaks.
        /// </summary>
        public IReadOnlyList<IAutoTestActivity> Activities =>
            where == "activities" && inner.Driver.Contains("READY") ? throw new InvalidOperationException("сломалось") : inner.Activities;
        public string ActiveSceneName => inner.ActiveSceneName;
        public int SceneCount => inner.SceneCount;
        public bool TryGetNetwork(out INetworkService? network) => inner.TryGetNetwork(out network);
        public IAutoTestMenu? FindMenu() => inner.FindMenu();
        public bool HasOwnAvatar => inner.HasOwnAvatar;
        public Vector3 OwnPosition => inner.OwnPosition;
        public bool OwnCapsuleIsGhost => inner.OwnCapsuleIsGhost;
        public bool TryGetServerAvatarPosition(int clientId, out Vector3 position) => inner.TryGetServerAvatarPosition(clientId, out position);
        public bool HasReconnectHandler => inner.HasReconnectHandler;
        public IAutoTestLogWorld? LogRolling => inner.LogRolling;
        public int SessionCount => inner.SessionCount;
        public void DropClientConnection() => inner.DropClientConnection();
        public void SetFrameRate(int fps)
        {
            if (where == "start") throw new NotSupportedException("нет кадров");
            inner.SetFrameRate(fps);
        }
        public void Write(string line, bool warning) => inner.Write(line, warning);
        public void Quit(int exitCode) => inner.Quit(exitCode);
    }

    [Theory]
    [InlineData("activities", "FAIL исключение: InvalidOperationException: сломалось")]
    [InlineData("start", "FAIL исключение: NotSupportedException: нет кадров")]
    public void AThrowIsOneFailureAndTheRunStillEndsWithDoneAndExitCodeOne(string where, string failure)
    {
        var h = HostWithNothingToPlay();
        // The run is built over the throwing world, not over the harness's own, so the harness's
        // run is left alone and the loop below steps this one by hand.
        var run = new AutoTestRun(new AutoTestContext(h.Context.Args, new ThrowingWorld(h.World, where)));
        var steps = run.Routine;
        int frames = 0;
        // The loop also does the work of the harness's frame callback: it enters the world, adds
        // the client and moves the clock, without which no wait could time out. The frame cap
        // turns a run that hangs into a failed assertion.
        while (steps.MoveNext() && h.World.ExitCode == null && frames++ < 100_000)
        {
            if (h.World.Network!.IsServer) h.World.EnterAsHost();
            if (h.World.Driver.Contains("READY")) h.World.Network.ConnectedClientCount = 2;
            h.World.Now += h.World.FrameDelta;
        }
        Assert.Contains(failure, h.World.Driver);
        Assert.Equal("DONE failures=1", h.World.Driver.Last());
        Assert.Single(h.World.Driver, l => l.StartsWith("DONE", StringComparison.Ordinal));
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void AThrowInANestedRoutineEndsItAsAFailedWaitAndTheCallerGoesOn()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        var after = new List<bool>();
        // The first yield makes the routine break on a later step than its start, when the caller
        // is already waiting for it.
        IEnumerator<object?> Breaks()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        System.Collections.IEnumerator Caller()
        {
            yield return Breaks();
            after.Add(h.Context.Ok);
        }
        Assert.True(h.Drive(Caller()));
        // Exactly one entry proves that the caller was resumed after the throw, and its value that
        // Ok was false by then, just as after a wait that timed out.
        Assert.Equal(new[] { false }, after);
        Assert.Equal(new[] { "FAIL исключение: InvalidOperationException: boom" }, h.World.Driver);
    }

    [Fact]
    public void AStopBeforeTheEndIsAFailureWithDoneAndExitCodeOneOnce()
    {
        var h = new DriverHarness(AutoTestRole.Client);
        // Without a menu the client cannot get past its first steps, so 50 frames leave the run
        // unfinished and the exit code unset.
        h.World.MenuLoaded = false;
        h.DriveRun(maxFrames: 50);
        Assert.Null(h.World.ExitCode);
        // The first stop writes the failure, the summary and the exit code, and reports true. The
        // second finds the run already ended, reports false and adds no second DONE line.
        Assert.True(h.Run.Interrupt());
        Assert.False(h.Run.Interrupt());
        Assert.Equal(new[] { "start role=Client", "FAIL процесс остановлен до конца сценария", "DONE failures=1" }, h.World.Driver);
        Assert.Equal(1, h.World.ExitCode);
    }

    /// <summary>
    /// Once the summary is written the result is final: a late stop reports false and turns neither
    /// the exit code nor the last line into a failure.
    /// </summary>
    [Fact]
    public void AStopAfterTheSummaryChangesNothing()
    {
        var h = HostWithNothingToPlay("-autotest-games", "nothing");
        Assert.True(h.DriveRun());
        Assert.False(h.Run.Interrupt());
        Assert.Equal(0, h.World.ExitCode);
        Assert.Equal("DONE failures=0", h.World.Driver.Last());
    }
}
