/*
 * Runs unprompted crowd behaviour as small state machines that steer NPCs by writing to the shared
 * per-NPC arrays. Start draws the first delays and has to come before Tick, which counts them down
 * and advances a running brawl one phase at a time. GroupReact hands out roles once per hit, and
 * GroupStep then carries those roles out on each call. FallWatch and DanceScan poll players and
 * cars, and act only on a change. ReactUntil is the main claim on an NPC: the selection loops skip
 * anyone whose time has not run out, so one job does not take over another's NPC.
 */
using System.Numerics;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Rayon;

/// <summary>The crowd's mischief and reactions on the server: spitting, a brawl out of the blue, the neighbours of a
/// hit NPC ganging up on the attacker, fleeing or helping their comrade up, laughing at a player who fell, and
/// dancing round a parked car that plays music.</summary>
public sealed class CrowdMischief
{
    public const float BrawlReach = 1.1f;
    public const float RingSlack = 0.4f;
    /// <summary>
    /// Larger than RingSlack so that a walker counts as in place slightly short of its goal. With a
    /// SurroundRadius of 1.5 the goal lies at 1.9 and facing and shoving begin at 2.4.
    /// </summary>
    public const float RingFaceSlack = 0.9f;
    public const float HelpDistance = 0.9f;
    public const float HelpArrive = 0.5f;
    public const float DanceScanSeconds = 1f;
    public const float DanceMaxSpeed = 1f;
    public const float DanceReplanSeconds = 4f;
    public const float FleeReactSeconds = 6f;
    /// <summary>
    /// Extra reaction time past the planned blow. Without it the aggressor would stop counting as
    /// reacting at the very moment the strike is due.
    /// </summary>
    public const float StrikeHoldSeconds = 2f;

    private readonly CrowdNpcs _n;
    private readonly TolobCrowdConfig _config;
    private readonly ICrowdLink _link;
    private readonly CrowdPlayers _players;
    private readonly CrowdEncounters _encounters;
    private readonly CrowdDailyLife _life;
    /// <summary>
    /// Place in the ring, from 0 to RingCount - 1. Only meaningful while the NPC's assist is
    /// AssistAttack.
    /// </summary>
    private readonly int[] _ringSlot;
    /// <summary>
    /// Seconds a helper has spent at the comrade's side, not since it set off.
    /// </summary>
    private readonly float[] _helpFor;
    private readonly float[] _aggressorWeights, _victimWeights, _distances, _chances, _rolls;
    /// <summary>
    /// Scratch exclusion mark: true keeps the NPC out of the pick that follows. Each user refills
    /// it first, as with _distances, _chances and _rolls.
    /// </summary>
    private readonly bool[] _done;
    /// <summary>
    /// Last fall count seen per client id, so that a rise can be told from an old total.
    /// </summary>
    private readonly Dictionary<int, int> _knownFalls = new();
    /// <summary>
    /// These count down by dt, whereas the brawl and laugh times below are points on the link's
    /// clock.
    /// </summary>
    private float _spitTimer, _brawlTimer, _danceScanTimer;
    /// <summary>
    /// _brawlEnd serves two phases: the deadline for the attack until the blow lands, then the end
    /// of the aggressor's flight.
    /// </summary>
    private float _brawlStrikeAt, _brawlEnd;
    private bool _brawlStruck, _brawlWinding;
    private float _laughCooldownUntil;

    public CrowdMischief(CrowdNpcs npcs, TolobCrowdConfig config, ICrowdLink link, CrowdPlayers players, CrowdEncounters encounters,
        CrowdDailyLife life)
    {
        _n = npcs;
        _config = config;
        _link = link;
        _players = players;
        _encounters = encounters;
        _life = life;
        int c = npcs.Count;
        _ringSlot = new int[c];
        _helpFor = new float[c];
        _aggressorWeights = new float[c];
        _victimWeights = new float[c];
        _distances = new float[c];
        _chances = new float[c];
        _rolls = new float[c];
        _done = new bool[c];
        // Weights are worked out once from the traits, so a later change to Traits would not reach
        // the brawl pick.
        for (int i = 0; i < c; i++)
        {
            _aggressorWeights[i] = TolobRoleRules.AggressorWeight(npcs.Traits[i]);
            _victimWeights[i] = TolobRoleRules.VictimWeight(npcs.Traits[i]);
        }
        // Lets daily life ask about the current brawl. The lambda reads the properties on each
        // call, so it follows every change of pair.
        life.InBrawl = i => i == BrawlAggressor || i == BrawlVictim;
    }

