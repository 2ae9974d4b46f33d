namespace Zelvaran.Engine.Rendering;

/// <summary>Callbacks around every camera's drawing, for components that show something to one camera
/// only (a first-person body): what they switch on in the begin callback is drawn by that camera.</summary>
public static class RenderPipeline
{
    public static event Action<Camera>? BeginCameraRendering;
    public static event Action<Camera>? EndCameraRendering;

    internal static void RaiseBegin(Camera camera) => BeginCameraRendering?.Invoke(camera);
    internal static void RaiseEnd(Camera camera) => EndCameraRendering?.Invoke(camera);
}
