using Zelvaran.Data;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

/// <summary>What a joining client lets a host start: few transfers at once, none that goes silent, and no more
/// distinct packs than the allowance.</summary>
public class PackIntakeTests : GameTest
{
    [Fact]
    public void A_new_pack_every_half_second_holds_a_few_transfers_at_once_and_the_allowance_ends_the_asking()
    {
        var intake = new PackIntake();
        int asked = 0, logged = 0;
        long mostHeld = 0;
        // A host that starts a transfer of a new pack every half second, sends half of it and never the rest.
        for (int i = 0; i < 400; i++)
        {
            double now = i * 0.5;
            foreach (var _ in intake.TakeIdle(now)) { }
            if (intake.TryBegin("p" + i, now, out bool over))
            {
                asked++;
                Assert.True(intake.TryGetAssembler("p" + i, 32, 512 * 1024, now, out var assembler));
                for (int c = 0; c < 16; c++) assembler!.Add(c, new byte[ChunkAssembler.ChunkSize]);
            }
            if (over) logged++;
            mostHeld = Math.Max(mostHeld, intake.HeldBytes);
            Assert.True(intake.Running <= PackIntake.MaxAtOnce);
        }
        Assert.Equal(PackIntake.Allowance, asked);
        Assert.Equal(1, logged);
        Assert.True(mostHeld <= PackIntake.MaxAtOnce * 16L * ChunkAssembler.ChunkSize, mostHeld + " bytes held");
    }

    // Seconds since the last chunk of three transfers, and which are dropped at the check.
    [Theory]
    [InlineData(new[] { 9.9, 0.0, 5.0 }, new[] { false, false, false })]
    [InlineData(new[] { 10.0, 0.0, 12.0 }, new[] { true, false, true })]
    [InlineData(new[] { 30.0, 30.0, 30.0 }, new[] { true, true, true })]
    public void A_transfer_without_a_chunk_for_ten_seconds_is_dropped_with_its_memory(double[] silent, bool[] dropped)
    {
        var intake = new PackIntake();
        const double now = 100;
        for (int i = 0; i < silent.Length; i++)
        {
            Assert.True(intake.TryBegin("p" + i, 0, out _));
            Assert.True(intake.TryGetAssembler("p" + i, 2, 512 * 1024, now - silent[i], out var a));
            a!.Add(0, new byte[100]);
        }
        var idle = intake.TakeIdle(now).ToHashSet();
        for (int i = 0; i < silent.Length; i++)
        {
            Assert.Equal(dropped[i], idle.Contains("p" + i));
            Assert.Equal(!dropped[i], intake.IsRunning("p" + i));
        }
        Assert.Equal(100L * dropped.Count(d => !d), intake.HeldBytes);
        // Dropped ones free their places for the next packs.
        Assert.Equal(dropped.Count(d => d) > 0, intake.TryBegin("next", now, out _));
    }

    [Fact]
    public void A_withdrawn_pack_ends_its_transfer_and_a_pack_asked_for_before_is_not_counted_again()
    {
        var intake = new PackIntake();
        Assert.True(intake.TryBegin("a", 0, out _));
        Assert.True(intake.TryBegin("b", 0, out _));
        Assert.Equal(new[] { "a" }, intake.TakeWithdrawn(new HashSet<string> { "b" }).ToArray());
        Assert.False(intake.IsRunning("a"));
        // "a" and "b" were asked for already.
        for (int i = 0; i < PackIntake.Allowance - 2; i++)
        {
            Assert.True(intake.TryBegin("x" + i, 0, out _));
            intake.End("x" + i);
        }
        Assert.False(intake.TryBegin("new", 0, out bool over));
        Assert.True(over);
        Assert.True(intake.TryBegin("a", 0, out _));
        intake.Clear();
        Assert.True(intake.TryBegin("new", 0, out _));
    }
}