    /// <summary>
    /// An index of -1 means no brawl. Aggressor and victim are set and cleared together, and Tick
    /// tests only the aggressor.
    /// </summary>
    public int BrawlAggressor { get; private set; } = -1;
    public int BrawlVictim { get; private set; } = -1;
    public int RingCount { get; private set; }
    public int AssistTarget { get; private set; } = -1;
    public int AssistComrade { get; private set; } = -1;
    public int GroupShoves { get; private set; }
    public ICrowdCar? DanceCar { get; private set; }
    /// <summary>
    /// A one-shot request: the next DanceScan runs at once and clears it.
    /// </summary>
    public bool ScanDanceNow { get; set; }

    /// <summary>The cars the dance scan looks at (the town's live cars; tests give their own).</summary>
    public Func<IReadOnlyList<ICrowdCar>> Cars { get; set; } = () => Array.Empty<ICrowdCar>();

    /// <summary>
    /// A forced roll replaces chance in group reactions, weapon choice and laughing. Spitting,
    /// brawling and dancing call the link directly and ignore it.
    /// </summary>
    private float Roll() => _encounters.ForcedRoll ?? _link.Roll();

    /// <summary>
    /// Both timers begin at zero, so without this call the first Tick with a positive dt would try
    /// a spit and a brawl immediately.
    /// </summary>
    public void Start()
    {
        _spitTimer = TolobMischiefRules.NextDelay(_config.SpitMinInterval, _config.SpitMaxInterval, _link.Roll());
        _brawlTimer = TolobMischiefRules.NextDelay(_config.BrawlMinInterval, _config.BrawlMaxInterval, _link.Roll());
    }

    private bool MischiefBusy(int i, float now) =>
        _n.Npcs[i] == null || _n.IsDown(i) || _n.IsReacting(i, now) || i == BrawlAggressor || i == BrawlVictim;

    // ------------------------------------------------------------------------------------------ spit and brawl

    /// <summary>The Idle timers of spitting and brawling, and the running brawl.</summary>
    public void Tick(float dt)
    {
        _spitTimer -= dt;
        if (_spitTimer <= 0f)
        {
            // Drawn before the attempt, so a try that finds nobody still waits a full delay
            // instead of repeating every tick.
            _spitTimer = TolobMischiefRules.NextDelay(_config.SpitMinInterval, _config.SpitMaxInterval, _link.Roll());
            TrySpit();
        }
        // The brawl timer stands still during a brawl, so the delay drawn at its start only begins
        // to run down once it is over.
        if (BrawlAggressor >= 0) BrawlStep();
        else
        {
            _brawlTimer -= dt;
            if (_brawlTimer <= 0f)
            {
                _brawlTimer = TolobMischiefRules.NextDelay(_config.BrawlMinInterval, _config.BrawlMaxInterval, _link.Roll());
                TryBrawl();
            }
        }
    }

    public bool TrySpit()
    {
        float now = _link.Now;
        for (int i = 0; i < _n.Count; i++)
        {
            _n.Busy[i] = MischiefBusy(i, now);
            _chances[i] = _n.Traits[i].SpitWeight;
        }
        int spitter = TolobRoleRules.PickWeighted(_n.Busy, _chances, _link.Roll());
        if (spitter < 0) return false;
        var walker = _n.Walkers[spitter];
        // A roll of 0.5 gives 0.6 + 0.25 = 0.85 ahead; rolls from 0 to 1 span 0.6 to 1.1.
        float distance = 0.6f + 0.5f * _link.Roll();
        // Maps a roll from 0 to 1 onto -1 to 1, so 0.25 becomes -0.5.
        float side = _link.Roll() * 2f - 1f;
        _link.Spit(spitter, TolobMischiefRules.SpitSpot(walker.Position, walker.Yaw, distance, side));
        return true;
    }

