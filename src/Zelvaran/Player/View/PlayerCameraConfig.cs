using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's view. Angles in degrees (positive pitch looks down), distances in metres.</summary>
public sealed class PlayerCameraConfig
{
    private float _mouseSensitivity = 0.09f;
    private float _gamepadSensitivity = 160f;
    private bool _invertY;
    private float _minPitch = -85f;
    private float _maxPitch = 85f;
    private float _fieldOfView = 75f;
    private float _eyeBelowTop = 0.12f;
    private bool _startInThirdPerson;
    private float _thirdPersonDistance = 3.5f;
    private float _thirdPersonShoulder = 0.4f;
    private float _thirdPersonHeight = 0.3f;
    private float _collisionRadius = 0.2f;
    private int _collisionMask = Physics.AllLayers;
    private float _groundClearance = 0.3f;
    private float _chaseDistance = 6.5f;
    private float _chasePitch = 12f;
    private float _chaseLookHeight = 1.2f;
    private float _chaseHeadingRate = 3.5f;
    private float _chaseVelocityBlend = 0.4f;
    private float _chaseSpeedDistance = 2.5f;
    private float _chaseSpeedReference = 26f;
    private float _chaseFovBoost = 16f;
    private float _firstPersonNearClip = 0.05f;

    /// <summary>Degrees of turn per pixel of pointer movement.</summary>
    public float MouseSensitivity { get => _mouseSensitivity; init => _mouseSensitivity = value; }

    /// <summary>Degrees per second at full stick.</summary>
    public float GamepadSensitivity { get => _gamepadSensitivity; init => _gamepadSensitivity = value; }

    /// <summary>Combined with the player's own setting by exclusive or.</summary>
    public bool InvertY { get => _invertY; init => _invertY = value; }

    public float MinPitch { get => _minPitch; init => _minPitch = value; }
    public float MaxPitch { get => _maxPitch; init => _maxPitch = value; }

    /// <summary>Used only when there is no settings record.</summary>
    public float FieldOfView { get => _fieldOfView; init => _fieldOfView = value; }

    /// <summary>Between the top of the body and the eyes.</summary>
    public float EyeBelowTop { get => _eyeBelowTop; init => _eyeBelowTop = value; }

    public bool StartInThirdPerson { get => _startInThirdPerson; init => _startInThirdPerson = value; }

    /// <summary>Behind the pitch pivot.</summary>
    public float ThirdPersonDistance { get => _thirdPersonDistance; init => _thirdPersonDistance = value; }

    /// <summary>To the right of the pitch pivot.</summary>
    public float ThirdPersonShoulder { get => _thirdPersonShoulder; init => _thirdPersonShoulder = value; }

    /// <summary>Above the pitch pivot.</summary>
    public float ThirdPersonHeight { get => _thirdPersonHeight; init => _thirdPersonHeight = value; }

    /// <summary>Radius of the camera's collision probe.</summary>
    public float CollisionRadius { get => _collisionRadius; init => _collisionRadius = value; }

    /// <summary>Layers of the camera's collision and ground probes.</summary>
    public int CollisionMask { get => _collisionMask; init => _collisionMask = value; }

    /// <summary>Kept by the third-person camera above the ground under it.</summary>
    public float GroundClearance { get => _groundClearance; init => _groundClearance = value; }

    /// <summary>Behind the chase pivot at rest.</summary>
    public float ChaseDistance { get => _chaseDistance; init => _chaseDistance = value; }

    /// <summary>Degrees down.</summary>
    public float ChasePitch { get => _chasePitch; init => _chasePitch = value; }

    /// <summary>Above the followed object's origin.</summary>
    public float ChaseLookHeight { get => _chaseLookHeight; init => _chaseLookHeight = value; }

    /// <summary>1/s, exponential rate at which the chase heading follows.</summary>
    public float ChaseHeadingRate { get => _chaseHeadingRate; init => _chaseHeadingRate = value; }

    /// <summary>Share of the turn from the vehicle's heading towards its travel direction.</summary>
    public float ChaseVelocityBlend { get => _chaseVelocityBlend; init => _chaseVelocityBlend = value; }

    /// <summary>Added to the chase distance at the reference speed.</summary>
    public float ChaseSpeedDistance { get => _chaseSpeedDistance; init => _chaseSpeedDistance = value; }

    /// <summary>m/s at which the speed additions are full.</summary>
    public float ChaseSpeedReference { get => _chaseSpeedReference; init => _chaseSpeedReference = value; }

    /// <summary>Degrees of field of view added at the reference speed.</summary>
    public float ChaseFovBoost { get => _chaseFovBoost; init => _chaseFovBoost = value; }

    public float FirstPersonNearClip { get => _firstPersonNearClip; init => _firstPersonNearClip = value; }
}
