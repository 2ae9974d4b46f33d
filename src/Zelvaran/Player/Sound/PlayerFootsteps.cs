using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Player;

/// <summary>A step sound every stride while the avatar walks on the ground: recorded clips for the surface under
/// the feet from the sound library, or thuds made in code when there is no library.</summary>
public sealed class PlayerFootsteps : Component
{
    private readonly MovementMotion _movementMotion = new();
    private readonly List<AudioClip> _clips = new();
    private SfxLibrary? _library;
    private float _distance;
    private int _lastClip = -1;

    public FootstepConfig? Config { get; set; }
    public PlayerMovement? Movement { get; set; }

    /// <summary>The positional source the steps play on; found or added on the same object when not set.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Steps played (also those for which the library had no clip).</summary>
    public int StepCount { get; private set; }

    internal IAvatarMotion? MotionForTests { get; set; }

    /// <summary>The volume the last step was played at, before the source's own volume.</summary>
    internal float LastVolumeForTests { get; private set; }

    internal int LastClipForTests => _lastClip;
    internal AudioClip? LastPlayedForTests { get; private set; }
    internal IReadOnlyList<AudioClip> SynthesizedClipsForTests => _clips;

    protected override void Awake()
    {
        if (Config == null || (Movement == null && MotionForTests == null))
        {
            Log.Error("PlayerFootsteps: не заданы ссылки.");
            Enabled = false;
            return;
        }
        _library = Sfx.Library;
        if (_library == null)
            for (int seed = 1; seed <= Config.Variants; seed++) _clips.Add(FootstepSynth.CreateThud(seed));
        if (!EngineObject.IsAlive(Source)) Source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Source.PlayOnAwake = false;
        Source.SpatialBlend = 1f;
    }

    protected override void OnDestroy()
    {
        foreach (var clip in _clips) clip.Destroy();
        _clips.Clear();
    }

    protected override void Update()
    {
        var config = Config;
        var motion = _movementMotion.Resolve(Movement, MotionForTests);
        if (config == null || !config.Enabled || motion == null || !motion.IsActive || !motion.IsGrounded) return;
        float speed = motion.HorizontalSpeed;
        if (!(speed >= config.MinSpeed)) return;
        _distance += speed * Time.DeltaTime;
        if (_distance < config.StrideLength) return;
        _distance -= config.StrideLength;

        float volume = config.Volume * (motion.IsCrouching ? config.CrouchVolumeMultiplier : 1f) * Sfx.EffectsVolume;
        var source = Source;
        if (EngineObject.IsAlive(source))
            source.Pitch = 1f + (float)(Random.Shared.NextDouble() * 2.0 - 1.0) * config.PitchVariation;
        if (_library != null)
        {
            // The body floats above the ground: the probe starts just above the feet, below the capsule and
            // between the legs, so it meets the ground rather than the avatar itself.
            var feet = Transform.Position - Vector3.UnitY * motion.RideHeight;
            var clip = Sfx.Pick(_library.Steps(SurfaceProbe.Detect(feet)), ref _lastClip);
            if (clip != null) Play(source, clip, volume * config.LibraryVolumeScale);
        }
        else if (_clips.Count > 0)
        {
            _lastClip = Sfx.PickIndex(_clips.Count, _lastClip);
            Play(source, _clips[_lastClip], volume);
        }
        StepCount++;
    }

    private void Play(AudioSource? source, AudioClip clip, float volume)
    {
        LastVolumeForTests = volume;
        LastPlayedForTests = clip;
        if (EngineObject.IsAlive(source)) source.PlayOneShot(clip, volume);
    }
}
