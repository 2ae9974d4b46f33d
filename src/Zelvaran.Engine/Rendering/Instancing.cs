namespace Zelvaran.Engine.Rendering;

/// <summary>Opaque draws of one mesh with one material and no overrides, when a camera sees enough of them, go to the
/// GPU as one instanced draw. Off, each draws itself (for comparisons); back on at engine shutdown.</summary>
public static class Instancing
{
    public const int DefaultMinInstances = 8;

    public static bool Enabled { get; set; } = true;

    /// <summary>How many alike draws a camera must see before they go as one (below it, one call per renderer costs
    /// less than the per-draw instance buffer).</summary>
    public static int MinInstances { get; set; } = DefaultMinInstances;

    internal static void Reset()
    {
        Enabled = true;
        MinInstances = DefaultMinInstances;
    }
}
