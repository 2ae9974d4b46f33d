/*
 * Returns cars and players from the water to land. On a started server Update calls Check at each
 * interval, and Check goes through the cars and then the players. A position in the water leads to
 * a move back, one on dry shore is remembered as the place to return to, and one that is neither
 * leaves the memory as it was. Configure has to set the river's bounds first, as both tests depend
 * on them.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Vehicles;

/// <summary>Puts players and cars that fall into the river back on the shore, on the server four times a second: at
/// the last dry place the server saw them, or at the fallback point when there is none.</summary>
public sealed class WaterRescue : Component
{
    public const string LogPrefix = "[WaterRescue] ";
    public const float DefaultWaterY = -3f;
    public const float DefaultMargin = 0.3f;
    public const float DefaultInterval = 0.25f;
    public const float DefaultShoreInset = 2f;
    public const float CarLift = 1f;

    private Vector2 _min;
    private Vector2 _max;
    private float _waterY = DefaultWaterY;
    private readonly float _margin = DefaultMargin;
    private readonly float _checkInterval = DefaultInterval;
    private readonly float _shoreInset = DefaultShoreInset;
    private Transform? _fallback;
    private readonly Dictionary<int, Vector3> _playerShore = new();
    private readonly Dictionary<Vehicle, (Vector3 Position, Quaternion Rotation)> _vehicleShore = new();
    private double _nextCheck;

    /// <summary>Rescues of players and cars since the process started.</summary>
    public static int Rescues { get; set; }

    internal static void ResetStatics() => Rescues = 0;

    public void Configure(Vector2 min, Vector2 max, float waterY, Transform? fallback)
    {
        // The two corners may come in any order: (5, -2) and (-1, 4) become min (-1, -2) and max
        // (5, 4).
        _min = Vector2.Min(min, max);
        _max = Vector2.Max(min, max);
        // A NaN or infinite level is ignored and the one already held stays in force.
        if (float.IsFinite(waterY)) _waterY = waterY;
        _fallback = fallback;
    }

    protected override void Update()
    {
        var manager = NetworkManager.Instance;
        if (manager == null || !manager.IsServerStarted) return;
        double now = Time.TimeAsDouble;
        if (now < _nextCheck) return;
        // Counted from now and not from the missed deadline, so a long frame is followed by one
        // check and not by a burst.
        _nextCheck = now + _checkInterval;
        Check(manager.Server);
    }

    /// <summary>The last dry place this rescue saw the car at, where it would put it back.</summary>
    internal bool TryGetShore(Vehicle car, out Vector3 position)
    {
        bool known = _vehicleShore.TryGetValue(car, out var shore);
        // For an unknown car this is the zero vector, so callers must look at the result first.
        position = shore.Position;
        return known;
    }

    /// <summary>One check of every spawned car and every connected player.</summary>
    internal void Check(ServerManager server)
    {
        CheckCars();
        CheckPlayers(server);
    }

    private void CheckCars()
    {
        var cars = Vehicle.Active;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.IsNetworkSpawned) continue;
            var p = car.Transform.Position;
            if (WaterRescueMath.IsInWater(p, _min, _max, _waterY, _margin))
            {
                (Vector3 Position, Quaternion Rotation) target;
                // The remembered place goes before the fallback. Only the fallback is raised by
                // CarLift, since a remembered position is already the car's own height. With
                // neither, the car stays where it is and is tried again at the next check.
                if (_vehicleShore.TryGetValue(car, out var shore)) target = shore;
                else if (_fallback != null && IsAlive(_fallback.GameObject)) target = (_fallback.Position + Vector3.UnitY * CarLift, _fallback.Rotation);
                else continue;
                car.ServerResetTo(target.Position, target.Rotation);
                Rescues++;
                Log.Warning(string.Format(LogPrefix + "Машина {0} упала в воду ({1}) — возвращена на берег.", car.GameObject.Name, p));
            }
            else if (WaterRescueMath.IsDryShore(p, _min, _max, _shoreInset))
                _vehicleShore[car] = (p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(car.Transform.Forward)));
        }
    }

    /// <summary>
    /// Heading in radians about the up axis: forward (0, 0, 1) gives 0 and (1, 0, 0) gives a
    /// quarter turn. Storing only this drops pitch and roll, so a car recorded while tilted comes
    /// back level.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private void CheckPlayers(ServerManager server)
    {
        foreach (var connection in server.Clients.Values)
        {
            var avatar = connection.FirstObject?.GetComponent<IPlayerAvatar>();
            // A connection may have no player object yet, or one without an avatar.
            if (avatar == null) continue;
            var p = avatar.Position;
            int id = connection.ClientId;
            if (WaterRescueMath.IsInWater(p, _min, _max, _waterY, _margin))
            {
                Vector3 position;
                // Only positions are remembered for players, so a return to one uses this neutral
                // rotation; the fallback brings its own.
                Quaternion rotation = Quaternion.Identity;
                if (_playerShore.TryGetValue(id, out var shore)) position = shore;
                else if (_fallback != null && IsAlive(_fallback.GameObject)) (position, rotation) = (_fallback.Position, _fallback.Rotation);
                else continue;
                avatar.ServerTeleport(position, rotation);
                Rescues++;
                Log.Warning(string.Format(LogPrefix + "Игрок #{0} упал в воду ({1}) — возвращён на берег.", id, p));
            }
            else if (WaterRescueMath.IsDryShore(p, _min, _max, _shoreInset)) _playerShore[id] = p;
        }
    }
}
