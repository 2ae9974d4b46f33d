using System.Numerics;
using Zelvaran.Interaction;

namespace Zelvaran.AutoPlay;

/// <summary>What the NPC fall check reads and does: the district crowd on the network of this peer, the local
/// client id, and moving every avatar away on the server.</summary>
public interface IAutoTestNpcWorld
{
    /// <summary>The crowd nearest the world origin among those spawned and initialized as clients here, or none.</summary>
    IAutoTestCrowd? FindCrowd();

    int LocalClientId { get; }

    /// <summary>Server: moves every client's avatar, the host's own included, with the identity rotation.</summary>
    void TeleportAvatars(Vector3 position);
}

public interface IAutoTestCrowd
{
    Vector3 Position { get; }
    IReadOnlyList<IAutoTestNpc> Npcs { get; }
}

/// <summary>One NPC of the crowd: its animated actor as this peer shows it, and on the host its hit target.</summary>
public interface IAutoTestNpc
{
    bool HasActor { get; }

    /// <summary>A humanoid actor: the "Down" parameter, a base layer, the hips bone and a human scale.</summary>
    bool IsHumanoid { get; }

    float Down { get; }
    string BaseState { get; }

    /// <summary>The hips above the actor's own position, on the up axis.</summary>
    float HipsHeight { get; }

    float HumanScale { get; }
    bool HasTarget { get; }
    bool IsDown { get; }
    void Hit(NpcHit hit);
}
