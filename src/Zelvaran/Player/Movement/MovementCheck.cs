using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The server's check of the position updates of one client's avatar: speed limits, the pauses after a
/// fall or a seat, the arrival of an expected teleport, the seat's pose while seated, and how often the owner is
/// put back. A position that is not a number is always a violation; the owner is put back where it was. An update
/// that is not later than the last, that lies outside the world or turns by no unit rotation is dropped: it is
/// neither applied nor relayed.</summary>
public sealed class MovementCheck
{
    public const float TeleportArrivalTolerance = 1.5f;

    /// <summary>Longest time one reported step may use up, s. The owner reports only while it moves, so the gap
    /// after a rest says nothing of how far it may go: it starts from the rest. Ten send intervals cover honest
    /// lag; past them the owner is put back.</summary>
    public const float MaxCheckedStep = 0.5f;

    /// <summary>Metres a seated avatar may report itself from its vehicle seat, plus the seat's speed over
    /// <see cref="SeatLagSeconds"/> (the passenger's view of a car lags the server's by a round trip).</summary>
    public const float SeatTolerance = 3f;

    public const float SeatLagSeconds = 0.5f;

    /// <summary>Metres a bench sitter may be from where it stood when seated: a bench is granted within 3.5 m and
    /// the pose sits 0.3 m in front of its point.</summary>
    public const float BenchReach = 3.8f;

    /// <summary>Seconds between two samples of a vehicle seat's speed.</summary>
    private const double SeatSpeedSampleSeconds = 0.02;

    /// <summary>Real seconds between two warnings about dropped updates of one avatar.</summary>
    public const double DropWarningInterval = 5.0;

    private readonly MovementBudget _budget = new();
    private readonly ViolationBurst _burst = new();
    private double _nextDropWarning = double.NegativeInfinity;
    private double _graceUntil = double.NegativeInfinity;
    private double _lastCorrectionTime = double.NegativeInfinity;
    private double _expectedTeleportUntil = double.NegativeInfinity;
    private Vector3 _expectedTeleport;
    private Vector3 _seatedAnchor;
    private Vector3 _lastSeatPosition;
    private double _lastSeatTime = double.NegativeInfinity;
    private float _seatSpeed;

    /// <summary>The limits of one step: the tuning, whether the owner last reported itself fallen, its sprint speed.</summary>
    public readonly record struct Limits(PlayerNetworkConfig Config, bool Ragdolled, float SprintSpeed);

    /// <summary>Steps that had to be clamped, and updates that were no position at all.</summary>
    public int Violations { get; private set; }

    /// <summary>The owner's violations have gone on for too long to be lag (see <see cref="ViolationBurst"/>):
    /// its connection is to be closed.</summary>
    public bool ViolationsSustained => _burst.Sustained;

    /// <summary>The avatar sits in a seat or vehicle on the server.</summary>
    public bool Seated { get; private set; }

    /// <summary>Game time until which no step is checked.</summary>
    public double GraceUntil => _graceUntil;

    public bool IsTeleportExpected(double now) => now < _expectedTeleportUntil;

    /// <summary>Sitting down anchors a bench sitter where it stood; standing up pauses the check for
    /// <paramref name="grace"/> seconds, since leaving a vehicle moves the avatar far at once.</summary>
    public void SetSeated(bool seated, Vector3 root, double now, float grace)
    {
        if (Seated == seated) return;
        Seated = seated;
        if (seated)
        {
            _seatedAnchor = root;
            _lastSeatTime = double.NegativeInfinity;
            _seatSpeed = 0f;
        }
        else
        {
            Grace(now + grace);
        }
    }

    /// <summary>No step is checked before <paramref name="until"/> (a pause already longer stays).</summary>
    public void Grace(double until) => _graceUntil = Math.Max(_graceUntil, until);

    /// <summary>The owner is about to arrive near <paramref name="position"/>; the arrival is accepted once until
    /// <paramref name="now"/> + <paramref name="seconds"/>.</summary>
    public void ExpectTeleport(Vector3 position, float seconds, double now)
    {
        _expectedTeleport = position;
        _expectedTeleportUntil = now + seconds;
    }

    /// <summary>Updates dropped unapplied: out of order, outside the world, or with no unit rotation.</summary>
    public int Dropped { get; private set; }

    /// <summary>The rules every update of a client's avatar passes before anything else, the speed check switched
    /// on or not: a tick later than the last (the first after a spawn or a hand-over has none before it), a place
    /// in the world and a unit rotation. A position that is not a number passes here: the step check puts the
    /// owner back from it. Out of the world or of unit length counts as a violation; out of order does not (the
    /// unreliable channel reorders honest updates).</summary>
    public MoveVerdict Screen(uint previousTick, uint nextTick, Vector3 to, Quaternion rotation, double realNow, int ownerId)
    {
        if (!IsLater(previousTick, nextTick)) return Drop(realNow, ownerId, "прислал устаревшее обновление положения", false);
        if (!MathEx.IsFinite(to)) return MoveVerdict.Accepted;
        if (!RelayBounds.InWorld(to)) return Drop(realNow, ownerId, "прислал положение за пределами мира", true);
        if (!RelayBounds.IsUnit(rotation)) return Drop(realNow, ownerId, "прислал поворот не единичной длины", true);
        return MoveVerdict.Accepted;
    }

    /// <summary>A tick of 0 is no tick; after a first update each must be later than the last. A counter that
    /// wrapped round is taken as lower: at the network's tick rate it wraps after more than two years.</summary>
    public static bool IsLater(uint previousTick, uint nextTick) => nextTick != 0 && nextTick > previousTick;

