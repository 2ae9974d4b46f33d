using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>Where the avatar's calls go: the behaviour indexes of its transform, snapshots and name, read from
/// the game's own avatar prefab in a headless engine, or from an avatar spawned in a running game.</summary>
internal sealed record AvatarLayout(int Transform, int Sync, int Player)
{
    public const uint TransformUpdate = 0;
    public const uint SnapshotCall = 0;
    public const uint NameCall = 5;

    public static AvatarLayout Read()
    {
        Log.WriteToConsole = false;
        // Batch mode: no sound device is opened for the prefab's sources.
        Application.SetCommandLine(new[] { "bench", Application.BatchModeFlag });
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            var manager = NetworkManager.Create();
            NetworkPrefabs.EnsureRegistered(manager);
            return Of(manager.Prefabs.Instantiate(NetworkPrefabs.Player, Vector3.Zero, Quaternion.Identity)!);
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>The layout of an avatar the game made: every avatar is built from the one prefab.</summary>
    public static AvatarLayout Of(NetworkObject avatar)
    {
        int Index<T>() where T : NetworkBehaviour
        {
            for (int i = 0; i < avatar.Behaviours.Count; i++)
                if (avatar.Behaviours[i] is T) return i;
            throw new InvalidOperationException(typeof(T).Name + " is not on the avatar");
        }
        return new AvatarLayout(Index<NetworkTransform>(), Index<PlayerNetworkSync>(), Index<NetworkPlayer>());
    }
}

/// <summary>One client over its own UDP socket, speaking the layer's messages: it answers the town's load
/// with its loaded report, finds its avatar among the spawns, names it, and then walks or stands (the clients of
/// "real-server", and the peer joined to the player's game in "town-fps").</summary>
internal sealed class RawGameClient : IDisposable
{
    /// <summary>Pumps a second, as a game client sends its updates.</summary>
    public const int Rate = 20;
    private const float Speed = 4f;
    private const int FramesPerLeg = 20;
    private const string Key = "Zelvaran/1";

    private const byte Welcome = 1, Tick = 2, SceneLoad = 3, Spawn = 5, SceneLoaded = 20, ServerRpc = 21;

    private readonly NetManager _net;
    private readonly NetPeer _peer;
    private readonly AvatarLayout? _layout;
    private readonly string _name;
    private readonly bool _everySnapshot;
    private readonly SnapshotSendRule _rule = new();
    private readonly NetWriter _body = new();
    private readonly NetWriter _packet = new();
    private int _clientId = -1;
    private int _avatar = -1;
    private uint _serverTick;
    private readonly Stopwatch _sinceTick = new();
    private uint _lastSentTick;
    private int _frame;
    private Vector3 _position;
    private bool _moved;

    public RawGameClient(int port, AvatarLayout? layout, string name, bool everySnapshot)
    {
        _layout = layout;
        _name = name;
        _everySnapshot = everySnapshot;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            OnData(reader.GetRemainingBytes());
            reader.Recycle();
        };
        _net = new NetManager(listener) { EnableStatistics = true, IPv6Enabled = false };
        _net.Start();
        _peer = _net.Connect("127.0.0.1", port, Key);
    }

    public bool ToldToLoad { get; private set; }
    /// <summary>The id the server welcomed this client with, −1 before.</summary>
    public int ClientId => _clientId;
    /// <summary>The network id of this client's avatar, −1 until it was spawned.</summary>
    public int AvatarId => _avatar;
    public bool Joined => _avatar >= 0;
    public bool Connected => _peer.ConnectionState == ConnectionState.Connected;
    public long BytesReceived => _net.Statistics.BytesReceived;

