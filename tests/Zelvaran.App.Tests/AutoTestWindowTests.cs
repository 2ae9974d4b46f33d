/*
 * Boots the whole game in the test process with a real window and driver arguments on its command
 * line, then checks that the main menu is up, no driver exists and one warning was logged. The
 * test replaces process-wide state (command line, data folder, log handler), steps the engine
 * itself through Frame, and Dispose puts that state back. Warnings reach the assertions through
 * OnLog, which must be subscribed before the boot.
 */
using System.Diagnostics;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>The driver's options in a windowed game (under Xvfb): a player who starts the game with them gets the
/// main menu and one warning, never a driver. The frame is kept as a PNG file when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class AutoTestWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "zvr-window-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _warnings = new();
    private double _last;
    private RaylibBackend? _window;

    private void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        // The step is capped at 0.1 s and the excess is dropped: a frame 0.35 s after the last one
        // advances the game by 0.1 s only.
        EngineLoop.Step((float)Math.Min(now - _last, 0.1));
        _last = now;
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        // Only warnings with the driver's prefix are kept, so unrelated ones cannot upset the
        // exact comparison in the test.
        if (kind == LogKind.Warning && text.StartsWith(AutoTestDriver.LogPrefix, StringComparison.Ordinal)) _warnings.Add(text);
    }

    [Fact]
    public void A_windowed_game_started_with_a_driver_role_warns_once_and_shows_the_main_menu()
    {
        Log.WriteToConsole = false;
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetCommandLine(new[] { "Zelvaran.App.dll", "-autotest", "host" });
        Application.SetDataPath(null);
        Log.MessageReceived += OnLog;
        _window = new RaylibBackend(960, 540, "Zelvaran autotest without batch mode", resizable: false);
        EngineLoop.Initialize(_window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // Running out of time does not throw here; the loop just ends and the assertions below
        // report what is missing.
        while (DateTime.UtcNow < end && !(SceneManager.ActiveScene.Name == SceneNames.MainMenu && GameObject.FindFirst<MainMenuView>() != null))
            Frame();
        // Let the menu settle (fades, post effects) before the frame is kept.
        for (int i = 0; i < 240; i++) Frame();

        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.FindFirst<MainMenuView>());
        Assert.Null(GameObject.Find(AutoTestDriver.ObjectName));
        Assert.Null(AutoTestDriver.Current);
        // Comparing the whole list fails on a missing warning, a repeated one and any other driver
        // warning.
        Assert.Equal(new[] { AutoTestDriver.BatchOnlyWarning }, _warnings);

        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        // The request comes before the Frame call whose result is checked; without a folder the
        // path is null, yet a capture is still required.
        _window.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, "autotest-without-batchmode.png"));
        Frame();
        Assert.NotNull(_window.LastCapture);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        EngineLoop.Shutdown();
        // Null when the test failed before the window was created.
        _window?.Shutdown();
        ServiceLocator.Clear();
        GameStatics.ResetAll();
        Application.SetCommandLine(Environment.GetCommandLineArgs());
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
