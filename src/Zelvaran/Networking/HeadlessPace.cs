using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>How often the headless loop runs a frame. A server with anyone connected, a host with its own client,
/// a batch-mode client or a process that runs a play driver frames at the network's tick rate, so that each frame
/// runs one fixed step and sends what one tick changed. A server that nobody is connected to shows its frames to
/// nobody: it frames ten times a second, and each of its frames runs the fixed steps (physics, fixed updates) that
/// fell due, at their own unchanged rate, so the world goes on as before. A peer's arrival puts the next frame
/// back at the tick rate.</summary>
public static class HeadlessPace
{
    public const int FramesPerSecond = TimeManager.TickRate;
    public const int UnwatchedFramesPerSecond = 10;

    /// <summary>A started server with no connection at all and no local client, in a process without a play driver.</summary>
    public static bool Unwatched(bool serving, bool localClient, int connections, bool playDriver) =>
        serving && !localClient && connections == 0 && !playDriver;

    public static bool Unwatched(NetworkManager? manager, bool playDriver) =>
        manager != null && Unwatched(manager.Server.Started, manager.Client.Started, manager.Server.Clients.Count, playDriver);

    /// <summary>The length of the next headless frame, in seconds.</summary>
    public static double FrameLength(bool unwatched) => 1.0 / (unwatched ? UnwatchedFramesPerSecond : FramesPerSecond);
}
