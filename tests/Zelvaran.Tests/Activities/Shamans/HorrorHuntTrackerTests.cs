/*
 * Checks the arithmetic behind the spirit's hearing without a scene: a walker's speed from timed
 * positions, the noise that speed makes, and the range at which a noise is heard. The tracker
 * keeps one record per id, so Record has to come before Speed, while the noise and range functions
 * are static and depend on their arguments alone.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorHuntTrackerTests
{
    /// <summary>Steps of a slow host (0.2 s) and a fast one (0.1 s) read a walker's true speed, so a creeping player
    /// still hides and a walker makes no noise whatever the frame rate.</summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1.5f, 0.2f)]
    [InlineData(5f, 0.3f)]
    public void Speed_is_the_level_distance_over_the_time_since_the_last_record(float speed, float step)
    {
        var tracker = new HorrorHuntTracker();
        tracker.Record(4, new Vector3(1f, 0f, 1f), 10f);
        // The offsets 0.6 and 0.8 form a unit direction, so the level distance is exactly speed ×
        // step. The rise of 3 m must not count towards it.
        var now = new Vector3(1f + speed * step * 0.6f, 3f, 1f + speed * step * 0.8f);
        Assert.Equal(speed, tracker.Speed(4, now, 10f + step), 3);
    }

    [Fact]
    public void Without_a_record_or_time_passed_the_speed_is_zero()
    {
        var tracker = new HorrorHuntTracker();
        Assert.Equal(0f, tracker.Speed(1, Vector3.One, 5f));
        tracker.Record(1, Vector3.Zero, 5f);
        // The record has the same time as the query, so a plain division would be by zero; the
        // answer is 0 instead.
        Assert.Equal(0f, tracker.Speed(1, Vector3.One, 5f));
        tracker.Clear();
        Assert.False(tracker.Has(1));
    }

    /// <summary>
    /// Noise begins between 1.8 and 2 and becomes full between 4 and 5, while an implausible 25
    /// counts as silence.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(1.8f, 0f)]
    [InlineData(2f, 0.45f)]
    [InlineData(4f, 0.45f)]
    [InlineData(5f, 1f)]
    [InlineData(25f, 0f)]
    public void Only_running_makes_noise(float speed, float strength) =>
        Assert.Equal(strength, HorrorHuntTracker.MovementNoise(speed));

    /// <summary>
    /// Factors multiply the kind's own reach: for a Shulbus, 14 × 1.2 × 0.25 = 4.2 m when hidden
    /// and 14 × 0.45 = 6.3 m through a wall. Strength 0 still leaves an Albys 4.2 m.
    /// </summary>
    [Theory]
    [InlineData(FolkloreSpirit.Shulbus, 1f, false, false, 14f)]
    [InlineData(FolkloreSpirit.Shulbus, 1f, false, true, 6.3f)]
    [InlineData(FolkloreSpirit.Buk, 0.45f, false, false, 10.35f)]
    [InlineData(FolkloreSpirit.Shulbus, 1.2f, true, false, 4.2f)]
    [InlineData(FolkloreSpirit.Aza, 5f, false, false, 36f)]
    [InlineData(FolkloreSpirit.Albys, 0f, false, false, 4.2f)]
    public void Hearing_reaches_by_kind_and_strength_a_quarter_for_the_hidden_and_0_45_through_walls(
        FolkloreSpirit kind, float strength, bool hidden, bool blocked, float range) =>
        Assert.Equal(range, HorrorHuntTracker.HearingRange(FolkloreKinds.For(kind), strength, hidden, blocked), 3);
}
