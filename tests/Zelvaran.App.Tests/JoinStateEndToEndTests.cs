using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.App.Tests;

/// <summary>What a test peer's state line says while it joins a server that is slow to answer: this process hosts
/// the town and holds its frames while the peer loads it, as a busy server would.</summary>
[Collection(EngineInThisProcess.Name)]
public sealed class JoinStateEndToEndTests : InProcessTownTest
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    public JoinStateEndToEndTests() : base("zvr-join-state-")
    {
    }

    [Fact]
    public void APeerSaysItIsInTheWorldOnlyOnceTheServersObjectsForItHaveArrivedAndItsFirstRequestsThenReachThem()
    {
        // The server's own join deadline is the admin's option, set long: the peer loads the town while this server
        // sleeps, and a loaded machine may take long over it.
        Application.SetCommandLine(new[] { "Zelvaran.App.dll", DedicatedServer.JoinDeadlineFlag, "300" });
        try
        {
            HostTown(() => GameObject.FindAll<NetworkPlayer>().Any(p => p.IsLocal));
            var manager = NetworkManager.Instance!;
            var chat = GameObject.FindFirst<TextChat>()!;
            string runner = ActivityRunner.All.First(r => r.IsNetworkSpawned && r.GameObject.Scene.Name == SceneNames.WorldNew).ActivityId;

            var peer = AppProcess.PeerWith(null, "--join", ServerLauncher.Loopback(_port), "--name", "Поздний");
            _peers.Add(peer);
            // The server lets the client in and asks it to load the town (sent at the end of that frame); from then
            // on it takes no frame until the client has loaded the town without anything of the server's in it.
            Assert.True(RunUntil(() => manager.Server.Clients.Count == 2, Boot), Dump());
            Assert.True(AvatarWorld.Eventually(() => peer.LastLine("mode=Client connected=") is { } l
                                                     && l.Contains(" scene=WorldNew", StringComparison.Ordinal), Boot), Dump());
            string loaded = peer.LastLine("mode=Client connected=")!;
            Assert.DoesNotContain(ServerLauncher.ClientReady, loaded, StringComparison.Ordinal);
            Assert.Contains("mode=Client connected=Joining scene=WorldNew", loaded, StringComparison.Ordinal);
            Assert.False(manager.Server.Clients.Values.Any(c => !c.IsLocalClient && c.FirstObject != null), Dump());

            // The server answers: the town's objects and then the peer's player arrive, and the line says so. What
            // the peer is asked the moment it says so reaches them.
            Assert.True(RunUntil(() => peer.LastLine(ServerLauncher.ClientReady) != null, Boot), Dump());
            peer.Send("say сразу");
            peer.Send("activity " + runner + " report ready");
            Assert.True(RunUntil(() => chat.History.Any(l => l.Kind == ChatKind.Player && l.Text == "сразу"), Wait), Dump());
            Assert.True(RunUntil(() => peer.LastLine("PEER activity tag=ready ") != null, Wait), Dump());
            Assert.Contains(" spawned=True ", peer.LastLine("PEER activity tag=ready ")!, StringComparison.Ordinal);
            Assert.DoesNotContain(peer.Lines, l => l.Contains("вызов не отправлен", StringComparison.Ordinal));
        }
        finally
        {
            Application.SetCommandLine(Environment.GetCommandLineArgs());
        }
    }
}
