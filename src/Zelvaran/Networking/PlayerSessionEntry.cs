namespace Zelvaran.Networking;

/// <summary>One player of the session as this peer knows it.</summary>
public sealed class PlayerSessionEntry(int clientId, string name, bool isLocal)
{
    public int ClientId { get; } = clientId;
    public string Name { get; set; } = name ?? string.Empty;
    public bool IsLocal { get; } = isLocal;
    public int Falls { get; set; }
}
