/*
 * Runs the two car scenarios, personal cars on a host and the vehicle ride on a client, against
 * scripted cars. ScriptedCars is both the car world and the mechanic: a request is only noted, and
 * the next Frame call answers it, so a test has to call Frame on every driven frame.
 * ScriptedRideCar answers at once, and RideCars wraps it for the client. Each test builds a
 * harness whose frame callback plays the other side, drives the whole run, and compares the lines
 * written and the calls counted. Faults are switched on through properties before the run starts.
 */
using System.Collections;
using System.Numerics;
using Zelvaran.AutoPlay;
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>A mechanic and personal cars the test writes: each call is answered the next frame with the key the
/// test chose, and a delivery adds the caller's car unless he has one.</summary>
public sealed class ScriptedCars : IAutoTestCarWorld, IMechanicService
{
    public sealed class Car : IAutoTestPersonalCar
    {
        public int SummonerId { get; set; }
        public int ObjectId { get; set; }
        public bool HasOwner { get; set; }
        public bool IsSpawned { get; set; } = true;
    }

    public List<Car> Cars { get; } = new();
    public int Me { get; set; }
    /// <summary>
    /// Gets the number of the call, counted from 1, and returns the status key. Calls made during
    /// the cooldown are counted too but do not ask for an answer.
    /// </summary>
    public Func<int, string> Answer { get; set; } = _ => PersonalCarScenario.Delivered;
    /// <summary>A call during the cooldown that makes a car all the same (the fault the scenario looks for).</summary>
    public bool ExtraCarInCooldown { get; set; }
    /// <summary>A delivered car handed to its caller's connection instead of staying the server's.</summary>
    public bool DeliverOwned { get; set; }
    public int Calls;
    /// <summary>
    /// Ids are handed out from 100 upwards, clear of the id 7 that the host test gives to the
    /// client's car. A recall is recognised by its car keeping the same id.
    /// </summary>
    private int _nextId = 100;
    private bool _answerNext;
    public List<(int Id, Vector3 At)> Teleports { get; } = new();

    // the mechanic
    public string StatusKey { get; private set; } = "phone.mechanic.ready";
    public bool IsPending { get; private set; }
    public float CooldownRemaining { get; set; }

    /// <summary>
    /// Three outcomes: a call while another is pending is dropped and not counted; a call in the
    /// cooldown is counted but leaves the status and the pending flag alone; any other call becomes
    /// pending and is answered by the next Frame.
    /// </summary>
    public void RequestCar()
    {
        if (IsPending) return;
        Calls++;
        if (CooldownRemaining > 0f)
        {
            if (ExtraCarInCooldown) Cars.Add(new Car { SummonerId = Me, ObjectId = _nextId++ });
            return;
        }
        IsPending = true;
        StatusKey = "phone.mechanic.calling";
        _answerNext = true;
    }

    /// <summary>Called by the test each frame.</summary>
    public void Frame(float dt)
    {
        // The cooldown runs down before a delivery can start a new one, so a fresh cooldown keeps
        // its full 2 s instead of losing part of it in the same frame.
        CooldownRemaining = MathF.Max(0f, CooldownRemaining - dt);
        if (!_answerNext) return;
        _answerNext = false;
        IsPending = false;
        StatusKey = Answer(Calls);
        if (StatusKey != PersonalCarScenario.Delivered) return;
        CooldownRemaining = 2f;
        // A caller who already has a car gets no second one: the delivery is reported and the
        // cooldown starts, but the list stays as it is. That is how a recall keeps the same
        // object.
        if (!Cars.Any(c => c.SummonerId == Me)) Cars.Add(new Car { SummonerId = Me, ObjectId = _nextId++, HasOwner = DeliverOwned });
    }

