namespace Zelvaran.Networking;

/// <summary>Takes over when a client lost its host inside a world; true means the caller does nothing more.</summary>
public interface IGameReconnectHandler
{
    bool HandleUnexpectedDisconnect();
}
