/*
 * Runs the onboarding hints inside a simulated world, where the component watches the local avatar
 * move, feeds the flow and writes the hint line. The tests move the avatar by setting its position
 * between frames, with its own movement and physics switched off so that the distances stay exact.
 * They also follow the finished flag into the settings file and through the settings window, whose
 * draft is a copy that can be older than the live settings.
 */
using System.Numerics;
using System.Text.Json;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class OnboardingHintsTests : MenuTest
{
    private OnboardingHints Hints => Menu<OnboardingHints>();

    /// <summary>
    /// Stands in for a house; a test changes its position or open state between frames and the
    /// hints see it at the next one.
    /// </summary>
    private sealed class House : IOnboardingHouse
    {
        public Vector3 Position { get; set; }
        public bool IsOpen { get; set; }
    }

    /// <summary>
    /// Reads the file from disk again, so a flag that was set in memory but not written would be
    /// noticed.
    /// </summary>
    private static GameSettings Saved() =>
        JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(SettingsService.GetOrCreate().FilePath!), StoreJson.Options)!;

    /// <summary>Moves the avatar by the given step once per frame.</summary>
    private static void Walk(PlayerInputReader player, Vector3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            player.Transform.Position += step;
            Frame();
        }
    }

    /// <summary>
    /// Without this, gravity or the movement code could add to the walked distance or shift the
    /// avatar between two checks.
    /// </summary>
    private static void Freeze(PlayerInputReader player)
    {
        var movement = player.GetComponent<PlayerMovement>();
        if (movement != null) movement.Enabled = false;
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    [Theory]
    [InlineData(6f, 0f)]     // a teleport: nothing is counted
    [InlineData(5.9f, 5.9f)] // still a walk
    public void A_jump_of_six_metres_between_two_frames_is_a_teleport(float jump, float counted)
    {
        var player = EnterWorld();
        Freeze(player);
        Frame();
        Assert.Equal(OnboardingStep.Move, Hints.Flow!.Step);
        // Entering the world may already have counted a little movement, so the jump is measured
        // against this value.
        float before = Hints.Flow.Walked;
        player.Transform.Position += new Vector3(jump, 0f, 0f);
        Frame();
        Assert.Equal(before + counted, Hints.Flow.Walked, 3);
    }

    [Fact]
    public void Without_a_house_the_walk_leads_to_the_tip_which_ends_the_steps_for_good_in_settings_json()
    {
        var player = EnterWorld();
        Freeze(player);
        Frame();
        Assert.True(Hints.IsHintShown);
        Assert.Equal(KeyNames.Expand(Loc.T("onboarding.move"), player.Actions), Hints.HintText);
        Assert.DoesNotContain("{key:", Hints.HintText, StringComparison.Ordinal);
        // Nine steps of 0.5 m make 4.5 m, past the four metres of the first step, and each one is
        // far below the teleport limit.
        Walk(player, new Vector3(0.5f, 0f, 0f), 9);
        Assert.Equal(OnboardingStep.Tips, Hints.Flow!.Step);
        Assert.Equal(Loc.T("onboarding.tips"), Hints.HintText);
        // The tip's fourteen seconds take about 700 frames of 0.02 seconds; the five extra are
        // slack, and the bound keeps a flow that never ends from hanging the test.
        for (int i = 0; i < (int)(OnboardingFlow.TipsSeconds / Dt) + 5 && Hints.Flow != null; i++) Frame();
        Assert.Null(Hints.Flow);
        Assert.False(Hints.IsHintShown);
        Assert.True(SettingsService.GetOrCreate().Current.OnboardingDone);
        Assert.True(Saved().OnboardingDone);

        // A second run reads the file and shows nothing.
        var second = new SettingsService(SettingsService.GetOrCreate().FilePath);
        // A fresh service on the same path has no memory of the first one, so the flag it reports
        // comes from the file.
        second.Load();
        Assert.True(second.Current.OnboardingDone);
    }

    [Fact]
    public void With_a_house_the_line_gives_its_direction_and_distance_then_asks_to_open_its_menu()
    {
        var house = new House { Position = new Vector3(30f, 1f, 0f) };
        // The same object is returned at each lookup, so moving or opening it later in the test
        // reaches the hints.
        Hints.FindHouse = () => house;
        var player = EnterWorld();
        Freeze(player);
        Walk(player, new Vector3(0f, 0f, 0.5f), 9);
        Assert.Equal(OnboardingStep.FindHouse, Hints.Flow!.Step);
        // The expected line is worked out from the same inputs the hints use: the main camera's
        // view if there is one, otherwise the avatar's, and the distance rounded to whole metres
        // with halves going to the even number.
        var from = player.Transform.Position;
        var forward = Camera.Main != null ? Camera.Main.Transform.Forward : player.Transform.Forward;
        int dir = OnboardingFlow.Direction(from, forward, house.Position);
        float meters = MathF.Round(Vector3.Distance(from, house.Position), MidpointRounding.ToEven);
        Assert.Equal(Loc.T("onboarding.find", Loc.T("onboarding.dir." + dir), meters.ToString("0")), Hints.HintText);

        // Moving the house rather than the avatar adds nothing to the walk; 6 m lies inside the 7
        // m at which the step changes.
        house.Position = player.Transform.Position + new Vector3(0f, 0f, 6f);
        Frame();
        Assert.Equal(OnboardingStep.OpenMenu, Hints.Flow.Step);
        Assert.Equal(KeyNames.Expand(Loc.T("onboarding.menu"), player.Actions), Hints.HintText);
        house.IsOpen = true;
        Frame();
        Assert.Equal(OnboardingStep.Tips, Hints.Flow.Step);
    }

    [Fact]
    public void Sitting_hides_the_line_and_standing_shows_it_again_without_starting_over()
    {
        var player = EnterWorld();
        Freeze(player);
        // Only 1.5 m, so the flow is still in its first step when the avatar sits down.
        Walk(player, new Vector3(0.5f, 0f, 0f), 3);
        float walked = Hints.Flow!.Walked;
        var seat = player.GetComponent<PlayerSeat>()!;
        var spot = new GameObject("SeatSpot");
        // The seat is placed where the avatar stands, so sitting down does not itself move it far.
        spot.Transform.Position = player.Transform.Position;
        seat.SitLocal(spot.Transform);
        Frame();
        Assert.True(seat.IsSeated);
        Assert.False(Hints.IsHintShown);
        seat.StandLocal(player.Transform.Position);
        Frame();
        Assert.True(Hints.IsHintShown);
        Assert.Equal(OnboardingStep.Move, Hints.Flow.Step);
        // Not compared for equality, because sitting and standing may add a little distance.
        Assert.True(Hints.Flow.Walked >= walked);
    }

    [Fact]
    public void Switching_hints_off_hides_the_line_at_once_after_apply_and_drops_the_flow()
    {
        EnterWorld();
        Frame();
        Assert.True(Hints.IsHintShown);
        var window = Menu<SettingsWindow>();
        window.Open();
        window.Draft!.ShowHints = false;
        // The draft takes effect here; until then the hints go on with the live settings.
        window.Apply();
        Frame();
        Assert.False(Hints.IsHintShown);
        Assert.Null(Hints.Flow);
    }

    [Theory]
    [InlineData(false, true)]  // the flag set meanwhile survives the older working copy's Apply
    [InlineData(true, false)]  // Replay in this opening is the player's own wish
    public void Steps_finished_while_the_settings_window_is_open(bool replay, bool doneAfterApply)
    {
        var player = EnterWorld();
        Freeze(player);
        var window = Menu<SettingsWindow>();
        var service = SettingsService.GetOrCreate();
        window.Open();
        Assert.False(window.Draft!.OnboardingDone);
        // The window stays open while the player walks on and reads the tip to its end.
        Walk(player, new Vector3(0.5f, 0f, 0f), 9);
        for (int i = 0; i < (int)(OnboardingFlow.TipsSeconds / Dt) + 5 && !service.Current.OnboardingDone; i++) Frame();
        Assert.True(service.Current.OnboardingDone);
        // The draft was copied when the window opened and still says the steps are not done, so a
        // plain overwrite by Apply would lose the flag.
        Assert.False(window.Draft.OnboardingDone);
        if (replay)
        {
            // Replay shows only for a copy that holds the flag: the player opens the window anew.
            window.Open();
            window.SelectTab(3);
            Click(window.Content!.GameObject, "Replay");
            Assert.False(window.Draft!.OnboardingDone);
            Assert.True(window.Draft.ShowHints);
        }
        window.Apply();
        Assert.Equal(doneAfterApply, service.Current.OnboardingDone);
        Assert.Equal(doneAfterApply, Saved().OnboardingDone);
        Frame();
        // The hint line returns in the next frame only if Replay cleared the flag.
        Assert.Equal(!doneAfterApply, Hints.IsHintShown);
    }
}
