/*
 * Connects the stage to the quiz rules over the network. Configure hands in the scene references,
 * and OnStartServer then hooks the activity: CanBuzz becomes its buzz gate and OnAnswerJudged
 * listens for verdicts. A verdict that earns confetti is decided on the server and sent to the
 * observers, where each client emits the paper itself. The switch travels the other way, as a
 * client's request that the server checks before flipping the synced value. OnStopServer undoes
 * the hooks, and Update keeps hatches and buttons at rest on spawned peers.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio's stage traps. What runs: the host's switch, the buzz gate (a buzz counts only from a player
/// standing at his own podium on the stage, switch or not), a confetti burst over the podium of a right answer to
/// a theme's most expensive question while the switch is on, and a stage kept safe every frame (trapdoors closed,
/// podium buttons in place, the fan hidden).</summary>
public sealed class QuizTraps : NetworkBehaviour
{
    public const string MissingReferences = "QuizTraps: не заданы ссылки";

    /// <summary>How far above the podium the paper bursts.</summary>
    public const float ConfettiRise = 2f;

    /// <summary>The paper's colours, emitted in equal shares.</summary>
    public static readonly IReadOnlyList<Color> ConfettiColors = Array.AsReadOnly(new Color[]
    {
        new(0.95f, 0.25f, 0.3f), new(0.98f, 0.8f, 0.2f), new(0.25f, 0.75f, 0.95f), new(0.4f, 0.9f, 0.4f), new(0.9f, 0.4f, 0.95f),
    });

    private QuizActivity? _activity;
    private QuizTrapsConfig? _config;
    private Collider[] _hatches = Array.Empty<Collider>();
    private Transform? _stageTop;
    private GameObject? _fan;
    private Transform? _fanRotor;
    private ParticleSystem? _confetti;
    /// <summary>
    /// True while this object's hooks sit on the activity, so OnStopServer does not undo what
    /// OnStartServer skipped.
    /// </summary>
    private bool _serving;

    private readonly SyncVar<bool> _enabled = new(true);
    private readonly SyncVar<byte> _openHatches = new(0);
    private readonly SyncVar<bool> _fanActive = new(false);
    private readonly SyncVar<bool> _buttonsMoving = new(false);
    private ServerRpc _toggleRpc = null!;
    private ObserversRpc<float, float, float> _confettiRpc = null!;

    /// <summary>
    /// Has to run before Start, which switches the component off if the activity, config or stage
    /// top is missing. The other references may be null; missing hatches become an empty array.
    /// </summary>
    public void Configure(QuizActivity? activity, QuizTrapsConfig? config, Collider[]? hatches, Transform? stageTop,
        GameObject? fan, Transform? fanRotor, ParticleSystem? confetti)
    {
        _activity = activity;
        _config = config;
        _hatches = hatches ?? Array.Empty<Collider>();
        _stageTop = stageTop;
        _fan = fan;
        _fanRotor = fanRotor;
        _confetti = confetti;
        // The fan is left active if it is this very object, since deactivating it would stop this
        // component as well.
        if (_fan != null && !ReferenceEquals(_fan, GameObject)) _fan.SetActive(false);
    }

    public bool TrapsEnabled => _enabled.Value;
    /// <summary>
    /// These three answer false whatever the synced values hold.
    /// </summary>
    public bool FanActive => false;
    public bool ButtonsMoving => false;
    public bool IsHatchOpen(int podium) => false;
    public float FanChanceOverride { get; set; } = -1f;
    public QuizTrapsConfig? Config => _config;
    public ParticleSystem? ConfettiEmitter => _confetti;
    public Transform? FanRotor => _fanRotor;
    public IReadOnlyList<Collider> Hatches => _hatches;
    /// <summary>
    /// Counted where the burst is shown, so it stays 0 on a server without a client.
    /// </summary>
    public int ConfettiBursts { get; private set; }

    /// <summary>
    /// Creates the two call handles, which are null until then, so nothing may be sent before
    /// registration.
    /// </summary>
    protected override void OnRegisterNetwork()
    {
        Register(_enabled);
        Register(_openHatches);
        Register(_fanActive);
        Register(_buttonsMoving);
        _toggleRpc = AddServerRpc(OnServerToggle);
        _confettiRpc = AddObserversRpc<float, float, float>(OnObserversConfetti);
    }

    protected override void Start()
    {
        if (_activity != null && _config != null && _stageTop != null) return;
        Log.Error(MissingReferences);
        Enabled = false;
    }

    private bool Valid => _activity != null && _config != null && _stageTop != null;

    /// <summary>
    /// Checks the references itself instead of relying on Start having switched the component off.
    /// </summary>
    protected override void OnStartServer()
    {
        if (!Valid) return;
        _openHatches.Value = 0;
        _fanActive.Value = false;
        _buttonsMoving.Value = false;
        _activity!.ServerAnswerJudged += OnAnswerJudged;
        _activity.ServerBuzzGate = CanBuzz;
        _serving = true;
    }

    protected override void OnStopServer()
    {
        if (!_serving) return;
        _serving = false;
        if (_activity == null) return;
        _activity.ServerAnswerJudged -= OnAnswerJudged;
        // Delegates compare by target and method, so this matches the gate set at start; a gate
        // installed by someone else since then is left in place.
        if (_activity.ServerBuzzGate == CanBuzz) _activity.ServerBuzzGate = null;
    }

    protected override void Update()
    {
        if (!IsSpawned || _activity == null) return;
        foreach (var podium in _activity.Podiums)
            if (podium != null) podium.SetButtonOffset(0f);
        foreach (var hatch in _hatches)
        {
            if (hatch == null || !EngineObject.IsAlive(hatch)) continue;
            // A closed trapdoor has to be both solid and visible, so the collider and the renderer
            // are each restored if something switched them off.
            if (!hatch.Enabled) hatch.Enabled = true;
            var renderer = hatch.GameObject.GetComponent<Renderer>();
            if (renderer != null && !renderer.Enabled) renderer.Enabled = true;
        }
    }

    /// <summary>Any client may ask; the server takes it from the host's own player between games.</summary>
    public void RequestToggle()
    {
        if (!RequireClient()) return;
        _toggleRpc.Send();
    }

    /// <summary>
    /// The deciding check is here, on the server. The call flips the value instead of setting one,
    /// so two accepted requests cancel out.
    /// </summary>
    private void OnServerToggle(NetworkConnection? caller)
    {
        if (!IsServerInitialized || _activity?.Runner is not { } runner) return;
        if (!runner.IsHostCaller(caller) || !_activity.CanChangeOptions) return;
        _enabled.Value = !_enabled.Value;
    }

    /// <summary>The buzz gate: a seated player with an avatar, standing at his own podium on the stage.</summary>
    public bool CanBuzz(int clientId)
    {
        var a = _activity;
        if (a == null || _config == null || _stageTop == null) return false;
        // The seat number doubles as the podium index, so it is checked against the podium array
        // before use.
        int seat = a.SeatOf(clientId);
        if (seat < 0 || seat >= a.Podiums.Length || a.Podiums[seat] == null) return false;
        if (!a.ServerTryGetAvatar(clientId, out var avatar) || avatar == null) return false;
        // Distance is measured on the floor plane, height apart. With a reach of 2, a player 1.5
        // and 1 away on the two axes passes, as 3.25 is below 4.
        return QuizTrapRules.AtPodium(avatar.Position, a.Podiums[seat].Stand, _stageTop.Position.Y, _config.PodiumReach,
            _config.MinHeightAboveStage);
    }

    /// <summary>
    /// Reads theme and question from the running game, not from the result, so the event has to
    /// come while the game still holds the judged question.
    /// </summary>
    private void OnAnswerJudged(QuizAnswerResult result)
    {
        var a = _activity;
        if (a == null || _config == null) return;
        int seat = a.SeatOf(result.PlayerId);
        if (seat < 0 || seat >= a.Podiums.Length || a.Podiums[seat] == null) return;
        var game = a.Game;
        var themes = game?.Round?.Themes;
        if (game == null || themes == null || game.ThemeIndex < 0 || game.ThemeIndex >= themes.Count) return;
        // The switch and the config are weighed here on the server; clients do not check the
        // switch again.
        bool allowed = _enabled.Value && _config.ConfettiEnabled;
        if (!QuizTrapRules.Confetti(result, themes[game.ThemeIndex], game.Question, allowed)) return;
        var at = a.Podiums[seat].Transform.Position + Vector3.UnitY * ConfettiRise;
        _confettiRpc.Send(at.X, at.Y, at.Z);
    }

    private void OnObserversConfetti(float x, float y, float z)
    {
        if (!IsClientInitialized || _confetti == null || _config == null) return;
        // A position that is not a finite number is dropped before it reaches the transform.
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return;
        ConfettiBursts++;
        _confetti.Transform.Position = new Vector3(x, y, z);
        // Even a count of zero or less in the config yields one piece of paper.
        int count = Math.Max(1, _config.ConfettiCount);
        for (int i = 0; i < ConfettiColors.Count; i++)
        {
            // The remainder goes to the first colours, one each, so the shares add up to the
            // count: 12 over five colours gives 3, 3, 2, 2, 2.
            int share = count / ConfettiColors.Count + (i < count % ConfettiColors.Count ? 1 : 0);
            // The colour is set before each Emit because it applies to the particles emitted next.
            _confetti.StartColor = ConfettiColors[i];
            _confetti.Emit(share);
        }
    }
}
