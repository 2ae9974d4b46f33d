using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Interaction;

/// <summary>The town's props thrown as a player throws them, on a host: taken with E, thrown with the left mouse
/// button while looking a little up; each flies along the camera well clear of the thrower's feet.</summary>
public class TownThrowTests : HostTest
{
    private const float LookUp = 15f;

    /// <summary>A prop thrown at the impulse's speed (18 m/s for a light one, capped) 15° up lands tens of metres
    /// away; one that merely drops lands within a metre or two.</summary>
    private const float MinThrow = 8f;

    [Theory]
    [InlineData("Ball")]
    [InlineData("BeerBottle")]
    public void A_prop_taken_with_e_and_thrown_with_the_left_button_flies_along_the_camera(string kind)
    {
        GameScenes.RegisterAll();
        ServiceLocator.Register(new Zelvaran.Networking.PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        Frames(5);
        var player = LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
        var props = GameObject.FindAll<NetworkedPhysicsProp>();
        Assert.True(StepUntil(() => props.All(p => p.IsNetworkSpawned)));
        Frames(30);
        var prop = props.First(p => p.GameObject.Name.StartsWith(kind, StringComparison.Ordinal));
        var grab = prop.GetComponent<GrabbableProp>()!;
        var view = player.GetComponent<PlayerCamera>()!;
        var interactor = player.GetComponent<Interactor>()!;
        var hand = player.GetComponent<PropGrabber>()!;

        // Stand 1.2 m north of the prop (the kiosk's counter faces north; the balls lie in the park), look at it.
        var start = prop.Transform.Position + new Vector3(0f, 0f, 1.2f);
        player.TeleportLocal(player.GetComponent<PlayerMovement>()!.GroundedPosition(start), Quaternion.Identity);
        Frames(3);
        var to = prop.Transform.Position - interactor.ReachOrigin!.Position;
        view.SetLook(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, MathF.Asin(-to.Y / to.Length()) * 180f / MathF.PI);
        Assert.True(StepUntil(() => ReferenceEquals(interactor.Current, grab), 2), "not aimed at " + prop.GameObject.Name);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(StepUntil(() => hand.IsHolding && prop.IsOwner, 3));
        Frames(20);

        // Turned as a mouse turns (a few degrees a frame), a little up, and thrown with the left button.
        // Lifted clear of the counter first, then turned to open ground (nothing in the way for 15 m).
        float yaw0 = view.Yaw;
        view.SetLook(yaw0, 0f);
        Frames(30);
        var eye = interactor.ReachOrigin!.Position;
        float yaw = new[] { 0f, 30f, -30f, 60f, -60f, 90f, -90f }.First(y =>
        {
            var d = Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(-LookUp, y, 0f));
            return !Physics.Raycast(eye + d * 1.5f, d, 15f, triggers: QueryTriggers.Ignore);
        });
        float turn = yaw - yaw0;
        turn -= 360f * MathF.Round(turn / 360f);
        for (int i = 1; i <= 90; i++)
        {
            view.SetLook(yaw0 + turn * i / 90f, -LookUp * i / 90f);
            Frames(1);
        }
        Frames(10);
        Assert.True(hand.IsHolding, "the prop dropped while turning");
        var from = prop.Transform.Position;
        var facing = view.PitchPivot!.Forward;
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f), Left: true));
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        Assert.True(StepUntil(() => !hand.IsHolding, 2), "the left button did not throw");
        float farthest = 0f;
        Vector3 last = from;
        StepUntil(() =>
        {
            if (!EngineObject.IsAlive(prop) || prop.IsBrokenNetworked) return true;
            last = prop.Transform.Position;
            var flat = new Vector2(last.X - from.X, last.Z - from.Z);
            farthest = MathF.Max(farthest, flat.Length());
            return false;
        }, 4);
        var along = new Vector2(last.X - from.X, last.Z - from.Z);
        var ahead = Vector2.Normalize(new Vector2(facing.X, facing.Z));
        Assert.True(farthest >= MinThrow, $"{kind} went {farthest:0.0} m from {from} (last at {last})");
        Assert.True(Vector2.Dot(Vector2.Normalize(along), ahead) > 0.9f, $"{kind} flew towards {along}, the camera looked along {ahead}");
    }
}
