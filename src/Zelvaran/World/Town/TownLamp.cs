using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A street lamp: the post's foot, the height of its head, and the light point just under the head
/// that the night lighting uses.</summary>
public sealed record TownLamp(string Line, Vector3 Foot, float HeadHeight)
{
    public Vector3 Head => Foot + new Vector3(0f, HeadHeight, 0f);
    public Vector3 LightPoint => Foot + new Vector3(0f, HeadHeight - 0.2f, 0f);
}
