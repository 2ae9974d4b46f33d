namespace Zelvaran.Player;

/// <summary>Which peer reacts to an impact on an avatar: the one that simulates it, told by the server.</summary>
public static class ImpactRouting
{
    public static ImpactRoute Decide(bool networked, bool isServer, bool isOwner, bool hasOwner)
    {
        if (!networked) return ImpactRoute.Local;
        // A pure client never reacts to an impact it computed itself; the server's copy of the world decides.
        if (!isServer) return ImpactRoute.Ignore;
        if (isOwner) return ImpactRoute.Local;
        return hasOwner ? ImpactRoute.SendToOwner : ImpactRoute.Ignore;
    }
}
