using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>An avatar's line in this peer's player list: entered under its owner's client id with its name and
/// falls, refreshed when they change, removed once when the avatar leaves.</summary>
public sealed class AvatarSessionEntry
{
    /// <summary>The client id the avatar was entered under; -1 before.</summary>
    public int SessionId { get; private set; } = -1;

    public bool InSession { get; private set; }

    /// <summary>Enters or refreshes the line; nothing for an avatar without an owner.</summary>
    public void Update(PlayerSession session, int ownerId, string name, bool isLocal, int falls)
    {
        if (ownerId < 0) return;
        SessionId = ownerId;
        session.Set(SessionId, name, isLocal);
        session.SetFalls(SessionId, falls);
        InSession = true;
    }

    /// <summary>Removes the line; a second call does nothing. Without the list only the mark is cleared.</summary>
    public void Leave(PlayerSession? session)
    {
        if (!InSession) return;
        InSession = false;
        session?.Remove(SessionId);
    }
}
