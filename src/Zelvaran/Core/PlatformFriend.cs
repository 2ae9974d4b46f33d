namespace Zelvaran.Core;

/// <summary>A friend of the platform account.</summary>
public readonly record struct PlatformFriend(ulong Id, string Name, bool IsOnline);