    public IMechanicService? Mechanic => this;
    /// <summary>
    /// Despawned cars stay in the list the test holds but are hidden from the scenario, so clearing
    /// IsSpawned is enough to remove a car.
    /// </summary>
    public IReadOnlyList<IAutoTestPersonalCar> PersonalCars => Cars.Where(c => c.IsSpawned).ToList();
    public IAutoTestCar? RideCar() => null;
    public int LocalClientId => Me;
    public IReadOnlyList<int> ServerClientIds { get; set; } = new[] { 0, 1 };
    public bool EveryClientHasAvatar => true;
    public Vector3? FirstSpawnPoint => new Vector3(10f, 1f, -30f);
    /// <summary>
    /// Only records the call and moves nobody; the test compares the recorded targets.
    /// </summary>
    public void ServerTeleport(int clientId, Vector3 position, Quaternion rotation) => Teleports.Add((clientId, position));
    public bool OwnSeated => false;
    public bool TryRemoteAvatar(int clientId, out Vector3 position, out bool animated)
    {
        position = Vector3.Zero;
        animated = false;
        return false;
    }
    /// <summary>
    /// Ends without a step and without a failure, so this world check and the next one do not
    /// affect the personal car lines.
    /// </summary>
    public IEnumerator NpcFallCheck(AutoTestContext context) { yield break; }
    public IEnumerator CinemaCheck(AutoTestContext context) { yield break; }
}

