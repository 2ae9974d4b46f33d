using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The district's squat yard hosted in the test window (under Xvfb) at noon, in each language: the
/// toughs squatting against the wall, the host squatting (C held) on his cardboard with the HUD's count and time,
/// a tough sent to him, a tough knocked out lying, and the feed after he stands up. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class SquatYardWindowTests : TownWindowHostTest
{
    private ActivityRunner _runner = null!;
    private SquatActivity _game = null!;
    private SquatHud _hud = null!;
    private KeyboardState _keys = KeyboardState.Empty;

    protected override void Frame()
    {
        InputSystem.QueueKeyboardState(_keys);
        base.Frame();
    }

    private void Boot(string language)
    {
        Boot(language, "SquatYardWindowMenu", () => (_runner = Spawned<ActivityRunner>(WorldNewSquat.ObjectName)!) != null);
        _game = _runner.GetComponent<SquatActivity>()!;
        _hud = _runner.GetComponent<SquatHud>()!;
        InputSystem.AddVirtualKeyboard();
    }

    private void Look(float yaw, float pitch) =>
        Player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);

    /// <summary>The tough (shown on the host's screen) that walks to that squatter, 1.5 m or more from home.</summary>
    private int WalkingTo(int clientId)
    {
        var agents = _game.Yard!.Agents;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].Target == clientId && CrowdWalker.Flat(_game.Tolobs[i]!.Transform.Position - agents[i].Home) > 1.5f)
                return i;
        return -1;
    }

    private string Agents() =>
        $"me {Me} out {_game.IsOut(Me)}, phase {_game.Phase}, elapsed {_game.Elapsed:0.0}: " + string.Join("; ", _game.Yard!.Agents.Select((a, i) =>
            $"{i} {a.State} → {a.Target} at {CrowdWalker.Flat(_game.Tolobs[i]!.Transform.Position - a.Home):0.0} m shown, {CrowdWalker.Flat(a.Position - a.Home):0.0} m"));

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_yard_with_its_toughs_the_hud_a_sent_tough_a_lying_one_and_the_feed(string language)
    {
        Boot(language);
        var movement = Player.GetComponent<PlayerMovement>()!;
        Player.TeleportLocal(movement.GroundedPosition(new Vector3(165f, 0f, 336f)), Quaternion.Identity);
        Look(0f, 12f);
        Frames(120);
        TestWindow.Capture($"squat-{language}-yard");
        var bodies = _game.Tolobs.Select(t => t!.Transform.Find("Body")!.Find("Art")!.GameObject.GetComponent<Zelvaran.Engine.Animation.Animator>()!).ToArray();
        Assert.All(bodies, b => Assert.StartsWith("Squat", b.GetCurrentStateName()));

        // Two players without avatars keep the round going after the host is out.
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerJoin(902));
        Assert.True(_runner.ServerRequestStart());
        _keys = new KeyboardState(Key.C);
        Assert.True(StepUntil(() => _game.Phase == SquatActivity.PhaseSitDown && _hud.IsShown, 60));
        Look(0f, 15f);
        Frames(20);
        TestWindow.Capture($"squat-{language}-sit-down");
        Assert.StartsWith(Loc.T("rayon.sit_down", 3).Split(':')[0], _hud.Text);

        Assert.True(StepUntil(() => _game.Phase == SquatActivity.PhasePlaying && _game.Elapsed > 1f, 60));
        Assert.False(_game.IsOut(Me));
        TestWindow.Capture($"squat-{language}-holding");
        int spoke = -1;
        _game.TolobSpoke += i => spoke = i;
        Assert.True(StepUntil(() => spoke >= 0, 60));
        // Each tough goes to a squatter drawn at random; one drawn for the two without avatars turns back at once,
        // so the case waits for one that walks to the host.
        int walker = -1;
        Assert.True(StepUntil(() => (walker = WalkingTo(Me)) >= 0, 120), Agents());
        TestWindow.Capture($"squat-{language}-tough-walking");

        int lying = (walker + 1) % _game.Tolobs.Count;
        var npc = _game.Tolobs[lying]!.GetComponent<TolobNpc>()!;
        for (int i = 0; i < 5; i++) npc.ServerTakeHit(new NpcHit(Me, Player.Transform.Position, false, false, "Test"));
        Assert.True(StepUntil(() => bodies[lying].GetCurrentStateName() == "Lying", 30));
        Frames(60);
        TestWindow.Capture($"squat-{language}-tough-lying");

        _keys = KeyboardState.Empty;
        Assert.True(StepUntil(() => _game.IsOut(Me) && _hud.FeedText.Length > 0, 30));
        Assert.Contains(Loc.T("rayon.you_out"), _hud.Text);
        TestWindow.Capture($"squat-{language}-out-feed");
        _runner.ServerCancel();
        Assert.True(StepUntil(() => !_hud.IsShown));
    }
}
