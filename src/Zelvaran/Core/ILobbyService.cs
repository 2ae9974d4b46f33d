namespace Zelvaran.Core;

/// <summary>Platform lobbies: create, join, invite, and tell the members where the owner's game runs.</summary>
public interface ILobbyService
{
    bool IsAvailable { get; }
    bool InLobby { get; }
    bool IsOwner { get; }

    /// <summary>0 for none.</summary>
    ulong LobbyId { get; }

    IReadOnlyList<LobbyMember> Members { get; }

    event Action? Changed;

    /// <summary>A lobby operation failed; the text is for the player.</summary>
    event Action<string>? Failed;

    /// <summary>The owner announced the game's address.</summary>
    event Action<string>? GameStarted;

    /// <summary>An invitation: who sent it and the lobby id.</summary>
    event Action<string, ulong>? InviteReceived;

    /// <summary>The address last announced in the lobby; empty for none.</summary>
    string GameAddress { get; }

    void AnnounceGame(string address);
    void Create(bool friendsOnly);
    void InviteFriends();
    void InviteFriend(ulong friendId);
    void Join(ulong lobbyId);
    void Leave();
}
