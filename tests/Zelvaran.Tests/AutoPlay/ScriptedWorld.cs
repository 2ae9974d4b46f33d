/*
 * Holds the game as the driver sees it and records what the driver does in return. Tests and
 * ScriptedPartners set the clock, scenes, avatars and session, which the driver reads through the
 * IAutoTestWorld interface. Its actions end up in Lines, Warnings, MenuCalls, Drops, FrameRate and
 * ExitCode for the test to check. The same object is also the menu, and its host and join calls
 * act on the Network kept here.
 */
using System.Numerics;
using Zelvaran.AutoPlay;
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>The driver's whole view of a game, written by the test: a clock that moves by a fixed step per
/// frame, the activities, scenes, the own avatar and the session; every line the driver writes is kept.</summary>
internal sealed class ScriptedWorld : IAutoTestWorld, IAutoTestMenu
{
    public double Now { get; set; } = 100;
    public float FrameDelta { get; set; } = 0.1f;
    public List<string> Arguments { get; } = new() { "Zelvaran.App.dll", "-batchmode" };
    public IReadOnlyList<string> CommandLine => Arguments;
    public List<IAutoTestActivity> ActivityList { get; } = new();
    public IReadOnlyList<IAutoTestActivity> Activities => ActivityList;
    public string ActiveSceneName { get; set; } = SceneNames.MainMenu;
    public int SceneCount { get; set; } = 2;
    /// <summary>
    /// Null stands for a game without a network service, in which case TryGetNetwork returns false.
    /// The menu calls need it set while MenuStarts is true.
    /// </summary>
    public ScriptedNetwork? Network { get; set; } = new();
    public bool MenuLoaded { get; set; } = true;
    public bool HasOwnAvatar { get; set; }
    public Vector3 OwnPosition { get; set; }
    public bool OwnCapsuleIsGhost { get; set; }
    public Dictionary<int, Vector3> ServerAvatars { get; } = new();
    public bool HasReconnectHandler { get; set; } = true;
    public IAutoTestLogWorld? LogRolling { get; set; }
    public IAutoTestCarWorld? Cars { get; set; }
    public int SessionCount { get; set; } = 2;
    public int Drops;
    public int? ExitCode;
    public int FrameRate;
    public List<string> Lines { get; } = new();
    public List<string> Warnings { get; } = new();

    // the menu
    public string? PlayerName { get; private set; }
    public string Status { get; set; } = string.Empty;
    public bool MenuStarts { get; set; } = true;
    public List<string> MenuCalls { get; } = new();

    /// <summary>
    /// The setter of the interface writes to the public property, whose own setter is private, so a
    /// test can read the name but not set it by mistake.
    /// </summary>
    string IAutoTestMenu.PlayerName { set => PlayerName = value; }

    /// <summary>
    /// The call is recorded even when MenuStarts is false and the network stays untouched. A null
    /// route adds nothing to the text, so HostVia(null) records "host " with its trailing blank and
    /// starts a Direct session.
    /// </summary>
    public bool HostVia(NetworkRoute? route)
    {
        MenuCalls.Add("host " + route);
        return MenuStarts && Network!.StartHost(route ?? NetworkRoute.Direct);
    }

    public bool JoinVia(string address, NetworkRoute? route)
    {
        MenuCalls.Add("join " + address + " " + route);
        return MenuStarts && Network!.StartClient(address, route ?? NetworkRoute.Direct);
    }

    public bool TryGetNetwork(out INetworkService? network)
    {
        network = Network;
        return network != null;
    }

    public IAutoTestMenu? FindMenu() => MenuLoaded ? this : null;

    public bool TryGetServerAvatarPosition(int clientId, out Vector3 position) => ServerAvatars.TryGetValue(clientId, out position);

    /// <summary>
    /// Clears the connected flag alone and leaves Mode as it is; ScriptedPartners decides
    /// afterwards whether the session ends or comes back.
    /// </summary>
    public void DropClientConnection()
    {
        Drops++;
        if (Network != null) Network.IsClientConnected = false;
    }

    public void SetFrameRate(int framesPerSecond) => FrameRate = framesPerSecond;

    public void Write(string line, bool warning)
    {
        Lines.Add(line);
        if (warning) Warnings.Add(line);
    }

    /// <summary>
    /// The first exit code stands: Quit(1) followed by Quit(0) leaves 1.
    /// </summary>
    public void Quit(int exitCode) => ExitCode ??= exitCode;

    /// <summary>Driver lines without the prefix.</summary>
    public IEnumerable<string> Driver => Lines.Where(l => l.StartsWith(AutoTestDriver.LogPrefix, StringComparison.Ordinal))
        .Select(l => l[AutoTestDriver.LogPrefix.Length..]);

    public IEnumerable<string> FailLines => Driver.Where(l => l.StartsWith("FAIL ", StringComparison.Ordinal));

    /// <summary>Stands in the world as after a finished join.</summary>
    public void EnterAsHost()
    {
        ActiveSceneName = SceneNames.WorldNew;
        HasOwnAvatar = true;
    }
}
