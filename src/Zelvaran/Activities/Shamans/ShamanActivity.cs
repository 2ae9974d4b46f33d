using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Shamans;

/// <summary>The shaman investigation beside its runner: one case of a spirit pack played at one location scene. The
/// server's case flow, the published values and the location binding are plain classes behind this component; it
/// registers the wire, admits requests and does each peer's per-frame work.</summary>
public sealed partial class ShamanActivity : NetworkBehaviour, IActivity, IActivitySceneArena, IActivityObjective, IShamanCaseWorld, IActivityProbe
{
    public const string ActivityId = "shamans";
    public const string DefaultPackId = ShamanPackSource.BuiltInPackId;
    public const byte OutcomeNone = 0;
    public const byte OutcomeSolved = 1;
    public const byte OutcomeRampage = 2;
    public const byte OutcomeTimeout = 3;
    public const byte OutcomeLeft = 4;
    public const float CheckInterval = 0.25f;
    public const float LocationWaitSeconds = 20f;
    public const float VoteSeconds = 20f;
    public const byte NoEvidence = ShamanSharedState.NoEvidence;
    public const string ThermosItem = ShamanProp.ThermosItem;
    public const int MarkerMaterialCount = 6;
    public const float UiSoundVolume = 0.8f;

    // Scene references and values, set by the scene builder through Configure.
    private ShamanConfig? _config;
    private string _packId = DefaultPackId;
    private Material?[] _markerMaterials = new Material?[MarkerMaterialCount];
    private bool _enableHorror;

    private readonly ShamanSharedState _shared = new();
    private readonly ShamanCaseFlow _flow;
    private readonly SpiritMischief _mischief;
    private readonly ShamanMarkers _markers = new();
    private readonly ShamanProbe _probe;

    private ServerRpc<int> _huntDoorRpc = null!;
    private ObserversRpc<float, float, float> _folkloreLureRpc = null!;
    private ServerRpc<bool, bool> _horrorUseRpc = null!;
    private ObserversRpc _horrorGlimpseRpc = null!;
    private ObserversRpc<byte, float, float, float> _spectralCueRpc = null!;
    private TargetRpc<NetworkObject?> _remoteToolProbeRpc = null!;
    private ServerRpc _drinkTeaRpc = null!;
    private ServerRpc _driveAwayRpc = null!;
    private ServerRpc<string> _strikeRpc = null!;
    private ServerRpc _silenceRpc = null!;
    private ServerRpc _nextCaseRpc = null!;
    private ServerRpc _nextLocationRpc = null!;
    private ServerRpc _plantFakeRpc = null!;
    private ServerRpc<int> _voteRpc = null!;
    private ObserversRpc _clearPossessedRpc = null!;
    private TargetRpc<bool> _targetPossessedRpc = null!;
    private ObserversRpc<string> _observersToastRpc = null!;
    private TargetRpc<string> _targetToastRpc = null!;
    private ObserversRpc<byte, float, float, float> _observersSoundRpc = null!;
    private ObserversRpc<byte> _observersUiSoundRpc = null!;

    private ActivityRunner? _runner;
    private NetworkObject? _networkObject;
    private ShamanPack? _clientPack;
    private ShamanLocation? _viewLocation;
    private bool _localPossessed;
    private bool _created;

    public ShamanActivity()
    {
        _flow = new ShamanCaseFlow(_shared, this) { Game = this };
        _mischief = new SpiritMischief(_flow, this, ScareAt, Environment.TickCount);
        _mischief.RiteSpoiled += _flow.Steps.RiteSpoiled;
        _probe = new ShamanProbe(_flow, _shared, _markers);
    }

    /// <summary>The scene builder's references: the tuning asset, the pack to play, the six marker materials in evidence
    /// order and whether cases play in horror mode.</summary>
    public void Configure(ShamanConfig? config, string? packId, Material?[]? markerMaterials, bool enableHorror)
    {
        _config = config;
        _flow.Config = config ?? new ShamanConfig();
        _packId = string.IsNullOrEmpty(packId) ? DefaultPackId : packId;
        _markerMaterials = new Material?[MarkerMaterialCount];
        if (markerMaterials != null) Array.Copy(markerMaterials, _markerMaterials, Math.Min(markerMaterials.Length, MarkerMaterialCount));
        _enableHorror = enableHorror;
        _flow.Horror.Forced = enableHorror;
    }

