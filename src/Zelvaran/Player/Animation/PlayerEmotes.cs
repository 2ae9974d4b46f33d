/*
 * Plays emotes by setting the animator's index, flag and trigger, and ends them on movement, a
 * jump, a fall or disabling. The emote key and outside callers go through TryStartEmote, which
 * checks the conditions and switches the camera; a seat goes through BeginSeatPose, which skips
 * both. The two paths meet in Begin and end in StopEmote, which undoes the camera change and
 * raises EmoteStopped. The seat lock keeps jumps and the per-frame cancel check away from the
 * seated pose.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The emote key cycles through four full-body emotes, and a seat plays the seated pose through it. The
/// emote state reaches the other peers in the snapshots, which drive the same animator parameters there.</summary>
public sealed class PlayerEmotes : Component
{
    public const string MissingReferencesError = "PlayerEmotes: не заданы ссылки.";

    /// <summary>
    /// The objects actually subscribed to, kept apart from the properties so that unsubscribing
    /// reaches the right ones even after a property has been reassigned.
    /// </summary>
    private PlayerInputReader? _subscribedInput;
    private RagdollController? _subscribedRagdoll;
    private int _lastIndex = -1;
    private float _startTime;
    private bool _wasThirdPerson;
    private bool _cameraChanged;
    private bool _seatLocked;

    public PlayerEmoteConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }
    public PlayerMovement? Movement { get; set; }
    public Animator? Animator { get; set; }
    public RagdollController? Ragdoll { get; set; }
    public PlayerCamera? Camera { get; set; }
    public PropGrabber? Grabber { get; set; }

    public bool IsEmoting { get; private set; }

    /// <summary>The playing emote's index, −1 when none plays.</summary>
    public int CurrentEmote => IsEmoting ? _lastIndex : -1;

    /// <summary>The index last started, −1 before the first.</summary>
    public int LastIndex => _lastIndex;

    /// <summary>The seated pose plays, which only the seat may end.</summary>
    public bool IsSeatLocked => _seatLocked;

    public event Action<int>? EmoteStarted;
    public event Action? EmoteStopped;

    /// <summary>
    /// A missing ragdoll counts as standing and a missing grabber as empty hands; without a
    /// movement the enabled and grounded checks are skipped.
    /// </summary>
    public bool CanEmote => EmoteRules.CanEmote(
        IsAlive(Ragdoll) && Ragdoll.IsDown,
        IsAlive(Grabber) && Grabber.IsHolding,
        IsAlive(Movement),
        IsAlive(Movement) && Movement.Enabled,
        IsAlive(Movement) && Movement.IsGrounded);

    protected override void Awake()
    {
        if (Config != null && Input != null && Animator != null) return;
        Log.Error(MissingReferencesError);
        Enabled = false;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        Listen(false);
        _seatLocked = false;
        StopEmote();
    }

    /// <summary>
    /// Detaches before attaching, so a repeated call cannot subscribe a handler twice. Input and
    /// Ragdoll are read here, so their events are heard only if they are set before the component
    /// is enabled.
    /// </summary>
    private void Listen(bool on)
    {
        if (_subscribedInput != null)
        {
            _subscribedInput.EmotePressed -= OnEmoteKey;
            _subscribedInput.JumpPressed -= OnJump;
            _subscribedInput = null;
        }
        if (IsAlive(_subscribedRagdoll)) _subscribedRagdoll.KnockedDown -= OnKnockedDown;
        _subscribedRagdoll = null;
        if (!on) return;
        if (Input != null)
        {
            _subscribedInput = Input;
            Input.EmotePressed += OnEmoteKey;
            Input.JumpPressed += OnJump;
        }
        if (IsAlive(Ragdoll))
        {
            _subscribedRagdoll = Ragdoll;
            Ragdoll.KnockedDown += OnKnockedDown;
        }
    }

    /// <summary>
    /// Steps from the last started index: −1 gives 0 and 3 wraps to 0. A refused start leaves the
    /// index alone, so the next press tries the same emote. A seat pose moves it too: after index 1
    /// the key asks for 2.
    /// </summary>
    private void OnEmoteKey() => TryStartEmote(PlayerEmoteIds.Next(_lastIndex));

    private void OnJump()
    {
        if (IsEmoting && !_seatLocked) StopEmote();
    }

    // A fall ends any emote, the seated pose too.
    private void OnKnockedDown() => StopEmote();

    public bool TryStartEmote(int index)
    {
        if (!PlayerEmoteIds.IsValid(index) || !CanEmote) return false;
        // The view is saved only when nothing is playing. Saving it again on a switch from one
        // emote to another would record the forced third person as the player's own choice.
        if (!IsEmoting && IsAlive(Camera) && Config is { ThirdPersonDuringEmote: true })
        {
            _wasThirdPerson = Camera.IsThirdPerson;
            Camera.SetThirdPerson(true);
            _cameraChanged = true;
        }
        Begin(index);
        return true;
    }

    private void Begin(int index)
    {
        _lastIndex = index;
        _startTime = Time.TimeSeconds;
        IsEmoting = true;
        if (IsAlive(Animator))
        {
            // The controller's start transition needs all three: the trigger, the flag and a
            // matching index. The trigger also lets an emote that is already playing restart.
            Animator.SetInteger(PlayerEmoteIds.EmoteIndexParam, index);
            Animator.SetBool(PlayerEmoteIds.IsEmotingParam, true);
            Animator.SetTrigger(PlayerEmoteIds.EmoteStartParam);
        }
        EmoteStarted?.Invoke(index);
    }

    public void StopEmote()
    {
        if (!IsEmoting) return;
        // Cleared before the event, so a handler that calls StopEmote again returns at once.
        IsEmoting = false;
        if (IsAlive(Animator))
        {
            Animator.SetBool(PlayerEmoteIds.IsEmotingParam, false);
            Animator.ResetTrigger(PlayerEmoteIds.EmoteStartParam);
        }
        if (_cameraChanged)
        {
            _cameraChanged = false;
            if (IsAlive(Camera)) Camera.SetThirdPerson(_wasThirdPerson);
        }
        EmoteStopped?.Invoke();
    }

    /// <summary>The seat's pose: no camera change and none of the checks of an emote; only the seat ends it.</summary>
    public void BeginSeatPose(int index)
    {
        if (!PlayerEmoteIds.IsValid(index)) return;
        // Ends a running emote first, so its camera change is undone and its EmoteStopped comes
        // before the seat's EmoteStarted.
        StopEmote();
        _seatLocked = true;
        Begin(index);
    }

    public void EndSeatPose()
    {
        if (!_seatLocked) return;
        // Unlocked before stopping, so EmoteStopped handlers already see IsSeatLocked as false. If
        // a fall has ended the pose, StopEmote does nothing more.
        _seatLocked = false;
        StopEmote();
    }

    protected override void Update()
    {
        if (!IsEmoting || _seatLocked || Config == null) return;
        var input = Input;
        float move = input != null ? input.Move.Length() : 0f;
        bool crouch = input != null && input.CrouchHeld;
        bool hasMovement = IsAlive(Movement);
        // With the default config a full move input 0.15 s after the start is ignored, while at
        // 0.3 s an input of 0.25 cancels. A jump comes through OnJump and does not wait for the
        // grace time.
        if (EmoteRules.ShouldCancel(Time.TimeSeconds - _startTime, move, crouch, hasMovement,
                hasMovement && Movement!.IsGrounded, Config))
            StopEmote();
    }
}
