/*
 * Passes the driver's player name, status reads and host or join calls straight to the main menu
 * component it wraps, keeping no state of its own.
 */
using Zelvaran.Core;
using Zelvaran.UI;

namespace Zelvaran.AutoPlay;

/// <summary>The main menu component behind the driver's menu view.</summary>
public sealed class MenuAdapter : IAutoTestMenu
{
    private readonly MainMenuView _menu;

    public MenuAdapter(MainMenuView menu) => _menu = menu;

    public string PlayerName { set => _menu.PlayerName = value; }
    public string Status => _menu.Status;
    public bool HostVia(NetworkRoute? route) => _menu.HostVia(route);
    public bool JoinVia(string address, NetworkRoute? route) => _menu.JoinVia(address, route);
}
