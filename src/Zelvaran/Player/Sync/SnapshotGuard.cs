using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's judgement of the snapshots one owner sends before they are relayed: a rate limit with a
/// short burst, values that must be numbers within the world's bounds and a body's limits, hips kept near the
/// root, and the start of each knock-down, whose pause of the movement check is granted only now and then.</summary>
public sealed class SnapshotGuard
{
    /// <summary>Metres the reported hips may lie from the server's root. A body flung at the fallen speed limit
    /// (40 m/s) drifts a few metres from the last root update between two updates; anything farther is a lie.</summary>
    public const float MaxHipsDistance = 5f;

    /// <summary>Snapshots per second the server takes from one avatar at most, over a burst of
    /// <see cref="SnapshotBurst"/>: twice the owner's rate, and never below this.</summary>
    public const float MinSnapshotRateLimit = 40f;

    public const float SnapshotBurst = 10f;

    /// <summary>Game seconds between two knock-downs that each earn the check's grace: a real fall lies at least
    /// 1.5 s and blends up for 0.6 s, so a client toggling the flag gets no endless pause.</summary>
    public const float RagdollGraceSpacing = 5f;

    private const double WarningInterval = 10.0;

    private readonly TokenBucket _bucket = new(SnapshotBurst);
    private double _nextDropWarning = double.NegativeInfinity;
    private double _lastGrace = double.NegativeInfinity;

    /// <summary>The last snapshot kept; its default until <see cref="HasSnapshot"/>.</summary>
    public PlayerSnapshot Last { get; private set; }

    public bool HasSnapshot { get; private set; }

    /// <summary>Snapshots refused for their rate or their values.</summary>
    public int Dropped { get; private set; }

    /// <summary>Judges a snapshot against the server's root position; a kept one has its hips pulled to within
    /// reach of the root and its hips rotation normalized. <paramref name="sendRate"/> is the owner's rate;
    /// <paramref name="realNow"/> is unscaled time, for the rate and the log.</summary>
    public SnapshotJudgement Judge(ref PlayerSnapshot s, Vector3 root, float sendRate, double realNow, int ownerId)
    {
        if (!_bucket.TryTake(realNow, RateLimit(sendRate)))
        {
            Drop(realNow, ownerId, "шлёт снимки чаще допустимого — лишние отбрасываю");
            return SnapshotJudgement.TooFrequent;
        }
        if (!IsFinite(s))
        {
            Drop(realNow, ownerId, "прислал снимок с нечисловыми значениями — отбрасываю");
            return SnapshotJudgement.NotFinite;
        }
        if (!IsWithinBounds(s))
        {
            Drop(realNow, ownerId, "прислал снимок за пределами мира или возможного — отбрасываю");
            return SnapshotJudgement.OutOfBounds;
        }

        var hips = RelayBounds.WithinReach(root, s.HipsPosition, MaxHipsDistance);
        s = s with { HipsPosition = hips, HipsRotation = Quaternion.Normalize(s.HipsRotation) };

        bool knockedDown = s.Ragdolled && !Last.Ragdolled;
        Last = s;
        HasSnapshot = true;
        return knockedDown ? SnapshotJudgement.KnockedDown : SnapshotJudgement.Accepted;
    }

    /// <summary>One pause of the movement check per knock-down, and not again soon: a flag that flickers buys no
    /// unchecked moves.</summary>
    public bool TryTakeGrace(double now)
    {
        if (now < _lastGrace + RagdollGraceSpacing) return false;
        _lastGrace = now;
        return true;
    }

    /// <summary>Messages per second one sender's stream may carry at most: twice the owner's rate, never below
    /// <see cref="MinSnapshotRateLimit"/>. Position updates of the transform pass a bucket of their own by it.</summary>
    public static float RateLimit(float sendRate) => MathF.Max(MinSnapshotRateLimit, 2f * sendRate);

    /// <summary>Hips in the world with a unit rotation, speeds and a facing that a body can have.</summary>
    public static bool IsWithinBounds(in PlayerSnapshot s) =>
        RelayBounds.IsYaw(s.Yaw) && RelayBounds.IsSpeed(s.Speed) && RelayBounds.IsVerticalSpeed(s.VerticalSpeed)
        && RelayBounds.IsPose(s.HipsPosition, s.HipsRotation);

    public static bool IsFinite(in PlayerSnapshot s) =>
        MathEx.IsFinite(s.Yaw) && MathEx.IsFinite(s.Speed) && MathEx.IsFinite(s.VerticalSpeed)
        && MathEx.IsFinite(s.HipsPosition) && MathEx.IsFinite(s.HipsRotation)
        && s.HipsRotation.LengthSquared() > 1e-6f;

    private void Drop(double realNow, int ownerId, string what)
    {
        Dropped++;
        if (realNow < _nextDropWarning) return;
        _nextDropWarning = realNow + WarningInterval;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Net] Сервер: клиент #{0} {1}.", ownerId, what));
    }
}
