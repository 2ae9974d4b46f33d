/*
 * Tests a shared car ride with host and client running the same entry and checks, then separate
 * routines that follow each other through seat occupancy, the car's position and the connection
 * count. The host owns the setup: ResetRide places car and avatars for each leg, and its teleports
 * unseat and return the passenger. Both sides board through EnterRideSeat; the driver of a leg
 * runs VehicleDrive, which steers around MonitorRide, while the passenger runs MonitorRide alone.
 * The client ends the second leg by stopping its network at the wheel, and the host then inspects
 * the car left behind.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Zelvaran.AutoPlay;

/// <summary>A host and one client share the Priora in two legs: the host drives with the client beside him, then
/// the client drives with the host beside him. Around the legs: a forced teleport frees a remote passenger's seat
/// and he sits again, both avatars stay on their seats at speed, and a driver who disconnects at the wheel
/// leaves the car in the world, ownerless with a free driver's seat. The NPC and cinema checks run first.</summary>
public sealed class VehicleRideScenario
{
    public const float EnterReach = 6f;
    public const float ClientReach = 8f;
    public const float EnterRetry = 0.5f;
    public const float SideOffset = 2f;
    public const float Lift = 0.2f;
    public const float ForcedTeleport = 18f;
    /// <summary>
    /// Upper limit for the passenger's watch, which normally ends when the driver's seat becomes
    /// empty.
    /// </summary>
    public const float PassengerLegSeconds = 40f;
    public const int MinSamples = 60;
    public const float RemoteSeatAhead = 0.3f;
    public const float RemoteSeatGap = 1f;
    public const float SeatPause = 1f;
    /// <summary>
    /// A quarter turn about Y: local +Z points along world +X, and local +X, the car's right, along
    /// world -Z.
    /// </summary>
    public static readonly Quaternion StartRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private readonly AutoTestContext _c;
    private readonly WorldRun _run;

    public VehicleRideScenario(AutoTestContext context, WorldRun run)
    {
        _c = context;
        _run = run;
    }

    private IEnumerator Wait(Func<bool> condition, string failure, float timeout = AutoTestDriver.StepTimeout) =>
        _c.Until(condition, timeout, failure);

    private double Now => _c.World.Now;

    public IEnumerator Run()
    {
        bool host = _c.IsHost;
        yield return _run.EnterWorld(host ? _run.Host : _run.Join, host ? AutoTestDriver.HostName : AutoTestDriver.ClientName);
        if (!_c.Ok) yield break;
        var world = _c.World.Cars;
        if (world == null)
        {
            _c.Fail("нет Priora в мире");
            yield break;
        }
        _c.Log("READY");
        yield return Wait(() => world.RideCar() != null, "нет Priora в мире");
        if (!_c.Ok) yield break;
        var car = world.RideCar()!;

        // The host waits for its client before the checks, so that the client is in the world while the host holds
        // its fake download up.
        if (host)
        {
            yield return Wait(() => _c.ConnectedClients > 1 && world.EveryClientHasAvatar, "нет клиента для поездки", AutoTestDriver.ConnectTimeout);
            if (!_c.Ok) yield break;
            yield return _c.Pause(AutoTestDriver.SettleTime);
        }
        yield return world.NpcFallCheck(_c);
        yield return world.CinemaCheck(_c);
        // Failures is read too, because a check can record a failure and leave Ok true.
        if (!_c.Ok || _c.Failures > 0) yield break;
        yield return host ? Host(world, car) : Client(world, car);
    }

    // ---------------------------------------------------------------- the host

    private IEnumerator Host(IAutoTestCarWorld world, IAutoTestCar car)
    {
        yield return Wait(() => _c.ConnectedClients > 1, "нет клиента для поездки", AutoTestDriver.ConnectTimeout);
        if (!_c.Ok) yield break;
        yield return _c.Pause(AutoTestDriver.SettleTime);

        ResetRide(world, car, clientDrives: false);
        // Teleports take time to show in the server's positions, so boarding starts only once each
        // avatar is seen within 6 of the car.
        yield return Wait(() => EveryAvatarNear(world, car), "сервер не получил позиции игроков после телепорта");
        if (!_c.Ok) yield break;
        // An iterator cannot have out or ref parameters, so the result comes back through a
        // callback into this local. It stays false if the routine ends before reporting.
        bool entered = false;
        yield return EnterRideSeat(world, car, 0, ok => entered = ok);
        if (!entered) yield break;
        yield return Wait(() => car.OccupantOf(1) != -1, "клиент не сел пассажиром");
        if (!_c.Ok) yield break;
        yield return _c.Pause(SeatPause);

        // Kept before the teleport, because the seat reports -1 once it is freed and the id is
        // needed to bring the same player back.
        int passenger = car.OccupantOf(1);
        // 18 to the side is well beyond EnterReach of 6, so the client cannot sit down again until
        // the server returns it.
        world.ServerTeleport(passenger, car.Position + car.Right * ForcedTeleport, Quaternion.Identity);
        yield return Wait(() => car.OccupantOf(1) == -1, "телепорт не освободил место удалённого пассажира");
        if (!_c.Ok) yield break;
        _c.Log("RIDE forced-teleport server-seat-freed");
        yield return _c.Pause(AutoTestDriver.SettleTime);

        // Beside the passenger's seat, 2 to the right and 0.2 up, which brings the client back
        // within the distance it waits for before boarding again.
        world.ServerTeleport(passenger, car.SeatPosition(1) + car.Right * SideOffset + Vector3.UnitY * Lift, car.Rotation);
        yield return Wait(() => car.OccupantOf(1) == passenger, "удалённый пассажир не смог сесть повторно");
        if (!_c.Ok) yield break;
        yield return _c.Pause(SeatPause);

        yield return VehicleDrive(world, car, "host-driver");
        if (car.LocalSeat != -1) car.RequestExit();
        // Each side leaves its own seat, so the host waits for both to be empty before it moves
        // the car and swaps the roles.
        yield return Wait(() => car.OccupantOf(0) == -1 && car.OccupantOf(1) == -1, "места не освободились после первого заезда");
        if (!_c.Ok || _c.Failures > 0) yield break;

        ResetRide(world, car, clientDrives: true);
        int me = world.LocalClientId;
        // Enter takes no seat number, so the host boards only after another player holds the
        // driver's seat.
        yield return Wait(() => car.OccupantOf(0) != -1 && car.OccupantOf(0) != me, "клиент не занял место водителя");
        if (!_c.Ok) yield break;
        entered = false;
        yield return EnterRideSeat(world, car, 1, ok => entered = ok);
        if (!entered) yield break;

        // Ends when the driver's seat empties, which the client brings about by disconnecting
        // after its drive.
        yield return MonitorRide(world, car, "client-driver", driving: false);
        yield return Wait(() => _c.ConnectedClients < 2, "водитель не отключился из машины");

        _c.Check(car.Exists && car.IsSpawned, "отключение водителя удалило общую машину");
        // Later lines read the car's owner and seats, so a car that is gone ends the routine here.
        if (!car.Exists) yield break;
        _c.Check(!car.HasOwner && car.OccupantOf(0) == -1, "место и ownership водителя не освобождены");
        _c.Log("RIDE disconnect vehicle-preserved");
        if (car.LocalSeat != -1) car.RequestExit();
        yield return Wait(() => _c.ConnectedClients < 2, "клиент не закончил поездку");
    }

    /// <summary>The car at the start facing +X, each avatar beside the seat of its side of this leg.</summary>
    private static void ResetRide(IAutoTestCarWorld world, IAutoTestCar car, bool clientDrives)
    {
        // The seats where they will be once the car stands at the start (its pose follows the reset only after the
        // next physics step).
        var local = new Vector3[Math.Max(2, car.SeatCount)];
        // Seat places are turned into the car's own frame, then placed again at the start. For a
        // car at (10, 0, 0) without rotation, a seat at (11, 0, 0) becomes (1, 0, 0) and lands at
        // RideStart + (0, 0, -1).
        var back = Quaternion.Inverse(car.Rotation);
        for (int s = 0; s < local.Length; s++) local[s] = Vector3.Transform(car.SeatPosition(s) - car.Position, back);
        car.ServerResetTo(AutoTestDriver.RideStart, StartRotation);
        int me = world.LocalClientId;
        var right = Vector3.Transform(Vector3.UnitX, StartRotation);
        foreach (int id in world.ServerClientIds)
        {
            // True when this player is to drive. With clientDrives false the host gives true !=
            // false and gets seat 0, the client false != false and gets seat 1; with clientDrives
            // true both results flip.
            bool driverSide = (id == me) != clientDrives;
            int seat = driverSide ? 0 : 1;
            // The driver stands on the car's left and the passenger on its right, each 2 from the
            // seat.
            float offset = driverSide ? -SideOffset : SideOffset;
            var at = AutoTestDriver.RideStart + Vector3.Transform(local[seat], StartRotation);
            world.ServerTeleport(id, at + right * offset + Vector3.UnitY * Lift, StartRotation);
        }
    }

    private bool EveryAvatarNear(IAutoTestCarWorld world, IAutoTestCar car)
    {
        // An avatar whose position the server does not know counts as not near, so the wait goes
        // on.
        foreach (int id in world.ServerClientIds)
            if (!_c.World.TryGetServerAvatarPosition(id, out var p) || Vector3.Distance(p, car.Position) >= EnterReach) return false;
        return true;
    }

    // ---------------------------------------------------------------- the client

    private IEnumerator Client(IAutoTestCarWorld world, IAutoTestCar car)
    {
        // An occupied driver's seat shows that the host has finished its reset and boarded, which
        // leaves seat 1 for the client.
        yield return Wait(() => car.OccupantOf(0) != -1 && Vector3.Distance(_c.World.OwnPosition, car.Position) < ClientReach,
            "хост не готов к посадке пассажира", AutoTestDriver.ConnectTimeout);
        if (!_c.Ok) yield break;
        bool entered = false;
        yield return EnterRideSeat(world, car, 1, ok => entered = ok);
        if (!entered) yield break;

        // The client takes no step of its own here: the host's forced teleport has to free the
        // seat.
        yield return Wait(() => car.LocalSeat == -1, "спасение не высадило пассажира");
        if (!_c.Ok) yield break;
        // The car's seat and the avatar's seated state are read separately, so a freed seat with
        // the avatar still bound to it is caught.
        _c.Check(!world.OwnSeated, "после спасения осталась привязка кресла");
        _c.Log("RIDE forced-teleport client-free");

        yield return Wait(() => Vector3.Distance(_c.World.OwnPosition, car.Position) < EnterReach, "не вернули к машине для повторной посадки");
        if (!_c.Ok) yield break;
        entered = false;
        yield return EnterRideSeat(world, car, 1, ok => entered = ok);
        if (!entered) yield break;

        yield return MonitorRide(world, car, "host-driver", driving: false);
        if (car.LocalSeat != -1) car.RequestExit();
        // Empty seats alone could be seen right after the first leg, before the host's reset. The
        // limits on X and Z and the distance to the car make the client wait until both are back
        // at the start.
        yield return Wait(() => car.LocalSeat == -1 && car.OccupantOf(0) == -1 && car.Position.X < -25f &&
                                MathF.Abs(car.Position.Z - AutoTestDriver.RideStart.Z) <= 2f &&
                                Vector3.Distance(_c.World.OwnPosition, car.Position) < ClientReach,
            "машина и клиент не вернулись на старт второго заезда");
        if (!_c.Ok || _c.Failures > 0) yield break;

        entered = false;
        yield return EnterRideSeat(world, car, 0, ok => entered = ok);
        if (!entered) yield break;
        yield return Wait(() => car.OccupantOf(1) != -1, "хост не сел пассажиром");
        if (!_c.Ok) yield break;
        yield return _c.Pause(SeatPause);

        yield return VehicleDrive(world, car, "client-driver");
        // Stopped without RequestExit, so the client disconnects while still at the wheel, the
        // case the host checks next.
        _c.Network?.Stop();
    }

    // ---------------------------------------------------------------- shared steps

    /// <summary>Interacts with the car every half second while the own avatar stands near it without a seat,
    /// until it holds the wanted seat or 30 s pass.</summary>
    private IEnumerator EnterRideSeat(IAutoTestCarWorld world, IAutoTestCar car, int seat, Action<bool> done)
    {
        double deadline = Now + AutoTestDriver.StepTimeout;
        int attempts = 0;
        while (car.LocalSeat != seat && Now < deadline)
        {
            // Enter is called only without a seat. A player who got the wrong seat is not moved:
            // the loop then runs to its deadline and the step fails.
            if (Vector3.Distance(_c.World.OwnPosition, car.Position) < EnterReach && car.LocalSeat == -1)
            {
                car.Enter();
                attempts++;
            }
            // The outcome shows up later in LocalSeat, so each try gets half a second before the
            // next; 30 s allow about 60 tries.
            yield return _c.Pause(EnterRetry);
        }
        // The seat is tested again after the loop, as the last try may have succeeded during the
        // pause that passed the deadline.
        if (car.LocalSeat == seat)
        {
            _c.Log(string.Format(CultureInfo.InvariantCulture, "RIDE seated seat={0} attempts={1}", seat, attempts));
            done(true);
            yield break;
        }
        _c.Fail(string.Format(CultureInfo.InvariantCulture, "посадка на место {0} не принята: попыток {1}, игрок {2}, машина {3}",
            seat, attempts, Position(_c.World.OwnPosition), Position(car.Position)));
        // Fail records the failure and Ok = false tells the callers to stop; the callback gives
        // the same answer to the routine that waits for the seat.
        _c.Ok = false;
        done(false);
    }

    public static string Position(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", p.X, p.Y, p.Z);

    private IEnumerator VehicleDrive(IAutoTestCarWorld world, IAutoTestCar car, string phase)
    {
        car.Drive(new Vector2(0f, 1f), false);
        try
        {
            yield return MonitorRide(world, car, phase, driving: true);
        }
        finally
        {
            // MonitorRide returns with the brake input still set, or with full throttle after an
            // early failure, so the input is released on each way out.
            car.Drive(null, false);
        }
    }

    private IEnumerator MonitorRide(IAutoTestCarWorld world, IAutoTestCar car, string phase, bool driving)
    {
        double start = Now;
        var previous = car.Position;
        double previousTime = start;
        int samples = 0;
        float peak = 0f, maxGap = 0f, remoteGap = 0f;
        double end = start + AutoTestDriver.RideSeconds + AutoTestDriver.RideBrakeSeconds;
        int me = world.LocalClientId;
        // The driver runs for a fixed time, drive plus brake. The passenger has no such clock and
        // watches until the driver's seat is empty or 40 s have passed.
        while (driving ? Now < end : car.OccupantOf(0) != -1 && Now < start + PassengerLegSeconds)
        {
            // Once the drive time is over, the reverse input is sent again at each sample until
            // the loop ends.
            if (driving && Now - start > AutoTestDriver.RideSeconds) car.Drive(new Vector2(0f, -1f), false);
            int wanted = driving ? 0 : 1;
            if (!world.OwnSeated || car.LocalSeat != wanted)
            {
                _c.Fail(phase + ": игрока выбросило из машины");
                yield break;
            }
            float gap = Vector3.Distance(_c.World.OwnPosition, car.SeatPosition(car.LocalSeat));
            maxGap = MathF.Max(maxGap, gap);
            if (gap > AutoTestDriver.RideMaxSeatGap)
            {
                _c.Fail(phase + ": локальный игрок отстал от сиденья: " + gap.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            for (int s = 0; s < car.SeatCount; s++)
            {
                int occupant = car.OccupantOf(s);
                // Empty seats and the own seat are skipped, which leaves the other player's avatar
                // as seen on this side.
                if (occupant == -1 || occupant == me) continue;
                if (!world.TryRemoteAvatar(occupant, out var at, out bool animated))
                {
                    _c.Fail(phase + ": нет чужого пассажира");
                    yield break;
                }
                // The remote model is measured against a point 0.3 ahead of the seat, not the seat
                // itself, and may be up to 1 away from it.
                float d = Vector3.Distance(at, car.SeatPosition(s) + car.SeatForward(s) * RemoteSeatAhead);
                remoteGap = MathF.Max(remoteGap, d);
                // Both causes share one message, so a logged distance of 1 or less means that the
                // model was not animated.
                if (d > RemoteSeatGap || !animated)
                {
                    _c.Fail(phase + ": чужая модель оторвалась от места: " + d.ToString(CultureInfo.InvariantCulture));
                    yield break;
                }
            }
            double t = Now;
            // Mean speed since the last sample: 3 units in 0.2 s give 15. The first sample has
            // almost no time behind it and counts as 0, which avoids dividing by nearly zero.
            float speed = t - previousTime > 0.01 ? Vector3.Distance(car.Position, previous) / (float)(t - previousTime) : 0f;
            peak = MathF.Max(peak, speed);
            previous = car.Position;
            previousTime = t;
            samples++;
            yield return _c.Pause(AutoTestDriver.RideSampleSeconds);
        }
        // These limits keep a leg from passing when the car barely moved or the driver's seat
        // emptied too soon for the seat checks to mean much.
        if (samples < MinSamples) _c.Fail(phase + ": слишком короткая поездка");
        if (peak < AutoTestDriver.RideMinSpeed) _c.Fail(phase + ": не набрали скорость");
        _c.Log(string.Format(CultureInfo.InvariantCulture,
            "RIDE {0} complete driving={1} samples={2} peak={3:0.00} gap={4:0.000} remoteGap={5:0.000}",
            phase, driving ? "True" : "False", samples, peak, maxGap, remoteGap));
    }
}
