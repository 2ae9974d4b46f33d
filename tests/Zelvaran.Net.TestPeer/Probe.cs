/*
 * Turns what happens to one networked object into lines of text, so a test can read off what each
 * side of a session saw. OnRegisterNetwork does the wiring: it registers the synced members, hooks
 * their change events to Say, and fills the rpc fields with handlers that print too. Say passes
 * each line to the static Report, and the lines carry the GameObject's name to tell probes apart.
 * Ask and OwnerAsk also write Number, so one call can show up first as its own line and then as
 * var lines.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net.TestPeer;

public enum Mood : byte
{
    Calm = 0,
    Happy = 1,
    Angry = 9,
}

/// <summary>A networked behaviour with one of each kind of member, reporting everything it sees through
/// <see cref="Report"/> so that tests can follow both sides of a session.</summary>
public sealed class Probe : NetworkBehaviour
{
    /// <summary>
    /// Static, so one sink serves the probes of a whole process. While it is null Say drops its
    /// lines, so set it before any probe starts up.
    /// </summary>
    public static Action<string>? Report;

    public readonly SyncVar<int> Number = new(0);
    public readonly SyncVar<string> Label = new("");
    public readonly SyncList<int> Items = new();
    public readonly SyncDictionary<int, byte> Teams = new();
    public readonly SyncVar<Mood> Feeling = new(Mood.Calm);
    public readonly SyncVar<NetworkObject?> Target = new();
    public readonly SyncVar<long> Big = new();

    /// <summary>
    /// The rpc fields are null until OnRegisterNetwork assigns them; sending through one earlier
    /// throws.
    /// </summary>
    public ServerRpc<int> Ask = null!;
    public ServerRpc<int> OwnerAsk = null!;
    public ObserversRpc<string> Shout = null!;
    public ObserversRpc<string> ShoutToOthers = null!;
    public TargetRpc<string> Whisper = null!;
    public TargetRpc<int, byte[]> Chunk = null!;
    public ServerRpc<NetworkObject?> Point = null!;
    public ServerRpc<int, byte[]> ChunkToServer = null!;
    public ObserversRpc<System.Numerics.Vector3[], float[], bool[], sbyte[]> Board = null!;
    public ObserversRpc<int, int, int, int, int, int, int, byte> Eight = null!;

    /// <summary>Bytes of chunks received and a running checksum of them.</summary>
    public long ChunkBytes;
    /// <summary>
    /// Depends on byte order and uses the same recurrence as TestData.Checksum, so the two agree
    /// only when the chunks arrive complete and in the order they were summed there.
    /// </summary>
    public long ChunkSum;

    private string Who => GameObject.Name;

    private static void Say(string line) => Report?.Invoke(line);

    protected override void OnRegisterNetwork()
    {
        Register(Number).OnChange += (p, n, s) => Say($"var {Who} {p} {n} {s}");
        Register(Label).OnChange += (p, n, s) => Say($"label {Who} {p} {n} {s}");
        Register(Items).OnChange += (op, i, o, n, s) => Say($"list {Who} {op} {i} {n} {s} count={Items.Count}");
        Register(Teams).OnChange += (op, k, v, s) => Say($"dict {Who} {op} {k} {v} {s}");
        Register(Feeling).OnChange += (p, n, s) => Say($"mood {Who} {p} {n} {s}");
        Register(Target).OnChange += (p, n, s) => Say($"target {Who} {(n == null ? "none" : n.Name + "#" + n.ObjectId)} {s}");
        Register(Big).OnChange += (p, n, s) => Say($"big {Who} {n} {s}");
        Ask = AddServerRpc<int>((v, caller) =>
        {
            Say($"ask {Who} {v} from={caller.ClientId}");
            Number.Value = v;
        });
        // Differs from Ask only in its ownership demand and the first word of its line, so an
        // ownerask line shows that a call reached the handler.
        OwnerAsk = AddServerRpc<int>((v, caller) =>
        {
            Say($"ownerask {Who} {v} from={caller.ClientId}");
            Number.Value = v;
        }, requireOwnership: true);
        Shout = AddObserversRpc<string>(t => Say($"shout {Who} {t}"));
        ShoutToOthers = AddObserversRpc<string>(t => Say($"others {Who} {t}"), excludeOwner: true);
        Whisper = AddTargetRpc<string>(t => Say($"whisper {Who} {t}"));
        Chunk = AddTargetRpc<int, byte[]>((i, data) => OnChunk(i, data));
        // Shares OnChunk with Chunk, so chunks received in either direction add to the same two
        // totals.
        ChunkToServer = AddServerRpc<int, byte[]>((i, data, caller) => OnChunk(i, data));
        Point = AddServerRpc<NetworkObject?>((target, caller) => Say($"point {Who} {(target == null ? "none" : target.Name)} from={caller.ClientId}"));
        // The last board is kept for observers that arrive later.
        Board = AddObserversRpc<System.Numerics.Vector3[], float[], bool[], sbyte[]>((p, f, b, s) =>
            Say($"board {Who} {string.Join(";", p.Select(v => $"{v.X:0.##},{v.Y:0.##},{v.Z:0.##}"))} {string.Join(",", f)} {string.Join(",", b)} {string.Join(",", s)}"),
            keepLast: true);
        Eight = AddObserversRpc<int, int, int, int, int, int, int, byte>((a, b, c, d, e, f, g, h) =>
            Say($"eight {Who} {a} {b} {c} {d} {e} {f} {g} {h}"));
    }

    /// <summary>A server-only operation as game code writes one.</summary>
    public bool ServerSetNumber(int value)
    {
        // Off the server this returns before Number is touched, and the caller learns of it from
        // the false.
        if (!RequireServer()) return false;
        Number.Value = value;
        return true;
    }

    private void OnChunk(int index, byte[] data)
    {
        ChunkBytes += data.Length;
        // The remainder keeps the sum below 1,000,000,007, so the next product fits a long easily.
        // From 0, the bytes 1 and 2 give 1 and then 1 * 31 + 2 = 33.
        foreach (byte b in data) ChunkSum = (ChunkSum * 31 + b) % 1_000_000_007;
        Say($"chunk {Who} {index} total={ChunkBytes} sum={ChunkSum}");
    }

    protected override void OnStartServer() => Say($"start-server {Who} id={ObjectId} owner={OwnerId}");
    /// <summary>
    /// Prints the synced values as they stand when the client starts, which lets a test check the
    /// state a late joiner begins with. An empty list leaves nothing after items=.
    /// </summary>
    protected override void OnStartClient() => Say($"start-client {Who} id={ObjectId} owner={OwnerId} number={Number.Value} label={Label.Value} items={string.Join(",", Items)} owner-self={IsOwner}");
    protected override void OnStopClient() => Say($"stop-client {Who}");
    protected override void OnStopServer() => Say($"stop-server {Who}");
    protected override void OnOwnershipClient(int previous) => Say($"owner-client {Who} {previous} {OwnerId} self={IsOwner}");
    protected override void OnOwnershipServer(int previous) => Say($"owner-server {Who} {previous} {OwnerId}");
}
