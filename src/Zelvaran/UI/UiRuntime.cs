using System.Runtime.CompilerServices;
using Zelvaran.Engine;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The one persistent object that carries the windows and HUDs every scene needs. A dedicated
/// server (batch mode) has no interface and gets none.</summary>
public static class UiRuntime
{
    public const string ObjectName = "UiRuntime";

    /// <summary>Start-up hook after the first scene has loaded.</summary>
    public static void Create()
    {
        if (Application.IsBatchMode || GameObject.Find(ObjectName) != null) return;
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        var settings = go.AddComponent<SettingsWindow>();
        go.AddComponent<PauseMenu>().Init(settings);
        go.AddComponent<ControlsHelp>();
        Log.Info("[UiDiag] UiRuntime создан (id " + RuntimeHelpers.GetHashCode(go) + "), ControlsHelp в игре: "
            + ControlsHelpCount());
        go.AddComponent<MobilePhone>();
        go.AddComponent<HubMap>();
        go.AddComponent<OnboardingHints>();
        go.AddComponent<ChatView>();
        go.AddComponent<VoiceHud>();
        go.AddComponent<InviteToast>();
        go.AddComponent<DebugPanelsToggle>();
    }

    /// <summary>Controls-help windows in the game, hidden ones too: the start line shows a doubled one at once.</summary>
    public static int ControlsHelpCount() => GameObject.FindAll<IControlsHelp>(includeInactive: true).Length;
}
