/*
 * Covers how the driver gets started inside the real engine: Boot takes the command line and the
 * batch flag, and either returns null or makes one driver object. The tests read the outcome from
 * the returned driver, the named object, the log and the static ActivityRunner.IgnoreComingSoon.
 * They then step the engine loop to see the run start, a stop signal end it, and waits time out
 * while game time stands still. Driver, flag and clock are shared static state, so what a boot
 * leaves behind matters to the next session.
 */
using Zelvaran.Activities;
using Zelvaran.AutoPlay;
using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.AutoPlay;

public class AutoTestDriverBootTests : GameTest
{
    private static string[] Line(string options) => ("Zelvaran.App.dll " + options).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Counts warnings by the driver's log prefix, so warnings from other parts of the engine do
    /// not disturb the exact counts.
    /// </summary>
    private int DriverWarnings => Logged.Count(l => l.Kind == LogKind.Warning && l.Text.StartsWith(AutoTestDriver.LogPrefix, StringComparison.Ordinal));

    /// <summary>
    /// Both conditions are needed, a role and batch mode. If either is missing in these rows, no
    /// object is made, the flag stays off and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("-autotest-personal-cars", true)] // a scenario switch alone starts nothing
    [InlineData("-autotest-vehicle -autotest-games log", true)]
    [InlineData("-batchmode", false)]
    public void WithoutARoleNothingStarts(string options, bool batch)
    {
        Assert.Null(AutoTestDriver.Boot(Line(options), batch));
        Assert.Null(GameObject.Find(AutoTestDriver.ObjectName));
        Assert.False(ActivityRunner.IgnoreComingSoon);
        Assert.Equal(0, DriverWarnings);
    }

    [Fact]
    public void AnUnknownRoleIsWarnedAboutOnceAndStartsNothing()
    {
        Assert.Null(AutoTestDriver.Boot(Line("-autotest server"), true));
        Assert.Equal(1, DriverWarnings);
        Assert.Null(GameObject.Find(AutoTestDriver.ObjectName));
    }

    /// <summary>
    /// A valid role outside batch mode is refused, but with a warning, so that someone who asked
    /// for the driver learns why nothing happened.
    /// </summary>
    [Fact]
    public void OutsideBatchModeTheDriverOnlyWarnsOnce()
    {
        Assert.Null(AutoTestDriver.Boot(Line("-autotest host"), false));
        Assert.True(WasLogged(AutoTestDriver.BatchOnlyWarning, LogKind.Warning));
        Assert.Equal(1, DriverWarnings);
        Assert.Null(GameObject.Find(AutoTestDriver.ObjectName));
        Assert.False(ActivityRunner.IgnoreComingSoon);
    }

    /// <summary>
    /// A bad option costs one warning but does not stop the driver. 99999 is above 65535, the
    /// highest possible port, and is treated like a port option without a value.
    /// </summary>
    [Theory]
    [InlineData("-autotest host", 0)]
    [InlineData("-autotest host -zvr-port 41000", 0)]
    [InlineData("-autotest host -zvr-port 99999", 1)]
    [InlineData("-autotest host -zvr-port", 1)]
    [InlineData("-autotest client -autotest-address", 1)]
    public void InBatchModeTheDriverIsMadeAndBadOptionsAreWarnedAbout(string options, int warnings)
    {
        var driver = AutoTestDriver.Boot(Line(options), true);
        Assert.NotNull(driver);
        Assert.Same(driver!.GameObject, GameObject.Find(AutoTestDriver.ObjectName));
        // The run goes on through scene changes, so the driver's object has to belong to the kept
        // scene and not to the one loaded at the time.
        Assert.Same(SceneManager.KeptScene, driver.GameObject.Scene);
        Assert.True(ActivityRunner.IgnoreComingSoon);
        Assert.Equal(warnings, DriverWarnings);
    }

    [Fact]
    public void TheDriverStartsItsRunAndAStopSignalEndsItWithDoneAndExitCodeOne()
    {
        var driver = AutoTestDriver.Boot(Line("-autotest client -autotest-address 127.0.0.1:1"), true)!;
        // Boot only makes the driver; the run itself begins when the engine steps.
        for (int i = 0; i < 5; i++) EngineLoop.Step(0.02f);
        Assert.Same(driver, AutoTestDriver.Current);
        Assert.True(WasLogged("[AutoTest] start role=Client", LogKind.Log));
        Assert.True(AutoTestDriver.InterruptRun());
        Assert.True(WasLogged("[AutoTest] FAIL процесс остановлен до конца сценария", LogKind.Log));
        Assert.True(WasLogged("[AutoTest] DONE failures=1", LogKind.Log));
        Assert.True(Application.QuitRequested);
        Assert.Equal(1, Application.ExitCode);
        Assert.False(AutoTestDriver.InterruptRun());
    }

    [Fact]
    public void WithoutADriverAStopSignalIsNotTheDriversToAnswer() => Assert.False(AutoTestDriver.InterruptRun());

    [Fact]
    public void TheWaitsCountUnscaledTimeSoAStoppedClockStillTimesOut()
    {
        // Stops scaled time. A wait that counted it would not end, and the loop below would run to
        // its cap of 1000 frames.
        Time.TimeScale = 0f;
        var context = new AutoTestContext(AutoTestArgs.Parse(Line("-autotest host")), new EngineAutoTestWorld());
        var wait = new ScenarioRoutine(context, context.Until(() => false, AutoTestDriver.StepTimeout, "никогда"));
        double start = Time.UnscaledTimeAsDouble;
        int frames = 0;
        while (wait.MoveNext() && frames++ < 1000) EngineLoop.Step(0.5f);
        Assert.False(context.Ok);
        Assert.Single(Logged, l => l.Text == "[AutoTest] FAIL timeout: никогда");
        // Each frame is half a second long, so the end may come a few frames after the limit. The
        // last check confirms that game time did not move meanwhile.
        Assert.InRange(Time.UnscaledTimeAsDouble - start, AutoTestDriver.StepTimeout, AutoTestDriver.StepTimeout + 1.5);
        Assert.Equal(0.0, Time.TimeAsDouble, 3);
    }

    [Fact]
    public void TheBootJoinsTheHooksAfterTheFirstSceneAndItsStaticsTheResetList()
    {
        Assert.Contains(GameStartup.Hooks, h => h.Stage == StartupStage.AfterFirstScene && h.Name == "AutoTestDriver.Boot");
        // Sets the flag by hand, as a boot would, to show that a session reset clears it.
        ActivityRunner.IgnoreComingSoon = true;
        GameStatics.ResetSession();
        Assert.False(ActivityRunner.IgnoreComingSoon);
        Assert.Contains(GameStatics.SessionState, s => s.Name == "AutoTestDriver.ResetStatics");
    }
}
