namespace Zelvaran.Core;

/// <summary>The desktop game platform's account: who the player is there and who their friends are.</summary>
public interface IPlatformService
{
    string Name { get; }
    bool IsOnline { get; }
    string PlayerName { get; }

    /// <summary>The platform account id, 0 for none.</summary>
    ulong PlayerId { get; }

    IReadOnlyList<PlatformFriend> GetFriends();
}
