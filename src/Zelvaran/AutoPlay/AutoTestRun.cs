using System.Collections;

namespace Zelvaran.AutoPlay;

/// <summary>The driver's start routine: one scenario chosen from the options, run to its end, then the summary
/// line, the network stopped and the process quit with the result. Whatever happens in between (a failed step,
/// a throw, a stop signal) the run writes "DONE" exactly once and quits.</summary>
public sealed class AutoTestRun
{
    public const int FrameRate = 60;
    public const float QuitDelay = 1f;

    private readonly AutoTestContext _c;
    private readonly WorldRun _world;
    private readonly LogPolishScenario _logPolish;
    private readonly LogControlsScenario _logControls;
    private readonly PersonalCarScenario _personalCars;
    private readonly VehicleRideScenario _vehicleRide;
    private readonly ScenarioRoutine _routine;
    private bool _done;
    private bool _quit;

    public AutoTestRun(AutoTestContext context)
    {
        _c = context;
        _world = new WorldRun(context);
        _logPolish = new LogPolishScenario(context, _world);
        _logControls = new LogControlsScenario(context, _world);
        _personalCars = new PersonalCarScenario(context, _world);
        _vehicleRide = new VehicleRideScenario(context, _world);
        _routine = new ScenarioRoutine(context, Body());
    }

    public AutoTestContext Context => _c;
    public WorldRun World => _world;
    public LogPolishScenario LogPolish => _logPolish;
    public LogControlsScenario LogControls => _logControls;
    public PersonalCarScenario PersonalCars => _personalCars;
    public VehicleRideScenario VehicleRide => _vehicleRide;

    /// <summary>The routine the frame loop advances; it yields null for each frame.</summary>
    public IEnumerator Routine => Steps();

    public bool IsDone => _done;

    /// <summary>Which scenario the options choose; the personal-car option counts only in its exact case.</summary>
    public static string ChooseScenario(AutoTestArgs args, IReadOnlyList<string> commandLine)
    {
        foreach (var a in commandLine)
            if (string.Equals(a, AutoTestDriver.PersonalCarsKey, StringComparison.Ordinal)) return AutoTestDriver.PersonalCarsKey;
        if (args.LogControls) return AutoTestArgs.LogControlsKey;
        if (args.LogPolish) return AutoTestArgs.LogPolishKey;
        if (args.VehicleRide) return AutoTestArgs.VehicleRideKey;
        return args.Role == AutoTestRole.Host ? nameof(WorldRun.RunHost) : nameof(WorldRun.RunClient);
    }

    /// <summary>A stop asked from outside before the end: counted as a failure, so the run can never pass
    /// for a finished one. False when the run had already ended.</summary>
    public bool Interrupt()
    {
        if (_done) return false;
        _c.Fail("процесс остановлен до конца сценария");
        Finish();
        return true;
    }

    private IEnumerator Steps()
    {
        while (!_quit && _routine.MoveNext()) yield return null;
        // The outermost routine itself threw: the summary and the quit still come.
        if (!_done) Finish();
        else if (!_quit) Quit();
    }

    private IEnumerator Body()
    {
        _c.World.SetFrameRate(FrameRate);
        _c.Log("start role=" + _c.Args.Role);
        yield return Scenario(ChooseScenario(_c.Args, _c.World.CommandLine));
        _c.Log(AutoTestText.Line("DONE failures={0}", _c.Failures));
        _done = true;
        _c.Network?.Stop();
        yield return _c.Pause(QuitDelay);
        Quit();
    }

    private void Quit()
    {
        _quit = true;
        _c.World.Quit(ExitCode);
    }

    public int ExitCode => _c.Failures > 0 ? 1 : 0;

    private IEnumerator Scenario(string chosen) => chosen switch
    {
        nameof(WorldRun.RunHost) => _world.RunHost(),
        nameof(WorldRun.RunClient) => _world.RunClient(),
        AutoTestArgs.LogPolishKey => _logPolish.Run(),
        AutoTestArgs.LogControlsKey => _logControls.Run(),
        AutoTestDriver.PersonalCarsKey => _personalCars.Run(),
        AutoTestArgs.VehicleRideKey => _vehicleRide.Run(),
        _ => NotBuilt(chosen),
    };

    private IEnumerator NotBuilt(string option)
    {
        _c.Fail("сценарий " + option + " в этой сборке не встроен");
        yield break;
    }

    private void Finish()
    {
        _c.Log(AutoTestText.Line("DONE failures={0}", _c.Failures));
        _done = true;
        try
        {
            _c.Network?.Stop();
        }
        finally
        {
            Quit();
        }
    }
}