    /// <summary>Plays every case in horror whatever its location: the play driver's and the tests' switch.</summary>
    public bool HorrorEnabledForTests
    {
        get => _enableHorror;
        set
        {
            _enableHorror = value;
            _flow.Horror.Forced = value;
        }
    }

    /// <summary>A toast reached this peer: one localization key.</summary>
    public event Action<string>? Toast;

    /// <summary>A sound call reached this peer: the id and where it sounds.</summary>
    public event Action<byte, Vector3>? SoundCalled;

    // ---------------------------------------------------------------- network

    protected override void OnRegisterNetwork()
    {
        ShamanWire.Register();
        Register(_shared.HuntOpenDoors);
        Register(_shared.HorrorActive);
        Register(_shared.HorrorThreat);
        Register(_shared.HorrorClues);
        Register(_shared.HorrorSeal);
        Register(_shared.HorrorBeats);
        Register(_shared.HorrorFlour);
        Register(_shared.HorrorMirror);
        Register(_shared.StatHunts);
        Register(_shared.StatDowns);
        Register(_shared.StatLairMoves);
        Register(_shared.StatOffBeats);
        Register(_shared.StatWasted);
        Register(_shared.StatSeconds);
        Register(_shared.HorrorIncense);
        Register(_shared.HorrorPosition);
        Register(_shared.HorrorLair);
        Register(_shared.SpectralKind);
        Register(_shared.SpectralRevision);
        Register(_shared.RemoteToolProbe);
        Register(_shared.RemoteToolProbeSettled);
        Register(_shared.CaseId);
        Register(_shared.ChosenCaseId);
        Register(_shared.Anger);
        Register(_shared.Outcome);
        Register(_shared.RevealedSpirit);
        Register(_shared.LightsOut);
        Register(_shared.RiteStep);
        Register(_shared.TeaLeft);
        Register(_shared.Found);
        Register(_shared.PossessedReveal);
        Register(_shared.FakeEvidence);
        Register(_shared.Voting);
        Register(_shared.VoteLeft);
        Register(_shared.VoteResult);
        RegisterScreens();

        // The presentation's calls (the lure, the glimpse, the cues) are received and left alone until it draws them.
        _huntDoorRpc = AddServerRpc<int>(OnHuntDoor);
        _folkloreLureRpc = AddObserversRpc<float, float, float>((_, _, _) => { });
        _horrorUseRpc = AddServerRpc<bool, bool>(OnHorrorUse);
        _horrorGlimpseRpc = AddObserversRpc(OnHorrorGlimpse);
        _spectralCueRpc = AddObserversRpc<byte, float, float, float>(OnSpectralCue);
        _remoteToolProbeRpc = AddTargetRpc<NetworkObject?>(_ => { });
        _drinkTeaRpc = AddServerRpc(OnDrinkTea);
        _driveAwayRpc = AddServerRpc(OnDriveAway);
        _strikeRpc = AddServerRpc<string>(OnStrike);
        _silenceRpc = AddServerRpc(OnSilence);
        _nextCaseRpc = AddServerRpc(OnNextCase);
        _nextLocationRpc = AddServerRpc(OnNextLocation);
        _plantFakeRpc = AddServerRpc(OnPlantFake);
        _voteRpc = AddServerRpc<int>(OnVote);
        _clearPossessedRpc = AddObserversRpc(OnClearPossessed);
        _targetPossessedRpc = AddTargetRpc<bool>(OnTargetPossessed);
        _observersToastRpc = AddObserversRpc<string>(OnToast);
        _targetToastRpc = AddTargetRpc<string>(OnToast);
        _observersSoundRpc = AddObserversRpc<byte, float, float, float>(OnSound);
        _observersUiSoundRpc = AddObserversRpc<byte>(OnUiSound);
    }

    protected override void Start()
    {
        base.Start();
        Create();
    }

    protected override void OnStartNetwork() => Create();

    protected override void OnStartServer()
    {
        Create();
        StartScreensServer();
        _flow.ServerStarted();
    }

    private void Create()
    {
        if (_created) return;
        _created = true;
        _networkObject = GetComponentInParent<NetworkObject>();
        _runner = GetComponent<ActivityRunner>();
        if (_config == null) Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у «Шаманов» не задан ShamanConfig.");
    }

