using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.App;

/// <summary>The game's window as the game opens it, for the game and for whatever else shows the game in a
/// window of its own (the window tests).</summary>
public static class GameWindow
{
    /// <summary>Opens the window without a multisampled screen buffer: the scene reaches the screen through the
    /// post pass's plain target, so the buffer smoothed nothing of it (7 of 921,600 pixels of the square differ)
    /// and cost a software renderer four samples a pixel. On a renderer that draws on the processor every pixel
    /// is drawn by it: the game starts at the cheapest preset, and a player's own choice in the settings still
    /// applies over it.</summary>
    public static RaylibBackend Open(int width = 1280, int height = 720, string title = "Zelvaran",
        bool resizable = true)
    {
        var window = new RaylibBackend(width, height, title, resizable, multisampled: false);
        if (GlRenderer.IsSoftware(window.RendererName))
        {
            Display.UseLowestQualityByDefault();
            Log.Info("[Render] Программная отрисовка (" + window.RendererName + "): по умолчанию качество " + Display.Quality.Name + ".");
        }
        return window;
    }
}
