using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>The hub map in a real window (under Xvfb) of a client of a dedicated server, with a test peer in a third
/// process who walks: the mini-map while walking, the full map with the other player's dot, a route to the cinema
/// that shortens as the player walks it, both languages, and the map closing when he signs up for an activity.
/// Pictures are kept as PNG files when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class HubMapWindowEndToEndTests : WindowClientTest
{
    private static readonly Vector2 Cinema = new(-110f, 118f);
    private RaylibBackend? _window;

    public HubMapWindowEndToEndTests() : base("zvr-hubmap-")
    {
    }

    private static HubMap Map => GameObject.Find(UiRuntime.ObjectName)!.GetComponent<HubMap>()!;

    private void Press(Key key) => WindowInput.Press(Frame, key);

    private void Capture(string name) => WindowInput.Capture(_window!, Frame, name);

    private void ClickAt(Vector2 at)
    {
        Frame();
        InputSystem.QueueMouseState(new MouseState(at));
        Frame();
        InputSystem.QueueMouseState(new MouseState(at, Left: true));
        Frame();
        InputSystem.QueueMouseState(new MouseState(at));
        Frame();
    }

    private void ClickButton(string name) =>
        WindowInput.Click(Frame, Map.Ui!.Window.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name).RectTransform);

    /// <summary>The screen point of a map point on the full view.</summary>
    private static Vector2 OnScreen(Vector2 point)
    {
        var view = Map.Ui!.Full;
        var rect = RectTransform.Of(view.GameObject);
        return rect.LocalToScreenPoint(rect.Rect.Center + view.Project(point));
    }

    /// <summary>Holds W until the condition holds (a loaded machine draws few frames a second).</summary>
    private bool WalkUntil(Func<bool> done, TimeSpan timeout)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        bool ok = RunUntil(done, timeout);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        return ok;
    }

    private float RouteLeft() => Map.Destination is { } d ? HubMapStatus.RouteLength(Map.World.Position, Map.Route, d) : 0f;

    [Fact]
    public void The_map_shows_the_walker_a_route_to_the_cinema_that_shortens_as_the_player_walks_and_closes_on_sign_up()
    {
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        _window = JoinInWindow(port, "Zelvaran map", "ru");
        var me = WindowInput.Mine()!;

        var walker = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гоша");
        _peers.Add(walker);
        Assert.True(RunUntil(() => GameObject.FindAll<NetworkPlayer>().Any(p => !p.IsLocal && p.ClientId >= 0), Boot), Dump());

        // Walking shows the mini-map, with the chat's lines above it.
        Assert.True(WalkUntil(() => Map.MiniShown && Map.World.Friends.Count == 1, TimeSpan.FromSeconds(30)), Dump());
        Capture("hubmap-mini-ru");

        // The full map: the other player's dot moves as he walks.
        Press(Key.M);
        Assert.True(Map.IsOpen);
        Assert.True(RunUntil(() => Map.World.Friends.Count == 1, TimeSpan.FromSeconds(10)));
        var before = Map.World.Friends[0];
        walker.Send("hold w 3");
        Assert.True(RunUntil(() => Map.World.Friends.Count == 1 && Vector2.Distance(Map.World.Friends[0], before) > 3f,
            TimeSpan.FromSeconds(30)), Dump());
        Capture("hubmap-full-ru");

        // A click beside the cinema's marker picks the cinema itself, with a route and its length.
        ClickAt(OnScreen(Cinema) + new Vector2(6f, 4f));
        Assert.Equal(Cinema, Map.Destination);
        Assert.NotEmpty(Map.Route);
        Assert.StartsWith(Loc.T("map.distance", 0).Split('0')[0], Map.Ui!.Status.Text, StringComparison.Ordinal);
        Capture("hubmap-route-ru");
        for (int i = 0; i < 3; i++) ClickButton("ZoomIn");
        ClickButton("Center");
        Assert.True(Map.Ui.Full.ZoomLevel > 2f);
        Capture("hubmap-zoom-ru");

        // Walking the route shortens it; past 12 m from its search point the route is searched again.
        Press(Key.Escape);
        Assert.False(Map.IsOpen);
        float left = RouteLeft();
        var origin = Map.RouteOrigin;
        Assert.True(WalkUntil(() => Vector2.Distance(Map.World.Position, origin) > 14f, TimeSpan.FromSeconds(40)), Dump());
        Assert.True(RunUntil(() => Map.RouteOrigin != origin, TimeSpan.FromSeconds(5)));
        Assert.True(RouteLeft() < left - 5f, $"{RouteLeft()} m left, {left} m before");

        // English.
        Loc.SetLanguage("en");
        Frame();
        Assert.True(WalkUntil(() => Map.MiniShown, TimeSpan.FromSeconds(20)));
        Capture("hubmap-mini-en");
        Press(Key.M);
        Assert.True(Map.IsOpen);
        Assert.Equal(Loc.T("map.title"), Map.Ui.Window.Transform.Children.First().GameObject.GetComponent<TextLabel>()!.Text);
        Capture("hubmap-route-en");
        // The town's roads are one four-way area, so no destination in town lacks a route.
        Assert.Null(Island(Resources.Load<HubMapData>(HubMapData.ResourcePath)!, Map.World.Position));
        for (int i = 0; i < 3; i++) ClickButton("ZoomIn");
        Capture("hubmap-zoom-en");

        // Signing up for an activity closes the map by itself.
        var runner = ActivityRunner.All.First(r => r.ActivityId == TimedTestActivity.ActivityId);
        runner.RequestJoin();
        Assert.True(RunUntil(() => runner.IsLocalParticipant, Boot), Dump());
        Assert.True(RunUntil(() => !Map.IsOpen, TimeSpan.FromSeconds(5)));
        Press(Key.M);
        Assert.False(Map.IsOpen);
        Assert.False(Map.MiniShown);
    }

    /// <summary>A road cell outside the four-way area of the one nearest the point, or null when all are one.</summary>
    private static Vector2? Island(HubMapData data, Vector2 from)
    {
        int start = HubMapRoute.Nearest(data, from), w = data.Columns;
        var seen = new bool[data.Columns * data.Rows];
        var queue = new Queue<int>();
        queue.Enqueue(start);
        seen[start] = true;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            foreach (var (x, y) in new[] { (c % w + 1, c / w), (c % w - 1, c / w), (c % w, c / w + 1), (c % w, c / w - 1) })
                if (data.IsRoad(x, y) && !seen[x + y * w])
                {
                    seen[x + y * w] = true;
                    queue.Enqueue(x + y * w);
                }
        }
        for (int i = 0; i < seen.Length; i++)
            if (data.IsRoad(i % w, i / w) && !seen[i]) return data.Cell(i % w, i / w);
        return null;
    }
}
