/*
 * Maps control path text to the shared InputControl objects that bindings read. Build fills one
 * dictionary when the class is initialized, pairing each path with a delegate that picks its value
 * out of the InputDeviceState passed in, so no device state is held here. Resolve is the lookup
 * the public text methods rest on: ToHumanReadableString takes the label from the control it
 * finds, and Matches uses it to turn an alias into the canonical path. Keys get path and label
 * from the Key enum, while mouse and gamepad controls are spelled out in Build.
 */
using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>Resolves control paths ("&lt;Device&gt;/control") to controls and gives their readable names.
/// Paths compare without regard to case; "&lt;Pointer&gt;" stands for the mouse.</summary>
public static class InputControlPath
{
    private static readonly Dictionary<string, InputControl> Controls = Build();

    /// <summary>
    /// An alias such as "&lt;Pointer&gt;/press" stores the same object as
    /// "&lt;Mouse&gt;/leftButton", so Distinct is needed to list that control once.
    /// </summary>
    public static IEnumerable<InputControl> All => Controls.Values.Distinct();

    public static InputControl? Resolve(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // Read for every binding of every enabled action each frame: a case-blind table spares a lowered copy.
        return Controls.TryGetValue(path.Trim(), out var c) ? c : null;
    }

    public static string PathOf(Key key) => "<Keyboard>/" + KeyControlName(key);

    /// <summary>The readable name of a path: "Space [Keyboard]", or just "Space" when the device is omitted.
    /// An unknown path reads as its last segment.</summary>
    public static string ToHumanReadableString(string? path, bool omitDevice = false)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var c = Resolve(path);
        if (c == null)
        {
            // With no control to ask, the text after the last slash serves as the name:
            // "<Gamepad>/foo" gives "foo", and text without a slash comes back whole.
            int slash = path.LastIndexOf('/');
            return slash >= 0 ? path[(slash + 1)..] : path;
        }
        return omitDevice ? c.DisplayName : c.DisplayName + " [" + c.Device + "]";
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="prefix"/> or lies under it
    /// ("&lt;Gamepad&gt;" covers every gamepad control).</summary>
    public static bool Matches(string path, string prefix)
    {
        if (string.IsNullOrEmpty(prefix)) return false;
        // Only the prefix is made canonical: "<Pointer>/press" becomes "<Mouse>/leftButton". The
        // path argument is compared as given, so callers should pass a canonical one such as
        // InputControl.Path.
        var canonical = Resolve(prefix)?.Path ?? prefix;
        if (path.Equals(canonical, StringComparison.OrdinalIgnoreCase)) return true;
        // The added slash limits matches to whole segments: "<Gamepad>/dpad" covers
        // "<Gamepad>/dpad/up", but "<Gamepad>/left" does not cover "<Gamepad>/leftStick".
        return path.StartsWith(canonical.TrimEnd('/') + "/", StringComparison.OrdinalIgnoreCase);
    }

