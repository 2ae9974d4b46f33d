using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Networking;

/// <summary>The hub's props on a host: all of them networked under "Props"; a bottle from the kiosk counter is
/// taken, thrown, shatters and stands whole at the counter again ten seconds later.</summary>
public class WorldNewPropsTests : HostTest
{
    [Fact]
    public void A_bottle_from_the_kiosk_is_carried_thrown_and_shattered_and_stands_whole_at_home_ten_seconds_later()
    {
        GameScenes.RegisterAll();
        ServiceLocator.Register(new Zelvaran.Networking.PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        Frames(5);
        var player = LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;

        // The hub's own props; the investigation's next location, loaded beside it on the server, has props of its own.
        var props = GameObject.FindAll<NetworkedPhysicsProp>().Where(p => p.GameObject.Scene?.Name == SceneNames.WorldNew).ToArray();
        Assert.Equal(WorldNewProps.Placements().Count(), props.Length);
        Assert.All(props, p => Assert.Equal(TownGroups.Props, p.Transform.Parent!.GameObject.Name));
        Assert.All(props, p => Assert.NotNull(p.GetComponent<InteractableHighlight>()));
        Assert.True(StepUntil(() => props.All(p => p.IsNetworkSpawned)));
        Assert.Equal(2, props.Count(p => p.IsShared));
        Assert.Equal(18, props.Count(p => p.GetComponent<DrinkProp>() != null));
        // Everything settles where it was put: nothing falls through, nothing breaks on its own.
        var placed = props.ToDictionary(p => p, p => p.Transform.Position);
        Frames(60);
        Assert.DoesNotContain(props, p => p.IsBrokenNetworked);
        Assert.All(props, p => Assert.True(Vector3.Distance(placed[p], p.Transform.Position) < 0.3f,
            p.Name + " moved from " + placed[p] + " to " + p.Transform.Position));

        var bottle = props.Select(p => p.GetComponent<DrinkProp>()).First(d => d != null)!;
        var home = bottle.Home;
        // In front of the kiosk, looking at the first bottle on its counter.
        player.GetComponent<NetworkPlayer>()!.TeleportLocal(
            player.GetComponent<PlayerMovement>()!.GroundedPosition(home + new Vector3(0f, 0f, 1.3f)), Quaternion.Identity);
        var view = player.GetComponent<PlayerCamera>()!;
        var eye = player.GetComponent<Interactor>()!.ReachOrigin!;
        Frames(3);
        var toBottle = bottle.Transform.Position - eye.Position;
        view.SetLook(180f, MathF.Asin(-toBottle.Y / toBottle.Length()) * 180f / MathF.PI);
        Frames(3);
        Assert.Same(bottle.GetComponent<GrabbableProp>(), player.GetComponent<Interactor>()!.Current);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        var network = bottle.GetComponent<NetworkedPhysicsProp>()!;
        Assert.True(StepUntil(() => network.IsOwner && player.GetComponent<PropGrabber>()!.IsHolding));
        Frames(10);

        view.SetLook(180f, -10f);
        Frames(2);
        player.GetComponent<PropGrabber>()!.Throw();
        Assert.True(StepUntil(() => network.IsBrokenNetworked, 5));
        Assert.False(player.GetComponent<PropGrabber>()!.IsHolding);
        Assert.True(StepUntil(() => !network.IsBrokenNetworked, 15));
        Assert.True(Vector3.Distance(home, bottle.Transform.Position) < 0.05f);
        Assert.False(bottle.GetComponent<BreakableProp>()!.IsBroken);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
