/*
 * Runs a headless engine that a test drives through text, one command per input line and one
 * observation per output line. A background thread only moves input into a queue; the main loop
 * empties that queue through Run before each engine step, so commands and steps never overlap.
 * Setup comes first: engine, manager, transport settings, test world, menu scene and event
 * handlers, and then the ready line. The loop ends on quit or at the end of input, after which the
 * engine shuts down.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Net.TestPeer;

// A scriptable network client for the layer's tests: commands on standard input, observations on standard output.
Console.OutputEncoding = new UTF8Encoding(false);
var commands = new BlockingCollection<string>();
// A background thread, because a ReadLine still waiting for input would otherwise keep the process
// alive after quit.
var input = new Thread(() =>
{
    string? line;
    while ((line = Console.ReadLine()) != null) commands.Add(line);
    // End of input counts as quit, so the peer does not outlive a test that closes the pipe.
    commands.Add("quit");
}) { IsBackground = true };
input.Start();

var output = Console.Out;
void Say(string line)
{
    // Keeps lines from different threads whole, and the flush inside hands each one over at once
    // to a test waiting for it.
    lock (output)
    {
        output.WriteLine(line);
        output.Flush();
    }
}

Log.WriteToConsole = false;
Log.MessageReceived += (message, _, kind) =>
{
    // Plain log messages are dropped. Line breaks become spaces so that one message stays one line
    // of output.
    if (kind != LogKind.Log) Say("log " + kind + " " + message.Replace('\n', ' '));
};
EngineLoop.Initialize(new HeadlessBackend());
var manager = NetworkManager.Create();
// The first argument is the timeout in seconds, read with a decimal point whatever the machine's
// culture; missing or unreadable, it becomes 3.
float timeout = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 3f;
foreach (var child in ((TransportMultiplexer)manager.Transport).Children) child.TimeoutSeconds = timeout;
// The key is the second argument, so it can only be given along with a timeout. The cast relies on
// the UDP transport being the first child.
if (args.Length > 1) ((UdpTransport)((TransportMultiplexer)manager.Transport).Children[0]).ConnectionKey = args[1];
TestWorld.Register(manager);
Probe.Report = Say;
SceneManager.LoadNow(TestWorld.Menu, SceneLoadMode.Single);
// Hooked up only after the LoadNow call, so a load event raised during that call is not reported.
SceneManager.SceneLoaded += (s, m) => Say("scene-loaded " + s.Name + " " + m);
SceneManager.SceneUnloaded += s => Say("scene-unloaded " + s.Name);
manager.Client.ConnectionStateChanged += s => Say("state " + s);
manager.Client.Authenticated += id => Say("auth " + id);
manager.Server.ConnectionStateChanged += s =>
{
    var udp = ((TransportMultiplexer)manager.Transport).Children[0];
    Say("server " + s + (s == LocalConnectionState.Started ? " port=" + udp.Port : ""));
    // Starting the server also loads the shared world, so a serve command needs no separate
    // command for the scene.
    if (s == LocalConnectionState.Started) manager.Scenes.LoadGlobalScene(TestWorld.World);
};
Say("ready");

var clock = Stopwatch.StartNew();
double last = 0;
bool running = true;
while (running)
{
    while (commands.TryTake(out var command))
    {
        try
        {
            running = Run(command.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        catch (Exception ex)
        {
            // Too few arguments or a number that does not parse ends up here. The assignment to
            // running never happened, so it stays true and the loop goes on.
            Say("error " + ex.GetType().Name + " " + ex.Message);
        }
        if (!running) break;
    }
    double now = clock.Elapsed.TotalSeconds;
    // A step is capped at 0.1 s and the rest is lost, not caught up: after a stall of 0.5 s the
    // engine advances 0.1 s, because last still moves to now.
    EngineLoop.Step((float)Math.Min(0.1, now - last));
    last = now;
    Thread.Sleep(2);
}
EngineLoop.Shutdown();
return 0;

// Returns false only for quit. Blank lines and unknown words do nothing, and the sending commands
// silently skip a probe that is not found.
bool Run(string[] c)
{
    if (c.Length == 0) return true;
    switch (c[0])
    {
        case "quit":
            return false;
        case "connect":
            Say("connect " + manager.Client.StartConnection(c[1], ushort.Parse(c[2])));
            break;
        case "serve":
            Say("serve " + manager.Server.StartConnection(ushort.Parse(c[1])));
            break;
        case "stop":
            manager.Client.StopConnection();
            break;
        case "ask":
            TestWorld.Find(c[1])?.Ask.Send(int.Parse(c[2]));
            break;
        case "ask-unreliable":
            TestWorld.Find(c[1])?.Ask.Send(int.Parse(c[2]), Channel.Unreliable);
            break;
        case "others":
            TestWorld.Find(c[1])?.ShoutToOthers.Send(c[2]);
            break;
        case "ownerask":
            TestWorld.Find(c[1])?.OwnerAsk.Send(int.Parse(c[2]));
            break;
        case "ownerask-force":
            // Bypasses the client's own owner check, as a modified client would.
            var probe = TestWorld.Find(c[1]);
            if (probe != null) PeerBackdoor.ForceOwnerAsk(probe, int.Parse(c[2]));
            break;
        case "point-id":
            var pointer = TestWorld.Find(c[1]);
            if (pointer != null) PeerBackdoor.PointAt(pointer, uint.Parse(c[2]));
            break;
        case "send-chunks":
            var target = TestWorld.Find(c[1]);
            int count = int.Parse(c[2]), size = int.Parse(c[3]);
            // Each chunk can be rebuilt from its index and size: a count of 3 and a size of 1000
            // send indexes 0, 1 and 2 with 1000 bytes each.
            for (int i = 0; i < count; i++) target?.ChunkToServer.Send(i, TestData.Chunk(i, size));
            break;
        case "pose":
            var avatar = GameObject.Find(c[1]);
            if (avatar != null)
                avatar.Transform.Position = new System.Numerics.Vector3(float.Parse(c[2], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(c[3], System.Globalization.CultureInfo.InvariantCulture), float.Parse(c[4], System.Globalization.CultureInfo.InvariantCulture));
            break;
        case "where":
            var go = GameObject.Find(c[1]);
            Say(go == null ? "where " + c[1] + " none" : FormattableString.Invariant($"where {c[1]} {go.Transform.Position.X:0.00} {go.Transform.Position.Y:0.00} {go.Transform.Position.Z:0.00}"));
            break;
        case "dump":
            Say("dump scenes=" + string.Join(",", SceneManager.LoadedScenes.Select(s => s.Name)) +
                " spawned=" + manager.Client.Spawned.Count + " tick=" + manager.TimeManager.Tick + " rtt=" + manager.Client.RoundTripTime +
                " first=" + (manager.Client.Connection?.FirstObject?.Name ?? "none"));
            break;
        case "probe":
            var p = TestWorld.Find(c[1]);
            // Teams are sorted by key, so the line does not depend on the dictionary's own order.
            Say(p == null ? "probe " + c[1] + " none" : $"probe {c[1]} number={p.Number.Value} items={string.Join(",", p.Items)} init={p.IsClientInitialized} owner={p.OwnerId}" +
                $" teams={string.Join(",", p.Teams.OrderBy(kv => kv.Key).Select(kv => kv.Key + ":" + kv.Value))} mood={p.Feeling.Value} big={p.Big.Value}");
            break;
    }
    return true;
}
