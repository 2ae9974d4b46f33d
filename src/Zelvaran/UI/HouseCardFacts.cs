using Zelvaran.Activities;

namespace Zelvaran.UI;

/// <summary>What the house card's buttons depend on, read from one runner and the local player.</summary>
/// <param name="Spectate">Why the player may not watch (null: he may); only asked of a running game he is not in.</param>
/// <param name="Queued">The player asked to join this game while it showed its results.</param>
/// <param name="ParticipantElsewhere">The player takes part in another listed game.</param>
/// <param name="IsLog">The game is log rolling, which tells visitors what to do next.</param>
public readonly record struct HouseCardFacts(
    bool Spawned,
    ActivityState State,
    int Participants,
    int MinPlayers,
    int MaxPlayers,
    bool Local,
    bool Host,
    bool LocalReady,
    bool ComingSoon,
    bool HasRoom,
    bool Queued,
    string? Spectate,
    bool ParticipantElsewhere,
    bool IsLog);
