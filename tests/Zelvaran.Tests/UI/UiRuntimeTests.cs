/*
 * Checks that UiRuntime.Create builds a single interface object that outlives scene loads, holds
 * its components in a fixed order and is left out in batch mode. The tests call Create, then look
 * the object up by name and read its components, the service locator and the log. Key tests go
 * through Press, which feeds the input queue and steps the engine loop.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

public class UiRuntimeTests : GameTest
{
    [Fact]
    public void TheRuntimeObjectIsMadeOnceAndKeptAcrossLoads()
    {
        SceneRegistry.Register("Next", _ => { });
        UiRuntime.Create();
        var go = GameObject.Find(UiRuntime.ObjectName)!;
        Assert.NotNull(go.GetComponent<DebugPanelsToggle>());
        SceneManager.LoadScene("Next");
        // The loop is stepped so that the load is over before the second Create, which must then
        // find the first object still alive.
        EngineLoop.Step(0.02f);
        UiRuntime.Create();
        Assert.Single(GameObject.FindAll<DebugPanelsToggle>(includeInactive: true));
        Assert.Single(GameObject.FindAll<PauseMenu>(includeInactive: true));
        Assert.True(EngineObject.IsAlive(go));
    }

    [Fact]
    public void TheMenusComeFirstInTheirOrderAndTheStartLineCountsOneControlsHelp()
    {
        int logAt = -1;
        string[] presentAtLog = Array.Empty<string>();
        // The handler runs while Create is still working, so the list it takes shows the
        // components present at the moment the line is written.
        void OnLog(string text, string _, LogKind kind)
        {
            if (!text.StartsWith("[UiDiag] UiRuntime создан (id ", StringComparison.Ordinal)) return;
            var ui = GameObject.Find(UiRuntime.ObjectName)!;
            presentAtLog = ui.Components.Select(c => c.GetType().Name).ToArray();
            logAt = presentAtLog.Length;
        }
        Log.MessageReceived += OnLog;
        try
        {
            UiRuntime.Create();
        }
        finally
        {
            // The event is static, so the handler is removed even if Create throws; otherwise it
            // would stay attached during later tests.
            Log.MessageReceived -= OnLog;
        }
        var go = GameObject.Find(UiRuntime.ObjectName)!;
        Assert.Equal(new[]
        {
            "SettingsWindow", "PauseMenu", "ControlsHelp", "MobilePhone", "HubMap", "OnboardingHints",
            "ChatView", "VoiceHud", "InviteToast", "DebugPanelsToggle",
        }, go.Components.Select(c => c.GetType().Name));
        // The start line is written once the three menu windows exist, before the phone.
        Assert.Equal(new[] { "SettingsWindow", "PauseMenu", "ControlsHelp" }, presentAtLog);
        Assert.Contains(Logged, l => l.Text.StartsWith("[UiDiag] UiRuntime создан (id ", StringComparison.Ordinal)
                                     && l.Text.EndsWith("ControlsHelp в игре: 1", StringComparison.Ordinal));
        // The value stays -1 if the start line never arrives, so 3 proves both that it was written
        // and when.
        Assert.Equal(3, logAt);

        // The pause menu is handed the settings window made before it, and is the registered pause menu.
        var pause = go.GetComponent<PauseMenu>()!;
        Assert.True(ServiceLocator.TryGet<IPauseMenu>(out var registered));
        Assert.Same(pause, registered);
        Assert.Same(go.GetComponent<SettingsWindow>(), pause.Settings);
    }

    [Fact]
    public void BatchModeHasNoInterfaceObject()
    {
        Application.SetBatchModeForTests(true);
        try
        {
            UiRuntime.Create();
            Assert.Null(GameObject.Find(UiRuntime.ObjectName));
        }
        finally
        {
            Application.SetBatchModeForTests(false);
        }
    }

    [Fact]
    public void F3TogglesTheDebugPanelsUnlessAWindowHoldsTheFocus()
    {
        UiRuntime.Create();
        Assert.False(DebugPanels.Visible);
        Press(Key.F3);
        Assert.True(DebugPanels.Visible);
        Press(Key.F3);
        Assert.False(DebugPanels.Visible);

        var window = new object();
        // Any object can stand for a window here, but Release must get the same one that acquired
        // the focus.
        UiInputFocus.GetOrCreate().Acquire(window);
        Press(Key.F3);
        Assert.False(DebugPanels.Visible);
        UiInputFocus.GetOrCreate().Release(window);
        Press(Key.F3);
        Assert.True(DebugPanels.Visible);
    }

    /// <summary>
    /// Press and release get a frame apiece, so a second call with the same key starts from a
    /// released keyboard.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        EngineLoop.Step(0.02f);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        EngineLoop.Step(0.02f);
    }
}
