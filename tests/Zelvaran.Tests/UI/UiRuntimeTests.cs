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
        Assert.Equal(new[] { "ChatView", "VoiceHud", "InviteToast", "DebugPanelsToggle" },
            go.Components.Select(c => c.GetType().Name));
        Assert.Contains(Logged, l => l.Text.StartsWith("[UiDiag] UiRuntime создан (id ", StringComparison.Ordinal));
        SceneManager.LoadScene("Next");
        EngineLoop.Step(0.02f);
        UiRuntime.Create();
        Assert.Single(GameObject.FindAll<DebugPanelsToggle>(includeInactive: true));
        Assert.True(EngineObject.IsAlive(go));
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
        UiInputFocus.GetOrCreate().Acquire(window);
        Press(Key.F3);
        Assert.False(DebugPanels.Visible);
        UiInputFocus.GetOrCreate().Release(window);
        Press(Key.F3);
        Assert.True(DebugPanels.Visible);
    }

    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        EngineLoop.Step(0.02f);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        EngineLoop.Step(0.02f);
    }
}
