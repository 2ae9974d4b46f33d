namespace Zelvaran.Networking;

/// <summary>The session's text chat as the rest of the game sees it: lines arriving on this peer, the recent
/// history, a player's line towards the server, and the server's own lines made of a localization key.</summary>
public interface ITextChat
{
    event Action<ChatLine>? Received;

    /// <summary>Oldest first, at most <see cref="TextChat.HistorySize"/> lines.</summary>
    IReadOnlyList<ChatLine> History { get; }

    /// <summary>Sends a player's line through the server; it comes back to this peer like everybody's.</summary>
    void Send(string? text);

    /// <summary>Server only: a line every peer renders in its own language. An argument "@key" is shown as the
    /// key's text; every other argument, a player's name among them, is shown as written.</summary>
    void ServerSystem(string? key, string?[]? args);

    /// <summary>Server only: as <see cref="ServerSystem(string?, string?[]?)"/>, but the caller says which
    /// arguments are keys (by index, and only when they start with "@"); every other one is shown as written,
    /// whatever it holds. A chat that cannot tell its arguments apart falls back to the line above.</summary>
    void ServerSystem(string? key, string?[]? args, Func<int, bool> isKeyArgument) => ServerSystem(key, args);
}
