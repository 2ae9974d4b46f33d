using System.Numerics;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Rayon;

/// <summary>What the street crowd's server jobs need of the network and the world: the clock, the connected players
/// and their avatars, random rolls and the crowd's outgoing calls. The crowd component is the real one; tests use
/// their own.</summary>
public interface ICrowdLink
{
    float Now { get; }

    /// <summary>Connected client ids in the server's table order (ties in picking a target go to the first).</summary>
    IReadOnlyList<int> Clients { get; }

    bool IsConnected(int clientId);

    /// <summary>A player's avatar, unless he takes part in or watches an activity (then the crowd does not see him).</summary>
    bool TryGetAvatar(int clientId, out IPlayerAvatar avatar);

    /// <summary>A uniform roll in 0..1.</summary>
    float Roll();

    /// <summary>The world's hour, or null without a clock.</summary>
    float? Hour { get; }

    /// <summary>All place markers of the loaded scenes.</summary>
    IReadOnlyList<TolobPlaceMarker> FindMarkers();

    void Intent(int clientId, string key, float seconds);
    void Ask(int clientId, float seconds, TolobEncounter encounter);
    void Outcome(int clientId, SmokeOutcome outcome, TolobEncounter encounter, sbyte reputation);
    void Talk(int asker, TolobEncounter encounter);
    void Spit(int index, Vector3 spot);
    void SneakHit(int index);

    /// <summary>A snapshot of the NPCs now, on the reliable or the unreliable channel.</summary>
    void Snapshot(bool reliable);

    /// <summary>The crowd object's own position (the fallback centre of a crowd without NPCs).</summary>
    Vector3 Origin { get; }
}
