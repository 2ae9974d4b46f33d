namespace Zelvaran.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky, or the background colour when there is none.</summary>
    Skybox,
    SolidColor,

    /// <summary>Keep the colour of earlier cameras, clear depth only.</summary>
    Depth,
    Nothing,
}
