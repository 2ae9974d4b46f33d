/*
 * Turns one NPC's flags into parameter writes, layer weights and triggers on the controllers found
 * under its body. Show is the per-frame path: it steps the plan once, then copies the result into
 * each usable controller. PlaySpit and PlaySneakHit act outside that path: they change the plan
 * and start their clip at once, and the triggers they set are queued in _resets for Update to take
 * back. Call Refresh when the body's controllers are replaced, since Show searches again only
 * while its list is empty.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Activities.Rayon;

/// <summary>Drives the animation controllers of one NPC body from what its owner shows: walking and running,
/// squatting, talking with hand gestures on the upper layer, knock-downs, spitting, brawl strikes and occupation
/// clips. The decisions live in <see cref="TolobAnimPlan"/>; this writes them into every usable controller under
/// "Body". A parameter or layer a controller lacks is skipped.</summary>
public sealed class TolobAnimator : Component
{
    public const string SpeedParam = "Speed";
    public const string SquatParam = "Squat";
    public const string TalkParam = "Talk";
    public const string DownParam = "Down";
    public const string DeadParam = "Dead";
    public const string SpitParam = "Spit";
    public const string VariantParam = "Variant";
    public const string PhaseParam = "Phase";
    public const string FallTrigger = "FallTrigger";
    public const string SpitTrigger = "SpitTrigger";
    public const string SneakHitTrigger = "SneakHitTrigger";
    public const string SquatState = "Squat";
    public const float UpperFadeSeconds = 0.2f;
    public const float TriggerLife = 1f;

    private readonly List<Animator> _animators = new();
    /// <summary>
    /// Names taken from the first controller found; the name checks use this one set for all of the
    /// body's animators.
    /// </summary>
    private readonly HashSet<string> _params = new(StringComparer.Ordinal);
    /// <summary>
    /// Animators that have had their one-time setup. One that is inactive at first gets it on the
    /// first Show that finds it usable.
    /// </summary>
    private readonly HashSet<Animator> _started = new();
    private readonly List<(Animator Animator, string Trigger, float At)> _resets = new();
    private readonly Random _random = new();
    private TolobAnimPlan? _plan;

    private TolobAnimPlan Plan => _plan ??= new TolobAnimPlan(_random);

    /// <summary>The decisions of this frame (for the fall check and the tests).</summary>
    public TolobAnimPlan State => Plan;

    /// <summary>
    /// The occupation clip being held. While the NPC walks or lies down this id is kept, although
    /// ShownVariant is then 0.
    /// </summary>
    public int Variant => Plan.Variant;

    /// <summary>The clip id shown last frame, read by the hand props.</summary>
    public int ShownVariant
    {
        get => Plan.ShownVariant;
        set => Plan.ShownVariant = value;
    }

    public IReadOnlyList<Animator> Animators => _animators;

    protected override void Awake() => Refresh();

    /// <summary>Finds the controllers under "Body" again and forgets which were set up and the last down flag.</summary>
    public void Refresh()
    {
        _animators.Clear();
        _params.Clear();
        _started.Clear();
        // With the flag forgotten, a body that is already down counts as just fallen on the next
        // Step, so newly found controllers get the fall trigger too.
        Plan.ForgetDown();
        var body = Transform.Find(TolobView.BodyName);
        if (body == null) return;
        _animators.AddRange(body.GameObject.GetComponentsInChildren<Animator>(includeInactive: true));
        foreach (var a in _animators)
        {
            if (a.Controller == null) continue;
            foreach (var p in a.Controller.Parameters) _params.Add(p.Name);
            break;
        }
    }

    public void Show(bool moving, bool squat, bool talking, bool down, float deltaTime, byte state, float speed)
    {
        if (_animators.Count == 0) Refresh();
        float now = Time.TimeSeconds;
        var plan = Plan;
        plan.Step(moving, squat, talking, down, deltaTime, state, speed, now);
        bool d = plan.IsDown, s = plan.IsSquatting;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!Usable(a)) continue;
            bool first = _started.Add(a);
            if (first)
            {
                if (Has(PhaseParam)) a.SetFloat(PhaseParam, (float)_random.NextDouble());
                // A squatting NPC starts directly in the squat, at a random point so that
                // neighbours do not move in unison.
                if (s) a.Play(SquatState, 0, (float)_random.NextDouble());
            }
            SetFloat(a, SpeedParam, plan.Speed);
            SetFloat(a, SquatParam, plan.Squat);
            SetFloat(a, TalkParam, plan.Talk);
            // Written as a plain 0 or 1 without blending, in the same call as the trigger, because
            // the transition into the lying state tests both.
            SetFloat(a, DownParam, d ? 1f : 0f);
            // JustFell lasts for one Step only, so an animator first set up while the NPC is
            // already down relies on first to get its trigger.
            if (d && (plan.JustFell || first) && Has(FallTrigger)) a.SetTrigger(FallTrigger);
            SetFloat(a, DeadParam, state == 2 ? 1f : 0f);
            SetFloat(a, SpitParam, plan.Spitting(now) ? 1f : 0f);
            if (Has(VariantParam)) a.SetInteger(VariantParam, plan.ShownVariant);
            int upper = a.GetLayerIndex(TolobAnimIds.UpperLayer);
            if (upper < 0) continue;
            a.SetLayerWeight(upper, plan.Upper);
            if (plan.GestureNow)
            {
                var gestures = s ? TolobAnimIds.SquatGestures : TolobAnimIds.StandGestures;
                a.CrossFadeInFixedTime(gestures[_random.Next(gestures.Length)], UpperFadeSeconds, upper);
            }
            else if (plan.Talk > 0.5f && plan.Upper < 0.05f)
                a.CrossFadeInFixedTime(s ? TolobAnimIds.SquatTalkIdle : TolobAnimIds.StandTalkIdle, UpperFadeSeconds, upper);
        }
    }

    /// <summary>
    /// The hold counts from now: 1.5 seconds set at 20 ends on the first Step from 21.5 on in which
    /// the NPC is neither moving nor down. Zero or less sets no end time.
    /// </summary>
    public void SetVariant(int id, float seconds) => Plan.SetVariant(id, seconds, Time.TimeSeconds);

    public void PlaySpit()
    {
        // The plan answers from the movement of the last Show. When walking, it also makes the
        // following Show calls raise the upper layer's weight, without which the clip started here
        // would not be seen.
        bool walking = Plan.Spit(Time.TimeSeconds);
        foreach (var a in _animators)
        {
            if (!Usable(a)) continue;
            if (walking)
            {
                int upper = a.GetLayerIndex(TolobAnimIds.UpperLayer);
                if (upper >= 0) a.CrossFadeInFixedTime(TolobAnimIds.SpitWalkClip, UpperFadeSeconds, upper);
            }
            else Fire(a, SpitTrigger);
        }
    }

    public void PlaySneakHit()
    {
        Plan.SneakHit();
        foreach (var a in _animators)
            if (Usable(a)) Fire(a, SneakHitTrigger);
    }

    protected override void Update()
    {
        // A trigger that did not fire within a second is taken back, so it cannot fire late.
        float now = Time.TimeSeconds;
        // Runs backwards because RemoveAt shifts the later entries down. The animator may have
        // been destroyed while its entry waited, so it is checked before the reset.
        for (int i = _resets.Count - 1; i >= 0; i--)
        {
            if (now < _resets[i].At) continue;
            if (IsAlive(_resets[i].Animator)) _resets[i].Animator.ResetTrigger(_resets[i].Trigger);
            _resets.RemoveAt(i);
        }
    }

    private void Fire(Animator a, string trigger)
    {
        if (!Has(trigger)) return;
        a.SetTrigger(trigger);
        _resets.Add((a, trigger, Time.TimeSeconds + TriggerLife));
    }

    private bool Has(string parameter) => _params.Contains(parameter);

    private void SetFloat(Animator a, string name, float value)
    {
        if (Has(name)) a.SetFloat(name, value);
    }

    private static bool Usable(Animator a) => IsAlive(a) && a.Controller != null && a.IsActiveAndEnabled;
}
