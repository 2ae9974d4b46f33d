using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>What the play driver uses of the main menu to host or join.</summary>
public interface IAutoTestMenu
{
    string PlayerName { set; }
    string Status { get; }
    bool HostVia(NetworkRoute? route);
    bool JoinVia(string address, NetworkRoute? route);
}
