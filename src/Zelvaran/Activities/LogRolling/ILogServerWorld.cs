using System.Numerics;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.LogRolling;

/// <summary>What the server's log round needs of the scene, the network and the runner; the activity answers it,
/// tests answer it with plain values.</summary>
public interface ILogServerWorld
{
    /// <summary>The platform's top centre, from which every player position is measured; false when the scene has
    /// none.</summary>
    bool TryGetPlatformTop(out Vector3 position);

    /// <summary>The network tick now.</summary>
    uint CurrentTick { get; }

    /// <summary>The engine's game time, seconds, for the hit cooldown.</summary>
    float GameTime { get; }

    /// <summary>An initialized server runs this round.</summary>
    bool IsServer { get; }

    /// <summary>The runner lists the client among its eliminated players.</summary>
    bool IsEliminated(int clientId);

    /// <summary>Sends one localization key to that client's HUD, when the client is connected.</summary>
    void Feedback(int clientId, string key);

    /// <summary>The avatar's impact receiver on its object or a child, none when it has none.</summary>
    IImpactReceiver? ReceiverOf(IPlayerAvatar avatar);

    /// <summary>Whether something other than the target's own object stands on the line between the two points.</summary>
    bool LineBlocked(Vector3 from, Vector3 to, IPlayerAvatar shover, IPlayerAvatar target);

    /// <summary>A fresh seed for a round's reversal schedule, 1 to 2147483646.</summary>
    int NextSeed();
}
