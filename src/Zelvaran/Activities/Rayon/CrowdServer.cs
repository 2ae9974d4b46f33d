/*
 * Advances the street crowd on the server tick by tick and turns the result into plain arrays for
 * the network. Each tick first settles what the NPCs want (an encounter with a player, or daily
 * life while none is on), then moves the walkers, then checks the broadcast timer. The jobs share
 * one CrowdNpcs, and one index means the same NPC in its arrays and in the snapshot's. Tick and
 * OnNpcHit only ask the link for a snapshot; whoever sends it calls Fill first and then reads the
 * arrays.
 */
using System.Numerics;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Rayon;

/// <summary>The street crowd's server: owns the encounter machine, daily life and mischief, runs them in their
/// order every tick, walks the NPCs and decides when a snapshot goes out. It also fills the snapshot's arrays.</summary>
public sealed class CrowdServer
{
    public const float BroadcastInterval = 0.1f;

    private readonly CrowdNpcs _n;
    private readonly TolobCrowdConfig _config;
    private readonly ICrowdLink _link;
    private float _broadcastTimer;
    /// <summary>
    /// Last tick's movement. It keeps the short interval when the timer runs out on the first still
    /// tick, so the resting pose soon follows.
    /// </summary>
    private bool _wasMoving;

    public CrowdServer(CrowdNpcs npcs, TolobCrowdConfig config, TolobReputation reputation, ICrowdLink link)
    {
        _n = npcs;
        _config = config;
        _link = link;
        Reputation = reputation;
        Players = new CrowdPlayers(link, config);
        Encounters = new CrowdEncounters(npcs, config, reputation, link, Players);
        Life = new CrowdDailyLife(npcs, config, link);
        Mischief = new CrowdMischief(npcs, config, link, Players, Encounters, Life);
        // The arrays get their length once, here, while Fill runs to the current Count, so the NPC
        // count must not grow afterwards.
        int c = npcs.Count;
        Positions = new Vector3[c];
        Yaws = new float[c];
        Sitting = new bool[c];
        States = new byte[c];
        Activities = new byte[c];
        Talking = new bool[c];
        Weapons = new byte[c];
    }

    public CrowdNpcs Npcs => _n;
    public TolobReputation Reputation { get; }
    public CrowdPlayers Players { get; }
    public CrowdEncounters Encounters { get; }
    public CrowdDailyLife Life { get; }
    public CrowdMischief Mischief { get; }
    public uint Revision { get; private set; }

    // The snapshot's arrays, refilled before each send.
    public Vector3[] Positions { get; }
    public float[] Yaws { get; }
    public bool[] Sitting { get; }
    public byte[] States { get; }
    public byte[] Activities { get; }
    public bool[] Talking { get; }
    public byte[] Weapons { get; }

    public void Start()
    {
        Revision = 0;
        _broadcastTimer = 0f;
        Encounters.Start();
        Mischief.Start();
    }

