using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>Both sides of the rescue of an avatar that fell out of the world. The owner notices the fall and asks
/// to be put back at its last safe place; the server serves that only for an avatar it has seen fall itself, and
/// only back to a place where it saw the avatar stand on fixed ground (any other target becomes a return to
/// spawn). A teleport below y = 0 lowers the rescue height on both sides.</summary>
internal sealed class AvatarRescue
{
    private const float GroundProbeSlack = 0.25f;

    private readonly Component _root;
    private readonly AvatarParts _parts;
    private readonly AvatarTeleporter _teleporter;
    private readonly Action<Vector3, Quaternion> _serverTeleport;
    private readonly Action _serverReturnToSpawn;
    private readonly Action<Vector3> _sendRescue;
    private readonly FallRescue _owner = new();

    // The server's own view of the rescue, for avatars that a client moves.
    private readonly ServerRescueGuard _server = new();
    private readonly LogBurst _refusals = new();

    public AvatarRescue(Component root, AvatarParts parts, AvatarTeleporter teleporter, Action<Vector3, Quaternion> serverTeleport,
        Action serverReturnToSpawn, Action<Vector3> sendRescue)
    {
        _root = root;
        _parts = parts;
        _teleporter = teleporter;
        _serverTeleport = serverTeleport;
        _serverReturnToSpawn = serverReturnToSpawn;
        _sendRescue = sendRescue;
        teleporter.Arrived += target => _owner.ArrivedAt(target.Y);
        teleporter.ServerSent += target => _server.TeleportedTo(target.Y);
    }

    /// <summary>The owner's rescue height offset; 0, or the height of a teleport target below y = 0.</summary>
    public float FloorOffset => _owner.FloorOffset;

    public float ServerFloorOffset => _server.FloorOffset;

    public GroundedTrail ServerTrail => _server.Trail;

    /// <summary>The owner's watch, each frame on the local avatar.</summary>
    public void UpdateOwner(bool spawned)
    {
        var movement = _parts.Movement;
        var config = movement?.Config;
        if (config == null) return;
        var root = _root.Transform.Position;
        if (!_owner.TryStart(Time.TimeAsDouble, root.Y, config.FallRescueHeight)) return;
        var target = movement!.TryGetLastSafePosition(out var safe) ? safe : new Vector3(0f, 1f, 0f);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Player] Провалился ниже мира ({0}) — возвращаю на {1}.",
            PlaceText.Coordinates(root), PlaceText.Of(target)));
        _parts.GetUpNow();
        if (spawned) _sendRescue(target);
        else _teleporter.TeleportLocal(target, _root.Transform.Rotation);
    }

    /// <summary>The server's answer to an owner's rescue request.</summary>
    public RescueDecision ServerRequest(Vector3 target, bool serverOwnsAvatar)
    {
        var decision = _server.Request(target, Time.TimeAsDouble, serverOwnsAvatar, IsBelowServerRescueHeight());
        CarryOut(decision, target);
        return decision;
    }

    /// <summary>The server's frame for a client's avatar: where it stands, and a request that waited for the
    /// position updates to show the fall.</summary>
    public void UpdateServer(int ownerId)
    {
        RecordGroundedPlace();
        ServePending(ownerId);
    }

    private void ServePending(int ownerId)
    {
        var decision = _server.Poll(Time.TimeAsDouble, IsBelowServerRescueHeight(), out var target);
        if (decision == RescueDecision.Refused)
        {
            // The owner can ask as often as it likes: one line per burst.
            if (_refusals.TryLog("rescue", Time.UnscaledTimeAsDouble, out int held))
                Log.Warning(LogBurst.WithHeld(string.Format(CultureInfo.InvariantCulture,
                    "[Net] Сервер: клиент #{0} просил спасения из-под мира, но стоит на {1} — отказано.", ownerId,
                    PlaceText.Of(_root.Transform.Position)), held));
            return;
        }
        if (decision is { } served) CarryOut(served, target);
    }

    private void CarryOut(RescueDecision decision, Vector3 target)
    {
        if (decision == RescueDecision.Teleported) _serverTeleport(target, _root.Transform.Rotation);
        else if (decision == RescueDecision.ReturnedToSpawn) _serverReturnToSpawn();
    }

    private bool IsBelowServerRescueHeight() =>
        _server.IsBelowRescueHeight(_root.Transform.Position.Y, _parts.MovementConfigOrDefault.FallRescueHeight);

    /// <summary>Remembers where the server sees a client's avatar stand on fixed ground, from the positions it
    /// accepted; looked at after each move of half a metre and every half second while standing.</summary>
    private void RecordGroundedPlace()
    {
        var position = _root.Transform.Position;
        if (!_server.ShouldProbe(position, Time.TimeAsDouble)) return;
        var config = _parts.MovementConfigOrDefault;
        float reach = config.StandingHeight / 2f + config.GroundSnapDistance + GroundProbeSlack;
        if (_parts.SpotFinder.HasFixedGroundBelow(position, reach, config)) _server.Trail.Add(position);
    }
}