    private ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    // ---------------------------------------------------------------- read-only views

    public string Id => ActivityId;
    public ShamanConfig? Config => _config;
    public string PackId => _packId;
    public IReadOnlyList<Material?> MarkerMaterials => _markerMaterials;
    public ShamanCaseFlow Flow => _flow;
    public SpiritMischief Mischief => _mischief;
    public ShamanMarkers EvidenceMarkers => _markers;
    public SpiritDefinition? ServerSpirit => _flow.Spirit;
    public ShamanCaseSetup? ServerSetup => _flow.Setup;
    public ShamanSharedState Shared => _shared;

    public string CaseId => _shared.CaseId.Value ?? string.Empty;
    public string ChosenCaseId => _shared.ChosenCaseId.Value ?? string.Empty;
    public float Anger => _shared.Anger.Value;
    public byte Outcome => _shared.Outcome.Value;
    public SpiritMood Mood => _config == null ? SpiritMood.Calm : SpiritBrain.MoodFor(_shared.Anger.Value, _config);
    public string RevealedSpirit => _shared.RevealedSpirit.Value ?? string.Empty;
    public byte RiteStep => _shared.RiteStep.Value;
    public byte TeaLeft => _shared.TeaLeft.Value;
    public IReadOnlyList<ShamanEvidenceMark> Found => _shared.Found;
    public bool IsVoting => _shared.Voting.Value;
    public float VoteLeft => _shared.VoteLeft.Value;
    public int PossessedReveal => _shared.PossessedReveal.Value;
    public byte VoteResult => _shared.VoteResult.Value;
    public byte FakeEvidence => _shared.FakeEvidence.Value;
    public bool LightsOut => _shared.LightsOut.Value;

    public bool HorrorEnabled => _enableHorror;
    public bool HorrorActive => _shared.HorrorActive.Value;
    public HorrorThreat HorrorThreatState => (HorrorThreat)Math.Min(_shared.HorrorThreat.Value, (byte)HorrorThreat.Recovering);
    public bool HorrorSealed => _shared.HorrorSeal.Value >= 3;
    public bool Ended => _shared.Outcome.Value != OutcomeNone;

    /// <summary>The horror presentation shows to this peer: the horror mode runs, the case has no outcome and the local
    /// player takes part.</summary>
    public bool SpectralVisible => HorrorActive && !Ended && Runner is { } r && r.IsParticipant(r.LocalClientId);

    public bool IsLocalPossessed => _localPossessed;
    public bool CanPlantFake => _localPossessed && _shared.FakeEvidence.Value == NoEvidence && !Ended;
    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;
    public bool CanChangeCase => IsNetworkSpawned && _flow.Context == null && Runner is not { State: ActivityState.Running };
    public bool IsCaseRunning => _flow.IsCaseRunning;
    public Transform? LocationRoot => BoundLocation?.Transform;

    /// <summary>The location bound here: the server's case location, else the one this peer found for its case.</summary>
    public ShamanLocation? BoundLocation =>
        IsServerInitialized && _flow.Location != null && IsAlive(_flow.Location) ? _flow.Location
        : _viewLocation != null && IsAlive(_viewLocation) ? _viewLocation : null;

    /// <summary>The bound location's props; a prop's index here is its name on the wire.</summary>
    public IReadOnlyList<ShamanProp?> Props => BoundLocation?.Props ?? Array.Empty<ShamanProp?>();

    /// <summary>The pack as this peer reads it for its views; tried again while it gives none.</summary>
    public ShamanPack? ClientPack => _clientPack ??= LoadPack(new List<string>());

    public ShamanCase? CurrentCase => ClientPack?.FindCase(CaseId);
    public ShamanCase? ChosenCase => ClientPack?.FindCase(ChosenCaseId);


    public bool HasCurrentObjective => HorrorActive;
    public string CurrentObjective => HorrorObjective;

    public string ArenaScene
    {
        get
        {
            var c = IsServerInitialized && _flow.Pack != null ? _flow.CaseAtIndex : ChosenCase;
            return ShamanIds.LocationScene(ShamanCaseChoice.LocationOf(c));
        }
    }

    /// <summary>Whether the location's scene is part of the build and can be loaded.</summary>
    public static bool IsLocationAvailable(string? locationId) => SceneRegistry.Contains(ShamanIds.LocationScene(locationId));