    public void Pump(bool walk)
    {
        _net.PollEvents();
        if (_avatar < 0 || _layout == null || !Connected) return;
        _frame++;
        uint tick = Math.Max(_lastSentTick + 1, _serverTick + (uint)(_sinceTick.Elapsed.TotalSeconds * TimeManager.TickRate));
        float speed = 0f;
        if (walk)
        {
            float dir = _frame / FramesPerLeg % 2 == 0 ? 1f : -1f;
            _position += new Vector3(dir * Speed / Rate, 0f, 0f);
            speed = Speed;
            SendTransform(_layout, tick, DeliveryMethod.Unreliable);
            _moved = true;
        }
        else if (_moved)
        {
            // The update after the last movement goes reliably, as the game's transform sends it.
            SendTransform(_layout, tick, DeliveryMethod.ReliableOrdered);
            _moved = false;
        }
        var s = new PlayerSnapshot(walk ? (_frame / FramesPerLeg % 2 == 0 ? 90f : 270f) : 90f, speed, 0f, true, false,
            false, 0, false, false, _position, Quaternion.Identity);
        if (_everySnapshot || _rule.ShouldSend(s, 1f / Rate))
            Call(_layout.Sync, AvatarLayout.SnapshotCall, w => PlayerSnapshot.Write(w, s), DeliveryMethod.Unreliable);
    }

    private void OnData(byte[] data)
    {
        var r = new NetReader(data);
        while (!r.EndOfData)
        {
            byte type = r.ReadByte();
            var body = new NetReader(r.ReadBytes());
            switch (type)
            {
                case Welcome:
                    _clientId = body.ReadInt32();
                    _serverTick = body.ReadUInt32();
                    _sinceTick.Restart();
                    break;
                case Tick:
                    _serverTick = body.ReadUInt32();
                    _sinceTick.Restart();
                    break;
                case SceneLoad:
                    string scene = body.ReadString();
                    ToldToLoad = true;
                    if (_layout == null) break;
                    _body.Reset();
                    _body.WriteString(scene);
                    Send(SceneLoaded, DeliveryMethod.ReliableOrdered);
                    break;
                case Spawn:
                    OnSpawn(body);
                    break;
            }
        }
    }

    private void OnSpawn(NetReader body)
    {
        if (_layout == null || _avatar >= 0) return;
        uint id = body.ReadUInt32();
        if (body.ReadBool()) return;
        int prefab = body.ReadInt32();
        body.ReadString();
        int owner = body.ReadInt32();
        if (prefab != NetworkPrefabs.Player || owner != _clientId) return;
        _position = body.ReadVector3();
        _avatar = (int)id;
        Call(_layout.Player, AvatarLayout.NameCall, w =>
        {
            NetSerializer<string>.Write(w, _name);
            NetSerializer<string>.Write(w, "guid:" + Guid.NewGuid().ToString("N"));
        }, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>A reliable server call on a behaviour of the server's own objects (the world's chat, say), for a
    /// server in this process: the object's id and the behaviour's index are the ones on the wire.</summary>
    public void CallOn(NetworkBehaviour target, uint rpc, Action<NetWriter> args)
    {
        var obj = target.NetworkObject ?? throw new InvalidOperationException(target.GetType().Name + " is on no network object");
        int index = -1;
        for (int i = 0; i < obj.Behaviours.Count; i++)
            if (obj.Behaviours[i] == target) index = i;
        Call((uint)obj.ObjectId, index, rpc, args, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The avatar's transform update at the client's position, as the game's transform sends it.</summary>
    private void SendTransform(AvatarLayout layout, uint tick, DeliveryMethod method)
    {
        _lastSentTick = tick;
        var at = _position;
        Call(layout.Transform, AvatarLayout.TransformUpdate, w =>
        {
            NetSerializer<uint>.Write(w, tick);
            NetSerializer<Vector3>.Write(w, at);
            NetSerializer<CompressedQuaternion>.Write(w, CompressedQuaternion.Compress(Quaternion.Identity));
        }, method);
    }

    private void Call(int behaviour, uint rpc, Action<NetWriter> args, DeliveryMethod method) =>
        Call((uint)_avatar, behaviour, rpc, args, method);

    private void Call(uint objectId, int behaviour, uint rpc, Action<NetWriter> args, DeliveryMethod method)
    {
        _body.Reset();
        _body.WriteUInt32(objectId);
        _body.WriteUInt32((uint)behaviour);
        _body.WriteUInt32(rpc);
        args(_body);
        Send(ServerRpc, method);
    }

    private void Send(byte type, DeliveryMethod method)
    {
        _packet.Reset();
        _packet.WriteByte(type);
        _packet.WriteBytes(_body.Span);
        _peer.Send(_packet.ToArray(), method);
    }

    public void Dispose() => _net.Stop();
}