    public void Tick(float dt)
    {
        float now = _link.Now;
        var enc = Encounters;
        enc.Timer -= dt;
        Reputation.Tick(dt);
        Mischief.GroupStep(dt);

        byte state = enc.State;
        if (state != CrowdEncounters.StateIdle && state != CrowdEncounters.StateLeave && !Players.TryGet(enc.Concerned, out _))
            enc.Leave();

        if (enc.State == CrowdEncounters.StateIdle)
        {
            // While idle, the encounter timer is the pause before the next search. On a tick where
            // it has run out, only FindTarget runs and daily life rests, even if the result is
            // negative and no encounter begins.
            if (enc.Timer > 0f)
            {
                Life.Schedule();
                Mischief.DanceScan(dt);
                Mischief.FallWatch();
                Life.Chat(dt);
                Life.Wander();
                Mischief.Tick(dt);
            }
            else if (enc.FindTarget() is var target and >= 0)
            {
                Mischief.CancelBrawl();
                Life.EndChat();
                enc.Begin(target);
            }
        }
        else enc.Run();

        bool moving = false;
        // Read after Run, so a chase begun in this tick already sets the running speed below.
        bool chase = enc.State == CrowdEncounters.StateChase;
        for (int i = 0; i < _n.Count; i++)
        {
            var npc = _n.Npcs[i];
            if (npc != null && npc.ServerTick()) _link.Snapshot(true);
            // A lying NPC neither walks nor counts as moving, and its reaction does not expire
            // meanwhile.
            if (npc is { IsDown: true }) continue;
            if (_n.ReactUntil[i] > 0f && now >= _n.ReactUntil[i]) _n.ClearReaction(i);
            bool running = _n.Fleeing[i] || chase;
            float speed = running && npc != null ? npc.RunSpeed : _config.Speed;
            var walker = _n.Walkers[i];
            // Step writes the straight move into Position without regard to walls, so the old
            // point is kept: Resolve cuts the move to a legal one from there, and Steer has the
            // last word.
            var before = walker.Position;
            walker.Step(dt, speed);
            var straight = NpcGroundMotion.Resolve(_n.ActorOf(i), before, walker.Position, _config.CollisionRadius,
                _config.CollisionHeight, _config.StepHeight);
            walker.Position = Life.Steer(i, before, straight, dt, speed);
            Life.TrackStuck(i, before, dt, speed);
            // An NPC with a goal or away from home counts as moving even when blocked on the spot.
            moving |= CrowdWalker.Flat(walker.Position - before) > 0.0001f || !walker.IsSitting;
        }

        _broadcastTimer -= dt;
        if (_broadcastTimer <= 0f)
        {
            // The timer is set anew, not added to, so the gap rounds up to whole ticks: at 0.03 s
            // a tick, 0.1 runs out on the fourth, after 0.12 s.
            _broadcastTimer = moving || _wasMoving ? BroadcastInterval : _config.IdleStateHeartbeat;
            _link.Snapshot(false);
        }
        _wasMoving = moving;
    }

    /// <summary>A hit on one of the crowd's NPCs (the server's hit event).</summary>
    public void OnNpcHit(TolobNpc npc, NpcHit hit)
    {
        int index = Array.IndexOf(_n.Npcs, npc);
        // Taken before OnHit, which may change the state: neighbours react only to a hit that came
        // while no encounter was on.
        bool idle = Encounters.State == CrowdEncounters.StateIdle;
        bool neighbours = Encounters.OnHit(index, npc, hit);
        if (neighbours && idle && hit.AttackerId >= 0) Mischief.GroupReact(index, hit);
        _link.Snapshot(true);
    }

    /// <summary>Fills the snapshot arrays by the pose rules and counts the revision up.</summary>
    public uint Fill()
    {
        float now = _link.Now;
        bool provoking = Encounters.Provoking(now);
        for (int i = 0; i < _n.Count; i++)
        {
            var walker = _n.Walkers[i];
            var npc = _n.Npcs[i];
            bool down = npc is { IsDown: true };
            Positions[i] = walker.Position;
            Yaws[i] = walker.Yaw;
            States[i] = down ? npc!.ShownState : _n.Fleeing[i] ? TolobView.Fleeing : TolobView.Standing;
            bool home = walker.IsSitting;
            // The order from here on matters, as later steps override earlier ones: the laugh
            // replaces the activity of the home pose, and provoking replaces both and makes the
            // NPC stand.
            if (home && !_n.IsReacting(i, now))
            {
                Sitting[i] = _n.Squat[i];
                // Clamped, as a bare cast would wrap: 300 becomes 255, not 44.
                Activities[i] = (byte)Math.Clamp(_n.Activity[i], 0, 255);
            }
            else
            {
                Sitting[i] = false;
                Activities[i] = 0;
            }
            if (_n.Assist[i] == CrowdNpcs.AssistLaugh && home) Activities[i] = TolobAnimIds.LaughPoint;
            if (!down && (provoking || (_n.Assist[i] == CrowdNpcs.AssistAttack && now < _n.ShoveUntil[i])))
            {
                Activities[i] = TolobAnimIds.Provoke;
                Sitting[i] = false;
            }
            Talking[i] = _n.Chatting[i];
            Weapons[i] = (byte)_n.Weapon[i];
        }
        return ++Revision;
    }
}
