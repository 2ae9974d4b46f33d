using Zelvaran.Net;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The few values the server publishes for a log round, from which every peer computes the rotor. The
/// activity registers them on the wire in this order; the motion and the server's round share the same objects, so
/// that a value written by the round is the one the wire carries and the motion reads.</summary>
public sealed class LogSharedState
{
    public readonly SyncVar<int> Difficulty = new(0);
    public readonly SyncDictionary<int, float> ShoveReady = new();
    public readonly SyncVar<bool> Spinning = new(false);
    public readonly SyncVar<uint> SpinStartTick = new(0u);
    public readonly SyncVar<sbyte> Direction = new(1);
    public readonly SyncVar<int> Seed = new(0);
    public readonly SyncList<float> JudgeReversals = new();
    public readonly SyncList<float> JudgeSurges = new();
    public readonly SyncDictionary<int, float> JudgeReady = new();
    public readonly SyncVar<float> JudgeGlobalReady = new(0f);
}
