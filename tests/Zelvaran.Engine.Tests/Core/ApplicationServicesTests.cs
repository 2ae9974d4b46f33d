/*
 * Checks the services around the engine loop: stored preferences, the player log, the choice of
 * data folder, and focus, pause and quit notices. These live in static state on Application,
 * Preferences and Log, so the constructor points the data path at a fresh temp folder and Dispose
 * puts the path and batch mode back. Tests that depend on batch mode set it themselves before
 * touching preferences.
 */
namespace Zelvaran.Engine.Tests.Core;

public class ApplicationServicesTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zvr-engine-" + Guid.NewGuid().ToString("N"));

    public ApplicationServicesTests() => Application.SetDataPath(_dir);

    public override void Dispose()
    {
        // The log is closed before its folder is deleted, as an open file can block the delete.
        // The folder may not exist at all, since some tests write nothing.
        Log.ClosePlayerLog();
        Application.SetDataPath(null);
        Application.SetBatchModeForTests(false);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void PreferencesPersistOutsideBatchModeAndSurviveAReload()
    {
        Application.SetBatchModeForTests(false);
        Preferences.SetString("Zelvaran.PlayerName", "Айдар");
        Preferences.SetInt("n", 42);
        EngineLoop.Shutdown(); // forgets the loaded values
        // Pointed at the same folder again after the shutdown, so the values read below can only
        // have come from the file.
        Application.SetDataPath(_dir);
        Assert.Equal("Айдар", Preferences.GetString("Zelvaran.PlayerName"));
        Assert.Equal(42, Preferences.GetInt("n"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
    }

    [Fact]
    public void PreferencesWriteNothingInBatchMode()
    {
        Application.SetBatchModeForTests(true);
        Preferences.SetString("k", "v");
        // The value is still readable from memory; batch mode holds back just the file.
        Assert.Equal("v", Preferences.GetString("k"));
        Assert.False(File.Exists(Path.Combine(_dir, Preferences.FileName)));
    }

    [Fact]
    public void CorruptPreferencesFileFallsBackToEmptyWithAWarning()
    {
        Application.SetBatchModeForTests(false);
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ not json");
        var kinds = new List<LogKind>();
        // Subscribed before the first read, because that read is what loads the broken file and
        // raises the warning.
        Log.MessageReceived += (_, _, k) => kinds.Add(k);
        Assert.Equal("d", Preferences.GetString("k", "d"));
        Assert.Contains(LogKind.Warning, kinds);
    }

    [Fact]
    public void PlayerLogKeepsThePreviousRun()
    {
        Log.OpenPlayerLog(_dir);
        Log.Info("first run");
        // Opening the log a second time stands for a new run: the existing Player.log becomes
        // Player-prev.log and a new one is started.
        Log.OpenPlayerLog(_dir);
        Log.Warning("second run");
        // Closed first, so the files are complete and free to be read.
        Log.ClosePlayerLog();
        Assert.Contains("first run", File.ReadAllText(Path.Combine(_dir, "Player-prev.log")));
        string current = File.ReadAllText(Path.Combine(_dir, "Player.log"));
        Assert.Contains("Warning: second run", current);
        Assert.DoesNotContain("first run", current);
    }

    [Fact]
    public void ANamedLogLeavesThePlayersOwnLogAlone()
    {
        Directory.CreateDirectory(_dir);
        // Written by hand as a sentinel: opening a log under another name must neither append to
        // it nor roll it to Player-prev.log.
        File.WriteAllText(Path.Combine(_dir, "Player.log"), "the player's own");
        Log.OpenPlayerLog(_dir, "Player-autotest-host-7.log");
        Log.Info("driver run");
        Log.OpenPlayerLog(_dir, "Player-autotest-host-7.log");
        Log.Info("second driver run");
        Log.ClosePlayerLog();
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(_dir, "Player.log")));
        Assert.False(File.Exists(Path.Combine(_dir, "Player-prev.log")));
        Assert.Contains("driver run", File.ReadAllText(Path.Combine(_dir, "Player-autotest-host-7-prev.log")));
        // The names of the kept files come from the given log name, with -prev or -rolled put
        // before the extension. The rolled path can still be read after the log is closed.
        Assert.Equal(Path.Combine(_dir, "Player-autotest-host-7-rolled.log"), Log.RolledPlayerLogPath);
        Assert.Contains("second driver run", File.ReadAllText(Path.Combine(_dir, "Player-autotest-host-7.log")));
    }

    [Fact]
    public void LogEventCarriesKindAndStackForErrors()
    {
        var got = new List<(string, string, LogKind)>();
        Log.MessageReceived += (m, s, k) => got.Add((m, s, k));
        Log.Info("hello");
        Log.Error("bad");
        // An info message carries an empty stack string, while the error after it must carry a
        // stack.
        Assert.Equal(("hello", "", LogKind.Log), got[0]);
        Assert.Equal(LogKind.Error, got[1].Item3);
        Assert.False(string.IsNullOrEmpty(got[1].Item2));
    }

    /// <summary>
    /// The option beats the variable and is matched without regard to case. An option with no value
    /// after it counts as absent, so the last case falls through to the user folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "-zvr-data", "/tmp/zvr-a" }, null, "/tmp/zvr-a")]
    [InlineData(new[] { "game", "-ZVR-DATA", "/tmp/zvr-b" }, "/tmp/zvr-env", "/tmp/zvr-b")]
    [InlineData(new[] { "game" }, "/tmp/zvr-env", "/tmp/zvr-env")]
    [InlineData(new[] { "game", "-zvr-data" }, null, null)]
    public void DataFolderComesFromOptionThenVariableThenTheUserFolder(string[] args, string? variable, string? expected)
    {
        string path = Application.ResolveDataPath(args, variable);
        if (expected != null) Assert.Equal(expected, path);
        else Assert.EndsWith(Path.DirectorySeparatorChar + "Zelvaran", path);
    }

    private sealed class FocusWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnApplicationFocus(bool focused) => Seen.Add("focus:" + focused);
        protected override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void FocusPauseAndQuitReachComponentsOnce()
    {
        var w = new GameObject("w").AddComponent<FocusWatcher>();
        int quitEvents = 0;
        Application.Quitting += () => quitEvents++;
        Application.NotifyFocus(false);
        // Repeats the same state on purpose: a notice that changes nothing must not reach the
        // component again.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.Quit(3);
        EngineLoop.Step(0.01f);
        // A second step after the quit would expose a quit callback or event delivered twice.
        EngineLoop.Step(0.01f);
        Assert.Equal(new[] { "focus:False", "pause:True", "quit" }, w.Seen);
        Assert.Equal(1, quitEvents);
        Assert.Equal(3, Application.ExitCode);
    }
}
