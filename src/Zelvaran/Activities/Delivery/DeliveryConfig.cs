/*
 * Holds the delivery tuning as fields with defaults, which an object initializer can replace
 * through the checked init accessors. The accessors hand their value to AtLeast, Within, Finite or
 * Math.Max, and the rope material is stored as given. CargoBay, CargoSlots and CargoSlot keep
 * nothing of their own: they compute the bay box and the slot grid from the bay and grid fields at
 * each call. Once built, an instance can't be changed through its members, so readers may ask for
 * a value at any time and get the same answer.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using static Zelvaran.Core.TuningLimits;

namespace Zelvaran.Activities.Delivery;

/// <summary>The delivery job's tuning: scoring, recovery, gates, the cargo bay and its slots, loading, pulling and
/// pushing, the road tasks and the crash check. Each value passes the same lower limit as the tuning editor (a value
/// below it lands on the limit, one that is not a number keeps the default); nothing is clamped later.</summary>
public sealed class DeliveryConfig
{
    private float _pointsPerBox = 10f;
    private float _pointsPerSecondLeft = 0.2f;
    private float _safeRoadDistance = 7f;
    private float _fallRecoveryDepth = 24f;
    private float _recoveryCooldown = 15f;
    private float _routeGateRadius = 18f;
    private float _receiptSeconds = 4f;
    /// <summary>
    /// With the default size below, the bay reaches from -0.925 to 0.925 on x, from 0.3 to 2.2 on y
    /// and from -1.95 to 0.15 on z, in van space.
    /// </summary>
    private Vector3 _cargoBayCenter = new(0f, 1.25f, -0.9f);
    private Vector3 _cargoBaySize = new(1.85f, 1.9f, 2.1f);
    private float _cargoReach = 5f;
    private float _loadingMaxSpeed = 1.2f;
    private float _cargoRequestCooldown = 0.5f;
    private float _pullReach = 7f;
    private float _pullMinDistance = 2f;
    private float _pullAcceleration = 3.5f;
    private float _pullMaxSpeed = 3f;
    private float _pullHeartbeat = 0.15f;
    private float _pullTimeout = 0.65f;
    private float _pullUprightAcceleration = 1.2f;
    private int _cargoColumns = 2;
    private int _cargoRows = 3;
    private float _loadingSettleTime = 0.5f;
    private float _cargoMotionSampleSeconds = 0.25f;
    private float _cargoCrashSampleSeconds = 1f;
    private Material? _pullRopeMaterial;
    private float _tyreGateFraction = 0.3f;
    private float _obstacleGateFraction = 0.65f;
    private float _tyreWorkSeconds = 10f;
    private float _obstacleWorkSeconds = 12f;
    private float _roadWorkReach = 2.7f;
    private int _obstacleHelpers = 2;
    private float _flatTyreSpeed = 0.8f;
    private Vector3 _tyreWorkOffset = new(-1.65f, 0.35f, -1.1f);
    private float _pushReach = 4.5f;
    private float _pushRearDistance = 2.1f;
    private float _cargoCrashSpeedDrop = 6f;
    private float _cargoCrashCooldown = 2f;
    private float _cargoMaxTrackedSpeed = 40f;

    /// <summary>
    /// The field itself is passed as the fallback. Field initializers run before an init accessor
    /// does, so at that moment it still holds the default. With a limit of 0, a negative value
    /// becomes 0 and zero itself is kept.
    /// </summary>
    public float PointsPerBox { get => _pointsPerBox; init => _pointsPerBox = AtLeast(value, 0f, _pointsPerBox); }
    public float PointsPerSecondLeft { get => _pointsPerSecondLeft; init => _pointsPerSecondLeft = AtLeast(value, 0f, _pointsPerSecondLeft); }
    public float SafeRoadDistance { get => _safeRoadDistance; init => _safeRoadDistance = AtLeast(value, 1f, _safeRoadDistance); }
    public float FallRecoveryDepth { get => _fallRecoveryDepth; init => _fallRecoveryDepth = AtLeast(value, 5f, _fallRecoveryDepth); }
    public float RecoveryCooldown { get => _recoveryCooldown; init => _recoveryCooldown = AtLeast(value, 1f, _recoveryCooldown); }
    public float RouteGateRadius { get => _routeGateRadius; init => _routeGateRadius = AtLeast(value, 5f, _routeGateRadius); }
    public float ReceiptSeconds { get => _receiptSeconds; init => _receiptSeconds = AtLeast(value, 0.1f, _receiptSeconds); }
    /// <summary>
    /// A position may be negative on any axis, so the vectors pass through Finite, with the current
    /// field as fallback, instead of a lower limit.
    /// </summary>
    public Vector3 CargoBayCenter { get => _cargoBayCenter; init => _cargoBayCenter = Finite(value, _cargoBayCenter); }
    public Vector3 CargoBaySize { get => _cargoBaySize; init => _cargoBaySize = Finite(value, _cargoBaySize); }
    public float CargoReach { get => _cargoReach; init => _cargoReach = AtLeast(value, 0.1f, _cargoReach); }
    public float LoadingMaxSpeed { get => _loadingMaxSpeed; init => _loadingMaxSpeed = AtLeast(value, 0f, _loadingMaxSpeed); }
    public float CargoRequestCooldown { get => _cargoRequestCooldown; init => _cargoRequestCooldown = AtLeast(value, 0.1f, _cargoRequestCooldown); }
    public float PullReach { get => _pullReach; init => _pullReach = AtLeast(value, 0.1f, _pullReach); }
    public float PullMinDistance { get => _pullMinDistance; init => _pullMinDistance = AtLeast(value, 0.1f, _pullMinDistance); }
    public float PullAcceleration { get => _pullAcceleration; init => _pullAcceleration = AtLeast(value, 0.1f, _pullAcceleration); }
    public float PullMaxSpeed { get => _pullMaxSpeed; init => _pullMaxSpeed = AtLeast(value, 0.1f, _pullMaxSpeed); }
    public float PullHeartbeat { get => _pullHeartbeat; init => _pullHeartbeat = AtLeast(value, 0.1f, _pullHeartbeat); }
    /// <summary>
    /// With the defaults, four heartbeats of 0.15 s take 0.6 s and fit into this 0.65 s; a fifth
    /// would not. Keep that ratio in mind when changing either value.
    /// </summary>
    public float PullTimeout { get => _pullTimeout; init => _pullTimeout = AtLeast(value, 0.1f, _pullTimeout); }
    public float PullUprightAcceleration { get => _pullUprightAcceleration; init => _pullUprightAcceleration = AtLeast(value, 0f, _pullUprightAcceleration); }
    /// <summary>
    /// At least one column is required because CargoSlot divides and takes the remainder by this
    /// integer, and zero would throw a DivideByZeroException. Zero and negative input become 1.
    /// </summary>
    public int CargoColumns { get => _cargoColumns; init => _cargoColumns = Math.Max(1, value); }
    /// <summary>
    /// At least one row keeps CargoSlots positive and the division by rows in CargoSlot finite.
    /// </summary>
    public int CargoRows { get => _cargoRows; init => _cargoRows = Math.Max(1, value); }
    public float LoadingSettleTime { get => _loadingSettleTime; init => _loadingSettleTime = AtLeast(value, 0f, _loadingSettleTime); }
    public float CargoMotionSampleSeconds { get => _cargoMotionSampleSeconds; init => _cargoMotionSampleSeconds = AtLeast(value, 0.05f, _cargoMotionSampleSeconds); }
    /// <summary>
    /// For example, 0.2 lands on the limit of 0.5, while NaN leaves the default of 1.
    /// </summary>
    public float CargoCrashSampleSeconds { get => _cargoCrashSampleSeconds; init => _cargoCrashSampleSeconds = AtLeast(value, 0.5f, _cargoCrashSampleSeconds); }
    public Material? PullRopeMaterial { get => _pullRopeMaterial; init => _pullRopeMaterial = value; }
    /// <summary>
    /// The two gate fractions have an upper bound as well as a lower one: 0.05 to 0.9 here and 0.1
    /// to 0.95 for the obstacle.
    /// </summary>
    public float TyreGateFraction { get => _tyreGateFraction; init => _tyreGateFraction = Within(value, 0.05f, 0.9f, _tyreGateFraction); }
    public float ObstacleGateFraction { get => _obstacleGateFraction; init => _obstacleGateFraction = Within(value, 0.1f, 0.95f, _obstacleGateFraction); }
    public float TyreWorkSeconds { get => _tyreWorkSeconds; init => _tyreWorkSeconds = AtLeast(value, 1f, _tyreWorkSeconds); }
    public float ObstacleWorkSeconds { get => _obstacleWorkSeconds; init => _obstacleWorkSeconds = AtLeast(value, 1f, _obstacleWorkSeconds); }
    public float RoadWorkReach { get => _roadWorkReach; init => _roadWorkReach = AtLeast(value, 0.5f, _roadWorkReach); }
    /// <summary>
    /// Zero or a negative count becomes 1, so the configured number of helpers is at least one.
    /// </summary>
    public int ObstacleHelpers { get => _obstacleHelpers; init => _obstacleHelpers = Math.Max(1, value); }
    public float FlatTyreSpeed { get => _flatTyreSpeed; init => _flatTyreSpeed = AtLeast(value, 0f, _flatTyreSpeed); }
    public Vector3 TyreWorkOffset { get => _tyreWorkOffset; init => _tyreWorkOffset = Finite(value, _tyreWorkOffset); }
    public float PushReach { get => _pushReach; init => _pushReach = AtLeast(value, 1f, _pushReach); }
    public float PushRearDistance { get => _pushRearDistance; init => _pushRearDistance = AtLeast(value, 0f, _pushRearDistance); }
    public float CargoCrashSpeedDrop { get => _cargoCrashSpeedDrop; init => _cargoCrashSpeedDrop = AtLeast(value, 0f, _cargoCrashSpeedDrop); }
    public float CargoCrashCooldown { get => _cargoCrashCooldown; init => _cargoCrashCooldown = AtLeast(value, 0.5f, _cargoCrashCooldown); }
    public float CargoMaxTrackedSpeed { get => _cargoMaxTrackedSpeed; init => _cargoMaxTrackedSpeed = AtLeast(value, 20f, _cargoMaxTrackedSpeed); }

    /// <summary>The bay as a box in the van's local space.</summary>
    public Bounds CargoBay => new(_cargoBayCenter, _cargoBaySize);

    /// <summary>
    /// The defaults of 2 columns and 3 rows give 6 slots, numbered 0 to 5 in CargoSlot.
    /// </summary>
    public int CargoSlots => _cargoColumns * _cargoRows;

    /// <summary>A slot's centre in van space: slot 0 at the bay's −x, +z corner, a row filling across x before the
    /// next row towards −z.</summary>
    public Vector3 CargoSlot(int slot)
    {
        // The slot is not checked here, so callers keep it from 0 to CargoSlots - 1. With the
        // defaults, slot 3 gives column 1 and row 1, and so the centre (0.4625, 1.25, -0.9). Slot
        // 6 would give row 3 and z = -2.3, beyond the bay's edge at -1.95.
        int column = slot % _cargoColumns;
        int row = slot / _cargoColumns;
        var c = _cargoBayCenter;
        var s = _cargoBaySize;
        // Adding 0.5 moves from a cell's edge to its middle and also makes the division a float
        // one, so nothing is truncated. The slots form a single layer: y stays at the bay's centre
        // whatever the slot.
        return new Vector3(
            c.X - s.X / 2f + s.X * (column + 0.5f) / _cargoColumns,
            c.Y,
            c.Z + s.Z / 2f - s.Z * (row + 0.5f) / _cargoRows);
    }
}
