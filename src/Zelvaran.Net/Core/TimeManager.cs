using System.Diagnostics;

namespace Zelvaran.Net;

/// <summary>The network tick clock. The server counts ticks from its start at <see cref="TickRate"/> per second of
/// real time; a client keeps an estimate of the server's tick from the server's periodic tick messages and its
/// round-trip time. The tick is sampled once per frame so that every reader in one frame sees the same value.</summary>
public sealed class TimeManager
{
    /// <summary>Ticks per second.</summary>
    public const int TickRate = 50;

    /// <summary>A client estimate further than this from a fresh sample jumps instead of drifting towards it.</summary>
    private const double JumpTicks = 10;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _serverStart = -1;
    private double _clientOffset;
    private bool _clientSynced;
    private uint _tick;

    /// <summary>The server's tick: the server's own count on a server (and host), the estimate on a client,
    /// 0 while neither runs. Never goes backwards while a side runs.</summary>
    public uint Tick => _tick;

    public static double TickDelta => 1.0 / TickRate;

    /// <summary>Seconds that a number of ticks lasts.</summary>
    public static double TicksToSeconds(uint ticks) => ticks / (double)TickRate;

    /// <summary>Seconds between two ticks (negative when <paramref name="to"/> is earlier).</summary>
    public static double TicksToSeconds(uint from, uint to) => ((long)to - from) / (double)TickRate;

    internal double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The server's tick right now, read from the clock (the frame's <see cref="Tick"/> is sampled).</summary>
    internal uint ServerTickNow => _serverStart < 0 ? 0 : 1 + (uint)((Now - _serverStart) * TickRate);

    internal void ServerStarted()
    {
        _serverStart = Now;
        _tick = 0;
    }

    internal void ServerStopped() => _serverStart = -1;

    internal bool ServerRunning => _serverStart >= 0;

    internal void ClientStopped()
    {
        _clientSynced = false;
        if (!ServerRunning) _tick = 0;
    }

    /// <summary>A tick sample from the server, which was at <paramref name="serverTick"/> about half a round trip ago.</summary>
    internal void ClientSample(uint serverTick, double roundTripSeconds)
    {
        double estimate = serverTick + Math.Max(0, roundTripSeconds) * 0.5 * TickRate;
        double offset = estimate - Now * TickRate;
        if (!_clientSynced || Math.Abs(offset - _clientOffset) > JumpTicks)
        {
            _clientOffset = offset;
            _clientSynced = true;
        }
        else
        {
            _clientOffset += (offset - _clientOffset) * 0.1;
        }
    }

    /// <summary>Samples the frame's tick (called at the start of each frame).</summary>
    internal void Sample(bool serverRunning, bool clientRunning)
    {
        uint next;
        if (serverRunning) next = ServerTickNow;
        else if (clientRunning && _clientSynced) next = (uint)Math.Max(0, Now * TickRate + _clientOffset);
        else return;
        if (next > _tick || !(serverRunning || clientRunning)) _tick = next;
    }

    internal void Reset()
    {
        _serverStart = -1;
        _clientSynced = false;
        _tick = 0;
    }
}
