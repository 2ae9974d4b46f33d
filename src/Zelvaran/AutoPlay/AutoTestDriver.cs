using System.Collections;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.AutoPlay;

/// <summary>The automated play driver: put on a kept object by the boot hook in a batch-mode process, it runs
/// one scenario, writes machine-read lines behind <see cref="LogPrefix"/>, and quits with 0 when no failure was
/// counted, else 1. Its waits, line writers and scenarios are plain classes behind it (<see cref="AutoTestRun"/>,
/// <see cref="AutoTestContext"/>, <see cref="WorldRun"/>, <see cref="ActivityGameScenario"/>,
/// <see cref="ReconnectScenario"/>, <see cref="LogPolishScenario"/>, <see cref="LogControlsScenario"/>).</summary>
public sealed class AutoTestDriver : Component
{
    public const string LogPrefix = AutoTestContext.LogPrefix;
    public const string ObjectName = "AutoTestDriver";
    public const string HostName = "AutoHost";
    public const string ClientName = "AutoClient";
    public const string JudgeName = "AutoJudge";
    public const string PersonalCarsKey = "-autotest-personal-cars";
    public const float StepTimeout = 30f;
    public const float ConnectTimeout = 120f;
    public const float SettleTime = 3f;
    public const float LateJoinWait = 3f;
    public const float AwayFromField = 15f;
    public const float RideSeconds = 12f;
    public const float RideBrakeSeconds = 3f;
    public const float RideSampleSeconds = 0.1f;
    public const float RideMinSpeed = 15f;
    public const float RideMaxSeatGap = 2f;
    public static readonly Vector3 RideStart = new(-35f, 0.5f, 205f);

    public const string BatchOnlyWarning = LogPrefix + "-autotest работает только с -batchmode (изоляция настроек и порт тестов).";

    private AutoTestArgs _args = new();
    private AutoTestRun? _run;
    private IAutoTestWorld? _world;

    /// <summary>The driver that runs in this process, if any.</summary>
    public static AutoTestDriver? Current { get; private set; }

    public AutoTestArgs Args => _args;

    /// <summary>The start routine; made when the component starts.</summary>
    public AutoTestRun? Run => _run;

    private AutoTestContext C => _run?.Context ?? throw new InvalidOperationException("the driver has not started");

    /// <summary>Hands the driver its options (and, in tests, a scripted view of the game) before it starts.</summary>
    public void Configure(AutoTestArgs args, IAutoTestWorld? world = null)
    {
        _args = args ?? new AutoTestArgs();
        _world = world;
    }

    protected override void Start()
    {
        Current = this;
        _run = new AutoTestRun(new AutoTestContext(_args, _world ?? new EngineAutoTestWorld()));
        StartRoutine(_run.Routine);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The start-up hook, run once after the first scene has loaded.</summary>
    public static void Boot() => Boot(Application.CommandLine, Application.IsBatchMode);

    /// <summary>Makes the driver object when the command line asks for a role in batch mode; none otherwise.</summary>
    public static AutoTestDriver? Boot(IReadOnlyList<string> commandLine, bool batchMode)
    {
        var args = AutoTestArgs.Parse(commandLine);
        foreach (var w in args.Warnings) Engine.Log.Warning(LogPrefix + w);
        if (args.Role == AutoTestRole.None) return null;
        if (!batchMode)
        {
            Engine.Log.Warning(BatchOnlyWarning);
            return null;
        }
        if (HasFlagWithBadPort(commandLine))
            Engine.Log.Warning(LogPrefix + DedicatedServer.PortFlag + " без порта 1..65535 — хост слушает порт по умолчанию.");
        ActivityRunner.IgnoreComingSoon = true;
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        var driver = go.AddComponent<AutoTestDriver>();
        driver.Configure(args);
        return driver;
    }

    /// <summary>A stop signal in a driver process: counted as a failure, "DONE" written and exit code 1. False
    /// when no driver runs or its run had already ended, so the caller quits as any process would.</summary>
    public static bool InterruptRun() => Current?._run is { } run && EngineObject.IsAlive(Current) && run.Interrupt();

    /// <summary>Resets the process-wide driver reference (between sessions of one process).</summary>
    public static void ResetStatics() => Current = null;

    private static bool HasFlagWithBadPort(IReadOnlyList<string> commandLine) =>
        DedicatedServer.HasFlag(commandLine, DedicatedServer.PortFlag) && DedicatedServer.ReadPort(commandLine) < 0;

    // ---------------------------------------------------------------- the routines every scenario uses

    public int Failures => _run?.Context.Failures ?? 0;
    public bool Ok => _run?.Context.Ok ?? true;

    public void Log(string message) => C.Log(message);
    public void Fail(string message) => C.Fail(message);
    public void Check(bool condition, string failure) => C.Check(condition, failure);
    public IEnumerator Until(Func<bool> condition, float timeout, string failure) => C.Until(condition, timeout, failure);
    public IReadOnlyList<IAutoTestActivity> Games() => C.Games();
    public IAutoTestActivity? Find(string activityId) => C.Find(activityId);
    public Vector3 OwnPosition() => C.World.OwnPosition;
    public bool OwnCapsuleIsGhost() => C.World.OwnCapsuleIsGhost;
    public bool IsWorldScene() => C.IsWorldScene();
    public static string Format(Vector3 p) => AutoTestText.Format(p);
    public void LogPositions(IAutoTestActivity runner, int round) => C.LogPositions(runner, round);
    public void LogRank(IAutoTestActivity runner, int round) => C.LogRank(runner, round);
    public void ProbeTick(string activityId, IActivityProbe probe) => C.ProbeTick(activityId, probe);

    public IEnumerator EnterWorld(Func<IAutoTestMenu, bool> connect, string playerName) => _run!.World.EnterWorld(connect, playerName);
    public IEnumerator RunHost() => _run!.World.RunHost();
    public IEnumerator RunClient() => _run!.World.RunClient();
    public IEnumerator HostGame(IAutoTestActivity runner) => _run!.World.Games.HostGame(runner);
    public IEnumerator ClientGame(IAutoTestActivity runner) => _run!.World.Games.ClientGame(runner);
    public IEnumerator HostProbe(string id, IActivityProbe probe) => _run!.World.Games.HostProbe(id, probe);
    public IEnumerator ClientProbe(string id, IActivityProbe probe) => _run!.World.Games.ClientProbe(id, probe);
    public IEnumerator HostReconnect(IAutoTestActivity runner) => _run!.World.Reconnect.HostReconnect(runner);
    public IEnumerator ClientReconnect(string activityId) => _run!.World.Reconnect.ClientReconnect(activityId);
    public IEnumerator RunLogPolish() => _run!.LogPolish.Run();
    public IEnumerator RunLogControls() => _run!.LogControls.Run();
    public IEnumerator RunPersonalCars() => _run!.PersonalCars.Run();
    public IEnumerator RunVehicleRide() => _run!.VehicleRide.Run();

    /// <summary>The host's film preparation seen on every peer, run in this process's role.</summary>
    public IEnumerator CheckCinemaPreparation() => new CinemaPreparationCheck(C).Run();

    /// <summary>Scripted views of the crowd for the NPC fall check, set by tests; the running game's otherwise.</summary>
    public IAutoTestNpcWorld? NpcWorld { get; set; }

    /// <summary>The vehicle ride's first world check: the host knocks every crowd NPC down and both peers watch
    /// them lie until the knock-out ends.</summary>
    public IEnumerator CheckWorldNpcFall() => new NpcFallCheck(C, NpcWorld ?? new EngineNpcWorld()).Run();
}