    public static string LocationOf(ShamanCase? c) => ShamanCaseChoice.LocationOf(c);

    /// <summary>Raises <see cref="Toast"/> on this peer alone.</summary>
    public void LocalToast(string key) => Toast?.Invoke(key ?? string.Empty);

    // ---------------------------------------------------------------- requests

    public void RequestDrinkTea() => _drinkTeaRpc.Send();
    public void RequestStrike(string toolId) => _strikeRpc.Send(toolId ?? string.Empty);
    public void RequestSilence() => _silenceRpc.Send();
    public void RequestDriveAway() => _driveAwayRpc.Send();
    public void RequestNextCase() => _nextCaseRpc.Send();
    public void RequestNextLocation() => _nextLocationRpc.Send();
    public void RequestPlantFake() => _plantFakeRpc.Send();
    public void RequestVote(int suspectClientId) => _voteRpc.Send(suspectClientId);

    /// <summary>The caller is a participant of the running match, inside the runner's allowance.</summary>
    private bool AdmitParticipant(NetworkConnection? caller) =>
        caller != null && IsServerInitialized && _flow.Context != null && Runner is { } r && r.IsParticipant(caller.ClientId) &&
        r.AdmitGameRequest(caller);

    /// <summary>As <see cref="AdmitParticipant"/>, and the caller has an avatar in the world.</summary>
    private bool AdmitPlayer(NetworkConnection? caller) =>
        AdmitParticipant(caller) && _flow.Context!.TryGetAvatar(caller!.ClientId, out var avatar) && avatar != null;

    /// <summary>A location prop's collision; heard by the horror spirit on the server.</summary>
    public void ReportFolkloreImpact(Vector3 at, float impulse)
    {
        if (IsServerInitialized) _flow.Horror.ReportImpact(at, impulse);
    }

    /// <summary>The HUD's use key in a horror case: pressed when it went down, held while it is down.</summary>
    public void RequestHorrorUse(bool pressed, bool held) => _horrorUseRpc.Send(pressed, held);

    /// <summary>E at a shelter door in a horror case: open it or shut it; the server decides.</summary>
    public void RequestHuntDoor(int index) => _huntDoorRpc.Send(index);

    /// <summary>The door mask: bit i set = door i open.</summary>
    public uint HuntOpenDoors => _shared.HuntOpenDoors.Value;

    /// <summary>Shows the bound location's doors as the mask says; every door open outside a running horror case. Runs
    /// every frame on every peer, a dedicated server too, so shut doors stop the spirit there.</summary>
    public void PresentHuntDoors() =>
        BoundLocation?.HuntSanctuary?.Present(_shared.HuntOpenDoors.Value, _shared.HorrorActive.Value && !Ended);

    // Each request counts against the caller's allowance, whatever the rules then say.
    private void OnHuntDoor(int index, NetworkConnection caller)
    {
        if (caller == null || !IsServerInitialized || _flow.Context == null || Runner is not { } runner || !runner.IsParticipant(caller.ClientId)) return;
        if (!runner.AdmitGameRequest(caller)) return;
        _flow.Horror.Doors.Request(caller.ClientId, index);
    }

    /// <summary>Probe charges left of a clue tool, 0 for the others.</summary>
    public int HorrorProbesLeft(string toolId) => toolId switch
    {
        ShamanIds.Flour => _shared.HorrorFlour.Value,
        ShamanIds.Mirror => _shared.HorrorMirror.Value,
        _ => 0,
    };

    // Presses count against the caller's request allowance; the held repeats every 0.2 s do not.
    private void OnHorrorUse(bool pressed, bool held, NetworkConnection caller)
    {
        if (caller == null || !IsServerInitialized || _flow.Context == null || Runner is not { } runner || !runner.IsParticipant(caller.ClientId)) return;
        if (pressed && !runner.AdmitGameRequest(caller)) return;
        _flow.Horror.Tools.Receive(caller.ClientId, pressed, held);
    }

    private void OnDriveAway(NetworkConnection caller)
    {
        if (!AdmitParticipant(caller)) return;
        _flow.DriveAway(caller.ClientId);
    }

    private void OnDrinkTea(NetworkConnection caller)
    {
        if (AdmitPlayer(caller)) _flow.DrinkTea(caller.ClientId);
    }

