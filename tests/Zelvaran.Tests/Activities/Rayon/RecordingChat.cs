/*
 * Stands in for the text chat in tests: both ServerSystem overloads append to Lines, while Send
 * and the Received event do nothing and History stays empty.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>A chat that keeps the server's lines, with the arguments it was told are keys.</summary>
internal sealed class RecordingChat : ITextChat
{
    public readonly List<(string? Key, string?[] Args, bool[] IsKey)> Lines = new();

    public event Action<ChatLine>? Received
    {
        add { }
        remove { }
    }

    public IReadOnlyList<ChatLine> History => Array.Empty<ChatLine>();

    public void Send(string? text)
    {
    }

    public void ServerSystem(string? key, string?[]? args) =>
        Lines.Add((key, args ?? Array.Empty<string?>(), (args ?? Array.Empty<string?>()).Select(a => a?.StartsWith('@') == true).ToArray()));

    public void ServerSystem(string? key, string?[]? args, Func<int, bool> isKeyArgument)
    {
        var a = args ?? Array.Empty<string?>();
        Lines.Add((key, a, a.Select((_, i) => isKeyArgument(i)).ToArray()));
    }
}
