using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.Engine.UI;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>A player in a real window (under Xvfb) types a dedicated server's address with its port into the menu,
/// joins that server in another process and watches a third process's player walk up the square, in first and in
/// third person. Frames are kept as PNG files when
/// ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class AvatarWindowNetworkTests : IDisposable
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "zvr-window-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private RaylibBackend? _window;
    private AppProcess? _server;
    private AppProcess? _other;

    private void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Min(now - _last, 0.1));
        _last = now;
    }

    private bool RunUntil(Func<bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            Frame();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>A left click at the middle of the rect, as the mouse makes it: move, press, release.</summary>
    private void Click(RectTransform rect)
    {
        var at = rect.ScreenRect.Center;
        InputSystem.QueueMouseState(new MouseState(at));
        Frame();
        InputSystem.QueueMouseState(new MouseState(at, Left: true));
        Frame();
        InputSystem.QueueMouseState(new MouseState(at));
        Frame();
    }

    private void RunFor(double seconds)
    {
        var end = _clock.Elapsed.TotalSeconds + seconds;
        while (_clock.Elapsed.TotalSeconds < end) Frame();
    }

    private Texture2D Capture(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        _window!.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        Frame();
        return _window.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    private static NetworkPlayer? Avatar(bool local) =>
        GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal == local && p.ClientId >= 0);

    private string Dump() => string.Join("\n----- next process -----\n",
        new[] { _server, _other }.Where(p => p != null).Select(p => string.Join("\n", p!.Lines.TakeLast(60))));

    [Fact]
    public void A_player_in_a_window_sees_another_players_avatar_walk_up_the_square()
    {
        _server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);

        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        _window = new RaylibBackend(960, 540, "Zelvaran network view", resizable: false);
        EngineLoop.Initialize(_window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));

        // A window's client dials port 7770 unless told otherwise: the player types the server's port with its
        // address into the menu's field (a click selects what the field holds, typing replaces it) and joins.
        // The menu builds its screen when it starts, a frame after the scene has loaded.
        Assert.True(RunUntil(() => GameObject.FindFirst<MainMenuScreen>() is { IsBuilt: true }, Boot));
        var menu = GameObject.FindFirst<MainMenuView>()!;
        var screen = GameObject.FindFirst<MainMenuScreen>()!;
        menu.PlayerName = "Вика";
        screen.Show(MainMenuScreen.Section.Direct);
        Frame();
        Click(screen.AddressField!.RectTransform);
        Assert.True(screen.AddressField.IsFocused);
        InputSystem.QueueText(address);
        Assert.True(RunUntil(() => menu.Address == address, TimeSpan.FromSeconds(5)), "the field holds «" + menu.Address + "»");
        var join = screen.PanelContent!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Join");
        Click(join.RectTransform);
        Assert.Equal(Loc.T("menu.connecting", address), menu.Status);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.WorldNew && Avatar(true) != null, Boot), Dump());
        Assert.Equal(address, LastSessionStore.Current.Address);
        var mine = Avatar(true)!;

        _other = AppProcess.Peer("--join", address, "--name", "Гоша");
        Assert.True(RunUntil(() => Avatar(false) != null, Boot), Dump());
        var theirs = Avatar(false)!;
        RunFor(1.0);
        var before = Capture("network-square-before");
        var start = theirs.Position;

        // The other player walks north, up the square and into this player's view.
        _other.Send("hold W 2.5");
        // The picture is compared where the avatar stands, so wait until it has stopped: while it walks, the
        // drawn body trails the position that the last snapshot gave.
        var last = theirs.Position;
        int still = 0;
        Assert.True(RunUntil(() =>
        {
            still = Vector3.Distance(theirs.Position, last) < 0.002f ? still + 1 : 0;
            last = theirs.Position;
            return (theirs.Position - start).Z > 6f && still >= 10;
        }, TimeSpan.FromSeconds(15)), "the other avatar walked " + (theirs.Position - start) + "\n" + Dump());
        var walked = theirs.Position - start;
        Assert.True(walked.Z > 6f && MathF.Abs(walked.X) < 1f, "the other avatar walked " + walked + "\n" + Dump());

        var camera = mine.GetComponent<PlayerCamera>()!.ViewCamera!;
        var onScreen = camera.WorldToScreenPoint(theirs.Position);
        Assert.True(onScreen.Z > 0f && onScreen.X > 0f && onScreen.X < camera.PixelWidth && onScreen.Y > 0f && onScreen.Y < camera.PixelHeight,
            "the other avatar is in view: " + onScreen);
        var after = Capture("network-square-first");
        var inFrame = new Vector2(onScreen.X * after.Width / camera.PixelWidth, onScreen.Y * after.Height / camera.PixelHeight);
        Assert.True(Differs(before, after, inFrame), "the walking avatar shows where it stands");

        InputSystem.QueueKeyboardState(new KeyboardState(Key.V));
        RunFor(0.2);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(RunUntil(() => mine.GetComponent<PlayerCamera>()!.IsThirdPerson, TimeSpan.FromSeconds(5)));
        Capture("network-square-third");
    }

    /// <summary>Whether the frames differ around and above a frame point (bottom row first, as captured).</summary>
    private static bool Differs(Texture2D a, Texture2D b, Vector2 point)
    {
        int cx = (int)point.X;
        int cy = (int)point.Y;
        float sum = 0f;
        int n = 0;
        for (int y = Math.Max(0, cy - 40); y < Math.Min(a.Height, cy + 80); y += 2)
        for (int x = Math.Max(0, cx - 20); x < Math.Min(a.Width, cx + 20); x += 2)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return n > 0 && sum / n > 0.03f;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _other, _server })
        {
            if (p == null) continue;
            try
            {
                p.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
            p.Dispose();
        }
        EngineLoop.Shutdown();
        _window?.Shutdown();
        ServiceLocator.Clear();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
