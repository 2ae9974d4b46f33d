using System.Numerics;

namespace Zelvaran.UI;

/// <summary>What the first-steps hints need of the activity house: where it stands and whether its menu is open.</summary>
public interface IOnboardingHouse
{
    Vector3 Position { get; }
    bool IsOpen { get; }
}
