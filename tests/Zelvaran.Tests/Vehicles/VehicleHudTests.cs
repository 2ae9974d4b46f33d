/*
 * Checks the car HUD on two levels: text rules called straight on static VehicleHud methods, and a
 * live HUD on a car in a hosted world. In the live tests Furnish fills the car, HUD and radio
 * fields. A test then enters as host and waits for the car to be spawned on the network before it
 * touches a seat. Sit and Out have to alternate, because Sit interacts with the car just while the
 * local player has no seat.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Interaction;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class VehicleHudRulesTests
{
    /// <summary>
    /// 12.5 goes down to 12 and 13.5 goes up to 14, both even; 13.4 is no half and goes to the
    /// nearest number.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(13.4f, 13)]
    [InlineData(0f, 0)]
    public void The_speedometer_rounds_halves_to_the_even_neighbour(float kmh, int shown) =>
        Assert.Equal(shown, VehicleHud.Shown(kmh));

    /// <summary>
    /// 10 m/s times 3.6 is 36 km/h. The sign is dropped, so reversing reads the same as going
    /// forward.
    /// </summary>
    [Theory]
    [InlineData(10f, 36)]
    [InlineData(-10f, 36)]
    public void Ten_metres_a_second_either_way_read_36(float speed, int kmh) => Assert.Equal(kmh, VehicleHud.Kmh(speed));

    [Fact]
    public void Outside_text_in_the_drift_line_and_the_banner_shows_as_typed()
    {
        string line = VehicleHud.DriftLine(10, 2, 30, 40, "<size=300>Болат");
        Assert.DoesNotContain("<size=300>", line);
        // The name is taken from between the last opening bracket and the closing one, so a test
        // name must hold no brackets itself. Once the markup is stripped, the typed tag must still
        // be there as plain characters.
        Assert.Equal("<size=300>Болат", Zelvaran.Engine.Text.RichText.Strip(line).Split('(')[^1].TrimEnd(')'));
        Assert.EndsWith("(—)", VehicleHud.DriftLine(0, 1, 0, 0, ""));
        Assert.DoesNotContain("<b>", VehicleHud.StationLine("Кинотеатр: <b>Брат</b>"));
    }
}

/// <summary>The car HUD of a host who sits in the Priora.</summary>
public sealed class VehicleHudTests : AvatarHostTest
{
    private Vehicle _car = null!;
    private VehicleHud _hud = null!;
    private CarRadio _radio = null!;

    public VehicleHudTests() : base("HudWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Priora, "Priora_Hud", new Vector3(0f, 0.5f, -22f), 0f);
        _hud = _car.GetComponent<VehicleHud>()!;
        _radio = _car.GetComponent<CarRadio>()!;
    }

    /// <summary>
    /// Moves the player beside the wanted door and interacts until that seat is his. Seat 0 is
    /// approached from -X and other seats from +X, which fits the car's yaw of 0. If he already
    /// sits elsewhere no request goes out, and the wait fails.
    /// </summary>
    private void Sit(int seat)
    {
        var player = LocalConnection.FirstObject!;
        float side = seat == 0 ? -1.6f : 1.6f;
        player.GetComponent<Zelvaran.Player.NetworkPlayer>()!.TeleportLocal(_car.Seats[seat].Position + new Vector3(side, 0.5f, 0f), Quaternion.Identity);
        Frames(5);
        Assert.True(StepUntil(() =>
        {
            if (_car.LocalSeat == Vehicle.NoOne) _car.Interact(new InteractionContext(player.GameObject, _car.Transform.Position));
            Frames(5);
            return _car.LocalSeat == seat;
        }));
        Frames(2);
    }

    private void Out()
    {
        _car.RequestExitForTests();
        Assert.True(StepUntil(() => _car.LocalSeat == Vehicle.NoOne, 3));
        Frames(2);
    }

    [Fact]
    public void A_passenger_sees_name_help_and_drift_line_but_no_speedometer_and_leaving_hides_everything()
    {
        EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        Sit(1);
        Assert.True(_hud.IsShown);
        Assert.Equal(Loc.T("vehicle.priora"), _hud.NameText);
        Assert.Contains(Zelvaran.UiKit.UiHint.AsList(Loc.T("vehicle.hud.radio_help")), _hud.Help!.Text);
        Assert.StartsWith(Zelvaran.UiKit.UiHint.AsList(Loc.T("vehicle.hud.passenger")).Split('\n')[0], _hud.Help.Text);
        Assert.Equal("", _hud.SpeedText);
        Assert.EndsWith("(—)", _hud.DriftText);
        Assert.Equal("", _hud.StationText); // a silent radio is not announced
        Out();
        Assert.False(_hud.IsShown);
        // Joining the three texts checks in one go that each of them is empty.
        Assert.Equal("", _hud.DriftText + _hud.NameText + _hud.StationText);
    }

    [Fact]
    public void A_driver_reads_his_speed_and_a_playing_radio_is_announced_on_entry_and_when_switched_off()
    {
        EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        Sit(0);
        Assert.Equal(Loc.T("vehicle.hud.speed", "<size=160%>0</size>"), _hud.SpeedText);
        _radio.RequestToggle();
        Assert.True(StepUntil(() => _hud.StationText == Loc.T("radio.own"), 2));
        Out();
        Sit(1);
        Assert.Equal(Loc.T("radio.own"), _hud.StationText);
        _radio.RequestToggle();
        Assert.True(StepUntil(() => _hud.StationText == Loc.T("radio.off"), 2));
        // Three seconds later the banner has gone.
        Assert.True(StepUntil(() => _hud.StationText == "", 6));
        Out();
        Sit(0);
        // The radio was switched off before this entry, so sitting down announces nothing.
        Assert.Equal("", _hud.StationText);
        _car.DriveOverrideForTests = new Vector2(0f, 1f);
        Assert.True(StepUntil(() => _car.ForwardSpeed > 8f, 10));
        Frames(1);
        // The expected number comes from the car's live speed, so the test needs no exact value,
        // just one above 8 m/s, or 28.8 km/h.
        Assert.Equal(Loc.T("vehicle.hud.speed", "<size=160%>" + VehicleHud.Kmh(_car.ForwardSpeed) + "</size>"), _hud.SpeedText);
    }
}
