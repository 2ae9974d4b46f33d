namespace Zelvaran.World.Town;

/// <summary>A wooden house's fenced plot: its area, the yaw its front door faces (towards the street) and the
/// seed that picks its size, colours and roof.</summary>
public sealed record HousePlot(string Name, TownRect Area, float StreetYaw, int Seed);
