/*
 * Resolves fights for one avatar on the server by asking its ServerFighter record whether an
 * action is allowed and then sending the result through ICombatWire. The record exists only after
 * Start; until then most requests stop at IsRunning. An attack begins on the attacker's instance,
 * picks a victim through CombatTargeting and ends in TakeHit on the victim's own instance, so each
 * side changes and publishes its own record. A revive crosses over the same way, through Recover
 * on the downed fighter. Record changes come before Publish, which copies them into the
 * synchronized values.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The server's side of one avatar's fights: its record, whom its attacks hit, the hits it takes, the
/// revives, drinks, knife and shove it is asked for, and a spirit's knock-down. Every outcome is published
/// through the combat component.</summary>
internal sealed class CombatServer
{
    private readonly PlayerCombat _combat;
    private readonly ICombatWire _wire;
    private readonly CombatTargeting _targeting = new();
    private ServerFighter? _fighter;

    public CombatServer(PlayerCombat combat, ICombatWire wire)
    {
        _combat = combat;
        _wire = wire;
    }

    /// <summary>The server's record; none where no server runs this avatar.</summary>
    public ServerFighter? Fighter => _fighter;

    public CombatTargeting Targeting => _targeting;

    /// <summary>
    /// A missing network manager yields null, which is not true, so the answer is then false.
    /// </summary>
    public bool IsRunning => _fighter != null && _combat.IsServerInitialized && _combat.NetworkManager?.Server.Started == true;

    public void Start(CombatConfig config)
    {
        _fighter = new ServerFighter(config);
        _fighter.Start();
        _wire.Publish();
    }

    /// <summary>
    /// The caller must have checked IsRunning, since the record is used here without a null check.
    /// When the record's tick returns true, the owner is told to get up.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (_fighter!.Tick(deltaTime, Time.TimeAsDouble)) _wire.SendGetUp();
        _wire.Publish();
    }

    /// <summary>An attack along the attacker's horizontal view: the nearest standing player in reach, else an NPC.</summary>
    public void Attack(Vector3 aim, IReadOnlyList<PlayerCombat> fighters)
    {
        if (!IsRunning || !MathEx.IsFinite(aim)) return;
        var s = _fighter!;
        if (!s.TryAttack(Time.TimeAsDouble, out bool knife, out float reach)) return;
        // Sent before the search for a victim, so observers see the swing even when it hits
        // nobody.
        _wire.SendAttackSeen(knife);
        var config = s.Config;
        var self = _combat.Transform.Position;
        var victim = _targeting.FindPlayer(_combat, aim, reach, config.HitAngle, fighters);
        if (victim != null)
        {
            var d = victim.Transform.Position - self;
            var flat = new Vector3(d.X, 0f, d.Z);
            // The push runs level from attacker to victim. If they stand less than about 3 cm
            // apart horizontally, for instance one above the other, that offset gives no usable
            // direction and the aim is used.
            var direction = Normalized(flat.LengthSquared() > 0.001f ? flat : aim);
            victim.ServerSide.TakeHit(_combat, direction, knife);
            return;
        }
        var npc = _targeting.FindNpc(_combat, aim, reach, config.HitAngle, NpcRegistry.Targets);
        // Reached only when no player was hit, so one swing never strikes both a player and an
        // NPC.
        npc?.ServerTakeHit(new NpcHit(_combat.OwnerId, self, knife, s.Drunk > 0.05f, PlayerCombat.NameOf(_combat)));
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// Runs on the victim's instance: the record, wire and ragdoll here are the victim's, and only
    /// the drink level and name come from the attacker.
    /// </summary>
    private void TakeHit(PlayerCombat attacker, Vector3 direction, bool knife)
    {
        var s = _fighter!;
        var outcome = s.TakeHit(knife, attacker.Drunk, Time.TimeAsDouble);
        _wire.Publish();
        _wire.SendGotHit(knife);
        // Still standing after the hit: a punch-strength push, with no hold-down and no chat line.
        if (outcome == FighterState.Fine)
        {
            _combat.Ragdoll?.ReceiveImpact(direction * s.Config.PunchImpulse);
            return;
        }
        // DownLeft is read after the record took the hit, so it holds the time of this knock-down.
        _wire.SendHoldDown(s.DownLeft);
        _combat.Ragdoll?.ReceiveImpact(direction * s.Config.FinishImpulse + new Vector3(0f, ServerFighter.FinishLift, 0f));
        if (ServiceLocator.TryGet<ITextChat>(out var chat))
            chat.ServerSystem(outcome == FighterState.Dead ? "fight.killed" : "fight.ko",
                new[] { PlayerCombat.NameOf(attacker), PlayerCombat.NameOf(_combat) }, _ => false);
    }

    public void Revive(NetworkObject? target)
    {
        if (!IsRunning || !_fighter!.IsFine || target == null || !EngineObject.IsAlive(target)) return;
        var downed = target.GetComponent<PlayerCombat>()?.ServerSide;
        var record = downed?._fighter;
        if (downed == null || record == null || record.IsFine || !downed.IsRunning) return;
        if (!record.CanBeRevived(Time.TimeAsDouble)) return;
        // Reach comes from the reviver's config and the restored health from the downed fighter's.
        // With a ReviveReach of 2, the slack of 1 accepts distances up to 3.
        if (Vector3.Distance(_combat.Transform.Position, downed._combat.Transform.Position) > _fighter.Config.ReviveReach + PlayerCombat.ReviveSlack)
            return;
        downed.Recover(record.Config.ReviveHealth);
    }

    private void Recover(float health)
    {
        _fighter!.Recover(health, Time.TimeAsDouble);
        _wire.Publish();
        _wire.SendGetUp();
    }

    /// <summary>A drink of a bottle in the drinker's own hands.</summary>
    public void Drink(NetworkObject? bottle, int callerId)
    {
        if (!IsRunning || !_fighter!.IsFine || bottle == null || !EngineObject.IsAlive(bottle)) return;
        var drink = bottle.GetComponent<DrinkProp>();
        if (drink == null) return;
        if (Vector3.Distance(bottle.Transform.Position, _combat.Transform.Position) > PlayerCombat.DrinkReach) return;
        var prop = bottle.GetComponent<NetworkedPhysicsProp>();
        if (prop == null || !prop.ServerIsCarriedBy(callerId)) return;
        // Asked last, after the bottle proved near and carried by the caller, so a rejected
        // request never reaches the record. Only an accepted drink sends the bottle back to its
        // home place.
        if (!_fighter.TryDrink(drink.Kind, Time.TimeAsDouble)) return;
        _wire.Publish();
        _wire.SendDrank();
        prop.ServerRestore(drink.Home, drink.HomeRotation);
    }

    public void ToggleKnife()
    {
        if (!IsRunning || !_fighter!.TryToggleKnife()) return;
        _wire.Publish();
    }

    public void ShoveVisual(PlayerPush? push)
    {
        if (!IsRunning) return;
        var animation = push?.Config?.Animation;
        // A shove is not shown without an animation, whose length the record needs, nor while the
        // avatar is down or seated.
        if (animation == null || (_combat.Ragdoll?.IsDown ?? false) || (_combat.Seat?.IsSeated ?? false) ||
            (_combat.ServerSeated?.Invoke() ?? false)) return;
        if (!_fighter!.TryGesture(Time.TimeAsDouble, animation.Seconds)) return;
        _wire.SendShoveSeen();
    }

    /// <summary>A spirit knocks this standing fighter down; he lets go of what he holds.</summary>
    public void SpiritDown(float seconds, PropGrabber? grabber)
    {
        // Checks only for a record, not IsRunning; PlayerCombat calls RequireServer first. A
        // refusal by the record leaves the held prop alone.
        if (_fighter == null || !_fighter.TrySpiritDown(seconds, Time.TimeAsDouble)) return;
        _wire.Publish();
        grabber?.Release();
        _wire.SendHoldDown(_fighter.DownLeft);
        _combat.Ragdoll?.ReceiveImpact(new Vector3(0f, ServerFighter.SpiritLift, 0f));
    }

    public void ClearSpiritDown()
    {
        // The get-up call goes out only if the record agrees to end the knock-down.
        if (_fighter == null || !_fighter.TryClearSpiritDown(Time.TimeAsDouble)) return;
        _wire.Publish();
        _wire.SendGetUp();
    }

    public void GiveKnife()
    {
        if (!IsRunning) return;
        _fighter!.GiveKnife();
        _wire.Publish();
    }
}
