/*
 * Merges the zones of the enabled components into one static list, which answers IsInsideAny and
 * FindZone and serves the rescue. SetZones, OnEnable and OnDisable keep that list current through
 * Rebuild. Only the first component in ActiveList checks players, using its own slack, inset and
 * stored points against the merged zones. Update passes each avatar to Check, where SafePoints
 * either stores the position or returns one to teleport to.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.World.Zones;

/// <summary>The server's rescue of players who fall or fly out of the world: twice a second each player far outside
/// every zone is put back where they last stood well inside one.</summary>
public sealed class WorldBounds : Component
{
    private static readonly List<WorldBounds> ActiveList = new();
    private static readonly List<WorldZone> AllZonesList = new();

    private readonly List<WorldZone> _zones = new();
    private float _checkInterval = 0.5f;
    private float _outsideSlack = 4f;
    private float _safeInset = 3f;
    private readonly SafePoints _safePoints = new();
    private float _nextCheck;
    private NetworkManager? _watched;

    public static IReadOnlyList<WorldBounds> Active => ActiveList;
    public static IReadOnlyList<WorldZone> AllZones => AllZonesList;
    public static int Rescues { get; set; }

    public IReadOnlyList<WorldZone> Zones => _zones;
    public float OutsideSlack => _outsideSlack;
    public float SafeInset => _safeInset;
    public SafePoints SafePoints => _safePoints;

    public static bool IsInsideAny(Vector3 point, float slack) => !WorldBoundsMath.IsOutside(AllZonesList, point, slack);

    public static WorldZone? FindZone(Vector3 point, float slack) => WorldBoundsMath.Find(AllZonesList, point, slack);

    public void SetZones(IEnumerable<WorldZone> zones, float outsideSlack, float safeInset)
    {
        _zones.Clear();
        _zones.AddRange(zones.Where(z => z != null));
        _outsideSlack = outsideSlack;
        _safeInset = safeInset;
        // While disabled, the component only keeps its zones; OnEnable merges them later.
        if (ActiveList.Contains(this)) Rebuild();
    }

    protected override void OnEnable()
    {
        if (!ActiveList.Contains(this)) ActiveList.Add(this);
        Rebuild();
    }

    protected override void OnDisable()
    {
        ActiveList.Remove(this);
        Rebuild();
        Unwatch();
    }

    /// <summary>
    /// Zones follow the order of enabling, and where they overlap FindZone returns the earliest.
    /// </summary>
    private static void Rebuild()
    {
        AllZonesList.Clear();
        foreach (var b in ActiveList) AllZonesList.AddRange(b._zones);
    }

    protected override void Update()
    {
        if (Time.TimeSeconds < _nextCheck) return;
        if (ActiveList.Count == 0 || !ReferenceEquals(ActiveList[0], this)) return;
        var manager = NetworkManager.Instance;
        if (manager == null || !manager.Server.Started)
        {
            // A stopped server forgets every point: the next session starts clean.
            _safePoints.Clear();
            // _nextCheck stays unset here, so the first frame after the server starts checks at
            // once.
            return;
        }
        Watch(manager);
        _nextCheck = Time.TimeSeconds + _checkInterval;
        // Clients whose first object is missing or carries no avatar are skipped.
        foreach (var conn in manager.Server.Clients.Values)
            if (conn.FirstObject?.GetComponent<IPlayerAvatar>() is { } avatar) Check(conn.ClientId, avatar);
    }

    private void Check(int clientId, IPlayerAvatar avatar)
    {
        var p = avatar.Position;
        // A NaN coordinate fails the comparisons in WorldBoundsMath.Contains and would count as
        // outside, so such a position is neither stored nor rescued.
        if (!MathEx.IsFinite(p)) return;
        // With slack 4 and inset 3, for a single zone starting at x = 0: x = -5 is brought back, x
        // = -4 up to just below 3 changes nothing, and x = 3 is stored if the other limits hold
        // too.
        var back = _safePoints.Check(clientId, p, AllZonesList, _outsideSlack, _safeInset);
        if (back is not { } safe) return;
        avatar.ServerTeleport(safe, Quaternion.Identity);
        Rescues++;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[WorldBounds] Игрок #{0} вылетел за границы ({1}) — возвращён в {2}.", clientId, p, safe));
    }

    // A client's point goes with the client, so an id reused by a newcomer starts without one.
    private void Watch(NetworkManager manager)
    {
        // Runs on each check; returning early for the same manager keeps the handler subscribed
        // once.
        if (ReferenceEquals(_watched, manager)) return;
        Unwatch();
        _watched = manager;
        manager.Server.RemoteConnectionStateChanged += OnRemoteState;
    }

    /// <summary>
    /// Clearing _watched makes a second call harmless, as when OnDestroy follows OnDisable.
    /// </summary>
    private void Unwatch()
    {
        if (_watched != null) _watched.Server.RemoteConnectionStateChanged -= OnRemoteState;
        _watched = null;
    }

    private void OnRemoteState(NetworkConnection conn, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Stopped) _safePoints.Forget(conn.ClientId);
    }

    protected override void OnDestroy() => Unwatch();

    public static void ResetStatics()
    {
        ActiveList.Clear();
        AllZonesList.Clear();
        Rescues = 0;
    }
}
