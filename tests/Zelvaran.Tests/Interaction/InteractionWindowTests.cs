using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Interaction;

/// <summary>The avatar in the real town, in a real window (under Xvfb): the fountain's button lights up under
/// the aim and colours the basin's lamps, and a bench seats the avatar in its pose. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class InteractionWindowTests : GameTest
{
    private const float Frame = 1f / 60f;

    private static void Hold(float seconds, params Key[] keys)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        for (float t = 0f; t < seconds; t += Frame) EngineLoop.Step(Frame);
    }

    /// <summary>Mean colour change over a rectangle given in fractions of the frame (from the bottom-left).</summary>
    private static float Difference(Texture2D a, Texture2D b, float x0, float y0, float x1, float y1)
    {
        float sum = 0f;
        int n = 0;
        for (int y = (int)(a.Height * y0); y < (int)(a.Height * y1); y += 2)
        for (int x = (int)(a.Width * x0); x < (int)(a.Width * x1); x += 2)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    [Fact]
    public void The_fountain_button_lights_up_under_the_aim_and_colours_the_lamps_and_a_bench_seats_the_avatar()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        // The game reaches the world through the menu, whose network object is always there.
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var avatar = PlayerTemplate.Build();
        var movement = avatar.GetComponent<PlayerMovement>()!;
        var camera = avatar.GetComponent<PlayerCamera>()!;
        var interactor = avatar.GetComponent<Interactor>()!;
        InputSystem.AddVirtualKeyboard();

        // South of the rim button, looking at it and over the basin.
        avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(movement.GroundedPosition(new Vector3(-30f, 0f, 3.9f)),
            Quaternion.Identity);
        camera.SetLook(0f, 26f);
        Hold(0.6f);
        var button = Assert.Single(GameObject.FindAll<PushButton>());
        Assert.Same(button, interactor.Current);
        Assert.True(button.GetComponent<InteractableHighlight>()!.IsHighlighted);
        var highlighted = TestWindow.Capture("interaction-button-highlighted");

        Hold(0.1f, Key.E);
        Hold(0.4f);
        Assert.Equal(1, button.PressCount);
        var coloured = TestWindow.Capture("interaction-fountain-coloured");
        var lamps = GameObject.FindAll<RendererColorCycler>();
        Assert.All(lamps, l => Assert.NotEqual(Color.Clear, l.Current));
        // The lamps stand on the rim in the upper half of the view: their colours show there.
        Assert.True(Difference(highlighted, coloured, 0f, 0.3f, 1f, 1f) > 0.002f);

        camera.SetLook(0f, 5f);
        Hold(0.3f);
        Assert.Null(interactor.Current);
        Assert.False(button.GetComponent<InteractableHighlight>()!.IsHighlighted);

        // A bench of the square, in its seated pose (the seat itself is granted by the server).
        var bench = GameObject.FindAll<SeatingArea>()
            .Single(a => Vector3.Distance(a.Transform.Position, new Vector3(-47f, 0f, -20f)) < 0.01f);
        avatar.GetComponent<PlayerSeat>()!.SitPoseLocal(bench.Spots[1].SitPoint);
        Hold(0.6f);
        Assert.True(avatar.GetComponent<PlayerSeat>()!.IsSeated);
        Assert.False(avatar.GetComponent<PlayerInteraction>()!.Enabled);
        TestWindow.Capture("interaction-bench-seated");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_bottle_lights_up_under_the_aim_is_carried_thrown_and_shatters()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var avatar = PlayerTemplate.Build();
        var movement = avatar.GetComponent<PlayerMovement>()!;
        var camera = avatar.GetComponent<PlayerCamera>()!;
        var interactor = avatar.GetComponent<Interactor>()!;
        var hand = avatar.GetComponent<PropGrabber>()!;
        InputSystem.AddVirtualKeyboard();
        Hold(0.5f);

        var bottle = GameObject.FindAll<DrinkProp>().OrderBy(d => Vector3.Distance(d.Home, TownLayoutKiosk)).First();
        avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(
            movement.GroundedPosition(bottle.Transform.Position + new Vector3(0f, 0f, 1.3f)), Quaternion.Identity);
        Hold(0.3f);
        var toBottle = bottle.Transform.Position - interactor.ReachOrigin!.Position;
        camera.SetLook(180f, MathF.Asin(-toBottle.Y / toBottle.Length()) * 180f / MathF.PI);
        Hold(0.3f);
        Assert.Same(bottle.GetComponent<GrabbableProp>(), interactor.Current);
        Assert.True(bottle.GetComponent<InteractableHighlight>()!.IsHighlighted);
        TestWindow.Capture("interaction-bottle-highlighted");

        Hold(0.1f, Key.E);
        Hold(0.6f);
        Assert.Same(bottle.GetComponent<GrabbableProp>(), hand.Held);
        // Turned away from the kiosk, over the open square, the bottle hangs before the eyes.
        // Lifted clear of the counter first, then turned slowly enough not to knock it against anything.
        camera.SetLook(180f, -5f);
        Hold(0.4f);
        for (int i = 1; i <= 180; i++)
        {
            camera.SetLook(180f - i, -5f + 17f * i / 180f);
            Hold(Frame);
        }
        Hold(0.5f);
        Assert.Same(bottle.GetComponent<GrabbableProp>(), hand.Held);
        TestWindow.Capture("interaction-bottle-carried");

        camera.SetLook(0f, -10f);
        Hold(0.1f);
        hand.Throw();
        Hold(0.15f);
        TestWindow.Capture("interaction-bottle-thrown");
        // Thrown at full speed it flies some 15 m over the square before it lands and shatters.
        for (int i = 0; i < 360 && GameObject.FindAll<PropFragment>().Length == 0; i++) Hold(Frame);
        Assert.NotEmpty(GameObject.FindAll<PropFragment>());
        Hold(0.1f);
        TestWindow.Capture("interaction-bottle-shattered");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    private static readonly Vector3 TownLayoutKiosk = Zelvaran.World.Town.TownLayout.KioskCounter;
}
