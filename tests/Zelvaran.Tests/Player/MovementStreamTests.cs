using System.Numerics;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The movement check fed whole streams of updates as a client sends them (its ticks, its rate, its
/// stalls) and as the server's clock receives them: legal play never counts, lying ticks and summed-up slack
/// move no faster than the fastest legal speed, and a sender that keeps lying is to be dropped.</summary>
public class MovementStreamTests : GameTest
{
    private const float Sprint = 7.5f;
    private const double Latency = 0.04;
    private static readonly PlayerNetworkConfig Config = new();

    /// <summary>Where the honest client's avatar is at time <paramref name="t"/> of a case, and whether it lies fallen.</summary>
    private delegate (Vector3 Position, bool Ragdolled) Path(double t);

    /// <summary>One client: <paramref name="rate"/> updates a second for <paramref name="seconds"/> while it moves, each stamped
    /// with the tick of its sending (at least one more than the last, as the transform sync stamps them) and
    /// received <see cref="Latency"/> later, except those sent during a stall, which arrive together at its end.
    /// Returns the violations and the accepted positions.</summary>
    private static (MovementCheck Check, List<(double Time, Vector3 Position)> Accepted) Run(Path path, double rate,
        double seconds, (double From, double To)? stall = null, Func<uint, uint>? lyingTicks = null,
        Func<Vector3, Vector3, Vector3>? lyingStep = null, double knockDownAt = double.NaN)
    {
        var check = new MovementCheck();
        var accepted = new List<(double, Vector3)>();
        var start = path(0).Position;
        var server = start;
        uint lastTick = 0, clientTick = 0;
        var claimed = start;
        bool granted = false;
        int n = (int)(seconds * rate);
        for (int i = 1; i <= n; i++)
        {
            double sent = i / rate;
            double arrival = stall is { } s && sent >= s.From && sent < s.To ? s.To + Latency : sent + Latency;
            var (position, ragdolled) = path(sent);
            // The transform sync sends nothing while the avatar stands still.
            if (lyingStep == null && position == claimed) continue;
            uint tick = Math.Max(1 + (uint)(sent * TimeManager.TickRate), clientTick + 1);
            clientTick = lyingTicks?.Invoke(clientTick) ?? tick;
            claimed = lyingStep?.Invoke(claimed, server) ?? position;
            if (!granted && arrival >= knockDownAt)
            {
                // The knock-down's snapshot earns the fall's pause, as the component grants it.
                check.Grace(arrival + Config.GraceAfterRagdoll);
                granted = true;
            }
            var to = claimed;
            var limits = new MovementCheck.Limits(Config, ragdolled, Sprint);
            var verdict = check.Check(lastTick, server, clientTick, ref to, arrival, arrival, limits, null, 3);
            if (verdict == MoveVerdict.Dropped) continue;
            lastTick = clientTick;
            server = to;
            if (lyingStep != null) claimed = to;
            accepted.Add((arrival, to));
        }
        return (check, accepted);
    }

    private static Path Straight(float speed, float y = 1f) => t => (new Vector3((float)(speed * t), y, 0f), false);

    /// <summary>Sprinting off the bridge's edge at 2 s: 8 m down under gravity, then on along the ground.</summary>
    private static (Vector3, bool) BridgeFall(double t)
    {
        double fall = Math.Clamp(t - 2.0, 0.0, Math.Sqrt(2 * 8 / 9.81));
        return (new Vector3((float)(Sprint * t), (float)(9.0 - 0.5 * 9.81 * fall * fall), 0f), false);
    }

    /// <summary>Sprinting and shoved forward at 2 s: 4 m/s more, gone after half a second.</summary>
    private static (Vector3, bool) Shove(double t)
    {
        double extra = t < 2 ? 0 : Math.Min(t - 2, 0.5) * 4 - 4 * Math.Pow(Math.Min(t - 2, 0.5), 2);
        return (new Vector3((float)(Sprint * t + extra), 1f, 0f), false);
    }

    /// <summary>Knocked down at 2 s and flung at 30 m/s, slowing to rest within 1.5 s, lying till 4.5 s, then
    /// sprinting on.</summary>
    private static (Vector3, bool) Ragdoll(double t)
    {
        if (t < 2) return (new Vector3((float)(Sprint * t), 1f, 0f), false);
        double f = Math.Min(t - 2, 1.5);
        float flung = (float)(30 * f - 10 * f * f);
        float x = (float)(Sprint * 2) + flung;
        if (t < 4.5) return (new Vector3(x, 1f, 0f), true);
        return (new Vector3(x + (float)(Sprint * (t - 4.5)), 1f, 0f), false);
    }

    public static TheoryData<string, double, double> LegalPlay() => new()
    {
        // case, updates a second, stall start (0 for none)
        { "sprint", 5, 0 }, { "sprint", 20, 0 }, { "sprint", 40, 0 }, { "sprint", 60, 0 },
        { "sprint", 5, 3 }, { "sprint", 20, 3 }, { "sprint", 40, 3 },
        { "climb", 20, 0 }, { "climb", 5, 3 },
        { "bridge fall", 20, 0 }, { "bridge fall", 5, 0 },
        { "shove", 20, 0 }, { "shove", 40, 0 }, { "shove", 5, 0 },
        { "rag doll", 20, 0 }, { "rag doll", 5, 0 },
        { "rest, then sprint", 20, 0 },
    };

    [Theory]
    [MemberData(nameof(LegalPlay))]
    public void Legal_play_at_any_update_rate_after_a_stall_a_fall_a_shove_or_a_rag_doll_is_no_violation(string play,
        double rate, double stallAt)
    {
        Path path = play switch
        {
            "sprint" => Straight(Sprint),
            // Up a long stair at a walk: 3 m/s along, 1.5 m/s up.
            "climb" => t => (new Vector3((float)(3 * t), 1f + (float)(1.5 * t), 0f), false),
            "bridge fall" => BridgeFall,
            "shove" => Shove,
            "rag doll" => Ragdoll,
            _ => t => (new Vector3(t < 5 ? 0f : (float)(Sprint * (t - 5)), 1f, 0f), false),
        };
        (double, double)? stall = stallAt > 0 ? (stallAt, stallAt + 1.0) : null;
        var (check, accepted) = Run(path, rate, 10, stall, knockDownAt: play == "rag doll" ? 2.0 + Latency : double.NaN);

        Assert.Equal(0, check.Violations);
        Assert.False(check.ViolationsSustained);
        Assert.Equal(path(accepted[^1].Time - Latency).Position.X, accepted[^1].Position.X, 2);
        Assert.DoesNotContain(Logged, l => l.Text.Contains("быстрее допустимого", StringComparison.Ordinal));
    }

    public static TheoryData<string, double> Lies() => new()
    {
        // 25 ticks (0.5 s) claimed per update at 20 a second, 4.9 m each: 98 m/s before.
        { "ticks ahead of the clock", 20 },
        { "ticks ahead of the clock", 5 },
        // Honest ticks, each step the longest one alone may be (its time at 9 m/s plus the 0.5 m slack).
        { "slack on every step", 40 },
        { "slack on every step", 60 },
        { "slack on every step", 20 },
        // Honest ticks, every step half a metre up.
        { "climbing on slack", 40 },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void Lying_ticks_or_summed_up_slack_move_no_faster_than_the_fastest_legal_speed_and_are_sustained(string lie,
        double rate)
    {
        const double seconds = 20;
        float limit = Sprint * (1f + Config.SpeedTolerance);
        Func<uint, uint>? ticks = null;
        Func<Vector3, Vector3, Vector3> step;
        switch (lie)
        {
            case "ticks ahead of the clock":
                ticks = last => last + 25;
                step = (_, server) => server + new Vector3(4.9f, 0f, 0f);
                break;
            case "slack on every step":
                float reach = (float)(limit / rate) + Config.SlackDistance - 0.01f;
                step = (_, server) => server + new Vector3(reach, 0f, 0f);
                break;
            default:
                step = (_, server) => server + new Vector3(0f, 0.5f, 0f);
                break;
        }
        var (check, accepted) = Run(Straight(0f), rate, seconds, lyingTicks: ticks, lyingStep: step);

        var moved = accepted[^1].Position - accepted[0].Position;
        float bound = (float)(limit * seconds) + limit * MovementBudget.Window + Config.SlackDistance;
        float upBound = (float)(Config.MaxUpSpeed * seconds) + Config.MaxUpSpeed * MovementBudget.Window + Config.SlackDistance;
        Assert.True(moved.X <= bound, $"{lie} at {rate}/s moved {moved.X} m in {seconds} s (bound {bound})");
        Assert.True(moved.Y <= upBound, $"{lie} at {rate}/s climbed {moved.Y} m in {seconds} s (bound {upBound})");
        Assert.True(check.ViolationsSustained, $"{check.Violations} violations were not taken as sustained");
    }

    public static TheoryData<int, double, bool> Bursts() => new()
    {
        { 49, 0.01, false },   // a lag spike's worth
        { 50, 0.19, true },    // 50 within 9.3 s
        { 50, 0.21, false },   // 50 over 10.3 s
        { 200, 0.21, false },  // steady but sparse
        { 120, 0.1, true },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Violations_are_sustained_at_fifty_within_ten_seconds(int count, double spacing, bool sustained)
    {
        var burst = new ViolationBurst();
        int firstTrue = 0;
        for (int i = 0; i < count; i++)
            if (burst.Record(1000 + i * spacing)) firstTrue++;
        Assert.Equal(sustained, burst.Sustained);
        Assert.Equal(sustained ? 1 : 0, firstTrue);
    }
}
