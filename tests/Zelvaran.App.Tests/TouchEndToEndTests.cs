using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>A client played on a phone's touch screen, between separate processes over real UDP: a dedicated
/// server and two clients in the town, A's device switched to mobile by the test detector and driven by queued
/// fingers.</summary>
public sealed class TouchEndToEndTests : IClassFixture<AvatarWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private static int _tag;
    private readonly AvatarWorld _w;

    public TouchEndToEndTests(AvatarWorld world) => _w = world;

    private sealed record TouchReport(bool Visible, Vector2 Move, bool Sprint, string Primary, string[] Shown, string Line)
    {
        public override string ToString() => Line;
    }

    private static TouchReport Touch(AppProcess peer)
    {
        string tag = "u" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("touchstate " + tag);
        Assert.True(peer.WaitForLine("PEER touch tag=" + tag + " ", TimeSpan.FromSeconds(10)));
        string line = peer.Lines.Last(l => l.StartsWith("PEER touch tag=" + tag + " ", StringComparison.Ordinal));
        var v = line.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
        var m = v["move"].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new TouchReport(v["visible"] == "True", new Vector2(m[0], m[1]), v["sprint"] == "True", v["primary"],
            v["shown"].Split(',', StringSplitOptions.RemoveEmptyEntries), line);
    }

    private static float Speed(AppProcess peer) => float.Parse(AvatarWorld.Own(peer).Speed, CultureInfo.InvariantCulture);
    private static float Yaw(AppProcess peer) => float.Parse(AvatarWorld.Own(peer).Yaw, CultureInfo.InvariantCulture);

    private static bool Held(AppProcess peer, string prop)
    {
        string tag = "q" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("props " + tag + " " + prop);
        if (!peer.WaitForLine("PEER props " + tag + " end", TimeSpan.FromSeconds(10))) return false;
        return peer.Lines.Any(l => l.StartsWith("PEER prop tag=" + tag + " ", StringComparison.Ordinal)
                                   && l.Contains(" name=" + prop + " ", StringComparison.Ordinal) && l.Contains(" held=True", StringComparison.Ordinal));
    }

    private static Vector3 PropPosition(AppProcess peer, string prop)
    {
        string tag = "q" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("props " + tag + " " + prop);
        Assert.True(peer.WaitForLine("PEER props " + tag + " end", TimeSpan.FromSeconds(10)));
        var line = peer.Lines.First(l => l.StartsWith("PEER prop tag=" + tag + " ", StringComparison.Ordinal) && l.Contains(" name=" + prop + " ", StringComparison.Ordinal));
        var pos = line.Split(' ').First(w => w.StartsWith("pos=", StringComparison.Ordinal))[4..].Split(',')
            .Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(pos[0], pos[1], pos[2]);
    }

    [Fact]
    public void On_a_phone_the_stick_walks_and_sprints_a_drag_turns_a_tap_takes_a_bottle_and_the_buttons_follow()
    {
        _w.Ready();
        _w.A.Send("touch on");
        Assert.True(_w.A.WaitForLine("PEER touch on controls=True", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Visible, Wait), _w.Dump());

        // The kiosk's first bottle stands on the counter at z −36; A starts north of it, in the open street.
        const string bottle = "BeerBottle_0";
        var home = PropPosition(_w.Server, bottle);
        _w.Place(_w.AId, new Vector3(home.X, 0f, -33f));
        _w.A.Send("aim " + AvatarWorld.V(home + new Vector3(0f, 0f, 10f)));

        // A thumb 60 pixels up the stick walks at six tenths; 160 pixels runs.
        _w.A.Send("fingers 1:300,300");
        _w.A.Send("fingers 1:300,360");
        Assert.True(AvatarWorld.Eventually(() => Speed(_w.A) > 1.5f, Wait), _w.Dump());
        var walking = Touch(_w.A);
        Assert.Equal(0.6f, walking.Move.Y, 2);
        Assert.False(walking.Sprint, walking.Line);
        _w.A.Send("fingers 1:300,460");
        Assert.True(AvatarWorld.Eventually(() => Speed(_w.A) > 5.5f, Wait), "a full stick sprints past the walk's 4.5 m/s\n" + _w.Dump());
        Assert.True(Touch(_w.A).Sprint);
        _w.A.Send("fingers");
        Assert.True(AvatarWorld.Eventually(() => Speed(_w.A) < 0.05f, Wait), _w.Dump());
        var moved = AvatarWorld.Of(_w.Server, _w.AId).Position;
        Assert.True(moved.Z > -31f, "the server saw A walk north: " + moved);

        // A drag on the right half turns the view.
        float yaw = Yaw(_w.A);
        _w.A.Send("fingers 2:1200,600");
        _w.A.Send("fingers 2:1300,600");
        _w.A.Send("fingers 2:1400,600");
        _w.A.Send("fingers");
        Assert.True(AvatarWorld.Eventually(() => MathF.Abs(Yaw(_w.A) - yaw) > 5f, Wait), "yaw stays " + yaw + "\n" + _w.Dump());

        // A tap on the bottle takes it; the buttons then offer interact (to put it down) and a throw.
        _w.Place(_w.AId, new Vector3(home.X, 0f, -34.7f));
        _w.A.Send("aim " + AvatarWorld.V(home + new Vector3(0f, -0.3f, 0f)));
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Primary == "Punch", Wait), _w.Dump());
        Assert.DoesNotContain("Interact", Touch(_w.A).Shown);
        _w.A.Send("tapworld " + AvatarWorld.V(home));
        Assert.True(AvatarWorld.Eventually(() => Held(_w.A, bottle), Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Primary == "Throw", Wait), _w.Dump());
        var holding = Touch(_w.A);
        Assert.Contains("Interact", holding.Shown);
        Assert.DoesNotContain("Push", holding.Shown);

        // The interact button puts it down again.
        _w.A.Send("tapbutton Interact");
        Assert.True(AvatarWorld.Eventually(() => !Held(_w.A, bottle), Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Primary == "Punch", Wait), _w.Dump());

        // The fall button of the extra-actions panel knocks A down: every peer sees the ragdoll, and A's
        // buttons drop everything the body cannot do until he is up again.
        _w.A.Send("tapbutton More");
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Shown.Contains("Ragdoll"), Wait), _w.Dump());
        _w.A.Send("tapbutton Ragdoll");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.B, _w.AId).Ragdoll != "Animated", Wait), _w.Dump());
        var down = Touch(_w.A);
        Assert.Equal("None", down.Primary);
        Assert.DoesNotContain("Jump", down.Shown);
        Assert.Contains("Pause", down.Shown);
        Assert.True(AvatarWorld.Eventually(() => Touch(_w.A).Shown.Contains("Jump"), TimeSpan.FromSeconds(30)), _w.Dump());
    }
}
