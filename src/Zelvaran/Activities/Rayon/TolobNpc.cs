using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Rayon;

/// <summary>A district NPC that players can punch and stab, on the server: its health and time on the ground, the
/// chat notice of a knock-out, and the seeded choices of fighting back and fleeing. Its owner (the crowd, the squat
/// contest, the car riders) ticks it every server frame and decides on <see cref="ServerHit"/> what it does next.
/// Clients see only the state byte the owner sends.</summary>
public sealed class TolobNpc : Component, INpcTarget
{
    public const string KoKey = "fight.npcKo";
    public const string KilledKey = "fight.npcKilled";
    public const string NpcWordKey = "@npc.tolob";
    public const float FightBackChanceWithoutConfig = 0.5f;
    public const float FleeSpeedWithoutConfig = 4.5f;
    public const float MobSecondsWithoutConfig = 25f;
    public const float FleeDistanceWithoutConfig = 8f;

    private NpcVitals _vitals = new(null);
    private int _seed;

    /// <summary>Every accepted hit, also one that only hurt.</summary>
    public event Action<TolobNpc, NpcHit>? ServerHit;

    /// <summary>The client id of the last accepted hit, −1 before any.</summary>
    public int AttackerId { get; set; } = -1;

    public bool IsHittable => !_vitals.IsDown;
    public bool IsDown => _vitals.IsDown;
    public float Health => _vitals.Health;
    public int Seed => _seed;
    public NpcRules.Outcome Outcome => _vitals.Outcome;
    public TolobCombatConfig? Config => _vitals.Config;

    /// <summary>The snapshot byte: 0 standing, 1 down, 2 down as dead.</summary>
    public byte ShownState => !_vitals.IsDown ? (byte)0 : _vitals.Outcome == NpcRules.Outcome.Dead ? (byte)2 : (byte)1;

    public float FightBackChance => Config?.FightBackChance ?? FightBackChanceWithoutConfig;
    public float FleeSpeed => Config?.FleeSpeed ?? FleeSpeedWithoutConfig;
    public float RunSpeed => Config?.RunSpeed ?? FleeSpeedWithoutConfig;
    public float MobSeconds => Config?.MobSeconds ?? MobSecondsWithoutConfig;

    /// <summary>The owner gives each body the shared config and a seed of its own (its index), so NPCs differ in
    /// fight-back, flee side and voice.</summary>
    public void Configure(TolobCombatConfig? config, int seed)
    {
        _vitals.Configure(config);
        _seed = seed;
    }

    protected override void OnEnable() => NpcRegistry.Register(this);

    protected override void OnDisable() => NpcRegistry.Unregister(this);

    public void ServerTakeHit(NpcHit hit)
    {
        if (_vitals.IsDown || _vitals.Config == null) return;
        AttackerId = hit.AttackerId;
        var outcome = _vitals.TakeHit(hit.Knife, hit.Drunk, Time.TimeSeconds);
        if (outcome is NpcRules.Outcome.Down or NpcRules.Outcome.Dead) PostNotice(outcome.Value, hit.AttackerName);
        ServerHit?.Invoke(this, hit);
    }

    public bool ServerKnockDown(float seconds) => _vitals.KnockDown(seconds, Time.TimeSeconds);

    public bool ServerHelpUp(float seconds) => _vitals.HelpUp(seconds, Time.TimeSeconds);

    /// <summary>Called by the owner every server frame; true on the frame the NPC stands up again.</summary>
    public bool ServerTick() => _vitals.Tick(Time.TimeSeconds);

    public bool FightsBack() => Config != null && NpcRules.FightsBack(_seed, Config);

    public bool FightsBack(TolobTraits traits) =>
        Config != null && NpcRules.FightsBack(_seed,
            Math.Clamp(Config.FightBackChance + (traits.Hotness - traits.Cowardice) * 0.5f, 0.05f, 0.95f));

    /// <summary>A knife stab counts as an attempt to kill even when the NPC keeps standing.</summary>
    public static bool IsKilling(NpcHit hit, NpcRules.Outcome outcome) => outcome == NpcRules.Outcome.Dead || hit.Knife;

    public Vector3 FleePoint(Vector3 threat) =>
        NpcRules.FleePoint(Transform.Position, threat, _seed, Config?.FleeDistance ?? FleeDistanceWithoutConfig);

    /// <summary>The attacker's name is shown as written, whatever it holds; only the NPC word is a key.</summary>
    private static void PostNotice(NpcRules.Outcome outcome, string? attackerName)
    {
        if (!ServiceLocator.TryGet<ITextChat>(out var chat)) return;
        chat.ServerSystem(outcome == NpcRules.Outcome.Dead ? KilledKey : KoKey, new[] { attackerName ?? "", NpcWordKey },
            index => index == 1);
    }
}
