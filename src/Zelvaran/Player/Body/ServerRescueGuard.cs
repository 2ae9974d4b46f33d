using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's side of a client's fall rescue: it is served only for an avatar that the server has
/// really seen fall below the rescue height, at most once per cooldown, and only back to a place where the
/// server saw the avatar stand; any other target becomes a return to spawn. The reliable request may overtake
/// the last unreliable position update, so a request waits a moment for the fall to show.</summary>
public sealed class ServerRescueGuard
{
    /// <summary>How close to a place where the server saw the avatar stand a rescue target must lie, metres.</summary>
    public const float TargetTolerance = 1.5f;

    /// <summary>Game seconds a request waits for the position updates to show the fall.</summary>
    public const float ConfirmWindow = 1f;

    /// <summary>Game seconds between two looks at whether a standing avatar has ground under it.</summary>
    public const float GroundProbeInterval = 0.5f;

    private double _ready;
    private Vector3? _pending;
    private double _pendingUntil;
    private Vector3 _lastProbe;
    private double _nextProbe;
    private bool _probedOnce;

    /// <summary>Where the server saw the avatar stand on fixed ground.</summary>
    public GroundedTrail Trail { get; } = new();

    /// <summary>The server's own rescue height offset, from the teleports it ordered.</summary>
    public float FloorOffset { get; private set; }

    public bool HasPending => _pending != null;

    public void TeleportedTo(float targetY) => FloorOffset = FallRescue.FloorOffsetFor(targetY);

    public bool IsBelowRescueHeight(float rootY, float rescueHeight) => rootY <= rescueHeight + FloorOffset;

    /// <summary>A request to be rescued to <paramref name="target"/>. <see cref="RescueDecision.Teleported"/> and
    /// <see cref="RescueDecision.ReturnedToSpawn"/> are for the caller to carry out at once.</summary>
    public RescueDecision Request(Vector3 target, double now, bool trusted, bool below)
    {
        if (!MathEx.IsFinite(target) || _pending != null || now < _ready) return RescueDecision.Refused;
        if (trusted || below) return Serve(target, now, trusted);
        _pending = target;
        _pendingUntil = now + ConfirmWindow;
        return RescueDecision.Waiting;
    }

    /// <summary>Each frame while a request waits: served once the fall shows, refused when the window has passed
    /// (the caller tells), none while it keeps waiting or nothing waits.</summary>
    public RescueDecision? Poll(double now, bool below, out Vector3 target)
    {
        target = default;
        if (_pending is not { } pending) return null;
        if (below)
        {
            _pending = null;
            target = pending;
            return Serve(pending, now, trusted: false);
        }
        if (now < _pendingUntil) return null;
        _pending = null;
        target = pending;
        return RescueDecision.Refused;
    }

    /// <summary>Whether to look at the ground under the avatar now: after each move of the trail's spacing, and
    /// every probe interval while it stands.</summary>
    public bool ShouldProbe(Vector3 position, double now)
    {
        if (_probedOnce && now < _nextProbe && Vector3.Distance(position, _lastProbe) < Trail.Spacing) return false;
        _probedOnce = true;
        _lastProbe = position;
        _nextProbe = now + GroundProbeInterval;
        return true;
    }

    private RescueDecision Serve(Vector3 target, double now, bool trusted)
    {
        _ready = now + FallRescue.Cooldown;
        return trusted || Trail.IsNear(target, TargetTolerance) ? RescueDecision.Teleported : RescueDecision.ReturnedToSpawn;
    }
}
