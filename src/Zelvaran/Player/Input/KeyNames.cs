using System.Text;
using System.Text.RegularExpressions;
using Zelvaran.Core;
using Zelvaran.Engine.Input;

namespace Zelvaran.Player;

/// <summary>Short key labels of the avatar's keyboard-and-mouse bindings, and the expansion of "{key:Action}"
/// tokens in texts, so that hints and prompts show the keys the player actually uses.</summary>
public static class KeyNames
{
    public const string TokenStart = "{key:";
    public const string MoveFallback = "WASD";

    /// <summary>A token names an action by ASCII letters only; "{key:Jump2}" is plain text.</summary>
    public static readonly Regex KeyToken = new(@"\{key:([A-Za-z]+)\}", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The parts of the move composite in the order its label reads.</summary>
    public static readonly IReadOnlyList<string> MoveParts = new[] { "up", "left", "down", "right" };

    /// <summary>The label of a binding's effective path (its rebound key when it has one).</summary>
    public static string Of(InputBinding binding) => OfPath(binding.EffectivePath);

    public static string OfPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return string.Empty;
        string? localized = path.ToLowerInvariant() switch
        {
            "<mouse>/leftbutton" => "key.name.lmb",
            "<mouse>/rightbutton" => "key.name.rmb",
            "<mouse>/middlebutton" => "key.name.mmb",
            "<keyboard>/space" => "key.name.space",
            _ => null,
        };
        if (localized != null) return Loc.T(localized);
        string name = InputControlPath.ToHumanReadableString(path, omitDevice: true);
        // Both shift (control, alt) keys read the same: the side is noise on a modifier's cap. The arrows keep
        // theirs, or "Left Arrow" and "Right Arrow" would both read "Arrow".
        if (name.StartsWith("Left ", StringComparison.Ordinal) || name.StartsWith("Right ", StringComparison.Ordinal))
        {
            string rest = name[(name.IndexOf(' ') + 1)..];
            if (rest is "Shift" or "Control" or "Alt") name = rest;
        }
        return name switch
        {
            "Escape" => "Esc",
            "Control" => "Ctrl",
            _ => name,
        };
    }

    /// <summary>The key label of an action: its first keyboard binding, the four move keys for "Move"; without
    /// the action (or a keyboard binding) the action's name.</summary>
    public static string Label(InputAction? action, string actionName)
    {
        bool isMove = string.Equals(actionName, PlayerActionNames.Move, StringComparison.Ordinal);
        if (action == null) return isMove ? MoveFallback : actionName;
        if (isMove)
        {
            var sb = new StringBuilder();
            foreach (var part in MoveParts)
            {
                int i = KeyRebinder.FindKeyboardBinding(action, part);
                if (i >= 0) sb.Append(Of(action.Bindings[i]));
            }
            return sb.Length == 0 ? MoveFallback : sb.ToString();
        }
        int index = KeyRebinder.FindKeyboardBinding(action, null);
        return index >= 0 ? Of(action.Bindings[index]) : actionName;
    }

    /// <summary>Replaces every "{key:Action}" token by the current label of that action of the avatar map.</summary>
    public static string Expand(string? text, InputActionAsset? asset)
    {
        if (text == null) return string.Empty;
        if (text.Length == 0 || !text.Contains(TokenStart, StringComparison.Ordinal)) return text;
        var map = asset?.FindActionMap(PlayerActionNames.Map);
        return KeyToken.Replace(text, m =>
        {
            string name = m.Groups[1].Value;
            return Label(map?.FindAction(name), name);
        });
    }
}
