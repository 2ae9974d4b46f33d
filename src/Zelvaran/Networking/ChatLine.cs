using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Networking;

/// <summary>One line of the chat history as this peer received it.</summary>
public readonly struct ChatLine
{
    /// <summary>Separates the arguments of a system line (the unit separator).</summary>
    public const char ArgSeparator = '\u001F';

    /// <summary>Starts a system line's argument that is a localization key. The server sets it; a text that
    /// merely begins with "@" (a player called "@menu.host") is never looked up. Names and chat texts cannot
    /// hold control characters, so the mark cannot be typed.</summary>
    public const char KeyMark = '\u001E';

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

    /// <summary>The line as the chat window shows it, in this peer's language. The window's texts take rich-text
    /// tags, so everything a player chose (names, plain arguments) is escaped to show as written.</summary>
    public string Describe()
    {
        switch (Kind)
        {
            case ChatKind.Joined:
                return Loc.T("chat.joined", RichText.Escape(Name));
            case ChatKind.Left:
                return Loc.T("chat.left", RichText.Escape(Name));
            case ChatKind.System:
                var parts = Text.Split(ArgSeparator);
                var args = new object?[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                    args[i] = parts[i].Length > 1 && parts[i][0] == KeyMark ? Loc.T(parts[i][1..]) : RichText.Escape(parts[i]);
                return Loc.T(Name, args);
            default:
                return Loc.T("chat.line", RichText.Escape(Name), RichText.Escape(Text));
        }
    }

    /// <summary>A system line's arguments as the server sends them: "@key" (longer than the "@") becomes a marked
    /// key unless it is one of <paramref name="playerNames"/>; every other argument loses its control characters,
    /// so that it can neither split into two arguments nor pass for a key.</summary>
    public static string JoinSystemArgs(string?[]? args, Func<string, bool>? isPlayerName = null) =>
        JoinSystemArgs(args, (_, arg) => !(isPlayerName?.Invoke(arg) ?? false));

    /// <summary>As above, with the caller naming the arguments that may be keys (by index): a winner's name goes
    /// as plain text even when it reads "@menu.host" and nobody of that name is in the session any more.</summary>
    public static string JoinSystemArgs(string?[]? args, Func<int, bool> isKeyArgument) =>
        JoinSystemArgs(args, (i, _) => isKeyArgument(i));

    private static string JoinSystemArgs(string?[]? args, Func<int, string, bool> mayBeKey)
    {
        if (args == null || args.Length == 0) return string.Empty;
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(ArgSeparator);
            string arg = args[i] ?? string.Empty;
            bool key = arg.Length > 1 && arg[0] == '@' && mayBeKey(i, arg);
            if (key) sb.Append(KeyMark);
            foreach (char ch in key ? arg.AsSpan(1) : arg.AsSpan())
                if (!char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }
}
