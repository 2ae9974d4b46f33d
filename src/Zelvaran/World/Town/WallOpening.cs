namespace Zelvaran.World.Town;

/// <summary>A doorway through a building's wall: which wall, where along it (metres from the wall's middle,
/// towards +x on north/south walls and +z on east/west walls), and its size.</summary>
public sealed record WallOpening(WallSide Side, float Offset, float Width, float Height);
