namespace Zelvaran.Core;

/// <summary>A member of a platform lobby.</summary>
public readonly record struct LobbyMember(ulong Id, string Name, bool IsOwner);
