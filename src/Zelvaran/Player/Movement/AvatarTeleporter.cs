using System.Collections;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>Moves an avatar and points its view. The owner simulates its avatar, so the server asks the owner to
/// move (and warns its movement check of the jump); the owner waits until nothing holds the body down, then puts
/// the root, unrotated, on the ground at the target and turns the camera to the rotation's yaw.</summary>
internal sealed class AvatarTeleporter
{
    private readonly Component _root;
    private readonly AvatarParts _parts;
    private readonly Action<NetworkConnection, Vector3, CompressedQuaternion> _sendTeleport;
    private readonly Action<NetworkConnection, float> _sendLook;

    public AvatarTeleporter(Component root, AvatarParts parts,
        Action<NetworkConnection, Vector3, CompressedQuaternion> sendTeleport, Action<NetworkConnection, float> sendLook)
    {
        _root = root;
        _parts = parts;
        _sendTeleport = sendTeleport;
        _sendLook = sendLook;
    }

    /// <summary>The server asked the owner to move to this place.</summary>
    public event Action<Vector3>? ServerSent;

    /// <summary>The avatar was put at this place on this peer.</summary>
    public event Action<Vector3>? Arrived;

    /// <summary>The server's side: unseats the avatar, tells the movement check to expect the arrival, and moves
    /// the host's own avatar at once or asks a client's owner to.</summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation, NetworkConnection? owner)
    {
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation))
        {
            Log.Warning("[Net] Сервер: телепорт в недопустимую точку " + PlaceText.Of(position) + " пропущен.");
            return;
        }
        var seat = _parts.Seat;
        if (seat != null)
        {
            seat.SetRemoteVehicleSeat(null);
            seat.ServerSetSeated(false);
        }
        _parts.Sync?.ExpectTeleport(position, NetworkPlayer.TeleportArrivalWindow);
        ServerSent?.Invoke(position);
        if (owner != null && owner.IsLocalClient) TeleportLocal(position, rotation);
        else if (owner != null && owner.IsActive) _sendTeleport(owner, position, CompressedQuaternion.Compress(rotation));
    }

    /// <summary>The owner's side; a pending teleport or look hand-over is dropped.</summary>
    public void TeleportLocal(Vector3 position, Quaternion rotation)
    {
        _parts.Ragdoll?.PrepareForTeleport();
        _root.StopAllRoutines();
        _root.StartRoutine(TeleportWhenStanding(position, rotation));
    }

    public void OnTargetTeleport(Vector3 position, CompressedQuaternion rotation)
    {
        var q = rotation.Decompress();
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(q)) return;
        TeleportLocal(position, q);
    }

    private IEnumerator TeleportWhenStanding(Vector3 target, Quaternion rotation)
    {
        while (_parts.Ragdoll is { IsDown: true }) yield return null;
        var movement = _parts.Movement;
        if (movement != null)
        {
            target = movement.GroundedPosition(target);
            movement.ResetAfterTeleport();
        }
        var seat = _parts.Seat;
        if (seat != null && seat.IsSeated) seat.StandLocal(target);
        Arrived?.Invoke(target);
        _root.Transform.SetPositionAndRotation(target, Quaternion.Identity);
        var body = _parts.Body;
        if (body != null)
        {
            body.Teleport(target, Quaternion.Identity);
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        _parts.Camera?.SetLook(MathEx.ToEuler(rotation).Y, 0f);
    }

    /// <summary>The server's side of the look hand-over: the host's own camera at once, else the owner's.</summary>
    public void ServerSetLook(float yaw, NetworkConnection? owner)
    {
        if (!MathEx.IsFinite(yaw)) return;
        if (owner != null && owner.IsLocalClient) _parts.Camera?.SetLook(yaw, 0f);
        else if (owner != null && owner.IsActive) _sendLook(owner, yaw);
    }

    public void OnTargetSetLook(float yaw)
    {
        if (MathEx.IsFinite(yaw)) _parts.Camera?.SetLook(yaw, 0f);
    }
}