    private void OnStrike(string toolId, NetworkConnection caller)
    {
        if (AdmitPlayer(caller)) _flow.Steps.Strike(caller.ClientId, toolId);
    }

    private void OnSilence(NetworkConnection caller)
    {
        if (AdmitPlayer(caller)) _flow.Steps.StartSilence();
    }

    private void OnPlantFake(NetworkConnection caller)
    {
        if (AdmitParticipant(caller)) _flow.PlantFake(caller.ClientId);
    }

    private void OnVote(int suspect, NetworkConnection caller)
    {
        if (AdmitParticipant(caller)) _flow.Vote(caller.ClientId, suspect);
    }

    private void OnNextCase(NetworkConnection caller)
    {
        if (!AdmitCaseChange(caller)) return;
        _flow.NextCase();
    }

    private void OnNextLocation(NetworkConnection caller)
    {
        if (!AdmitCaseChange(caller)) return;
        _flow.NextLocation();
    }

    private void OnClearPossessed()
    {
        if (!IsClientInitialized) return;
        _localPossessed = false;
    }

    private void OnTargetPossessed(bool possessed)
    {
        if (!IsClientInitialized) return;
        _localPossessed = possessed;
        if (possessed) Toast?.Invoke("shaman.toast.you_possessed");
    }

    private void OnToast(string key)
    {
        if (!IsClientInitialized) return;
        Toast?.Invoke(key ?? string.Empty);
    }

    // Every byte names a sound (an id without a recipe of its own sounds as the bad chime), so at most 256 clips are made.
    private void OnSound(byte sound, float x, float y, float z)
    {
        if (!IsClientInitialized) return;
        var at = new Vector3(x, y, z);
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return;
        SoundCalled?.Invoke(sound, at);
        ShamanSounds.PlayAt(sound, at);
    }

    private void OnUiSound(byte sound)
    {
        if (!IsClientInitialized || !SpectralVisible) return;
        var camera = Camera.Main;
        if (camera == null) return;
        SoundCalled?.Invoke(sound, camera.Transform.Position);
        ShamanSounds.PlayAt(sound, camera.Transform.Position, UiSoundVolume);
    }

    // ---------------------------------------------------------------- game contract

    public void ServerStart(ActivityContext context) => _flow.Start(context);

    public void ServerTick(float deltaTime) => _flow.Tick(deltaTime);

    public void ServerParticipantLeft(int clientId) => _flow.ParticipantLeft(clientId);

    public void ServerStop(ActivityStopReason reason) => _flow.Stop(reason);

    /// <summary>Sends a toast to all and a sound at the hearth (or here, without one).</summary>
    public void Announce(string key, byte sound)
    {
        if (!RequireServer()) return;
        _observersToastRpc.Send(key);
        var hearth = _flow.Location?.Hearth;
        var at = hearth != null && IsAlive(hearth.GameObject) ? hearth.Position : Transform.Position;
        _observersSoundRpc.Send(sound, at.X, at.Y, at.Z);
    }

    // ---------------------------------------------------------------- the play driver's self-test

    public bool ProbeReady => _probe.Ready(IsServerInitialized, Runner is { State: ActivityState.Running }, BoundLocation);
    public bool ProbeComplete => _probe.Complete;
    public string ProbeState => _probe.State;
    public string ProbePosition => ShamanProbe.Position(BoundLocation);
    public bool ServerProbeStep(int step) => IsServerInitialized && _probe.ServerStep(step);

    // ---------------------------------------------------------------- frames

    protected override void Update()
    {
        if (!IsNetworkSpawned) return;
        var c = IsServerInitialized ? _flow.Case ?? _flow.CaseAtIndex : CurrentCase;
        string location = ShamanCaseChoice.LocationOf(c);
        if (IsServerInitialized && _flow.Location != null && string.Equals(_flow.Location.LocationId, location, StringComparison.Ordinal))
            _viewLocation = _flow.Location;
        else if (_viewLocation == null || !IsAlive(_viewLocation) || !string.Equals(_viewLocation.LocationId, location, StringComparison.Ordinal))
            _viewLocation = ShamanLocation.Find(location);
        if (_viewLocation != null)
        {
            // A client binds the location it shows, so its buttons and doors find this investigation.
            if (_viewLocation.Game == null) _viewLocation.Game = this;
            // The doors first: everything drawn after them sees the shelter as it stands this frame.
            PresentHuntDoors();
        }
        PresentHorrorLightAndSound();
        UpdateHorrorVisual();
        if (_viewLocation == null) return;
        _markers.Update(_shared.Found, _viewLocation.Anchors, _markerMaterials, _spectralCatalog);
        bool on = !_shared.LightsOut.Value;
        foreach (var light in _viewLocation.Lights)
            if (light != null && IsAlive(light) && light.Enabled != on) light.Enabled = on;
    }

