using static Zelvaran.Core.TuningLimits;

namespace Zelvaran.Vehicles;

/// <summary>The tuning of one kind of car: drift scoring, handling, suspension, boarding and exits, knocks on
/// pedestrians, and the engine sound. A kind's builder sets what differs from the defaults; each value passes
/// the same limits as the tuning editor (a value outside them lands on the nearest limit, one that is not a
/// number keeps the default). Nothing is clamped later while the car runs.</summary>
public sealed class VehicleConfig
{
    // ---- drift series
    private bool _driftEnabled;
    private float _driftMinSpeed = 6f;
    private float _driftMinAngle = 15f;
    private float _driftMaxAngle = 75f;
    private float _driftGrace = 1.5f;
    private float _driftMultiplierSeconds = 4f;
    private int _driftMaxMultiplier = 5;
    private float _driftPointsPerSecond = 100f;
    private float _driftCollisionSpeed = 2f;
    private float _driftSampleSeconds = 0.15f;

    // ---- driving (rear-wheel drive)
    private float _maxSpeed = 26f;
    private bool _compensateDriveDamping;
    private float _maxReverseSpeed = 6f;
    private float _reverseAccelerationMultiplier = 0.6f;
    private float _acceleration = 8f;
    private float _braking = 14f;
    private float _rollingDrag = 2f;

    // ---- steering
    private float _steerAngleLow = 34f;
    private float _steerAngleHigh = 11f;
    private float _steerSpeed = 220f;
    private float _steerReferenceSpeed;
    private float _steerSpeedHigh = 220f;

    // ---- stability at speed
    private float _stabilityStartSpeed = 16.666668f;
    private float _stabilityFullSpeed = 27.777779f;
    private float _rearGripHighSpeed = 9f;
    private float _driveGripLossHighSpeed = 0.9f;

    // ---- catching a slide with counter-steer
    private bool _counterSteerAssist;
    private float _counterSteerMinSpeed = 5f;
    private float _counterSteerMinSlip = 8f;
    private float _driftRecoverySeconds = 1f;
    private float _driftRecoveryYawDamping = 10f;
    private float _driftRecoveryMaxYawAcceleration = 12f;
    private float _driftRecoveryRearGrip = 16f;

    // ---- axle grip
    private float _frontGrip = 11f;
    private float _rearGrip = 9f;
    private float _slipStiffness = 9f;
    private float _driveGripLoss = 0.9f;
    private float _handbrakeGripFactor = 0.15f;

    // ---- suspension
    private float _suspensionLength = 0.45f;
    private float _springStiffness = 30000f;
    private float _springDamping = 2500f;

    // ---- boarding and impacts
    private float _enterDistance = 4f;
    private float _exitMaxDrop = 2f;
    private float _exitRadius = 0.35f;
    private float _exitHeight = 1.8f;
    private float _minHitSpeed = 4f;
    private float _hitImpulsePerSpeed = 14f;
    private float _flipRecoverSeconds = 2.5f;

    // ---- engine sound
    private string _engineVoice = "priora";
    private float _engineIdleRpm = 850f;
    private float _engineMidRpm = 2200f;
    private float _engineTopRpm = 4200f;
    private float _driftSoundVolume = 0.65f;
    private float _firstGearStartSpeed = 2f;
    private float _firstGearEndSpeed = 12f;
    private float _firstGearMinAcceleration = 0.5f;
    private float _firstGearVolume = 0.5f;
    private float _shiftSoundVolume = 0.5f;
    private float _soundFadeSeconds = 0.15f;
    private float _engineStillShutoffSeconds = 5f;

    public bool DriftEnabled { get => _driftEnabled; init => _driftEnabled = value; }
    public float DriftMinSpeed { get => _driftMinSpeed; init => _driftMinSpeed = AtLeast(value, 1f, _driftMinSpeed); }
    public float DriftMinAngle { get => _driftMinAngle; init => _driftMinAngle = Within(value, 1f, 60f, _driftMinAngle); }
    public float DriftMaxAngle { get => _driftMaxAngle; init => _driftMaxAngle = Within(value, 30f, 89f, _driftMaxAngle); }
    public float DriftGrace { get => _driftGrace; init => _driftGrace = AtLeast(value, 0.1f, _driftGrace); }
    public float DriftMultiplierSeconds { get => _driftMultiplierSeconds; init => _driftMultiplierSeconds = AtLeast(value, 0.1f, _driftMultiplierSeconds); }
    public int DriftMaxMultiplier { get => _driftMaxMultiplier; init => _driftMaxMultiplier = Math.Max(1, value); }
    public float DriftPointsPerSecond { get => _driftPointsPerSecond; init => _driftPointsPerSecond = AtLeast(value, 1f, _driftPointsPerSecond); }
    public float DriftCollisionSpeed { get => _driftCollisionSpeed; init => _driftCollisionSpeed = AtLeast(value, 0f, _driftCollisionSpeed); }
    public float DriftSampleSeconds { get => _driftSampleSeconds; init => _driftSampleSeconds = AtLeast(value, 0.05f, _driftSampleSeconds); }

