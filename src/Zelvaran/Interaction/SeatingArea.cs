/*
 * Seating runs through one synchronized list that holds, per seat, the sitter's client id or
 * NoOne, and is written on the server alone. A client's request goes out as an RPC; the server
 * checks it and changes the list, and that change leads each client to compare the list with its
 * own id and move its avatar. Spots have to be collected before the server starts, because the
 * list takes its length from them. A timed sweep on the server frees seats by the same path as a
 * request to stand.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Interaction;

/// <summary>A networked bench, sofa or row of chairs. The server keeps who sits where and takes seats back from
/// players who left or wandered off; each client seats or stands up its own avatar as the list changes.</summary>
public sealed class SeatingArea : NetworkBehaviour
{
    public const int NoOne = -1;
    public const float SitReach = 3.5f;
    /// <summary>
    /// Shorter than SitReach, so a client accepted from 3 m away keeps its seat only if the server
    /// sees its avatar within 2.5 m of it at the next sweep.
    /// </summary>
    public const float Leash = 2.5f;
    public const float CleanupInterval = 1f;

    private readonly SyncList<int> _occupants = new();
    private ServerRpc<int> _serverSitRpc = null!;
    private ServerRpc _serverStandRpc = null!;

    private readonly List<SeatSpot> _spots = new();
    private ISeatOccupant? _local;
    private int _localSeat = NoOne;
    private float _cleanupTimer;

    public int SeatCount => _spots.Count;
    public int LocalSeat => _localSeat;
    public bool IsNetworkSpawned => IsSpawned;
    public IReadOnlyList<SeatSpot> Spots => _spots;

    protected override void OnRegisterNetwork()
    {
        Register(_occupants).OnChange += OnOccupantsChanged;
        _serverSitRpc = AddServerRpc<int>(ServerSit);
        _serverStandRpc = AddServerRpc(ServerStand);
    }

    protected override void Awake()
    {
        base.Awake();
        CollectSpots();
    }

    protected override void OnStartServer()
    {
        // Emptied first so that a second server start does not append to old entries; the list
        // must stay one entry per spot.
        _occupants.Clear();
        for (int i = 0; i < _spots.Count; i++) _occupants.Add(NoOne);
        _cleanupTimer = CleanupInterval;
    }

    protected override void OnStartClient() => RefreshLocalSeat();

    protected override void OnStopClient()
    {
        if (_local != null) _local.ExitRequested -= OnExitRequested;
        _local = null;
        _localSeat = NoOne;
    }

    protected override void OnDestroy()
    {
        if (_local != null) _local.ExitRequested -= OnExitRequested;
        _local = null;
    }

    /// <summary>Re-reads the seat spots among the children, in seat order.</summary>
    public void CollectSpots()
    {
        _spots.Clear();
        _spots.AddRange(GetComponentsInChildren<SeatSpot>(includeInactive: true));
        // Seats are looked up by position in this list while a spot asks by its Index, so the two
        // agree only when indexes run 0, 1, 2 without gaps or duplicates.
        _spots.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public void RequestSit(int seat) => _serverSitRpc.Send(seat);

    public void RequestStand()
    {
        if (HasLocalOccupant) _serverStandRpc.Send();
    }

    public bool CanSit(int seat, GameObject? interactor)
    {
        // OccupantOf answers NoOne for a seat out of range as well, so the range still has to be
        // tested here.
        if (!IsSpawned || _localSeat != NoOne || OccupantOf(seat) != NoOne || seat < 0 || seat >= _occupants.Count)
            return false;
        if (interactor == null) return false;
        var occupant = interactor.GetComponentInParent<ISeatOccupant>();
        return occupant != null && !occupant.IsSeated;
    }

    public int OccupantOf(int seat) => seat >= 0 && seat < _occupants.Count ? _occupants[seat] : NoOne;

    /// <summary>
    /// Empty seats store NoOne, so without the first test that id would count as seated.
    /// </summary>
    public bool IsSeated(int clientId) => clientId != NoOne && _occupants.Contains(clientId);

    public bool HasLocalOccupant => IsActiveAndEnabled && _localSeat != NoOne && _local is { IsSeated: true };

    protected override void Update()
    {
        if (!IsServerInitialized) return;
        _cleanupTimer -= Time.DeltaTime;
        if (_cleanupTimer > 0f) return;
        _cleanupTimer = CleanupInterval;
        for (int seat = 0; seat < _occupants.Count; seat++)
        {
            int clientId = _occupants[seat];
            if (clientId == NoOne) continue;
            if (!TryFindSeated(clientId, out _, out var avatar) ||
                Vector3.Distance(avatar!.Position, SitPosition(seat)) > Leash)
                FreeSeat(seat);
        }
    }

    private void ServerSit(int seat, NetworkConnection caller)
    {
        if (caller == null || seat < 0 || seat >= _occupants.Count) return;
        // One client holds at most one seat; the IndexOf lookups by client id depend on it.
        if (_occupants[seat] != NoOne || _occupants.Contains(caller.ClientId)) return;
        if (!TryOccupantOf(caller, out var occupant, out var avatar)) return;
        if (Vector3.Distance(avatar!.Position, SitPosition(seat)) > SitReach) return;
        _occupants[seat] = caller.ClientId;
        occupant!.ServerSetSeated(true);
    }

    private void ServerStand(NetworkConnection caller)
    {
        if (caller == null) return;
        int seat = _occupants.IndexOf(caller.ClientId);
        if (seat >= 0) FreeSeat(seat);
    }

    private void FreeSeat(int seat)
    {
        // Read before the entry is overwritten, since the id is needed to find the avatar. The
        // seat is freed even when that client is gone.
        int clientId = _occupants[seat];
        _occupants[seat] = NoOne;
        if (clientId != NoOne && TryFindSeated(clientId, out var occupant, out _)) occupant!.ServerSetSeated(false);
    }

    /// <summary>
    /// Resolves a client id to its avatar through the server's connections and does not look at
    /// whether it is seated. False for a client no longer connected, which is how the sweep notices
    /// leavers.
    /// </summary>
    private bool TryFindSeated(int clientId, out ISeatOccupant? occupant, out IPlayerAvatar? avatar)
    {
        occupant = null;
        avatar = null;
        var server = NetworkManager?.Server;
        return server != null && server.Clients.TryGetValue(clientId, out var connection) &&
               TryOccupantOf(connection, out occupant, out avatar);
    }

    private static bool TryOccupantOf(NetworkConnection connection, out ISeatOccupant? occupant,
        out IPlayerAvatar? avatar)
    {
        var first = connection.FirstObject;
        occupant = first?.GetComponentInChildren<ISeatOccupant>();
        avatar = first?.GetComponent<IPlayerAvatar>();
        return occupant != null && avatar != null;
    }

    private Vector3 SitPosition(int seat)
    {
        var spot = seat < _spots.Count ? _spots[seat] : null;
        return spot?.SitPoint?.Position ?? spot?.Transform.Position ?? Transform.Position;
    }

    private void OnOccupantsChanged(SyncListOperation operation, int index, int was, int now, bool asServer)
    {
        if (!asServer) RefreshLocalSeat();
    }

    private void RefreshLocalSeat()
    {
        var connection = NetworkManager?.Client.Connection;
        if (connection == null) return;
        int seat = _occupants.IndexOf(connection.ClientId);
        // Changes to other people's seats end here, so a repeated call does not seat the avatar or
        // subscribe twice.
        if (seat == _localSeat) return;
        // The old seat is left while _localSeat still names it, because the exit point is looked
        // up from that index.
        if (_localSeat != NoOne && _local != null)
        {
            _local.ExitRequested -= OnExitRequested;
            if (_local.IsSeated) _local.StandLocal(ExitPosition(_localSeat));
        }
        _localSeat = seat;
        if (seat == NoOne)
        {
            _local = null;
            return;
        }
        _local = connection.FirstObject?.GetComponentInChildren<ISeatOccupant>();
        if (_local == null) return;
        var sitPoint = _spots[seat].SitPoint ?? _spots[seat].Transform;
        _local.SitPoseLocal(sitPoint);
        _local.ExitRequested += OnExitRequested;
    }

    private Vector3 ExitPosition(int seat)
    {
        var spot = seat < _spots.Count ? _spots[seat] : null;
        return spot?.ExitPoint?.Position ?? SitPosition(seat);
    }

    /// <summary>
    /// Only asks: the avatar stands up once the server has cleared the seat and the list change
    /// reaches RefreshLocalSeat.
    /// </summary>
    private void OnExitRequested() => _serverStandRpc.Send();
}