    public bool TryBrawl()
    {
        float now = _link.Now;
        for (int i = 0; i < _n.Count; i++) _n.Busy[i] = MischiefBusy(i, now);
        // The pick below measures range on this scratch array, so it must hold the current
        // positions first.
        _n.FillPositions();
        if (!TolobMischiefRules.TryPickBrawlWeighted(_n.Positions, _n.Busy, _config.BrawlRange, _aggressorWeights, _victimWeights,
                _link.Roll(), _link.Roll(), out int aggressor, out int victim))
            return false;
        BrawlAggressor = aggressor;
        BrawlVictim = victim;
        _brawlStruck = false;
        _brawlWinding = false;
        _brawlEnd = now + _config.BrawlApproachSeconds;
        // Marks the aggressor as reacting for the whole approach, which keeps group reactions,
        // laughing and dancing from claiming it.
        _n.ReactUntil[aggressor] = _brawlEnd;
        _n.Walkers[aggressor].Goal = _n.Walkers[victim].Position;
        return true;
    }

    /// <summary>
    /// Moves through approach, wind-up and flight, at most one change per call. The order of the
    /// checks matters: after the blow the victim is down by design, so the struck case must return
    /// before the victim is tested.
    /// </summary>
    private void BrawlStep()
    {
        float now = _link.Now;
        int a = BrawlAggressor, v = BrawlVictim;
        if (_n.Npcs[a] == null || _n.IsDown(a)) { CancelBrawl(); return; }
        if (_brawlStruck)
        {
            if (now >= _brawlEnd) BrawlAggressor = BrawlVictim = -1;
            return;
        }
        // The deadline also runs during the wind-up, so a blow not landed by then is called off.
        if (_n.Npcs[v] == null || _n.IsDown(v) || now >= _brawlEnd) { CancelBrawl(); return; }
        var aw = _n.Walkers[a];
        var victimAt = _n.Walkers[v].Position;
        if (!_brawlWinding)
        {
            // Aimed afresh on every call, so the aggressor follows a victim who walks on.
            aw.Goal = victimAt;
            if (CrowdWalker.Flat(aw.Position - victimAt) > BrawlReach) return;
            _brawlWinding = true;
            _brawlStrikeAt = now + _config.BrawlHitSeconds;
            // Its own position as the goal makes it stand still for the swing.
            aw.Goal = aw.Position;
            aw.Face(victimAt);
            _n.ReactUntil[a] = _brawlStrikeAt + StrikeHoldSeconds;
            _link.SneakHit(a);
            return;
        }
        // Reach was settled when the wind-up began; from here only the clock decides when the blow
        // lands.
        if (now < _brawlStrikeAt) return;
        aw.Face(victimAt);
        _n.Npcs[v]!.ServerKnockDown(_config.BrawlDownSeconds);
        // One second longer than the knock-down, so the victim is still counted as reacting just
        // after getting up.
        _n.ReactUntil[v] = now + _config.BrawlDownSeconds + 1f;
        _n.Walkers[v].Goal = null;
        _brawlStruck = true;
        _brawlEnd = now + _config.BrawlFleeSeconds;
        _n.Fleeing[a] = true;
        _n.ReactUntil[a] = _brawlEnd;
        aw.Goal = NpcRules.FleePoint(aw.Position, victimAt, _n.SeedOf(a),
            _n.Npcs[a]!.Config?.FleeDistance ?? TolobNpc.FleeDistanceWithoutConfig);
        _link.Snapshot(true);
    }

    public void CancelBrawl()
    {
        _brawlWinding = false;
        // Only an attack that has not landed is undone. After the blow the aggressor keeps its
        // flight goal and reaction time, and just the pair is forgotten.
        if (BrawlAggressor >= 0 && !_brawlStruck)
        {
            int a = BrawlAggressor;
            _n.Walkers[a].Goal = null;
            _n.ReactUntil[a] = 0f;
            _n.Fleeing[a] = false;
        }
        BrawlAggressor = BrawlVictim = -1;
    }

