/*
 * Carries the numbers of the shared LogMotion into the scene, and gives nothing back except the
 * order to rebuild the reversal schedule. Capture supplies the rotor, the platform and the
 * variants, so it has to come before Step can move anything. Step then does two jobs: it picks the
 * variant and sets the beam heights when the level or beam count has changed, and it refreshes the
 * rotor's turn and both scales on each call. Scales are worked out from the captured full scale
 * rather than the current one, so rounding does not build up.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The scene side of the log on every peer: which rotor variant shows, how high its beams sit, the rotor's
/// turn and the platform's shrinking, all from the shared motion in each physics step.</summary>
public sealed class LogRotorRig
{
    public const string AxisPrefix = "Axis_";

    private readonly LogMotion _motion;
    private Rigidbody? _rotor;
    private Transform? _platform;
    private GameObject[] _variants = Array.Empty<GameObject>();
    private Vector3 _rotorFullScale = Vector3.One;
    private Vector3 _platformFullScale = Vector3.One;
    private int _platformUpAxis = 1;
    /// <summary>
    /// The level and beam count last applied. AxisCount is at least 1, so the -1 set here and in
    /// Capture makes the next Step apply both afresh.
    /// </summary>
    private int _seenDifficulty = -1;
    private int _seenAxes = -1;

    public LogRotorRig(LogMotion motion) => _motion = motion ?? throw new ArgumentNullException(nameof(motion));

    public Vector3 RotorFullScale => _rotorFullScale;
    public Vector3 PlatformFullScale => _platformFullScale;
    public int PlatformUpAxis => _platformUpAxis;

    /// <summary>Takes the scene parts and their scales as they stand now, which are the full scales.</summary>
    public void Capture(Rigidbody? rotor, Transform? platform, GameObject[]? variants)
    {
        _rotor = rotor;
        _platform = platform;
        _variants = variants ?? Array.Empty<GameObject>();
        _seenDifficulty = -1;
        _seenAxes = -1;
        // Capturing while a round has shrunk the parts would take the small scale for the full
        // one, and later shrinking would start from there.
        if (rotor != null && EngineObject.IsAlive(rotor)) _rotorFullScale = rotor.Transform.LocalScale;
        if (platform != null)
        {
            _platformFullScale = platform.LocalScale;
            _platformUpAxis = UpAxisOf(platform);
        }
    }

    /// <summary>The platform's local axis that points most nearly up in the world.</summary>
    public static int UpAxisOf(Transform platform)
    {
        // An upright platform sees world up as (0, 1, 0), which gives 1; one tipped 90 degrees
        // about its X sees it along Z, which gives 2. The sign is dropped, and a tie goes to the
        // later axis.
        var up = platform.InverseTransformDirection(Vector3.UnitY);
        float x = MathF.Abs(up.X), y = MathF.Abs(up.Y), z = MathF.Abs(up.Z);
        if (x > y && x > z) return 0;
        return y > z ? 1 : 2;
    }

    public void Step()
    {
        var state = _motion.State;
        int difficulty = state.Difficulty.Value;
        int axes = _motion.AxisCount;
        if (difficulty != _seenDifficulty || axes != _seenAxes)
        {
            _seenDifficulty = difficulty;
            _seenAxes = axes;
            // The schedule's cache is keyed by the seed, while its gaps come from the level's
            // config, so a new level under an old seed would otherwise keep the old reversals.
            _motion.InvalidateReversals();
            for (int i = 0; i < _variants.Length; i++)
            {
                var variant = _variants[i];
                if (variant == null || !EngineObject.IsAlive(variant)) continue;
                // Variants are ordered by beam count: two beams show index 1.
                variant.SetActive(i == axes - 1);
            }
            ApplyBeamHeights();
        }

        var config = _motion.Config;
        if (_rotor != null && EngineObject.IsAlive(_rotor) && config != null)
        {
            float angle = _motion.CurrentAngle;
            var turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * 0.017453292f));
            // A rotor that stands at its angle is not moved there again: each move keeps its body awake, and with it
            // the solver, while nobody plays.
            if (_rotor.Rotation != turn) _rotor.MoveRotation(turn);
            // The beams shorten with the platform in escalation levels while spinning; Y keeps its
            // full scale, so shrinking does not lower them.
            float k = _motion.IsSpinning && config.EscalationEnabled ? RadiusShare() : 1f;
            var scale = new Vector3(k * _rotorFullScale.X, _rotorFullScale.Y, k * _rotorFullScale.Z);
            if (Vector3.DistanceSquared(_rotor.Transform.LocalScale, scale) >= 1e-10f) _rotor.Transform.LocalScale = scale;
        }

        if (_platform != null && _motion.PlatformRadius > 0f)
        {
            // Outside a spin the share is 1, so the same lines bring the platform back to full
            // size. The up axis is skipped to keep the thickness: with up axis 2, a share of 0.75
            // turns (8, 8, 1) into (6, 6, 1).
            float k = RadiusShare();
            var wanted = _platformFullScale;
            if (_platformUpAxis != 0) wanted.X *= k;
            if (_platformUpAxis != 1) wanted.Y *= k;
            if (_platformUpAxis != 2) wanted.Z *= k;
            if (Vector3.DistanceSquared(_platform.LocalScale, wanted) >= 1e-10f) _platform.LocalScale = wanted;
        }
    }

    private float RadiusShare() => _motion.PlatformRadius > 0f ? _motion.CurrentPlatformRadius / _motion.PlatformRadius : 1f;

    private void ApplyBeamHeights()
    {
        var config = _motion.Config;
        int n = _motion.AxisCount;
        if (config == null || n < 1 || n - 1 >= _variants.Length) return;
        var variant = _variants[n - 1];
        if (variant == null || !EngineObject.IsAlive(variant)) return;
        int mask = _motion.CurrentHighBeamMask;
        for (int i = 0; i < n; i++)
        {
            var axis = variant.Transform.Find(AxisPrefix + i);
            if (axis == null) continue;
            float h = LogMath.IsHighAxis(mask, i) ? config.HighBeamCenter - config.LogHeight : 0f;
            var parent = axis.Parent;
            // The offset is meant in world units, so it goes through the parent's inverse
            // transform, which cancels the parent's scale and turn. The whole local position is
            // replaced, which also centres the beam on its parent.
            axis.LocalPosition = parent == null
                ? new Vector3(0f, h, 0f)
                : parent.InverseTransformPoint(parent.Position + new Vector3(0f, h, 0f));
        }
    }
}
