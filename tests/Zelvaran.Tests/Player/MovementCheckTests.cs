/*
 * Tests MovementCheck, which judges each position a client reports against the last one the server
 * accepted. A call to Check passes the previous tick and position, the new tick and the reported
 * position by reference, and the verdict comes back together with a position that may have been
 * rewritten. Grace, SetSeated and ExpectTeleport set up state beforehand that changes how the next
 * update is judged. Times are passed in as plain numbers counted from T0, so no clock or frame is
 * involved.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The server's movement check as a plain object, without an avatar around it.</summary>
public class MovementCheckTests : GameTest
{
    private const double T0 = 100.0;
    private static readonly Vector3 From = new(2f, 1f, 3f);
    /// <summary>
    /// Not ragdolled, with a sprint speed of 7.5 m/s. The fallen limits are made from this by a
    /// copy with one flag changed.
    /// </summary>
    private static readonly MovementCheck.Limits Walking = new(new PlayerNetworkConfig(), false, 7.5f);

    /// <summary>
    /// The name picks the setup in the switch below; "plain" matches no case and runs with none.
    /// Between them the rows put NaN or an infinity in different axes, so testing only one axis
    /// would not be enough.
    /// </summary>
    public static TheoryData<string, float, float, float> NotNumbers() => new()
    {
        { "first", float.NaN, 1f, 0f },
        { "out of order", 0f, float.PositiveInfinity, 0f },
        { "after a fall", 0f, 0f, float.NegativeInfinity },
        { "seated", float.NaN, float.NaN, float.NaN },
        { "teleport expected", 1e3f, float.NaN, 4f },
        { "plain", float.NaN, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(NotNumbers))]
    public void A_position_that_is_not_a_number_is_a_violation_in_every_state_and_puts_the_owner_back(string state,
        float x, float y, float z)
    {
        var check = new MovementCheck();
        uint previous = 100, next = 105;
        switch (state)
        {
            case "first":
                // Zero stands for no update accepted yet.
                previous = 0;
                break;
            case "out of order":
                next = 90;
                break;
            case "after a fall":
                // The pause lasts beyond T0, when the update arrives, so it must not excuse a
                // position that is not a number.
                check.Grace(T0 + 1);
                break;
            case "seated":
                // On a bench the sitter is put back to where it sat down.
                check.SetSeated(true, From, T0, 1f);
                previous = 0;
                break;
            case "teleport expected":
                check.ExpectTeleport(From, 15f, T0);
                break;
        }
        var to = new Vector3(x, y, z);
        var verdict = check.Check(previous, From, next, ref to, T0, T0, Walking, null, 4);

        Assert.Equal(MoveVerdict.Corrected, verdict);
        Assert.Equal(From, to);
        Assert.Equal(1, check.Violations);
        Assert.True(WasLogged("[Net] Сервер: игрок клиента #4 двигался быстрее допустимого — возвращаю на (2.00, 1.00, 3.00). Нарушений: 1.",
            LogKind.Warning));
    }

    [Fact]
    public void Updates_that_are_not_numbers_within_the_cooldown_are_each_counted_and_corrected_once()
    {
        var check = new MovementCheck();
        var nan = new Vector3(float.NaN);
        var to = nan;
        Assert.Equal(MoveVerdict.Corrected, check.Check(100, From, 105, ref to, T0, T0, Walking, null, 0));
        // Check has overwritten the variable with the corrected position, so the bad value must be
        // put in again.
        to = nan;
        // Only 0.1 s after the first correction the update is still held at From and counted, but
        // the verdict is Clamped and not a second Corrected. The direct call to CountViolation
        // then makes three.
        Assert.Equal(MoveVerdict.Clamped, check.Check(105, From, 110, ref to, T0 + 0.1, T0 + 0.1, Walking, null, 0));
        Assert.Equal(From, to);
        check.CountViolation(T0 + 0.1);
        Assert.Equal(3, check.Violations);
    }

    [Fact]
    public void An_expected_arrival_is_accepted_once_and_a_ragdolled_owner_gets_the_fallen_limits()
    {
        var check = new MovementCheck();
        var target = new Vector3(50f, 1f, 0f);
        check.ExpectTeleport(target, 15f, T0);
        Assert.True(check.IsTeleportExpected(T0 + 1));
        // Landing 1.9 m off the target still counts as the arrival, and accepting it uses up the
        // expectation.
        var to = target + new Vector3(1.9f, 0f, 0f);
        Assert.Equal(MoveVerdict.Accepted, check.Check(100, From, 105, ref to, T0 + 1, T0 + 1, Walking, null, 0));
        Assert.False(check.IsTeleportExpected(T0 + 1));

        // 0.1 s: 1.4 m walking, 4.5 m fallen.
        var fallen = Walking with { Ragdolled = true };
        to = From + new Vector3(4f, 0f, 0f);
        Assert.Equal(MoveVerdict.Accepted, check.Check(105, From, 110, ref to, T0 + 2, T0 + 2, fallen, null, 0));
        // The same 4 m step in 5 ticks passed as fallen, with 4.5 m allowed, and fails for a
        // walker: 0.1 s × 9 m/s + 0.5 m slack = 1.4 m.
        Assert.Equal(MoveVerdict.Corrected, check.Check(110, From, 115, ref to, T0 + 2, T0 + 2, Walking, null, 0));
        Assert.Equal(1, check.Violations);
    }

    [Fact]
    public void Standing_up_pauses_the_check_and_a_longer_pause_already_granted_stays()
    {
        var check = new MovementCheck();
        check.Grace(T0 + 5);
        check.SetSeated(true, From, T0, 1f);
        Assert.True(check.Seated);
        // Standing up would pause the check until T0 + 1, but the later end already granted, T0 +
        // 5, wins. In the second round T0 + 10 + 1 is the later one and replaces it.
        check.SetSeated(false, From, T0, 1f);
        Assert.Equal(T0 + 5, check.GraceUntil);
        check.SetSeated(true, From, T0 + 10, 1f);
        check.SetSeated(false, From, T0 + 10, 1f);
        Assert.Equal(T0 + 11, check.GraceUntil);
    }
}
