/*
 * Checks what a horror spirit remembers of the ids it noticed, where it places a heard noise, and
 * how hiding dampens sight and noise. The perception tests feed Observe with an explicit clock and
 * a lifetime, then query with TryTarget or TryGet at a chosen time, so no real time has to pass.
 * The hearing and hiding tests call static rules with plain numbers. Each test builds what it
 * needs, and no state is shared between them.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorPerceptionTests
{
    /// <summary>
    /// Observed at 10 s for 6 s, the record ends at 16 s. 15.99 s still finds it and 16 s does not,
    /// so the end is exclusive. A failed query resets both out values, to -1 and the zero vector.
    /// </summary>
    [Fact]
    public void A_record_counts_until_its_expiry_and_not_at_it()
    {
        var memory = new HorrorPerception();
        memory.Observe(4, new Vector3(1, 0, 0), 10f, 6f, seen: false);
        Assert.True(memory.TryTarget(Vector3.Zero, 15.99f, out int id, out var at));
        Assert.Equal((4, new Vector3(1, 0, 0)), (id, at));
        Assert.False(memory.TryTarget(Vector3.Zero, 16f, out id, out at));
        Assert.Equal((-1, Vector3.Zero), (id, at));
        // expired, yet still the last thing noticed
        Assert.True(memory.HasObservation);
        Assert.Equal(new Vector3(1, 0, 0), memory.LastPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_lifetime_that_is_not_positive_records_nothing(float lifetime)
    {
        var memory = new HorrorPerception();
        memory.Observe(1, Vector3.One, 0f, lifetime, seen: true);
        Assert.False(memory.HasObservation);
        Assert.Equal(0, memory.Count);
    }

    /// <summary>
    /// A record holds position, expiry time and score, where a sighting scores 2 and a hearing 1.
    /// The sighting made at 0 s for 3 s survives the hearing at 1 s, position and expiry included.
    /// At exactly 3 s it has expired, so the same hearing is stored with expiry 3 + 6 = 9.
    /// </summary>
    [Fact]
    public void A_hearing_does_not_replace_a_fresh_sighting_but_does_once_it_expired()
    {
        var memory = new HorrorPerception();
        memory.Observe(7, new Vector3(0, 0, 5), 0f, 3f, seen: true);
        memory.Observe(7, new Vector3(0, 0, 9), 1f, 6f, seen: false);
        Assert.True(memory.TryGet(7, out var record));
        Assert.Equal(new HorrorPerception.Observation(new Vector3(0, 0, 5), 3f, 2f), record);

        memory.Observe(7, new Vector3(0, 0, 9), 3f, 6f, seen: false);
        Assert.True(memory.TryGet(7, out record));
        Assert.Equal(new HorrorPerception.Observation(new Vector3(0, 0, 9), 9f, 1f), record);

        // a sighting always replaces
        memory.Observe(7, new Vector3(2, 0, 0), 4f, 10f, seen: true);
        Assert.True(memory.TryGet(7, out record));
        Assert.Equal(2f, record.Score);
    }

    /// <summary>
    /// Score is compared before distance: the hearing 2 m away loses to both sightings, and of
    /// those 20 m beats 29 m.
    /// </summary>
    [Fact]
    public void A_sighting_outranks_any_hearing_and_among_equals_the_nearest_wins_and_ties_keep_the_first()
    {
        var memory = new HorrorPerception();
        memory.Observe(1, new Vector3(0, 0, 2), 0f, 10f, seen: false);
        memory.Observe(2, new Vector3(0, 0, 29), 0f, 10f, seen: true);
        memory.Observe(3, new Vector3(0, 0, 20), 0f, 10f, seen: true);
        Assert.True(memory.TryTarget(Vector3.Zero, 1f, out int id, out _));
        Assert.Equal(3, id);

        // Both hearings lie 3 m away, so a later record must be strictly nearer to win.
        var ties = new HorrorPerception();
        ties.Observe(5, new Vector3(3, 0, 0), 0f, 10f, seen: false);
        ties.Observe(6, new Vector3(-3, 0, 0), 0f, 10f, seen: false);
        Assert.True(ties.TryTarget(Vector3.Zero, 1f, out id, out _));
        Assert.Equal(5, id);
        ties.Clear();
        Assert.False(ties.HasObservation);
        Assert.False(ties.TryTarget(Vector3.Zero, 1f, out _, out _));
        // Clear drops the records and the observation flag but leaves the last noticed position
        // readable.
        Assert.Equal(new Vector3(-3, 0, 0), ties.LastPosition);
    }

    /// <summary>
    /// The expected angles follow id * 137 + whole seconds * 29, remainder 360: id 3 at 10 s gives
    /// 411 + 290 = 701, so 341. The clock is truncated, as 1.99 s adds 29 once. The product wraps
    /// in 32 bits, and the remainder keeps its sign, hence -120 for the largest id at 5.5 s. A
    /// checked or 64-bit calculation would break those rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(1, 0f, 137)]
    [InlineData(1, 1.99f, 166)]
    [InlineData(3, 10f, 341)]
    [InlineData(2147483647, 0f, 351)]
    [InlineData(2147483647, 5.5f, -120)]
    [InlineData(-2, 0.5f, -274)]
    public void A_heard_noise_is_remembered_off_its_point_at_the_pattern_s_angle(int id, float clock, int degrees)
    {
        Assert.Equal(degrees, HorrorHearing.AngleDegrees(id, clock));
        var at = new Vector3(10, 2, -4);
        var remembered = HorrorHearing.RememberedAt(at, id, clock);
        Assert.Equal(0.8f, Vector3.Distance(at, remembered), 4);
        Assert.Equal(at.Y, remembered.Y);
        float radians = degrees * MathF.PI / 180f;
        // Sine goes to X and cosine to Z, so the angle turns from +Z towards +X.
        Assert.Equal(MathF.Sin(radians) * 0.8f, remembered.X - at.X, 4);
        Assert.Equal(MathF.Cos(radians) * 0.8f, remembered.Z - at.Z, 4);
    }

    [Fact]
    public void Zero_degrees_is_the_forward_axis()
    {
        var remembered = HorrorHearing.RememberedAt(Vector3.Zero, 0, 0f);
        Assert.Equal(0f, remembered.X, 5);
        Assert.Equal(0.8f, remembered.Z, 5);
    }

    /// <summary>
    /// Both limits are inclusive: speed 0.6 and five covered sides pass, while 0.61 or four sides
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f, 5, true)]
    [InlineData(true, 0f, 8, true)]
    [InlineData(true, 0.61f, 8, false)]
    [InlineData(true, 0.2f, 4, false)]
    [InlineData(false, 0f, 8, false)]
    public void Hiding_needs_a_crouch_near_stillness_and_five_covered_sides(bool crouching, float speed, int covered, bool hidden) =>
        Assert.Equal(hidden, HorrorHidingRules.IsHidden(crouching, speed, covered));

    [Fact]
    public void Hiding_shrinks_sight_to_2_2_m_and_noise_to_a_quarter()
    {
        Assert.Equal(2.2f, HorrorHidingRules.SightRange(true, 30f));
        Assert.Equal(30f, HorrorHidingRules.SightRange(false, 30f));
        Assert.Equal(0.3f, HorrorHidingRules.NoiseStrength(true, 1.2f), 5);
        Assert.Equal(1.2f, HorrorHidingRules.NoiseStrength(false, 1.2f));
    }
}