    // ------------------------------------------------------------------------------------------ group reactions

    private TolobWeapon PickWeapon(int i)
    {
        var props = _config.Props;
        if (props == null) return TolobWeapon.None;
        return TolobPropsRules.PickWeapon(props.WeaponOf(_n.Traits[i].Role), props.WeaponChance, Roll());
    }

    /// <summary>
    /// Without configured props the shove keeps its plain strength, a factor of 1.
    /// </summary>
    private float ShoveScale(TolobWeapon weapon) => _config.Props?.ShoveScale(weapon) ?? 1f;

    /// <summary>Neighbours of a hit NPC join a ring round the attacker, flee, or one helps the downed comrade up.</summary>
    public void GroupReact(int victim, NpcHit hit)
    {
        if (victim < 0 || victim >= _n.Count) return;
        float now = _link.Now;
        var at = _n.Walkers[victim].Position;
        float r = _config.GroupReactRadius;
        bool down = _n.IsDown(victim);
        int ring = 0;
        for (int j = 0; j < _n.Count; j++)
        {
            // Everyone starts excluded from helping. Only the default case below can lift that, so
            // the victim, those already reacting, fleers and ring members stay out.
            _done[j] = true;
            _distances[j] = CrowdWalker.Flat(_n.Walkers[j].Position - at);
            if (j == victim || _n.IsReacting(j, now)) continue;
            float fight = TolobRoleRules.FightBackChance(_n.Npcs[j]?.FightBackChance ?? TolobNpc.FightBackChanceWithoutConfig, _n.Traits[j]);
            float join = Roll(), flee = Roll();
            switch (TolobGroupRules.Decide(_distances[j], r, fight, _n.Traits[j].Cowardice, join, flee))
            {
                case TolobGroupReaction.Flee:
                    _n.Fleeing[j] = true;
                    _n.ReactUntil[j] = now + FleeReactSeconds;
                    _n.Walkers[j].Goal = _n.Npcs[j] is { } npc ? npc.FleePoint(hit.AttackerPosition) : hit.AttackerPosition;
                    break;
                case TolobGroupReaction.Join:
                    _n.Assist[j] = CrowdNpcs.AssistAttack;
                    // The earliest time of the first shove: the player gets this long as a
                    // warning.
                    _n.ShoveUntil[j] = now + _config.ShoveWarningSeconds;
                    _n.SetWeapon(j, PickWeapon(j));
                    // Slots are handed out without gaps in index order, so three joiners get 0, 1
                    // and 2 and RingCount becomes 3.
                    _ringSlot[j] = ring++;
                    _n.ReactUntil[j] = now + _config.GroupReactSeconds;
                    break;
                default:
                    _done[j] = !TolobGroupRules.CanHelp(_distances[j], r, _n.Traits[j].Cowardice, _config.HelpCowardiceLimit);
                    break;
            }
        }
        AssistTarget = hit.AttackerId;
        RingCount = ring;
        if (ring > 0) _encounters.Intent(hit.AttackerId, CrowdEncounters.WarningKey);
        // Help is only for a comrade who is down and not dead; one still standing draws just the
        // ring and the fleers.
        if (!down || _n.Npcs[victim]?.Outcome == NpcRules.Outcome.Dead) return;
        int helper = TolobGroupRules.PickHelper(_distances, _done);
        if (helper < 0) return;
        _n.Assist[helper] = CrowdNpcs.AssistHelp;
        AssistComrade = victim;
        // Time left from an earlier rescue would otherwise shorten this one.
        _helpFor[helper] = 0f;
        _n.ReactUntil[helper] = now + _config.GroupReactSeconds;
        _n.Walkers[helper].Goal = TolobGroupRules.HelpSpot(at, _n.Walkers[helper].Position, HelpDistance);
    }

