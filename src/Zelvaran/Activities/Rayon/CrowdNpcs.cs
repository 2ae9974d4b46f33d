using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Rayon;

/// <summary>What every job of the street crowd's server reads and steers per NPC: the body, its walker and hit
/// target, its temper, and the few per-NPC marks the jobs share (reacting, fleeing, assist, weapon, occupation).
/// The index into these arrays is the NPC's id everywhere, also on the wire.</summary>
public sealed class CrowdNpcs
{
    public const byte AssistNone = 0, AssistAttack = 1, AssistHelp = 2, AssistLaugh = 3;

    public CrowdNpcs(IReadOnlyList<GameObject?> bodies, TolobCrowdConfig? config)
    {
        Count = bodies.Count;
        Bodies = bodies.ToArray();
        Walkers = new CrowdWalker[Count];
        Npcs = new TolobNpc?[Count];
        Traits = new TolobTraits[Count];
        Props = new TolobProps?[Count];
        ReactUntil = new float[Count];
        Fleeing = new bool[Count];
        ShoveUntil = new float[Count];
        OriginHomes = new Vector3[Count];
        OriginYaws = new float[Count];
        Activity = new int[Count];
        Squat = new bool[Count];
        Assist = new byte[Count];
        Weapon = new TolobWeapon[Count];
        Dancing = new bool[Count];
        Chatting = new bool[Count];
        Positions = new Vector3[Count];
        Busy = new bool[Count];
        for (int i = 0; i < Count; i++)
        {
            Traits[i] = config != null ? TolobRoleRules.Assign(i, config.Roles.Entries) : TolobTraits.Default;
            var body = Bodies[i];
            var position = body != null && EngineObject.IsAlive(body) ? body.Transform.Position : Vector3.Zero;
            float yaw = body != null && EngineObject.IsAlive(body) ? YawOf(body.Transform.Rotation) : 0f;
            OriginHomes[i] = position;
            OriginYaws[i] = yaw;
            Squat[i] = true;
            Walkers[i] = new CrowdWalker(position, yaw);
            Npcs[i] = body != null && EngineObject.IsAlive(body) ? body.GetComponent<TolobNpc>() : null;
            if (config != null) Props[i] = TolobProps.Attach(body, config.Props);
        }
        int talker = TolobRoleRules.MainTalker(Traits);
        MainTalker = talker < 0 ? 0 : talker;
    }

    public int Count { get; }
    public GameObject?[] Bodies { get; }
    public CrowdWalker[] Walkers { get; }
    public TolobNpc?[] Npcs { get; }
    public TolobTraits[] Traits { get; }
    public TolobProps?[] Props { get; }
    public float[] ReactUntil { get; }
    public bool[] Fleeing { get; }
    public float[] ShoveUntil { get; }
    public Vector3[] OriginHomes { get; }
    public float[] OriginYaws { get; }
    public int[] Activity { get; }
    public bool[] Squat { get; }
    public byte[] Assist { get; }
    public TolobWeapon[] Weapon { get; }
    public bool[] Dancing { get; }
    public bool[] Chatting { get; }
    public int MainTalker { get; }

    /// <summary>Scratch arrays for the rules (the walkers' positions, a busy mark per NPC), refilled by each user.</summary>
    public Vector3[] Positions { get; }
    public bool[] Busy { get; }

    public static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    public int SeedOf(int i) => Npcs[i]?.Seed ?? i;
    public bool IsDown(int i) => Npcs[i]?.IsDown == true;
    public bool IsLaughingAt(int i) => Assist[i] == AssistLaugh;

    public bool IsReacting(int i, float now) => ReactUntil[i] > 0f && now < ReactUntil[i];

    /// <summary>The component the ground motion treats as the NPC itself (its own colliders are never in its way).</summary>
    public Component? ActorOf(int i) => Bodies[i] is { } body && EngineObject.IsAlive(body) ? body.GetComponent<Component>() : null;

    public void FillPositions()
    {
        for (int i = 0; i < Count; i++) Positions[i] = Walkers[i].Position;
    }

    /// <summary>The mean walker position, or the fallback when there are none.</summary>
    public Vector3 Centroid(Vector3 fallback)
    {
        if (Count == 0) return fallback;
        var sum = Vector3.Zero;
        for (int i = 0; i < Count; i++) sum += Walkers[i].Position;
        return sum / Count;
    }

    /// <summary>Flat distance from a point to the nearest walker, or to the fallback when there are none.</summary>
    public float NearestDistance(Vector3 point, Vector3 fallback)
    {
        if (Count == 0) return CrowdWalker.Flat(point - fallback);
        float best = float.MaxValue;
        for (int i = 0; i < Count; i++) best = MathF.Min(best, CrowdWalker.Flat(point - Walkers[i].Position));
        return best;
    }

    /// <summary>Ends an NPC's reaction at once: not fleeing, no assist, facing, weapon or goal.</summary>
    public void ClearReaction(int i)
    {
        ReactUntil[i] = 0f;
        Fleeing[i] = false;
        Assist[i] = AssistNone;
        Walkers[i].FaceYaw = null;
        SetWeapon(i, TolobWeapon.None);
        Walkers[i].Goal = null;
    }

    public void SetWeapon(int i, TolobWeapon weapon)
    {
        Weapon[i] = weapon;
        Props[i]?.SetWeapon(weapon);
    }
}
