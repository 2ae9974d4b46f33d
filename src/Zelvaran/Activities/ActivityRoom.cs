/*
 * A player passes through two lists on the server: ServerEnter puts him in the arriving list and
 * starts the scene load, and PlaceArrivals moves him to the occupants once scene, arena and avatar
 * are there. Four times a second Poll walks the occupants, drops those too far away and signs up
 * the rest with the runner on the same object. ServerExit and Poll end a stay through Drop, which
 * clears the records and unloads the scene for that connection. Clients only send the two
 * argument-free requests. State comparisons such as "at least Running" rely on the declared order
 * of ActivityState.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>An activity's own room: an interior scene loaded for each entering player's connection alone. Being
/// in the room means being signed up: the server places arrivals at the room arena's spawn poses, joins the
/// occupants standing within its radius while the runner recruits, forgets those who wander off and takes
/// players back after a round. It never starts, readies or ranks anybody.</summary>
public sealed class ActivityRoom : NetworkBehaviour, IActivityRoom
{
    public const float LoadTimeout = 20f;
    public const float PollInterval = 0.25f;
    public const float RejoinDelay = 1.5f;
    public const float ArrivalGrace = 12f;
    public const float DefaultRadius = 20f;

    /// <summary>
    /// Holds the enabled rooms, so that other code can find a room by its scene name without a
    /// search through the world.
    /// </summary>
    private static readonly List<ActivityRoom> InstanceList = new();

    private readonly List<int> _arriving = new();
    /// <summary>
    /// Start of each load, kept in step with the arriving list and used for the timeout.
    /// </summary>
    private readonly Dictionary<int, float> _arrivingSince = new();
    private readonly List<int> _inRoom = new();
    /// <summary>
    /// The earliest time at which Poll may sign a player up again after ServerReturn.
    /// </summary>
    private readonly Dictionary<int, float> _joinAfter = new();
    /// <summary>
    /// When a player was last teleported in. The entry exists until Poll first sees him inside the
    /// radius, and excuses him for being outside until then.
    /// </summary>
    private readonly Dictionary<int, float> _placedAt = new();
    /// <summary>
    /// The scene calls take an array of connections; this one is reused and emptied after each call
    /// so that it does not keep a connection alive.
    /// </summary>
    private readonly NetworkConnection[] _one = new NetworkConnection[1];

    private string _roomScene = string.Empty;
    private float _radius = DefaultRadius;
    private ActivityRunner? _runner;
    private float _pollTimer;
    private ActivityState _seenState;
    private float _seenSince;
    /// <summary>
    /// Kept from the start so that OnStopServer unsubscribes from the same object it subscribed to.
    /// </summary>
    private ServerManager? _server;

    private ServerRpc _enterRpc = null!;
    private ServerRpc _exitRpc = null!;

    public static IReadOnlyList<ActivityRoom> Instances => InstanceList;

    public string RoomScene => _roomScene;
    public float Radius => _radius;
    public IReadOnlyList<int> ServerOccupants => _inRoom;
    public IReadOnlyList<int> ServerArriving => _arriving;

    public ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    public void Configure(string? roomScene, float radius)
    {
        _roomScene = roomScene ?? string.Empty;
        // At least 1; a value that is not finite falls back to 20.
        _radius = float.IsFinite(radius) ? Math.Max(1f, radius) : DefaultRadius;
    }

    public static bool TryFind(string? sceneName, out ActivityRoom? room)
    {
        room = null;
        if (string.IsNullOrEmpty(sceneName)) return false;
        foreach (var r in InstanceList)
        {
            // Destroyed and disabled rooms are passed over; if two rooms share a scene name, the
            // one enabled first wins.
            if (!IsAlive(r) || !r.Enabled || !string.Equals(r._roomScene, sceneName, StringComparison.Ordinal)) continue;
            room = r;
            return true;
        }
        return false;
    }

    public static ActivityRunner? RunnerIn(string? sceneName) => TryFind(sceneName, out var room) ? room!.Runner : null;

    public static void ResetStatics() => InstanceList.Clear();

    // ---------------------------------------------------------------- lifecycle

    protected override void OnRegisterNetwork()
    {
        // The requests carry no arguments: the player is taken from the calling connection, so
        // through them a client can move only himself.
        _enterRpc = AddServerRpc(c => OnRequest(c, ServerEnter));
        _exitRpc = AddServerRpc(c => OnRequest(c, ServerExit));
    }

    protected override void OnEnable()
    {
        // The check keeps a room from being listed twice.
        if (!InstanceList.Contains(this)) InstanceList.Add(this);
    }

    protected override void OnDisable() => InstanceList.Remove(this);

    protected override void OnDestroy() => InstanceList.Remove(this);

    protected override void OnStartServer()
    {
        _server = NetworkManager?.Server;
        if (_server != null) _server.RemoteConnectionStateChanged += OnRemoteConnection;
        if (_roomScene.Length == 0 || NetworkManager == null) return;
        // The server loads the room when it starts, before anyone enters, because arrivals cannot
        // be placed until an arena is found under this scene name.
        NetworkManager.Scenes.LoadServerScene(_roomScene);
        Log.Info(ActivityRunner.LogPrefix + GameObject.Name + ": комната — сцена " + _roomScene + ".");
    }

    protected override void OnStopServer()
    {
        if (_server != null) _server.RemoteConnectionStateChanged -= OnRemoteConnection;
        _server = null;
        _arriving.Clear();
        _arrivingSince.Clear();
        _inRoom.Clear();
        _joinAfter.Clear();
        _placedAt.Clear();
    }

    private void OnRemoteConnection(NetworkConnection connection, RemoteConnectionState state)
    {
        // Only a closed connection matters here; its scene needs no unloading, so the player is
        // just taken off the lists.
        if (state != RemoteConnectionState.Stopped) return;
        _inRoom.Remove(connection.ClientId);
        _arriving.Remove(connection.ClientId);
        _arrivingSince.Remove(connection.ClientId);
    }

    private bool ServerRuns => IsServerInitialized && NetworkManager?.Server.Started == true;

    // ---------------------------------------------------------------- requests

    public void RequestEnter()
    {
        if (RequireClient()) _enterRpc.Send();
    }

    public void RequestExit()
    {
        if (RequireClient()) _exitRpc.Send();
    }

    private void OnRequest(NetworkConnection? caller, Func<int, bool> action)
    {
        if (caller == null || !ServerRuns || NetworkManager?.Server.TryGetConnection(caller.ClientId, out _) != true) return;
        action(caller.ClientId);
    }

    // ---------------------------------------------------------------- server operations

    public bool ServerEnter(int clientId)
    {
        // Refuses a player who is already inside or on the way, so a repeated request starts no
        // second load. True means only that loading began; PlaceArrivals finishes the entry.
        if (!RequireServer() || _roomScene.Length == 0 || _inRoom.Contains(clientId) || _arriving.Contains(clientId))
            return false;
        var server = NetworkManager!.Server;
        if (!server.TryGetConnection(clientId, out var connection)) return false;
        // Nobody is taken out of a round he plays or watches elsewhere.
        if (ActivityRunner.IsSpectatingAnywhere(clientId)) return false;
        foreach (var other in ActivityRunner.All)
        {
            // This room's own runner does not stand in the way. Elsewhere only a round from
            // Running on does: someone waiting in another lobby may enter, though Poll will not
            // sign him up while he is still listed there.
            if (ReferenceEquals(other, Runner) || other.Machine == null) continue;
            if (other.IsParticipant(clientId) && other.State >= ActivityState.Running) return false;
        }
        _arriving.Add(clientId);
        _arrivingSince[clientId] = Time.TimeSeconds;
        _one[0] = connection;
        NetworkManager.Scenes.LoadConnectionScene(_one, _roomScene);
        _one[0] = null!;
        Log.Info(ActivityRunner.LogPrefix + ActivityIdText + ": игрок #" + clientId + " входит в комнату.");
        return true;
    }

    public bool ServerExit(int clientId)
    {
        if (!RequireServer() || !_inRoom.Contains(clientId)) return false;
        var runner = Runner;
        bool participant = runner != null && runner.IsParticipant(clientId);
        // A participant cannot walk out of a running round this way; before that, he is signed off
        // first and then moved.
        if (participant && runner!.State >= ActivityState.Running) return false;
        if (participant) runner!.ServerLeave(clientId);
        if (PlayerAvatars.TryFind(NetworkManager!.Server, clientId, out var avatar))
        {
            // The runner's return point if it is alive, otherwise this object's own place. The
            // teleport comes before Drop so that the avatar has left the room when its scene is
            // unloaded.
            var anchor = runner?.ReturnPoint is { } point && IsAlive(point.GameObject) ? point : Transform;
            avatar!.ServerTeleport(anchor.Position, anchor.Rotation);
        }
        Drop(clientId);
        Log.Info(ActivityRunner.LogPrefix + ActivityIdText + ": игрок #" + clientId + " вышел из комнаты в хаб.");
        return true;
    }

    /// <summary>
    /// Puts an occupant back at the spawn pose of the given index; false when he is not in the room
    /// or the arena or avatar is missing.
    /// </summary>
    public bool ServerReturn(int clientId, int index)
    {
        if (!RequireServer() || !_inRoom.Contains(clientId) || !ActivityArena.TryFind(_roomScene, out var arena) ||
            !PlayerAvatars.TryFind(NetworkManager!.Server, clientId, out var avatar)) return false;
        var pose = arena!.SpawnPose(index);
        avatar!.ServerTeleport(pose.Position, pose.Rotation);
        float now = Time.TimeSeconds;
        // Sign-up waits 1.5 seconds, and the fresh placement time restarts the grace period for
        // standing outside the radius.
        _joinAfter[clientId] = now + RejoinDelay;
        _placedAt[clientId] = now;
        return true;
    }

    private string ActivityIdText => Runner?.ActivityId ?? GameObject.Name;

    // ---------------------------------------------------------------- the server's frame

    protected override void Update()
    {
        var runner = Runner;
        if (runner == null || !runner.IsNetworkSpawned || !ServerRuns) return;
        var server = NetworkManager!.Server;
        float now = Time.TimeSeconds;
        // Arrivals are handled every frame so that nobody waits for the next poll, and the change
        // of state is noted before Poll, which needs its time.
        PlaceArrivals(server, now);
        if (runner.State != _seenState)
        {
            _seenState = runner.State;
            _seenSince = now;
        }
        _pollTimer += Time.DeltaTime;
        if (_pollTimer < PollInterval) return;
        _pollTimer = 0f;
        Poll(runner, server, now);
    }

    private void PlaceArrivals(ServerManager server, float now)
    {
        // Runs backwards because RemoveArrival takes out the entry at i.
        for (int i = _arriving.Count - 1; i >= 0; i--)
        {
            int id = _arriving[i];
            if (!server.TryGetConnection(id, out var connection))
            {
                RemoveArrival(i, id);
                continue;
            }
            // All three come at their own pace: the client's scene, the arena on the server and
            // the avatar. Until they are all there the player stays in the list and is tried again
            // next frame.
            if (connection.HasScene(_roomScene) && ActivityArena.TryFind(_roomScene, out var arena) &&
                PlayerAvatars.Of(connection) is { } avatar)
            {
                // The number of occupants before he is added is the pose index, so the first into
                // an empty room gets 0 and the next gets 1.
                var pose = arena!.SpawnPose(_inRoom.Count);
                avatar.ServerTeleport(pose.Position, pose.Rotation);
                _inRoom.Add(id);
                _placedAt[id] = now;
                RemoveArrival(i, id);
                continue;
            }
            // After more than 20 seconds the wait is given up, and the player may then ask to
            // enter again.
            if (_arrivingSince.TryGetValue(id, out float since) && now - since > LoadTimeout)
            {
                Log.Warning(ActivityRunner.LogPrefix + string.Format("{0}: у игрока #{1} не загрузилась комната {2}.",
                    ActivityIdText, id, _roomScene));
                RemoveArrival(i, id);
            }
        }
    }

    private void RemoveArrival(int index, int id)
    {
        _arriving.RemoveAt(index);
        _arrivingSince.Remove(id);
    }

    private void Poll(ActivityRunner runner, ServerManager server, float now)
    {
        // Without a loaded arena the distance is measured from this object instead.
        var center = ActivityArena.TryFind(_roomScene, out var arena) ? arena!.Transform.Position : Transform.Position;
        var state = runner.State;
        // Runs backwards because both the removal below and Drop shorten the list.
        for (int i = _inRoom.Count - 1; i >= 0; i--)
        {
            int id = _inRoom[i];
            if (!PlayerAvatars.TryFind(server, id, out var avatar))
            {
                _inRoom.RemoveAt(i);
                continue;
            }
            bool participant = runner.IsParticipant(id);
            // Distance does not matter for spectators or for participants once the lobby is over,
            // since play may take them far from the centre.
            if ((participant && state > ActivityState.Lobby) || runner.IsSpectator(id)) continue;
            if (Vector3.Distance(avatar!.Position, center) > _radius)
            {
                // Placed at 100 and still far off at 108, he is kept; at 112 the 12 seconds are up
                // and he is dropped.
                if (_placedAt.TryGetValue(id, out float placed) && now - placed < ArrivalGrace) continue;
                Drop(id);
                continue;
            }
            // Once seen inside he has arrived: the grace ends, and the next poll that finds him
            // outside drops him.
            _placedAt.Remove(id);
            if (_joinAfter.TryGetValue(id, out float after) && after > now) continue;
            // A runner that has just become Idle gets 1.5 seconds before new sign-ups: seen Idle
            // at 10.0, it takes nobody until 11.5.
            if (state == ActivityState.Idle && now - _seenSince < RejoinDelay) continue;
            if (state > ActivityState.Countdown || participant || InAnotherActivity(runner, id)) continue;
            // Called again on each poll until the runner lists him as a participant, so a refused
            // sign-up is simply repeated.
            runner.ServerJoinFromMenu(id);
        }
    }

    private static bool InAnotherActivity(ActivityRunner runner, int clientId)
    {
        foreach (var other in ActivityRunner.All)
            if (!ReferenceEquals(other, runner) && other.Machine != null && other.IsParticipant(clientId)) return true;
        return false;
    }

    /// <summary>
    /// The records are cleared first, so they go even when the connection is already closed and the
    /// method returns early.
    /// </summary>
    private void Drop(int clientId)
    {
        _inRoom.Remove(clientId);
        _arriving.Remove(clientId);
        _arrivingSince.Remove(clientId);
        _joinAfter.Remove(clientId);
        _placedAt.Remove(clientId);
        var server = NetworkManager?.Server;
        // A connection that does not have the scene is not asked to unload it.
        if (server == null || !server.TryGetConnection(clientId, out var connection) || !connection.HasScene(_roomScene))
            return;
        _one[0] = connection;
        NetworkManager!.Scenes.UnloadConnectionScene(_one, _roomScene);
        _one[0] = null!;
    }
}
