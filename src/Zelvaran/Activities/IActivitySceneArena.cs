namespace Zelvaran.Activities;

/// <summary>A game played in a scene of its own; empty means the world scene at the runner's arena points.</summary>
public interface IActivitySceneArena
{
    string ArenaScene { get; }
}
