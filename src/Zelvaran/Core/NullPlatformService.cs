namespace Zelvaran.Core;

/// <summary>The platform of a game without one: offline, no account, no friends; the player's name is the
/// stored one.</summary>
public sealed class NullPlatformService : IPlatformService
{
    public const string OfflineName = "Офлайн";

    public string Name => OfflineName;
    public bool IsOnline => false;
    public string PlayerName => PlayerNameStore.Load();
    public ulong PlayerId => 0;
    public IReadOnlyList<PlatformFriend> GetFriends() => Array.Empty<PlatformFriend>();
}
