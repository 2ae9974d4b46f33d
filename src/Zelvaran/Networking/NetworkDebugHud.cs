/*
 * Draws a debug column on the right of the screen and acts on its buttons. Each OnGui pass asks
 * ServiceLocator for the network service, the player list and the diagnostics, so a missing one
 * only drops its own part of the panel. StateText and PlayersText turn what was found into text,
 * while the buttons call straight into the diagnostics, the service and the scene manager. Between
 * passes it holds just the config, a reused string builder and a label style.
 */
using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Networking;

/// <summary>An immediate-mode panel at the right edge of the screen, shown while the debug panels are visible:
/// the session state, the players, the statistics line, the stress test and the way back to the menu.</summary>
public sealed class NetworkDebugHud : Component
{
    public const int Width = 300;
    public const int Margin = 10;

    private NetworkStressConfig? _config;
    private readonly StringBuilder _builder = new();
    /// <summary>
    /// Created from the skin's label the first time a player list is drawn. Rich text is on, which
    /// is why PlayersText must escape names.
    /// </summary>
    private GuiStyle? _richLabel;

    public NetworkStressConfig? Config
    {
        get => _config;
        set => _config = value;
    }

    public static bool Visible => DebugPanels.Visible;

    protected override void OnGui()
    {
        if (!Visible) return;
        GuiLayout.BeginArea(new Rect(Screen.Width - Width - Margin, Margin, Width, Screen.Height - 2 * Margin));
        GuiLayout.BeginVertical(Gui.Skin.Box);
        // Each branch below has to run on to EndVertical and EndArea: an early return here would
        // leave the layout groups open.
        if (!ServiceLocator.TryGet<INetworkService>(out var network))
        {
            GuiLayout.Label("Сеть: сервис не найден");
        }
        else
        {
            GuiLayout.Label("Основной редактор");
            GuiLayout.Label("Сеть: " + StateText(network));
            if (network.Mode != NetworkMode.Offline)
            {
                if (ServiceLocator.TryGet<PlayerSession>(out var session))
                    GuiLayout.Label(PlayersText(session), _richLabel ??= new GuiStyle(Gui.Skin.Label) { RichText = true });
                if (ServiceLocator.TryGet<NetworkDiagnostics>(out var diagnostics))
                {
                    GuiLayout.Label(diagnostics.Describe());
                    // Offered on the server alone, since SpawnStressProps spawns nothing
                    // elsewhere.
                    if (network.IsServer && GuiLayout.Button(string.Format(CultureInfo.InvariantCulture,
                            "Стресс-тест: +{0} ящиков", diagnostics.Config.PropCount)))
                        diagnostics.SpawnStressPropsAroundLocalPlayer();
                }
                if (GuiLayout.Button("Выйти в меню"))
                {
                    // Leaving on purpose: no return to this session is offered afterwards.
                    LastSessionStore.MarkLeft();
                    // Stop marks the end as asked for, so the session service raises no
                    // Disconnected and NetworkRoot does not start its own lost-host handling on
                    // top of this scene change.
                    network.Stop();
                    SceneManager.LoadScene(SceneNames.MainMenu);
                }
            }
            else
            {
                GuiLayout.Label("Игра по сети — через главное меню.");
                if (GuiLayout.Button("В меню")) SceneManager.LoadScene(SceneNames.MainMenu);
            }
        }
        GuiLayout.EndVertical();
        GuiLayout.EndArea();
    }

    /// <summary>
    /// A server that is still starting already counts as Host and reads "хост, игроков: 0", as the
    /// count stays 0 until it has started.
    /// </summary>
    internal static string StateText(INetworkService network) => network.Mode switch
    {
        NetworkMode.Offline => "не запущена",
        NetworkMode.Client => network.IsClientConnected ? "клиент, подключён" : "клиент, подключается…",
        _ => string.Format(CultureInfo.InvariantCulture, "хост, игроков: {0}", network.ConnectedClientCount),
    };

    /// <summary>Names are the players' own typing: escaped, so a name cannot restyle or hide the panel.</summary>
    internal string PlayersText(PlayerSession session)
    {
        // The builder is shared between calls, so it is cleared first. A local player Аня with two
        // falls and a nameless one give "Игроки (2):", " • Аня (вы) · падений: 2" and " • …" on
        // three lines.
        var b = _builder.Clear();
        b.Append("Игроки (").Append(session.Players.Count.ToString(CultureInfo.InvariantCulture)).Append("):");
        foreach (var p in session.Players)
        {
            b.Append("\n • ").Append(string.IsNullOrEmpty(p.Name) ? "…" : RichText.Escape(p.Name));
            if (p.IsLocal) b.Append(" (вы)");
            if (p.Falls > 0) b.Append(" · падений: ").Append(p.Falls.ToString(CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }
}
