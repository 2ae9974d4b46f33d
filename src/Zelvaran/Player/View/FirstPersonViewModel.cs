/*
 * Poses two arms and a knife once per LateUpdate. The Set and Play methods only record a wish or
 * restart a timer; Step turns that state into local positions and rotations, layering lowering,
 * bob, breath, knife dip, hit kick and wall pull-back over the action's pose. Visibility runs
 * apart from posing: the pipeline's begin and end events unhide and hide the gathered renderers
 * around the bound camera's turn. Configure has to come before Awake, which switches off the knife
 * it was given, and the arms cannot show until Bind has named a camera.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The local player's two arms (and a knife) before the first-person camera, posed without clips:
/// guard, punch, stab and shove blended by smooth curves, lowered when not wanted, bobbing, breathing, dipping
/// on a knife draw, kicking back when hit and pulling back from walls. Only the bound camera renders them.</summary>
public sealed class FirstPersonViewModel : Component
{
    public const string ObjectName = "FirstPersonView";

    public enum Action
    {
        None = 0,
        Punch = 1,
        Stab = 2,
        Shove = 3,
    }

    /// <summary>
    /// Shared by all instances as scratch space; WallDistance fills, reads and clears it within one
    /// call.
    /// </summary>
    private static readonly RaycastHit[] Hits = new RaycastHit[8];

    private FirstPersonViewConfig? _config;
    private Transform? _leftArm, _rightArm;
    private GameObject? _knife;
    private GameObject? _leftPalm, _rightPalm, _leftFist, _rightFist;
    private Camera? _camera;
    private Rigidbody? _body;
    private readonly List<Renderer> _renderers = new();
    private bool _renderersOn;
    private bool _subscribed;
    private bool _wanted;
    private bool _knifeOut, _knifeShown;
    private float _raise;
    private Action _action;
    private bool _actionRight;
    private float _actionTime;
    /// <summary>
    /// Infinity means no draw is running: adding frame time leaves it infinite, so it never falls
    /// below DrawSeconds. The hit timer works the same way.
    /// </summary>
    private float _drawTime = float.PositiveInfinity;
    private float _hitTime = float.PositiveInfinity;
    private float _bobPhase, _pullBack, _clock;

    public FirstPersonViewConfig? Config => _config;
    public bool Visible => _raise > 0.02f;
    public bool KnifeShown => _knifeShown;
    public bool IsStriking => _action != Action.None;
    public bool IsShoving => _action == Action.Shove;
    public float Raise => _raise;
    public float PullBackDistance => _pullBack;
    public Transform? RightArm => _rightArm;
    public Transform? LeftArm => _leftArm;

    /// <summary>
    /// Without a config the length is 0, which makes Step end the action at once instead of
    /// dividing by it.
    /// </summary>
    public float ActionDuration => _action switch
    {
        Action.Shove => _config?.Shove?.Seconds ?? 0f,
        Action.Stab => _config?.StabSeconds ?? 0f,
        _ => _config?.PunchSeconds ?? 0f,
    };

    public void Configure(FirstPersonViewConfig? config, Transform? leftArm, Transform? rightArm, GameObject? knife)
    {
        _config = config;
        _leftArm = leftArm;
        _rightArm = rightArm;
        _knife = knife;
    }

    public void ConfigurePalms(GameObject? leftPalm, GameObject? rightPalm, GameObject? leftFist, GameObject? rightFist)
    {
        _leftPalm = leftPalm;
        _rightPalm = rightPalm;
        _leftFist = leftFist;
        _rightFist = rightFist;
    }

    /// <summary>
    /// A null body simply means no walking bob; without a camera the wall probe starts from the
    /// parent transform.
    /// </summary>
    public void Bind(Camera? camera, Rigidbody? body)
    {
        _camera = camera;
        _body = body;
    }

    protected override void Awake()
    {
        GatherRenderers();
        // Forced, because the flag already reads false and the call would otherwise return before
        // hiding anything.
        SetRenderers(false, force: true);
        if (_knife != null) _knife.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        RenderPipeline.BeginCameraRendering += OnBeginCamera;
        RenderPipeline.EndCameraRendering += OnEndCamera;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        RenderPipeline.BeginCameraRendering -= OnBeginCamera;
        RenderPipeline.EndCameraRendering -= OnEndCamera;
        // Hides the arms here because the end-of-camera handler that normally does so has just
        // been removed.
        SetRenderers(false);
    }

    public void SetWanted(bool wanted) => _wanted = wanted;

    public void SetKnife(bool on)
    {
        // Repeated calls with the same value must not restart the draw, so callers may pass the
        // state every frame. The model itself is swapped later, in Step.
        if (_knifeOut == on) return;
        _knifeOut = on;
        _drawTime = 0f;
    }

    public void PlayPunch(bool rightHand) => Play(Action.Punch, rightHand);
    public void PlayStab(bool rightHand) => Play(Action.Stab, rightHand);

    public void PlayShove()
    {
        if (_config?.Shove != null) Play(Action.Shove, true);
    }

    public void CancelShove()
    {
        // A punch or stab keeps running; the fists return on the next Step.
        if (_action == Action.Shove) _action = Action.None;
    }

    public void PlayHit() => _hitTime = 0f;

    /// <summary>
    /// Replaces whatever action is running and starts from its first moment, so a repeated call
    /// restarts the gesture.
    /// </summary>
    private void Play(Action action, bool right)
    {
        _action = action;
        _actionRight = right;
        _actionTime = 0f;
    }

    /// <summary>Jumps to the pose of an action at a fraction of it, the knife drawn and the arms raised.</summary>
    internal void EvaluateForTests(bool knifeOut, Action action, bool rightHand, float t)
    {
        _wanted = true;
        _knifeOut = knifeOut;
        // With no draw running there is no dip and Step may switch the knife at once.
        _drawTime = float.PositiveInfinity;
        _raise = 1f;
        _action = action;
        _actionRight = rightHand;
        _actionTime = Math.Clamp(t, 0f, 1f) * ActionDuration;
        Step(0f, instant: true);
    }

    protected override void LateUpdate() => Step(Time.DeltaTime, instant: false);

    private void Step(float dt, bool instant)
    {
        var c = _config;
        if (c == null || _leftArm == null || _rightArm == null) return;
        _clock += dt;
        float raiseTarget = _wanted ? 1f : 0f;
        // Linear here and smoothed further down; the floor keeps a zero RaiseSeconds from dividing
        // by zero and makes the raise practically immediate.
        _raise = instant ? raiseTarget : MathEx.MoveTowards(_raise, raiseTarget, dt / MathF.Max(c.RaiseSeconds, 1e-4f));

        float p = 0f;
        if (_action != Action.None)
        {
            float duration = ActionDuration;
            if (!instant) _actionTime += dt;
            // The zero-length test comes before the division. An instant step does not expire the
            // action, so a fraction of 1 still shows its final pose.
            if (duration <= 0f || (!instant && _actionTime >= duration)) _action = Action.None;
            else p = Math.Clamp(_actionTime / duration, 0f, 1f);
        }
        // With the default fractions, p 0.14 gives wind 0.5 and strike 0, and p 0.39, midway
        // between them, gives 0.5 each.
        var (w, s) = FirstPersonViewMath.StrikeWeights(p, c.WindFraction, c.StrikeFraction);
        var right = _knifeOut ? c.KnifeGuard : c.Guard;
        var left = c.Guard.Mirrored;
        float opening = 0f;
        bool palms = false;
        switch (_action)
        {
            case Action.Punch when _actionRight:
                right = FirstPersonViewMath.Blend(right, c.PunchWind, c.PunchStrike, w, s);
                break;
            case Action.Punch:
                left = FirstPersonViewMath.Blend(c.Guard.Mirrored, c.PunchWind.Mirrored, c.PunchStrike.Mirrored, w, s);
                break;
            case Action.Stab:
                // The knife hangs from the right arm, so that arm stabs while the left stays in
                // guard.
                right = FirstPersonViewMath.Blend(right, c.StabWind, c.StabStrike, w, s);
                break;
            case Action.Shove when c.Shove != null:
                c.Shove.Weights(p, out w, out s);
                // Starts from the bare-handed guard even with the knife out, since the knife is
                // hidden while the palms show.
                right = FirstPersonViewMath.Blend(c.Guard, c.Shove.Prepare, c.Shove.Contact, w, s);
                left = FirstPersonViewMath.Blend(c.Guard.Mirrored, c.Shove.Prepare.Mirrored, c.Shove.Contact.Mirrored, w, s);
                palms = true;
                // The hand is fully open once the weights add up to 0.5; a sum of 0.2 opens it to
                // 0.4.
                opening = Math.Clamp((w + s) * 2f, 0f, 1f);
                break;
        }
        // Runs on every step, not just in a shove, so that the fists come back when it ends or is
        // cancelled.
        UpdatePalm(_leftPalm, _leftFist, palms, opening, c.Shove);
        UpdatePalm(_rightPalm, _rightFist, palms, opening, c.Shove);

        float dip = 0f;
        if (!instant) _drawTime += dt;
        bool mayShow = true;
        if (_drawTime < c.DrawSeconds)
        {
            float q = _drawTime / c.DrawSeconds;
            dip = MathF.Sin(q * MathF.PI) * c.DrawDip;
            // During the first half the knife keeps its old state; the change happens from the
            // lowest point of the dip on.
            mayShow = q >= 0.5f;
        }
        if (mayShow) ShowKnife(_knifeOut && !palms);

        if (!instant) _hitTime += dt;
        float kick = _hitTime < c.HitSeconds
            ? c.HitKick * MathF.Sin(Math.Clamp(_hitTime / c.HitSeconds, 0f, 1f) * MathF.PI)
            : 0f;

        // Lowering is blended over the finished action pose, so an action played with the arms
        // down stays out of view.
        float k = FirstPersonViewMath.Smooth(_raise);
        right = FirstPersonViewMath.Lerp(c.Lowered, right, k);
        left = FirstPersonViewMath.Lerp(c.Lowered.Mirrored, left, k);

        float speed = 0f;
        if (_body != null)
        {
            var v = _body.Velocity;
            // Vertical speed is left out, so jumping and falling do not drive the bob.
            speed = new Vector2(v.X, v.Z).Length();
        }
        // The phase grows with distance, not time, so the bob stops when the body does; its size
        // reaches full at a speed of 4.
        _bobPhase += speed * dt * c.BobPerMeter * MathF.Tau;
        var bob = FirstPersonViewMath.Bob(_bobPhase, speed * 0.25f, c.BobAmplitude);
        float breath = c.BreathAmplitude * MathF.Sin(_clock * 1.7f);

        float pullTarget = FirstPersonViewMath.PullBack(WallDistance(c.WallProbe), c.WallProbe, c.MaxPullBack);
        // Moves at 2.5 per second, so the default full pull-back of 0.4 takes 0.16 s.
        _pullBack = instant ? pullTarget : MathEx.MoveTowards(_pullBack, pullTarget, 2.5f * dt);

        float y = bob.Y + breath - dip - kick;
        float z = -_pullBack - kick;
        _rightArm.LocalPosition = right.Position + new Vector3(bob.X, y, z);
        _leftArm.LocalPosition = left.Position + new Vector3(-bob.X, y, z);
        // The arms also tilt as they retreat, by 24 degrees at a pull-back of 0.4.
        _rightArm.LocalRotation = MathEx.FromEuler(right.Euler + new Vector3(60f * _pullBack, 0f, 0f));
        _leftArm.LocalRotation = MathEx.FromEuler(left.Euler + new Vector3(60f * _pullBack, 0f, 0f));
    }

    private static void UpdatePalm(GameObject? palm, GameObject? fist, bool shown, float opening, ShoveAnimationConfig? shove)
    {
        if (palm == null) return;
        // Fist and palm are opposites, so an equal state means the fist has to flip. An arm
        // without a palm returned above and keeps its fist.
        if (fist != null && fist.ActiveSelf == shown) fist.SetActive(!shown);
        if (palm.ActiveSelf != shown) palm.SetActive(shown);
        if (!shown || shove == null) return;
        // Index 0 is the template's finger-spreading shape; an opening of 0.4 becomes a weight of
        // 40.
        palm.GetComponent<MeshRenderer>()?.SetBlendShapeWeight(0, opening * 100f);
        palm.Transform.LocalPosition = shove.ViewWrist;
        palm.Transform.LocalRotation = MathEx.FromEuler(shove.WristEuler * opening);
    }

    private void ShowKnife(bool show)
    {
        if (_knife == null || _config == null) return;
        if (_knife.ActiveSelf == show)
        {
            _knifeShown = show;
            return;
        }
        _knife.SetActive(show);
        _knifeShown = show;
        if (!show) return;
        _knife.Transform.LocalPosition = _config.KnifeGripPosition;
        _knife.Transform.LocalRotation = MathEx.FromEuler(_config.KnifeGripEuler);
        _knife.Transform.LocalScale = new Vector3(_config.KnifeScale);
        // Gathering again picks up renderers added since Awake, and the forced call gives them the
        // current hidden state although the flag has not changed.
        GatherRenderers();
        SetRenderers(_renderersOn, force: true);
    }

    private float WallDistance(float probe)
    {
        var from = _camera != null ? _camera.Transform : Transform.Parent;
        // The largest float stands for no wall, which PullBack clamps to 0.
        if (from == null) return float.MaxValue;
        int count = Physics.RaycastNonAlloc(from.Position, from.Forward, Hits, probe, Physics.AllLayers, QueryTriggers.Ignore);
        float nearest = float.MaxValue;
        var root = from.Root;
        for (int i = 0; i < count; i++)
        {
            var collider = Hits[i].Collider;
            // Colliders under the same root as the ray's origin belong to the player's own
            // hierarchy and do not count as walls.
            if (collider != null && collider.Transform.Root != root && Hits[i].Distance < nearest) nearest = Hits[i].Distance;
        }
        // The static array would otherwise keep references to colliders after the call.
        Array.Clear(Hits, 0, count);
        return nearest;
    }

    private void GatherRenderers()
    {
        _renderers.Clear();
        // Inactive objects are included so that the knife and palms already have these settings
        // when they are switched on.
        _renderers.AddRange(GetComponentsInChildren<Renderer>(includeInactive: true));
        foreach (var r in _renderers)
        {
            r.ShadowCasting = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
        }
    }

    /// <summary>Why the arms' renderers are hidden from every camera but the player's own.</summary>
    public const string HiddenReason = "FirstPersonView";

    // Hidden, not switched off: switched twice a frame, they would make every camera's list of renderers anew.
    private void SetRenderers(bool on, bool force = false)
    {
        if (!force && _renderersOn == on) return;
        _renderersOn = on;
        foreach (var r in _renderers)
            if (EngineObject.IsAlive(r)) r.SetHidden(HiddenReason, !on);
    }

    /// <summary>
    /// Runs for each camera that renders, so another camera's turn hides the arms, as does a raise
    /// of 0.02 or less.
    /// </summary>
    private void OnBeginCamera(Camera camera) => SetRenderers(camera == _camera && Visible);

    private void OnEndCamera(Camera camera) => SetRenderers(false);
}
