using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.UI;

/// <summary>What the map shows of the world, read a few times a second: where the player is and which way he
/// faces, where the other players are, and where his own car stands.</summary>
public sealed class HubMapWorld
{
    public const float Degrees = 57.29578f;

    private readonly List<Vector2> _friends = new();
    private Vector2? _car;
    private Vector2 _position;
    private float _heading;

    public IReadOnlyList<Vector2> Friends => _friends;
    public Vector2? Car => _car;
    public Vector2 Position => _position;

    /// <summary>Degrees, 0 north, clockwise.</summary>
    public float Heading => _heading;

    /// <summary>Reads the world; false, keeping the last state, without a local avatar or a client side.</summary>
    public bool Refresh(HubMapData data)
    {
        if (!ServiceLocator.TryGet<PlayerInputReader>(out var reader) || !EngineObject.IsAlive(reader)) return false;
        var avatar = reader.GetComponent<NetworkPlayer>();
        var client = NetworkManager.Instance?.Client;
        if (avatar == null || client == null || !client.Started) return false;
        var p = avatar.Transform.Position;
        _position = new Vector2(p.X, p.Z);
        var forward = Forward(avatar);
        _heading = MathF.Atan2(forward.X, forward.Z) * Degrees;
        _friends.Clear();
        _car = null;
        // Walked as the dictionary it is: through its read-only face the enumerator would be boxed each refresh.
        if (client.Spawned is Dictionary<int, NetworkObject> spawned)
            foreach (var obj in spawned.Values) Look(obj, avatar, data);
        else
            foreach (var obj in client.Spawned.Values) Look(obj, avatar, data);
        return true;
    }

    private void Look(NetworkObject obj, NetworkPlayer avatar, HubMapData data)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var other = obj.GetComponent<NetworkPlayer>();
        if (other != null && !ReferenceEquals(other, avatar) && !other.IsSpectating)
        {
            var o = other.Transform.Position;
            var point = new Vector2(o.X, o.Z);
            if (data.Contains(point)) _friends.Add(point);
        }
        // The own car: whichever car this player called, the last one found.
        if (obj.GetComponent<IPersonalCar>() is { } car && car.SummonerId == avatar.ClientId)
        {
            var c = obj.Transform.Position;
            _car = new Vector2(c.X, c.Z);
        }
    }

    /// <summary>The camera's forward axis, or the avatar's without one; in a car, the car's.</summary>
    private static Vector3 Forward(NetworkPlayer avatar)
    {
        var seat = avatar.GetComponent<PlayerSeat>();
        if (seat is { InVehicle: true, VehicleSeat: { } vehicleSeat } && vehicleSeat.GameObject.GetComponentInParent<IVehicleHeading>() is { } vehicle)
            return vehicle.Forward;
        var view = avatar.GetComponent<PlayerCamera>()?.ViewCamera;
        return view != null && EngineObject.IsAlive(view) ? view.Transform.Forward : avatar.Transform.Forward;
    }
}
