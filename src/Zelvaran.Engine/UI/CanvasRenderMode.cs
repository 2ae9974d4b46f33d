namespace Zelvaran.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, sized to the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rect placed in the world by its transform (one canvas unit is one metre times its scale).</summary>
    WorldSpace,
}
