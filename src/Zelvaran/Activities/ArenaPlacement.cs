/*
 * Moves players into a round's arena and back, keeping two lists of client ids: those whose arena
 * scene is still loading and those already placed. A round without its own scene teleports its
 * participants at once; one with a scene asks each connection to load it, and PlaceArrivals, run
 * again and again, places each player when his scene and avatar are there. Between rounds
 * KeepServerScene makes the server's own loaded scene follow the activity's choice. On the way
 * back players are teleported first and their scene is unloaded afterwards.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>The runner's side of where a round is played, on the server: the arena scene the server keeps
/// loaded for itself, the per-connection loads with their time-out, placement at the arena's poses or at the
/// world's arena points, spectator points, and the way back to the room or the return point.</summary>
public sealed class ArenaPlacement
{
    public const float ArenaLoadTimeout = 20f;

    private readonly ActivityRunner _runner;
    private readonly List<int> _inArena = new();
    private readonly List<int> _arriving = new();
    private readonly List<NetworkConnection> _connections = new();
    /// <summary>
    /// A scratch list for calls that take a list of ids; its contents last only until the next
    /// method here that fills it.
    /// </summary>
    private readonly List<int> _one = new(1);
    private string _serverArenaScene = string.Empty;
    /// <summary>
    /// The scene of the current round, empty when it is played in the world. It stays set after the
    /// return, so that late unloads still know which scene is meant.
    /// </summary>
    private string _gameArenaScene = string.Empty;
    /// <summary>
    /// One clock for all arrivals: a spectator whose load starts 15 s after the participants'
    /// restarts the time-out for them too.
    /// </summary>
    private float _arrivingSince;
    private float _returnSpread = 1.5f;

    public ArenaPlacement(ActivityRunner runner) => _runner = runner;

    public IReadOnlyList<int> InArena => _inArena;
    public IReadOnlyList<int> Arriving => _arriving;
    public string ServerArenaScene => _serverArenaScene;
    public string GameArenaScene => _gameArenaScene;

    public Transform[] ArenaPoints { get; set; } = Array.Empty<Transform>();
    public Transform? ReturnPoint { get; set; }
    public Transform[] SpectatorPoints { get; set; } = Array.Empty<Transform>();

    public float ReturnSpread
    {
        get => _returnSpread;
        // A negative spread becomes 0, which puts the whole group on one point; NaN or infinity
        // falls back to the default.
        set => _returnSpread = float.IsFinite(value) ? Math.Max(0f, value) : 1.5f;
    }

    public bool IsInArena(int clientId) => _inArena.Contains(clientId);
    public bool IsArriving(int clientId) => _arriving.Contains(clientId);

    /// <summary>The game's own arena scene, or empty for the world scene's arena points.</summary>
    public string WantedArenaScene =>
        _runner.Activity is IActivitySceneArena { ArenaScene: { } scene } ? scene : string.Empty;

    /// <summary>Forgets a player without moving him.</summary>
    public void Forget(int clientId)
    {
        _inArena.Remove(clientId);
        _arriving.Remove(clientId);
    }

    /// <summary>
    /// Null until the server has started, so a non-null result also proves that NetworkManager
    /// exists; the null-forgiving uses below rest on that.
    /// </summary>
    private ServerManager? Server => _runner.NetworkManager?.Server is { Started: true } s ? s : null;

    // ---------------------------------------------------------------- the round starts

    public void SendParticipants(IReadOnlyList<int> participants)
    {
        _inArena.Clear();
        _arriving.Clear();
        _gameArenaScene = string.Empty;
        string wanted = WantedArenaScene;
        if (wanted.Length > 0)
        {
            LoadArenaFor(participants, wanted);
            return;
        }
        for (int i = 0; i < participants.Count; i++)
        {
            int id = participants[i];
            // Points are reused in turn: five participants on three points take 0, 1, 2, 0, 1.
            var point = ArenaPoints.Length > 0 ? ArenaPoints[ArenaRules.Wrap(i, ArenaPoints.Length)] : null;
            var anchor = Alive(point) ?? _runner.Transform;
            if (_runner.TryGetAvatar(id, out var avatar)) avatar!.ServerTeleport(anchor.Position, anchor.Rotation);
            // Listed even without an avatar, so that the way back covers him too.
            _inArena.Add(id);
        }
    }

    public void LoadArenaFor(IReadOnlyList<int> clientIds, string scene)
    {
        _gameArenaScene = scene;
        _connections.Clear();
        var server = Server;
        foreach (int id in clientIds)
        {
            // An id without a connection is skipped and never becomes an arrival, so nobody waits
            // for it.
            if (server == null || !server.TryGetConnection(id, out var connection)) continue;
            _connections.Add(connection);
            if (!_arriving.Contains(id)) _arriving.Add(id);
        }
        _arrivingSince = Time.TimeSeconds;
        if (_connections.Count > 0) _runner.NetworkManager!.Scenes.LoadConnectionScene(_connections, scene);
        _connections.Clear();
    }

    /// <summary>An admitted spectator goes to the round's arena scene or straight to his spectator point.</summary>
    public void BringSpectator(int clientId)
    {
        if (_gameArenaScene.Length > 0)
        {
            _one.Clear();
            _one.Add(clientId);
            LoadArenaFor(_one, _gameArenaScene);
            return;
        }
        if (!_runner.TryGetAvatar(clientId, out var avatar)) return;
        // The last index in the runner's spectator list, so the player must have been added there
        // before this call.
        var point = SpectatorPoint(_runner.Spectators.Count - 1);
        avatar!.ServerTeleport(point.Position, point.Rotation);
        if (!_inArena.Contains(clientId)) _inArena.Add(clientId);
    }

    public Transform SpectatorPoint(int index)
    {
        // With no spectator points and four arena points, indices 0, 1 and 5 give points 3, 2 and
        // 2, keeping spectators away from the first spawn points.
        int i = ArenaRules.SpectatorPointIndex(index, SpectatorPoints.Length, ArenaPoints.Length, out bool fromSpectators);
        if (i < 0) return _runner.Transform;
        return Alive(fromSpectators ? SpectatorPoints[i] : ArenaPoints[i]) ?? _runner.Transform;
    }

    // ---------------------------------------------------------------- every server frame

    public void KeepServerScene()
    {
        var machine = _runner.Machine;
        if (machine == null || machine.State is ActivityState.Running or ActivityState.Results) return;
        string wanted = WantedArenaScene;
        // A switch waits until nobody is in the arena or on the way there, or the scene would
        // vanish under them. On most frames the names are equal and nothing happens.
        if (wanted == _serverArenaScene || _inArena.Count > 0 || _arriving.Count > 0) return;
        var manager = _runner.NetworkManager;
        if (manager == null || Server == null) return;
        if (_serverArenaScene.Length > 0) manager.Scenes.UnloadServerScene(_serverArenaScene);
        // Recorded before the load is asked for, so the next frame does not ask again.
        _serverArenaScene = wanted;
        if (wanted.Length == 0) return;
        manager.Scenes.LoadServerScene(wanted);
        Log.Info(ActivityRunner.LogPrefix + _runner.ActivityId + ": площадка — сцена " + wanted + ".");
    }

    public void PlaceArrivals()
    {
        if (_arriving.Count == 0) return;
        var server = Server;
        float now = Time.TimeSeconds;
        var machine = _runner.Machine;
        // Runs backwards because entries are removed on the way.
        for (int i = _arriving.Count - 1; i >= 0; i--)
        {
            int id = _arriving[i];
            if (server == null || !server.TryGetConnection(id, out var connection))
            {
                _arriving.RemoveAt(i);
                continue;
            }
            // The client's scene, the arena on the server and the avatar may turn up on different
            // frames; until all three exist the player keeps waiting.
            if (connection.HasScene(_gameArenaScene) && ActivityArena.TryFind(_gameArenaScene, out var arena) &&
                PlayerAvatars.Of(connection) is { } avatar)
            {
                int spectatorIndex = IndexOf(_runner.Spectators, id);
                bool spectator = _runner.IsSpectator(id);
                // The pose follows the player's place in the participant list, not the order of
                // arrival: with participants 7, 4, 9, client 4 gets pose 1 even if he loads last.
                var pose = spectator
                    ? arena!.SpectatorPose(spectatorIndex)
                    : arena!.SpawnPose(machine != null ? IndexOf(machine.Participants, id) : 0);
                avatar.ServerTeleport(pose.Position, pose.Rotation);
                if (!_inArena.Contains(id)) _inArena.Add(id);
                _arriving.RemoveAt(i);
                continue;
            }
            if (now - _arrivingSince <= ArenaLoadTimeout) continue;
            Log.Warning(ActivityRunner.LogPrefix + string.Format("{0}: у игрока #{1} не загрузилась сцена {2} — остаётся в мире.",
                _runner.ActivityId, id, _gameArenaScene));
            // Never entered in _inArena, so the way back will not move him. A participant keeps
            // his part in the round; a spectator stops watching.
            _arriving.RemoveAt(i);
            if (_runner.IsSpectator(id)) _runner.ServerStopSpectating(id);
        }
    }

    // ---------------------------------------------------------------- the way back

    /// <summary>Brings one player back as the index-th of count: into the room, or onto the return circle.</summary>
    public void SendBack(int clientId, int index, int count)
    {
        // A room that accepts the player has placed him itself; otherwise the return point is
        // used. The lists and the scene are left to the caller.
        if (_runner.GetComponent<IActivityRoom>() is { } room && room.ServerReturn(clientId, index)) return;
        if (!_runner.TryGetAvatar(clientId, out var avatar)) return;
        var anchor = Alive(ReturnPoint) ?? _runner.Transform;
        // Two players with a spread of 1.5 stand 1.5 to either side of the anchor along X; a lone
        // player stands on it.
        avatar!.ServerTeleport(anchor.Position + ArenaRules.ReturnOffset(index, count, _returnSpread), anchor.Rotation);
    }

    /// <summary>A player who leaves or stops watching goes back alone and his arena scene unloads.</summary>
    public void SendBack(int clientId)
    {
        SendBack(clientId, 0, 1);
        Unload(clientId);
    }

    /// <summary>A player who leaves or stops watching while his arena scene is still loading was never taken
    /// anywhere: the scene unloads for him and he stays where he is.</summary>
    public void Unload(int clientId)
    {
        _one.Clear();
        _one.Add(clientId);
        UnloadArenaFor(_one);
        Forget(clientId);
    }

    public void ReturnEveryone()
    {
        for (int i = 0; i < _inArena.Count; i++) SendBack(_inArena[i], i, _inArena.Count);
        _one.Clear();
        // Arrivals are added for the unload alone, as they were never moved.
        _one.AddRange(_inArena);
        _one.AddRange(_arriving);
        UnloadArenaFor(_one);
        _inArena.Clear();
        _arriving.Clear();
    }

    public void ReturnNonParticipants(Func<int, bool> isParticipant)
    {
        for (int i = _inArena.Count - 1; i >= 0; i--)
        {
            int id = _inArena[i];
            if (isParticipant(id)) continue;
            // The count of 1 puts him on the return point itself, so the index matters only to a
            // room.
            SendBack(id, i, 1);
            _one.Clear();
            _one.Add(id);
            UnloadArenaFor(_one);
            _inArena.RemoveAt(i);
        }
        _arriving.RemoveAll(id => !isParticipant(id));
    }

    public void UnloadArenaFor(IReadOnlyList<int> clientIds)
    {
        if (_gameArenaScene.Length == 0 || clientIds.Count == 0) return;
        var server = Server;
        if (server == null) return;
        _connections.Clear();
        // Players who have gone or do not have the scene are passed over.
        foreach (int id in clientIds)
            if (server.TryGetConnection(id, out var connection) && HasScene(connection, _gameArenaScene))
                _connections.Add(connection);
        if (_connections.Count > 0) _runner.NetworkManager!.Scenes.UnloadConnectionScene(_connections, _gameArenaScene);
        _connections.Clear();
    }

    public static bool HasScene(NetworkConnection? connection, string sceneName) =>
        connection != null && connection.HasScene(sceneName);

    public static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        // A missing value gives 0, not -1, so the result can serve as a pose index but not as a
        // membership test.
        return 0;
    }

    /// <summary>
    /// A destroyed object is turned into a real null, so that the callers' ?? falls back to the
    /// runner's own place.
    /// </summary>
    private static Transform? Alive(Transform? t) => t != null && EngineObject.IsAlive(t.GameObject) ? t : null;
}
