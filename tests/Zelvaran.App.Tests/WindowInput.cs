using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.App.Tests;

/// <summary>What a person does at a real window, frame by frame: a key pressed for one frame, a mouse click as the
/// mouse makes it, and a picture of the window kept as a PNG file when ZVR_TEST_FRAMES names a folder.</summary>
public static class WindowInput
{
    public static void Press(Action frame, Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        frame();
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        frame();
    }

    /// <summary>A left click at the middle of the rect: move, press, release. The frame before it puts a window
    /// shown in this frame in place.</summary>
    public static void Click(Action frame, RectTransform rect)
    {
        frame();
        var at = rect.ScreenRect.Center;
        InputSystem.QueueMouseState(new MouseState(at));
        frame();
        InputSystem.QueueMouseState(new MouseState(at, Left: true));
        frame();
        InputSystem.QueueMouseState(new MouseState(at));
        frame();
    }

    public static void Capture(RaylibBackend window, Action frame, string name)
    {
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        window.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        frame();
        Assert.NotNull(window.LastCapture);
    }

    /// <summary>This process's own player, once the server has given him his id.</summary>
    public static NetworkPlayer? Mine() =>
        GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal && p.ClientId >= 0);
}
