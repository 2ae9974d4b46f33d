using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Rayon;

/// <summary>The yard's toughs on the server: one agent per body, sent to shove a squatter, fleeing or fighting back
/// when hit, mobbing whoever knifes one of them, and walking home. It says when the agents message is due and
/// fills it.</summary>
public sealed class SquatYard
{
    public const float BroadcastInterval = 0.1f;
    public const float DownReactSeconds = 60f;
    public const float HurtReactSeconds = 6f;

    private readonly TolobAgent[] _agents;
    private readonly TolobNpc?[] _npcs;
    private readonly float[] _reactUntil;
    private readonly RayonConfig? _config;
    private float _broadcastTimer;
    private bool _agentsMoving;

    public SquatYard(IReadOnlyList<GameObject?> tolobs, RayonConfig? config)
    {
        _config = config;
        _agents = new TolobAgent[tolobs.Count];
        _npcs = new TolobNpc?[tolobs.Count];
        _reactUntil = new float[tolobs.Count];
        for (int i = 0; i < tolobs.Count; i++)
        {
            var body = tolobs[i];
            _agents[i] = new TolobAgent(body != null ? body.Transform.Position : Vector3.Zero);
            _npcs[i] = body != null ? body.GetComponent<TolobNpc>() : null;
        }
    }

    public int Count => _agents.Length;
    public IReadOnlyList<TolobAgent> Agents => _agents;
    public TolobNpc? NpcOf(int index) => _npcs[index];
    public float ReactUntil(int index) => _reactUntil[index];
    public bool AgentsMoving => _agentsMoving;

    /// <summary>A tough reacts while its NPC lies or its reaction time runs.</summary>
    public bool IsReacting(int index, float now) => _npcs[index] is { IsDown: true } || now < _reactUntil[index];

    /// <summary>Sends a random free tough to a random squatter nobody walks at yet; its index, or −1 when either is
    /// missing.</summary>
    public int Send(IEnumerable<int> sitters, Random random, float now)
    {
        Span<int> free = stackalloc int[_agents.Length];
        int freeCount = 0;
        for (int i = 0; i < _agents.Length; i++)
            if (_agents[i].IsFree && !IsReacting(i, now)) free[freeCount++] = i;
        var open = new List<int>();
        foreach (int id in sitters)
        {
            bool taken = false;
            foreach (var a in _agents) taken |= a.Target == id;
            if (!taken) open.Add(id);
        }
        if (freeCount == 0 || open.Count == 0) return -1;
        int pick = free[random.Next(freeCount)];
        _agents[pick].Send(open[random.Next(open.Count)]);
        _agentsMoving = true;
        return pick;
    }

    /// <summary>One server frame of the agents. The target function gives a target's avatar position when it is a
    /// squatter of a running round; the shove action is called for an agent that has reached its target. True when
    /// the agents message is due.</summary>
    public bool Step(float deltaTime, float now, Func<int, Vector3?> targetOf, Action<int, int> shove)
    {
        bool gotUp = false;
        for (int i = 0; i < _npcs.Length; i++)
            if (_npcs[i] is { } npc && EngineObject.IsAlive(npc) && npc.ServerTick()) gotUp = true;
        // A tough that gets up walks on (home, or after whoever it was reacting to).
        if (gotUp) _agentsMoving = true;
        if (!_agentsMoving) return false;
        bool moving = false;
        for (int i = 0; i < _agents.Length; i++)
        {
            var npc = _npcs[i];
            if (npc != null && npc.IsDown) continue;
            var agent = _agents[i];
            Vector3? target = null;
            if (_reactUntil[i] > 0f && now >= _reactUntil[i])
            {
                _reactUntil[i] = 0f;
                agent.Recall();
            }
            else if (agent.Target >= 0) target = targetOf(agent.Target);
            float speed = (agent.State == TolobAgent.Mode.Fleeing || _reactUntil[i] > 0f) && npc != null
                ? npc.RunSpeed
                : _config?.TolobSpeed ?? 2.6f;
            int aimed = agent.Target;
            if (agent.Step(deltaTime, target, speed, _config?.ShoveReach ?? 1.1f) && target != null) shove(i, aimed);
            // A tough back home while its reaction runs is stepped on, so that the reaction ends and frees it.
            if (agent.State != TolobAgent.Mode.Sitting || _reactUntil[i] > 0f) moving = true;
        }
        _broadcastTimer -= deltaTime;
        bool due = !moving || _broadcastTimer <= 0f;
        if (due) _broadcastTimer = BroadcastInterval;
        _agentsMoving = moving;
        return due;
    }

    /// <summary>The yard's answer to a hit on one of its toughs; the caller sends the agents message at once.</summary>
    public void React(TolobNpc hitNpc, NpcHit hit, float now)
    {
        bool killing = TolobNpc.IsKilling(hit, hitNpc.Outcome);
        for (int i = 0; i < _agents.Length; i++)
        {
            var npc = _npcs[i];
            var agent = _agents[i];
            if (killing && npc != null && !npc.IsDown && agent.State == TolobAgent.Mode.Sitting)
            {
                agent.Send(hit.AttackerId);
                _reactUntil[i] = now + hitNpc.MobSeconds;
                continue;
            }
            if (!ReferenceEquals(npc, hitNpc)) continue;
            _reactUntil[i] = now + (hitNpc.IsDown ? DownReactSeconds : HurtReactSeconds);
            if (hitNpc.FightsBack()) agent.Send(hit.AttackerId);
            else agent.Flee(hitNpc.FleePoint(hit.AttackerPosition));
        }
        _agentsMoving = true;
    }

    public void RecallAll()
    {
        foreach (var a in _agents) a.Recall();
        _agentsMoving = true;
    }

    /// <summary>Fills the agents message; the arrays are the yard's length.</summary>
    public void Fill(Vector3[] positions, float[] yaws, bool[] sitting, byte[] states, float now)
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            positions[i] = _agents[i].Position;
            yaws[i] = _agents[i].Yaw;
            sitting[i] = _agents[i].State == TolobAgent.Mode.Sitting && !IsReacting(i, now);
            states[i] = _npcs[i]?.ShownState ?? 0;
        }
    }
}
