using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>The server's side of the investigation: the pack and the chosen case, binding the case's location, starting
/// a case, the order of the classic tick, the end with its outcome and score, driving away, the stop and the next case.
/// Plain state over the published values and what <see cref="IShamanCaseWorld"/> answers.</summary>
public sealed class ShamanCaseFlow
{
    public const string LogTag = "[Activity] " + ShamanActivity.ActivityId;
    public const byte OutcomeNone = ShamanActivity.OutcomeNone;
    public const byte OutcomeSolved = ShamanActivity.OutcomeSolved;
    public const byte OutcomeRampage = ShamanActivity.OutcomeRampage;
    public const byte OutcomeTimeout = ShamanActivity.OutcomeTimeout;
    public const byte OutcomeLeft = ShamanActivity.OutcomeLeft;
    public const float CheckInterval = ShamanActivity.CheckInterval;
    public const float LocationWaitSeconds = ShamanActivity.LocationWaitSeconds;
    public const float VoteSeconds = ShamanActivity.VoteSeconds;
    public const float LightsOutSeconds = 6f;

    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;
    private readonly List<SpiritAction> _actions = new();
    private readonly List<string> _packErrors = new();
    private ShamanConfig _config = new();

    private ShamanPack? _pack;
    private int _caseIndex = -1;
    private ActivityContext? _context;
    private ShamanCase? _case;
    private ShamanCaseSetup? _setup;
    private SpiritDefinition? _spirit;
    private SpiritBrain? _brain;
    private ShamanLocation? _location;
    private float _elapsed;
    private float _checkTimer;
    private float _lightsOutUntil;
    private bool _awaitingLocation;
    private float _locationWait;
    private int _possessedId = -1;
    private ActivityStopReason _pendingReason = ActivityStopReason.Finished;
    private readonly Dictionary<int, int> _votes = new();
    private float _huntTimer;
    private bool _fakePlanted;
    private ShamanRandom _random = new(Environment.TickCount);
    // Made once: the sanity drain asks it of every player every frame.
    private readonly Func<int, bool> _inLocation;

    public ShamanCaseFlow(ShamanSharedState shared, IShamanCaseWorld world)
    {
        _shared = shared ?? throw new ArgumentNullException(nameof(shared));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Steps = new ShamanClassicSteps(this, _shared, _world);
        Horror = new HorrorCaseSteps(this, _shared, _world);
        _inLocation = client => ParticipantPosition(client) != null;
    }

    /// <summary>Evidence, offerings, strikes, incense and silence of the classic case.</summary>
    public ShamanClassicSteps Steps { get; }

    /// <summary>The horror mode's step, run in place of the classic one when a case plays in horror.</summary>
    public HorrorCaseSteps Horror { get; }

    /// <summary>Props the spirit moved in this case, per category.</summary>
    public Dictionary<string, int> Moved { get; } = new(StringComparer.Ordinal);

    /// <summary>The tuning every rule reads; without an asset the defaults serve.</summary>
    public ShamanConfig Config
    {
        get => _config;
        set => _config = value ?? new ShamanConfig();
    }

    /// <summary>The activity the bound location's buttons and doors reach.</summary>
    public IActivity? Game { get; set; }

    /// <summary>Keeps the spirit from carrying out what it chooses.</summary>
    public bool QuietForTests { get; set; }

    public ShamanPack? Pack => _pack;
    public int CaseIndex => _caseIndex;
    public ActivityContext? Context => _context;
    public ShamanCase? Case => _case;
    public ShamanCaseSetup? Setup => _setup;
    public SpiritDefinition? Spirit => _spirit;
    public SpiritBrain? Brain => _brain;
    public ShamanLocation? Location => _location;
    public float Elapsed => _elapsed;
    public bool AwaitingLocation => _awaitingLocation;
    public int PossessedId => _possessedId;
    public float LightsOutUntil => _lightsOutUntil;
    public IReadOnlyDictionary<int, int> Votes => _votes;