    /// <summary>Every server tick: ring members and helpers carry on, or stop once the crowd leaves Idle.</summary>
    public void GroupStep(float dt)
    {
        float now = _link.Now;
        bool idle = _encounters.State == CrowdEncounters.StateIdle;
        for (int i = 0; i < _n.Count; i++)
        {
            byte assist = _n.Assist[i];
            if (assist == CrowdNpcs.AssistNone) continue;
            // Any state other than idle ends every assist, laughing included.
            if (!idle) { EndAssist(i, now); continue; }
            var walker = _n.Walkers[i];
            if (assist == CrowdNpcs.AssistHelp)
            {
                int c = AssistComrade;
                // Also ends the help when the comrade has got up on its own.
                if (c < 0 || c >= _n.Count || _n.Npcs[c] is not { IsDown: true } comrade) { EndAssist(i, now); continue; }
                var comradeAt = _n.Walkers[c].Position;
                var spot = TolobGroupRules.HelpSpot(comradeAt, walker.Position, HelpDistance);
                walker.Goal = spot;
                // Time is added only within reach of the spot. Drifting away pauses the count but
                // does not reset it.
                if (CrowdWalker.Flat(walker.Position - spot) > HelpArrive) continue;
                walker.Face(comradeAt);
                _helpFor[i] += dt;
                if (_helpFor[i] < _config.HelpSeconds) continue;
                comrade.ServerHelpUp(_config.HelpedDownSeconds);
                EndAssist(i, now);
            }
            else if (assist == CrowdNpcs.AssistAttack)
            {
                if (!_players.TryGet(AssistTarget, out IPlayerAvatar attacker)) { EndAssist(i, now); continue; }
                var target = attacker.Position;
                walker.Goal = TolobGroupRules.SurroundSpot(target, _ringSlot[i], RingCount, _config.SurroundRadius + RingSlack);
                if (CrowdWalker.Flat(walker.Position - target) > _config.SurroundRadius + RingFaceSlack) continue;
                walker.Face(target);
                if (now < _n.ShoveUntil[i]) continue;
                // After the warning has passed, each further shove waits GroupShoveSeconds.
                _n.ShoveUntil[i] = now + _config.GroupShoveSeconds;
                GroupShoves++;
                _players.ShoveFrom(walker.Position, AssistTarget, ShoveScale(_n.Weapon[i]));
            }
        }
    }

    /// <summary>
    /// Setting the time to now ends the reaction at once, since IsReacting needs now to be strictly
    /// smaller. Unlike ClearReaction, this leaves goal, facing and weapon as they are.
    /// </summary>
    private void EndAssist(int i, float now)
    {
        _n.ReactUntil[i] = now;
        _n.Assist[i] = CrowdNpcs.AssistNone;
    }

    // ------------------------------------------------------------------------------------------ laughing

    public void FallWatch()
    {
        var clients = _link.Clients;
        for (int k = 0; k < clients.Count; k++)
        {
            int id = clients[k];
            if (!_players.TryGet(id, out var avatar)) continue;
            int falls = avatar.Falls;
            // A client seen for the first time only has its count stored, so falls from before
            // that raise no laugh.
            if (_knownFalls.TryGetValue(id, out int seen) && TolobReactionRules.HasFallen(seen, falls) && _link.Now >= _laughCooldownUntil)
                LaughAt(avatar.Position);
            // Stored during the cooldown too, so a fall in that time is not laughed at later.
            _knownFalls[id] = falls;
        }
    }

