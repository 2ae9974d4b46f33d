/*
 * Loads the hub on a host and tries its two kinds of interactive furniture. One test goes the
 * player's way: stand, aim, press the key, then step frames until the seat is held. The other
 * calls the fountain button's Interact directly, then reads the lamps and the spray. Both begin
 * with Enter, which returns the host's player once the world has run two frames.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Networking;

/// <summary>The hub on a host: its benches are seating areas the player sits on by aiming and pressing the
/// interact key, and the fountain's button steps its lamps' colours.</summary>
public class WorldNewSeatsTests : HostTest
{
    private NetworkPlayer Enter()
    {
        // Scenes, session, profile path and keyboard are all in place before the host starts, and
        // the hub loads only on a running host. The profile path points into the test's own data
        // folder, so player profiles are kept there.
        GameScenes.RegisterAll();
        ServiceLocator.Register(new Zelvaran.Networking.PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        Frames(2);
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }

    private static void PressInteract()
    {
        // Queues a press and its release together and steps no frame itself. The caller has to run
        // frames afterwards for the key to act.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
    }

    [Fact]
    public void Every_bench_is_a_spawned_seating_area_with_its_seats_and_an_aimed_seat_is_taken_with_the_interact_key()
    {
        var player = Enter();
        // The town's seating areas are its benches and the cinema hall's rows.
        var all = GameObject.FindAll<SeatingArea>().ToList();
        // The hall is taken out by name first, because it is one area of 50 seats and would not
        // match an entry of the bench layout.
        var hall = Assert.Single(all, a => a.GameObject.Name == "CinemaSeats");
        Assert.Equal(50, hall.SeatCount);
        var areas = all.Where(a => a != hall).ToList();
        Assert.Equal(TownLayout.Benches.Count, areas.Count);
        Assert.True(StepUntil(() => all.All(a => a.IsNetworkSpawned)));
        foreach (var area in areas)
        {
            // The name prefix alone can match several benches of one place, so the position within
            // 1 cm decides. Single throws when no layout bench fits the area, or when two do.
            var bench = TownLayout.Benches.Single(b => area.GameObject.Name.StartsWith("Bench_" + b.Place + "_") &&
                                                       Vector3.Distance(b.Position, area.Transform.Position) < 0.01f);
            Assert.Equal(bench.Seats, area.SeatCount);
            Assert.All(area.Spots, s => Assert.NotNull(s.GetComponent<InteractableHighlight>()));
        }

        // The first square bench at (−47, 0, −20) faces east; the player stands 1.5 m east of it looking at its
        // middle seat, a little down.
        var square = areas.Single(a => Vector3.Distance(a.Transform.Position, new Vector3(-47f, 0f, -20f)) < 0.01f);
        player.Transform.Position = new Vector3(-45.5f, 0.95f, -20f);
        // Yaw 0 looks along +Z, so 270 looks along −X, from x = −45.5 towards the bench at −47.
        // The pitch of 35 tips the view down to the seat.
        player.GetComponent<PlayerCamera>()!.SetLook(270f, 35f);
        Frames(3);
        var interactor = player.GetComponent<Interactor>()!;
        Assert.Same(square.Spots[1], interactor.Current);
        Assert.True(square.Spots[1].GetComponent<InteractableHighlight>()!.IsHighlighted);
        PressInteract();
        // The seat is not taken within the key press itself, so frames run until the area reports
        // seat 1 as the local player's.
        Assert.True(StepUntil(() => square.LocalSeat == 1));
        Assert.True(player.GetComponent<PlayerSeat>()!.IsSeated);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_fountain_button_on_its_rim_steps_four_lamps_through_different_colours()
    {
        Enter();
        var button = Assert.Single(GameObject.FindAll<PushButton>());
        Assert.True(Vector3.Distance(TownLayout.FountainButton, button.Transform.Position) < 0.01f);
        Assert.NotNull(button.GetComponent<InteractableHighlight>());
        var lamps = GameObject.FindAll<RendererColorCycler>().ToList();
        Assert.Equal(4, lamps.Count);
        // The interaction carries no interactor, only a position, so the button has to work
        // without a player behind it.
        button.Interact(new InteractionContext(null, button.Transform.Position));
        Assert.All(lamps, l => Assert.NotEqual(Color.Clear, l.Current));
        // Distinct drops repeated colours, so the counts agree only if no two lamps share one at
        // this moment.
        Assert.Equal(lamps.Count, lamps.Select(l => l.Current).Distinct().Count());
        // ToList copies the colours now. A lazy query would read Current again after the second
        // press and compare each lamp with itself.
        var first = lamps.Select(l => l.Current).ToList();
        Frames(20);
        button.Interact(new InteractionContext(null, button.Transform.Position));
        Assert.All(lamps.Zip(first), pair => Assert.NotEqual(pair.Second, pair.First.Current));
        Assert.All(lamps, l => Assert.True(l.GetComponent<Renderer>()!.Overrides.TryGetColor(Shader.BaseColor, out _)));
        // Each lamp glows in its new colour, and the top bowl throws a spray that shows for a while.
        Assert.All(lamps, l =>
        {
            Assert.True(l.GetComponent<Renderer>()!.Overrides.TryGetColor(Shader.EmissionColor, out var glow));
            // The glow must be exactly the base colour times LampGlow, so changing how the
            // emission is computed means changing this line too.
            Assert.Equal(l.Current * WorldNewSeats.LampGlow, glow);
        });
        var spray = GameObject.Find(WorldNewSeats.SprayName)!.GetComponent<ParticleSystem>()!;
        Frames(10);
        Assert.True(spray.IsRunning);
        Assert.True(spray.ParticleCount > 0);
        Assert.NotEqual(Color.White, spray.StartColor);
    }
}
