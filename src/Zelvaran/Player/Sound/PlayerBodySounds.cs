/*
 * Watches the avatar's motion each frame and plays a sound when it leaves the ground fast enough
 * or lands hard enough; the knock-down sound comes from the ragdoll's event instead. Awake must
 * find the ragdoll before OnEnable subscribes to it. Update carries the grounded flag, the start
 * of the air time and the largest fall speed from frame to frame, and all sounds go out through
 * Play.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>The avatar's jump, landing and knock-down sounds, heard by everybody near it.</summary>
public sealed class PlayerBodySounds : Component
{
    public const float JumpSpeed = 1.5f;
    public const float MinAirSeconds = 0.18f;
    public const float MinLandSpeed = 2f;
    public const float FullLandSpeed = 12f;
    public const float JumpVolume = 0.35f;
    public const float LandMin = 0.2f;
    public const float LandMax = 0.8f;
    public const float FallVolume = 0.85f;
    public const float MinPitch = 0.94f;
    public const float MaxPitch = 1.06f;

    private readonly MovementMotion _movementMotion = new();
    /// <summary>
    /// The ragdoll whose event is attached, remembered so that OnDisable detaches from it even if
    /// the property has changed.
    /// </summary>
    private RagdollController? _subscribed;
    private bool _wasGrounded = true;
    private bool _airborne;
    private float _airStart;
    private float _fallSpeed;
    private int _lastJump = -1;
    private int _lastLand = -1;
    private int _lastFall = -1;

    /// <summary>Found on the same object when not set.</summary>
    public PlayerMovement? Movement { get; set; }

    /// <summary>The avatar's root body; found on the same object when not set.</summary>
    public Rigidbody? Body { get; set; }

    /// <summary>Found on the same object when not set.</summary>
    public RagdollController? Ragdoll { get; set; }

    /// <summary>Sounds played.</summary>
    public int Played { get; private set; }

    internal IAvatarMotion? MotionForTests { get; set; }

    /// <summary>The volume of the last sound played.</summary>
    internal float LastVolumeForTests { get; private set; }

    /// <summary>Landing volume for the largest downward speed of a fall: quiet at 2 m/s, full from 12 m/s.</summary>
    public static float LandVolume(float fallSpeed) =>
        LandMin + (LandMax - LandMin) * Math.Clamp((fallSpeed - MinLandSpeed) / (FullLandSpeed - MinLandSpeed), 0f, 1f);

    protected override void Awake()
    {
        Movement ??= GetComponent<PlayerMovement>();
        Body ??= GetComponent<Rigidbody>();
        Ragdoll ??= GetComponent<RagdollController>();
    }

    protected override void OnEnable()
    {
        if (!EngineObject.IsAlive(Ragdoll)) return;
        _subscribed = Ragdoll;
        _subscribed.KnockedDown += OnKnockedDown;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.KnockedDown -= OnKnockedDown;
        _subscribed = null;
    }

    protected override void Update()
    {
        var motion = _movementMotion.Resolve(Movement, MotionForTests);
        var body = Body;
        // Resetting here forgets a fall in progress: when control returns, air time and fall speed
        // are counted afresh.
        if (motion == null || !motion.IsActive || !EngineObject.IsAlive(body) || body.IsKinematic)
        {
            // Remote avatars have kinematic bodies: their owners play these sounds.
            _wasGrounded = true;
            _airborne = false;
            return;
        }
        bool grounded = motion.IsGrounded;
        float vertical = body.Velocity.Y;
        var library = Sfx.Library;

        // Needs the first frame off the ground and a rise above 1.5 m/s, so walking off a ledge is
        // silent.
        if (!grounded && _wasGrounded && vertical > JumpSpeed)
            Play(library?.Jump, ref _lastJump, JumpVolume);

        if (!grounded)
        {
            if (!_airborne)
            {
                _airborne = true;
                _airStart = Time.TimeSeconds;
                _fallSpeed = 0f;
            }
            // The peak is kept because the velocity may already be stopped in the frame that
            // reports the ground. Rising counts as zero.
            _fallSpeed = MathF.Max(_fallSpeed, -vertical);
        }
        else if (_airborne)
        {
            _airborne = false;
            // Both limits must be met, which keeps small steps and bumps silent. A fall peaking at
            // 7 m/s is halfway between 2 and 12 and plays at volume 0.5.
            if (Time.TimeSeconds - _airStart >= MinAirSeconds && _fallSpeed >= MinLandSpeed)
                Play(library?.Land, ref _lastLand, LandVolume(_fallSpeed));
        }
        // Must stay after the jump check, which compares this frame with the previous one.
        _wasGrounded = grounded;
    }

    internal void OnKnockedDown() => Play(Sfx.Library?.Fall, ref _lastFall, FallVolume);

    private void Play(IReadOnlyList<AudioClip>? clips, ref int last, float volume)
    {
        var clip = Sfx.Pick(clips, ref last);
        // Without a library or a clip nothing plays, and neither the count nor the last volume
        // changes.
        if (clip == null) return;
        // Random pitch from 0.94 up to 1.06, so that repeats of one clip differ.
        float pitch = MinPitch + (float)Random.Shared.NextDouble() * (MaxPitch - MinPitch);
        Sfx.PlayAt(clip, Transform.Position, volume, pitch);
        LastVolumeForTests = volume;
        Played++;
    }
}
