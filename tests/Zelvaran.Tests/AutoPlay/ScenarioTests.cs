/*
 * Plays complete host and client runs, and a few single parts of them, on a scripted clock and
 * network. Host and Client build a DriverHarness and let ScriptedPartners act the other side, with
 * Faults choosing what goes wrong. DriveRun then carries the run to its DONE line, and the tests
 * compare the driver's log, the fail lines and the exit code. Tests that need a special history
 * add a callback through Each or drive one scenario method with Drive instead.
 */
using Zelvaran.AutoPlay;
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>Whole host and client runs over scripted histories: the sound history ends without a failure, and
/// each counted check fires on its own fault and only there.</summary>
public class ScenarioTests
{
    private const string Id = "test.timed";

    /// <summary>
    /// The out parameter hands back the activity that the partner script plays on, for tests that
    /// look at the requests it received.
    /// </summary>
    private static DriverHarness Host(Faults faults, out ScriptedActivity activity)
    {
        var h = new DriverHarness(AutoTestRole.Host);
        activity = ScriptedPartners.ForHost(h, faults);
        return h;
    }

    /// <summary>
    /// The address goes in as a key followed by its value, the way the driver reads its arguments.
    /// Switching the reconnect handler off forces the return through the menu.
    /// </summary>
    private static DriverHarness Client(Faults faults, out ScriptedActivity activity, bool reconnectHandler = true)
    {
        var h = new DriverHarness(AutoTestRole.Client, AutoTestArgs.AddressKey, "127.0.0.1:7001");
        h.World.HasReconnectHandler = reconnectHandler;
        activity = ScriptedPartners.ForClient(h, faults);
        return h;
    }

    /// <summary>
    /// Each expected text needs only to begin a line, and other lines may stand between the
    /// matches. The search resumes behind the last match, so a text given twice needs two lines:
    /// for A, B, A and the expectation A, A the matches are 0 and 2. A miss fails at once with the
    /// full log, so the -1 never reaches the next start index.
    /// </summary>
    internal static void AssertInOrder(IEnumerable<string> lines, params string[] expected)
    {
        int at = 0;
        var list = lines.ToList();
        foreach (var e in expected)
        {
            int found = list.FindIndex(at, l => l.StartsWith(e, StringComparison.Ordinal));
            Assert.True(found >= 0, "missing in order: " + e + "\n" + string.Join("\n", list));
            at = found + 1;
        }
    }

    [Fact]
    public void ASoundHostRunPlaysTheGameAndTheReconnectWithoutFailures()
    {
        var h = Host(new Faults(), out _);
        Assert.True(h.DriveRun());
        Assert.Empty(h.World.FailLines);
        // The client's row in round 2 is still in the table but marked "(left)", because it left
        // that round and came back as a spectator. That is also why the host counts one
        // participant and one spectator before it. After the reconnect, session=2 and
        // connections=2 show that the returning player has not been entered twice.
        AssertInOrder(h.World.Driver,
            "start role=Host", "READY", "GAMES test.timed", "GAME begin test.timed",
            "POS test.timed round=1 who=1 at=16.0;0.9;-54.0",
            "RANK test.timed round=1 reason=TimeUp | 0:AutoHost=0 1:AutoClient=0",
            "POS test.timed round=2 who=1",
            "SPECTATE test.timed host-participants=1 host-spectators=1",
            "RANK test.timed round=2 reason=TimeUp | 0:AutoHost=0 1:AutoClient=0(left)",
            "GAME end test.timed", "RECONNECT begin test.timed", "RECONNECT drop participants=1",
            "RECONNECT back participants=1 session=2 connections=2", "RECONNECT end", "DONE failures=0");
        Assert.Equal(0, h.World.ExitCode);
    }

    [Fact]
    public void ASoundClientRunComesBackSeamlesslyWithoutFailures()
    {
        var h = Client(new Faults(), out var a);
        Assert.True(h.DriveRun());
        // The message carries the whole log and the requests sent, since a bare count of failures
        // would not show which step went astray.
        Assert.True(!h.World.FailLines.Any(), string.Join("\n", h.World.Driver) + string.Join(",", a.Requests));
        AssertInOrder(h.World.Driver,
            "start role=Client", "READY", "GAME begin test.timed", "POS test.timed round=1 who=1 at=16.0;0.9;-54.0",
            "RANK test.timed round=1", "POS test.timed round=2", "LEAVE test.timed moved=0 scenes=2/2/2",
            "SPECTATE test.timed accepted=True participant=False ranking=2", "RANK test.timed round=2", "GAME end test.timed",
            "RECONNECT begin test.timed", "RECONNECT drop", "RECONNECT seamless", "RECONNECT back participant=False state=Running",
            "RECONNECT end", "DONE failures=0");
        Assert.Equal(0, h.World.ExitCode);
        // A single join in the menu's calls proves that the reconnect did not go through the menu;
        // compare the run without a handler, which has two.
        Assert.Equal(new[] { "join 127.0.0.1:7001 Direct" }, h.World.MenuCalls);
        Assert.Contains("spectate", a.Requests);
    }

