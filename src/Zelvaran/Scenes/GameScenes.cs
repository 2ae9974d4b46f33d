/*
 * Maps three scene names to their build methods, then has the shaman and delivery classes register
 * their own scenes, so it must run before any is requested.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Scenes;

/// <summary>Registers every scene builder of the game.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SceneRegistry.Register(SceneNames.Bootstrap, BootstrapScene.Build);
        SceneRegistry.Register(SceneNames.MainMenu, MainMenuScene.Build);
        SceneRegistry.Register(SceneNames.WorldNew, WorldNewScene.Build);
        ShamanScenes.RegisterAll();
        DeliveryRouteScenes.RegisterAll();
    }
}
