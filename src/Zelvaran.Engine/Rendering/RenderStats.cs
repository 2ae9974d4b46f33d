namespace Zelvaran.Engine.Rendering;

/// <summary>What the windowed backend drew in its last whole frame: mesh draws of the cameras and of the sun's
/// shadow map, and how many of the camera draws went instanced, for how many renderers' draws.</summary>
public static class RenderStats
{
    internal static int DrawCalls;
    internal static int ShadowDrawCalls;
    internal static int InstancedDraws;
    internal static int MaterialValues;
    internal static int MaterialUploads;
    internal static int Instances;

    public static int LastDrawCalls { get; private set; }
    public static int LastShadowDrawCalls { get; private set; }
    public static int LastInstancedDraws { get; private set; }
    public static int LastInstances { get; private set; }

    /// <summary>Material values the camera draws set, and how many of them were uploaded (the rest were already
    /// there from the draw before).</summary>
    public static int LastMaterialValues { get; private set; }

    public static int LastMaterialUploads { get; private set; }

    internal static void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        InstancedDraws = 0;
        Instances = 0;
        MaterialValues = 0;
        MaterialUploads = 0;
    }

    internal static void EndFrame()
    {
        LastDrawCalls = DrawCalls;
        LastShadowDrawCalls = ShadowDrawCalls;
        LastInstancedDraws = InstancedDraws;
        LastInstances = Instances;
        LastMaterialValues = MaterialValues;
        LastMaterialUploads = MaterialUploads;
    }
}