public class PersonalCarScenarioTests
{
    /// <summary>A host whose client joins, whose cars the other side calls as the scenario expects, and whose
    /// client leaves after its recall; <paramref name="leaverTakesBoth"/> takes the host's car with it.</summary>
    private static (DriverHarness H, ScriptedCars Cars) Host(bool leaverTakesBoth = false)
    {
        var h = new DriverHarness(AutoTestRole.Host, AutoTestDriver.PersonalCarsKey);
        h.World.Arguments.Add(AutoTestDriver.PersonalCarsKey);
        var cars = new ScriptedCars { Me = 0 };
        h.World.Cars = cars;
        h.World.ActivityList.Add(new ScriptedActivity("test.timed", 0));
        h.Each(() =>
        {
            var net = h.World.Network!;
            if (net.IsServer && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
            // Joins the client once the host is ready. The recall line ends this rule, because
            // otherwise the client would be added again right after it has left.
            if (h.World.Driver.Contains("READY") && net.ConnectedClientCount == 1 && !h.World.Driver.Contains("CARS recall same-object"))
                net.ConnectedClientCount = 2;
            // The client's own car arrives with the host's.
            if (cars.Cars.Count == 1 && !cars.Cars.Any(c => c.SummonerId == 1)) cars.Cars.Add(new ScriptedCars.Car { SummonerId = 1, ObjectId = 7 });
            // The recall line is the cue to leave. The connection count and the cars change in the
            // same frame, so the scenario does not see one without the other. Normally only cars
            // of client 1 go; with leaverTakesBoth, all of them do.
            if (h.World.Driver.Contains("CARS recall same-object") && net.ConnectedClientCount == 2)
            {
                net.ConnectedClientCount = 1;
                foreach (var c in cars.Cars.Where(c => c.SummonerId == 1 || leaverTakesBoth)) c.IsSpawned = false;
            }
            // Comes last, so a car delivered in this frame is seen by the rules above on the next
            // one, where the client's own car is then added.
            cars.Frame(h.World.FrameDelta);
        });
        return (h, cars);
    }

    [Fact]
    public void A_host_whose_calls_are_served_passes_in_order_and_spreads_the_players_first()
    {
        var (h, cars) = Host();
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "start role=Host", "READY", "CARS two-visible distinct-callers", "CARS recall same-object",
            "CARS disconnect isolated-cleanup", "DONE failures=0" }, h.World.Driver);
        // Both targets derive from the first spawn point (10, 1, -30): 22 m further along z and
        // 1.1 m higher gives (10, 2.1, -8), and the second player stands another 6 m along x.
        Assert.Equal(new[] { (0, new Vector3(10f, 2.1f, -8f)), (1, new Vector3(16f, 2.1f, -8f)) }, cars.Teleports);
        // One call for the delivery, one during the cooldown that must not make a car, and one
        // recall after it.
        Assert.Equal(3, cars.Calls);
    }

    /// <summary>
    /// Each row breaks one thing and names the line that has to report it. In the recall row the
    /// first call is still delivered; the second falls into the cooldown and asks for no answer, so
    /// the refusal first shows on the recall, call number 3.
    /// </summary>
    public static TheoryData<string, Action<ScriptedCars>, string> Faults => new()
    {
        { "refused", c => c.Answer = _ => "phone.mechanic.no_space", "FAIL вызов отклонён: phone.mechanic.no_space" },
        { "extra car", c => c.ExtraCarInCooldown = true, "FAIL повтор создал лишнюю машину" },
        { "recall refused", c => c.Answer = n => n == 1 ? PersonalCarScenario.Delivered : "phone.mechanic.occupied",
            "FAIL повторный вызов не сохранил личную машину: phone.mechanic.occupied" },
        { "owned", c => c.DeliverOwned = true, "FAIL вызов неправильно передал ownership" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_check_fires_on_its_fault(string name, Action<ScriptedCars> fault, string line)
    {
        var (h, cars) = Host();
        fault(cars);
        Assert.True(h.DriveRun(), name);
        Assert.Contains(line, h.World.Driver);
        Assert.Equal(1, h.World.ExitCode);
    }

    /// <summary>
    /// One event gives two failures: the wait for the cleanup runs into its timeout, and the host's
    /// own missing car is reported as well.
    /// </summary>
    [Fact]
    public void A_disconnect_that_takes_the_hosts_car_too_is_reported()
    {
        var (h, _) = Host(leaverTakesBoth: true);
        Assert.True(h.DriveRun());
        Assert.Contains("FAIL timeout: машина отключённого игрока осталась", h.World.Driver);
        Assert.Contains("FAIL отключение удалило машину другого игрока", h.World.Driver);
    }
}

/// <summary>The ride's car as the client's side of the scenario meets it.</summary>
public sealed class ScriptedRideCar : IAutoTestCar
{
    public int Driver { get; set; } = 5;
    /// <summary>
    /// The seat the local player ends up on after Enter. The scenario wants seat 1, so 2 means a
    /// wrong seat and -1 an entry that has no effect.
    /// </summary>
    public int SeatOnEnter { get; set; } = 1;
    public int EnterCalls;
    public bool Exists => true;
    public bool IsSpawned => true;
    public Vector3 Position { get; set; } = new(-35f, 0.5f, 205f);
    public Quaternion Rotation => Quaternion.Identity;
    public Vector3 Right => Vector3.UnitX;
    public int SeatCount => 4;
    public int LocalSeat { get; set; } = -1;
    /// <summary>
    /// The driver holds seat 0 and client 9, the local id that RideCars reports, holds whichever
    /// seat it took. -1 stands for an empty seat.
    /// </summary>
    public int OccupantOf(int seat) => seat == 0 ? Driver : seat == LocalSeat ? 9 : -1;
    public Vector3 SeatPosition(int seat) => Position;
    public Vector3 SeatForward(int seat) => Vector3.UnitZ;
    public bool HasOwner => false;
    /// <summary>
    /// Takes effect at once, without a round trip to a server, so the count equals the number of
    /// times the scenario interacted.
    /// </summary>
    public void Enter()
    {
        EnterCalls++;
        LocalSeat = SeatOnEnter;
    }
    public void RequestExit() => LocalSeat = -1;
    public void Drive(Vector2? input, bool handbrake) { }
    public void ServerResetTo(Vector3 position, Quaternion rotation) => Position = position;
}

public class VehicleRideScenarioTests
{
    /// <summary>
    /// The client's view for the ride: no mechanic, no personal cars and no other avatars in sight.
    /// Whether the player is seated is read from the car, so the two cannot disagree.
    /// </summary>
    private sealed class RideCars(ScriptedRideCar car, bool cinemaFails) : IAutoTestCarWorld
    {
        public IMechanicService? Mechanic => null;
        public IReadOnlyList<IAutoTestPersonalCar> PersonalCars => Array.Empty<IAutoTestPersonalCar>();
        public IAutoTestCar? RideCar() => car;
        public int LocalClientId => 9;
        public IReadOnlyList<int> ServerClientIds => Array.Empty<int>();
        public bool EveryClientHasAvatar => true;
        public Vector3? FirstSpawnPoint => null;
        public void ServerTeleport(int clientId, Vector3 position, Quaternion rotation) { }
        public bool OwnSeated => car.LocalSeat != -1;
        public bool TryRemoteAvatar(int clientId, out Vector3 position, out bool animated)
        {
            position = Vector3.Zero;
            animated = false;
            return false;
        }
        public IEnumerator NpcFallCheck(AutoTestContext context) { yield break; }
        /// <summary>
        /// Reports the fault through the context instead of throwing, so the scenario itself has to
        /// notice the failure and stop.
        /// </summary>
        public IEnumerator CinemaCheck(AutoTestContext context)
        {
            if (cinemaFails) context.Fail("нет кинотеатра для общего статуса");
            yield break;
        }
    }

    private static DriverHarness Client(ScriptedRideCar car, bool cinemaFails = false)
    {
        var h = new DriverHarness(AutoTestRole.Client, AutoTestArgs.VehicleRideKey);
        h.World.Cars = new RideCars(car, cinemaFails);
        h.World.ActivityList.Add(new ScriptedActivity("test.timed", 0));
        // Places the player 2 m from the car, well within reach, so that by default distance is
        // not what makes an entry fail.
        h.World.OwnPosition = car.Position + new Vector3(2f, 0f, 0f);
        h.Each(() =>
        {
            if (h.World.Network!.IsClientConnected && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
        });
        return h;
    }

    /// <summary>
    /// The failed check has to end the scenario before the ride: there is a single failure, and the
    /// car was not entered even though the player stood beside it.
    /// </summary>
    [Fact]
    public void A_failed_world_check_before_the_ride_starts_no_ride()
    {
        var car = new ScriptedRideCar();
        var h = Client(car, cinemaFails: true);
        Assert.True(h.DriveRun());
        Assert.Equal(new[] { "start role=Client", "READY", "FAIL нет кинотеатра для общего статуса", "DONE failures=1" }, h.World.Driver);
        Assert.Equal(0, car.EnterCalls);
    }

    [Fact]
    public void A_player_put_on_the_wrong_seat_is_not_moved_and_the_entry_fails_at_its_deadline_with_both_positions()
    {
        // Enter puts the player on seat 2, so he counts as seated and no further try is made: one
        // call in all. The entry then waits for seat 1 until its deadline, and the failure line
        // gives both positions to help tell a wrong seat from a player out of reach.
        var car = new ScriptedRideCar { SeatOnEnter = 2 };
        var h = Client(car);
        Assert.True(h.DriveRun());
        Assert.Equal(1, car.EnterCalls);
        Assert.Contains("FAIL посадка на место 1 не принята: попыток 1, игрок (-33.00, 0.50, 205.00), машина (-35.00, 0.50, 205.00)",
            h.World.Driver);
        Assert.DoesNotContain(h.World.Driver, l => l.StartsWith("RIDE", StringComparison.Ordinal));
    }

    [Fact]
    public void An_avatar_out_of_reach_never_interacts_and_one_in_reach_retries_each_half_second()
    {
        var car = new ScriptedRideCar { SeatOnEnter = -1 };
        var h = Client(car);
        // Within 8 m the client starts its entry, beyond 6 m it never interacts.
        h.World.OwnPosition = car.Position + new Vector3(7f, 0f, 0f);
        Assert.True(h.DriveRun());
        Assert.Equal(0, car.EnterCalls);
        Assert.Contains("FAIL посадка на место 1 не принята: попыток 0, игрок (-28.00, 0.50, 205.00), машина (-35.00, 0.50, 205.00)",
            h.World.Driver);

        // Here the player is near, but each entry leaves him unseated, so the scenario goes on
        // trying until the deadline.
        var near = new ScriptedRideCar { SeatOnEnter = -1 };
        var again = Client(near);
        Assert.True(again.DriveRun());
        Assert.InRange(near.EnterCalls, 58, 62); // 30 s at one try per half second
    }

    /// <summary>
    /// The match is on the start of the name, so "My_Priora" is refused although it contains the
    /// word, and a car that is not spawned is refused whatever its name.
    /// </summary>
    [Theory]
    [InlineData("Priora_District", true, true)]
    [InlineData("priora", true, true)]
    [InlineData("PRIORA_x", true, true)]
    [InlineData("Priora_District", false, false)]
    [InlineData("My_Priora", true, false)]
    [InlineData("Car_Sedan_1", true, false)]
    public void The_ride_takes_a_spawned_car_whose_name_starts_with_priora_in_any_case(string name, bool spawned, bool taken) =>
        Assert.Equal(taken, EngineCarWorld.IsRideCar(name, spawned));
}