    /// <summary>One update that is not taken; the owner's stream goes on, so the warning is rare.</summary>
    public MoveVerdict Drop(double realNow, int ownerId, string what, bool violation)
    {
        Dropped++;
        if (violation) Count(realNow);
        if (realNow >= _nextDropWarning)
        {
            _nextDropWarning = realNow + DropWarningInterval;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Net] Сервер: клиент #{0} {1} — отбрасываю. Отброшено: {2}.", ownerId, what, Dropped));
        }
        return MoveVerdict.Dropped;
    }

    /// <summary>One reported step from <paramref name="from"/> to <paramref name="to"/>; <paramref name="to"/>
    /// becomes the position the server accepts. <paramref name="now"/> is game time (the pauses),
    /// <paramref name="realNow"/> the server's real clock (the time and path the owner may claim).
    /// <paramref name="vehicleSeat"/> is the seat the avatar is shown in while seated in a vehicle.</summary>
    public MoveVerdict Check(uint previousTick, Vector3 from, uint nextTick, ref Vector3 to, double now, double realNow,
        in Limits limits, Transform? vehicleSeat, int ownerId)
    {
        var config = limits.Config;
        // Not a place at all: whatever the order or the pause, the owner is put back, to its seat when seated,
        // else where it was.
        if (!MathEx.IsFinite(to))
        {
            if (Seated) return CheckSeated(ref to, now, realNow, config, vehicleSeat, ownerId);
            return Violate(ref to, MathEx.IsFinite(from) ? from : Vector3.Zero, now, realNow, config, ownerId);
        }
        if (!IsLater(previousTick, nextTick)) return MoveVerdict.Dropped;
        if (Seated) return CheckSeated(ref to, now, realNow, config, vehicleSeat, ownerId);
        if (now < _graceUntil) return MoveVerdict.Skipped;

        if (now < _expectedTeleportUntil
            && Vector3.Distance(to, _expectedTeleport) <= config.SlackDistance + TeleportArrivalTolerance)
        {
            _expectedTeleportUntil = double.NegativeInfinity;
            return MoveVerdict.Accepted;
        }

        // The first update after a spawn or a hand-over is measured from the pose the server gave, with the
        // longest step any update may use up.
        float claimed = previousTick == 0 ? MaxCheckedStep
            : MathF.Min((float)TimeManager.TicksToSeconds(previousTick, nextTick), MaxCheckedStep);
        float maxSpeed, maxUp;
        if (limits.Ragdolled)
        {
            maxSpeed = config.RagdollMaxSpeed;
            maxUp = config.RagdollMaxUpSpeed;
        }
        else
        {
            maxSpeed = limits.SprintSpeed * (1f + config.SpeedTolerance);
            maxUp = config.MaxUpSpeed;
        }
        // The step is held to the time the server's clock can pay for, and to what the window's path has left.
        _budget.Advance(realNow, maxSpeed, maxUp);
        float dt = _budget.TakeTime(claimed);
        var left = _budget.Left(config.SlackDistance);
        float slack = config.SlackDistance;
        bool limited = MovementValidation.ClampDistances(from, to, MathF.Min(dt * maxSpeed + slack, left.Path),
            MathF.Min(dt * maxUp + slack, left.Climb), out var allowed);
        _budget.Spend(new Vector2(allowed.X - from.X, allowed.Z - from.Z).Length(), allowed.Y - from.Y);
        if (!limited) return MoveVerdict.Accepted;
        return Violate(ref to, allowed, now, realNow, config, ownerId);
    }

    /// <summary>A report that is no movement step but a lie all the same (a snapshot that is not a number).</summary>
    public void CountViolation(double realNow) => Count(realNow);

    private void Count(double realNow)
    {
        Violations++;
        _burst.Record(realNow);
    }

    /// <summary>A seated avatar goes where its seat goes: it is checked against the seat's pose rather than
    /// against a speed (a car is faster than any runner).</summary>
    private MoveVerdict CheckSeated(ref Vector3 to, double now, double realNow, PlayerNetworkConfig config, Transform? seat,
        int ownerId)
    {
        Vector3 anchor;
        float tolerance;
        if (seat != null)
        {
            anchor = seat.Position + seat.Forward * PlayerSeat.PoseForwardShift;
            if (now > _lastSeatTime + SeatSpeedSampleSeconds)
            {
                if (!double.IsNegativeInfinity(_lastSeatTime))
                    _seatSpeed = Vector3.Distance(anchor, _lastSeatPosition) / (float)(now - _lastSeatTime);
                _lastSeatPosition = anchor;
                _lastSeatTime = now;
            }
            tolerance = SeatTolerance + _seatSpeed * SeatLagSeconds + config.SlackDistance;
        }
        else
        {
            anchor = _seatedAnchor;
            tolerance = BenchReach + config.SlackDistance;
        }
        var offset = to - anchor;
        float distance = offset.Length();
        if (MathEx.IsFinite(distance) && distance <= tolerance) return MoveVerdict.Accepted;
        var allowed = MathEx.IsFinite(distance) ? anchor + offset / distance * tolerance : anchor;
        return Violate(ref to, allowed, now, realNow, config, ownerId);
    }

    private MoveVerdict Violate(ref Vector3 to, Vector3 allowed, double now, double realNow, PlayerNetworkConfig config,
        int ownerId)
    {
        to = allowed;
        Count(realNow);
        if (now - _lastCorrectionTime < config.CorrectionCooldown) return MoveVerdict.Clamped;
        _lastCorrectionTime = now;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[Net] Сервер: игрок клиента #{0} двигался быстрее допустимого — возвращаю на {1}. Нарушений: {2}.",
            ownerId, PlaceText.Of(allowed), Violations));
        return MoveVerdict.Corrected;
    }
}
