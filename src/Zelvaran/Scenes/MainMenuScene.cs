using Zelvaran.Engine;

namespace Zelvaran.Scenes;

/// <summary>The main menu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        new GameObject("MainMenu");
    }
}