    /// <summary>The player the spirit hunts in this moment (−1 for none) and the players at zero sanity.</summary>
    public int HuntTarget { get; set; } = -1;

    public List<int> Hunted { get; } = new();

    public float HuntTimer => _huntTimer;

    /// <summary>Seeds the generator of fake evidence and the hunt (made from the clock otherwise).</summary>
    public void SeedRandom(int seed) => _random = new ShamanRandom(seed);

    /// <summary>The flow's own generator, for the spirit's targets and the hunt.</summary>
    public int Draw(int bound) => _random.Next(bound);

    /// <summary>A match and a spirit exist and no outcome is set.</summary>
    public bool IsCaseRunning => _context != null && _brain != null && _shared.Outcome.Value == OutcomeNone;

    /// <summary>The case the next match plays, or the one being played.</summary>
    public ShamanCase? CaseAtIndex => _pack != null && _caseIndex >= 0 && _caseIndex < _pack.Cases.Count ? _pack.Cases[_caseIndex] : null;

    /// <summary>When the network object starts on the server: the pack, and its first (or kept) case chosen.</summary>
    public void ServerStarted()
    {
        _packErrors.Clear();
        _pack = _world.LoadPack(_packErrors);
        if (_pack == null || _pack.Cases.Count == 0) return;
        _caseIndex = Math.Clamp(_caseIndex, 0, _pack.Cases.Count - 1);
        _shared.CaseId.Value = _pack.Cases[_caseIndex].Id ?? string.Empty;
        Choose(_caseIndex);
    }

    /// <summary>Makes the index the chosen case; outside the cases nothing changes.</summary>
    public void Choose(int index)
    {
        if (_pack == null || index < 0 || index >= _pack.Cases.Count) return;
        _caseIndex = index;
        _shared.ChosenCaseId.Value = _pack.Cases[index].Id ?? string.Empty;
    }

    public void Start(ActivityContext context)
    {
        _context = context;
        _brain = null;
        _locationWait = 0f;
        _awaitingLocation = false;
        if (_pack != null && (_caseIndex < 0 || _caseIndex >= _pack.Cases.Count)) _caseIndex = 0;
        if (Bind(ShamanCaseChoice.LocationOf(CaseAtIndex))) BeginCase();
        else _awaitingLocation = true;
    }

    /// <summary>Takes over the loaded location of the id, unless it is the one bound already.</summary>
    public bool Bind(string locationId)
    {
        if (_location == null || !EngineObject.IsAlive(_location) ||
            !string.Equals(_location.LocationId, locationId, StringComparison.Ordinal))
            _location = _world.FindLocation(locationId);
        if (_location == null) return false;
        _location.Game = Game;
        return true;
    }

    public int AnchorCount => _location?.Anchors.Count ?? 0;

