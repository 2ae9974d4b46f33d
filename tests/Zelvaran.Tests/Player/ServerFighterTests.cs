/*
 * Plays a ServerFighter through hits, drinks, gestures, spirits and revives without a server.
 * Actions take the game-clock time and are accepted or refused at once, while down time,
 * regeneration and sobering advance only in Tick, which Run calls frame by frame. Down brings a
 * fighter to the ground with real hits, so the tests start from states the class reached itself.
 * Keep the times passed to one fighter in ascending order, since its delays are measured from
 * earlier calls.
 */
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The server's fighter as a state machine, driven by game-clock times.</summary>
public class ServerFighterTests
{
    private static ServerFighter Fresh() => new(new CombatConfig());

    /// <summary>Runs the server's frames for a while; true when he got up in one of them.</summary>
    private static bool Run(ServerFighter f, ref double now, float seconds, float dt = 0.02f)
    {
        bool up = false;
        // The small tolerance keeps rounding in the summed dt from adding a frame: 0.1 s at 0.02 s
        // must be five ticks, not six.
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            // The clock moves before the tick, so Tick sees the time at the end of its frame. The
            // caller's now moves along too and can be used for the next action.
            now += dt;
            up |= f.Tick(dt, now);
        }
        return up;
    }

    /// <summary>
    /// Hits land at one and the same time until he is no longer Fine, so no regeneration comes
    /// between them. The kind of hit decides between KnockedOut and Dead. This loops forever if
    /// hits stop lowering health.
    /// </summary>
    private static void Down(ServerFighter f, bool knife, double now)
    {
        while (f.IsFine) f.TakeHit(knife, 0f, now);
    }

    [Theory]
    [InlineData(false, FighterState.KnockedOut, 6f, 40f)]
    [InlineData(true, FighterState.Dead, 15f, 60f)]
    public void A_downed_fighter_gets_up_by_himself_when_the_down_time_runs_out(bool knife, FighterState state,
        float seconds, float health)
    {
        var f = Fresh();
        double now = 10;
        Down(f, knife, now);
        Assert.Equal(state, f.State);
        Assert.Equal(0f, f.Health);
        Assert.Equal(seconds, f.DownLeft);
        Assert.False(Run(f, ref now, seconds - 0.1f));
        Assert.Equal(state, f.State);
        // Together 0.1 s more than the down time, so getting up must fall inside this second run.
        Assert.True(Run(f, ref now, 0.2f));
        Assert.Equal(FighterState.Fine, f.State);
        Assert.Equal(health, f.Health);
        Assert.Equal(0f, f.DownLeft);
    }

    [Fact]
    public void Health_regenerates_only_four_seconds_after_the_last_hit_and_never_above_full()
    {
        var f = Fresh();
        double now = 5;
        f.TakeHit(false, 0f, now);
        Run(f, ref now, 3.9f);
        // One bare hit costs 14, and 3.9 s is still inside the delay.
        Assert.Equal(86f, f.Health);
        Run(f, ref now, 1.1f); // about a second of regeneration from the fourth second on
        // At 6 health a second this allows 91.4 to 93.2, leaving room for the frame in which
        // regeneration begins.
        Assert.InRange(f.Health, 86f + 6f * 0.9f, 86f + 6f * 1.2f);
        // Five more seconds would add 30 and pass 100, so this reaches the cap.
        Run(f, ref now, 5f);
        Assert.Equal(100f, f.Health);
    }

    [Fact]
    public void Getting_up_restarts_the_regeneration_delay()
    {
        var f = Fresh();
        double now = 0;
        Down(f, false, now);
        // One frame more than the six seconds of a knockout, so he has only just got up.
        Run(f, ref now, 6.02f);
        Assert.Equal(40f, f.Health);
        // By now the last hit is 9.8 s old. Health still at 40 shows that the four seconds count
        // from getting up instead.
        Run(f, ref now, 3.8f);
        Assert.Equal(40f, f.Health);
    }

    [Theory]
    [InlineData(false, 0.45, 0.3)]
    [InlineData(true, 0.7, 0.5)]
    public void Attacks_are_refused_within_the_cooldown_of_their_kind(bool knife, double cooldown, double early)
    {
        var f = Fresh();
        if (knife)
        {
            f.GiveKnife();
            Assert.True(f.TryToggleKnife());
        }
        Assert.True(f.TryAttack(100, out bool stab, out float reach));
        Assert.Equal(knife, stab);
        Assert.Equal(knife ? 1.9f : 1.7f, reach);
        // A refused attack does not restart the cooldown: the next one is accepted a full cooldown
        // after 100, not after this try.
        Assert.False(f.TryAttack(100 + early, out _, out _));
        Assert.True(f.TryAttack(100 + cooldown, out _, out _));
    }

    [Fact]
    public void A_downed_fighter_can_neither_attack_drink_toggle_nor_gesture_nor_be_downed_again()
    {
        var f = Fresh();
        // He must own a knife here, or the toggle would be refused for lack of one and prove
        // nothing about being down.
        f.GiveKnife();
        Down(f, false, 0);
        // Fifty seconds is far past the down time, but no Tick has run, so he still lies there.
        // The late time also rules out a cooldown as the reason for refusal.
        Assert.False(f.TryAttack(50, out _, out _));
        Assert.False(f.TryDrink(DrinkKind.Beer, 50));
        Assert.False(f.TryToggleKnife());
        Assert.False(f.TryGesture(50, 0.6f));
        Assert.False(f.TrySpiritDown(30f, 1));
        Assert.False(f.SpiritDown);
    }

    [Fact]
    public void Three_vodkas_make_him_fully_drunk_which_wears_off_in_ninety_seconds_and_the_first_drink_gives_the_knife()
    {
        var f = Fresh();
        Assert.False(f.HasKnife);
        Assert.False(f.TryToggleKnife());
        double now = 0;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.TryDrink(DrinkKind.Vodka, now));
            Assert.True(f.HasKnife);
            // Drinks need a second between them. No Tick runs here, so nothing wears off, and 3 ×
            // 0.5 = 1.5 is capped at 1.
            now += 1.0;
        }
        Assert.Equal(1f, f.Drunk);
        Run(f, ref now, 45f);
        // Half of the ninety seconds leaves half the drunkenness, so it wears off evenly.
        Assert.InRange(f.Drunk, 0.49f, 0.51f);
        Run(f, ref now, 45.1f);
        Assert.Equal(0f, f.Drunk);
        Assert.True(f.HasKnife);
    }

    [Theory]
    [InlineData(DrinkKind.Beer, 0.25f)]
    [InlineData(DrinkKind.Vodka, 0.5f)]
    public void A_drink_adds_its_kind_s_strength(DrinkKind kind, float drunk)
    {
        var f = Fresh();
        Assert.True(f.TryDrink(kind, 0));
        Assert.Equal(drunk, f.Drunk);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    public void A_drinker_gets_at_most_one_drink_a_second(double later, bool accepted)
    {
        var f = Fresh();
        Assert.True(f.TryDrink(DrinkKind.Beer, 10));
        Assert.Equal(accepted, f.TryDrink(DrinkKind.Beer, 10 + later));
    }

    [Theory]
    [InlineData(0.0, false)] // an instant revive: no honest hold is that quick
    [InlineData(1.5, false)]
    [InlineData(2.0, true)]
    [InlineData(5.0, true)]
    public void A_downed_fighter_can_be_revived_only_a_whole_hold_after_he_went_down(double after, bool can)
    {
        var f = Fresh();
        Assert.False(f.CanBeRevived(0)); // standing: nothing to revive
        Down(f, false, 20);
        Assert.Equal(can, f.CanBeRevived(20 + after));
    }

    /// <summary>
    /// The asked time is clamped to 5..180, and NaN becomes the minimum. Math.Clamp alone would
    /// hand NaN back, so it needs a case of its own.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(30f, 30f)]
    [InlineData(500f, 180f)]
    [InlineData(float.NaN, 5f)]
    public void A_spirit_knocks_down_for_five_to_a_hundred_and_eighty_seconds(float asked, float seconds)
    {
        var f = Fresh();
        Assert.True(f.TrySpiritDown(asked, 3));
        Assert.Equal(FighterState.KnockedOut, f.State);
        Assert.True(f.SpiritDown);
        Assert.Equal(0f, f.Health);
        Assert.Equal(seconds, f.DownLeft);
    }

    [Fact]
    public void Clearing_a_spirit_gets_up_only_the_spirit_s_victim()
    {
        var spirit = Fresh();
        spirit.TrySpiritDown(120f, 0);
        Assert.True(spirit.TryClearSpiritDown(1));
        Assert.Equal(FighterState.Fine, spirit.State);
        // Being cleared gives 60 health, more than the 40 left to a victim who waits the time out.
        Assert.Equal(60f, spirit.Health);
        Assert.False(spirit.SpiritDown);

        var stabbed = Fresh();
        Down(stabbed, true, 0);
        Assert.False(stabbed.TryClearSpiritDown(1));
        Assert.Equal(FighterState.Dead, stabbed.State);
    }

    [Fact]
    public void A_revive_takes_the_spirit_mark_so_a_later_clear_does_nothing()
    {
        var f = Fresh();
        f.TrySpiritDown(120f, 0);
        f.Recover(60f, 3);
        Assert.False(f.SpiritDown);
        double now = 3;
        Run(f, ref now, 1f);
        // An ordinary knockout after the revive. Had the spirit mark survived Recover, the clear
        // below would wrongly lift this one.
        Down(f, false, now);
        Assert.False(f.TryClearSpiritDown(now + 1));
        Assert.Equal(FighterState.KnockedOut, f.State);
    }

    [Fact]
    public void A_spirit_s_victim_who_is_left_alone_gets_up_with_knockout_health()
    {
        var f = Fresh();
        double now = 0;
        f.TrySpiritDown(1f, now);
        // The asked 1 s was raised to 5, so this run ends one frame after that.
        Assert.True(Run(f, ref now, 5.02f));
        Assert.Equal(40f, f.Health);
        Assert.False(f.SpiritDown);
    }

    [Fact]
    public void Gestures_wait_for_the_last_one_to_end()
    {
        var f = Fresh();
        Assert.True(f.TryGesture(1, 0.64f));
        Assert.False(f.TryGesture(1.5, 0.64f));
        // The wait runs from the accepted gesture at 1, so the refused one at 1.5 does not
        // lengthen it.
        Assert.True(f.TryGesture(1.64, 0.64f));
    }

    [Fact]
    public void The_knife_stays_when_its_owner_is_downed_and_cannot_be_toggled_until_he_is_up()
    {
        var f = Fresh();
        // The beer is what gives him the knife, without which the toggle would fail.
        f.TryDrink(DrinkKind.Beer, 0);
        Assert.True(f.TryToggleKnife());
        Down(f, true, 1);
        Assert.True(f.KnifeOut);
        Assert.False(f.TryToggleKnife());
        f.Recover(60f, 2);
        Assert.True(f.TryToggleKnife());
        // The toggle puts the knife away, which shows it had stayed out through the fall and the
        // recovery.
        Assert.False(f.KnifeOut);
    }
}