    /// <summary>m/s where the drive fades to nothing; twice it bounds the speeds the server believes.</summary>
    public float MaxSpeed { get => _maxSpeed; init => _maxSpeed = AtLeast(value, 1f, _maxSpeed); }
    public bool CompensateDriveDamping { get => _compensateDriveDamping; init => _compensateDriveDamping = value; }
    public float MaxReverseSpeed { get => _maxReverseSpeed; init => _maxReverseSpeed = AtLeast(value, 1f, _maxReverseSpeed); }
    public float ReverseAccelerationMultiplier { get => _reverseAccelerationMultiplier; init => _reverseAccelerationMultiplier = AtLeast(value, 0.1f, _reverseAccelerationMultiplier); }
    public float Acceleration { get => _acceleration; init => _acceleration = AtLeast(value, 0.5f, _acceleration); }
    public float Braking { get => _braking; init => _braking = AtLeast(value, 0.5f, _braking); }
    public float RollingDrag { get => _rollingDrag; init => _rollingDrag = AtLeast(value, 0f, _rollingDrag); }

    public float SteerAngleLow { get => _steerAngleLow; init => _steerAngleLow = Within(value, 5f, 50f, _steerAngleLow); }
    public float SteerAngleHigh { get => _steerAngleHigh; init => _steerAngleHigh = Within(value, 2f, 40f, _steerAngleHigh); }
    public float SteerSpeed { get => _steerSpeed; init => _steerSpeed = AtLeast(value, 10f, _steerSpeed); }

    /// <summary>0 keeps <see cref="MaxSpeed"/> as the steering reference and the high-speed handling off.</summary>
    public float SteerReferenceSpeed { get => _steerReferenceSpeed; init => _steerReferenceSpeed = AtLeast(value, 0f, _steerReferenceSpeed); }
    public float SteerSpeedHigh { get => _steerSpeedHigh; init => _steerSpeedHigh = AtLeast(value, 1f, _steerSpeedHigh); }

    public float StabilityStartSpeed { get => _stabilityStartSpeed; init => _stabilityStartSpeed = AtLeast(value, 0f, _stabilityStartSpeed); }
    public float StabilityFullSpeed { get => _stabilityFullSpeed; init => _stabilityFullSpeed = AtLeast(value, 0.1f, _stabilityFullSpeed); }
    public float RearGripHighSpeed { get => _rearGripHighSpeed; init => _rearGripHighSpeed = AtLeast(value, 1f, _rearGripHighSpeed); }
    public float DriveGripLossHighSpeed { get => _driveGripLossHighSpeed; init => _driveGripLossHighSpeed = Within(value, 0f, 1.5f, _driveGripLossHighSpeed); }

    public bool CounterSteerAssist { get => _counterSteerAssist; init => _counterSteerAssist = value; }
    public float CounterSteerMinSpeed { get => _counterSteerMinSpeed; init => _counterSteerMinSpeed = AtLeast(value, 0f, _counterSteerMinSpeed); }
    public float CounterSteerMinSlip { get => _counterSteerMinSlip; init => _counterSteerMinSlip = AtLeast(value, 1f, _counterSteerMinSlip); }
    public float DriftRecoverySeconds { get => _driftRecoverySeconds; init => _driftRecoverySeconds = AtLeast(value, 0.1f, _driftRecoverySeconds); }
    public float DriftRecoveryYawDamping { get => _driftRecoveryYawDamping; init => _driftRecoveryYawDamping = AtLeast(value, 0f, _driftRecoveryYawDamping); }
    public float DriftRecoveryMaxYawAcceleration { get => _driftRecoveryMaxYawAcceleration; init => _driftRecoveryMaxYawAcceleration = AtLeast(value, 0f, _driftRecoveryMaxYawAcceleration); }
    public float DriftRecoveryRearGrip { get => _driftRecoveryRearGrip; init => _driftRecoveryRearGrip = AtLeast(value, 1f, _driftRecoveryRearGrip); }

