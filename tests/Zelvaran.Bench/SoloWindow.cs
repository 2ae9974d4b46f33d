using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.Bench;

/// <summary>The game as a player starts it, in this process: a 1280×720 window as the game opens it (no
/// multisampled screen buffer; the cheapest preset on a renderer that draws on the processor), the game's own
/// start-up to the main menu, and Play solo pressed through the menu view until the own avatar stands in the town
/// with its client id. Each frame is given the real time since the last, as the game's loop does.</summary>
internal sealed class SoloWindow : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    private SoloWindow(RaylibBackend window) => Window = window;

    public RaylibBackend Window { get; }

    /// <summary>Seconds since the game booted.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>Opens the window and boots the game, hosting on a free port. <paramref name="dataPath"/> is the
    /// player's data folder (null: the one the environment names); <paramref name="beforeBoot"/> registers what the
    /// caller watches (scene builders of its own, loop modules) once the game's scenes are registered.</summary>
    public static SoloWindow Boot(string title, string? dataPath = null, Action? beforeBoot = null)
    {
        Application.SetCommandLine(new[] { "bench", DedicatedServer.PortFlag, FreePort().ToString(CultureInfo.InvariantCulture) });
        DedicatedServer.ResetForTests();
        Application.SetDataPath(dataPath);
        var window = new RaylibBackend(1280, 720, title, resizable: false, multisampled: false);
        if (GlRenderer.IsSoftware(window.RendererName)) Display.UseLowestQualityByDefault();
        EngineLoop.Initialize(window);
        GameScenes.RegisterAll();
        beforeBoot?.Invoke();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        return new SoloWindow(window);
    }

    /// <summary>One frame of the real time since the last.</summary>
    public void Frame()
    {
        double now = Seconds;
        EngineLoop.Step((float)(now - _last));
        _last = now;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps until the main menu shows; a minute at most.</summary>
    public MainMenuView WaitForMenu()
    {
        MainMenuView? menu;
        double deadline = Seconds + 60;
        while ((menu = GameObject.FindFirst<MainMenuView>()) == null && Seconds < deadline) Frame();
        return menu ?? throw new InvalidOperationException("the main menu never came");
    }

    /// <summary>Presses Play solo and steps until the own avatar has its client id, a minute at most;
    /// <paramref name="beginFrame"/> and <paramref name="endFrame"/> run around each of those frames.</summary>
    public NetworkPlayer PlaySolo(MainMenuView menu, Action? beginFrame = null, Action? endFrame = null)
    {
        double deadline = Seconds + 60;
        menu.Host();
        NetworkPlayer? avatar;
        while ((avatar = LocalAvatar()) == null && Seconds < deadline)
        {
            beginFrame?.Invoke();
            Frame();
            endFrame?.Invoke();
        }
        return avatar ?? throw new InvalidOperationException("no local avatar within a minute");
    }

    /// <summary>The avatar this peer plays, once it has its client id.</summary>
    public static NetworkPlayer? LocalAvatar()
    {
        foreach (var p in GameObject.FindAll<NetworkPlayer>())
            if (p.IsLocal && p.ClientId >= 0) return p;
        return null;
    }

    public static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public void Dispose() => EngineLoop.Shutdown();
}
