using System.Threading;
using Zelvaran.Engine;
using Zelvaran.Net.TestPeer;

namespace Zelvaran.Net.Tests;

/// <summary>Starts each test on a fresh headless engine with a network manager and the test scenes, and records
/// what the probes and the log report.</summary>
public abstract class NetTest : IDisposable
{

    protected readonly List<string> Events = new();
    protected readonly List<string> Warnings = new();
    protected NetworkManager Manager;

    protected NetTest()
    {
        Log.WriteToConsole = false;
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        Log.MessageReceived += OnLog;
        Manager = NetworkManager.Create();
        TestWorld.Register(Manager);
        Udp.ConnectionKey = RunKey;
        Probe.Report = line =>
        {
            lock (Events) Events.Add(line);
        };
        SceneManager.LoadNow(TestWorld.Menu, SceneLoadMode.Single);
    }

    private void OnLog(string message, string stack, LogKind kind)
    {
        if (kind == LogKind.Log) return;
        lock (Warnings) Warnings.Add(kind + ": " + message);
    }

    /// <summary>The connection key of this test run, shared with its peer processes.</summary>
    public static readonly string RunKey = "Zelvaran/1/test-" + Guid.NewGuid().ToString("N");

    protected UdpTransport Udp => (UdpTransport)((TransportMultiplexer)Manager.Transport).Children[0];

    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the deadline.</summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    protected bool HasEvent(string text)
    {
        lock (Events) return Events.Contains(text);
    }

    protected bool HasEventStarting(string prefix)
    {
        lock (Events) return Events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    protected string[] EventsStarting(string prefix)
    {
        lock (Events) return Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Starts a host (server, then its local client) on a fresh port.</summary>
    /// <summary>The client id the server gave the peer, from its nth "auth" line. No id is assumed: a client of
    /// another test process that still sends to a port the system has since handed to this server can take one.</summary>
    protected int AuthId(PeerProcess peer, int nth = 0)
    {
        Assert.True(StepUntil(() => peer.Starting("auth ").Length > nth), "no auth line " + nth + ":\n" + peer.Transcript);
        return int.Parse(peer.Starting("auth ")[nth]["auth ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    protected ushort StartHost()
    {
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
        ushort port = Udp.Port;
        Assert.NotEqual(0, port);
        Assert.True(Manager.Client.StartConnection("127.0.0.1", port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
        return port;
    }

    public virtual void Dispose()
    {
        Probe.Report = null;
        Log.MessageReceived -= OnLog;
        EngineLoop.Shutdown();
        GC.SuppressFinalize(this);
    }
}
