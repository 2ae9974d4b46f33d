using Zelvaran.Core;

namespace Zelvaran.Networking;

/// <summary>One line of the chat history as this peer received it.</summary>
public readonly struct ChatLine
{
    /// <summary>Separates the arguments of a system line (the unit separator).</summary>
    public const char ArgSeparator = '\u001F';

    public ChatLine(ChatKind kind, string? name, string? text, float receivedAt)
    {
        Kind = kind;
        Name = name ?? string.Empty;
        Text = text ?? string.Empty;
        ReceivedAt = receivedAt;
    }

    public ChatKind Kind { get; }

    /// <summary>The player's name, or the localization key of a system line.</summary>
    public string Name { get; }

    /// <summary>The message, or a system line's arguments joined by <see cref="ArgSeparator"/>.</summary>
    public string Text { get; }

    /// <summary>Unscaled seconds of this peer's clock when the line arrived.</summary>
    public float ReceivedAt { get; }

    /// <summary>The line as the chat window shows it, in this peer's language.</summary>
    public string Describe()
    {
        switch (Kind)
        {
            case ChatKind.Joined:
                return Loc.T("chat.joined", Name);
            case ChatKind.Left:
                return Loc.T("chat.left", Name);
            case ChatKind.System:
                var parts = Text.Split(ArgSeparator);
                var args = new object?[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                    args[i] = parts[i].Length > 1 && parts[i][0] == '@' ? Loc.T(parts[i][1..]) : parts[i];
                return Loc.T(Name, args);
            default:
                return Loc.T("chat.line", Name, Text);
        }
    }
}