    /// <summary>A pair told to leave the reconnect out (another pair of the same run plays it) ends after its games:
    /// the client leaves, and the host, which waits for that, ends on the same summary.</summary>
    [Fact]
    public void APairWithoutTheReconnectEndsAfterItsGames()
    {
        var host = new DriverHarness(AutoTestRole.Host, AutoTestArgs.NoReconnectKey);
        ScriptedPartners.ForHost(host, new Faults());
        // The host ends only when the client has gone. No real second peer exists here, so the
        // count drops to 1 as soon as the host has logged the end of its game; without this the
        // host's wait would not be met.
        host.Each(() =>
        {
            if (host.World.Driver.Contains("GAME end " + Id)) host.World.Network!.ConnectedClientCount = 1;
        });
        var client = new DriverHarness(AutoTestRole.Client, AutoTestArgs.AddressKey, "127.0.0.1:7001", AutoTestArgs.NoReconnectKey);
        ScriptedPartners.ForClient(client, new Faults());
        // The two harnesses are independent and run one after the other, each against its own
        // scripted partner, so the same expectations can be checked on both.
        foreach (var h in new[] { host, client })
        {
            Assert.True(h.DriveRun());
            Assert.Empty(h.World.FailLines);
            AssertInOrder(h.World.Driver, "READY", "GAME begin " + Id, "RANK " + Id + " round=2", "GAME end " + Id, "DONE failures=0");
            Assert.DoesNotContain(h.World.Driver, l => l.StartsWith("RECONNECT", StringComparison.Ordinal));
            Assert.Equal(0, h.World.ExitCode);
        }
    }

    [Fact]
    public void WithoutAReconnectHandlerTheClientJoinsAgainThroughTheMenuAndGoesOn()
    {
        var h = Client(new Faults(), out _, reconnectHandler: false);
        Assert.True(h.DriveRun());
        Assert.Empty(h.World.FailLines);
        Assert.DoesNotContain("RECONNECT seamless", h.World.Driver);
        AssertInOrder(h.World.Driver, "RECONNECT drop", "RECONNECT back participant=False state=Running", "RECONNECT end", "DONE failures=0");
        // The first join is the opening connection and the second is the return after the drop, to
        // the same address and by the same mode.
        Assert.Equal(2, h.World.MenuCalls.Count(c => c == "join 127.0.0.1:7001 Direct"));
    }

    /// <summary>
    /// Each row gives the side under test, the name of one fault switch and the failure text
    /// without its "FAIL " prefix. The same switch may appear for both roles with different texts,
    /// because host and client notice it by separate checks. The switch travels as a name and is
    /// turned into a Faults object by With, so a new row with a new switch needs an arm there too.
    /// </summary>
    public static TheoryData<AutoTestRole, string, string> SideFaults => new()
    {
        { AutoTestRole.Host, nameof(Faults.RematchThroughIdle), Id + ": реванш прошёл через Idle (игроков носило в мир)" },
        { AutoTestRole.Host, nameof(Faults.SecondSpectator), Id + ": на сервере зрителей 2, а должен быть один" },
        { AutoTestRole.Host, nameof(Faults.GhostAfterGame), Id + ": после игры на сервере остались зрители (1)" },
        { AutoTestRole.Host, nameof(Faults.ReturnAsParticipant), Id + ": вернувшийся снова в игре или пропал хост (участников 2)" },
        { AutoTestRole.Host, nameof(Faults.ThreeSessionEntries), "в сессии 3 игроков вместо 2 (дубль после реконнекта?)" },
        { AutoTestRole.Client, nameof(Faults.RematchThroughIdle), Id + ": у клиента реванш прошёл через Idle" },
        { AutoTestRole.Client, nameof(Faults.CarryClient), Id + ": клиента унесло с поля между итогами и реваншем (20 м)" },
        { AutoTestRole.Client, nameof(Faults.AcceptLateJoin), Id + ": зритель стал участником или поздняя запись принята" },
        { AutoTestRole.Client, nameof(Faults.RankSpectator), Id + ": зритель попал в таблицу (2 → 3)" },
        { AutoTestRole.Client, nameof(Faults.GhostAfterGame), Id + ": после игры капсула осталась призраком" },
        { AutoTestRole.Client, nameof(Faults.ReturnAsParticipant), "после реконнекта клиент снова участник идущей игры" },
        { AutoTestRole.Client, nameof(Faults.MenuDuringReconnect), "автоматический реконнект прошёл через главное меню" },
    };

