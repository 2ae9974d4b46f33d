namespace Zelvaran.Engine.Navigation;

/// <summary>How a walkable grid is baked: cell size, the agent's size and what it can climb.</summary>
public readonly record struct NavigationSettings(
    float CellSize, float AgentRadius, float AgentHeight, float MaxSlopeDegrees, float StepHeight, int MaxSurfaces)
{
    public static readonly NavigationSettings Default = new(0.25f, 0.3f, 1.8f, 45f, 0.45f, 4);

    /// <summary>Grids larger than this many columns are refused; 200 m square at the default cell size.</summary>
    public const int MaxColumns = 800 * 800;
}
