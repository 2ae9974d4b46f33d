using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Scenes;

/// <summary>The first scene: one object carrying the bootstrap.</summary>
public static class BootstrapScene
{
    public static void Build(Scene scene) => new GameObject("Bootstrap").AddComponent<Bootstrap>();
}
