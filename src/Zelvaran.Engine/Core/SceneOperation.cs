namespace Zelvaran.Engine;

/// <summary>A requested scene load or unload; it completes at a frame boundary.</summary>
public sealed class SceneOperation : WaitInstruction
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>The scene that was loaded, once done.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(Scene? scene, bool failed)
    {
        Scene = scene;
        Failed = failed;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
