using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>A player of the round tests: a position the test moves, a crouch flag and the impulses he received.</summary>
public sealed class RoundAvatar : IPlayerAvatar, IImpactReceiver
{
    public RoundAvatar(int clientId) => ClientId = clientId;

    public int ClientId { get; }
    public Vector3 Position { get; set; }
    public int Falls => 0;
    public bool IsCrouching { get; set; }
    public bool IsSpectating { get; set; }
    public bool HasReceiver { get; set; } = true;
    public readonly List<Vector3> Impulses = new();

    public void ServerSetSpectating(bool spectating) => IsSpectating = spectating;
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Position = position;
    public void ReceiveImpact(Vector3 impulse) => Impulses.Add(impulse);
}

/// <summary>The server's round over plain values: a platform top at <see cref="Top"/>, a tick the test sets, the
/// runner's eliminations and finish recorded, every feedback line kept in order.</summary>
public sealed class LogRoundFixture : ILogServerWorld
{
    public static readonly Vector3 Top = new(10f, 1.5f, -20f);

    public readonly LogSharedState State = new();
    public readonly LogMotion Motion;
    public readonly LogServerRound Round;
    public readonly Dictionary<int, RoundAvatar> Avatars = new();
    public readonly HashSet<int> Eliminated = new();
    public readonly List<ActivityStopReason> Finishes = new();
    public readonly List<(int Client, string Key)> Feedback = new();
    public readonly HashSet<int> BehindWall = new();
    public readonly ScoreBoard Scores = new();
    public bool HasPlatform = true;
    public uint Tick = 1000;
    public float Time;
    public int SeedToGive = 12345;

    public LogRoundFixture(LogConfig? config, int variants = 3, float platformRadius = 6f, LogConfig[]? levels = null)
    {
        Motion = new LogMotion(State, () => Tick, () => true);
        Motion.Configure(config, levels, variants, platformRadius);
        Round = new LogServerRound(State, Motion, this);
    }

    public RoundAvatar Add(int clientId, float bearingDegrees, float distance, float feet = 0f)
    {
        var a = new RoundAvatar(clientId);
        Avatars[clientId] = a;
        Place(clientId, bearingDegrees, distance, feet);
        return a;
    }

    /// <summary>Puts a player at a bearing and distance from the platform centre with his feet at a height above its top.</summary>
    public void Place(int clientId, float bearingDegrees, float distance, float feet = 0f)
    {
        float r = bearingDegrees * MathF.PI / 180f;
        var config = Motion.Config ?? new LogConfig();
        Avatars[clientId].Position = Top + new Vector3(distance * MathF.Cos(r), feet + config.FeetBelowRoot, -distance * MathF.Sin(r));
    }

    public void Start(params int[] participants)
    {
        Scores.Reset(participants);
        var context = new ActivityContext(participants, new ActivityRules(1, 8, 0f, 0f, 0f),
            reason =>
            {
                Finishes.Add(reason);
                Round.Stop(reason);
                return true;
            },
            Scores,
            id => Avatars.TryGetValue(id, out var a) ? a : null,
            id => Eliminated.Add(id));
        Round.Start(context);
    }

    /// <summary>Advances the network tick by whole ticks and runs one server tick over them.</summary>
    public void Advance(float seconds)
    {
        uint ticks = (uint)MathF.Round(seconds * TimeManager.TickRate);
        Tick += ticks;
        Time += ticks / (float)TimeManager.TickRate;
        Round.Tick(ticks / (float)TimeManager.TickRate);
    }

    /// <summary>Runs the round in single ticks for that long.</summary>
    public void Run(float seconds)
    {
        int ticks = (int)MathF.Round(seconds * TimeManager.TickRate);
        for (int i = 0; i < ticks; i++) Advance(1f / TimeManager.TickRate);
    }

    public IEnumerable<string> KeysOf(int clientId) => Feedback.Where(f => f.Client == clientId).Select(f => f.Key);

    bool ILogServerWorld.TryGetPlatformTop(out Vector3 position)
    {
        position = Top;
        return HasPlatform;
    }

    uint ILogServerWorld.CurrentTick => Tick;
    float ILogServerWorld.GameTime => Time;
    bool ILogServerWorld.IsServer => true;
    bool ILogServerWorld.IsEliminated(int clientId) => Eliminated.Contains(clientId);
    void ILogServerWorld.Feedback(int clientId, string key) => Feedback.Add((clientId, key));

    IImpactReceiver? ILogServerWorld.ReceiverOf(IPlayerAvatar avatar) =>
        avatar is RoundAvatar { HasReceiver: true } a ? a : null;

    bool ILogServerWorld.LineBlocked(Vector3 from, Vector3 to, IPlayerAvatar shover, IPlayerAvatar target) =>
        BehindWall.Contains(target.ClientId);

    int ILogServerWorld.NextSeed() => SeedToGive;
}