    private void BeginCase()
    {
        var context = _context!;
        _packErrors.Clear();
        _pack = _world.LoadPack(_packErrors);
        if (_pack == null || _pack.Cases.Count == 0 || AnchorCount == 0)
        {
            Log.Error(LogTag + ": пак дел не загрузился или нет точек улик: " + string.Join("; ", _packErrors));
            context.Finish(ActivityStopReason.Cancelled);
            return;
        }
        if (_caseIndex < 0 || _caseIndex >= _pack.Cases.Count) _caseIndex = 0;
        _case = _pack.Cases[_caseIndex];
        _shared.CaseId.Value = _case.Id ?? string.Empty;

        int seed = _world.NextSeed();
        _setup = ShamanCaseSetup.Generate(_pack, _case, seed, AnchorCount, context.Participants.Count, out string? error);
        if (_setup == null)
        {
            Log.Error(LogTag + ": " + error);
            context.Finish(ActivityStopReason.Cancelled);
            return;
        }
        _spirit = _pack.FindSpirit(_setup.SpiritId);
        _brain = new SpiritBrain(_config, _spirit, _case.AngerPerMinute, seed);
        _world.ResetSanity(context.Participants);
        _shared.TeaLeft.Value = (byte)Math.Clamp(_config.TeaSips, 0, 255);
        HuntTarget = -1;
        Hunted.Clear();
        _huntTimer = _config.HuntInterval;

        var suspects = new List<SpiritDefinition?>();
        if (_case.Spirits != null)
            foreach (string id in _case.Spirits) suspects.Add(_pack.FindSpirit(id));
        Steps.Begin(_spirit, suspects);
        Moved.Clear();

        _elapsed = 0f;
        _checkTimer = 0f;
        _lightsOutUntil = 0f;
        _shared.Found.Clear();
        _shared.Outcome.Value = OutcomeNone;
        _shared.RevealedSpirit.Value = string.Empty;
        _shared.Anger.Value = 0f;
        _shared.RiteStep.Value = 0;
        _shared.FakeEvidence.Value = ShamanSharedState.NoEvidence;
        _shared.PossessedReveal.Value = -1;
        _shared.Voting.Value = false;
        _shared.VoteLeft.Value = 0f;
        _shared.VoteResult.Value = 0;
        _votes.Clear();
        _fakePlanted = false;

        _possessedId = _setup.PossessedIndex >= 0 && _setup.PossessedIndex < context.Participants.Count
            ? context.Participants[_setup.PossessedIndex]
            : -1;
        if (_possessedId >= 0) _world.TargetPossessed(_possessedId, true);
        _shared.LightsOut.Value = false;
        _world.ClearPockets();
        if (_location != null)
            foreach (var prop in _location.Props)
                if (prop != null && EngineObject.IsAlive(prop) && !prop.IsHeld) prop.ResetHome();

        _world.CaseBegan();
        Horror.Begin();
        if (Horror.Active && _possessedId >= 0)
        {
            // The horror mode has no possessed player.
            _possessedId = -1;
            _world.ClearPossessed();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + ": дело «{0}», дух — {1}, логово — точка {2}, игроков {3}.",
            _case.Title, _setup.SpiritId, _setup.LairAnchor, context.Participants.Count));
    }

    public void Tick(float deltaTime)
    {
        if (_context == null) return;
        if (_awaitingLocation)
        {
            _locationWait += deltaTime;
            string location = ShamanCaseChoice.LocationOf(CaseAtIndex);
            if (Bind(location))
            {
                _awaitingLocation = false;
                BeginCase();
            }
            else if (_locationWait > LocationWaitSeconds)
            {
                _awaitingLocation = false;
                Log.Error(LogTag + ": не загрузилась локация «" + location + "».");
                _context.Finish(ActivityStopReason.Cancelled);
            }
            return;
        }
        if (_shared.Voting.Value)
        {
            VoteTick(deltaTime);
            return;
        }
        if (!IsCaseRunning) return;

        _elapsed += deltaTime;
        if (Horror.Active)
        {
            Horror.Tick(deltaTime);
            return;
        }
        _actions.Clear();
        if (_brain!.Tick(deltaTime, _actions) || TickSanity(deltaTime))
        {
            Rampage();
            return;
        }
        if (!QuietForTests)
            foreach (var action in _actions)
            {
                if (!IsCaseRunning) return;
                Perform(action);
            }
        if (!IsCaseRunning) return;
        if (_shared.LightsOut.Value && _elapsed >= _lightsOutUntil) _shared.LightsOut.Value = false;

        Steps.TrackIncense();
        if (!IsCaseRunning) return;
        Steps.TrackSilence(deltaTime);
        if (!IsCaseRunning) return;

        _checkTimer += deltaTime;
        if (_checkTimer >= CheckInterval)
        {
            _checkTimer = 0f;
            Steps.CheckEvidence();
            if (!IsCaseRunning) return;
            Steps.CheckOfferings();
            if (!IsCaseRunning) return;
        }

        _shared.Anger.Value = MathF.Round(_brain.Anger * 10f, MidpointRounding.ToEven) / 10f;
        float limit = _case?.TimeLimitMinutes ?? 0f;
        if (limit > 0f && _elapsed >= limit * 60f) End(OutcomeTimeout, ActivityStopReason.TimeUp);
    }

    /// <summary>Sanity drains in the location; players at zero are hunted: each adds anger, and every hunt interval one
    /// of them is pushed or has something thrown at him. True when the hunting anger brought the rampage.</summary>
    public bool TickSanity(float deltaTime)
    {
        var sanity = _world.Sanity;
        if (sanity == null || _brain == null) return false;
        sanity.ServerDrain(deltaTime, _config.SanityDrainPerMinute, _inLocation);
        sanity.ServerHunted(Hunted);
        Hunted.Remove(_possessedId);
        if (Hunted.Count == 0)
        {
            _huntTimer = _config.HuntInterval;
            return false;
        }
        if (_brain.Raise(_config.HuntAngerPerMinute * Hunted.Count * deltaTime / 60f)) return true;
        _huntTimer -= deltaTime;
        if (_huntTimer > 0f || QuietForTests) return false;
        _huntTimer = _config.HuntInterval;
        HuntTarget = Hunted[_random.Next(Hunted.Count)];
        Perform(_random.Next(2) != 0 ? SpiritAction.PushPlayer : SpiritAction.ThrowLight);
        HuntTarget = -1;
        return false;
    }

    /// <summary>One sip from the thermos for a participant within three metres of it, while the stock lasts.</summary>
    public void DrinkTea(int callerId)
    {
        var context = _context;
        var sanity = _world.Sanity;
        if (context == null || !IsCaseRunning || sanity == null || !Contains(context.Participants, callerId)) return;
        if (!context.TryGetAvatar(callerId, out var avatar) || avatar == null || _location == null) return;
        ShamanProp? thermos = null;
        foreach (var prop in _location.Props)
            if (prop != null && EngineObject.IsAlive(prop) && prop.ItemId == ShamanActivity.ThermosItem)
            {
                thermos = prop;
                break;
            }
        if (thermos == null || Vector3.Distance(avatar.Position, thermos.Transform.Position) > TeaReach) return;
        if (_shared.TeaLeft.Value == 0)
        {
            _world.TargetToast(callerId, "shaman.toast.tea_empty");
            return;
        }
        _shared.TeaLeft.Value--;
        sanity.ServerGain(callerId, _config.TeaSanity);
        Horror.Tea();
        _world.TargetToast(callerId, "shaman.toast.tea");
    }

    public const float TeaReach = 3f;

    /// <summary>Horizontally within the location's area; without a centre everywhere counts.</summary>
    public bool InAal(Vector3 position)
    {
        var location = _location;
        if (location == null || location.Center == null || !EngineObject.IsAlive(location.Center.GameObject)) return true;
        var d = position - location.Center.Position;
        return d.X * d.X + d.Z * d.Z <= location.Radius * location.Radius;
    }

    /// <summary>A participant's position when he has an avatar inside the area.</summary>
    public Vector3? ParticipantPosition(int clientId)
    {
        var context = _context;
        if (context == null || !context.TryGetAvatar(clientId, out var avatar) || avatar == null) return null;
        return InAal(avatar.Position) ? avatar.Position : null;
    }

    /// <summary>The spirit's mischief: lights out is the flow's own, the rest happens in the location.</summary>
    private void Perform(SpiritAction action)
    {
        if (action == SpiritAction.LightsOut)
        {
            _shared.LightsOut.Value = true;
            _lightsOutUntil = _elapsed + LightsOutSeconds;
        }
        _world.Perform(action);
    }

    /// <summary>An event of the players' doing; a rampage it brings runs at once.</summary>
    public void Apply(SpiritEvent spiritEvent)
    {
        if (_brain != null && IsCaseRunning && _brain.Apply(spiritEvent)) Rampage();
    }

    /// <summary>A toast for all and a sound at the hearth, or at the activity without one.</summary>
    public void Announce(string key, byte sound)
    {
        _world.ObserversToast(key);
        var hearth = _location?.Hearth;
        _world.ObserversSound(sound, hearth != null && EngineObject.IsAlive(hearth.GameObject) ? hearth.Position : _world.OwnPosition);
    }

    public void Rampage()
    {
        if (!IsCaseRunning) return;
        _world.RampageEffects();
        End(OutcomeRampage, ActivityStopReason.Finished);
    }

    /// <summary>Ends the case once: the outcome, the exact anger, everybody's score, then the vote or the finish.</summary>
    public void End(byte outcome, ActivityStopReason reason)
    {
        var context = _context;
        if (context == null || _shared.Outcome.Value != OutcomeNone) return;
        _shared.Outcome.Value = outcome;
        if (_brain != null) _shared.Anger.Value = _brain.Anger;
        float score = Horror.Active ? Horror.Score(outcome) : ScoreFor(outcome, _brain?.Anger ?? 0f);
        foreach (int client in context.Participants) context.Scores.Set(client, score);
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + ": итог — {0}, злость {1:0}, {2:0} с.",
            outcome, _brain == null ? (object)string.Empty : _brain.Anger, _elapsed));
        if (_possessedId >= 0 && Contains(context.Participants, _possessedId))
        {
            _pendingReason = reason;
            _shared.VoteLeft.Value = VoteSeconds;
            _shared.Voting.Value = true;
            _world.ObserversToast("shaman.toast.vote");
            return;
        }
        context.Finish(reason);
    }

    /// <summary>A solved classic case scores 100 and the calm left in the spirit; anything else scores nothing.</summary>
    public static float ScoreFor(byte outcome, float anger) =>
        outcome == OutcomeSolved ? 100f + MathF.Round(100f - anger, MidpointRounding.ToEven) : 0f;

    private void VoteTick(float deltaTime)
    {
        _shared.VoteLeft.Value = Math.Max(0f, _shared.VoteLeft.Value - deltaTime);
        if (_shared.VoteLeft.Value <= 0f) FinishVote();
    }

    /// <summary>A vote of a participant on another; when all but the possessed player have voted, the vote ends.</summary>
    public void Vote(int voter, int suspect)
    {
        var context = _context;
        if (context == null || !_shared.Voting.Value || voter == suspect) return;
        if (!Contains(context.Participants, voter) || !Contains(context.Participants, suspect)) return;
        _votes[voter] = suspect;
        if (PossessedVote.AllVoted(_votes, context.Participants, _possessedId)) FinishVote();
    }

    public void FinishVote()
    {
        var context = _context;
        if (context == null || !_shared.Voting.Value) return;
        bool guessed = PossessedVote.Guessed(_votes, _possessedId);
        float baseScore = ScoreFor(_shared.Outcome.Value, _brain?.Anger ?? 0f);
        foreach (int client in context.Participants)
        {
            int bonus = PossessedVote.BonusFor(client, _possessedId, guessed);
            if (bonus > 0) context.Scores.Set(client, baseScore + bonus);
        }
        _shared.Voting.Value = false;
        _shared.PossessedReveal.Value = _possessedId;
        _shared.VoteResult.Value = guessed ? (byte)1 : (byte)2;
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + ": одержимым был #{0}, {1}.", _possessedId,
            guessed ? "угадали" : "не угадали"));
        context.Finish(_pendingReason);
    }

    /// <summary>The possessed player's one piece of fake evidence, of a kind the spirit does not leave and nobody found.</summary>
    public void PlantFake(int callerId)
    {
        if (_context == null || callerId != _possessedId || _possessedId < 0 || _fakePlanted) return;
        if (_shared.Outcome.Value != OutcomeNone || _spirit == null) return;
        var candidates = new List<ShamanEvidence>();
        for (int i = 0; i < ShamanIds.AllEvidence.Count; i++)
        {
            var kind = (ShamanEvidence)i;
            if (_spirit.Evidence != null && _spirit.Evidence.Contains(ShamanIds.AllEvidence[i])) continue;
            if (Steps.IsFound(kind)) continue;
            candidates.Add(kind);
        }
        if (candidates.Count == 0) return;
        var fake = candidates[_random.Next(candidates.Count)];
        _fakePlanted = true;
        _shared.FakeEvidence.Value = (byte)fake;
        int anchor = _random.Next(Math.Max(1, AnchorCount));
        _shared.Found.Add(new ShamanEvidenceMark((byte)fake, (byte)Math.Min(anchor, 255)));
        Announce("shaman.toast.evidence_" + ShamanIds.NameOf(fake), ShamanSounds.Good);
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + ": одержимый подкинул ложную улику {0}.", fake));
    }

    /// <summary>Drive-away from the van: everybody whose avatar is found must be inside it.</summary>
    public void DriveAway(int callerId)
    {
        var context = _context;
        if (context == null || _location == null || !IsCaseRunning || _shared.Voting.Value) return;
        if (!Contains(context.Participants, callerId)) return;
        if (Horror.Active && !Horror.MayDriveAway(callerId)) return;
        foreach (int client in context.Participants)
        {
            if (!context.TryGetAvatar(client, out var avatar) || avatar == null) continue;
            if (_location.InVan(avatar.Position)) continue;
            _world.TargetToast(callerId, "shaman.toast.not_all_in_van");
            return;
        }
        _world.ObserversToast("shaman.toast.drive_away");
        End(Horror.Active ? Horror.DriveAwayOutcome : OutcomeLeft, ActivityStopReason.Finished);
    }

    public void Stop(ActivityStopReason reason)
    {
        Horror.Stop();
        _awaitingLocation = false;
        _world.ClearPockets();
        if (_setup != null) _shared.RevealedSpirit.Value = _setup.SpiritId;
        _shared.LightsOut.Value = false;
        _context = null;
        _brain = null;
        _shared.Voting.Value = false;
        _possessedId = -1;
        _world.ClearPossessed();
        int next = _pack == null ? -1 : ShamanCaseChoice.NextCase(_pack.Cases, _caseIndex);
        _caseIndex = Math.Max(next, 0);
        Choose(_caseIndex);
    }

    public void ParticipantLeft(int clientId)
    {
        Steps.ForgetPlayer(clientId);
        _world.DropPockets(clientId);
        _world.ForgetSanity(clientId);
    }

    /// <summary>The host's case buttons, while no match runs.</summary>
    public void NextCase()
    {
        if (_context != null || !EnsurePack()) return;
        Choose(ShamanCaseChoice.NextCase(_pack!.Cases, _caseIndex));
    }

    public void NextLocation()
    {
        if (_context != null || !EnsurePack()) return;
        Choose(ShamanCaseChoice.NextLocation(_pack!.Cases, _caseIndex, _world.IsLocationAvailable));
    }

    private bool EnsurePack()
    {
        if (_pack == null)
        {
            _packErrors.Clear();
            _pack = _world.LoadPack(_packErrors);
        }
        return _pack != null && _pack.Cases.Count > 0;
    }

    /// <summary>The lair's position: its anchor, or the activity's own position without a set-up or anchors.</summary>
    public Vector3 LairPosition
    {
        get
        {
            if (_setup == null || _location == null || _location.Anchors.Count == 0) return _world.OwnPosition;
            var anchor = _location.Anchors[Math.Clamp(_setup.LairAnchor, 0, _location.Anchors.Count - 1)];
            return anchor != null && EngineObject.IsAlive(anchor.GameObject) ? anchor.Position : _world.OwnPosition;
        }
    }

    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return true;
        return false;
    }
}
