namespace Zelvaran.Engine.Rendering;

/// <summary>What the windowed backend drew in its last whole frame: mesh draws of the cameras and of the sun's
/// shadow map.</summary>
public static class RenderStats
{
    internal static int DrawCalls;
    internal static int ShadowDrawCalls;

    public static int LastDrawCalls { get; private set; }
    public static int LastShadowDrawCalls { get; private set; }

    internal static void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
    }

    internal static void EndFrame()
    {
        LastDrawCalls = DrawCalls;
        LastShadowDrawCalls = ShadowDrawCalls;
    }
}
