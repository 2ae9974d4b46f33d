using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>The interactor's two-stage aim: what the camera looks at, then what the eyes can reach towards it,
/// with a forgiving sphere test for seats. Every cast writes into the two preallocated buffers; nothing here
/// allocates per call.</summary>
public sealed class InteractionAim
{
    public const int MaxHits = 16;
    private const float MinAimLengthSquared = 0.0001f;

    private static readonly IComparer<RaycastHit> ByDistance =
        Comparer<RaycastHit>.Create((a, b) => a.Distance.CompareTo(b.Distance));

    private readonly RaycastHit[] _rayHits = new RaycastHit[MaxHits];
    private readonly RaycastHit[] _seatHits = new RaycastHit[MaxHits];
    private readonly InteractionConfig _config;
    private readonly Transform _self;

    public InteractionAim(InteractionConfig config, Transform self)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _self = self ?? throw new ArgumentNullException(nameof(self));
    }

    /// <summary>Finds what the eyes at <paramref name="eye"/> can use along a camera ray; the aim point is zero
    /// when nothing is found before the eye ray.</summary>
    public IInteractable? FindTarget(Vector3 cameraOrigin, Vector3 cameraForward, Vector3 eye, out Vector3 aimPoint)
    {
        aimPoint = Vector3.Zero;
        if (!MathEx.IsFinite(cameraOrigin) || !MathEx.IsFinite(cameraForward) || !MathEx.IsFinite(eye)) return null;
        var aim = AimPoint(cameraOrigin, cameraForward, eye);
        var toAim = aim - eye;
        if (toAim.LengthSquared() < MinAimLengthSquared) return null;
        var direction = Vector3.Normalize(toAim);
        if (FirstForeignHit(eye, direction, _config.Reach, 0f, out var hit))
        {
            var interactable = hit.Collider.GetComponentInParent<IInteractable>();
            if (interactable != null)
            {
                // A prop that may not be picked up is in the way of whatever lies behind it, seats included.
                if (interactable is GrabbableProp { PickupAllowed: false }) return null;
                aimPoint = hit.Point;
                return interactable;
            }
        }
        return FindSeat(eye, direction, ref aimPoint);
    }

    /// <summary>Where the camera ray meets the world beyond the eyes' projection on it; objects between a camera
    /// behind the avatar and its eyes are never aimed at.</summary>
    public Vector3 AimPoint(Vector3 cameraOrigin, Vector3 cameraForward, Vector3 eye)
    {
        var forward = Vector3.Normalize(cameraForward);
        float t0 = MathF.Max(0f, Vector3.Dot(eye - cameraOrigin, forward));
        float length = t0 + 2f * _config.Reach;
        return FirstForeignHit(cameraOrigin, forward, length, t0, out var hit)
            ? hit.Point
            : cameraOrigin + forward * length;
    }

    /// <summary>The nearest hit at or beyond <paramref name="minDistance"/> that is not the avatar itself.</summary>
    public bool FirstForeignHit(Vector3 origin, Vector3 direction, float length, float minDistance, out RaycastHit hit)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, _rayHits, length, _config.Mask, QueryTriggers.Ignore);
        Array.Sort(_rayHits, 0, count, ByDistance);
        for (int i = 0; i < count; i++)
        {
            var candidate = _rayHits[i];
            if (candidate.Distance < minDistance || IsOwn(candidate.Collider)) continue;
            hit = candidate;
            Array.Clear(_rayHits, 0, count);
            return true;
        }
        Array.Clear(_rayHits, 0, count);
        hit = default;
        return false;
    }

    private SeatSpot? FindSeat(Vector3 eye, Vector3 direction, ref Vector3 aimPoint)
    {
        float radius = _config.SeatAimRadius;
        if (radius <= 0f) return null;
        int count = Physics.SphereCastNonAlloc(eye, radius, direction, _seatHits, _config.Reach, _config.Mask,
            QueryTriggers.Ignore);
        float best = float.MaxValue;
        SeatSpot? result = null;
        for (int i = 0; i < count; i++)
        {
            var hit = _seatHits[i];
            var collider = hit.Collider;
            if (IsOwn(collider) || hit.Distance >= best) continue;
            var seat = collider.GetComponentInParent<SeatSpot>();
            if (seat == null) continue;
            if (Vector3.Distance(collider.ClosestPoint(eye), eye) > _config.Reach) continue;
            var toCentre = collider.Bounds.Center - eye;
            if (toCentre.LengthSquared() < MinAimLengthSquared) continue;
            if (!FirstForeignHit(eye, Vector3.Normalize(toCentre), _config.Reach, 0f, out var sight)) continue;
            if (sight.Collider.GetComponentInParent<SeatSpot>() != seat) continue;
            best = hit.Distance;
            aimPoint = sight.Point;
            result = seat;
        }
        Array.Clear(_seatHits, 0, count);
        return result;
    }

    private bool IsOwn(Collider? collider) =>
        collider == null || collider.Transform == _self || collider.Transform.IsChildOf(_self);
}
