/*
 * Runs one dealing between the crowd and a player as a state machine. From Idle, FindTarget looks
 * for a player and Begin takes him on; Run then advances Approach, Ask and, by Resolve's outcome,
 * Escort, Warning or Leave, which ends in Idle again. A killing hit reported to OnHit replaces
 * whatever runs with Chase. Timer holds the seconds left in a timed state; it is set here but not
 * counted down, so the caller must do that. The movement helpers set walker goals and skip NPCs
 * that are reacting.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Rayon;

/// <summary>The crowd's dealings with players: picking someone to approach, surrounding him, asking, settling his
/// answer, escorting, warning, shoving, and the chase after a knife or a kill. One encounter or chase runs at a time
/// for the whole crowd.</summary>
public sealed class CrowdEncounters
{
    public const byte StateIdle = 0, StateApproach = 1, StateAsk = 2, StateEscort = 3, StateLeave = 4, StateChase = 5, StateWarning = 6;
    public const float ChaseShoveCooldown = 1.5f;
    public const float AskStartSlack = 0.6f;
    public const float ChaseShoveSlack = 0.3f;
    public const float SurroundFaceDistance = 0.15f;
    public const float EscortStayDistance = 0.8f;
    public const float EscortSpread = 0.5f;
    public const float SurroundTurn = 20f;
    public const float DownReactSeconds = 60f;
    public const float ReactSeconds = 6f;

    public const string LeavingKey = "tolobs.intent.leaving";
    public const string WarningKey = "tolobs.intent.warning";
    public const string ChaseKey = "tolobs.intent.chase";
    public const string FleeKey = "tolobs.intent.flee";
    public const string LogPrefix = "[Tolobs] ";

    private readonly CrowdNpcs _n;
    private readonly TolobCrowdConfig _config;
    private readonly TolobReputation _reputation;
    private readonly ICrowdLink _link;
    private readonly CrowdPlayers _players;

    /// <summary>
    /// Player the crowd is walking away from, kept because Leave clears Target while the next
    /// interval still depends on his reputation.
    /// </summary>
    private int _leaveFor = -1;

    public CrowdEncounters(CrowdNpcs npcs, TolobCrowdConfig config, TolobReputation reputation, ICrowdLink link, CrowdPlayers players)
    {
        _n = npcs;
        _config = config;
        _reputation = reputation;
        _link = link;
        _players = players;
    }

    public byte State { get; private set; } = StateIdle;
    public int Target { get; private set; } = -1;
    public float Timer { get; set; }
    public SmokeChoice Choice { get; private set; }
    public int Asker { get; private set; } = -1;
    public TolobEncounter Encounter { get; private set; }
    public int ChaseTarget { get; private set; } = -1;
    public float ChaseUntil { get; private set; }
    public float ChaseWarningUntil { get; private set; }

    public float? ForcedRoll { get; set; }
    public TolobEncounter? ForcedEncounter { get; set; }

    /// <summary>In Warning, or in a chase that still only threatens: the NPCs show their provoking pose.</summary>
    public bool Provoking(float now) => State == StateWarning || (State == StateChase && now < ChaseWarningUntil);

    public void Start()
    {
        State = StateIdle;
        Target = -1;
        ChaseTarget = -1;
        Timer = Draw();
    }

    private float Draw() => _config.MinInterval + (_config.MaxInterval - _config.MinInterval) * _link.Roll();

    /// <summary>The player the current state is about: the chased one in a chase, the target otherwise.</summary>
    public int Concerned => State == StateChase ? ChaseTarget : Target;

    private Vector3 CrowdCentre => _n.Centroid(_link.Origin);

    // ------------------------------------------------------------------------------------------ picking

    /// <summary>The nearest visible, non-spectating player closer than the trigger radius to an NPC; −1 when none, and
    /// then the next attempt comes after half an interval.</summary>
    public int FindTarget()
    {
        int best = -1;
        // Starting at the trigger radius makes one comparison do both jobs, range and nearest. A
        // player exactly at the radius is not picked, and of two at equal distance the earlier
        // client wins.
        float bestDistance = _config.TriggerRadius;
        var clients = _link.Clients;
        for (int k = 0; k < clients.Count; k++)
        {
            int id = clients[k];
            if (!_players.TryGet(id, out var avatar) || avatar.IsSpectating) continue;
            float d = _n.NearestDistance(avatar.Position, _link.Origin);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = id;
            }
        }
        if (best < 0) Timer = Draw() * 0.5f;
        return best;
    }

    public void Begin(int clientId)
    {
        float now = _link.Now;
        // Knocked-down and reacting NPCs are marked busy for the asker's pick. If nobody is
        // picked, the main talker asks, busy or not.
        for (int i = 0; i < _n.Count; i++) _n.Busy[i] = _n.IsDown(i) || _n.IsReacting(i, now);
        int asker = TolobEncounterRules.PickAsker(_n.Traits, _n.Busy, _link.Roll());
        Asker = asker < 0 ? _n.MainTalker : asker;
        // A forced encounter stays in force for later calls. Otherwise the asker's role takes part
        // in the pick, so Asker has to be settled first; Smoke is used when no entry is picked.
        if (ForcedEncounter is { } forced) Encounter = forced;
        else
        {
            var role = Asker >= 0 && Asker < _n.Count ? _n.Traits[Asker].Role : TolobRole.Classic;
            var entries = _config.Encounters.Entries;
            int pick = TolobEncounterRules.Pick(entries, role, _link.Roll());
            Encounter = pick < 0 ? TolobEncounter.Smoke : entries[pick].Kind;
        }
        Target = clientId;
        State = StateApproach;
        Timer = _config.ApproachSeconds;
    }

    // ------------------------------------------------------------------------------------------ states

    /// <summary>Runs the current state other than Idle (which the server's daily life handles).</summary>
    public void Run()
    {
        float now = _link.Now;
        switch (State)
        {
            case StateApproach:
                if (!_players.TryGet(Target, out var a)) { Leave(); return; }
                Surround(a.Position);
                // Distance is looked at before the timer, so a crowd arriving on its last step
                // still asks. With a surround radius of 1.5 the ask starts at 2.1 or less.
                if (Distance(a.Position) <= _config.SurroundRadius + AskStartSlack) EnterAsk();
                else if (Timer <= 0f) Leave();
                break;
            case StateAsk:
                if (!_players.TryGet(Target, out var s)) { Leave(); return; }
                Surround(s.Position);
                bool escaped = Distance(s.Position) > _config.EscapeDistance;
                bool friend = _players.FriendNear(Target, s.Position);
                // An answer ends this state through the timer, which Answer sets to 0. A friend
                // nearby or an escape ends it without one.
                if (friend || escaped || Timer <= 0f) Resolve(escaped, friend);
                break;
            case StateEscort:
                if (!_players.TryGet(Target, out var e)) { Leave(); return; }
                Follow(e.Position);
                if (Timer <= 0f || Distance(e.Position) > 3f * _config.TriggerRadius) Leave();
                break;
            case StateLeave:
                // Nothing new starts until all walkers sit. The next interval is then scaled by
                // the reputation of the player left behind, if there was one.
                for (int i = 0; i < _n.Count; i++)
                    if (!_n.Walkers[i].IsSitting) return;
                State = StateIdle;
                Timer = Draw() * (_leaveFor >= 0 ? TolobReputation.IntervalScale(_reputation.Get(_leaveFor), _reputation.Table) : 1f);
                _leaveFor = -1;
                break;
            case StateChase:
                if (now > ChaseUntil || !_players.TryGet(ChaseTarget, out var c)) { Leave(); return; }
                Chase(c.Position, now);
                break;
            case StateWarning:
                if (!_players.TryGet(Target, out var w)) { Leave(); return; }
                Surround(w.Position);
                // The warning leaves the player a way out: getting beyond the escape distance or
                // near a friend turns the shove into LostInterest. Outcomes are sent before Leave,
                // which clears the Target they go to.
                if (Distance(w.Position) > _config.EscapeDistance || _players.FriendNear(Target, w.Position))
                {
                    // The outcome tells him they left; a "leaving" line on top would hide it for as long as it shows.
                    SendOutcome(SmokeOutcome.LostInterest);
                    Leave(announce: false);
                }
                else if (Timer <= 0f)
                {
                    var from = _n.Count > 0 ? _n.Walkers[0].Position : _link.Origin;
                    _players.ShoveFrom(from, Target, 1f);
                    SendOutcome(SmokeOutcome.Shoved);
                    Leave();
                }
                break;
        }
    }

    /// <summary>
    /// Measured from the crowd's centre, not from the nearest NPC, so one NPC far off shifts the
    /// result for the ask and escape checks alike.
    /// </summary>
    private float Distance(Vector3 target) => CrowdWalker.Flat(CrowdCentre - target);

    private void Surround(Vector3 target)
    {
        float now = _link.Now;
        int n = _n.Count < 2 ? 1 : _n.Count;
        for (int i = 0; i < _n.Count; i++)
        {
            if (_n.IsReacting(i, now)) continue;
            // Spaces the crowd evenly on a circle round the player, by index, so that an NPC keeps
            // its own place from call to call: four NPCs stand at 20°, 110°, 200° and 290°.
            float a = (i * 360f / n + SurroundTurn) * MathF.PI / 180f;
            var spot = target + _config.SurroundRadius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var walker = _n.Walkers[i];
            walker.Goal = spot;
            if (CrowdWalker.Flat(walker.Position - spot) <= SurroundFaceDistance) walker.Face(target);
        }
    }

    private void Follow(Vector3 target)
    {
        float now = _link.Now;
        var c = CrowdCentre;
        float dx = c.X - target.X, dz = c.Z - target.Z;
        // Angle from the player to the crowd, so the escort stays on the side it is already on.
        // Within 0.1 of the player the direction means little and 0 is used.
        float baseAngle = dx * dx + dz * dz > 0.01f ? MathF.Atan2(dz, dx) : 0f;
        int n = _n.Count;
        for (int i = 0; i < n; i++)
        {
            if (_n.IsReacting(i, now)) continue;
            // Fans the NPCs out symmetrically in steps of 0.5 radians: three get −0.5, 0 and 0.5
            // from the base angle, four get −0.75, −0.25, 0.25 and 0.75.
            float b = baseAngle + (i - (n - 1) / 2f) * EscortSpread;
            var spot = target + _config.FollowDistance * new Vector3(MathF.Cos(b), 0f, MathF.Sin(b));
            var walker = _n.Walkers[i];
            // When near enough, the NPC gets its own position as goal and stays put; a null goal
            // would send it home.
            walker.Goal = CrowdWalker.Flat(walker.Position - spot) <= EscortStayDistance ? walker.Position : spot;
        }
    }

    private void Chase(Vector3 target, float now)
    {
        for (int i = 0; i < _n.Count; i++)
        {
            if (_n.IsReacting(i, now)) continue;
            var walker = _n.Walkers[i];
            walker.Goal = target;
            walker.Face(target);
            // During the warning the NPCs close in but do not shove. After it each has its own
            // cooldown, so several can shove in one call, but one NPC waits 1.5 seconds between
            // its shoves.
            if (now < ChaseWarningUntil || now < _n.ShoveUntil[i]) continue;
            if (CrowdWalker.Flat(walker.Position - target) > _config.SurroundRadius + ChaseShoveSlack) continue;
            _n.ShoveUntil[i] = now + ChaseShoveCooldown;
            _players.ShoveFrom(walker.Position, ChaseTarget, 1f);
        }
    }

    private void EnterAsk()
    {
        // Choice must be None before the ask goes out, or Answer would refuse the reply because of
        // the one left from the last meeting.
        Choice = SmokeChoice.None;
        State = StateAsk;
        Timer = _config.AskSeconds;
        _link.Talk(Asker, Encounter);
        if (_link.IsConnected(Target)) _link.Ask(Target, _config.AskSeconds, Encounter);
    }

    /// <summary>The target's answer: taken only from him, only while asked, only once; anything else is ignored.</summary>
    public bool Answer(int callerId, SmokeChoice choice)
    {
        if (callerId != Target || State != StateAsk || Choice != SmokeChoice.None) return false;
        Choice = choice;
        Timer = 0f;
        return true;
    }

    private void Resolve(bool escaped, bool friend)
    {
        float roll = ForcedRoll ?? _link.Roll();
        // Smoke takes its base chances from the config itself, other encounters from the first
        // entry of their kind; with no such entry these values stay.
        float agreeBase = _config.TalkChance, refuseBase = _config.NoSmokeShoveChance;
        if (Encounter != TolobEncounter.Smoke)
            foreach (var entry in _config.Encounters.Entries)
                if (entry.Kind == Encounter)
                {
                    agreeBase = entry.AgreeChance;
                    refuseBase = entry.RefuseShoveChance;
                    break;
                }
        // Read before the changes below, so the chances and the log use his standing before this
        // meeting. Reputation enters both chances, the asker's traits the agree chance alone.
        float rep = _reputation.Get(Target);
        float agree = TolobReputation.AgreeChance(agreeBase, rep, _reputation.Table);
        float refuse = TolobReputation.RefuseShoveChance(refuseBase, rep, _reputation.Table);
        var traits = Asker >= 0 && Asker < _n.Count ? _n.Traits[Asker] : TolobTraits.Default;
        agree = TolobRoleRules.TalkChance(agree, traits);
        var outcome = SmokeRules.Resolve(Choice, friend, escaped, roll, agree, refuse);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            LogPrefix + "#{0}: {1} (спросил №{2}), ответ {3}, убежал {4}, друг {5}, репутация {6:0.0} → {7}.",
            Target, Encounter, Asker, Choice, escaped ? "True" : "False", friend ? "True" : "False", rep, outcome));
        // Done before SendOutcome, so the reputation sent to the player includes this change.
        if (outcome == SmokeOutcome.Escort) _reputation.Add(Target, _reputation.Table.EscortDelta);
        else if (outcome == SmokeOutcome.LostInterest) _reputation.Add(Target, _reputation.Table.CalmDelta);
        else _reputation.Add(Target, 0f);

        // The shove is only threatened here. No outcome goes out yet, because Run's Warning state
        // later sends either Shoved or LostInterest.
        if (outcome == SmokeOutcome.Shoved)
        {
            State = StateWarning;
            Timer = _config.ShoveWarningSeconds;
            Intent(Target, WarningKey);
            _link.Snapshot(true);
            return;
        }
        SendOutcome(outcome);
        if (outcome == SmokeOutcome.Escort)
        {
            State = StateEscort;
            Timer = _config.EscortSeconds;
        }
        else Leave(announce: false);
    }

    private void SendOutcome(SmokeOutcome outcome)
    {
        if (!_link.IsConnected(Target)) return;
        // Clamped because a plain cast would wrap: 200 would arrive as −56 instead of 127.
        _link.Outcome(Target, outcome, Encounter, (sbyte)Math.Clamp(_reputation.Shown(Target), sbyte.MinValue, sbyte.MaxValue));
    }

    public void Intent(int clientId, string key)
    {
        // A negative id or a disconnected player gets no message. The warning line is given the
        // same length as the warning itself; other lines take the general hint time.
        if (clientId < 0 || !_link.IsConnected(clientId)) return;
        _link.Intent(clientId, key, key == WarningKey ? _config.ShoveWarningSeconds : _config.IntentHintSeconds);
    }

    /// <summary>Gives up on the player: the NPCs drop whatever they did and walk home.</summary>
    public void Leave() => Leave(announce: true);

    /// <summary>Without <paramref name="announce"/> the player gets no "leaving" line: an outcome just sent to him
    /// says so already, and the line would take the prompt for its whole time.</summary>
    public void Leave(bool announce)
    {
        // Target is −1 in a chase, so the chased player is used then. From Warning no leaving line
        // is sent even when announce is true, which keeps it from covering the Shoved outcome just
        // sent.
        if (announce && State != StateWarning) Intent(Target >= 0 ? Target : ChaseTarget, LeavingKey);
        _leaveFor = Target >= 0 ? Target : ChaseTarget;
        State = StateLeave;
        Target = -1;
        for (int i = 0; i < _n.Count; i++) _n.ClearReaction(i);
    }

    // ------------------------------------------------------------------------------------------ hits

    /// <summary>Reputation, the chase and the hit NPC's own reaction to a player's hit; true when the neighbours
    /// should react as well (outside a chase).</summary>
    public bool OnHit(int index, TolobNpc npc, NpcHit hit)
    {
        float now = _link.Now;
        bool killing = TolobNpc.IsKilling(hit, npc.Outcome);
        if (hit.AttackerId >= 0 && _link.IsConnected(hit.AttackerId))
        {
            if (killing) _reputation.Add(hit.AttackerId, _reputation.Table.KillDelta);
            else if (npc.IsDown) _reputation.Add(hit.AttackerId, _reputation.Table.KnockDownDelta);
        }
        if (killing)
        {
            // A further killing hit by the player already chased renews ChaseUntil but does not
            // restart the threatening phase; a new chase or a different attacker gets a full
            // warning first.
            if (!(State == StateChase && ChaseTarget == hit.AttackerId))
            {
                ChaseWarningUntil = now + _config.ShoveWarningSeconds;
                Intent(hit.AttackerId, ChaseKey);
            }
            State = StateChase;
            ChaseTarget = hit.AttackerId;
            ChaseUntil = now + npc.MobSeconds;
            // Abandons a running encounter without an outcome; Concerned and Leave then turn to
            // ChaseTarget.
            Target = -1;
        }
        if (index >= 0 && index < _n.Count)
        {
            var walker = _n.Walkers[index];
            // While a chase runs, the hit NPC goes for the attacker whatever its traits; outside
            // one, FightsBack decides between that and fleeing.
            if (State == StateChase)
            {
                _n.Fleeing[index] = false;
                walker.Goal = hit.AttackerPosition;
            }
            else if (npc.FightsBack(_n.Traits[index]))
            {
                _n.Fleeing[index] = false;
                walker.Goal = hit.AttackerPosition;
            }
            else
            {
                _n.Fleeing[index] = true;
                Intent(hit.AttackerId, FleeKey);
                walker.Goal = npc.FleePoint(hit.AttackerPosition);
            }
            // A downed NPC reacts for 60 seconds, others for 6; a new hit replaces the end time
            // instead of adding to it.
            _n.ReactUntil[index] = now + (npc.IsDown ? DownReactSeconds : ReactSeconds);
        }
        // False for any hit during a chase, not just for the one that began it.
        return State != StateChase;
    }
}
