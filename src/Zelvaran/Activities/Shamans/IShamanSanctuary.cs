using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>The van's safe box with its hunt doors, as the location asks it who is inside; when a location has one it
/// decides alone.</summary>
public interface IShamanSanctuary
{
    bool Contains(Vector3 position);
}
