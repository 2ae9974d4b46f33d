using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    /// <summary>The first scene of the process; nothing loads it by name.</summary>
    public const string Bootstrap = "Bootstrap";
    public const string MainMenu = "MainMenu";
    public const string World = "World";

    /// <summary>The hub town that hosts and dedicated servers load.</summary>
    public const string WorldNew = "WorldNew";
    public const string Sandbox = "Sandbox";

    /// <summary>True while a gameplay scene is the active one.</summary>
    public static bool IsGameplayActive => IsGameplay(SceneManager.ActiveScene.Name);

    public static bool IsGameplay(string sceneName) =>
        string.Equals(sceneName, World, StringComparison.Ordinal) ||
        string.Equals(sceneName, WorldNew, StringComparison.Ordinal) ||
        string.Equals(sceneName, Sandbox, StringComparison.Ordinal);
}