    /// <summary>
    /// Just one switch is set per object, so the single failure a test expects can be traced to it.
    /// A name without an arm throws rather than giving a sound history, which would make the row
    /// fail for a misleading reason.
    /// </summary>
    private static Faults With(string fault) => fault switch
    {
        nameof(Faults.RematchThroughIdle) => new Faults { RematchThroughIdle = true },
        nameof(Faults.CarryClient) => new Faults { CarryClient = true },
        nameof(Faults.AcceptLateJoin) => new Faults { AcceptLateJoin = true },
        nameof(Faults.RankSpectator) => new Faults { RankSpectator = true },
        nameof(Faults.GhostAfterGame) => new Faults { GhostAfterGame = true },
        nameof(Faults.ReturnAsParticipant) => new Faults { ReturnAsParticipant = true },
        nameof(Faults.ThreeSessionEntries) => new Faults { ThreeSessionEntries = true },
        nameof(Faults.MenuDuringReconnect) => new Faults { MenuDuringReconnect = true },
        nameof(Faults.SecondSpectator) => new Faults { SecondSpectator = true },
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(SideFaults))]
    public void EachSideCountsEachFaultOnceAndGoesOn(AutoTestRole role, string fault, string failure)
    {
        var h = role == AutoTestRole.Host ? Host(With(fault), out _) : Client(With(fault), out _);
        Assert.True(h.DriveRun());
        // Comparing the full list catches both a check that stays silent and a second check that
        // fires on the same fault. The DONE line shows that the run went on to its end, and one
        // counted failure turns the exit code to 1.
        Assert.Equal(new[] { "FAIL " + failure }, h.World.FailLines);
        Assert.Equal("DONE failures=1", h.World.Driver.Last());
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void BothSidesWalkTheProbeStepsAndAgreeOnTheHeldStates()
    {
        var host = new DriverHarness(AutoTestRole.Host);
        // A probe with three steps is asked four times. Question n finds the state step=n-1, so
        // n=4 reports step=3 and closes the probe. The late probe must then report that same
        // step=3, the state the steps left behind.
        var probe = new StepProbe(3);
        ScriptedPartners.ForHost(host, new Faults(), new ScriptedActivity(Id, ScriptedPartners.HostId) { Probe = probe });
        Assert.True(host.DriveRun());
        Assert.Empty(host.World.FailLines);
        Assert.Equal(new[] { 1, 2, 3, 4 }, probe.Asked);
        AssertInOrder(host.World.Driver, "PROBE test.timed n=1 state=step=0", "PROBE test.timed n=2 state=step=1",
            "PROBE test.timed n=4 state=step=3", "PROBE test.timed done n=4", "LATEPROBE test.timed state=step=3", "DONE failures=0");

        var client = new DriverHarness(AutoTestRole.Client);
        // The activity is made first and its probe set afterwards. The probe gets a function for
        // the time, so it reads the client harness's clock as it stands at each call.
        var seen = new ScriptedActivity(Id, ScriptedPartners.ClientId);
        seen.Probe = new StepProbe(3, () => client.World.Now);
        ScriptedPartners.ForClient(client, new Faults(), seen);
        Assert.True(client.DriveRun());
        Assert.Empty(client.World.FailLines);
        AssertInOrder(client.World.Driver, "PROBE test.timed n=1 state=step=0", "PROBE test.timed n=4 state=step=3",
            "PROBE test.timed done n=4", "LATEPROBE test.timed state=step=3", "DONE failures=0");
    }

    /// <summary>
    /// HostProbe is driven alone, so the test first does by hand what a game would have done: both
    /// players join, the round starts and the probe record is reset. With no steps there is just
    /// question 1, at step=0. The 5.0 to 5.5 s is the two seconds of the name plus a lead-in of
    /// about three, with half a second for frame steps.
    /// </summary>
    [Fact]
    public void AProbeWithoutStepsEndsAfterTheLeadInAndTwoSeconds()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        var probe = new StepProbe(0);
        var a = new ScriptedActivity(Id, ScriptedPartners.HostId) { Probe = probe };
        ScriptedPartners.ForHost(h, new Faults(), a);
        a.Join(ScriptedPartners.HostId);
        a.Join(ScriptedPartners.ClientId);
        a.Start();
        h.Context.Probes.Reset();
        double start = h.World.Now;
        Assert.True(h.Drive(h.Run.World.Games.HostProbe(Id, probe)));
        Assert.Equal(new[] { 1 }, probe.Asked);
        Assert.Equal(new[] { "PROBE test.timed n=1 state=step=0 pos=0.00;1.00;0.00", "PROBE test.timed done n=1" }, h.World.Driver);
        Assert.InRange(h.World.Now - start, 5.0, 5.5);
    }

    [Fact]
    public void AClientOfAnActivityWithARoomExitsTheRoomBackToTheHub()
    {
        var h = new DriverHarness(AutoTestRole.Client);
        var a = new ScriptedActivity(Id, ScriptedPartners.ClientId) { HasRoom = true };
        ScriptedPartners.ForClient(h, new Faults(), a);
        // ClientGame is called without the run that normally leads up to it. The client start, the
        // context's network and the READY line are therefore supplied here before it is driven.
        h.World.Network!.StartClient("x");
        h.Context.Network = h.World.Network;
        h.World.Lines.Add(AutoTestDriver.LogPrefix + "READY");
        Assert.True(h.Drive(h.Run.World.Games.ClientGame(a)));
        Assert.Empty(h.World.FailLines);
        // An activity without a room logs scenes=2/2/2 when the client leaves. Here the room adds
        // one, giving 2/3/3, and the exit must bring the count back to 2.
        AssertInOrder(h.World.Driver, "GAME begin test.timed", "LEAVE test.timed moved=0 scenes=2/3/3", "ROOM test.timed exit scenes=2", "GAME end test.timed");
        Assert.Contains("room-exit", a.Requests);
    }

    [Fact]
    public void AHostWithoutAClientGivesUpAfterTheConnectLimit()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        h.World.ActivityList.Add(new ScriptedActivity(Id, 0));
        // No partner script is attached, so the test itself takes the host into the world once its
        // server is up. The scene name keeps this from being repeated on later frames. The step
        // grows to one second only then, so that the long wait for a client takes few frames.
        h.Each(() =>
        {
            if (h.World.Network!.IsServer && h.World.ActiveSceneName != SceneNames.WorldNew)
            {
                h.World.EnterAsHost();
                h.World.FrameDelta = 1f; // large steps once in the world
            }
        });
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "start role=Host", "READY", "FAIL timeout: клиент не подключился", "DONE failures=1" }, h.World.Driver);
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void AClientWhoseHostNeverAnswersGivesUpAfterTheConnectLimit()
    {
        var h = new DriverHarness(AutoTestRole.Client);
        h.World.FrameDelta = 1f;
        h.World.ActivityList.Add(new ScriptedActivity(Id, 1));
        // The flag is cleared again and again, since starting the client could otherwise set it
        // and let the run go on. READY is accordingly missing from the expected log.
        h.Each(() => h.World.Network!.IsClientConnected = false);
        double start = h.World.Now;
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "start role=Client", "FAIL timeout: не попали в мир", "DONE failures=1" }, h.World.Driver);
        // Time moves in steps of a second and the limit is noticed on a frame after it has passed,
        // hence the margin of 5 s above the timeout and none below.
        Assert.InRange(h.World.Now - start, AutoTestDriver.ConnectTimeout, AutoTestDriver.ConnectTimeout + 5);
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void AJoinThatCannotStartFailsAtOnceWithTheMenusStatus()
    {
        // Port 99999 is above the highest possible port, 65535. The refusal itself is scripted by
        // MenuStarts and Status, and the test checks that the menu's text reaches the fail line
        // unchanged.
        var h = new DriverHarness(AutoTestRole.Client, AutoTestArgs.AddressKey, "127.0.0.1:99999");
        h.World.MenuStarts = false;
        h.World.Status = "Неверный порт: 127.0.0.1:99999";
        // The low frame cap is part of the test: the run must end by itself within 100 frames and
        // not sit through the connect timeout.
        Assert.True(h.DriveRun(maxFrames: 100));
        Assert.Equal(new[] { "start role=Client", "FAIL меню не начало создание/подключение: Неверный порт: 127.0.0.1:99999", "DONE failures=1" },
            h.World.Driver);
        Assert.Equal(1, h.World.ExitCode);
    }

    [Fact]
    public void WithoutANetworkServiceTheRunFailsAtOnce()
    {
        var h = new DriverHarness(AutoTestRole.Host);
        // The service is removed before the run starts, so the failure must come straight after
        // the start line, with no wait and no READY.
        h.World.Network = null;
        Assert.True(h.DriveRun(maxFrames: 100));
        Assert.Equal(new[] { "start role=Host", "FAIL нет сети (INetworkService)", "DONE failures=1" }, h.World.Driver);
    }
}
