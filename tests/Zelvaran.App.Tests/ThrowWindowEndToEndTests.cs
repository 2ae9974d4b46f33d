using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.App.Tests;

/// <summary>A windowed client (under Xvfb) of a dedicated server in another process takes a ball in the park and a
/// bottle at the kiosk with E, sees each in his hands in first person, and throws it with the left button: the
/// server's copy lands far along the camera, not at the thrower's feet. Pictures are kept when ZVR_TEST_FRAMES
/// names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class ThrowWindowEndToEndTests : WindowClientTest
{
    private const float LookUp = 15f;
    private const float MinThrow = 8f;
    private RaylibBackend? _window;

    public ThrowWindowEndToEndTests() : base("zvr-throw-")
    {
    }

    private void Capture(string name)
    {
        for (int i = 0; i < 3; i++) Frame();
        WindowInput.Capture(_window!, Frame, name);
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private Vector3 ServerPosition(AppProcess server, string name, int tag)
    {
        server.Send($"props t{tag} {name}");
        Assert.True(server.WaitForLine($"PEER props t{tag} end", TimeSpan.FromSeconds(10)), Dump());
        string line = server.Lines.Last(l => l.StartsWith($"PEER prop tag=t{tag} ", StringComparison.Ordinal) && l.Contains("name=" + name + " "));
        var pos = line.Split(' ').First(w => w.StartsWith("pos=", StringComparison.Ordinal))[4..].Split(',')
            .Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(pos[0], pos[1], pos[2]);
    }

    [Fact]
    public void A_ball_and_a_bottle_show_in_first_person_and_the_left_button_throws_them_far_along_the_camera()
    {
        // The window's first frames of the town, drawn on the processor while every test process starts, can take
        // longer than the 15 s in which a client must enter the game (it was put out and came back under a new
        // id): the server gets an admin's longer deadline.
        var server = ServerLauncher.PeerWithOptions(out int port, "-zvr-join-deadline", "60");
        _peers.Add(server);
        _window = JoinInWindow(port, "Zelvaran throw");
        foreach (var cycle in GameObject.FindAll<DayNightCycle>()) cycle.HourOverride = 13f;
        var me = WindowInput.Mine()!;
        var props = GameObject.FindAll<NetworkedPhysicsProp>();
        Assert.True(RunUntil(() => props.All(p => p.IsNetworkSpawned), Boot), Dump());
        var camera = me.GetComponent<PlayerCamera>()!;
        var interactor = me.GetComponent<Interactor>()!;
        var hand = me.GetComponent<PropGrabber>()!;
        int tag = 0;
        foreach (string kind in new[] { "Ball", "BeerBottle" })
        {
            var prop = props.First(p => p.GameObject.Name.StartsWith(kind, StringComparison.Ordinal) && !p.IsBrokenNetworked);
            string name = prop.GameObject.Name;
            var grab = prop.GetComponent<GrabbableProp>()!;
            // 1.2 m north of it (the kiosk's counter faces north), looking at it.
            var at = prop.Transform.Position + new Vector3(0f, 0f, 1.2f);
            // Asked again while the avatar has not come: on a loaded machine one avatar stayed where it spawned
            // after the first; the server's answers to each are shown if none takes it there.
            bool there = false;
            for (int attempt = 0; attempt < 3 && !there; attempt++)
            {
                server.Send($"serverteleport {me.ClientId} {F(at.X)} 0 {F(at.Z)}");
                there = RunUntil(() => Vector2.Distance(new Vector2(me.Position.X, me.Position.Z), new Vector2(at.X, at.Z)) < 0.3f,
                    TimeSpan.FromSeconds(10));
            }
            Assert.True(there, "at " + me.Position + "\n" + string.Join("\n", server.Lines.Where(l => l.Contains("serverteleport", StringComparison.Ordinal))) + "\n" + Dump());
            bool aimed = false;
            foreach (float pitch in new[] { 40f, 30f, 50f, 20f, 60f })
            {
                camera.SetLook(180f, pitch);
                if (RunUntil(() => ReferenceEquals(interactor.Current, grab), TimeSpan.FromSeconds(1.5)))
                {
                    aimed = true;
                    break;
                }
            }
            Assert.True(aimed, "the aim never met " + name);
            WindowInput.Press(Frame, Key.E);
            Assert.True(RunUntil(() => hand.IsHolding, TimeSpan.FromSeconds(5)), "E did not take " + name);
            // Lifted, then turned as a mouse turns to face open ground (nothing in the way for 15 m), a little up.
            camera.SetLook(180f, 0f);
            for (int i = 0; i < 30; i++) Frame();
            var eye = interactor.ReachOrigin!.Position;
            float yaw = new[] { 0f, 30f, -30f, 60f, -60f, 90f, -90f }.First(y =>
            {
                var d = Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(-LookUp, y, 0f));
                return !Physics.Raycast(eye + d * 1.5f, d, 15f, triggers: QueryTriggers.Ignore);
            });
            float turn = yaw <= 0f ? yaw + 180f : yaw - 180f;
            for (int i = 1; i <= 90; i++)
            {
                camera.SetLook(180f + turn * i / 90f, -LookUp * i / 90f);
                Frame();
            }
            for (int i = 0; i < 20; i++) Frame();
            Assert.True(hand.IsHolding, name + " dropped while turning");
            Capture("throw-held-" + kind);
            var from = prop.Transform.Position;
            var facing = camera.ViewCamera!.Transform.Forward;

            InputSystem.QueueMouseState(new MouseState(new Vector2(640f, 360f), Left: true));
            Frame();
            InputSystem.QueueMouseState(new MouseState(new Vector2(640f, 360f)));
            Assert.True(RunUntil(() => !hand.IsHolding, TimeSpan.FromSeconds(2)), "the left button did not throw " + name);
            // The thrower's peer flies the prop until it comes down (a bottle breaks where it lands); then the
            // server's copy must have come as far.
            Vector3 landed = from;
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(8);
            while (DateTime.UtcNow < end && !prop.IsBrokenNetworked && !(landed.Y < from.Y - 1f))
            {
                Frame();
                landed = prop.Transform.Position;
            }
            Capture("throw-landed-" + kind);
            var now = landed;
            if (!prop.IsBrokenNetworked)
            {
                var far = new Vector2(landed.X - from.X, landed.Z - from.Z).Length();
                Assert.True(RunUntil(() =>
                {
                    now = ServerPosition(server, name, ++tag);
                    return new Vector2(now.X - from.X, now.Z - from.Z).Length() >= far - 1f;
                }, TimeSpan.FromSeconds(10)), $"{name} came down at {landed} here, the server has it at {now}");
            }
            var flat = new Vector2(now.X - from.X, now.Z - from.Z);
            float distance = flat.Length();
            Assert.True(distance >= MinThrow, $"{name} came down {distance:0.0} m from {from}, at {now}");
            Assert.True(Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(new Vector2(facing.X, facing.Z))) > 0.9f,
                    $"{name} flew towards {flat}, the camera looked along {facing}");
        }
    }
}
