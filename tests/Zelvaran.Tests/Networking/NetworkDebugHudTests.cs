/*
 * Tests the debug panel through the draw commands it leaves in Gui.Commands, with no real window.
 * The constructor loads an empty world and adds the panel; each test then registers the services
 * it needs and calls Frame, which feeds the mouse, steps the engine and runs the GUI pass. Texts
 * reads the labels in drawing order, and Click finds a button among the commands of the last
 * frame.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class NetworkDebugHudTests : GameTest
{
    private readonly NetworkDebugHud _hud;

    public NetworkDebugHudTests()
    {
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("MainMenu"));
        SceneRegistry.Register("HudWorld", _ => { });
        SceneManager.LoadNow("HudWorld", SceneLoadMode.Single);
        _hud = new GameObject("NetworkDebug").AddComponent<NetworkDebugHud>();
        // Keeps the remembered session in the test's own data folder, so that leaving a session
        // here doesn't touch the player's file.
        LastSessionStore.PathOverride = Path.Combine(DataDir, "session.json");
    }

    /// <summary>
    /// GUI coordinates count down from the top, the mouse state counts up from the bottom, hence
    /// the flipped Y: a GUI point at 10 becomes Screen.Height - 10. The state must be queued before
    /// the step that reads it.
    /// </summary>
    private static void Frame(Vector2 guiPoint = default, bool left = false)
    {
        InputSystem.QueueMouseState(new MouseState(new Vector2(guiPoint.X, Screen.Height - guiPoint.Y), Left: left));
        EngineLoop.Step(1f / 60f);
        EngineLoop.RunGuiPass();
    }

    private static string[] Texts(GuiCommandKind kind) =>
        Gui.Commands.Where(c => c.Kind == kind).Select(c => c.Text).ToArray();

    private static void Click(string button)
    {
        // Needs an earlier Frame that drew the button; Single throws if the text matches no button
        // or more than one.
        var at = Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == button).Rect.Center;
        // Hover, press and release each get a frame of their own, because a click is a change
        // between frames.
        Frame(at);
        Frame(at, left: true);
        Frame(at);
    }

    [Fact]
    public void Hidden_debug_panels_draw_nothing()
    {
        DebugPanels.Visible = false;
        Frame();
        Assert.Empty(Gui.Commands);
    }

    [Fact]
    public void Without_a_service_the_panel_says_so_at_the_right_edge()
    {
        DebugPanels.Visible = true;
        Frame();
        Assert.Equal(new[] { "Сеть: сервис не найден" }, Texts(GuiCommandKind.Label));
        // The first command is the panel's area, so its rectangle gives the place of the whole
        // panel.
        var area = Gui.Commands[0].Rect;
        Assert.Equal(Screen.Width - NetworkDebugHud.Width - NetworkDebugHud.Margin, area.X);
        Assert.Equal(NetworkDebugHud.Width, area.Width);
    }

    [Fact]
    public void Offline_the_panel_points_to_the_menu()
    {
        DebugPanels.Visible = true;
        ServiceLocator.Register<INetworkService>(new FakeNetworkService());
        Frame();
        Assert.Equal(new[] { "Основной редактор", "Сеть: не запущена", "Игра по сети — через главное меню." },
            Texts(GuiCommandKind.Label));
        Click("В меню");
        // The click only asks for the menu scene; one more frame lets the load take place.
        Frame();
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(NetworkMode.Client, false, 0, "клиент, подключается…")]
    [InlineData(NetworkMode.Client, true, 0, "клиент, подключён")]
    [InlineData(NetworkMode.Host, true, 3, "хост, игроков: 3")]
    public void The_state_text_follows_the_session(NetworkMode mode, bool connected, int clients, string expected)
    {
        // StateText depends on the service alone, so no frame is drawn. The player count shows up
        // only in the host's text.
        var network = new FakeNetworkService { Mode = mode, IsClientConnected = connected, ConnectedClientCount = clients };
        Assert.Equal(expected, NetworkDebugHud.StateText(network));
    }

    [Fact]
    public void In_a_session_players_are_listed_with_their_names_escaped_and_leaving_forgets_the_session()
    {
        DebugPanels.Visible = true;
        var network = new FakeNetworkService { Mode = NetworkMode.Host, ConnectedClientCount = 2 };
        ServiceLocator.Register<INetworkService>(network);
        var session = new PlayerSession();
        session.Set(0, "<b>Вася</b>", isLocal: true);
        session.SetFalls(0, 2);
        session.Set(1, "", isLocal: false);
        ServiceLocator.Register(session);
        var manager = NetworkManager.Create();
        // The prop count of 7 comes back in the caption of the stress button clicked below.
        ServiceLocator.Register(new NetworkDiagnostics(manager, new NetworkStressConfig(propCount: 7)));
        // Gives the exit button an active session to forget; otherwise the check on Current.Active
        // would prove nothing.
        LastSessionStore.Remember(LastSessionRole.Host, NetworkRoute.Direct, null);
        Frame();

        var labels = Texts(GuiCommandKind.Label);
        Assert.Equal("Сеть: хост, игроков: 2", labels[1]);
        // The local player is marked and shows two falls. The second has an empty name, shown as
        // an ellipsis, and no falls, so that part is left out.
        Assert.Equal("Игроки (2):\n • " + RichText.Escape("<b>Вася</b>") + " (вы) · падений: 2\n • …", labels[2]);
        Assert.Equal("<b>Вася</b> (вы) · падений: 2", RichText.Strip(labels[2].Split('\n')[1][3..]));
        Assert.StartsWith("клиент, FPS", labels[3]);
        // The fake says server, but the manager runs none: the stress test refuses with its warning.
        Click("Стресс-тест: +7 ящиков");
        Assert.True(WasLogged("[Net] Досыпать предметы может только хост, и в NetworkStressConfig нужен префаб.", LogKind.Warning));

        Click("Выйти в меню");
        Frame();
        Assert.False(LastSessionStore.Current.Active);
        Assert.Equal(NetworkMode.Offline, network.Mode);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }
}
