namespace Zelvaran.Core;

/// <summary>Lobbies of a game without a platform: never available; every request answers with the failure text.</summary>
public sealed class NullLobbyService : ILobbyService
{
    public static string UnavailableText => Loc.T("lobby.unavailable");

    public bool IsAvailable => false;
    public bool InLobby => false;
    public bool IsOwner => false;
    public ulong LobbyId => 0;
    public IReadOnlyList<LobbyMember> Members => Array.Empty<LobbyMember>();

    // Nothing here ever changes, starts or invites, so those handlers are not even kept.
    public event Action? Changed
    {
        add { }
        remove { }
    }

    public event Action<string>? Failed;

    public event Action<string>? GameStarted
    {
        add { }
        remove { }
    }

    public event Action<string, ulong>? InviteReceived
    {
        add { }
        remove { }
    }

    public string GameAddress => string.Empty;

    public void AnnounceGame(string address)
    {
    }

    public void Create(bool friendsOnly) => Fail();
    public void InviteFriends() => Fail();
    public void InviteFriend(ulong friendId) => Fail();
    public void Join(ulong lobbyId) => Fail();

    public void Leave()
    {
    }

    private void Fail()
    {
        var handler = Failed;
        if (handler != null) handler(UnavailableText);
    }
}