    protected override void OnDestroy()
    {
        _markers.Clear();
        DestroySpectral();
        DestroyHorrorLightAndSound();
    }

    // ---------------------------------------------------------------- what the case flow asks

    public ShamanPack? LoadPack(List<string> errors) => ShamanPackSource.Load(ContentRegistry.GetOrCreate(), _packId, errors);

    ShamanLocation? IShamanCaseWorld.FindLocation(string locationId) => ShamanLocation.Find(locationId);

    bool IShamanCaseWorld.IsLocationAvailable(string locationId) => IsLocationAvailable(locationId);

    int IShamanCaseWorld.NextSeed() => Random.Shared.Next(1, int.MaxValue);

    Vector3 IShamanCaseWorld.OwnPosition => Transform.Position;

    void IShamanCaseWorld.ObserversToast(string key)
    {
        if (RequireServer(nameof(IShamanCaseWorld.ObserversToast))) _observersToastRpc.Send(key);
    }

    void IShamanCaseWorld.TargetToast(int clientId, string key)
    {
        if (TryConnection(clientId, out var connection)) _targetToastRpc.Send(connection, key);
    }

    void IShamanCaseWorld.ObserversSound(byte sound, Vector3 position)
    {
        if (RequireServer(nameof(IShamanCaseWorld.ObserversSound))) _observersSoundRpc.Send(sound, position.X, position.Y, position.Z);
    }

    void IShamanCaseWorld.TargetPossessed(int clientId, bool possessed)
    {
        if (TryConnection(clientId, out var connection)) _targetPossessedRpc.Send(connection, possessed);
    }

    void IShamanCaseWorld.ClearPossessed()
    {
        if (IsServerInitialized && NetworkManager?.Server.Started == true) _clearPossessedRpc.Send();
    }

    void IShamanCaseWorld.ResetSanity(IReadOnlyList<int> participants)
    {
        if (GetComponent<ShamanSanity>() is { } sanity && IsServerInitialized) sanity.ServerReset(participants);
    }

    void IShamanCaseWorld.ForgetSanity(int clientId)
    {
        if (GetComponent<ShamanSanity>() is { } sanity && IsServerInitialized) sanity.ServerForget(clientId);
    }

    void IShamanCaseWorld.ClearPockets()
    {
        if (GetComponent<ShamanPockets>() is { } pockets && IsServerInitialized) pockets.ServerClear();
    }

    void IShamanCaseWorld.DropPockets(int clientId)
    {
        if (GetComponent<ShamanPockets>() is { } pockets && IsServerInitialized) pockets.ServerDropAll(clientId);
    }

    void IShamanCaseWorld.PushRandomPlayer(float strength)
    {
        if (IsServerInitialized) _mischief.PushRandomPlayer(strength);
    }

    void IShamanCaseWorld.CaseBegan() { }

    IShamanSanityStore? IShamanCaseWorld.Sanity => IsServerInitialized ? GetComponent<ShamanSanity>() : null;

    void IShamanCaseWorld.Perform(SpiritAction action)
    {
        if (IsServerInitialized) _mischief.Perform(action);
    }

    void IShamanCaseWorld.RampageEffects()
    {
        if (IsServerInitialized) _mischief.Rampage();
    }

    /// <summary>The players near a scare lose sanity by their distance to it.</summary>
    private void ScareAt(Vector3 point)
    {
        if (GetComponent<ShamanSanity>() is not { } sanity || !IsServerInitialized) return;
        var config = _flow.Config;
        sanity.ServerScare(point, config.SanityScareRadius, config.SanityScare, _mischief.ParticipantPosition);
    }

    private bool TryConnection(int clientId, out NetworkConnection connection)
    {
        connection = null!;
        var server = NetworkManager?.Server;
        return IsServerInitialized && server != null && server.Started && server.TryGetConnection(clientId, out connection);
    }
}
