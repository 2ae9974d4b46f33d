using Zelvaran.Engine;
using Zelvaran.UI;

namespace Zelvaran.Scenes;

/// <summary>The menu scene's objects beside its form: the lobby panel that fills the Friends section.</summary>
public static class MainMenuObjects
{
    public const string LobbyPanelName = "LobbyMenuPanel";

    public static LobbyMenuPanel Build(MainMenuView view)
    {
        var panel = new GameObject(LobbyPanelName).AddComponent<LobbyMenuPanel>();
        panel.Menu = view;
        return panel;
    }
}
