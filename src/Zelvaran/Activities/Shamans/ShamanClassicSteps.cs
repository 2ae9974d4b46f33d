/*
 * Runs the rules of a classic case: which evidence shows itself, and which of the players' acts
 * count as steps of the rite. ShamanCaseFlow calls Begin once the case is drawn, then the incense
 * and silence tracking on each running classic tick, and the evidence and offering checks once per
 * CheckInterval. Recognised acts are put to the RiteTracker, and the results meet in Handle, which
 * publishes the progress and turns a result into a spirit event or the end of the case. A spirit
 * event can bring the rampage at once, so code that goes on after one asks IsCaseRunning again.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the players do in a classic case and what it reveals: evidence at its anchors, the disliked tool near
/// the lair, offerings at rest on the hearth, strikes, the incense carried round the hearth and the silence, each
/// matched against every suspect's rite.</summary>
public sealed class ShamanClassicSteps
{
    public const float RevealRadius = 2.2f;
    public const float ColdRadius = 3f;
    public const float DislikeRadius = 3.5f;
    /// <summary>
    /// Seconds of case time, measured on the flow's Elapsed.
    /// </summary>
    public const float DislikeCooldown = 10f;
    public const float OfferingRestSpeed = 0.4f;
    /// <summary>
    /// The incense must stay in the ring between this radius and IncenseOuter; crossing either edge
    /// loses the angle gathered so far.
    /// </summary>
    public const float IncenseInner = 0.6f;
    public const float IncenseOuter = 3.2f;
    public const float SilenceMoveLimit = 0.5f;
    public const float DefaultSilenceSeconds = 5f;
    public const float ToolReachBeyondHearth = 1.5f;
    public const float WrongPushStrength = 3f;

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;
    /// <summary>
    /// Props already counted during their present rest at the hearth. One leaves the set when a
    /// check finds it held, moving or out of the radius, and may then be offered again.
    /// </summary>
    private readonly HashSet<ShamanProp> _offered = new();
    private readonly Dictionary<int, Vector3> _silenceStart = new();
    private RiteTracker? _tracker;
    /// <summary>
    /// A moment on the flow's Elapsed, which restarts at zero with each case, so Begin has to clear
    /// it too.
    /// </summary>
    private float _dislikeUntil;
    /// <summary>
    /// Signed degrees walked round the hearth; steps back subtract from steps forward.
    /// </summary>
    private float _incenseAngle;
    /// <summary>
    /// NaN means there is no earlier sample to measure from.
    /// </summary>
    private float _incensePrevious = float.NaN;
    /// <summary>
    /// Below zero means that no silence is running; StartSilence and TrackSilence both rely on
    /// that.
    /// </summary>
    private float _silenceLeft = -1f;

    public ShamanClassicSteps(ShamanCaseFlow flow, ShamanSharedState shared, IShamanCaseWorld world)
    {
        _flow = flow;
        _shared = shared;
        _world = world;
    }

    public RiteTracker? Tracker => _tracker;
    public float IncenseAngle => _incenseAngle;
    public float SilenceLeft => _silenceLeft;
    public IReadOnlyCollection<ShamanProp> Offered => _offered;

    /// <summary>A case begins: a tracker for the true spirit and the suspects, everything else afresh.</summary>
    public void Begin(SpiritDefinition? truth, IEnumerable<SpiritDefinition?> suspects)
    {
        // Without a true spirit there is no tracker, and offerings, strikes, incense and silence
        // all return early.
        _tracker = truth == null ? null : new RiteTracker(truth, suspects);
        _offered.Clear();
        _silenceStart.Clear();
        _dislikeUntil = 0f;
        _incenseAngle = 0f;
        _incensePrevious = float.NaN;
        _silenceLeft = -1f;
    }

    /// <summary>The spirit spoiled the rite: every rite starts over and props at the hearth count again.</summary>
    public void RiteSpoiled()
    {
        _tracker?.ResetAll();
        _shared.RiteStep.Value = 0;
        _offered.Clear();
    }

    public void ForgetPlayer(int clientId) => _silenceStart.Remove(clientId);

    private ShamanLocation? Location => _flow.Location;

    /// <summary>
    /// Null when the location has no hearth or its engine object is gone, so callers need a single
    /// null test.
    /// </summary>
    private Transform? LiveHearth => Location?.Hearth is { } h && EngineObject.IsAlive(h.GameObject) ? h : null;

    /// <summary>
    /// Reads the published marks, so a fake planted by the possessed player counts as found as
    /// well.
    /// </summary>
    public bool IsFound(ShamanEvidence evidence)
    {
        var found = _shared.Found;
        for (int i = 0; i < found.Count; i++)
            if (found[i].Evidence == (byte)evidence) return true;
        return false;
    }

    /// <summary>
    /// How many moved props count for this spirit. With two moved in one category and three in
    /// another, "any" gives 5, the first category's name gives 2, and an unknown or empty category
    /// gives 0.
    /// </summary>
    public int MessCount()
    {
        string? category = _flow.Spirit?.MessCategory;
        var moved = _flow.Moved;
        if (moved == null || string.IsNullOrEmpty(category)) return 0;
        if (category == "any")
        {
            int sum = 0;
            foreach (int n in moved.Values) sum += n;
            return sum;
        }
        return moved.TryGetValue(category, out int count) ? count : 0;
    }

    public void CheckEvidence()
    {
        var setup = _flow.Setup;
        var location = Location;
        if (setup == null || location == null || location.Anchors.Count == 0) return;
        var evidence = setup.EvidenceInOrder;
        for (int e = 0; e < evidence.Count; e++)
        {
            var pair = evidence[e];
            if (!_flow.IsCaseRunning) return;
            var kind = pair.Key;
            if (IsFound(kind)) continue;
            // The index was drawn when the case was set up; clamping keeps it inside the present
            // list, so 7 with five anchors becomes 4.
            int index = Math.Clamp(pair.Value, 0, location.Anchors.Count - 1);
            var anchor = location.Anchors[index];
            if (anchor == null || !EngineObject.IsAlive(anchor.GameObject)) continue;
            // Mess depends only on the count of moved props and cold on a participant standing
            // near; the other kinds need a matching tool at the anchor.
            bool revealed = kind switch
            {
                ShamanEvidence.Mess => MessCount() >= ShamanEvidenceRules.MessThreshold,
                ShamanEvidence.Cold => AnyParticipantWithin(anchor.Position, ColdRadius),
                _ => AnyToolWithin(kind, anchor.Position),
            };
            if (revealed) Reveal(kind, index);
        }
        CheckDislikedTool();
    }

    /// <summary>Marks the evidence found at that anchor and tells everybody.</summary>
    public void Reveal(ShamanEvidence kind, int anchor)
    {
        // This guard keeps the evidence to one mark per kind, whoever calls.
        if (!_flow.IsCaseRunning || IsFound(kind)) return;
        _shared.Found.Add(new ShamanEvidenceMark((byte)kind, (byte)Math.Clamp(anchor, 0, 255)));
        _flow.Announce("shaman.toast.evidence_" + ShamanIds.NameOf(kind), ShamanSounds.Good);
        Log.Info(string.Format(CultureInfo.InvariantCulture, ShamanCaseFlow.LogTag + ": найдена улика {0}.", kind));
    }

    private void CheckDislikedTool()
    {
        string? disliked = _flow.Spirit?.Dislikes;
        var location = Location;
        // After a reaction at 42 seconds the tool is ignored until 52, so leaving it at the lair
        // does not anger the spirit on every check.
        if (string.IsNullOrEmpty(disliked) || location == null || !_flow.IsCaseRunning || _flow.Elapsed < _dislikeUntil) return;
        var lair = _flow.LairPosition;
        var props = location.Props;
        for (int p = 0; p < props.Count; p++)
        {
            var prop = props[p];
            if (prop == null || !EngineObject.IsAlive(prop) || !string.Equals(prop.ToolId, disliked, StringComparison.Ordinal)) continue;
            if (Vector3.Distance(prop.Transform.Position, lair) > DislikeRadius) continue;
            _dislikeUntil = _flow.Elapsed + DislikeCooldown;
            _flow.Apply(SpiritEvent.DislikedTool);
            // The event may have ended the case in a rampage, and then this toast is left out.
            if (_flow.IsCaseRunning) _flow.Announce("shaman.toast.disliked", ShamanSounds.Bad);
            return;
        }
    }

    /// <summary>
    /// Tools in a player's hands count too, and height counts in the distance, unlike at the
    /// hearth.
    /// </summary>
    public bool AnyToolWithin(ShamanEvidence kind, Vector3 point)
    {
        var location = Location;
        if (location == null) return false;
        var props = location.Props;
        for (int p = 0; p < props.Count; p++)
        {
            var prop = props[p];
            if (prop != null && EngineObject.IsAlive(prop) && prop.IsTool && ShamanEvidenceRules.Reveals(kind, prop.ToolId) &&
                Vector3.Distance(prop.Transform.Position, point) <= RevealRadius) return true;
        }
        return false;
    }

    public bool AnyParticipantWithin(Vector3 point, float radius)
    {
        var context = _flow.Context;
        if (context == null) return false;
        var participants = context.Participants;
        for (int i = 0; i < participants.Count; i++)
            if (context.TryGetAvatar(participants[i], out var avatar) && avatar != null && Vector3.Distance(avatar.Position, point) <= radius) return true;
        return false;
    }

    /// <summary>
    /// Takes the first live match in the order of the location's props; a second prop with the same
    /// tool id is not considered.
    /// </summary>
    public ShamanProp? FindTool(string toolId)
    {
        var location = Location;
        if (location == null) return null;
        var props = location.Props;
        for (int p = 0; p < props.Count; p++)
        {
            var prop = props[p];
            if (prop != null && EngineObject.IsAlive(prop) && string.Equals(prop.ToolId, toolId, StringComparison.Ordinal)) return prop;
        }
        return null;
    }

    /// <summary>The first prop of that tool lies within the hearth radius and a metre and a half of the hearth.</summary>
    public bool ToolNearHearth(string toolId)
    {
        var hearth = LiveHearth;
        if (hearth == null || FindTool(toolId) is not { } tool) return false;
        return Flat(tool.Transform.Position - hearth.Position).Length() <= Location!.HearthRadius + ToolReachBeyondHearth;
    }

    public void CheckOfferings()
    {
        var hearth = LiveHearth;
        var location = Location;
        if (hearth == null || location == null || _tracker == null) return;
        var props = location.Props;
        for (int p = 0; p < props.Count; p++)
        {
            var prop = props[p];
            // Handling the previous prop may have solved the case or brought the rampage, so this
            // is asked for each prop.
            if (!_flow.IsCaseRunning) return;
            if (prop == null || !EngineObject.IsAlive(prop) || prop.IsTool || prop.ItemId.Length == 0) continue;
            // A prop without a body counts as being at rest.
            float speed = prop.Body != null ? prop.Body.Velocity.Length() : 0f;
            bool atHearth = !prop.IsHeld && Flat(prop.Transform.Position - hearth.Position).Length() <= location.HearthRadius &&
                            speed < OfferingRestSpeed;
            if (!atHearth)
            {
                _offered.Remove(prop);
                continue;
            }
            // Add returns false for a prop already counted, so one lying still is offered once and
            // not at every check.
            if (!_offered.Add(prop)) continue;
            Handle(_tracker.Perform(RiteAction.Offering(prop.ItemId)), offering: true, "shaman.toast.wrong");
        }
    }

    /// <summary>A strike of the drum or the bell at the hearth; the tool must lie there.</summary>
    public void Strike(int callerId, string? toolId)
    {
        if (!_flow.IsCaseRunning || _tracker == null || _shared.HorrorActive.Value) return;
        if (toolId != ShamanIds.Drum && toolId != ShamanIds.Bell) return;
        if (!ToolNearHearth(toolId))
        {
            _world.TargetToast(callerId, "shaman.toast.bring_" + toolId);
            return;
        }
        // ToolNearHearth has just returned true, which needs a live hearth.
        _world.ObserversSound(toolId == ShamanIds.Drum ? ShamanSounds.Drum : ShamanSounds.Bell, LiveHearth!.Position);
        // The noise angers the spirit before the strike is judged; if that brings the rampage, the
        // strike never reaches the tracker.
        _flow.Apply(SpiritEvent.Noise);
        if (_flow.IsCaseRunning) Handle(_tracker.Perform(RiteAction.Strike(toolId)), offering: false, "shaman.toast.wrong");
    }

    public void TrackIncense()
    {
        var hearth = LiveHearth;
        if (hearth == null || _tracker == null || FindTool(ShamanIds.Incense) is not { } incense) return;
        var offset = Flat(incense.Transform.Position - hearth.Position);
        float length = offset.Length();
        // Leaving the ring forgets the previous angle too, so re-entering elsewhere does not add
        // the gap as distance walked.
        if (length < IncenseInner || length > IncenseOuter)
        {
            _incenseAngle = 0f;
            _incensePrevious = float.NaN;
            return;
        }
        float angle = MathF.Atan2(offset.Z, offset.X) * (180f / MathF.PI);
        if (!float.IsNaN(_incensePrevious))
        {
            // Angles jump at 180 degrees, so the difference is brought back to the short way
            // round: from 170 to -170 it is -340, which becomes +20.
            float delta = angle - _incensePrevious;
            while (delta > 180f) delta -= 360f;
            while (delta <= -180f) delta += 360f;
            _incenseAngle += delta;
        }
        _incensePrevious = angle;
        // A full turn in either direction completes the step. The previous angle is kept, so the
        // next turn is measured from here.
        if (MathF.Abs(_incenseAngle) < 360f) return;
        _incenseAngle = 0f;
        Handle(_tracker.Perform(RiteAction.Incense()), offering: false, "shaman.toast.wrong");
    }

    /// <summary>Seconds the silence lasts: the true rite's next step's when that is a silence.</summary>
    public float SilenceSeconds =>
        _tracker?.NextTrueStep is { Step: ShamanIds.StepSilence } step ? step.Seconds : DefaultSilenceSeconds;

    public void StartSilence()
    {
        // A silence already running is not restarted by a second call.
        if (!_flow.IsCaseRunning || _tracker == null || _shared.HorrorActive.Value || _silenceLeft >= 0f) return;
        _silenceLeft = SilenceSeconds;
        _silenceStart.Clear();
        var context = _flow.Context!;
        // Only participants with an avatar at this moment are watched.
        foreach (int client in context.Participants)
            if (context.TryGetAvatar(client, out var avatar) && avatar != null) _silenceStart[client] = avatar.Position;
        _flow.Announce("shaman.toast.silence_start", ShamanSounds.Bell);
    }

    public void TrackSilence(float deltaTime)
    {
        if (_silenceLeft < 0f || _tracker == null) return;
        var context = _flow.Context;
        if (context == null) return;
        foreach (var (client, start) in _silenceStart)
        {
            if (!context.TryGetAvatar(client, out var avatar) || avatar == null) continue;
            // Measured from where the player stood at the start, not along his path, and without
            // height: swaying within half a metre or jumping on the spot does not break the
            // silence.
            if (Flat(avatar.Position - start).Length() <= SilenceMoveLimit) continue;
            _silenceLeft = -1f;
            _flow.Apply(SpiritEvent.Noise);
            // A broken silence is not put to the tracker. It costs two events, the noise and then
            // the wrong step, unless the noise already ended the case.
            Handle(RiteResult.Wrong, offering: false, "shaman.toast.silence_broken");
            return;
        }
        _silenceLeft -= deltaTime;
        if (_silenceLeft > 0f) return;
        _silenceLeft = -1f;
        Handle(_tracker.Perform(RiteAction.Silence()), offering: false, "shaman.toast.wrong");
    }

    public void Handle(RiteResult result, bool offering, string wrongKey)
    {
        if (!_flow.IsCaseRunning || _tracker == null) return;
        // Published before the result is acted on, so the step count is up to date even when the
        // event below ends the case.
        _shared.RiteStep.Value = (byte)Math.Clamp(_tracker.CompletedSteps, 0, 255);
        // A result without a branch here changes nothing beyond the published step.
        switch (result)
        {
            case RiteResult.Correct:
                _flow.Apply(offering ? SpiritEvent.CorrectOffering : SpiritEvent.CorrectStep);
                if (_flow.IsCaseRunning) _flow.Announce("shaman.toast.correct", ShamanSounds.Good);
                break;
            case RiteResult.Wrong:
                _flow.Apply(SpiritEvent.WrongStep);
                if (!_flow.IsCaseRunning) break;
                _flow.Announce(wrongKey, ShamanSounds.Bad);
                _world.PushRandomPlayer(WrongPushStrength);
                break;
            case RiteResult.Completed:
                _flow.Announce("shaman.toast.solved", ShamanSounds.Good);
                // End sets the outcome and the scores, then opens the vote if there is a possessed
                // player or finishes the match.
                _flow.End(ShamanActivity.OutcomeSolved, ActivityStopReason.Finished);
                break;
            case RiteResult.WrongRite:
                _flow.Apply(SpiritEvent.WrongRite);
                if (_flow.IsCaseRunning) _flow.Announce("shaman.toast.wrong_rite", ShamanSounds.Laugh);
                break;
        }
    }

    /// <summary>
    /// Drops the height, so distances and angles around the hearth are taken on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
