using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.World.Doors;

/// <summary>A two-leaf sliding door that opens while anything with a physics body stands in the sensor box before
/// it, stays open a little after, and closes. Not networked: every peer runs it from the bodies it sees. A
/// batch-mode process (a dedicated server) looks into the sensor a few times a second instead of every frame: its
/// leaves only block or let bodies through, and nobody watches them slide.</summary>
public sealed class AutoDoor : Component
{
    /// <summary>Seconds between two looks into the sensor in batch mode.</summary>
    public const float BatchPollInterval = 0.2f;

    private Transform? _leafA;
    private Transform? _leafB;
    private Vector3 _openOffsetA = new(0f, 0f, 2f);
    private Vector3 _sensorCenter = Vector3.Zero;
    private Vector3 _sensorSize = new(10f, 3f, 8f);
    private float _openSeconds = 1.2f;
    private float _closeDelay = 2f;
    private float _blockUntil = 0.6f;
    private float _soundVolume = 0.6f;

    private float _fraction;
    private float _lastPresence = float.NegativeInfinity;
    private bool _wasOpen;
    private int _lastSound = -1;
    private readonly DoorSensor _sensor = new();
    private Vector3 _closedA, _closedB;
    private Collider[] _collidersA = Array.Empty<Collider>();
    private Collider[] _collidersB = Array.Empty<Collider>();
    private bool _blocking = true;
    private bool _started;
    private float _nextPoll = float.NegativeInfinity;
    private float _shownEase = float.NaN;

    public float Fraction => _fraction;
    public bool IsOpenTarget => _wasOpen;
    public DoorSensor Sensor => _sensor;

    /// <summary>Looks into the sensor so far.</summary>
    public int Polls { get; private set; }
    public float OpenSeconds { get => _openSeconds; set => _openSeconds = value; }
    public float CloseDelay { get => _closeDelay; set => _closeDelay = value; }

    public void Configure(Transform? leafA, Transform? leafB, Vector3 openOffsetA, Vector3 sensorCenter, Vector3 sensorSize)
    {
        _leafA = leafA;
        _leafB = leafB;
        _openOffsetA = openOffsetA;
        _sensorCenter = sensorCenter;
        _sensorSize = sensorSize;
    }

    protected override void Start()
    {
        if (_leafA != null) _closedA = _leafA.LocalPosition;
        if (_leafB != null) _closedB = _leafB.LocalPosition;
        _collidersA = _leafA?.GameObject.GetComponentsInChildren<Collider>(true) ?? Array.Empty<Collider>();
        _collidersB = _leafB?.GameObject.GetComponentsInChildren<Collider>(true) ?? Array.Empty<Collider>();
        _sensor.Ignore(_collidersA);
        _sensor.Ignore(_collidersB);
        _sensor.Ignore(GetComponentsInChildren<Collider>(true));
        _started = true;
    }

    public Vector3 SensorWorldCenter => Transform.TransformPoint(_sensorCenter);

    protected override void Update()
    {
        if (!_started) return;
        float now = Time.TimeSeconds;
        if (now >= _nextPoll)
        {
            if (Application.IsBatchMode) _nextPoll = now + BatchPollInterval;
            Polls++;
            if (_sensor.Occupied(SensorWorldCenter, _sensorSize / 2f, Transform.Rotation)) _lastPresence = now;
        }
        bool open = now - _lastPresence < _closeDelay;
        if (open != _wasOpen)
        {
            _wasOpen = open;
            PlaySound(open);
        }
        _fraction = AutoDoorMath.Step(_fraction, open, _openSeconds, Time.DeltaTime);
        float e = AutoDoorMath.Ease(_fraction);
        // A leaf written at rest would still count as moved, and the physics would take its collider's pose
        // again every step.
        if (e != _shownEase)
        {
            _shownEase = e;
            if (_leafA != null) _leafA.LocalPosition = _closedA + _openOffsetA * e;
            if (_leafB != null) _leafB.LocalPosition = _closedB - _openOffsetA * e;
        }
        bool block = AutoDoorMath.BlocksPassage(_fraction, _blockUntil);
        if (block == _blocking) return;
        _blocking = block;
        foreach (var c in _collidersA)
            if (IsAlive(c)) c.Enabled = block;
        foreach (var c in _collidersB)
            if (IsAlive(c)) c.Enabled = block;
    }

    private void PlaySound(bool open)
    {
        var library = Sfx.Library;
        if (library == null) return;
        var clip = Sfx.Pick(open ? library.DoorOpen : library.DoorClose, ref _lastSound);
        Sfx.PlayAt(clip, SensorWorldCenter, _soundVolume);
    }
}
