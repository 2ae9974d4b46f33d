using Zelvaran.Core;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.App.Tests;

/// <summary>The game's window for a window test: opened as the game opens it (<see cref="GameWindow"/>: no
/// multisampled screen buffer, and the cheapest preset on a renderer that draws on the processor, as under Xvfb),
/// for a player who has set a window of the given size in the settings. With no settings file a first start fills
/// the display with a borderless window (1920×1080 under test.sh's Xvfb, which the first window of a test process
/// did), and a frame of the town on the software renderer costs about twice what it costs at 1280×720.</summary>
public static class PlayerWindow
{
    /// <summary>Writes "settings.json" with the windowed size into <paramref name="dataFolder"/>, the data folder
    /// the game is about to start in, and opens the window.</summary>
    public static RaylibBackend Open(string dataFolder, int width, int height, string title)
    {
        Directory.CreateDirectory(dataFolder);
        var settings = new SettingsService(Path.Combine(dataFolder, SettingsService.FileName));
        settings.Current.Fullscreen = false;
        settings.Current.ResolutionWidth = width;
        settings.Current.ResolutionHeight = height;
        settings.Save();
        return GameWindow.Open(width, height, title, resizable: false);
    }
}
