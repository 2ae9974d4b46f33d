using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The server's record of one fighter: the values every peer sees and the timers only the server keeps.
/// It changes only by the fight's rules and says what changed; <see cref="PlayerCombat"/> publishes it and sends
/// the calls. Times are seconds of the game clock.</summary>
public sealed class ServerFighter
{
    public const float MinSpiritSeconds = 5f;
    public const float MaxSpiritSeconds = 180f;

    /// <summary>The least time between two accepted drinks of one drinker.</summary>
    public const float DrinkCooldown = 1f;

    /// <summary>The push a spirit gives the fighter it knocks down, straight up.</summary>
    public const float SpiritLift = 12f;

    /// <summary>The upward part of the push that puts a fighter down.</summary>
    public const float FinishLift = 10f;

    private double _attackReady;
    private double _gestureReady;
    private double _drinkReady;

    public ServerFighter(CombatConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        Health = config.MaxHealth;
    }

    public CombatConfig Config { get; }
    public float Health { get; private set; }
    public FighterState State { get; private set; }
    public float Drunk { get; private set; }
    public bool HasKnife { get; private set; }
    public bool KnifeOut { get; private set; }
    public float DownLeft { get; private set; }

    /// <summary>The knock-down came from a spirit.</summary>
    public bool SpiritDown { get; private set; }

    public double LastHitTime { get; private set; } = double.NegativeInfinity;

    /// <summary>When the fighter last went down.</summary>
    public double DownSince { get; private set; } = double.NegativeInfinity;

    public bool IsFine => State == FighterState.Fine;

    /// <summary>A fresh fighter at full health (the object starting on the server).</summary>
    public void Start() => Health = Config.MaxHealth;

    /// <summary>An attack is refused while down or within the cooldown of the last accepted one; an accepted one
    /// starts the cooldown of its kind.</summary>
    public bool TryAttack(double now, out bool knife, out float reach)
    {
        knife = KnifeOut;
        reach = knife ? Config.KnifeReach : Config.PunchReach;
        if (!IsFine || now < _attackReady) return false;
        _attackReady = now + (knife ? Config.KnifeCooldown : Config.PunchCooldown);
        return true;
    }

    /// <summary>Applies an attacker's hit and gives its outcome (the state after it).</summary>
    public FighterState TakeHit(bool knife, float attackerDrunk, double now)
    {
        float damage = CombatRules.Damage(knife, attackerDrunk, Config);
        var outcome = CombatRules.Apply(Health, damage, knife, out float after);
        Health = after;
        LastHitTime = now;
        if (outcome != FighterState.Fine) GoDown(outcome, outcome == FighterState.Dead ? Config.DeadSeconds : Config.KnockoutSeconds, now);
        return outcome;
    }

    /// <summary>One frame of the server: the down time runs out, health regenerates, drink wears off. True when the
    /// fighter got up by himself in this frame.</summary>
    public bool Tick(float deltaTime, double now)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return false;
        bool recovered = false;
        if (!IsFine)
        {
            DownLeft = MathF.Max(0f, DownLeft - deltaTime);
            if (DownLeft <= 0f)
            {
                Recover(State == FighterState.Dead ? Config.ReviveHealth : Config.KnockoutRecoverHealth, now);
                recovered = true;
            }
        }
        else if (Health < Config.MaxHealth)
            Health = CombatRules.Regen(Health, (float)(now - LastHitTime), deltaTime, Config);
        if (Drunk > 0f) Drunk = MathF.Max(0f, Drunk - Config.SoberPerSecond * deltaTime);
        return recovered;
    }

    public void Recover(float health, double now)
    {
        SpiritDown = false;
        State = FighterState.Fine;
        Health = MathF.Min(Config.MaxHealth, health);
        DownLeft = 0f;
        LastHitTime = now;
    }

    /// <summary>A downed fighter can be revived once an honest hold of the interact key could have ended: no
    /// sooner than <see cref="CombatConfig.ReviveHoldSeconds"/> after he went down.</summary>
    public bool CanBeRevived(double now) => !IsFine && now - DownSince >= Config.ReviveHoldSeconds - 1e-4;

    /// <summary>A drink while standing, at most one a second: drunker, and a knife for good.</summary>
    public bool TryDrink(DrinkKind kind, double now)
    {
        if (!IsFine || now < _drinkReady) return false;
        _drinkReady = now + DrinkCooldown;
        Drunk = CombatRules.Drink(Drunk, kind == DrinkKind.Vodka ? Config.VodkaStrength : Config.BeerStrength);
        HasKnife = true;
        return true;
    }

    public bool TryToggleKnife()
    {
        if (!HasKnife || !IsFine) return false;
        KnifeOut = !KnifeOut;
        return true;
    }

    public void GiveKnife() => HasKnife = true;

    /// <summary>A shove gesture while standing, one at a time.</summary>
    public bool TryGesture(double now, float seconds)
    {
        if (!IsFine || now < _gestureReady) return false;
        _gestureReady = now + MathF.Max(0f, seconds);
        return true;
    }

    /// <summary>A spirit knocks a standing fighter down for 5 to 180 s.</summary>
    public bool TrySpiritDown(float seconds, double now)
    {
        if (!IsFine) return false;
        if (!float.IsFinite(seconds)) seconds = MinSpiritSeconds;
        GoDown(FighterState.KnockedOut, Math.Clamp(seconds, MinSpiritSeconds, MaxSpiritSeconds), now);
        SpiritDown = true;
        Health = 0f;
        LastHitTime = now;
        return true;
    }

    /// <summary>Gets up a fighter that a spirit holds down; one downed in a fight stays down.</summary>
    public bool TryClearSpiritDown(double now)
    {
        if (!SpiritDown) return false;
        Recover(Config.ReviveHealth, now);
        return true;
    }

    private void GoDown(FighterState state, float seconds, double now)
    {
        State = state;
        DownLeft = seconds;
        DownSince = now;
    }
}