    public bool LaughAt(Vector3 at)
    {
        float now = _link.Now;
        for (int i = 0; i < _n.Count; i++)
        {
            _distances[i] = CrowdWalker.Flat(_n.Walkers[i].Position - at);
            bool partner = _life.IsChatPartner(i);
            // Chat partners may laugh without sitting; everyone else must be seated and outside
            // the brawl.
            _done[i] = partner
                ? _n.IsReacting(i, now) || _n.Dancing[i]
                : !_n.Walkers[i].IsSitting || _n.IsReacting(i, now) || _n.Dancing[i] || i == BrawlAggressor || i == BrawlVictim;
            _chances[i] = TolobReactionRules.LaughChance(_config.LaughChance, _n.Traits[i]);
            _rolls[i] = Roll();
        }
        var laughers = TolobReactionRules.PickLaughers(_distances, _done, _chances, _rolls, _config.LaughRadius, Math.Max(1, _config.Laughers));
        if (laughers.Count == 0) return false;
        // Starts only when someone laughs, so a fall with nobody suitable nearby does not use up
        // the cooldown.
        _laughCooldownUntil = now + _config.LaughCooldown;
        // Comes after the pick, which depends on who is a chat partner.
        _life.EndChat();
        foreach (int i in laughers)
        {
            _n.Assist[i] = CrowdNpcs.AssistLaugh;
            _n.ReactUntil[i] = now + _config.LaughSeconds;
            var p = _n.Walkers[i].Position;
            _n.Walkers[i].FaceYaw = CrowdWalker.YawOf(at.X - p.X, at.Z - p.Z);
        }
        _link.Snapshot(true);
        return true;
    }

    // ------------------------------------------------------------------------------------------ dancing

    public void DanceScan(float dt)
    {
        _danceScanTimer -= dt;
        if (ScanDanceNow) _danceScanTimer = 0f;
        ScanDanceNow = false;
        if (_danceScanTimer > 0f) return;
        _danceScanTimer = DanceScanSeconds;
        ICrowdCar? best = null;
        float bestDistance = float.MaxValue;
        foreach (var car in Cars())
        {
            // Written as a negated "less than" so that a speed that is not a number is rejected as
            // well.
            if (car == null || !car.Exists || !(car.ServerSpeed < DanceMaxSpeed) || !car.RadioPlaying) continue;
            // Measured from the walker nearest to the car, so one NPC in range is enough to choose
            // it.
            float d = _n.NearestDistance(car.Position, _link.Origin);
            if (d > _config.DanceRadius || d > bestDistance) continue;
            bestDistance = d;
            best = car;
        }
        // The same car, or still none, changes nothing, so dancers are not drawn again on every
        // scan.
        if (Equals(best, DanceCar)) return;
        // The old dance must end first: StopDance clears every dancer's mark and home, and would
        // wipe out a newly started one.
        if (DanceCar != null) StopDance();
        if (best != null) StartDance(best);
    }

    private void StartDance(ICrowdCar car)
    {
        DanceCar = car;
        float now = _link.Now;
        var at = car.Position;
        for (int i = 0; i < _n.Count; i++)
        {
            var walker = _n.Walkers[i];
            if (CrowdWalker.Flat(walker.Position - at) > _config.DanceRadius || _n.IsReacting(i, now)) continue;
            if (!(_link.Roll() < TolobReactionRules.DanceChance(_config.DanceChance, _n.Traits[i]))) continue;
            _n.Dancing[i] = true;
            var spot = TolobReactionRules.RingSpot(at, i, _config.DanceRingMin, _config.DanceRingMax);
            // The ring is laid out round the car's position; the walker keeps its own height.
            spot.Y = walker.Position.Y;
            walker.SetHome(spot, CrowdWalker.YawOf(at.X - spot.X, at.Z - spot.Z));
            walker.Goal = null;
            _n.Activity[i] = TolobReactionRules.DanceActivity(_link.Roll());
            _n.Squat[i] = false;
            // Keeps daily life from sending the dancer elsewhere; StopDance schedules a new plan
            // again.
            _life.NeverReplan(i);
        }
        _link.Snapshot(true);
    }

    private void StopDance()
    {
        DanceCar = null;
        for (int i = 0; i < _n.Count; i++)
        {
            if (!_n.Dancing[i]) continue;
            _n.Dancing[i] = false;
            // Goes back to the place and heading recorded at construction, not to where the NPC
            // was when the music began.
            _n.Walkers[i].SetHome(_n.OriginHomes[i], _n.OriginYaws[i]);
            _n.Activity[i] = 0;
            _n.Squat[i] = true;
            _life.SetWanderRadius(i, CrowdDailyLife.WanderRadius);
            _life.ReplanWithin(i, DanceReplanSeconds);
        }
        _link.Snapshot(true);
    }
}
