/*
 * Connects the test driver to the running game by forwarding to the engine's statics, the service
 * locator and the network manager. Reading Activities compares the framework's runner list with
 * the last one seen and rebuilds the wrapped list on a difference. Own() finds the local avatar
 * for the properties here and also for the car and log worlds, which are created once with this
 * object. Lookups that find no network, session or avatar answer with null, zero, false or -1, so
 * the driver can poll them before a connection exists.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.AutoPlay;

/// <summary>The driver's view of the real game in this process. The activity list is kept between frames and
/// rebuilt only when the framework's list changes, so a waiting driver allocates nothing per frame.</summary>
public sealed class EngineAutoTestWorld : IAutoTestWorld
{
    /// <summary>
    /// The same list instance is handed out by each read of Activities; a rebuild clears and
    /// refills it, so a caller that keeps it sees it change.
    /// </summary>
    private readonly List<IAutoTestActivity> _activities = new();
    private readonly List<ActivityRunner> _seen = new();
    /// <summary>
    /// One wrapper per runner, so a runner that stays in the list keeps its wrapper object across
    /// rebuilds.
    /// </summary>
    private readonly Dictionary<ActivityRunner, RunnerActivity> _wrappers = new();

    public double Now => Time.UnscaledTimeAsDouble;
    public float FrameDelta => Time.UnscaledDeltaTime;
    public IReadOnlyList<string> CommandLine => Application.CommandLine;

    public IReadOnlyList<IAutoTestActivity> Activities
    {
        get
        {
            var all = ActivityRunner.All;
            if (!Same(all)) Rebuild(all);
            return _activities;
        }
    }

    public string ActiveSceneName => SceneManager.ActiveScene.Name;
    public int SceneCount => SceneManager.SceneCount;

    public bool TryGetNetwork(out INetworkService? network) => ServiceLocator.TryGet(out network);

    public IAutoTestMenu? FindMenu()
    {
        var menu = GameObject.FindFirst<MainMenuView>();
        return menu != null && EngineObject.IsAlive(menu) ? new MenuAdapter(menu) : null;
    }

    /// <summary>The local client's own avatar, or none.</summary>
    internal static NetworkPlayer? Own()
    {
        var client = NetworkManager.Instance?.Client;
        // A negative client id counts as no avatar, even on a started client.
        if (client == null || !client.Started || client.ClientId < 0) return null;
        return NetworkPlayer.TryFind(client.ClientId, out var player) ? player : null;
    }

    public bool HasOwnAvatar => Own() != null;

    public Vector3 OwnPosition => Own()?.Transform.Position ?? Vector3.Zero;

    /// <summary>
    /// The pattern needs a capsule with its trigger flag set, so a missing avatar or capsule reads
    /// the same as a solid one: false.
    /// </summary>
    public bool OwnCapsuleIsGhost => Own()?.GetComponent<CapsuleCollider>() is { IsTrigger: true };

    public bool TryGetServerAvatarPosition(int clientId, out Vector3 position)
    {
        position = Vector3.Zero;
        var server = NetworkManager.Instance?.Server;
        if (server == null || !server.Started || !server.TryGetConnection(clientId, out var connection)) return false;
        var first = connection.FirstObject;
        if (first == null || !EngineObject.IsAlive(first)) return false;
        position = first.Transform.Position;
        return true;
    }

    public IAutoTestLogWorld? LogRolling { get; } = new EngineLogWorld();

    public IAutoTestCarWorld? Cars { get; } = new EngineCarWorld();

    public bool HasReconnectHandler => ServiceLocator.TryGet<IGameReconnectHandler>(out _);

    /// <summary>
    /// -1 means no session is registered, which keeps it apart from 0, a session without players.
    /// </summary>
    public int SessionCount => ServiceLocator.TryGet<PlayerSession>(out var session) && session != null ? session.Players.Count : -1;

    public void DropClientConnection() => NetworkManager.Instance?.Client.StopConnection();

    public void SetFrameRate(int framesPerSecond) => Display.TargetFrameRate = framesPerSecond;

    public void Write(string line, bool warning)
    {
        if (warning) Log.Warning(line);
        else Log.Info(line);
    }

    public void Quit(int exitCode) => Application.Quit(exitCode);

    private bool Same(IReadOnlyList<ActivityRunner> all)
    {
        // The order counts too: going from runners A, B to B, A is a change and causes a rebuild.
        if (all.Count != _seen.Count) return false;
        for (int i = 0; i < all.Count; i++)
            if (!ReferenceEquals(all[i], _seen[i])) return false;
        return true;
    }

    private void Rebuild(IReadOnlyList<ActivityRunner> all)
    {
        _seen.Clear();
        _activities.Clear();
        foreach (var r in all)
        {
            _seen.Add(r);
            if (!_wrappers.TryGetValue(r, out var w)) _wrappers[r] = w = new RunnerActivity(r);
            _activities.Add(w);
        }
        // Runners of an unloaded world are let go.
        foreach (var gone in _wrappers.Keys.Where(k => !_seen.Contains(k)).ToList()) _wrappers.Remove(gone);
    }
}