    public float FrontGrip { get => _frontGrip; init => _frontGrip = AtLeast(value, 1f, _frontGrip); }
    public float RearGrip { get => _rearGrip; init => _rearGrip = AtLeast(value, 1f, _rearGrip); }
    public float SlipStiffness { get => _slipStiffness; init => _slipStiffness = AtLeast(value, 1f, _slipStiffness); }
    public float DriveGripLoss { get => _driveGripLoss; init => _driveGripLoss = Within(value, 0f, 1.5f, _driveGripLoss); }
    public float HandbrakeGripFactor { get => _handbrakeGripFactor; init => _handbrakeGripFactor = Within(value, 0.05f, 1f, _handbrakeGripFactor); }

    public float SuspensionLength { get => _suspensionLength; init => _suspensionLength = AtLeast(value, 0.05f, _suspensionLength); }
    public float SpringStiffness { get => _springStiffness; init => _springStiffness = AtLeast(value, 1f, _springStiffness); }
    public float SpringDamping { get => _springDamping; init => _springDamping = AtLeast(value, 0f, _springDamping); }

    public float EnterDistance { get => _enterDistance; init => _enterDistance = AtLeast(value, 1f, _enterDistance); }
    public float ExitMaxDrop { get => _exitMaxDrop; init => _exitMaxDrop = AtLeast(value, 0.1f, _exitMaxDrop); }
    public float ExitRadius { get => _exitRadius; init => _exitRadius = AtLeast(value, 0.1f, _exitRadius); }
    public float ExitHeight { get => _exitHeight; init => _exitHeight = AtLeast(value, 0.5f, _exitHeight); }
    public float MinHitSpeed { get => _minHitSpeed; init => _minHitSpeed = AtLeast(value, 0f, _minHitSpeed); }
    public float HitImpulsePerSpeed { get => _hitImpulsePerSpeed; init => _hitImpulsePerSpeed = AtLeast(value, 0f, _hitImpulsePerSpeed); }
    public float FlipRecoverSeconds { get => _flipRecoverSeconds; init => _flipRecoverSeconds = AtLeast(value, 0.5f, _flipRecoverSeconds); }

    public string EngineVoice { get => _engineVoice; init => _engineVoice = value ?? ""; }
    public float EngineIdleRpm { get => _engineIdleRpm; init => _engineIdleRpm = AtLeast(value, 1f, _engineIdleRpm); }
    public float EngineMidRpm { get => _engineMidRpm; init => _engineMidRpm = AtLeast(value, 1f, _engineMidRpm); }
    public float EngineTopRpm { get => _engineTopRpm; init => _engineTopRpm = AtLeast(value, 1f, _engineTopRpm); }
    public float DriftSoundVolume { get => _driftSoundVolume; init => _driftSoundVolume = Within(value, 0f, 1f, _driftSoundVolume); }
    public float FirstGearStartSpeed { get => _firstGearStartSpeed; init => _firstGearStartSpeed = AtLeast(value, 0f, _firstGearStartSpeed); }
    public float FirstGearEndSpeed { get => _firstGearEndSpeed; init => _firstGearEndSpeed = AtLeast(value, 0.1f, _firstGearEndSpeed); }
    public float FirstGearMinAcceleration { get => _firstGearMinAcceleration; init => _firstGearMinAcceleration = AtLeast(value, 0.01f, _firstGearMinAcceleration); }
    public float FirstGearVolume { get => _firstGearVolume; init => _firstGearVolume = Within(value, 0f, 1f, _firstGearVolume); }
    public float ShiftSoundVolume { get => _shiftSoundVolume; init => _shiftSoundVolume = Within(value, 0f, 1f, _shiftSoundVolume); }
    public float SoundFadeSeconds { get => _soundFadeSeconds; init => _soundFadeSeconds = AtLeast(value, 0.01f, _soundFadeSeconds); }

    /// <summary>Seconds a car may stand with a driver before its engine stops; a stored 0 or less reads as 5.</summary>
    public float EngineStillShutoffSeconds
    {
        get => _engineStillShutoffSeconds > 0f ? _engineStillShutoffSeconds : 5f;
        init => _engineStillShutoffSeconds = AtLeast(value, 0f, _engineStillShutoffSeconds);
    }
}
