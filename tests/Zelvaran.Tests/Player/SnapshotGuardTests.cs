/*
 * Feeds SnapshotGuard made-up snapshots and checks its verdicts, its count of dropped ones and the
 * last good one it keeps. Judge notices a knock-down by comparing with the snapshot before, so the
 * order of calls matters. TryTakeGrace is asked separately and has its own spacing.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The server's judgement of an owner's snapshots as a plain object.</summary>
public class SnapshotGuardTests : GameTest
{
    private static readonly Vector3 Root = new(0f, 1f, 0f);

    private static PlayerSnapshot Snap(bool ragdolled = false) =>
        new(0f, 0f, 0f, true, false, false, 0, ragdolled, false, Root, Quaternion.Identity);

    [Fact]
    public void Each_knock_down_is_told_once_and_earns_a_pause_only_now_and_then()
    {
        var guard = new SnapshotGuard();
        Assert.False(guard.HasSnapshot);
        var s = Snap(ragdolled: true);
        Assert.Equal(SnapshotJudgement.KnockedDown, guard.Judge(ref s, Root, 20f, 0, 1));
        // Judge takes the snapshot by ref and may alter it, so each call gets a fresh one.
        s = Snap(ragdolled: true);
        Assert.Equal(SnapshotJudgement.Accepted, guard.Judge(ref s, Root, 20f, 0.05, 1));
        Assert.True(guard.HasSnapshot);
        Assert.True(guard.TryTakeGrace(10));

        // A standing snapshot must come between, or the next fallen one would count as the same
        // fall and be merely Accepted.
        s = Snap();
        guard.Judge(ref s, Root, 20f, 0.1, 1);
        s = Snap(ragdolled: true);
        Assert.Equal(SnapshotJudgement.KnockedDown, guard.Judge(ref s, Root, 20f, 0.15, 1));
        Assert.False(guard.TryTakeGrace(10 + SnapshotGuard.RagdollGraceSpacing - 0.1));
        Assert.True(guard.TryTakeGrace(10 + SnapshotGuard.RagdollGraceSpacing));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_snapshot_that_is_not_a_number_is_dropped_and_the_last_good_one_stays(float yaw, float hipsX)
    {
        var guard = new SnapshotGuard();
        var good = Snap() with { Yaw = 140f };
        guard.Judge(ref good, Root, 20f, 0, 3);
        // Each case spoils one value only, so the yaw and the hips are both shown to be checked.
        var bad = Snap() with { Yaw = yaw, HipsPosition = new Vector3(hipsX, 1f, 0f) };
        Assert.Equal(SnapshotJudgement.NotFinite, guard.Judge(ref bad, Root, 20f, 0.05, 3));
        Assert.Equal(1, guard.Dropped);
        Assert.Equal(140f, guard.Last.Yaw);
        // The 3 in the message is the last argument given to Judge.
        Assert.True(WasLogged("[Net] Сервер: клиент #3 прислал снимок с нечисловыми значениями — отбрасываю.", LogKind.Warning));
    }
}
