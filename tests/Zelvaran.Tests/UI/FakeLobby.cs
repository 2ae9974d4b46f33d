/*
 * Stand in for the platform and the lobby service, so that tests can run lobby code without an
 * online account. Requests to the lobby are only written to Calls: they change no property and
 * raise no event. A test plays the service's answer itself, for instance by setting InLobby after
 * a Create and then calling RaiseChanged.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.UI;

/// <summary>An online platform whose account and friends a test sets.</summary>
internal sealed class FakePlatform : IPlatformService
{
    public string Name { get; set; } = "Steam";
    public bool IsOnline { get; set; } = true;
    public string PlayerName { get; set; } = "Айгуль";
    public ulong PlayerId { get; set; } = 76561198000000042UL;
    public List<PlatformFriend> Friends { get; } = new();
    public IReadOnlyList<PlatformFriend> GetFriends() => Friends;
}

/// <summary>A lobby service whose state a test sets by hand; it records what it was asked to do.</summary>
internal sealed class FakeLobby : ILobbyService
{
    /// <summary>
    /// Kept in call order as verb and argument: Create(true) adds "create:friends" and Join(7) adds
    /// "join:7".
    /// </summary>
    public readonly List<string> Calls = new();
    public bool IsAvailable { get; set; } = true;
    public bool InLobby { get; set; }
    public bool IsOwner { get; set; }
    public ulong LobbyId { get; set; }
    public List<LobbyMember> MemberList { get; } = new();
    /// <summary>
    /// The same list the test fills, so additions show at once, without Changed being raised.
    /// </summary>
    public IReadOnlyList<LobbyMember> Members => MemberList;
    public string GameAddress { get; set; } = "";

    public event Action? Changed;
    public event Action<string>? Failed;
    public event Action<string>? GameStarted;
    public event Action<string, ulong>? InviteReceived;

    public void AnnounceGame(string address) => Calls.Add("announce:" + address);
    public void Create(bool friendsOnly) => Calls.Add("create:" + (friendsOnly ? "friends" : "public"));
    public void InviteFriends() => Calls.Add("invite-all");
    public void InviteFriend(ulong friendId) => Calls.Add("invite:" + friendId);
    public void Join(ulong lobbyId) => Calls.Add("join:" + lobbyId);
    public void Leave() => Calls.Add("leave");

    /// <summary>
    /// Raises the event with the test's own values; without a subscriber nothing happens.
    /// </summary>
    public void Fail(string text) => Failed?.Invoke(text);
    public void Start(string address) => GameStarted?.Invoke(address);
    public void Invite(string from, ulong id) => InviteReceived?.Invoke(from, id);
    public void RaiseChanged() => Changed?.Invoke();
}
