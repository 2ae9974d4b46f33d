using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Vehicles;
using Zelvaran.World.DayNight;

namespace Zelvaran.App.Tests;

/// <summary>A windowed client (under Xvfb) of a dedicated server in another process uses the town's cars with its
/// keys: the prompt at a sedan, E to take the wheel, W to drive down the avenue in the chase view, a passenger's
/// cabin view, and a rear door opened with E. Pictures are kept when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class CarWindowEndToEndTests : WindowClientTest
{
    private RaylibBackend? _window;
    private AppProcess _server = null!;

    public CarWindowEndToEndTests() : base("zvr-cars-")
    {
    }

    private void Capture(string name)
    {
        for (int i = 0; i < 3; i++) Frame();
        WindowInput.Capture(_window!, Frame, name);
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void StandAt(NetworkPlayer me, Vector3 at)
    {
        _server.Send($"serverteleport {me.ClientId} {F(at.X)} 1 {F(at.Z)}");
        Assert.True(RunUntil(() => new Vector2(me.Position.X - at.X, me.Position.Z - at.Z).Length() < 0.3f, TimeSpan.FromSeconds(20)),
            "at " + me.Position);
        for (int i = 0; i < 10; i++) Frame();
    }

    private void Look(PlayerCamera camera, Vector3 from, Vector3 at)
    {
        var d = at - from;
        camera.SetLook(MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg, MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * MathEx.Rad2Deg);
        Frame();
    }

    private bool AimAt(PlayerCamera camera, Interactor interactor, Vector3 target, Func<IInteractable?, bool> wanted)
    {
        foreach (float drop in new[] { 0f, 0.2f, -0.2f, 0.4f })
        {
            Look(camera, interactor.ReachOrigin!.Position, target + new Vector3(0f, drop, 0f));
            if (RunUntil(() => wanted(interactor.Current), TimeSpan.FromSeconds(1.5))) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void A_player_takes_a_sedan_with_e_drives_it_down_the_avenue_rides_as_a_passenger_and_opens_a_rear_door(string language)
    {
        // The window's first frames of the town, drawn on the processor while every test process starts, can take
        // longer than the 15 s in which a client must enter the game (it was put out and came back under a new
        // id): the server gets an admin's longer deadline.
        _server = ServerLauncher.PeerWithOptions(out int port, "-zvr-join-deadline", "60");
        _peers.Add(_server);
        _window = JoinInWindow(port, "Zelvaran cars", language);
        foreach (var cycle in GameObject.FindAll<DayNightCycle>()) cycle.HourOverride = 13f;
        var me = WindowInput.Mine()!;
        var camera = me.GetComponent<PlayerCamera>()!;
        var interactor = me.GetComponent<Interactor>()!;
        var seat = me.GetComponent<PlayerSeat>()!;
        Assert.True(RunUntil(() => Vehicle.Active.Count == 5 && Vehicle.Active.All(v => v.IsNetworkSpawned), Boot), Dump());
        var sedan = Vehicle.Active.Single(v => v.GameObject.Name == "Car_Sedan_1");
        var priora = Vehicle.Active.Single(v => v.GameObject.Name.StartsWith("Priora", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(new Vector3(150f, 0f, 224f), priora.Transform.Position with { Y = 0f }, new Vector3Comparer(0.3f));

        // The parked sedans on the square, seen from the north-east.
        StandAt(me, new Vector3(-36f, 0f, -28f));
        Look(camera, interactor.ReachOrigin!.Position, new Vector3(-42f, 0.5f, -36f));
        Capture($"cars-sedans-{language}");
        // The Priora in its bay by the district lane.
        StandAt(me, new Vector3(156f, 0f, 218f));
        Look(camera, interactor.ReachOrigin!.Position, priora.Transform.Position);
        Capture($"cars-priora-{language}");

        // The avenue: the sedan put at the start of the straight; E beside the driver's door.
        _server.Send("carreset Car_Sedan_1 -35 0.5 205 90");
        Assert.True(RunUntil(() => Vector3.Distance(sedan.Transform.Position, new Vector3(-35f, 0.5f, 205f)) < 1f, TimeSpan.FromSeconds(10)));
        for (int i = 0; i < 60; i++) Frame();
        var driverDoor = sedan.Seats[0].Position - sedan.Transform.Right * 1.8f;
        StandAt(me, driverDoor);
        Assert.True(AimAt(camera, interactor, sedan.Seats[0].Position, c => c is Vehicle || c is VehicleDoorHandle { Index: 0 }), "the aim never met the sedan");
        Assert.Equal(Loc.T("vehicle.drive", Loc.T("vehicle.sedan")), interactor.Current!.Prompt);
        Capture($"cars-prompt-{language}");
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => sedan.LocalSeat == 0 && sedan.IsOwner && seat.IsSeated, TimeSpan.FromSeconds(5)), "E did not seat the driver");

        // W down the avenue (a queued key holds until the next state) up to 14 m/s, seen in the chase view.
        var start = sedan.Transform.Position;
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => sedan.ForwardSpeed > 14f, TimeSpan.FromSeconds(20)),
            $"only {sedan.ForwardSpeed} m/s; keys read {seat.DriveInput}, at {sedan.Transform.Position}");
        Assert.True(camera.IsChasing, "the driver starts outside, behind the car");
        var hud = sedan.GetComponent<VehicleHud>()!;
        Assert.Contains(Loc.T("vehicle.hud.speed", "<size=160%>").Split('<')[0], hud.SpeedText);
        Assert.True(VehicleHud.Kmh(sedan.ForwardSpeed) > 45, hud.SpeedText);
        Capture($"cars-chase-{language}");
        // V switches to the cabin and back (W stays held between the presses).
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W, Key.V));
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => !camera.IsChasing && camera.InCabin, TimeSpan.FromSeconds(3)), "V did not switch to the cabin");
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W, Key.V));
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => camera.IsChasing, TimeSpan.FromSeconds(3)), "V did not switch back");
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Space));
        Assert.True(RunUntil(() => MathF.Abs(sedan.ForwardSpeed) < 0.3f, TimeSpan.FromSeconds(10)), "Space did not stop it");
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        var run = sedan.Transform.Position - start;
        Assert.True(run.X > 15f && MathF.Abs(run.Z) < 3f, "it went " + run);

        // Out with E; in again from the passenger's side: the cabin view.
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => sedan.LocalSeat == -1 && !seat.IsSeated, TimeSpan.FromSeconds(5)), "E did not let him out");
        Assert.True(RunUntil(() => !sedan.GetComponent<Zelvaran.Net.NetworkObject>()!.HasOwner, TimeSpan.FromSeconds(5)));
        for (int i = 0; i < 60; i++) Frame();
        var passengerDoor = sedan.Seats[1].Position + sedan.Transform.Right * 1.8f;
        StandAt(me, passengerDoor);
        Assert.True(AimAt(camera, interactor, sedan.Seats[1].Position, c => c is Vehicle || c is VehicleDoorHandle { Index: 1 }), "the aim never met the sedan again");
        Assert.Equal(Loc.T("vehicle.ride", Loc.T("vehicle.sedan")), interactor.Current!.Prompt);
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => sedan.LocalSeat == 1 && seat.IsSeated, TimeSpan.FromSeconds(5)), "E did not seat the passenger");
        for (int i = 0; i < 30; i++) Frame();
        Assert.True(camera.InCabin && !camera.IsChasing, "a passenger starts in the cabin");
        Assert.Equal("", hud.SpeedText);
        Assert.StartsWith(Loc.T("vehicle.hud.passenger").Split(' ')[0], hud.Help!.Text);
        Capture($"cars-cabin-{language}");
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => sedan.LocalSeat == -1 && !seat.IsSeated, TimeSpan.FromSeconds(5)));

        // E at the rear left door's handle opens it.
        var doors = sedan.GetComponent<VehicleDoors>()!;
        var rear = doors.GetLeaf(2).Collider!;
        StandAt(me, rear.Transform.Position - sedan.Transform.Right * 1.6f);
        Assert.True(AimAt(camera, interactor, rear.Transform.Position, c => c is VehicleDoorHandle { Index: 2 }), "the aim never met the rear door");
        Assert.Equal(Loc.T("vehicle.door.open", Loc.T("vehicle.door.rear_left")), interactor.Current!.Prompt);
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => doors.IsOpen(2) && doors.ShownAngle(2) == 70f, TimeSpan.FromSeconds(5)), "E did not open the door");
        StandAt(me, rear.Transform.Position - sedan.Transform.Right * 4f + sedan.Transform.Forward * 3f);
        Look(camera, interactor.ReachOrigin!.Position, sedan.Transform.Position);
        Capture($"cars-door-{language}");

        // The Priora on the avenue: R switches its radio on, F tunes to the cinema, and the banner and drift line show.
        _server.Send("carreset Priora_District -35 0.5 215 90");
        Assert.True(RunUntil(() => Vector3.Distance(priora.Transform.Position, new Vector3(-35f, 0.5f, 215f)) < 1f, TimeSpan.FromSeconds(10)));
        for (int i = 0; i < 30; i++) Frame();
        StandAt(me, priora.Seats[0].Position - priora.Transform.Right * 1.8f);
        Assert.True(AimAt(camera, interactor, priora.Seats[0].Position, c => c is Vehicle || c is VehicleDoorHandle { Index: 0 }), "the aim never met the Priora");
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => priora.LocalSeat == 0 && seat.IsSeated, TimeSpan.FromSeconds(5)), "E did not seat the Priora's driver");
        var radio = priora.GetComponent<CarRadio>()!;
        var prioraHud = priora.GetComponent<VehicleHud>()!;
        WindowInput.Press(Frame, Key.R);
        Assert.True(RunUntil(() => radio.IsPlaying, TimeSpan.FromSeconds(5)), "R did not switch the radio on");
        WindowInput.Press(Frame, Key.F);
        Assert.True(RunUntil(() => radio.Wave == 1 && prioraHud.StationText.StartsWith(Loc.T("place.cinema") + ": ", StringComparison.Ordinal),
            TimeSpan.FromSeconds(5)), "F did not tune to the cinema: " + prioraHud.StationText);
        Assert.EndsWith("(—)", prioraHud.DriftText);
        Capture($"cars-priora-hud-{language}");
        WindowInput.Press(Frame, Key.R);
        Assert.True(RunUntil(() => !radio.IsPlaying, TimeSpan.FromSeconds(5)));
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => priora.LocalSeat == -1 && !seat.IsSeated, TimeSpan.FromSeconds(5)), "E did not let him out of the Priora");

        // Tab and Call on the phone: the mechanic brings a sedan of the player's own ahead of him.
        StandAt(me, new Vector3(-10f, 0f, 200f));
        Look(camera, interactor.ReachOrigin!.Position, new Vector3(-10f, 0.5f, 230f));
        WindowInput.Press(Frame, Key.Tab);
        var phone = GameObject.FindFirst<Zelvaran.UI.MobilePhone>()!;
        Assert.True(RunUntil(() => phone.IsOpen && phone.CallButton is { Interactable: true }, TimeSpan.FromSeconds(5)), "Tab did not open the phone");
        Capture($"cars-phone-{language}");
        WindowInput.Click(Frame, phone.CallButton!.GameObject.GetComponent<Zelvaran.Engine.UI.RectTransform>()!);
        Assert.True(RunUntil(() => ServiceLocator.TryGet<IMechanicService>(out var m) && m.StatusKey == "phone.mechanic.delivered",
            TimeSpan.FromSeconds(20)), "the mechanic did not deliver: " + phone.StatusText);
        Assert.True(RunUntil(() => GameObject.FindAll<PersonalVehicle>().Any(p => p.SummonerId == me.ClientId), TimeSpan.FromSeconds(10)));
        var own = GameObject.FindAll<PersonalVehicle>().Single(p => p.SummonerId == me.ClientId);
        // The phone reads the mechanic's status a few times a second.
        Assert.True(RunUntil(() => phone.StatusText.Split('\n')[0] == Loc.T("phone.mechanic.delivered"), TimeSpan.FromSeconds(5)), phone.StatusText);
        Capture($"cars-phone-delivered-{language}");
        WindowInput.Press(Frame, Key.Tab);
        Assert.True(RunUntil(() => !phone.IsOpen, TimeSpan.FromSeconds(5)));
        Look(camera, interactor.ReachOrigin!.Position, own.Transform.Position);
        Capture($"cars-personal-{language}");
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
