using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>What a carrier of a shared two-hand prop sends: a dedicated server in this process with a sofa and two
/// raw clients whose avatars stand at its ends. Both join the carry, then stream their hold pose at the prop's send
/// rate, as the game's carrier does; their sockets count the bytes sent against the calls' own arguments.</summary>
public static class CarryPoseBytes
{
    private const int Carriers = 2;
    private const int AvatarPrefab = 78;
    private const int SofaPrefab = 79;
    private const uint JoinCarryCall = 3;
    private const uint CarryPoseCall = 4;

    /// <summary>The carry pose's arguments on the wire: the eye (three floats) and its compressed rotation.</summary>
    private const int PayloadBytes = 3 * sizeof(float) + sizeof(uint);

    private static GameObject BuildAvatar()
    {
        var go = new GameObject("BenchCarrier");
        go.AddComponent<NetworkObject>();
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<PropGrabber>().Config = new GrabConfig();
        return go;
    }

    private static GameObject BuildSofa()
    {
        var go = new GameObject("BenchSofa");
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 0.8f);
        go.AddComponent<Rigidbody>().Mass = 30f;
        go.AddComponent<GrabbableProp>().MaxHolders = Carriers;
        go.AddComponent<NetworkedPhysicsProp>();
        return go;
    }

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            var manager = NetworkManager.Create();
            manager.Prefabs.Register(AvatarPrefab, BuildAvatar);
            manager.Prefabs.Register(SofaPrefab, BuildSofa);
            var udp = (UdpTransport)((TransportMultiplexer)manager.Transport).Children[0];
            if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("the server did not start");
            BenchClients.StepUntil(() => manager.Server.Started);
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

            var sofaObject = manager.Prefabs.Instantiate(SofaPrefab, new Vector3(0f, 0.3f, 0f), Quaternion.Identity)!;
            manager.Server.Spawn(sofaObject, null, SceneManager.KeptScene);
            var sofa = sofaObject.GetComponent<NetworkedPhysicsProp>()!;
            var connected = BenchClients.ConnectRaw(manager, udp.Port, Carriers);
            var carriers = new List<(NetworkObject Avatar, NetPeer Peer, Vector3 Eye)>();
            for (int i = 0; i < Carriers; i++)
            {
                var (conn, _, peer) = connected[i];
                float x = i == 0 ? -0.7f : 0.7f;
                var avatar = manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(x, 0.9f, 1.1f), Quaternion.Identity)!;
                manager.Server.Spawn(avatar, conn, SceneManager.KeptScene);
                carriers.Add((avatar.GetComponent<NetworkObject>()!, peer, new Vector3(x, 1.6f, 1.1f)));
            }
            CinemaScreenBytes.RunFor(0.5);

            // The link's own floor (pings and acknowledgements) before anybody carries.
            double idle = Sent(connected, seconds, () => { });

            var body = new NetWriter();
            var packet = new NetWriter();
            var facing = CompressedQuaternion.Compress(MathEx.FromEuler(0f, 180f, 0f));
            foreach (var c in carriers)
            {
                var grab = new Vector3(c.Eye.X, 0.3f, 0.4f) - sofaObject.Transform.Position;
                c.Peer.Send(BenchClients.ServerCall(body, packet, sofaObject.GetComponent<NetworkObject>()!, sofa, JoinCarryCall, w =>
                {
                    NetSerializer<Vector3>.Write(w, grab);
                    NetSerializer<Vector3>.Write(w, c.Eye);
                    NetSerializer<CompressedQuaternion>.Write(w, facing);
                }), DeliveryMethod.ReliableOrdered);
            }
            if (!CinemaScreenBytes.RunUntil(() => sofa.NetworkCarrierCount == Carriers))
                throw new InvalidOperationException("the carriers did not take the sofa: " + sofa.NetworkCarrierCount);
            CinemaScreenBytes.RunFor(0.5);

            float rate = sofa.CarryPoseSendRate;
            var next = new double[1];
            double carrying = Sent(connected, seconds, () =>
            {
                // One pose per carrier at the prop's send rate, swaying a little as a walking pair would.
                foreach (var c in carriers)
                {
                    var eye = c.Eye + new Vector3(0f, 0.05f * MathF.Sin((float)next[0]), 0f);
                    c.Peer.Send(BenchClients.ServerCall(body, packet, sofaObject.GetComponent<NetworkObject>()!, sofa, CarryPoseCall, w =>
                    {
                        NetSerializer<Vector3>.Write(w, eye);
                        NetSerializer<CompressedQuaternion>.Write(w, facing);
                    }), DeliveryMethod.Unreliable);
                }
                next[0] += 1.0;
            }, rate);

            if (sofa.NetworkCarrierCount != Carriers)
                throw new InvalidOperationException("the carry ended during the run: " + sofa.NetworkCarrierCount + " carriers");
            int linked = connected.Count(c => c.Peer.ConnectionState == ConnectionState.Connected);
            if (linked != Carriers) throw new InvalidOperationException("the benchmark lost its clients: " + linked + " of " + Carriers);
            double payload = PayloadBytes * rate;
            double poses = carrying - idle;
            Console.WriteLine(FormattableString.Invariant(
                $"carry poses, per carrier at {rate:F0} a second: {carrying:F0} B/s sent (UDP payload), {poses:F0} B/s over the idle link's {idle:F0} B/s; the poses' own arguments {payload:F0} B/s: {poses / payload:F2} times the payload"));
            foreach (var c in connected) c.Client.Stop();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>Bytes a second one client sent over the window, on average over the clients; <paramref name="tick"/>
    /// runs <paramref name="rate"/> times a second of real time.</summary>
    private static double Sent(List<(NetworkConnection Conn, NetManager Client, NetPeer Peer)> clients, int seconds,
        Action tick, float rate = 20f)
    {
        foreach (var c in clients) c.Client.Statistics.Reset();
        var sw = Stopwatch.StartNew();
        double due = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (sw.Elapsed.TotalSeconds >= due)
            {
                tick();
                due += 1.0 / rate;
            }
            CinemaScreenBytes.RunFor(1.0 / 60);
        }
        // Let the last datagrams leave the sockets before they are counted.
        Thread.Sleep(100);
        return clients.Average(c => c.Client.Statistics.BytesSent) / sw.Elapsed.TotalSeconds;
    }
}
