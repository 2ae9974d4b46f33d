namespace Zelvaran.Interaction;

/// <summary>A non-player character that avatars can hit.</summary>
public interface INpcTarget
{
    bool IsHittable { get; }

    /// <summary>Server only: the character applies the hit by its own rules.</summary>
    void ServerTakeHit(NpcHit hit);
}
