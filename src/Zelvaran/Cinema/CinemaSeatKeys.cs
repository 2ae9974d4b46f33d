using Zelvaran.Engine.Input;

namespace Zelvaran.Cinema;

/// <summary>What the host alone may steer while seated.</summary>
public enum CinemaHostKey
{
    None,
    TogglePlay,
    SeekForward,
    SeekBack,
    NextFilm,
    PreviousFilm,
}

/// <summary>The keys a seated viewer pressed this frame, read from the keyboard's fixed keys (not the rebindable
/// map): each group acts on its own, and within a group the first key listed wins.</summary>
public readonly record struct CinemaSeatKeys(
    bool Focus, int Volume, CinemaHostKey Host, bool Paste, bool Lights, bool Ambilight, int Reaction)
{
    public static readonly CinemaSeatKeys None = new(false, 0, CinemaHostKey.None, false, false, false, -1);

    public bool Any => this != None;

    /// <summary>The presses of this frame; the left mouse button counts only when the pointer is not over the UI.</summary>
    public static CinemaSeatKeys Read(bool pointerOverUi)
    {
        bool focus = InputSystem.MousePresent && InputSystem.GetMouseButtonDown(MouseButton.Left) && !pointerOverUi;
        int volume = Down(Key.Minus) || Down(Key.NumpadMinus) ? -1 : Down(Key.Equals) || Down(Key.NumpadPlus) ? 1 : 0;
        var host = Down(Key.P) ? CinemaHostKey.TogglePlay
            : Down(Key.RightArrow) ? CinemaHostKey.SeekForward
            : Down(Key.LeftArrow) ? CinemaHostKey.SeekBack
            : Down(Key.UpArrow) ? CinemaHostKey.NextFilm
            : Down(Key.DownArrow) ? CinemaHostKey.PreviousFilm
            : CinemaHostKey.None;
        bool paste = Down(Key.V) && (InputSystem.GetKey(Key.LeftCtrl) || InputSystem.GetKey(Key.RightCtrl));
        bool lights = Down(Key.L);
        bool ambilight = !lights && Down(Key.O);
        int reaction = Down(Key.Digit1) ? 0 : Down(Key.Digit2) ? 1 : Down(Key.Digit3) ? 2 : -1;
        return new CinemaSeatKeys(focus, volume, host, paste, lights, ambilight, reaction);
    }

    private static bool Down(Key key) => InputSystem.GetKeyDown(key);
}