    internal static string KeyControlName(Key key)
    {
        // The offset from Key.A picks the letter, so Key.C gives 'a' + 2 = "c". This needs A to Z
        // to be consecutive and in order in Key, as the digits below must be.
        if (key >= Key.A && key <= Key.Z) return ((char)('a' + (key - Key.A))).ToString();
        if (key >= Key.Digit0 && key <= Key.Digit9) return ((char)('0' + (key - Key.Digit0))).ToString();
        // Other keys use their enum name with the first letter lowered, LeftShift giving
        // "leftShift". Renaming such a Key member therefore changes its path, and override text
        // saved with the old path no longer resolves.
        var n = key.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    private static string KeyDisplayName(Key key)
    {
        if (key >= Key.A && key <= Key.Z) return ((char)('A' + (key - Key.A))).ToString();
        if (key >= Key.Digit0 && key <= Key.Digit9) return ((char)('0' + (key - Key.Digit0))).ToString();
        // The prefix keeps the label of Numpad7, "Numpad 7", apart from that of Digit7, "7".
        if (key >= Key.Numpad0 && key <= Key.Numpad9) return "Numpad " + (key - Key.Numpad0);
        return key switch
        {
            Key.PageUp => "Page Up",
            Key.PageDown => "Page Down",
            Key.UpArrow => "Up Arrow",
            Key.DownArrow => "Down Arrow",
            Key.LeftArrow => "Left Arrow",
            Key.RightArrow => "Right Arrow",
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.LeftCtrl => "Left Control",
            Key.RightCtrl => "Right Control",
            Key.LeftAlt => "Left Alt",
            Key.RightAlt => "Right Alt",
            Key.CapsLock => "Caps Lock",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Backquote => "`",
            Key.Semicolon => ";",
            Key.Quote => "'",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Backslash => "\\",
            Key.NumpadEnter => "Numpad Enter",
            Key.NumpadPlus => "Numpad +",
            Key.NumpadMinus => "Numpad -",
            Key.NumpadMultiply => "Numpad *",
            Key.NumpadDivide => "Numpad /",
            Key.NumpadPeriod => "Numpad .",
            _ => key.ToString(),
        };
    }

    private static Dictionary<string, InputControl> Build()
    {
        // The comparer makes lookups ignore case, which lets Resolve pass a path on without
        // lowering it.
        var d = new Dictionary<string, InputControl>(StringComparer.OrdinalIgnoreCase);
        void Add(InputControl c, params string[] aliases)
        {
            // The indexer replaces an entry already under the same key instead of throwing, so of
            // two controls with one path the later wins. The control keeps its mixed-case Path for
            // display and saving.
            d[c.Path.ToLowerInvariant()] = c;
            foreach (var a in aliases) d[a.ToLowerInvariant()] = c;
        }
        static Vector2 B(bool v) => new(v ? 1f : 0f, 0f);

        foreach (var key in Enum.GetValues<Key>())
        {
            // None stands for no key, so it gets no control and a binding cannot resolve to it.
            if (key == Key.None) continue;
            // Each pass captures its own index into InputDeviceState.Keys, which is sized by the
            // highest Key value and so has a slot for it.
            int i = (int)key;
            Add(new InputControl(PathOf(key), InputDeviceKind.Keyboard, KeyDisplayName(key), false, s => B(s.Keys[i])));
        }

        Add(new InputControl("<Mouse>/leftButton", InputDeviceKind.Mouse, "Left Button", false, s => B(s.MouseButtons[0])),
            "<Pointer>/press");
        Add(new InputControl("<Mouse>/rightButton", InputDeviceKind.Mouse, "Right Button", false, s => B(s.MouseButtons[1])));
        Add(new InputControl("<Mouse>/middleButton", InputDeviceKind.Mouse, "Middle Button", false, s => B(s.MouseButtons[2])));
        Add(new InputControl("<Mouse>/position", InputDeviceKind.Mouse, "Position", true, s => s.MousePosition),
            "<Pointer>/position");
        // A null delta means the source reported none; it reads as no movement until a value is
        // filled in.
        Add(new InputControl("<Mouse>/delta", InputDeviceKind.Mouse, "Delta", true, s => s.MouseDelta ?? Vector2.Zero),
            "<Pointer>/delta");
        Add(new InputControl("<Mouse>/scroll", InputDeviceKind.Mouse, "Scroll", true, s => s.Scroll));
        // The sign survives in ReadVector while Magnitude drops it: a scroll of -2 reads as (-2,
        // 0) with magnitude 2.
        Add(new InputControl("<Mouse>/scroll/y", InputDeviceKind.Mouse, "Scroll Up/Down", false, s => new Vector2(s.Scroll.Y, 0)));

        Add(new InputControl("<Gamepad>/leftStick", InputDeviceKind.Gamepad, "Left Stick", true, s => s.LeftStick));
        Add(new InputControl("<Gamepad>/rightStick", InputDeviceKind.Gamepad, "Right Stick", true, s => s.RightStick));
        // Opposite directions cancel to 0. The result is not normalized, so right and up together
        // give (1, 1) with a length of about 1.41.
        Add(new InputControl("<Gamepad>/dpad", InputDeviceKind.Gamepad, "D-Pad", true, s => new Vector2(
            (s.GamepadButtons[(int)GamepadButton.DpadRight] ? 1 : 0) - (s.GamepadButtons[(int)GamepadButton.DpadLeft] ? 1 : 0),
            (s.GamepadButtons[(int)GamepadButton.DpadUp] ? 1 : 0) - (s.GamepadButtons[(int)GamepadButton.DpadDown] ? 1 : 0))));
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            int i = (int)b;
            // The d-pad names sit under "dpad/", so Matches counts them as part of
            // "<Gamepad>/dpad". The last arm serves DpadRight; a button added to the enum needs
            // its own arm, or it would claim the "dpad/right" path too.
            var (name, display) = b switch
            {
                GamepadButton.South => ("buttonSouth", "Button South"),
                GamepadButton.East => ("buttonEast", "Button East"),
                GamepadButton.West => ("buttonWest", "Button West"),
                GamepadButton.North => ("buttonNorth", "Button North"),
                GamepadButton.LeftShoulder => ("leftShoulder", "Left Shoulder"),
                GamepadButton.RightShoulder => ("rightShoulder", "Right Shoulder"),
                GamepadButton.LeftTrigger => ("leftTrigger", "Left Trigger"),
                GamepadButton.RightTrigger => ("rightTrigger", "Right Trigger"),
                GamepadButton.Select => ("select", "Select"),
                GamepadButton.Start => ("start", "Start"),
                GamepadButton.LeftStickPress => ("leftStickPress", "Left Stick Press"),
                GamepadButton.RightStickPress => ("rightStickPress", "Right Stick Press"),
                GamepadButton.DpadUp => ("dpad/up", "D-Pad Up"),
                GamepadButton.DpadDown => ("dpad/down", "D-Pad Down"),
                GamepadButton.DpadLeft => ("dpad/left", "D-Pad Left"),
                _ => ("dpad/right", "D-Pad Right"),
            };
            // The larger of the two trigger readings wins: 0.6 without the button reads 0.6, and
            // 0.2 with the button reads 1.
            Func<InputDeviceState, Vector2> read = b switch
            {
                // Analog triggers count as held past the press point even when the pad reports no button.
                GamepadButton.LeftTrigger => s => new Vector2(MathF.Max(s.LeftTrigger, s.GamepadButtons[i] ? 1 : 0), 0),
                GamepadButton.RightTrigger => s => new Vector2(MathF.Max(s.RightTrigger, s.GamepadButtons[i] ? 1 : 0), 0),
                _ => s => B(s.GamepadButtons[i]),
            };
            Add(new InputControl("<Gamepad>/" + name, InputDeviceKind.Gamepad, display, false, read));
        }
        return d;
    }
}
