using System.Numerics;

namespace Zelvaran.Activities.Naadym;

/// <summary>What the server's casts need of the scene and the network; the service answers it, tests answer it
/// with plain values.</summary>
public interface IFishingWorld
{
    /// <summary>The engine's game time, seconds.</summary>
    float GameTime { get; }

    /// <summary>The client is still connected to the server.</summary>
    bool IsConnected(int clientId);

    /// <summary>The client's avatar position, when he has an avatar.</summary>
    bool TryGetPosition(int clientId, out Vector3 position);

    /// <summary>Whether a season service is registered, and whether it is winter.</summary>
    bool TryGetWinter(out bool winter);

    /// <summary>A uniform number in 0 … 1.</summary>
    double NextRoll();

    /// <summary>Sends one player his fishing state and the key of a message (or empty).</summary>
    void SendState(int clientId, byte state, int spot, float difficulty, string message);

    /// <summary>The chat line of a catch, when a chat exists: name, "@fish." + id, weight text.</summary>
    void ChatCaught(string name, string fishKey, string weight);

    string NameOf(int clientId);
}
