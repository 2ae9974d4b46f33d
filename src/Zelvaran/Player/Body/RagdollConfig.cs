using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's rag doll: what knocks it over and how it lies and rises.</summary>
public sealed class RagdollConfig
{
    public string Name { get; set; } = "RagdollConfig";

    private float _hardLandingSpeed = 10f;
    private float _hitImpactSpeed = 9f;
    private float _hitImpulse = 55f;
    private float _staggerTime = 0.5f;
    private float _minShoveSpeed = 4f;
    private float _manualFallPush = 1.5f;
    private float _minRagdollTime = 1.5f;
    private float _maxRagdollTime = 6f;
    private float _settleSpeed = 0.3f;
    private float _getUpBlendTime = 0.6f;
    private int _groundMask = Physics.AllLayers;
    private float _totalMass = 70f;
    private float _remoteHipsFollowSpeed = 20f;

    /// <summary>Fall speed at landing, m/s, above which the avatar falls (about 3 m of height).</summary>
    public float HardLandingSpeed { get => _hardLandingSpeed; init => _hardLandingSpeed = value; }

    /// <summary>Speed of a collision with the fixed world, m/s, above which the avatar falls.</summary>
    public float HitImpactSpeed { get => _hitImpactSpeed; init => _hitImpactSpeed = value; }

    /// <summary>Impulse of a hit or a shove, N·s, at or above which the avatar falls
    /// (a 60 kg log at 1 m/s, a 12 kg box at 5 m/s).</summary>
    public float HitImpulse { get => _hitImpulse; init => _hitImpulse = value; }

    /// <summary>Seconds for which a weaker impulse weakens the avatar's control.</summary>
    public float StaggerTime { get => _staggerTime; init => _staggerTime = value; }

    /// <summary>A weaker impulse moves the avatar at least this fast horizontally, m/s
    /// (40 N·s on 70 kg alone would give only 0.6 m/s).</summary>
    public float MinShoveSpeed { get => _minShoveSpeed; init => _minShoveSpeed = value; }

    /// <summary>Forward speed added when falling by the key, m/s.</summary>
    public float ManualFallPush { get => _manualFallPush; init => _manualFallPush = value; }

    /// <summary>Least time lying, s.</summary>
    public float MinRagdollTime { get => _minRagdollTime; init => _minRagdollTime = value; }

    /// <summary>The avatar gets up after this time even if the body still rolls, s.</summary>
    public float MaxRagdollTime { get => _maxRagdollTime; init => _maxRagdollTime = value; }

    /// <summary>Hips speed, m/s, at or below which the body counts as settled.</summary>
    public float SettleSpeed { get => _settleSpeed; init => _settleSpeed = value; }

    /// <summary>Blend from the lying pose into the animation, s.</summary>
    public float GetUpBlendTime { get => _getUpBlendTime; init => _getUpBlendTime = value; }

    /// <summary>Ground for placing the root when getting up.</summary>
    public int GroundMask { get => _groundMask; init => _groundMask = value; }

    /// <summary>Total mass of the rag doll's parts, kg.</summary>
    public float TotalMass { get => _totalMass; init => _totalMass = value; }

    /// <summary>How fast the hips of a remote rag doll catch up with the owner's pose, per second.</summary>
    public float RemoteHipsFollowSpeed { get => _remoteHipsFollowSpeed; init => _remoteHipsFollowSpeed = value; }
}
