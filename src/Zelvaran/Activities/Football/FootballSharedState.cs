using Zelvaran.Net;

namespace Zelvaran.Activities.Football;

/// <summary>What the server publishes of a match: both scores and each player's team (0 red, 1 blue). The activity
/// registers them on the wire in this order; the server's match writes the same objects.</summary>
public sealed class FootballSharedState
{
    public readonly SyncVar<int> ScoreRed = new(0);
    public readonly SyncVar<int> ScoreBlue = new(0);
    public readonly SyncDictionary<int, byte> Teams = new();
}
