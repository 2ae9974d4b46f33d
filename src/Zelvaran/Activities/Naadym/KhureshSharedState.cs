using Zelvaran.Net;

namespace Zelvaran.Activities.Naadym;

/// <summary>What the server publishes of a wrestling tournament, in wire order: the two wrestlers of the current
/// match, its stage and the seconds left in it, the last match's winner and the match number.</summary>
public sealed class KhureshSharedState
{
    public readonly SyncVar<int> FighterA = new(-1);
    public readonly SyncVar<int> FighterB = new(-1);
    public readonly SyncVar<byte> Stage = new(0);
    public readonly SyncVar<float> StageLeft = new(0f);
    public readonly SyncVar<int> LastWinner = new(-1);
    public readonly SyncVar<int> Match = new(0);
}
