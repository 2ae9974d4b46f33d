/*
 * Renders the touch overlay over a small built scene and judges it by counting pixels of certain
 * colours inside the buttons' screen rectangles. One avatar goes through four states in order: on
 * foot, holding a crate, seated, and standing with the extra-actions panel open. Each state is
 * given some frames to settle before its picture is captured. The rectangles measured on foot are
 * used again for the holding and seated pictures, so those buttons must keep their places. A
 * filled button has to cover over 30 percent of its rectangle, and a missing one may leave under 5
 * percent of stray matches.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Tests.Player;

/// <summary>The touch overlay drawn over the avatar's view in a real window (under Xvfb): on foot, holding a crate
/// and seated. The frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class TouchControlsWindowTests : GameTest
{
    /// <summary>
    /// Steps the engine n frames of a sixtieth of a second, so 30 frames are half a second of game
    /// time.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(1f / 60f);
    }

    // The drawn buttons' backgrounds are near black (blue or brown) over the sky; the steel images are mid grey; the symbols white.
    private static bool Dark(Color c) => c.R < 0.25f && c.B < 0.2f;
    /// <summary>
    /// Grey means that red and green differ by less than 0.06 and blue is at most 0.02 below red,
    /// which keeps brown out. Between 0.9 and 0.95 a grey pixel counts as both Steel and White.
    /// </summary>
    private static bool Steel(Color c) => c.R > 0.45f && c.R < 0.95f && MathF.Abs(c.R - c.G) < 0.06f && c.B >= c.R - 0.02f;
    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;

    /// <summary>
    /// The component's object must have a RectTransform of its own; the lookup is not checked.
    /// </summary>
    private static Rect ScreenRect(Component c) => c.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    [Fact]
    public void The_overlay_shows_on_foot_holding_and_seated()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        // The detector is replaced before the avatar is built, so the touch controls come up as
        // they would on a phone.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        // The scene loads empty, so all that is drawn behind the overlay is made below.
        SceneRegistry.Register(SceneNames.Sandbox, _ => { });
        SceneManager.LoadNow(SceneNames.Sandbox, SceneLoadMode.Single);
        var floor = Primitives.Create(PrimitiveType.Cube, name: "Floor");
        // A cube one unit high centred at -0.5 has its top at height 0, where the boxes and the
        // avatar stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        for (int i = 0; i < 6; i++)
        {
            var box = Primitives.Create(PrimitiveType.Cube, name: "Box");
            // The boxes run from x = -6 to 6 and z = 6 to 11, resting on the floor in front of the
            // avatar.
            box.Transform.Position = new Vector3(-6f + 2.4f * i, 0.5f, 6f + i);
        }
        var avatar = PlayerTemplate.Build();
        avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        Frames(30);
        Assert.True(ServiceLocator.TryGet<MobileTouchControls>(out var touch));
        Assert.True(touch!.ControlsVisible);

        var onFoot = TestWindow.Capture("touch-on-foot");
        var primary = ScreenRect(touch.Button(Sym.Punch)!);
        var jump = ScreenRect(touch.Button(Sym.Jump)!);
        // The interact button is not shown on foot, so its place is taken from its parent's
        // rectangle, which the holding picture then uses.
        var interact = ScreenRect(touch.Button(Sym.Interact)!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var pause = ScreenRect(touch.Button(Sym.Pause)!);
        Assert.True(FramePixels.Count(onFoot, primary, Steel) > primary.Width * primary.Height * 0.3f, "the punch image is drawn");
        Assert.True(FramePixels.Count(onFoot, jump, Dark) > jump.Width * jump.Height * 0.3f, "the jump disc is drawn");
        // Symbols are thin, so a few white pixels are enough, where the filled discs and images
        // are measured by area.
        Assert.True(FramePixels.Count(onFoot, jump, White) > 10, "the jump arrow is drawn");
        Assert.True(FramePixels.Count(onFoot, pause, White) > 10, "the pause bars are drawn");
        Assert.True(FramePixels.Count(onFoot, interact, Dark) < interact.Width * interact.Height * 0.05f, "no interact button on foot");

        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0.3f, 1.4f, 1.4f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        crate.AddComponent<Rigidbody>().Mass = 2f;
        var prop = crate.AddComponent<GrabbableProp>();
        // This is set before the grab, so the prop is already held in view when the grabber takes
        // it.
        prop.HoldInView = true;
        Frames(2);
        Assert.True(avatar.GetComponentInChildren<PropGrabber>(includeInactive: true)!.Grab(prop, crate.Transform.Position));
        Frames(10);
        var holding = TestWindow.Capture("touch-holding");
        Assert.True(FramePixels.Count(holding, interact, Dark) > interact.Width * interact.Height * 0.3f, "holding shows interact");
        Assert.True(FramePixels.Count(holding, primary, Steel) > primary.Width * primary.Height * 0.3f, "the throw image is drawn");
        // The crate is let go first, so the seated picture shows what the seat hides and not what
        // holding changes.
        avatar.GetComponentInChildren<PropGrabber>(includeInactive: true)!.Release();
        Frames(5);

        var bench = new GameObject("Bench");
        bench.Transform.Position = new Vector3(2f, 0.5f, 2f);
        avatar.GetComponent<PlayerSeat>()!.SitLocal(bench.Transform);
        Frames(10);
        var seated = TestWindow.Capture("touch-seated");
        // The same rectangle held a steel image in both earlier pictures, so a low count now means
        // that the button is gone.
        Assert.True(FramePixels.Count(seated, primary, Steel) < primary.Width * primary.Height * 0.05f, "no primary button seated");
        Assert.True(FramePixels.Count(seated, jump, Dark) < jump.Width * jump.Height * 0.05f, "no jump button seated");
        Assert.True(FramePixels.Count(seated, pause, White) > 10, "pause stays");

        // Standing again with a knife: the extra-actions panel shows the phone, emote, view, fall and knife buttons.
        avatar.GetComponent<PlayerSeat>()!.StandLocal(Vector3.Zero);
        Frames(5);
        // The knife flag is handed straight to the overlay, so the avatar needs no real knife.
        touch.ApplyContext(MobileControlContext.State.HasKnife);
        touch.SetExtras(true);
        Frames(2);
        var extras = TestWindow.Capture("touch-extras");
        foreach (var symbol in new[] { Sym.Phone, Sym.Emote, Sym.View, Sym.Ragdoll })
            Assert.True(FramePixels.Count(extras, ScreenRect(touch.Button(symbol)!), White) > 10, symbol + " is drawn");
        // The knife is an image and not a white symbol, so it is measured by area in steel grey,
        // apart from the four above.
        var knife = ScreenRect(touch.Button(Sym.Knife)!);
        Assert.True(FramePixels.Count(extras, knife, Steel) > knife.Width * knife.Height * 0.3f, "the knife image is drawn");
    }
}
